using System.Numerics;

namespace Frostline.Engine.Navigation;

/// <summary>How the walkable surface is baked: the agent it is made for and the grid it is sampled on.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Walls are kept this far from the surface's edge.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Free height needed above a floor to stand on it.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>The highest step climbed from one cell to the next.</summary>
    public float StepHeight { get; set; } = 0.45f;

    /// <summary>Surfaces steeper than this are not walked.</summary>
    public float MaxSlopeDegrees { get; set; } = 45f;

    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; set; } = 0.2f;

    internal NavMeshBuildSettings Copy() => (NavMeshBuildSettings)MemberwiseClone();

    internal bool SameAs(NavMeshBuildSettings o) =>
        AgentRadius == o.AgentRadius && AgentHeight == o.AgentHeight && StepHeight == o.StepHeight
        && MaxSlopeDegrees == o.MaxSlopeDegrees && CellSize == o.CellSize;
}

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete,

    /// <summary>The path ends at the reachable place nearest the target.</summary>
    PathPartial,

    /// <summary>No path.</summary>
    PathInvalid,
}

/// <summary>A point found on the walkable surface.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}

/// <summary>A path over the surface: its corners from start to end; reusable between queries.</summary>
public sealed class NavMeshPath
{
    private Vector3[] corners = Array.Empty<Vector3>();

    public Vector3[] Corners => corners;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public void Clear()
    {
        corners = Array.Empty<Vector3>();
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Set(List<Vector3> points, NavMeshPathStatus status)
    {
        if (corners.Length != points.Count) corners = new Vector3[points.Count];
        points.CopyTo(corners);
        Status = status;
    }
}

/// <summary>Shorthand for the navigation of the current world (<see cref="World.Current"/>).</summary>
public static class NavMesh
{
    public static NavMeshSystem System =>
        (World.Current ?? throw new InvalidOperationException("No world exists for a navigation query")).GetSystem<NavMeshSystem>();

    /// <summary>The surface point nearest to <paramref name="source"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance) =>
        System.SamplePosition(source, out hit, maxDistance);

    /// <summary>A path between two points; false only when there is none at all (a partial one is true).</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path) => System.CalculatePath(from, to, path);
}

/// <summary>A stretch of ground seen from above: where carving changed the surface, or where a path runs.</summary>
internal readonly record struct NavArea(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public NavArea Union(NavArea o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinZ, o.MinZ), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxZ, o.MaxZ));

    public bool Overlaps(NavArea o) => MinX <= o.MaxX && o.MinX <= MaxX && MinZ <= o.MaxZ && o.MinZ <= MaxZ;

    public static NavArea Around(IReadOnlyList<Vector3> points, float margin)
    {
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        return new NavArea(minX - margin, minZ - margin, maxX + margin, maxZ + margin);
    }
}
