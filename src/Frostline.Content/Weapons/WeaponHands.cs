using System.Numerics;
using Frostline.Content.Player;
using Frostline.Engine;
using Frostline.FirstPerson;

namespace Frostline.Content.Weapons;

/// <summary>
/// How the player holds each weapon: the shooting hand on the grip (it stays there, part of the
/// weapon's model) and the off hand on the pump, the handguard or the front handle, a model of
/// its own that <see cref="OffHandMotion"/> moves through reloads and pumps. Elbows are given in
/// the camera's space, low and outside the view, and turned into the model's.
/// </summary>
public static partial class WeaponRig
{
    public const string HandName = "Hand";
    public const string OffHandName = "OffHand";
    public const string RoundInHandName = "RoundInHand";

    private static readonly Vector3 Up = Vector3.UnitY, Ahead = Vector3.UnitZ;

    // A hand under a fore-end: the palm on its lower left, the fingers closing under it and up its right.
    private static readonly Vector3 UnderLeft = Vector3.Normalize(new Vector3(1f, -0.6f, 0f));

    /// <summary>A grip's bar up along a part raked by <paramref name="degrees"/> (top forward, bottom back).</summary>
    private static Vector3 Raked(float degrees) => Vector3.Transform(Up, MathUtil.Euler(degrees, 0, 0));

    /// <summary>A direction turned by <paramref name="degrees"/> about an axis.</summary>
    private static Vector3 Turned(Vector3 v, Vector3 axis, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad));

    private static (Grip main, Grip off) HoldOf(WeaponType type, Func<Vector3, Vector3> elbow) => type switch
    {
        // Right hand choked up under the head, left at the haft's end: it lets go for the chop.
        WeaponType.Axe => (
            new Grip(new Vector3(0, 0.2f, 0), Up, Ahead, 0.019f, false, elbow(new Vector3(0.3f, -0.55f, 0.2f))),
            new Grip(new Vector3(0, -0.02f, 0), Up, Ahead, 0.019f, true, elbow(new Vector3(0.05f, -0.6f, 0.22f)))),
        // Both hands round the grip: the left cups the right's fingers, its heel behind the grip, its thumb along the frame.
        WeaponType.Pistol => (
            new Grip(new Vector3(0, -0.05f, -0.014f), Raked(14), Raked(14 + 90), 0.019f, false, elbow(new Vector3(0.26f, -0.55f, 0.16f))) { IndexCurl = 0.35f },
            new Grip(new Vector3(-0.002f, -0.062f, -0.01f), Raked(14), Turned(Raked(14 + 90), Raked(14), -30), 0.031f, true, elbow(new Vector3(-0.08f, -0.56f, 0.2f))) { Thumb = Thumb.Forward, Curl = 0.9f, IndexCurl = 0.9f }),
        // Right hand round the stock's wrist, finger on the trigger; left under the pump.
        WeaponType.Shotgun => (
            new Grip(new Vector3(0, -0.03f, -0.125f), Raked(37), Raked(37 + 90), 0.022f, false, elbow(new Vector3(0.27f, -0.55f, 0.1f))) { IndexCurl = 0.3f },
            new Grip(new Vector3(0, -0.006f, 0.3f), Ahead, UnderLeft, 0.024f, true, elbow(new Vector3(-0.12f, -0.56f, 0.3f))) { Thumb = Thumb.Along, Curl = 0.85f }),
        // Right hand on the pistol grip, left under the wooden handguard.
        WeaponType.AK74 => (
            new Grip(new Vector3(0, -0.066f, -0.08f), Raked(18), Raked(18 + 90), 0.02f, false, elbow(new Vector3(0.27f, -0.55f, 0.1f))) { IndexCurl = 0.35f },
            new Grip(new Vector3(0, -0.002f, 0.25f), Ahead, UnderLeft, 0.027f, true, elbow(new Vector3(-0.12f, -0.56f, 0.3f))) { Thumb = Thumb.Along, Curl = 0.85f }),
        // Right hand on the rear grip, left round the upright front handle.
        WeaponType.Flamethrower => (
            new Grip(new Vector3(0, -0.05f, -0.045f), Raked(15), Raked(15 + 90), 0.019f, false, elbow(new Vector3(0.28f, -0.56f, 0.12f))) { IndexCurl = 0.45f },
            new Grip(new Vector3(0, -0.032f, 0.27f), Raked(5), Raked(5 + 90), 0.019f, true, elbow(new Vector3(-0.1f, -0.56f, 0.32f)))),
        // Right hand on the grip, left under the fat barrel.
        _ => (
            new Grip(new Vector3(0, -0.07f, -0.01f), Raked(15), Raked(15 + 90), 0.02f, false, elbow(new Vector3(0.27f, -0.55f, 0.1f))) { IndexCurl = 0.4f },
            new Grip(new Vector3(0, 0.02f, 0.2f), Ahead, UnderLeft, 0.041f, true, elbow(new Vector3(-0.12f, -0.56f, 0.3f))) { Thumb = Thumb.Along, Curl = 0.8f }),
    };

    /// <summary>Both hands on a weapon's model, and the off hand's moves.</summary>
    private static void Hands(WeaponType type, Weapon weapon, SceneObject model)
    {
        var placed = weapon.Transform;
        var fromCamera = Quaternion.Inverse(placed.LocalRotation);
        Vector3 Elbow(Vector3 inCamera) => Vector3.Transform(inCamera - placed.LocalPosition, fromCamera);
        var (main, off) = HoldOf(type, Elbow);
        var glove = PlayerTemplates.PlayerHands;
        var sleeve = PlayerTemplates.PlayerBody;

        var mainParts = new WeaponParts(type + "Hand");
        FirstPersonArms.Add(mainParts, main, glove, sleeve);
        mainParts.Build(WeaponEffects.Child(model, HandName));

        // The off hand's model is built about its hold, so it can turn there.
        var offObj = WeaponEffects.Child(model, OffHandName, off.At);
        var offParts = new WeaponParts(type + "OffHand");
        FirstPersonArms.Add(offParts, off with { At = Vector3.Zero, Elbow = off.Elbow - off.At }, glove, sleeve);
        offParts.Build(offObj);

        // Through a reload the weapon comes up and turns a little, so the off hand is seen at work.
        var view = weapon.SceneObject.GetComponent<ViewModelMotion>()!;
        (view.ReloadDrop, view.ReloadPitch, view.ReloadRoll) = type switch
        {
            WeaponType.AK74 => (-0.1f, -14f, 30f),
            WeaponType.Pistol => (-0.07f, -12f, 28f),
            WeaponType.Shotgun => (-0.1f, -14f, 35f),
            WeaponType.Flamethrower => (-0.03f, -5f, 15f),
            _ => (-0.04f, -14f, 12f),
        };
        var motion = weapon.SceneObject.AddComponent<OffHandMotion>();
        motion.Hand = offObj.Transform;
        switch (type)
        {
            case WeaponType.Axe:
                motion.LetsGoOnSwing = true;
                break;
            case WeaponType.Pistol:
                motion.Reload = OffHandReload.Magazine;
                motion.Carried = model.Transform.Find(MagazineName);
                motion.ReloadAt = new Vector3(-0.01f, -0.1f, -0.02f);
                motion.ReloadTurn = new Vector3(0, 0, -20);
                break;
            case WeaponType.Shotgun:
                motion.Reload = OffHandReload.Shells;
                motion.Carried = model.Transform.Find(PumpName);
                motion.PumpTravel = 0.075f;
                motion.ReloadAt = new Vector3(0, -0.05f, 0.0f);
                motion.ReloadTurn = new Vector3(0, 0, -30);
                motion.Round = RoundInHand(offObj, ShotgunShell);
                break;
            case WeaponType.AK74:
                motion.Reload = OffHandReload.Magazine;
                motion.Carried = model.Transform.Find(MagazineName);
                motion.ReloadAt = new Vector3(0, -0.085f, 0.1f);
                motion.ReloadTurn = new Vector3(70, 0, 0);
                break;
            case WeaponType.Flamethrower:
                motion.Reload = OffHandReload.Valve;
                motion.ReloadAt = new Vector3(0.02f, -0.005f, -0.06f);
                motion.ReloadTurn = new Vector3(-10, 0, -15);
                break;
            default:
                motion.Reload = OffHandReload.Round;
                motion.ReloadAt = new Vector3(0, 0.075f, 0f);
                motion.Round = RoundInHand(offObj, GrenadeRound);
                break;
        }
    }

    // A round the off hand brings along in a reload, held in its fist.
    private static SceneObject RoundInHand(SceneObject hand, Action<SceneObject> build)
    {
        var round = WeaponEffects.Child(hand, RoundInHandName);
        build(round);
        round.SetActive(false);
        return round;
    }
}
