using System.Diagnostics;
using System.Numerics;

namespace Frostline.Engine.Navigation;

/// <summary>
/// The walkable surface of a world's loaded scenes, baked from their static solid colliders on
/// the first query after a scene loads or unloads, with the carving of obstacles laid over it.
/// </summary>
public sealed class NavMeshSystem : WorldSystem
{
    private NavMeshBuildSettings settings = new();
    private NavSurface? surface;
    private NavMeshBuildSettings? bakedWith;
    private bool dirty = true;
    private readonly List<NavMeshObstacle> obstacles = new();

    // The latest carving changes, by the version each made; agents whose path none of them touch keep it.
    private const int KeptChanges = 128;
    private readonly Queue<(int version, NavArea area)> changes = new();
    internal readonly List<NavMeshAgent> agents = new();

    /// <summary>After the agents have moved.</summary>
    public override int Order => 50;

    /// <summary>What the surface is baked for; a change (of these or of their values) bakes again at the next query.</summary>
    public NavMeshBuildSettings Settings
    {
        get => settings;
        set
        {
            settings = value ?? throw new ArgumentNullException(nameof(value));
            dirty = true;
        }
    }

    /// <summary>Whether the surface stands for the scenes loaded now.</summary>
    public bool IsBaked => !dirty && surface != null && bakedWith != null && bakedWith.SameAs(settings);

    /// <summary>How long the last bake took.</summary>
    public double BakeMilliseconds { get; private set; }

    /// <summary>Goes up at every bake and every change of carving; agents plan again when it does.</summary>
    internal int Version { get; private set; }

    /// <summary>Goes up at every bake; nodes of an older one mean nothing.</summary>
    internal int Generation { get; private set; }

    /// <summary>Paths agents may work out in one frame; one that has waited a frame already goes ahead anyway.</summary>
    public int PathsPerFrame { get; set; } = 12;

    /// <summary>How many paths agents have searched for; tests read it.</summary>
    internal int PathsPlanned { get; set; }

    private int budgetFrame = -1;
    private int pathsThisFrame;

    internal bool TakePathBudget()
    {
        var frame = World.Time.FrameCount;
        if (frame != budgetFrame)
        {
            budgetFrame = frame;
            pathsThisFrame = 0;
        }
        if (pathsThisFrame >= PathsPerFrame) return false;
        pathsThisFrame++;
        return true;
    }

    protected internal override void OnAttached()
    {
        World.Scenes.SceneLoaded += (_, _) => dirty = true;
        World.Scenes.SceneUnloaded += _ => dirty = true;
    }

    /// <summary>Bakes now, whatever has changed.</summary>
    public void Rebake()
    {
        var sw = Stopwatch.StartNew();
        // The old surface goes first, so two never take up memory at once.
        surface = null;
        var shapes = new List<WorldShape>();
        foreach (var obj in World.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var comp in obj.Components)
            {
                if (comp is not Collider c || !c.IsActiveAndEnabled || c.IsTrigger || c is CharacterController) continue;
                var body = c.AttachedRigidbody;
                if (body != null && !body.IsKinematic) continue;
                // Agents are not ground, and what an obstacle stands for comes and goes with it.
                if (obj.GetComponentInParent<NavMeshAgent>() != null || obj.GetComponentInParent<NavMeshObstacle>() != null) continue;
                shapes.Add(c.Shape);
            }
        }
        bakedWith = settings.Copy();
        surface = NavSurface.Bake(shapes, bakedWith);
        surface?.EnsureRegions();
        dirty = false;
        Generation++;
        Version++;
        foreach (var o in obstacles) o.applied.Clear();
        changes.Clear();
        BakeMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The surface as of now: baked if the scenes changed, carved where obstacles stand.</summary>
    internal NavSurface? Surface
    {
        get
        {
            if (dirty || bakedWith == null || !bakedWith.SameAs(settings)) Rebake();
            if (surface == null) return null;
            foreach (var o in obstacles)
                if (o.Sync(surface, out var area)) Changed(area);
            surface.EnsureRegions();
            return surface;
        }
    }

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (!obstacles.Contains(o)) obstacles.Add(o);
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        obstacles.Remove(o);
        if (o.applied.Count > 0 && surface != null && o.appliedTo == surface)
        {
            surface.Uncarve(o.applied);
            Changed(o.appliedArea);
        }
        o.applied.Clear();
        o.appliedTo = null;
    }

    private void Changed(NavArea area)
    {
        Version++;
        changes.Enqueue((Version, area));
        if (changes.Count > KeptChanges) changes.Dequeue();
    }

    /// <summary>Whether carving changed any of the area since the given version (true when too long ago to tell).</summary>
    internal bool ChangedSince(int version, NavArea area)
    {
        if (version == Version) return false;
        if (changes.Count == 0 || changes.Peek().version > version + 1) return true;
        foreach (var (v, a) in changes)
            if (v > version && a.Overlaps(area)) return true;
        return false;
    }

    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        var s = Surface;
        if (s == null || !s.Sample(source, maxDistance, out _, out var at)) return false;
        hit = new NavMeshHit { Position = at, Distance = Vector3.Distance(source, at), Hit = true };
        return true;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var s = Surface;
        if (s == null)
        {
            path.Clear();
            return false;
        }
        return s.CalculatePath(from, to, path);
    }

    protected internal override void AfterLateUpdate()
    {
        // The surface is brought up to date first, so every agent's place on it is of this bake.
        if (agents.Count > 1 && Surface is { } s) NavMeshAgent.Separate(agents, s);
    }
}
