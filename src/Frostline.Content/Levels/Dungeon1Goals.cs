using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Goals;
using Frostline.Game.Types;

namespace Frostline.Content.Levels;

/// <summary>The first dungeon's goal steps: deep in the blind ones' hall, and back up the shaft to the surface.</summary>
public static class Dungeon1Goals
{
    public static void Place(LevelBuilder b)
    {
        GoalKit.HintVolumeAt(b, "GoalBlindHall", "BlindHall", new Vector3(0, 1.5f, 0), new Vector3(10, 3, 8),
            GoalName.FindYourFather, HintName.MoveDeepIntoCaves);
        // Only a step: the way up is open before the blockage, and leaving early must not settle the father's goal.
        GoalKit.OnLeaving(LevelRoutes.ExitName(LevelType.DrillingStation), GoalName.UseDynamiteToGetOutOfCaves, HintName.GetToSurface);
    }
}
