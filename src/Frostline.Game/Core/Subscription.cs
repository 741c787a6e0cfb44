using Frostline.Engine;

namespace Frostline.Game.Core;

/// <summary>A registration that can be ended.</summary>
public interface Subscription
{
    void Unsubscribe();
}

public sealed class EventBusSubscription<T> : Subscription where T : Event
{
    public readonly EventBus eventBus;
    public readonly Action<T> handler;

    public EventBusSubscription(EventBus eventBus, Action<T> handler)
    {
        this.eventBus = eventBus;
        this.handler = handler;
    }

    public void Unsubscribe() => eventBus.Unsubscribe(handler);
}

public sealed class EmptySubscription : Subscription
{
    public void Unsubscribe()
    {
    }
}

/// <summary>An ordered set of handles released together, typically when a component is disabled.</summary>
public sealed class Subscriptions : Subscription, ICloneForInstance
{
    public readonly List<Subscription> subscriptions = new();

    public Subscriptions()
    {
    }

    public Subscriptions(IEnumerable<Subscription> handles) => subscriptions.AddRange(handles);

    public Subscriptions(params Subscription[] handles) => subscriptions.AddRange(handles);

    public Subscriptions(IEnumerable<IEnumerable<Subscription>> groups)
    {
        foreach (var group in groups) subscriptions.AddRange(group);
    }

    public Subscriptions Add(Subscription handle)
    {
        subscriptions.Add(handle);
        return this;
    }

    public Subscriptions Add(IEnumerable<Subscription> handles)
    {
        subscriptions.AddRange(handles);
        return this;
    }

    public int Count => subscriptions.Count;

    /// <summary>
    /// Releases every handle in order, then empties the set. An error goes to the caller and leaves
    /// the failing handle and the ones after it in the set, still registered; the handles released
    /// before it are dropped, so a second call does not release them twice (a bus handle released
    /// twice would take away another equal registration).
    /// </summary>
    public void UnsubscribeAll()
    {
        // Work on a copy: a handle may add to or release from this set while it unsubscribes.
        var pending = subscriptions.ToArray();
        foreach (var handle in pending)
        {
            handle.Unsubscribe();
            subscriptions.Remove(handle);
        }
    }

    public void Unsubscribe() => UnsubscribeAll();

    // A component copied from a template must not share its original's set: releasing one copy
    // would release the registrations of every other. The copy has registered nothing yet.
    object ICloneForInstance.CloneForInstance(IReadOnlyDictionary<object, object> map) => new Subscriptions();
}
