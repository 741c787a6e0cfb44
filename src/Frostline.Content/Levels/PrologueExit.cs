using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Story;
using Frostline.Content.WorldObjects;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.Timeline;
using Frostline.FirstPerson;
using Frostline.Game.Items;
using Frostline.Game.Triggers;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The way out of the prologue: a ladder up the stairwell's back wall to the hatch in its roof.
/// Working the ladder's hatch swings the lid open; the cutscene climbs out into the cold, and after
/// it the game goes on at the research station (the bunker's weapons left below).
/// </summary>
public static class PrologueExit
{
    public const string LadderName = "HatchLadder";
    public const string HatchName = "SurfaceHatch_Hinge";
    public const string CutsceneName = "EndPrologueCutscene_Play";
    public const double Length = 4.5;

    public static void Place(LevelBuilder b, Transform stairwell)
    {
        // The lid turns about its back edge; the lid's own box hangs below the hinge.
        var lid = Find(stairwell, "SurfaceHatch");
        var hinge = b.Empty(HatchName, stairwell, new Vector3(0, 6.45f, 2.45f));
        lid.Transform.SetParent(hinge.Transform, worldPositionStays: true);
        var hatch = hinge.AddComponent<Switch>();
        hatch.rotationDelta = new Vector3(-105, 0, 0);
        hatch.duration = 1.2f;
        hatch.openSound = WorldSounds.HatchOpen;
        hinge.AddComponent<Engine.Audio.AudioSource>().SpatialBlend = 1f;

        // The ladder on the back wall above the landing: what the player uses to open the hatch.
        var ladder = b.Group(LadderName, stairwell, new Vector3(0, 2.6f, 2.75f));
        foreach (var x in new[] { -0.28f, 0.28f })
            b.Visual(ladder.Transform, new Vector3(x, 1.9f, 0), new Vector3(0.05f, 3.8f, 0.05f), M.DarkSteel);
        for (var i = 0; i < 11; i++)
            b.Visual(ladder.Transform, new Vector3(0, 0.3f + i * 0.34f, 0), new Vector3(0.56f, 0.04f, 0.04f), M.Steel);
        ladder.Layer = FirstPersonLayers.Interactable;
        var use = ladder.AddComponent<BoxCollider>();
        use.Center = new Vector3(0, 1.9f, -0.05f);
        use.Size = new Vector3(0.7f, 3.8f, 0.3f);
        use.IsTrigger = true;
        ladder.AddComponent<SwitchInteractable>().target = hatch;

        // Up the ladder and out under the sky.
        var camera = StoryKit.CutsceneCamera(b.Claim(CutsceneName + "_Camera"), stairwell, new Color(0.36f, 0.42f, 0.52f));
        var timeline = new TimelineAsset(CutsceneName);
        var sky = stairwell.Position + new Vector3(0, 14f, 2f);
        var c0 = stairwell.Position + new Vector3(0, 4.2f, 1.2f);
        var c1 = stairwell.Position + new Vector3(0, 6.2f, 1.9f);
        var c2 = stairwell.Position + new Vector3(0, 7.6f, 1.8f);
        timeline.AddCameraTrack(camera)
            .Add(0, c0, MathUtil.LookRotation(sky - c0, Vector3.UnitZ), 60f)
            .Add(2.8, c1, MathUtil.LookRotation(sky - c1, Vector3.UnitZ), 60f)
            .Add(Length, c2, MathUtil.LookRotation(sky - c2, Vector3.UnitZ), 70f);
        timeline.AddActivationTrack(camera.SceneObject).Show(0, Length);
        var sound = StoryKit.TrackSource(b.Claim(CutsceneName + "_Sound"), stairwell);
        timeline.AddAudioTrack(sound).Add(0.2, Audio.GameSounds.ColdWind.clip!, 0.9f);
        timeline.Duration = Length;
        b.Claim(CutsceneName);
        b.Claim(CutsceneName + "_Screen");
        b.Claim(CutsceneName + "_Skip");
        var cutscene = StoryKit.Cutscene(CutsceneName, stairwell, timeline);
        var end = cutscene.SceneObject.AddComponent<EndPrologue>();
        end.cutscene = cutscene;
        var play = hinge.AddComponent<CutsceneOnSwitch>();
        play.target = hatch;
        play.cutscene = cutscene;
    }

    private static SceneObject Find(Transform parent, string name) =>
        parent.Find(name)?.SceneObject ?? throw new InvalidOperationException($"The stairwell has no '{name}'");
}
