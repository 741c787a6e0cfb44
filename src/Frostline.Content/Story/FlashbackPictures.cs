using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;

namespace Frostline.Content.Story;

/// <summary>
/// The pictures that flash over the screen in the flashback scares, drawn from code: washed-out,
/// grained and scratched like a memory that will not stay down.
/// </summary>
public static class FlashbackPictures
{
    public const int Width = 320, Height = 180;

    private static readonly Lazy<Texture> corridor = new(() => Texture.Generate("FlashbackCorridor", Width, Height, Corridor));
    private static readonly Lazy<Texture> face = new(() => Texture.Generate("FlashbackFace", Width, Height, Face));

    /// <summary>The station's corridor at night, a pale figure standing at its end.</summary>
    public static Texture CorridorPicture => corridor.Value;

    /// <summary>A face out of the dark: hollow eyes and an open mouth.</summary>
    public static Texture FacePicture => face.Value;

    public static Sprite Sprite(Texture texture) => new(texture.Name, texture);

    private static readonly Noise grain = new(77001);
    private static readonly Noise smear = new(77002);

    private static Color Corridor(int px, int py)
    {
        // Centred, y up, the screen's aspect kept.
        var x = (px + 0.5f) / Width * 2f - 1f;
        var y = 1f - (py + 0.5f) / Height * 2f;
        var ax = MathF.Abs(x) * 16f / 9f;
        var ay = MathF.Abs(y);
        // One-point perspective: the far door is a small square, walls, floor and ceiling run to it.
        const float far = 0.16f;
        float tone;
        var depth = MathF.Max(ax, ay);
        if (depth < far)
        {
            // The far end: a lit doorway and a figure in it.
            tone = 0.75f;
            var fx = x * 16f / 9f;
            var head = (fx * fx) / 0.0004f + (y - 0.07f) * (y - 0.07f) / 0.0006f < 1f;
            var body = MathF.Abs(fx) < 0.028f + 0.02f * (0.05f - y) && y < 0.05f && y > -far;
            if (head || body) tone = 0.05f;
        }
        else
        {
            // Walls darken with distance from the door; panel seams run along the depth.
            var d = 1f / depth;
            var seam = MathF.Abs(MathF.Sin(d * 9f)) < 0.08f ? 0.6f : 1f;
            var side = ax > ay ? 0.32f : (y > 0 ? 0.18f : 0.26f);
            tone = side * seam * MathF.Min(1f, far / depth * 2.5f + 0.25f);
            // A strip light on the ceiling, flickered dark in places.
            if (y > 0 && ay > ax && MathF.Abs(x / y) < 0.08f && MathF.Sin(d * 5f) > -0.2f) tone = 0.9f;
        }
        return Finish(px, py, x, y, tone, new Color(0.95f, 0.82f, 0.78f));
    }

    private static Color Face(int px, int py)
    {
        var x = ((px + 0.5f) / Width * 2f - 1f) * 16f / 9f;
        var y = 1f - (py + 0.5f) / Height * 2f;
        // A pale oval leaning out of the dark, smeared sideways.
        var wx = x + 0.08f * (smear.Fractal(py * 0.05f, 3.1f, 3) - 0.5f);
        var oval = wx * wx / 0.2f + (y + 0.05f) * (y + 0.05f) / 0.55f;
        var tone = oval < 1f ? 0.78f * (1f - oval * 0.55f) : 0.04f;
        if (oval < 1f)
        {
            // Two hollow eyes and a stretched, open mouth.
            foreach (var ex in new[] { -0.17f, 0.17f })
            {
                var e = (wx - ex) * (wx - ex) / 0.009f + (y - 0.18f) * (y - 0.18f) / 0.006f;
                if (e < 1f) tone *= 0.05f + 0.5f * e * e;
            }
            var m = wx * wx / 0.012f + (y + 0.3f) * (y + 0.3f) / 0.03f;
            if (m < 1f) tone *= 0.03f + 0.3f * m;
            // Cheekbones: shade under the eyes.
            var cheek = MathF.Abs(y - 0.02f) < 0.05f && MathF.Abs(wx) > 0.2f;
            if (cheek) tone *= 0.75f;
        }
        return Finish(px, py, x, y, tone, new Color(0.85f, 0.9f, 1f));
    }

    // Film grain, vertical scratches, a vignette, then a tint; the edges fade out.
    private static Color Finish(int px, int py, float x, float y, float tone, Color tint)
    {
        tone += (grain.Hash(px, py) - 0.5f) * 0.16f;
        if (grain.Hash(px / 3, 9001) > 0.985f && grain.Hash(py / 40, px) > 0.3f) tone += 0.25f;
        var r2 = x * x * 0.35f + y * y;
        tone *= MathF.Max(0f, 1f - r2 * 0.45f);
        tone = Math.Clamp(tone, 0f, 1f);
        return new Color(tone * tint.R, tone * tint.G, tone * tint.B, 1f);
    }
}
