/*
 * Draws the display's pictures from formulas, with no image files. A property asks Make for its
 * texture by name, and Make runs the drawing function only if that name is not cached yet. Icon
 * and Button go over the pixels, turn each into a point of a square from -1 to 1, and ask a shape
 * function how much of that point is covered. The shapes combine signed distances, negative inside
 * and positive outside: the smaller of two joins them, the larger keeps their overlap, and Edge
 * turns the result into soft coverage. The blood and the death picture skip the shapes and are
 * built from noise with fixed seeds.
 */
using System.Numerics;
using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;

namespace Frostline.Content.Hud;

/// <summary>
/// The pictures of the heads-up display, drawn from code: flat white-on-dark icons that the
/// images tint, the round touch buttons, the blood over the view and the death picture. Each is
/// made the first time it is asked for and then shared.
/// </summary>
public static class HudTextures
{
    /// <summary>
    /// One pixel is 2 / 128, about 0.016 of the shape square, so Edge's default softness of 0.02
    /// blurs an outline over little more than a pixel.
    /// </summary>
    private const int IconSize = 128;

    /// <summary>
    /// Finished textures by name. Entries are never removed, so each texture is held from its first
    /// use on and the same object goes to every caller.
    /// </summary>
    private static readonly Dictionary<string, Texture> made = new();

    public static Texture HealthCross => Make("HudHealthCross", () => Icon("HudHealthCross", Cross));
    public static Texture AdrenalinHeart => Make("HudAdrenalinHeart", () => Icon("HudAdrenalinHeart", Heart));
    public static Texture AidKitButton => Make("HudAidKitButton", () => Button("HudAidKitButton", AidKit, new Color(0.92f, 0.2f, 0.18f)));
    public static Texture FireButton => Make("HudFireButton", () => Button("HudFireButton", Reticle, Color.White));
    public static Texture FireButtonPressed => Make("HudFireButtonPressed", () => Button("HudFireButtonPressed", Reticle, new Color(1f, 0.8f, 0.45f), pressed: true));
    public static Texture UseButton => Make("HudUseButton", () => Button("HudUseButton", Hand, Color.White));
    public static Texture PauseButton => Make("HudPauseButton", () => Button("HudPauseButton", Bars, Color.White, small: true));
    public static Texture HintButton => Make("HudHintButton", () => Button("HudHintButton", Bulb, new Color(1f, 0.9f, 0.55f), small: true));
    public static Texture JoystickBase => Make("HudJoystickBase", () => Icon("HudJoystickBase", Ring));
    public static Texture JoystickKnob => Make("HudJoystickKnob", () => Icon("HudJoystickKnob", Knob));
    public static Texture PerkVest => Make("HudPerkVest", () => Icon("HudPerkVest", Shield));
    public static Texture PerkCamouflage => Make("HudPerkCamouflage", () => Icon("HudPerkCamouflage", Blotches));
    public static Texture PerkRadar => Make("HudPerkRadar", () => Icon("HudPerkRadar", Radar));
    public static Texture SaveDisk => Make("HudSaveDisk", () => Icon("HudSaveDisk", Disk));
    public static Texture HintArrow => Make("HudHintArrow", () => Icon("HudHintArrow", Arrow));
    public static Texture Blood => Make("HudBlood", MakeBlood);
    public static Texture DeathPicture => Make("HudDeathPicture", MakeDeathPicture);

    /// <summary>
    /// Makes a new sprite on each call; only the texture behind it is shared.
    /// </summary>
    public static Sprite SpriteOf(Texture texture) => new(texture.Name, texture);

    /// <summary>
    /// The name is the cache key, so two pictures under one name would both show whichever was made
    /// first. If make throws, nothing is stored and the next request tries again.
    /// </summary>
    private static Texture Make(string name, Func<Texture> make)
    {
        // Held while the picture is drawn too, so two threads asking at once cannot draw it twice.
        lock (made)
        {
            if (made.TryGetValue(name, out var t)) return t;
            t = make();
            made[name] = t;
            return t;
        }
    }

    // ---- shapes: coverage 0..1 at a point of the square -1..1 (y down)

    private static float Edge(float distance, float soft = 0.02f) => Math.Clamp(0.5f - distance / soft, 0f, 1f);

    /// <summary>
    /// Signed distance to a box centred on the origin with the given half sizes. With half (0.78,
    /// 0.27), the point (1, 0) gives 0.22 and the centre gives -0.27, the depth to the nearest
    /// side.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>
    /// Shrinks the box by r and then grows it by r, which rounds the corners but keeps the outer
    /// size. The radius must not exceed the smaller half size.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r) => Box(p, half - new Vector2(r)) - r;

    private static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    /// <summary>
    /// Distance to a line segment, never negative, so callers subtract half the stroke's thickness
    /// to get a shape with an inside. The two ends must differ, or h is not a number.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float Cross(Vector2 p) =>
        Edge(MathF.Min(RoundBox(p, new Vector2(0.78f, 0.27f), 0.08f), RoundBox(p, new Vector2(0.27f, 0.78f), 0.08f)));

    private static float Heart(Vector2 p)
    {
        // Taking the absolute x mirrors the shape, so one lobe and one slanted side describe both
        // halves.
        var q = new Vector2(MathF.Abs(p.X), p.Y + 0.1f);
        var lobe = Circle(q, new Vector2(0.36f, -0.28f), 0.4f);
        // The point of the heart: a wedge from the lobes down to the tip.
        var wedge = Vector2.Dot(q - new Vector2(0, 0.78f), Vector2.Normalize(new Vector2(0.78f, 0.62f)));
        // Keeps the part below the slanted side's line that also lies under q.Y = -0.2; without
        // that limit the wedge would run on upwards between and past the lobes.
        var body = MathF.Max(wedge, -q.Y - 0.2f);
        var heart = MathF.Min(lobe, MathF.Max(body, q.Y - 0.78f));
        // A heartbeat line cut through it.
        var beat = MathF.Min(MathF.Min(Segment(p, new Vector2(-0.9f, 0.05f), new Vector2(-0.25f, 0.05f)), Segment(p, new Vector2(-0.25f, 0.05f), new Vector2(-0.08f, -0.35f))),
            MathF.Min(Segment(p, new Vector2(-0.08f, -0.35f), new Vector2(0.1f, 0.35f)), MathF.Min(Segment(p, new Vector2(0.1f, 0.35f), new Vector2(0.25f, 0.05f)), Segment(p, new Vector2(0.25f, 0.05f), new Vector2(0.9f, 0.05f)))));
        // Multiplying by the inverse coverage cuts the beat line out as a gap 0.12 wide.
        return Edge(heart) * (1f - Edge(beat - 0.06f));
    }

    /// <summary>
    /// A rim from 0.85 to 0.95 at coverage 0.9 over a faint disc of 0.18. Where they overlap the
    /// sum reaches 1.08, which Icon clamps.
    /// </summary>
    private static float Ring(Vector2 p) => Edge(MathF.Abs(p.Length() - 0.9f) - 0.05f) * 0.9f + Edge(p.Length() - 0.88f) * 0.18f;

    /// <summary>
    /// Full coverage out to radius 0.6, then 0.75 out to 0.92, so the knob has a brighter middle.
    /// </summary>
    private static float Knob(Vector2 p) => Edge(p.Length() - 0.92f) * (0.75f + 0.25f * Edge(p.Length() - 0.6f));

    private static float Shield(Vector2 p)
    {
        var top = Box(p - new Vector2(0, -0.3f), new Vector2(0.7f, 0.45f));
        var bottom = Circle(p, new Vector2(0, -0.45f), 1.25f);
        var shape = MathF.Max(MathF.Min(top, MathF.Max(bottom, p.Y + 0.3f)), MathF.Max(bottom, -p.Y - 0.75f));
        // Adding to a signed distance moves the outline inwards, here by 0.16. Inside this second
        // outline coverage drops to 0.35, leaving a bright border.
        var inner = shape + 0.16f;
        return Edge(shape) * (1f - 0.65f * Edge(inner));
    }

    private static float Blotches(Vector2 p)
    {
        var ring = Edge(MathF.Abs(p.Length() - 0.84f) - 0.07f);
        var b = MathF.Min(MathF.Min(Circle(p, new Vector2(-0.28f, -0.25f), 0.3f), Circle(p, new Vector2(0.3f, 0.05f), 0.26f)),
            MathF.Min(Circle(p, new Vector2(-0.12f, 0.38f), 0.22f), Circle(p, new Vector2(0.25f, -0.42f), 0.15f)));
        // Takes the larger coverage instead of the sum, so a blotch touching the ring does not
        // exceed 1.
        return MathF.Max(ring, Edge(b));
    }

    private static float Radar(Vector2 p)
    {
        var r = p.Length();
        // Three rings at radii 0.85, 0.55 and 0.25; subtracting 0.05 once gives them all the same
        // thickness.
        var rings = MathF.Min(MathF.Abs(r - 0.85f), MathF.Min(MathF.Abs(r - 0.55f), MathF.Abs(r - 0.25f))) - 0.05f;
        var sweep = Segment(p, Vector2.Zero, new Vector2(0.6f, -0.6f)) - 0.06f;
        var blip = Circle(p, new Vector2(-0.32f, 0.38f), 0.1f);
        return Edge(MathF.Min(MathF.Min(rings, sweep), blip));
    }

    private static float Disk(Vector2 p)
    {
        var body = RoundBox(p, new Vector2(0.8f, 0.8f), 0.12f);
        var shutter = Box(p - new Vector2(0.05f, -0.52f), new Vector2(0.45f, 0.26f));
        var label = RoundBox(p - new Vector2(0, 0.36f), new Vector2(0.55f, 0.36f), 0.05f);
        // Shutter and label stay at coverage 0.2 instead of being cut out fully, so they show as
        // faint areas in the body.
        return Edge(body) * (1f - 0.8f * Edge(MathF.Min(shutter, label)));
    }

    /// <summary>
    /// Three strokes of equal thickness. With y pointing down, the tip at (0.6, -0.6) is at the
    /// upper right.
    /// </summary>
    private static float Arrow(Vector2 p)
    {
        var shaft = Segment(p, new Vector2(-0.6f, 0.6f), new Vector2(0.35f, -0.35f)) - 0.12f;
        var headA = Segment(p, new Vector2(0.6f, -0.6f), new Vector2(-0.1f, -0.6f)) - 0.12f;
        var headB = Segment(p, new Vector2(0.6f, -0.6f), new Vector2(0.6f, 0.1f)) - 0.12f;
        return Edge(MathF.Min(shaft, MathF.Min(headA, headB)));
    }

    // ---- symbols on the round buttons (coverage, drawn in the symbol's colour)

    private static float AidKit(Vector2 p)
    {
        // Dividing the point by 0.62 draws the symbol at 62 percent size, so it can be laid out on
        // the full square and still fit inside the button.
        var q = p / 0.62f;
        // The absolute value turns the filled box into its outline, which makes the handle a loop.
        var handle = MathF.Abs(RoundBox(q - new Vector2(0, -0.62f), new Vector2(0.32f, 0.2f), 0.12f)) - 0.08f;
        var box = RoundBox(q - new Vector2(0, 0.12f), new Vector2(0.82f, 0.6f), 0.16f);
        var cross = MathF.Min(Box(q - new Vector2(0, 0.12f), new Vector2(0.38f, 0.12f)), Box(q - new Vector2(0, 0.12f), new Vector2(0.12f, 0.38f)));
        // White case, the cross cut out of it (the colour shows through).
        return Edge(MathF.Min(handle, box)) * (1f - Edge(cross)) + Edge(cross) * 2f;
    }

    private static float Reticle(Vector2 p)
    {
        var r = p.Length();
        var ring = MathF.Abs(r - 0.42f) - 0.06f;
        var cross = MathF.Min(Box(p, new Vector2(0.6f, 0.04f)), Box(p, new Vector2(0.04f, 0.6f)));
        // Negated below, this keeps the cross lines out of the circle of radius 0.16, so the
        // centre dot stands free. The dot and the rest never overlap, so their sum stays within 1
        // and no part counts as accent.
        var gap = r - 0.16f;
        return Edge(MathF.Min(ring, MathF.Max(cross, -gap))) + Edge(r - 0.07f);
    }

    private static float Hand(Vector2 p)
    {
        var q = p / 0.62f;
        var palm = RoundBox(q - new Vector2(0.05f, 0.35f), new Vector2(0.5f, 0.45f), 0.2f);
        // Starts at the largest value so the first finger always replaces it.
        var fingers = float.MaxValue;
        for (var i = 0; i < 4; i++)
        {
            var x = -0.33f + i * 0.23f;
            // The two middle fingers reach higher, as y points down.
            var top = i is 1 or 2 ? -0.75f : -0.6f;
            fingers = MathF.Min(fingers, Segment(q, new Vector2(x, top), new Vector2(x, 0.2f)) - 0.1f);
        }
        var thumb = Segment(q, new Vector2(0.55f, 0.05f), new Vector2(0.8f, -0.3f)) - 0.1f;
        return Edge(MathF.Min(MathF.Min(palm, fingers), thumb));
    }

    private static float Bars(Vector2 p) =>
        Edge(MathF.Min(RoundBox(p - new Vector2(-0.2f, 0), new Vector2(0.1f, 0.34f), 0.04f), RoundBox(p - new Vector2(0.2f, 0), new Vector2(0.1f, 0.34f), 0.04f)));

    private static float Bulb(Vector2 p)
    {
        var glass = Circle(p, new Vector2(0, -0.12f), 0.3f);
        var neck = Box(p - new Vector2(0, 0.25f), new Vector2(0.14f, 0.1f));
        var cap = RoundBox(p - new Vector2(0, 0.42f), new Vector2(0.12f, 0.05f), 0.03f);
        return Edge(MathF.Min(MathF.Min(glass, neck), cap));
    }

    // ---- makers

    private static Vector2 At(int x, int y, int size) => new((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);

    /// <summary>A white shape on transparent with a soft dark rim, so it reads on snow and in the dark.</summary>
    private static Texture Icon(string name, Func<Vector2, float> shape) =>
        Texture.Generate(name, IconSize, IconSize, (x, y) =>
        {
            var p = At(x, y, IconSize);
            var a = Math.Clamp(shape(p), 0f, 1f);
            var rim = 0f;
            // Looks for the shape at eight points 0.06 away, which finds pixels just outside it
            // for the dark rim. A fully covered pixel needs no rim, so the loop is skipped there.
            for (var i = 0; i < 8 && a < 1f; i++)
            {
                var angle = i * MathF.PI / 4f;
                rim = MathF.Max(rim, Math.Clamp(shape(p + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.06f), 0f, 1f));
            }
            var alpha = MathF.Max(a, rim * 0.55f);
            if (alpha <= 0f) return Color.Clear;
            // White shape over black rim, as one colour. Just outside the shape a is 0 and the
            // colour black at alpha 0.55; with a = 0.5 beside a full rim, alpha is 0.55 and the
            // light about 0.91.
            var light = alpha > 0 ? a / alpha : 0f;
            return new Color(light, light, light, alpha);
        });

    /// <summary>
    /// A round touch button: a dark glassy disc with a pale rim and the symbol on it. A symbol
    /// coverage above 1 marks the parts drawn in its accent colour.
    /// </summary>
    private static Texture Button(string name, Func<Vector2, float> symbol, Color accent, bool pressed = false, bool small = false) =>
        Texture.Generate(name, IconSize, IconSize, (x, y) =>
        {
            var p = At(x, y, IconSize);
            var r = p.Length();
            var disc = Edge(r - 0.94f, 0.03f);
            // Leaves the corners clear before the symbol is worked out.
            if (disc <= 0f) return Color.Clear;
            var rim = Edge(MathF.Abs(r - 0.9f) - (small ? 0.04f : 0.035f), 0.03f);
            var shade = pressed ? 0.28f : 0.1f;
            // Lighter towards the centre and the top. At the centre this is 0.18, or 0.36 when
            // pressed.
            var glow = shade + 0.08f * (1f - r) - 0.05f * p.Y;
            var disk = new Color(glow, glow * 1.08f, glow * 1.2f, 0.82f);
            // Stretching the sampling point makes the symbol smaller, to about 87 percent.
            var s = symbol(small ? p * 1.15f : p);
            // Splits the coverage into two weights: 1 is all white, 2 all accent, and 1.5 on a
            // soft border half of each.
            var accentPart = Math.Clamp(s - 1f, 0f, 1f);
            var whitePart = Math.Clamp(s, 0f, 1f) - accentPart;
            var c = Color.Lerp(disk, new Color(0.9f, 0.94f, 1f, 1f), rim * 0.85f);
            c = Color.Lerp(c, Color.White, whitePart);
            c = Color.Lerp(c, accent, accentPart);
            // Symbols that never go above 1, such as the bulb and the pressed reticle, would
            // otherwise ignore their accent; they get 35 percent of it. The aid kit's case is
            // tinted by the same rule.
            if (s > 0f && accentPart == 0f && accent != Color.White) c = Color.Lerp(c, accent, 0.35f * whitePart);
            return c.WithAlpha(c.A * disc);
        });

    /// <summary>
    /// Eased step from 0 to 1, flat at both ends: a quarter of the way gives about 0.16, halfway
    /// gives 0.5. The two limits must differ.
    /// </summary>
    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    // Dark red creeping in from the edges of the view in ragged blots; the middle stays clear.
    private static Texture MakeBlood()
    {
        var n = new Noise(4501);
        const int w = 320, h = 180;
        return Texture.Generate("HudBlood", w, h, (x, y) =>
        {
            var u = (x + 0.5f) / w * 2f - 1f;
            var v = (y + 0.5f) / h * 2f - 1f;
            // The 0.8 weakens the horizontal part: r is about 0.89 at the middle of a side edge, 1
            // at the middle of the top and 1.34 in a corner, so the corners fill most.
            var r = MathF.Sqrt(u * u * 0.8f + v * v);
            var ragged = r + 0.22f * n.Fractal(x / 20f, y / 20f, 4);
            // Noise is added to the radius before the step, so the border itself wanders instead
            // of the opacity flickering.
            var a = Smooth(0.72f, 1.12f, ragged);
            // Spatters near the rim.
            var spatter = n.Fractal(x / 6f + 13f, y / 6f - 5f, 3);
            // Only noise peaks above 0.42 become spots, solid from 0.62 on. The radius factor
            // removes them inside r = 0.6, and taking the larger value means they never thin the
            // blood beneath.
            if (spatter > 0.42f) a = MathF.Max(a, Math.Clamp((spatter - 0.42f) * 5f, 0f, 1f) * Smooth(0.6f, 0.95f, r));
            // Saturated red: a dark one turns grey-mauve over the pale snow and fog.
            var depth = 0.62f + 0.16f * n.Sample(x / 11f + 40f, y / 11f);
            return new Color(depth, 0.02f, 0.03f, Math.Clamp(a, 0f, 1f));
        });
    }

    // Near black with a deep red heart of light, veined with fine frost cracks.
    private static Texture MakeDeathPicture()
    {
        var n = new Noise(4502);
        const int w = 480, h = 270;
        return Texture.Generate("HudDeathPicture", w, h, (x, y) =>
        {
            var u = (x + 0.5f) / w * 2f - 1f;
            // The 0.6 roughly makes up for the wide picture, so the glow looks almost round.
            var v = ((y + 0.5f) / h * 2f - 1f) * 0.6f;
            var glow = MathF.Exp(-(u * u + v * v) * 2.4f);
            var vein = MathF.Abs(n.Fractal(x / 60f, y / 60f, 5));
            // The noise changes sign along thin winding lines, where its absolute value is near 0.
            // Values up to 0.004 give a full crack, fading out by 0.016.
            var crack = 1f - Smooth(0.004f, 0.016f, vein);
            var grain = 0.025f * n.Hash(x, y);
            // Cracks brighten with the glow, so they stand out near the centre and are faint at
            // the borders. Grain goes into red alone.
            var r = 0.04f + 0.28f * glow + grain + 0.12f * crack * (0.3f + glow);
            var g = 0.008f + 0.015f * glow + 0.09f * crack * (0.3f + glow);
            var b = 0.015f + 0.025f * glow + 0.12f * crack * (0.3f + glow);
            return new Color(r, g, b, 1f);
        });
    }
}
