namespace Frostline.Engine.Rendering;

/// <summary>Scene-wide look of a world: linear fog, ambient light and the sky gradient.</summary>
public sealed class RenderSettings : WorldSystem
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.55f, 0.6f);

    /// <summary>Distance (metres) where fog starts to cover geometry.</summary>
    public float FogStartDistance { get; set; } = 10f;

    /// <summary>Distance where geometry is fully the fog colour.</summary>
    public float FogEndDistance { get; set; } = 100f;

    public Color AmbientColor { get; set; } = new(0.2f, 0.2f, 0.25f);
    public Color SkyTopColor { get; set; } = new(0.25f, 0.35f, 0.55f);
    public Color SkyHorizonColor { get; set; } = new(0.65f, 0.7f, 0.78f);

    /// <summary>How far the fog has covered a point at this distance: 0 clear .. 1 fully fogged.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        if (FogEndDistance <= FogStartDistance) return distance >= FogEndDistance ? 1f : 0f;
        return Math.Clamp((distance - FogStartDistance) / (FogEndDistance - FogStartDistance), 0f, 1f);
    }
}
