using System.Numerics;

namespace Frostline.Engine;

/// <summary>Plane tests of boxes, for view-frustum culling and "is it in sight" questions.</summary>
public static class GeometryUtility
{
    /// <summary>
    /// Whether the box is inside or crosses the volume the planes bound. Every plane's normal
    /// points inwards; a box lies outside when its corner furthest along some normal is behind it.
    /// </summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        foreach (var p in planes)
        {
            var n = p.Normal;
            var reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + p.D + reach < 0) return false;
        }
        return true;
    }

    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds) => TestPlanesAABB(planes.AsSpan(), bounds);
}
