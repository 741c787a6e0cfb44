namespace Frostline.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>Every object of the scene, roots and descendants, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in roots.ToArray())
            foreach (var obj in root.SelfAndDescendants())
                yield return obj;
    }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>
/// A scene load or unload in progress; a routine can yield it to wait for the end. A load whose
/// scene fails to build ends with the <see cref="Error"/> and no scene, and a routine waiting on
/// it ends there too, as if the error had been thrown at its wait.
/// </summary>
public sealed class SceneOperation : YieldInstruction
{
    internal SceneOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public Scene? Scene { get; internal set; }

    /// <summary>Why the operation failed; null while it runs and when it succeeded.</summary>
    public Exception? Error { get; private set; }

    public event Action<SceneOperation>? Completed;

    internal override bool Failed => Error != null;

    internal void Finish(Scene? scene)
    {
        Scene = scene;
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal void Fail(Exception error)
    {
        Error = error;
        Finish(null);
    }

    public override bool KeepWaiting(World world) => !IsDone;
}

/// <summary>
/// Scenes of a world: definitions registered by name, loaded alone or added, unloaded, and the
/// active scene where new objects go. Objects marked to survive live in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    public const string SurvivorSceneName = "DontDestroyOnLoad";

    private readonly World world;
    private readonly Dictionary<string, Action<Scene>> definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<(SceneOperation op, Action run)> pending = new();
    private Scene? active;
    private Scene? building;
    private readonly HashSet<SceneObject> deferred = new();
    private readonly List<SceneObject> createdWhileBuilding = new();
    private int nextHandle = 1;

    internal SceneManager(World world) => this.world = world;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>The scene that holds objects marked to survive scene changes.</summary>
    public Scene? SurvivorScene { get; private set; }

    public bool IsRegistered(string name) => definitions.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => definitions.Keys;

    /// <summary>Registers the function that builds a scene's objects; it runs at every load.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        definitions[name] = build;
    }

    public Scene ActiveScene => active ??= CreateEmpty("Untitled");

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == SurvivorScene) return false;
        var old = active;
        active = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Where a new object goes: the scene being built, else the active scene.</summary>
    internal Scene CreationScene => building ?? ActiveScene;

    internal bool IsDeferring(SceneObject obj)
    {
        if (deferred.Count == 0) return false;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (deferred.Contains(t.SceneObject)) return true;
        return false;
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (!root.IsLive) return;
        SurvivorScene ??= CreateSurvivorScene();
        root.MoveRootToScene(SurvivorScene);
    }

    /// <summary>Loads a scene now. Single mode first unloads every other scene.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = Definition(name);
        return Load(name, build, mode);
    }

    /// <summary>Loads a scene on a later frame; yield the operation to wait for it.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = Definition(name);
        var op = new SceneOperation(name);
        Queue(op, () => Load(name, build, mode));
        return op;
    }

    /// <summary>Unloads a loaded scene on a later frame, destroying its objects.</summary>
    public SceneOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name) ?? throw new ArgumentException($"Scene '{name}' is not loaded", nameof(name));
        var op = new SceneOperation(name);
        Queue(op, () =>
        {
            Unload(scene);
            return scene;
        });
        return op;
    }

    // Whatever happens, the operation ends: with its scene, or with the error.
    private void Queue(SceneOperation op, Func<Scene> work) => pending.Add((op, () =>
    {
        Scene scene;
        try
        {
            scene = work();
        }
        catch (Exception e)
        {
            op.Fail(e);
            throw;
        }
        op.Finish(scene);
    }));

    public void UnloadScene(string name)
    {
        var scene = GetSceneByName(name) ?? throw new ArgumentException($"Scene '{name}' is not loaded", nameof(name));
        Unload(scene);
    }

    /// <summary>Runs the operations asked for before this frame.</summary>
    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        pending.Clear();
        for (var i = 0; i < batch.Length; i++)
        {
            var (op, run) = batch[i];
            try
            {
                // A failed operation is recorded once here; whoever waits on it sees its error.
                world.GuardStep($" in an operation on scene '{op.SceneName}'", run);
            }
            catch
            {
                // Errors made loud (tests): the operations after it still run, on the next frame.
                pending.InsertRange(0, batch[(i + 1)..]);
                throw;
            }
        }
    }

    private Action<Scene> Definition(string name) =>
        definitions.TryGetValue(name, out var build)
            ? build
            : throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));

    private Scene Load(string name, Action<Scene> build, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray())
                if (s != SurvivorScene) Unload(s);
        }
        var scene = CreateEmpty(name);
        var previousBuilding = building;
        building = scene;
        try
        {
            build(scene);
        }
        catch
        {
            building = previousBuilding;
            Discard(scene);
            throw;
        }
        building = previousBuilding;
        // Objects made while building wake once the whole scene stands, so references are wired.
        var fresh = createdWhileBuilding.Where(o => o.Scene == scene || o.Scene == SurvivorScene).ToArray();
        createdWhileBuilding.RemoveAll(o => fresh.Contains(o) || o.IsDestroyed);
        foreach (var o in fresh) deferred.Remove(o);
        var woken = new HashSet<SceneObject>();
        foreach (var o in fresh)
        {
            var root = o.Transform.Root.SceneObject;
            if (woken.Add(root) && root.IsLive) world.WakeHierarchy(root);
        }
        if (mode == LoadSceneMode.Single || active == null || active.Name == "Untitled" && active.RootObjects.Count == 0)
            SetActiveScene(scene);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    internal void NoteCreatedWhileBuilding(SceneObject obj)
    {
        if (building == null || obj.Scene != building) return;
        deferred.Add(obj);
        createdWhileBuilding.Add(obj);
    }

    // A scene whose building failed goes with all it made, none of it woken; it was never announced.
    private void Discard(Scene scene)
    {
        var made = createdWhileBuilding.Where(o => o.Scene == scene || o.Scene == SurvivorScene).ToArray();
        createdWhileBuilding.RemoveAll(o => made.Contains(o) || o.IsDestroyed);
        foreach (var o in made) deferred.Remove(o);
        foreach (var o in made)
            if (o.Transform.Parent == null) world.DestroyImmediate(o);
        foreach (var root in scene.RootObjects.ToArray()) world.DestroyImmediate(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.RootObjects.ToArray()) world.DestroyImmediate(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene)
        {
            active = loaded.FirstOrDefault(s => s != SurvivorScene);
        }
        SceneUnloaded?.Invoke(scene);
    }

    private Scene CreateEmpty(string name)
    {
        var scene = new Scene(name, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        return scene;
    }

    private Scene CreateSurvivorScene()
    {
        var scene = new Scene(SurvivorSceneName, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        return scene;
    }
}
