using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The station's rooms and yard as people left them: lockers, desks, chairs and papers, pipes and
/// cables, the mess room's stove, snow heaped against the walls, pallets and a truck snowed in.
/// Kept clear of the doorways and of the ways between the things the story has the player use.
/// </summary>
public static class ResearchStationDressing
{
    private const float Floor = 0.25f;

    public static void Place(LevelBuilder b)
    {
        var g = ResearchStationLevel.Ground;
        var living = Find("LivingQuarters").Transform;
        var lab = Find("Laboratory").Transform;
        var shed = Find("GeneratorShed").Transform;
        var hangar = Find("Hangar").Transform;

        // The living quarters: a desk in the bunk room, lockers by the cloakroom's door, papers.
        Props.Desk(b, "LivingQuarters_BunkDesk", living, new Vector3(-8.6f, Floor, -0.4f), 90, seed: 3);
        Props.Chair(b, "LivingQuarters_BunkChair", living, new Vector3(-7.8f, Floor, -0.4f), -80);
        Props.Lockers(b, "LivingQuarters_CloakLockers", living, new Vector3(9.4f, Floor, 0.2f), -90, count: 2, ajar: 1);
        Props.Papers(b, living, new Vector3(-5.5f, Floor + 0.01f, 1.2f), 0.6f, 5, 4);
        Props.WallShelf(b, living, new Vector3(0f, Floor + 1.6f, 4.3f), 180, 1.6f, 5);

        // The laboratory: a desk with a lamp in the lab's corner, cables, papers on the floor.
        Props.Desk(b, "Laboratory_CornerDesk", lab, new Vector3(-6.6f, Floor, -1.4f), 90, seed: 6);
        Props.Chair(b, "Laboratory_CornerChair", lab, new Vector3(-5.8f, Floor, -1.6f), -100);
        Props.DeskLamp(b, "Laboratory_DeskLamp", lab, new Vector3(-6.8f, Floor + 0.76f, -1.0f), 60, M.SodiumLight);
        Props.Papers(b, lab, new Vector3(-2.2f, Floor + 0.01f, 4.4f), 0.8f, 7, 7);
        Props.CableRun(b, lab, 0.02f, new Vector3(7.6f, Floor + 0.05f, 1.8f), new Vector3(7.6f, Floor + 0.05f, 5.4f), new Vector3(6.2f, Floor + 0.8f, 5.4f));
        Props.WallPipes(b, lab, new Vector3(-7.7f, Floor + 2.9f, -4.8f), new Vector3(-7.7f, Floor + 2.9f, -2.8f), Vector3.UnitX, 2);

        // The generator shed: pipes along the back wall, a cable from the generator to the switchboard.
        Props.WallPipes(b, shed, new Vector3(-4.6f, Floor + 2.6f, 3.2f), new Vector3(4.2f, Floor + 2.6f, 3.2f), -Vector3.UnitZ, 3);
        Props.CableRun(b, shed, 0.03f, new Vector3(-1.5f, Floor + 1.6f, 1.3f), new Vector3(-1.5f, Floor + 2.8f, 3.1f), new Vector3(3.5f, Floor + 2.8f, 3.1f), new Vector3(3.5f, Floor + 2f, 3.1f));

        // The hangar: lockers along the east wall, a workbench by the shelves.
        Props.Lockers(b, "Hangar_Lockers", hangar, new Vector3(8.5f, 0.12f, -4f), -90, count: 4, ajar: 2);
        Props.Workbench(b, "Hangar_SpareBench", hangar, new Vector3(8.2f, 0.12f, 2.6f), -90, 2f, 8);

        // Outside: snow heaped against the walls (not across the doors), pallets, a truck given up to the snow.
        Props.DriftsRound(b, null, living.Position, 0, 20, 9, 11);
        Props.DriftsRound(b, null, lab.Position, 0, 16, 12, 12);
        Props.DriftsRound(b, null, shed.Position, 0, 10, 7, 13);
        Props.DriftsRound(b, null, hangar.Position, 0, 18, 24, 14);
        Props.CoveredPallet(b, "Yard_Pallet1", null, g.At(28, 4), 20, 2);
        Props.CoveredPallet(b, "Yard_Pallet2", null, g.At(29.5f, 5.5f), -15, 3);
        Props.VehicleUnderSnow(b, "Yard_BuriedTruck", null, g.At(-48, 42), 130, BuriedVehicle.Truck, M.WallGreen, 5);
        Props.Antenna(b, "Laboratory_Antenna", null, g.At(30, 14), 11f);
    }

    private static SceneObject Find(string name)
    {
        var world = Engine.World.Current ?? throw new InvalidOperationException("No world to dress the station in");
        return world.AllObjects().LastOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"The station has no '{name}' to dress");
    }
}
