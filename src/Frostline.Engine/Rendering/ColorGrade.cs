using System.Numerics;

namespace Frostline.Engine.Rendering;

/// <summary>
/// The picture's last colour step, shared by the host's shaders: a soft shoulder that keeps lamps
/// and the flashlight's hot spot from clipping to flat white, then a grade: a slight chill by day,
/// blue-black by night. Which of the two comes from how bright the scene's sky and fog are.
/// </summary>
public readonly record struct ColorGrade(Vector3 Tint, float Saturation, Vector3 Lift, float Shoulder)
{
    public static readonly ColorGrade Neutral = new(Vector3.One, 1f, Vector3.Zero, 1f);
    public static readonly ColorGrade Day = new(new Vector3(0.97f, 1f, 1.03f), 0.9f, new Vector3(0f, 0.004f, 0.01f), 0.85f);
    public static readonly ColorGrade Night = new(new Vector3(0.88f, 0.95f, 1.1f), 0.8f, new Vector3(0.002f, 0.005f, 0.012f), 0.6f);

    /// <summary>Day for a bright sky, night for a dark one (underground counts as night), mixed between.</summary>
    public static ColorGrade For(RenderSettings settings) => Mix(Day, Night, Darkness(settings));

    /// <summary>How far the scene is into the night, 0 a bright sky .. 1 a dark one (underground counts as night).</summary>
    public static float Darkness(RenderSettings settings)
    {
        var light = MathF.Max(Luma(settings.SkyHorizonColor), Luma(settings.FogColor));
        return 1f - Math.Clamp((light - 0.12f) / (0.5f - 0.12f), 0f, 1f);
    }

    public static ColorGrade Mix(ColorGrade a, ColorGrade b, float t) => new(
        Vector3.Lerp(a.Tint, b.Tint, t), a.Saturation + (b.Saturation - a.Saturation) * t,
        Vector3.Lerp(a.Lift, b.Lift, t), a.Shoulder + (b.Shoulder - a.Shoulder) * t);

    /// <summary>A linear colour (any brightness) to the displayed one, as the shaders do it.</summary>
    public Vector3 Apply(Vector3 c)
    {
        c = new Vector3(Tone(c.X, Shoulder), Tone(c.Y, Shoulder), Tone(c.Z, Shoulder));
        // The grade bites in the dark and lets go in the light: shadows go blue-black, a lamp keeps its colour.
        var grey = Luma(c);
        var light = SmoothStep(0f, 0.65f, grey);
        var saturation = Saturation + (1f - Saturation) * light;
        c = Vector3.Lerp(new Vector3(grey), c, saturation) * Vector3.Lerp(Tint, Vector3.One, light * 0.6f) + Lift;
        return Vector3.Clamp(c, Vector3.Zero, Vector3.One);
    }

    /// <summary>Linear up to the shoulder, then easing towards 1 without ever reaching it.</summary>
    public static float Tone(float x, float shoulder)
    {
        if (x <= shoulder || shoulder >= 1f) return x;
        var room = 1f - shoulder;
        return shoulder + room * (1f - MathF.Exp(-(x - shoulder) / room));
    }

    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
    private static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
