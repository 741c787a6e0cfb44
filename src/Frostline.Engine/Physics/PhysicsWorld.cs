using System.Numerics;
using System.Runtime.CompilerServices;

namespace Frostline.Engine;

/// <summary>
/// The physics of one world: the colliders in a broad-phase tree, queries (rays, line tests,
/// shape casts, overlaps), bodies stepped at the fixed rate and trigger contacts.
///
/// The broad phase is two trees: the level's still colliders, built once from scratch and then
/// mostly left alone, and the movers (bodies and character controllers), whose leaves are
/// re-inserted as they go. Movers churning through one tree would bloat the boxes of the level's
/// branches they pass, and every ray across the level would pay for it.
///
/// The tree is brought up to date with every collider's transform at the start of each frame and
/// of each fixed step. Between those, queries refresh the colliders that move (bodies, character
/// controllers) and those that moved or appeared in the last few frames, so the usual
/// "create, place, query" in one frame sees the new place. A long-still collider teleported by
/// code is found at its new place from the next frame, or at once after <see cref="SyncTransforms"/>.
/// </summary>
public sealed class PhysicsWorld : WorldSystem
{
    private const int HotSyncs = 3;

    private readonly AabbTree tree = new();
    private readonly AabbTree moving = new();
    private readonly List<Collider> registered = new();
    private readonly List<Collider> hot = new();
    private readonly List<Collider> triggers = new();
    private int syncedBodyVersion = -1;
    private bool recheckAllContacts;
    private int registrationsSinceSync;
    private readonly List<Collider> contactDirty = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly HashSet<ColliderPair> ignoredPairs = new();
    private readonly int[] layerCollides = new int[32];
    private readonly HashSet<ColliderPair> contacts = new();
    private readonly HashSet<ColliderPair> nextContacts = new();
    private readonly List<ColliderPair> changedPairs = new();
    private readonly List<Collider> candidates = new();
    private int syncCount;
    private int hotChanges;
    private int hotSyncedChanges = -1;
    private int hotSyncedStamp = -1;
    private int hotSyncedLayers = -1;

    public PhysicsWorld()
    {
        Array.Fill(layerCollides, ~0);
    }

    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Whether queries see triggers when they ask with <see cref="QueryTriggers.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Push-out passes per body and step.</summary>
    public int SolverIterations { get; set; } = 4;

    /// <summary>Share of the pressing speed a contact takes off the sliding speed.</summary>
    public float Friction { get; set; } = 0.4f;

    public int ColliderCount => registered.Count;

    internal AabbTree Tree => tree;
    internal AabbTree MovingTree => moving;

    // ---- frame hooks ----

    protected internal override void BeforeUpdate() => SyncAll();

    protected internal override void FixedStep(float dt)
    {
        // Bodies or colliders that came since the frame began need their body lists made now.
        if (Rigidbody.GlobalVersion != syncedBodyVersion || registrationsSinceSync > 0) SyncAll();
        else SyncHot();
        StepBodies(dt);
        SyncHot();
        UpdateTriggers();
    }

    /// <summary>Brings the broad phase up to date with every collider's transform now.</summary>
    public void SyncTransforms() => SyncAll();

    // ---- registration ----

    internal bool IsRegistered(Collider c) => c.physics == this && c.proxy >= 0 && c.proxyTree?.Item(c.proxy) == c;

    private static bool IsMover(Collider c) => c is CharacterController || c.AttachedRigidbody != null;

    private AabbTree TreeFor(bool mover) => mover ? moving : tree;

    // A collider that got or lost a body changes trees.
    private void Migrate(Collider c, bool mover)
    {
        var into = TreeFor(mover);
        if (c.proxyTree == into) return;
        c.proxyTree!.DestroyProxy(c.proxy);
        ref readonly var s = ref c.Shape;
        c.proxy = c.proxyMask == 0 ? into.CreateProxy(Vector3.Zero, Vector3.Zero, 0, c) : into.CreateProxy(s.Min, s.Max, c.proxyMask, c);
        c.proxyTree = into;
    }

    internal void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        c.ResetRegistration();
        c.physics = this;
        ref readonly var s = ref c.Shape;
        var mask = ProxyMask(s, c.SceneObject.Layer, c.IsTrigger);
        (c.Transform.watchers ??= new()).Add(c);
        c.proxyTree = TreeFor(IsMover(c));
        c.proxy = c.proxyTree.CreateProxy(s.Min, s.Max, mask, c);
        c.proxyStamp = c.shapeStamp;
        c.proxyMask = mask;
        c.registeredIndex = registered.Count;
        registered.Add(c);
        registrationsSinceSync++;
        if (c.IsTrigger) AddTrigger(c);
        MarkHot(c);
    }

    private void AddTrigger(Collider c)
    {
        if (c.triggerIndex >= 0 && c.triggerIndex < triggers.Count && triggers[c.triggerIndex] == c) return;
        c.triggerIndex = triggers.Count;
        triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        var i = c.triggerIndex;
        c.triggerIndex = -1;
        if (i < 0 || i >= triggers.Count || triggers[i] != c) return;
        var last = triggers[^1];
        triggers[i] = last;
        last.triggerIndex = i;
        triggers.RemoveAt(triggers.Count - 1);
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (!IsRegistered(c)) return;
        if (c.IsTrigger) AddTrigger(c);
        else RemoveTrigger(c);
        // The leaf moves between the tree's solid and trigger bits.
        SyncOne(c);
        MarkHot(c);
    }

    internal void Unregister(Collider c)
    {
        if (!IsRegistered(c)) return;
        c.proxyTree!.DestroyProxy(c.proxy);
        c.proxy = -1;
        c.proxyTree = null;
        c.Transform.watchers?.Remove(c);
        var i = c.registeredIndex;
        if (i < 0 || i >= registered.Count || registered[i] != c) i = registered.IndexOf(c);
        if (i >= 0)
        {
            var last = registered[^1];
            registered[i] = last;
            last.registeredIndex = i;
            registered.RemoveAt(registered.Count - 1);
        }
        c.registeredIndex = -1;
        c.inHot = false;
        RemoveTrigger(c);
        if (c.triggerContacts > 0) EndContactsOf(c);
    }

    /// <summary>A destroyed collider leaves the ignore list too.</summary>
    internal void Forget(Collider c)
    {
        Unregister(c);
        if (ignoredPairs.Count > 0) ignoredPairs.RemoveWhere(p => p.A == c || p.B == c);
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.physics == this && b.bodyIndex >= 0 && b.bodyIndex < bodies.Count && bodies[b.bodyIndex] == b) return;
        b.physics = this;
        b.bodyIndex = bodies.Count;
        bodies.Add(b);
        b.colliders.Clear();
    }

    internal void RemoveBody(Rigidbody b)
    {
        var i = b.bodyIndex;
        if (i < 0 || i >= bodies.Count || bodies[i] != b) i = bodies.IndexOf(b);
        if (i < 0) return;
        var last = bodies[^1];
        bodies[i] = last;
        last.bodyIndex = i;
        bodies.RemoveAt(bodies.Count - 1);
        b.bodyIndex = -1;
    }

    internal void MarkHot(Collider c)
    {
        hotChanges++;
        if (!IsRegistered(c)) return;
        MarkContactDirty(c);
        c.hotUntil = syncCount + HotSyncs;
        if (c.inHot) return;
        c.inHot = true;
        hot.Add(c);
    }

    private static long ProxyMask(in WorldShape s, int layer, bool trigger)
    {
        // A shape with a broken (NaN or infinite) pose takes part in nothing.
        var ok = float.IsFinite(s.Min.X) && float.IsFinite(s.Min.Y) && float.IsFinite(s.Min.Z)
            && float.IsFinite(s.Max.X) && float.IsFinite(s.Max.Y) && float.IsFinite(s.Max.Z);
        return ok ? ProxyMasks.Of(layer, trigger) : 0;
    }

    /// <summary>Updates one collider's leaf; true when it changed.</summary>
    private bool SyncOne(Collider c)
    {
        ref readonly var s = ref c.Shape;
        var layer = c.SceneObject.Layer;
        var t = c.Transform;
        c.syncTransform = t;
        c.syncVersion = t.Version;
        c.syncShapeVersion = c.shapeVersion;
        c.syncLayer = layer;
        var mask = ProxyMask(s, layer, c.IsTrigger);
        if (c.proxyStamp == c.shapeStamp && c.proxyMask == mask) return false;
        if (mask == 0) c.proxyTree!.MoveProxy(c.proxy, Vector3.Zero, Vector3.Zero, 0);
        else c.proxyTree!.MoveProxy(c.proxy, s.Min, s.Max, mask);
        c.proxyStamp = c.shapeStamp;
        c.proxyMask = mask;
        return true;
    }

    private void SyncAll()
    {
        // Every collider is looked at: the moves noted so far are all seen.
        World?.ClearMoved();
        syncCount++;
        hotChanges++;
        registrationsSinceSync = 0;
        hot.Clear();
        var bodyVersion = Rigidbody.GlobalVersion;
        var bodiesChanged = bodyVersion != syncedBodyVersion;
        syncedBodyVersion = bodyVersion;
        for (var i = 0; i < registered.Count; i++)
        {
            var c = registered[i];
            c.inHot = false;
            var t = c.syncTransform;
            // Still since the last look: nothing to do but the compares.
            var changed = t == null || t.Version != c.syncVersion || c.shapeVersion != c.syncShapeVersion || c.SceneObject.Layer != c.syncLayer;
            if (changed)
            {
                SyncOne(c);
                c.hotUntil = syncCount + HotSyncs;
                MarkContactDirty(c);
            }
            if (changed || bodiesChanged)
            {
                c.isMover = IsMover(c);
                Migrate(c, c.isMover);
            }
            if (c.isMover || c.hotUntil > syncCount)
            {
                c.inHot = true;
                hot.Add(c);
            }
        }
        // Every body's own solid colliders: all of them movers, so all in the hot list.
        foreach (var b in bodies) b.colliders.Clear();
        foreach (var c in hot)
        {
            if (!c.isMover || c.IsTrigger) continue;
            var body = c.AttachedRigidbody;
            if (body != null && body.physics == this && body.bodyIndex >= 0) body.colliders.Add(c);
        }
        if (tree.WantsRebuild) tree.Rebuild();
        if (moving.WantsRebuild) moving.Rebuild();
    }

    internal void SyncHot()
    {
        var world = World;
        // Nothing of the world moved and no collider changed since the last refresh: nothing to do.
        if (world != null && world.ChangeStamp == hotSyncedStamp && hotChanges == hotSyncedChanges) return;
        if (world == null || hotChanges != hotSyncedChanges || world.LayerStamp != hotSyncedLayers)
        {
            for (var i = 0; i < hot.Count; i++)
            {
                var c = hot[i];
                if (!c.inHot || IsStill(c)) continue;
                if (IsRegistered(c)) SyncOne(c);
            }
        }
        else
        {
            // Only moves since the last look: the colliders of the transforms that moved, not
            // the whole hot list (a crowd's limbs are hundreds, one enemy's step moves a dozen).
            // A still collider that moved waits for the next full look, as before.
            var moved = world.MovedTransforms;
            for (var i = 0; i < moved.Count; i++)
            {
                var watchers = moved[i].watchers;
                if (watchers == null) continue;
                foreach (var c in watchers)
                    if (c.physics == this && c.inHot && !IsStill(c) && IsRegistered(c)) SyncOne(c);
            }
        }
        if (world != null)
        {
            world.ClearMoved();
            hotSyncedStamp = world.ChangeStamp;
            hotSyncedLayers = world.LayerStamp;
        }
        hotSyncedChanges = hotChanges;
    }

    // Not moved, reshaped or moved to another layer since its leaf was last brought up to date:
    // every query refreshes the hot list, and most of it stands still between two queries.
    private static bool IsStill(Collider c)
    {
        var t = c.syncTransform;
        return t != null && t.Version == c.syncVersion && c.shapeVersion == c.syncShapeVersion && c.SceneObject.Layer == c.syncLayer;
    }

    // ---- collision rules ----

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        if (ignore) ignoredPairs.Add(new ColliderPair(a, b));
        else ignoredPairs.Remove(new ColliderPair(a, b));
        MarkHot(a);
        MarkHot(b);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(new ColliderPair(a, b));

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        var ma = LayerMask.FromLayer(layerA);
        var mb = LayerMask.FromLayer(layerB);
        if (ignore)
        {
            layerCollides[layerA] &= ~mb;
            layerCollides[layerB] &= ~ma;
        }
        else
        {
            layerCollides[layerA] |= mb;
            layerCollides[layerB] |= ma;
        }
        recheckAllContacts = true;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (layerCollides[layerA] & LayerMask.FromLayer(layerB)) == 0;

    /// <summary>Whether two colliders may touch at all: not one object or one body, layers allowed, pair not ignored.</summary>
    internal bool CanInteract(Collider a, Collider b)
    {
        if (a == b || a.SceneObject == b.SceneObject) return false;
        var ba = a.AttachedRigidbody;
        if (ba != null && ba == b.AttachedRigidbody) return false;
        if ((layerCollides[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(new ColliderPair(a, b));
    }

    private bool HitsTriggers(QueryTriggers q) => q switch
    {
        QueryTriggers.Ignore => false,
        QueryTriggers.Collide => true,
        _ => QueriesHitTriggers,
    };

    // ---- rays ----

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        SyncHot();
        var triggers = HitsTriggers(queryTriggers);
        var treeMask = ProxyMasks.For(layerMask, triggers);
        var v = new RayClosest { Tree = tree, Origin = origin, Dir = direction, Mask = layerMask, Triggers = triggers };
        tree.RayCast(origin, direction, maxDistance, treeMask, Vector3.Zero, ref v);
        v.Tree = moving;
        moving.RayCast(origin, direction, v.Found ? v.Hit.Distance : maxDistance, treeMask, Vector3.Zero, ref v);
        hit = v.Hit;
        return v.Found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var list = new List<RaycastHit>();
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggers, list);
        return list.ToArray();
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggers);

    /// <summary>The nearest hits that fit into results; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var list = new List<RaycastHit>();
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggers, list);
        var n = Math.Min(list.Count, results.Length);
        list.CopyTo(0, results, 0, n);
        return n;
    }

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers q, List<RaycastHit> into)
    {
        if (!PrepareRay(origin, ref direction, maxDistance)) return;
        SyncHot();
        var triggers = HitsTriggers(q);
        var treeMask = ProxyMasks.For(layerMask, triggers);
        var v = new RayAll { Tree = tree, Origin = origin, Dir = direction, Mask = layerMask, Triggers = triggers, Hits = into };
        tree.RayCast(origin, direction, maxDistance, treeMask, Vector3.Zero, ref v);
        v.Tree = moving;
        moving.RayCast(origin, direction, maxDistance, treeMask, Vector3.Zero, ref v);
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>True when something lies on the segment from one point to the other.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var d = to - from;
        var len = d.Length();
        hit = default;
        if (!(len > 1e-9f)) return false;
        return Raycast(from, d / len, out hit, len, layerMask, queryTriggers);
    }

    public bool Linecast(Vector3 from, Vector3 to, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) => Linecast(from, to, out _, layerMask, queryTriggers);

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance > 0) || !Rigidbody.IsFinite(origin)) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    // ---- shape casts ----

    /// <summary>Sweeps a sphere; colliders it overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var filter = new QueryFilter { Mask = layerMask, Triggers = HitsTriggers(queryTriggers), SkipStartInside = true };
        return CastShape(WorldShape.Sphere(origin, radius), direction, maxDistance, filter, out hit);
    }

    /// <summary>Sweeps a capsule between two end-cap centres; colliders it overlaps at the start are not reported.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var filter = new QueryFilter { Mask = layerMask, Triggers = HitsTriggers(queryTriggers), SkipStartInside = true };
        return CastShape(WorldShape.Capsule(point1, point2, radius), direction, maxDistance, filter, out hit);
    }

    internal bool CastShape(in WorldShape moving, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(moving.Center, ref direction, maxDistance)) return false;
        // A sweep needs an end to bound its tree walk; a kilometre is past any level.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1000f;
        SyncHot();
        var v = new CastClosest { World = this, Tree = tree, Moving = moving, Dir = direction, Filter = filter };
        var treeMask = ProxyMasks.For(filter.Mask, filter.Triggers);
        var half = (moving.Max - moving.Min) * 0.5f;
        tree.RayCast(moving.Center, direction, maxDistance, treeMask, half, ref v);
        v.Tree = this.moving;
        this.moving.RayCast(moving.Center, direction, v.Found ? v.Hit.Distance : maxDistance, treeMask, half, ref v);
        hit = v.Hit;
        return v.Found;
    }

    // ---- overlaps ----

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        Overlap(WorldShape.Sphere(center, radius), layerMask, queryTriggers).ToArray();

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggers).ToArray();

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = Physics.AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        Overlap(WorldShape.Capsule(point0, point1, radius), layerMask, queryTriggers).ToArray();

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var list = Overlap(WorldShape.Sphere(center, radius), layerMask, queryTriggers);
        var n = Math.Min(list.Count, results.Length);
        list.CopyTo(0, results, 0, n);
        return n;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        Overlap(WorldShape.Sphere(center, radius), layerMask, queryTriggers, firstOnly: true).Count > 0;

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggers, firstOnly: true).Count > 0;

    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        Overlap(WorldShape.Capsule(point0, point1, radius), layerMask, queryTriggers, firstOnly: true).Count > 0;

    private List<Collider> Overlap(in WorldShape shape, int layerMask, QueryTriggers q, bool firstOnly = false)
    {
        var result = new List<Collider>();
        if (!Rigidbody.IsFinite(shape.Min) || !Rigidbody.IsFinite(shape.Max)) return result;
        SyncHot();
        var triggers = HitsTriggers(q);
        candidates.Clear();
        CollectBoth(shape.Min, shape.Max, ProxyMasks.For(layerMask, triggers), candidates);
        foreach (var c in candidates)
        {
            if (c.IsTrigger && !triggers) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!Geometry.Overlaps(shape, c.Shape)) continue;
            result.Add(c);
            if (firstOnly) break;
        }
        candidates.Clear();
        return result;
    }

    /// <summary>
    /// How far and along which direction collider a must move to stop overlapping b; false when
    /// they don't overlap. The direction points away from b.
    /// </summary>
    public static bool ComputePenetration(Collider a, Collider b, out Vector3 direction, out float distance)
    {
        var d = Geometry.Distance(a.Shape, b.Shape, out direction, out _);
        distance = d < 0 ? -d : 0;
        if (d < 0) return true;
        direction = Vector3.Zero;
        return false;
    }

    /// <summary>Solid colliders near a shape that a mover may collide with (bodies and controllers use it).</summary>
    internal void CollectBlocking(in WorldShape shape, in QueryFilter filter, List<Collider> into)
    {
        into.Clear();
        CollectBoth(shape.Min, shape.Max, ProxyMasks.For(filter.Mask, filter.Triggers), into);
        var kept = 0;
        for (var i = 0; i < into.Count; i++)
            if (filter.Accepts(this, into[i])) into[kept++] = into[i];
        into.RemoveRange(kept, into.Count - kept);
    }

    // ---- bodies ----

    private void StepBodies(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            if (b.IsKinematic)
            {
                b.ClearForces();
                continue;
            }
            var disp = b.Integrate(dt, Gravity);
            if (!Rigidbody.IsFinite(disp))
            {
                b.Stop();
                continue;
            }
            var cols = b.colliders;
            if (cols.Count == 0)
            {
                b.Transform.Position += disp;
                continue;
            }
            // Short sub-steps so a falling body can't pass through a thin floor.
            var thin = float.PositiveInfinity;
            foreach (var c in cols) thin = MathF.Min(thin, Thickness(c.Shape));
            var maxStep = MathF.Max(0.02f, thin * 0.5f);
            var steps = Math.Clamp((int)MathF.Ceiling(disp.Length() / maxStep), 1, 16);
            var step = disp / steps;
            for (var s = 0; s < steps; s++)
            {
                b.Transform.Position += step;
                Resolve(b, cols);
            }
            foreach (var c in cols) if (IsRegistered(c)) SyncOne(c);
        }
    }

    private static float Thickness(in WorldShape s) =>
        s.Kind == ShapeKind.Box ? MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : s.Radius;

    private void Resolve(Rigidbody b, List<Collider> cols)
    {
        for (var iter = 0; iter < SolverIterations; iter++)
        {
            var moved = false;
            foreach (var c in cols)
            {
                if (!IsRegistered(c)) continue;
                candidates.Clear();
                var s = c.Shape;
                CollectBoth(s.Min, s.Max, ProxyMasks.Solids(~0), candidates);
                foreach (var o in candidates)
                {
                    if (o.IsTrigger || !CanInteract(c, o)) continue;
                    var d = Geometry.Distance(c.Shape, o.Shape, out var n, out _);
                    if (!(d < 0)) continue;
                    Separate(b, o.AttachedRigidbody, n, -d);
                    moved = true;
                }
            }
            candidates.Clear();
            if (!moved) break;
        }
    }

    private void Separate(Rigidbody b, Rigidbody? other, Vector3 n, float depth)
    {
        var v = b.Velocity;
        if (other is { IsDynamic: true } && other != b)
        {
            var share = other.Mass / (b.Mass + other.Mass);
            b.Transform.Position += n * (depth * share);
            other.Transform.Position -= n * (depth * (1 - share));
            var rel = Vector3.Dot(v - other.Velocity, n);
            if (rel < 0)
            {
                var j = -rel / (1f / b.Mass + 1f / other.Mass);
                b.Velocity = v + n * (j / b.Mass);
                other.Velocity -= n * (j / other.Mass);
            }
            return;
        }
        b.Transform.Position += n * depth;
        var vn = Vector3.Dot(v, n);
        if (vn < 0)
        {
            v -= n * vn;
            var slide = v.Length();
            if (slide > 1e-6f) v *= MathF.Max(0, 1f - Friction * -vn / slide);
            b.Velocity = v;
            b.AngularVelocity *= 0.9f;
        }
    }

    // ---- triggers ----

    // Contacts can only change where something changed: a pair of two still colliders keeps its
    // state, so each step looks only around the hot colliders (movers, and whatever moved,
    // appeared or was reconfigured lately).
    private void UpdateTriggers()
    {
        nextContacts.Clear();
        if (recheckAllContacts)
        {
            recheckAllContacts = false;
            foreach (var t in triggers) FindContacts(t);
        }
        else
        {
            foreach (var p in contacts)
                if (!Unsettled(p.A) && !Unsettled(p.B)) nextContacts.Add(p);
            var triggerLayers = 0;
            foreach (var t in triggers) triggerLayers |= 1 << t.SceneObject.Layer;
            for (var i = 0; i < hot.Count; i++)
            {
                var h = hot[i];
                if (!h.inHot || !h.isMover || !IsRegistered(h)) continue;
                // A solid mover can only touch triggers, and only those on layers it may touch
                // (a ragdoll's limbs touch none); while they are few, looking at each is cheaper
                // than a walk down the trees.
                if (!h.IsTrigger && (layerCollides[h.SceneObject.Layer] & triggerLayers) == 0) continue;
                if (!h.IsTrigger && triggers.Count <= FewTriggers) FindTriggerContacts(h);
                else FindContacts(h);
            }
            foreach (var c in contactDirty)
                if (!c.isMover && IsRegistered(c)) FindContacts(c);
        }
        candidates.Clear();
        foreach (var c in contactDirty) c.contactDirty = false;
        contactDirty.Clear();

        changedPairs.Clear();
        foreach (var p in contacts)
            if (!nextContacts.Contains(p)) changedPairs.Add(p);
        foreach (var p in changedPairs)
        {
            if (!contacts.Remove(p)) continue;
            p.A.triggerContacts--;
            p.B.triggerContacts--;
            Deliver(p, enter: false);
        }

        changedPairs.Clear();
        foreach (var p in nextContacts)
            if (!contacts.Contains(p)) changedPairs.Add(p);
        var entered = changedPairs.ToArray();
        changedPairs.Clear();
        foreach (var p in entered)
        {
            // A callback before this one may have switched either side off.
            if (!IsRegistered(p.A) || !IsRegistered(p.B) || contacts.Contains(p)) continue;
            contacts.Add(p);
            p.A.triggerContacts++;
            p.B.triggerContacts++;
            Deliver(p, enter: true);
        }
    }

    private static bool Unsettled(Collider c) => c.isMover || c.contactDirty;

    /// <summary>Something about the collider changed: its contacts get looked at in the next step.</summary>
    private void MarkContactDirty(Collider c)
    {
        if (c.contactDirty) return;
        c.contactDirty = true;
        contactDirty.Add(c);
    }

    private void FindContacts(Collider c)
    {
        var s = c.Shape;
        candidates.Clear();
        // Two solids make no contact: a solid looks only at triggers, and only on layers it may touch.
        var layers = layerCollides[c.SceneObject.Layer];
        CollectBoth(s.Min, s.Max, c.IsTrigger ? ProxyMasks.Both(layers) : ProxyMasks.Triggers(layers), candidates);
        foreach (var o in candidates)
        {
            if (!c.IsTrigger && !o.IsTrigger) continue;
            if (!CanInteract(c, o)) continue;
            var pair = new ColliderPair(c, o);
            if (nextContacts.Contains(pair)) continue;
            if (Geometry.Overlaps(s, o.Shape)) nextContacts.Add(pair);
        }
    }

    private const int FewTriggers = 64;

    private void FindTriggerContacts(Collider c)
    {
        ref readonly var s = ref c.Shape;
        var min = s.Min;
        var max = s.Max;
        for (var i = 0; i < triggers.Count; i++)
        {
            var o = triggers[i];
            if (!IsRegistered(o)) continue;
            ref readonly var os = ref o.Shape;
            if (os.Max.X < min.X || os.Min.X > max.X || os.Max.Y < min.Y || os.Min.Y > max.Y || os.Max.Z < min.Z || os.Min.Z > max.Z) continue;
            if (!CanInteract(c, o)) continue;
            var pair = new ColliderPair(c, o);
            if (nextContacts.Contains(pair)) continue;
            if (Geometry.Overlaps(s, os)) nextContacts.Add(pair);
        }
    }

    /// <summary>A collider leaving the simulation ends its contacts now, so both sides hear of it.</summary>
    private void EndContactsOf(Collider c)
    {
        var ended = new List<ColliderPair>();
        foreach (var p in contacts)
            if (p.A == c || p.B == c) ended.Add(p);
        foreach (var p in ended)
        {
            if (!contacts.Remove(p)) continue;
            p.A.triggerContacts--;
            p.B.triggerContacts--;
            Deliver(p, enter: false);
        }
    }

    internal int ContactCount => contacts.Count;

    private void Deliver(ColliderPair p, bool enter)
    {
        DeliverTo(p.A, p.B, enter);
        DeliverTo(p.B, p.A, enter);
    }

    // Every live component of the collider's object hears it, and those of its body's object.
    private void DeliverTo(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        Send(obj, other, enter);
        var body = self.AttachedRigidbody;
        if (body != null && body.SceneObject != obj) Send(body.SceneObject, other, enter);
    }

    private void Send(SceneObject obj, Collider other, bool enter)
    {
        if (obj.IsDestroyed) return;
        foreach (var comp in obj.Components.ToArray())
        {
            if (comp.IsDestroyed) continue;
            if (enter) World.Guard(comp, () => comp.OnTriggerEnter(other));
            else World.Guard(comp, () => comp.OnTriggerExit(other));
        }
    }

    // ---- visitors ----

    private void CollectBoth(Vector3 min, Vector3 max, long mask, List<Collider> into)
    {
        var v = new Collect { Tree = tree, Into = into };
        tree.Query(min, max, mask, ref v);
        v.Tree = moving;
        moving.Query(min, max, mask, ref v);
    }

    private struct Collect : ITreeVisitor
    {
        public AabbTree Tree;
        public List<Collider> Into;

        public bool Visit(int proxy)
        {
            Into.Add(Tree.Item(proxy)!);
            return true;
        }
    }

    private struct RayClosest : IRayVisitor
    {
        public AabbTree Tree;
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;
        public bool Found;
        public RaycastHit Hit;

        public float Visit(int proxy, float maxDistance)
        {
            var c = Tree.Item(proxy)!;
            if (c.IsTrigger && !Triggers) return maxDistance;
            if ((Mask & (1 << c.SceneObject.Layer)) == 0) return maxDistance;
            if (!Geometry.Ray(c.Shape, Origin, Dir, maxDistance, out var t, out var n)) return maxDistance;
            Found = true;
            Hit = new RaycastHit { Point = Origin + Dir * t, Normal = n, Distance = t, Collider = c };
            return t;
        }
    }

    private struct RayAll : IRayVisitor
    {
        public AabbTree Tree;
        public Vector3 Origin, Dir;
        public int Mask;
        public bool Triggers;
        public List<RaycastHit> Hits;

        public float Visit(int proxy, float maxDistance)
        {
            var c = Tree.Item(proxy)!;
            if (c.IsTrigger && !Triggers) return maxDistance;
            if ((Mask & (1 << c.SceneObject.Layer)) == 0) return maxDistance;
            if (Geometry.Ray(c.Shape, Origin, Dir, maxDistance, out var t, out var n))
                Hits.Add(new RaycastHit { Point = Origin + Dir * t, Normal = n, Distance = t, Collider = c });
            return maxDistance;
        }
    }

    private struct CastClosest : IRayVisitor
    {
        public PhysicsWorld World;
        public AabbTree Tree;
        public WorldShape Moving;
        public Vector3 Dir;
        public QueryFilter Filter;
        public bool Found;
        public RaycastHit Hit;

        public float Visit(int proxy, float maxDistance)
        {
            var c = Tree.Item(proxy)!;
            if (!Filter.Accepts(World, c)) return maxDistance;
            if (!Geometry.Cast(Moving, Dir, maxDistance, c.Shape, out var t, out var n, out var p, out var inside)) return maxDistance;
            if (inside && Filter.SkipStartInside) return maxDistance;
            if (Found && t >= Hit.Distance) return maxDistance;
            Found = true;
            Hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
            return t;
        }
    }
}

/// <summary>Which colliders a sweep or a mover considers.</summary>
internal struct QueryFilter
{
    public int Mask;
    public bool Triggers;
    public bool SkipStartInside;
    /// <summary>The mover itself: its own object tree is skipped and the collision rules apply against it.</summary>
    public Collider? Self;

    public readonly bool Accepts(PhysicsWorld world, Collider c)
    {
        if (c.IsTrigger && !Triggers) return false;
        if ((Mask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (Self == null) return true;
        if (c.Transform.IsChildOf(Self.Transform)) return false;
        return world.CanInteract(Self, c);
    }
}

/// <summary>An unordered pair of colliders.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider A, B;

    public ColliderPair(Collider a, Collider b)
    {
        A = a;
        B = b;
    }

    public bool Equals(ColliderPair o) => (A == o.A && B == o.B) || (A == o.B && B == o.A);
    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(A) ^ RuntimeHelpers.GetHashCode(B);
}
