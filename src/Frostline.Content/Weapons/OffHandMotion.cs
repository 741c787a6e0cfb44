using System.Numerics;
using Frostline.Engine;
using Frostline.FirstPerson;

namespace Frostline.Content.Weapons;

/// <summary>What the off hand does through a reload.</summary>
public enum OffHandReload
{
    /// <summary>Takes the magazine out, brings it back full and slaps it home.</summary>
    Magazine,
    /// <summary>Fetches shells one by one and thumbs them into the loading port.</summary>
    Shells,
    /// <summary>Fetches one round from below and pushes it into the breech.</summary>
    Round,
    /// <summary>Reaches for a valve and turns it.</summary>
    Valve,
}

/// <summary>
/// Moves the weapon's off hand about its hold while the view model itself sways and kicks: to
/// the magazine, the loading port or the tank's valve through a reload, racking the pump after a
/// shot, letting go of the axe for a one-handed chop. <see cref="Carried"/> goes along with the
/// hand (the magazine it pulls, the pump it racks); <see cref="Round"/> shows in the hand while
/// it brings a round. Offsets are in the model's space, where the hand and the carried part live.
/// </summary>
public sealed class OffHandMotion : Component
{
    public Transform? Hand { get; set; }
    public Transform? Carried { get; set; }
    public SceneObject? Round { get; set; }

    public OffHandReload Reload { get; set; }

    /// <summary>Where the hand's hold goes for the reload, in the model's space.</summary>
    public Vector3 ReloadAt { get; set; }

    /// <summary>How the hand turns there (Euler degrees).</summary>
    public Vector3 ReloadTurn { get; set; }

    /// <summary>How far the pump goes back after each shot (0: no pump).</summary>
    public float PumpTravel { get; set; }

    /// <summary>The off hand lets go while the weapon swings.</summary>
    public bool LetsGoOnSwing { get; set; }

    private Weapon? weapon;
    private ViewModelMotion? motion;
    private Vector3 handRest, carriedRest;
    private Quaternion handTurn = Quaternion.Identity;

    protected override void Awake()
    {
        weapon = GetComponent<Weapon>();
        motion = GetComponent<ViewModelMotion>();
        if (Hand != null) (handRest, handTurn) = (Hand.LocalPosition, Hand.LocalRotation);
        if (Carried != null) carriedRest = Carried.LocalPosition;
    }

    protected override void OnDisable() => Pose(Vector3.Zero, Vector3.Zero, Vector3.Zero, false);

    protected override void LateUpdate()
    {
        if (weapon == null || Hand == null) return;
        var hand = Vector3.Zero;
        var turn = Vector3.Zero;
        var carried = Vector3.Zero;
        var showRound = false;

        if (weapon.IsReloading && weapon.ReloadTime > 0)
        {
            var p = MathUtil.Clamp01(weapon.SinceReloadStarted / weapon.ReloadTime);
            var reach = ReloadAt - handRest;
            switch (Reload)
            {
                case OffHandReload.Magazine:
                {
                    // To the magazine, down out of sight with it, back up with a full one, home, back.
                    var drop = new Vector3(0, -0.22f, -0.04f);
                    var go = Ease(p / 0.2f) * (1f - Ease((p - 0.82f) / 0.18f));
                    var away = Bump(p, 0.22f, 0.38f, 0.52f, 0.72f);
                    var seat = Bump(p, 0.72f, 0.76f, 0.76f, 0.82f);
                    hand = reach * go + drop * away + new Vector3(0, 0.012f, 0) * seat;
                    turn = ReloadTurn * go;
                    if (p > 0.2f && p < 0.82f) carried = drop * away + new Vector3(0, 0.012f, 0) * seat;
                    break;
                }
                case OffHandReload.Shells:
                {
                    // To the port, then three trips down for a shell and up to press it in.
                    var go = Ease(p / 0.15f) * (1f - Ease((p - 0.85f) / 0.15f));
                    var cycle = p is > 0.15f and < 0.85f ? (p - 0.15f) / 0.7f * 3f % 1f : 0f;
                    var fetch = MathF.Sin(MathF.PI * cycle);
                    hand = reach * go + new Vector3(-0.02f, -0.09f, -0.03f) * fetch;
                    turn = ReloadTurn * go;
                    showRound = go > 0.5f && cycle is > 0.15f and < 0.8f;
                    break;
                }
                case OffHandReload.Round:
                {
                    // Down out of sight for a round, up to the breech with it, push it in, back.
                    var down = Bump(p, 0f, 0.22f, 0.3f, 0.5f);
                    var go = Ease((p - 0.3f) / 0.2f) * (1f - Ease((p - 0.8f) / 0.2f));
                    var push = Bump(p, 0.5f, 0.62f, 0.62f, 0.7f);
                    hand = new Vector3(-0.05f, -0.25f, -0.05f) * down + reach * go + new Vector3(0, 0, 0.05f) * push;
                    turn = ReloadTurn * go;
                    showRound = p is > 0.25f and < 0.64f;
                    break;
                }
                default:
                {
                    // To the valve and a few turns of it.
                    var go = Ease(p / 0.25f) * (1f - Ease((p - 0.75f) / 0.25f));
                    hand = reach * go;
                    turn = ReloadTurn * go + new Vector3(0, 40f * MathF.Sin(MathF.PI * 4f * MathUtil.Clamp01((p - 0.25f) / 0.5f)), 0);
                    break;
                }
            }
        }
        else
        {
            var since = weapon.SinceLastShot;
            if (PumpTravel > 0f)
            {
                // Back and forward again once the shot has kicked.
                var rack = Bump(since, 0.12f, 0.3f, 0.34f, 0.52f);
                hand.Z -= PumpTravel * rack;
                carried.Z -= PumpTravel * rack;
            }
            if (LetsGoOnSwing && motion != null && since < motion.SwingTime)
            {
                var free = MathF.Sin(MathF.PI * MathUtil.Clamp01(since / motion.SwingTime));
                hand += new Vector3(-0.06f, -0.2f, -0.04f) * free;
                turn += new Vector3(0, 0, -25f) * free;
            }
        }
        Pose(hand, turn, carried, showRound);
    }

    private void Pose(Vector3 hand, Vector3 turn, Vector3 carried, bool showRound)
    {
        if (Hand != null)
        {
            Hand.LocalPosition = handRest + hand;
            Hand.LocalRotation = handTurn * MathUtil.Euler(turn);
        }
        if (Carried != null) Carried.LocalPosition = carriedRest + carried;
        if (Round != null && Round.ActiveSelf != showRound) Round.SetActive(showRound);
    }

    private static float Ease(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    // 0 before a, rising to 1 by b, held to c, back to 0 by d.
    private static float Bump(float t, float a, float b, float c, float d) =>
        t <= a || t >= d ? 0f : t < b ? Ease((t - a) / (b - a)) : t <= c ? 1f : 1f - Ease((t - c) / (d - c));
}
