/*
 * Walks the player through volumes placed in the prologue and the research station and checks
 * which hints, goals and message lines result. Each test starts a new game on its own GoalsRig,
 * then StandIn moves the player to a named volume and steps the world so that the trigger can act.
 * The visits run in story order, since each check of the current goal builds on the steps before
 * it.
 */
using System.Numerics;
using Frostline.Content.Goals;
using Frostline.Engine;
using Frostline.Game.Goals;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Goals;

/// <summary>The goal steps placed in the levels, reached by the player standing where they are.</summary>
public class LevelGoalsTests
{
    private static void StandIn(GoalsRig rig, string volume)
    {
        // The player's origin goes 0.8 below the volume's position: a volume at height 1 puts it
        // at 0.2.
        var at = rig.Object(volume).Transform.Position;
        rig.game.playerManager!.Player!.SceneObject.Transform.Position = at - new Vector3(0, 0.8f, 0);
        rig.Step(5);
    }

    [Fact]
    public void The_prologue_s_way_out_marks_its_steps_through_the_vent_onto_the_ledge_and_to_the_stairwell()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        var escape = rig.Goals.GetCurrentGoal()!;
        Assert.Equal(GoalName.EscapeFromRoom, escape.Type);

        StandIn(rig, "GoalVentShaft");
        Assert.True(escape.IsDoneHint(HintName.BreakGrate));
        // The volume is inactive once reached, yet the goal stays current, as only its hint is
        // done.
        Assert.False(rig.Object("GoalVentShaft").ActiveSelf);
        Assert.Equal(GoalName.EscapeFromRoom, rig.Goals.GetCurrentGoal()?.Type);

        StandIn(rig, "GoalLedgeTop");
        Assert.True(rig.Goals.IsGoalDone(GoalName.EscapeFromRoom));
        Assert.Equal(GoalName.FindWayToSurface, rig.Goals.GetCurrentGoal()?.Type);

        StandIn(rig, "GoalStairwell");
        Assert.True(rig.Goals.GetCurrentGoal()!.IsDoneHint(HintName.ExploreCave));
    }

    [Fact]
    public void The_research_station_tells_of_its_silent_yard_and_counts_the_radio_room_as_the_lab_searched()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        // Finishing this goal by event makes InspectLab current without playing up to it, and the
        // progress must survive the level change.
        Frostline.Game.Core.EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.GetIntoLab));
        rig.game.ChangeLevelAsync(LevelType.ResearchStation);
        rig.RunUntilIdle();
        Assert.Equal(GoalName.InspectLab, rig.Goals.GetCurrentGoal()?.Type);

        StandIn(rig, "MessageSilentYard");
        Assert.Equal(Localization.Default.Translate(GoalTexts.SilentYard), rig.Line.Shown);

        StandIn(rig, "GoalRadioRoom");
        Assert.True(rig.Goals.IsGoalDone(GoalName.InspectLab));
        Assert.Equal(GoalName.RepairAndTuneInRadio, rig.Goals.GetCurrentGoal()?.Type);
    }
}
