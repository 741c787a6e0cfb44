using System.Numerics;

namespace Frostline.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable surface towards a destination, along the corners of a path,
/// slowing down to stop at the stopping distance and stepping around other agents that matter as
/// much or more (lower avoidance priority). Moves in game time; a disabled agent does nothing.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private const float AvoidHorizon = 1.5f;
    private const float AvoidMargin = 0.1f;

    private NavMeshSystem? system;
    private int node = -1;
    private int cx, cz;
    private int generation = -1;
    private int version = -1;
    private Vector3 position;
    private Vector3 lastWritten;
    private Vector3 destination;
    private bool hasDestination;
    private bool pending;
    private int waited;
    // Where the last search aimed; a target this far from it is searched for afresh.
    private Vector3 planned;
    private const float RetargetReach = 1f;
    private NavArea pathArea;
    private readonly List<Vector3> corners = new();
    private int cornerIndex;
    private int avoidancePriority = 50;
    private readonly NavMeshPath scratch = new();

    // The velocity the path asked for this frame, before stepping round anyone.
    private Vector3 preferred;

    // Seconds it has wanted to move and not moved; a corner taken too fast can leave it facing an
    // edge it cannot cross, and only a new path from where it stands gets it out.
    private float heldFor;
    private float heldReplan = HeldReplan;
    private const float HeldReplan = 0.25f;
    // Held by a crowd rather than an edge, planning again frees nothing: each fruitless try waits twice as long.
    private const float HeldReplanLongest = 2f;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Acceleration { get; set; } = 8f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.4f;
    public float Height { get; set; } = 1.8f;

    /// <summary>0 to 99; lower matters more. An agent gives way to those that matter as much or more.</summary>
    public int AvoidancePriority
    {
        get => avoidancePriority;
        set => avoidancePriority = Math.Clamp(value, 0, 99);
    }

    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is (it brakes) while keeping its path.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination => destination;

    public Vector3 Velocity { get; set; }

    public bool PathPending => pending;

    public bool HasPath => corners.Count > 0 && !pending;

    public NavMeshPathStatus PathStatus { get; private set; } = NavMeshPathStatus.PathInvalid;

    public bool IsOnNavMesh => node >= 0 && system != null && generation == system.Generation;

    /// <summary>Where the agent's simulation has it now.</summary>
    public Vector3 NextPosition => IsOnNavMesh ? position : Transform.Position;

    /// <summary>Distance left along the path; infinity while the path is being worked out, 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (pending) return float.PositiveInfinity;
            if (corners.Count == 0) return 0;
            var i = Math.Min(cornerIndex, corners.Count - 1);
            var d = Flat(corners[i] - position).Length();
            for (var k = i + 1; k < corners.Count; k++) d += Vector3.Distance(corners[k - 1], corners[k]);
            return d;
        }
    }

    protected internal override void OnEnable()
    {
        system = World.GetSystem<NavMeshSystem>();
        if (!system.agents.Contains(this)) system.agents.Add(this);
        node = -1;
    }

    protected internal override void OnDisable()
    {
        system?.agents.Remove(this);
        Velocity = Vector3.Zero;
        preferred = Vector3.Zero;
    }

    /// <summary>Sets where to go; the path is worked out before the agent next moves. False when disabled or off the surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !EnsurePlaced() || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            return false;
        if (Retarget(target)) return true;
        destination = target;
        hasDestination = true;
        pending = true;
        return true;
    }

    /// <summary>
    /// A target that moved a little (a hunted player) needs no new search while the straight way
    /// from the path's last corner to it stays on the surface: only the end moves.
    /// </summary>
    private bool Retarget(Vector3 target)
    {
        var sys = system!;
        if (!hasDestination || pending || corners.Count < 2 || PathStatus != NavMeshPathStatus.PathComplete || version != sys.Version) return false;
        if (Flat(target - planned).Length() > RetargetReach) return false;
        var s = sys.Surface!;
        if (!s.ColumnOf(target.X, target.Z, out var tx, out var tz)) return false;
        var goal = s.FloorUnder(target, tx, tz, usableOnly: true);
        if (goal < 0) return false;
        Vector3 from;
        int fromNode;
        if (cornerIndex >= corners.Count - 1)
        {
            from = position;
            fromNode = node;
        }
        else
        {
            from = corners[^2];
            if (!s.ColumnOf(from.X, from.Z, out var fx, out var fz)) return false;
            fromNode = s.FloorUnder(from + Vector3.UnitY * 0.05f, fx, fz, usableOnly: true);
            if (fromNode < 0) return false;
        }
        if (!s.StraightWay(fromNode, from, target, out var end) || end != goal) return false;
        var at = s.ClampIntoCell(goal, tx, tz, target, usableOnly: true);
        corners[^1] = at;
        destination = target;
        pathArea = pathArea.Union(new NavArea(at.X - Radius - 0.5f, at.Z - Radius - 0.5f, at.X + Radius + 0.5f, at.Z + Radius + 0.5f));
        return true;
    }

    /// <summary>Follows a path worked out elsewhere.</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (!IsActiveAndEnabled || path == null || path.Status == NavMeshPathStatus.PathInvalid || path.Corners.Length == 0 || !EnsurePlaced())
            return false;
        corners.Clear();
        corners.AddRange(path.Corners);
        cornerIndex = corners.Count > 1 ? 1 : 0;
        PathStatus = path.Status;
        pathArea = NavArea.Around(corners, Radius + 0.5f);
        destination = corners[^1];
        hasDestination = true;
        pending = false;
        version = system!.Version;
        return true;
    }

    /// <summary>A path from where the agent stands; false only when there is none.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsActiveAndEnabled || !EnsurePlaced())
        {
            path.Clear();
            return false;
        }
        return system!.CalculatePath(position, target, path);
    }

    public void ResetPath()
    {
        corners.Clear();
        hasDestination = false;
        pending = false;
        PathStatus = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Puts the agent at a point of the surface at once, dropping its path; false when no surface is near.</summary>
    public bool Warp(Vector3 to)
    {
        if (!IsActiveAndEnabled) return false;
        system ??= World.GetSystem<NavMeshSystem>();
        var s = system.Surface;
        if (s == null || !s.Sample(to, MathF.Max(Radius * 2, 1f), out var n, out var at, usableOnly: false)) return false;
        PlaceAt(s, n, at);
        ResetPath();
        Velocity = Vector3.Zero;
        return true;
    }

    private bool EnsurePlaced()
    {
        system ??= World.GetSystem<NavMeshSystem>();
        var s = system.Surface;
        if (s == null)
        {
            node = -1;
            return false;
        }
        if (IsOnNavMesh && Vector3.DistanceSquared(Transform.Position, lastWritten) < 1e-8f) return true;
        var p = Transform.Position;
        if (s.ColumnOf(p.X, p.Z, out var x, out var z))
        {
            var n = s.FloorUnder(p, x, z, usableOnly: false);
            if (n >= 0)
            {
                PlaceAt(s, n, new Vector3(p.X, s.HeightAt(n, x, z, p.X, p.Z), p.Z));
                return true;
            }
        }
        if (s.Sample(p, MathF.Max(Radius * 2, 1f), out var m, out var at, usableOnly: false))
        {
            PlaceAt(s, m, at);
            return true;
        }
        node = -1;
        return false;
    }

    private void PlaceAt(NavSurface s, int n, Vector3 at)
    {
        var c = s.ColumnOfNode(n);
        node = n;
        cx = c % s.Width;
        cz = c / s.Width;
        generation = system!.Generation;
        position = at;
        Write();
    }

    private void Write()
    {
        Transform.Position = position;
        lastWritten = Transform.Position;
    }

    protected internal override void Update()
    {
        var sys = system ??= World.GetSystem<NavMeshSystem>();
        var wasOn = IsOnNavMesh;
        if (!EnsurePlaced()) return;
        var s = sys.Surface!;
        if (!wasOn && hasDestination) pending = true;
        if (hasDestination && version != sys.Version)
        {
            // A partial path may open up anywhere; a complete one only needs planning again where it runs.
            if (PathStatus != NavMeshPathStatus.PathComplete || sys.ChangedSince(version, pathArea)) pending = true;
            else version = sys.Version;
        }
        // Many agents asking at once share the frames; meanwhile each keeps to its old path.
        if (pending && (waited > 0 || sys.TakePathBudget())) Plan(s);
        else if (pending) waited++;
        var dt = Time.DeltaTime;
        if (dt <= 0) return;

        preferred = Desired(dt);
        var desired = Avoid(preferred);
        var v = Flat(Velocity);
        var change = desired - v;
        var maxChange = Acceleration * dt;
        v = change.Length() <= maxChange ? desired : v + Vector3.Normalize(change) * maxChange;
        var before = position;
        Move(s, v * dt);
        // What it really did: sliding along a wall or held by one, it goes slower than it wanted.
        Velocity = (position - before) / dt;
        var held = hasDestination && !pending && preferred.LengthSquared() > 0.01f && Flat(Velocity).LengthSquared() < 0.0025f;
        if (held)
        {
            heldFor += dt;
        }
        else
        {
            heldFor = 0f;
            heldReplan = HeldReplan;
        }
        if (heldFor > heldReplan)
        {
            heldFor = 0f;
            heldReplan = MathF.Min(heldReplan * 2f, HeldReplanLongest);
            pending = true;
        }
        ArriveExactly();
        Write();
        if (UpdateRotation) Turn(dt);
    }

    private void Plan(NavSurface s)
    {
        pending = false;
        waited = 0;
        planned = destination;
        system!.PathsPlanned++;
        version = system.Version;
        if (s.CalculatePath(position, destination, scratch))
        {
            corners.Clear();
            corners.AddRange(scratch.Corners);
            cornerIndex = corners.Count > 1 ? 1 : 0;
            PathStatus = scratch.Status;
            pathArea = NavArea.Around(corners, Radius + 0.5f);
        }
        else
        {
            corners.Clear();
            PathStatus = NavMeshPathStatus.PathInvalid;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The velocity the path asks for: towards the next corner, braking to stop at the stopping distance.</summary>
    private Vector3 Desired(float dt)
    {
        if (corners.Count == 0 || IsStopped) return Vector3.Zero;
        while (cornerIndex < corners.Count - 1 && Flat(corners[cornerIndex] - position).Length() < 0.1f) cornerIndex++;
        var remaining = RemainingDistance;
        var left = remaining - StoppingDistance;
        if (left <= 1e-3f) return Vector3.Zero;
        var to = Flat(corners[cornerIndex] - position);
        var len = to.Length();
        if (len < 1e-5f) return Vector3.Zero;
        var speed = MathF.Min(Speed, MathF.Sqrt(2 * MathF.Max(0.01f, Acceleration) * left));
        // Never past the stopping point within one frame.
        speed = MathF.Min(speed, left / dt);
        return to / len * MathF.Max(0, speed);
    }

    private void ArriveExactly()
    {
        // With no stopping distance the last few millimetres are closed, so the remaining distance reads 0.
        if (corners.Count == 0 || cornerIndex != corners.Count - 1 || StoppingDistance > 0) return;
        var end = corners[^1];
        if (Flat(end - position).Length() < 2e-3f && Flat(Velocity).Length() < 0.05f) position = new Vector3(end.X, position.Y, end.Z);
    }

    /// <summary>Bends the wanted velocity away from agents it would meet that matter as much or more.</summary>
    private Vector3 Avoid(Vector3 desired)
    {
        var sys = system!;
        if (desired.LengthSquared() < 1e-6f || sys.agents.Count < 2) return desired;
        var steer = Vector3.Zero;
        foreach (var other in sys.agents)
        {
            if (other == this || !other.IsOnNavMesh || other.AvoidancePriority > AvoidancePriority) continue;
            var rel = Flat(other.position - position);
            if (MathF.Abs(other.position.Y - position.Y) > MathF.Max(Height, other.Height)) continue;
            var combined = Radius + other.Radius + AvoidMargin;
            var dist = rel.Length();
            if (dist > combined + (Speed + other.Speed) * AvoidHorizon) continue;
            // Agents that matter alike each take half the way round, planned from what both want;
            // round one standing still it is the whole way.
            var equal = other.AvoidancePriority == AvoidancePriority;
            var relVel = desired - (equal ? other.preferred : Flat(other.Velocity));
            var rv2 = relVel.LengthSquared();
            if (rv2 < 1e-6f) continue;
            var t = Vector3.Dot(rel, relVel) / rv2;
            if (t < 0 || t > AvoidHorizon) continue;
            var closest = rel - relVel * t;
            var miss = closest.Length();
            if (miss >= combined) continue;
            Vector3 away;
            if (miss > 1e-3f) away = -closest / miss;
            else
            {
                // Head on: each keeps to its own right.
                var d = Vector3.Normalize(desired);
                away = new Vector3(d.Z, 0, -d.X);
            }
            var urgency = (combined - miss) / combined * (1 - t / AvoidHorizon * 0.5f) * (equal && other.preferred.LengthSquared() > 0.01f ? 0.5f : 1f);
            steer += away * Speed * 1.5f * urgency;
        }
        if (steer == Vector3.Zero) return desired;
        var result = desired + steer;
        var speed = desired.Length();
        var len = result.Length();
        return len > speed && len > 1e-6f ? result / len * speed : result;
    }

    /// <summary>Moves over the surface in sub-cell steps, sliding along edges it cannot cross.</summary>
    private void Move(NavSurface s, Vector3 delta)
    {
        var flat = Flat(delta);
        var len = flat.Length();
        if (len < 1e-7f) return;
        var steps = Math.Max(1, (int)MathF.Ceiling(len / (s.Cell * 0.5f)));
        var d = flat / steps;
        for (var i = 0; i < steps; i++)
        {
            if (TryStep(s, d)) continue;
            if (TryStep(s, new Vector3(d.X, 0, 0))) continue;
            if (TryStep(s, new Vector3(0, 0, d.Z))) continue;
            break;
        }
        position.Y = s.HeightAt(node, cx, cz, position.X, position.Z);
    }

    internal bool TryStep(NavSurface s, Vector3 d)
    {
        if (d.LengthSquared() < 1e-12f) return false;
        var np = position + d;
        if (!s.ColumnOf(np.X, np.Z, out var nx, out var nz)) return false;
        var target = node;
        if (nx != cx || nz != cz)
        {
            target = s.Reach(node, cx, cz, nx, nz);
            if (target < 0) return false;
            // Out of carved ground one may walk, into it not.
            if (!s.Usable(target) && s.Usable(node)) return false;
        }
        node = target;
        cx = nx;
        cz = nz;
        position = new Vector3(np.X, s.HeightAt(node, nx, nz, np.X, np.Z), np.Z);
        return true;
    }

    private void Turn(float dt)
    {
        var v = Flat(Velocity);
        if (v.LengthSquared() < 0.01f) return;
        var want = MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;
        var have = Transform.EulerAngles.Y;
        var diff = ((want - have) % 360f + 540f) % 360f - 180f;
        var step = AngularSpeed * dt;
        var yaw = MathF.Abs(diff) <= step ? want : have + MathF.Sign(diff) * step;
        Transform.Rotation = MathUtil.Euler(0, yaw, 0);
    }

    /// <summary>Pushes overlapping agents apart after everyone has moved; the one that matters less gives way.</summary>
    internal static void Separate(List<NavMeshAgent> agents, NavSurface s)
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsOnNavMesh) continue;
            for (var j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (!b.IsOnNavMesh || MathF.Abs(a.position.Y - b.position.Y) > MathF.Max(a.Height, b.Height)) continue;
                var rel = Flat(b.position - a.position);
                var dist = rel.Length();
                var overlap = a.Radius + b.Radius - dist;
                if (overlap <= 0) continue;
                var dir = dist > 1e-4f ? rel / dist : Vector3.UnitX;
                float shareA = a.AvoidancePriority < b.AvoidancePriority ? 0 : a.AvoidancePriority > b.AvoidancePriority ? 1 : 0.5f;
                var pushA = -dir * overlap * shareA;
                var pushB = dir * overlap * (1 - shareA);
                if (shareA > 0 && !a.Push(s, pushA)) b.Push(s, -pushA);
                if (shareA < 1 && !b.Push(s, pushB)) a.Push(s, -pushB);
            }
        }
    }

    private bool Push(NavSurface s, Vector3 d)
    {
        var before = position;
        Move(s, d + Flat(d) * 0.01f);
        Write();
        return Flat(position - before).Length() >= Flat(d).Length() * 0.99f;
    }
}
