using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Goals;

/// <summary>The one message line of the HUD as the player reads it: who may push whom off it, and for how long.</summary>
public class MessageTests
{
    private static bool Background(GoalsRig rig) => rig.Line.background!.ActiveInHierarchy;

    // A first message on screen, a second one arriving a second later: is it taken, and what does the line read after?
    [Theory]
    [InlineData("low, then medium: replaced at once", MessagePriority.Low, MessagePriority.Medium, true)]
    [InlineData("low, then low: the newer one wins", MessagePriority.Low, MessagePriority.Low, true)]
    [InlineData("high, then low: refused", MessagePriority.High, MessagePriority.Low, false)]
    [InlineData("medium, then high", MessagePriority.Medium, MessagePriority.High, true)]
    [InlineData("high, then medium: refused", MessagePriority.High, MessagePriority.Medium, false)]
    public void A_message_takes_the_line_unless_a_stronger_one_holds_it(string row, MessagePriority first, MessagePriority second, bool taken)
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.PickUpShotgunAndAmmo));
        rig.Step(2);
        Assert.Equal("", rig.Line.Shown);

        Assert.True(rig.Messages.ShowMessage(new Message("first words", 3f, first)), row);
        Assert.Equal("first words", rig.Line.Shown);
        rig.StepSeconds(1f);
        Assert.Equal(taken, rig.Messages.ShowMessage(new Message("second words", 3f, second)));
        Assert.Equal(taken ? "second words" : "first words", rig.Line.Shown);

        // The first one's time runs out two seconds on; a message that took the line has its own full three.
        rig.StepSeconds(2.1f);
        Assert.Equal(taken ? "second words" : "", rig.Line.Shown);
        rig.StepSeconds(1f);
        Assert.Equal("", rig.Line.Shown);
        Assert.False(Background(rig), row + ": background left behind an empty line");
        // Free again for anyone.
        Assert.True(rig.Messages.ShowMessage(new Message("later", MessagePriority.Low)));
    }

    [Fact]
    public void A_message_without_a_time_stays_until_hidden_and_keys_are_translated_or_shown_as_they_are()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.PickUpShotgunAndAmmo));
        rig.Step(2);

        Assert.True(rig.Messages.ShowMessage(new Message("PauseMenu/Continue", 0f)));
        Assert.Equal("Continue", rig.Line.Shown);
        Assert.True(Background(rig));
        rig.StepSeconds(10f);
        Assert.Equal("Continue", rig.Line.Shown);
        rig.Messages.HideMessage();
        Assert.Equal("", rig.Line.Shown);
        Assert.False(Background(rig));

        Assert.True(rig.Messages.ShowMessage(new Message("12")));
        Assert.Equal("12", rig.Line.Shown);
    }

    [Fact]
    public void A_training_hint_holds_the_line_until_done_and_comes_back_after_any_other_message()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        var training = GoalsRig.HintText(HintName.PickUpShotgunAndAmmo);
        Assert.Equal(training, rig.Line.Shown);
        rig.StepSeconds(8f);
        // Asked again every frame: it does not time out.
        Assert.Equal(training, rig.Line.Shown);

        Assert.True(rig.Messages.ShowMessage(new Message("The door is locked", 1f, MessagePriority.Medium)));
        rig.StepSeconds(0.9f);
        Assert.Equal("The door is locked", rig.Line.Shown);
        rig.StepSeconds(0.2f);
        Assert.Equal(training, rig.Line.Shown);

        // A pickup's notice, as low as the hint: it has its three seconds too.
        Assert.True(rig.Messages.ShowMessage(new Message("Shells taken.")));
        rig.StepSeconds(2.9f);
        Assert.Equal("Shells taken.", rig.Line.Shown);
        rig.StepSeconds(0.2f);
        Assert.Equal(training, rig.Line.Shown);

        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.EscapeFromRoom, HintName.PickUpShotgunAndAmmo));
        rig.Step(2);
        Assert.Equal("", rig.Line.Shown);
        rig.StepSeconds(4f);
        // The next hint is not a training one: the line stays free.
        Assert.Equal("", rig.Line.Shown);
        Assert.Equal(HintName.BreakGrate, rig.Goals.GetCurrentHint()?.Type);
    }
}
