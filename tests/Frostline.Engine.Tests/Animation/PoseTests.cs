/*
 * Checks the poses an Animator writes to the bones, through loops, one-shot ends, cross-fades,
 * copies of a body and fades cut short. The later classes compare the animator's Euler conversion
 * with the engine's, and a hinted curve lookup with a plain one. The pose tests advance a rig by
 * eighths of a second and compare with angles worked out by hand. The frame that takes a trigger
 * starts the new state and its fade at zero, so a fade of 0.5 s is half done two frames later and
 * complete after four.
 */
using System.Numerics;
using Frostline.Engine.Animation;

namespace Frostline.Engine.Tests.Animation;

public class PoseTests
{
    [Fact]
    public void A_bones_world_transform_follows_the_clip_down_the_chain()
    {
        var rig = new AnimationRig();
        var hand = new SceneObject("Hand", rig.LeftArm).Transform;
        hand.LocalPosition = new Vector3(0, -0.5f, 0);
        // The spine turns a quarter about Y over one second; the arm and hand swing round with it.
        var clip = new AnimationClip("Turn", 1f).AddRotation("Hips/Spine", null, AnimationRig.Line(0, 0, 1, 90), null);
        // The null axes keep Hips at its rest X and Z of 0, while Y sinks from 1 to 0.5.
        clip.AddPosition("Hips", null, AnimationRig.Line(0, 1, 1, 0.5f), null);
        rig.Controller.AddState("Turn", clip);
        rig.Root.Transform.Position = new Vector3(10, 0, 0);

        rig.Run(8);

        Assert.Equal(new Vector3(0, 0.5f, 0), rig.Hips.LocalPosition);
        // Arm at (-0.3, 0.2, 0) under a spine at y 0.8 turned 90 degrees about Y: -X becomes +Z.
        var expectedArm = new Vector3(10, 0.5f + 0.3f + 0.2f, 0.3f);
        AssertClose(expectedArm, rig.LeftArm.Position);
        // The hand hangs along Y, the axis of the turn, so its offset stays as it was.
        AssertClose(expectedArm + new Vector3(0, -0.5f, 0), hand.Position);
        Assert.Equal(90, MathUtil.ToEuler(rig.LeftArm.Rotation).Y, 2);
    }

    [Fact]
    public void A_limb_drawn_on_a_bone_is_where_the_clip_puts_it_for_the_renderer()
    {
        var rig = new AnimationRig();
        var limb = new SceneObject("ArmMesh", rig.LeftArm);
        limb.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var renderer = limb.AddComponent<Frostline.Engine.Rendering.MeshRenderer>();
        renderer.Mesh = Frostline.Engine.Rendering.MeshBuilder.Box(new Vector3(0.1f, 0.5f, 0.1f));
        rig.Controller.AddState("Raise", AnimationRig.Swing("Raise", 1f, 90f));
        // The arm's rest position in the world: 1 for Hips, 0.3 for Spine and 0.2 for LeftArm make
        // a height of 1.5.
        var shoulder = new Vector3(-0.3f, 1.5f, 0);

        AssertClose(shoulder + new Vector3(0, -0.25f, 0), renderer.WorldBounds.Center);
        rig.Run(8);

        // Swung a quarter turn about X: the hanging arm now points along -Z.
        AssertClose(shoulder + new Vector3(0, 0, -0.25f), renderer.WorldBounds.Center);
        // The box's long side lay along Y and now lies along Z, so the bounds must follow the
        // limb's turn as well as its place.
        AssertClose(new Vector3(0.1f, 0.1f, 0.5f), renderer.WorldBounds.Size);
        Assert.Contains(renderer, rig.World.GetSystem<Frostline.Engine.Rendering.RenderRegistry>().Renderers);
    }

    [Fact]
    public void A_missing_axis_keeps_the_rest_value_and_unanimated_bones_are_left_alone()
    {
        var rig = new AnimationRig();
        // The swing has only an X curve: X goes to 0.5 * 80 = 40, Y stays at the 30 set here, and
        // the leg, which no curve names, keeps its 5.
        rig.LeftArm.LocalEulerAngles = new Vector3(0, 30, 0);
        rig.RightLeg.LocalEulerAngles = new Vector3(5, 0, 0);
        rig.Controller.AddState("Swing", AnimationRig.Swing("Swing", 1f, 80f));
        rig.Run(4);
        var e = MathUtil.ToEuler(rig.LeftArm.LocalRotation);
        Assert.Equal(40, e.X, 2);
        Assert.Equal(30, e.Y, 2);
        Assert.Equal(new Vector3(-0.3f, 0.2f, 0), rig.LeftArm.LocalPosition);
        Assert.Equal(5, AnimationRig.AngleX(rig.RightLeg), 3);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_one_shot_clip_holds_its_last_pose()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Once", AnimatorParameterType.Bool);
        var loop = rig.Controller.AddState("Loop", AnimationRig.Swing("Loop", 1f, 80f, loop: true));
        var once = rig.Controller.AddState("Once", AnimationRig.Swing("Once", 1f, 80f, loop: false));
        rig.Controller.AddTransition(loop, once).AddCondition(AnimatorConditionMode.If, 0, "Once");

        rig.Run(10);
        Assert.Equal(20, AnimationRig.AngleX(rig.LeftArm), 2); // 1.25 s into a 1 s loop
        // Normalized time counts whole loops too, so it passes 1 instead of wrapping with the
        // pose.
        Assert.Equal(1.25f, rig.Normalized, 4);

        rig.Animator.SetBool("Once", true);
        rig.Step();
        rig.Run(20);
        Assert.Equal(80, AnimationRig.AngleX(rig.LeftArm), 2);
        // The step that took the parameter entered Once at 0, and twenty frames add 2.5 s: time
        // runs on while the pose stays at the last key.
        Assert.Equal(2.5f, rig.Normalized, 4);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_over_its_duration()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Go", AnimatorParameterType.Trigger);
        var (idle, other, toOther) = rig.TwoStates();
        idle.Clip!.AddPosition("Hips", null, AnimationRig.Line(0, 1, 1, 1), null);
        other.Clip!.AddPosition("Hips", null, AnimationRig.Line(0, 0, 1, 0), null);
        toOther.AddCondition(AnimatorConditionMode.If, 0, "Go");
        toOther.Duration = 0.5f;

        rig.Run(2);
        rig.Animator.SetTrigger("Go");
        rig.Step();
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal(0, AnimationRig.AngleX(rig.LeftArm), 2); // the fade starts from the old pose

        // 0.25 of 0.5 s is half, so the arm is midway from 0 to 90 and Hips midway from 1 to 0.
        // The current state is already Other during the fade. One more frame makes three quarters,
        // 67.5, and the next completes it.
        rig.Run(2);
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal(45, AnimationRig.AngleX(rig.LeftArm), 1);
        Assert.Equal(0.5f, rig.Hips.LocalPosition.Y, 3);
        Assert.Equal("Other", rig.State);

        rig.Step();
        Assert.Equal(67.5f, AnimationRig.AngleX(rig.LeftArm), 1);
        rig.Step();
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal(90, AnimationRig.AngleX(rig.LeftArm), 2);
        Assert.Equal(0, rig.Hips.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_bone_one_clip_animates_and_the_other_does_not_blends_towards_its_rest_pose()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Go", AnimatorParameterType.Trigger);
        var kick = rig.Controller.AddState("Kick", AnimationRig.Hold("Kick", 60, bone: "Hips/RightLeg"));
        var stand = rig.Controller.AddState("Stand", AnimationRig.Hold("Stand", 0));
        var t = rig.Controller.AddTransition(kick, stand);
        t.AddCondition(AnimatorConditionMode.If, 0, "Go");
        t.Duration = 0.25f;

        rig.Run(2);
        Assert.Equal(60, AnimationRig.AngleX(rig.RightLeg), 2);
        rig.Animator.SetTrigger("Go");
        // The first frame starts the fade and the second is halfway through its 0.25 s. Stand has
        // no curve for the leg, which therefore goes from 60 towards its rest of 0, here 30.
        rig.Run(2);
        Assert.Equal(30, AnimationRig.AngleX(rig.RightLeg), 1);
        rig.Step();
        Assert.Equal(0, AnimationRig.AngleX(rig.RightLeg), 2);
    }

    [Fact]
    public void Copies_of_one_template_play_their_own_bodies()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Go", AnimatorParameterType.Trigger);
        var (_, _, toOther) = rig.TwoStates();
        toOther.AddCondition(AnimatorConditionMode.If, 0, "Go");
        var template = SceneObject.CreateTemplate("Enemy");
        var arm = SceneObject.CreateTemplate("Arm", template);
        var controller = rig.Controller;
        var idle = controller.States[0];
        // Paths start at the animator's own object. Both clips now have a curve for the rig's
        // LeftArm and one for the template's Arm; each body lacks one of the two bones, and that
        // curve is left out for it.
        idle.Clip!.AddRotation("Arm", AnimationRig.Line(0, 10, 1, 10), null, null);
        controller.States[1].Clip!.AddRotation("Arm", AnimationRig.Line(0, 70, 1, 70), null, null);
        template.AddComponent<Animator>().Controller = controller;

        var a = rig.World.Instantiate(template);
        var b = rig.World.Instantiate(template);
        rig.Run(2);
        // Only a gets the trigger; b staying in Idle shows that triggers and the current state
        // belong to each animator, not to the template they came from.
        a.GetComponent<Animator>()!.SetTrigger("Go");
        rig.Run(2);

        Assert.Equal(70, AnimationRig.AngleX(a.Transform.Find("Arm")!), 2);
        Assert.Equal(10, AnimationRig.AngleX(b.Transform.Find("Arm")!), 2);
        Assert.Equal("Idle", b.GetComponent<Animator>()!.GetCurrentStateInfo().Name);
        Assert.Equal(0, AnimationRig.AngleX(arm.Transform), 3); // the template itself never moves
    }

    [Fact]
    public void A_copy_of_a_body_caught_mid_swing_rests_where_the_original_rests()
    {
        var rig = new AnimationRig();
        rig.Controller.AddState("Swing", AnimationRig.Swing("Swing", 1f, 80f));
        rig.Run(4);
        Assert.Equal(40, AnimationRig.AngleX(rig.LeftArm), 2);

        var copy = rig.World.Instantiate(rig.Root);
        var animator = copy.GetComponent<Animator>()!;
        rig.Run(2);
        Assert.Equal(20, AnimationRig.AngleX(copy.Transform.Find("Hips/Spine/LeftArm")!), 2); // its own clock
        animator.Rebind();

        // Not 40, the angle at the moment of copying. The original has run six frames, so it
        // stands at 0.75 * 80 = 60, and the copy's rebind leaves it alone.
        Assert.Equal(0, AnimationRig.AngleX(copy.Transform.Find("Hips/Spine/LeftArm")!), 2);
        Assert.Equal(60, AnimationRig.AngleX(rig.LeftArm), 2);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

public class EulerTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, -90f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(30f, 60f, -20f)]
    [InlineData(-170f, 350f, 725f)]
    public void The_animators_own_euler_turn_is_the_engines(float x, float y, float z)
    {
        var expected = MathUtil.Euler(x, y, z);
        var actual = Animator.Euler(x, y, z);
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // dropped, and a size near 1 means equal turns. The cases with three non-zero angles would
        // reveal a different axis order, and 725 goes beyond two full turns.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(expected, actual)) > 1 - 1e-6f, $"{expected} vs {actual}");
    }
}

public class InterruptTests
{
    [Fact]
    public void A_transition_from_any_state_cuts_into_a_fade_and_blends_on_from_the_pose_on_show()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Go", AnimatorParameterType.Trigger);
        rig.Controller.AddParameter("GetHit", AnimatorParameterType.Trigger);
        rig.Controller.AddParameter("Back", AnimatorParameterType.Trigger);
        var (idle, other, toOther) = rig.TwoStates();
        toOther.AddCondition(AnimatorConditionMode.If, 0, "Go");
        toOther.Duration = 1f;
        var hit = rig.Controller.AddState("Hit", AnimationRig.Hold("Hit", -60));
        var cut = rig.Controller.AddTransition(null, hit);
        cut.AddCondition(AnimatorConditionMode.If, 0, "GetHit");
        cut.Duration = 0.5f;
        rig.Controller.AddTransition(other, idle).AddCondition(AnimatorConditionMode.If, 0, "Back");

        rig.Run(1);
        rig.Animator.SetTrigger("Go");
        rig.Run(5); // a half-done fade: the arm at 45
        Assert.Equal(45, AnimationRig.AngleX(rig.LeftArm), 1);

        rig.Animator.SetTrigger("Back"); // the state's own transitions wait for the fade
        rig.Animator.SetTrigger("GetHit");
        rig.Step();
        Assert.Equal("Hit", rig.State);
        Assert.False(rig.Animator.GetTrigger("GetHit"));
        Assert.True(rig.Animator.IsInTransition);
        // The new fade starts from the pose on show, so the arm does not jump in the frame where
        // the old fade is cut off.
        Assert.Equal(45, AnimationRig.AngleX(rig.LeftArm), 1);

        rig.Run(2); // halfway from the held 45 to -60
        // Half of 0.5 s has passed: (45 - 60) / 2 = -7.5.
        Assert.Equal(-7.5f, AnimationRig.AngleX(rig.LeftArm), 1);
        rig.Run(2);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal(-60, AnimationRig.AngleX(rig.LeftArm), 2);
    }
}

public class HintedCurveTests
{
    [Fact]
    public void A_curve_read_from_its_last_stretch_gives_what_a_full_search_gives_forwards_backwards_and_off_the_ends()
    {
        var curve = new Frostline.Engine.Audio.KeyedCurve();
        for (var k = 0; k <= 16; k++) curve.AddKey(k / 16f, MathF.Sin(k * 0.7f) * 40);
        // The fixed seed gives the same times on each run.
        var random = new Random(7);
        // One hint is carried through all the calls and at last to a curve with no keys, so a hint
        // left from elsewhere must neither change a result nor reach outside the keys.
        var hint = 0;
        // Forward in small steps as a clip plays, then jumps back (a loop), far ahead and past both ends.
        var times = Enumerable.Range(0, 200).Select(i => (i % 70) / 60f - 0.05f)
            .Concat(Enumerable.Range(0, 200).Select(_ => (float)random.NextDouble() * 1.4f - 0.2f))
            .Append(float.NaN).Append(0f).Append(1f).Append(0.5f);
        // The plain search is the reference. After NaN come 0, 1 and 0.5, which show that the hint
        // still serves after a time that fits no stretch.
        foreach (var t in times)
            Assert.Equal(curve.Evaluate(t), curve.Evaluate(t, ref hint));
        var empty = new Frostline.Engine.Audio.KeyedCurve();
        Assert.Equal(0f, empty.Evaluate(0.3f, ref hint));
    }
}
