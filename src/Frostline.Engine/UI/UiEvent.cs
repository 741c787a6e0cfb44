namespace Frostline.Engine.UI;

/// <summary>
/// A widget's event (a click). Listeners run in the order they were added; one added or removed
/// during a call takes effect from the next call. A copied widget gets its own listener list.
/// </summary>
public sealed class UiEvent : ICloneForInstance
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the first registration equal to the listener (same method on the same object).</summary>
    public void RemoveListener(Action listener)
    {
        var i = listeners.IndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray()) listener();
    }

    object ICloneForInstance.CloneForInstance(IReadOnlyDictionary<object, object> map)
    {
        var copy = new UiEvent();
        foreach (var l in listeners) copy.listeners.Add(UiEventCloning.Retarget(l, map));
        return copy;
    }
}

/// <summary>A widget's event with a value (a toggle's flag, a slider's number).</summary>
public sealed class UiEvent<T> : ICloneForInstance
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = listeners.IndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray()) listener(value);
    }

    object ICloneForInstance.CloneForInstance(IReadOnlyDictionary<object, object> map)
    {
        var copy = new UiEvent<T>();
        foreach (var l in listeners) copy.listeners.Add(UiEventCloning.Retarget(l, map));
        return copy;
    }
}

internal static class UiEventCloning
{
    /// <summary>
    /// A listener that is a method of a component inside the copied tree is moved to the copy of
    /// that component; any other listener (a manager, a static method, a lambda) is kept as is.
    /// </summary>
    public static TDelegate Retarget<TDelegate>(TDelegate listener, IReadOnlyDictionary<object, object> map) where TDelegate : Delegate
    {
        if (listener.Target is { } target && map.TryGetValue(target, out var mapped)
            && listener.GetInvocationList().Length == 1)
            return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, listener.Method);
        return listener;
    }
}
