using System.Numerics;

namespace Frostline.Engine;

/// <summary>How the ground is found under a wheel.</summary>
public enum WheelContact
{
    /// <summary>A thin ray down the suspension: cheap, misses nothing on flat slabs.</summary>
    Ray,
    /// <summary>A sphere of the wheel's radius swept down: rides over edges and gaps.</summary>
    Sphere,
}

/// <summary>
/// Grip against slip: full grip (<see cref="ExtremumValue"/>) while the tyre slips less than
/// <see cref="ExtremumSlip"/>, falling to the sliding grip <see cref="AsymptoteValue"/> at
/// <see cref="AsymptoteSlip"/> and beyond. Slips are in metres per second; values are shares of
/// the load, times <see cref="Stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public static WheelFrictionCurve Forward => new(0.4f, 1f, 0.8f, 0.5f);
    public static WheelFrictionCurve Sideways => new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>Share of the load the tyre can push with at this slip.</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float v;
        if (s <= ExtremumSlip) v = ExtremumValue;
        else if (s >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip) v = AsymptoteValue;
        else v = ExtremumValue + (AsymptoteValue - ExtremumValue) * (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        return MathF.Max(0, v * Stiffness);
    }
}

/// <summary>What a wheel stands on, after the last physics step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Suspension push, newtons.</summary>
    public float Force;
    /// <summary>Tyre surface speed minus ground speed along the wheel, m/s.</summary>
    public float ForwardSlip;
    /// <summary>Ground speed across the wheel, m/s.</summary>
    public float SidewaysSlip;
    public Collider? Collider;
}

/// <summary>
/// A wheel on a suspension, hung below its object and pushing the body it belongs to (the
/// nearest <see cref="Rigidbody"/> above). Each physics step it finds the ground along the
/// suspension, springs and damps the body up, and grips along and across the wheel by its
/// friction curves; motor torque drives it, brake torque holds it. The object's own position
/// is the top of the suspension travel; the wheel hangs down its up axis.
/// </summary>
public sealed class WheelCollider : Component
{
    internal int index = -1;
    internal WheelSystem? system;

    public float Radius { get; set; } = 0.3f;
    /// <summary>Kilograms of the wheel itself (only its spin uses it).</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>Travel of the suspension below the object, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;
    /// <summary>Newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = 4500f;
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.Forward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.Sideways;
    /// <summary>Newton metres; positive drives forwards.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Newton metres, never below zero; any amount at all can be asked (it only stops the wheel).</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the object's up axis, positive to the right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Share of the speed across the wheel a step takes away at full grip (below 1 keeps a turning body from rocking).</summary>
    public float SidewaysRelaxation { get; set; } = 0.85f;
    /// <summary>Rolling resistance: share of the load that holds back a free wheel.</summary>
    public float RollingResistance { get; set; } = 0.015f;
    public WheelContact Contact { get; set; } = WheelContact.Ray;
    /// <summary>Layers the wheel stands on; the body's own colliders are never ground.</summary>
    public int GroundLayers { get; set; } = Physics.DefaultRaycastLayers;

    // Run-time state, written by the step.
    internal bool grounded;
    internal WheelHit hit;
    internal float compression;
    internal float compressionSpeed;
    internal float suspensionLength;
    internal float angularVelocity;
    internal float spinAngle;

    public bool IsGrounded => grounded;

    /// <summary>Revolutions per minute of the wheel.</summary>
    public float Rpm => angularVelocity * 60f / (2f * MathF.PI);

    /// <summary>Radians per second of spin.</summary>
    public float AngularVelocity => angularVelocity;

    /// <summary>How far the suspension is pushed in, 0 (hanging free) to <see cref="SuspensionDistance"/>.</summary>
    public float Compression => compression;

    private Rigidbody? body;
    private Transform? bodyFor, bodyParent;
    private int bodyVersion = -1;

    /// <summary>The body this wheel pushes: the nearest one on its object or above it.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var t = Transform;
            var version = Rigidbody.GlobalVersion;
            // Looked up again only when bodies come or go, or the wheel is moved to another parent.
            if (bodyFor != t || bodyVersion != version || bodyParent != t.Parent || body is { IsDestroyed: true })
            {
                body = SceneObject.GetComponentInParent<Rigidbody>();
                bodyFor = t;
                bodyVersion = version;
                bodyParent = t.Parent;
            }
            return body;
        }
    }

    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>Where the wheel's centre is and how it is turned (steer and spin), for its mesh.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        position = t.Position - up * suspensionLength;
        rotation = t.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    protected internal override void OnEnable()
    {
        suspensionLength = SuspensionDistance;
        World.GetSystem<WheelSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        system?.Remove(this);
        grounded = false;
    }
}
