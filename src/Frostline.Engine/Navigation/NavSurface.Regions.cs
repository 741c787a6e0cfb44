using System.Numerics;

namespace Frostline.Engine.Navigation;

/// <summary>A rectangle of grid cells on one floor: convex, so any straight line inside it is walkable.</summary>
internal sealed class NavRect
{
    public int X0, Z0, X1, Z1;
    public int Tile;
    public int Component;
    public readonly List<NavPortal> Portals = new();
}

/// <summary>The shared stretch of edge between two rectangles, its ends named as seen crossing it.</summary>
internal struct NavPortal
{
    public int To;
    public Vector3 Left, Right, Mid;
}

internal sealed partial class NavSurface
{
    // Rectangles never cross a tile, so carving rebuilds only the tiles it touches.
    internal const int TileCells = 32;

    internal readonly int TilesX, TilesZ;
    internal readonly int[] nodeRect;
    internal readonly List<NavRect?> rects = new();
    private readonly Stack<int> freeRects = new();
    private readonly List<int>[] tileRects;
    private readonly HashSet<int> dirtyTiles = new();
    private bool allDirty = true;
    private bool componentsDirty = true;
    private int[] rowA = new int[TileCells], rowB = new int[TileCells];

    internal bool Usable(int node) => walkable[node] && blocked[node] == 0;

    internal void MarkTileDirty(int x, int z) => dirtyTiles.Add(x / TileCells + z / TileCells * TilesX);

    /// <summary>Brings the rectangles, their portals and the connected parts up to date.</summary>
    internal void EnsureRegions()
    {
        if (allDirty)
        {
            allDirty = false;
            dirtyTiles.Clear();
            for (var t = 0; t < tileRects.Length; t++) BuildTile(t);
            for (var id = 0; id < rects.Count; id++)
                if (rects[id] != null) BuildPortals(id);
            componentsDirty = true;
        }
        else if (dirtyTiles.Count > 0)
        {
            var tiles = dirtyTiles.ToArray();
            dirtyTiles.Clear();
            foreach (var t in tiles) BuildTile(t);
            var near = new HashSet<int>();
            foreach (var t in tiles)
            {
                var tx = t % TilesX;
                var tz = t / TilesX;
                near.Add(t);
                if (tx > 0) near.Add(t - 1);
                if (tx + 1 < TilesX) near.Add(t + 1);
                if (tz > 0) near.Add(t - TilesX);
                if (tz + 1 < TilesZ) near.Add(t + TilesX);
            }
            foreach (var t in near)
                foreach (var id in tileRects[t])
                    BuildPortals(id);
            componentsDirty = true;
        }
        if (componentsDirty)
        {
            componentsDirty = false;
            LabelComponents();
        }
    }

    private void BuildTile(int tile)
    {
        var list = tileRects[tile];
        foreach (var id in list)
        {
            var r = rects[id]!;
            for (var z = r.Z0; z <= r.Z1; z++)
                for (var x = r.X0; x <= r.X1; x++)
                {
                    var c = x + z * Width;
                    for (var n = colStart[c]; n < colStart[c + 1]; n++)
                        if (nodeRect[n] == id) nodeRect[n] = -1;
                }
            rects[id] = null;
            freeRects.Push(id);
        }
        list.Clear();
        var tx = tile % TilesX * TileCells;
        var tz = tile / TilesX * TileCells;
        var xMax = Math.Min(Width, tx + TileCells) - 1;
        var zMax = Math.Min(Depth, tz + TileCells) - 1;
        for (var z = tz; z <= zMax; z++)
            for (var x = tx; x <= xMax; x++)
            {
                var c = x + z * Width;
                for (var n = colStart[c]; n < colStart[c + 1]; n++)
                    if (nodeRect[n] < 0 && Usable(n)) list.Add(Grow(tile, n, x, z, xMax, zMax));
            }
    }

    private bool Free(int node) => node >= 0 && nodeRect[node] < 0 && Usable(node);

    /// <summary>Grows a rectangle from a node: along x as far as it goes, then row by row along z.</summary>
    private int Grow(int tile, int start, int x0, int z0, int xMax, int zMax)
    {
        var id = freeRects.Count > 0 ? freeRects.Pop() : rects.Count;
        if (id == rects.Count) rects.Add(null);
        var row = rowA;
        var next = rowB;
        nodeRect[start] = id;
        row[0] = start;
        var x1 = x0;
        while (x1 < xMax)
        {
            var m = Neighbour(row[x1 - x0], x1, z0, 2);
            if (!Free(m)) break;
            x1++;
            nodeRect[m] = id;
            row[x1 - x0] = m;
        }
        var width = x1 - x0 + 1;
        var z1 = z0;
        while (z1 < zMax)
        {
            var ok = true;
            for (var i = 0; i < width && ok; i++)
            {
                var m = Neighbour(row[i], x0 + i, z1, 1);
                if (!Free(m)) ok = false;
                else if (i > 0 && Neighbour(next[i - 1], x0 + i - 1, z1 + 1, 2) != m) ok = false;
                else next[i] = m;
            }
            if (!ok) break;
            z1++;
            for (var i = 0; i < width; i++) nodeRect[next[i]] = id;
            (row, next) = (next, row);
        }
        rects[id] = new NavRect { X0 = x0, Z0 = z0, X1 = x1, Z1 = z1, Tile = tile };
        return id;
    }

    /// <summary>The node of a rectangle in one of its columns.</summary>
    internal int NodeOf(int rect, int x, int z)
    {
        var c = x + z * Width;
        for (var n = colStart[c]; n < colStart[c + 1]; n++)
            if (nodeRect[n] == rect) return n;
        return -1;
    }

    private void BuildPortals(int id)
    {
        var r = rects[id]!;
        r.Portals.Clear();
        for (var dir = 0; dir < 4; dir++)
        {
            var alongX = dir == 1 || dir == 3;
            var from = alongX ? r.X0 : r.Z0;
            var to = alongX ? r.X1 : r.Z1;
            var fixedCell = dir switch { 0 => r.X0, 2 => r.X1, 1 => r.Z1, _ => r.Z0 };
            var runTo = -1;
            var runStart = 0;
            float yStart = 0, yLast = 0;
            for (var s = from; s <= to + 1; s++)
            {
                var other = -1;
                var y = 0f;
                if (s <= to)
                {
                    var x = alongX ? s : fixedCell;
                    var z = alongX ? fixedCell : s;
                    var n = NodeOf(id, x, z);
                    var m = n < 0 ? -1 : Neighbour(n, x, z, dir);
                    if (m >= 0 && Usable(m) && nodeRect[m] >= 0 && nodeRect[m] != id)
                    {
                        other = nodeRect[m];
                        y = (nodeY[n] + nodeY[m]) * 0.5f;
                    }
                }
                if (other != runTo)
                {
                    if (runTo >= 0) r.Portals.Add(MakePortal(dir, fixedCell, runStart, s - 1, yStart, yLast, runTo));
                    runTo = other;
                    runStart = s;
                    yStart = y;
                }
                yLast = y;
            }
        }
    }

    private NavPortal MakePortal(int dir, int fixedCell, int a, int b, float ya, float yb, int to)
    {
        var alongX = dir == 1 || dir == 3;
        var edge = dir switch
        {
            0 => OriginX + fixedCell * Cell,
            2 => OriginX + (fixedCell + 1) * Cell,
            3 => OriginZ + fixedCell * Cell,
            _ => OriginZ + (fixedCell + 1) * Cell,
        };
        var o = alongX ? OriginX : OriginZ;
        var s0 = o + a * Cell;
        var s1 = o + (b + 1) * Cell;
        // Kept a little in from the ends so a path along it never runs on the very edge.
        var inset = MathF.Min(0.05f, (s1 - s0) * 0.25f);
        s0 += inset;
        s1 -= inset;
        var p0 = alongX ? new Vector3(s0, ya, edge) : new Vector3(edge, ya, s0);
        var p1 = alongX ? new Vector3(s1, yb, edge) : new Vector3(edge, yb, s1);
        var mid = (p0 + p1) * 0.5f;
        var d = new Vector2(Dx[dir], Dz[dir]);
        var leftIsP1 = Cross(d, new Vector2(p1.X - mid.X, p1.Z - mid.Z)) > 0;
        return new NavPortal { To = to, Left = leftIsP1 ? p1 : p0, Right = leftIsP1 ? p0 : p1, Mid = mid };
    }

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void LabelComponents()
    {
        foreach (var r in rects)
            if (r != null) r.Component = -1;
        var stack = new Stack<int>();
        var label = 0;
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (r == null || r.Component >= 0) continue;
            r.Component = label;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var cur = rects[stack.Pop()]!;
                foreach (var p in cur.Portals)
                {
                    var o = rects[p.To]!;
                    if (o.Component >= 0) continue;
                    o.Component = label;
                    stack.Push(p.To);
                }
            }
            label++;
        }
    }
}
