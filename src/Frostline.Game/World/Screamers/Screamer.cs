using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Triggers;

public enum ScreamerStateInfo
{
    NeedStart = 0,
    Completed = 1,
}

/// <summary>A one-off scare started from a volume; the record of this object's name says whether it has happened.</summary>
public abstract class Screamer : Component
{
    protected readonly Subscriptions subscriptions = new();
    protected ScreamerState? state;
    protected Logger logger = Logger.Default;

    /// <summary>The saved record's state: a missing or unknown name reads as not yet happened.</summary>
    public ScreamerStateInfo State
    {
        get => EnumNames.Parse(state?.state, ScreamerStateInfo.NeedStart);
        protected set
        {
            if (state != null) state.state = EnumNames.Name(value);
        }
    }

    public abstract void StartScreamer();

    protected abstract void SetState(ScreamerStateInfo value);

    protected void UpdateState()
    {
        if (State == ScreamerStateInfo.NeedStart) SetState(ScreamerStateInfo.Completed);
    }

    protected override void Awake() => logger = Logger.Named(GetType().Name, EngineLog.Enabled);

    protected override void OnEnable()
    {
        state = StateManager.Default.GetScreamerState(Name);
        SetState(State);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();
}
