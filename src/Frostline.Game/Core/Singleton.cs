using Frostline.Engine;

namespace Frostline.Game.Core;

/// <summary>
/// Base of a component that must exist once and outlive scene changes (the game manager).
/// A second one, for example in a scene that is loaded again, removes itself with its object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // Each world has its own instance: a game manager of another world is none of this one's.
    private static readonly WorldLocal<T?> registered = new(() => null);

    /// <summary>The one instance: the registered one, else one found in the loaded scenes, else a new one.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world to find or make " + typeof(T).Name + " in");
            var instance = registered.In(world);
            if (IsAlive(instance)) return instance!;
            registered.Set(world, null);
            var found = world.FindObjectOfType<T>(includeInactive: true);
            if (found != null)
            {
                registered.Set(world, found);
                return found;
            }
            // Adding the component wakes it, and its Awake registers it.
            var created = (T)new SceneObject(typeof(T).Name).AddComponent(typeof(T));
            if (registered.In(world) == null) registered.Set(world, created);
            return registered.In(world)!;
        }
    }

    /// <summary>True when this component is the registered instance.</summary>
    public bool IsInstance => SceneObject.World is { } world && ReferenceEquals(registered.In(world), this) && IsAlive((T)this);

    // A registration from a destroyed object is void.
    private static bool IsAlive(T? candidate) =>
        candidate != null && !candidate.IsDestroyed && !candidate.SceneObject.IsDestroyed;

    protected sealed override void Awake()
    {
        var world = SceneObject.World!;
        var instance = registered.In(world);
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            // The duplicate must not run at all: keep it from being enabled, then remove its object.
            Enabled = false;
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        registered.Set(world, (T)this);
        World.DontDestroyOnLoad(SceneObject);
        OnAwake();
    }

    /// <summary>Awake of the registered instance; a duplicate never gets here.</summary>
    protected virtual void OnAwake()
    {
    }
}
