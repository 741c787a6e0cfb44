using System.Collections;
using System.Reflection;

namespace Frostline.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: Awake (once, when the object is first active),
/// OnEnable, Start (before the first frame it runs), Update / LateUpdate / FixedUpdate while
/// active and enabled, OnDisable, OnDestroy (end of the frame it was destroyed in).
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? sceneObject;

    internal bool awakened;
    internal bool started;
    internal bool enabledCalled;
    internal bool pendingStart;
    internal bool destroying;
    internal readonly List<Routine> routines = new();

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object");

    /// <summary>The object it is attached to, or none yet.</summary>
    internal SceneObject? Owner => sceneObject;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a world");
    public Time Time => World.Time;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>The component's own switch; it runs only while this and its object are on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject is { IsLive: true } && !IsDestroyed) World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && sceneObject is { IsLive: true } obj && obj.ActiveInHierarchy && awakened;

    internal void Attach(SceneObject owner)
    {
        if (sceneObject != null) throw new InvalidOperationException("A component belongs to one object");
        sceneObject = owner;
    }

    internal void ResetForClone(SceneObject owner)
    {
        sceneObject = owner;
        awakened = started = enabledCalled = pendingStart = destroying = false;
        IsDestroyed = false;
        routines.Clear();
    }

    internal Component ShallowClone() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a frame routine owned by this component; it runs to its first wait at once. It runs
    /// until it ends or is stopped, or the object is deactivated or destroyed, or the component is
    /// destroyed. Switching only the component off leaves it running: a component that starts
    /// routines in OnEnable stops them in OnDisable. On an inactive object, or on a component
    /// that is being destroyed or is gone, nothing starts (a finished routine comes back).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (IsDestroyed || destroying)
        {
            EngineLog.Warning($"Routine on '{sceneObject?.Name}' ({GetType().Name}) not started: the component is destroyed");
            return Routine.Finished(this);
        }
        if (!(awakened && sceneObject is { IsLive: true } o && o.ActiveInHierarchy))
        {
            EngineLog.Warning($"Routine on '{sceneObject?.Name}' ({GetType().Name}) not started: the object is inactive");
            return Routine.Finished(this);
        }
        return World.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    protected static void Destroy(SceneObject obj, float delaySeconds = 0) => World.Destroy(obj, delaySeconds);
    protected static void Destroy(Component component) => World.Destroy(component);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public override string ToString() => $"{GetType().Name}({sceneObject?.Name})";

    // Which frame callbacks a type overrides, so the loop only calls the ones that do work.
    private static readonly Dictionary<Type, (bool update, bool late, bool fixedStep)> overrides = new();

    internal static (bool update, bool late, bool fixedStep) Overrides(Type type)
    {
        lock (overrides)
        {
            if (overrides.TryGetValue(type, out var o)) return o;
            static bool Has(Type t, string name) =>
                t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            o = (Has(type, nameof(Update)), Has(type, nameof(LateUpdate)), Has(type, nameof(FixedUpdate)));
            overrides[type] = o;
            return o;
        }
    }
}
