using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Game.Vehicles;

public enum DriveType
{
    FrontWheelDrive = 0,
    RearWheelDrive = 1,
    FourWheelDrive = 2,
}

public enum SpeedUnit
{
    MPH = 0,
    KPH = 1,
}

/// <summary>
/// The snowmobile's drive on four wheel colliders (0 and 1 steer, 2 and 3 take the handbrake):
/// throttle and brake, reversing, a steering help that turns the velocity with the body, a speed
/// cap, five gears with engine revolutions for the sound, downforce, the track's scrolling and the
/// snow thrown up by the wheels.
/// </summary>
public sealed class SnowmobileController : Component
{
    public const int NoOfGears = 5;
    public const float MphPerMetrePerSecond = 2.2369363f;
    public const float KphPerMetrePerSecond = 3.6f;

    public bool m_UseWheelRotation;
    /// <summary>The track's material; its scroll is <see cref="TrackOffset"/>.</summary>
    public Material? m_WheelMaterial;
    public float m_material_offset_step = 60f;
    public DriveType m_DriveType = DriveType.FourWheelDrive;
    public WheelCollider?[] m_WheelColliders = new WheelCollider?[4];
    public SceneObject?[] m_WheelMeshes = new SceneObject?[4];
    public WheelEffects?[] m_WheelEffects = new WheelEffects?[4];
    public Vector3 m_CentreOfMassOffset;
    public float m_MaximumSteerAngle = 25f;
    public float m_SteerHelper = 0.6f;
    public float m_Torque = 150f;
    public float m_ReverseTorque = 80f;
    public float m_Downforce = 100f;
    public SpeedUnit m_SpeedUnit = SpeedUnit.MPH;
    public float m_Topspeed = 200f;
    public float m_RevRangeBoundary = 1f;
    public float m_BrakeTorque = 400f;
    /// <summary>Seconds on its side or roof, all but still, before it is set back on its runners.</summary>
    public float m_RightingDelay = 2f;
    /// <summary>Metres of fall below the last place it stood on all its runners before it is brought back there.</summary>
    public float m_FallLimit = 25f;

    private Quaternion[] m_WheelMeshLocalRotations = new Quaternion[4];
    private float m_SteerAngle;
    private int m_GearNum;
    private float m_GearFactor;
    private float m_OldRotation;
    private float m_MaxHandbrakeTorque;
    private Rigidbody? m_Rigidbody;
    private float m_material_offset;
    private bool started;
    private float m_OverturnedTime;
    // Where it stood on all four: a place taken every half second, and the one before it.
    private (Vector3 at, float yaw)? m_Footing, m_OlderFooting;
    private float m_FootingAge;

    public float BrakeInput { get; private set; }
    public float AccelInput { get; private set; }
    public float Revs { get; private set; }
    public float CurrentSteerAngle => m_SteerAngle;
    public int CurrentGear => m_GearNum;

    /// <summary>Miles per hour, whatever the cap's unit.</summary>
    public float CurrentSpeed => Body is { } b ? b.Velocity.Length() * MphPerMetrePerSecond : 0f;

    public float MaxSpeed => m_Topspeed;

    /// <summary>How far the track's texture has scrolled (the track's treads follow it).</summary>
    public float TrackOffset => m_material_offset;

    /// <summary>True while it stands frozen: no input and next to no speed.</summary>
    public bool Frozen => Body is { IsKinematic: true };

    public Rigidbody? Body => m_Rigidbody ??= GetComponent<Rigidbody>();

    protected override void Start() => Begin();

    private void Begin()
    {
        if (started) return;
        started = true;
        for (var i = 0; i < 4; i++)
            m_WheelMeshLocalRotations[i] = WheelMesh(i)?.Transform.LocalRotation ?? Quaternion.Identity;
        if (Body is { } body) body.CenterOfMass = m_CentreOfMassOffset;
        m_MaxHandbrakeTorque = float.MaxValue;
        m_OldRotation = Yaw();
    }

    private float Yaw() => Body is { } b ? MathUtil.ToEuler(b.Rotation).Y : 0f;

    private WheelCollider? Wheel(int i) => i < m_WheelColliders.Length ? m_WheelColliders[i] : null;

    private SceneObject? WheelMesh(int i) => i < m_WheelMeshes.Length ? m_WheelMeshes[i] : null;

    /// <summary>One physics step of driving: steering −1..1, accel 0..1, footbrake −1..0, handbrake 0..1.</summary>
    public void Move(float steering, float accel, float footbrake, float handbrake)
    {
        Begin();
        var body = Body;
        if (body == null) return;
        var dt = Time.FixedDeltaTime;

        for (var i = 0; i < 4; i++)
        {
            if (Wheel(i) is not { } w || WheelMesh(i) is not { } mesh) continue;
            w.GetWorldPose(out var position, out var rotation);
            mesh.Transform.Position = position;
            if (m_UseWheelRotation) mesh.Transform.Rotation = rotation;
        }

        steering = Math.Clamp(Finite(steering), -1f, 1f);
        AccelInput = accel = Math.Clamp(Finite(accel), 0f, 1f);
        footbrake = Math.Clamp(Finite(footbrake), -1f, 0f);
        BrakeInput = -footbrake;
        handbrake = Math.Clamp(Finite(handbrake), 0f, 1f);

        m_SteerAngle = steering * m_MaximumSteerAngle;
        for (var i = 0; i < 2; i++)
        {
            if (Wheel(i) is { } w) w.SteerAngle = m_SteerAngle;
            if (!m_UseWheelRotation && WheelMesh(i) is { } mesh)
                mesh.Transform.LocalRotation = MathUtil.Euler(0, m_SteerAngle, 0);
        }

        var cos = MovingCosine(body);
        if (m_WheelMaterial != null && m_material_offset_step != 0)
        {
            var d = cos > -0.9f ? -1f : 1f;
            m_material_offset += d * dt * CurrentSpeed / m_material_offset_step;
        }

        SteerHelper(body);
        ApplyDrive(body, accel, BrakeInput, cos);
        CapSpeed(body);

        if (handbrake > 0)
        {
            var hb = handbrake * m_MaxHandbrakeTorque;
            if (Wheel(2) is { } w2) w2.BrakeTorque = hb;
            if (Wheel(3) is { } w3) w3.BrakeTorque = hb;
        }

        CalculateRevs(dt);
        GearChanging();
        AddDownForce(body);
        SnowSpray();
        RightIfOverturned(body, dt);
        CatchIfFallen(body, dt);
    }

    // Off the edge of the level there is nothing to land on: rather than fall for ever, the
    // snowmobile comes back to where it stood on all four a moment before (the last such place
    // may be the very edge), stopped and upright.
    private void CatchIfFallen(Rigidbody body, float dt)
    {
        m_FootingAge += dt;
        if (AllGrounded())
        {
            if (m_FootingAge >= 0.5f || m_Footing == null)
            {
                m_OlderFooting = m_Footing;
                m_Footing = (body.Position, Yaw());
                m_FootingAge = 0;
            }
            return;
        }
        var back = m_OlderFooting ?? m_Footing;
        if (back is not { } footing || body.Position.Y > footing.at.Y - m_FallLimit) return;
        body.IsKinematic = false;
        body.Stop();
        body.Rotation = MathUtil.Euler(0, footing.yaw, 0);
        body.Position = footing.at + new Vector3(0, 0.3f, 0);
        m_OldRotation = footing.yaw;
        m_Footing = m_OlderFooting = null;
    }

    /// <summary>True while it lies on its side or roof.</summary>
    public bool Overturned => Body is { } b && Vector3.Transform(Vector3.UnitY, b.Rotation).Y < 0.35f;

    // A rider can't climb off and push: an overturned snowmobile that has come to rest is put
    // back on its runners where it lies, or the player would be stuck on the spot for good.
    private void RightIfOverturned(Rigidbody body, float dt)
    {
        if (!Overturned || body.Velocity.Length() > 1.5f)
        {
            m_OverturnedTime = 0;
            return;
        }
        m_OverturnedTime += dt;
        if (m_OverturnedTime < m_RightingDelay) return;
        m_OverturnedTime = 0;
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        forward.Y = 0;
        var yaw = forward.LengthSquared() > 1e-6f ? MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg : 0f;
        body.IsKinematic = false;
        body.Stop();
        body.Rotation = MathUtil.Euler(0, yaw, 0);
        body.Position += new Vector3(0, 0.8f, 0);
        m_OldRotation = yaw;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    // Cosine of the angle between where the body faces and where it goes (1 at rest).
    private static float MovingCosine(Rigidbody body)
    {
        var v = body.Velocity;
        if (v.LengthSquared() < 1e-8f) return 1f;
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        return Vector3.Dot(forward, Vector3.Normalize(v));
    }

    private void SteerHelper(Rigidbody body)
    {
        var yaw = Yaw();
        // Wheels off the ground give no grip to turn the speed with.
        if (AllGrounded() && MathF.Abs(DeltaAngle(m_OldRotation, yaw)) < 10f)
        {
            var turn = DeltaAngle(m_OldRotation, yaw) * m_SteerHelper;
            body.Velocity = Vector3.Transform(body.Velocity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad));
        }
        m_OldRotation = yaw;
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private void ApplyDrive(Rigidbody body, float accel, float brake, float cos)
    {
        var thrust = m_Torque * accel * CapRoom(body, accel);
        for (var i = 0; i < 4; i++)
        {
            if (Wheel(i) is not { } w) continue;
            var driven = m_DriveType switch
            {
                DriveType.FrontWheelDrive => i < 2,
                DriveType.RearWheelDrive => i >= 2,
                _ => true,
            };
            w.MotorTorque = driven ? thrust : 0f;
        }
        var speed = CurrentSpeed;
        for (var i = 0; i < 4; i++)
        {
            if (Wheel(i) is not { } w) continue;
            w.BrakeTorque = 0f;
            if (brake > 0 && speed > 5 && cos > 0.9f)
                w.BrakeTorque = m_BrakeTorque * brake;
            else if (accel > 0 && speed > 5 && cos < -0.9f)
                w.BrakeTorque = m_BrakeTorque * accel;
            else if (brake > 0)
                w.MotorTorque = -m_ReverseTorque * brake;
        }
        // Standing still with nothing asked, it stays put even on a slope; only on its wheels,
        // or a snowmobile dropped from above would hang in the air.
        var frozen = accel == 0 && brake == 0 && speed < 0.5f && AllGrounded();
        if (frozen && !body.IsKinematic) body.Velocity = Vector3.Zero;
        body.IsKinematic = frozen;
    }

    private bool AllGrounded()
    {
        for (var i = 0; i < 4; i++)
            if (Wheel(i) is { IsGrounded: false }) return false;
        return true;
    }

    // Near the cap the motor gives only what is left below it, or each step would push past it
    // again before the next step's cap took it back.
    private float CapRoom(Rigidbody body, float accel)
    {
        if (accel <= 0 || m_Torque <= 0) return 1f;
        var gain = 0f;
        for (var i = 0; i < 4; i++)
        {
            var driven = m_DriveType switch
            {
                DriveType.FrontWheelDrive => i < 2,
                DriveType.RearWheelDrive => i >= 2,
                _ => true,
            };
            if (driven && Wheel(i) is { } w) gain += m_Torque * accel / MathF.Max(0.01f, w.Radius);
        }
        gain = gain / body.Mass * Time.FixedDeltaTime;
        if (gain <= 0) return 1f;
        var room = m_Topspeed / SpeedFactor - body.Velocity.Length();
        return Math.Clamp(room / gain, 0f, 1f);
    }

    private float SpeedFactor => m_SpeedUnit == SpeedUnit.KPH ? KphPerMetrePerSecond : MphPerMetrePerSecond;

    private void CapSpeed(Rigidbody body)
    {
        var factor = SpeedFactor;
        var v = body.Velocity;
        var speed = v.Length();
        if (speed * factor > m_Topspeed && speed > 0) body.Velocity = v / speed * (m_Topspeed / factor);
    }

    private void CalculateRevs(float dt)
    {
        var f = m_Topspeed != 0 ? MathF.Abs(CurrentSpeed / m_Topspeed) : 0f;
        var upper = 1f / NoOfGears * (m_GearNum + 1);
        var lower = 1f / NoOfGears * m_GearNum;
        var target = InverseLerp(lower, upper, f);
        m_GearFactor += (target - m_GearFactor) * Math.Clamp(dt * 5f, 0f, 1f);
        var a = m_GearNum / (float)NoOfGears;
        var low = m_RevRangeBoundary * (1 - (1 - a) * (1 - a));
        var high = m_RevRangeBoundary * (1 - a) + a;
        Revs = low * (1 - m_GearFactor) + high * m_GearFactor;
    }

    private void GearChanging()
    {
        var f = m_Topspeed != 0 ? MathF.Abs(CurrentSpeed / m_Topspeed) : 0f;
        var g = m_GearNum;
        var upper = 1f / NoOfGears * (g + 1);
        var lower = 1f / NoOfGears * g;
        if (g > 0 && f < lower) m_GearNum = g - 1;
        if (f > upper && g < NoOfGears - 1) m_GearNum = g + 1;
    }

    private static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    private void AddDownForce(Rigidbody body)
    {
        if (body.IsKinematic) return;
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        body.AddForce(-up * m_Downforce * body.Velocity.Length());
    }

    private void SnowSpray()
    {
        if (CurrentSpeed <= 10) return;
        for (var i = 0; i < 4; i++)
            if ((i < m_WheelEffects.Length ? m_WheelEffects[i] : null) is { } effect && Wheel(i) is { IsGrounded: true })
                effect.EmitSnow();
    }
}
