using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Goals;
using Frostline.Game.Types;

namespace Frostline.Content.Levels;

/// <summary>
/// The prologue's goal steps: the shotgun taken, through the grate into the vent, up the box onto
/// the ledge (out of the room for good), and the bottom of the stairwell that leads up.
/// </summary>
public static class PrologueGoals
{
    public static void Place(LevelBuilder b)
    {
        GoalKit.OnWeaponPickedUp("ShotgunPickup", GoalName.EscapeFromRoom, HintName.PickUpShotgunAndAmmo);
        GoalKit.HintVolume(b, "GoalVentShaft", GoalKit.Placed("VentShaft").Transform, new Vector3(0, 1.2f, 0), new Vector3(2f, 2.2f, 2f),
            GoalName.EscapeFromRoom, HintName.BreakGrate);
        // On the ledge, a box's height up: the climb is what gets the player out.
        GoalKit.HintVolume(b, "GoalLedgeTop", GoalKit.Placed("LedgeChamber").Transform, new Vector3(2.5f, 2.3f, 2.5f), new Vector3(4.4f, 2f, 3.4f),
            GoalName.EscapeFromRoom, HintName.UseBoxToGetOut, finishGoal: true);
        GoalKit.HintVolume(b, "GoalStairwell", GoalKit.Placed("StairwellBottom").Transform, new Vector3(0, 1.5f, -1.6f), new Vector3(5f, 3f, 2.5f),
            GoalName.FindWayToSurface, HintName.ExploreCave);
    }
}
