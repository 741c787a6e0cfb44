using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Triggers;

/// <summary>
/// A volume that only tells its subscribers who came in and who left. No tag test: the
/// subscribers decide what they care about. Level scripts and weapon volumes build on it.
/// </summary>
public class EventTrigger : Component
{
    protected static readonly Logger logger = Logger.Create();

    internal static readonly Action<Collider> Nothing = _ => { };

    public Action<Collider> onTriggerEnter = Nothing;
    public Action<Collider> onTriggerExit = Nothing;

    public Subscription OnTrigger(Action<Collider>? onEnter, Action<Collider>? onExit) => new TriggerSubscription(this, onEnter, onExit);

    public Subscription OnEnter(Action<Collider> action) => OnTrigger(action, null);

    public Subscription OnExit(Action<Collider> action) => OnTrigger(null, action);

    protected override void OnEnable()
    {
        var collider = GetComponent<Collider>();
        if (collider is not { IsTrigger: true }) logger.Warn("Collider for", Name, "is not trigger");
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    protected override void OnTriggerExit(Collider other) => TriggerExit(other);

    protected virtual void TriggerEnter(Collider other) => onTriggerEnter(other);

    protected virtual void TriggerExit(Collider other) => onTriggerExit(other);
}

/// <summary>The enter and exit callbacks one subscriber put on an <see cref="EventTrigger"/>; released together.</summary>
public sealed class TriggerSubscription : Subscription
{
    public readonly EventTrigger trigger;
    public readonly Action<Collider>? onEnter;
    public readonly Action<Collider>? onExit;

    public TriggerSubscription(EventTrigger trigger, Action<Collider>? onEnter, Action<Collider>? onExit)
    {
        this.trigger = trigger;
        this.onEnter = onEnter;
        this.onExit = onExit;
        if (onEnter != null) trigger.onTriggerEnter += onEnter;
        if (onExit != null) trigger.onTriggerExit += onExit;
    }

    public void Unsubscribe()
    {
        if (onEnter != null) trigger.onTriggerEnter = (trigger.onTriggerEnter - onEnter) ?? EventTrigger.Nothing;
        if (onExit != null) trigger.onTriggerExit = (trigger.onTriggerExit - onExit) ?? EventTrigger.Nothing;
    }
}
