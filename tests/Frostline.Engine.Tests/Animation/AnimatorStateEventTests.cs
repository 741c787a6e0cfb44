/*
 * Checks that a state carrying AnimatorStateEvent announces its enter and exit on the world's
 * event bus, naming the animator that played it. Two attack states are reached from any state by
 * triggers and return to Idle when their clip ends. A second animator shares the controller, so a
 * listener has to compare the animator to know whose attack it hears.
 */
using Frostline.Engine.Animation;
using Frostline.Game.Core;
using Frostline.Game.Enemies;

namespace Frostline.Engine.Tests.Animation;

/// <summary>The game's attack-state behaviour, as the enemies hear it on their world's bus.</summary>
public class AnimatorStateEventTests
{
    [Fact]
    public void Attack_states_announce_enter_and_exit_for_the_animator_that_plays_them_even_one_after_another()
    {
        var rig = new AnimationRig();
        var c = rig.Controller;
        c.AddParameter("Attack1", AnimatorParameterType.Trigger);
        c.AddParameter("Attack2", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", AnimationRig.Hold("Idle", 0));
        var swing1 = c.AddState("Attack1", AnimationRig.Swing("Attack1", 0.5f, 90));
        var swing2 = c.AddState("Attack2", AnimationRig.Swing("Attack2", 0.5f, -90));
        foreach (var s in new[] { swing1, swing2 })
        {
            s.AddBehaviour<AnimatorStateEvent>().animationType = AnimationType.Attack;
            var done = c.AddTransition(s, idle);
            done.HasExitTime = true;
            done.Duration = 0.25f;
        }
        c.AddTransition(null, swing1).AddCondition(AnimatorConditionMode.If, 0, "Attack1");
        c.AddTransition(null, swing2).AddCondition(AnimatorConditionMode.If, 0, "Attack2");

        var other = new SceneObject("Other").AddComponent<Animator>();
        other.Controller = c;
        var heard = new List<(Animator, AnimatorStateType)>();
        var isAttack = false;
        EventBus.Of(rig.World).Subscribe<AnimatorStateChanged>(e =>
        {
            heard.Add((e.animator, e.state));
            // Keeps only the latest change for this animator. When one attack follows another, the
            // exit must therefore come before the enter, or the flag would end up false.
            if (e.animator == rig.Animator && e.animation == AnimationType.Attack) isAttack = e.state == AnimatorStateType.Enter;
        });

        rig.Run(1);
        rig.Animator.SetTrigger("Attack1");
        rig.Run(2);
        Assert.True(isAttack);
        rig.Animator.SetTrigger("Attack2");
        rig.Step();
        Assert.True(isAttack); // the second swing began as the first ended
        // Four frames bring the second swing to its end at 0.5 s. The exit is sent as the fade to
        // Idle starts, not after its quarter second.
        rig.Run(4);
        Assert.False(isAttack);
        Assert.Equal("Idle", rig.State);
        Assert.Equal(new[] { AnimatorStateType.Enter, AnimatorStateType.Exit, AnimatorStateType.Enter, AnimatorStateType.Exit },
            heard.Select(h => h.Item2));
        Assert.All(heard, h => Assert.Same(rig.Animator, h.Item1));

        other.SetTrigger("Attack2");
        rig.Step();
        Assert.Equal((other, AnimatorStateType.Enter), heard[^1]);
        other.Rebind(); // hunting ends with a rebind: the swing it cut short says so
        Assert.Equal((other, AnimatorStateType.Exit), heard[^1]);
    }
}
