using System.Collections;
using System.Numerics;

namespace Frostline.Engine;

/// <summary>A part of the engine that runs at fixed points of the frame (physics, audio, UI, input).</summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAttached() { }
    protected internal virtual void BeforeUpdate() { }
    protected internal virtual void FixedStep(float dt) { }
    protected internal virtual void AfterLateUpdate() { }
    protected internal virtual void EndOfFrame() { }
}

/// <summary>
/// One running game: time, scenes and their objects, frame routines and the engine systems.
/// The host (window or headless test) calls <see cref="Step"/> once per frame.
/// </summary>
public sealed class World
{
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> fixedUpdaters = new();
    private readonly List<Component> startQueue = new();
    private readonly List<(SceneObject? obj, Component? comp, double at)> destroyQueue = new();
    private readonly List<WorldSystem> systems = new();
    private readonly Dictionary<Type, WorldSystem> systemsByType = new();
    private Component[] frameBuffer = Array.Empty<Component>();
    private double fixedAccumulator;

    public World()
    {
        // A test host's worlds each get a context of their own, so tests can run side by side.
        if (EngineContext.IsolateWorlds && EngineContext.Current.IsRoot) EngineContext.Begin("world");
        Context = EngineContext.Current;
        State = Context.ClaimWorldState();
        Time = new Time();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        MakeCurrent();
    }

    /// <summary>The world new objects go to: the last one made current in the running context.</summary>
    public static World? Current => EngineContext.Current.World;

    public void MakeCurrent() => EngineContext.Current.World = this;

    /// <summary>The context the world was made in.</summary>
    public EngineContext Context { get; }

    /// <summary>What belongs to this world alone: its bus, its registered managers.</summary>
    public WorldState State { get; }

    public Time Time { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Errors raised by components and routines during frames (each is logged too).</summary>
    public List<Exception> Errors { get; } = new();

    /// <summary>When set, an error in a frame callback stops the frame (tests want the failure loud).</summary>
    public bool RethrowErrors { get; set; }

    public int FixedStepsPerFrameLimit { get; set; } = 8;

    /// <summary>Bumped whenever an object of the world moves or changes layer (physics skips its refresh while it stands).</summary>
    internal int ChangeStamp;

    /// <summary>Bumped whenever an object of the world changes layer.</summary>
    internal int LayerStamp;

    /// <summary>Transforms with colliders that moved since the physics last looked, each once.</summary>
    internal readonly List<Transform> MovedTransforms = new();
    private int movedEpoch = 1;

    internal void NoteMoved(Transform t)
    {
        if (t.movedEpoch == movedEpoch) return;
        t.movedEpoch = movedEpoch;
        MovedTransforms.Add(t);
    }

    internal void ClearMoved()
    {
        if (MovedTransforms.Count == 0) return;
        MovedTransforms.Clear();
        movedEpoch++;
    }

    /// <summary>A system of the given kind, made and attached on first request.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = new T { World = this };
        systemsByType[typeof(T)] = system;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        system.OnAttached();
        return system;
    }

    public bool TryGetSystem<T>(out T system) where T : WorldSystem
    {
        var found = systemsByType.TryGetValue(typeof(T), out var s);
        system = (T)s!;
        return found;
    }

    /// <summary>Runs one frame: scene operations, Start, fixed steps, Update, routines, LateUpdate, end of frame, destruction.</summary>
    public void Step(float realDeltaSeconds)
    {
        MakeCurrent();
        Time.Advance(realDeltaSeconds);
        Scenes.ProcessPending();
        foreach (var s in systems.ToArray()) s.BeforeUpdate();
        RunStarts();

        fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-9 && steps < FixedStepsPerFrameLimit)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.FixedTime += Time.FixedDeltaTime;
            RunEach(fixedUpdaters, static c => c.FixedUpdate());
            foreach (var s in systems.ToArray()) s.FixedStep(Time.FixedDeltaTime);
        }
        if (steps == FixedStepsPerFrameLimit) fixedAccumulator = 0;

        RunEach(updaters, static c => c.Update());
        Routines.Resume(endOfFrame: false);
        RunEach(lateUpdaters, static c => c.LateUpdate());
        foreach (var s in systems.ToArray()) s.AfterLateUpdate();
        Routines.Resume(endOfFrame: true);
        foreach (var s in systems.ToArray()) s.EndOfFrame();
        ProcessDestroyQueue();
    }

    /// <summary>Steps several frames of a fixed length (tests and tools).</summary>
    public void Run(int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Steps frames until the condition holds; false when it didn't within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f, float frameSeconds = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / frameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }

    // ---- objects ----

    public static void Destroy(SceneObject obj, float delaySeconds = 0)
    {
        var world = obj.World;
        if (world == null || obj.IsDestroyed) return;
        world.destroyQueue.Add((obj, null, world.Time.TimeSinceStart + delaySeconds));
    }

    public static void Destroy(Component component)
    {
        var world = component.SceneObject.World;
        if (world == null || component.IsDestroyed) return;
        world.destroyQueue.Add((null, component, 0));
    }

    public void DontDestroyOnLoad(SceneObject obj) => Scenes.DontDestroyOnLoad(obj);

    /// <summary>Every live object in every loaded scene.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var scene in Scenes.LoadedScenes.ToArray())
            foreach (var obj in scene.AllObjects())
                if (obj.IsLive) yield return obj;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in AllObjects())
        {
            if (!includeInactive && !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var obj in AllObjects())
        {
            if (!includeInactive && !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list;
    }

    /// <summary>The first active object with this name.</summary>
    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    public SceneObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    public List<SceneObject> FindObjectsWithTag(string tag) => AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToList();

    /// <summary>Copies an object and its subtree; references inside the copied tree point into the copy.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        ObjectCloner.Clone(this, original, parent, null, null);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(this, original, parent, position, rotation);

    /// <summary>Copies the component's object and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(this, original.SceneObject, parent, null, null, out var map);
        return (T)map[original];
    }

    // ---- lifecycle plumbing ----

    internal void Guard(Component? owner, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (Report(Where(owner), e))
        {
        }
    }

    /// <summary>Runs an engine step that belongs to no component; <paramref name="where"/> goes into the log line.</summary>
    internal void GuardStep(string where, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (Report(where, e))
        {
        }
    }

    private static string Where(Component? owner) => owner == null ? "" : $" in {owner.GetType().Name} on '{owner.SceneObject.Name}'";

    /// <summary>Logs and records a frame error; true swallows it, false lets it through (RethrowErrors).</summary>
    private bool Report(string where, Exception e)
    {
        Errors.Add(e);
        EngineLog.Error($"Unhandled error{where}: {e}");
        return !RethrowErrors;
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        Awaken(c);
        if (c.Enabled && !c.IsDestroyed) Enable(c);
    }

    /// <summary>Runs Awake and OnEnable for an active subtree that has just become part of the world.</summary>
    internal void WakeHierarchy(SceneObject root)
    {
        if (!root.ActiveInHierarchy) return;
        foreach (var obj in root.SelfAndDescendants())
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            foreach (var c in obj.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                Awaken(c);
                if (c.Enabled && !c.enabledCalled && obj.ActiveInHierarchy && !c.IsDestroyed) Enable(c);
            }
        }
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (Scenes.IsDeferring(obj)) return;
        if (nowActive)
        {
            WakeHierarchy(obj);
            return;
        }
        foreach (var o in obj.SelfAndDescendants())
        {
            foreach (var c in o.Components.ToArray())
            {
                c.StopAllRoutines();
                if (c.enabledCalled) Disable(c);
            }
        }
    }

    internal void RefreshEnabled(Component c)
    {
        if (Scenes.IsDeferring(c.SceneObject) || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            Awaken(c);
            if (!c.enabledCalled && c.Enabled) Enable(c);
        }
        else if (c.enabledCalled)
        {
            Disable(c);
        }
    }

    private void Awaken(Component c)
    {
        if (c.awakened) return;
        c.awakened = true;
        Guard(c, c.Awake);
    }

    private void Enable(Component c)
    {
        c.enabledCalled = true;
        var (update, late, fixedStep) = Component.Overrides(c.GetType());
        if (update) updaters.Add(c);
        if (late) lateUpdaters.Add(c);
        if (fixedStep) fixedUpdaters.Add(c);
        if (!c.started && !c.pendingStart)
        {
            c.pendingStart = true;
            startQueue.Add(c);
        }
        Guard(c, c.OnEnable);
    }

    private void Disable(Component c)
    {
        c.enabledCalled = false;
        var (update, late, fixedStep) = Component.Overrides(c.GetType());
        if (update) updaters.Remove(c);
        if (late) lateUpdaters.Remove(c);
        if (fixedStep) fixedUpdaters.Remove(c);
        Guard(c, c.OnDisable);
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        var batch = startQueue.ToArray();
        startQueue.Clear();
        foreach (var c in batch)
        {
            c.pendingStart = false;
            if (c.started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled)
            {
                // Disabled before its first frame: Start waits for the next enable.
                continue;
            }
            c.started = true;
            Guard(c, c.Start);
        }
    }

    private void RunEach(List<Component> list, Action<Component> call)
    {
        var n = list.Count;
        if (n == 0) return;
        if (frameBuffer.Length < n) frameBuffer = new Component[Math.Max(n, frameBuffer.Length * 2)];
        list.CopyTo(frameBuffer);
        for (var i = 0; i < n; i++)
        {
            var c = frameBuffer[i];
            frameBuffer[i] = null!;
            // Start runs before the first frame callback even when enabled mid-frame.
            if (!c.enabledCalled || c.IsDestroyed || !c.started) continue;
            try
            {
                call(c);
            }
            catch (Exception e) when (Report(Where(c), e))
            {
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        var now = Time.TimeSinceStart;
        var due = destroyQueue.Where(d => d.at <= now + 1e-9).ToList();
        destroyQueue.RemoveAll(d => d.at <= now + 1e-9);
        foreach (var (obj, comp, _) in due)
        {
            if (obj != null) DestroyImmediate(obj);
            else if (comp != null) DestroyComponentNow(comp);
        }
    }

    /// <summary>Destroys an object and its subtree now (scene unloads; the frame loop's end).</summary>
    internal void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants().ToList();
        // Marked first: the callbacks of one component must not start routines on a sibling about to go.
        foreach (var o in all)
            foreach (var c in o.Components)
                c.destroying = true;
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (!c.IsDestroyed) DestroyComponentNow(c, detach: false);
        foreach (var o in all) o.IsDestroyed = true;
        if (obj.Transform.Parent == null) obj.Scene?.RemoveRoot(obj);
        else obj.Transform.SetParent(null, worldPositionStays: true);
        obj.Scene?.RemoveRoot(obj);
    }

    private void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        c.destroying = true;
        c.StopAllRoutines();
        if (c.enabledCalled) Disable(c);
        c.IsDestroyed = true;
        if (c.awakened) Guard(c, c.OnDestroy);
        if (detach) c.SceneObject.RemoveComponentEntry(c);
    }
}
