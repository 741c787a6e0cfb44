using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Goals;

namespace Frostline.Content.Levels;

/// <summary>The ice cave's word at its mouth; its one goal is the exit's blast, which its script reports.</summary>
public static class IceCaveGoals
{
    public static void Place(LevelBuilder b) =>
        GoalKit.MessageVolume(b, "MessageCaveMouth", GoalKit.Placed("CaveMouth").Transform, new Vector3(0, 1.5f, 0), new Vector3(8, 3, 6), GoalTexts.CaveMouth);
}
