/*
 * Checks fog, colour grading and normal maps as plain calculations, without stepping a world or
 * drawing a picture. Most results are held against one another, such as near against far or day
 * against night, and exact values are asked for only where the outcome is fixed. A fog factor of 0
 * means a clear view and 1 means nothing but fog. The normal map tests build a texture from
 * heights and read its pixels back as vectors.
 */
using System.Numerics;
using Frostline.Engine.Rendering;

namespace Frostline.Engine.Tests.Rendering;

public sealed class FogAndGradeTests
{
    /// <summary>
    /// Distance fog from 10 to 100 m together with ground haze based at height 0. Passing a haze of
    /// 0 leaves the distance fog alone.
    /// </summary>
    private static RenderSettings Fog(float haze = 0.02f) => new()
    {
        Fog = true, FogStartDistance = 10, FogEndDistance = 100, HazeDensity = haze, HazeBaseHeight = 0, HazeFalloff = 6,
    };

    [Fact]
    public void Haze_covers_the_low_ground_more_than_a_mast_top_at_the_same_distance()
    {
        var fog = Fog();
        var eye = new Vector3(0, 1.7f, 0);
        var ground = new Vector3(40, 0, 0);
        // The point lies on a rising line at exactly the eye's distance to the ground point, about
        // 40 m, so distance fog is the same for both and only height can make the difference.
        var mast = eye + Vector3.Normalize(new Vector3(40, 20, 0)) * Vector3.Distance(eye, ground);
        Assert.True(fog.FogFactor(eye, ground) > fog.FogFactor(eye, mast) + 0.05f);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void Haze_thickens_with_distance_and_never_thins_the_distance_fog(float distance)
    {
        var fog = Fog();
        var eye = new Vector3(0, 1.7f, 0);
        var near = fog.FogFactor(eye, new Vector3(distance, 1.7f, 0));
        // For a distance of 5 both points, at 5 and 7.5, lie before the fog's start at 10, so only
        // the haze can make the farther one thicker.
        var far = fog.FogFactor(eye, new Vector3(distance * 1.5f, 1.7f, 0));
        Assert.True(far > near);
        Assert.True(near >= fog.FogFactor(distance));
    }

    [Fact]
    public void Without_haze_the_fog_is_the_distance_fog_and_beyond_its_end_everything_is_fog()
    {
        var fog = Fog(haze: 0);
        var eye = new Vector3(0, 1.7f, 0);
        Assert.Equal(fog.FogFactor(55f), fog.FogFactor(eye, eye + new Vector3(0, 0, 55)), 5);
        // This point is about 153 m away, past the end at 100, and below the haze's base; the two
        // fogs together must still stop at 1.
        Assert.Equal(1f, Fog().FogFactor(eye, new Vector3(0, -30, 150)), 5);
        Assert.Equal(0f, new RenderSettings { Fog = false }.FogFactor(eye, new Vector3(0, 0, 500)));
    }

    [Fact]
    public void The_haze_stays_finite_far_below_its_base()
    {
        var fog = Fog();
        // So far below the base a density that grows downwards can run out of a float's range. The
        // range check also fails on NaN.
        var f = fog.FogFactor(new Vector3(0, -500, 0), new Vector3(0, -400, 80));
        Assert.InRange(f, 0f, 1f);
    }

    [Fact]
    public void The_tone_shoulder_keeps_bright_colours_apart_instead_of_clipping_them()
    {
        var grade = ColorGrade.Neutral with { Shoulder = 0.7f };
        // Both inputs lie above 1 and would come out equally white if clipped. They must stay in
        // order and below 1, while 0.5, under the shoulder's start at 0.7, passes unchanged.
        var lamp = grade.Apply(new Vector3(1.5f));
        var hotSpot = grade.Apply(new Vector3(3f));
        Assert.True(hotSpot.X > lamp.X);
        Assert.True(hotSpot.X < 1f);
        // Below the shoulder the picture is left as it is.
        Assert.Equal(0.5f, grade.Apply(new Vector3(0.5f)).X, 5);
    }

    [Fact]
    public void A_bright_sky_takes_the_chill_day_grade_and_a_dark_one_the_blue_black_night()
    {
        var day = ColorGrade.For(new RenderSettings { FogColor = new Color(0.8f, 0.83f, 0.87f), SkyHorizonColor = new Color(0.82f, 0.85f, 0.88f) });
        var night = ColorGrade.For(new RenderSettings { FogColor = new Color(0.05f, 0.07f, 0.12f), SkyHorizonColor = new Color(0.06f, 0.08f, 0.13f) });
        // Equality with the named grades means that a clearly bright or dark sky gets no trace of
        // the other one.
        Assert.Equal(ColorGrade.Day, day);
        Assert.Equal(ColorGrade.Night, night);
        var grey = new Vector3(0.4f);
        var byDay = day.Apply(grey);
        var byNight = night.Apply(grey);
        // Both cool a neutral grey; the night much more, and it drains a warm colour more.
        Assert.True(byDay.Z > byDay.X);
        Assert.True(byNight.Z - byNight.X > byDay.Z - byDay.X);
        var warm = new Vector3(0.6f, 0.35f, 0.2f);
        // Red minus blue measures warmth, 0.4 before grading; the night must leave less of it than
        // the day.
        Assert.True(night.Apply(warm).X - night.Apply(warm).Z < day.Apply(warm).X - day.Apply(warm).Z);
    }

    [Fact]
    public void A_dusky_sky_mixes_the_two_grades()
    {
        var dusk = ColorGrade.For(new RenderSettings { FogColor = new Color(0.3f, 0.3f, 0.32f), SkyHorizonColor = new Color(0.3f, 0.31f, 0.33f) });
        // The margin of 0.01 at either end rules out a result that merely snapped to one of the
        // two grades.
        Assert.InRange(dusk.Saturation, ColorGrade.Night.Saturation + 0.01f, ColorGrade.Day.Saturation - 0.01f);
    }
}

public sealed class NormalMapTests
{
    /// <summary>
    /// Turns a stored colour back into a direction: channels from 0 to 1 become -1 to 1, so 0.5
    /// reads as 0.
    /// </summary>
    private static Vector3 Normal(Texture t, int x, int y)
    {
        var c = t.GetPixel(x, y);
        return new Vector3(c.R, c.G, c.B) * 2 - Vector3.One;
    }

    [Fact]
    public void A_flat_field_points_straight_out_of_the_surface()
    {
        var t = Texture.NormalMapFromHeight("Flat", 4, 4, new float[16], 5f);
        var n = Normal(t, 2, 1);
        Assert.Equal(0f, n.X, 1);
        Assert.Equal(0f, n.Y, 1);
        Assert.Equal(1f, n.Z, 1);
    }

    [Fact]
    public void A_rise_along_u_tilts_the_normal_back_along_u_and_a_rise_down_the_rows_along_v()
    {
        const int w = 8;
        var alongU = new float[w * w];
        var alongV = new float[w * w];
        for (var y = 0; y < w; y++)
            for (var x = 0; x < w; x++)
            {
                // A triangle wave, so the field wraps like a tile; (3, 3) lies on its rising side.
                alongU[y * w + x] = x < w / 2 ? x * 0.1f : (w - x) * 0.1f;
                // Heights are stored row by row. Along an axis they run 0, 0.1, 0.2, 0.3, 0.4,
                // 0.3, 0.2, 0.1 and then wrap to 0.
                alongV[y * w + x] = y < w / 2 ? y * 0.1f : (w - y) * 0.1f;
            }
        // At position 2 the neighbours are 0.1 and 0.3 high, a rise of 0.1 per texel. The normal
        // leans away from the rise, hence the negative component, and the other axis must stay
        // level.
        var u = Normal(Texture.NormalMapFromHeight("U", w, w, alongU, 4f), 2, 3);
        var v = Normal(Texture.NormalMapFromHeight("V", w, w, alongV, 4f), 3, 2);
        Assert.True(u.X < -0.2f && MathF.Abs(u.Y) < 0.02f);
        Assert.True(v.Y < -0.2f && MathF.Abs(v.X) < 0.02f);
        // At the wrap (x = 0 between x = 7 and x = 1, both 0.1) the slope is level, as on the tile beside it.
        var seam = Normal(Texture.NormalMapFromHeight("U", w, w, alongU, 4f), 0, 3);
        Assert.Equal(0f, seam.X, 1);
    }

    /// <summary>
    /// A 4 × 4 field needs 16 heights, and 15 are given.
    /// </summary>
    [Fact]
    public void A_field_of_the_wrong_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => Texture.NormalMapFromHeight("Bad", 4, 4, new float[15], 1f));
}
