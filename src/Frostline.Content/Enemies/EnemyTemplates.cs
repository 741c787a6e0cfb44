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
/// The enemy object templates: the creature's jointed body with its animations and sounds, its
/// behaviour and numbers, agent and voice, health, eyes and ears, claws in front of it, body
/// capsule, ragdoll on layer 22, minimap mark and flames.
/// </summary>
public static class EnemyTemplates
{
    public const string LookName = "Look";
    public const string EarsName = "Ears";
    public const string MinimapName = "Minimap";
    public const string FireName = "Fire";
    public const string WalkName = "Walk";
    public const string FatherName = "Father";

    private static readonly Lazy<Mesh> mark = new(() => MeshBuilder.Sphere(0.4f, 8, 6, "EnemyMark"));
    private static readonly ContextLocal<Material> markSkin = new(() => new Material("EnemyMark", new Color(1f, 0.15f, 0.1f)) { Unlit = true });

    /// <summary>The small enemy of the station and the gorge: quick, smoothly turning, with a walking loop.</summary>
    public static SceneObject Small()
    {
        var (root, enemy, _) = Build<SmallEnemy>("SmallEnemy", EnemyKind.Small);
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
        var (root, enemy, parts) = Build<BlindEnemy>("BlindEnemy", EnemyKind.Blind);
        enemy.health = 5f;
        enemy.walkSpeed = 1.2f;
        enemy.runSpeed = 3.6f;
        enemy.hearingRadius = 3f;
        enemy.attackPower = 1.5f;
        enemy.lookDistance = 2.5f;
        enemy.lookAngle = 200f;
        (enemy.leftFood, enemy.rightFood) = Feet(parts);
        return root;
    }

    /// <summary>The mutant: big and heavy, hits hard with the limb its swing uses.</summary>
    public static SceneObject Mutant()
    {
        var (root, enemy, parts) = Build<MutantEnemy>("MutantEnemy", EnemyKind.Mutant, reach: 1.8f);
        enemy.health = 8f;
        enemy.walkSpeed = 1.4f;
        enemy.runSpeed = 4.2f;
        enemy.attackPower = 2f;
        (enemy.leftFood, enemy.rightFood) = Feet(parts);
        return root;
    }

    /// <summary>The father: a scripted figure with his body, voice and own damage handler, no enemy behaviour.</summary>
    public static SceneObject Father()
    {
        var root = SceneObject.CreateTemplate(FatherName);
        root.Tag = Tags.Enemy;
        var parts = EnemyBodies.Build(EnemyKind.Father, root);
        Untag(parts);
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = parts.Radius;
        body.Height = parts.Height;
        body.Center = new Vector3(0, parts.Height / 2, 0);
        root.AddComponent<AudioSource>().SpatialBlend = 1f;
        var handler = root.AddComponent<FatherDamageHandler>();
        handler.MaxHealth = handler.CurrentHealth = 10f;
        handler.InstantKill = true;
        if (EnemySounds.For(EnemyKind.Father).Death is { Length: > 0 } death) handler.DeathSound = death[0].clip;
        return root;
    }

    private static (SceneObject root, T enemy, EnemyBodyParts parts) Build<T>(string name, EnemyKind kind, float reach = 1.5f) where T : Enemy, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.Tag = Tags.Enemy;
        var parts = EnemyBodies.Build(kind, root);
        Untag(parts);
        var height = parts.Height;
        var capsuleBody = root.AddComponent<CapsuleCollider>();
        capsuleBody.Radius = parts.Radius;
        capsuleBody.Height = height;
        capsuleBody.Center = new Vector3(0, height / 2, 0);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = MathF.Min(parts.Radius, 0.45f);
        agent.Height = height;
        agent.StoppingDistance = 0.3f;
        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MaxDistance = 40f;
        var handler = root.AddComponent<EnemyDamageHandler>();
        handler.InstantKill = true;

        // The eyes and ears at the head, but on the body: a look-around turns the head, not the view.
        var eyeHeight = MathF.Min(parts.Head.Position.Y, height - 0.1f);
        var lookObj = SceneObject.CreateTemplate(LookName, root);
        lookObj.Transform.LocalPosition = new Vector3(0, eyeHeight, 0.1f);
        lookObj.AddComponent<EnemyLook>();

        var earsObj = SceneObject.CreateTemplate(EarsName, root);
        earsObj.Layer = LayerMask.IgnoreRaycast;
        earsObj.Transform.LocalPosition = new Vector3(0, eyeHeight, 0);
        var earsSphere = earsObj.AddComponent<SphereCollider>();
        earsSphere.IsTrigger = true;
        earsSphere.Radius = 1f;
        earsObj.AddComponent<EnemyEars>();

        // The reach of each limb: a volume in front of the body, left first; the swing says when it is live.
        var claws = new List<EnemyAttackTrigger>();
        foreach (var (side, x) in new[] { ("Left", -0.3f), ("Right", 0.3f) })
        {
            var claw = SceneObject.CreateTemplate("Claw" + side, root);
            claw.Layer = LayerMask.IgnoreRaycast;
            // From just inside the body out to the attack distance: an enemy strikes as soon as the
            // player's centre is that close, so a shorter claw would swing at the air.
            var back = parts.Radius - 0.2f;
            var front = MathF.Max(parts.Radius + 0.9f, reach);
            claw.Transform.LocalPosition = new Vector3(x, MathF.Min(1.1f, height * 0.6f), (back + front) / 2);
            var volume = claw.AddComponent<CapsuleCollider>();
            volume.IsTrigger = true;
            volume.Radius = 0.25f;
            volume.Height = front - back;
            volume.Direction = 2;
            volume.Enabled = false;
            claws.Add(claw.AddComponent<EnemyAttackTrigger>());
        }

        var minimap = SceneObject.CreateTemplate(MinimapName, root);
        // Only the map camera draws the radar's dot: it must not float over the enemy in the player's view.
        minimap.Layer = LayerMask.MapOnly;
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
        flames.SpawnBox = new Vector3(parts.Radius * 1.2f, height * 0.8f, parts.Radius);

        var sounds = EnemySounds.For(kind);
        var enemy = root.AddComponent<T>();
        enemy.attackDistance = reach;
        enemy.mainRigidbody = parts.MainBody;
        enemy.attackTriggers = claws.ToArray();
        enemy.attackSounds = sounds.Attacks.Select(a => new EnemyAttackSound(a.trigger, a.sound)).ToArray();
        enemy.idleSounds = sounds.Idle;
        enemy.walkSounds = sounds.Walk;
        enemy.huntingSounds = sounds.Hunting;
        enemy.damageSounds = sounds.Damage;
        enemy.deathSounds = sounds.Death;
        enemy.screamSounds = sounds.Scream;
        enemy.damageFireParticle = flames;
        enemy.damageFire = 0.5f;
        enemy.damageFireDuration = 6f;
        enemy.damageFireFrequency = 1f;
        enemy.body = parts.BodyRenderers[0];
        enemy.burntTexture = parts.BurntTexture;
        enemy.minPeriodIdleSound = 6f;
        enemy.maxPeriodIdleSound = 14f;
        enemy.minPeriodHuntingSound = 3f;
        enemy.maxPeriodHuntingSound = 6f;
        return (root, enemy, parts);
    }

    // The body capsule is what fire, blasts and doors look for: an enemy counts once, not once a limb.
    private static void Untag(EnemyBodyParts parts)
    {
        foreach (var part in parts.Ragdoll) part.SceneObject.Tag = SceneObject.Untagged;
    }

    private static (AudioSource left, AudioSource right) Feet(EnemyBodyParts parts)
    {
        static AudioSource Foot(Transform bone)
        {
            var source = bone.SceneObject.GetComponent<AudioSource>() ?? bone.SceneObject.AddComponent<AudioSource>();
            source.SpatialBlend = 1f;
            source.MaxDistance = 25f;
            return source;
        }
        return (Foot(parts.LeftFoot), Foot(parts.RightFoot));
    }
}
