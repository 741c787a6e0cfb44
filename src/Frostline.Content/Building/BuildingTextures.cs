using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

/// <summary>A surface's picture and relief, made from one height field so the two agree.</summary>
public sealed record Surface(Texture Albedo, Texture Normal);

/// <summary>
/// Grey-scale surface textures for level geometry, generated once with fixed seeds and tinted by
/// materials. The surfaces a player walks up to (snow, corrugated sheet, concrete, wood, ice,
/// rock) come with normal maps and enough texels to hold up at arm's length; each tiles without a
/// seam. Made on first use, once per process, whichever thread asks first.
/// </summary>
public static class BuildingTextures
{
    private static readonly Lazy<Texture> rust = new(() => Make("Rust", 128, 401, (n, x, y) =>
    {
        var blotch = n.Fractal(x / 16f % 8, y / 16f % 8, 4);
        var run = n.Sample(x / 4f % 32, y / 32f % 4);
        return 0.75f + 0.2f * blotch - 0.08f * MathF.Max(0, run) + 0.04f * n.Hash(x, y);
    }));

    private static readonly Lazy<Texture> panels = new(() => Make("Panels", 64, 601, (n, x, _) =>
        (x % 32 == 0 ? 0.78f : 0.95f) + 0.02f * n.Hash(x, 7)));

    private static readonly Lazy<Texture> grating = new(() => Make("Grating", 32, 701, (_, x, y) =>
        x % 8 < 2 || y % 8 < 2 ? 0.9f : 0.35f));

    private static readonly Lazy<Surface> snow = new(() => MakeSnow(512));
    private static readonly Lazy<Surface> corrugated = new(() => MakeCorrugated(256));
    private static readonly Lazy<Surface> concrete = new(() => MakeConcrete(256));
    private static readonly Lazy<Surface> wood = new(() => MakeWood(256));
    private static readonly Lazy<Surface> ice = new(() => MakeIce(256));
    private static readonly Lazy<Surface> rock = new(() => MakeRock(256));
    private static readonly Lazy<Surface> plates = new(() => MakePlates(256));

    /// <summary>Wind-packed snow: soft drifts, footprint-sized hollows and a few glints.</summary>
    public static Surface SnowSurface => snow.Value;

    /// <summary>Corrugated sheet: eight ribs a tile, dents and paint wear.</summary>
    public static Surface CorrugatedSurface => corrugated.Value;

    /// <summary>Cast concrete: mottled, pitted, with form-work seams.</summary>
    public static Surface ConcreteSurface => concrete.Value;

    /// <summary>Boards across the tile with grain, knots and dark seams.</summary>
    public static Surface WoodSurface => wood.Value;

    /// <summary>Clear ice with pale streaks, cracks and trapped bubbles.</summary>
    public static Surface IceSurface => ice.Value;

    /// <summary>Fractured rock: lumps, ledges and dark cracks.</summary>
    public static Surface RockSurface => rock.Value;

    /// <summary>Riveted steel plates, 4 by 4 per tile.</summary>
    public static Surface PlatesSurface => plates.Value;

    public static Texture Concrete => ConcreteSurface.Albedo;
    public static Texture Rock => RockSurface.Albedo;
    public static Texture Ice => IceSurface.Albedo;
    public static Texture Plates => PlatesSurface.Albedo;

    /// <summary>Painted steel eaten by rust: blotches and runs.</summary>
    public static Texture Rust => rust.Value;

    /// <summary>Interior wall panels with vertical joints.</summary>
    public static Texture Panels => panels.Value;

    /// <summary>Steel floor grating: a dark grid.</summary>
    public static Texture Grating => grating.Value;

    /// <summary>Each surface's maker, for a fresh copy at any size (the shared ones above are made once).</summary>
    public static readonly IReadOnlyList<Func<int, Surface>> Makers = new Func<int, Surface>[]
    {
        MakeSnow, MakeCorrugated, MakeConcrete, MakeWood, MakeIce, MakeRock, MakePlates,
    };

    public static Surface MakeSnow(int size)
    {
        var n = new TileNoise(7);
        return Build("Snow", size, 30f, (x, y) =>
        {
            var u = x / size;
            var v = y / size;
            var drift = n.Fractal(u, v, 3, 5);
            var ripple = n.Fractal(u + 0.04f * drift, v, 12, 5, 3);
            var grain = n.Fractal(u, v, 96, 2);
            var h = 0.55f + 0.3f * drift + 0.1f * ripple + 0.004f * grain;
            var glint = n.Cell(x, y) > 0.993f ? 0.08f : 0f;
            var shade = 0.9f + 0.07f * drift + 0.03f * grain + glint;
            return (h, shade);
        });
    }

    public static Surface MakeCorrugated(int size)
    {
        var n = new TileNoise(19);
        return Build("Corrugated", size, 6f, (x, y) =>
        {
            var u = x / size;
            var v = y / size;
            var rib = 0.5f + 0.5f * MathF.Cos(u * MathF.PI * 2 * 8);
            var dent = n.Fractal(u, v, 4, 3);
            var wear = n.Fractal(u, v, 10, 4);
            var streak = n.Fractal(u, v, 24, 3, 2);
            var h = 0.8f * rib + 0.12f * dent;
            var shade = 0.78f + 0.16f * rib + 0.06f * streak - (wear > 0.55f ? 0.18f : 0f);
            return (h, shade);
        });
    }

    public static Surface MakeConcrete(int size)
    {
        var n = new TileNoise(101);
        return Build("Concrete", size, 6f, (x, y) =>
        {
            var u = x / size;
            var v = y / size;
            var mottle = n.Fractal(u, v, 6, 4);
            var fine = n.Fractal(u, v, 48, 2);
            var pit = n.Cell(x / 2, y / 2) > 0.996f ? -0.4f : 0f;
            // Form-work seams every half tile, slightly sunk.
            var seam = (int)y % (size / 2) < 2 ? -0.4f : 0f;
            var h = 0.5f + 0.15f * mottle + 0.1f * fine + pit + seam;
            var shade = 0.84f + 0.09f * mottle + 0.05f * fine + (pit < 0 ? -0.1f : 0f) + (seam < 0 ? -0.15f : 0f);
            return (h, shade);
        });
    }

    public static Surface MakeWood(int size)
    {
        var n = new TileNoise(11);
        var boards = 4;
        return Build("Planks", size, 10f, (x, y) =>
        {
            var u = x / size;
            var v = y / size;
            var board = (int)(v * boards);
            var inBoard = v * boards - board;
            // Each board's grain runs along u, shifted so neighbours don't match.
            var grain = n.Fractal(u + board * 0.31f, v, 6, 48, 3);
            var lines = 0.5f + 0.5f * MathF.Sin((inBoard * 9f + 2.5f * grain + board) * MathF.PI * 2);
            var seam = inBoard < 0.03f || inBoard > 0.97f;
            var knotAt = n.Cell(board, 3) * 0.5f + 0.5f;
            var dx = MathF.Min(MathF.Abs(u - knotAt), 1 - MathF.Abs(u - knotAt)) * 6f;
            var dy = (inBoard - 0.5f) * 2.4f;
            var knot = MathF.Max(0, 1 - (dx * dx + dy * dy) * 8f);
            var h = seam ? 0.1f : 0.7f + 0.06f * lines + 0.1f * grain - 0.2f * knot;
            var shade = seam ? 0.45f : 0.82f + 0.1f * lines + 0.06f * grain - 0.3f * knot + 0.05f * (n.Cell(board, 9) * 0.5f + 0.5f);
            return (h, shade);
        });
    }

    public static Surface MakeIce(int size)
    {
        var n = new TileNoise(307);
        return Build("Ice", size, 8f, (x, y) =>
        {
            var u = x / size;
            var v = y / size;
            var streak = n.Fractal(u, v, 6, 2, 3);
            var body = n.Fractal(u, v, 3, 3);
            var crack = MathF.Abs(n.Fractal(u, v, 5, 3));
            var cracked = crack < 0.025f;
            var bubble = n.Cell(x, y) > 0.994f ? 0.18f : 0f;
            var h = 0.6f + 0.2f * body - (cracked ? 0.25f : 0f);
            var shade = 0.8f + 0.12f * streak + bubble + (cracked ? 0.12f : 0f);
            return (h, shade);
        });
    }

    public static Surface MakeRock(int size)
    {
        var n = new TileNoise(211);
        return Build("Rock", size, 5f, (x, y) =>
        {
            var u = x / size;
            var v = y / size;
            var broad = n.Fractal(u, v, 3, 5);
            var ledges = MathF.Floor((broad * 0.5f + 0.5f) * 6f) / 6f;
            var crack = MathF.Abs(n.Fractal(u, v, 6, 3, 3));
            var cracked = crack < 0.04f;
            var h = 0.45f * broad + 0.3f * ledges - (cracked ? 0.3f : 0f) + 0.05f * n.Fractal(u, v, 64, 2);
            var shade = 0.72f + 0.2f * broad + 0.04f * n.Fractal(u, v, 64, 2) - (cracked ? 0.28f : 0f);
            return (h, shade);
        });
    }

    public static Surface MakePlates(int size)
    {
        var n = new TileNoise(503);
        var cell = size / 4;
        return Build("Plates", size, 5f, (x, y) =>
        {
            var cx = (int)x % cell;
            var cy = (int)y % cell;
            var seam = cx < 2 || cy < 2;
            var rx = Math.Min(Math.Abs(cx - cell / 8), Math.Abs(cx - cell * 7 / 8));
            var ry = Math.Min(Math.Abs(cy - cell / 8), Math.Abs(cy - cell * 7 / 8));
            var rivet = rx * rx + ry * ry <= 4;
            var wave = n.Fractal(x / size, y / size, 8, 2);
            var h = seam ? 0.2f : rivet ? 0.9f : 0.55f + 0.05f * wave;
            var shade = (0.85f + 0.08f * wave) * (seam ? 0.72f : 1f) * (rivet ? 1.12f : 1f);
            return (h, shade);
        });
    }

    /// <summary>One pass over the tile: height (for the normal map) and shade (the picture) per texel.</summary>
    private static Surface Build(string name, int size, float relief, Func<float, float, (float height, float shade)> texel)
    {
        var heights = new float[size * size];
        var albedo = Texture.Generate(name, size, size, (x, y) =>
        {
            var (h, shade) = texel(x, y);
            heights[y * size + x] = h;
            var v = Math.Clamp(shade, 0f, 1f);
            return new Color(v, v, v);
        });
        // Relief in height units per texel of run, independent of the tile's size.
        var normal = Texture.NormalMapFromHeight(name + "Normal", size, size, heights, relief * size / 256f);
        return new Surface(albedo, normal);
    }

    private static Texture Make(string name, int size, int seed, Func<Noise, int, int, float> value)
    {
        var n = new Noise(seed);
        return Texture.Generate(name, size, size, (x, y) =>
        {
            var v = Math.Clamp(value(n, x, y), 0f, 1f);
            return new Color(v, v, v);
        });
    }

    /// <summary>Value noise that repeats over the unit square at every frequency, so tiles meet without a seam.</summary>
    private sealed class TileNoise
    {
        private readonly Noise hash;

        public TileNoise(int seed) => hash = new Noise(seed);

        /// <summary>-1..1 for one lattice cell of the texture (sparkles, pits, per-board choices).</summary>
        public float Cell(float x, float y) => hash.Hash((int)x, (int)y) * 0.5f + 0.5f;

        /// <summary>Octaves from <paramref name="period"/> features across the tile upwards, in -1..1.</summary>
        public float Fractal(float u, float v, int period, int octaves) => Fractal(u, v, period, period, octaves);

        /// <summary>Stretched: <paramref name="across"/> features along u, <paramref name="down"/> along v.</summary>
        public float Fractal(float u, float v, int across, int down, int octaves)
        {
            float sum = 0, amp = 1, norm = 0;
            for (var i = 0; i < octaves; i++, across *= 2, down *= 2, amp *= 0.5f)
            {
                sum += Sample(u * across, v * down, across, down) * amp;
                norm += amp;
            }
            return sum / norm;
        }

        private float Sample(float x, float y, int px, int py)
        {
            var x0 = (int)MathF.Floor(x);
            var y0 = (int)MathF.Floor(y);
            var fx = Fade(x - x0);
            var fy = Fade(y - y0);
            float H(int a, int b) => hash.Hash(Wrap(a, px), Wrap(b, py) + px * 7919 + py * 104729);
            var top = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * fx;
            var bottom = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * fx;
            return top + (bottom - top) * fy;
        }

        private static int Wrap(int a, int p) => (a % p + p) % p;
        private static float Fade(float t) => t * t * (3 - 2 * t);
    }
}
