using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;

namespace Frostline.Content.Items;

/// <summary>
/// The pictures of the quest items, drawn from code: each a few flat shapes in its own colours on
/// a transparent square, so the item panel and the use button show the same thing. Made once, shared.
/// </summary>
public static class ItemPictures
{
    private const int Size = 128;

    private static readonly Dictionary<string, Sprite> made = new();

    /// <summary>A layer: a signed distance (inside &lt; 0) and the colour it is filled with.</summary>
    public readonly record struct Layer(Func<Vector2, float> Shape, Color Fill);

    public static Sprite Picture(string name, params Layer[] layers)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var s)) return s;
            var texture = Texture.Generate("Item" + name, Size, Size, (x, y) => Paint(layers, new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f)));
            s = new Sprite("Item" + name, texture);
            made[name] = s;
            return s;
        }
    }

    private static Color Paint(Layer[] layers, Vector2 p)
    {
        var c = Color.Clear;
        var outline = 0f;
        foreach (var layer in layers)
        {
            var d = layer.Shape(p);
            var a = Cover(d);
            outline = MathF.Max(outline, Cover(d - 0.05f));
            if (a <= 0f) continue;
            // Later layers over earlier ones; a faint top-down shade gives the flat shapes some body.
            var shade = 1f - 0.18f * (p.Y + 1f) * 0.5f;
            var fill = new Color(layer.Fill.R * shade, layer.Fill.G * shade, layer.Fill.B * shade, 1f);
            c = Over(c, fill, a * layer.Fill.A);
        }
        // A dark rim so the picture reads on a light panel and on snow.
        if (c.A < 1f && outline > 0f) c = Under(c, new Color(0.03f, 0.04f, 0.06f, 1f), outline * 0.8f);
        return c;
    }

    private static float Cover(float d) => Math.Clamp(0.5f - d / 0.025f, 0f, 1f);

    private static Color Over(Color under, Color top, float a)
    {
        var outA = a + under.A * (1f - a);
        if (outA <= 0f) return Color.Clear;
        return new Color(
            (top.R * a + under.R * under.A * (1f - a)) / outA,
            (top.G * a + under.G * under.A * (1f - a)) / outA,
            (top.B * a + under.B * under.A * (1f - a)) / outA, outA);
    }

    private static Color Under(Color top, Color under, float a) => Over(new Color(under.R, under.G, under.B, a), top, top.A);

    // ---- shapes: signed distances on the square -1..1, y down

    public static Func<Vector2, float> Box(Vector2 centre, Vector2 half, float round = 0f, float turn = 0f) => p =>
    {
        var q = Rotate(p - centre, -turn);
        var d = Vector2.Abs(q) - (half - new Vector2(round));
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - round;
    };

    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => (p - centre).Length() - radius;

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float width) => p => MathF.Abs((p - centre).Length() - radius) - width;

    public static Func<Vector2, float> Line(Vector2 a, Vector2 b, float width) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - width;
    };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Func<Vector2, float> Cut(Func<Vector2, float> shape, Func<Vector2, float> hole) => p => MathF.Max(shape(p), -hole(p));

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
