using Frostline.Content.Audio;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;

namespace Frostline.Content.Enemies;

/// <summary>The sound pools of one kind of creature, as its enemy component takes them.</summary>
public sealed class EnemySoundSet
{
    public required SoundInfo[] Idle { get; init; }
    public required SoundInfo[] Walk { get; init; }
    public required SoundInfo[] Hunting { get; init; }
    public required SoundInfo[] Damage { get; init; }
    public required SoundInfo[] Death { get; init; }
    public required SoundInfo[] Scream { get; init; }

    /// <summary>Each attack: the animation trigger that starts it and its sound.</summary>
    public required (string trigger, SoundInfo sound)[] Attacks { get; init; }

    public IEnumerable<SoundInfo> All => Idle.Concat(Walk).Concat(Hunting).Concat(Damage).Concat(Death).Concat(Scream).Concat(Attacks.Select(a => a.sound));
}

/// <summary>
/// Every creature's own sounds: the small one chitters high and patters, the blind one wheezes
/// and clicks and slaps its bare feet, the mutant gurgles low and stamps, the father roars in the
/// deepest voice of all. Descriptions are made once and shared; each clip is made the first time
/// it plays.
/// </summary>
public static class EnemySounds
{
    private static readonly CreatureVoice SmallVoice = new("small", 7100, Pitch: 240f, Formants: new[] { 950f, 2300f, 3600f },
        Roughness: 0.55f, Flutter: 45f, Breath: 0.6f, Drive: 1.6f, Room: 0.5f, StepWeight: 0.15f, StepBrightness: 0.9f, Clicks: false);

    private static readonly CreatureVoice BlindVoice = new("blind", 7200, Pitch: 118f, Formants: new[] { 520f, 1450f, 2900f },
        Roughness: 0.35f, Flutter: 14f, Breath: 1f, Drive: 1.3f, Room: 0.7f, StepWeight: 0.45f, StepBrightness: 0.35f, Clicks: true);

    private static readonly CreatureVoice MutantVoice = new("mutant", 7300, Pitch: 68f, Formants: new[] { 360f, 880f, 2050f },
        Roughness: 0.8f, Flutter: 28f, Breath: 0.7f, Drive: 2.6f, Room: 0.7f, StepWeight: 0.85f, StepBrightness: 0.2f, Clicks: false);

    private static readonly CreatureVoice FatherVoice = new("father", 7400, Pitch: 47f, Formants: new[] { 300f, 760f, 1650f },
        Roughness: 0.7f, Flutter: 18f, Breath: 0.8f, Drive: 2.2f, Room: 1f, StepWeight: 1f, StepBrightness: 0.15f, Clicks: false);

    private static readonly Lazy<EnemySoundSet> small = new(() => Make(EnemyKind.Small, SmallVoice));
    private static readonly Lazy<EnemySoundSet> blind = new(() => Make(EnemyKind.Blind, BlindVoice));
    private static readonly Lazy<EnemySoundSet> mutant = new(() => Make(EnemyKind.Mutant, MutantVoice));
    private static readonly Lazy<EnemySoundSet> father = new(() => Make(EnemyKind.Father, FatherVoice));

    /// <summary>The sounds of a kind. The arrays are the caller's own; the sounds in them are shared.</summary>
    public static EnemySoundSet For(EnemyKind kind)
    {
        var set = kind switch
        {
            EnemyKind.Small => small.Value,
            EnemyKind.Blind => blind.Value,
            EnemyKind.Mutant => mutant.Value,
            EnemyKind.Father => father.Value,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No sounds for this kind"),
        };
        return new EnemySoundSet
        {
            Idle = (SoundInfo[])set.Idle.Clone(),
            Walk = (SoundInfo[])set.Walk.Clone(),
            Hunting = (SoundInfo[])set.Hunting.Clone(),
            Damage = (SoundInfo[])set.Damage.Clone(),
            Death = (SoundInfo[])set.Death.Clone(),
            Scream = (SoundInfo[])set.Scream.Clone(),
            Attacks = ((string, SoundInfo)[])set.Attacks.Clone(),
        };
    }

    private static EnemySoundSet Make(EnemyKind kind, CreatureVoice v)
    {
        var prefix = kind.ToString();
        var triggers = EnemyBodies.AttackTriggersOf(kind);
        // Cries carry through the dark; breathing and steps only close by.
        return new EnemySoundSet
        {
            Idle = Pool(prefix + "Idle", 2, i => EnemySoundRecipes.Idle(v, i), volume: 0.6f, maxDistance: 14f),
            Walk = Pool(prefix + "Step", 4, i => EnemySoundRecipes.Step(v, i), volume: 0.4f + 0.4f * v.StepWeight, maxDistance: 12f + 14f * v.StepWeight),
            Hunting = Pool(prefix + "Hunting", 3, i => EnemySoundRecipes.Hunting(v, i), volume: 0.85f, maxDistance: 30f),
            Damage = Pool(prefix + "Damage", 2, i => EnemySoundRecipes.Damage(v, i), volume: 0.9f, maxDistance: 25f),
            Death = Pool(prefix + "Death", 1, i => EnemySoundRecipes.Death(v, i), volume: 0.95f, maxDistance: 35f),
            Scream = Pool(prefix + "Scream", 2, i => EnemySoundRecipes.Scream(v, i), volume: 1f, maxDistance: 50f),
            Attacks = triggers.Select((t, i) => (t, Sound($"{prefix}Attack{i + 1}", () => EnemySoundRecipes.Attack(v, i), 0.9f, 20f))).ToArray(),
        };
    }

    private static SoundInfo[] Pool(string name, int count, Func<int, AudioClip> make, float volume, float maxDistance) =>
        Enumerable.Range(0, count).Select(i => Sound($"{name}{i + 1}", () => make(i), volume, maxDistance)).ToArray();

    private static SoundInfo Sound(string name, Func<AudioClip> make, float volume, float maxDistance) => new(name, make)
    {
        output = GameAudio.EffectsGroup,
        volume = volume,
        spatialBlend = 1f,
        maxDistance = maxDistance,
        volumeRolloff = new KeyedCurve(new CurveKey(0f, 1f), new CurveKey(0.15f, 0.6f), new CurveKey(0.5f, 0.18f), new CurveKey(1f, 0f)),
    };
}
