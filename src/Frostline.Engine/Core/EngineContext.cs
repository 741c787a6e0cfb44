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

    private readonly SlotTable values = new();
    private readonly EngineContext? parent;
    private readonly object gate = new();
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

    internal bool TryGet(int slot, bool inherit, out object? value)
    {
        for (var c = this; c != null; c = inherit ? c.parent : null)
            if (c.values.TryGet(slot, out value)) return true;
        value = null;
        return false;
    }

    internal object? GetOrAdd(int slot, object key, Func<object?> make)
    {
        if (values.TryGet(slot, out var value)) return value;
        CheckWritable(key);
        return values.GetOrAdd(slot, make);
    }

    internal void Set(int slot, object key, object? value, bool force = false)
    {
        if (!force) CheckWritable(key);
        values.Set(slot, value);
    }

    internal void Remove(int slot, object key)
    {
        CheckWritable(key);
        values.Remove(slot);
    }

    /// <summary>
    /// World state asked for while no world was current (a test's bus subscriptions before its
    /// world exists). The first world of the context takes it over as its own.
    /// </summary>
    internal WorldState PendingWorldState
    {
        get
        {
            lock (gate)
            {
                if (unclaimed == null) CheckWritable("world state");
                return unclaimed ??= new WorldState();
            }
        }
    }

    /// <summary>The pending state for the context's first world; a fresh one for every later world.</summary>
    internal WorldState ClaimWorldState()
    {
        lock (gate)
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
    private readonly int slot = SlotTable.NewSlot();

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
            if (context.TryGet(slot, inherit, out var value)) return (T)value!;
            return (T)context.GetOrAdd(slot, this, () => initial())!;
        }
        set => EngineContext.Current.Set(slot, this, value);
    }

    public override string ToString() => name;

    /// <summary>Sets the value of a given context (the root's, for a process-wide default).</summary>
    public void SetIn(EngineContext context, T value) => context.Set(slot, this, value, force: true);

    /// <summary>Forgets this context's value, so the next use makes it again (or inherits it).</summary>
    public void Reset() => EngineContext.Current.Remove(slot, this);
}

/// <summary>The state one world owns: its bus, its registered managers and instances.</summary>
public sealed class WorldState
{
    internal readonly SlotTable values = new();
}

/// <summary>
/// Values by slot number: reads take no lock (the array is replaced, never changed in place,
/// when it grows), writes are serialised. Hot paths (the bus, the current world's managers) read
/// these every frame.
/// </summary>
internal sealed class SlotTable
{
    private static readonly object Unset = new();
    private static int slots;

    private readonly object gate = new();
    private object?[] values = Array.Empty<object?>();

    public static int NewSlot() => Interlocked.Increment(ref slots) - 1;

    public bool TryGet(int slot, out object? value)
    {
        var array = Volatile.Read(ref values);
        if (slot < array.Length && !ReferenceEquals(array[slot], Unset))
        {
            value = array[slot];
            return true;
        }
        value = null;
        return false;
    }

    public object? GetOrAdd(int slot, Func<object?> make)
    {
        if (TryGet(slot, out var value)) return value;
        // Made outside the lock: a maker may read other values.
        var made = make();
        lock (gate)
        {
            if (TryGet(slot, out var raced)) return raced;
            Store(slot, made);
            return made;
        }
    }

    public void Set(int slot, object? value)
    {
        lock (gate) Store(slot, value);
    }

    public void Remove(int slot)
    {
        lock (gate)
            if (slot < values.Length) Store(slot, Unset);
    }

    private void Store(int slot, object? value)
    {
        var array = values;
        if (slot >= array.Length)
        {
            var grown = new object?[Math.Max(slot + 1, array.Length * 2)];
            Array.Fill(grown, Unset);
            Array.Copy(array, grown, array.Length);
            grown[slot] = value;
            Volatile.Write(ref values, grown);
            return;
        }
        array[slot] = value;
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
    private readonly int slot = SlotTable.NewSlot();

    public WorldLocal(Func<T> initial) => this.initial = initial;

    private static WorldState CurrentState()
    {
        var context = EngineContext.Current;
        return context.World?.State ?? context.PendingWorldState;
    }

    public T Value
    {
        get => (T)CurrentState().values.GetOrAdd(slot, () => initial())!;
        set => CurrentState().values.Set(slot, value);
    }

    /// <summary>The value of a given world.</summary>
    public T In(World world) => (T)world.State.values.GetOrAdd(slot, () => initial())!;

    /// <summary>Sets the value of a given world (a component registering in the world it lives in).</summary>
    public void Set(World world, T value) => world.State.values.Set(slot, value);
}
