using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Triggers;

/// <summary>
/// World logic that outlives the scene: a small enumeration of states whose current value is kept,
/// by name, in the saved game's record of this object's name. Enabling shows the world in the
/// stored state; world events move it on and the record changes at once, so the next save has it.
/// Value 0 of every controller's enumeration is its starting state.
/// </summary>
public abstract class Controller<TState> : Component where TState : struct, Enum
{
    protected readonly Subscriptions subscriptions = new();

    /// <summary>The saved game's record of this controller; owned while enabled.</summary>
    protected ControllerState? state;

    protected Logger logger = Logger.Default;

    /// <summary>The stored state; a missing or unknown name reads as the first state.</summary>
    protected TState State
    {
        get => EnumNames.Parse<TState>(state?.state);
        set
        {
            if (state != null) state.state = EnumNames.Name(value);
        }
    }

    /// <summary>The stored state as it stands, for level scripts and tests that read it.</summary>
    public TState CurrentState => State;

    /// <summary>Shows the world for that state, stores it and logs it.</summary>
    public abstract void SetState(TState value);

    /// <summary>Moves to the next state after an event of the world.</summary>
    protected abstract void UpdateState();

    protected override void Awake() => logger = Logger.Named(GetType().Name, EngineLog.Enabled);

    protected override void OnEnable()
    {
        state = StateManager.Default.GetControllerState(Name);
        // A damaged record restarts the sequence rather than failing; say so once.
        if (state.state != null && !EnumNames.TryParse<TState>(state.state, out _))
            logger.Warn("Unknown state", state.state, "of", Name, "starts as", EnumNames.Name(default(TState)));
        SetState(State);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();
}

/// <summary>A controller of an object the player applies inventory items to.</summary>
public abstract class InteractableController<TState> : Controller<TState> where TState : struct, Enum
{
    /// <summary>Set on the object: what the player applies items to.</summary>
    public Items.InteractableWithInventoryItem? interactable;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (interactable != null) subscriptions.Add(new Items.InventoryItemAppliedSubscription(interactable, OnItemApplied));
        else logger.Warn("No interactable on", Name);
    }

    /// <summary>By default: the item's sound at the object, then the next state.</summary>
    protected virtual void OnItemApplied(Items.InventoryItemInfo item)
    {
        Audio.AudioManager.Current?.Play(item.appliedSound, interactable?.SceneObject ?? SceneObject);
        UpdateState();
    }
}
