using System.Numerics;

namespace Frostline.Engine.Navigation;

/// <summary>A box that, while enabled and carving, takes the ground it stands on out of the walkable surface.</summary>
public sealed class NavMeshObstacle : Component
{
    private bool carve = true;
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private int shapeVersion;
    private NavMeshSystem? system;

    // What is carved now, as (node, column) pairs, and the state it was carved for.
    internal readonly List<int> applied = new();
    internal NavSurface? appliedTo;
    private int appliedShape = -1;
    private int appliedTransform = -1;
    private Transform? appliedFor;

    public bool Carve
    {
        get => carve;
        set { carve = value; shapeVersion++; }
    }

    /// <summary>Centre of the box in the object's space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; shapeVersion++; }
    }

    /// <summary>Size of the box in the object's space.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; shapeVersion++; }
    }

    protected internal override void OnEnable()
    {
        system = World.GetSystem<NavMeshSystem>();
        system.AddObstacle(this);
    }

    protected internal override void OnDisable() => system?.RemoveObstacle(this);

    /// <summary>Brings its carving up to date; true when the surface changed.</summary>
    internal bool Sync(NavSurface surface)
    {
        var t = Transform;
        if (appliedTo == surface && appliedShape == shapeVersion && appliedFor == t && appliedTransform == t.Version) return false;
        var had = applied.Count > 0;
        if (appliedTo == surface && had) surface.Uncarve(applied);
        applied.Clear();
        appliedTo = surface;
        appliedShape = shapeVersion;
        appliedFor = t;
        appliedTransform = t.Version;
        if (carve)
        {
            var shape = WorldShape.Box(t.TransformPoint(center), t.Rotation, size * t.LossyScale * 0.5f);
            surface.Carve(shape, applied);
        }
        return had || applied.Count > 0;
    }
}
