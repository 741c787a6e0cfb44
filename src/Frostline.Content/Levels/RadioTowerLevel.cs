using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.WorldObjects;
using Frostline.Engine;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The radio tower on the mountain: the funicular's upper station in the south with the big
/// snowmobile and a frozen body beside it, a track north up to the tower compound (the lattice
/// tower, the equipment building with its boarded door and the dead man inside, the gate to the
/// evacuation path), and the path west along the cliffs to the ice cave's mouth.
/// </summary>
public static class RadioTowerLevel
{
    public static readonly Heightfield Ground = MakeGround();

    private static Heightfield MakeGround()
    {
        var g = new Heightfield(404)
        {
            Drift = 1.8f,
            Relief = (x, z) =>
            {
                // A plateau rising to the north, falling away to cliffs in the east.
                var rise = Math.Clamp(z + 60, 0, 180) * 0.06f;
                var east = MathF.Max(0, x - 60);
                var edge = MathF.Max(0, MathF.Sqrt(x * x + (z - 30) * (z - 30)) - 120);
                return rise - east * east * 0.02f + edge * edge * 0.012f;
            },
        };
        g.Flatten(new Vector2(0, -62), new Vector2(12, 10), g.Height(0, -62), blend: 8f);
        g.Flatten(new Vector2(20, 100), new Vector2(30, 24), g.Height(20, 100), blend: 10f);
        g.Flatten(new Vector2(-70, 128), new Vector2(10, 10), g.Height(-70, 128), blend: 8f);
        g.Road(4f, 6f, new Vector2(0, -50), new Vector2(-6, 10), new Vector2(10, 60), new Vector2(20, 80));
        g.Road(2.5f, 5f, new Vector2(4, 118), new Vector2(-30, 126), new Vector2(-64, 128));
        return g;
    }

    /// <summary>Metres a side of the squares the level's static pieces are batched in.</summary>
    public const float PoolCell = 128;

    public static void Build(LevelBuilder b)
    {
        // Out in the open the buildings are seen together: their static pieces are batched by area.
        b.PoolCell = PoolCell;
        var g = Ground;
        Terrain.SnowPatch(b, "TowerGround", g, new Vector2(0, 40), new Vector2(260, 300), 2.5f);

        // Upper funicular station: where the car from the drilling station arrives.
        var upper = new BuildingPlan("FunicularUpper", g.At(0, -62), 0, 10, 8, 4.2f) { Outer = M.WallRed };
        upper.Door(Side.North, 2, "FunicularUpper_Door").Passage(Side.South, -1.5f, 3f, 3.2f, "FunicularUpper_CarGate")
            .Windows(Side.East, 0).Room("FunicularUpper_Hall", 0, 0, range: 10f);
        var ut = Architecture.Build(b, upper).Transform;
        LevelKit.Arrival(b, LevelType.DrillingStation, ut.TransformPoint(new Vector3(0, upper.FloorLift, 1.5f)), 0);
        LevelKit.Exit(b, LevelType.DrillingStation, ut, new Vector3(-1.5f, upper.FloorLift, -5.5f), 180);
        b.Anchor("ArrivalRadioTower", ut, new Vector3(3, upper.FloorLift + 1.7f, 3), -140);
        Props.Machine(b, "FunicularUpper_Wheel", ut, new Vector3(-3f, upper.FloorLift, 2f), 90, new Vector3(2f, 1.6f, 1.4f), M.DarkSteel, 111);
        Props.SaveTerminal(b, "Funicular", ut, new Vector3(4.3f, upper.FloorLift, -1.5f), -90);
        var uf = upper.FloorLift;
        Props.Lockers(b, "FunicularUpper_Lockers", ut, new Vector3(-4.46f, uf, -2.5f), 90, 3, ajar: 0);
        Props.Stove(b, "FunicularUpper_Stove", ut, new Vector3(4.35f, uf, 2.6f), -90, 4.2f);
        Props.WallShelf(b, ut, new Vector3(-1.2f, uf + 1.6f, 3.85f), 180, 1.4f, 116);
        // The door out stands lit: the way on shows the moment the car arrives.
        b.PointLight("FunicularUpper_DoorGlow", ut, new Vector3(2f, uf + 2.4f, 2.9f), M.WarmLight, 1.4f, 6f);

        // The big snowmobile and the body by it.
        var big = Props.Snowmobile(b, "BigSnowmobile", null, g.At(8, -44), 10, M.WallYellow);
        big.Transform.LocalScale = new Vector3(1.5f, 1.4f, 1.6f);
        b.Anchor("InspectBigSnowmobile", null, g.At(6, -46), 40);
        Props.Body(b, "SearchBody", null, g.At(12, -47), 110, M.WallBlue);
        Props.LampPost(b, "StationLamp", null, g.At(6, -52), M.SodiumLight);

        // The tower compound.
        Props.Mast(b, "RadioTower", null, g.At(34, 108), 48f, 3f);
        var tower = new BuildingPlan("TowerBuilding", g.At(18, 100), 180, 12, 10, 3.6f) { Outer = M.WallGrey, LampColor = M.ColdLight };
        tower.Door(Side.South, -2, "TowerBuilding_Door").Windows(Side.East, -2, 2).Windows(Side.West, 0).Windows(Side.North, -3)
            .WallAlongX(0.5f, -5.85f, 5.85f, -3f)
            .Room("TowerBuilding_EquipmentRoom", 0, -2.5f).Room("TowerBuilding_RadioRoom", -2, 2.8f, color: M.ColdLight);
        var tt = Architecture.Build(b, tower).Transform;
        var tf = tower.FloorLift;
        // Nailed across the inside of the door, along the wall.
        // They bar the way until broken, like every board nailed over a door.
        foreach (var board in LevelKit.Boards(b, "TowerBoard", tt, new Vector3(-2, tf, -4.85f), -90, 1.2f, 3))
            InteractiveObjects.MakeBoard(b, board, new Vector3(0.05f, 0.22f, 1.7f));
        b.Anchor("TowerDoor", tt, new Vector3(-2, tf, -5.6f), 180);
        Props.Body(b, "DeadMan", tt, new Vector3(-2.5f, tf, 3), 80, M.WallRed);
        b.Anchor("InteractDeadMan", tt, new Vector3(-2.2f, tf + 0.4f, 2.6f));
        b.PropBox("Dictaphone", tt, new Vector3(-1.4f, tf + 0.05f, 2.3f), new Vector3(0.1f, 0.04f, 0.16f), M.Black, solid: false);
        b.Anchor("DictaphoneCutscene", tt, new Vector3(2, tf + 1.7f, 2), -120);
        Props.Machine(b, "TowerBuilding_Transmitter", tt, new Vector3(3.5f, tf, 4.2f), 180, new Vector3(2.4f, 1.8f, 0.8f), M.DarkSteel, 112);
        Props.Shelf(b, "TowerBuilding_Spares", tt, new Vector3(5.3f, tf, -2f), -90, 2f, 113);
        Props.SaveTerminal(b, "Tower", tt, new Vector3(-5.3f, tf, -2.5f), 90);
        // The radio room: the operator's desk and set, his papers all over; lockers and a bench next door.
        Props.Desk(b, "TowerBuilding_RadioDesk", tt, new Vector3(-4.3f, tf, 4.35f), 180, 1.8f, 0.8f, seed: 117);
        Props.Radio(b, "TowerBuilding_Radio", tt, new Vector3(-4.7f, tf + 0.76f, 4.45f), 180);
        Props.DeskLamp(b, "TowerBuilding_DeskLamp", tt, new Vector3(-3.7f, tf + 0.76f, 4.5f), 200, M.WarmLight, 0.5f);
        Props.Papers(b, tt, new Vector3(-1.2f, tf, 3.4f), 0.9f, 9, 118);
        Props.CableRun(b, tt, 0.03f, new Vector3(-4.7f, tf + 1.1f, 4.8f), new Vector3(-4.7f, tf + 3.3f, 4.8f), new Vector3(3.5f, tf + 3.3f, 4.8f), new Vector3(3.5f, tf + 2f, 4.8f));
        Props.Lockers(b, "TowerBuilding_Lockers", tt, new Vector3(-5.6f, tf, -0.65f), 90, 2);
        Props.Workbench(b, "TowerBuilding_Bench", tt, new Vector3(2.2f, tf, -4.3f), 0, 1.8f, 119);
        b.Anchor("SnowmobileTrigger", null, g.At(28, 84), 200);
        LevelKit.TestPoint(b, g.At(10, 70), 10);
        LevelPickups.RadioTower(b);

        // The gate out of the compound to the evacuation path, and its button.
        var gateAt = g.At(4, 118);
        var gate = b.Group("EvacuationGate", null, gateAt, -80);
        b.Solid("EvacuationGate_Leaf", gate.Transform, new Vector3(0, 1.4f, 0), new Vector3(5f, 2.8f, 0.12f), M.Steel);
        foreach (var x in new[] { -2.8f, 2.8f })
            b.Solid($"EvacuationGate_Post{(x < 0 ? "L" : "R")}", gate.Transform, new Vector3(x, 1.6f, 0), new Vector3(0.3f, 3.2f, 0.3f), M.DarkSteel);
        b.Anchor("Gate", null, gateAt, -80);
        b.PropBox("GateButton", null, gateAt + new Vector3(1.5f, 1.2f, -4.4f), new Vector3(0.25f, 0.35f, 0.15f), M.Hazard);
        b.Anchor("OpenGateCutscene", null, gateAt + new Vector3(8, 2.2f, -6), -60);
        Props.Fence(b, "CompoundFence", null, g, 1.8f,
            new Vector2(5, 115.5f), new Vector2(48, 120), new Vector2(52, 80), new Vector2(-10, 76), new Vector2(-14, 112), new Vector2(3.6f, 120.8f));
        LevelKit.LampsAlong(b, "CompoundLamp", g, M.ColdLight, 18f, 4f, new Vector2(-4, 10), new Vector2(10, 60), new Vector2(20, 82));

        // The path west along the cliff, to the cave's mouth in the rock.
        var mouth = b.Group("IceCaveMouth", null, g.At(-72, 130), -90);
        var mt = mouth.Transform;
        b.Solid("IceCaveMouth_Left", mt, new Vector3(-5, 4, 0), new Vector3(4, 8, 6), M.Rock);
        b.Solid("IceCaveMouth_Right", mt, new Vector3(5, 4, 0), new Vector3(4, 8, 6), M.Rock);
        b.Solid("IceCaveMouth_Lintel", mt, new Vector3(0, 7, 0), new Vector3(8, 2.5f, 6), M.Rock);
        b.Visual(mt, new Vector3(0, 3, 2.5f), new Vector3(6, 6, 0.2f), M.Black);
        Props.Rock(b, "IceCaveMouth_Crag", mt, new Vector3(0, 9, 1), new Vector3(16, 8, 10), 0, 3, M.Rock, solid: false);
        LevelKit.Exit(b, LevelType.IceCave, mt, new Vector3(0, 0, 1.5f));
        b.Anchor("EvacuationPoint", null, g.At(-60, 128));
        Props.WallLamp(b, "IceCaveMouth_Flare", mt, new Vector3(-3, 1.2f, -3.2f), 180, M.RedLight, 1.6f, 10f);
        for (var i = 0; i < 4; i++)
        {
            var p = new Vector2(-20 - i * 12, 124 + i * 1.2f);
            b.Visual(null, g.At(p.X, p.Y + 3.5f) + Vector3.UnitY * 0.7f, new Vector3(0.06f, 1.4f, 0.06f), M.DarkSteel);
            b.Visual(null, g.At(p.X, p.Y + 3.5f) + Vector3.UnitY * 1.4f, new Vector3(0.3f, 0.2f, 0.02f), M.Hazard);
        }

        Props.VehicleUnderSnow(b, "TowerTractor", null, g.At(-14, -50), 30, BuriedVehicle.Tractor, M.WallYellow, 120);
        Props.VehicleUnderSnow(b, "TowerSled", null, g.At(38, 88), 120, BuriedVehicle.Snowmobile, M.WallRed, 121);
        Props.Footprints(b, g, 0.8f, 122, new Vector2(2.5f, -57.2f), new Vector2(5.5f, -50), new Vector2(10.5f, -46.5f));
        Props.DriftsRound(b, null, g.At(18, 100), 180, 12, 10, 123, 0.7f, skip: Side.South);
        LevelKit.Drifts(b, "TowerDrift", g, new Vector2(0, 40), 120, 50, 114,
            p => !(p.X > -14 && p.X < 52 && p.Y > 74 && p.Y < 124) && MathF.Abs(p.X) > 12);
        Props.RockField(b, "TowerBoulder", null, g, new Vector2(0, 40), 140, 55, 115, 1f, 4.5f,
            allowed: p => MathF.Abs(p.X - 4) > 12 && !(p.X > -20 && p.X < 55 && p.Y > 70 && p.Y < 130) && !(p.Y > 115 && p.Y < 140 && p.X < 5));
        RadioTowerGoals.Place(b);
    }
}
