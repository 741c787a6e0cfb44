namespace Frostline.Engine.Animation;

/// <summary>Where an animator is in one of its states.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
    }

    public AnimatorState? State { get; }
    public string Name => State?.Name ?? "";

    /// <summary>Plays so far: 0.5 is half of the clip, 2.25 a quarter into the third loop.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one play of the state's clip (1 for a state without one).</summary>
    public float Length => State?.Duration ?? 0;

    public bool Loop => State?.Loops ?? false;

    public bool IsName(string name) => State != null && State.Name == name;

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}

/// <summary>
/// Code that runs when an animator enters, plays and leaves a state. One instance per state of a
/// controller serves every animator, so per-animator data belongs on the animator's object.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }

    /// <summary>Every evaluated frame while the state is the animator's current one.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}
