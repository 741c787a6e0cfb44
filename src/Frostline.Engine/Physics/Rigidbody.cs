using System.Numerics;

namespace Frostline.Engine;

/// <summary>
/// A moving body. Colliders on its object and below it move with it. A dynamic body falls under
/// gravity, keeps its velocity (slowed by drag) and is pushed out of whatever solid it runs into;
/// a kinematic body moves only where code puts it and pushes dynamic bodies aside. Contacts turn
/// no rotation: a body spins only from torque it is given.
/// </summary>
public sealed class Rigidbody : Component
{
    private static int globalVersion;
    private float mass = 1f;
    private Vector3 force;
    private Vector3 torque;
    internal int bodyIndex = -1;
    internal PhysicsWorld? physics;
    internal readonly List<Collider> colliders = new();

    // A new body changes which body a collider above-or-on it belongs to.
    public Rigidbody() => Interlocked.Increment(ref globalVersion);

    /// <summary>Bumped whenever bodies come or go, so colliders look up their body again.</summary>
    internal static int GlobalVersion => Volatile.Read(ref globalVersion);

    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool FreezeRotation { get; set; }

    /// <summary>Kilograms; must be above zero.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number");
            mass = value;
        }
    }

    /// <summary>Linear damping per second: the velocity shrinks by 1 / (1 + drag × dt) each step.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Where pushes at a point turn the body about: an offset from its position, in its own axes.</summary>
    public Vector3 CenterOfMass { get; set; }

    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMass, Rotation);

    /// <summary>How fast a point of the body moves, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 point) => Velocity + Vector3.Cross(AngularVelocity, point - WorldCenterOfMass);

    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(value)) return;
        switch (mode)
        {
            case ForceMode.Force: force += value; break;
            case ForceMode.Acceleration: force += value * mass; break;
            case ForceMode.Impulse: Velocity += value / mass; break;
            case ForceMode.VelocityChange: Velocity += value; break;
        }
    }

    /// <summary>A push applied at a world point: moves the body and, off centre, spins it.</summary>
    public void AddForceAtPosition(Vector3 value, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(value)) return;
        AddForce(value, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, value), mode);
    }

    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(value)) return;
        // A unit inertia per kilogram is rough, but enough for props tumbling from a shot.
        switch (mode)
        {
            case ForceMode.Force: torque += value; break;
            case ForceMode.Acceleration: torque += value * mass; break;
            case ForceMode.Impulse: AngularVelocity += value / mass; break;
            case ForceMode.VelocityChange: AngularVelocity += value; break;
        }
    }

    /// <summary>Moves the body straight to a place (kinematic bodies are driven this way).</summary>
    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    /// <summary>Stops it dead (velocity, spin and pending forces).</summary>
    public void Stop()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        force = Vector3.Zero;
        torque = Vector3.Zero;
    }

    internal bool IsDynamic => !IsKinematic && IsActiveAndEnabled;

    /// <summary>Applies gravity, forces and drag for one step; returns the displacement to make.</summary>
    internal Vector3 Integrate(float dt, Vector3 gravity)
    {
        var v = Velocity;
        if (UseGravity) v += gravity * dt;
        v += force / mass * dt;
        v /= 1f + MathF.Max(0, Drag) * dt;
        Velocity = v;
        force = Vector3.Zero;

        if (FreezeRotation)
        {
            AngularVelocity = Vector3.Zero;
        }
        else
        {
            var w = AngularVelocity + torque / mass * dt;
            w /= 1f + MathF.Max(0, AngularDrag) * dt;
            AngularVelocity = w;
            if (w.LengthSquared() > 1e-12f)
            {
                var angle = w.Length() * dt;
                var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle);
                Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
            }
        }
        torque = Vector3.Zero;
        return v * dt;
    }

    internal void ClearForces()
    {
        force = Vector3.Zero;
        torque = Vector3.Zero;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable()
    {
        Interlocked.Increment(ref globalVersion);
        World.GetSystem<PhysicsWorld>().AddBody(this);
    }

    protected internal override void OnDisable()
    {
        Interlocked.Increment(ref globalVersion);
        physics?.RemoveBody(this);
    }

    protected internal override void OnDestroy() => Interlocked.Increment(ref globalVersion);
}
