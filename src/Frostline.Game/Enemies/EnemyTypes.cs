using Frostline.Engine.Animation;
using Frostline.Game.Audio;
using Frostline.Game.Core;

namespace Frostline.Game.Enemies;

/// <summary>The behaviour an enemy is in; stored as a 32-bit integer.</summary>
public enum EnemyState
{
    Idle = 0,
    Patrol = 1,
    Hunting = 2,
    Attack = 3,
    Dead = 4,
    LookAround = 5,
}

public enum EnemySoundType
{
    Idle = 0,
    Attack = 1,
    Damage = 2,
    Scream = 3,
    Death = 4,
    Hunting = 5,
}

/// <summary>One attack of an enemy: the animation trigger that starts it and its sound.</summary>
public sealed class EnemyAttackSound
{
    public string attackName = "";
    public SoundInfo? attackSound;

    public EnemyAttackSound()
    {
    }

    public EnemyAttackSound(string attackName, SoundInfo? attackSound)
    {
        this.attackName = attackName;
        this.attackSound = attackSound;
    }

    public override string ToString() => attackName;
}

public enum AnimationType
{
    Attack = 0,
}

public enum AnimatorStateType
{
    Enter = 0,
    Exit = 1,
}

/// <summary>An animation state of the kind named started or ended on that animator.</summary>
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

/// <summary>On an animation state (the attacks): tells the bus when the state starts and ends.</summary>
public sealed class AnimatorStateEvent : StateMachineBehaviour
{
    public AnimationType animationType = AnimationType.Attack;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state) =>
        EventBus.Default.Dispatch(new AnimatorStateChanged(animator, animationType, AnimatorStateType.Enter));

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) =>
        EventBus.Default.Dispatch(new AnimatorStateChanged(animator, animationType, AnimatorStateType.Exit));
}

/// <summary>The father died (his damage handler says so; the level scripts put his body down).</summary>
public sealed class FatherKilled : Event
{
}
