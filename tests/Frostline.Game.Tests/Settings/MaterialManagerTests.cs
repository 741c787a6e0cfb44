/*
 * Checks how a MaterialSettings asset and its material exchange shader and maps, and how
 * MaterialManager drives a list of such assets. FillMapsByQuality goes from the item for a quality
 * to the material, and FillMapsFromMaterial goes the other way. The manager applies the first when
 * it is enabled, when the quality changes and when an asset is added late. QualityRig changes the
 * quality, and Look reads a material's whole state for comparison.
 */
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Settings;

public sealed class MaterialManagerTests : IDisposable
{
    private readonly QualityRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Shared by the tests and compared by reference. The theory data names them as strings, so the
    /// names must match those in Variants.
    /// </summary>
    private static readonly Texture MediumNormal = new("MediumNormal", 1, 1);
    private static readonly Texture HighNormal = new("HighNormal", 1, 1);
    private static readonly Texture HighMetal = new("HighMetal", 1, 1);

    /// <summary>An asset whose variants can be told apart: Low plain, Medium with a normal map only, High with both maps.</summary>
    private static MaterialSettings Asset(Material? material = null) => new()
    {
        material = material ?? new Material("Wall"),
        settings = new[]
        {
            new SettingsItem { quality = QualityType.Low, shader = Shader.Find("VT/Diffuse") },
            new SettingsItem { quality = QualityType.Medium, shader = Shader.Find("VT/Normal Specular"), normal = MediumNormal },
            new SettingsItem { quality = QualityType.High, shader = Shader.Find("VT/Normal Specular+"), normal = HighNormal, metal = HighMetal },
        },
    };

    /// <summary>
    /// The keywords are read beside the maps because a map and its keyword must change together:
    /// Medium gives a normal map with its keyword on, and no metal map with its keyword off.
    /// </summary>
    private static (string? shader, Texture? normal, Texture? metal, bool normalKey, bool metalKey) Look(Material m) =>
        (m.Shader?.Name, m.GetTexture("_BumpMap"), m.GetTexture("_MetallicGlossMap"), m.IsKeywordEnabled("_NORMALMAP"), m.IsKeywordEnabled("_METALLICGLOSSMAP"));

    /// <summary>
    /// Ultra repeats High's row because the asset has no item for Ultra and High's is used in its
    /// place.
    /// </summary>
    public static TheoryData<QualityType, string, string?, string?> Variants => new()
    {
        { QualityType.Low, "VT/Diffuse", null, null },
        { QualityType.Medium, "VT/Normal Specular", "MediumNormal", null },
        { QualityType.High, "VT/Normal Specular+", "HighNormal", "HighMetal" },
        { QualityType.Ultra, "VT/Normal Specular+", "HighNormal", "HighMetal" },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_quality_puts_its_variant_on_the_material_and_Ultra_uses_High(QualityType quality, string shader, string? normal, string? metal)
    {
        // Start from the richest look so that a variant without maps must really clear them.
        var material = new Material("Wall");
        material.SetTexture("_BumpMap", new Texture("Old", 1, 1));
        material.SetTexture("_MetallicGlossMap", new Texture("OldMetal", 1, 1));
        // The keywords start switched on too, so Low passes only if the fill turns them off along
        // with removing the maps.
        material.EnableKeyword("_NORMALMAP");
        material.EnableKeyword("_METALLICGLOSSMAP");

        Asset(material).FillMapsByQuality(quality);

        var look = Look(material);
        Assert.Equal(shader, look.shader);
        Assert.Equal(normal, look.normal?.Name);
        Assert.Equal(metal, look.metal?.Name);
        // A keyword is on exactly when its map is there: (true, false) for Medium, (false, false)
        // for Low.
        Assert.Equal((normal != null, metal != null), (look.normalKey, look.metalKey));
    }

    [Fact]
    public void An_asset_without_a_material_or_without_an_item_for_the_quality_changes_nothing()
    {
        Asset(null).FillMapsByQuality(QualityType.High);
        // Asset turns a null argument into a new material, so the case without one is made by
        // clearing the field afterwards. The fill must then return without throwing.
        var noMaterial = Asset();
        noMaterial.material = null;
        noMaterial.FillMapsByQuality(QualityType.Low);

        var material = new Material("Wall") { Shader = Shader.Find("Authored") };
        material.SetTexture("_BumpMap", HighNormal);
        var onlyLow = Asset(material);
        // With just the Low item left, neither Ultra nor the High item that stands in for it can
        // be found. The material keeps its own shader and map, and its keywords stay off because
        // nothing touched them.
        onlyLow.settings = new[] { onlyLow.settings[0] };
        onlyLow.FillMapsByQuality(QualityType.Ultra);

        Assert.Equal(("Authored", HighNormal, (Texture?)null, false, false), Look(material));
    }

    [Fact]
    public void A_new_asset_has_the_Low_Medium_and_High_items_in_order()
    {
        // The order matters as well as the content, since settings[0] is taken to be the Low item
        // elsewhere in these tests.
        Assert.Equal(new[] { QualityType.Low, QualityType.Medium, QualityType.High }, new MaterialSettings().settings.Select(s => s.quality));
    }

    [Fact]
    public void Filling_from_the_material_gives_Low_the_diffuse_shader_without_maps_and_the_others_the_material_maps()
    {
        var material = new Material("Wall");
        material.SetTexture("_BumpMap", HighNormal);
        material.SetTexture("_MetallicGlossMap", HighMetal);
        var asset = new MaterialSettings { material = material };
        asset.settings[0].normal = MediumNormal; // a stale map on Low must not survive
        // Ultra is not among a new asset's items. The added one receives the maps, but its shader
        // stays null.
        asset.settings = asset.settings.Append(new SettingsItem { quality = QualityType.Ultra }).ToArray();

        asset.FillMapsFromMaterial();

        // The maps were put on the material without their keywords, so it is the fill that
        // switches them on.
        Assert.True(material.IsKeywordEnabled("_NORMALMAP") && material.IsKeywordEnabled("_METALLICGLOSSMAP"));
        var items = asset.settings.Select(s => (s.quality, s.shader?.Name, s.normal, s.metal)).ToArray();
        Assert.Equal(new (QualityType, string?, Texture?, Texture?)[]
        {
            (QualityType.Low, "VT/Diffuse", null, null),
            (QualityType.Medium, "VT/Normal Specular", HighNormal, HighMetal),
            (QualityType.High, "VT/Normal Specular", HighNormal, HighMetal),
            (QualityType.Ultra, null, HighNormal, HighMetal),
        }, items);

        // The filled asset then switches the material between the two looks.
        asset.FillMapsByQuality(QualityType.Low);
        Assert.Equal(("VT/Diffuse", (Texture?)null, (Texture?)null, false, false), Look(material));
        // Low has just removed both maps from the material, so they can only come back from the
        // asset's items.
        asset.FillMapsByQuality(QualityType.Medium);
        Assert.Equal(("VT/Normal Specular", HighNormal, HighMetal, true, true), Look(material));
    }

    /// <summary>
    /// The object stays inactive until the assets are listed, so the first enable finds them.
    /// Adding them to an active manager would test the late path instead.
    /// </summary>
    private MaterialManager AddManager(params MaterialSettings[] assets)
    {
        var obj = new SceneObject("MaterialManager");
        obj.SetActive(false);
        var manager = obj.AddComponent<MaterialManager>();
        foreach (var a in assets) manager.AddMaterialSettings(a);
        obj.SetActive(true);
        return manager;
    }

    [Fact]
    public void The_manager_fills_its_assets_when_enabled_and_on_every_quality_change_until_disabled()
    {
        // Chosen before the manager exists, so the Low look below comes from enabling it and not
        // from a quality change.
        rig.Choose(QualityType.Low);
        var wall = Asset();
        var floor = Asset();
        var manager = AddManager(wall, floor);
        Assert.Equal("VT/Diffuse", wall.material!.Shader!.Name);
        Assert.Equal("VT/Diffuse", floor.material!.Shader!.Name);

        rig.Choose(QualityType.Ultra);
        Assert.Equal(HighMetal, wall.material.GetTexture("_MetallicGlossMap"));
        Assert.Equal(HighMetal, floor.material.GetTexture("_MetallicGlossMap"));

        // Medium has no metal map, so the High one still being there shows that a disabled manager
        // did not react.
        manager.Enabled = false;
        rig.Choose(QualityType.Medium);
        Assert.Equal(HighMetal, wall.material.GetTexture("_MetallicGlossMap"));
    }

    [Fact]
    public void An_asset_is_listed_once_none_is_ignored_and_a_late_one_takes_the_current_quality_at_once()
    {
        rig.Choose(QualityType.Medium);
        var wall = Asset();
        var manager = AddManager(wall);
        manager.AddMaterialSettings(wall);
        manager.AddMaterialSettings(null);
        Assert.Single(manager.materialSettings);

        var late = Asset();
        // No quality change follows, so the Medium map must be applied by the call itself.
        manager.AddMaterialSettings(late);
        Assert.Equal(MediumNormal, late.material!.GetTexture("_BumpMap"));
        Assert.Equal(2, manager.materialSettings.Count);
    }
}
