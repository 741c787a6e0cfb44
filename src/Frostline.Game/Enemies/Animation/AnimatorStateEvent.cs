using Frostline.Engine.Animation;
using Frostline.Game.Core;

namespace Frostline.Game.Enemies;

/// <summary>Which kind of animation a state belongs to.</summary>
public enum AnimationType
{
    Attack = 0,
}

public enum AnimatorStateType
{
    Enter = 0,
    Exit = 1,
}

/// <summary>An animator entered or left a state that carries an <see cref="AnimatorStateEvent"/>.</summary>
public sealed class AnimatorStateChanged : Event
{
    public readonly Animator animator;
    public readonly AnimationType animation;
    public readonly AnimatorStateType state;

    public AnimatorStateChanged(Animator animator, AnimationType animation, AnimatorStateType state)
    {
        this.animator = animator;
        this.animation = animation;
        this.state = state;
    }
}

/// <summary>
/// Put on a controller's state (the attack swings): says on the bus of the animator's world when
/// an animator enters and leaves it. One instance serves every animator of the controller.
/// </summary>
public sealed class AnimatorStateEvent : StateMachineBehaviour
{
    /// <summary>Set on the asset.</summary>
    public AnimationType animationType = AnimationType.Attack;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => Publish(animator, AnimatorStateType.Enter);

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => Publish(animator, AnimatorStateType.Exit);

    private void Publish(Animator animator, AnimatorStateType type)
    {
        var world = animator.SceneObject.World;
        var bus = world == null ? EventBus.Default : EventBus.Of(world);
        bus.Dispatch(new AnimatorStateChanged(animator, animationType, type));
    }
}
