/*
 * Holds sphere, capsule and box colliders as one world-space value and answers geometric queries
 * on them: separation, overlap, closest point, ray entry and sweep. Shapes come from the
 * WorldShape factories, which also work out the axis-aligned Min and Max that Overlaps uses for
 * quick rejection. Distance is the hub: it picks a routine by whether each shape is round or a
 * box, and both Overlaps and Cast rest on its signed result. Its normal points from the second
 * shape towards the first, and Cast relies on that sign to tell approach from retreat. Rays take a
 * separate path with their own solvers. No state is kept between calls, so results depend only on
 * the arguments.
 */
using System.Numerics;

namespace Frostline.Engine;

internal enum ShapeKind : byte
{
    /// <summary>
    /// Being the zero value, this makes a default WorldShape a sphere of radius 0 at the origin.
    /// </summary>
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space. Spheres and capsules are "round": a segment A..B swept by
/// a radius (a sphere has A == B). Boxes are oriented: a centre, three unit axes, half sizes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// For a sphere or a box both ends equal Center; only a capsule has a segment with length.
    /// </summary>
    public Vector3 A, B;
    public float Radius;
    /// <summary>
    /// Filled only for boxes. On round shapes these stay zero, so ToLocal and LocalDirToWorld give
    /// zero there.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    /// <summary>
    /// World-axis bounds that enclose the whole shape. They are stored rather than derived on
    /// demand, so code that moves a shape must move them too, as Translated does.
    /// </summary>
    public Vector3 Min, Max;

    public readonly bool IsRound => Kind != ShapeKind.Box;

    public static WorldShape Sphere(Vector3 center, float radius) => Capsule(center, center, radius, ShapeKind.Sphere);

    /// <summary>
    /// Keep the kind as Capsule whenever a and b differ: RayRound looks at B and the side wall only
    /// for that kind.
    /// </summary>
    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius, ShapeKind kind = ShapeKind.Capsule)
    {
        radius = MathF.Max(0, radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = kind,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    /// <summary>
    /// The rotation must be of unit length, since it is not normalized here and the axes taken from
    /// it are used as an orthonormal frame.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        // An all-zero quaternion, as an unset rotation has, counts as no rotation.
        if (rotation == default) rotation = Quaternion.Identity;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // System.Numerics multiplies row vectors, so the rows of the matrix are the box's local X,
        // Y and Z axes in world space.
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        half = Vector3.Abs(half);
        // Each axis adds its reach along world X, Y and Z. A box with half sizes of 1 turned 45
        // degrees about Y reaches 0.707 + 0.707 = 1.414 along X and Z, and still 1 along Y.
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            A = center,
            B = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            Min = center - ext,
            Max = center + ext,
        };
    }

    public readonly Bounds Bounds => Bounds.FromMinMax(Min, Max);

    /// <summary>
    /// Works on a copy, so the original shape keeps its place. Axes, half sizes and radius do not
    /// depend on position and carry over unchanged.
    /// </summary>
    public readonly WorldShape Translated(Vector3 by)
    {
        var s = this;
        s.Center += by;
        s.A += by;
        s.B += by;
        s.Min += by;
        s.Max += by;
        return s;
    }

    /// <summary>
    /// Dot products with the axes undo the rotation only because the axes are orthonormal;
    /// LocalDirToWorld is the reverse for directions and leaves out Center.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 LocalDirToWorld(Vector3 v) => AxisX * v.X + AxisY * v.Y + AxisZ * v.Z;
}

/// <summary>The narrow phase: distances, ray tests, penetration and sweeps between shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// A gap this small counts as touching in Cast, which approaches its target in steps and may
    /// never reach exactly zero.
    /// </summary>
    public const float CastTolerance = 1e-4f;

    // ---- points and segments ----

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment shorter than about 1e-6 is taken as the point a, which avoids dividing by a
        // length near zero.
        t = len2 < 1e-12f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (after the usual clamped solution).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        // Segments without length would put a zero under the divisions below, so point-point,
        // point-segment and segment-point are each handled apart. Spheres arrive here as such
        // points.
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // The denominator nears zero for parallel segments, where many pairs are equally
                // close, so s starts at 0 and the steps below correct it. With (0,0,0)-(1,0,0)
                // against (2,1,0)-(3,1,0), s = 0 gives t = -2; t becomes 0 and s is solved again
                // as 1, pairing (1,0,0) with (2,1,0).
                s = denom > eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer belongs to it and must be
                // solved again for that end point.
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---- boxes ----

    /// <summary>Signed distance from a point to a box (negative inside) and the outward direction there.</summary>
    public static float BoxSdf(in WorldShape box, Vector3 p, out Vector3 normal)
    {
        var q = box.ToLocal(p);
        var aq = Vector3.Abs(q);
        var d = aq - box.Half;
        // A point exactly on the surface has no positive component and goes to the inside branch,
        // which returns 0 with a face normal instead of dividing by a zero length.
        if (d.X > 0 || d.Y > 0 || d.Z > 0)
        {
            // Only the axes that overshoot the box count. With half sizes of 1 and a local point
            // (4,5,0), the overshoot is (3,4,0), the distance 5 and the local normal (0.6,0.8,0).
            var o = Vector3.Max(d, Vector3.Zero);
            var len = o.Length();
            var local = new Vector3(MathF.CopySign(o.X, q.X), MathF.CopySign(o.Y, q.Y), MathF.CopySign(o.Z, q.Z)) / len;
            normal = box.LocalDirToWorld(local);
            return len;
        }
        // Inside: the nearest face decides.
        if (d.X >= d.Y && d.X >= d.Z)
        {
            // A coordinate of zero takes the positive side, so even the box's centre gets a unit
            // normal.
            normal = box.AxisX * (q.X < 0 ? -1 : 1);
            return d.X;
        }
        if (d.Y >= d.Z)
        {
            normal = box.AxisY * (q.Y < 0 ? -1 : 1);
            return d.Y;
        }
        normal = box.AxisZ * (q.Z < 0 ? -1 : 1);
        return d.Z;
    }

    public static Vector3 BoxClosestPoint(in WorldShape box, Vector3 p)
    {
        // A point inside the box is not moved by the clamp and comes back as itself, not as a
        // point on the surface.
        var q = Vector3.Clamp(box.ToLocal(p), -box.Half, box.Half);
        return box.Center + box.LocalDirToWorld(q);
    }

    /// <summary>
    /// The point of segment a..b nearest to (or deepest in) a box, with its signed distance. The
    /// signed distance to a convex shape is convex along a line, so a golden-section search finds it.
    /// </summary>
    public static float SegmentBoxSdf(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 normal)
    {
        // Spheres take this way out: their two ends coincide and a single exact evaluation is
        // enough.
        if ((b - a).LengthSquared() < 1e-12f)
        {
            onSegment = a;
            return BoxSdf(box, a, out normal);
        }
        // With the golden ratio one of the two probes lands where the next round needs it, so each
        // round costs one new BoxSdf call instead of two.
        const float invPhi = 0.618034f;
        float lo = 0, hi = 1;
        var x1 = hi - invPhi * (hi - lo);
        var x2 = lo + invPhi * (hi - lo);
        var f1 = BoxSdf(box, Vector3.Lerp(a, b, x1), out _);
        var f2 = BoxSdf(box, Vector3.Lerp(a, b, x2), out _);
        // Each round keeps 0.618 of the interval; after 34 rounds about 8e-8 of the segment is
        // left, near the limit of float precision.
        for (var i = 0; i < 34; i++)
        {
            // For a convex function the part beyond the higher probe cannot hold a lower value, so
            // it can be dropped.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - invPhi * (hi - lo);
                f1 = BoxSdf(box, Vector3.Lerp(a, b, x1), out _);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + invPhi * (hi - lo);
                f2 = BoxSdf(box, Vector3.Lerp(a, b, x2), out _);
            }
        }
        var t = (lo + hi) * 0.5f;
        // The ends are where the minimum sits most often (a segment beside a face); check them exactly.
        var best = BoxSdf(box, Vector3.Lerp(a, b, t), out normal);
        var fa = BoxSdf(box, a, out var na);
        // On an exact tie the start a wins over the inner point, while b below must be strictly
        // nearer. A capsule lying level with a face can therefore report its end a rather than its
        // middle.
        if (fa <= best) { best = fa; t = 0; normal = na; }
        var fb = BoxSdf(box, b, out var nb);
        if (fb < best) { best = fb; t = 1; normal = nb; }
        onSegment = Vector3.Lerp(a, b, t);
        return best;
    }

    /// <summary>
    /// Separating-axis test of two boxes. Returns the largest separation over the 15 axes (negative:
    /// overlap depth) and the axis, pointing from b towards a.
    /// </summary>
    public static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        // Everything in a's frame: r[i,j] = a's axis i against b's axis j.
        var d = b.Center - a.Center;
        // The offset from a to b in a's frame; its signs later decide which way the normal is
        // turned.
        var t = new Vector3(Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ));
        var ha = a.Half;
        var hb = b.Half;
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        const float eps = 1e-6f;
        // The small addition slightly widens the projected half sizes, so rounding with nearly
        // parallel axes leans towards overlap rather than a false gap.
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;

        // Face axes first; the local axis and the sign of t along it give the world normal.
        var best = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        void Face(float sep, float proj, Vector3 axis, ref float best, ref Vector3 bestAxis)
        {
            // The least overlap is the largest separation, and the first axis tested wins a tie. A
            // positive proj means b lies on the axis's positive side, so the axis is flipped to
            // point back to a. For two boxes with half sizes of 1 and b at (1.5,0,0) from a, X
            // gives 1.5 - 2 = -0.5, beats the -2 of Y and Z, and the normal is -X.
            if (sep > best) { best = sep; bestAxis = proj > 0 ? -axis : axis; }
        }
        Face(MathF.Abs(t.X) - (ha.X + hb.X * q00 + hb.Y * q01 + hb.Z * q02), t.X, a.AxisX, ref best, ref bestAxis);
        Face(MathF.Abs(t.Y) - (ha.Y + hb.X * q10 + hb.Y * q11 + hb.Z * q12), t.Y, a.AxisY, ref best, ref bestAxis);
        Face(MathF.Abs(t.Z) - (ha.Z + hb.X * q20 + hb.Y * q21 + hb.Z * q22), t.Z, a.AxisZ, ref best, ref bestAxis);
        // The same offset in b's frame, taken through the columns of r.
        var tb0 = t.X * r00 + t.Y * r10 + t.Z * r20;
        var tb1 = t.X * r01 + t.Y * r11 + t.Z * r21;
        var tb2 = t.X * r02 + t.Y * r12 + t.Z * r22;
        Face(MathF.Abs(tb0) - (hb.X + ha.X * q00 + ha.Y * q10 + ha.Z * q20), tb0, b.AxisX, ref best, ref bestAxis);
        Face(MathF.Abs(tb1) - (hb.Y + ha.X * q01 + ha.Y * q11 + ha.Z * q21), tb1, b.AxisY, ref best, ref bestAxis);
        Face(MathF.Abs(tb2) - (hb.Z + ha.X * q02 + ha.Y * q12 + ha.Z * q22), tb2, b.AxisZ, ref best, ref bestAxis);
        // One separating face axis proves the boxes apart, so the edge axes are not tried. The
        // result may be less than the true gap: boxes 1 apart in both X and Y give 1, not 1.414.
        if (best > 0)
        {
            normal = bestAxis;
            return best;
        }

        // Edge pairs: only when one clearly beats the best face (resting contacts want a face normal).
        var faceBest = best;
        var faceAxis = bestAxis;
        Span<Vector3> ua = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ub = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ua[i], ub[j]);
                var len2 = axis.LengthSquared();
                // Parallel edges have a cross product near zero, which gives no usable direction.
                if (len2 < 1e-8f) continue;
                axis /= MathF.Sqrt(len2);
                // Half the width of each box as seen along this axis; the boxes overlap on it
                // while the centres are closer than both halves together.
                var ra = ha.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + ha.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + ha.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
                var rb = hb.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + hb.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + hb.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
                var proj = Vector3.Dot(d, axis);
                var sep = MathF.Abs(proj) - (ra + rb);
                // Any gap settles the question, so the first separating edge axis is returned
                // without looking for a larger one.
                if (sep > 0)
                {
                    normal = proj > 0 ? -axis : axis;
                    return sep;
                }
                // The margin keeps the normal from flickering between a face and an almost equal
                // edge axis. With a best of -0.5, an edge at -0.4995 is passed over and one at
                // -0.49 is taken.
                if (sep > best + 1e-3f)
                {
                    best = sep;
                    bestAxis = proj > 0 ? -axis : axis;
                }
            }
        }
        if (best <= faceBest + 1e-3f) { best = faceBest; bestAxis = faceAxis; }
        normal = bestAxis;
        return best;
    }

    // ---- pairs ----

    /// <summary>
    /// Separation of two shapes: positive when apart (exact for round shapes, a lower bound for two
    /// boxes), negative when overlapping (the depth). The normal points from b towards a; pointOnB
    /// is where b is nearest to a.
    /// </summary>
    public static float Distance(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 pointOnB)
    {
        if (a.IsRound && b.IsRound)
        {
            ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
            var v = ca - cb;
            var len = v.Length();
            // When the core segments touch or cross, their difference has no direction; the depth
            // is then the full sum of the radii and only the normal has to be chosen.
            normal = len > 1e-7f ? v / len : FallbackNormal(a, b);
            pointOnB = cb + normal * b.Radius;
            return len - a.Radius - b.Radius;
        }
        if (a.IsRound)
        {
            // The box is measured against the capsule's core segment, and the radius is taken off
            // afterwards. Stepping back along the normal by s lands on the box's surface from
            // outside and, as s is then negative, from inside too.
            var s = SegmentBoxSdf(a.A, a.B, b, out var p, out var n);
            normal = n;
            pointOnB = p - n * s;
            return s - a.Radius;
        }
        if (b.IsRound)
        {
            // The roles are swapped here, so the normal runs from a to b and must be negated to
            // keep the rule that it points from b towards a.
            var s = SegmentBoxSdf(b.A, b.B, a, out var q, out var n);
            normal = -n;
            pointOnB = q - n * b.Radius;
            return s - b.Radius;
        }
        var sep = BoxBox(a, b, out normal);
        // For two boxes this is the point of b nearest to a's centre, which is the centre itself
        // when it lies within b.
        pointOnB = BoxClosestPoint(b, a.Center);
        return sep;
    }

    /// <summary>
    /// Always yields a unit vector: the line between centres if they differ, else up when b has no
    /// length, else a direction square to b's segment.
    /// </summary>
    private static Vector3 FallbackNormal(in WorldShape a, in WorldShape b)
    {
        var c = a.Center - b.Center;
        if (c.LengthSquared() > 1e-12f) return Vector3.Normalize(c);
        var axis = b.B - b.A;
        if (axis.LengthSquared() < 1e-12f) return Vector3.UnitY;
        // The helper axis must not be close to parallel with the segment, or the cross product
        // would vanish. A segment along (0,2,0) fails the 0.9 test, so X is used and the result is
        // (0,0,-1).
        var n = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f * axis.Length() ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(n);
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Strict comparisons let bounds that just touch through to the exact test, which counts
        // touching as overlap.
        if (a.Min.X > b.Max.X || a.Min.Y > b.Max.Y || a.Min.Z > b.Max.Z || a.Max.X < b.Min.X || a.Max.Y < b.Min.Y || a.Max.Z < b.Min.Z) return false;
        return Distance(a, b, out _, out _) <= 0;
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return BoxClosestPoint(s, p);
        var c = ClosestOnSegment(p, s.A, s.B, out _);
        var v = p - c;
        var len = v.Length();
        // Returning inner points first also keeps len above zero for the division.
        return len <= s.Radius ? p : c + v * (s.Radius / len);
    }

    // ---- rays ----

    /// <summary>First entry of a ray into a shape. A ray that starts inside does not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        // The direction must be of unit length: RaySphere leaves the length out of its quadratic,
        // and t is compared with maxDistance as a distance.
        return s.Kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxDistance, out t, out normal)
            : RayRound(s, origin, dir, maxDistance, out t, out normal);
    }

    /// <summary>
    /// Clips the ray against the three pairs of parallel faces in the box's frame; it is inside
    /// between the last entry, tmin, and the first exit, tmax. From local x = -3 along +X at a box
    /// with half size 1, the entry is at 2, the exit at 4 and the normal is -X.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var h = s.Half[i];
            // A ray running along this pair of faces never crosses them: it misses if it starts
            // outside them, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) { t = 0; normal = default; return false; }
                continue;
            }
            var inv = 1f / di;
            var t1 = (-h - oi) * inv;
            var t2 = (h - oi) * inv;
            var entrySign = -1f;
            // The ray enters by the negative face unless the two crossings come in reverse order,
            // and the normal's sign follows the face.
            if (t1 > t2) { (t1, t2) = (t2, t1); entrySign = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = entrySign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { t = 0; normal = default; return false; }
        }
        // A negative entry means the ray starts inside the box or the box lies behind it. An axis
        // still at -1 means no direction component was usable.
        if (axis < 0 || tmin < 0 || tmin > maxDistance) { t = 0; normal = default; return false; }
        t = tmin;
        normal = axis switch { 0 => s.AxisX, 1 => s.AxisY, _ => s.AxisZ } * sign;
        return true;
    }

    /// <summary>
    /// Takes the nearest entry among the end spheres and, for a capsule, the side wall between
    /// them.
    /// </summary>
    private static bool RayRound(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var r = s.Radius;
        if (r <= 0) return false;
        var onAxis = ClosestOnSegment(origin, s.A, s.B, out _);
        // This also guards the tests below: from inside one part of a capsule, the ray could
        // otherwise report an entry into another part.
        if ((origin - onAxis).LengthSquared() <= r * r) return false;

        var best = float.PositiveInfinity;
        var bestCenter = Vector3.Zero;
        var bestIsBody = false;
        if (RaySphere(s.A, r, origin, dir, out var ta) && ta < best) { best = ta; bestCenter = s.A; }
        if (s.Kind == ShapeKind.Capsule)
        {
            if (RaySphere(s.B, r, origin, dir, out var tb) && tb < best) { best = tb; bestCenter = s.B; }
            var ba = s.B - s.A;
            var oa = origin - s.A;
            var baba = Vector3.Dot(ba, ba);
            if (baba > 1e-12f)
            {
                var bard = Vector3.Dot(ba, dir);
                var baoa = Vector3.Dot(ba, oa);
                var rdoa = Vector3.Dot(dir, oa);
                var oaoa = Vector3.Dot(oa, oa);
                // The equation for the side wall is scaled by the squared segment length, so the
                // axis need not be normalized. qa nears zero when the ray runs along the capsule,
                // and then only the end spheres can be hit.
                var qa = baba - bard * bard;
                var qb = baba * rdoa - baoa * bard;
                var qc = baba * oaoa - baoa * baoa - r * r * baba;
                var h = qb * qb - qa * qc;
                if (qa > 1e-12f && h >= 0)
                {
                    var tc = (-qb - MathF.Sqrt(h)) / qa;
                    var y = baoa + tc * bard;
                    // y is the position along the segment, scaled to run from 0 to baba; outside
                    // that range the end spheres decide. For a capsule (0,0,0)-(0,2,0) of radius
                    // 0.5 and a ray from (-3,1,0) along +X, tc = (12 - 2) / 4 = 2.5 and y = 2 of
                    // 4, so the hit is beside (0,1,0).
                    if (tc >= 0 && y > 0 && y < baba && tc < best)
                    {
                        best = tc;
                        bestIsBody = true;
                        bestCenter = s.A + ba * (y / baba);
                    }
                }
            }
        }
        if (best > maxDistance) return false;
        t = best;
        var point = origin + dir * t;
        normal = Vector3.Normalize(point - bestCenter);
        _ = bestIsBody;
        return true;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, out float t)
    {
        var oc = origin - c;
        var b = Vector3.Dot(oc, dir);
        var cc = oc.LengthSquared() - r * r;
        var disc = b * b - cc;
        t = 0;
        if (disc < 0) return false;
        // Takes the nearer crossing only; it is negative when the origin is inside the sphere or
        // already past it.
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    // ---- sweeps ----

    /// <summary>
    /// Moves a round shape along dir (unit) and finds where it first touches the target, by
    /// conservative advancement: the plane through the nearest points separates the two convex
    /// shapes, so moving up to that plane is always safe; moving away from it never hits.
    /// A shape touching the target at the start hits at 0 only when moving into it.
    /// </summary>
    public static bool Cast(in WorldShape moving, Vector3 dir, float maxDistance, in WorldShape target,
        out float t, out Vector3 normal, out Vector3 point, out bool startedInside)
    {
        t = 0;
        startedInside = false;
        var shape = moving;
        for (var iter = 0; iter < 40; iter++)
        {
            var dist = Distance(shape, target, out normal, out point);
            // Set even if the call then returns false because the shape is moving out.
            if (iter == 0 && dist < -CastTolerance) startedInside = true;
            // The share of each unit of travel that closes the gap, from 1 head-on down to 0 when
            // sliding along the separating plane.
            var closing = -Vector3.Dot(dir, normal);
            if (dist <= CastTolerance)
            {
                if (iter == 0 && closing <= 1e-6f) return false;
                return true;
            }
            if (closing <= 1e-6f) return false;
            // A gap of 1 closing at 0.5 allows a step of 2. Curved or tilted surfaces may still be
            // apart after it, so the loop measures again.
            var step = dist / closing;
            t += step;
            if (t > maxDistance) return false;
            // Moving the starting shape by the whole t, rather than the last copy by one step,
            // keeps rounding errors from adding up.
            shape = moving.Translated(dir * t);
        }
        // Still creeping along a grazing contact: treat it as touching here (never tunnels).
        Distance(shape, target, out normal, out point);
        // The last round moved the shape after measuring it, so the normal and point were taken
        // afresh to match t.
        return true;
    }
}
