using System.Numerics;

namespace Frostline.Engine.Rendering;

/// <summary>
/// How a surface looks: base colour (times the texture, if any), emission, and a few switches.
/// Renderers sharing one material object are drawn together.
/// </summary>
public sealed class Material
{
    /// <summary>The name <see cref="SetTexture"/> and <see cref="GetTexture"/> use for <see cref="MainTexture"/>.</summary>
    public const string MainTextureName = "_MainTex";

    /// <summary>The slot of <see cref="NormalMap"/>, as the quality's material settings name it.</summary>
    public const string NormalMapName = "_BumpMap";

    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material(string name = "Material") : this(name, Color.White) { }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Color EmissionColor { get; set; } = Color.Black;
    public float EmissionStrength { get; set; }
    public Texture? MainTexture { get; set; }

    /// <summary>
    /// Surface relief in tangent space (x along the texture's u, y along v, z out of the surface),
    /// laid over the surface like <see cref="MainTexture"/>; drawn on the qualities that afford it.
    /// </summary>
    public Texture? NormalMap
    {
        get => GetTexture(NormalMapName);
        set => SetTexture(NormalMapName, value);
    }

    /// <summary>How strongly <see cref="NormalMap"/> tilts the surface: 0 flat, 1 as the map says.</summary>
    public float NormalStrength { get; set; } = 1f;

    /// <summary>Texture repeats across the surface's 0..1 coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Ignores lights and fog shading: drawn in its own colour (lamps, screens).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Whether still geometry of this material is baked into the lightmaps. Thin decals lying on a
    /// surface (footprints) bake black, their few texels inside what they lie on: they read the probes.
    /// </summary>
    public bool TakesLightmap { get; set; } = true;

    /// <summary>Blended by alpha and drawn after the solid geometry, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides visible (thin sheets, foliage cards).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The program the content picked for this surface, or none for the host's default.</summary>
    public Shader? Shader { get; set; }

    /// <summary>Switches of the shader ("_NORMALMAP") that are on.</summary>
    public IReadOnlyCollection<string> EnabledKeywords => keywords;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Sets a texture slot by name ("_BumpMap"); null clears the slot.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTextureName)
        {
            MainTexture = texture;
            return;
        }
        if (texture == null) textures.Remove(name);
        else textures[name] = texture;
    }

    /// <summary>The texture in a named slot, or null when the slot is empty.</summary>
    public Texture? GetTexture(string name) =>
        name == MainTextureName ? MainTexture : textures.GetValueOrDefault(name);

    public bool HasTexture(string name) => GetTexture(name) != null;

    /// <summary>A copy that can be changed without touching the original (per-object tints).</summary>
    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name, Color)
        {
            EmissionColor = EmissionColor,
            EmissionStrength = EmissionStrength,
            MainTexture = MainTexture,
            TextureScale = TextureScale,
            NormalStrength = NormalStrength,
            Unlit = Unlit,
            Transparent = Transparent,
            DoubleSided = DoubleSided,
            Shader = Shader,
        };
        copy.keywords.UnionWith(keywords);
        foreach (var (slot, texture) in textures) copy.textures[slot] = texture;
        return copy;
    }

    public override string ToString() => $"Material({Name})";
}
