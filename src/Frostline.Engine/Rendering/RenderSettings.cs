using System.Numerics;

namespace Frostline.Engine.Rendering;

/// <summary>Scene-wide look of a world: fog by distance and height, ambient light and the sky gradient.</summary>
public sealed class RenderSettings : WorldSystem
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.55f, 0.6f);

    /// <summary>Distance (metres) where fog starts to cover geometry.</summary>
    public float FogStartDistance { get; set; } = 10f;

    /// <summary>Distance where geometry is fully the fog colour.</summary>
    public float FogEndDistance { get; set; } = 100f;

    /// <summary>
    /// Snow haze: extra fog per metre of view at <see cref="HazeBaseHeight"/>, thinning upwards by
    /// e every <see cref="HazeFalloff"/> metres, so the low ground fades first and masts stand out.
    /// </summary>
    public float HazeDensity { get; set; } = 0.008f;

    public float HazeBaseHeight { get; set; }
    public float HazeFalloff { get; set; } = 5f;

    public Color AmbientColor { get; set; } = new(0.2f, 0.2f, 0.25f);
    public Color SkyTopColor { get; set; } = new(0.25f, 0.35f, 0.55f);
    public Color SkyHorizonColor { get; set; } = new(0.65f, 0.7f, 0.78f);

    /// <summary>How far the distance fog alone has covered a point at this distance: 0 clear .. 1 fully fogged.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        if (FogEndDistance <= FogStartDistance) return distance >= FogEndDistance ? 1f : 0f;
        return Math.Clamp((distance - FogStartDistance) / (FogEndDistance - FogStartDistance), 0f, 1f);
    }

    /// <summary>
    /// How far fog and haze together cover <paramref name="point"/> seen from <paramref name="eye"/>
    /// (the lighting shader's formula): the haze is the exponential height fog integrated along the view ray.
    /// </summary>
    public float FogFactor(Vector3 eye, Vector3 point)
    {
        if (!Fog) return 0f;
        var distance = Vector3.Distance(eye, point);
        var linear = FogFactor(distance);
        return 1f - (1f - linear) * (1f - Haze(distance, eye.Y, point.Y));
    }

    private float Haze(float distance, float eyeY, float pointY)
    {
        if (!(HazeDensity > 0) || distance <= 0) return 0f;
        var h = MathF.Max(HazeFalloff, 0.01f);
        var a = MathF.Exp(-(eyeY - HazeBaseHeight) / h);
        var rise = (pointY - eyeY) / h;
        // The mean density along the ray: (e^-a0 - e^-a1) / rise, or the eye's density on a level ray.
        var mean = MathF.Abs(rise) < 1e-3f ? a : a * (1f - MathF.Exp(-rise)) / rise;
        var depth = HazeDensity * distance * MathF.Min(mean, 50f);
        return 1f - MathF.Exp(-depth);
    }
}
