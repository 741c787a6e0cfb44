using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Items;
using Frostline.Engine;
using Frostline.Game.Types;

namespace Frostline.Content.Levels;

/// <summary>
/// The notes and the map of the levels after the research station, left near where the player
/// comes in: the drilling station's yard by the gorge road, the first tunnels at the foot of the
/// shaft, the radio tower's upper funicular hall.
/// </summary>
public static class LevelPickups
{
    // The snow's collision lies a little above the drawn ground in places.
    private static readonly Vector3 Lift = new(0, 0.05f, 0);

    public static void DrillingStation(LevelBuilder b)
    {
        var g = DrillingStationLevel.Ground;
        PickupProps.Map(b, "MapDrillingStationItem", PickupAssets.MapOf(LevelType.DrillingStation), null, g.At(-7.6f, 67.2f) + Lift, 40);
        PickupProps.Note(b, "Note06", null, g.At(-10.4f, 67.6f) + Lift, -20);
    }

    public static void Dungeon1(LevelBuilder b)
    {
        PickupProps.Note(b, "Note07", null, new Vector3(-0.4f, 0f, 0.4f), 30);
        PickupProps.Map(b, "MapDungeon1Item", PickupAssets.MapOf(LevelType.Dungeon1), null, new Vector3(-2.4f, 0f, 0.6f), -15);
    }

    public static void RadioTower(LevelBuilder b)
    {
        var hall = Find("FunicularUpper").Transform;
        PickupProps.Note(b, "Note08", hall, new Vector3(1.2f, 0.25f, 3f), 10);
        PickupProps.Map(b, "MapRadioTowerItem", PickupAssets.MapOf(LevelType.RadioTower), hall, new Vector3(-1.2f, 0.25f, 3f), -25);
    }

    // The level's build made it a moment ago, in the scene being built.
    private static SceneObject Find(string name) =>
        (World.Current ?? throw new InvalidOperationException("No world to place pickups in")).AllObjects().FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"No object named '{name}' to place pickups by");
}
