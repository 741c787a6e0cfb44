using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Player;

/// <summary>
/// The looks of the player's body and hands, made from code with fixed seeds: an expedition
/// parka and knitted gloves, and the winter camouflage the perk gives.
/// </summary>
public static class PlayerTextures
{
    public const string DefaultBodyName = "defaultBody";
    public const string DefaultHandsName = "defaultHands";
    public const string CamouflageBodyName = "camouflageBody";
    public const string CamouflageHandsName = "camouflageHands";

    private static Texture? defaultBody, defaultHands, camouflageBody, camouflageHands;

    /// <summary>Dark navy parka cloth with a reflective band across it.</summary>
    public static Texture DefaultBody => defaultBody ??= MakeParka();

    /// <summary>Charcoal knitted gloves.</summary>
    public static Texture DefaultHands => defaultHands ??= MakeGloves();

    /// <summary>White with grey and pale blue blotches: winter camouflage.</summary>
    public static Texture CamouflageBody => camouflageBody ??= MakeCamouflage(CamouflageBodyName, 128, 31, 10f);

    public static Texture CamouflageHands => camouflageHands ??= MakeCamouflage(CamouflageHandsName, 64, 37, 6f);

    private static Texture MakeParka()
    {
        var n = new Noise(41);
        return Texture.Generate(DefaultBodyName, 128, 128, (x, y) =>
        {
            // Woven cloth: a fine cross-hatch over slow shading.
            var weave = ((x + y) % 4 < 2 ? 0.03f : -0.03f) + 0.05f * n.Fractal(x / 24f, y / 24f, 3);
            if (y is >= 60 and < 68) return new Color(0.72f + weave, 0.74f + weave, 0.7f + weave); // reflective band
            return new Color(0.1f + weave, 0.13f + weave, 0.22f + weave);
        });
    }

    private static Texture MakeGloves()
    {
        var n = new Noise(43);
        return Texture.Generate(DefaultHandsName, 64, 64, (x, y) =>
        {
            // Rows of knit loops.
            var loop = 0.04f * MathF.Sin(x * 1.6f) * MathF.Cos(y * 0.8f);
            var k = 0.3f + loop + 0.04f * n.Hash(x, y);
            return new Color(k * 1.05f, k, k * 0.95f);
        });
    }

    private static Texture MakeCamouflage(string name, int size, int seed, float blotch)
    {
        var n = new Noise(seed);
        return Texture.Generate(name, size, size, (x, y) =>
        {
            var a = n.Fractal(x / blotch, y / blotch, 3);
            var b = n.Fractal(x / blotch + 17.3f, y / blotch - 5.1f, 3);
            if (a > 0.25f) return new Color(0.55f, 0.58f, 0.6f);
            if (b > 0.3f) return new Color(0.78f, 0.84f, 0.9f);
            var k = 0.93f + 0.04f * n.Hash(x, y);
            return new Color(k, k, k);
        });
    }
}
