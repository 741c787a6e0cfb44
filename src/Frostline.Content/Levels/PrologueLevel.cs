using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Items;
using Frostline.Content.Weapons;
using Frostline.Content.WorldObjects;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.Game.Types;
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
        // Shut, the leaf reaches a little into the frame on every side: no crack of lit jamb shows along its edges.
        var width = plan.Openings.First(o => o.Opening.Name == "StoreroomDoor").Opening.Width;
        var leaf = width - 0.06f;
        door.LocalPosition -= Vector3.Transform(Vector3.UnitZ, door.LocalRotation) * 0.07f;
        door.LocalScale = new Vector3(1f, 1.03f, (leaf + 0.14f) / leaf);
        Props.Shelf(b, "Storeroom_Shelf1", t, new Vector3(-2.45f, 0, 0.9f), 90, 2.2f, 71);
        Props.Shelf(b, "Storeroom_Shelf2", t, new Vector3(2.5f, 0, 0.5f), -90, 2.2f, 72);
        // Off to the side: the first look from the cot goes past them to the vent and the shelves.
        Props.CrateStack(b, "Storeroom_Crates", t, new Vector3(1.25f, 0, 1.75f), 0, 2, 73);
        Props.Bunk(b, "Storeroom_Cot", t, new Vector3(-1.6f, 0, -1.7f), 90);
        // Someone slept and worked down here: lockers by the door, papers, the bunker's pipes and cables.
        Props.Lockers(b, "Storeroom_Lockers", t, new Vector3(0.2f, 0, -1.96f), 0, 2, ajar: 1);
        Props.Papers(b, t, new Vector3(-0.9f, 0, 0.3f), 0.5f, 5, 76);
        Props.WallPipes(b, t, new Vector3(-2.7f, 2.45f, -2.15f), new Vector3(-2.7f, 2.45f, 2.15f), Vector3.UnitX, 2, 0.05f);
        Props.CableRun(b, t, 0.025f, new Vector3(2.68f, 2.6f, -2.15f), new Vector3(2.68f, 2.6f, 2.18f), new Vector3(0f, 2.7f, 2.18f));
        Props.WallShelf(b, t, new Vector3(2.7f, 1.7f, -1.5f), -90, 1.0f, 77);
        b.Respawn("RespawnStart", new Vector3(-0.2f, 0, -1.0f), 8f, PlayerRespawnType.StartGame);
        b.Anchor("IntroCutscene", t, new Vector3(1.5f, 1.6f, -1.8f), -30);
        // The vent's grate bars the way until it is shot off: solid, and it breaks away.
        var grate = b.Prop("Grate", t, new Vector3(-1.5f, 0.95f, 2.52f), Quaternion.Identity, VentGrate(new Vector3(1.0f, 1.9f, 0.06f)), M.DarkSteel);
        InteractiveObjects.MakeBoard(b, grate, new Vector3(1.0f, 1.9f, 0.08f), health: 4f);
        // The first weapon and its shells on the floor by the shelves, in the lamp's light.
        var shotgun = WeaponRig.Pickup(t, WeaponType.Shotgun, new Vector3(1.65f, 0, 0.25f), "ShotgunPickup");
        shotgun.Transform.LocalRotation = MathUtil.Euler(0, -70, 0);
        b.Claim(shotgun.Name);
        b.ClaimParts(shotgun);
        PickupProps.AmmoBox(b, "PrologueShotgunShells", WeaponAssets.ShotgunShells, 8, t, new Vector3(1.45f, 0, -0.45f), 15);
        // The difficulty decides what the box holds, as in every level.
        var ammo = b.Empty("Prologue_AmmoGenerator", null, Vector3.Zero).AddComponent<Frostline.Game.Triggers.AmmoGenerator>();
        ammo.pistolBullets = WeaponAssets.PistolBullets;
        ammo.shotgunBullets = WeaponAssets.ShotgunShells;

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
        Props.CoveredPallet(b, "HallPallet", hall.Object!.Transform, new Vector3(-4.5f, 0, -5.6f), 8, 78);
        Props.LyingDrum(b, "HallDrumFallen", hall.Object!.Transform, new Vector3(-5.2f, 0, -3.8f), 70);
        Props.Papers(b, hall.Object!.Transform, new Vector3(-6.5f, 0, 1.5f), 0.6f, 4, 79);
        // The work lights' cable, strung from bulb to bulb.
        Props.Cable(b, hall.Object!.Transform, new Vector3(-4, 7.6f, -2), new Vector3(5, 7.6f, 3), 0.6f, 0.02f);
        Props.Cable(b, hall.Object!.Transform, new Vector3(-4, 7.6f, -2), new Vector3(-8.9f, 5f, -3f), 0.4f, 0.02f);

        // Up the stairwell to the hatch under the station.
        var st = stair.Object!.Transform;
        Architecture.Stairs(b, "HatchStairs", st, new Vector3(0, 0, -2.6f), 0, 1.6f, 2.6f, M.DarkSteel);
        // The landing begins where the top step ends: a block over the last steps left a knee-high ledge no one could climb.
        b.Solid("HatchLanding", st, new Vector3(0, 1.3f, 2.15f), new Vector3(2.4f, 2.6f, 1.7f), M.ConcreteDark);
        Props.WallLamp(b, "HatchLamp", st, new Vector3(0, 3.6f, 2.9f), 180, M.GreenLight, 1.2f, 7f);
        b.PropBox("SurfaceHatch", st, new Vector3(0, 6.45f, 1.8f), new Vector3(1.3f, 0.08f, 1.3f), M.Steel, solid: false);
        LevelKit.Exit(b, LevelType.ResearchStation, st, new Vector3(0, 2.6f, 1.8f));
        PrologueExit.Place(b, st);
        b.Anchor("EndPrologueCutscene", st, new Vector3(0, 4.5f, -1.5f), 0);
        LevelKit.TestPoint(b, new Vector3(8, -2.5f, 30), 0);
        PrologueGoals.Place(b);
    }

    /// <summary>A grate of flat bars in a frame, centred, <paramref name="size"/> across: its gaps show the dark vent behind.</summary>
    private static Mesh VentGrate(Vector3 size)
    {
        var m = new MeshBatch();
        var (w, h, d) = (size.X, size.Y, size.Z);
        const float f = 0.06f;
        m.AddBox(Matrix4x4.CreateTranslation(0, h / 2 - f / 2, 0), new Vector3(w, f, d));
        m.AddBox(Matrix4x4.CreateTranslation(0, -h / 2 + f / 2, 0), new Vector3(w, f, d));
        m.AddBox(Matrix4x4.CreateTranslation(w / 2 - f / 2, 0, 0), new Vector3(f, h, d));
        m.AddBox(Matrix4x4.CreateTranslation(-w / 2 + f / 2, 0, 0), new Vector3(f, h, d));
        for (var i = 1; i < 8; i++)
            m.AddBox(Matrix4x4.CreateTranslation(-w / 2 + i * w / 8, 0, 0), new Vector3(0.025f, h - f, d * 0.6f));
        for (var i = 1; i < 4; i++)
            m.AddBox(Matrix4x4.CreateTranslation(0, -h / 2 + i * h / 4, 0), new Vector3(w - f, 0.04f, d * 0.8f));
        return m.Build("VentGrate");
    }
}
