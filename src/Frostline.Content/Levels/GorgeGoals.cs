using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Goals;
using Frostline.Game.Types;

namespace Frostline.Content.Levels;

/// <summary>The gorge's goal step: well on along the road, where the avalanche hangs over it.</summary>
public static class GorgeGoals
{
    public static void Place(LevelBuilder b) =>
        GoalKit.HintVolumeAt(b, "GoalAlongGorge", "Avalanche", new Vector3(-28, 3, 0), new Vector3(40, 8, 12),
            GoalName.GetToDrillingStation, HintName.DriveForwardAlongGorge);
}
