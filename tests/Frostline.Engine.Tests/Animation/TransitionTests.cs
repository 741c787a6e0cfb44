/*
 * Checks when an animator leaves one state for another: on parameter conditions, on exit time and
 * from any state. Most tests build a controller through an AnimationRig, wire transitions, set
 * parameters on the Animator, advance frames with Run or Step, then read the state name, the
 * normalized time or the arm's angle. A frame lasts 0.125 s, so the frame counts and normalized
 * times below are worked out from that step. A parameter is added to the controller before a
 * condition names it, because an unknown name throws.
 */
using Frostline.Engine.Animation;

namespace Frostline.Engine.Tests.Animation;

public class TransitionTests
{
    /// <summary>
    /// Rows at the threshold itself pin strict comparison: Greater 0.5 with 0.5 and Less 0.5 with
    /// 0.5 both stay in Idle. A bool or trigger is given as 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 1f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 1f, 1f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    public void A_transition_is_taken_exactly_when_its_condition_holds(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("P", type);
        rig.Controller.AddParameter("Armed", AnimatorParameterType.Bool);
        var (_, _, toOther) = rig.TwoStates();
        // Armed keeps defaults that already meet the condition from counting before the value is set.
        toOther.AddCondition(AnimatorConditionMode.If, 0, "Armed").AddCondition(mode, threshold, "P");
        // Two frames with Armed still false prove that the rig rests in Idle, so the later change
        // can come only from the final step.
        rig.Run(2);
        Assert.Equal("Idle", rig.State);

        switch (type)
        {
            case AnimatorParameterType.Bool: rig.Animator.SetBool("P", value != 0); break;
            // A trigger is either set or left alone, so the row with value 0 makes no call and
            // relies on the unset default.
            case AnimatorParameterType.Trigger: if (value != 0) rig.Animator.SetTrigger("P"); break;
            case AnimatorParameterType.Float: rig.Animator.SetFloat("P", value); break;
            default: rig.Animator.SetInteger("P", (int)value); break;
        }
        // Armed goes last, once P has its value, and exactly one step follows, so the transition
        // has a single frame in which to be taken.
        rig.Animator.SetBool("Armed", true);
        rig.Step();

        Assert.Equal(taken ? "Other" : "Idle", rig.State);
        // The angle is read after the same step, so the new state's pose must already be applied
        // in the frame that takes the transition: 90 degrees for Other, 0 for Idle.
        Assert.Equal(taken ? 90 : 0, AnimationRig.AngleX(rig.LeftArm), 2);
    }

    [Fact]
    public void Every_condition_of_a_transition_must_hold()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Run", AnimatorParameterType.Bool);
        rig.Controller.AddParameter("Speed", AnimatorParameterType.Float);
        var (_, _, toOther) = rig.TwoStates();
        toOther.AddCondition(AnimatorConditionMode.If, 0, "Run").AddCondition(AnimatorConditionMode.Greater, 1, "Speed");

        // Run alone is true while Speed has not been set, so a transition needing just one of its
        // conditions would leave Idle during these three frames. Speed 3 then passes the threshold
        // of 1.
        rig.Animator.SetBool("Run", true);
        rig.Run(3);
        Assert.Equal("Idle", rig.State);
        rig.Animator.SetFloat("Speed", 3);
        rig.Step();
        Assert.Equal("Other", rig.State);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it_and_waits_while_none_can()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Attack", AnimatorParameterType.Trigger);
        rig.Controller.AddParameter("Armed", AnimatorParameterType.Bool);
        rig.Controller.AddParameter("Other", AnimatorParameterType.Trigger);
        var (idle, other, toOther) = rig.TwoStates();
        toOther.AddCondition(AnimatorConditionMode.If, 0, "Attack").AddCondition(AnimatorConditionMode.If, 0, "Armed");
        // The way back listens to the same Attack trigger. If the first transition left the
        // trigger set, the state would bounce back to Idle on a later frame.
        rig.Controller.AddTransition(other, idle).AddCondition(AnimatorConditionMode.If, 0, "Attack");

        // Set twice before a frame: one trigger, one transition.
        rig.Animator.SetTrigger("Attack");
        rig.Animator.SetTrigger("Attack");
        // The trigger named Other appears in no condition. It shows that taking a transition
        // clears just the triggers which that transition tests, not all that are set.
        rig.Animator.SetTrigger("Other");
        rig.Run(3);
        Assert.Equal("Idle", rig.State);
        Assert.True(rig.Animator.GetTrigger("Attack")); // its transition can't go yet: it stays set

        rig.Animator.SetBool("Armed", true);
        rig.Step();
        Assert.Equal("Other", rig.State);
        Assert.False(rig.Animator.GetTrigger("Attack"));
        Assert.True(rig.Animator.GetTrigger("Other")); // no transition took it

        rig.Run(3);
        Assert.Equal("Other", rig.State); // consumed: it does not also take the way back

        // Other needs nothing but Attack to return to Idle, so staying put shows that a reset made
        // before the next frame withdraws the trigger completely.
        rig.Animator.SetTrigger("Attack");
        rig.Animator.ResetTrigger("Attack");
        rig.Run(2);
        Assert.Equal("Other", rig.State);
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_clip_to_play_that_far()
    {
        var rig = new AnimationRig();
        // Attack is added first, which makes it the default state. Its clip swings the arm from 0
        // to 90 degrees over one second, so the angle also shows how far the clip has played.
        var attack = rig.Controller.AddState("Attack", AnimationRig.Swing("Attack", 1f, 90f));
        var idle = rig.Controller.AddState("Idle", AnimationRig.Hold("Idle", 0));
        var back = rig.Controller.AddTransition(attack, idle);
        back.HasExitTime = true;
        back.ExitTime = 1f;

        // The default state is entered on the first frame and plays one frame (0.125 s) in it.
        rig.Run(7);
        Assert.Equal("Attack", rig.State);
        Assert.Equal(0.875f, rig.Normalized, 4);
        Assert.Equal(78.75f, AnimationRig.AngleX(rig.LeftArm), 2);

        // The eighth frame reaches 1.0, which counts as met. The state changes in that same frame
        // and the arm already shows Idle's 0 degrees.
        rig.Step();
        Assert.Equal("Idle", rig.State);
        Assert.Equal(0, AnimationRig.AngleX(rig.LeftArm), 2);
    }

    [Fact]
    public void An_exit_time_below_one_on_a_loop_is_met_once_per_loop_so_a_late_condition_waits_for_the_next()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Go", AnimatorParameterType.Bool);
        var (_, _, toOther) = rig.TwoStates(loop: true);
        // Exit time and condition must hold together. The exit point at 0.5 recurs at 1.5, 2.5 and
        // so on, and is a moment to be crossed, not a threshold that stays met afterwards.
        toOther.HasExitTime = true;
        toOther.ExitTime = 0.5f;
        toOther.AddCondition(AnimatorConditionMode.If, 0, "Go");

        rig.Run(5); // 0.625 of the first loop: past the exit point
        // Go turns true at 0.625, after the first crossing at 0.5. Treating the exit time as "at
        // least 0.5" would wrongly leave on the very next frame.
        rig.Animator.SetBool("Go", true);
        rig.Run(3); // up to 1.0
        Assert.Equal("Idle", rig.State);
        rig.Run(3); // 1.375
        Assert.Equal("Idle", rig.State);
        rig.Step(); // 1.5: the second loop's exit point
        Assert.Equal("Other", rig.State);
    }

    [Fact]
    public void An_exit_time_transition_without_conditions_goes_as_soon_as_a_non_looping_clip_gets_there()
    {
        var rig = new AnimationRig();
        var (idle, other, toOther) = rig.TwoStates(loop: false);
        toOther.HasExitTime = true;
        toOther.ExitTime = 0.25f;
        // One frame reaches 0.125, short of 0.25; the second reaches it exactly and the transition
        // goes with no condition to meet.
        rig.Run(1);
        Assert.Equal("Idle", rig.State);
        rig.Run(1);
        Assert.Equal("Other", rig.State);
        // The entered state stands at its very start: time left over from the frame that took the
        // transition is not passed on to it.
        Assert.Equal(0f, rig.Normalized);
    }

    [Fact]
    public void A_transition_from_any_state_leaves_whichever_state_plays_and_goes_before_the_states_own()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("GetHit", AnimatorParameterType.Trigger);
        rig.Controller.AddParameter("Walk", AnimatorParameterType.Bool);
        var (idle, other, toOther) = rig.TwoStates();
        toOther.AddCondition(AnimatorConditionMode.If, 0, "Walk");
        var hit = rig.Controller.AddState("Hit", AnimationRig.Hold("Hit", -45, loop: false));
        // A null source state makes this an any-state transition. It is added after Idle's own
        // transition, so order of adding can't be what lets it go first.
        rig.Controller.AddTransition(null, hit).AddCondition(AnimatorConditionMode.If, 0, "GetHit");
        var recover = rig.Controller.AddTransition(hit, idle);
        // No condition is added, so the exit time alone brings Hit back to Idle.
        recover.HasExitTime = true;

        rig.Animator.SetBool("Walk", true);
        rig.Animator.SetTrigger("GetHit");
        // Both transitions are ready in this one frame: Walk would lead to Other and GetHit to
        // Hit.
        rig.Step();
        Assert.Equal("Hit", rig.State); // not Other: any-state transitions are looked at first
        Assert.Equal(-45, AnimationRig.AngleX(rig.LeftArm), 2);

        rig.Run(9); // the hit plays out, back to Idle, then on to Other
        Assert.Equal("Other", rig.State);
        // The trigger is fired again from Other, since the first hit only showed the transition
        // leaving Idle.
        rig.Animator.SetTrigger("GetHit");
        rig.Step();
        Assert.Equal("Hit", rig.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_any_state_transition_restarts_its_own_state_only_when_it_may(bool canTransitionToSelf)
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Scream", AnimatorParameterType.Trigger);
        // Scream is the sole state, so the any-state transition can lead only to the state already
        // playing.
        var scream = rig.Controller.AddState("Scream", AnimationRig.Swing("Scream", 1f, 90f));
        var any = rig.Controller.AddTransition(null, scream);
        any.AddCondition(AnimatorConditionMode.If, 0, "Scream");
        any.CanTransitionToSelf = canTransitionToSelf;

        // Four frames put the clip at 0.5, far enough in for a restart at 0 to be told from
        // playing on to 0.625.
        rig.Run(4);
        Assert.Equal(0.5f, rig.Normalized, 4);
        rig.Animator.SetTrigger("Scream");
        rig.Step();

        Assert.Equal("Scream", rig.State);
        Assert.Equal(canTransitionToSelf ? 0f : 0.625f, rig.Normalized, 4);
        // A transition that is barred from its own state is not taken, so its trigger stays set
        // instead of being used up.
        Assert.Equal(!canTransitionToSelf, rig.Animator.GetTrigger("Scream"));
    }

    [Fact]
    public void A_transition_with_neither_condition_nor_exit_time_is_never_taken()
    {
        var rig = new AnimationRig();
        rig.TwoStates();
        // Twenty frames are 2.5 s of play. An empty condition list must not count as "all
        // conditions hold", or Idle would be left on the first frame.
        rig.Run(20);
        Assert.Equal("Idle", rig.State);
    }

    /// <summary>
    /// If and IfNot belong to bools and triggers, the comparisons to numbers; each row pairs a
    /// parameter with a mode from the other side.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.If)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.IfNot)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.Greater)]
    [InlineData(AnimatorParameterType.Trigger, AnimatorConditionMode.Equals)]
    public void A_condition_that_does_not_suit_its_parameter_fails_where_the_controller_is_built(AnimatorParameterType type, AnimatorConditionMode mode)
    {
        var controller = new AnimatorController();
        controller.AddParameter("P", type);
        var a = controller.AddState("A", null);
        var t = controller.AddTransition(a, a);
        // The parameter type is checked when the condition is added, so P has to exist by then.
        // Neither the bad mode nor the unknown name may leave a half-added condition behind.
        Assert.Throws<ArgumentException>(() => t.AddCondition(mode, 0, "P"));
        Assert.Throws<ArgumentException>(() => t.AddCondition(AnimatorConditionMode.If, 0, "Misspelt"));
        Assert.Empty(t.Conditions);
    }
}
