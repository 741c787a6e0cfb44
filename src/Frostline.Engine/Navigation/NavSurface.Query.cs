/*
 * Answers point, line and path queries on the baked floor grid, and counts the boxes that cover
 * each node. CalculatePath snaps both ends to nodes with Resolve, turns them into rectangles
 * through nodeRect, lets Search link those rectangles into a chain, and has Funnel pull the chain
 * tight into corners. Search must come before Funnel, which reads the chain and parentPortal it
 * leaves behind. These scratch fields are overwritten by later searches, so two path queries on
 * one surface must not overlap. Carve and Uncarve change the blocked counts and mark the touched
 * tiles dirty; CalculatePath calls EnsureRegions before it reads any rectangle.
 */
using System.Numerics;

namespace Frostline.Engine.Navigation;

internal sealed partial class NavSurface
{
    // Search scratch, sized to the rectangles and reused; one surface is queried by one world's thread.
    private float[] gCost = Array.Empty<float>();
    /// <summary>
    /// The rectangle each one was reached from, -1 at the start, which ends the walk back in
    /// Search. As with gCost, parentPortal and entry, a slot means something only while seen holds
    /// the current stamp.
    /// </summary>
    private int[] parent = Array.Empty<int>();
    /// <summary>
    /// An index into the parent's Portals, not into the rectangle's own list; Funnel looks the
    /// portal up the same way.
    /// </summary>
    private int[] parentPortal = Array.Empty<int>();
    private Vector3[] entry = Array.Empty<Vector3>();
    /// <summary>
    /// seen and closed hold the stamp of the last search that reached or finished a rectangle, so
    /// raising stamp resets both without clearing an array.
    /// </summary>
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int stamp;

    // The cost of a step is measured between portal middles, a little over the true way; a
    // heuristic weighted alike keeps the search from fanning out over open ground.
    private const float HeuristicWeight = 1.2f;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<int> chain = new();
    private readonly List<Vector3> lefts = new(), rights = new();

    /// <summary>
    /// Floors instead of casting, since a cast rounds towards zero: with an origin of 0 and cells
    /// of 0.2, x = -0.05 gives column -1 and is refused, where a cast would give 0. The column
    /// numbers are set even when the result is false.
    /// </summary>
    internal bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / Cell);
        cz = (int)MathF.Floor((z - OriginZ) / Cell);
        return cx >= 0 && cz >= 0 && cx < Width && cz < Depth;
    }

    /// <summary>The nearest usable node to a point within a distance, and the nearest point of its cell.</summary>
    internal bool Sample(Vector3 p, float maxDistance, out int node, out Vector3 at, bool usableOnly = true)
    {
        node = -1;
        at = default;
        // The negated comparison refuses NaN as well as negative distances; zero passes.
        if (!(maxDistance >= 0) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        // A point off the grid starts at the nearest border column, so it can still find nodes
        // within its distance.
        var cx = Math.Clamp((int)MathF.Floor((p.X - OriginX) / Cell), 0, Width - 1);
        var cz = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / Cell), 0, Depth - 1);
        var best = maxDistance * maxDistance;
        var found = false;
        // One ring more than the distance spans, because the point may lie anywhere in its own
        // cell. With cells of 0.2 a distance of 2 gives 11 rings, capped by the larger side of the
        // grid.
        var rings = (int)MathF.Min(MathF.Ceiling(maxDistance / Cell) + 1, Math.Max(Width, Depth));
        for (var r = 0; r <= rings; r++)
        {
            // No cell in ring r is closer than r - 1 cells, seen from above. Once that alone
            // exceeds the best distance, no later ring can win. The first hit is not enough to
            // stop, as the distance also counts height.
            var near = MathF.Max(0, (r - 1) * Cell);
            if (found && near * near > best) break;
            for (var z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= Depth) continue;
                var edgeRow = z == cz - r || z == cz + r;
                // Visits only the outline of the square: first and last row in full, the others at
                // their two ends. Ring 2 is 5 + 5 + 3 * 2 = 16 columns.
                for (var x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if (x >= 0 && x < Width)
                    {
                        var c = x + z * Width;
                        for (var n = colStart[c]; n < colStart[c + 1]; n++)
                        {
                            if (usableOnly ? !Usable(n) : !walkable[n]) continue;
                            var q = ClampIntoCell(n, x, z, p, usableOnly);
                            var d2 = Vector3.DistanceSquared(p, q);
                            if (d2 > best) continue;
                            best = d2;
                            node = n;
                            at = q;
                            found = true;
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// The point of a node's cell nearest to p, kept to the cell's centre on each side where no
    /// walkable neighbour lies, since the centres are as near an edge as an agent may come.
    /// </summary>
    internal Vector3 ClampIntoCell(int n, int x, int z, Vector3 p, bool usableOnly)
    {
        var centreX = OriginX + (x + 0.5f) * Cell;
        var centreZ = OriginZ + (z + 0.5f) * Cell;
        var h = Cell * 0.5f;
        // A side with an open neighbour reaches to the cell's border, a closed one stops at the
        // centre. With cells of 0.2 and a centre at x = 1.1, a node closed towards -x and open
        // towards +x allows 1.1 to 1.2.
        var lox = Open(n, x, z, 0, usableOnly) ? centreX - h : centreX;
        var hix = Open(n, x, z, 2, usableOnly) ? centreX + h : centreX;
        var loz = Open(n, x, z, 3, usableOnly) ? centreZ - h : centreZ;
        var hiz = Open(n, x, z, 1, usableOnly) ? centreZ + h : centreZ;
        return new Vector3(Math.Clamp(p.X, lox, hix), nodeY[n], Math.Clamp(p.Z, loz, hiz));
    }

    private bool Open(int n, int x, int z, int dir, bool usableOnly)
    {
        var m = Neighbour(n, x, z, dir);
        return m >= 0 && (!usableOnly || Usable(m));
    }

    /// <summary>Height of the surface at a point of a node's cell, leaning towards the linked neighbours so stairs and ramps are walked smoothly.</summary>
    internal float HeightAt(int n, int x, int z, float px, float pz)
    {
        var y = nodeY[n];
        // Offset from the cell's centre in cells, -0.5 to 0.5 inside it; its sign picks the
        // neighbour to lean towards. From a floor at 1.0 next to one at 1.4, a quarter cell gives
        // 1.1 and the border 1.2, the same height the other side reaches there, so there is no
        // jump.
        var fx = (px - OriginX) / Cell - (x + 0.5f);
        var fz = (pz - OriginZ) / Cell - (z + 0.5f);
        var mx = Neighbour(n, x, z, fx >= 0 ? 2 : 0);
        if (mx >= 0) y += (nodeY[mx] - nodeY[n]) * MathF.Min(0.5f, MathF.Abs(fx));
        var mz = Neighbour(n, x, z, fz >= 0 ? 1 : 3);
        if (mz >= 0) y += (nodeY[mz] - nodeY[n]) * MathF.Min(0.5f, MathF.Abs(fz));
        return y;
    }

    /// <summary>The floor an agent at <paramref name="p"/> stands on: in its column, at most a step above, at most a height below.</summary>
    internal int FloorUnder(Vector3 p, int cx, int cz, bool usableOnly)
    {
        var c = cx + cz * Width;
        var best = -1;
        var bestY = float.NegativeInfinity;
        for (var n = colStart[c]; n < colStart[c + 1]; n++)
        {
            if (usableOnly ? !Usable(n) : !walkable[n]) continue;
            var y = nodeY[n];
            // Of the floors in range the highest wins. With a step of 0.45 and a height of 1.8, an
            // agent at y = 3 accepts floors from 1.2 to 3.45.
            if (y > p.Y + Settings.StepHeight || y < p.Y - Settings.AgentHeight || y <= bestY) continue;
            best = n;
            bestY = y;
        }
        return best;
    }

    internal int ColumnOfNode(int node)
    {
        // Binary search over the column starts.
        int lo = 0, hi = Width * Depth - 1;
        // Finds the last column that starts at or before the node. Empty columns share their start
        // with the next one: with starts 0, 2, 2, 3 node 2 belongs to column 2, not to the empty
        // column 1. Rounding mid up is what lets the loop end when lo and hi are neighbours.
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (colStart[mid] <= node) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Where a target lands on the surface, and whether that is the target itself.</summary>
    private bool Resolve(Vector3 p, float nearRadius, float farRadius, out int node, out Vector3 at, out bool exact)
    {
        exact = false;
        if (ColumnOf(p.X, p.Z, out var cx, out var cz))
        {
            node = FloorUnder(p, cx, cz, usableOnly: true);
            // A node without a rectangle cannot take part in the search, so it falls through to
            // sampling.
            if (node >= 0 && nodeRect[node] >= 0)
            {
                at = ClampIntoCell(node, cx, cz, p, usableOnly: true);
                exact = true;
                return true;
            }
        }
        // Standing by a wall, inside the edge band the agent's radius keeps clear: the nearest free spot counts as there.
        if (Sample(p, nearRadius, out node, out at) && nodeRect[node] >= 0 && MathF.Abs(at.Y - p.Y) <= Settings.AgentHeight)
        {
            exact = true;
            return true;
        }
        // Anything found only in the wider radius leaves exact false, which makes a path to it
        // partial.
        return Sample(p, farRadius, out node, out at) && nodeRect[node] >= 0;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        // Must come first: nodeRect and rects are read from here on.
        EnsureRegions();
        var s = Settings;
        // The start's exact flag is dropped, so a start moved onto the surface does not by itself
        // make the path partial.
        if (!Resolve(from, s.AgentRadius + Cell * 2, MathF.Max(2f, s.AgentRadius * 4), out var startNode, out var start, out _))
        {
            path.Clear();
            return false;
        }
        var startRect = nodeRect[startNode];
        var found = Resolve(to, s.AgentRadius + Cell * 2, 50f, out var goalNode, out var goal, out var exact);
        var goalRect = found ? nodeRect[goalNode] : -1;
        if (goalRect < 0 || rects[goalRect]!.Component != rects[startRect]!.Component)
        {
            // Out of reach: head for the reachable place nearest the target.
            exact = false;
            // Measured from the target as asked for, not from the spot Resolve found, which may
            // lie on a part that cannot be reached.
            goalRect = NearestRectInComponent(rects[startRect]!.Component, to, out goal);
        }
        var points = new List<Vector3>();
        if (!Search(startRect, start, goalRect, goal))
        {
            path.Clear();
            return false;
        }
        Funnel(start, goal, points);
        path.Set(points, exact ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial);
        return true;
    }

    private int NearestRectInComponent(int component, Vector3 target, out Vector3 point)
    {
        var best = -1;
        var bestD = float.PositiveInfinity;
        point = default;
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (r == null || r.Component != component) continue;
            // Clamped to the centres of the outermost cells rather than their borders, as centres
            // are as near an edge as an agent may come.
            var qx = Math.Clamp(target.X, OriginX + (r.X0 + 0.5f) * Cell, OriginX + (r.X1 + 0.5f) * Cell);
            var qz = Math.Clamp(target.Z, OriginZ + (r.Z0 + 0.5f) * Cell, OriginZ + (r.Z1 + 0.5f) * Cell);
            var dx = qx - target.X;
            var dz = qz - target.Z;
            var d = dx * dx + dz * dz;
            // Height can only add to the flat distance, so a rectangle that already loses here is
            // dropped before its node is looked up.
            if (d >= bestD + 1e-6f) continue;
            var cx = Math.Clamp((int)MathF.Floor((qx - OriginX) / Cell), r.X0, r.X1);
            var cz = Math.Clamp((int)MathF.Floor((qz - OriginZ) / Cell), r.Z0, r.Z1);
            var n = NodeOf(i, cx, cz);
            if (n < 0) continue;
            var dy = nodeY[n] - target.Y;
            d += dy * dy;
            if (d >= bestD) continue;
            bestD = d;
            best = i;
            point = new Vector3(qx, nodeY[n], qz);
        }
        return best;
    }

    private void EnsureScratch()
    {
        var n = rects.Count;
        // All the arrays grow together, so the length of one speaks for the rest. Fresh arrays are
        // zero and Search raises stamp to 1 before using them, so nothing in them counts as seen.
        if (gCost.Length >= n) return;
        var size = Math.Max(n, gCost.Length * 2);
        gCost = new float[size];
        parent = new int[size];
        parentPortal = new int[size];
        entry = new Vector3[size];
        seen = new int[size];
        closed = new int[size];
        stamp = 0;
    }

    /// <summary>A* over the rectangles; each is entered at the middle of the portal it was reached through.</summary>
    private bool Search(int startRect, Vector3 start, int goalRect, Vector3 goal)
    {
        chain.Clear();
        if (startRect < 0 || goalRect < 0) return false;
        // Inside one rectangle no portal is crossed; Funnel then joins start and goal directly.
        if (startRect == goalRect)
        {
            chain.Add(startRect);
            return true;
        }
        EnsureScratch();
        stamp++;
        open.Clear();
        gCost[startRect] = 0;
        parent[startRect] = -1;
        entry[startRect] = start;
        seen[startRect] = stamp;
        open.Enqueue(startRect, Vector3.Distance(start, goal));
        var reached = false;
        while (open.TryDequeue(out var cur, out _))
        {
            // A rectangle is queued again whenever a cheaper way to it turns up, and the older
            // entry stays in the queue; this skips it once the cheaper one has been handled.
            if (closed[cur] == stamp) continue;
            closed[cur] = stamp;
            if (cur == goalRect)
            {
                reached = true;
                break;
            }
            var portals = rects[cur]!.Portals;
            var at = entry[cur];
            var g0 = gCost[cur];
            for (var i = 0; i < portals.Count; i++)
            {
                var p = portals[i];
                var to = p.To;
                if (closed[to] == stamp) continue;
                var g = g0 + Vector3.Distance(at, p.Mid);
                // The goal's cost includes the last leg, so ways in through different portals
                // compare by full length. With 4 spent, a portal 3 away and 5 more to the target,
                // the goal is queued at 12, any other rectangle at 7 + 1.2 * 5 = 13.
                if (to == goalRect) g += Vector3.Distance(p.Mid, goal);
                if (seen[to] == stamp && g >= gCost[to]) continue;
                seen[to] = stamp;
                gCost[to] = g;
                parent[to] = cur;
                parentPortal[to] = i;
                entry[to] = p.Mid;
                open.Enqueue(to, to == goalRect ? g : g + HeuristicWeight * Vector3.Distance(p.Mid, goal));
            }
        }
        if (!reached) return false;
        for (var r = goalRect; r >= 0; r = parent[r]) chain.Add(r);
        chain.Reverse();
        return true;
    }

    /// <summary>String pulling through the portals of the found chain of rectangles.</summary>
    private void Funnel(Vector3 start, Vector3 goal, List<Vector3> points)
    {
        lefts.Clear();
        rights.Clear();
        lefts.Add(start);
        rights.Add(start);
        for (var i = 1; i < chain.Count; i++)
        {
            var p = rects[chain[i - 1]]!.Portals[parentPortal[chain[i]]];
            lefts.Add(p.Left);
            rights.Add(p.Right);
        }
        // The goal closes the list as a portal of no width, so the last turn is tested like the
        // others.
        lefts.Add(goal);
        rights.Add(goal);

        points.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < lefts.Count; i++)
        {
            var l = lefts[i];
            var r = rights[i];
            // The right side closes in when the new right end lies left of it.
            if (Side(apex, right, r) >= 0)
            {
                // When the side still sits on the apex, at the start or after a corner, there is
                // no direction to compare with and the new end is taken as it is.
                if (Same(apex, right) || Side(apex, left, r) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // Crossed over the left side: its end is a corner.
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(points, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Scanning resumes at the portal after the corner's own, since those passed
                    // since then were judged from the old apex. The continue also keeps l, read
                    // for the old position, out of the left test.
                    i = apexIndex;
                    continue;
                }
            }
            if (Side(apex, left, l) <= 0)
            {
                if (Same(apex, left) || Side(apex, right, l) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(points, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(points, goal);
    }

    /// <summary>Positive when c lies left of the line from a through b, seen from above.</summary>
    private static float Side(Vector3 a, Vector3 b, Vector3 c) =>
        Cross(new Vector2(b.X - a.X, b.Z - a.Z), new Vector2(c.X - a.X, c.Z - a.Z));

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Z - b.Z) < 1e-4f;

    private static void AddCorner(List<Vector3> points, Vector3 p)
    {
        // Drops a repeated corner, such as a goal lying on the last one, but keeps points that
        // differ in height.
        if (points.Count > 0 && Same(points[^1], p) && MathF.Abs(points[^1].Y - p.Y) < 1e-3f) return;
        points.Add(p);
    }

    /// <summary>The node of a neighbouring column (diagonals too) reached from a node, or -1.</summary>
    internal int Reach(int from, int x, int z, int nx, int nz)
    {
        var dx = nx - x;
        var dz = nz - z;
        if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1) return -1;
        var dirX = dx < 0 ? 0 : 2;
        var dirZ = dz < 0 ? 3 : 1;
        if (dz == 0) return Neighbour(from, x, z, dirX);
        if (dx == 0) return Neighbour(from, x, z, dirZ);
        // Diagonal: both ways round must be open, so no corner is cut.
        var a = Neighbour(from, x, z, dirX);
        var b = Neighbour(from, x, z, dirZ);
        if (a < 0 || b < 0) return -1;
        var viaA = Neighbour(a, x + dx, z, dirZ);
        var viaB = Neighbour(b, x, z + dz, dirX);
        // The two ways round must meet on the same node; with floors above each other they could
        // end on different ones.
        return viaA >= 0 && viaA == viaB ? viaA : -1;
    }

    /// <summary>
    /// Whether a straight line from a point on a node to another point stays on usable surface,
    /// column by column; the node it ends on comes out.
    /// </summary>
    internal bool StraightWay(int node, Vector3 a, Vector3 b, out int end)
    {
        end = -1;
        if (!ColumnOf(a.X, a.Z, out var x, out var z) || !ColumnOf(b.X, b.Z, out var bx, out var bz)) return false;
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var nextX = stepX > 0 ? OriginX + (x + 1) * Cell : OriginX + x * Cell;
        var nextZ = stepZ > 0 ? OriginZ + (z + 1) * Cell : OriginZ + z * Cell;
        // Borders are measured as fractions of the whole line. From a cell's centre, with cells of
        // 0.2 and dx = 1, the first is crossed at 0.1 and the next ones 0.2 apart.
        var tMaxX = stepX != 0 ? (nextX - a.X) / dx : float.PositiveInfinity;
        var tMaxZ = stepZ != 0 ? (nextZ - a.Z) / dz : float.PositiveInfinity;
        var tDeltaX = stepX != 0 ? Cell / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? Cell / MathF.Abs(dz) : float.PositiveInfinity;
        // Rounding could carry the walk past b's column without meeting it. Three columns by two
        // need at most 5 steps, so 7 are allowed, and the check after the loop turns a miss into
        // false.
        var limit = Math.Abs(bx - x) + Math.Abs(bz - z) + 2;
        while ((x != bx || z != bz) && limit-- > 0)
        {
            int nx = x, nz = z;
            const float tie = 1e-5f;
            if (tMaxX < tMaxZ - tie)
            {
                nx += stepX;
                tMaxX += tDeltaX;
            }
            else if (tMaxZ < tMaxX - tie)
            {
                nz += stepZ;
                tMaxZ += tDeltaZ;
            }
            else
            {
                // The line passes through a corner, so both columns change at once and Reach
                // checks both ways round.
                nx += stepX;
                nz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            node = Reach(node, x, z, nx, nz);
            if (node < 0 || !Usable(node)) return false;
            x = nx;
            z = nz;
        }
        if (x != bx || z != bz) return false;
        end = node;
        return true;
    }

    // ---- carving ----

    /// <summary>Marks the nodes a box covers, grown by the agent's radius, and returns them.</summary>
    internal NavArea Carve(in WorldShape box, List<int> into)
    {
        var s = Settings;
        var ax = box.AxisX;
        var ay = box.AxisY;
        var az = box.AxisZ;
        var grow = s.AgentRadius;
        // Each axis grows by the level share of its direction: a level axis by the full radius, an
        // upright one by nothing. A standing box therefore gets wider but not taller.
        var half = box.Half + grow * new Vector3(
            MathF.Sqrt(ax.X * ax.X + ax.Z * ax.Z), MathF.Sqrt(ay.X * ay.X + ay.Z * ay.Z), MathF.Sqrt(az.X * az.X + az.Z * az.Z));
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        var min = box.Center - ext;
        var max = box.Center + ext;
        if (!float.IsFinite(min.X) || !float.IsFinite(max.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.Z)) return default;
        var x0 = Math.Max(0, (int)MathF.Floor((min.X - OriginX) / Cell));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X - OriginX) / Cell));
        var z0 = Math.Max(0, (int)MathF.Floor((min.Z - OriginZ) / Cell));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((max.Z - OriginZ) / Cell));
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var px = OriginX + (x + 0.5f) * Cell - box.Center.X;
                var pz = OriginZ + (z + 0.5f) * Cell - box.Center.Z;
                float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
                var miss = false;
                for (var i = 0; i < 3 && !miss; i++)
                {
                    var axis = i == 0 ? ax : i == 1 ? ay : az;
                    var h = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
                    var o = px * axis.X + pz * axis.Z;
                    // A level axis never limits the height along a vertical line, it only lets the
                    // column through or not; dividing by its Y would blow up.
                    if (MathF.Abs(axis.Y) < 1e-6f)
                    {
                        if (MathF.Abs(o) > h) miss = true;
                        continue;
                    }
                    var ta = (-h - o) / axis.Y;
                    var tb = (h - o) / axis.Y;
                    if (ta > tb) (ta, tb) = (tb, ta);
                    tMin = MathF.Max(tMin, ta);
                    tMax = MathF.Min(tMax, tb);
                    if (tMin > tMax) miss = true;
                }
                if (miss) continue;
                var lo = box.Center.Y + tMin;
                var hi = box.Center.Y + tMax;
                var c = x + z * Width;
                var marked = false;
                for (var n = colStart[c]; n < colStart[c + 1]; n++)
                {
                    var y = nodeY[n];
                    // A floor is hit when the box meets the space from the floor to the agent's
                    // head. Under a box from 2.0 to 3.0 with a height of 1.8, a floor at 0.1 stays
                    // free (head at 1.9) and one at 0.5 is marked.
                    if (y > hi + 0.01f || y + s.AgentHeight < lo) continue;
                    // A count, not a flag: where two boxes overlap, lifting one takes a node from
                    // 2 to 1 and it stays marked.
                    if (blocked[n] < byte.MaxValue) blocked[n]++;
                    into.Add(n);
                    // The column is kept beside the node, so Uncarve can find the tile without a
                    // search.
                    into.Add(c);
                    marked = true;
                }
                if (marked) MarkTileDirty(x, z);
            }
        // The grown box's extent from above, in world units; the marked nodes themselves went into
        // the list.
        return new NavArea(min.X, min.Z, max.X, max.Z);
    }

    internal void Uncarve(List<int> nodes)
    {
        // Stored as (node, column) pairs.
        for (var i = 0; i + 1 < nodes.Count; i += 2)
        {
            var n = nodes[i];
            if (blocked[n] > 0) blocked[n]--;
            var c = nodes[i + 1];
            MarkTileDirty(c % Width, c / Width);
        }
        // Emptied so that a second call with the same list lowers no count twice, and Carve can
        // fill it again.
        nodes.Clear();
    }
}
