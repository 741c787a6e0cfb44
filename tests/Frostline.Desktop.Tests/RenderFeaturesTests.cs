/*
 * Checks which drawing features RenderFeatures.For picks for each quality level, and how Within
 * cuts that set down to what the GL can do. The first tests pin the flags of each level, the next
 * compares neighbouring levels, and the last starts from Ultra and lowers the limits.
 */
using Frostline.Game.Types;

namespace Frostline.Desktop.Tests;

public sealed class RenderFeaturesTests
{
    [Fact]
    public void Low_draws_no_shadows_no_relief_and_no_post_effects()
    {
        var low = RenderFeatures.For(QualityType.Low);
        Assert.False(low.SpotShadows || low.SunShadows || low.NormalMaps || low.Grade || low.Bloom);
        Assert.Equal(0f, low.Vignette);
    }

    [Fact]
    public void Medium_has_the_grade_but_leaves_relief_shadows_and_bloom_to_high()
    {
        var medium = RenderFeatures.For(QualityType.Medium);
        Assert.True(medium.Grade);
        Assert.False(medium.NormalMaps || medium.SpotShadows || medium.SunShadows || medium.Bloom);
        Assert.True(RenderFeatures.For(QualityType.High).NormalMaps);
    }

    [Theory]
    [InlineData(QualityType.High)]
    [InlineData(QualityType.Ultra)]
    public void High_and_ultra_add_the_sun_or_moons_shadows_and_bloom(QualityType quality)
    {
        var f = RenderFeatures.For(quality);
        Assert.True(f.SunShadows && f.SpotShadows && f.Bloom && f.SoftShadows);
    }

    [Theory]
    [InlineData(QualityType.Low, QualityType.Medium)]
    [InlineData(QualityType.Medium, QualityType.High)]
    [InlineData(QualityType.High, QualityType.Ultra)]
    public void A_higher_quality_never_draws_less(QualityType lower, QualityType higher)
    {
        var a = RenderFeatures.For(lower);
        var b = RenderFeatures.For(higher);
        Assert.True(b.SpotShadowSize >= a.SpotShadowSize && b.SunShadowSize >= a.SunShadowSize && b.Anisotropy >= a.Anisotropy);
        // "!a || b" reads as "if the lower level has it, the higher one must too": a feature may
        // appear on the way up but not vanish.
        Assert.True((!a.Bloom || b.Bloom) && (!a.NormalMaps || b.NormalMaps) && (!a.SoftShadows || b.SoftShadows));
    }

    [Theory]
    [InlineData(1f, true, 1)]
    [InlineData(2.5f, true, 2)]
    [InlineData(16f, false, 8)]
    public void A_gl_that_has_less_gets_what_it_has_and_no_shadows_without_depth_textures(float maxAnisotropy, bool depthTextures, int anisotropy)
    {
        var f = RenderFeatures.For(QualityType.Ultra).Within(maxAnisotropy, depthTextures);
        // A limit of 2.5 is rounded down to 2, while 16 leaves the result at 8, so a generous
        // limit does not raise the setting. Without depth textures both shadow flags go off, but
        // bloom stays.
        Assert.Equal(anisotropy, f.Anisotropy);
        Assert.Equal(depthTextures, f.SpotShadows);
        Assert.Equal(depthTextures, f.SunShadows);
        Assert.True(f.Bloom);
    }
}
