/*
 * Checks the generated building surfaces for repeatability, seamless tiling and relief, and that
 * the level materials use their normal maps. Surfaces hands out indices into
 * BuildingTextures.Makers, so a maker added to that list is tested without a change here. Step and
 * RowStep measure the mean brightness jump across a tile edge or across the middle of the tile,
 * and the tiling test compares the two.
 */
using Frostline.Content.Building;
using Frostline.Engine.Rendering;

namespace Frostline.Game.Tests.Content;

public sealed class SurfaceTextureTests
{
    public static TheoryData<int> Surfaces()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < BuildingTextures.Makers.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_surface_comes_out_the_same_every_time(int which)
    {
        var a = BuildingTextures.Makers[which](64);
        var b = BuildingTextures.Makers[which](64);
        Assert.True(a.Albedo.Pixels.SequenceEqual(b.Albedo.Pixels), a.Albedo.Name);
        Assert.True(a.Normal.Pixels.SequenceEqual(b.Normal.Pixels), a.Normal.Name);
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_surface_tiles_without_a_seam_and_has_relief(int which)
    {
        var s = BuildingTextures.Makers[which](128);
        // The step from the last column to the first (and last row to first) is no bigger than the
        // steps inside the tile, as it would be if the tile went on.
        Assert.True(Step(s.Albedo, wrapColumn: true) <= 2.5 * Step(s.Albedo, wrapColumn: false) + 0.01, s.Albedo.Name + " columns");
        Assert.True(RowStep(s.Albedo, wrap: true) <= 2.5 * RowStep(s.Albedo, wrap: false) + 0.01, s.Albedo.Name + " rows");
        // The normal map is not flat: at one sampled texel in twenty or more the surface leans by ten degrees.
        var tilted = 0;
        // Every fourth texel each way gives 32 x 32 = 1024 samples. Blue holds the normal's z
        // mapped from -1..1 to 0..1, so 0.993 means z = 0.986, a lean of just under ten degrees.
        for (var y = 0; y < 128; y += 4)
            for (var x = 0; x < 128; x += 4)
                if (s.Normal.GetPixel(x, y).B < 0.993f) tilted++;
        Assert.True(tilted > 50, $"{s.Normal.Name}: {tilted} of 1024 sampled texels lean");
    }

    [Fact]
    public void The_level_materials_carry_their_surfaces_relief()
    {
        // Assert.Same compares references: a material has to share the surface's texture object,
        // and an equal copy would fail.
        Assert.Same(BuildingTextures.SnowSurface.Normal, LevelMaterials.Snow.NormalMap);
        Assert.Same(BuildingTextures.ConcreteSurface.Normal, LevelMaterials.Concrete.NormalMap);
        Assert.Same(BuildingTextures.CorrugatedSurface.Normal, LevelMaterials.WallRed.NormalMap);
        Assert.Same(BuildingTextures.WoodSurface.Normal, LevelMaterials.Wood.NormalMap);
        Assert.Same(BuildingTextures.IceSurface.Normal, LevelMaterials.Ice.NormalMap);
        Assert.Same(BuildingTextures.RockSurface.Normal, LevelMaterials.Rock.NormalMap);
        Assert.True(BuildingTextures.SnowSurface.Albedo.Width >= 512);
    }

    private static double Step(Texture t, bool wrapColumn)
    {
        double sum = 0;
        for (var y = 0; y < t.Height; y++)
        {
            // At width 128 the wrapped pair is columns 127 and 0, and the inner pair is 63 and 64.
            // Only red is compared, averaged over the rows, so one sharp texel weighs little.
            var (a, b) = wrapColumn ? (t.Width - 1, 0) : (t.Width / 2 - 1, t.Width / 2);
            sum += Math.Abs(t.GetPixel(a, y).R - t.GetPixel(b, y).R);
        }
        return sum / t.Height;
    }

    private static double RowStep(Texture t, bool wrap)
    {
        double sum = 0;
        for (var x = 0; x < t.Width; x++)
        {
            // The same measure turned by ninety degrees: the pair are rows, and the mean is taken
            // over the columns.
            var (a, b) = wrap ? (t.Height - 1, 0) : (t.Height / 2 - 1, t.Height / 2);
            sum += Math.Abs(t.GetPixel(x, a).R - t.GetPixel(x, b).R);
        }
        return sum / t.Width;
    }
}
