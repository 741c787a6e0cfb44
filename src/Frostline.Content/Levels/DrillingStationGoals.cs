using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Goals;
using Frostline.Game.Types;

namespace Frostline.Content.Levels;

/// <summary>
/// The drilling station's goal steps: into the main building's hall, down the lift under the rig,
/// and away on the funicular.
/// </summary>
public static class DrillingStationGoals
{
    public static void Place(LevelBuilder b)
    {
        GoalKit.HintVolumeAt(b, "GoalMainBuildingHall", "MainBuilding", new Vector3(8, 1.4f, 0), new Vector3(6, 2.4f, 6),
            GoalName.InspectMainBuilding, HintName.PenetrateIntoMainBuilding);
        GoalKit.HintVolumeAt(b, "GoalLiftHouse", "LiftHouse", new Vector3(0, 1.4f, 0), new Vector3(6, 2.4f, 5),
            GoalName.GoDownToDungeon, HintName.GoDownDungeonAtRig);
        GoalKit.OnLeaving(LevelRoutes.ExitName(LevelType.Dungeon1), GoalName.GoDownToDungeon, HintName.GoDownDungeonAtRig, finishGoal: true);
        GoalKit.OnLeaving(LevelRoutes.ExitName(LevelType.RadioTower), GoalName.RepairAndUseFunicularToSave, HintName.UseFunicular, finishGoal: true);
    }
}
