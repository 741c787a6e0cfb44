using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Weapons;

/// <summary>The weapons' looks, made from code with fixed seeds: worn gunmetal, its golden skin, wood, crosshairs.</summary>
public static class WeaponTextures
{
    private static Texture? gunmetal, gold, wood, tank, dot, ring, blade;
    private static readonly Lazy<Texture> olive = new(() => Metal("OlivePaint", 65, new Color(0.25f, 0.28f, 0.17f), new Color(0.5f, 0.5f, 0.46f), scratches: 0.03f));

    /// <summary>Blued steel, a little worn at random: blue-black with fine bright scratches.</summary>
    public static Texture Gunmetal => gunmetal ??= Metal("Gunmetal", 61, new Color(0.13f, 0.145f, 0.18f), new Color(0.46f, 0.48f, 0.52f));

    /// <summary>The golden skin: polished gold with brushed streaks.</summary>
    public static Texture Gold => gold ??= Metal("GoldSkin", 62, new Color(0.78f, 0.56f, 0.16f), new Color(1f, 0.9f, 0.55f));

    /// <summary>Oiled walnut with its grain along the length.</summary>
    public static Texture Wood => wood ??= MakeWood();

    /// <summary>Chipped red paint of a fuel tank.</summary>
    public static Texture Tank => tank ??= Metal("TankPaint", 63, new Color(0.55f, 0.08f, 0.05f), new Color(0.5f, 0.47f, 0.42f), scratches: 0.02f);

    /// <summary>Olive drab paint worn through to bare steel at the edges.</summary>
    public static Texture Olive => olive.Value;

    /// <summary>Bright edge of the axe's blade over dark forged iron.</summary>
    public static Texture Blade => blade ??= Texture.Generate("AxeBlade", 32, 32, (x, y) =>
    {
        var edge = y > 26 ? 0.75f : 0.28f + 0.04f * ((x * 7 + y * 3) % 5) / 4f;
        return new Color(edge, edge, edge * 1.03f);
    });

    /// <summary>A small dot in a thin broken ring: the usual crosshair.</summary>
    public static Texture CrosshairDot => dot ??= Crosshair("CrosshairDot", 0.18f, 0.42f);

    /// <summary>A wide ring: the spread of the shotgun and the reach of the flame.</summary>
    public static Texture CrosshairRing => ring ??= Crosshair("CrosshairRing", 0.08f, 0.8f);

    private static Texture Metal(string name, int seed, Color dark, Color light, float scratches = 0.06f)
    {
        var n = new Noise(seed);
        return Texture.Generate(name, 128, 128, (x, y) =>
        {
            var brushed = 0.5f + 0.5f * n.Sample(x / 64f, y / 5f);
            var wear = n.Fractal(x / 24f, y / 24f, 3);
            var scratch = n.Hash(x / 2, y * 3) > 1f - scratches ? 0.45f : 0f;
            var t = Math.Clamp(0.25f * brushed + 0.2f * wear + scratch, 0f, 1f);
            return Color.Lerp(dark, light, t);
        });
    }

    private static Texture MakeWood()
    {
        var n = new Noise(64);
        return Texture.Generate("GunWood", 128, 128, (x, y) =>
        {
            var grain = 0.5f + 0.5f * MathF.Sin(x * 0.45f + 4f * n.Sample(x / 40f, y / 12f));
            var k = 0.75f + 0.25f * grain;
            return new Color(0.33f * k, 0.19f * k, 0.1f * k);
        });
    }

    private static Texture Crosshair(string name, float dotRadius, float ringRadius)
    {
        const int size = 64;
        var t = Texture.Generate(name, size, size, (x, y) =>
        {
            var dx = (x + 0.5f) / size * 2f - 1f;
            var dy = (y + 0.5f) / size * 2f - 1f;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var angle = MathF.Atan2(dy, dx);
            var gap = MathF.Abs(MathF.Sin(angle * 2f)) < 0.35f;
            var alpha = r < dotRadius ? 1f : !gap && MathF.Abs(r - ringRadius) < 0.05f ? 0.85f : 0f;
            // A dark rim keeps it readable on snow.
            var rim = alpha == 0f && (r < dotRadius + 0.07f || (!gap && MathF.Abs(r - ringRadius) < 0.09f)) ? 0.5f : 0f;
            return alpha > 0 ? new Color(1f, 1f, 1f, alpha) : new Color(0f, 0f, 0f, rim);
        });
        return t;
    }
}
