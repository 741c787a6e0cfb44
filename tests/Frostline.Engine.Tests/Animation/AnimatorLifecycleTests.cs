/*
 * Checks an Animator over its life: entering and leaving states, Rebind, pausing by time scale or
 * by disabling, speeds, and parameters that are missing or of another type. Journaled builds a
 * two-state rig whose states write to one shared journal, so the order of their calls shows. The
 * other tests build their own controller and read the left arm's X angle as a measure of clip
 * time: an 80 degree swing over one second gives 10 degrees a frame.
 */
using Frostline.Engine.Animation;

namespace Frostline.Engine.Tests.Animation;

public class AnimatorLifecycleTests
{
    private static (AnimationRig rig, List<string> journal) Journaled()
    {
        var rig = new AnimationRig();
        var journal = new List<string>();
        rig.Controller.AddParameter("Go", AnimatorParameterType.Trigger);
        rig.Controller.AddParameter("Speed", AnimatorParameterType.Float, 1.5f);
        var (idle, other, toOther) = rig.TwoStates();
        toOther.AddCondition(AnimatorConditionMode.If, 0, "Go");
        foreach (var s in new[] { idle, other })
        {
            var b = s.AddBehaviour<JournalBehaviour>();
            b.journal = journal;
            b.label = s.Name;
        }
        return (rig, journal);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Across_a_transition_the_state_left_exits_before_the_next_one_enters(float fade)
    {
        var (rig, journal) = Journaled();
        rig.Controller.States[0].Transitions[0].Duration = fade;
        rig.Run(2);
        Assert.Equal(new[] { "enter Idle" }, journal);

        rig.Animator.SetTrigger("Go");
        // Exit and enter both come in the step that takes the trigger, when a fade has only begun.
        // The eight frames after it outlast the half second and must add nothing.
        rig.Step();
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Other" }, journal);
        rig.Run(8);
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_with_default_parameters_and_the_rest_pose()
    {
        var (rig, journal) = Journaled();
        // Turned before the first frame, so -10 becomes the arm's rest angle. Idle's clip holds 0,
        // which lets the rest pose and the clip's pose be told apart.
        rig.LeftArm.LocalEulerAngles = new(-10, 0, 0);
        rig.Run(2);
        rig.Animator.SetTrigger("Go");
        rig.Animator.SetFloat("Speed", 4);
        rig.Run(2);
        Assert.Equal("Other", rig.State);
        rig.Animator.SetTrigger("Go"); // set but not yet used
        journal.Clear();

        rig.Animator.Rebind();

        Assert.Equal("Idle", rig.State);
        Assert.Equal(0f, rig.Normalized);
        Assert.False(rig.Animator.GetTrigger("Go"));
        Assert.Equal(1.5f, rig.Animator.GetFloat("Speed"));
        Assert.Equal(-10, AnimationRig.AngleX(rig.LeftArm), 2);
        Assert.Equal(new[] { "exit Other" }, journal); // what announced the state hears it end

        // Rebind does not announce Idle itself; the enter comes with the next frame, which also
        // puts the clip's 0 over the rest pose.
        rig.Step();
        Assert.Equal(new[] { "exit Other", "enter Idle" }, journal);
        Assert.Equal(0, AnimationRig.AngleX(rig.LeftArm), 2);
        Assert.Equal("Idle", rig.State);
    }

    [Fact]
    public void Rebind_before_the_first_frame_and_twice_in_a_row_is_harmless()
    {
        var (rig, journal) = Journaled();
        rig.Animator.Rebind();
        rig.Step();
        rig.Animator.Rebind();
        rig.Animator.Rebind();
        rig.Step();
        // A rebind ends only a state that was announced: the first has none to end and the last
        // finds Idle already ended, so just the middle one adds an exit.
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Idle" }, journal);
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void With_time_scale_zero_nothing_moves_but_a_trigger_set_meanwhile_acts_when_time_goes_on()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Go", AnimatorParameterType.Trigger);
        var swing = rig.Controller.AddState("Swing", AnimationRig.Swing("Swing", 1f, 80f, loop: true));
        var hold = rig.Controller.AddState("Hold", AnimationRig.Hold("Hold", -30));
        rig.Controller.AddTransition(swing, hold).AddCondition(AnimatorConditionMode.If, 0, "Go");
        var receiver = rig.Root.AddComponent<EventReceiver>();
        swing.Clip!.AddEvent(0.5f, "LeftStep");

        rig.Run(2);
        rig.World.Time.TimeScale = 0;
        rig.Animator.SetTrigger("Go");
        rig.Run(10);
        // Two frames of the swing give 0.25 * 80 = 20, and ten paused ones add nothing. The
        // trigger is kept until the clock runs again.
        Assert.Equal(20, AnimationRig.AngleX(rig.LeftArm), 2);
        Assert.Equal("Swing", rig.State);
        Assert.Equal(0.25f, rig.Normalized);
        Assert.Empty(receiver.heard);

        rig.World.Time.TimeScale = 1;
        rig.Step();
        Assert.Equal("Hold", rig.State);
        Assert.Equal(-30, AnimationRig.AngleX(rig.LeftArm), 2);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_still_and_goes_on_from_there_when_enabled()
    {
        var rig = new AnimationRig();
        rig.Controller.AddState("Swing", AnimationRig.Swing("Swing", 1f, 80f, loop: false));
        rig.Run(2);
        Assert.Equal(20, AnimationRig.AngleX(rig.LeftArm), 2);

        rig.Animator.Enabled = false;
        rig.LeftArm.LocalEulerAngles = new(5, 0, 0); // a ragdoll or a script may move a limp body
        rig.Run(4);
        Assert.Equal(5, AnimationRig.AngleX(rig.LeftArm), 2);
        Assert.Equal(0.25f, rig.Normalized);

        rig.Animator.Enabled = true;
        rig.Step();
        // The clip goes on from 0.25 to 0.375, and 0.375 * 80 = 30: the frames spent disabled do
        // not count, and the 5 set by hand is overwritten.
        Assert.Equal(30, AnimationRig.AngleX(rig.LeftArm), 2);
    }

    [Fact]
    public void The_animator_and_state_speeds_scale_the_clip_time()
    {
        var rig = new AnimationRig();
        rig.Controller.AddState("Swing", AnimationRig.Swing("Swing", 1f, 80f, loop: false), speed: 2f);
        rig.Animator.Speed = 0.5f;
        rig.Run(4);
        // State speed 2 times animator speed 0.5 is normal speed, so four frames reach 0.5.
        Assert.Equal(0.5f, rig.Normalized, 4);
        rig.Animator.Speed = 0;
        rig.Run(4);
        Assert.Equal(0.5f, rig.Normalized, 4);
        Assert.Equal(40, AnimationRig.AngleX(rig.LeftArm), 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.Speed = float.NaN);
    }

    [Fact]
    public void A_trigger_set_in_update_is_taken_in_the_same_frame()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Go", AnimatorParameterType.Trigger);
        var (_, _, toOther) = rig.TwoStates();
        toOther.AddCondition(AnimatorConditionMode.If, 0, "Go");
        var setter = rig.Root.AddComponent<TriggerOnFrame>();
        rig.Run(2);
        setter.fire = true;
        rig.Step();
        Assert.Equal("Other", rig.State);
        Assert.Equal(90, AnimationRig.AngleX(rig.LeftArm), 2);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_read_as_zero_and_set_nothing()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Run", AnimatorParameterType.Bool, true);
        // Run is a Bool: setting it as a float must leave it true, and reading it as a float gives
        // 0, not 1.
        rig.Animator.SetFloat("Run", 3);
        rig.Animator.SetBool("Nope", true);
        Assert.True(rig.Animator.GetBool("Run"));
        Assert.False(rig.Animator.GetBool("Nope"));
        Assert.Equal(0, rig.Animator.GetFloat("Run"));
        // An animator with no controller has no parameters at all and must still take the call
        // without an error.
        var bare = new SceneObject("bare").AddComponent<Animator>();
        bare.SetTrigger("Attack");
        rig.Run(2);
        Assert.Empty(rig.World.Errors);
    }

    /// <summary>
    /// Sets the trigger from inside Update, so the test passes only if the animator advances later
    /// in the same step. The flag is cleared first, so raising it once fires one trigger.
    /// </summary>
    private sealed class TriggerOnFrame : Component
    {
        public bool fire;

        protected internal override void Update()
        {
            if (!fire) return;
            fire = false;
            GetComponent<Animator>()!.SetTrigger("Go");
        }
    }
}
