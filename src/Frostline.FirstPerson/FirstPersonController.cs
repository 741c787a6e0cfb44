using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;

namespace Frostline.FirstPerson;

/// <summary>
/// The walking player: moves its object's <see cref="CharacterController"/> (walk, run, crouch,
/// jump, gravity), turns the object left and right and its camera up and down from
/// <see cref="FirstPersonInput"/>. The object stands at the player's feet.
/// Nothing is read from the input while <see cref="IsMovementLocked"/> is set, while
/// <see cref="AllowGameplayInput"/> is off, or while the gameplay pause holds the clock; gravity
/// still pulls.
/// </summary>
public sealed class FirstPersonController : Component
{
    private static readonly WorldLocal<List<FirstPersonController>> enabled = new(() => new());

    private CharacterController? body;
    private FirstPersonInput? input;
    private Vector3 velocity;
    private float eyeHeight;

    public float WalkSpeed { get; set; } = 3.5f;
    public float RunSpeed { get; set; } = 6.5f;
    public float CrouchSpeed { get; set; } = 1.8f;

    /// <summary>How fast the walk reaches the asked speed on the ground and in the air (m/s²).</summary>
    public float GroundAcceleration { get; set; } = 40f;
    public float AirAcceleration { get; set; } = 6f;

    /// <summary>Metres the feet rise at the top of a jump.</summary>
    public float JumpHeight { get; set; } = 1.0f;

    /// <summary>Times the world's gravity: a touch more than real keeps jumps from floating.</summary>
    public float GravityMultiplier { get; set; } = 1.5f;

    /// <summary>Downward speed kept while grounded, so walking down a slope stays on it.</summary>
    public float StickToGroundSpeed { get; set; } = 2f;

    public float StandingHeight { get; set; } = 1.8f;
    public float CrouchingHeight { get; set; } = 1.1f;
    public float EyeHeight { get; set; } = 1.65f;
    public float CrouchingEyeHeight { get; set; } = 0.95f;

    /// <summary>How far up (negative) and down (positive) the view tilts, in degrees.</summary>
    public float MinPitch { get; set; } = -80f;
    public float MaxPitch { get; set; } = 80f;

    /// <summary>What tilts with the look: the camera's object, unless set otherwise.</summary>
    public Transform? CameraTransform { get; set; }

    /// <summary>The movement lock of cutscenes and dialogs: no walking, jumping or looking.</summary>
    public bool IsMovementLocked { get; set; }

    /// <summary>Switched off when gameplay must ignore the player (death): no movement, and the cursor is free.</summary>
    public bool AllowGameplayInput { get; set; } = true;

    /// <summary>Degrees to the right of world +Z.</summary>
    public float Yaw { get; private set; }

    /// <summary>Degrees below the horizon (negative looks up).</summary>
    public float Pitch { get; private set; }

    public Vector3 Velocity => velocity;
    public bool IsGrounded { get; private set; }
    public bool IsCrouching { get; private set; }

    /// <summary>Moving at run speed this frame.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Whether the player may act on input now (not locked, input allowed, play not paused).</summary>
    public bool AcceptsInput => !IsMovementLocked && AllowGameplayInput && !GameplayPause.IsPausedInCurrentWorld;

    public CharacterController? Body => body;
    public FirstPersonInput? Input => input;

    /// <summary>The jump left the ground.</summary>
    public event Action<FirstPersonController>? Jumped;

    /// <summary>The feet met the ground after a fall or a jump, with the downward speed they had (m/s).</summary>
    public event Action<FirstPersonController, float>? Landed;

    /// <summary>The newest enabled player of the current world: a new player takes over before the old one is gone.</summary>
    public static FirstPersonController? Current => World.Current is { } world ? CurrentIn(world) : null;

    public static FirstPersonController? CurrentIn(World world)
    {
        var enabledControllers = enabled.In(world);
        for (var i = enabledControllers.Count - 1; i >= 0; i--)
        {
            var c = enabledControllers[i];
            if (c.IsActiveAndEnabled && c.SceneObject.World == world) return c;
        }
        return null;
    }

    /// <summary>Turns to face this way at once (respawns, cutscenes).</summary>
    public void SetLook(float yaw, float pitch)
    {
        Yaw = MathUtil.Wrap360(yaw);
        Pitch = Math.Clamp(pitch, MinPitch, MaxPitch);
        ApplyLook();
    }

    protected override void Awake()
    {
        body = GetComponent<CharacterController>();
        input = GetComponent<FirstPersonInput>();
        CameraTransform ??= GetComponentInChildren<Camera>(includeInactive: true)?.Transform;
        if (body != null)
        {
            body.Height = StandingHeight;
            body.Center = new Vector3(0, StandingHeight / 2, 0);
        }
        eyeHeight = EyeHeight;
    }

    protected override void OnEnable()
    {
        var enabledControllers = enabled.In(World);
        enabledControllers.Remove(this);
        enabledControllers.Add(this);
    }

    protected override void OnDisable()
    {
        enabled.In(World).Remove(this);
        // The last player gone: give the pointer back to the menus.
        if (CurrentIn(World) == null && World.TryGetSystem<InputRig>(out var rig)) rig.CursorLocked = false;
    }

    protected override void Start()
    {
        // Only the heading of where we were put counts: the body stays upright.
        Yaw = MathUtil.ToEuler(Transform.Rotation).Y;
        if (CameraTransform != null)
        {
            var x = MathUtil.ToEuler(CameraTransform.LocalRotation).X;
            Pitch = Math.Clamp(x > 180 ? x - 360 : x, MinPitch, MaxPitch);
        }
        ApplyLook();
    }

    protected override void Update()
    {
        var acting = AcceptsInput && input != null;
        if (CurrentIn(World) == this && World.TryGetSystem<InputRig>(out var rig))
            // A finger needs the pointer free to reach the on-screen controls.
            rig.CursorLocked = AllowGameplayInput && !GameplayPause.IsPausedInCurrentWorld && rig.LastUsed != InputKind.Touch;

        var dt = Time.DeltaTime;
        if (dt <= 0) return;

        // Someone may have turned the object (a script, a respawn): go on from its heading.
        Yaw = MathUtil.ToEuler(Transform.Rotation).Y;
        if (acting)
        {
            var look = input!.Look;
            Yaw = MathUtil.Wrap360(Yaw + look.X);
            Pitch = Math.Clamp(Pitch - look.Y, MinPitch, MaxPitch);
        }
        ApplyLook();

        UpdateCrouch(acting && input!.Crouch);
        if (body == null || !body.IsActiveAndEnabled) return;

        var move = acting ? input!.Move : Vector2.Zero;
        IsRunning = acting && input!.Run && !IsCrouching && move.LengthSquared() > 0.01f;
        var speed = IsCrouching ? CrouchSpeed : IsRunning ? RunSpeed : WalkSpeed;
        var heading = MathUtil.Euler(0, Yaw, 0);
        var wish = (Vector3.Transform(Vector3.UnitZ, heading) * move.Y + Vector3.Transform(Vector3.UnitX, heading) * move.X) * speed;

        var across = new Vector3(velocity.X, 0, velocity.Z);
        across = MoveTowards(across, wish, (IsGrounded ? GroundAcceleration : AirAcceleration) * dt);
        var gravity = World.GetSystem<PhysicsWorld>().Gravity.Y * GravityMultiplier;
        var vy = velocity.Y;
        if (IsGrounded)
        {
            if (acting && input!.JumpPressed && !IsCrouching)
            {
                vy = MathF.Sqrt(2f * MathF.Abs(gravity) * MathF.Max(0, JumpHeight));
                Jumped?.Invoke(this);
            }
            else
            {
                vy = -StickToGroundSpeed;
            }
        }
        else
        {
            vy += gravity * dt;
        }

        var wasGrounded = IsGrounded;
        var flags = body.Move(new Vector3(across.X, vy, across.Z) * dt);
        IsGrounded = body.IsGrounded;
        if ((flags & CollisionFlags.Above) != 0 && vy > 0) vy = 0;
        if ((flags & CollisionFlags.Sides) != 0)
        {
            // Keep only what the wall let through, so sliding along it doesn't build speed.
            var moved = body.Velocity;
            across = new Vector3(moved.X, 0, moved.Z);
        }
        if (IsGrounded && !wasGrounded && vy <= 0)
        {
            Landed?.Invoke(this, -vy);
            vy = -StickToGroundSpeed;
        }
        velocity = new Vector3(across.X, vy, across.Z);
    }

    private void UpdateCrouch(bool wantCrouch)
    {
        if (wantCrouch && !IsCrouching) SetHeight(CrouchingHeight, crouching: true);
        else if (!wantCrouch && IsCrouching && HasHeadroom()) SetHeight(StandingHeight, crouching: false);

        var target = IsCrouching ? CrouchingEyeHeight : EyeHeight;
        eyeHeight = MathUtil.MoveTowards(eyeHeight, target, 4f * Time.DeltaTime);
        if (CameraTransform != null && CameraTransform != Transform)
        {
            var p = CameraTransform.LocalPosition;
            CameraTransform.LocalPosition = new Vector3(p.X, eyeHeight, p.Z);
        }
    }

    private void SetHeight(float height, bool crouching)
    {
        IsCrouching = crouching;
        if (body == null) return;
        body.Height = height;
        body.Center = new Vector3(0, height / 2, 0);
    }

    // Standing up must not push the head into a ceiling.
    private bool HasHeadroom()
    {
        if (body == null) return true;
        var top = Transform.Position + Vector3.UnitY * (body.Height - body.Radius);
        var rise = StandingHeight - body.Height + body.SkinWidth;
        foreach (var hit in Physics.RaycastAll(top, Vector3.UnitY, rise + body.Radius, Physics.DefaultRaycastLayers, QueryTriggers.Ignore))
            if (!hit.Collider.Transform.IsChildOf(Transform)) return false;
        return true;
    }

    private void ApplyLook()
    {
        Transform.Rotation = MathUtil.Euler(0, Yaw, 0);
        if (CameraTransform != null && CameraTransform != Transform)
            CameraTransform.LocalRotation = MathUtil.Euler(Pitch, 0, 0);
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDelta || len < 1e-6f ? target : current + d / len * maxDelta;
    }
}
