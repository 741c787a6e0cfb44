using Frostline.Engine;

namespace Frostline.Game.Core;

/// <summary>
/// Base of a component that must exist once and outlive scene changes (the game manager).
/// A second one, for example in a scene that is loaded again, removes itself with its object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? instance;

    /// <summary>The one instance: the registered one, else one found in the loaded scenes, else a new one.</summary>
    public static T Instance
    {
        get
        {
            if (IsAlive(instance)) return instance!;
            instance = null;
            var world = World.Current ?? throw new InvalidOperationException("No world to find or make " + typeof(T).Name + " in");
            var found = world.FindObjectOfType<T>(includeInactive: true);
            if (found != null)
            {
                instance = found;
                return found;
            }
            // Adding the component wakes it, and its Awake registers it.
            var created = (T)new SceneObject(typeof(T).Name).AddComponent(typeof(T));
            instance ??= created;
            return instance;
        }
    }

    /// <summary>True when this component is the registered instance.</summary>
    public bool IsInstance => ReferenceEquals(instance, this) && IsAlive(instance);

    // A registration from a destroyed object or from a world that is no longer current is void.
    private static bool IsAlive(T? candidate) =>
        candidate != null && !candidate.IsDestroyed && !candidate.SceneObject.IsDestroyed
        && candidate.SceneObject.World == World.Current;

    protected sealed override void Awake()
    {
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            // The duplicate must not run at all: keep it from being enabled, then remove its object.
            Enabled = false;
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        World.DontDestroyOnLoad(SceneObject);
        OnAwake();
    }

    /// <summary>Awake of the registered instance; a duplicate never gets here.</summary>
    protected virtual void OnAwake()
    {
    }
}
