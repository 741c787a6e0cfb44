using System.Numerics;
using Frostline.Engine;

namespace Frostline.Content.Enemies;

/// <summary>The bones every creature has, by name; the names are also the clips' bone paths' parts.</summary>
internal static class Bones
{
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head", Jaw = "Jaw";
    public const string LeftUpperArm = "LeftUpperArm", LeftForearm = "LeftForearm", LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm", RightForearm = "RightForearm", RightHand = "RightHand";
    public const string LeftThigh = "LeftThigh", LeftShin = "LeftShin", LeftFoot = "LeftFoot";
    public const string RightThigh = "RightThigh", RightShin = "RightShin", RightFoot = "RightFoot";

    /// <summary>Each bone with its parent (null for the hips, which hang from the root).</summary>
    public static readonly (string bone, string? parent)[] Tree =
    {
        (Hips, null), (Spine, Hips), (Chest, Spine), (Neck, Chest), (Head, Neck), (Jaw, Head),
        (LeftUpperArm, Chest), (LeftForearm, LeftUpperArm), (LeftHand, LeftForearm),
        (RightUpperArm, Chest), (RightForearm, RightUpperArm), (RightHand, RightForearm),
        (LeftThigh, Hips), (LeftShin, LeftThigh), (LeftFoot, LeftShin),
        (RightThigh, Hips), (RightShin, RightThigh), (RightFoot, RightShin),
    };

    private static readonly Dictionary<string, string> paths = BuildPaths();

    public static IEnumerable<string> All => Tree.Select(b => b.bone);

    /// <summary>The path from the animated root, as the animator finds the bone ("Hips/Spine/Chest").</summary>
    public static string PathOf(string bone) => paths[bone];

    private static Dictionary<string, string> BuildPaths()
    {
        var parents = Tree.ToDictionary(b => b.bone, b => b.parent);
        var result = new Dictionary<string, string>();
        foreach (var (bone, _) in Tree)
        {
            var names = new List<string>();
            for (string? b = bone; b != null; b = parents[b]) names.Add(b);
            names.Reverse();
            result[bone] = string.Join("/", names);
        }
        return result;
    }
}

/// <summary>
/// The proportions and look of one kind of creature: bone lengths and thicknesses, the stance it
/// holds at rest, its colours and what grows out of it. Lengths in metres; angles in degrees
/// (positive X leans a bone that points up forwards and swings one that hangs down backwards).
/// </summary>
internal sealed record BodyPlan
{
    public required EnemyKind Kind { get; init; }
    public required float HipHeight { get; init; }
    public required float HipWidth { get; init; }
    public required float Thigh { get; init; }
    public required float Shin { get; init; }
    public required float Foot { get; init; }
    public required float LegRadius { get; init; }
    public required float Spine { get; init; }
    public required float Chest { get; init; }
    public required Vector2 Torso { get; init; }
    public required float Neck { get; init; }
    public required Vector3 Head { get; init; }
    public required float ShoulderWidth { get; init; }
    public required float UpperArm { get; init; }
    public required float Forearm { get; init; }
    public required float Hand { get; init; }
    public required float ArmRadius { get; init; }

    /// <summary>How much thicker the right arm is than the left (the mutant's club of an arm).</summary>
    public float RightArmScale { get; init; } = 1f;

    /// <summary>The body's radius for its capsule and its agent.</summary>
    public required float Radius { get; init; }

    /// <summary>The rest pose: local Euler angles of the bones that are not straight.</summary>
    public required Dictionary<string, Vector3> Stance { get; init; }

    public required Color Skin { get; init; }
    public required Color SkinDark { get; init; }
    public required int Seed { get; init; }

    /// <summary>Glowing eyes, or none (the blind one has none).</summary>
    public Color? Eyes { get; init; }

    public float EyeSize { get; init; } = 0.03f;
    public int Claws { get; init; } = 3;
    public float ClawLength { get; init; } = 0.08f;
    public int BackSpikes { get; init; }
    public bool ArmSpikes { get; init; }

    /// <summary>Rags of a parka still hanging on the body (the father).</summary>
    public bool Rags { get; init; }

    /// <summary>The two attacks: animation trigger, and which limbs strike ("LeftAttack", "RightAttack" or "FullAttack").</summary>
    public required (string trigger, string strike)[] Attacks { get; init; }

    /// <summary>Seconds of one walking and one running stride, and how far the legs swing.</summary>
    public required float WalkCycle { get; init; }
    public required float RunCycle { get; init; }
    public float Stride { get; init; } = 30f;

    public Vector3 StanceOf(string bone) => Stance.TryGetValue(bone, out var e) ? e : Vector3.Zero;

    public static BodyPlan For(EnemyKind kind) => kind switch
    {
        EnemyKind.Small => Small,
        EnemyKind.Blind => Blind,
        EnemyKind.Mutant => Mutant,
        EnemyKind.Father => Father,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No body for this kind"),
    };

    /// <summary>Knee-high to a man, crouched on bent legs, long arms near the ground, pale eyes glowing.</summary>
    public static readonly BodyPlan Small = new()
    {
        Kind = EnemyKind.Small,
        HipHeight = 0.5f, HipWidth = 0.09f, Thigh = 0.3f, Shin = 0.3f, Foot = 0.14f, LegRadius = 0.05f,
        Spine = 0.17f, Chest = 0.22f, Torso = new Vector2(0.26f, 0.2f), Neck = 0.06f, Head = new Vector3(0.2f, 0.19f, 0.24f),
        ShoulderWidth = 0.15f, UpperArm = 0.3f, Forearm = 0.3f, Hand = 0.1f, ArmRadius = 0.04f, Radius = 0.3f,
        Stance = new()
        {
            [Bones.Spine] = new(40, 0, 0), [Bones.Chest] = new(20, 0, 0), [Bones.Neck] = new(-25, 0, 0), [Bones.Head] = new(-25, 0, 0),
            [Bones.LeftThigh] = new(-45, 0, 6), [Bones.RightThigh] = new(-45, 0, -6), [Bones.LeftShin] = new(75, 0, 0), [Bones.RightShin] = new(75, 0, 0),
            [Bones.LeftFoot] = new(-30, 0, 0), [Bones.RightFoot] = new(-30, 0, 0),
            [Bones.LeftUpperArm] = new(-45, 0, -12), [Bones.RightUpperArm] = new(-45, 0, 12), [Bones.LeftForearm] = new(-20, 0, 0), [Bones.RightForearm] = new(-20, 0, 0),
        },
        Skin = new Color(0.62f, 0.58f, 0.6f), SkinDark = new Color(0.3f, 0.25f, 0.3f), Seed = 8100,
        Eyes = new Color(0.7f, 1f, 0.6f), EyeSize = 0.032f, Claws = 3, ClawLength = 0.07f,
        Attacks = new[] { ("ClawLeft", "LeftAttack"), ("Pounce", "FullAttack") },
        WalkCycle = 0.55f, RunCycle = 0.32f, Stride = 32f,
    };

    /// <summary>Tall and thin, eyeless, head pushed forward, long-fingered arms held out, feeling the way.</summary>
    public static readonly BodyPlan Blind = new()
    {
        Kind = EnemyKind.Blind,
        HipHeight = 1.12f, HipWidth = 0.11f, Thigh = 0.56f, Shin = 0.56f, Foot = 0.22f, LegRadius = 0.065f,
        Spine = 0.3f, Chest = 0.38f, Torso = new Vector2(0.32f, 0.22f), Neck = 0.17f, Head = new Vector3(0.23f, 0.34f, 0.29f),
        ShoulderWidth = 0.2f, UpperArm = 0.46f, Forearm = 0.46f, Hand = 0.24f, ArmRadius = 0.045f, Radius = 0.35f,
        Stance = new()
        {
            [Bones.Spine] = new(8, 0, 0), [Bones.Chest] = new(10, 0, 0), [Bones.Neck] = new(30, 0, 0), [Bones.Head] = new(-15, 0, 0),
            [Bones.LeftUpperArm] = new(-70, 0, -8), [Bones.RightUpperArm] = new(-62, 0, 8), [Bones.LeftForearm] = new(-12, 0, 0), [Bones.RightForearm] = new(-18, 0, 0),
            [Bones.LeftHand] = new(10, 0, 0), [Bones.RightHand] = new(10, 0, 0),
            [Bones.LeftThigh] = new(-8, 0, 3), [Bones.RightThigh] = new(-8, 0, -3), [Bones.LeftShin] = new(14, 0, 0), [Bones.RightShin] = new(14, 0, 0),
        },
        Skin = new Color(0.86f, 0.82f, 0.72f), SkinDark = new Color(0.55f, 0.48f, 0.42f), Seed = 8200,
        Eyes = null, Claws = 4, ClawLength = 0.12f,
        Attacks = new[] { ("Grab", "FullAttack"), ("Swipe", "FullAttack") },
        WalkCycle = 1.4f, RunCycle = 0.75f, Stride = 24f,
    };

    /// <summary>Broad and hunched, a small head sunk between the shoulders, one arm grown into a spiked club.</summary>
    public static readonly BodyPlan Mutant = new()
    {
        Kind = EnemyKind.Mutant,
        HipHeight = 0.92f, HipWidth = 0.19f, Thigh = 0.46f, Shin = 0.46f, Foot = 0.26f, LegRadius = 0.12f,
        Spine = 0.34f, Chest = 0.46f, Torso = new Vector2(0.74f, 0.5f), Neck = 0.07f, Head = new Vector3(0.26f, 0.25f, 0.28f),
        ShoulderWidth = 0.42f, UpperArm = 0.42f, Forearm = 0.44f, Hand = 0.18f, ArmRadius = 0.1f, RightArmScale = 1.7f, Radius = 0.5f,
        Stance = new()
        {
            [Bones.Spine] = new(25, 0, 0), [Bones.Chest] = new(15, 0, 0), [Bones.Neck] = new(-10, 0, 0), [Bones.Head] = new(-30, 0, 0),
            [Bones.LeftUpperArm] = new(-15, 0, -14), [Bones.RightUpperArm] = new(-20, 0, 16), [Bones.LeftForearm] = new(-25, 0, 0), [Bones.RightForearm] = new(-15, 0, 0),
            [Bones.LeftThigh] = new(-15, 0, 8), [Bones.RightThigh] = new(-15, 0, -8), [Bones.LeftShin] = new(22, 0, 0), [Bones.RightShin] = new(22, 0, 0),
            [Bones.LeftFoot] = new(-7, 0, 0), [Bones.RightFoot] = new(-7, 0, 0),
        },
        Skin = new Color(0.5f, 0.3f, 0.26f), SkinDark = new Color(0.22f, 0.1f, 0.09f), Seed = 8300,
        Eyes = new Color(1f, 0.25f, 0.12f), EyeSize = 0.026f, Claws = 3, ClawLength = 0.1f, BackSpikes = 4, ArmSpikes = true,
        Attacks = new[] { ("SmashRight", "RightAttack"), ("Slam", "FullAttack") },
        WalkCycle = 1.25f, RunCycle = 0.7f, Stride = 26f,
    };

    /// <summary>Bigger than all of them, rags of his parka still on him, spines through his back, eyes like embers.</summary>
    public static readonly BodyPlan Father = new()
    {
        Kind = EnemyKind.Father,
        HipHeight = 1.32f, HipWidth = 0.21f, Thigh = 0.66f, Shin = 0.64f, Foot = 0.3f, LegRadius = 0.14f,
        Spine = 0.42f, Chest = 0.56f, Torso = new Vector2(0.8f, 0.55f), Neck = 0.13f, Head = new Vector3(0.32f, 0.36f, 0.34f),
        ShoulderWidth = 0.46f, UpperArm = 0.62f, Forearm = 0.58f, Hand = 0.26f, ArmRadius = 0.13f, RightArmScale = 1.15f, Radius = 0.6f,
        Stance = new()
        {
            [Bones.Spine] = new(12, 0, 0), [Bones.Chest] = new(8, 0, 0), [Bones.Neck] = new(5, 0, 0), [Bones.Head] = new(-12, 0, 0),
            [Bones.LeftUpperArm] = new(-12, 0, -12), [Bones.RightUpperArm] = new(-12, 0, 12), [Bones.LeftForearm] = new(-30, 0, 0), [Bones.RightForearm] = new(-30, 0, 0),
            [Bones.LeftThigh] = new(-8, 0, 5), [Bones.RightThigh] = new(-8, 0, -5), [Bones.LeftShin] = new(12, 0, 0), [Bones.RightShin] = new(12, 0, 0),
        },
        Skin = new Color(0.55f, 0.6f, 0.66f), SkinDark = new Color(0.2f, 0.24f, 0.3f), Seed = 8400,
        Eyes = new Color(1f, 0.6f, 0.15f), EyeSize = 0.036f, Claws = 4, ClawLength = 0.14f, BackSpikes = 6, Rags = true,
        Attacks = new[] { ("Swipe", "RightAttack"), ("Slam", "FullAttack") },
        WalkCycle = 1.3f, RunCycle = 0.8f, Stride = 26f,
    };
}
