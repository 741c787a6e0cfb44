using System.Numerics;
using System.Runtime.CompilerServices;

namespace Frostline.Engine.Navigation;

/// <summary>
/// The baked walkable surface of a world: a grid of columns, each with the floors an agent can
/// stand on (nodes), their links to the neighbouring columns, and rectangles of nodes merged per
/// tile for the path search.
/// </summary>
internal sealed partial class NavSurface
{
    // Neighbour directions: -x, +z, +x, -z.
    internal static readonly int[] Dx = { -1, 0, 1, 0 };
    internal static readonly int[] Dz = { 0, 1, 0, -1 };
    internal const byte NoLink = 0xFF;
    private const int MaxNodesPerColumn = 250;
    private const long MaxColumns = 12_000_000;

    public readonly NavMeshBuildSettings Settings;
    public readonly float Cell;
    public readonly float OriginX, OriginZ;
    public readonly int Width, Depth;

    // Column c's nodes are colStart[c] .. colStart[c + 1] - 1.
    internal readonly int[] colStart;
    internal readonly float[] nodeY;
    internal readonly uint[] links;
    internal readonly bool[] walkable;
    internal readonly byte[] blocked;
    internal readonly int NodeCount;

    private NavSurface(NavMeshBuildSettings settings, float cell, float ox, float oz, int w, int d,
        int[] colStart, float[] nodeY, uint[] links, bool[] walkable)
    {
        Settings = settings;
        Cell = cell;
        OriginX = ox;
        OriginZ = oz;
        Width = w;
        Depth = d;
        this.colStart = colStart;
        this.nodeY = nodeY;
        this.links = links;
        this.walkable = walkable;
        NodeCount = nodeY.Length;
        blocked = new byte[NodeCount];
        nodeRect = new int[NodeCount];
        Array.Fill(nodeRect, -1);
        TilesX = (w + TileCells - 1) / TileCells;
        TilesZ = (d + TileCells - 1) / TileCells;
        tileRects = new List<int>[TilesX * TilesZ];
        for (var i = 0; i < tileRects.Length; i++) tileRects[i] = new List<int>();
    }

    internal static int Link(uint packed, int dir) => (int)((packed >> (dir * 8)) & 0xFF);

    /// <summary>The node reached from <paramref name="node"/> in column (x, z) going <paramref name="dir"/>, or -1.</summary>
    internal int Neighbour(int node, int x, int z, int dir)
    {
        var l = Link(links[node], dir);
        if (l == NoLink) return -1;
        return colStart[x + Dx[dir] + (z + Dz[dir]) * Width] + l;
    }

    public Vector3 NodePosition(int node, int col) =>
        new(OriginX + (col % Width + 0.5f) * Cell, nodeY[node], OriginZ + (col / Width + 0.5f) * Cell);

    // ---- bake ----

    // Bands of grid rows are baked side by side; each has its own spans, so no band waits on another.
    private const int BandRows = TileCells;

    public static NavSurface? Bake(List<WorldShape> shapes, NavMeshBuildSettings settings)
    {
        if (shapes.Count == 0) return null;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var s in shapes)
        {
            if (!Finite(s)) continue;
            minX = MathF.Min(minX, s.Min.X);
            minZ = MathF.Min(minZ, s.Min.Z);
            maxX = MathF.Max(maxX, s.Max.X);
            maxZ = MathF.Max(maxZ, s.Max.Z);
        }
        if (!(maxX >= minX && maxZ >= minZ)) return null;
        var cell = MathF.Max(0.02f, settings.CellSize);
        // A level far larger than the grid can hold is sampled coarser rather than not at all.
        while ((long)MathF.Ceiling((maxX - minX) / cell + 1) * (long)MathF.Ceiling((maxZ - minZ) / cell + 1) > MaxColumns) cell *= 1.25f;
        var w = (int)MathF.Ceiling((maxX - minX) / cell) + 1;
        var d = (int)MathF.Ceiling((maxZ - minZ) / cell) + 1;
        var ox = minX - cell * 0.5f;
        var oz = minZ - cell * 0.5f;
        var cosSlope = MathF.Cos(Math.Clamp(settings.MaxSlopeDegrees, 0f, 90f) * MathUtil.Deg2Rad) - 1e-4f;

        // Which shapes reach into which band, in the order given, so every run bakes the same.
        var bands = (d + BandRows - 1) / BandRows;
        var inBand = new List<int>[bands];
        for (var b = 0; b < bands; b++) inBand[b] = new List<int>();
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!Finite(s)) continue;
            var z0 = Math.Max(0, (int)MathF.Floor((s.Min.Z - cell * 0.5f - oz) / cell));
            var z1 = Math.Min(d - 1, (int)MathF.Floor((s.Max.Z + cell * 0.5f - oz) / cell));
            for (var b = z0 / BandRows; b <= z1 / BandRows; b++) inBand[b].Add(i);
        }

        var bandY = new float[bands][];
        var bandCeil = new float[bands][];
        // Counts first, turned into starts in place below.
        var colStart = new int[w * d + 1];
        Parallel.For(0, bands, b =>
        {
            var rowFrom = b * BandRows;
            var rows = Math.Min(BandRows, d - rowFrom);
            var field = new SpanField(w * rows, w * rows + w * rows / 2);
            foreach (var i in inBand[b]) Rasterize(field, shapes[i], ox, oz + rowFrom * cell, cell, w, rows, cosSlope, settings.StepHeight);
            (bandY[b], bandCeil[b]) = Floors(field, settings.AgentHeight, colStart, rowFrom * w);
        });

        var total = 0;
        for (var c = 0; c < w * d; c++)
        {
            var count = colStart[c];
            colStart[c] = total;
            total += count;
        }
        colStart[^1] = total;
        var nodeY = new float[total];
        var nodeCeil = new float[total];
        for (var b = 0; b < bands; b++)
        {
            var at = colStart[b * BandRows * w];
            bandY[b].CopyTo(nodeY, at);
            bandCeil[b].CopyTo(nodeCeil, at);
        }
        var links = Connect(colStart, nodeY, nodeCeil, w, d, settings);
        var walkable = Erode(colStart, links, w, d, settings.AgentRadius, cell);
        CutLinks(colStart, links, walkable, w, d);
        return new NavSurface(settings, cell, ox, oz, w, d, colStart, nodeY, links, walkable);
    }

    private static bool Finite(in WorldShape s) =>
        float.IsFinite(s.Min.X) && float.IsFinite(s.Min.Y) && float.IsFinite(s.Min.Z)
        && float.IsFinite(s.Max.X) && float.IsFinite(s.Max.Y) && float.IsFinite(s.Max.Z);

    /// <summary>Solid intervals per column, kept sorted and merged, as linked lists in pooled arrays.</summary>
    private sealed class SpanField
    {
        public readonly int[] Head;
        public float[] Lo, Hi;
        public bool[] Walk;
        public int[] Next;
        private int count;
        private int free = -1;

        public SpanField(int columns, int capacity)
        {
            Head = new int[columns];
            Array.Fill(Head, -1);
            capacity = Math.Max(64, capacity);
            Lo = new float[capacity];
            Hi = new float[capacity];
            Walk = new bool[capacity];
            Next = new int[capacity];
        }

        private int Alloc()
        {
            if (free >= 0)
            {
                var f = free;
                free = Next[f];
                return f;
            }
            if (count == Lo.Length)
            {
                var n = count * 2;
                Array.Resize(ref Lo, n);
                Array.Resize(ref Hi, n);
                Array.Resize(ref Walk, n);
                Array.Resize(ref Next, n);
            }
            return count++;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(int col, float lo, float hi, bool walk, float flagMerge)
        {
            int prev = -1, cur = Head[col];
            if (cur < 0)
            {
                var first = Alloc();
                Lo[first] = lo;
                Hi[first] = hi;
                Walk[first] = walk;
                Next[first] = -1;
                Head[col] = first;
                return;
            }
            while (cur >= 0 && Hi[cur] < lo)
            {
                prev = cur;
                cur = Next[cur];
            }
            while (cur >= 0 && Lo[cur] <= hi)
            {
                if (Lo[cur] < lo) lo = Lo[cur];
                // The top decides whether the merged span is walkable; tops close together count as one.
                if (MathF.Abs(Hi[cur] - hi) <= flagMerge) walk |= Walk[cur];
                else if (Hi[cur] > hi) walk = Walk[cur];
                if (Hi[cur] > hi) hi = Hi[cur];
                var gone = cur;
                cur = Next[cur];
                Next[gone] = free;
                free = gone;
            }
            var s = Alloc();
            Lo[s] = lo;
            Hi[s] = hi;
            Walk[s] = walk;
            Next[s] = cur;
            if (prev < 0) Head[col] = s;
            else Next[prev] = s;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Rasterize(SpanField field, in WorldShape s, float ox, float oz, float cell, int w, int d,
    float cosSlope, float flagMerge)
    {
        if (!float.IsFinite(s.Min.X) || !float.IsFinite(s.Max.X) || !float.IsFinite(s.Min.Y) || !float.IsFinite(s.Max.Z)) return;
        var pad = cell * 0.5f;
        var x0 = Math.Max(0, (int)MathF.Floor((s.Min.X - pad - ox) / cell));
        var x1 = Math.Min(w - 1, (int)MathF.Floor((s.Max.X + pad - ox) / cell));
        var z0 = Math.Max(0, (int)MathF.Floor((s.Min.Z - pad - oz) / cell));
        var z1 = Math.Min(d - 1, (int)MathF.Floor((s.Max.Z + pad - oz) / cell));
        if (x0 > x1 || z0 > z1) return;
        if (s.Kind == ShapeKind.Box)
        {
            RasterizeBox(field, s, ox, oz, cell, w, x0, x1, z0, z1, cosSlope, flagMerge);
            return;
        }
        // Spheres and capsules as a row of spheres along the axis; their spans merge in the columns.
        var len = Vector3.Distance(s.A, s.B);
        var steps = s.Kind == ShapeKind.Sphere || len < 1e-4f ? 0 : (int)MathF.Ceiling(len / MathF.Max(cell, s.Radius * 0.5f));
        for (var i = 0; i <= steps; i++)
        {
            var c = steps == 0 ? s.A : Vector3.Lerp(s.A, s.B, i / (float)steps);
            RasterizeSphere(field, c, s.Radius, ox, oz, cell, w, x0, x1, z0, z1, cosSlope, flagMerge);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RasterizeBox(SpanField field, in WorldShape s, float ox, float oz, float cell, int w,
        int x0, int x1, int z0, int z1, float cosSlope, float flagMerge)
    {
        // A wall thinner than a cell is widened to one, so it still covers a column centre in every row it crosses.
        var ax = s.AxisX;
        var ay = s.AxisY;
        var az = s.AxisZ;
        var half = Vector3.Max(s.Half, 0.5f * cell * new Vector3(
            MathF.Sqrt(ax.X * ax.X + ax.Z * ax.Z), MathF.Sqrt(ay.X * ay.X + ay.Z * ay.Z), MathF.Sqrt(az.X * az.X + az.Z * az.Z)));
        var a0 = new Slab(ax, half.X, cell);
        var a1 = new Slab(ay, half.Y, cell);
        var a2 = new Slab(az, half.Z, cell);
        var cy = s.Center.Y;
        for (var z = z0; z <= z1; z++)
        {
            var pz = oz + (z + 0.5f) * cell - s.Center.Z;
            var px0 = ox + (x0 + 0.5f) * cell - s.Center.X;
            // Along a row each axis's offset grows by a fixed step; a level axis bounds the row's columns outright.
            var o0 = px0 * ax.X + pz * ax.Z;
            var o1 = px0 * ay.X + pz * ay.Z;
            var o2 = px0 * az.X + pz * az.Z;
            int from = x0, to = x1;
            if (!a0.Clip(o0, x0, ref from, ref to) || !a1.Clip(o1, x0, ref from, ref to) || !a2.Clip(o2, x0, ref from, ref to)) continue;
            var row = z * w;
            for (var x = from; x <= to; x++)
            {
                var k = x - x0;
                float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity, topCos = 0;
                if (!a0.Cut(o0 + k * a0.Step, ref tMin, ref tMax, ref topCos)
                    || !a1.Cut(o1 + k * a1.Step, ref tMin, ref tMax, ref topCos)
                    || !a2.Cut(o2 + k * a2.Step, ref tMin, ref tMax, ref topCos)) continue;
                field.Add(x + row, cy + tMin, cy + tMax, topCos >= cosSlope, flagMerge);
            }
        }
    }

    /// <summary>One axis of a box, as a vertical line through a column meets it.</summary>
    private readonly struct Slab
    {
        public readonly float Step, Half, Inv, Cos;
        public readonly bool Level;

        public Slab(Vector3 axis, float half, float cell)
        {
            Step = axis.X * cell;
            Half = half;
            Level = MathF.Abs(axis.Y) < 1e-6f;
            Inv = Level ? 0 : 1f / axis.Y;
            Cos = MathF.Abs(axis.Y);
        }

        /// <summary>Narrows a row's columns to those a level axis lets through; false when none.</summary>
        public bool Clip(float o, int x0, ref int from, ref int to)
        {
            if (!Level) return true;
            if (MathF.Abs(Step) < 1e-9f) return MathF.Abs(o) <= Half;
            // -Half <= o + k * Step <= Half
            var ka = Math.Clamp((-Half - o) / Step, -1e7f, 1e7f);
            var kb = Math.Clamp((Half - o) / Step, -1e7f, 1e7f);
            if (ka > kb) (ka, kb) = (kb, ka);
            from = Math.Max(from, x0 + (int)MathF.Ceiling(ka - 1e-4f));
            to = Math.Min(to, x0 + (int)MathF.Floor(kb + 1e-4f));
            return from <= to;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Cut(float o, ref float tMin, ref float tMax, ref float topCos)
        {
            if (Level) return MathF.Abs(o) <= Half;
            var ta = (-Half - o) * Inv;
            var tb = (Half - o) * Inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > tMin) tMin = ta;
            if (tb < tMax)
            {
                tMax = tb;
                topCos = Cos;
            }
            return tMin <= tMax;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RasterizeSphere(SpanField field, Vector3 c, float r, float ox, float oz, float cell, int w,
    int x0, int x1, int z0, int z1, float cosSlope, float flagMerge)
    {
        var reach = r + cell * 0.5f;
        for (var z = z0; z <= z1; z++)
        {
            var dz = oz + (z + 0.5f) * cell - c.Z;
            for (var x = x0; x <= x1; x++)
            {
                var dx = ox + (x + 0.5f) * cell - c.X;
                var d2 = dx * dx + dz * dz;
                if (d2 > reach * reach) continue;
                var hy = MathF.Sqrt(MathF.Max(0, r * r - d2));
                var cos = r > 0 ? hy / r : 0;
                field.Add(x + z * w, c.Y - hy, c.Y + hy, cos >= cosSlope, flagMerge);
            }
        }
    }

    /// <summary>The floors of a band's columns: walkable tops with an agent's height free above.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float[] y, float[] ceil) Floors(SpanField field, float height, int[] colCount, int firstColumn)
    {
        var ys = new List<float>(field.Head.Length);
        var ceils = new List<float>(field.Head.Length);
        for (var c = 0; c < field.Head.Length; c++)
        {
            var inColumn = 0;
            for (var s = field.Head[c]; s >= 0; s = field.Next[s])
            {
                if (!field.Walk[s]) continue;
                var next = field.Next[s];
                var ceil = next >= 0 ? field.Lo[next] : float.PositiveInfinity;
                if (ceil - field.Hi[s] < height) continue;
                if (inColumn == MaxNodesPerColumn) break;
                inColumn++;
                ys.Add(field.Hi[s]);
                ceils.Add(ceil);
            }
            colCount[firstColumn + c] = inColumn;
        }
        return (ys.ToArray(), ceils.ToArray());
    }

    /// <summary>Links each floor to the floor of each neighbouring column it can step to with room to pass.</summary>
    private static uint[] Connect(int[] colStart, float[] nodeY, float[] nodeCeil, int w, int d, NavMeshBuildSettings settings)
    {
        var links = new uint[nodeY.Length];
        var step = settings.StepHeight;
        var height = settings.AgentHeight;
        Parallel.For(0, d, z => ConnectRow(z, colStart, nodeY, nodeCeil, links, w, d, step, height));
        return links;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ConnectRow(int z, int[] colStart, float[] nodeY, float[] nodeCeil, uint[] links, int w, int d, float step, float height)
    {
        for (var x = 0; x < w; x++)
        {
            var c = x + z * w;
            for (var n = colStart[c]; n < colStart[c + 1]; n++)
            {
                uint packed = 0;
                for (var dir = 0; dir < 4; dir++)
                {
                    var nx = x + Dx[dir];
                    var nz = z + Dz[dir];
                    var best = (int)NoLink;
                    if (nx >= 0 && nz >= 0 && nx < w && nz < d)
                    {
                        var nc = nx + nz * w;
                        var bestDy = float.PositiveInfinity;
                        for (var m = colStart[nc]; m < colStart[nc + 1]; m++)
                        {
                            var dy = MathF.Abs(nodeY[m] - nodeY[n]);
                            if (dy > step || dy >= bestDy) continue;
                            // Room to pass between the two: the lower ceiling over the higher floor.
                            if (MathF.Min(nodeCeil[m], nodeCeil[n]) - MathF.Max(nodeY[m], nodeY[n]) < height) continue;
                            bestDy = dy;
                            best = m - colStart[nc];
                        }
                    }
                    packed |= (uint)best << (dir * 8);
                }
                links[n] = packed;
            }
        }
    }

    /// <summary>Links into eroded nodes are cut, so every link left leads somewhere walkable.</summary>
    private static void CutLinks(int[] colStart, uint[] links, bool[] walkable, int w, int d)
    {
        Parallel.For(0, d, z => CutRow(z, colStart, links, walkable, w));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CutRow(int z, int[] colStart, uint[] links, bool[] walkable, int w)
    {
        for (var x = 0; x < w; x++)
        {
            var c = x + z * w;
            for (var n = colStart[c]; n < colStart[c + 1]; n++)
            {
                if (!walkable[n])
                {
                    links[n] = uint.MaxValue;
                    continue;
                }
                var packed = links[n];
                for (var dir = 0; dir < 4; dir++)
                {
                    var l = Link(packed, dir);
                    if (l == NoLink) continue;
                    var m = colStart[x + Dx[dir] + (z + Dz[dir]) * w] + l;
                    if (!walkable[m]) packed |= (uint)NoLink << (dir * 8);
                }
                links[n] = packed;
            }
        }
    }

    /// <summary>
    /// Distance from the edge in half cells (2 across, 3 diagonally), worked out only as far as the
    /// radius: a node whose centre is nearer the edge than that goes. Rounds of relaxation, each over all nodes at once.
    /// </summary>
    private static bool[] Erode(int[] colStart, uint[] links, int w, int d, float radius, float cell)
    {
        var n = links.Length;
        // Paths run through cell centres. An edge node's centre lies half a cell from the edge, one
        // more cell in adds 2: keep the nodes whose centre is at least the radius in.
        var keepFrom = Math.Max(0, (int)MathF.Ceiling(2 * radius / cell - 1 - 1e-3f));
        var walkable = new bool[n];
        if (keepFrom <= 0)
        {
            Array.Fill(walkable, true);
            return walkable;
        }
        var cap = (ushort)keepFrom;
        var dist = new ushort[n];
        var next = new ushort[n];
        Parallel.For(0, Environment.ProcessorCount * 4, part =>
        {
            var from = (int)((long)n * part / (Environment.ProcessorCount * 4));
            var to = (int)((long)n * (part + 1) / (Environment.ProcessorCount * 4));
            for (var i = from; i < to; i++)
                dist[i] = links[i] == 0xFFFFFFFFu || (links[i] & 0xFFu) == NoLink || ((links[i] >> 8) & 0xFFu) == NoLink
                    || ((links[i] >> 16) & 0xFFu) == NoLink || (links[i] >> 24) == NoLink ? (ushort)0 : cap;
        });
        // A way shorter than the cap takes at most (cap - 1) / 2 hops, each costing 2 or more.
        var rounds = (keepFrom - 1) / 2;
        for (var round = 0; round < rounds; round++)
        {
            var from = dist;
            var to = next;
            Parallel.For(0, d, z => RelaxRow(z, colStart, links, from, to, w, cap));
            (dist, next) = (next, dist);
        }
        for (var i = 0; i < n; i++) walkable[i] = dist[i] >= keepFrom;
        return walkable;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RelaxRow(int z, int[] colStart, uint[] links, ushort[] from, ushort[] to, int w, ushort cap)
    {
        for (var x = 0; x < w; x++)
        {
            var c = x + z * w;
            for (var i = colStart[c]; i < colStart[c + 1]; i++)
            {
                int best = from[i];
                if (best > 0)
                {
                    var li = links[i];
                    for (var dir = 0; dir < 4; dir++)
                    {
                        var l = Link(li, dir);
                        if (l == NoLink) continue;
                        var nc = c + Dx[dir] + Dz[dir] * w;
                        var m = colStart[nc] + l;
                        best = Math.Min(best, from[m] + 2);
                        // The diagonal reached by turning left from this direction.
                        var turn = (dir + 1) & 3;
                        var l2 = Link(links[m], turn);
                        if (l2 != NoLink) best = Math.Min(best, from[colStart[nc + Dx[turn] + Dz[turn] * w] + l2] + 3);
                    }
                }
                to[i] = (ushort)Math.Min(best, cap);
            }
        }
    }
}
