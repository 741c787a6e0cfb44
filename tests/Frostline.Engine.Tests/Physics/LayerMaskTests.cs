/*
 * Checks how layer names turn into numbers and bit masks, and how unknown, duplicate or
 * out-of-range entries are answered. Names are shared static state, so Dispose resets them after
 * each test.
 */
using Frostline.Engine;

namespace Frostline.Engine.Tests.Physics;

public sealed class LayerMaskTests : IDisposable
{
    public void Dispose() => LayerMask.ResetNames();

    [Theory]
    [InlineData(new[] { "Default" }, 1 << 0)]
    [InlineData(new[] { "IgnoreRaycast", "Water" }, (1 << 2) | (1 << 4))]
    [InlineData(new[] { "UI", "UI" }, 1 << 5)]
    [InlineData(new string[0], 0)]
    public void Built_in_names_make_masks(string[] names, int mask) => Assert.Equal(mask, LayerMask.GetMask(names));

    [Fact]
    public void The_game_names_its_own_layers_and_a_wrong_name_is_an_error()
    {
        LayerMask.SetLayerName(30, "LocalPlayer");
        LayerMask.SetLayerName(22, "Ragdoll");
        // Layer 30 gives 0x40000000 and layer 22 gives 0x00400000; together they make 0x40400000.
        Assert.Equal(unchecked((int)0x40400000), LayerMask.GetMask("LocalPlayer", "Ragdoll"));
        Assert.Equal(30, LayerMask.NameToLayer("LocalPlayer"));
        Assert.Equal("Ragdoll", LayerMask.LayerToName(22));

        // The second name differs only in case, so the lookup must be case-sensitive.
        var e = Assert.Throws<ArgumentException>(() => LayerMask.GetMask("LocalPlayer", "Localplayer"));
        Assert.Contains("Localplayer", e.Message);
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(9, "Ragdoll")); // one name, one layer
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Nope"));
        // Unlike GetMask, a single lookup answers an unknown name with -1 instead of throwing.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("", LayerMask.LayerToName(12));
    }
}
