using Frostline.Engine;
using Frostline.Game.Goals;
using Frostline.Game.Types;

namespace Frostline.Content.Goals;

/// <summary>One goal of the list: its name, its hints and how the panel treats it.</summary>
public sealed record GoalEntry(GoalName Goal, HintEntry[] Hints, bool Optional = false, bool ShowGoal = true, bool ShowDoneGoal = true)
{
    /// <summary>The goal object's name; kept in saves, so it never changes.</summary>
    public string ObjectName => "Goal" + Goal;
}

/// <summary>One hint step; a training hint shows on screen by itself and costs nothing to read.</summary>
public sealed record HintEntry(HintName Hint, bool Training = false)
{
    public string ObjectName => "Hint" + Hint;
}

/// <summary>
/// Every goal of the game in the order it is played, each with its hint steps, as objects below
/// the goal manager; their texts are in <see cref="GoalTexts"/>.
/// </summary>
public static class GameGoals
{
    private static HintEntry H(HintName hint, bool training = false) => new(hint, training);

    public static readonly GoalEntry[] List =
    {
        // The prologue's bunker.
        new(GoalName.EscapeFromRoom, new[] { H(HintName.PickUpShotgunAndAmmo, training: true), H(HintName.BreakGrate), H(HintName.UseBoxToGetOut) }),
        // Its last cutscene takes the player to the station at once: nothing to tick off on the way.
        new(GoalName.FindWayToSurface, new[] { H(HintName.ExploreCave) }, ShowDoneGoal: false),
        // The research station.
        new(GoalName.FindWayToKeepWarm, new[] { H(HintName.FindJacket) }),
        new(GoalName.FindOutYourSquad, new[] { H(HintName.FindEntranceToLab) }),
        new(GoalName.RestorePower, new[]
        {
            H(HintName.PickUpAx, training: true), H(HintName.PenetrateIntoHangar), H(HintName.TakeValve), H(HintName.OpenFuelLine),
            H(HintName.StartGenerator),
        }),
        new(GoalName.GetIntoLab, new[] { H(HintName.FindKeyCardFromLab), H(HintName.UseKeyCard) }),
        new(GoalName.InspectLab, new[] { H(HintName.FindRadio) }),
        new(GoalName.RepairAndTuneInRadio, new[] { H(HintName.FindTransistorsForRadio), H(HintName.RepairRadio), H(HintName.TuneInRadio) }),
        new(GoalName.HeadToDrillingStation, new[]
        {
            H(HintName.FindSnowmobileSki), H(HintName.TakeKeyToSnowmobile), H(HintName.FindGasCanister),
            H(HintName.GetToDrillingStationOnSnowmobile),
        }),
        // The gorge.
        new(GoalName.GetToDrillingStation, new[] { H(HintName.DriveForwardAlongGorge) }),
        new(GoalName.FindWayToOvercomeBlockage, new[] { H(HintName.PickUpBoards, training: true), H(HintName.PlaceBoardsOnBlockage) }),
        // The drilling station and the dungeons below it.
        new(GoalName.InspectMainBuilding, new[] { H(HintName.PenetrateIntoMainBuilding), H(HintName.TakeWeaponCardKey), H(HintName.TakeFlashlightInArmory) }),
        new(GoalName.GoDownToDungeon, new[] { H(HintName.GoDownDungeonAtRig) }),
        new(GoalName.FindYourFather, new[] { H(HintName.MoveDeepIntoCaves) }),
        new(GoalName.UseDynamiteToGetOutOfCaves, new[] { H(HintName.TakeDynamite), H(HintName.BlowUpBlockage), H(HintName.GetToSurface) }),
        new(GoalName.RepairAndUseFunicularToSave, new[] { H(HintName.FindFusesRorFunicular), H(HintName.RepairFunicularEngine), H(HintName.UseFunicular) }),
        // The radio tower, and the way back to blow up what is left behind.
        new(GoalName.FindWayToEscape, new[]
        {
            H(HintName.InspectBigSnowmobile), H(HintName.SearchBody), H(HintName.RideSnowmobileToRadioTower), H(HintName.FindWayToGetIntoRadioTower),
        }),
        new(GoalName.BlowUpRig, Array.Empty<HintEntry>(), Optional: true),
        new(GoalName.BlowUpLab, Array.Empty<HintEntry>(), Optional: true),
        new(GoalName.CallEvacuation, new[] { H(HintName.FindFrequencyOfEvacuation) }),
        new(GoalName.GetToEvacuationPoint, new[] { H(HintName.GetToEvacuationPoint) }),
        // The ice cave.
        new(GoalName.GetOutOfCave, new[] { H(HintName.BlowUpBlockageWithDynamite) }),
    };

    /// <summary>Adds the goal manager with the whole list below it to the managers' object.</summary>
    public static GoalManager AddGoalManager(SceneObject host)
    {
        GoalTexts.Register();
        var manager = host.AddComponent<GoalManager>();
        var root = new SceneObject("Goals", host.Transform);
        foreach (var entry in List)
        {
            var obj = new SceneObject(entry.ObjectName, root.Transform);
            obj.AddComponent<LocalizedText>().Key = GoalTexts.GoalKey(entry.Goal);
            var goal = obj.AddComponent<Goal>();
            goal.goalType = entry.Goal;
            goal.optional = entry.Optional;
            goal.showGoal = entry.ShowGoal;
            goal.showDoneGoal = entry.ShowDoneGoal;
            foreach (var h in entry.Hints)
            {
                var hintObj = new SceneObject(entry.ObjectName + "_" + h.ObjectName, obj.Transform);
                hintObj.AddComponent<LocalizedText>().Key = GoalTexts.HintKey(h.Hint);
                var hint = hintObj.AddComponent<Hint>();
                hint.hintType = h.Hint;
                hint.isTraining = h.Training;
            }
        }
        return manager;
    }
}
