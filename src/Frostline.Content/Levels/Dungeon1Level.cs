/*
 * Builds the mine as five cave rooms joined in a single chain, then dresses each room in its own
 * local space. The rooms must be declared and connected before the cave is built, and their
 * transforms are read only after that. Along the chain the floor drops from 0 at the shaft to -7
 * at the deep junction. Anchors made in the blind hall are kept in variables and handed to the
 * spawners near the end, and the blockage is prepared as three groups of which only the whole one
 * starts active.
 */
using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Game.Levels;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The first dungeon, under the drilling rig: the lift cage at the bottom of the shaft (daylight
/// falls down it by day), old mine galleries with timber props, the hall where the blind ones
/// nest, the gallery that caves in behind the player, and the way deeper down to the second
/// dungeon. Coming back with dynamite, the player blows the blockage and rides the cage up.
/// </summary>
public static class Dungeon1Level
{
    public static void Build(LevelBuilder b)
    {
        LightingBuilder.Apply(b, "Dungeon1", LightingPreset.Underground);
        var cave = new Cave("Mine", 301) { Boulders = 2f };
        // The only room with an open top. Its height of 14 is where the concrete lining below
        // takes over, so the two have to change together.
        var shaft = cave.Room("ShaftBottom", new Vector3(0, 0, 0), new Vector2(8, 8), 14f, openTop: true);
        var gallery = cave.Room("Gallery", new Vector3(0, -2, 22), new Vector2(6, 12), 4f);
        var nest = cave.Room("BlindHall", new Vector3(-18, -4, 40), new Vector2(20, 16), 8f);
        var blockage = cave.Room("BlockageGallery", new Vector3(4, -5, 56), new Vector2(6, 10), 4f);
        var deep = cave.Room("DeepJunction", new Vector3(20, -7, 72), new Vector2(10, 10), 6f);
        // Each tunnel starts from the room the previous one reached, so the only way from the
        // shaft to the deep junction leads through the blind hall and the blockage gallery.
        cave.Connect("ShaftTunnel", shaft, gallery, 3.5f, 3.5f)
            .Connect("NestTunnel", gallery, nest, 3.5f, 3.5f)
            .Connect("CollapseTunnel", nest, blockage, 3.2f, 3.4f)
            .Connect("DeepTunnel", blockage, deep, 3.2f, 3.4f);
        // Has to run before any Object is read: the property is nullable, and the ! marks below
        // take for granted that it has been filled in.
        cave.Build(b, null);

        // The shaft: concrete lining up to the surface, the lift cage, daylight from above.
        var st = shaft.Object!.Transform;
        // Four panels centred at y = 26 and 24 high reach from 14 to 38, carrying on from the
        // room's top. With a thickness of 0.4 at 5.2 their inner faces stand at 5, which leaves a
        // 10 by 10 opening that the sky patch fills.
        foreach (var (x, z, w, d) in new[] { (0f, 5.2f, 10.4f, 0.4f), (0f, -5.2f, 10.4f, 0.4f), (5.2f, 0f, 0.4f, 10f), (-5.2f, 0f, 0.4f, 10f) })
            b.Visual(st, new Vector3(x, 26f, z), new Vector3(w, 24f, d), M.ConcreteDark);
        var cage = b.Group("LiftCage", st, new Vector3(-1.5f, 0, -1.5f));
        foreach (var (x, z) in new[] { (-1.2f, -1.2f), (1.2f, -1.2f), (-1.2f, 1.2f), (1.2f, 1.2f) })
            b.Solid($"LiftCage_Post{(x < 0 ? "W" : "E")}{(z < 0 ? "S" : "N")}", cage.Transform, new Vector3(x, 1.3f, z), new Vector3(0.12f, 2.6f, 0.12f), M.Steel);
        b.Visual(cage.Transform, new Vector3(0, 0.05f, 0), new Vector3(2.5f, 0.1f, 2.5f), M.Grating);
        b.Visual(cage.Transform, new Vector3(0, 2.65f, 0), new Vector3(2.5f, 0.1f, 2.5f), M.Grating);
        Props.Pipe(b, "LiftCable", st, new Vector3(-1.5f, 2.7f, -1.5f), new Vector3(-1.5f, 38f, -1.5f), 0.03f, M.Black, solid: false);
        // Dungeon lights switch this off at night and change the sky patch's material.
        b.PointLight("DungeonSun", st, new Vector3(0, 12f, 0), new Color(0.75f, 0.82f, 0.95f), 1.6f, 18f);
        b.Anchor("DungeonLights", st, new Vector3(0, 1, 0));
        b.PropBox("ShaftSkyLight", st, new Vector3(0, 37.9f, 0), new Vector3(10, 0.1f, 10), M.Lamp(new Color(0.7f, 0.78f, 0.9f), 0.6f), solid: false);
        Props.WallLamp(b, "ShaftLamp", st, new Vector3(3.7f, 2.6f, 2f), -90, M.SodiumLight, 1.4f, 10f);
        // A bulb over the gallery's mouth: the way on from the cage.
        Props.HangingBulb(b, "ShaftTunnelBulb", st, new Vector3(0, 3.3f, 3.4f), M.SodiumLight, 1.1f, 8f, 0.3f);
        Props.Machine(b, "LiftWinchPanel", st, new Vector3(3.2f, 0, -2.5f), -90, new Vector3(1.2f, 1.4f, 0.6f), M.WallYellow, 81);
        // The arrival is a world position written as plain numbers and matches the local exit
        // below only because ShaftBottom sits at the origin. If the shaft moves, this has to move
        // too. The 0.1 is the top of the cage's floor grating.
        LevelKit.Arrival(b, LevelType.DrillingStation, new Vector3(-1.5f, 0.1f, -1.5f), 0);
        LevelKit.Exit(b, LevelType.DrillingStation, st, new Vector3(-1.5f, 0.1f, -1.5f));
        Props.SaveTerminal(b, "Shaft", st, new Vector3(-3.7f, 0, 2f), 90);
        // The miners' corner at the foot of the shaft: lockers, a bench, cable up the wall.
        Props.Lockers(b, "ShaftLockers", st, new Vector3(3.76f, 0, 0.4f), -90, 2, ajar: 0);
        Props.CableRun(b, st, 0.03f, new Vector3(3.9f, 1.2f, -2.5f), new Vector3(3.9f, 13.5f, -2.5f));
        Props.Papers(b, st, new Vector3(1.6f, 0, -2.6f), 0.5f, 4, 84);

        // Timber props along the gallery.
        var gt = gallery.Object!.Transform;
        // Four frames at z = -4.5, -1.5, 1.5 and 4.5, all within the gallery's half length of 6.
        // The posts are as tall as the room, and the crossbeam at 3.85 ends just under its ceiling
        // of 4.
        for (var i = 0; i < 4; i++)
        {
            var z = -4.5f + i * 3f;
            b.Visual(gt, new Vector3(-2.7f, 2f, z), new Vector3(0.25f, 4f, 0.25f), M.OldWood);
            b.Visual(gt, new Vector3(2.7f, 2f, z), new Vector3(0.25f, 4f, 0.25f), M.OldWood);
            b.Visual(gt, new Vector3(0, 3.85f, z), new Vector3(5.8f, 0.25f, 0.3f), M.OldWood);
        }
        Props.HangingBulb(b, "GalleryBulb", gt, new Vector3(0, 3.3f, 0), M.SodiumLight, 1.2f, 9f, 0.3f);
        Props.Drums(b, "GalleryDrums", gt, new Vector3(1.6f, 0, 4.5f), 2, 82);
        Props.CableRun(b, gt, 0.025f, new Vector3(-2.45f, 3.6f, -5.8f), new Vector3(-2.45f, 3.6f, 5.8f));
        Props.LyingDrum(b, "GalleryDrumFallen", gt, new Vector3(-1.9f, 0, -2.8f), 10);

        var nt = nest.Object!.Transform;
        // Kept in a variable, like the two spawn points below, because LevelSpawners.Dungeon1
        // needs the anchors themselves.
        var blindSpawner = b.Anchor("BlindSpawner", nt, new Vector3(-4, 0, 3));
        b.Anchor("FirstBlind", nt, new Vector3(0, 0, 0));
        b.Anchor("FirstBlindCutscene", nt, new Vector3(8, 1.7f, -6), -50);
        var blindSpawnPoints = new[] { b.Anchor("BlindSpawnPoint1", nt, new Vector3(-8, 0, 6)), b.Anchor("BlindSpawnPoint2", nt, new Vector3(7, 0, 6)) };
        Props.HangingBulb(b, "NestBulb", nt, new Vector3(3, 6.5f, -3), M.SodiumLight, 0.9f, 10f, 1f);
        Props.CrateStack(b, "NestCrates", nt, new Vector3(-8, 0, -6.5f), 0, 3, 83);
        Props.CoveredPallet(b, "NestPallet", nt, new Vector3(7, 0, -6.2f), 12, 85);
        Props.Workbench(b, "NestBench", nt, new Vector3(0.5f, 0, -7.45f), 0, 2f, 86);
        Props.Papers(b, nt, new Vector3(2.5f, 0, -4.5f), 0.8f, 6, 87);

        // The blockage: three models, the whole one up; a script swaps them and gives them colliders.
        var bt = blockage.Object!.Transform;
        var whole = b.Group("BlockageWhole", bt, new Vector3(0, 0, 0));
        // Rocks 1.8 wide stand only 1 apart, so they overlap across nearly the whole 6-wide
        // gallery. The remainders vary height and depth: i = 0 to 4 gives y of 0.6, 1.4, 0.6, 1.4,
        // 0.6 and z of 0, 0.4, 0.8, 0, 0.4.
        for (var i = 0; i < 5; i++)
            Props.Rock(b, $"BlockageWhole_Rock{i}", whole.Transform, new Vector3(-2f + i, 0.6f + (i % 2) * 0.8f, (i % 3) * 0.4f), new Vector3(1.8f, 1.6f, 1.5f), i * 40, i, M.RockDark, solid: false);
        var broken = b.Group("BlockageBroken", bt, Vector3.Zero);
        for (var i = 0; i < 4; i++)
            Props.Rock(b, $"BlockageBroken_Rock{i}", broken.Transform, new Vector3(-2.2f + i * 1.4f, 0.8f, 0), new Vector3(1.6f, 2f, 1.4f), i * 55, i + 2, M.RockDark, solid: false);
        // This group and the exploded one share the whole one's position, so they must start
        // hidden or the three would show through one another.
        broken.SetActive(false);
        var exploded = b.Group("BlockageExploded", bt, Vector3.Zero);
        // Lower and wider spaced than the other two sets: rocks 0.8 wide stand 1.7 apart, which
        // leaves gaps between them.
        for (var i = 0; i < 4; i++)
            Props.Rock(b, $"BlockageExploded_Rock{i}", exploded.Transform, new Vector3(-2.5f + i * 1.7f, 0.2f, (i % 2) * 1.2f), new Vector3(0.8f, 0.5f, 0.7f), i * 70, i + 3, M.RockDark, solid: false);
        exploded.SetActive(false);
        b.Anchor("Blockage", bt, new Vector3(0, 1, -1.5f), 180);
        b.Anchor("BlockageHintTrigger", bt, new Vector3(0, 0, 3));
        // Lies beyond the rocks, on the side of the deep junction, and is turned by 180 to face
        // back at them. The Blockage anchor at z = -1.5 is on the blind hall's side.
        b.Anchor("WakeUpPlayerPoint", bt, new Vector3(0, 0, 3.5f), 180);
        b.Anchor("CollapseCutscene", bt, new Vector3(0, 1.7f, -4), 0);
        Props.HangingBulb(b, "BlockageBulb", bt, new Vector3(0, 3.4f, -3), M.SodiumLight, 1f, 8f, 0.3f);

        var dt = deep.Object!.Transform;
        // A black panel in a timber frame stands in for the way down. The exit below repeats this
        // group's position but is parented to the room, so it won't follow the group.
        var down = b.Group("DeepDescent", dt, new Vector3(0, 0, 3.8f));
        b.Visual(down.Transform, new Vector3(0, 1.2f, 0.6f), new Vector3(3, 2.4f, 0.1f), M.Black);
        b.Visual(down.Transform, new Vector3(0, 2.5f, 0.4f), new Vector3(3.4f, 0.3f, 0.4f), M.OldWood);
        foreach (var x in new[] { -1.6f, 1.6f })
            b.Visual(down.Transform, new Vector3(x, 1.2f, 0.4f), new Vector3(0.3f, 2.4f, 0.4f), M.OldWood);
        LevelKit.Exit(b, LevelType.Dungeon2, dt, new Vector3(0, 0, 3.8f));
        // Set 1.2 in front of the exit and turned by 180 towards the room, so the player arrives
        // facing away from the descent. TransformPoint supplies the world position that Arrival
        // expects.
        LevelKit.Arrival(b, LevelType.Dungeon2, dt.TransformPoint(new Vector3(0, 0.1f, 2.6f)), 180);
        Props.WallLamp(b, "DeepLamp", dt, new Vector3(3.8f, 2.5f, 3.6f), -135, M.RedLight, 1.2f, 8f);
        Props.SaveTerminal(b, "Deep", dt, new Vector3(-3.7f, 0, -1f), 90);
        LevelKit.TestPoint(b, gallery.At(0, -4) + Vector3.UnitY * 0.1f, 0);
        LevelPickups.Dungeon1(b);
        // Comes after the anchors it receives have been made. The goals placed next refer to the
        // "BlindHall" room by name, so renaming that room means changing them as well.
        LevelSpawners.Dungeon1(blindSpawner, blindSpawnPoints, dt);
        Dungeon1Goals.Place(b);
    }
}
