namespace Frostline.Engine;

/// <summary>
/// The state a running game would otherwise keep in statics: its current world, its data folder,
/// its log sinks, its managers. It flows with the execution context, so the program runs in one
/// (the root) and every test in its own, side by side, without seeing each other's state.
/// </summary>
/// <remarks>
/// Values of <see cref="ContextLocal{T}"/> live here. Those declared inherited (settings such as
/// the data folder) are looked up through the parent a context began from; state (managers,
/// tables) is the context's own.
/// </remarks>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> flowing = new();

    private readonly Dictionary<object, object?> values = new();
    private readonly EngineContext? parent;
    private WorldState? unclaimed;
    private bool claimed;

    private EngineContext(EngineContext? parent, string name)
    {
        this.parent = parent;
        Name = name;
    }

    /// <summary>The process's own context: the program's, and anything that began no other.</summary>
    public static EngineContext Root { get; } = new(null, "root");

    /// <summary>The context of the code that runs now.</summary>
    public static EngineContext Current => flowing.Value ?? Root;

    /// <summary>
    /// When set, a world made in the root context begins a context of its own instead. Test hosts
    /// set it, so each test's world and everything it reaches are that test's alone.
    /// </summary>
    public static bool IsolateWorlds { get; set; }

    /// <summary>
    /// When set, state made or changed in the root context is an error: in a test host, where
    /// tests run side by side, the root is everybody's, so each test must begin its own.
    /// </summary>
    public static bool GuardRoot { get; set; }

    private void CheckWritable(object key)
    {
        if (GuardRoot && IsRoot)
            throw new InvalidOperationException($"{key} was changed in the root context, which every test shares: begin a context of the test's own (EngineContext.EnsureOwn) first");
    }

    public string Name { get; }

    /// <summary>The world new objects go to: the last one made current in this context.</summary>
    public World? World { get; internal set; }

    public bool IsRoot => parent == null;

    /// <summary>
    /// Starts a new context for the rest of this flow of execution (and what it starts), below
    /// the current one: it sees the current one's inherited settings, and none of its state.
    /// </summary>
    public static EngineContext Begin(string name = "flow")
    {
        var context = new EngineContext(Current, name);
        flowing.Value = context;
        return context;
    }

    /// <summary>The current context if this flow has one of its own; otherwise a new one.</summary>
    public static EngineContext EnsureOwn(string name = "flow") => flowing.Value ?? Begin(name);

    internal bool TryGet(object key, bool inherit, out object? value)
    {
        for (var c = this; c != null; c = inherit ? c.parent : null)
        {
            lock (c.values)
                if (c.values.TryGetValue(key, out value)) return true;
        }
        value = null;
        return false;
    }

    internal object? GetOrAdd(object key, Func<object?> make)
    {
        lock (values)
        {
            if (values.TryGetValue(key, out var value)) return value;
        }
        CheckWritable(key);
        // Made outside the lock: a maker may read other values of this context.
        var made = make();
        lock (values)
        {
            if (values.TryGetValue(key, out var raced)) return raced;
            values[key] = made;
            return made;
        }
    }

    internal void Set(object key, object? value, bool force = false)
    {
        if (!force) CheckWritable(key);
        lock (values) values[key] = value;
    }

    internal void Remove(object key)
    {
        CheckWritable(key);
        lock (values) values.Remove(key);
    }

    /// <summary>
    /// World state asked for while no world was current (a test's bus subscriptions before its
    /// world exists). The first world of the context takes it over as its own.
    /// </summary>
    internal WorldState PendingWorldState
    {
        get
        {
            lock (values)
            {
                if (unclaimed == null) CheckWritable("world state");
                return unclaimed ??= new WorldState();
            }
        }
    }

    /// <summary>The pending state for the context's first world; a fresh one for every later world.</summary>
    internal WorldState ClaimWorldState()
    {
        lock (values)
        {
            if (claimed) return new WorldState();
            claimed = true;
            var state = unclaimed ?? new WorldState();
            unclaimed = null;
            return state;
        }
    }

    public override string ToString() => "context " + Name;
}

/// <summary>A value of each <see cref="EngineContext"/>: a static that belongs to the running game.</summary>
/// <typeparam name="T">The value's type.</typeparam>
public sealed class ContextLocal<T>
{
    private readonly Func<T> initial;
    private readonly bool inherit;
    private readonly string name;

    /// <param name="initial">Makes the value a context starts with.</param>
    /// <param name="inherit">
    /// Settings (a data folder, log sinks) are seen by the contexts begun below the one that set
    /// them; state (a manager, a table) is made afresh in each context.
    /// </param>
    public ContextLocal(Func<T> initial, bool inherit = false, string? name = null)
    {
        this.name = name ?? typeof(T).Name;
        this.initial = initial;
        this.inherit = inherit;
    }

    public T Value
    {
        get
        {
            var context = EngineContext.Current;
            if (context.TryGet(this, inherit, out var value)) return (T)value!;
            return (T)context.GetOrAdd(this, () => initial())!;
        }
        set => EngineContext.Current.Set(this, value);
    }

    public override string ToString() => name;

    /// <summary>Sets the value of a given context (the root's, for a process-wide default).</summary>
    public void SetIn(EngineContext context, T value) => context.Set(this, value, force: true);

    /// <summary>Forgets this context's value, so the next use makes it again (or inherits it).</summary>
    public void Reset() => EngineContext.Current.Remove(this);
}

/// <summary>The state one world owns: its bus, its registered managers and instances.</summary>
public sealed class WorldState
{
    private readonly Dictionary<object, object?> values = new();

    internal object? Get(object key, Func<object?> make)
    {
        lock (values)
        {
            if (values.TryGetValue(key, out var value)) return value;
        }
        var made = make();
        lock (values)
        {
            if (values.TryGetValue(key, out var raced)) return raced;
            values[key] = made;
            return made;
        }
    }

    internal void Set(object key, object? value)
    {
        lock (values) values[key] = value;
    }
}

/// <summary>
/// A value of each <see cref="World"/>, read from the current one: a static that belongs to the
/// world that runs. Before any world exists, the value waits in the context for its first world.
/// </summary>
/// <typeparam name="T">The value's type.</typeparam>
public sealed class WorldLocal<T>
{
    private readonly Func<T> initial;

    public WorldLocal(Func<T> initial) => this.initial = initial;

    private static WorldState CurrentState()
    {
        var context = EngineContext.Current;
        return context.World?.State ?? context.PendingWorldState;
    }

    public T Value
    {
        get => (T)CurrentState().Get(this, () => initial())!;
        set => CurrentState().Set(this, value);
    }

    /// <summary>The value of a given world.</summary>
    public T In(World world) => (T)world.State.Get(this, () => initial())!;

    /// <summary>Sets the value of a given world (a component registering in the world it lives in).</summary>
    public void Set(World world, T value) => world.State.Set(this, value);
}
