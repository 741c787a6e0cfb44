using Frostline.Engine;
using Frostline.Engine.Input;

namespace Frostline.Game.Vehicles;

/// <summary>
/// The rider's head: the mouse or the right stick turns the view about the seat, within what a
/// neck allows; left alone a while, it turns back to the road ahead.
/// </summary>
public sealed class SnowmobileLook : Component
{
    public float sensitivity = 1f;
    public float maxYaw = 110f;
    public float minPitch = -45f;
    public float maxPitch = 35f;
    /// <summary>Seconds without looking before the view turns back.</summary>
    public float recentreDelay = 1.5f;
    public float recentreSpeed = 2.5f;
    /// <summary>Degrees the view rests at, up positive.</summary>
    public float restPitch;

    public float Yaw { get; private set; }
    public float Pitch { get; private set; }
    private float idle;

    protected override void LateUpdate()
    {
        if (!World.TryGetSystem<InputRig>(out var rig)) return;
        var dx = rig.GetAxis(InputBindings.LookX) * sensitivity;
        var dy = rig.GetAxis(InputBindings.LookY) * sensitivity;
        if (!float.IsFinite(dx)) dx = 0;
        if (!float.IsFinite(dy)) dy = 0;
        if (dx != 0 || dy != 0)
        {
            idle = 0;
            Yaw = Math.Clamp(Yaw + dx, -maxYaw, maxYaw);
            Pitch = Math.Clamp(Pitch + dy, minPitch, maxPitch);
        }
        else
        {
            idle += Time.DeltaTime;
            if (idle > recentreDelay)
            {
                var k = Math.Clamp(Time.DeltaTime * recentreSpeed, 0f, 1f);
                Yaw -= Yaw * k;
                Pitch -= Pitch * k;
            }
        }
        // Pitch up is positive on the axis; the engine's X rotation tips the view down.
        Transform.LocalRotation = MathUtil.Euler(-(Pitch + restPitch), Yaw, 0);
    }
}
