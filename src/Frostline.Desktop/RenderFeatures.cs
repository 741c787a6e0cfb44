using Frostline.Game.Types;

namespace Frostline.Desktop;

/// <summary>
/// What the renderer draws at a graphics quality. Medium is the budget of a machine without a
/// graphics card (software GL at 1280×720): only what costs little per pixel. Measured there, the
/// flashlight's shadow alone took a sixth of a frame, so every shadow and bloom wait for High; the
/// normal maps cost a level a tenth to a third of its frame rate there, so relief waits for High too.
/// </summary>
/// <param name="SpotShadowSize">Texels per side of the flashlight's shadow map; 0 draws none.</param>
/// <param name="SunShadowSize">Texels per side of the sun's or moon's shadow map; 0 draws none.</param>
/// <param name="SunShadowReach">Metres per side of the square round the viewer the sun's shadows cover.</param>
/// <param name="Vignette">How much the corners darken, 0 none.</param>
/// <param name="Anisotropy">Anisotropic filtering asked of the GL (it may offer less); 1 is plain trilinear.</param>
internal sealed record RenderFeatures(
    int SpotShadowSize, int SunShadowSize, float SunShadowReach, bool SoftShadows,
    bool NormalMaps, bool Grade, float Vignette, bool Bloom, int Anisotropy)
{
    public static readonly RenderFeatures Plain = new(0, 0, 0, false, false, false, 0, false, 1);

    public static RenderFeatures For(QualityType quality) => quality switch
    {
        QualityType.Ultra => new(1024, 2048, 80, true, true, true, 0.4f, true, 8),
        QualityType.High => new(1024, 1024, 60, true, true, true, 0.4f, true, 4),
        QualityType.Medium => new(0, 0, 0, false, false, true, 0.35f, false, 1),
        _ => Plain,
    };

    public bool SpotShadows => SpotShadowSize > 0;
    public bool SunShadows => SunShadowSize > 0 && SunShadowReach > 0;

    /// <summary>The same quality on a GL that has no anisotropic filtering or no depth textures to draw shadows into.</summary>
    public RenderFeatures Within(float maxAnisotropy, bool depthTextures) => this with
    {
        Anisotropy = Math.Max(1, Math.Min(Anisotropy, (int)MathF.Floor(maxAnisotropy))),
        SpotShadowSize = depthTextures ? SpotShadowSize : 0,
        SunShadowSize = depthTextures ? SunShadowSize : 0,
    };
}
