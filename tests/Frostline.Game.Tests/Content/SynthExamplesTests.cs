/*
 * Makes each synthesised recipe with equal and with different seeds, and checks that the samples
 * depend on the seed alone, can be heard, are finite and stay within full scale.
 */
using Frostline.Content.Audio;

namespace Frostline.Game.Tests.Content;

public class SynthExamplesTests
{
    private const int Rate = 8000;

    public static TheoryData<string> Recipes => new() { "click", "wind", "snow", "metal" };

    /// <summary>
    /// The last arm catches "metal" and any unknown name too, so a recipe added to Recipes needs
    /// its own arm here or it would silently test the metal hit.
    /// </summary>
    private static float[] Make(string recipe, int seed) => recipe switch
    {
        "click" => SynthExamples.Click(seed, Rate).Samples.ToArray(),
        "wind" => SynthExamples.ColdWind(3f, seed, Rate).Samples.ToArray(),
        "snow" => SynthExamples.SnowStep(seed, Rate).Samples.ToArray(),
        _ => SynthExamples.MetalHit(seed, Rate).Samples.ToArray(),
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void The_same_seed_makes_the_same_samples_and_another_seed_other_ones(string recipe)
    {
        var a = Make(recipe, 11);
        var b = Make(recipe, 11);
        var other = Make(recipe, 12);

        // Comes first because Max throws on an empty array, which would hide the plainer failure.
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
        Assert.True(a.Max(MathF.Abs) > 0.1f, "the recipe should make an audible sound");
        Assert.All(a, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
    }
}
