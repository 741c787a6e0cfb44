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
    private Vector3 appliedPosition;
    private Quaternion appliedRotation;
    internal NavArea appliedArea;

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

    /// <summary>How far the obstacle moves before its carving follows; small stirrings leave the surface alone.</summary>
    public float MoveThreshold { get; set; } = 0.1f;

    protected internal override void OnEnable()
    {
        system = World.GetSystem<NavMeshSystem>();
        system.AddObstacle(this);
    }

    protected internal override void OnDisable() => system?.RemoveObstacle(this);

    /// <summary>Brings its carving up to date; true when the surface changed, with the ground that did.</summary>
    internal bool Sync(NavSurface surface, out NavArea changed)
    {
        changed = default;
        var t = Transform;
        if (appliedTo == surface && appliedShape == shapeVersion && appliedFor == t && appliedTransform == t.Version) return false;
        if (appliedTo == surface && appliedShape == shapeVersion && appliedFor == t)
        {
            appliedTransform = t.Version;
            var turned = MathF.Abs(Quaternion.Dot(appliedRotation, t.Rotation)) < 0.9998f;
            if (!turned && Vector3.Distance(appliedPosition, t.Position) < MoveThreshold) return false;
        }
        var had = applied.Count > 0;
        var before = appliedArea;
        if (appliedTo == surface && had) surface.Uncarve(applied);
        applied.Clear();
        appliedTo = surface;
        appliedShape = shapeVersion;
        appliedFor = t;
        appliedTransform = t.Version;
        appliedPosition = t.Position;
        appliedRotation = t.Rotation;
        appliedArea = default;
        if (carve)
        {
            var shape = WorldShape.Box(t.TransformPoint(center), t.Rotation, size * t.LossyScale * 0.5f);
            appliedArea = surface.Carve(shape, applied);
        }
        if (!had && applied.Count == 0) return false;
        changed = had ? (applied.Count > 0 ? before.Union(appliedArea) : before) : appliedArea;
        return true;
    }
}
