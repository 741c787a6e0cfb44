using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Goals;

/// <summary>Goals and hints through a save and a reload of the real slot files.</summary>
public class GoalSaveTests
{
    [Fact]
    public void A_reload_brings_back_the_goals_reached_and_the_hints_done_and_announces_only_once_the_player_is_there()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.FindOutYourSquad));
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.RestorePower, HintName.PickUpAx));
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.RestorePower, HintName.TakeValve));
        // What an older or damaged save may hold: a goal the game no longer has, a hint the goal never had.
        var goals = StateManager.Default.GetGoalState();
        goals.Add(new GoalState { name = "GoalLongGone", type = "NoSuchGoal", completed = true });
        goals.Find(g => g.name == "GoalRestorePower")!.hints.Add(new HintState { type = "BreakGrate" });
        StateManager.Default.Save(StateManager.SAVE_KEY);

        // Played on past the save, then loaded back.
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.GetToEvacuationPoint));
        Assert.Equal(GoalName.GetOutOfCave, rig.Goals.GetCurrentGoal()?.Type);
        var players = rig.game.playerManager!;
        var before = players.Player;
        var shown = new List<(string goal, bool newPlayer)>();
        using var watch = new Watch(EventBus.Default.Subscribe<GoalShowEvent>(e =>
            shown.Add((e.goal.Name, players.Player != null && !ReferenceEquals(players.Player, before)))));
        rig.Load(StateManager.SAVE_KEY);

        // Loading restores silently; the new player's arrival announces the goal, once.
        Assert.Equal(new[] { ("GoalRestorePower", true) }, shown);
        Assert.Equal(GoalName.RestorePower, rig.Goals.GetCurrentGoal()?.Type);
        Assert.Equal(HintName.PenetrateIntoHangar, rig.Goals.GetCurrentHint()?.Type);
        foreach (var done in new[] { GoalName.EscapeFromRoom, GoalName.FindWayToSurface, GoalName.FindWayToKeepWarm, GoalName.FindOutYourSquad })
            Assert.True(rig.Goals.IsGoalDone(done), done + " open after the reload");
        Assert.False(rig.Goals.IsGoalDone(GoalName.GetToEvacuationPoint));
        var restorePower = rig.Goals.GetCurrentGoal()!;
        Assert.Equal(new[] { HintName.PickUpAx, HintName.TakeValve }, restorePower.Hints.Where(h => h.Completed).Select(h => h.Type));

        // The new level announces the goal it brought back.
        var film = rig.FilmPanel();
        Assert.Contains(film, f => f.Rows.Select(r => r.text).SequenceEqual(new[] { GoalsRig.GoalText(GoalName.RestorePower) }));

        // The manager writes into the loaded game's own list: the next save carries on from there.
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.RestorePower, HintName.PenetrateIntoHangar));
        StateManager.Default.Save(StateManager.SAVE_KEY);
        Assert.True(FileManager.Default.TryRead<State>(StateManager.SAVE_KEY, out var saved));
        var entry = saved!.goals.Single(g => g.name == "GoalRestorePower");
        Assert.Equal(new[] { "PickUpAx", "TakeValve", "BreakGrate", "PenetrateIntoHangar" }, entry.hints.Select(h => h.type));
        Assert.False(entry.completed);
    }

    private sealed class Watch : IDisposable
    {
        private readonly Subscription[] handles;

        public Watch(params Subscription[] handles) => this.handles = handles;

        public void Dispose()
        {
            foreach (var h in handles) h.Unsubscribe();
        }
    }
}
