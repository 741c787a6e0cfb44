/*
 * Ties an object's flags, components and place in the hierarchy to the world that runs it. Public
 * changes to active state, layer and components tell the world when they matter, while the silent
 * variants only change the data, for a caller that wakes the object itself later. Lookups scan the
 * component list, skip destroyed entries and follow Transform links up or down.
 */
namespace Frostline.Engine;

/// <summary>
/// A named object in a scene: active flag, tag, layer, a transform in a hierarchy, and components.
/// Objects made with <see cref="CreateTemplate"/> belong to no scene and run no lifecycle; they
/// are copied into the world with <see cref="World.Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    /// <summary>Makes an object in the current world, in the scene being built or the active scene.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(name, World.Current ?? throw new InvalidOperationException("No world exists to create '" + name + "' in"), template: false)
    {
        // The object is already registered as a root of the creation scene here, so parenting is a
        // separate second step.
        if (parent != null) Transform.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>
    /// A template, or an object given no world, ends with World and Scene null and is therefore not
    /// live. The Transform is made before AddRoot so that the scene receives an object with its
    /// transform in place.
    /// </summary>
    private SceneObject(string name, World? world, bool template)
    {
        Name = name;
        Transform = new Transform(this);
        IsTemplate = template;
        if (!template && world != null)
        {
            World = world;
            Scene = world.Scenes.CreationScene;
            Scene.AddRoot(this);
            world.Scenes.NoteCreatedWhileBuilding(this);
        }
    }

    /// <summary>An object outside every scene, used as a template for instantiation.</summary>
    public static SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, null, template: true);
        if (parent != null)
        {
            // Keeps trees unmixed: a template under a live object would sit in a scene's hierarchy
            // without belonging to the scene.
            if (!parent.IsTemplate) throw new InvalidOperationException("A template's parent must be a template");
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }
        return obj;
    }

    internal static SceneObject CreateForClone(string name, World? world, bool template) => new(name, world, template);

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public World? World { get; internal set; }
    public Scene? Scene { get; internal set; }
    public bool IsTemplate { get; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the object and its components take part in the frame loop.</summary>
    internal bool IsLive => !IsTemplate && !IsDestroyed && Scene != null && World != null;

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31");
            // The stamps move only on a real change: setting layer 3 to 3 leaves them alone, as
            // does any change on an object without a world.
            if (layer != value && World != null)
            {
                World.ChangeStamp++;
                World.LayerStamp++;
            }
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Walks from this object to its root, so the cost grows with depth and one inactive
            // ancestor is enough for false.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Must be read before the flag is written, since the getter reads that flag.
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>
    /// Takes the state from before the change and compares it with the present one. Switching on a
    /// child of an inactive parent gives false before and false after, so the world hears nothing.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy || !IsLive) return;
        World!.OnActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException(type + " is not a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The component is attached and listed before the world hears of it, so the world finds it in
    /// place. Templates and objects of a scene still being built skip that call.
    /// </summary>
    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Can't add a component to destroyed object '{Name}'");
        component.Attach(this);
        components.Add(component);
        if (IsLive && !World!.Scenes.IsDeferring(this)) World.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    /// <summary>
    /// Skips Attach as well as the world, so the component must already belong to this object, as
    /// the cloner arranges with ResetForClone.
    /// </summary>
    internal void AddComponentSilently(Component component) => components.Add(component);

    /// <summary>
    /// The caller must see to any waking, as nothing is compared or reported here.
    /// </summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>
    /// Returns the first match in the order of adding; T may also be an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        // Null when the result is false, despite the non-nullable type, so callers must test the
        // result first.
        component = found!;
        return found != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first from this object: a match deep under the first child wins over one
    /// directly on the second. Unless inactive objects are included, an inactive one ends the
    /// search of its whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list through the recursion, in the same order as the single search, parents
    /// before children.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This object and every descendant, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // The snapshot lets a caller reparent or remove children while enumerating. It is taken
        // when the walk reaches each object, so changes further down made before then are still
        // seen.
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.SceneObject.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Moves a root object (with its subtree) to another scene.</summary>
    internal void MoveRootToScene(Scene scene)
    {
        if (Transform.Parent != null) throw new InvalidOperationException($"Only root objects move between scenes ('{Name}' has a parent)");
        if (Scene == scene) return;
        // Leaves the old root list while Scene still names it; the whole subtree is then switched
        // before the new scene receives the root.
        Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    /// <summary>
    /// Changes only the Scene references; the root lists are the caller's task.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(scene);
    }

    public override string ToString() => $"SceneObject({Name})";
}
