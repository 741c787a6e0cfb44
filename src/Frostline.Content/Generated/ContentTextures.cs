using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Generated;

/// <summary>Textures made from code with fixed seeds; made once and shared.</summary>
public static class ContentTextures
{
    private static Texture? snow, corrugated, planks;

    /// <summary>White snow with faint blue drifts and a few sparkles.</summary>
    public static Texture Snow => snow ??= MakeSnow();

    /// <summary>Vertical ribs of painted sheet metal, light in the middle of each rib.</summary>
    public static Texture Corrugated => corrugated ??= Texture.Generate("Corrugated", 64, 64, (x, _) =>
    {
        var rib = 0.82f + 0.18f * MathF.Cos(x / 64f * MathF.PI * 2 * 8);
        return new Color(rib, rib, rib);
    });

    /// <summary>Horizontal boards with dark seams (doors, crates).</summary>
    public static Texture Planks => planks ??= MakePlanks();

    private static Texture MakeSnow()
    {
        var n = new Noise(7);
        return Texture.Generate("Snow", 128, 128, (x, y) =>
        {
            // Wrap the noise so the tile repeats without a seam.
            var v = 0.5f * n.Fractal(x / 16f % 8, y / 16f % 8, 3);
            var grain = n.Hash(x, y);
            var k = 0.9f + 0.06f * v + 0.03f * grain;
            var sparkle = grain > 0.985f ? 0.1f : 0f;
            return new Color(k * 0.97f + sparkle, k * 0.98f + sparkle, k + sparkle);
        });
    }

    private static Texture MakePlanks()
    {
        var n = new Noise(11);
        return Texture.Generate("Planks", 64, 64, (x, y) =>
        {
            var seam = y % 16 == 0 ? 0.55f : 1f;
            var grain = 0.85f + 0.1f * n.Sample(x / 9f, y / 2f + y / 16 * 13);
            var k = seam * grain;
            return new Color(k, k, k);
        });
    }
}
