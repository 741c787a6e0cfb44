/*
 * Checks what an Animator does when body, parameters and controller do not fit together: a curve
 * for a bone that is not there, a parameter set as another type, a controller changed while a
 * state plays, and a state with no clip. The results are read from logged warnings, a behaviour's
 * journal and the limbs' angles.
 */
using Frostline.Engine.Animation;

namespace Frostline.Engine.Tests.Animation;

public class BindingTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every test body, ahead of the
    /// log sink and the rig.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Fact]
    public void A_bone_path_that_leads_nowhere_is_left_out_with_one_warning_and_the_rest_still_moves()
    {
        var warnings = new List<string>();
        EngineLog.AddSink((level, message) => { if (level == LogLevel.Warning) warnings.Add(message); });
        var rig = new AnimationRig();
        var clip = AnimationRig.Swing("Swing", 1f, 80f);
        clip.AddRotation("Hips/Tail", AnimationRig.Line(0, 0, 1, 50), null, null);
        rig.Controller.AddState("Swing", clip);
        rig.Controller.AddParameter("Speed", AnimatorParameterType.Float);

        rig.Run(4);
        rig.Animator.SetBool("Speed", true); // the wrong kind, said once however often
        rig.Animator.SetBool("Speed", true);

        Assert.Equal(40, AnimationRig.AngleX(rig.LeftArm), 2);
        Assert.Single(warnings, w => w.Contains("\"Hips/Tail\""));
        Assert.Single(warnings, w => w.Contains("\"Speed\" is a Float parameter"));
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void Changing_the_controller_ends_the_old_state_and_plays_the_new_one_from_the_rest_pose()
    {
        var rig = new AnimationRig();
        var journal = new List<string>();
        var swing = rig.Controller.AddState("Swing", AnimationRig.Swing("Swing", 1f, 80f));
        var b = swing.AddBehaviour<JournalBehaviour>();
        b.journal = journal;
        b.label = "Swing";
        var legs = new AnimatorController("Legs");
        legs.AddParameter("Step", AnimatorParameterType.Bool, true);
        legs.AddState("Kick", AnimationRig.Hold("Kick", 30, bone: "Hips/RightLeg"));

        rig.Run(4);
        // The assignment itself makes the change: before another frame runs, Swing has had its
        // exit, the arm is back from 40 to 0, and the new controller's parameter defaults and
        // state can be read.
        rig.Animator.Controller = legs;
        Assert.Equal(new[] { "enter Swing", "exit Swing" }, journal);
        Assert.Equal(0, AnimationRig.AngleX(rig.LeftArm), 2);
        Assert.True(rig.Animator.GetBool("Step"));
        Assert.Equal("Kick", rig.State);

        rig.Step();
        Assert.Equal(30, AnimationRig.AngleX(rig.RightLeg), 2);
        Assert.Equal(0, AnimationRig.AngleX(rig.LeftArm), 2);
    }

    [Fact]
    public void A_state_without_a_clip_lasts_a_second_and_holds_the_rest_pose()
    {
        var rig = new AnimationRig();
        var swing = rig.Controller.AddState("Swing", AnimationRig.Hold("Swing", 80));
        var wait = rig.Controller.AddState("Wait", null);
        rig.Controller.DefaultState = wait;
        var done = rig.Controller.AddTransition(wait, swing);
        done.HasExitTime = true;

        // Seven frames make 0.875 s; the eighth makes exactly 1 s, when the exit time is met and
        // Swing's pose shows in that same frame.
        rig.Run(7);
        Assert.Equal("Wait", rig.State);
        Assert.Equal(0, AnimationRig.AngleX(rig.LeftArm), 2);
        rig.Step();
        Assert.Equal("Swing", rig.State);
        Assert.Equal(80, AnimationRig.AngleX(rig.LeftArm), 2);
    }
}
