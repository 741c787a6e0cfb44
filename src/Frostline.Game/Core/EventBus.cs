using Frostline.Engine;
namespace Frostline.Game.Core;

/// <summary>Marker of every event type published on the bus. Events are immutable records.</summary>
public interface Event
{
}

/// <summary>
/// Typed publish/subscribe. Handlers of exactly the published type run in subscription order,
/// over a snapshot taken when the dispatch starts.
/// </summary>
public sealed class EventBus
{
    private static readonly WorldLocal<EventBus> defaultBus = new(() => new EventBus());

    /// <summary>The bus of the running world: a handler hears its own world's events only.</summary>
    public static EventBus Default => defaultBus.Value;

    /// <summary>The bus of a given world.</summary>
    public static EventBus Of(World world) => defaultBus.In(world);

    private readonly Dictionary<Type, List<Delegate>> handlersByType = new();

    public Subscription Subscribe<T>(Action<T> handler) where T : Event
    {
        if (!handlersByType.TryGetValue(typeof(T), out var list))
        {
            list = new List<Delegate>();
            handlersByType[typeof(T)] = list;
        }
        list.Add(handler);
        return new EventBusSubscription<T>(this, handler);
    }

    public void Unsubscribe<T>(Action<T> handler) where T : Event
    {
        if (!handlersByType.TryGetValue(typeof(T), out var list)) return;
        // Delegate equality: same method on the same target.
        var index = list.FindIndex(h => h.Equals(handler));
        if (index >= 0) list.RemoveAt(index);
    }

    public void Dispatch<T>(T evt) where T : Event
    {
        if (!handlersByType.TryGetValue(typeof(T), out var list)) return;
        var snapshot = list.ToArray();
        foreach (var handler in snapshot) ((Action<T>)handler)(evt);
    }

    /// <summary>Number of handlers registered for a type (for diagnostics and tests).</summary>
    public int HandlerCount<T>() where T : Event =>
        handlersByType.TryGetValue(typeof(T), out var list) ? list.Count : 0;
}
