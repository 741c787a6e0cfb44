using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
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
        // Outside the mouth: a slope of snow under the sky.
        var outside = new Heightfield(505) { Drift = 0.6f, Relief = (x, z) => MathF.Max(0, -z - 12) * 0.12f };
        outside.Flatten(new Vector2(0, -8), new Vector2(10, 4), -0.05f, blend: 6f);
        Terrain.SnowPatch(b, "MouthSlope", outside, new Vector2(0, -36), new Vector2(80, 64), 2.5f);

        var cave = new Cave("Glacier", 501)
        {
            FloorMaterial = M.Ice,
            WallMaterial = M.Ice,
            SpikeMaterial = M.Ice,
            Spikes = 6f,
            Boulders = 2f,
        };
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
        cave.Build(b, null);

        var mt = mouth.Object!.Transform;
        LevelKit.Arrival(b, LevelType.RadioTower, outside.At(0, -12) + Vector3.UnitY * 0.05f, 0);
        b.Anchor("ArrivalIceCave", null, new Vector3(4, 2.5f, -16), -20);
        Props.WallLamp(b, "MouthFlare", mt, new Vector3(-5.7f, 1.2f, -3), 90, M.RedLight, 1.5f, 10f);
        Props.Drums(b, "MouthSupplies", mt, new Vector3(3.5f, 0, 2.5f), 3, 121);
        Props.SaveTerminal(b, "Mouth", mt, new Vector3(5.7f, 0, -1f), -90);

        var tt = tunnel.Object!.Transform;
        b.PointLight("BlueTunnel_Glow", tt, new Vector3(0, 2.5f, 0), new Color(0.35f, 0.6f, 0.9f), 1.3f, 12f);

        var st = slide.Object!.Transform;
        b.Anchor("LandslideCutscene", st, new Vector3(-5, 1.7f, -4), 30);
        b.Anchor("FatherInCaveCutscene", st, new Vector3(4, 1.7f, -5), -20);
        b.Anchor("Father", st, new Vector3(0, 0, 4), 180);
        b.Anchor("FatherDeath", st, new Vector3(0, 0, 4), 180);
        b.PointLight("LandslideHall_Glow", st, new Vector3(0, 6, 0), new Color(0.4f, 0.65f, 0.95f), 1.4f, 16f);
        Props.HangingBulb(b, "LandslideHall_Lamp", st, new Vector3(-4, 7.2f, 3), M.SodiumLight, 1f, 10f, 1f);

        var bt = battle.Object!.Transform;
        b.Anchor("FinalBattle", bt, Vector3.Zero);
        b.Anchor("FinalBattleCutscene", bt, new Vector3(-10, 2, -8), 40);
        LevelSpawners.IceCave(bt, b.Anchor("BlindKillerRespawn", bt, new Vector3(8, 0, 6)));
        var back = b.Group("BlockageBack", bt, new Vector3(10, 0, -11));
        Props.Rock(b, "BlockageBack_Ice", back.Transform, new Vector3(0, 2, 0), new Vector3(6, 5, 3), 10, 2, M.Ice);
        back.SetActive(false);
        for (var i = 0; i < 5; i++)
        {
            var x = -11 + i * 5.5f;
            b.VisualMesh(bt, Shapes.Cone, Matrix4x4.CreateScale(1.6f, 7f, 1.6f) * Matrix4x4.CreateTranslation(x, 3.5f, (i % 2 == 0 ? 7 : -6)), M.Ice);
            b.Collider($"FinalBattleHall_Pillar{i}", bt, new Vector3(x, 2f, (i % 2 == 0 ? 7 : -6)), new Vector3(1f, 4f, 1f));
        }
        b.PointLight("FinalBattleHall_Glow1", bt, new Vector3(-8, 9, 0), new Color(0.35f, 0.6f, 0.9f), 1.6f, 20f);
        b.PointLight("FinalBattleHall_Glow2", bt, new Vector3(8, 9, 2), new Color(0.35f, 0.6f, 0.9f), 1.6f, 20f);
        Props.HangingBulb(b, "FinalBattleHall_Lamp", bt, new Vector3(0, 11, -6), M.SodiumLight, 1.2f, 14f, 1.5f);
        LevelKit.TestPoint(b, battle.At(-10, -8) + Vector3.UnitY * 0.1f, 30);

        var et = exit.Object!.Transform;
        var blocked = b.Group("IceCaveBlockage", et, new Vector3(4.4f, 0, 0));
        for (var i = 0; i < 3; i++)
            Props.Rock(b, $"IceCaveBlockage_Block{i}", blocked.Transform, new Vector3(0, 0.8f + i * 1.2f, -1.2f + i * 1.1f), new Vector3(2.5f, 2f, 2.2f), i * 50, i + 1, M.Ice);
        var opened = b.Group("IceCaveBlockageExploded", et, new Vector3(3.5f, 0, 0));
        for (var i = 0; i < 4; i++)
            Props.Rock(b, $"IceCaveBlockageExploded_Shard{i}", opened.Transform, new Vector3(-1 + i * 0.6f, 0.2f, -2 + i * 1.3f), new Vector3(0.9f, 0.5f, 0.8f), i * 33, i, M.Ice, solid: false);
        opened.SetActive(false);
        b.Anchor("IceCave", et, new Vector3(3, 1, 0), 90);
        b.Anchor("EndGame", et, new Vector3(0, 0, 0));
        b.Anchor("EndGoodCutscene", et, new Vector3(-2, 1.7f, -3), 60);
        b.Anchor("EndBadCutscene", et, new Vector3(-2, 1.7f, 3), 120);
        b.Anchor("EvacuationPoint", et, new Vector3(9, 0, 0), 90);
        Props.WallLamp(b, "BlockedExit_Lamp", et, new Vector3(-4.7f, 2.2f, 2), 90, M.SodiumLight, 1.2f, 9f);
        IceCaveGoals.Place(b);
    }
}
