using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

/// <summary>Grey-scale surface textures for level geometry, generated once with fixed seeds and tinted by materials.</summary>
public static class BuildingTextures
{
    private static Texture? concrete, rock, ice, rust, plates, panels, grating;

    /// <summary>Cast concrete: mottled, with faint form-work seams every quarter.</summary>
    public static Texture Concrete => concrete ??= Make("Concrete", 128, 101, (n, x, y) =>
    {
        var v = 0.86f + 0.08f * n.Fractal(x / 16f % 8, y / 16f % 8, 3) + 0.04f * n.Hash(x, y);
        if (y % 64 == 0) v *= 0.8f;
        return v;
    });

    /// <summary>Fractured rock: broad patches and dark cracks.</summary>
    public static Texture Rock => rock ??= Make("Rock", 128, 211, (n, x, y) =>
    {
        var broad = n.Fractal(x / 32f % 4, y / 32f % 4, 4);
        var crack = MathF.Abs(n.Sample(x / 8f % 16, y / 4f % 32));
        var v = 0.72f + 0.2f * broad + 0.05f * n.Hash(x, y);
        if (crack < 0.05f) v *= 0.6f;
        return v;
    });

    /// <summary>Clear ice with pale streaks and trapped bubbles.</summary>
    public static Texture Ice => ice ??= Make("Ice", 128, 307, (n, x, y) =>
    {
        var streak = n.Fractal(x / 32f % 4, y / 8f % 16, 3);
        var bubble = n.Hash(x, y) > 0.992f ? 0.15f : 0f;
        return 0.8f + 0.15f * streak + bubble;
    });

    /// <summary>Painted steel eaten by rust: blotches and runs.</summary>
    public static Texture Rust => rust ??= Make("Rust", 128, 401, (n, x, y) =>
    {
        var blotch = n.Fractal(x / 16f % 8, y / 16f % 8, 4);
        var run = n.Sample(x / 4f % 32, y / 32f % 4);
        return 0.75f + 0.2f * blotch - 0.08f * MathF.Max(0, run) + 0.04f * n.Hash(x, y);
    });

    /// <summary>Riveted steel plates, 4 by 4 per tile.</summary>
    public static Texture Plates => plates ??= Make("Plates", 64, 503, (n, x, y) =>
    {
        var seam = x % 16 == 0 || y % 16 == 0 ? 0.7f : 1f;
        var rivet = (x % 16 == 2 || x % 16 == 14) && (y % 16 == 2 || y % 16 == 14) ? 1.15f : 1f;
        return (0.85f + 0.08f * n.Sample(x / 8f % 8, y / 8f % 8)) * seam * rivet;
    });

    /// <summary>Interior wall panels with vertical joints.</summary>
    public static Texture Panels => panels ??= Make("Panels", 64, 601, (n, x, _) =>
        (x % 32 == 0 ? 0.78f : 0.95f) + 0.02f * n.Hash(x, 7));

    /// <summary>Steel floor grating: a dark grid.</summary>
    public static Texture Grating => grating ??= Make("Grating", 32, 701, (_, x, y) =>
        x % 8 < 2 || y % 8 < 2 ? 0.9f : 0.35f);

    private static Texture Make(string name, int size, int seed, Func<Noise, int, int, float> value)
    {
        var n = new Noise(seed);
        return Texture.Generate(name, size, size, (x, y) =>
        {
            var v = Math.Clamp(value(n, x, y), 0f, 1f);
            return new Color(v, v, v);
        });
    }
}
