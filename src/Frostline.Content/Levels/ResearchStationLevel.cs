/*
 * Lays the station out through the LevelBuilder it is handed. Build spreads the snow, raises the
 * buildings and the outskirts, and only then calls the placer classes, some of which depend on
 * what already stands. Positions inside a building are local to the transform its plan yields,
 * with +z as north and +x as east; things given a null parent use world coordinates. Ground is the
 * shared state, from which this code and the pickups take heights. ResearchStationRooms finds
 * buildings and passages by their names, so a name changed here must be changed there too.
 */
using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The research station: a yard of huts in a snow bowl. The player climbs out of the prologue's
/// bunker hatch in the west, walks past the living quarters and the laboratory, restores power
/// at the generator shed with its fuel tanks, gets into the hangar through its boarded side door
/// and drives the repaired snowmobile out of its gate towards the gorge. Later the road from the
/// gorge comes in at the station gate in the south.
/// </summary>
public static class ResearchStationLevel
{
    /// <summary>
    /// Made once, when the class is first used, and read by ResearchStationPickups as well, so
    /// items and yard clutter agree on the height of the snow. Reshaping it moves what is set down
    /// with At, while the buildings stay at their written height of 0.
    /// </summary>
    public static readonly Heightfield Ground = MakeGround();

    /// <summary>
    /// Starts from the relief and then levels the places where something is built or travelled. The
    /// building plans all stand at y = 0, so the ground under them has to be brought to 0 or their
    /// floors would hang above the snow or sink into it.
    /// </summary>
    private static Heightfield MakeGround()
    {
        var g = new Heightfield(101)
        {
            Drift = 1.4f,
            Relief = (x, z) =>
            {
                // A bowl: the land rises into hills beyond the yard, hiding the edge of the world.
                var d = MathF.Sqrt(x * x * 0.8f + z * z);
                // Inside a distance of 75 this is zero and the relief stays flat. Because x² is
                // weighted by 0.8, the flat part is an ellipse: it ends at z = 75 but only at
                // about x = 84.
                var t = MathF.Max(0, d - 75f);
                // The linear part gives the slope a start at the rim and the square steepens it
                // outwards. At x = 0, z = 100, t is 25 and the rise is 3.75 + 2 = 5.75.
                return t * t * 0.006f + t * 0.08f;
            },
        };
        g.Flatten(new Vector2(-2, 0), new Vector2(58, 44), 0f, blend: 18f);
        // A plot of its own for the bunker, which stands at (-62, 30), apart from the yard.
        g.Flatten(new Vector2(-62, 30), new Vector2(8, 8), 0f, blend: 10f);
        // Begins just outside the hangar gate: the hangar's centre at z = -22 less half its depth
        // of 24 puts the gate at -34. It then runs straight along x = 12 through the station gate
        // at z = -60 before bending west.
        g.Road(4f, 6f, new Vector2(12, -36), new Vector2(12, -70), new Vector2(6, -110), new Vector2(-8, -135));
        g.Road(2.5f, 5f, new Vector2(-60, 26), new Vector2(-36, 8), new Vector2(-22, 4));
        return g;
    }

    /// <summary>
    /// Puts the whole level into the builder's scene. A world must be current by then, since
    /// ResearchStationRooms.Place throws without one.
    /// </summary>
    public static void Build(LevelBuilder b)
    {
        var g = Ground;
        // The sheet has to stretch beyond the road's last point at z = -135, not just cover the
        // yard.
        Terrain.SnowPatch(b, "StationGround", g, new Vector2(0, -10), new Vector2(290, 290), 2.5f);

        LivingQuarters(b);
        Laboratory(b);
        GeneratorShed(b, g);
        Hangar(b);
        Outskirts(b, g);

        // Respawn points: out of the prologue's hatch, in at the station gate from the gorge.
        LevelKit.Arrival(b, LevelType.Prologue, g.At(-58, 25), 60f);
        LevelKit.Arrival(b, LevelType.Gorge, g.At(12, -92), 0f);
        LevelKit.TestPoint(b, g.At(-6, -6), 20f);
        // Takes no builder, only the height lookup, so what it places can be set on the same
        // ground as the rest.
        LevelSpawners.ResearchStation(g.At);
        ResearchStationDressing.Place(b);
        ResearchStationPickups.Place(b);
        ResearchStationInteractives.Place(b);
        // Must come after the buildings and after Outskirts, which raises the bunker. It searches
        // the world for each building, its floor slab and the hangar's two passages by name, and
        // throws if one is missing.
        ResearchStationRooms.Place(b);
        ResearchStationStory.Place(b);
        ResearchStationGoals.Place(b);
        ResearchStationScripts.Place(b);
    }

    /// <summary>
    /// The centre (-22, 0, 14) and the mess table's place are written out again in
    /// ResearchStationPickups, which lays a note, the map and the key card on that table. Move the
    /// house or the table and those constants must follow.
    /// </summary>
    private static void LivingQuarters(LevelBuilder b)
    {
        // The footprint is 20 by 9, so local x runs from -10 to 10 and z from -4.5 to 4.5. The
        // inner walls end at 9.85 and 4.35, 0.15 short of those edges. The long one at z = -1.5
        // parts the corridor from three rooms, whose centres at x = -6.5, 0 and 6.5 match its last
        // three arguments.
        var plan = new BuildingPlan("LivingQuarters", new Vector3(-22, 0, 14), 0, 20, 9, 3.2f) { Outer = M.WallRed };
        plan.Door(Side.South, -6, "LivingQuarters_Entrance").Door(Side.East, -3, "LivingQuarters_BackDoor")
            .Windows(Side.South, -1, 3, 7).Windows(Side.North, -6.5f, 0, 6.5f).Windows(Side.West, 1.5f)
            .WallAlongX(-1.5f, -9.85f, 9.85f, -6.5f, 0, 6.5f)
            .WallAlongZ(-3.2f, -1.5f, 4.35f).WallAlongZ(3.2f, -1.5f, 4.35f)
            .Room("LivingQuarters_Corridor", 0, -3, range: 12f)
            .Room("LivingQuarters_Bunkroom", -6.5f, 1.5f)
            .Room("LivingQuarters_Messroom", 0, 1.5f)
            .Room("LivingQuarters_Cloakroom", 6.5f, 1.5f);
        var house = Architecture.Build(b, plan);
        var t = house.Transform;
        var f = plan.FloorLift;
        Props.Bunk(b, "LivingQuarters_Bunk1", t, new Vector3(-8.9f, f, 2.8f), 0);
        Props.Bunk(b, "LivingQuarters_Bunk2", t, new Vector3(-7.2f, f, 2.8f), 0);
        Props.Bunk(b, "LivingQuarters_Bunk3", t, new Vector3(-4.3f, f, 2.8f), 0);
        Props.Cabinet(b, "LivingQuarters_BunkLocker", t, new Vector3(-5.8f, f, 4.0f), 180);
        Props.Table(b, "LivingQuarters_MessTable", t, new Vector3(0, f, 2f), 0, 2.4f, 1f);
        Props.Cabinet(b, "LivingQuarters_Stove", t, new Vector3(-2.4f, f, 3.8f), 180, 0.8f, 0.9f, 0.7f, M.DarkSteel);
        Props.Shelf(b, "LivingQuarters_MessShelf", t, new Vector3(2.3f, f, 3.9f), 180, 1.4f, 3);
        Props.Cabinet(b, "LivingQuarters_Locker1", t, new Vector3(4.3f, f, 3.9f), 180);
        Props.Cabinet(b, "LivingQuarters_Locker2", t, new Vector3(5.3f, f, 3.9f), 180);
        // The jacket hangs in this closet until it is taken.
        Props.Cabinet(b, "LivingQuarters_JacketClosetBody", t, new Vector3(8.4f, f, 3.9f), 180, 1.2f, 2f, 0.6f, M.Wood);
        b.Anchor("JacketCloset", t, new Vector3(8.4f, f + 1.2f, 3.4f), 180);
        b.PropBox("JacketInCloset", t, new Vector3(8.4f, f + 1.3f, 3.45f), new Vector3(0.55f, 0.8f, 0.18f), M.WallOrange, solid: false);
        b.Anchor("LivingSpaces", t, new Vector3(0, f, -3));
        b.Anchor("LivingEnterMessage", t, new Vector3(-6, f, -5.5f));
        Props.SaveTerminal(b, "Living", t, new Vector3(-9.3f, f, -3f), 90);
        Props.Shelf(b, "LivingQuarters_CorridorShelf", t, new Vector3(8.5f, f, -4.1f), 0, 1.5f, 5);
    }

    /// <summary>
    /// Split by a wall at z = -2.5 into an airlock on the south side and, behind it, the lab and
    /// the radio room either side of x = 2. ResearchStationPickups repeats the centre and the
    /// places of both benches and the radio desk, so they have to be moved together.
    /// </summary>
    private static void Laboratory(LevelBuilder b)
    {
        var plan = new BuildingPlan("Laboratory", new Vector3(18, 0, 22), 0, 16, 12, 3.8f)
        {
            Outer = M.WallGrey,
            LampColor = M.ColdLight,
        };
        plan.Door(Side.South, 0, "Laboratory_Entrance").Door(Side.West, 3, "Laboratory_SideDoor")
            .Windows(Side.South, -5, 5).Windows(Side.North, -4.5f, 0, 4.5f).Windows(Side.East, 2.5f)
            .WallAlongX(-2.5f, -7.85f, 7.85f, 0)
            .WallAlongZ(2f, -2.5f, 5.85f, 1.5f)
            .Room("Laboratory_Airlock", 0, -4.3f)
            .Room("Laboratory_Lab", -3f, 2f, range: 10f)
            .Room("Laboratory_RadioRoom", 5f, 2f);
        var lab = Architecture.Build(b, plan);
        var t = lab.Transform;
        var f = plan.FloorLift;
        // At z = -2.75 the panel sits on the airlock's side of the dividing wall at -2.5, so the
        // player meets it before entering the lab.
        b.Anchor("ElectricPanel", t, new Vector3(1.1f, f + 1.3f, -2.75f), 180);
        b.PropBox("ElectricPanelLamp", t, new Vector3(1.1f, f + 1.75f, -2.72f), new Vector3(0.12f, 0.12f, 0.05f), M.Lamp(M.RedLight), solid: false);
        Props.Machine(b, "Laboratory_Analyser", t, new Vector3(-6.2f, f, 4.6f), 180, new Vector3(1.4f, 1.5f, 0.8f), M.WallGrey, 11);
        Props.Table(b, "Laboratory_Bench1", t, new Vector3(-3.5f, f, 0.8f), 90, 2.6f, 0.9f);
        Props.Table(b, "Laboratory_Bench2", t, new Vector3(-1.2f, f, 3.5f), 0, 2.2f, 0.9f);
        Props.Shelf(b, "Laboratory_Samples", t, new Vector3(-7.2f, f, 0.5f), 90, 2f, 7);
        Props.Cabinet(b, "Laboratory_Freezer", t, new Vector3(-2.5f, f, 5.5f), 180, 1.2f, 2f, 0.7f, M.WallGrey);
        b.Anchor("LabExplosion", t, new Vector3(-4, f, 2.5f));
        b.Anchor("LabDynamiteSpot", t, new Vector3(-6.0f, f + 0.2f, 3.6f));
        Props.Table(b, "Laboratory_RadioDesk", t, new Vector3(6.2f, f, 4.8f), 0, 2.2f, 0.9f);
        // Raised by 0.78 to rest on the desk. The cover's anchor at z = 4.75 is the front of the
        // set: its centre at 5 less half its depth of 0.5.
        Props.Machine(b, "Laboratory_RadioSet", t, new Vector3(6.2f, f + 0.78f, 5f), 180, new Vector3(1.2f, 0.6f, 0.5f), M.DarkSteel, 12);
        b.Anchor("Radio", t, new Vector3(6.2f, f + 1.1f, 4.6f), 180);
        b.Anchor("RadioCover", t, new Vector3(6.2f, f + 1.45f, 4.75f), 180);
        Props.Cabinet(b, "Laboratory_RadioRack", t, new Vector3(7.3f, f, 0.5f), -90, 0.8f, 2f, 0.6f, M.DarkSteel);
        Props.SaveTerminal(b, "Lab", t, new Vector3(-6.8f, f, -4.3f), 90);
        // Dome and mast of the weather radar above the lab.
        var dome = Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(-3.5f, f + 4.4f, 2f);
        b.VisualMesh(t, Shapes.Sphere, dome, M.WallGrey);
        Props.Mast(b, "RadioMast", null, new Vector3(30, 0, 30), 22f, 1.3f);
        // World coordinates, unlike the anchors above. The lab's south wall is at z = 22 - 6 = 16,
        // so this point is 4 units outside the entrance; the next one is 8 units beyond the west
        // wall at x = 10.
        b.Anchor("FatherAttack", null, new Vector3(18, 0, 12));
        b.Anchor("FatherPosition", null, new Vector3(2, 0, 24), 180);
    }

    /// <summary>
    /// Raises the shed and the fuel yard west of it. The yard is a separate group with its own
    /// origin at (-44, 0, -18), so its coordinates are not the shed's. ResearchStationPickups adds
    /// a small table at local (2.8, 0.2), just inside the east door, so that spot should stay free.
    /// </summary>
    private static void GeneratorShed(LevelBuilder b, Heightfield g)
    {
        var plan = new BuildingPlan("GeneratorShed", new Vector3(-30, 0, -18), 0, 10, 7, 3.6f) { Outer = M.WallGreen };
        plan.Door(Side.East, 0, "GeneratorShed_Door").WindowsSized(Side.South, 1.0f, 0.6f, 1.8f, -2, 2).Room("GeneratorShed_Hall", 0, 0, range: 10f);
        var shed = Architecture.Build(b, plan);
        var t = shed.Transform;
        var f = plan.FloorLift;
        Props.Machine(b, "Generator", t, new Vector3(-1.5f, f, 0.5f), 90, new Vector3(3.2f, 1.6f, 1.6f), M.WallYellow, 21);
        b.Anchor("GeneratorRunButton", t, new Vector3(0.35f, f + 1.2f, 0.5f), 90);
        b.Anchor("GeneratorSound", t, new Vector3(-1.5f, f + 1f, 0.5f));
        b.Anchor("GeneratorFirstLookPanel", t, new Vector3(3.5f, f + 1.5f, 3.2f), 180);
        Props.Cabinet(b, "GeneratorShed_Switchboard", t, new Vector3(3.5f, f, 3.1f), 180, 1.6f, 2f, 0.4f, M.WallGrey);
        Props.Drums(b, "GeneratorShed_Drums", t, new Vector3(2.2f, f, -2.8f), 4, 31);

        // Fuel tanks west of the shed, with the fuel line and its valve running into the shed.
        var yard = b.Group("FuelYard", null, new Vector3(-44, 0, -18));
        var y = yard.Transform;
        Props.Tank(b, "FuelTank1", y, new Vector3(0, 0, -3), 0, 1.3f, 7f, M.WallOrange);
        Props.Tank(b, "FuelTank2", y, new Vector3(0, 0, 3), 0, 1.3f, 7f, M.WallOrange);
        // The line leaves the first tank at z = -3, turns at x = 5 and ends at x = 8.8, which is
        // -35.2 in the world, right at the shed's west wall at -35. Moving the shed or the yard
        // alone breaks that join.
        Props.PipeRun(b, "FuelLine", y, 0.12f, M.RustyMetal,
            new Vector3(1.6f, 0.9f, -3), new Vector3(5, 0.9f, -3), new Vector3(5, 0.9f, 0), new Vector3(8.8f, 0.9f, 0));
        // Halfway along the pipe's middle leg, which runs from z = -3 to 0 at x = 5, and 0.35
        // above it. The arm below shares the same x and z.
        b.Anchor("Valve", y, new Vector3(5, 1.25f, -1.5f), 90);
        b.PropBox("ValveArm", y, new Vector3(5, 1.45f, -1.5f), new Vector3(0.05f, 0.5f, 0.05f), M.Hazard, solid: false);
        Props.Fence(b, "FuelYardFence", y, null, 1.2f, new Vector2(-3, -8), new Vector2(3.5f, -8), new Vector2(3.5f, -5));
        Props.Silo(b, "OilTank", null, g.At(-46, -2), 3.2f, 6f, M.RustyMetal);
        b.Anchor("OilTankCutscene", null, new Vector3(-40, 1.7f, -2), -90);
        Props.WallLamp(b, "FuelYardLamp", y, new Vector3(2f, 2.4f, 0), 90, M.SodiumLight, 1.8f, 11f);
        // The post that carries the lamp, which has no wall behind it. It reaches from -0.1, a
        // little under the ground, to 2.5, just above the lamp at 2.4.
        b.Visual(y, new Vector3(2f, 1.2f, 0), new Vector3(0.12f, 2.6f, 0.12f), M.DarkSteel);
    }

    /// <summary>
    /// Holds two pairs of before and after states, the gate and the snowmobile. Both versions of
    /// each are built now and the later one is switched off, so the change in play is a matter of
    /// which group is active.
    /// </summary>
    private static void Hangar(LevelBuilder b)
    {
        // This floor is lower than the other buildings' and ResearchStationPickups repeats its
        // 0.12, together with the centre and the workbench's place. A different lift here would
        // leave those items floating or buried.
        var plan = new BuildingPlan("Hangar", new Vector3(12, 0, -22), 0, 18, 24, 7f)
        {
            Outer = M.WallBlue,
            Roof = RoofKind.Arched,
            ArchSpring = 3.4f,
            FloorMaterial = M.ConcreteDark,
            FloorLift = 0.12f,
            LampColor = M.SodiumLight,
        };
        // The sizes of both passages, 8 by 3.3 and 1.4 by 2.3, are listed again in
        // ResearchStationRooms.Buildings, which makes their portals from them. Change the two
        // places together.
        plan.Passage(Side.South, 0, 8f, 3.3f, "HangarGate").Passage(Side.North, 5, 1.4f, 2.3f, "HangarSideDoor")
            .WindowsSized(Side.East, 1.4f, 0.8f, 2f, -6, 0, 6).WindowsSized(Side.West, 1.4f, 0.8f, 2f, -6, 0, 6)
            .Room("Hangar_Hall", 0, 0, intensity: 2f, range: 16f).Room("Hangar_Workshop", -5, 8, intensity: 1.4f, range: 9f);
        var hangar = Architecture.Build(b, plan);
        var t = hangar.Transform;
        var f = plan.FloorLift;

        // The gate: closed leaves now, the open ones hidden until the snowmobile is ready.
        var closed = b.Group("HangarGateClosed", t, new Vector3(0, f, -11.85f));
        b.Solid("HangarGateClosed_Left", closed.Transform, new Vector3(-2, 1.65f, 0), new Vector3(4f, 3.3f, 0.12f), M.Steel);
        b.Solid("HangarGateClosed_Right", closed.Transform, new Vector3(2, 1.65f, 0), new Vector3(4f, 3.3f, 0.12f), M.Steel);
        b.Visual(closed.Transform, new Vector3(0, 1.65f, -0.08f), new Vector3(0.1f, 3.3f, 0.05f), M.DarkSteel);
        // The same leaves pushed aside: centred at x = -6 and 6 they cover 4 to 8 on either side
        // and leave the full 8 clear. They stand at z = -12.2, outside the wall line at -12.
        var opened = b.Group("HangarGateOpened", t, new Vector3(0, f, -12.2f));
        b.Solid("HangarGateOpened_Left", opened.Transform, new Vector3(-6, 1.65f, 0), new Vector3(4f, 3.3f, 0.12f), M.Steel);
        b.Solid("HangarGateOpened_Right", opened.Transform, new Vector3(6, 1.65f, 0), new Vector3(4f, 3.3f, 0.12f), M.Steel);
        opened.SetActive(false);

        LevelKit.Boards(b, "HangarBoard", t, new Vector3(5, f, 11.85f), 90, 1.4f, 3);
        // Outside the boarded door, at z = 13, where the player stands to deal with the boards;
        // the enter trigger at z = 10 is inside the hall.
        b.Anchor("HangarBoards", t, new Vector3(5, f + 1f, 13f), 180);
        b.Anchor("HangarEnterTrigger", t, new Vector3(5, f, 10f));

        Props.Snowmobile(b, "SnowmobileBroken", t, new Vector3(-1.5f, f, -2), 180, M.WallOrange, broken: true);
        // Repaired, the snowmobile can be ridden: the parked sled and its stop show and hide together.
        var fixedOne = b.Group("SnowmobileFixed", t, Vector3.Zero);
        // Same place and heading as the broken one, so exchanging them shows no jump. The two
        // overlap, so only one should be active at a time.
        var sled = Frostline.Content.Vehicles.SnowmobileKit.Parked(b, "HangarSnowmobile", fixedOne.Transform, new Vector3(-1.5f, f, -2), 180);
        // Joining the group is what makes the stop follow its active state; keeping the world
        // position leaves it where Parked set it beside the sled.
        sled.Stop.Transform.SetParent(fixedOne.Transform, worldPositionStays: true);
        fixedOne.SetActive(false);
        b.Anchor("SnowmobileRepair", t, new Vector3(-1.5f, f, -0.2f), 180);
        b.PropBox("SnowmobileReadySki", t, new Vector3(-8.6f, f + 1.6f, 4f), new Vector3(0.05f, 0.14f, 1.4f), M.Steel, solid: false);
        LevelKit.Exit(b, LevelType.Gorge, t, new Vector3(-1.5f, f, -4), 180);

        Props.Table(b, "Hangar_Workbench", t, new Vector3(-7.8f, f, 8), 90, 3f, 1f);
        Props.Shelf(b, "Hangar_Shelf1", t, new Vector3(-8.4f, f, 3.5f), 90, 2.5f, 41);
        Props.Shelf(b, "Hangar_Shelf2", t, new Vector3(8.4f, f, 6f), -90, 2.5f, 42);
        Props.CrateStack(b, "Hangar_Crates", t, new Vector3(5f, f, -8f), 0, 3, 43);
        Props.Drums(b, "Hangar_Drums", t, new Vector3(6.5f, f, 1f), 5, 44);
        Props.Tank(b, "Hangar_OldTanker", t, new Vector3(5.5f, f, 8f), 0, 0.9f, 3.5f, M.RustyMetal);
        Props.SaveTerminal(b, "Hangar", t, new Vector3(-8.5f, f, -8f), 90);
        // Gives bulbs 1 to 3 at z = -8, 0 and 8, along the middle line, where the arched roof
        // leaves the most height.
        for (var i = 0; i < 3; i++)
            Props.HangingBulb(b, $"Hangar_Bulb{i + 1}", t, new Vector3(0, 6.2f, -8 + i * 8), M.SodiumLight, 1.6f, 12f, 1.2f);
    }

    private static void Outskirts(LevelBuilder b, Heightfield g)
    {
        // The prologue's bunker hatch: a concrete block with a steel door, west of the yard.
        var bunker = new BuildingPlan("PrologueBunker", new Vector3(-62, 0, 30), 60, 4, 4, 2.6f)
        {
            Outer = M.Concrete,
            Inner = M.ConcreteDark,
            RoofMaterial = M.ConcreteDark,
            LampColor = M.SodiumLight,
        };
        bunker.Door(Side.East, 0, "PrologueBunker_Door").Room("PrologueBunker_Stairwell", 0, 0, intensity: 0.8f, range: 4f);
        Architecture.Build(b, bunker);
        b.Anchor("ArrivalResearch", null, new Vector3(-50, 1.7f, 22), -115);
        b.Anchor("SquadFootsteps", null, new Vector3(-40, 0, 10), 110);

        // Paths and lamps between the buildings.
        LevelKit.LampsAlong(b, "YardLamp", g, M.SodiumLight, 16f, 3.5f,
            new Vector2(-54, 24), new Vector2(-34, 8), new Vector2(-8, 4), new Vector2(10, 6), new Vector2(24, 12));
        LevelKit.LampsAlong(b, "HangarLamp", g, M.SodiumLight, 14f, -5f, new Vector2(-8, 2), new Vector2(2, -10));
        LevelKit.LampsAlong(b, "RoadLamp", g, M.SodiumLight, 22f, 5.5f, new Vector2(12, -38), new Vector2(12, -80));

        // The station gate on the road south, where the gorge road comes in.
        var gate = b.Group("StationGate", null, g.At(12, -60));
        var gt = gate.Transform;
        foreach (var x in new[] { -4.5f, 4.5f })
        {
            b.Solid($"StationGate_Post{(x < 0 ? "W" : "E")}", gt, new Vector3(x, 1.2f, 0), new Vector3(0.4f, 2.4f, 0.4f), M.Hazard);
            b.Visual(gt, new Vector3(x, 2.55f, 0), new Vector3(0.5f, 0.3f, 0.5f), M.Snow);
        }
        // The bar fits between the posts: their inner faces are at -4.3 and 4.3, which gives its
        // length of 8.6.
        b.Visual(gt, new Vector3(0, 1.1f, -0.1f), new Vector3(8.6f, 0.12f, 0.12f), M.Hazard);
        Props.WallLamp(b, "StationGate_Lamp", gt, new Vector3(-4.5f, 2.2f, -0.3f), 180, M.RedLight, 1.4f, 8f);
        Props.Fence(b, "PerimeterFenceW", null, g, 1.4f, new Vector2(7, -60), new Vector2(-40, -60), new Vector2(-58, -40), new Vector2(-66, 10));
        Props.Fence(b, "PerimeterFenceE", null, g, 1.4f, new Vector2(17, -60), new Vector2(48, -56), new Vector2(56, -20), new Vector2(52, 20));

        // Yard clutter: containers, crates, drums, a weather mast, an old tracked carrier.
        LevelKit.Container(b, "Container1", null, g.At(34, -6), 80, M.WallOrange);
        LevelKit.Container(b, "Container2", null, g.At(36, 0.5f), 86, M.WallBlue);
        LevelKit.Container(b, "Container3", null, g.At(-10, 32), 0, M.WallGreen);
        Props.CrateStack(b, "YardCrates1", null, g.At(-6, 22), 10, 4, 51);
        Props.CrateStack(b, "YardCrates2", null, g.At(26, -12), -20, 3, 52);
        Props.Drums(b, "YardDrums1", null, g.At(-16, -6), 6, 53);
        Props.Drums(b, "YardDrums2", null, g.At(30, 8), 4, 54, M.WallBlue);
        Props.Mast(b, "WeatherMast", null, g.At(-4, 40), 9f, 0.6f, beacon: false);
        var carrier = b.Group("OldCarrier", null, g.At(40, -30), 30);
        var ct = carrier.Transform;
        // The parts overlap slightly so that no gap shows: the body spans heights 0.6 to 2.2, the
        // cab starts at 2.1 and the tracks reach up to 0.9.
        b.Solid("OldCarrier_Body", ct, new Vector3(0, 1.4f, 0), new Vector3(2.6f, 1.6f, 5f), M.WallOrange);
        b.Solid("OldCarrier_Cab", ct, new Vector3(0, 2.6f, 1.2f), new Vector3(2.4f, 1f, 2.2f), M.WallOrange);
        // The cab's front face is at z = 1.2 + 1.1 = 2.3, and the pane, 0.04 thick, lies directly
        // on it.
        b.Visual(ct, new Vector3(0, 2.7f, 2.32f), new Vector3(2f, 0.6f, 0.04f), M.Glass);
        foreach (var s in new[] { -1.2f, 1.2f })
            b.Visual(ct, new Vector3(s, 0.45f, 0), new Vector3(0.7f, 0.9f, 5.4f), M.DarkSteel);
        b.Visual(ct, new Vector3(0, 3.2f, 0.6f), new Vector3(2.5f, 0.2f, 3.6f), M.Snow);

        // Says where a drift may lie; p.Y is the world's z. A point must be outside the yard's
        // rectangle, more than 8 from the line x = 12 and more than 10 from the hatch. So (20,
        // -60) is refused, being exactly 8 from the line, while (21, -60) passes.
        bool Clear(Vector2 p) =>
            !(p.X > -36 && p.X < 30 && p.Y > -40 && p.Y < 32) && MathF.Abs(p.X - 12) > 8 && Vector2.Distance(p, new Vector2(-60, 28)) > 10;
        LevelKit.Drifts(b, "Drift", g, new Vector2(0, -5), 90, 40, 61, Clear);
        // Measured from the world's origin, not from the field's centre. At 85 the relief is
        // already rising in every direction (along x, 85 counts as about 76, past the 75 where it
        // begins), so the boulders stay on the slopes.
        Props.RockField(b, "Boulder", null, g, new Vector2(0, -10), 135, 60, 62, 1f, 4f, allowed: p => p.Length() > 85);
    }
}
