using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Goals;

/// <summary>The hint viewer opened with the hint button, as the player reads it, at each difficulty's allowance.</summary>
public class HintMenuTests
{
    private static string Shown(GoalsRig rig, string name) =>
        rig.Object(name).ActiveInHierarchy ? rig.Object(name).GetComponent<Text>()?.Value ?? "" : "(hidden)";

    private static Button Reveal(GoalsRig rig) => rig.Object("HintReveal").GetComponent<Button>()!;

    private static void Open(GoalsRig rig)
    {
        rig.Tap(Key.H);
        Assert.True(rig.Object("HintMenu").ActiveInHierarchy, "the hint viewer did not open");
        Assert.True(PlayerPauseHandler.IsPaused, "the game runs on behind the hint viewer");
    }

    private static void Close(GoalsRig rig)
    {
        rig.Tap(Key.Escape);
        Assert.False(rig.Object("HintMenu").ActiveInHierarchy, "Escape left the hint viewer open");
        Assert.False(PlayerPauseHandler.IsPaused);
        // One press closes; it does not open the pause menu as well.
        Assert.False(rig.Object("PauseMenu").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(DifficultyType.Ghost, 10)]
    [InlineData(DifficultyType.Normal, 5)]
    [InlineData(DifficultyType.Hard, 2)]
    [InlineData(DifficultyType.Extreme, 0)]
    public void Each_hint_shown_costs_one_of_the_difficulty_s_hints_once_and_training_hints_cost_none(DifficultyType difficulty, int allowance)
    {
        using var rig = new GoalsRig(difficulty);
        rig.NewGame();

        // The first hint is a training one: free to read.
        Open(rig);
        Assert.Equal(GoalsRig.HintText(HintName.PickUpShotgunAndAmmo), Shown(rig, "HintText"));
        Assert.Equal($"Hints left: {allowance}", Shown(rig, "HintLeft"));
        Close(rig);

        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.PickUpShotgunAndAmmo));
        Open(rig);
        Assert.Equal("(hidden)", Shown(rig, "HintText"));
        Assert.True(rig.Object("HintReveal").ActiveInHierarchy);
        Assert.Equal(allowance > 0, Reveal(rig).Interactable);
        rig.Click(Reveal(rig));
        var left = Math.Max(allowance - 1, 0);
        Assert.Equal(allowance > 0 ? GoalsRig.HintText(HintName.BreakGrate) : "(hidden)", Shown(rig, "HintText"));
        Assert.Equal($"Hints left: {left}", Shown(rig, "HintLeft"));
        Close(rig);

        // Read again: free while it is the current hint.
        Open(rig);
        Assert.Equal(allowance > 0 ? GoalsRig.HintText(HintName.BreakGrate) : "(hidden)", Shown(rig, "HintText"));
        Assert.Equal($"Hints left: {left}", Shown(rig, "HintLeft"));
        Close(rig);
        Assert.Equal(left, StateManager.Default.GetPlayerState().hintCount);

        // The next hint costs again; the keyboard reveals it as well as the mouse.
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.BreakGrate));
        Open(rig);
        Assert.Equal("(hidden)", Shown(rig, "HintText"));
        rig.Step(2);
        // With hints left the reveal button has the focus; without, the focus goes to the way back.
        if (left > 0) rig.Tap(Key.Enter);
        else rig.Click(Reveal(rig));
        Assert.Equal(left > 0 ? GoalsRig.HintText(HintName.UseBoxToGetOut) : "(hidden)", Shown(rig, "HintText"));
        Assert.Equal($"Hints left: {Math.Max(left - 1, 0)}", Shown(rig, "HintLeft"));
        Close(rig);
    }

    [Fact]
    public void With_no_goal_left_the_viewer_shows_an_empty_text()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.GetOutOfCave));
        Open(rig);
        Assert.Equal("", Shown(rig, "HintText"));
        Assert.Equal("Hints left: 5", Shown(rig, "HintLeft"));
        Close(rig);
    }
}

/// <summary>A developer's start straight into a level grants the hints of the difficulty asked for.</summary>
public class TestStartHintTests
{
    [Theory]
    [InlineData(DifficultyType.Hard, 2)]
    [InlineData(DifficultyType.Ghost, 10)]
    public void A_level_started_at_a_difficulty_has_that_difficulty_s_hints(DifficultyType difficulty, int hints)
    {
        using var rig = new Boot.BootRig();
        var game = rig.Start(new Frostline.Content.Boot.TestStart(LevelType.Prologue, Difficulty: difficulty));
        rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player");
        rig.RunUntilIdle();
        Assert.Equal(hints, StateManager.Default.GetPlayerState().hintCount);
        rig.input.Press(Key.H);
        rig.Step();
        rig.input.Release(Key.H);
        rig.Step();
        Assert.Equal($"Hints left: {hints}", rig.Object("HintLeft").GetComponent<Text>()!.Value);
    }
}
