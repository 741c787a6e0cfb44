using System.Numerics;
using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

/// <summary>
/// Materials shared by every level, made once. Level boxes carry texture coordinates in metres,
/// so <see cref="Material.TextureScale"/> here is repeats per metre.
/// </summary>
public static class LevelMaterials
{
    private static readonly Dictionary<(Color, float), Material> lamps = new();
    private static readonly object gate = new();

    private static Material? snow, packedSnow, concrete, concreteDark, rustyMetal, steel, darkSteel, wood, oldWood,
        ice, rock, rockDark, interior, linoleum, roof, glass, screen, black, fabric, grating, hazard;
    private static readonly Dictionary<string, Material> painted = new();

    public static Material Snow => snow ??= Tex("Snow", new Color(0.93f, 0.95f, 1f), ContentTextures.Snow, 0.25f);
    public static Material PackedSnow => packedSnow ??= Tex("PackedSnow", new Color(0.74f, 0.77f, 0.82f), ContentTextures.Snow, 0.5f);
    public static Material Concrete => concrete ??= Tex("Concrete", new Color(0.6f, 0.6f, 0.58f), BuildingTextures.Concrete, 0.5f);
    public static Material ConcreteDark => concreteDark ??= Tex("ConcreteDark", new Color(0.36f, 0.36f, 0.35f), BuildingTextures.Concrete, 0.5f);
    public static Material RustyMetal => rustyMetal ??= Tex("RustyMetal", new Color(0.56f, 0.37f, 0.25f), BuildingTextures.Rust, 0.5f);
    public static Material Steel => steel ??= Tex("Steel", new Color(0.52f, 0.55f, 0.58f), BuildingTextures.Plates, 0.5f);
    public static Material DarkSteel => darkSteel ??= Tex("DarkSteel", new Color(0.24f, 0.26f, 0.28f), BuildingTextures.Plates, 0.5f);
    public static Material Wood => wood ??= Tex("Wood", new Color(0.52f, 0.37f, 0.23f), ContentTextures.Planks, 0.6f);
    public static Material OldWood => oldWood ??= Tex("OldWood", new Color(0.36f, 0.3f, 0.24f), ContentTextures.Planks, 0.6f);
    public static Material Ice => ice ??= new Material("Ice", new Color(0.6f, 0.8f, 0.93f))
    {
        MainTexture = BuildingTextures.Ice,
        TextureScale = new Vector2(0.3f),
        EmissionColor = new Color(0.2f, 0.45f, 0.6f),
        EmissionStrength = 0.12f,
    };
    public static Material Rock => rock ??= Tex("Rock", new Color(0.42f, 0.41f, 0.42f), BuildingTextures.Rock, 0.3f);
    public static Material RockDark => rockDark ??= Tex("RockDark", new Color(0.25f, 0.25f, 0.27f), BuildingTextures.Rock, 0.3f);
    public static Material Interior => interior ??= Tex("Interior", new Color(0.72f, 0.73f, 0.68f), BuildingTextures.Panels, 0.5f);
    public static Material Linoleum => linoleum ??= Tex("Linoleum", new Color(0.33f, 0.38f, 0.36f), BuildingTextures.Concrete, 0.25f);
    public static Material Roof => roof ??= Tex("Roof", new Color(0.2f, 0.21f, 0.23f), BuildingTextures.Plates, 0.25f);
    public static Material Fabric => fabric ??= new Material("Fabric", new Color(0.28f, 0.33f, 0.28f));
    public static Material Grating => grating ??= Tex("Grating", new Color(0.45f, 0.47f, 0.5f), BuildingTextures.Grating, 2f);
    public static Material Hazard => hazard ??= new Material("Hazard", new Color(0.85f, 0.65f, 0.1f));
    public static Material Black => black ??= new Material("Black", new Color(0.02f, 0.02f, 0.025f)) { Unlit = true };

    /// <summary>Window glass: a little warm light from inside shows through at any hour.</summary>
    public static Material Glass => glass ??= new Material("Glass", new Color(0.45f, 0.55f, 0.62f, 0.55f))
    {
        Transparent = true,
        DoubleSided = true,
        EmissionColor = new Color(1f, 0.78f, 0.5f),
        EmissionStrength = 0.5f,
    };

    public static Material Screen => screen ??= new Material("TerminalScreen", new Color(0.3f, 1f, 0.5f))
    {
        Unlit = true,
        EmissionColor = new Color(0.1f, 0.5f, 0.2f),
        EmissionStrength = 1f,
    };

    public static readonly Color WarmLight = new(1f, 0.74f, 0.46f);
    public static readonly Color ColdLight = new(0.78f, 0.88f, 1f);
    public static readonly Color RedLight = new(1f, 0.16f, 0.1f);
    public static readonly Color GreenLight = new(0.35f, 1f, 0.45f);
    public static readonly Color SodiumLight = new(1f, 0.7f, 0.42f);

    /// <summary>Painted corrugated sheet of a colour, one material per name.</summary>
    public static Material Painted(string name, Color color)
    {
        lock (gate)
        {
            if (painted.TryGetValue(name, out var m)) return m;
            m = Tex("Wall" + name, color, ContentTextures.Corrugated, 0.5f);
            painted[name] = m;
            return m;
        }
    }

    public static Material WallRed => Painted("Red", new Color(0.6f, 0.14f, 0.1f));
    public static Material WallOrange => Painted("Orange", new Color(0.84f, 0.4f, 0.1f));
    public static Material WallBlue => Painted("Blue", new Color(0.17f, 0.3f, 0.5f));
    public static Material WallGreen => Painted("Green", new Color(0.25f, 0.38f, 0.27f));
    public static Material WallGrey => Painted("Grey", new Color(0.66f, 0.68f, 0.68f));
    public static Material WallYellow => Painted("Yellow", new Color(0.8f, 0.62f, 0.18f));

    /// <summary>The glowing body of a lamp: unlit, in the light's colour.</summary>
    public static Material Lamp(Color color, float strength = 1.6f)
    {
        lock (gate)
        {
            if (lamps.TryGetValue((color, strength), out var m)) return m;
            m = new Material(FormattableString.Invariant($"Lamp{(int)(color.R * 100)}_{(int)(color.G * 100)}_{(int)(color.B * 100)}_{(int)(strength * 10)}"), color)
            {
                Unlit = true,
                EmissionColor = color,
                EmissionStrength = strength,
            };
            lamps[(color, strength)] = m;
            return m;
        }
    }

    private static Material Tex(string name, Color color, Texture texture, float perMetre) =>
        new(name, color) { MainTexture = texture, TextureScale = new Vector2(perMetre) };
}
