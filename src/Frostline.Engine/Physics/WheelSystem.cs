using System.Numerics;

namespace Frostline.Engine;

/// <summary>
/// Steps every wheel of the world once per physics step, before the bodies move: first each
/// wheel finds its ground, then each grounded wheel pushes its body (suspension, then grip along
/// and across). Components set their torques in their own fixed update, which runs earlier still.
/// </summary>
public sealed class WheelSystem : WorldSystem
{
    // Before the physics world (order 0) integrates what the wheels push.
    public override int Order => -10;

    private readonly List<WheelCollider> wheels = new();
    private readonly Dictionary<Rigidbody, int> groundedPerBody = new(ReferenceEqualityComparer.Instance);

    public int Count => wheels.Count;

    internal void Add(WheelCollider w)
    {
        if (w.system == this && w.index >= 0 && w.index < wheels.Count && wheels[w.index] == w) return;
        w.system = this;
        w.index = wheels.Count;
        wheels.Add(w);
    }

    internal void Remove(WheelCollider w)
    {
        var i = w.index;
        if (i < 0 || i >= wheels.Count || wheels[i] != w) i = wheels.IndexOf(w);
        if (i < 0) return;
        var last = wheels[^1];
        wheels[i] = last;
        last.index = i;
        wheels.RemoveAt(wheels.Count - 1);
        w.index = -1;
        w.system = null;
    }

    protected internal override void FixedStep(float dt)
    {
        if (wheels.Count == 0 || !(dt > 0)) return;
        var physics = World!.GetSystem<PhysicsWorld>();
        // Whatever moved since the frame began is where the rays will find it.
        physics.SyncHot();
        groundedPerBody.Clear();
        foreach (var w in wheels)
        {
            var body = w.AttachedRigidbody;
            FindGround(physics, w, body, dt);
            if (w.grounded && body != null) groundedPerBody[body] = groundedPerBody.GetValueOrDefault(body) + 1;
        }
        foreach (var w in wheels)
        {
            var body = w.AttachedRigidbody;
            Push(w, body, body != null ? groundedPerBody.GetValueOrDefault(body) : 0, dt);
        }
    }

    private static void FindGround(PhysicsWorld physics, WheelCollider w, Rigidbody? body, float dt)
    {
        var t = w.Transform;
        var top = t.Position;
        var down = -Vector3.Transform(Vector3.UnitY, t.Rotation);
        var travel = MathF.Max(0, w.SuspensionDistance);
        var radius = MathF.Max(0.01f, w.Radius);
        // Any collider of the body will do: the filter then passes over the whole body.
        Collider? self = body != null && body.colliders.Count > 0 ? body.colliders[0] : body?.GetComponentInChildren<Collider>();
        var filter = new QueryFilter { Mask = w.GroundLayers, Triggers = false, SkipStartInside = true, Self = self };
        var previous = w.compression;
        var wasGrounded = w.grounded;
        bool found;
        RaycastHit hit;
        float length;
        if (w.Contact == WheelContact.Sphere)
        {
            found = physics.CastShape(WorldShape.Sphere(top, radius), down, travel + 1e-3f, filter, out hit);
            length = found ? hit.Distance : travel;
        }
        else
        {
            found = CastRay(physics, top, down, travel + radius, w.GroundLayers, body, self, out hit);
            length = found ? hit.Distance - radius : travel;
        }
        w.grounded = found;
        if (!found)
        {
            w.compression = 0;
            w.suspensionLength = travel;
            w.hit = default;
            return;
        }
        // A wheel pushed past its stop sits at the top of its travel; the body's own collider takes the rest.
        w.suspensionLength = Math.Clamp(length, 0, travel);
        w.compression = travel - length;
        w.hit.Point = hit.Point;
        w.hit.Normal = hit.Normal;
        w.hit.Collider = hit.Collider;
        // The first touch has no speed of its own: a wheel set down on the ground must not kick.
        w.compressionSpeed = wasGrounded ? (w.compression - previous) / dt : 0f;
    }

    // A ray down both trees that passes over the wheel's own body.
    private static bool CastRay(PhysicsWorld physics, Vector3 origin, Vector3 dir, float distance, int mask, Rigidbody? body, Collider? self, out RaycastHit hit)
    {
        var v = new GroundRay { World = physics, Tree = physics.Tree, Origin = origin, Dir = dir, Mask = mask, Body = body, Self = self };
        var treeMask = ProxyMasks.Solids(mask);
        physics.Tree.RayCast(origin, dir, distance, treeMask, Vector3.Zero, ref v);
        v.Tree = physics.MovingTree;
        physics.MovingTree.RayCast(origin, dir, v.Found ? v.Hit.Distance : distance, treeMask, Vector3.Zero, ref v);
        hit = v.Hit;
        return v.Found;
    }

    private struct GroundRay : IRayVisitor
    {
        public PhysicsWorld World;
        public AabbTree Tree;
        public Vector3 Origin, Dir;
        public int Mask;
        public Rigidbody? Body;
        public Collider? Self;
        public bool Found;
        public RaycastHit Hit;

        public float Visit(int proxy, float maxDistance)
        {
            var c = Tree.Item(proxy)!;
            if (c.IsTrigger || (Mask & (1 << c.SceneObject.Layer)) == 0) return maxDistance;
            if (Body != null && c.AttachedRigidbody == Body) return maxDistance;
            if (!Geometry.Ray(c.Shape, Origin, Dir, maxDistance, out var t, out var n)) return maxDistance;
            if (Self != null && !World.CanInteract(Self, c)) return maxDistance;
            Found = true;
            Hit = new RaycastHit { Point = Origin + Dir * t, Normal = n, Distance = t, Collider = c };
            return t;
        }
    }

    private static void Push(WheelCollider w, Rigidbody? body, int grounded, float dt)
    {
        var radius = MathF.Max(0.01f, w.Radius);
        var inertia = MathF.Max(0.05f, 0.5f * MathF.Max(1f, w.Mass) * radius * radius);
        var brake = MathF.Max(0, w.BrakeTorque);
        if (!w.grounded || body == null || !body.IsDynamic || grounded == 0)
        {
            // In the air the wheel spins up under the motor and slows under the brake.
            var spin = w.angularVelocity + w.MotorTorque / inertia * dt;
            spin = Toward(spin, 0, (brake / inertia + 2f) * dt);
            w.angularVelocity = body is { IsDynamic: false } ? 0 : Math.Clamp(spin, -300f, 300f);
            w.spinAngle = Wrap(w.spinAngle + w.angularVelocity * dt);
            w.hit.Force = 0;
            return;
        }

        var t = w.Transform;
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        var n = w.hit.Normal;
        var steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathUtil.Deg2Rad);
        var heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, t.Rotation), steer);
        var fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = heading;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Cross(n, fwd);

        // Suspension: never pulls the body down.
        var travel = MathF.Max(0, w.SuspensionDistance);
        var load = w.Spring * MathF.Min(w.compression, travel) + w.Damper * w.compressionSpeed;
        if (w.compression > travel) load += w.Spring * 10f * (w.compression - travel);
        load = MathF.Max(0, load);
        var centre = t.Position - up * w.suspensionLength;
        body.AddForceAtPosition(up * load, centre);

        // Grip at the wheel's centre height: pushing at the very bottom would roll the body over in turns.
        var at = centre;
        var v = body.GetPointVelocity(w.hit.Point);
        var vLong = Vector3.Dot(v, fwd);
        var vLat = Vector3.Dot(v, side);
        var share = body.Mass / grounded;

        // Along the wheel: the motor's push, held back by brake and rolling resistance like dry
        // friction (it stops the wheel, it never drives it backwards).
        var drive = w.MotorTorque / radius;
        var hold = (float.IsPositiveInfinity(brake) || brake > 1e12f ? float.PositiveInfinity : brake / radius) + w.RollingResistance * load;
        var toStop = share * vLong / dt + drive;
        var fx = MathF.Abs(toStop) <= hold ? drive - toStop : drive - MathF.Sign(toStop) * hold;
        var capX = w.ForwardFriction.Evaluate(w.hit.ForwardSlip) * load;
        var slipping = MathF.Abs(fx) > capX;
        if (slipping) fx = MathF.Sign(fx) * capX;

        // Across the wheel: take the sideways speed away, as far as the grip goes.
        var fy = -vLat * share * w.SidewaysRelaxation / dt;
        var capY = w.SidewaysFriction.Evaluate(vLat) * load;
        if (MathF.Abs(fy) > capY) fy = MathF.Sign(fy) * capY;

        // One tyre, one grip: both pushes share what the better curve allows.
        var cap = MathF.Max(capX, capY);
        var total = MathF.Sqrt(fx * fx + fy * fy);
        if (total > cap && total > 0)
        {
            fx *= cap / total;
            fy *= cap / total;
        }
        body.AddForceAtPosition(fwd * fx + side * fy, at);

        // The wheel itself: rolling with the ground, or spinning up or locked while the tyre slips.
        var rolling = vLong / radius;
        var spinning = w.angularVelocity;
        if (!slipping)
        {
            spinning = rolling;
        }
        else if (hold > MathF.Abs(drive) && brake > 0)
        {
            spinning = Toward(spinning, 0, brake / inertia * dt);
        }
        else
        {
            spinning += (w.MotorTorque - fx * radius) / inertia * dt;
            spinning = Math.Clamp(spinning, rolling - 25f / radius, rolling + 25f / radius);
        }
        w.angularVelocity = spinning;
        w.spinAngle = Wrap(w.spinAngle + spinning * dt);
        w.hit.ForwardDir = fwd;
        w.hit.SidewaysDir = side;
        w.hit.Force = load;
        w.hit.ForwardSlip = spinning * radius - vLong;
        w.hit.SidewaysSlip = vLat;
    }

    private static float Toward(float value, float target, float maxDelta) =>
        MathF.Abs(target - value) <= maxDelta ? target : value + MathF.Sign(target - value) * maxDelta;

    private static float Wrap(float a)
    {
        const float tau = 2f * MathF.PI;
        a %= tau;
        return a < 0 ? a + tau : a;
    }
}
