/*
 * Assembles the ice cave level in one pass: snow slope outside, chain of cave rooms, glacier
 * above, then the furnishing of each room from the mouth to the far exit. Rooms are declared first
 * and built together; after that their objects serve as parents, so most positions are local to a
 * room's centre at floor level. Anchors mark places by name, and some groups are built but left
 * inactive as alternative states of the level. Positions given without a parent are in world
 * coordinates, with the mouth room at the origin.
 */
using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Levels;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The ice cave, the evacuation route through the glacier: a snow slope under the sky at its
/// mouth, blue ice tunnels, the hall where the landslide comes down (or the father waits), the
/// great hall of the last battle, and the blocked far exit that opens on the evacuation point.
/// </summary>
public static class IceCaveLevel
{
    public static void Build(LevelBuilder b)
    {
        // Outside the mouth: a slope of snow under the sky, banked up against the glacier's foot on both sides.
        var outside = new Heightfield(505)
        {
            Drift = 0.6f,
            Relief = (x, z) =>
            {
                // Banks start 9 m either side of the centre line and rise 0.55 m per metre, fading
                // in from nothing at z = -22 to full at z = -6. At x = 20, z = -14 that is 11 *
                // 0.55 * 0.5, about 3 m. The cap of 9 m is met some 25 m out.
                var talus = MathF.Max(0, MathF.Abs(x) - 9f) * 0.55f * Math.Clamp((z + 22f) / 16f, 0f, 1f);
                // Beyond z = -12 the ground climbs away from the cave, 0.12 m per metre, so the
                // player comes down to the mouth.
                return MathF.Max(0, -z - 12) * 0.12f + MathF.Min(talus, 9f);
            },
        };
        // Levelled 5 cm under the mouth room's floor at 0, so that snow and ice do not share a
        // plane where the patch, ending at z = -4, runs 1 m into the room.
        outside.Flatten(new Vector2(0, -8), new Vector2(10, 4), -0.05f, blend: 6f);
        Terrain.SnowPatch(b, "MouthSlope", outside, new Vector2(0, -36), new Vector2(80, 64), 2.5f);

        var cave = new Cave("Glacier", 501)
        {
            FloorMaterial = M.Ice,
            WallMaterial = GlacierIce,
            SpikeMaterial = GlacierIce,
            Spikes = 6f,
            Boulders = 2f,
            Roughness = 0.7f,
            MouthFace = new Vector2(16f, 13f),
        };
        // The rooms form a single chain, stepping down from 0 to -6. The Vector2 is full width and
        // depth, so a wall lies half of it from the centre; wall pieces below rely on that.
        var mouth = cave.Room("CaveMouth", new Vector3(0, 0, 0), new Vector2(12, 10), 7f);
        var tunnel = cave.Room("BlueTunnel", new Vector3(-10, -2, 22), new Vector2(7, 12), 5f);
        var slide = cave.Room("LandslideHall", new Vector3(6, -4, 44), new Vector2(16, 14), 9f);
        var battle = cave.Room("FinalBattleHall", new Vector3(-4, -6, 74), new Vector2(30, 24), 13f);
        var exit = cave.Room("BlockedExit", new Vector3(24, -6, 98), new Vector2(10, 10), 7f);
        cave.Mouth(mouth, Side.South, 0, 6f, 5.5f, "CaveMouthEntrance");
        cave.Mouth(exit, Side.East, 0, 4f, 4.5f, "CaveFarExit");
        cave.Connect("IceTunnel1", mouth, tunnel, 3.5f, 3.8f)
            .Connect("IceTunnel2", tunnel, slide, 3.5f, 3.8f)
            .Connect("IceTunnel3", slide, battle, 4f, 4.2f)
            .Connect("IceTunnel4", battle, exit, 3.5f, 3.8f);
        // Rooms, mouths and tunnels have to be declared before this call. The room objects and the
        // tunnel list are used only after it.
        cave.Build(b, null);

        Glacier(b);
        // The ice lets a little daylight through all along the way: no tunnel is pitch black.
        foreach (var (name, way) in cave.Tunnels)
            b.PointLight(name + "_Glow", way.Transform, new Vector3(0, 2.2f, 0), new Color(0.35f, 0.6f, 0.9f), 1.1f, 11f);

        var mt = mouth.Object!.Transform;
        // A red light on a marker mast and a lamp at the mouth: the way in shows from the slope.
        Props.LampPost(b, "MouthLamp", null, outside.At(4.2f, -8.5f), M.SodiumLight, 4.2f, 1.6f, 14f).Transform.Rotation = MathUtil.Euler(0, -60, 0);
        Props.Antenna(b, "MouthMarker", null, outside.At(-4.5f, -11f), 4.5f, beacon: true, guySpread: 1.2f);
        Props.Footprints(b, outside, 0.75f, 522, new Vector2(1.5f, -30f), new Vector2(0.8f, -20f), new Vector2(0.2f, -12f), new Vector2(-0.5f, -6.5f));
        // Yaw 0 faces the player along +Z into the cave, and the feet start 5 cm clear of the
        // snow.
        LevelKit.Arrival(b, LevelType.RadioTower, outside.At(0, -12) + Vector3.UnitY * 0.05f, 0);
        b.Anchor("ArrivalIceCave", null, new Vector3(4, 2.5f, -16), -20);
        Props.WallLamp(b, "MouthFlare", mt, new Vector3(-5.7f, 1.2f, -3), 90, M.RedLight, 1.5f, 10f);
        Props.Drums(b, "MouthSupplies", mt, new Vector3(3.5f, 0, 2.5f), 3, 121);
        Props.SaveTerminal(b, "Mouth", mt, new Vector3(5.7f, 0, -1f), -90);
        Props.CoveredPallet(b, "MouthPallet", mt, new Vector3(-4.6f, 0, 3.2f), 10, 123);
        Props.CrateStack(b, "MouthCrates", mt, new Vector3(-5f, 0, 0.8f), 90, 2, 124);

        var tt = tunnel.Object!.Transform;
        b.PointLight("BlueTunnel_Glow", tt, new Vector3(0, 2.5f, 0), new Color(0.35f, 0.6f, 0.9f), 1.3f, 12f);

        var st = slide.Object!.Transform;
        b.Anchor("LandslideCutscene", st, new Vector3(-5, 1.7f, -4), 30);
        b.Anchor("FatherInCaveCutscene", st, new Vector3(4, 1.7f, -5), -20);
        // Yaw 180 faces back towards the tunnel the player comes in by.
        b.Anchor("Father", st, new Vector3(0, 0, 4), 180);
        b.Anchor("FatherDeath", st, new Vector3(0, 0, 4), 180);
        b.PointLight("LandslideHall_Glow", st, new Vector3(0, 6, 0), new Color(0.4f, 0.65f, 0.95f), 1.4f, 16f);
        Props.HangingBulb(b, "LandslideHall_Lamp", st, new Vector3(-4, 7.2f, 3), M.SodiumLight, 1f, 10f, 1f);

        var bt = battle.Object!.Transform;
        b.Anchor("FinalBattle", bt, Vector3.Zero);
        b.Anchor("FinalBattleCutscene", bt, new Vector3(-10, 2, -8), 40);
        LevelSpawners.IceCave(bt, b.Anchor("BlindKillerRespawn", bt, new Vector3(8, 0, 6)));
        // Sits at the hall's south wall, at the same world x as the landslide hall (-4 + 10 = 6),
        // to close the way back. The rock is 6 by 5 m against a tunnel of 4 by 4.2. It starts
        // inactive, leaving the way open until the group is switched on.
        var back = b.Group("BlockageBack", bt, new Vector3(10, 0, -11));
        Props.Rock(b, "BlockageBack_Ice", back.Transform, new Vector3(0, 2, 0), new Vector3(6, 5, 3), 10, 2, M.Ice);
        back.SetActive(false);
        for (var i = 0; i < 5; i++)
        {
            // Pillars stand at x -11, -5.5, 0, 5.5 and 11, alternating between z = 7 and z = -6.
            var x = -11 + i * 5.5f;
            b.VisualMesh(bt, Shapes.Cone, Matrix4x4.CreateScale(1.6f, 7f, 1.6f) * Matrix4x4.CreateTranslation(x, 3.5f, (i % 2 == 0 ? 7 : -6)), M.Ice);
            // The mesh gets a separate collider, a 1 m wide box from the floor to 4 m, slimmer
            // than the cone's 1.6 m base because the ice tapers. Both calls must keep the same x
            // and z.
            b.Collider($"FinalBattleHall_Pillar{i}", bt, new Vector3(x, 2f, (i % 2 == 0 ? 7 : -6)), new Vector3(1f, 4f, 1f));
        }
        b.PointLight("FinalBattleHall_Glow1", bt, new Vector3(-8, 9, 0), new Color(0.35f, 0.6f, 0.9f), 1.6f, 20f);
        b.PointLight("FinalBattleHall_Glow2", bt, new Vector3(8, 9, 2), new Color(0.35f, 0.6f, 0.9f), 1.6f, 20f);
        Props.HangingBulb(b, "FinalBattleHall_Lamp", bt, new Vector3(0, 11, -6), M.SodiumLight, 1.2f, 14f, 1.5f);
        LevelKit.TestPoint(b, battle.At(-10, -8) + Vector3.UnitY * 0.1f, 30);
        Props.CrateStack(b, "BattleCrates", bt, new Vector3(-13.5f, 0, 9f), 0, 3, 125);
        Props.LyingDrum(b, "BattleDrum", bt, new Vector3(12f, 0, -9.5f), 40);

        var et = exit.Object!.Transform;
        // Fills the east opening, the wall being 5 m from the centre, with three solid blocks,
        // each 1.2 m higher and 1.1 m further along than the last.
        var blocked = b.Group("IceCaveBlockage", et, new Vector3(4.4f, 0, 0));
        for (var i = 0; i < 3; i++)
            Props.Rock(b, $"IceCaveBlockage_Block{i}", blocked.Transform, new Vector3(0, 0.8f + i * 1.2f, -1.2f + i * 1.1f), new Vector3(2.5f, 2f, 2.2f), i * 50, i + 1, M.Ice);
        // The same doorway after the blast: low shards that are not solid, so they cannot hold the
        // player up. The group starts hidden while the intact blockage shows.
        var opened = b.Group("IceCaveBlockageExploded", et, new Vector3(3.5f, 0, 0));
        for (var i = 0; i < 4; i++)
            Props.Rock(b, $"IceCaveBlockageExploded_Shard{i}", opened.Transform, new Vector3(-1 + i * 0.6f, 0.2f, -2 + i * 1.3f), new Vector3(0.9f, 0.5f, 0.8f), i * 33, i, M.Ice, solid: false);
        opened.SetActive(false);
        b.Anchor("IceCave", et, new Vector3(3, 1, 0), 90);
        b.Anchor("EndGame", et, new Vector3(0, 0, 0));
        // The two ending views mirror each other across the room's axis, both turned towards the
        // east opening.
        b.Anchor("EndGoodCutscene", et, new Vector3(-2, 1.7f, -3), 60);
        b.Anchor("EndBadCutscene", et, new Vector3(-2, 1.7f, 3), 120);
        // World x is 24 + 9 = 33, outside the room and on the levelled snow laid below.
        b.Anchor("EvacuationPoint", et, new Vector3(9, 0, 0), 90);
        Props.WallLamp(b, "BlockedExit_Lamp", et, new Vector3(-4.7f, 2.2f, 2), 90, M.SodiumLight, 1.2f, 9f);
        // Beyond the far exit: the snow of the evacuation point under the open sky.
        var far = new Heightfield(506) { Drift = 0.4f, Relief = (x, z) => MathF.Max(0, MathF.Abs(z - 98) - 8f) * 0.4f };
        // The field's relief is 0 along z = 98, six metres above the exit's floor, so this sinks a
        // hollow to just under that floor. Moving the exit room means moving this, the patch and
        // the 98 in the relief.
        far.Flatten(new Vector2(36, 98), new Vector2(8, 5), -6.05f, blend: 3f);
        Terrain.SnowPatch(b, "EvacuationSnow", far, new Vector2(44, 98), new Vector2(28, 36), 2f);
        // Looks up the placed CaveMouth object by name, so it has to follow the cave's build.
        IceCaveGoals.Place(b);
    }

    /// <summary>
    /// Made on first use and then shared by the cave's walls and spikes and the glacier's rocks, so
    /// a change here shows on them all.
    /// </summary>
    private static readonly Lazy<Material> glacierIce = new(() => new Material("GlacierIce", new Color(0.55f, 0.76f, 0.9f))
    {
        MainTexture = BuildingTextures.Ice,
        TextureScale = new Vector2(0.3f),
        EmissionColor = new Color(0.25f, 0.5f, 0.7f),
        EmissionStrength = 0.3f,
    });

    /// <summary>Glacier ice: light comes through it faintly, so even its shaded sides glow a deep blue.</summary>
    private static Material GlacierIce => glacierIce.Value;

    /// <summary>The glacier over the caves, as it shows from the slope: ice and snow heaped above the cliff.</summary>
    private static void Glacier(LevelBuilder b)
    {
        var g = b.Group("GlacierMass", null, Vector3.Zero);
        var t = g.Transform;
        // The fixed seed gives the same glacier on each build. An added, removed or reordered draw
        // reshapes the rocks that follow it.
        var rnd = new Random(530);
        for (var i = 0; i < 9; i++)
        {
            // Each rock has its own 6.5 m step plus up to 3 m of jitter, covering x from -26 to 29
            // without large gaps, as each is at least 18 m wide.
            var x = -26 + i * 6.5f + (float)rnd.NextDouble() * 3;
            var z = 4 + (float)rnd.NextDouble() * 30;
            var size = new Vector3(18 + (float)rnd.NextDouble() * 12, 9 + (float)rnd.NextDouble() * 6, 18 + (float)rnd.NextDouble() * 10);
            Props.Rock(b, $"GlacierMass_Ice{i}", t, new Vector3(x, 10.5f + size.Y * 0.2f, z), size, rnd.Next(360), rnd.Next(), i % 3 == 0 ? M.Snow : GlacierIce, solid: false);
        }
        // The two mounds flank the mouth, 13 m either side of its centre, leaving the 6 m opening
        // free.
        Props.Mound(b, t, new Vector3(-13, 0, -6.5f), new Vector3(10, 6, 6), 3);
        Props.Mound(b, t, new Vector3(13, 0, -6.5f), new Vector3(10, 6, 6), 5);
    }
}
