using System.Numerics;
using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>
/// Moves a weapon's view model about its resting pose: it rises when drawn and sinks when put
/// away, dips and tilts through a reload, kicks or chops with each shot as the weapon's
/// <see cref="Weapon.Motion"/> says, and sways a little with the player's steps.
/// Only the <see cref="Model"/> moves; the weapon object itself stays where it was placed.
/// </summary>
public sealed class ViewModelMotion : Component
{
    private Weapon? weapon;
    private FirstPersonController? controller;
    private Vector3 restPosition;
    private Quaternion restRotation = Quaternion.Identity;
    private float holster;
    private float bobPhase;

    /// <summary>The part that moves; the first child of the weapon when not set.</summary>
    public Transform? Model { get; set; }

    /// <summary>How far the model sinks through a reload (negative: it comes up to show the hands at work).</summary>
    public float ReloadDrop { get; set; } = 0.1f;

    /// <summary>Degrees the muzzle dips (negative: rises) and the model rolls through a reload.</summary>
    public float ReloadPitch { get; set; } = 20f;
    public float ReloadRoll { get; set; } = 30f;

    /// <summary>Seconds one chop of <see cref="WeaponMotion.Swing"/> takes.</summary>
    public float SwingTime { get; set; } = 0.45f;

    protected override void Awake()
    {
        weapon = GetComponent<Weapon>();
        controller = GetComponentInParent<FirstPersonController>();
        Model ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (Model != null)
        {
            restPosition = Model.LocalPosition;
            restRotation = Model.LocalRotation;
        }
    }

    protected override void OnEnable() => holster = 0;

    protected override void LateUpdate()
    {
        if (weapon == null || Model == null) return;
        var dt = Time.DeltaTime;
        holster = weapon.IsHolstering ? MathF.Min(1f, holster + dt / MathF.Max(weapon.HolsterTime, 1e-3f)) : 0f;

        var offset = Vector3.Zero;
        var pitch = 0f;
        var yaw = 0f;
        var roll = 0f;

        // Drawn: up from below, easing in.
        var draw = weapon.DrawTime > 0 ? MathUtil.Clamp01(weapon.SinceDrawn / weapon.DrawTime) : 1f;
        var down = MathF.Max(1f - Smooth(draw), Smooth(holster));
        offset.Y -= 0.3f * down;
        pitch += 35f * down;

        if (weapon.IsReloading && weapon.ReloadTime > 0)
        {
            var dip = MathF.Sin(MathF.PI * MathUtil.Clamp01(weapon.SinceReloadStarted / weapon.ReloadTime));
            offset.Y -= ReloadDrop * dip;
            pitch += ReloadPitch * dip;
            roll += ReloadRoll * dip;
        }

        var since = weapon.SinceLastShot;
        switch (weapon.Motion)
        {
            case WeaponMotion.Kick:
            {
                var k = MathF.Exp(-since * 16f);
                offset.Z -= 0.07f * k;
                pitch -= 9f * k;
                break;
            }
            case WeaponMotion.Lob:
            {
                var k = MathF.Exp(-since * 7f);
                offset.Z -= 0.12f * k;
                offset.Y += 0.03f * k;
                pitch -= 22f * k;
                break;
            }
            case WeaponMotion.Spray:
            {
                if (since < 0.2f)
                {
                    var t = (float)Time.TimeSinceStart;
                    var shake = 0.006f * FirstPersonPreferences.ScreenShake;
                    offset.X += shake * MathF.Sin(t * 53f);
                    offset.Y += shake * MathF.Sin(t * 41f + 1.3f);
                    offset.Z -= 0.015f;
                }
                break;
            }
            case WeaponMotion.Swing:
            {
                if (since < SwingTime)
                {
                    var s = since / SwingTime;
                    // Raise and cock back for the first third, then chop down and across.
                    float lift, chop;
                    if (s < 0.3f)
                    {
                        lift = Smooth(s / 0.3f);
                        chop = 0f;
                    }
                    else
                    {
                        lift = 1f - Smooth((s - 0.3f) / 0.25f);
                        chop = MathF.Sin(MathF.PI * MathUtil.Clamp01((s - 0.3f) / 0.7f));
                    }
                    pitch += -50f * lift + 75f * chop;
                    yaw += 20f * lift - 35f * chop;
                    roll += 15f * lift;
                    offset += new Vector3(0.08f * lift - 0.15f * chop, 0.12f * lift - 0.05f * chop, 0.1f * chop);
                }
                break;
            }
        }

        // A gentle sway while walking.
        var speed = controller is { IsGrounded: true } ? new Vector2(controller.Velocity.X, controller.Velocity.Z).Length() : 0f;
        bobPhase += dt * (4f + speed * 1.6f);
        var sway = MathUtil.Clamp01(speed / 4f) * FirstPersonPreferences.HeadBob;
        offset.X += 0.012f * sway * MathF.Sin(bobPhase);
        offset.Y += 0.01f * sway * MathF.Abs(MathF.Cos(bobPhase));

        Model.LocalPosition = restPosition + offset;
        Model.LocalRotation = restRotation * MathUtil.Euler(pitch, yaw, roll);
    }

    private static float Smooth(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
