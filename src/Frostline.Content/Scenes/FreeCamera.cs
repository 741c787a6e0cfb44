using System.Numerics;
using Frostline.Engine;

namespace Frostline.Content.Scenes;

/// <summary>What a free camera reads each frame; the desktop fills it from keyboard and mouse.</summary>
public interface IFreeCameraInput
{
    /// <summary>x strafe (right +), y rise (up +), z forward (+), each -1..1.</summary>
    Vector3 Move { get; }

    /// <summary>Degrees to turn this frame: x yaw (right +), y pitch (down +).</summary>
    Vector2 Look { get; }

    bool Fast { get; }

    /// <summary>True on the frame the walk/fly switch was pressed.</summary>
    bool ToggleWalk { get; }
}

/// <summary>
/// A camera the developer flies through a sandbox scene, or walks at eye height over the ground.
/// </summary>
public sealed class FreeCamera : Component
{
    /// <summary>Input for cameras that have none of their own (set by the host).</summary>
    public static IFreeCameraInput? DefaultInput { get; set; }

    public IFreeCameraInput? Input { get; set; }
    public float Speed { get; set; } = 5f;
    public float FastMultiplier { get; set; } = 4f;
    public bool Walking { get; set; }
    public float EyeHeight { get; set; } = 1.7f;

    /// <summary>Ground height under (x, z), for walking.</summary>
    public Func<float, float, float>? GroundHeight { get; set; }

    public float Yaw { get; private set; }
    public float Pitch { get; private set; }

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        Yaw = e.Y;
        Pitch = e.X > 180 ? e.X - 360 : e.X;
    }

    protected override void Update()
    {
        var input = Input ?? DefaultInput;
        if (input == null) return;
        if (input.ToggleWalk) Walking = !Walking;

        var look = input.Look;
        Yaw = MathUtil.Wrap360(Yaw + look.X);
        Pitch = Math.Clamp(Pitch + look.Y, -89f, 89f);
        Transform.Rotation = MathUtil.Euler(Pitch, Yaw, 0);

        var move = input.Move;
        if (move.LengthSquared() > 1) move = Vector3.Normalize(move);
        var speed = Speed * (input.Fast ? FastMultiplier : 1f) * Time.DeltaTime;
        var yawOnly = MathUtil.Euler(0, Yaw, 0);
        Vector3 forward = Walking ? Vector3.Transform(Vector3.UnitZ, yawOnly) : Transform.Forward;
        var right = Vector3.Transform(Vector3.UnitX, yawOnly);
        var pos = Transform.Position + (forward * move.Z + right * move.X) * speed;
        if (Walking)
        {
            pos.Y = (GroundHeight?.Invoke(pos.X, pos.Z) ?? 0f) + EyeHeight;
        }
        else
        {
            pos.Y += move.Y * speed;
        }
        Transform.Position = pos;
    }
}
