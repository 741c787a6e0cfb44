/*
 * Splits the walkable nodes of a grid surface into rectangles, links neighbours through portals
 * and labels connected groups. EnsureRegions drives it: GrowTile covers a tile with rectangles,
 * Renumber turns tile-local ids into surface ids, BuildPortals walks each rectangle's sides, and
 * LabelComponents floods across the portals. The steps must run in that order, since portals store
 * surface ids and labels follow portals. They share nodeRect, which maps a node to its rectangle,
 * and rects, which maps an id to the rectangle itself. Later changes redo only the tiles named
 * through MarkTileDirty, plus the portals of the tiles beside them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Frostline.Engine.Navigation;

/// <summary>A rectangle of grid cells on one floor: convex, so any straight line inside it is walkable.</summary>
internal sealed class NavRect
{
    /// <summary>
    /// Both corners are inclusive cell coordinates, so a rectangle one cell wide has X0 == X1.
    /// </summary>
    public int X0, Z0, X1, Z1;
    public int Tile;
    /// <summary>
    /// Labels are handed out afresh by each LabelComponents run, so compare them only between
    /// rectangles of the same run.
    /// </summary>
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
    /// <summary>
    /// Rectangle id per node, or -1 while uncovered. Between GrowTile and Renumber it briefly holds
    /// ids local to the tile, so nothing may read it as an index into rects then.
    /// </summary>
    internal readonly int[] nodeRect;
    /// <summary>
    /// Indexed by surface id. BuildTile leaves null in a slot it vacates, so that other ids stay
    /// put, and offers the slot again through freeRects.
    /// </summary>
    internal readonly List<NavRect?> rects = new();
    private readonly Stack<int> freeRects = new();
    private readonly List<int>[] tileRects;
    private readonly HashSet<int> dirtyTiles = new();
    private bool allDirty = true;
    private bool componentsDirty = true;
    /// <summary>
    /// Scratch rows for BuildTile, which handles one tile at a time; the parallel full build gives
    /// each worker its own pair instead.
    /// </summary>
    private readonly int[] rowA = new int[TileCells], rowB = new int[TileCells];

    internal bool Usable(int node) => walkable[node] && blocked[node] == 0;

    /// <summary>
    /// Tiles are numbered row by row: with TilesX = 4, cell (40, 70) lies in tile 1 + 2 * 4 = 9.
    /// The set absorbs repeated marks of one tile.
    /// </summary>
    internal void MarkTileDirty(int x, int z) => dirtyTiles.Add(x / TileCells + z / TileCells * TilesX);

    /// <summary>Brings the rectangles, their portals and the connected parts up to date.</summary>
    internal void EnsureRegions()
    {
        if (allDirty)
        {
            allDirty = false;
            dirtyTiles.Clear();
            BuildAllTiles();
            Parallel.For(0, rects.Count, id => BuildPortals(id));
            componentsDirty = true;
        }
        else if (dirtyTiles.Count > 0)
        {
            var tiles = dirtyTiles.ToArray();
            dirtyTiles.Clear();
            foreach (var t in tiles) BuildTile(t);
            // Rebuilt tiles hand out new ids, so portals in the four side neighbours may point at
            // rectangles that are gone. Those tiles keep their rectangles but need their portals
            // made again; corner tiles share no edge and are left out.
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
            var ids = near.SelectMany(t => tileRects[t]).ToArray();
            // Runs after every dirty tile has its final ids. Each id occurs once here, so a portal
            // list has a single writer, while nodeRect is only read.
            Parallel.For(0, ids.Length, i => BuildPortals(ids[i]));
            componentsDirty = true;
        }
        if (componentsDirty)
        {
            componentsDirty = false;
            LabelComponents();
        }
    }

    private void BuildAllTiles()
    {
        rects.Clear();
        freeRects.Clear();
        Array.Fill(nodeRect, -1);
        var grown = new List<NavRect>[tileRects.Length];
        // Tiles can grow in parallel because Grow stops at the tile's last row and column, so a
        // worker writes only its own tile's nodes.
        Parallel.For(0, tileRects.Length, () => (new int[TileCells], new int[TileCells]), (t, _, rows) =>
        {
            grown[t] = GrowTile(t, rows.Item1, rows.Item2);
            return rows;
        }, _ => { });
        var first = new int[tileRects.Length];
        for (var t = 0; t < tileRects.Length; t++)
        {
            first[t] = rects.Count;
            tileRects[t].Clear();
            foreach (var r in grown[t])
            {
                tileRects[t].Add(rects.Count);
                rects.Add(r);
            }
        }
        // Offsets local ids by the rectangles of earlier tiles: if tile 0 grew 3 and tile 1 grew
        // 2, local id 1 in tile 1 becomes 3 + 1 = 4.
        Parallel.For(0, tileRects.Length, t => Renumber(t, local => first[t] + local));
    }

    private void BuildTile(int tile)
    {
        var list = tileRects[tile];
        foreach (var id in list)
        {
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
                // Old ids must be wiped before growing: Free takes only nodes at -1, and Renumber
                // would read a leftover surface id as a local one.
                var c = x + z * Width;
                for (var n = colStart[c]; n < colStart[c + 1]; n++) nodeRect[n] = -1;
            }
        var grown = GrowTile(tile, rowA, rowB);
        var ids = new int[grown.Count];
        for (var i = 0; i < grown.Count; i++)
        {
            // A reused id lies below rects.Count; only when none is free does the id equal the
            // count and a new slot get added.
            var id = freeRects.Count > 0 ? freeRects.Pop() : rects.Count;
            if (id == rects.Count) rects.Add(null);
            rects[id] = grown[i];
            ids[i] = id;
            list.Add(id);
        }
        Renumber(tile, local => ids[local]);
    }

    /// <summary>Turns the tile's own numbering of its rectangles into the surface's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Renumber(int tile, Func<int, int> id)
    {
        // The tile number unpacks to its first cell. The upper bounds are clipped for a partial
        // tile at the border: with Width = 70, tile column 2 covers x from 64 to 69.
        var tx = tile % TilesX * TileCells;
        var tz = tile / TilesX * TileCells;
        var xMax = Math.Min(Width, tx + TileCells) - 1;
        var zMax = Math.Min(Depth, tz + TileCells) - 1;
        for (var z = tz; z <= zMax; z++)
            for (var x = tx; x <= xMax; x++)
            {
                var c = x + z * Width;
                // Each node may be mapped only once, as a mapped id looks just like a local one.
                // Nodes at -1 stay uncovered.
                for (var n = colStart[c]; n < colStart[c + 1]; n++)
                    if (nodeRect[n] >= 0) nodeRect[n] = id(nodeRect[n]);
            }
    }

    /// <summary>Covers a tile's free nodes with rectangles, numbered from 0 within the tile; touches no other tile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<NavRect> GrowTile(int tile, int[] rowA, int[] rowB)
    {
        var list = new List<NavRect>();
        var tx = tile % TilesX * TileCells;
        var tz = tile / TilesX * TileCells;
        var xMax = Math.Min(Width, tx + TileCells) - 1;
        var zMax = Math.Min(Depth, tz + TileCells) - 1;
        for (var z = tz; z <= zMax; z++)
            for (var x = tx; x <= xMax; x++)
            {
                var c = x + z * Width;
                // The node's local id is the list's length before the add, so it equals the
                // rectangle's index. Grow marks what it covers, and the scan then passes over
                // those nodes.
                for (var n = colStart[c]; n < colStart[c + 1]; n++)
                    if (nodeRect[n] < 0 && Usable(n)) list.Add(Grow(tile, list.Count, n, x, z, xMax, zMax, rowA, rowB));
            }
        return list;
    }

    private bool Free(int node) => node >= 0 && nodeRect[node] < 0 && Usable(node);

    /// <summary>Grows a rectangle from a node: along x as far as it goes, then row by row along z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private NavRect Grow(int tile, int id, int start, int x0, int z0, int xMax, int zMax, int[] row, int[] next)
    {
        nodeRect[start] = id;
        // row holds the nodes of the last accepted row, indexed by x - x0; next collects the
        // candidate row above it in z.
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
            // A new row counts only if every node is free, is reached from the node before it in
            // z, and is also the +x neighbour of the node to its left. The last test rejects rows
            // whose cells connect to the row below but not to each other, as where floors part.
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
        return new NavRect { X0 = x0, Z0 = z0, X1 = x1, Z1 = z1, Tile = tile };
    }

    /// <summary>The node of a rectangle in one of its columns.</summary>
    internal int NodeOf(int rect, int x, int z)
    {
        // A column may hold nodes of several floors, but a rectangle owns at most one of them, so
        // the first match is the answer.
        var c = x + z * Width;
        for (var n = colStart[c]; n < colStart[c + 1]; n++)
            if (nodeRect[n] == rect) return n;
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            // Neighbouring cells that lead to the same rectangle merge into one portal. The extra
            // step past the end has other = -1 and closes the last run. For cells 4 to 7 leading
            // to 9, 9, none and 3, this yields a portal over 4-5 to 9 and one over 7-7 to 3.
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
                // Updated after the comparison, so when a run closes it still holds the height at
                // the run's last cell.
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
        // From the first cell's centre to the last's: paths keep to the centres, which the erosion
        // put a radius away from any wall.
        var s0 = o + (a + 0.5f) * Cell;
        // With origin 0 and Cell 0.5, cells 4 to 5 give ends at 2.25 and 2.75. A run of one cell
        // gives two equal ends, a portal of zero width.
        var s1 = o + (b + 0.5f) * Cell;
        var p0 = alongX ? new Vector3(s0, ya, edge) : new Vector3(edge, ya, s0);
        var p1 = alongX ? new Vector3(s1, yb, edge) : new Vector3(edge, yb, s1);
        var mid = (p0 + p1) * 0.5f;
        var d = new Vector2(Dx[dir], Dz[dir]);
        // The end on the positive side of the crossing direction is Left: for d = (1, 0) that is
        // the one with the greater Z.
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
                    // Labelling on push rather than on pop puts each rectangle on the stack only
                    // once, which also ends the walk on cycles.
                    if (o.Component >= 0) continue;
                    o.Component = label;
                    stack.Push(p.To);
                }
            }
            label++;
        }
    }
}
