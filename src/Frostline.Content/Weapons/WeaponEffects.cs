using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Game.Player;

namespace Frostline.Content.Weapons;

/// <summary>Muzzle flashes, impact marks, the flame and the blast: the weapons' effects, made from primitives.</summary>
public static class WeaponEffects
{
    private static Material? flash, hole, gash, fireball;

    /// <summary>The hot core of a muzzle flash: drawn in its own light.</summary>
    public static Material FlashMaterial => flash ??= new Material("MuzzleFlash", new Color(1f, 0.62f, 0.2f, 0.8f))
    {
        Unlit = true,
        Transparent = true,
        DoubleSided = true,
        EmissionColor = new Color(1f, 0.45f, 0.1f),
        EmissionStrength = 0.6f,
    };

    public static Material HoleMaterial => hole ??= new Material("BulletHole", new Color(0.05f, 0.05f, 0.06f, 0.9f)) { Transparent = true };

    public static Material GashMaterial => gash ??= new Material("AxeGash", new Color(0.12f, 0.08f, 0.06f, 0.9f)) { Transparent = true };

    public static Material FireballMaterial => fireball ??= new Material("Fireball", new Color(1f, 0.42f, 0.08f, 0.75f))
    {
        Unlit = true,
        Transparent = true,
        EmissionColor = new Color(1f, 0.3f, 0.05f),
        EmissionStrength = 0.4f,
    };

    private static Mesh? flashMesh, holeMesh, gashMesh, fireballMesh;

    /// <summary>A child of <paramref name="parent"/>, a template when the parent is one.</summary>
    internal static SceneObject Child(SceneObject parent, string name, Vector3 at = default, Vector3 euler = default)
    {
        var obj = parent.IsTemplate ? SceneObject.CreateTemplate(name, parent) : new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = MathUtil.Euler(euler);
        return obj;
    }

    /// <summary>An inactive flash at the muzzle: a burst of light and a star of flame pointing out of the barrel.</summary>
    public static SceneObject MuzzleFlash(SceneObject muzzle, float size, Color light)
    {
        var obj = Child(muzzle, "MuzzleFlash");
        var star = Child(obj, "Star", new Vector3(0, 0, size * 0.5f));
        star.Transform.LocalScale = new Vector3(size, size, size);
        var r = star.AddComponent<MeshRenderer>();
        // A tongue of flame out of the barrel and a few short petals around its root.
        var parts = new List<(Mesh, Matrix4x4)> { (MeshBuilder.Cone(0.3f, 1f, 10), Matrix4x4.CreateFromQuaternion(MathUtil.Euler(90, 0, 0))) };
        for (var i = 0; i < 5; i++)
            parts.Add((MeshBuilder.Cone(0.09f, 0.45f, 6),
                Matrix4x4.CreateTranslation(0, 0.22f, 0) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0, 0, i * 72f + 20f)) * Matrix4x4.CreateTranslation(0, 0, -0.35f)));
        r.Mesh = flashMesh ??= Mesh.Combine("MuzzleStar", parts);
        r.Material = FlashMaterial;
        r.CastShadows = false;
        var lamp = obj.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = light;
        lamp.Intensity = 3f;
        lamp.Range = 7f;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// The mark a bullet leaves (facing out of the surface along +Z): a dark hole and a puff of
    /// powder thrown off the surface.
    /// </summary>
    public static SceneObject BulletHoleTemplate(string name, Color puff) => Mark(name, holeMesh ??= MeshBuilder.Box(new Vector3(0.04f, 0.04f, 0.004f), "BulletHole"), HoleMaterial, puff);

    /// <summary>The gash the axe leaves.</summary>
    public static SceneObject GashTemplate(string name) =>
        Mark(name, gashMesh ??= MeshBuilder.Box(new Vector3(0.015f, 0.12f, 0.004f), "AxeGash"), GashMaterial, new Color(0.8f, 0.75f, 0.7f, 0.8f));

    private static SceneObject Mark(string name, Mesh mesh, Material material, Color puff)
    {
        var root = SceneObject.CreateTemplate(name);
        var mark = Child(root, "Mark", new Vector3(0, 0, 0.003f));
        var r = mark.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        var dust = Child(root, "Puff").AddComponent<ParticleEmitter>();
        dust.Looping = false;
        dust.Duration = 0.05f;
        dust.RatePerSecond = 360f;
        dust.MaxParticles = 40;
        dust.Lifetime = 0.5f;
        dust.StartSize = 0.025f;
        dust.StartColor = puff;
        dust.StartVelocity = new Vector3(0, 0, 1.4f);
        dust.SpeedJitter = 0.7f;
        dust.Gravity = new Vector3(0, -3f, 0);
        return root;
    }

    /// <summary>The flamethrower's spray: a burst of fire particles out of the nozzle each time it plays.</summary>
    public static ParticleEmitter Flame(SceneObject muzzle)
    {
        var obj = Child(muzzle, "Flame");
        var e = obj.AddComponent<ParticleEmitter>();
        e.PlayOnStart = false;
        e.Looping = false;
        e.Duration = 0.12f;
        e.RatePerSecond = 260f;
        e.MaxParticles = 400;
        e.Lifetime = 0.42f;
        e.StartSize = 0.11f;
        e.StartColor = new Color(1f, 0.55f, 0.15f, 0.9f);
        e.StartVelocity = new Vector3(0, 0.25f, 9f);
        e.SpeedJitter = 1.1f;
        e.Gravity = new Vector3(0, 2.5f, 0);
        e.SpawnBox = new Vector3(0.03f, 0.03f, 0.05f);
        e.Seed = 44;
        return e;
    }

    /// <summary>The blast of a grenade, inactive until it goes off: a fireball, a flash of light, sparks and the bang.</summary>
    public static SceneObject Explosion(SceneObject parent)
    {
        var obj = Child(parent, "ExplosionEffect");
        var ball = Child(obj, "Fireball");
        var r = ball.AddComponent<MeshRenderer>();
        r.Mesh = fireballMesh ??= MeshBuilder.Sphere(1f, 16, 10, "Fireball");
        r.Material = FireballMaterial;
        r.CastShadows = false;
        var lamp = obj.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.6f, 0.25f);
        lamp.Range = 14f;
        var sparks = Child(obj, "Sparks").AddComponent<ParticleEmitter>();
        sparks.Looping = false;
        sparks.Duration = 0.08f;
        sparks.RatePerSecond = 900f;
        sparks.MaxParticles = 120;
        sparks.Lifetime = 1.1f;
        sparks.StartSize = 0.06f;
        sparks.StartColor = new Color(1f, 0.75f, 0.3f, 1f);
        sparks.StartVelocity = new Vector3(0, 3f, 0);
        sparks.SpeedJitter = 5f;
        sparks.Gravity = new Vector3(0, -6f, 0);
        sparks.Seed = 45;
        var smoke = Child(obj, "Smoke").AddComponent<ParticleEmitter>();
        smoke.Looping = false;
        smoke.Duration = 0.25f;
        smoke.RatePerSecond = 160f;
        smoke.MaxParticles = 60;
        smoke.Lifetime = 1.8f;
        smoke.StartSize = 0.45f;
        smoke.StartColor = new Color(0.25f, 0.24f, 0.23f, 0.6f);
        smoke.StartVelocity = new Vector3(0, 1.2f, 0);
        smoke.SpeedJitter = 1.2f;
        smoke.SpawnBox = new Vector3(1f, 0.5f, 1f);
        smoke.Seed = 46;
        var blast = obj.AddComponent<ExplosionFlash>();
        blast.fireball = ball.Transform;
        blast.light = lamp;
        blast.sound = WeaponSounds.Explosion;
        obj.SetActive(false);
        return obj;
    }
}
