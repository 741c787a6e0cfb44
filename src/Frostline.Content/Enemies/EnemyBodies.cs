using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Animation;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Enemies;

/// <summary>The creatures the game has a body for.</summary>
public enum EnemyKind { Small, Blind, Mutant, Father }

/// <summary>What a built body gives the enemy that wears it.</summary>
public sealed class EnemyBodyParts
{
    /// <summary>The animator on the root, with the kind's controller.</summary>
    public required Animator Animator { get; init; }

    /// <summary>The animation triggers of the kind's attacks, first the left (or first) limb's.</summary>
    public required string[] AttackTriggers { get; init; }

    /// <summary>The skin's renderers; they share one material per copy, whose texture the fire turns burnt.</summary>
    public required MeshRenderer[] BodyRenderers { get; init; }

    public required Texture BurntTexture { get; init; }
    public required Transform Head { get; init; }

    /// <summary>Where the attack volumes go, in the order of the attacks' limbs: left hand, right hand.</summary>
    public required Transform[] AttackPoints { get; init; }

    public required Transform LeftFoot { get; init; }
    public required Transform RightFoot { get; init; }

    /// <summary>The ragdoll's bodies on the ragdoll layer, kinematic while the creature lives.</summary>
    public required Rigidbody[] Ragdoll { get; init; }

    /// <summary>The hips' body: the one explosions push.</summary>
    public required Rigidbody MainBody { get; init; }

    /// <summary>Standing height and body radius in metres.</summary>
    public required float Height { get; init; }

    public required float Radius { get; init; }
}

/// <summary>
/// Builds the creatures' bodies: a jointed figure of one child object per bone under the given
/// root, each drawing its own generated part, posed in the kind's stance, with eyes, claws,
/// teeth and spines, a ragdoll of kinematic bodies on the ragdoll layer, and the skin that
/// burns. The small one is low and crouched, the blind one tall and groping, the mutant broad
/// and heavy, the father bigger than all.
/// </summary>
public static class EnemyBodies
{
    /// <summary>The collision layer of ragdoll parts (sight rays pass through it).</summary>
    public const int RagdollLayer = 22;

    private static readonly string[] RagdollBones = { Bones.Hips, Bones.Chest, Bones.Head, Bones.LeftUpperArm, Bones.RightUpperArm, Bones.LeftThigh, Bones.RightThigh };

    /// <summary>The kind's attack triggers, first the left (or first) limb's.</summary>
    public static string[] AttackTriggersOf(EnemyKind kind) => BodyPlan.For(kind).Attacks.Select(a => a.trigger).ToArray();

    public static EnemyBodyParts Build(EnemyKind kind, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var plan = BodyPlan.For(kind);
        var skin = new Material($"{kind}Skin", Color.White) { MainTexture = EnemyTextures.Skin(kind), TextureScale = new Vector2(2, 2) };
        var horn = new Material($"{kind}Horn", Color.White) { MainTexture = EnemyTextures.Horn };

        var bones = new Dictionary<string, SceneObject>();
        var renderers = new List<MeshRenderer>();
        foreach (var (bone, parent) in Bones.Tree)
        {
            var obj = Child(bone, parent == null ? root : bones[parent]);
            obj.Transform.LocalPosition = JointOf(plan, bone);
            obj.Transform.LocalRotation = MathUtil.Euler(plan.StanceOf(bone));
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = EnemyMeshes.Part(plan, bone);
            r.Material = skin;
            renderers.Add(r);
            bones[bone] = obj;
        }

        AddFeatures(plan, bones, horn);
        var ragdoll = RagdollBones.Select(b => AddRagdollPart(plan, bones[b], b)).ToArray();

        // The enemy's template may have put an animator on the root already.
        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.Controller = EnemyControllers.For(kind);
        root.AddComponent<EnemySkin>().renderers = renderers.ToArray();
        var fall = root.AddComponent<EnemyRagdoll>();
        fall.main = ragdoll[0];
        fall.parts = ragdoll;

        var (height, _) = Measure(root, renderers);
        return new EnemyBodyParts
        {
            Animator = animator,
            AttackTriggers = AttackTriggersOf(kind),
            BodyRenderers = renderers.ToArray(),
            BurntTexture = EnemyTextures.Burnt(kind),
            Head = bones[Bones.Head].Transform,
            AttackPoints = new[] { bones[Bones.LeftHand].Transform, bones[Bones.RightHand].Transform },
            LeftFoot = bones[Bones.LeftFoot].Transform,
            RightFoot = bones[Bones.RightFoot].Transform,
            Ragdoll = ragdoll,
            MainBody = ragdoll[0],
            Height = height,
            Radius = plan.Radius,
        };
    }

    private static SceneObject Child(string name, SceneObject parent) =>
        parent.IsTemplate ? SceneObject.CreateTemplate(name, parent) : new SceneObject(name, parent.Transform);

    /// <summary>Where a bone's joint sits in its parent's space.</summary>
    internal static Vector3 JointOf(BodyPlan p, string bone) => bone switch
    {
        Bones.Hips => new Vector3(0, p.HipHeight, 0),
        Bones.Spine => new Vector3(0, p.Torso.X * 0.08f, 0),
        Bones.Chest => new Vector3(0, p.Spine, 0),
        Bones.Neck => new Vector3(0, p.Chest, p.Torso.Y * 0.05f),
        Bones.Head => new Vector3(0, p.Neck, 0),
        Bones.Jaw => new Vector3(0, p.Head.Y * 0.22f, p.Head.Z * 0.12f),
        Bones.LeftUpperArm => new Vector3(-p.ShoulderWidth, p.Chest * 0.82f, 0),
        Bones.RightUpperArm => new Vector3(p.ShoulderWidth, p.Chest * 0.82f, 0),
        Bones.LeftForearm or Bones.RightForearm => new Vector3(0, -p.UpperArm, 0),
        Bones.LeftHand or Bones.RightHand => new Vector3(0, -p.Forearm, 0),
        Bones.LeftThigh => new Vector3(-p.HipWidth, -0.02f, 0),
        Bones.RightThigh => new Vector3(p.HipWidth, -0.02f, 0),
        Bones.LeftShin or Bones.RightShin => new Vector3(0, -p.Thigh, 0),
        Bones.LeftFoot or Bones.RightFoot => new Vector3(0, -p.Shin, 0),
        _ => Vector3.Zero,
    };

    private static void AddFeatures(BodyPlan p, Dictionary<string, SceneObject> bones, Material horn)
    {
        if (p.Eyes is { } glow)
        {
            var eyes = Child("Eyes", bones[Bones.Head]);
            var r = eyes.AddComponent<MeshRenderer>();
            r.Mesh = EnemyMeshes.Eyes(p);
            // They shine in the dark: what the player sees first of a creature in the beam.
            r.Material = new Material($"{p.Kind}Eyes", glow) { EmissionColor = glow, EmissionStrength = 3f, Unlit = true };
            r.CastShadows = false;
        }

        var mouth = Child("Mouth", bones[Bones.Head]);
        var m = mouth.AddComponent<MeshRenderer>();
        m.Mesh = EnemyMeshes.Mouth(p);
        m.Material = new Material($"{p.Kind}Mouth", new Color(0.07f, 0.02f, 0.02f));
        m.CastShadows = false;

        // Teeth along the jaw, pointing up.
        var teeth = Enumerable.Range(0, 6).Select(i =>
        {
            var a = (i - 2.5f) / 2.5f;
            return (new Vector3(a * p.Head.X * 0.3f, p.Head.Y * 0.06f, p.Head.Z * (0.5f - 0.08f * a * a)), Vector3.Zero, new Vector3(0.012f, p.Head.Y * 0.12f, 0.012f) * (p.Head.X / 0.2f));
        });
        Horned("Teeth", bones[Bones.Jaw], EnemyMeshes.Horns($"{p.Kind}_Teeth", teeth), horn);

        foreach (var side in new[] { Bones.LeftHand, Bones.RightHand })
        {
            var scale = side == Bones.RightHand ? p.RightArmScale : 1f;
            var claws = Enumerable.Range(0, p.Claws).Select(i =>
            {
                var a = p.Claws == 1 ? 0 : (i / (p.Claws - 1f) - 0.5f);
                // Claws point down and a little forward, like hooks.
                return (new Vector3(a * p.ArmRadius * 2.2f * scale, -p.Hand * 0.9f, p.ArmRadius * 0.5f), new Vector3(160, 0, a * 20f), new Vector3(0.02f * scale, p.ClawLength * scale, 0.02f * scale));
            });
            Horned("Claws", bones[side], EnemyMeshes.Horns($"{p.Kind}_{side}_Claws", claws), horn);
        }

        if (p.BackSpikes > 0)
        {
            var spikes = Enumerable.Range(0, p.BackSpikes).Select(i =>
            {
                var row = i / 2;
                var s = i % 2 == 0 ? -1f : 1f;
                return (new Vector3(s * p.Torso.X * 0.15f, p.Chest * (0.35f + 0.22f * row), -p.Torso.Y * 0.42f), new Vector3(-55, 0, s * 15), new Vector3(0.05f, 0.12f + 0.05f * (p.BackSpikes - i) / p.BackSpikes, 0.05f) * (p.Torso.X / 0.7f));
            });
            Horned("Spikes", bones[Bones.Chest], EnemyMeshes.Horns($"{p.Kind}_Spikes", spikes), horn);
        }

        if (p.ArmSpikes)
        {
            var spikes = Enumerable.Range(0, 4).Select(i =>
                (new Vector3(p.ArmRadius * p.RightArmScale * (i % 2 == 0 ? 1.1f : 0.2f), -p.Forearm * (0.3f + 0.15f * i), -p.ArmRadius * p.RightArmScale * (i % 2 == 0 ? 0.3f : 1.2f)),
                    new Vector3(-90, i % 2 == 0 ? 90 : 180, 0), new Vector3(0.04f, 0.1f, 0.04f)));
            Horned("Spikes", bones[Bones.RightForearm], EnemyMeshes.Horns($"{p.Kind}_ArmSpikes", spikes), horn);
        }
    }

    private static void Horned(string name, SceneObject on, Mesh mesh, Material horn)
    {
        var obj = Child(name, on);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = horn;
        r.CastShadows = false;
    }

    private static Rigidbody AddRagdollPart(BodyPlan p, SceneObject bone, string name)
    {
        bone.Layer = RagdollLayer;
        var body = bone.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.AngularDrag = 4f;
        switch (name)
        {
            case Bones.Hips:
                var box = bone.AddComponent<BoxCollider>();
                box.Size = new Vector3(p.Torso.X * 0.8f, MathF.Max(0.14f, p.Torso.X * 0.35f), p.Torso.Y * 0.8f);
                body.Mass = 25f * p.Torso.X * p.HipHeight + 3f;
                break;
            case Bones.Chest:
                Capsule(bone, MathF.Min(p.Torso.X, p.Torso.Y) * 0.45f, p.Chest, up: true);
                body.Mass = 20f * p.Torso.X * p.Chest + 3f;
                break;
            case Bones.Head:
                var sphere = bone.AddComponent<SphereCollider>();
                sphere.Radius = MathF.Max(p.Head.X, p.Head.Z) * 0.5f;
                sphere.Center = new Vector3(0, p.Head.Y * 0.45f, 0);
                body.Mass = 2f + 10f * p.Head.X;
                break;
            case Bones.LeftUpperArm or Bones.RightUpperArm:
                var scale = name == Bones.RightUpperArm ? p.RightArmScale : 1f;
                Capsule(bone, p.ArmRadius * scale * 1.1f, p.UpperArm + p.Forearm * 0.5f, up: false);
                body.Mass = 1f + 20f * p.ArmRadius * scale * p.UpperArm;
                break;
            default:
                Capsule(bone, p.LegRadius * 1.1f, p.Thigh + p.Shin * 0.5f, up: false);
                body.Mass = 2f + 25f * p.LegRadius * p.Thigh;
                break;
        }
        return body;
    }

    private static void Capsule(SceneObject bone, float radius, float length, bool up)
    {
        var c = bone.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = MathF.Max(length, radius * 2f);
        c.Center = new Vector3(0, (up ? 0.5f : -0.5f) * length, 0);
    }

    /// <summary>The rest pose's height above the root and widest reach, from the parts as drawn.</summary>
    internal static (float height, float halfWidth) Measure(SceneObject root, IEnumerable<MeshRenderer> renderers)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var top = 0f;
        var wide = 0f;
        foreach (var r in renderers)
        {
            var b = r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorld * toRoot);
            top = MathF.Max(top, b.Max.Y);
            wide = MathF.Max(wide, MathF.Max(MathF.Max(-b.Min.X, b.Max.X), MathF.Max(-b.Min.Z, b.Max.Z)));
        }
        return (top, wide);
    }
}
