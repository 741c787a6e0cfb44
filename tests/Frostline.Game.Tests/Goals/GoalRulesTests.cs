using Frostline.Content.Goals;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Goals;

/// <summary>Which goal is current after what, what the saved game keeps of it, and when the panel keeps still.</summary>
public class GoalRulesTests
{
    private static int IndexOf(GoalName goal) => Array.FindIndex(GameGoals.List, g => g.Goal == goal);

    // Reaching a goal settles every required goal before it; the optional ones stay open.
    [Theory]
    [InlineData(GoalName.GetIntoLab, GoalName.InspectLab)]
    [InlineData(GoalName.FindWayToEscape, GoalName.CallEvacuation)]
    [InlineData(GoalName.CallEvacuation, GoalName.GetToEvacuationPoint)]
    [InlineData(GoalName.GetOutOfCave, null)]
    public void Reaching_a_later_goal_completes_the_required_ones_before_it(GoalName reached, GoalName? current)
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        EventBus.Default.Dispatch(new GoalDoneEvent(reached));

        Assert.Equal(current, rig.Goals.GetCurrentGoal()?.Type);
        foreach (var entry in GameGoals.List.Take(IndexOf(reached) + 1))
            Assert.Equal(!entry.Optional, rig.Goals.IsGoalDone(entry.Goal));
        Assert.All(GameGoals.List.Skip(IndexOf(reached) + 1), e => Assert.False(rig.Goals.IsGoalDone(e.Goal), e.Goal.ToString()));
        // Only the goal reached is written down: a reload repeats the walk over the earlier ones.
        var saved = Assert.Single(StateManager.Default.GetGoalState());
        Assert.Equal(("Goal" + reached, reached.ToString(), true), (saved.name, saved.type, saved.completed));
        var optional = rig.Goals.GetOptionalGoals().Select(g => g.Type).ToArray();
        Assert.Equal(IndexOf(reached) >= IndexOf(GoalName.FindWayToEscape) ? new[] { GoalName.BlowUpRig, GoalName.BlowUpLab } : Array.Empty<GoalName>(), optional);
    }

    [Fact]
    public void Hints_are_done_in_any_order_the_current_one_is_the_first_left_and_repeats_change_nothing()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        Assert.Equal(HintName.PickUpShotgunAndAmmo, rig.Goals.GetCurrentHint()?.Type);

        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.BreakGrate));
        Assert.Equal(HintName.PickUpShotgunAndAmmo, rig.Goals.GetCurrentHint()?.Type);
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.PickUpShotgunAndAmmo));
        Assert.Equal(HintName.UseBoxToGetOut, rig.Goals.GetCurrentHint()?.Type);
        // A hint of a later goal is kept for it, and leaves the current hint alone.
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.RestorePower, HintName.PenetrateIntoHangar));
        Assert.Equal(HintName.UseBoxToGetOut, rig.Goals.GetCurrentHint()?.Type);

        // Again, a hint the goal has not got, a goal already reached: nothing more is written.
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.BreakGrate));
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.TakeValve));
        var saved = StateManager.Default.GetGoalState();
        Assert.Equal(new[] { ("GoalEscapeFromRoom", "BreakGrate,PickUpShotgunAndAmmo"), ("GoalRestorePower", "PenetrateIntoHangar") },
            saved.Select(s => (s.name!, string.Join(",", s.hints.Select(h => h.type)))));
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.EscapeFromRoom));
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.EscapeFromRoom));
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.UseBoxToGetOut));
        // Reached: its hints are no longer worth keeping.
        Assert.Equal(new[] { ("GoalEscapeFromRoom", true, 0), ("GoalRestorePower", false, 1) }, saved.Select(s => (s.name!, s.completed, s.hints.Count)));
        Assert.Equal(HintName.ExploreCave, rig.Goals.GetCurrentHint()?.Type);
    }

    [Fact]
    public void An_announcement_waits_hidden_while_the_player_is_away_and_a_new_player_with_the_same_goal_gets_none()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        rig.FilmPanel();
        var players = rig.game.playerManager!;

        players.SetActivePlayer(false);
        rig.sounds.Clear();
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.EscapeFromRoom));
        var hidden = rig.PanelNow();
        Assert.Equal(GoalMoveState.Showing, hidden.State);
        rig.StepSeconds(5f);
        // Still up above the screen's edge, silent, as during a cutscene.
        Assert.Equal(hidden.Y, rig.PanelNow().Y);
        Assert.True(hidden.Y < rig.Panel.endPosition.Y);
        Assert.Empty(rig.sounds);

        players.SetActivePlayer(true);
        var film = rig.FilmPanel();
        Assert.Contains(film, f => f.Y == rig.Panel.endPosition.Y);
        Assert.Equal(new[] { "goal_panel_down", "goal_complete", "goal_next", "goal_panel_up" }, rig.sounds);

        // A new player in the same level (as after death): the current goal was already announced.
        rig.sounds.Clear();
        players.CreatePlayer();
        rig.StepSeconds(1f);
        Assert.Equal(GoalMoveState.Waiting, rig.Panel.state);
        Assert.Empty(rig.sounds);
        Assert.True(LocalPlayer.Exists);
    }
}
