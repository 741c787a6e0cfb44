/*
 * Forwards static calls to the physics of whichever world is current, so callers need not hold a
 * reference to it. Apart from its layer constants it keeps no state: gravity, trigger policy and
 * ignore rules live in the PhysicsWorld and so belong to one world. The World property is looked
 * up anew on each use, and a query first refreshes recently changed colliders before it walks the
 * trees. ComputePenetration is the exception, comparing two collider shapes without a world.
 */
using System.Numerics;

namespace Frostline.Engine;

/// <summary>Shorthand for the physics of the current world (<see cref="World.Current"/>).</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits set, so the ignore-raycast layer is included.
    /// </summary>
    public const int AllLayers = ~0;
    /// <summary>
    /// A mask, not a layer index: layer 2 gives 1 &lt;&lt; 2 = 4.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycast;
    /// <summary>Every layer but the ignore-raycast one: what a query sees unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// The Engine prefix is needed because this property hides the World type inside the class.
    /// Throws when there is no current world.
    /// </summary>
    public static PhysicsWorld World =>
        (Engine.World.Current ?? throw new InvalidOperationException("No world exists for a physics query")).GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Consulted only by queries passing UseGlobal; Ignore and Collide override it.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The direction need not be unit length, since it is normalised and distances stay in world
    /// units. A zero direction or a maxDistance of 0 or less gives false and a default hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Sorted by distance with one hit per collider; empty when nothing is hit.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.RaycastAll(ray, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// The ray's length is the distance between the points, so coinciding points give false.
    /// </summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.Linecast(from, to, out hit, layerMask, queryTriggers);

    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = DefaultRaycastLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.Linecast(from, to, layerMask, queryTriggers);

    /// <summary>
    /// An infinite maxDistance is cut to 1000 units, unlike in Raycast.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Results come in no distance order, and the default mask includes the ignore-raycast layer.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.OverlapSphere(center, radius, layerMask, queryTriggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => World.OverlapBox(center, halfExtents);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.OverlapCapsule(point0, point1, radius, layerMask, queryTriggers);

    /// <summary>
    /// Stops at the first overlap found. Its default mask leaves out the ignore-raycast layer, so
    /// it can return false where OverlapSphere finds something.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.CheckSphere(center, radius, layerMask, queryTriggers);

    /// <summary>
    /// A signed distance of -0.2 yields true and 0.2; shapes that merely touch yield false and
    /// zero.
    /// </summary>
    public static bool ComputePenetration(Collider a, Collider b, out Vector3 direction, out float distance) =>
        PhysicsWorld.ComputePenetration(a, b, out direction, out distance);

    /// <summary>
    /// Affects body collisions and trigger contacts, not the ray and overlap queries here. Argument
    /// order is irrelevant.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    /// <summary>
    /// Looks only at ignored pairs; layer rules are not considered.
    /// </summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => World.GetIgnoreCollision(a, b);

    /// <summary>
    /// Clears or sets the bit in both layers' rows, keeping the rule symmetric, and has trigger
    /// contacts rechecked in the next fixed step.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>
    /// Needed before querying a long-still collider just moved by code, because queries refresh
    /// only the hot list.
    /// </summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
