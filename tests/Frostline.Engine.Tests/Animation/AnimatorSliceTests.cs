/*
 * Follows one attack from trigger to pose: the trigger takes the transition, the state's behaviour
 * hears the enter, the clip's event reaches the component on the root, and its curve turns the
 * arm.
 */
using Frostline.Engine.Animation;

namespace Frostline.Engine.Tests.Animation;

public class AnimatorSliceTests
{
    [Fact]
    public void A_trigger_moves_the_body_into_the_attack_clip_and_the_arm_follows_it()
    {
        var rig = new AnimationRig();
        rig.Controller.AddParameter("Attack", AnimatorParameterType.Trigger);
        var idle = rig.Controller.AddState("Idle", AnimationRig.Hold("Idle", 0));
        var attack = rig.Controller.AddState("Attack", AnimationRig.Swing("Attack", 1f, 90f));
        rig.Controller.AddTransition(idle, attack).AddCondition(AnimatorConditionMode.If, 0, "Attack");
        var journal = new List<string>();
        var b = attack.AddBehaviour<JournalBehaviour>();
        b.journal = journal;
        b.label = "Attack";
        var receiver = rig.Root.AddComponent<EventReceiver>();
        attack.Clip!.AddEvent(0.5f, "LeftAttack");

        rig.Run(5);
        Assert.Equal("Idle", rig.State);
        Assert.Equal(0, AnimationRig.AngleX(rig.LeftArm), 3);

        rig.Animator.SetTrigger("Attack");
        rig.Step();
        Assert.Equal("Attack", rig.State);
        Assert.False(rig.Animator.GetTrigger("Attack"));
        Assert.Equal(new[] { "enter Attack" }, journal);

        // Thirty sixtieths are half a second, so a 90 degree swing stands at 45. Sixtieths are not
        // exact in binary, and the angle is compared in whole degrees.
        rig.World.Run(30, 1f / 60f);
        Assert.Equal(45, AnimationRig.AngleX(rig.LeftArm), 0);
        Assert.Equal(new[] { "LeftAttack" }, receiver.heard);
    }
}
