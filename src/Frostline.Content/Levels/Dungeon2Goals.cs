using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Goals;

namespace Frostline.Content.Levels;

/// <summary>The second dungeon's word by the frozen lake; its steps are the dead father's, which his script reports.</summary>
public static class Dungeon2Goals
{
    public static void Place(LevelBuilder b) =>
        GoalKit.MessageVolume(b, "MessageFrozenLake", GoalKit.Placed("FrozenLake").Transform, new Vector3(0, 1.5f, -6), new Vector3(10, 3, 4), GoalTexts.FrozenLake);
}
