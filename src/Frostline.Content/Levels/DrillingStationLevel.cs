/*
 * Shapes the station's ground once, as a heightfield that the whole class shares, then fills a
 * LevelBuilder with everything standing on it. Build lays the snow first, has the private methods
 * put up the main building, rig, funicular and yard, and ends with arrivals, exits, pickups and
 * goals. Buildings and the rig stand at a literal height of 0 and rely on the flattened shelf,
 * while loose yard objects mostly ask the heightfield for their height. Interior props are given
 * in the local space of their building's transform, raised by the plan's FloorLift.
 * RigAfterExplosion and CloseDungeon are built here but left switched off.
 */
using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Game.Levels;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The drilling station on a shelf above the sea ice: the gorge road comes in from the north past
/// the main building (hall, offices, control room, the armory), the drilling rig stands on its
/// platform over the well, the lift house beside it goes down to the dungeon, and the funicular
/// station in the east carries its cable car up the mountain to the radio tower.
/// </summary>
public static class DrillingStationLevel
{
    /// <summary>
    /// Made once by the static initialiser and used by both Build, which hands it to Yard as g, and
    /// Funicular, which reads it directly. Snow, props and pylons agree on height only because they
    /// all sample this one instance.
    /// </summary>
    public static readonly Heightfield Ground = MakeGround();

    /// <summary>
    /// Relief gives the raw height at any x, z. Flatten and Road then work over it, so the yard and
    /// the gorge road don't depend on the relief formula coming out level there.
    /// </summary>
    private static Heightfield MakeGround()
    {
        // One Landform supplies the ridge pattern for both mountain and hills, and the lambda
        // keeps hold of it for as long as the heightfield lives.
        var land = new Landform(313);
        var g = new Heightfield(303)
        {
            Drift = 1.2f,
            Relief = (x, z) =>
            {
                // The mountain rises in the north-east, where the funicular climbs, and levels off into
                // a ridged crest; hills ring the shelf. Nothing climbs on into the sky.
                var ne = MathF.Max(0, (x - 40) * 0.7f + (z - 20) * 0.7f);
                // The square makes the slope start gently where ne leaves zero and steepen after
                // that. At (100, 60) ne is 42 + 28 = 70, so 58.8 goes into Level against a limit
                // of 34. The ridge factor multiplies the result, so ground with ne at zero gets no
                // ridges.
                var mountain = Landform.Level(ne * ne * 0.012f, 34f) * (0.75f + 0.45f * land.Ridges(x, z, 0.018f));
                // Distance from the origin, used for the ring of hills: within 85 of the centre
                // rim is zero, and at 105 it is 20, which puts 20 * 20 * 0.01 = 4 into Level.
                var d = MathF.Sqrt(x * x + z * z);
                var rim = MathF.Max(0, d - 85f);
                // Adding 400 to x samples another stretch of the ridge pattern, so the hills don't
                // repeat the mountain's crests where the two meet.
                var hills = Landform.Level(rim * rim * 0.01f, 14f) * (0.55f + 0.7f * land.Ridges(x + 400, z, 0.025f));
                // The larger height wins and a quarter of the smaller is added, so the join has no
                // step: 20 and 8 give 22, and where one is zero the other stands unchanged.
                return MathF.Max(mountain, hills) + 0.25f * MathF.Min(mountain, hills);
            },
        };
        // The main building, rig, lift house and funicular station are all placed at y = 0, so
        // this area has to stay at height 0. Moving a building off it would leave it floating or
        // buried.
        g.Flatten(new Vector2(0, 0), new Vector2(55, 45), 0f, blend: 14f);
        // The road's points run from z = 130 down to z = 30, and the gorge arrival, the exit and
        // the snowmobile in Build are set out along it. Move them together with the road.
        g.Road(4f, 6f, new Vector2(-12, 130), new Vector2(-8, 60), new Vector2(-4, 30));
        return g;
    }

    /// <summary>
    /// The goals placed at the end name "MainBuilding" and "LiftHouse" as strings, which must match
    /// the names given to the building plans here, and those buildings are up by then.
    /// </summary>
    public static void Build(LevelBuilder b)
    {
        var g = Ground;
        Terrain.SnowPatch(b, "DrillingGround", g, new Vector2(10, 10), new Vector2(250, 250), 2.5f);

        MainBuilding(b);
        Rig(b);
        Funicular(b);
        Yard(b, g);

        // The arrival at z = 70 lies 25 nearer the station than the exit at z = 95, so a player
        // coming in from the gorge doesn't start on the way back out.
        LevelKit.Arrival(b, LevelType.Gorge, g.At(-9, 70), 175);
        LevelKit.Exit(b, LevelType.Gorge, null, g.At(-11, 95), 0);
        b.Anchor("ArrivalFromGorgeCutscene", null, g.At(-2, 60) + Vector3.UnitY * 2, 200);
        b.Anchor("ArrivalFromRadioTowerCutscene", null, new Vector3(36, 3, 2), -60);
        Props.Snowmobile(b, "DrillingSnowmobile", null, g.At(-14, 80), 170, M.WallOrange);
        LevelKit.TestPoint(b, g.At(-6, 40), 180);
        LevelPickups.DrillingStation(b);
        DrillingStationGoals.Place(b);
    }

    /// <summary>
    /// The plan is 24 by 14 around its origin, so local x runs from -12 to 12 and z from -7 to 7,
    /// with north at +z. The partition at x = 4 cuts off the hall, the one at z = 0 parts the
    /// armory from the rooms north of it, and the one at x = -5 divides office from control room.
    /// Each Room centre has to lie inside the space these walls leave.
    /// </summary>
    private static void MainBuilding(LevelBuilder b)
    {
        var plan = new BuildingPlan("MainBuilding", new Vector3(-28, 0, 12), 0, 24, 14, 3.6f) { Outer = M.WallYellow };
        plan.Door(Side.East, -3, "MainBuilding_Entrance").Door(Side.South, -8, "MainBuilding_BackDoor")
            .Windows(Side.East, 3.5f).Windows(Side.North, -8, -2, 4, 9).Windows(Side.South, -2, 4, 9).Windows(Side.West, 3)
            .WallAlongZ(4f, -6.85f, 6.85f, -3, 3.5f)
            .WallAlongX(0f, -11.85f, 4f, -8f, -1f)
            .WallAlongZ(-5f, 0f, 6.85f, 3.5f)
            .Room("MainBuilding_Hall", 8, 0, range: 11f)
            .Room("MainBuilding_Office", -8.5f, 3.5f)
            .Room("MainBuilding_ControlRoom", -0.5f, 3.5f)
            .Room("MainBuilding_Armory", -4f, -3.5f, color: M.ColdLight);
        var house = Architecture.Build(b, plan);
        var t = house.Transform;
        // Height of the floor above the building's own origin. Things indoors start from f, while
        // the snow drifts outside use 0, the ground.
        var f = plan.FloorLift;
        // The entrance stands lit from inside: the first warm light the player sees from the road.
        b.PointLight("MainBuilding_EntranceGlow", t, new Vector3(10.6f, f + 2.2f, -3f), M.WarmLight, 1.6f, 7f);
        // The anchor and its red lamp sit at z = 0.2 and 0.12, just north of the partition at z =
        // 0, on the control room's side of the armory wall. Shifting that wall means shifting
        // both.
        b.Anchor("Armory", t, new Vector3(-1.2f, f + 1.3f, 0.2f), 0);
        b.PropBox("ArmoryIndicator", t, new Vector3(-0.4f, f + 1.8f, 0.12f), new Vector3(0.12f, 0.12f, 0.05f), M.Lamp(M.RedLight), solid: false);
        Props.Shelf(b, "Armory_Rack1", t, new Vector3(-7f, f, -6.3f), 0, 2.5f, 101);
        Props.Cabinet(b, "Armory_GunLocker", t, new Vector3(-1.5f, f, -6.3f), 0, 1.4f, 2f, 0.5f, M.DarkSteel);
        b.Anchor("FlashlightPickup", t, new Vector3(-7f, f + 1.3f, -6.2f));
        b.Anchor("EnterDungeon", t, new Vector3(-4f, f, -3.5f));
        Props.Table(b, "Office_Desk", t, new Vector3(-9f, f, 4.5f), 0, 1.8f, 0.9f);
        Props.Cabinet(b, "Office_FileCabinet", t, new Vector3(-11.2f, f, 1f), 90, 0.8f, 1.4f, 0.6f);
        // Shares x and z with Office_Desk and lies 0.85 above the floor, so the key card rests
        // over the desktop. It doesn't follow if the desk is moved.
        b.Anchor("KeyCardArmory", t, new Vector3(-9f, f + 0.85f, 4.5f));
        b.Anchor("LookFather", t, new Vector3(-9f, f + 1.6f, 2.5f), 0);
        Props.Machine(b, "ControlRoom_Console", t, new Vector3(-0.5f, f, 5.8f), 180, new Vector3(3f, 1.1f, 0.9f), M.WallGrey, 102);
        Props.Table(b, "Hall_Table", t, new Vector3(8, f, 2), 90, 2.4f, 1f);
        Props.Bunk(b, "Hall_Bunk1", t, new Vector3(10.6f, f, -4.5f), 90);
        Props.SaveTerminal(b, "MainHall", t, new Vector3(11.3f, f, 4.5f), -90);

        // The crew's hall: lockers, a stove, radiators; the office's desk lamp and shelf; the control room's radio desk.
        Props.Lockers(b, "Hall_Lockers", t, new Vector3(8f, f, 6.6f), 180, 4, ajar: 2);
        Props.Stove(b, "Hall_Stove", t, new Vector3(5f, f, -6.35f), 0, 3.6f, lit: true);
        Props.Radiator(b, t, new Vector3(11.7f, f, 3.5f), -90, 1.1f);
        Props.Papers(b, t, new Vector3(8f, f + 0.785f, 2.3f), 0.4f, 4, 109);
        Props.DeskLamp(b, "Office_DeskLamp", t, new Vector3(-9.6f, f + 0.785f, 4.8f), 180, M.WarmLight);
        Props.Chair(b, "Office_Chair", t, new Vector3(-7.6f, f, 4.2f), -60);
        Props.WallShelf(b, t, new Vector3(-9f, f + 1.7f, 6.85f), 180, 1.4f, 110);
        Props.Papers(b, t, new Vector3(-10.2f, f, 2f), 0.5f, 6, 111);
        Props.Desk(b, "ControlRoom_RadioDesk", t, new Vector3(2.6f, f, 5.95f), 180, 1.2f, 0.6f, papers: false);
        Props.Radio(b, "ControlRoom_Radio", t, new Vector3(2.5f, f + 0.76f, 6.0f), 180);
        // Climbs from just above the console, runs under the ceiling and drops to the radio at x =
        // 2.5. Its z of 6.7 keeps it inside the north wall.
        Props.CableRun(b, t, 0.03f, new Vector3(-0.5f, f + 1.15f, 6.7f), new Vector3(-0.5f, f + 3.4f, 6.7f), new Vector3(2.5f, f + 3.4f, 6.7f), new Vector3(2.5f, f + 1.1f, 6.7f));
        Props.Lockers(b, "Armory_Lockers", t, new Vector3(-10.6f, f, -6.35f), 0, 2);
        Props.Workbench(b, "Armory_Workbench", t, new Vector3(1.6f, f, -6.2f), 0, 2f, 112);
        Props.WallPipes(b, t, new Vector3(-11.7f, f + 3.2f, -6.6f), new Vector3(11.7f, f + 3.2f, -6.6f), Vector3.UnitZ, 3, 0.05f);

        // Snow banked against the north and west walls (the wind's side), an antenna with its red light on the roof.
        Props.WallDrift(b, t, new Vector3(0, 0, 7f), 0, 22f, 0.9f, 2.2f, 1);
        Props.WallDrift(b, t, new Vector3(-12f, 0, 0), -90, 12.5f, 0.8f, 2f, 2);
        // The 3.6 repeats the wall height passed to the plan above, so a change to one needs the
        // same change here or the antenna leaves the roof.
        Props.Antenna(b, "MainBuilding_Antenna", t, new Vector3(-9f, f + 3.6f + 0.24f, 5f), 7f, beacon: true, guySpread: 1.6f);
    }

    /// <summary>
    /// Builds the rig around a group at (12, 0, -18), then the lift house as a building of its own
    /// further south. The two share no transform, so moving one leaves the other in place.
    /// </summary>
    private static void Rig(LevelBuilder b)
    {
        var rig = b.Group("DrillingRig", null, new Vector3(12, 0, -18));
        var t = rig.Transform;
        // Top of the deck. Legs are centred at half of it with full height, so they reach from 0
        // to 6, and the slab is centred 0.2 below it, so its upper face is exactly at 6.
        const float deck = 6f;
        foreach (var (x, z) in new[] { (-5f, -5f), (5f, -5f), (-5f, 5f), (5f, 5f) })
            b.Solid($"DrillingRig_Leg{(x < 0 ? "W" : "E")}{(z < 0 ? "S" : "N")}", t, new Vector3(x, deck / 2, z), new Vector3(0.8f, deck, 0.8f), M.RustyMetal);
        b.Solid("DrillingRig_Deck", t, new Vector3(0, deck - 0.2f, 0), new Vector3(12, 0.4f, 12), M.Grating);
        b.Visual(t, new Vector3(0, deck + 0.45f, 5.95f), new Vector3(12, 0.9f, 0.08f), M.Hazard);
        b.Visual(t, new Vector3(0, deck + 0.45f, -5.95f), new Vector3(12, 0.9f, 0.08f), M.Hazard);
        // Only the north, south and east edges get a barrier. The west edge stays open because the
        // stairs climb along that side.
        b.Visual(t, new Vector3(5.95f, deck + 0.45f, 0), new Vector3(0.08f, 0.9f, 12), M.Hazard);
        Architecture.Stairs(b, "DrillingRig_Stairs", t, new Vector3(-7.2f, 0, -8.5f), 0, 1.4f, deck, M.DarkSteel, 0.25f, 0.32f);
        Props.Mast(b, "Derrick", t, new Vector3(0, deck, 0), 30f, 3.2f);
        b.Solid("DrillingRig_DrillHouse", t, new Vector3(2.5f, deck + 1.5f, -3), new Vector3(4, 3, 3), M.WallOrange);
        Props.Pipe(b, "DrillString", t, new Vector3(0, 0, 0), new Vector3(0, deck + 20, 0), 0.25f, M.Steel);
        // The two tests cover the four corners: i = 0 gives (-4.5, -4.5), 1 gives (4.5, -4.5), 2
        // gives (-4.5, 4.5) and 3 gives (4.5, 4.5).
        for (var i = 0; i < 4; i++)
            Props.HangingBulb(b, $"DrillingRig_Flood{i}", t, new Vector3(i % 2 == 0 ? -4.5f : 4.5f, deck + 4f, i < 2 ? -4.5f : 4.5f), M.SodiumLight, 1.6f, 14f, 0.2f);
        b.Anchor("RigExplosion", t, new Vector3(0, deck, 2), 180);
        b.Anchor("RigDynamiteSpot", t, new Vector3(1, deck + 0.1f, 1.5f));
        b.Anchor("RigBeforeExplosion", t, Vector3.Zero);
        var after = b.Group("RigAfterExplosion", t, Vector3.Zero);
        Props.Rock(b, "RigAfterExplosion_Wreck", after.Transform, new Vector3(0, 1, 0), new Vector3(9, 3, 9), 30, 5, M.RustyMetal, solid: false);
        // The wreck is built in advance and hidden, so the level opens with the rig intact and the
        // wreck only has to be switched on.
        after.SetActive(false);

        // The lift house over the mine shaft.
        var lift = new BuildingPlan("LiftHouse", new Vector3(12, 0, -40), 0, 8, 7, 4.2f) { Outer = M.WallGrey, FloorMaterial = M.Grating };
        lift.Door(Side.North, 0, "LiftHouse_Door").Windows(Side.East, 0).Room("LiftHouse_Inside", 0, 0, range: 9f);
        var lt = Architecture.Build(b, lift).Transform;
        // A thin black square that passes for the open shaft. Raising its centre by half its 0.04
        // thickness rests it on the floor, so the two surfaces don't flicker through each other.
        b.Visual(lt, new Vector3(0, lift.FloorLift + 0.02f, -1.2f), new Vector3(2.6f, 0.04f, 2.6f), M.Black);
        foreach (var x in new[] { -1.3f, 1.3f })
            b.Visual(lt, new Vector3(x, lift.FloorLift + 2f, -1.2f), new Vector3(0.12f, 4f, 0.12f), M.Steel);
        Props.Machine(b, "LiftHouse_Winch", lt, new Vector3(2.6f, lift.FloorLift, 1.8f), 180, new Vector3(1.6f, 1.4f, 1f), M.WallYellow, 103);
        Props.Lockers(b, "LiftHouse_Lockers", lt, new Vector3(-3.46f, lift.FloorLift, 1.5f), 90, 2);
        Props.CableRun(b, lt, 0.035f, new Vector3(2.6f, lift.FloorLift + 1.5f, 2.25f), new Vector3(2.6f, lift.FloorLift + 3.9f, 2.25f), new Vector3(0f, lift.FloorLift + 3.9f, -1.2f));
        Props.Papers(b, lt, new Vector3(-2.2f, lift.FloorLift, -2f), 0.5f, 4, 119);
        LevelKit.Exit(b, LevelType.Dungeon1, lt, new Vector3(0, lift.FloorLift, -1.2f), 180);
        // Arrival takes a world position, hence TransformPoint, whereas Exit above takes the
        // parent and a local one. The player steps out 2.4 north of the shaft's centre, on the
        // door's side.
        LevelKit.Arrival(b, LevelType.Dungeon1, lt.TransformPoint(new Vector3(0, lift.FloorLift, 1.2f)), 0);
        // Stands over the shaft from the floor to 2.4 up and is a little wider than the black
        // square. It starts off, leaving the way down open until something enables it.
        b.Collider("CloseDungeon", lt, new Vector3(0, lift.FloorLift + 1.2f, -1.2f), new Vector3(2.8f, 2.4f, 2.8f)).SceneObject.SetActive(false);
    }

    /// <summary>
    /// The station is turned by 45 degrees, so positions given with st or c are local, while the
    /// cables and pylons are computed in world space and have no parent.
    /// </summary>
    private static void Funicular(LevelBuilder b)
    {
        var plan = new BuildingPlan("FunicularStation", new Vector3(40, 0, 2), 45, 10, 8, 4.4f) { Outer = M.WallRed };
        plan.Door(Side.South, -2.5f, "FunicularStation_Door").Passage(Side.North, 1.5f, 3f, 3.2f, "FunicularStation_CarGate")
            .Windows(Side.East, 0).Room("FunicularStation_Hall", 0, 0, range: 10f);
        var st = Architecture.Build(b, plan).Transform;
        var f = plan.FloorLift;
        Props.Machine(b, "FunicularEngine", st, new Vector3(-3f, f, 1.5f), 90, new Vector3(2.2f, 1.5f, 1.4f), M.DarkSteel, 104);
        b.Anchor("Funicular", st, new Vector3(-1.6f, f + 1.2f, 1.5f), 90);
        b.Anchor("FunicularFuses", st, new Vector3(-1.85f, f + 1.1f, 1.2f), 90);
        // Hangs at the same x and height as the FunicularFuses anchor and spans z from 1.1 to 1.9,
        // which includes the anchor's 1.2, so the panel covers the fuses. Keep the two aligned.
        b.PropBox("FunicularCover", st, new Vector3(-1.85f, f + 1.1f, 1.5f), new Vector3(0.05f, 0.6f, 0.8f), M.Steel, solid: false);
        Props.Lockers(b, "FunicularStation_Lockers", st, new Vector3(-4.46f, f, -2.2f), 90, 2, ajar: 1);
        Props.Workbench(b, "FunicularStation_Bench", st, new Vector3(4.3f, f, -1.5f), -90, 1.8f, 120);
        Props.Papers(b, st, new Vector3(0.5f, f, -2f), 0.5f, 5, 121);
        b.PropBox("FunicularRideButton", st, new Vector3(3.8f, f + 1.2f, 3.7f), new Vector3(0.2f, 0.2f, 0.1f), M.Lamp(M.GreenLight), solid: true);

        // The car waiting in its berth, its two doors shut, and the cable up the mountain.
        var car = b.Group("FunicularCar", st, new Vector3(1.5f, f, 6.5f));
        var c = car.Transform;
        b.Solid("FunicularCar_Body", c, new Vector3(0, 1.6f, 0), new Vector3(2.6f, 2.8f, 3.2f), M.WallOrange);
        b.Visual(c, new Vector3(1.32f, 1.9f, 0), new Vector3(0.04f, 0.9f, 2.6f), M.Glass);
        b.Visual(c, new Vector3(-1.32f, 1.9f, 0), new Vector3(0.04f, 0.9f, 2.6f), M.Glass);
        b.PropBox("FunicularLeftDoor", c, new Vector3(-0.6f, 1.3f, -1.62f), new Vector3(1.1f, 2.2f, 0.06f), M.Steel);
        b.PropBox("FunicularRightDoor", c, new Vector3(0.6f, 1.3f, -1.62f), new Vector3(1.1f, 2.2f, 0.06f), M.Steel);
        b.Anchor("FunicularOpenDoorsCutscene", st, new Vector3(-2, f + 1.7f, -2), 30);
        LevelKit.Exit(b, LevelType.RadioTower, c, new Vector3(0, 0.3f, 0));
        // The yaw is given for the world, not the station: 225 is the station's 45 plus a half
        // turn, so the player faces into the hall with the car behind.
        LevelKit.Arrival(b, LevelType.RadioTower, st.TransformPoint(new Vector3(1.5f, f, 2.5f)), 225);
        var top = Ground.At(100, 60) + Vector3.UnitY * 5f;
        // The lower cable end lies straight above the car, with the same local x and z, and is
        // converted to world space so it can be joined to top.
        var foot = st.TransformPoint(new Vector3(1.5f, f + 4.2f, 6.5f));
        Props.Pipe(b, "FunicularCable1", null, foot + new Vector3(-0.6f, 0, 0), top + new Vector3(-0.6f, 0, 0), 0.04f, M.Black, solid: false);
        Props.Pipe(b, "FunicularCable2", null, foot + new Vector3(0.6f, 0, 0), top + new Vector3(0.6f, 0, 0), 0.04f, M.Black, solid: false);
        for (var i = 1; i <= 3; i++)
        {
            var p = Vector3.Lerp(foot, top, i / 4f);
            var ground = Ground.Height(p.X, p.Z);
            // Each pylon stands on the ground and reaches 0.5 above the cable line, but is never
            // shorter than 4: a cable 10 above ground gives 10.5, one 2 above gives 4. Dividing i
            // by 4 puts them at a quarter, half and three quarters of the way.
            Props.Mast(b, $"FunicularPylon{i}", null, new Vector3(p.X, ground, p.Z), MathF.Max(4, p.Y - ground + 0.5f), 1.2f, beacon: i == 3);
        }
    }

    /// <summary>
    /// Dresses the open ground. Most objects take their height from g.At, so they follow the snow
    /// if the terrain changes.
    /// </summary>
    private static void Yard(LevelBuilder b, Heightfield g)
    {
        Props.Tank(b, "YardFuelTank1", null, g.At(-10, -32), 90, 1.4f, 8f, M.WallGrey);
        Props.Tank(b, "YardFuelTank2", null, g.At(-10, -26), 90, 1.4f, 8f, M.WallGrey);
        Props.Silo(b, "MudTank", null, g.At(30, -30), 3f, 5f, M.RustyMetal);
        // Uses fixed heights of 1 instead of the heightfield. It starts at the mud tank's edge (30
        // - 3 = 27) and ends at the rig deck's east edge (12 + 6 = 18), so it must be rerouted if
        // either moves.
        Props.PipeRun(b, "MudLine", null, 0.2f, M.RustyMetal, new Vector3(27, 1, -30), new Vector3(18, 1, -24), new Vector3(18, 1, -18));
        Props.Pipe(b, "FlareStack", null, g.At(-40, -40), g.At(-40, -40) + Vector3.UnitY * 16, 0.4f, M.RustyMetal);
        b.PointLight("FlareStack_Flame", null, g.At(-40, -40) + Vector3.UnitY * 16.6f, new Color(1f, 0.5f, 0.15f), 2.2f, 20f);
        // Scale comes before translation because System.Numerics applies the left matrix first.
        // The other way round would scale the position too and pull the flame away from the stack.
        b.VisualMesh(null, Shapes.Cone, Matrix4x4.CreateScale(0.7f, 1.6f, 0.7f) * Matrix4x4.CreateTranslation(g.At(-40, -40) + Vector3.UnitY * 16.9f), M.Lamp(new Color(1f, 0.55f, 0.2f), 2f));
        LevelKit.Container(b, "DrillContainer1", null, g.At(-40, -10), 0, M.WallBlue);
        LevelKit.Container(b, "DrillContainer2", null, g.At(-36.5f, -10), 0, M.WallRed);
        LevelKit.Container(b, "DrillContainer3", null, g.At(34, 24), 45, M.WallGreen);
        Props.CrateStack(b, "DrillCrates", null, g.At(0, -34), 90, 4, 105);
        Props.Drums(b, "DrillDrums", null, g.At(24, -8), 6, 106);
        LevelKit.LampsAlong(b, "DrillLamp", g, M.SodiumLight, 15f, 4.5f,
            new Vector2(-6, 60), new Vector2(-4, 28), new Vector2(2, 0), new Vector2(8, -30), new Vector2(12, -33));
        LevelKit.LampsAlong(b, "FunicularLamp", g, M.SodiumLight, 14f, -3.5f, new Vector2(4, 2), new Vector2(34, -2));
        Props.Fence(b, "DrillFence", null, g, 1.3f, new Vector2(-52, 44), new Vector2(-56, -40), new Vector2(-20, -52), new Vector2(30, -50));
        // The test keeps drifts more than 50 from the origin, out of the working yard.
        LevelKit.Drifts(b, "DrillDrift", g, new Vector2(0, 0), 80, 30, 107, p => p.Length() > 50);
        // The test subtracts the field's centre before measuring: (60, 60) is about 70.7 away and
        // may hold a boulder, (50, 60) is about 64 away and may not.
        Props.RockField(b, "DrillBoulder", null, g, new Vector2(10, 10), 120, 45, 108, 1f, 4f, allowed: p => (p - new Vector2(10, 10)).Length() > 70);

        // Left behind in the snow: a truck by the fuel tanks, a tractor by the funicular, pallets, a fallen drum.
        Props.VehicleUnderSnow(b, "DrillTruck", null, g.At(-24, -30), 20, BuriedVehicle.Truck, M.WallBlue, 113);
        Props.VehicleUnderSnow(b, "DrillTractor", null, g.At(22, 20), -30, BuriedVehicle.Tractor, M.WallOrange, 114);
        Props.CoveredPallet(b, "DrillPallet1", null, g.At(-3, -36), 5, 115);
        Props.CoveredPallet(b, "DrillPallet2", null, g.At(-1.5f, -37.5f), 80, 116);
        Props.LyingDrum(b, "DrillDrumFallen", null, g.At(26.5f, -6.5f), 30);
        // Footprints from the gorge road to the main building's door, and on to the rig's stairs.
        Props.Footprints(b, g, 0.78f, 117, new Vector2(-8.5f, 58), new Vector2(-11, 24), new Vector2(-14.5f, 9.5f));
        // The last point is the foot of the rig's stairs in world space: 12 - 7.2 = 4.8 and -18 -
        // 8.5 = -26.5. Moving the rig or its stairs breaks the trail.
        Props.Footprints(b, g, 0.8f, 118, new Vector2(-15.5f, 7.5f), new Vector2(-8, -10), new Vector2(4.8f, -26.5f));
    }
}
