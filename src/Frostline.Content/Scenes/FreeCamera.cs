using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;

namespace Frostline.Content.Scenes;

/// <summary>
/// A camera the developer flies through a sandbox scene, or walks at eye height over the ground.
/// Reads the input rig: "Horizontal"/"Vertical" move, "LookX"/"LookY" turn while "Aim" (right
/// mouse) is held or a gamepad is connected, "Run" goes fast, "Jump" rises, Left Control or C
/// sinks, V switches between flying and walking.
/// </summary>
public sealed class FreeCamera : Component
{
    public const Key WalkToggleKey = Key.V;

    public float Speed { get; set; } = 5f;
    public float FastMultiplier { get; set; } = 4f;
    public bool Walking { get; set; }
    public float EyeHeight { get; set; } = 1.7f;

    /// <summary>Ground height under (x, z), for walking.</summary>
    public Func<float, float, float>? GroundHeight { get; set; }

    public float Yaw { get; private set; }

    /// <summary>Degrees below the horizon (negative looks up).</summary>
    public float Pitch { get; private set; }

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        Yaw = e.Y;
        Pitch = e.X > 180 ? e.X - 360 : e.X;
    }

    protected override void Update()
    {
        var rig = World.GetSystem<InputRig>();
        if (rig.GetKeyDown(WalkToggleKey)) Walking = !Walking;

        if (rig.GetButton("Aim") || rig.IsGamepadConnected)
        {
            Yaw = MathUtil.Wrap360(Yaw + rig.GetAxis(InputBindings.LookX));
            Pitch = Math.Clamp(Pitch - rig.GetAxis(InputBindings.LookY), -89f, 89f);
        }
        Transform.Rotation = MathUtil.Euler(Pitch, Yaw, 0);

        var rise = (rig.GetButton("Jump") ? 1f : 0f) - (rig.GetKey(Key.LeftControl) || rig.GetKey(Key.C) ? 1f : 0f);
        var move = new Vector3(rig.GetAxis(InputBindings.Horizontal), rise, rig.GetAxis(InputBindings.Vertical));
        if (move.LengthSquared() > 1) move = Vector3.Normalize(move);
        var step = Speed * (rig.GetButton("Run") ? FastMultiplier : 1f) * Time.DeltaTime;
        var yawOnly = MathUtil.Euler(0, Yaw, 0);
        var forward = Walking ? Vector3.Transform(Vector3.UnitZ, yawOnly) : Transform.Forward;
        var right = Vector3.Transform(Vector3.UnitX, yawOnly);
        var pos = Transform.Position + (forward * move.Z + right * move.X) * step;
        if (Walking) pos.Y = (GroundHeight?.Invoke(pos.X, pos.Z) ?? 0f) + EyeHeight;
        else pos.Y += move.Y * step;
        Transform.Position = pos;
    }
}
