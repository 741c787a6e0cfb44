/*
 * Answers ray queries against a fixed set of triangles. The constructor stores a corner and two
 * edges per triangle, and Build recursively halves the index list into nodes with bounding boxes.
 * The three arrays are then put in that same order, so a leaf's range indexes them directly.
 * Occluded and Closest both run Trace, which walks the nodes on a stack of its own and writes no
 * field, so queries share only data that is finished once the constructor returns.
 */
using System.Numerics;

namespace Frostline.Engine.Rendering.Baking;

/// <summary>
/// A bounding-volume tree over world-space triangles, for the baker's rays. Built once, then read
/// from many threads at a time.
/// </summary>
public sealed class TriangleBvh
{
    private const int LeafSize = 4;

    private readonly Vector3[] a, e1, e2;
    /// <summary>
    /// Used only while building: Build sorts ranges of it and Reorder applies it. Afterwards
    /// position i in the triangle arrays is leaf order, not the caller's triangle number.
    /// </summary>
    private readonly int[] order;
    private Node[] nodes;
    private int nodeCount;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Left; // first child index; the right child follows; for a leaf, first triangle
        public int Count; // triangles in a leaf, 0 for an inner node
    }

    public TriangleBvh(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices)
    {
        var n = indices.Count / 3;
        a = new Vector3[n];
        e1 = new Vector3[n];
        e2 = new Vector3[n];
        var centres = new Vector3[n];
        var mins = new Vector3[n];
        var maxs = new Vector3[n];
        for (var t = 0; t < n; t++)
        {
            var p0 = positions[indices[3 * t]];
            var p1 = positions[indices[3 * t + 1]];
            var p2 = positions[indices[3 * t + 2]];
            a[t] = p0;
            e1[t] = p1 - p0;
            e2[t] = p2 - p0;
            mins[t] = Vector3.Min(p0, Vector3.Min(p1, p2));
            maxs[t] = Vector3.Max(p0, Vector3.Max(p1, p2));
            centres[t] = (mins[t] + maxs[t]) * 0.5f;
        }
        order = Enumerable.Range(0, n).ToArray();
        // A starting estimate that Build may outgrow: 20 triangles get 12 slots, but splitting to
        // 10, 5, then 2 and 3 makes 8 leaves and 15 nodes.
        nodes = new Node[Math.Max(1, 2 * n / LeafSize + 2)];
        nodeCount = 1;
        if (n > 0) Build(0, 0, n, centres, mins, maxs);
        // Triangles in leaf order, so a leaf reads neighbouring memory.
        Reorder(a);
        Reorder(e1);
        Reorder(e2);
    }

    public int TriangleCount => a.Length;

    private void Reorder(Vector3[] data)
    {
        // The copy is needed because writing in place would overwrite entries that later positions
        // still have to read.
        var copy = new Vector3[data.Length];
        for (var i = 0; i < order.Length; i++) copy[i] = data[order[i]];
        Array.Copy(copy, data, data.Length);
    }

    private void Build(int nodeIndex, int start, int count, Vector3[] centres, Vector3[] mins, Vector3[] maxs)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = min;
        var cmax = max;
        for (var i = start; i < start + count; i++)
        {
            var t = order[i];
            min = Vector3.Min(min, mins[t]);
            max = Vector3.Max(max, maxs[t]);
            cmin = Vector3.Min(cmin, centres[t]);
            cmax = Vector3.Max(cmax, centres[t]);
        }
        ref var node = ref nodes[nodeIndex];
        node.Min = min;
        node.Max = max;
        var extent = cmax - cmin;
        // When the centres practically coincide no axis separates them, so the range becomes a
        // leaf even if it holds more than LeafSize triangles.
        if (count <= LeafSize || extent.X + extent.Y + extent.Z < 1e-6f)
        {
            node.Left = start;
            node.Count = count;
            return;
        }
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        // Splitting by count keeps both halves non-empty and the depth logarithmic: 5 triangles
        // give 2 and 3.
        var mid = start + count / 2;
        // Split at the median centre along the widest axis.
        Array.Sort(order, start, count, Comparer<int>.Create((x, y) => Axis(centres[x], axis).CompareTo(Axis(centres[y], axis))));
        if (nodeCount + 2 > nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        var left = nodeCount;
        nodeCount += 2;
        // Written through the array, not through node: the resize may have replaced the array,
        // leaving that reference on the old one.
        nodes[nodeIndex].Left = left;
        nodes[nodeIndex].Count = 0;
        Build(left, start, mid - start, centres, mins, maxs);
        Build(left + 1, mid, start + count - mid, centres, mins, maxs);
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Whether a surface facing the ray lies on it within <paramref name="maxDistance"/>. Backs do
    /// not block, as the renderer does not draw them: a lamp inside a shell seen only from outside still shines.
    /// </summary>
    public bool Occluded(Vector3 origin, Vector3 direction, float maxDistance) =>
        Trace(origin, direction, maxDistance, anyHit: true, cullBack: true, out _, out _);

    /// <summary>The nearest hit within <paramref name="maxDistance"/>: its distance and whether the ray met the triangle's back.</summary>
    public bool Closest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out bool backFace, bool cullBack = false) =>
        Trace(origin, direction, maxDistance, anyHit: false, cullBack, out distance, out backFace);

    /// <summary>
    /// Distances are in multiples of dir's length, so they are world units only for a unit
    /// direction. On a miss, distance stays at tMax.
    /// </summary>
    private bool Trace(Vector3 origin, Vector3 dir, float tMax, bool anyHit, bool cullBack, out float distance, out bool backFace)
    {
        distance = tMax;
        backFace = false;
        // With no triangles Build never ran, and the blank root's zero Count would read as an
        // inner node.
        if (a.Length == 0) return false;
        // Near-zero components are replaced so the inverse stays finite; an infinite one times a
        // zero offset would give NaN in the box test.
        var inv = new Vector3(1f / (MathF.Abs(dir.X) > 1e-12f ? dir.X : 1e-12f), 1f / (MathF.Abs(dir.Y) > 1e-12f ? dir.Y : 1e-12f), 1f / (MathF.Abs(dir.Z) > 1e-12f ? dir.Z : 1e-12f));
        Span<int> stack = stackalloc int[64];
        var sp = 0;
        stack[sp++] = 0;
        var hit = false;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            // Testing against the nearest hit so far, not tMax, skips boxes that lie wholly beyond
            // it.
            if (!HitsBox(node.Min, node.Max, origin, inv, distance)) continue;
            if (node.Count > 0)
            {
                for (var i = node.Left; i < node.Left + node.Count; i++)
                {
                    // Möller–Trumbore, both sides.
                    var p = Vector3.Cross(dir, e2[i]);
                    var det = Vector3.Dot(e1[i], p);
                    // The sign of det tells the side: edges +X and +Y (normal +Z) with a ray along
                    // -Z give det = 1, a front hit. Near zero the ray runs parallel to the
                    // triangle.
                    if (MathF.Abs(det) < 1e-10f || (cullBack && det < 0)) continue;
                    var invDet = 1f / det;
                    var s = origin - a[i];
                    var u = Vector3.Dot(s, p) * invDet;
                    if (u < 0 || u > 1) continue;
                    var q = Vector3.Cross(s, e1[i]);
                    var v = Vector3.Dot(dir, q) * invDet;
                    if (v < 0 || u + v > 1) continue;
                    var t = Vector3.Dot(e2[i], q) * invDet;
                    // The lower bound keeps a ray from hitting the surface it starts on.
                    if (t <= 1e-4f || t >= distance) continue;
                    distance = t;
                    backFace = det < 0;
                    hit = true;
                    if (anyHit) return true;
                }
            }
            else if (sp < stack.Length - 2)
            {
                stack[sp++] = node.Left;
                stack[sp++] = node.Left + 1;
            }
        }
        return hit;
    }

    private static bool HitsBox(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float tMax)
    {
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        // Clamping to 0 makes an origin inside the box count as entered, and rejects boxes behind
        // the ray, whose exit is negative.
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, tMax));
        // Equality must pass, since a flat, axis-aligned triangle has a box of zero thickness
        // where enter equals exit.
        return enter <= exit;
    }
}
