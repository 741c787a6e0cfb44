using System.Numerics;

namespace Frostline.Engine.Rendering;

/// <summary>
/// How a surface looks: base colour (times the texture, if any), emission, and a few switches.
/// Renderers sharing one material object are drawn together.
/// </summary>
public sealed class Material
{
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

    /// <summary>Texture repeats across the surface's 0..1 coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Ignores lights and fog shading: drawn in its own colour (lamps, screens).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by alpha and drawn after the solid geometry, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides visible (thin sheets, foliage cards).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>A copy that can be changed without touching the original (per-object tints).</summary>
    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        EmissionColor = EmissionColor,
        EmissionStrength = EmissionStrength,
        MainTexture = MainTexture,
        TextureScale = TextureScale,
        Unlit = Unlit,
        Transparent = Transparent,
        DoubleSided = DoubleSided,
    };

    public override string ToString() => $"Material({Name})";
}
