using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Menus;

/// <summary>Pictures of the menus, made from code.</summary>
public static class MenuTextures
{
    private static Texture? shade, headphones, vignette;

    /// <summary>Dark on the left, clear on the right: the main menu's column stays readable over the scene behind it.</summary>
    public static Texture LeftShade => shade ??= Texture.Generate("MenuLeftShade", 256, 4, (x, _) =>
    {
        var t = x / 255f;
        var a = 0.9f * MathF.Pow(1f - Math.Clamp(t / 0.85f, 0f, 1f), 1.6f);
        return new Color(0.01f, 0.015f, 0.03f, a);
    });

    /// <summary>Darker toward the edges, for screens over a moving picture.</summary>
    public static Texture Vignette => vignette ??= Texture.Generate("MenuVignette", 128, 72, (x, y) =>
    {
        var nx = (x + 0.5f) / 64f - 1f;
        var ny = (y + 0.5f) / 36f - 1f;
        var d = MathF.Sqrt(nx * nx + ny * ny) / MathF.Sqrt(2f);
        var a = Math.Clamp(0.25f + 0.7f * d * d, 0f, 0.92f);
        return new Color(0.005f, 0.01f, 0.02f, a);
    });

    /// <summary>A pair of headphones drawn as soft white strokes on clear.</summary>
    public static Texture Headphones => headphones ??= MakeHeadphones();

    private static Texture MakeHeadphones()
    {
        const int size = 128;
        return Texture.Generate("Headphones", size, size, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) / size * 2f - Vector2.One; // -1..1, y down
            // The band: the upper half of a ring.
            var ring = MathF.Abs(p.Length() - 0.62f) - 0.055f;
            var band = p.Y < 0.08f ? ring : float.MaxValue;
            // The cups: rounded boxes on both sides, low.
            var cups = MathF.Min(Cup(p - new Vector2(-0.62f, 0.3f)), Cup(p - new Vector2(0.62f, 0.3f)));
            var d = MathF.Min(band, cups);
            var alpha = Math.Clamp(0.5f - d * size * 0.5f, 0f, 1f);
            return new Color(1f, 1f, 1f, alpha);
        });

        static float Cup(Vector2 q)
        {
            var half = new Vector2(0.13f, 0.24f);
            var r = 0.1f;
            var a = Vector2.Abs(q) - half + new Vector2(r, r);
            return Vector2.Max(a, Vector2.Zero).Length() + MathF.Min(MathF.Max(a.X, a.Y), 0f) - r;
        }
    }

    private static readonly Lazy<Texture> star = new(MakeStar);

    /// <summary>A five-pointed star, white on clear, for the rating's buttons.</summary>
    public static Texture Star => star.Value;

    private static Texture MakeStar()
    {
        const int size = 96;
        var corners = Enumerable.Range(0, 10).Select(i =>
        {
            // y grows downward in the picture: the first point is the top one.
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 0.95f : 0.4f;
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }).ToArray();
        return Texture.Generate("RatingStar", size, size, (x, y) =>
        {
            // Four samples a pixel: the edges come out smooth.
            var inside = 0;
            for (var sy = 0; sy < 2; sy++)
                for (var sx = 0; sx < 2; sx++)
                {
                    var p = new Vector2(x + 0.25f + sx * 0.5f, y + 0.25f + sy * 0.5f) / size * 2f - Vector2.One;
                    if (Inside(corners, p)) inside++;
                }
            return new Color(1f, 1f, 1f, inside / 4f);
        });

        static bool Inside(Vector2[] polygon, Vector2 p)
        {
            var inside = false;
            for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            {
                var a = polygon[i];
                var b = polygon[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }
    }
}
