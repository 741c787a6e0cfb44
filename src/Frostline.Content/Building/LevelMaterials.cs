/*
 * Supplies the surface looks and light colours that level geometry is built with, creating a
 * material on first use and returning the same instance afterwards. Fixed materials sit in a Lazy
 * behind a property, while Painted and Lamp make theirs on demand and keep them in dictionaries
 * under one lock. Sharing matters because LevelBuilder groups static geometry by material
 * reference, so boxes using one instance merge into one mesh per group or cell. A change to a
 * returned material therefore shows on everything drawn with it.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

/// <summary>
/// Materials shared by every level, made once. Level boxes carry texture coordinates in metres,
/// so <see cref="Material.TextureScale"/> here is repeats per metre.
/// </summary>
public static class LevelMaterials
{
    /// <summary>
    /// Keyed by the exact colour and strength, so the smallest difference in either gives a
    /// separate material.
    /// </summary>
    private static readonly Dictionary<(Color, float), Material> lamps = new();
    /// <summary>
    /// Guards both dictionaries, since Dictionary does not allow a lookup during another thread's
    /// insert. The Lazy fields do their own locking.
    /// </summary>
    private static readonly object gate = new();

    /// <summary>
    /// Keyed by name alone; the colour is not part of the key.
    /// </summary>
    private static readonly Dictionary<string, Material> painted = new();

    /// <summary>
    /// The factory runs at the first read of the property, so the textures are not requested when
    /// the class initialises. The material's name also ends up in the names of batch objects, for
    /// example "Static_MeshSnow", so renaming a material renames those objects. At 0.25 repeats per
    /// metre the texture spans 4 m; 0.8 softens the normal map below the default of 1.
    /// </summary>
    private static readonly Lazy<Material> snowLazy = new(() => Tex("Snow", new Color(0.93f, 0.95f, 1f), BuildingTextures.SnowSurface, 0.25f, 0.8f));
    public static Material Snow => snowLazy.Value;
    private static readonly Lazy<Material> packedSnowLazy = new(() => Tex("PackedSnow", new Color(0.74f, 0.77f, 0.82f), BuildingTextures.SnowSurface, 0.5f, 1f));
    public static Material PackedSnow => packedSnowLazy.Value;
    private static readonly Lazy<Material> concreteLazy = new(() => Tex("Concrete", new Color(0.6f, 0.6f, 0.58f), BuildingTextures.ConcreteSurface, 0.5f));
    public static Material Concrete => concreteLazy.Value;
    private static readonly Lazy<Material> concreteDarkLazy = new(() => Tex("ConcreteDark", new Color(0.36f, 0.36f, 0.35f), BuildingTextures.ConcreteSurface, 0.5f));
    public static Material ConcreteDark => concreteDarkLazy.Value;
    private static readonly Lazy<Material> rustyMetalLazy = new(() => Tex("RustyMetal", new Color(0.56f, 0.37f, 0.25f), BuildingTextures.Rust, 0.5f));
    public static Material RustyMetal => rustyMetalLazy.Value;
    private static readonly Lazy<Material> steelLazy = new(() => Tex("Steel", new Color(0.52f, 0.55f, 0.58f), BuildingTextures.PlatesSurface, 0.5f));
    public static Material Steel => steelLazy.Value;
    private static readonly Lazy<Material> darkSteelLazy = new(() => Tex("DarkSteel", new Color(0.24f, 0.26f, 0.28f), BuildingTextures.PlatesSurface, 0.5f));
    public static Material DarkSteel => darkSteelLazy.Value;
    private static readonly Lazy<Material> woodLazy = new(() => Tex("Wood", new Color(0.52f, 0.37f, 0.23f), BuildingTextures.WoodSurface, 0.6f));
    public static Material Wood => woodLazy.Value;
    private static readonly Lazy<Material> oldWoodLazy = new(() => Tex("OldWood", new Color(0.36f, 0.3f, 0.24f), BuildingTextures.WoodSurface, 0.6f, 1.3f));
    public static Material OldWood => oldWoodLazy.Value;
    /// <summary>
    /// Built by hand because Tex sets no emission. The faint blue glow keeps ice from going fully
    /// dark where no light reaches it.
    /// </summary>
    private static readonly Lazy<Material> iceLazy = new(() => new Material("Ice", new Color(0.6f, 0.8f, 0.93f))
    {
        MainTexture = BuildingTextures.IceSurface.Albedo,
        NormalMap = BuildingTextures.IceSurface.Normal,
        TextureScale = new Vector2(0.3f),
        EmissionColor = new Color(0.2f, 0.45f, 0.6f),
        EmissionStrength = 0.12f,
    });
    public static Material Ice => iceLazy.Value;
    private static readonly Lazy<Material> rockLazy = new(() => Tex("Rock", new Color(0.42f, 0.41f, 0.42f), BuildingTextures.RockSurface, 0.4f));
    public static Material Rock => rockLazy.Value;
    private static readonly Lazy<Material> rockDarkLazy = new(() => Tex("RockDark", new Color(0.25f, 0.25f, 0.27f), BuildingTextures.RockSurface, 0.4f));
    public static Material RockDark => rockDarkLazy.Value;
    private static readonly Lazy<Material> interiorLazy = new(() => Tex("Interior", new Color(0.72f, 0.73f, 0.68f), BuildingTextures.Panels, 0.5f));
    public static Material Interior => interiorLazy.Value;
    private static readonly Lazy<Material> linoleumLazy = new(() => Tex("Linoleum", new Color(0.33f, 0.38f, 0.36f), BuildingTextures.Concrete, 0.25f));
    public static Material Linoleum => linoleumLazy.Value;
    private static readonly Lazy<Material> roofLazy = new(() => Tex("Roof", new Color(0.2f, 0.21f, 0.23f), BuildingTextures.PlatesSurface, 0.25f));
    public static Material Roof => roofLazy.Value;
    private static readonly Lazy<Material> fabricLazy = new(() => new Material("Fabric", new Color(0.28f, 0.33f, 0.28f)));
    public static Material Fabric => fabricLazy.Value;
    /// <summary>
    /// At 2 repeats per metre the pattern recurs every half metre, much finer than on the other
    /// surfaces here.
    /// </summary>
    private static readonly Lazy<Material> gratingLazy = new(() => Tex("Grating", new Color(0.45f, 0.47f, 0.5f), BuildingTextures.Grating, 2f));
    public static Material Grating => gratingLazy.Value;
    private static readonly Lazy<Material> hazardLazy = new(() => new Material("Hazard", new Color(0.85f, 0.65f, 0.1f)));
    public static Material Hazard => hazardLazy.Value;
    /// <summary>
    /// Unlit, so lamps near it do not brighten the surface.
    /// </summary>
    private static readonly Lazy<Material> blackLazy = new(() => new Material("Black", new Color(0.02f, 0.02f, 0.025f)) { Unlit = true });
    public static Material Black => blackLazy.Value;

    /// <summary>Window glass: a little warm light from inside shows through at any hour.</summary>
    private static readonly Lazy<Material> glassLazy = new(() => new Material("Glass", new Color(0.45f, 0.55f, 0.62f, 0.55f))
    {
        Transparent = true,
        DoubleSided = true,
        EmissionColor = new Color(1f, 0.78f, 0.5f),
        EmissionStrength = 0.5f,
    });
    public static Material Glass => glassLazy.Value;

    private static readonly Lazy<Material> screenLazy = new(() => new Material("TerminalScreen", new Color(0.3f, 1f, 0.5f))
    {
        Unlit = true,
        EmissionColor = new Color(0.1f, 0.5f, 0.2f),
        EmissionStrength = 1f,
    });
    public static Material Screen => screenLazy.Value;

    /// <summary>
    /// Besides colouring lights, these can be passed to Lamp, whose key then matches for each
    /// caller using the same strength.
    /// </summary>
    public static readonly Color WarmLight = new(1f, 0.74f, 0.46f);
    public static readonly Color ColdLight = new(0.78f, 0.88f, 1f);
    public static readonly Color RedLight = new(1f, 0.16f, 0.1f);
    public static readonly Color GreenLight = new(0.35f, 1f, 0.45f);
    public static readonly Color SodiumLight = new(1f, 0.7f, 0.42f);

    /// <summary>Painted corrugated sheet of a colour, one material per name.</summary>
    public static Material Painted(string name, Color color)
    {
        // Lookup and insert share one lock, so two threads asking for a new name cannot each
        // create a material and split its batches.
        lock (gate)
        {
            // On a hit the colour argument is ignored: the first call for a name decides its
            // colour. A new shade needs a new name.
            if (painted.TryGetValue(name, out var m)) return m;
            m = Tex("Wall" + name, color, BuildingTextures.CorrugatedSurface, 0.5f);
            painted[name] = m;
            return m;
        }
    }

    /// <summary>
    /// Each read goes through the lock and lookup in Painted, and yields the material named
    /// "WallRed".
    /// </summary>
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
            // Floats are compared exactly: strengths 1.61 and 1.65 miss each other and make two
            // materials.
            if (lamps.TryGetValue((color, strength), out var m)) return m;
            // The name holds truncated hundredths of the colour and tenths of the strength:
            // WarmLight at 1.6 gives "Lamp100_74_46_16". Close values can share a name, which is
            // harmless to the lookup because the key is the full value; LevelBuilder numbers the
            // second batch's object.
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

    /// <summary>
    /// For a plain texture without a normal map. The type of the third argument picks the overload.
    /// A box 4 m long has coordinates from 0 to 4, so perMetre 0.5 shows two repeats.
    /// </summary>
    private static Material Tex(string name, Color color, Texture texture, float perMetre) =>
        new(name, color) { MainTexture = texture, TextureScale = new Vector2(perMetre) };

    /// <summary>
    /// For a surface that pairs colour and normal textures; relief scales how strongly the normals
    /// bend the lighting.
    /// </summary>
    private static Material Tex(string name, Color color, Surface surface, float perMetre, float relief = 1f) =>
        new(name, color) { MainTexture = surface.Albedo, NormalMap = surface.Normal, NormalStrength = relief, TextureScale = new Vector2(perMetre) };
}
