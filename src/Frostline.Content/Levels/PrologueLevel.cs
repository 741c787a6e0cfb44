using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The prologue, under the research station: the player wakes in a locked storeroom of an old
/// survey bunker, breaks the vent grate into the rock, crosses a natural cave where the first
/// creature waits, climbs a ledge on a box, and goes up the stairwell to the hatch that opens
/// at the station. No lighting scene: the bunker's lamps and the flashlight are all there is.
/// </summary>
public static class PrologueLevel
{
    public static void Build(LevelBuilder b)
    {
        LightingBuilder.Apply(b, "Prologue", LightingPreset.Underground);

        // The storeroom (locked door, the grate in its back wall) and the corridor beyond its door.
        var plan = new BuildingPlan("Storeroom", new Vector3(0, 0, 0), 0, 6, 5, 2.8f)
        {
            Outer = M.ConcreteDark,
            Inner = M.Concrete,
            FloorMaterial = M.ConcreteDark,
            RoofMaterial = M.ConcreteDark,
            Ceiling = M.Concrete,
            FloorLift = 0f,
            OutsideLamps = false,
            LampColor = M.RedLight,
        };
        plan.Door(Side.South, 1.5f, "StoreroomDoor").Passage(Side.North, -1.5f, 1.0f, 1.9f, "VentOpening")
            .Room("Storeroom_Inside", 0, 0, color: M.RedLight, intensity: 1.1f, range: 7f);
        var room = Architecture.Build(b, plan);
        var t = room.Transform;
        // The door is locked and nothing is built behind it: its leaf stands shut, the way on is the vent.
        var door = t.Find("StoreroomDoor") ?? throw new InvalidOperationException("The storeroom has no door leaf 'StoreroomDoor'");
        door.LocalRotation *= MathUtil.Euler(0, -100, 0);
        Props.Shelf(b, "Storeroom_Shelf1", t, new Vector3(-2.5f, 0, -1f), 90, 2.2f, 71);
        Props.Shelf(b, "Storeroom_Shelf2", t, new Vector3(2.5f, 0, 0.5f), -90, 2.2f, 72);
        Props.CrateStack(b, "Storeroom_Crates", t, new Vector3(0.5f, 0, 1.6f), 0, 2, 73);
        Props.Bunk(b, "Storeroom_Cot", t, new Vector3(-1.4f, 0, -1.2f), 90);
        b.Respawn("RespawnStart", new Vector3(-0.2f, 0, -1.0f), 20f, PlayerRespawnType.StartGame);
        b.Anchor("IntroCutscene", t, new Vector3(1.5f, 1.6f, -1.8f), -30);
        b.PropBox("Grate", t, new Vector3(-1.5f, 0.95f, 2.52f), new Vector3(1.0f, 1.9f, 0.06f), M.Grating, solid: false);
        b.Anchor("ShotgunPickup", t, new Vector3(2.2f, 1.0f, 0.5f), -90);

        // The vent crawl, then the caves.
        var cave = new Cave("PrologueCave", 201);
        var vent = cave.Room("VentShaft", new Vector3(-1.5f, 0, 4.9f), new Vector2(2.4f, 2.4f), 2.4f);
        var grotto = cave.Room("Grotto", new Vector3(-6, -1.5f, 18), new Vector2(12, 10), 6f);
        var hall = cave.Room("CaveHall", new Vector3(8, -2.5f, 34), new Vector2(18, 14), 9f);
        var ledge = cave.Room("LedgeChamber", new Vector3(28, -1f, 40), new Vector2(10, 9), 7f);
        var stair = cave.Room("StairwellBottom", new Vector3(40, 1.2f, 54), new Vector2(6, 6), 6.5f);
        cave.Mouth(vent, Side.South, 0, 1.0f, 1.9f);
        cave.Connect("VentCrawl", vent, grotto, 1.6f, 2.1f)
            .Connect("GrottoPassage", grotto, hall, 3f, 3.2f)
            .Connect("HallPassage", hall, ledge, 3.2f, 3.5f)
            .Connect("LedgeClimb", ledge, stair, 2.4f, 2.8f);
        cave.Build(b, null);

        // The ledge: a shelf of rock a box's height up, with the box to climb on.
        var lt = ledge.Object!.Transform;
        b.Solid("Ledge", lt, new Vector3(2.5f, 0.6f, 2.5f), new Vector3(5, 1.2f, 4), M.RockDark);
        b.PropBox("ClimbBox", lt, new Vector3(-0.8f, 0.4f, 1.2f), new Vector3(0.9f, 0.8f, 0.9f), M.Wood);
        LevelSpawners.Prologue(b.Anchor("FirstSmallSpawner", hall.Object!.Transform, new Vector3(6, 0, 4)));
        b.Anchor("FirstSmallCutscene", hall.Object!.Transform, new Vector3(-6, 1.7f, -5), 45);
        Props.SaveTerminal(b, "Cave", hall.Object!.Transform, new Vector3(-8.2f, 0, 3), 90);

        // Old work lights strung through the caves.
        Props.HangingBulb(b, "VentBulb", vent.Object!.Transform, new Vector3(0, 1.8f, 0), M.SodiumLight, 0.8f, 5f, 0.2f);
        Props.HangingBulb(b, "GrottoBulb", grotto.Object!.Transform, new Vector3(2, 4.6f, 1), M.SodiumLight, 1.3f, 11f);
        Props.HangingBulb(b, "HallBulb1", hall.Object!.Transform, new Vector3(-4, 7f, -2), M.SodiumLight, 1.6f, 14f, 1.2f);
        Props.HangingBulb(b, "HallBulb2", hall.Object!.Transform, new Vector3(5, 7f, 3), M.SodiumLight, 1.4f, 12f, 1.2f);
        Props.HangingBulb(b, "LedgeBulb", ledge.Object!.Transform, new Vector3(1, 5.5f, 2), M.SodiumLight, 1.2f, 10f);
        Props.Drums(b, "HallDrums", hall.Object!.Transform, new Vector3(-7, 0, -5.5f), 3, 74);
        Props.CrateStack(b, "HallCrates", hall.Object!.Transform, new Vector3(3, 0, -6f), 0, 3, 75);

        // Up the stairwell to the hatch under the station.
        var st = stair.Object!.Transform;
        Architecture.Stairs(b, "HatchStairs", st, new Vector3(0, 0, -2.6f), 0, 1.6f, 2.6f, M.DarkSteel);
        b.Solid("HatchLanding", st, new Vector3(0, 1.3f, 1.8f), new Vector3(2.4f, 2.6f, 2.2f), M.ConcreteDark);
        Props.WallLamp(b, "HatchLamp", st, new Vector3(0, 3.6f, 2.9f), 180, M.GreenLight, 1.2f, 7f);
        b.PropBox("SurfaceHatch", st, new Vector3(0, 6.45f, 1.8f), new Vector3(1.3f, 0.08f, 1.3f), M.Steel, solid: false);
        LevelKit.Exit(b, LevelType.ResearchStation, st, new Vector3(0, 2.6f, 1.8f));
        PrologueExit.Place(b, st);
        b.Anchor("EndPrologueCutscene", st, new Vector3(0, 4.5f, -1.5f), 0);
        LevelKit.TestPoint(b, new Vector3(8, -2.5f, 30), 0);
        PrologueGoals.Place(b);
    }
}
