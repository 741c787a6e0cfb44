using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Story;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Engine.Timeline;
using Frostline.Game.Triggers;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The research station's story objects: the generators that choose its aid kits and ammunition,
/// the volumes that hide the snow indoors and mark where the player has been, the hangar's inside,
/// the spawners' start in the laboratory, three scares and the squad's footprints cutscene.
/// </summary>
public static class ResearchStationStory
{
    public const string AidKitGeneratorName = "ResearchStation_AidKitGenerator";
    public const string AmmoGeneratorName = "ResearchStation_AmmoGenerator";
    public const string HangarEnterName = "HangarEnterTrigger";
    public const string HangarInsideName = "Hangar_Inside";
    public const string LabSpawnStartName = "ResearchStation_LabSpawnStart";
    public const string HangarScreamerName = "ResearchStation_HangarScreamer";
    public const string RadioScreamerName = "ResearchStation_RadioScreamer";
    public const string RadioMessageName = "ResearchStation_RadioMessage";
    public const string BunkroomFlashbackName = "ResearchStation_BunkroomFlashback";
    public const string FootstepsCutsceneName = "ResearchStation_SquadFootstepsCutscene";
    public const string FootprintsName = "ResearchStation_SquadFootprints";
    public const double FootstepsLength = 8.0;

    /// <summary>The buildings: name, centre, footprint (x by z), height, and the doors as centre on the ground and size of the strip outside.</summary>
    public static readonly IReadOnlyList<(string name, Vector3 centre, Vector2 size, float height, (Vector3 at, Vector3 size)[] doors)> Buildings = new (string, Vector3, Vector2, float, (Vector3, Vector3)[])[]
    {
        ("LivingQuarters", new(-22, 0, 14), new(20, 9), 3.2f, new[] { (new Vector3(-28, 0, 8.3f), new Vector3(2.4f, 2.6f, 1.4f)), (new Vector3(-10.8f, 0, 11), new Vector3(1.4f, 2.6f, 2.4f)) }),
        ("Laboratory", new(18, 0, 22), new(16, 12), 3.8f, new[] { (new Vector3(18, 0, 14.8f), new Vector3(2.4f, 2.6f, 1.4f)), (new Vector3(8.8f, 0, 25), new Vector3(1.4f, 2.6f, 2.4f)) }),
        ("GeneratorShed", new(-30, 0, -18), new(10, 7), 3.6f, new[] { (new Vector3(-23.8f, 0, -18), new Vector3(1.4f, 2.6f, 2.4f)) }),
        ("Hangar", new(12, 0, -22), new(18, 24), 7f, new[] { (new Vector3(12, 0, -35.4f), new Vector3(9.2f, 3.6f, 1.4f)), (new Vector3(17, 0, -8.8f), new Vector3(2.6f, 2.6f, 1.4f)) }),
    };

    public static void Place(LevelBuilder b)
    {
        Generators(b);
        Snow(b);
        LevelEvents(b);
        HangarInside(b);
        SpawnStart(b);
        Scares(b);
        FootstepsCutscene(b, ResearchStationLevel.Ground);
    }

    private static void Generators(LevelBuilder b)
    {
        b.Empty(AidKitGeneratorName, null, Vector3.Zero).AddComponent<AidKitGenerator>();
        var ammo = b.Empty(AmmoGeneratorName, null, Vector3.Zero).AddComponent<AmmoGenerator>();
        ammo.pistolBullets = WeaponAssets.PistolBullets;
        ammo.shotgunBullets = WeaponAssets.ShotgunShells;
        ammo.machingunBullets = WeaponAssets.MachinegunBullets;
        ammo.firegunBullets = WeaponAssets.FiregunBullets;
        ammo.grenadegunBullets = WeaponAssets.GrenadegunBullets;
    }

    // No snow falls indoors: a volume over each building hides it, a strip outside each door brings it back.
    private static void Snow(LevelBuilder b)
    {
        foreach (var (name, centre, size, height, doors) in Buildings)
        {
            var inside = Volume<SnowVisibleTrigger>(b, $"ResearchStation_SnowOff_{name}", centre + Vector3.UnitY * (height / 2),
                new Vector3(size.X - 0.8f, height, size.Y - 0.8f));
            inside.visible = false;
            for (var i = 0; i < doors.Length; i++)
            {
                var (at, strip) = doors[i];
                Volume<SnowVisibleTrigger>(b, $"ResearchStation_SnowOn_{name}{i + 1}", at + Vector3.UnitY * (strip.Y / 2), strip).visible = true;
            }
        }
    }

    // The first time the player is inside each building, for the numbers of play.
    private static void LevelEvents(LevelBuilder b)
    {
        foreach (var (name, centre, size, height, _) in Buildings)
        {
            var trigger = Volume<LevelEventTrigger>(b, $"ResearchStation_Event_{name}", centre + Vector3.UnitY * (height / 2),
                new Vector3(size.X - 2f, height, size.Y - 2f));
            trigger.eventName = "research_station_" + LevelEventName(name);
        }
    }

    private static string LevelEventName(string building) =>
        string.Concat(building.Select((c, i) => char.IsUpper(c) && i > 0 ? "_" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));

    // The hangar's lights burn only while the player is in the hall.
    private static void HangarInside(LevelBuilder b)
    {
        // Found among this scene's own objects: another level may be loaded beside it with names alike.
        var inside = b.Empty(HangarInsideName, null, Vector3.Zero);
        SceneObject? Own(string name) => World.Current!.AllObjects().FirstOrDefault(o => o.Name == name && o.Scene == inside.Scene);
        var hangar = (Own("Hangar") ?? throw new InvalidOperationException("The station has no hangar")).Transform;
        inside.Transform.SetParent(hangar, worldPositionStays: false);
        for (var i = 1; i <= 3; i++)
            Own($"Hangar_Bulb{i}")?.Transform.SetParent(inside.Transform);
        var anchor = Own(HangarEnterName) ?? b.Anchor(HangarEnterName, hangar, new Vector3(5, 0.12f, 10f));
        // The anchor stands by the side door; the volume fills the hall.
        var local = anchor.Transform.LocalPosition;
        var box = anchor.AddComponent<BoxCollider>();
        box.Center = new Vector3(-local.X, 3.4f - local.Y, -local.Z);
        box.Size = new Vector3(17.4f, 6.6f, 23.4f);
        box.IsTrigger = true;
        anchor.Layer = LayerMask.IgnoreRaycast;
        anchor.AddComponent<HangarEnterTrigger>().hangarObjects = inside;
    }

    private static void SpawnStart(LevelBuilder b) =>
        Volume<StartRespawnEnemiesTrigger>(b, LabSpawnStartName, new Vector3(15, 1.5f, 24), new Vector3(9, 3, 7));

    private static void Scares(LevelBuilder b)
    {
        // Blows on the hangar's west wall while the player is in the workshop.
        var hits = b.Empty(HangarScreamerName, null, new Vector3(2.7f, 2f, -16)).AddComponent<ScreamerHangar>();
        hits.hitsOnHangarSound = StorySounds.HangarHits;
        b.Claim(HangarScreamerName + "Volume");
        StoryKit.ScreamerVolume(HangarScreamerName + "Volume", null, new Vector3(7, 1.5f, -14), new Vector3(6, 3, 6), hits);

        // The radio in the laboratory crackles into a voice the first time the player comes in.
        var radio = b.Empty(RadioScreamerName, null, new Vector3(24.2f, 1.5f, 26.6f)).AddComponent<ScreamerRadio>();
        radio.radioSound = StorySounds.RadioStatic;
        var message = b.Empty(RadioMessageName, radio.Transform, Vector3.Zero).AddComponent<AudioSource>();
        message.Clip = StorySounds.RadioMessage;
        message.SpatialBlend = 1f;
        message.MaxDistance = 18f;
        message.Volume = 0.9f;
        message.OutputGroup = Frostline.Game.Settings.GameControls.VoiceGroup;
        radio.radioMessage = message;
        b.Claim(RadioScreamerName + "Volume");
        StoryKit.ScreamerVolume(RadioScreamerName + "Volume", null, new Vector3(23, 1.5f, 23.75f), new Vector3(5.4f, 3, 7.8f), radio);

        // The bunkroom: the corridor the player keeps seeing, and what stands at its end.
        b.Claim(BunkroomFlashbackName);
        b.Claim(BunkroomFlashbackName + "_Screen");
        var flashback = StoryKit.Flashback(BunkroomFlashbackName, FlashbackPictures.CorridorPicture, delay: StoryKit.FlashbackStingHit, duration: 2.2f);
        b.Claim(BunkroomFlashbackName + "Volume");
        StoryKit.ScreamerVolume(BunkroomFlashbackName + "Volume", null, new Vector3(-28.5f, 1.5f, 15.5f), new Vector3(5.6f, 3, 5.4f), flashback);
    }

    // Out of the bunker, the squad's tracks lead off across the yard: the camera follows them.
    private static void FootstepsCutscene(LevelBuilder b, Heightfield g)
    {
        // From the quarters' back door across the yard to the laboratory's entrance.
        var start = new Vector2(-9, 11.5f);
        var heading = Vector2.Normalize(new Vector2(18, 12.5f) - start);
        var side = new Vector2(-heading.Y, heading.X);
        var prints = b.Group(FootprintsName, null, Vector3.Zero);
        var print = new Material("Footprint", new Color(0.42f, 0.47f, 0.56f));
        var rot = MathUtil.Euler(0, MathF.Atan2(heading.X, heading.Y) * MathUtil.Rad2Deg, 0);
        for (var walker = 0; walker < 3; walker++)
        {
            var lane = (walker - 1) * 0.9f;
            for (var step = 0; step < 34; step++)
            {
                var along = step * 0.8f + walker * 0.35f;
                var p = start + heading * along + side * (lane + (step % 2 == 0 ? 0.14f : -0.14f));
                b.Visual(prints.Transform, g.At(p.X, p.Y) + Vector3.UnitY * 0.01f, new Vector3(0.14f, 0.02f, 0.3f), print, rot);
            }
        }

        b.Claim(FootstepsCutsceneName + "_Camera");
        var camera = StoryKit.CutsceneCamera(FootstepsCutsceneName + "_Camera", null, new Color(0.36f, 0.42f, 0.52f));
        var timeline = new TimelineAsset(FootstepsCutsceneName);
        Vector3 At2(Vector2 p, float up) => g.At(p.X, p.Y) + Vector3.UnitY * up;
        Quaternion Look(Vector3 from, Vector3 to) => MathUtil.LookRotation(to - from);
        var c0 = At2(start - heading * 3f + side * 1.5f, 1.7f);
        var c1 = At2(start + heading * 8f + side * 2.5f, 0.9f);
        var c2 = At2(start + heading * 20f - side * 2f, 1.4f);
        var c3 = At2(start + heading * 30f + side * 1f, 2.6f);
        timeline.AddCameraTrack(camera)
            .Add(0, c0, Look(c0, At2(start + heading * 4f, 0f)), 60f)
            .Add(3.0, c1, Look(c1, At2(start + heading * 14f, 0f)), 50f)
            .Add(5.5, c2, Look(c2, At2(start + heading * 30f, 0.5f)), 50f)
            .Add(FootstepsLength, c3, Look(c3, At2(start + heading * 55f, 3f)), 58f);
        timeline.AddActivationTrack(camera.SceneObject).Show(0, FootstepsLength);
        b.Claim(FootstepsCutsceneName + "_Sound");
        var sound = StoryKit.TrackSource(FootstepsCutsceneName + "_Sound", null);
        timeline.AddAudioTrack(sound).Add(0.2, StorySounds.CutsceneDrone.clip!, 0.8f);
        timeline.Duration = FootstepsLength;
        b.Claim(FootstepsCutsceneName);
        b.Claim(FootstepsCutsceneName + "_Screen");
        b.Claim(FootstepsCutsceneName + "_Skip");
        StoryKit.Cutscene(FootstepsCutsceneName, null, timeline);
    }

    private static T Volume<T>(LevelBuilder b, string name, Vector3 centre, Vector3 size) where T : Component, new() =>
        StoryKit.Volume<T>(b.Claim(name), null, centre, size);
}
