using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;

namespace Frostline.Content.Weapons;

/// <summary>
/// The weapons' shapes, the same in the hands and on the ground. Each is a few merged meshes, one
/// per material (blued steel, walnut, black polymer, worn paint); the parts that move in the
/// hands (the shotgun's pump, a magazine) are models of their own under a named child.
/// Model space: +Z out of the muzzle, +Y up, the origin at the receiver above the grip.
/// </summary>
public static partial class WeaponRig
{
    public const string PumpName = "Pump";
    public const string MagazineName = "Magazine";

    // Shared by every copy of every weapon and never changed, so made once for the process.
    private static readonly Lazy<Material> olive = new(() => new Material("OliveDrabPaint") { MainTexture = WeaponTextures.Olive });
    private static readonly Lazy<Material> gaugeFace = new(() => new Material("GaugeFace", new Color(0.85f, 0.84f, 0.78f)));
    private static readonly Lazy<Material> shellRed = new(() => new Material("ShellPlastic", new Color(0.55f, 0.09f, 0.07f)));

    private static Material OliveDrab => olive.Value;
    private static Material GaugeFace => gaugeFace.Value;
    private static Material ShellRed => shellRed.Value;

    /// <summary>
    /// A weapon lying on the ground or a table at <paramref name="at"/> (its lowest point there),
    /// in the shape it has in the hands, to be picked up: the guns on their side, the axe flat.
    /// </summary>
    public static SceneObject Pickup(Transform parent, WeaponType type, Vector3 at, string? name = null)
    {
        var obj = new SceneObject(name ?? type + "Pickup", parent) { Layer = FirstPersonLayers.Interactable };
        obj.Transform.LocalPosition = at;
        var model = new SceneObject("Model", obj.Transform);
        model.Transform.LocalRotation = type == WeaponType.Axe ? MathUtil.Euler(90, 0, 0) : MathUtil.Euler(0, 0, 90);
        BuildModel(type, model);
        // Rest it on its lowest point and fit the box that is looked at and picked up round it.
        var toObj = obj.Transform.WorldToLocal;
        var points = obj.GetComponentsInChildren<MeshRenderer>()
            .SelectMany(r => r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.LocalToWorld * toObj))).ToArray();
        var bounds = MeshBounds.FromPoints(points);
        model.Transform.LocalPosition = new Vector3(0, -bounds.Min.Y, 0);
        var shape = obj.AddComponent<BoxCollider>();
        shape.Size = Vector3.Max(bounds.Size, new Vector3(0.12f));
        shape.Center = bounds.Center + new Vector3(0, -bounds.Min.Y, 0);
        obj.AddComponent<Game.Player.WeaponItem>().info = WeaponAssets.InfoOf(type);
        return obj;
    }

    /// <summary>Where each gun's shots leave it, in model space.</summary>
    public static Vector3 MuzzleOf(WeaponType type) => type switch
    {
        WeaponType.Axe => new Vector3(0, 0.4f, 0.13f),
        WeaponType.Pistol => new Vector3(0, 0.032f, 0.162f),
        WeaponType.Shotgun => new Vector3(0, 0.024f, 0.678f),
        WeaponType.AK74 => new Vector3(0, 0.012f, 0.585f),
        WeaponType.Flamethrower => new Vector3(0, 0.012f, 0.485f),
        _ => new Vector3(0, 0.02f, 0.362f),
    };

    private static void AxeModel(SceneObject parent) =>
        new WeaponParts("Axe")
            // Hickory haft, swelling to a knob at the end, a wrap of tape where the hand goes.
            .Taper(Wood, new Vector3(0, -0.2f, 0), new Vector3(0, 0.44f, 0), 0.017f, 0.014f, 1.35f, Vector3.UnitZ)
            .Taper(Wood, new Vector3(0, -0.225f, 0), new Vector3(0, -0.195f, 0), 0.021f, 0.018f, 1.3f, Vector3.UnitZ)
            .Taper(Grip, new Vector3(0, -0.19f, 0), new Vector3(0, -0.07f, 0), 0.0185f, 0.0175f, 1.3f, Vector3.UnitZ)
            // Forged head: the eye round the haft, cheeks thinning to a flared bit, the poll behind.
            .Box(AxeBody, new Vector3(0.03f, 0.065f, 0.05f), new Vector3(0, 0.4f, 0))
            .Box(AxeBody, new Vector3(0.022f, 0.075f, 0.05f), new Vector3(0, 0.4f, 0.045f))
            .Box(AxeBody, new Vector3(0.014f, 0.105f, 0.04f), new Vector3(0, 0.4f, 0.085f))
            .Box(AxeBody, new Vector3(0.007f, 0.135f, 0.024f), new Vector3(0, 0.4f, 0.115f))
            .Box(AxeBody, new Vector3(0.028f, 0.05f, 0.032f), new Vector3(0, 0.4f, -0.04f))
            .Build(parent);

    private static void PistolModel(SceneObject parent)
    {
        var p = new WeaponParts("Pistol")
            // Slide with a rounded top and grip serrations at the back, the frame under it.
            .Box(PistolBody, new Vector3(0.029f, 0.026f, 0.175f), new Vector3(0, 0.028f, 0.067f))
            .Tube(PistolBody, 0.0145f, 0.175f, new Vector3(0, 0.036f, 0.067f), segments: 12)
            .Tube(PistolBody, 0.007f, 0.012f, new Vector3(0, 0.032f, 0.156f), segments: 10)
            .Box(PistolBody, new Vector3(0.027f, 0.02f, 0.135f), new Vector3(0, 0.006f, 0.055f))
            .Box(PistolBody, new Vector3(0.005f, 0.007f, 0.006f), new Vector3(0, 0.054f, 0.148f))
            .Box(PistolBody, new Vector3(0.014f, 0.007f, 0.008f), new Vector3(0, 0.054f, -0.012f))
            // Hammer, trigger guard and trigger.
            .Box(PistolBody, new Vector3(0.01f, 0.018f, 0.012f), new Vector3(0, 0.034f, -0.027f), new Vector3(-25, 0, 0))
            .Box(PistolBody, new Vector3(0.008f, 0.005f, 0.05f), new Vector3(0, -0.026f, 0.052f))
            .Box(PistolBody, new Vector3(0.008f, 0.03f, 0.006f), new Vector3(0, -0.012f, 0.077f), new Vector3(-20, 0, 0))
            .Box(PistolBody, new Vector3(0.005f, 0.018f, 0.006f), new Vector3(0, -0.011f, 0.048f), new Vector3(15, 0, 0))
            // Black grip raking back.
            .Box(Grip, new Vector3(0.03f, 0.1f, 0.044f), new Vector3(0, -0.048f, -0.012f), new Vector3(14, 0, 0));
        for (var i = 0; i < 4; i++)
            p.Box(Grip, new Vector3(0.0305f, 0.022f, 0.0025f), new Vector3(0, 0.03f, -0.012f + 0.005f * i));
        p.Build(parent);
        // The magazine, its base plate under the grip.
        var mag = WeaponEffects.Child(parent, MagazineName, new Vector3(0, -0.048f, -0.012f), new Vector3(14, 0, 0));
        new WeaponParts("PistolMagazine")
            .Box(PistolBody, new Vector3(0.022f, 0.095f, 0.034f), new Vector3(0, -0.004f, 0))
            .Box(PistolBody, new Vector3(0.026f, 0.007f, 0.042f), new Vector3(0, -0.053f, 0.002f))
            .Build(mag);
    }

    private static void ShotgunModel(SceneObject parent)
    {
        new WeaponParts("Shotgun")
            // Receiver, barrel with its bead, the magazine tube under it and the clamp that joins them.
            .Box(ShotgunBody, new Vector3(0.044f, 0.064f, 0.2f), new Vector3(0, 0.006f, -0.03f))
            .Tube(ShotgunBody, 0.022f, 0.2f, new Vector3(0, 0.02f, -0.03f), segments: 12)
            .Tube(ShotgunBody, 0.013f, 0.61f, new Vector3(0, 0.024f, 0.372f), segments: 12)
            .Tube(Grip, 0.009f, 0.004f, new Vector3(0, 0.024f, 0.677f), segments: 10)
            .Ball(Brass, 0.004f, new Vector3(0, 0.039f, 0.665f))
            .Tube(ShotgunBody, 0.011f, 0.5f, new Vector3(0, -0.006f, 0.32f), segments: 12)
            .Tube(ShotgunBody, 0.0125f, 0.012f, new Vector3(0, -0.006f, 0.575f), segments: 12)
            .Box(ShotgunBody, new Vector3(0.014f, 0.036f, 0.014f), new Vector3(0, 0.009f, 0.55f))
            // Trigger guard and trigger.
            .Box(ShotgunBody, new Vector3(0.01f, 0.006f, 0.065f), new Vector3(0, -0.036f, -0.045f))
            .Box(ShotgunBody, new Vector3(0.006f, 0.022f, 0.007f), new Vector3(0, -0.03f, -0.04f), new Vector3(15, 0, 0))
            // Walnut stock: the wrist the hand holds, dropping to the butt, a rubber pad.
            .Box(Wood, new Vector3(0.036f, 0.05f, 0.13f), new Vector3(0, -0.025f, -0.18f), new Vector3(-12, 0, 0))
            .Box(Wood, new Vector3(0.04f, 0.085f, 0.24f), new Vector3(0, -0.058f, -0.34f), new Vector3(-5, 0, 0))
            .Box(Grip, new Vector3(0.043f, 0.105f, 0.022f), new Vector3(0, -0.072f, -0.466f), new Vector3(-5, 0, 0))
            .Build(parent);
        // The ribbed pump that slides along the magazine tube.
        var pump = WeaponEffects.Child(parent, PumpName, new Vector3(0, -0.006f, 0.3f), default);
        var w = new WeaponParts("ShotgunPump").Tube(Wood, 0.0215f, 0.17f, Vector3.Zero, segments: 14);
        for (var i = 0; i < 6; i++) w.Tube(Wood, 0.0235f, 0.008f, new Vector3(0, 0, -0.06f + 0.024f * i), segments: 14);
        w.Build(pump);
    }

    private static void AK74Model(SceneObject parent)
    {
        new WeaponParts("AK74")
            // Stamped receiver and its dust cover, the rear sight leaf.
            .Box(AK74Body, new Vector3(0.044f, 0.05f, 0.3f), new Vector3(0, -0.004f, 0))
            .Tube(AK74Body, 0.021f, 0.27f, new Vector3(0, 0.018f, -0.01f), segments: 12)
            .Box(AK74Body, new Vector3(0.022f, 0.018f, 0.05f), new Vector3(0, 0.032f, 0.14f))
            // Barrel, gas block and tube, front sight, the slotted muzzle brake the AK74 is known by.
            .Tube(AK74Body, 0.008f, 0.4f, new Vector3(0, 0.012f, 0.35f), segments: 10)
            .Box(AK74Body, new Vector3(0.022f, 0.03f, 0.03f), new Vector3(0, 0.024f, 0.385f))
            .Tube(AK74Body, 0.009f, 0.2f, new Vector3(0, 0.034f, 0.27f), segments: 10)
            .Box(AK74Body, new Vector3(0.016f, 0.024f, 0.026f), new Vector3(0, 0.026f, 0.47f))
            .Box(AK74Body, new Vector3(0.005f, 0.028f, 0.005f), new Vector3(0, 0.05f, 0.47f))
            .Tube(AK74Body, 0.0125f, 0.055f, new Vector3(0, 0.012f, 0.557f), segments: 10)
            .Tube(Grip, 0.008f, 0.004f, new Vector3(0, 0.012f, 0.584f), segments: 10)
            .Box(Grip, new Vector3(0.026f, 0.006f, 0.012f), new Vector3(0, 0.012f, 0.565f))
            // Wooden handguards above and below the barrel.
            .Box(Wood, new Vector3(0.05f, 0.046f, 0.19f), new Vector3(0, -0.002f, 0.245f))
            .Tube(Wood, 0.025f, 0.19f, new Vector3(0, 0.004f, 0.245f), segments: 12)
            .Box(Wood, new Vector3(0.034f, 0.02f, 0.17f), new Vector3(0, 0.036f, 0.26f))
            // Trigger guard, the polymer pistol grip raking back, the wooden stock.
            .Box(AK74Body, new Vector3(0.01f, 0.005f, 0.07f), new Vector3(0, -0.043f, -0.02f))
            .Box(Grip, new Vector3(0.03f, 0.09f, 0.038f), new Vector3(0, -0.068f, -0.082f), new Vector3(18, 0, 0))
            .Box(Wood, new Vector3(0.038f, 0.062f, 0.16f), new Vector3(0, -0.012f, -0.22f), new Vector3(-6, 0, 0))
            .Box(Wood, new Vector3(0.04f, 0.11f, 0.16f), new Vector3(0, -0.05f, -0.36f), new Vector3(-4, 0, 0))
            .Box(AK74Body, new Vector3(0.042f, 0.115f, 0.01f), new Vector3(0, -0.052f, -0.443f), new Vector3(-4, 0, 0))
            .Build(parent);
        // The curved plum-coloured magazine, in five sections bending forward.
        var mag = WeaponEffects.Child(parent, MagazineName, new Vector3(0, -0.03f, 0.075f), default);
        var m = new WeaponParts("AK74Magazine");
        var at = new Vector3(0, -0.012f, 0f);
        var angle = 6f;
        for (var i = 0; i < 5; i++)
        {
            var down = Vector3.Transform(-Vector3.UnitY, MathUtil.Euler(-angle, 0, 0));
            m.Box(Bakelite, new Vector3(0.026f, 0.036f, 0.066f), at + down * 0.018f, new Vector3(-angle, 0, 0));
            at += down * 0.034f;
            angle += 7f;
        }
        m.Box(Bakelite, new Vector3(0.03f, 0.012f, 0.07f), new Vector3(0, 0.002f, 0f)).Build(mag);
    }

    private static void FlamethrowerModel(SceneObject parent)
    {
        new WeaponParts("Flamethrower")
            // The fuel tank slung under the wand, its straps, valve and pressure gauge.
            .Tube(Tank, 0.055f, 0.26f, new Vector3(0, -0.1f, -0.02f), segments: 18)
            .Ellipsoid(Tank, new Vector3(0.055f, 0.055f, 0.03f), new Vector3(0, -0.1f, 0.11f))
            .Ellipsoid(Tank, new Vector3(0.055f, 0.055f, 0.03f), new Vector3(0, -0.1f, -0.15f))
            .Tube(FlamethrowerBody, 0.0575f, 0.014f, new Vector3(0, -0.1f, -0.09f), segments: 18)
            .Tube(FlamethrowerBody, 0.0575f, 0.014f, new Vector3(0, -0.1f, 0.05f), segments: 18)
            .Post(Brass, 0.008f, 0.03f, new Vector3(0.02f, -0.04f, -0.06f))
            .Post(Brass, 0.016f, 0.005f, new Vector3(0.02f, -0.025f, -0.06f), segments: 10)
            .Post(FlamethrowerBody, 0.015f, 0.01f, new Vector3(0.045f, -0.055f, 0.02f), new Vector3(0, 0, -50))
            .Post(GaugeFace, 0.012f, 0.003f, new Vector3(0.05f, -0.05f, 0.02f), new Vector3(0, 0, -50))
            // The wand: receiver block, tube, the perforated heat shield and the nozzle.
            .Box(FlamethrowerBody, new Vector3(0.04f, 0.05f, 0.12f), new Vector3(0, 0f, -0.02f))
            .Tube(FlamethrowerBody, 0.017f, 0.38f, new Vector3(0, 0.012f, 0.23f), segments: 12)
            .Tube(FlamethrowerBody, 0.026f, 0.13f, new Vector3(0, 0.012f, 0.38f), segments: 14)
            .Taper(FlamethrowerBody, new Vector3(0, 0.012f, 0.44f), new Vector3(0, 0.012f, 0.484f), 0.016f, 0.022f, segments: 12)
            .Tube(Grip, 0.017f, 0.003f, new Vector3(0, 0.012f, 0.484f), segments: 12)
            .Ball(Pilot, 0.007f, new Vector3(0, -0.018f, 0.47f))
            // The fuel line from the tank's front to the wand.
            .Rod(Grip, new Vector3(0, -0.06f, 0.12f), new Vector3(0, -0.03f, 0.17f), 0.008f)
            .Rod(Grip, new Vector3(0, -0.03f, 0.17f), new Vector3(0, -0.008f, 0.2f), 0.008f)
            // Rear grip with its trigger lever, and the upright front handle.
            .Box(Grip, new Vector3(0.028f, 0.085f, 0.036f), new Vector3(0, -0.05f, -0.045f), new Vector3(15, 0, 0))
            .Box(FlamethrowerBody, new Vector3(0.006f, 0.03f, 0.008f), new Vector3(0, -0.03f, 0.0f), new Vector3(10, 0, 0))
            .Box(Grip, new Vector3(0.028f, 0.085f, 0.034f), new Vector3(0, -0.035f, 0.27f), new Vector3(5, 0, 0))
            .Build(parent);
    }

    private static void GrenadegunModel(SceneObject parent)
    {
        new WeaponParts("Grenadegun")
            // The fat barrel with its dark bore, a painted grip sleeve round it.
            .Tube(GrenadegunBody, 0.036f, 0.3f, new Vector3(0, 0.02f, 0.2f), segments: 18)
            .Tube(GrenadegunBody, 0.039f, 0.014f, new Vector3(0, 0.02f, 0.345f), segments: 18)
            .Tube(Grip, 0.03f, 0.004f, new Vector3(0, 0.02f, 0.3535f), segments: 14)
            .Tube(OliveDrab, 0.04f, 0.13f, new Vector3(0, 0.02f, 0.2f), segments: 18)
            // Breech with its hinge pin and latch, the folding leaf sight.
            .Box(OliveDrab, new Vector3(0.052f, 0.075f, 0.14f), new Vector3(0, 0.0f, -0.02f))
            .Post(GrenadegunBody, 0.008f, 0.058f, new Vector3(0, -0.03f, 0.05f), new Vector3(0, 0, 90))
            .Box(GrenadegunBody, new Vector3(0.02f, 0.012f, 0.03f), new Vector3(0, 0.043f, -0.04f))
            .Box(GrenadegunBody, new Vector3(0.03f, 0.006f, 0.02f), new Vector3(0, 0.04f, 0.03f))
            .Box(GrenadegunBody, new Vector3(0.022f, 0.04f, 0.003f), new Vector3(0, 0.06f, 0.03f), new Vector3(-10, 0, 0))
            // Trigger guard, grip, the wooden stock.
            .Box(GrenadegunBody, new Vector3(0.01f, 0.006f, 0.06f), new Vector3(0, -0.05f, 0.03f))
            .Box(Grip, new Vector3(0.03f, 0.09f, 0.04f), new Vector3(0, -0.07f, -0.01f), new Vector3(15, 0, 0))
            .Box(Wood, new Vector3(0.04f, 0.065f, 0.24f), new Vector3(0, -0.02f, -0.2f), new Vector3(-7, 0, 0))
            .Box(Grip, new Vector3(0.043f, 0.075f, 0.02f), new Vector3(0, -0.035f, -0.32f), new Vector3(-7, 0, 0))
            .Build(parent);
    }

    /// <summary>A 40 mm round: olive shell, brass case, the nose it strikes with.</summary>
    private static void GrenadeRound(SceneObject parent) =>
        new WeaponParts("Grenade")
            .Tube(GrenadeShell, 0.03f, 0.05f, new Vector3(0, 0, 0.005f), segments: 12)
            .Tube(Brass, 0.031f, 0.03f, new Vector3(0, 0, -0.033f), segments: 12)
            .Nose(GrenadeShell, 0.03f, 0.03f, new Vector3(0, 0, 0.045f))
            .Build(parent);

    /// <summary>A shotgun shell: red plastic hull, brass head.</summary>
    private static void ShotgunShell(SceneObject parent) =>
        new WeaponParts("ShotgunShell")
            .Tube(ShellRed, 0.0105f, 0.05f, new Vector3(0, 0, 0.006f), segments: 10)
            .Tube(Brass, 0.011f, 0.014f, new Vector3(0, 0, -0.025f), segments: 10)
            .Build(parent);
}
