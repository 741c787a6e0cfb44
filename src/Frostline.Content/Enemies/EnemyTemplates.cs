using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Animation;
using Frostline.Engine.Audio;
using Frostline.Engine.Navigation;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Enemies;

namespace Frostline.Content.Enemies;

/// <summary>
/// The enemy object templates: the creature's behaviour and numbers, its agent, animator and
/// voice, its health, eyes and ears, claws, body capsule, ragdoll on layer 22, minimap mark and
/// flames. The bodies are plain figures for now: a capsule body, a head and two arms.
/// </summary>
public static class EnemyTemplates
{
    public const string LookName = "Look";
    public const string EarsName = "Ears";
    public const string BodyName = "Body";
    public const string RagdollName = "Hips";
    public const string MinimapName = "Minimap";
    public const string FireName = "Fire";
    public const string WalkName = "Walk";
    public const string LeftFootName = "LeftFoot";
    public const string RightFootName = "RightFoot";
    public const string FatherName = "Father";

    private static readonly Lazy<Mesh> capsule = new(() => MeshBuilder.Capsule(0.35f, 1.7f, 16, 6, "EnemyBody"));
    private static readonly Lazy<Mesh> arm = new(() => MeshBuilder.Box(new Vector3(0.12f, 0.12f, 0.7f), "EnemyArm"));
    private static readonly Lazy<Mesh> mark = new(() => MeshBuilder.Sphere(0.4f, 8, 6, "EnemyMark"));
    private static readonly Lazy<Texture> burnt = new(() => Texture.Generate("EnemyBurnt", 32, 32, (x, y) =>
    {
        // Charred: near black with embers.
        var ember = ((x * 7 + y * 13) % 17) == 0;
        return ember ? new Color(0.55f, 0.18f, 0.05f) : new Color(0.06f, 0.05f, 0.05f);
    }));

    private static readonly ContextLocal<Material> smallSkin = new(() => new Material("SmallEnemySkin", new Color(0.55f, 0.5f, 0.48f)));
    private static readonly ContextLocal<Material> blindSkin = new(() => new Material("BlindEnemySkin", new Color(0.78f, 0.74f, 0.7f)));
    private static readonly ContextLocal<Material> mutantSkin = new(() => new Material("MutantEnemySkin", new Color(0.4f, 0.45f, 0.35f)));
    private static readonly ContextLocal<Material> fatherSkin = new(() => new Material("FatherSkin", new Color(0.35f, 0.32f, 0.3f)));
    private static readonly ContextLocal<Material> markSkin = new(() => new Material("EnemyMark", new Color(1f, 0.15f, 0.1f)) { Unlit = true });

    /// <summary>The small enemy of the station and the gorge: quick, smoothly turning, with a walking loop.</summary>
    public static SceneObject Small()
    {
        var (root, enemy) = Build<SmallEnemy>("SmallEnemy", smallSkin.Value, height: 1.7f);
        enemy.health = 3f;
        enemy.walkSpeed = 1.6f;
        enemy.runSpeed = 4f;
        enemy.attackPower = 1f;
        var walk = SceneObject.CreateTemplate(WalkName, root);
        var loop = walk.AddComponent<AudioSource>();
        loop.SpatialBlend = 1f;
        loop.MaxDistance = 25f;
        enemy.walk = loop;
        return root;
    }

    /// <summary>
    /// The blind enemy of the dungeons: hunts by ear, senses the player only within a few metres
    /// (close enough to strike), and every limb hurts through a whole swing.
    /// </summary>
    public static SceneObject Blind()
    {
        var (root, enemy) = Build<BlindEnemy>("BlindEnemy", blindSkin.Value, height: 1.8f);
        enemy.health = 5f;
        enemy.walkSpeed = 1.2f;
        enemy.runSpeed = 3.6f;
        enemy.hearingRadius = 3f;
        enemy.attackPower = 1.5f;
        enemy.lookDistance = 2.5f;
        enemy.lookAngle = 200f;
        (enemy.leftFood, enemy.rightFood) = Feet(root);
        return root;
    }

    /// <summary>The mutant: big, slow to turn, hits hard with the limb its swing uses.</summary>
    public static SceneObject Mutant()
    {
        var (root, enemy) = Build<MutantEnemy>("MutantEnemy", mutantSkin.Value, height: 2.1f);
        enemy.health = 8f;
        enemy.walkSpeed = 1.4f;
        enemy.runSpeed = 4.2f;
        enemy.attackPower = 2f;
        enemy.attackDistance = 1.8f;
        (enemy.leftFood, enemy.rightFood) = Feet(root);
        return root;
    }

    /// <summary>The father: a scripted figure with a voice and his own damage handler, no enemy behaviour.</summary>
    public static SceneObject Father()
    {
        var root = SceneObject.CreateTemplate(FatherName);
        root.Tag = Tags.Enemy;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.85f;
        body.Center = new Vector3(0, 0.925f, 0);
        root.AddComponent<AudioSource>().SpatialBlend = 1f;
        var handler = root.AddComponent<FatherDamageHandler>();
        handler.MaxHealth = handler.CurrentHealth = 10f;
        handler.InstantKill = true;
        Figure(root, fatherSkin.Value, 1.85f);
        return root;
    }

    private static (SceneObject root, T enemy) Build<T>(string name, Material skin, float height) where T : Enemy, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.Tag = Tags.Enemy;
        var capsuleBody = root.AddComponent<CapsuleCollider>();
        capsuleBody.Radius = 0.4f;
        capsuleBody.Height = height;
        capsuleBody.Center = new Vector3(0, height / 2, 0);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        agent.Height = height;
        agent.StoppingDistance = 0.3f;
        root.AddComponent<Animator>();
        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MaxDistance = 40f;
        var handler = root.AddComponent<EnemyDamageHandler>();
        handler.InstantKill = true;

        var lookObj = SceneObject.CreateTemplate(LookName, root);
        lookObj.Transform.LocalPosition = new Vector3(0, height - 0.15f, 0.1f);
        lookObj.AddComponent<EnemyLook>();

        var earsObj = SceneObject.CreateTemplate(EarsName, root);
        earsObj.Layer = LayerMask.IgnoreRaycast;
        earsObj.Transform.LocalPosition = new Vector3(0, height - 0.2f, 0);
        var earsSphere = earsObj.AddComponent<SphereCollider>();
        earsSphere.IsTrigger = true;
        earsSphere.Radius = 1f;
        earsObj.AddComponent<EnemyEars>();

        var renderer = Figure(root, skin, height);

        var hips = SceneObject.CreateTemplate(RagdollName, root);
        // Not tagged: the body capsule is what fire and blasts find, once per enemy.
        hips.Layer = Enemy.RagdollLayer;
        hips.Transform.LocalPosition = new Vector3(0, height * 0.55f, 0);
        var hipsBox = hips.AddComponent<BoxCollider>();
        hipsBox.Size = new Vector3(0.5f, height * 0.5f, 0.3f);
        var hipsBody = hips.AddComponent<Rigidbody>();
        hipsBody.IsKinematic = true;
        hipsBody.Mass = 8f;
        hipsBody.Drag = 0.5f;

        var claws = new List<EnemyAttackTrigger>();
        foreach (var (side, x) in new[] { ("Left", -0.3f), ("Right", 0.3f) })
        {
            var claw = SceneObject.CreateTemplate("Claw" + side, root);
            claw.Layer = LayerMask.IgnoreRaycast;
            claw.Transform.LocalPosition = new Vector3(x, height * 0.65f, 0.6f);
            var volume = claw.AddComponent<CapsuleCollider>();
            volume.IsTrigger = true;
            volume.Radius = 0.25f;
            volume.Height = 1.2f;
            volume.Direction = 2;
            // Live only while a swing runs.
            volume.Enabled = false;
            claws.Add(claw.AddComponent<EnemyAttackTrigger>());
        }

        var minimap = SceneObject.CreateTemplate(MinimapName, root);
        minimap.Transform.LocalPosition = new Vector3(0, height + 3f, 0);
        var dot = minimap.AddComponent<MeshRenderer>();
        dot.Mesh = mark.Value;
        dot.Material = markSkin.Value;
        dot.Enabled = false;
        minimap.AddComponent<EnemyMinimap>();

        var fire = SceneObject.CreateTemplate(FireName, root);
        fire.Transform.LocalPosition = new Vector3(0, height * 0.5f, 0);
        var flames = fire.AddComponent<ParticleEmitter>();
        flames.PlayOnStart = false;
        flames.Looping = true;
        flames.Lifetime = 0.6f;
        flames.RatePerSecond = 60f;
        flames.StartSize = 0.12f;
        flames.StartColor = new Color(1f, 0.55f, 0.15f);
        flames.StartVelocity = new Vector3(0, 1.5f, 0);
        flames.SpawnBox = new Vector3(0.5f, height * 0.8f, 0.4f);

        var enemy = root.AddComponent<T>();
        enemy.mainRigidbody = hipsBody;
        enemy.attackTriggers = claws.ToArray();
        enemy.attackSounds = new[] { new EnemyAttackSound("Attack1", null), new EnemyAttackSound("Attack2", null) };
        enemy.damageFireParticle = flames;
        enemy.damageFire = 0.5f;
        enemy.damageFireDuration = 6f;
        enemy.damageFireFrequency = 1f;
        enemy.body = renderer;
        enemy.burntTexture = burnt.Value;
        enemy.minPeriodIdleSound = 6f;
        enemy.maxPeriodIdleSound = 14f;
        enemy.minPeriodHuntingSound = 3f;
        enemy.maxPeriodHuntingSound = 6f;
        return (root, enemy);
    }

    private static MeshRenderer Figure(SceneObject root, Material skin, float height)
    {
        var bodyObj = SceneObject.CreateTemplate(BodyName, root);
        bodyObj.Transform.LocalPosition = new Vector3(0, height / 2, 0);
        bodyObj.Transform.LocalScale = new Vector3(1, height / 1.7f, 1);
        var renderer = bodyObj.AddComponent<MeshRenderer>();
        renderer.Mesh = capsule.Value;
        renderer.Material = skin;
        foreach (var x in new[] { -0.42f, 0.42f })
        {
            var limb = SceneObject.CreateTemplate(x < 0 ? "ArmLeft" : "ArmRight", root);
            limb.Transform.LocalPosition = new Vector3(x, height * 0.68f, 0.25f);
            var r = limb.AddComponent<MeshRenderer>();
            r.Mesh = arm.Value;
            r.Material = skin;
        }
        return renderer;
    }

    private static (AudioSource left, AudioSource right) Feet(SceneObject root)
    {
        AudioSource Foot(string name, float x)
        {
            var foot = SceneObject.CreateTemplate(name, root);
            foot.Transform.LocalPosition = new Vector3(x, 0.05f, 0);
            var source = foot.AddComponent<AudioSource>();
            source.SpatialBlend = 1f;
            source.MaxDistance = 25f;
            return source;
        }
        return (Foot(LeftFootName, -0.15f), Foot(RightFootName, 0.15f));
    }
}
