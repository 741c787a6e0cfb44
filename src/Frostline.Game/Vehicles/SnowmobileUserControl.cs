using Frostline.Engine;
using Frostline.Engine.Input;

namespace Frostline.Game.Vehicles;

/// <summary>
/// Hands the rider's controls to the snowmobile every physics step: steering from "Horizontal"
/// (A D, the arrows, the left stick, the touch stick), throttle and brake from "Vertical" (W S,
/// the touch stick) and the pad's triggers (right throttle, left brake and reverse), the handbrake
/// on "Jump" (Space, the pad's south button).
/// </summary>
public sealed class SnowmobileUserControl : Component
{
    public SnowmobileController? m_Car;

    protected override void Awake() => m_Car ??= GetComponent<SnowmobileController>();

    protected override void FixedUpdate()
    {
        if (m_Car == null || !World.TryGetSystem<InputRig>(out var rig)) return;
        var h = rig.GetAxis(InputBindings.Horizontal);
        var v = rig.GetAxis(InputBindings.Vertical)
            + rig.GetGamepadAxis(GamepadAxis.RightTrigger) - rig.GetGamepadAxis(GamepadAxis.LeftTrigger);
        v = Math.Clamp(v, -1f, 1f);
        var handbrake = rig.GetButton("Jump") ? 1f : 0f;
        m_Car.Move(h, v, v, handbrake);
    }
}
