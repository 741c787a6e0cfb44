namespace Frostline.Game.Core;

/// <summary>One behaviour of an owner. It may keep its own data; the machine never looks into it.</summary>
public abstract class State<T>
{
    public abstract void EnterState(T owner);
    public abstract void UpdateState(T owner);
    public abstract void ExitState(T owner);
}

/// <summary>Holds the owner's current state and runs exit and enter on a change; the owner calls Update once a frame.</summary>
public class StateMachine<T>
{
    public T Owner { get; }
    public State<T>? CurrentState { get; private set; }

    public StateMachine(T owner) => Owner = owner;

    /// <summary>Exit the current state, then enter the new one. Changing to the current state runs both too.</summary>
    public void ChangeState(State<T> newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        CurrentState?.ExitState(Owner);
        CurrentState = newState;
        newState.EnterState(Owner);
    }

    public void Update() => CurrentState?.UpdateState(Owner);
}
