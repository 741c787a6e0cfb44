using System.Numerics;

namespace Frostline.Engine.Rendering.Baking;

/// <summary>
/// Lightmap coordinates for one mesh: triangles that touch and face the same main axis form a
/// chart, laid flat along that axis; the charts are packed in rows into a square. Vertices shared
/// by two charts are split, so the result lists, for each new vertex, the vertex it came from.
/// </summary>
public sealed class LightmapUnwrap
{
    /// <summary>Empty texels around each chart, so filtering does not bleed between charts.</summary>
    public const int Padding = 1;

    public required int[] SourceVertex { get; init; }
    public required int[] Indices { get; init; }
    public required Vector2[] Uvs { get; init; }

    /// <summary>Side of the square, in texels, at the density asked for.</summary>
    public required int Size { get; init; }

    /// <summary>The charts' rectangles in texels (x, y, width, height), for the baker to fill.</summary>
    public required (int x, int y, int w, int h)[] Charts { get; init; }

    /// <summary>For each triangle, its chart.</summary>
    public required int[] TriangleChart { get; init; }

    /// <summary>Total surface in square metres (world space).</summary>
    public static float Area(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices)
    {
        var area = 0f;
        for (var t = 0; t < indices.Count; t += 3)
            area += Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]).Length() * 0.5f;
        return area;
    }

    public static LightmapUnwrap Build(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices, float texelsPerMetre)
    {
        var triCount = indices.Count / 3;
        var axis = new int[triCount];
        for (var t = 0; t < triCount; t++)
        {
            var n = Vector3.Cross(positions[indices[3 * t + 1]] - positions[indices[3 * t]], positions[indices[3 * t + 2]] - positions[indices[3 * t]]);
            var m = Vector3.Abs(n);
            axis[t] = m.X >= m.Y && m.X >= m.Z ? (n.X >= 0 ? 0 : 1) : m.Y >= m.Z ? (n.Y >= 0 ? 2 : 3) : (n.Z >= 0 ? 4 : 5);
        }

        // Triangles sharing a vertex and an axis join one chart.
        var parent = Enumerable.Range(0, triCount).ToArray();
        int Find(int x)
        {
            while (parent[x] != x) x = parent[x] = parent[parent[x]];
            return x;
        }
        var firstByVertexAxis = new Dictionary<long, int>();
        for (var t = 0; t < triCount; t++)
            for (var k = 0; k < 3; k++)
            {
                var key = (long)indices[3 * t + k] * 8 + axis[t];
                if (firstByVertexAxis.TryGetValue(key, out var other)) parent[Find(t)] = Find(other);
                else firstByVertexAxis[key] = t;
            }

        var chartOf = new Dictionary<int, int>();
        var triChart = new int[triCount];
        for (var t = 0; t < triCount; t++)
        {
            var root = Find(t);
            if (!chartOf.TryGetValue(root, out var c)) chartOf[root] = c = chartOf.Count;
            triChart[t] = c;
        }
        var charts = chartOf.Count;

        // Split vertices per chart, and lay each chart flat in metres.
        var newIndex = new Dictionary<long, int>();
        var source = new List<int>();
        var flat = new List<Vector2>();
        var vertexChart = new List<int>();
        var outIdx = new int[indices.Count];
        var min = new Vector2[charts];
        var max = new Vector2[charts];
        Array.Fill(min, new Vector2(float.MaxValue));
        Array.Fill(max, new Vector2(float.MinValue));
        for (var t = 0; t < triCount; t++)
        {
            var c = triChart[t];
            for (var k = 0; k < 3; k++)
            {
                var v = indices[3 * t + k];
                var key = (long)v * (charts + 1) + c;
                if (!newIndex.TryGetValue(key, out var nv))
                {
                    nv = source.Count;
                    newIndex[key] = nv;
                    source.Add(v);
                    var p = positions[v];
                    var q = axis[t] switch { 0 or 1 => new Vector2(p.Z, p.Y), 2 or 3 => new Vector2(p.X, p.Z), _ => new Vector2(p.X, p.Y) };
                    flat.Add(q);
                    vertexChart.Add(c);
                    min[c] = Vector2.Min(min[c], q);
                    max[c] = Vector2.Max(max[c], q);
                }
                outIdx[3 * t + k] = nv;
            }
        }

        // Rows of charts, tallest first, into the smallest square found by growing.
        var sizes = new (int w, int h)[charts];
        long texels = 0;
        for (var c = 0; c < charts; c++)
        {
            var e = (max[c] - min[c]) * texelsPerMetre;
            sizes[c] = ((int)MathF.Ceiling(e.X) + 1 + 2 * Padding, (int)MathF.Ceiling(e.Y) + 1 + 2 * Padding);
            texels += (long)sizes[c].w * sizes[c].h;
        }
        var byHeight = Enumerable.Range(0, charts).OrderByDescending(c => sizes[c].h).ThenByDescending(c => sizes[c].w).ToArray();
        var side = Math.Max(4, (int)MathF.Ceiling(MathF.Sqrt(texels) * 1.05f));
        side = Math.Max(side, sizes.Length == 0 ? 4 : sizes.Max(s => Math.Max(s.w, s.h)));
        var place = new (int x, int y, int w, int h)[charts];
        while (!TryPack(byHeight, sizes, side, place)) side = (int)(side * 1.1f) + 1;

        var uvs = new Vector2[source.Count];
        for (var i = 0; i < uvs.Length; i++)
        {
            var c = vertexChart[i];
            var local = (flat[i] - min[c]) * texelsPerMetre + new Vector2(Padding + 0.5f);
            uvs[i] = (new Vector2(place[c].x, place[c].y) + local) / side;
        }
        return new LightmapUnwrap { SourceVertex = source.ToArray(), Indices = outIdx, Uvs = uvs, Size = side, Charts = place, TriangleChart = triChart };
    }

    private static bool TryPack(int[] order, (int w, int h)[] sizes, int side, (int x, int y, int w, int h)[] place)
    {
        int x = 0, y = 0, rowH = 0;
        foreach (var c in order)
        {
            var (w, h) = sizes[c];
            if (x + w > side)
            {
                x = 0;
                y += rowH;
                rowH = 0;
            }
            if (y + h > side || w > side) return false;
            place[c] = (x, y, w, h);
            x += w;
            rowH = Math.Max(rowH, h);
        }
        return true;
    }
}
