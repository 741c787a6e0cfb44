using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Game.Levels;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The second dungeon: natural caves below the mine. From the foot of the descent a winding way
/// leads past a frozen underground lake to the grotto where the father's body lies with the
/// dynamite; the monsters come out of the side galleries, and the way back up is the same.
/// </summary>
public static class Dungeon2Level
{
    public static void Build(LevelBuilder b)
    {
        LightingBuilder.Apply(b, "Dungeon2", LightingPreset.Underground with { Ambient = new Color(0.04f, 0.045f, 0.06f) });
        var cave = new Cave("DeepCaves", 401) { Spikes = 5f };
        var foot = cave.Room("DescentFoot", new Vector3(0, 0, 0), new Vector2(8, 8), 5f);
        var bend = cave.Room("NarrowBend", new Vector3(16, -2, 14), new Vector2(8, 8), 4.5f);
        var lake = cave.Room("FrozenLake", new Vector3(8, -5, 38), new Vector2(24, 18), 10f);
        var side1 = cave.Room("SideGalleryWest", new Vector3(-16, -4, 46), new Vector2(8, 8), 4f);
        var side2 = cave.Room("SideGalleryEast", new Vector3(32, -4, 50), new Vector2(8, 8), 4f);
        var grotto = cave.Room("FatherGrotto", new Vector3(6, -6, 66), new Vector2(14, 12), 7f);
        cave.Connect("FootTunnel", foot, bend, 3f, 3.2f)
            .Connect("LakeTunnel", bend, lake, 3.2f, 3.4f)
            .Connect("WestGallery", lake, side1, 2.6f, 3f)
            .Connect("EastGallery", lake, side2, 2.6f, 3f)
            .Connect("GrottoTunnel", lake, grotto, 3.2f, 3.4f);
        cave.Build(b, null);

        var ft = foot.Object!.Transform;
        b.Visual(ft, new Vector3(0, 1.4f, -3.9f), new Vector3(3f, 2.8f, 0.1f), M.Black);
        b.Visual(ft, new Vector3(0, 2.9f, -3.8f), new Vector3(3.4f, 0.3f, 0.4f), M.OldWood);
        LevelKit.Exit(b, LevelType.Dungeon1, ft, new Vector3(0, 0, -3.6f), 180);
        LevelKit.Arrival(b, LevelType.Dungeon1, foot.At(0, -2.4f) + Vector3.UnitY * 0.1f, 30);
        Props.HangingBulb(b, "FootBulb", ft, new Vector3(1, 4.2f, 0), M.SodiumLight, 1.1f, 9f, 0.4f);
        Props.SaveTerminal(b, "Descent", ft, new Vector3(-3.7f, 0, 1.5f), 90);
        Props.CrateStack(b, "FootCrates", ft, new Vector3(2.3f, 0, -3.2f), 0, 2, 92);
        // A lamp by the way on, beside the tunnel's mouth.
        Props.WallLamp(b, "FootTunnelLamp", ft, new Vector3(3.85f, 2.6f, -0.1f), -90, M.SodiumLight, 1.3f, 8f);
        Props.Cable(b, ft, new Vector3(1, 4.7f, 0), new Vector3(0, 4.6f, -3.8f), 0.3f, 0.02f);

        // The lake: a sheet of ice over the floor, ice spikes, a faint cold glow from the ice.
        var lt = lake.Object!.Transform;
        b.Solid("FrozenLake_Ice", lt, new Vector3(2, 0.05f, 1), new Vector3(14, 0.1f, 9), M.Ice);
        for (var i = 0; i < 6; i++)
            Props.Rock(b, $"FrozenLake_IceBlock{i}", lt, new Vector3(-4 + i * 2.4f, 0.3f, 5.5f - (i % 2) * 9), new Vector3(1.2f, 1.8f, 1.1f), i * 30, i, M.Ice);
        b.PointLight("FrozenLake_Glow", lt, new Vector3(2, 1.5f, 1), new Color(0.3f, 0.55f, 0.8f), 1.2f, 14f);
        Props.HangingBulb(b, "LakeBulb", lt, new Vector3(-8, 8.5f, -5), M.SodiumLight, 1f, 12f, 1.2f);

        LevelSpawners.Dungeon2(b.Anchor("MonsterSpawnerWest", side1.Object!.Transform, new Vector3(0, 0, 0)),
            b.Anchor("MonsterSpawnerEast", side2.Object!.Transform, new Vector3(0, 0, 0)));
        Props.WallLamp(b, "WestGalleryLamp", side1.Object!.Transform, new Vector3(-3.7f, 2.4f, 0), 90, M.RedLight, 0.9f, 7f);
        Props.WallLamp(b, "EastGalleryLamp", side2.Object!.Transform, new Vector3(3.7f, 2.4f, 0), -90, M.RedLight, 0.9f, 7f);

        var gt = grotto.Object!.Transform;
        Props.Body(b, "DeadFather", gt, new Vector3(1, 0, 3), 200, M.WallOrange);
        b.Anchor("DeadFatherItems", gt, new Vector3(1.6f, 0.2f, 2.4f));
        b.Anchor("MonstersCutscene", gt, new Vector3(-4, 1.7f, -3), 40);
        b.Anchor("PlayerAfterMonsters", gt, new Vector3(0, 0, -4), 180);
        Props.Drums(b, "GrottoDrums", gt, new Vector3(4.5f, 0, 4.5f), 2, 91);
        // The father's last camp: a pallet of supplies, a fallen drum, his papers scattered.
        Props.CoveredPallet(b, "GrottoPallet", gt, new Vector3(-4.8f, 0, 4.2f), 20, 93);
        Props.LyingDrum(b, "GrottoDrumFallen", gt, new Vector3(3.4f, 0, 3.2f), 60);
        Props.Papers(b, gt, new Vector3(-0.5f, 0, 2.2f), 0.7f, 6, 94);
        Props.HangingBulb(b, "GrottoBulb", gt, new Vector3(-1, 5.8f, 1), M.SodiumLight, 1.1f, 10f, 0.8f);
        LevelKit.TestPoint(b, lake.At(-8, -6) + Vector3.UnitY * 0.1f, 40);
        Dungeon2Goals.Place(b);
    }
}
