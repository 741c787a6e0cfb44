using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Goals;
using Frostline.Game.Types;

namespace Frostline.Content.Levels;

/// <summary>
/// The radio tower's goal steps: the big snowmobile looked over, the tower's door reached, its
/// equipment room entered, and the evacuation point.
/// </summary>
public static class RadioTowerGoals
{
    public static void Place(LevelBuilder b)
    {
        GoalKit.HintVolumeAt(b, "GoalBigSnowmobile", "InspectBigSnowmobile", new Vector3(0, 1.2f, 0), new Vector3(5, 2.4f, 5),
            GoalName.FindWayToEscape, HintName.InspectBigSnowmobile);
        GoalKit.HintVolumeAt(b, "GoalTowerDoor", "TowerDoor", new Vector3(0, 0, 2.5f), new Vector3(6, 3, 4),
            GoalName.FindWayToEscape, HintName.RideSnowmobileToRadioTower);
        GoalKit.HintVolumeAt(b, "GoalTowerInside", "TowerBuilding", new Vector3(0, 1.4f, -2.5f), new Vector3(5, 2.4f, 3),
            GoalName.FindWayToEscape, HintName.FindWayToGetIntoRadioTower);
        GoalKit.HintVolumeAt(b, "GoalEvacuationPoint", "EvacuationPoint", new Vector3(0, 1.5f, 0), new Vector3(10, 3, 10),
            GoalName.GetToEvacuationPoint, HintName.GetToEvacuationPoint, finishGoal: true);
    }
}
