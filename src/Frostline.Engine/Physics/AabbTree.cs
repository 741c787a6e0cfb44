/*
 * Keeps collider boxes in a binary tree held in one node array, and answers box and ray queries by
 * handing leaf ids to a visitor. CreateProxy, MoveProxy and DestroyProxy go through InsertLeaf and
 * RemoveLeaf, after which Refit walks towards the root restoring boxes, masks, heights and
 * balance. Unused nodes form a free list inside the same array. Rebuild replaces both arrays with
 * a tree split top-down by Partition, which changes leaf ids. ProxyMasks builds the layer masks by
 * which queries skip branches.
 */
using System.Numerics;

namespace Frostline.Engine;

/// <summary>
/// Implemented by structs and passed by ref, so results gathered in the visitor's fields survive
/// the query without boxing. A visitor must not change the tree, since the ids waiting on the
/// query's stack would go stale.
/// </summary>
internal interface ITreeVisitor
{
    /// <summary>Called per leaf whose box overlaps; false stops the query.</summary>
    bool Visit(int proxy);
}

/// <summary>
/// Returning maxDistance unchanged means no hit and carries on. A smaller value prunes what lies
/// beyond it, and a negative one ends the walk, because entry distances are never below 0.
/// </summary>
internal interface IRayVisitor
{
    /// <summary>Called per leaf the ray reaches; returns the new farthest distance worth looking at.</summary>
    float Visit(int proxy, float maxDistance);
}

/// <summary>
/// Dynamic bounding-volume tree of collider boxes. Leaves hold slightly enlarged boxes so small
/// moves need no update; every node keeps the union of its leaves' layer bits (solids in the low
/// word, triggers in the high one: see <see cref="ProxyMasks"/>), so a masked query
/// skips whole branches. Insertion picks the cheapest sibling by surface area, rotations keep it
/// balanced.
/// </summary>
internal sealed class AabbTree
{
    /// <summary>
    /// Added on each side of a leaf's box, so a collider can drift this far along an axis before
    /// MoveProxy has to re-insert it.
    /// </summary>
    public const float Margin = 0.1f;
    private const int Null = -1;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Parent; // next free node while on the free list
        public int Child1, Child2;
        public int Height; // leaf 0, free -1
        public long Mask;
        /// <summary>
        /// Valid only for nodes in use: Free leaves the child fields as they were, so a free node
        /// must be recognised by its Height of -1.
        /// </summary>
        public readonly bool IsLeaf => Child1 == Null;
    }

    private Node[] nodes = new Node[64];
    /// <summary>
    /// Runs parallel to nodes under the same index and must be resized with it. Only leaves have an
    /// entry.
    /// </summary>
    private Collider?[] items = new Collider?[64];
    private int root = Null;
    private int freeList = Null;
    private int nodeCount;

    public AabbTree()
    {
        // Chains every node to the next one through Parent, the last ending in Null, so Allocate
        // can start from index 0.
        for (var i = 0; i < nodes.Length; i++) { nodes[i].Parent = i + 1 < nodes.Length ? i + 1 : Null; nodes[i].Height = -1; }
        freeList = 0;
    }

    /// <summary>
    /// Every inner node has exactly two children, so a tree of n leaves uses 2n - 1 nodes.
    /// </summary>
    public int LeafCount { get; private set; }

    /// <summary>
    /// Counts creations only; destroying a leaf does not lower it, and Rebuild resets it.
    /// WantsRebuild needs at least 128 creations that also make up a quarter of the leaves: 128 are
    /// enough for 200 leaves, while 1000 leaves need 250.
    /// </summary>
    private int createdSinceBuild;

    /// <summary>
    /// Many leaves arrived one by one (a level loading): a tree built from scratch over all of
    /// them queries much faster than the insertion-made one.
    /// </summary>
    public bool WantsRebuild => createdSinceBuild >= 128 && createdSinceBuild * 4 >= LeafCount;


    /// <summary>
    /// The unsigned comparison turns a negative id into a huge one, so a single test covers both
    /// ends. Inner and free nodes have a height other than 0 and give null.
    /// </summary>
    public Collider? Item(int proxy) => (uint)proxy < (uint)items.Length && nodes[proxy].Height == 0 ? items[proxy] : null;

    public int Height => root == Null ? 0 : nodes[root].Height;

    /// <summary>
    /// The id returned stays valid until DestroyProxy or Rebuild. The caller has to store it here;
    /// only Rebuild writes the collider's proxy itself.
    /// </summary>
    public int CreateProxy(Vector3 min, Vector3 max, long mask, Collider item)
    {
        var id = Allocate();
        var m = new Vector3(Margin);
        nodes[id].Min = min - m;
        nodes[id].Max = max + m;
        nodes[id].Height = 0;
        nodes[id].Mask = mask;
        items[id] = item;
        InsertLeaf(id);
        LeafCount++;
        createdSinceBuild++;
        return id;
    }

    public void DestroyProxy(int proxy)
    {
        // Must come before Free, which overwrites the Parent link that RemoveLeaf needs to find
        // the leaf's place.
        RemoveLeaf(proxy);
        items[proxy] = null;
        Free(proxy);
        LeafCount--;
    }

    /// <summary>Updates a leaf; re-inserts it only when the tight box left the enlarged one.</summary>
    public bool MoveProxy(int proxy, Vector3 min, Vector3 max, long mask)
    {
        ref var n = ref nodes[proxy];
        var contained = n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z;
        // A box that shrank a lot gets a fresh fit too, or it would keep drawing queries.
        if (contained)
        {
            var fat = n.Max - n.Min;
            // A tight side of 1 allows a stored side of up to (1 + 0.4) * 2 + 1 = 3.8. A leaf
            // fitted when that side was 4 is 4.2 wide, so it is fitted again although it still
            // contains the box.
            var tight = max - min + new Vector3(4 * Margin);
            contained = fat.X <= tight.X * 2f + 1f && fat.Y <= tight.Y * 2f + 1f && fat.Z <= tight.Z * 2f + 1f;
        }
        if (contained)
        {
            if (n.Mask != mask)
            {
                n.Mask = mask;
                // The ancestors' masks are unions, so a changed bit has to be carried up or
                // queries would skip or enter the wrong branches. For a lone root leaf the parent
                // is Null and nothing happens.
                Refit(n.Parent);
            }
            return false;
        }
        // The leaf keeps its id. RemoveLeaf frees the one parent node that InsertLeaf then takes
        // back, so a move never grows the arrays.
        RemoveLeaf(proxy);
        var m = new Vector3(Margin);
        nodes[proxy].Min = min - m;
        nodes[proxy].Max = max + m;
        nodes[proxy].Mask = mask;
        InsertLeaf(proxy);
        return true;
    }

    public void Query<T>(Vector3 min, Vector3 max, long mask, ref T visitor) where T : struct, ITreeVisitor
    {
        if (root == Null) return;
        // The traversal stack starts in stack memory, and NodeStack moves to the heap only if more
        // than 128 ids are waiting.
        Span<int> local = stackalloc int[128];
        var stack = new NodeStack(local);
        stack.Push(root);
        while (stack.Count > 0)
        {
            var id = stack.Pop();
            ref var n = ref nodes[id];
            if ((n.Mask & mask) == 0) continue;
            // Boxes that merely touch count as overlapping. Leaves hold enlarged boxes, so a
            // visited leaf is a candidate and not yet a hit on the collider's tight box.
            if (n.Min.X > max.X || n.Min.Y > max.Y || n.Min.Z > max.Z || n.Max.X < min.X || n.Max.Y < min.Y || n.Max.Z < min.Z) continue;
            if (n.IsLeaf)
            {
                if (!visitor.Visit(id)) return;
                continue;
            }
            stack.Push(n.Child1);
            stack.Push(n.Child2);
        }
    }

    /// <summary>Walks the leaves a ray reaches, nearer branches first, shrinking the range as the visitor finds hits.</summary>
    /// <remarks>With <paramref name="inflate"/> the boxes grow by a moving shape's half size: a sweep of that shape's box.</remarks>
    public void RayCast<T>(Vector3 origin, Vector3 dir, float maxDistance, long mask, Vector3 inflate, ref T visitor) where T : struct, IRayVisitor
    {
        if (root == Null || (nodes[root].Mask & mask) == 0) return;
        // A huge finite inverse keeps 0 * inf (an origin on a slab plane) from turning into NaN.
        var inv = new Vector3(Inv(dir.X), Inv(dir.Y), Inv(dir.Z));
        // Slab needs (plane - origin) * inv; with origin * inv worked out once, each plane costs
        // one multiplication and one subtraction. Distances come out in multiples of dir's length.
        var oinv = origin * inv;
        var all = nodes;
        Span<RayEntry> local = stackalloc RayEntry[64];
        var stack = local;
        var count = 0;
        if (!Slab(ref all[root], inv, oinv, inflate, maxDistance, out var t0)) return;
        stack[count++] = new RayEntry(root, t0);
        while (count > 0)
        {
            var top = stack[--count];
            // The range may have shrunk since this entry was pushed, so it is checked again before
            // its node is read.
            if (top.Entry > maxDistance) continue;
            ref var n = ref all[top.Node];
            if (n.Child1 == Null)
            {
                maxDistance = visitor.Visit(top.Node, maxDistance);
                continue;
            }
            ref var a = ref all[n.Child1];
            ref var b = ref all[n.Child2];
            // A child rejected by its mask never reaches Slab, so the distances need a value
            // beforehand.
            float e1 = 0, e2 = 0;
            var h1 = (a.Mask & mask) != 0 && Slab(ref a, inv, oinv, inflate, maxDistance, out e1);
            var h2 = (b.Mask & mask) != 0 && Slab(ref b, inv, oinv, inflate, maxDistance, out e2);
            // One step pushes at most two entries, so a single check makes room for both.
            if (count + 2 > stack.Length)
            {
                var bigger = new RayEntry[stack.Length * 2];
                stack.CopyTo(bigger);
                stack = bigger;
            }
            if (h1 && h2)
            {
                // Push the farther first so the nearer is taken next.
                if (e1 <= e2)
                {
                    stack[count++] = new RayEntry(n.Child2, e2);
                    stack[count++] = new RayEntry(n.Child1, e1);
                }
                else
                {
                    stack[count++] = new RayEntry(n.Child1, e1);
                    stack[count++] = new RayEntry(n.Child2, e2);
                }
            }
            else if (h1) stack[count++] = new RayEntry(n.Child1, e1);
            else if (h2) stack[count++] = new RayEntry(n.Child2, e2);
        }
    }

    private readonly struct RayEntry(int node, float entry)
    {
        public readonly int Node = node;
        public readonly float Entry = entry;
    }

    private static bool Slab(ref Node n, Vector3 inv, Vector3 oinv, Vector3 inflate, float maxDistance, out float entry)
    {
        // Along x with origin 0, direction 1, a box from 2 to 4 and inflate 0.5, the ray enters at
        // 1.5 and leaves at 4.5. A negative direction swaps the two planes, which the min and max
        // below put right.
        var t1 = (n.Min - inflate) * inv - oinv;
        var t2 = (n.Max + inflate) * inv - oinv;
        var lo = Vector3.MinNative(t1, t2);
        var hi = Vector3.MaxNative(t1, t2);
        var tmin = lo.X > lo.Y ? lo.X : lo.Y;
        if (lo.Z > tmin) tmin = lo.Z;
        // An origin inside the box, or past its near plane, enters at 0 and not behind the start.
        // A box wholly behind has tmax below 0 and fails the final test.
        if (tmin < 0) tmin = 0;
        var tmax = hi.X < hi.Y ? hi.X : hi.Y;
        if (hi.Z < tmax) tmax = hi.Z;
        entry = tmin;
        return tmax >= tmin && tmin <= maxDistance;
    }

    /// <summary>
    /// For a direction of 0, a slab around the origin gives about -1e30 to 1e30 and limits nothing,
    /// while a slab to one side gives two huge values of the same sign and the ray misses.
    /// </summary>
    private static float Inv(float d) => MathF.Abs(d) < 1e-20f ? MathF.CopySign(1e30f, d) : 1f / d;



    // ---- structure ----

    private int Allocate()
    {
        // Doubles both arrays and chains the new half: from 64 nodes, 64 to 127 become the free
        // list. A ref into nodes taken before this call would still point into the old array, so
        // callers index afresh afterwards.
        if (freeList == Null)
        {
            var old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            Array.Resize(ref items, old * 2);
            for (var i = old; i < nodes.Length; i++) { nodes[i].Parent = i + 1 < nodes.Length ? i + 1 : Null; nodes[i].Height = -1; }
            freeList = old;
        }
        var id = freeList;
        freeList = nodes[id].Parent;
        nodes[id].Parent = Null;
        nodes[id].Child1 = Null;
        nodes[id].Child2 = Null;
        // Height 0 with no children makes the new node look like a leaf; InsertLeaf overwrites
        // these fields when it needs an inner node.
        nodes[id].Height = 0;
        nodes[id].Mask = 0;
        nodeCount++;
        return id;
    }

    private void Free(int id)
    {
        // The id goes to the front of the list and is the next one handed out. The item entry is
        // not touched here; DestroyProxy clears it.
        nodes[id].Parent = freeList;
        nodes[id].Height = -1;
        freeList = id;
        nodeCount--;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        // Surface area of the box: sides 1, 2 and 3 give 2 * (2 + 6 + 3) = 22.
        var d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    private void InsertLeaf(int leaf)
    {
        // The leaf's box and mask must be set before the call, since the descent and the new
        // parent read them.
        if (root == Null)
        {
            root = leaf;
            nodes[leaf].Parent = Null;
            return;
        }

        var lmin = nodes[leaf].Min;
        var lmax = nodes[leaf].Max;
        var index = root;
        while (!nodes[index].IsLeaf)
        {
            ref var n = ref nodes[index];
            var c1 = n.Child1;
            var c2 = n.Child2;
            var area = Area(n.Min, n.Max);
            var combined = Area(Vector3.Min(n.Min, lmin), Vector3.Max(n.Max, lmax));
            // Stopping here would create a parent of the combined area; going down enlarges this
            // node instead, and inherit charges that growth to both children. With area 10 and
            // combined 12, cost is 24 and inherit 4, so a leaf child with merged area 8 costs 12
            // and wins if the other child costs more.
            var cost = 2f * combined;
            var inherit = 2f * (combined - area);
            var cost1 = ChildCost(c1, lmin, lmax) + inherit;
            var cost2 = ChildCost(c2, lmin, lmax) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        var sibling = index;
        var oldParent = nodes[sibling].Parent;
        // The new parent takes the sibling's place and holds the sibling and the leaf. oldParent
        // is read beforehand because the sibling's own link is overwritten below.
        var newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Min = Vector3.Min(lmin, nodes[sibling].Min);
        nodes[newParent].Max = Vector3.Max(lmax, nodes[sibling].Max);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        nodes[newParent].Mask = nodes[sibling].Mask | nodes[leaf].Mask;
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent != Null)
        {
            if (nodes[oldParent].Child1 == sibling) nodes[oldParent].Child1 = newParent;
            else nodes[oldParent].Child2 = newParent;
        }
        else
        {
            root = newParent;
        }
        // The descent changed no boxes, so all ancestors get their new bounds, masks and heights
        // from this walk.
        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 lmin, Vector3 lmax)
    {
        ref var c = ref nodes[child];
        var merged = Area(Vector3.Min(c.Min, lmin), Vector3.Max(c.Max, lmax));
        // Pairing with a leaf creates a new parent of the full merged area. An inner child already
        // exists, so only its growth counts.
        return c.IsLeaf ? merged : merged - Area(c.Min, c.Max);
    }

    /// <summary>
    /// Takes the leaf out of the tree without freeing it: MoveProxy inserts the same node again,
    /// and DestroyProxy frees it. The parent would be left with one child, so it is dropped and the
    /// sibling moves up.
    /// </summary>
    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }
        var parent = nodes[leaf].Parent;
        var grand = nodes[parent].Parent;
        var sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grand != Null)
        {
            if (nodes[grand].Child1 == parent) nodes[grand].Child1 = sibling;
            else nodes[grand].Child2 = sibling;
            nodes[sibling].Parent = grand;
            Free(parent);
            // Needed because the grandparent and those above may now have a smaller box, fewer
            // layer bits or a lower height.
            Refit(grand);
        }
        else
        {
            root = sibling;
            nodes[sibling].Parent = Null;
            Free(parent);
        }
        nodes[leaf].Parent = Null;
    }

    /// <summary>Walks up from a node, rebalancing and recomputing boxes, heights and masks.</summary>
    private void Refit(int index)
    {
        // Starts at an inner node or Null, never at a leaf, whose child links are no valid
        // indices. Children are always finished before their parent is computed from them.
        while (index != Null)
        {
            // A rotation puts another node in this place, so the walk must go on from the returned
            // index or it would miss the node now on top.
            index = Balance(index);
            ref var n = ref nodes[index];
            ref var a = ref nodes[n.Child1];
            ref var b = ref nodes[n.Child2];
            n.Height = 1 + Math.Max(a.Height, b.Height);
            n.Min = Vector3.Min(a.Min, b.Min);
            n.Max = Vector3.Max(a.Max, b.Max);
            n.Mask = a.Mask | b.Mask;
            index = n.Parent;
        }
    }

    private void Fix(int id)
    {
        // Recomputes one node from its children, which must already be right; unlike Refit it
        // neither rotates nor moves up.
        ref var n = ref nodes[id];
        ref var a = ref nodes[n.Child1];
        ref var b = ref nodes[n.Child2];
        n.Min = Vector3.Min(a.Min, b.Min);
        n.Max = Vector3.Max(a.Max, b.Max);
        n.Height = 1 + Math.Max(a.Height, b.Height);
        n.Mask = a.Mask | b.Mask;
    }

    /// <summary>Rotates node a when one child is two levels deeper than the other; returns the node now in a's place.</summary>
    private int Balance(int a)
    {
        // Below height 2 both children are leaves, so there is nothing to rotate.
        if (nodes[a].IsLeaf || nodes[a].Height < 2) return a;
        var b = nodes[a].Child1;
        var c = nodes[a].Child2;
        var balance = nodes[c].Height - nodes[b].Height;
        if (balance > 1) return Rotate(a, c, b, rightSide: true);
        if (balance < -1) return Rotate(a, b, c, rightSide: false);
        return a;
    }

    // Lifts the deep child (up) over a; its shallower grandchild moves down beside a's other child.
    private int Rotate(int a, int up, int other, bool rightSide)
    {
        // Example: other has height 1 and up has height 3, with children of height 2 and 1. The
        // one of height 2 stays under up, the other goes to a; a then has height 2 and up has 3,
        // with two children of equal height.
        var f = nodes[up].Child1;
        var g = nodes[up].Child2;
        nodes[up].Child1 = a;
        nodes[up].Parent = nodes[a].Parent;
        nodes[a].Parent = up;
        var p = nodes[up].Parent;
        if (p != Null)
        {
            // The parent still points to a at this stage, which is how the right child slot is
            // found.
            if (nodes[p].Child1 == a) nodes[p].Child1 = up;
            else nodes[p].Child2 = up;
        }
        else
        {
            root = up;
        }

        int keep, move;
        if (nodes[f].Height > nodes[g].Height) { keep = f; move = g; }
        else { keep = g; move = f; }
        nodes[up].Child2 = keep;
        if (rightSide) nodes[a].Child2 = move;
        else nodes[a].Child1 = move;
        nodes[move].Parent = a;
        _ = other;
        // a is now a child of up, so it has to be recomputed first.
        Fix(a);
        Fix(up);
        return up;
    }

    /// <summary>
    /// Builds the tree afresh by splitting the leaves top-down at the best of a few surface-area
    /// cuts, nodes laid out depth first so a walk reads memory in order. Leaves get new ids; their
    /// colliders are told.
    /// </summary>
    public void Rebuild()
    {
        // Reset even when there are too few leaves to build, so WantsRebuild turns false. In that
        // case the tree and its ids stay as they are.
        createdSinceBuild = 0;
        if (LeafCount < 2) return;
        var leaves = new BuildLeaf[LeafCount];
        var k = 0;
        for (var i = 0; i < nodes.Length; i++)
        {
            // Leaves are found by scanning the array, not the tree. Their enlarged boxes are
            // copied as they are, not fitted anew.
            if (nodes[i].Height != 0 || items[i] == null) continue;
            leaves[k++] = new BuildLeaf { Min = nodes[i].Min, Max = nodes[i].Max, Mask = nodes[i].Mask, Item = items[i]!, Centroid = (nodes[i].Min + nodes[i].Max) * 0.5f };
        }
        // The arrays never shrink, and 2 * k slots always hold the 2k - 1 nodes of k leaves, so
        // Build can number nodes without Allocate.
        var capacity = Math.Max(64, nodes.Length);
        while (capacity < 2 * k) capacity *= 2;
        nodes = new Node[capacity];
        items = new Collider?[capacity];
        nodeCount = 0;
        var next = 0;
        root = Build(leaves, 0, k, Null, ref next);
        // Build used the indices below next without gaps, so the rest becomes the free list.
        for (var i = next; i < capacity; i++) { nodes[i].Parent = i + 1 < capacity ? i + 1 : Null; nodes[i].Height = -1; }
        freeList = next < capacity ? next : Null;
    }

    private struct BuildLeaf
    {
        public Vector3 Min, Max, Centroid;
        public long Mask;
        public Collider Item;
    }

    private int Build(BuildLeaf[] leaves, int start, int count, int parent, ref int next)
    {
        // The id is taken before the children are built, so a left child always sits right after
        // its parent. Three leaves split 1 and 2 give root 0, leaf 1, inner node 2 and leaves 3
        // and 4.
        var id = next++;
        nodeCount++;
        ref var n = ref nodes[id];
        n.Parent = parent;
        if (count == 1)
        {
            ref var l = ref leaves[start];
            n.Min = l.Min;
            n.Max = l.Max;
            n.Mask = l.Mask;
            n.Child1 = n.Child2 = Null;
            n.Height = 0;
            items[id] = l.Item;
            // Tells the collider its new id; an id remembered anywhere else is out of date after a
            // rebuild.
            l.Item.proxy = id;
            return id;
        }

        var split = Partition(leaves, start, count);
        var c1 = Build(leaves, start, split - start, id, ref next);
        var c2 = Build(leaves, split, start + count - split, id, ref next);
        n = ref nodes[id];
        n.Child1 = c1;
        n.Child2 = c2;
        // Only possible once both subtrees are complete, since box, height and mask come from
        // them.
        Fix(id);
        return id;
    }

    // Splits leaves[start..start+count) along the longest centroid axis at the cheapest of the bin
    // boundaries; returns where the right half begins.
    private static int Partition(BuildLeaf[] leaves, int start, int count)
    {
        const int Bins = 12;
        var cmin = new Vector3(float.PositiveInfinity);
        var cmax = new Vector3(float.NegativeInfinity);
        for (var i = start; i < start + count; i++)
        {
            cmin = Vector3.Min(cmin, leaves[i].Centroid);
            cmax = Vector3.Max(cmax, leaves[i].Centroid);
        }
        var ext = cmax - cmin;
        var axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        var lo = cmin[axis];
        var span = ext[axis];
        // Build calls this with at least two leaves, so the middle leaves one or more on each
        // side.
        var mid = start + count / 2;
        // Written as a negation so that a NaN span also takes this way out.
        if (!(span > 1e-6f))
            return mid; // all centred alike: any even split

        Span<int> binCount = stackalloc int[Bins];
        Span<Vector3> binMin = stackalloc Vector3[Bins];
        Span<Vector3> binMax = stackalloc Vector3[Bins];
        binMin.Fill(new Vector3(float.PositiveInfinity));
        binMax.Fill(new Vector3(float.NegativeInfinity));
        // The factor just under 1 keeps the highest centroid in the last bin: it lands at 11.9988
        // and not at 12. The clamp below catches what rounding might still push out.
        var scale = Bins / span * 0.9999f;
        for (var i = start; i < start + count; i++)
        {
            var b = Math.Clamp((int)((leaves[i].Centroid[axis] - lo) * scale), 0, Bins - 1);
            // The centroid alone chooses the bin, but the bin's bounds cover the whole leaf box,
            // so the bounds of neighbouring bins may overlap.
            binCount[b]++;
            binMin[b] = Vector3.Min(binMin[b], leaves[i].Min);
            binMax[b] = Vector3.Max(binMax[b], leaves[i].Max);
        }
        Span<float> leftCost = stackalloc float[Bins];
        var accMin = new Vector3(float.PositiveInfinity);
        var accMax = new Vector3(float.NegativeInfinity);
        var accN = 0;
        for (var b = 0; b < Bins - 1; b++)
        {
            accN += binCount[b];
            if (binCount[b] > 0) { accMin = Vector3.Min(accMin, binMin[b]); accMax = Vector3.Max(accMax, binMax[b]); }
            // Cost of bins 0 to b as one half, area times leaf count. With no leaves the box is
            // still inside out at infinity, and its area times 0 would be NaN, hence the explicit
            // infinity.
            leftCost[b] = accN == 0 ? float.PositiveInfinity : Area(accMin, accMax) * accN;
        }
        accMin = new Vector3(float.PositiveInfinity);
        accMax = new Vector3(float.NegativeInfinity);
        accN = 0;
        var best = float.PositiveInfinity;
        var bestBin = -1;
        for (var b = Bins - 1; b > 0; b--)
        {
            accN += binCount[b];
            if (binCount[b] > 0) { accMin = Vector3.Min(accMin, binMin[b]); accMax = Vector3.Max(accMax, binMax[b]); }
            // A cut with all leaves on one side divides nothing.
            if (accN == 0 || accN == count) continue;
            // Cuts between bins b - 1 and b, so bestBin is the first bin of the right half. A left
            // half of area 10 with 4 leaves and a right half of area 6 with 2 cost 40 + 12 = 52.
            var cost = leftCost[b - 1] + Area(accMin, accMax) * accN;
            if (cost < best) { best = cost; bestBin = b; }
        }
        if (bestBin < 0) return mid;

        // Partition in place: bins below bestBin to the left.
        int i0 = start, j = start + count - 1;
        while (i0 <= j)
        {
            // Must use the same formula as the binning above, or leaves would land on the other
            // side of the cut from where they were counted. After a swap i0 stays, because the
            // leaf brought in has not been tested yet.
            var b = Math.Clamp((int)((leaves[i0].Centroid[axis] - lo) * scale), 0, Bins - 1);
            if (b < bestBin) i0++;
            else
            {
                (leaves[i0], leaves[j]) = (leaves[j], leaves[i0]);
                j--;
            }
        }
        // An empty half would send Build a count of 0, which never reaches its single-leaf case,
        // so the middle is used instead.
        return i0 == start || i0 == start + count ? mid : i0;
    }

    /// <summary>Checks parent links, heights, boxes and masks (tests).</summary>
    internal void Validate()
    {
        if (root == Null) return;
        if (nodes[root].Parent != Null) throw new InvalidOperationException("root has a parent");
        var leaves = 0;
        ValidateNode(root, ref leaves);
        if (leaves != LeafCount) throw new InvalidOperationException($"leaf count {leaves} != {LeafCount}");
    }

    private void ValidateNode(int id, ref int leaves)
    {
        ref var n = ref nodes[id];
        if (n.IsLeaf)
        {
            if (n.Height != 0) throw new InvalidOperationException("leaf height");
            leaves++;
            return;
        }
        var a = n.Child1;
        var b = n.Child2;
        if (nodes[a].Parent != id || nodes[b].Parent != id) throw new InvalidOperationException("parent link");
        if (n.Height != 1 + Math.Max(nodes[a].Height, nodes[b].Height)) throw new InvalidOperationException("height");
        if (n.Mask != (nodes[a].Mask | nodes[b].Mask)) throw new InvalidOperationException("mask");
        // Exact comparison of floats works here because Refit and Fix store the results of these
        // same Min and Max calls on the children.
        if (n.Min != Vector3.Min(nodes[a].Min, nodes[b].Min) || n.Max != Vector3.Max(nodes[a].Max, nodes[b].Max)) throw new InvalidOperationException("box");
        ValidateNode(a, ref leaves);
        ValidateNode(b, ref leaves);
    }

    private ref struct NodeStack
    {
        /// <summary>
        /// May refer to the caller's stack memory, which is why this is a ref struct. A copy would
        /// keep its own Count, so use a single instance.
        /// </summary>
        private Span<int> items;
        public int Count;

        public NodeStack(Span<int> initial) { items = initial; Count = 0; }

        public void Push(int v)
        {
            if (Count == items.Length)
            {
                var bigger = new int[items.Length * 2];
                items.CopyTo(bigger);
                items = bigger;
            }
            items[Count++] = v;
        }

        public int Pop() => items[--Count];
    }
}

/// <summary>
/// The tree's leaf masks: a solid collider's layer bit in the low 32 bits, a trigger's in the high
/// 32, so a query that ignores triggers (sight rays, sweeps) never walks down to them and a solid
/// mover looking for triggers never walks down to the level's walls.
/// </summary>
internal static class ProxyMasks
{
    /// <summary>
    /// layer must lie in 0 to 31: as a solid, layer 3 gives bit 3, as a trigger bit 35. A solid
    /// layer of 32 would land on the bit of trigger layer 0.
    /// </summary>
    public static long Of(int layer, bool trigger) => trigger ? 1L << (32 + layer) : 1L << layer;

    /// <summary>
    /// Going through uint prevents sign extension: -1, meaning all 32 layers, would otherwise fill
    /// the high word too and select every trigger.
    /// </summary>
    public static long Solids(int layers) => (uint)layers;

    /// <summary>
    /// Layers 0 and 2, passed as 5, become bits 32 and 34.
    /// </summary>
    public static long Triggers(int layers) => (long)(uint)layers << 32;

    public static long Both(int layers) => Solids(layers) | Triggers(layers);

    public static long For(int layers, bool triggers) => triggers ? Both(layers) : Solids(layers);
}
