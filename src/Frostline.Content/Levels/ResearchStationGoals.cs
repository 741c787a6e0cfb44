using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Goals;
using Frostline.Game.Types;

namespace Frostline.Content.Levels;

/// <summary>
/// The research station's goal steps that no script of its own reports: the quest items taken, the
/// laboratory's door found, its radio room entered, and a word on the silent yard.
/// </summary>
public static class ResearchStationGoals
{
    private static readonly Vector3 Lab = new(18, 0, 22);

    public static void Place(LevelBuilder b)
    {
        GoalKit.OnItemPickedUp("ValveItem", GoalName.RestorePower, HintName.TakeValve);
        GoalKit.OnItemPickedUp("KeyCardLabItem", GoalName.GetIntoLab, HintName.FindKeyCardFromLab);
        foreach (var transistor in new[] { "Transistor1", "Transistor2", "Transistor3" })
            GoalKit.OnItemPickedUp(transistor, GoalName.RepairAndTuneInRadio, HintName.FindTransistorsForRadio);
        GoalKit.OnItemPickedUp("SnowmobileKeyItem", GoalName.HeadToDrillingStation, HintName.TakeKeyToSnowmobile);

        // Before the laboratory's entrance, where the footprints end.
        GoalKit.HintVolume(b, "GoalLabEntrance", null, Lab + new Vector3(0, 1.2f, -8f), new Vector3(6f, 2.4f, 3f),
            GoalName.FindOutYourSquad, HintName.FindEntranceToLab);
        // The radio room at the back of the laboratory: searched once the player stands in it.
        GoalKit.HintVolume(b, "GoalRadioRoom", null, Lab + new Vector3(5f, 1.4f, 2f), new Vector3(4.5f, 2.4f, 5.5f),
            GoalName.InspectLab, HintName.FindRadio, finishGoal: true);
        GoalKit.MessageVolume(b, "MessageSilentYard", null, new Vector3(-36, 1.5f, 8), new Vector3(8f, 3f, 8f), GoalTexts.SilentYard);
    }
}
