/*
 * Pins down KeyedCurve: its values at, between and beyond its keys, the order it keeps them in,
 * and its use as a source's distance rolloff. Each test takes a fresh curve from Fall, so keys
 * added in one do not show in another.
 */
using Frostline.Engine.Audio;

namespace Frostline.Engine.Tests.Audio;

public class KeyedCurveTests
{
    // Keys added out of order: 0 → 1, 0.5 → 0.2, 1 → 0.
    private static KeyedCurve Fall() => new KeyedCurve().AddKey(1f, 0f).AddKey(0f, 1f).AddKey(0.5f, 0.2f);

    /// <summary>
    /// Values run straight between neighbouring keys: 0.25 is halfway from 1 to 0.2, hence 0.6.
    /// Outside the keys the nearest end value holds, and NaN gives the first key's value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.6f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.75f, 0.1f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void Evaluates_between_and_beyond_its_keys(float time, float expected)
    {
        Assert.Equal(expected, Fall().Evaluate(time), 5);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_the_same_time_replaces()
    {
        var curve = Fall().AddKey(0.5f, 0.4f);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(0.4f, curve.Evaluate(0.5f), 5);
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new KeyedCurve().Evaluate(0.3f));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.AddKey(float.NaN, 1f));
    }

    [Fact]
    public void Drives_a_custom_rolloff_of_a_source()
    {
        var kit = new AudioKit();
        var curve = Fall();
        var source = kit.Source(AudioKit.Level(0.5f, 2f), at: new System.Numerics.Vector3(0, 0, 25), setup: s =>
        {
            s.SpatialBlend = 1f;
            s.MaxDistance = 100f;
            s.RolloffMode = AudioRolloffMode.Custom;
            // The curve is given the distance as a share of MaxDistance, 25 / 100 = 0.25. In
            // metres, 25 would lie past the last key and give silence.
            s.CustomRolloff = curve.Evaluate;
        });
        source.Play();
        kit.World.Step(0.01f);
        var (left, right) = kit.Levels();
        // A quarter of the way out: gain 0.6 on a level of 0.5, straight ahead.
        Assert.Equal(0.3f, left, 3);
        Assert.Equal(0.3f, right, 3);
    }
}
