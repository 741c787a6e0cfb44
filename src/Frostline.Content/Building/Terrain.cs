using System.Numerics;
using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

/// <summary>
/// Ground height of a level: a level-specific relief, drifts and ripples of seeded noise, roads
/// where the noise is calmed, and flat pads where buildings stand.
/// </summary>
public sealed class Heightfield
{
    private readonly Noise noise;
    private readonly List<Pad> pads = new();
    private readonly List<Path> paths = new();

    public Heightfield(int seed) => noise = new Noise(seed);

    /// <summary>Height of the level's large shape at (x, z): valley walls, hills.</summary>
    public Func<float, float, float>? Relief { get; set; }

    public float Ripple { get; set; } = 0.12f;
    public float RippleScale { get; set; } = 0.25f;
    public float Drift { get; set; } = 1.5f;
    public float DriftScale { get; set; } = 0.03f;

    private readonly record struct Pad(Vector2 Centre, Vector2 Half, float Cos, float Sin, float Height, float Blend);
    private readonly record struct Path(Vector2[] Points, float HalfWidth, float Blend);

    /// <summary>Makes a rectangle (turned by yaw degrees) level at <paramref name="height"/>, blending into the land around it.</summary>
    public Heightfield Flatten(Vector2 centre, Vector2 halfSize, float height, float blend = 6f, float yaw = 0f)
    {
        var (s, c) = MathF.SinCos(yaw * MathUtil.Deg2Rad);
        pads.Add(new Pad(centre, halfSize, c, s, height, MathF.Max(blend, 0.01f)));
        return this;
    }

    /// <summary>A rectangle made level at the natural height of its centre; returns that height.</summary>
    public float FlattenHere(Vector2 centre, Vector2 halfSize, float blend = 6f, float yaw = 0f)
    {
        var h = Height(centre.X, centre.Y);
        Flatten(centre, halfSize, h, blend, yaw);
        return h;
    }

    /// <summary>A road or track along the points: drifts and ripples calmed there.</summary>
    public Heightfield Road(float halfWidth, float blend, params Vector2[] points)
    {
        if (points.Length < 2) throw new ArgumentException("A road needs two points or more", nameof(points));
        paths.Add(new Path(points, halfWidth, MathF.Max(blend, 0.01f)));
        return this;
    }

    public float Height(float x, float z)
    {
        var relief = Relief?.Invoke(x, z) ?? 0f;
        var calm = 0f;
        foreach (var p in paths) calm = MathF.Max(calm, Weight(DistanceToPath(p.Points, x, z) - p.HalfWidth, p.Blend));
        var rough = Ripple * noise.Sample(x * RippleScale, z * RippleScale)
            + Drift * noise.Fractal(x * DriftScale + 11.3f, z * DriftScale - 7.9f, 3);
        var h = relief + rough * (1f - 0.85f * calm);
        foreach (var pad in pads)
        {
            var dx = x - pad.Centre.X;
            var dz = z - pad.Centre.Y;
            var lx = MathF.Abs(dx * pad.Cos - dz * pad.Sin) - pad.Half.X;
            var lz = MathF.Abs(dx * pad.Sin + dz * pad.Cos) - pad.Half.Y;
            var outside = MathF.Sqrt(MathF.Max(lx, 0) * MathF.Max(lx, 0) + MathF.Max(lz, 0) * MathF.Max(lz, 0));
            var w = Weight(outside, pad.Blend);
            if (w > 0) h += (pad.Height - h) * w;
        }
        return h;
    }

    /// <summary>The ground point under (x, z).</summary>
    public Vector3 At(float x, float z) => new(x, Height(x, z), z);

    public Vector3 Normal(float x, float z, float step = 0.5f)
    {
        var dx = (Height(x + step, z) - Height(x - step, z)) / (2 * step);
        var dz = (Height(x, z + step) - Height(x, z - step)) / (2 * step);
        return Vector3.Normalize(new Vector3(-dx, 1, -dz));
    }

    /// <summary>1 inside, easing to 0 at <paramref name="blend"/> outside.</summary>
    private static float Weight(float outside, float blend)
    {
        if (outside <= 0) return 1f;
        if (outside >= blend) return 0f;
        var t = 1f - outside / blend;
        return t * t * (3 - 2 * t);
    }

    private static float DistanceToPath(Vector2[] pts, float x, float z)
    {
        var p = new Vector2(x, z);
        var best = float.MaxValue;
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i];
            var ab = pts[i + 1] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}

/// <summary>Shapes of land for a level's relief: ridged crests, heights that level off instead of climbing for ever.</summary>
public sealed class Landform
{
    private readonly Noise noise;

    public Landform(int seed) => noise = new Noise(seed);

    /// <summary>Ridges in 0..1: 1 along the crests, falling away between them.</summary>
    public float Ridges(float x, float z, float scale)
    {
        var sum = 0f;
        var amp = 0.6f;
        var norm = 0f;
        var f = scale;
        for (var i = 0; i < 3; i++)
        {
            // Rounded crests, not knife edges: the snow lies over them, and the ground's slabs can follow.
            var n = noise.Sample(x * f + 31.7f * i, z * f - 17.3f * i);
            var r = 1f - n * n;
            sum += r * r * r * amp;
            norm += amp;
            amp *= 0.5f;
            f *= 2.1f;
        }
        return sum / norm;
    }

    /// <summary>Smooth noise in -1..1.</summary>
    public float Lumps(float x, float z, float scale) => noise.Fractal(x * scale + 3.1f, z * scale - 8.4f, 3);

    /// <summary>A height that rises as given at first and levels off towards <paramref name="top"/>: slopes that end in a skyline.</summary>
    public static float Level(float h, float top) => h <= 0 ? h : top * (1f - MathF.Exp(-h / top));
}

/// <summary>Snow ground: a height-field mesh and the tilted slabs that the player and vehicles stand on.</summary>
public static class Terrain
{
    /// <summary>
    /// A patch of ground centred on (<paramref name="centre"/>.X, <paramref name="centre"/>.Y),
    /// <paramref name="size"/> metres across, one vertex every <paramref name="cell"/> metres.
    /// The collider is a set of slabs: large where the ground is flat, smaller where it rolls.
    /// </summary>
    public static SceneObject SnowPatch(LevelBuilder b, string name, Heightfield ground, Vector2 centre, Vector2 size, float cell,
        Material? material = null, float minTile = 2f, float maxTile = 32f, float tolerance = 0.12f)
    {
        var cellsX = Math.Max(1, (int)MathF.Round(size.X / cell));
        var cellsZ = Math.Max(1, (int)MathF.Round(size.Y / cell));
        if ((cellsX + 1) * (cellsZ + 1) > ushort.MaxValue)
            throw new ArgumentException($"Terrain '{name}' would have more vertices than one mesh holds; use bigger cells", nameof(cell));
        var root = b.Empty(name, null, new Vector3(centre.X, 0, centre.Y));
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = HeightMesh(name, ground, centre, size, cellsX, cellsZ);
        r.Material = material ?? LevelMaterials.Snow;
        r.CastShadows = false;
        r.IsStaticGeometry = true;

        var colliders = b.Empty(name + "_Ground", root.Transform, Vector3.Zero);
        var counter = 0;
        var half = size / 2;
        var tile = maxTile;
        // Cover the patch with maxTile squares (clipped at the edges), each split further while it is too uneven.
        for (var z = -half.Y; z < half.Y - 1e-3f; z += tile)
            for (var x = -half.X; x < half.X - 1e-3f; x += tile)
                Slabs(b, colliders.Transform, ground, centre, x, z, MathF.Min(tile, half.X - x), MathF.Min(tile, half.Y - z),
                    minTile, tolerance, name, ref counter);
        return root;
    }

    private static void Slabs(LevelBuilder b, Transform parent, Heightfield g, Vector2 c, float x0, float z0, float w, float d,
        float minTile, float tolerance, string name, ref int counter)
    {
        // Plane through the tile from its corners; is every sample near enough to it?
        float H(float lx, float lz) => g.Height(lx + c.X, lz + c.Y);
        var h00 = H(x0, z0);
        var h10 = H(x0 + w, z0);
        var h01 = H(x0, z0 + d);
        var h11 = H(x0 + w, z0 + d);
        var cx = x0 + w / 2;
        var cz = z0 + d / 2;
        var hc = (h00 + h10 + h01 + h11) / 4;
        var sx = (h10 + h11 - h00 - h01) / (2 * w);
        var sz = (h01 + h11 - h00 - h10) / (2 * d);
        var flat = true;
        const int samples = 4;
        for (var i = 0; i <= samples && flat; i++)
            for (var j = 0; j <= samples; j++)
            {
                var lx = x0 + w * i / samples;
                var lz = z0 + d * j / samples;
                var plane = hc + sx * (lx - cx) + sz * (lz - cz);
                if (MathF.Abs(H(lx, lz) - plane) > tolerance) { flat = false; break; }
            }
        // Ground too steep to walk on needs no finer fit than the coarsest.
        var walkable = false;
        foreach (var (px, pz) in new[] { (cx, cz), (x0, z0), (x0 + w, z0), (x0, z0 + d), (x0 + w, z0 + d) })
            walkable |= g.Normal(px + c.X, pz + c.Y).Y > 0.74f;
        if (!flat && w > minTile * (walkable ? 1.5f : 3f) && d > minTile * (walkable ? 1.5f : 3f))
        {
            var hw = w / 2;
            var hd = d / 2;
            Slabs(b, parent, g, c, x0, z0, hw, hd, minTile, tolerance, name, ref counter);
            Slabs(b, parent, g, c, x0 + hw, z0, hw, hd, minTile, tolerance, name, ref counter);
            Slabs(b, parent, g, c, x0, z0 + hd, hw, hd, minTile, tolerance, name, ref counter);
            Slabs(b, parent, g, c, x0 + hw, z0 + hd, hw, hd, minTile, tolerance, name, ref counter);
            return;
        }
        const float thickness = 2f;
        var tx = Vector3.Normalize(new Vector3(1, sx, 0));
        var tz = Vector3.Normalize(new Vector3(0, sz, 1));
        var n = Vector3.Normalize(Vector3.Cross(tz, tx));
        var forward = Vector3.Normalize(tz - n * Vector3.Dot(tz, n));
        var rot = MathUtil.LookRotation(forward, n);
        var centreTop = new Vector3(cx, hc, cz);
        var size = new Vector3(w * MathF.Sqrt(1 + sx * sx) * 1.02f, thickness, d * MathF.Sqrt(1 + sz * sz) * 1.02f);
        b.Collider($"{name}_Ground{counter++}", parent, centreTop - n * (thickness / 2), size, rot);
    }

    private static Mesh HeightMesh(string name, Heightfield g, Vector2 c, Vector2 size, int cellsX, int cellsZ)
    {
        var row = cellsX + 1;
        var n = row * (cellsZ + 1);
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var uv = new Vector2[n];
        var heights = new float[n];
        var col = new Color[n];
        var stepX = size.X / cellsX;
        var stepZ = size.Y / cellsZ;
        for (var iz = 0; iz <= cellsZ; iz++)
            for (var ix = 0; ix <= cellsX; ix++)
            {
                var lx = -size.X / 2 + ix * stepX;
                var lz = -size.Y / 2 + iz * stepZ;
                heights[iz * row + ix] = g.Height(lx + c.X, lz + c.Y);
            }
        for (var iz = 0; iz <= cellsZ; iz++)
            for (var ix = 0; ix <= cellsX; ix++)
            {
                var k = iz * row + ix;
                var lx = -size.X / 2 + ix * stepX;
                var lz = -size.Y / 2 + iz * stepZ;
                pos[k] = new Vector3(lx, heights[k], lz);
                // Slope from the neighbouring samples (one-sided at the edges).
                var xl = heights[iz * row + Math.Max(ix - 1, 0)];
                var xr = heights[iz * row + Math.Min(ix + 1, cellsX)];
                var zd = heights[Math.Max(iz - 1, 0) * row + ix];
                var zu = heights[Math.Min(iz + 1, cellsZ) * row + ix];
                var dx = (xr - xl) / (stepX * (Math.Min(ix + 1, cellsX) - Math.Max(ix - 1, 0)));
                var dz = (zu - zd) / (stepZ * (Math.Min(iz + 1, cellsZ) - Math.Max(iz - 1, 0)));
                nor[k] = Vector3.Normalize(new Vector3(-dx, 1, -dz));
                uv[k] = new Vector2(lx + c.X, lz + c.Y);
                col[k] = SlopeTint(nor[k].Y);
            }
        var idx = new int[cellsX * cellsZ * 6];
        var t = 0;
        for (var iz = 0; iz < cellsZ; iz++)
            for (var ix = 0; ix < cellsX; ix++)
            {
                var i00 = iz * row + ix;
                var i10 = i00 + 1;
                var i01 = i00 + row;
                var i11 = i01 + 1;
                idx[t++] = i00; idx[t++] = i01; idx[t++] = i10;
                idx[t++] = i10; idx[t++] = i01; idx[t++] = i11;
            }
        var mesh = new Mesh(name + "_Snow");
        mesh.Set(pos, nor, uv, idx, col);
        return mesh;
    }

    /// <summary>
    /// Snow clings to gentle ground; where the ground steepens past what it holds, wind-scoured
    /// rock and old grey ice show through. <paramref name="up"/> is the normal's upward part.
    /// </summary>
    internal static Color SlopeTint(float up)
    {
        // 1 on level ground, 0 from about 50 degrees.
        var t = Math.Clamp((up - 0.62f) / (0.86f - 0.62f), 0f, 1f);
        t = t * t * (3 - 2 * t);
        var rock = new Color(0.42f, 0.43f, 0.47f);
        return new Color(rock.R + (1 - rock.R) * t, rock.G + (1 - rock.G) * t, rock.B + (1 - rock.B) * t);
    }
}
