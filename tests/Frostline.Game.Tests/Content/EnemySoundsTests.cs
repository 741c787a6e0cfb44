/*
 * Checks the sound sets that EnemySounds.For returns for each EnemyKind. Pools flattens a set into
 * named arrays so one loop can measure every clip with SoundAnalysis. The other tests compare
 * kinds with each other by name and by spectral centroid, and check which parts of a set are
 * shared between calls. Measured centroids go to the test output, which helps when a voice is
 * retuned.
 */
using Frostline.Content.Audio;
using Frostline.Content.Enemies;
using Frostline.Game.Audio;
using Frostline.Game.Tests.Audio;
using Xunit.Abstractions;

namespace Frostline.Game.Tests.Content;

public sealed class EnemySoundsTests
{
    private readonly ITestOutputHelper output;

    public EnemySoundsTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<EnemyKind> Kinds() => new(Enum.GetValues<EnemyKind>());

    /// <summary>
    /// Attacks holds trigger and sound pairs, so only the sounds are taken from it; the pool name
    /// serves the failure messages.
    /// </summary>
    private static IEnumerable<(string pool, SoundInfo[] sounds)> Pools(EnemySoundSet set) => new[]
    {
        ("idle", set.Idle), ("walk", set.Walk), ("hunting", set.Hunting), ("damage", set.Damage),
        ("death", set.Death), ("scream", set.Scream), ("attacks", set.Attacks.Select(a => a.sound).ToArray()),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_pool_of_a_kind_is_filled_with_audible_positioned_sounds_and_its_attacks_are_the_bodys_triggers(EnemyKind kind)
    {
        var set = EnemySounds.For(kind);

        foreach (var (pool, sounds) in Pools(set))
        {
            Assert.True(sounds.Length > 0, $"{kind} has no {pool} sounds");
            foreach (var sound in sounds)
            {
                var clip = sound.clip!;
                var figures = SoundAnalysis.Measure(clip);
                Assert.True(clip.Samples.ToArray().All(float.IsFinite), $"{sound.name} has samples that are not numbers");
                Assert.InRange(figures.Peak, 0.3f, 1f);
                // -40 dB is an RMS of 0.01 of full scale.
                Assert.True(figures.RmsDb > -40f, $"{sound.name} is all but silent ({figures.RmsDb:0.0} dB)");
                Assert.Equal(1f, sound.spatialBlend);
                Assert.Equal(GameAudio.EffectsGroup, sound.output);
                Assert.True(sound.maxDistance > 0);
            }
        }
        // Compares the sequences element by element, so the triggers must also come in the body's
        // order.
        Assert.Equal(EnemyBodies.AttackTriggersOf(kind), set.Attacks.Select(a => a.trigger));
        // A swing's sound is picked with its trigger: two attacks that sound the same would hide which one came.
        Assert.Equal(set.Attacks.Length, set.Attacks.Select(a => a.sound).Distinct().Count());
    }

    [Fact]
    public void Each_kind_sounds_its_own_the_small_one_highest_the_father_deepest()
    {
        var sets = Enum.GetValues<EnemyKind>().ToDictionary(k => k, EnemySounds.For);
        var names = sets.Values.SelectMany(s => s.All).Select(s => s.name).ToList();
        // Names must be unique across all kinds together, not just within one set.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.DoesNotContain(names, n => GameSounds.FindSound(n) != null);

        // Averages over the pool, so a single variant may stray as long as the kind's mean keeps
        // its place.
        float Centroid(EnemyKind k, Func<EnemySoundSet, SoundInfo[]> pool) =>
            pool(sets[k]).Average(s => SoundAnalysis.Measure(s.clip!).CentroidHz);
        foreach (var (pool, pick) in new (string, Func<EnemySoundSet, SoundInfo[]>)[] { ("hunting", s => s.Hunting), ("scream", s => s.Scream), ("walk", s => s.Walk) })
        {
            var centroids = Enum.GetValues<EnemyKind>().Select(k => Centroid(k, pick)).ToArray();
            output.WriteLine($"{pool}: " + string.Join(", ", Enum.GetValues<EnemyKind>().Select((k, i) => $"{k} {centroids[i]:0} Hz")));
            // Zipping the list with itself shifted by one compares neighbours: 900, 600, 500, 300
            // gives three pairs, each of which must strictly fall. The check follows the enum's
            // value order, so renumbering the kinds changes what it demands.
            Assert.True(centroids.Zip(centroids.Skip(1)).All(p => p.First > p.Second),
                $"{pool}: the voices go small, blind, mutant, father from high to low, but read {string.Join(", ", centroids.Select(c => c.ToString("0")))} Hz");
        }
    }

    [Fact]
    public void A_kinds_sounds_are_shared_but_each_caller_gets_arrays_of_its_own()
    {
        var first = EnemySounds.For(EnemyKind.Mutant);
        var second = EnemySounds.For(EnemyKind.Mutant);
        // The SoundInfo objects are the same instances in both sets; only the arrays around them
        // differ.
        Assert.Same(first.Hunting[0], second.Hunting[0]);

        // Overwrites entries in the first caller's arrays. Were the arrays shared too, the third
        // set would show the null and the "Other" trigger.
        first.Hunting[0] = null!;
        first.Attacks[0] = ("Other", first.Idle[0]);

        var third = EnemySounds.For(EnemyKind.Mutant);
        Assert.NotNull(third.Hunting[0]);
        Assert.Equal(EnemyBodies.AttackTriggersOf(EnemyKind.Mutant)[0], third.Attacks[0].trigger);
    }
}
