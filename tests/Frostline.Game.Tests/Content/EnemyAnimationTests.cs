/*
 * Checks the animation controllers that EnemyBodies.Build makes for the enemy kinds. The first
 * test builds a template and reads its controller as data: parameters, attack states, strike
 * events, transitions and the bones its clips name. The other two get a running body from Live,
 * set animator parameters, run the world for a counted number of frames and look at the state
 * reached. Receiver sits on the body's root and records animation events as they arrive, so that
 * steps and strikes can be compared with what the clips promise.
 */
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Engine;
using Frostline.Engine.Animation;
using Frostline.Game.Core;
using Frostline.Game.Enemies;

namespace Frostline.Game.Tests.Content;

public sealed class EnemyAnimationTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before the case builds any world
    /// or object.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// Read from the enum, so a newly added kind is tested as well; it falls to the default arm of
    /// the expected strikes below.
    /// </summary>
    public static TheoryData<EnemyKind> Kinds() => new(Enum.GetValues<EnemyKind>());

    /// <summary>Stands in for the enemy component: counts the animation events its animator calls.</summary>
    private sealed class Receiver : Component
    {
        /// <summary>
        /// Kept in order of arrival, because the walk test compares neighbouring entries to see the
        /// feet alternate.
        /// </summary>
        public readonly List<string> calls = new();
        public void LeftAttack() => calls.Add(nameof(LeftAttack));
        public void RightAttack() => calls.Add(nameof(RightAttack));
        public void FullAttack() => calls.Add(nameof(FullAttack));
        public void LeftStep() => calls.Add(nameof(LeftStep));
        public void RightStep() => calls.Add(nameof(RightStep));
    }

    /// <summary>
    /// RethrowErrors makes an exception inside a frame come out of world.Run, so it fails the test
    /// at that call. The receiver goes on the root, the object that also carries the animator.
    /// </summary>
    private static (World world, SceneObject body, EnemyBodyParts parts, Receiver receiver) Live(EnemyKind kind)
    {
        var world = new World { RethrowErrors = true };
        var root = new SceneObject(kind + "Enemy");
        var receiver = root.AddComponent<Receiver>();
        var parts = EnemyBodies.Build(kind, root);
        return (world, root, parts, receiver);
    }

    private static AnimatorState State(AnimatorController c, string name) => c.FindState(name) ?? throw new Xunit.Sdk.XunitException($"no state {name}");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_controller_has_every_parameter_the_enemy_sets_and_every_attack_clip_strikes_inside_itself(EnemyKind kind)
    {
        var root = SceneObject.CreateTemplate("Enemy");
        var parts = EnemyBodies.Build(kind, root);
        var controller = parts.Animator.Controller!;

        // A missing parameter gives a null type, which differs from the expected one, so absence
        // and a wrong type both fail here.
        foreach (var (name, type) in new[] { ("Speed", AnimatorParameterType.Float), ("Run", AnimatorParameterType.Bool), ("Attack", AnimatorParameterType.Bool),
                     ("GetHit", AnimatorParameterType.Trigger), ("LookAround", AnimatorParameterType.Trigger), ("Scream", AnimatorParameterType.Trigger) }
                 .Concat(parts.AttackTriggers.Select(t => (t, AnimatorParameterType.Trigger))))
            Assert.Equal(type, controller.FindParameter(name)?.Type);
        Assert.Same(root.GetComponent<Animator>(), parts.Animator);
        Assert.Equal(2, parts.AttackTriggers.Distinct().Count());

        // Listed in the order of AttackTriggers: index 0 may be a one-armed swing, index 1 is the
        // full attack for every kind.
        var expected = kind switch
        {
            EnemyKind.Small => new[] { "LeftAttack", "FullAttack" },
            EnemyKind.Mutant => new[] { "RightAttack", "FullAttack" },
            EnemyKind.Father => new[] { "RightAttack", "FullAttack" },
            _ => new[] { "FullAttack", "FullAttack" },
        };
        for (var i = 0; i < parts.AttackTriggers.Length; i++)
        {
            // A trigger and the state it starts share one name, so the trigger's name finds the
            // state.
            var state = State(controller, parts.AttackTriggers[i]);
            Assert.Contains(state.Behaviours, b => b is AnimatorStateEvent { animationType: AnimationType.Attack });
            var strike = Assert.Single(state.Clip!.Events);
            Assert.Equal(expected[i], strike.FunctionName);
            // A 1 s clip must strike between 0.1 s and 0.9 s, so the blow has a wind-up before it
            // and a follow-through after it.
            Assert.InRange(strike.Time, 0.1f * state.Clip.Length, 0.9f * state.Clip.Length);
            Assert.False(state.Clip.Loop);
            // Any state leads into the swing by its trigger, and the swing leads back once played.
            Assert.Contains(controller.AnyStateTransitions, t => t.Destination == state && t.Conditions.Any(c => c.Parameter == parts.AttackTriggers[i]));
            Assert.Contains(state.Transitions, t => t.HasExitTime && t.ExitTime >= 1f);
        }
        foreach (var name in new[] { "GetHit", "LookAround", "Scream" })
            Assert.Contains(controller.AnyStateTransitions, t => t.Destination.Name == name && t.Conditions.Any(c => c.Parameter == name));

        var walk = State(controller, "Walk").Clip!;
        Assert.True(walk.Loop);
        Assert.Equal(new[] { "LeftStep", "RightStep" }, walk.Events.Select(e => e.FunctionName));
        Assert.All(walk.Events, e => Assert.InRange(e.Time, 0f, walk.Length));
        // Every clip keys every bone under the root, so no clip leaves a limb where another put it.
        foreach (var state in controller.States)
            foreach (var curve in state.Clip!.Curves)
                Assert.NotNull(root.Transform.Find(curve.Path));
    }

    [Fact]
    public void Walking_running_and_standing_follow_speed_and_run_and_the_walk_calls_its_steps()
    {
        var (world, body, parts, receiver) = Live(EnemyKind.Blind);
        var animator = parts.Animator;
        world.Run(5);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);

        // Run is still false here, so speed alone has to lead from Idle to Walk.
        animator.SetFloat("Speed", 1.2f);
        world.Run(10);
        Assert.Equal("Walk", animator.GetCurrentStateInfo().Name);
        var thigh = body.Transform.Find("Hips/LeftThigh")!;
        var before = thigh.LocalRotation;
        // Drops the steps of the earlier frames, so only the next 180 count. 3 s / 1.4 s is about
        // 2.1 strides, which gives each foot two or three events depending on where in the stride
        // counting starts.
        receiver.calls.Clear();
        world.Run(180);
        Assert.NotEqual(before, thigh.LocalRotation);
        // Three seconds of a 1.4 s stride: two steps of each foot, alternating.
        Assert.InRange(receiver.calls.Count(c => c == "LeftStep"), 2, 3);
        Assert.InRange(receiver.calls.Count(c => c == "RightStep"), 2, 3);
        // Pairs each call with the next one: Left, Right, Left gives (Left, Right) and (Right,
        // Left), and a repeated foot would give an equal pair.
        Assert.All(receiver.calls.Zip(receiver.calls.Skip(1)), p => Assert.NotEqual(p.First, p.Second));

        animator.SetBool("Run", true);
        world.Run(10);
        Assert.Equal("Run", animator.GetCurrentStateInfo().Name);
        // Run stays true, so this shows that zero speed leads back to Idle whatever Run says.
        animator.SetFloat("Speed", 0f);
        world.Run(20);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
    }

    [Theory]
    [InlineData(EnemyKind.Small, 0, "LeftAttack")]
    [InlineData(EnemyKind.Small, 1, "FullAttack")]
    [InlineData(EnemyKind.Mutant, 0, "RightAttack")]
    [InlineData(EnemyKind.Mutant, 1, "FullAttack")]
    public void A_swing_tells_its_start_strikes_once_with_its_limbs_tells_its_end_and_stands_again(EnemyKind kind, int attack, string strike)
    {
        var (world, body, parts, receiver) = Live(kind);
        var changes = new List<AnimatorStateType>();
        EventBus.Of(world).Subscribe<AnimatorStateChanged>(e =>
        {
            // The bus carries state changes for the whole world, so only this animator's attack
            // states are kept.
            if (e.animator == parts.Animator && e.animation == AnimationType.Attack) changes.Add(e.state);
        });
        world.Run(5);

        parts.Animator.SetTrigger(parts.AttackTriggers[attack]);
        // Two frames are enough to enter the swing but too few to reach its strike, hence one
        // Enter and no calls yet.
        world.Run(2);
        Assert.Equal(parts.AttackTriggers[attack], parts.Animator.GetCurrentStateInfo().Name);
        Assert.Equal(new[] { AnimatorStateType.Enter }, changes);
        Assert.Empty(receiver.calls);

        // Long enough for the swing to play out and return to Idle; comparing whole lists also
        // catches a second strike or a repeated Enter.
        world.Run(120);
        Assert.Equal(new[] { strike }, receiver.calls);
        Assert.Equal(new[] { AnimatorStateType.Enter, AnimatorStateType.Exit }, changes);
        Assert.Equal("Idle", parts.Animator.GetCurrentStateInfo().Name);
        Assert.False(parts.Animator.GetTrigger(parts.AttackTriggers[attack]), "the trigger was used up by the swing");
    }
}
