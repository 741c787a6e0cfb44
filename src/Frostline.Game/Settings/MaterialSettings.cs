using Frostline.Engine.Rendering;
using Frostline.Game.Types;

namespace Frostline.Game.Settings;

/// <summary>The variant of a material for one quality level: its shader and its normal and metal maps.</summary>
public sealed class SettingsItem
{
    public QualityType quality;
    public Shader? shader;
    public Texture? normal;
    public Texture? metal;
}

/// <summary>
/// A material that has cheaper variants: which shader and maps it uses on each quality level.
/// Ultra uses the High variant.
/// </summary>
public sealed class MaterialSettings
{
    public const string NormalMapKeyword = "_NORMALMAP";
    public const string MetalMapKeyword = "_METALLICGLOSSMAP";
    public const string NormalMapTexture = "_BumpMap";
    public const string MetalMapTexture = "_MetallicGlossMap";
    public const string DiffuseShader = "VT/Diffuse";
    public const string NormalSpecularShader = "VT/Normal Specular";

    public Material? material;

    /// <summary>A new asset has one item each for Low, Medium and High, in that order.</summary>
    public SettingsItem[] settings =
    {
        new() { quality = QualityType.Low },
        new() { quality = QualityType.Medium },
        new() { quality = QualityType.High },
    };

    /// <summary>Puts the variant for this quality on the material: shader, maps and the keywords that go with them.</summary>
    public void FillMapsByQuality(QualityType quality)
    {
        if (material == null) return;
        if (quality == QualityType.Ultra) quality = QualityType.High;
        var item = settings.FirstOrDefault(s => s != null && s.quality == quality);
        if (item == null) return;

        SetKeyword(material, NormalMapKeyword, item.normal != null);
        SetKeyword(material, MetalMapKeyword, item.metal != null);
        // An item without a shader keeps the material's own: a surface is never left without one.
        if (item.shader != null) material.Shader = item.shader;
        material.SetTexture(NormalMapTexture, item.normal);
        material.SetTexture(MetalMapTexture, item.metal);
    }

    /// <summary>
    /// Authoring step: fills the items from the material as it is now. Medium and High get the
    /// material's normal and metal maps with the normal-specular shader; Low gets the plain
    /// diffuse shader and no maps.
    /// </summary>
    public void FillMapsFromMaterial()
    {
        if (material == null) return;
        material.EnableKeyword(NormalMapKeyword);
        material.EnableKeyword(MetalMapKeyword);
        var normal = material.GetTexture(NormalMapTexture);
        var metal = material.GetTexture(MetalMapTexture);
        foreach (var item in settings)
        {
            if (item == null) continue;
            item.shader = item.quality switch
            {
                QualityType.Low => Shader.Find(DiffuseShader),
                QualityType.Medium or QualityType.High => Shader.Find(NormalSpecularShader),
                _ => null,
            };
            var withMaps = item.quality != QualityType.Low;
            item.normal = withMaps ? normal : null;
            item.metal = withMaps ? metal : null;
        }
    }

    private static void SetKeyword(Material m, string keyword, bool on)
    {
        if (on) m.EnableKeyword(keyword);
        else m.DisableKeyword(keyword);
    }
}
