/*
 * Bakes static triangles, point lamps and skies into lightmap pages and light probes on the CPU.
 * LightBaker.Bake drives it all: it unwraps each surface, packs the resulting squares into pages,
 * turns covered texels into world-space samples, then traces rays against one tree of all
 * triangles. Occlusion and lamp light are traced once; each sky then gets its own pages and probes
 * from them. Unwraps, placements and squares share the index of the input surfaces, and the
 * per-texel arrays share the index of the texel list, so those orders must be kept.
 * LevelLightmapper feeds in a snapshot, then stores and applies the BakeResult.
 */
using System.Numerics;

namespace Frostline.Engine.Rendering.Baking;

/// <summary>A surface to bake: world-space triangles with their normals.</summary>
public sealed record BakeSurface(string Name, Vector3[] Positions, Vector3[] Normals, int[] Indices);

/// <summary>A lamp as the baker sees it: colour already times intensity; fades out at its range as <see cref="Light.Attenuation"/> does.</summary>
public readonly record struct BakeLamp(Vector3 Position, Vector3 Color, float Range);

/// <summary>One time of day: the sky's even light and the sun (or moon) shining along its direction.</summary>
public sealed record BakeSky(string Name, Vector3 Ambient, Vector3 SunDirection, Vector3 SunColor);

/// <summary>How finely to bake.</summary>
public sealed record BakeQuality(int TargetTexels = 1024 * 1024, int PageSize = 1024, int AoRays = 12, int ProbeRays = 48, int MaxProbes = 3000, float MaxTexelsPerMetre = 4f)
{
    /// <summary>
    /// LevelLightmapper's cache key includes the text of this record, so changing a default value
    /// makes it look for a new cache folder and bake again.
    /// </summary>
    public static BakeQuality Default { get; } = new();
}

/// <summary>Where one surface's lightmap lies: the page and the scale and offset of its coordinates.</summary>
public readonly record struct BakePlacement(int Page, Vector4 ScaleOffset);

/// <summary>Everything a bake gives: per surface its coordinates and place, per sky its pages and probes.</summary>
public sealed class BakeResult
{
    /// <summary>
    /// Entry i belongs to surface i of the input, as it does in Placements.
    /// </summary>
    public required LightmapUnwrap[] Unwraps { get; init; }
    public required BakePlacement[] Placements { get; init; }
    public required ProbeGrid Probes { get; init; }
    /// <summary>
    /// Keyed by BakeSky.Name; two skies with one name would leave only the later.
    /// </summary>
    public required Dictionary<string, (Texture[] pages, SphericalHarmonics[] probes)> Skies { get; init; }
    /// <summary>
    /// The density finally used, after any lowering to make the widest square fit a page.
    /// </summary>
    public float TexelsPerMetre { get; init; }
}

/// <summary>
/// Our own light baker, on the CPU: direct light of the lamps and the sun with ray-traced shadows,
/// the sky's light darkened by ambient occlusion, into lightmap pages for each sky; and light probes
/// (spherical harmonics on a grid) for the things that move. Lightmap texels hold light / 2, so a
/// lightmap reaches twice full white.
/// </summary>
public static class LightBaker
{
    /// <summary>Near occluders darken corners within this distance; beyond it they only block the sky.</summary>
    private const float AoNear = 1.5f;
    /// <summary>
    /// An occlusion or probe ray that hits nothing within this distance counts as reaching the sky.
    /// </summary>
    private const float SkyFar = 30f;
    /// <summary>
    /// Rays from a surface start this far out along its normal, or they could hit the very triangle
    /// they leave.
    /// </summary>
    private const float Bias = 0.02f;
    /// <summary>
    /// Share of a lamp's light added whether or not it is blocked: a shadowed texel gets 0.15 of
    /// it, a lit one 1.15.
    /// </summary>
    private const float Bounce = 0.15f;

    /// <param name="threads">Cores to use; all but one when not given.</param>
    public static BakeResult Bake(IReadOnlyList<BakeSurface> surfaces, IReadOnlyList<BakeLamp> lamps, IReadOnlyList<BakeSky> skies, BakeQuality? quality = null, int? threads = null)
    {
        quality ??= BakeQuality.Default;
        // The outer Max keeps one thread when a single-core machine gives 0 or the caller passes
        // less than 1.
        var cores = Math.Max(1, threads ?? Environment.ProcessorCount - 1);
        // No more threads than there is work for: a small bake (a test's room) stays on a core or two.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(cores, 1 + surfaces.Count / 8) };
        // Every triangle of the level occludes.
        var allPos = new List<Vector3>();
        var allIdx = new List<int>();
        var area = 0f;
        foreach (var s in surfaces)
        {
            // Indices count from 0 within each surface, so they are shifted by the vertices
            // already in the joint list.
            var start = allPos.Count;
            allPos.AddRange(s.Positions);
            foreach (var i in s.Indices) allIdx.Add(start + i);
            // The total sets the density below. At default quality 100,000 square metres give
            // sqrt(1048576 * 0.7 / 100000), about 2.7 texels per metre; 10,000 would give 8.6 and
            // are held to the maximum of 4.
            area += LightmapUnwrap.Area(s.Positions, s.Indices);
        }
        var bvh = new TriangleBvh(allPos, allIdx);

        // Density: the whole level in about the target number of texels; no square wider than a page.
        var density = Math.Clamp(MathF.Sqrt(quality.TargetTexels * 0.7f / MathF.Max(area, 1f)), 0.05f, quality.MaxTexelsPerMetre);
        // Area alone does not tell how wide a surface's square comes out, so all are unwrapped
        // again at a lower density until the widest fits. PackPages relies on this: it has no way
        // to place a square larger than a page.
        LightmapUnwrap[] unwraps;
        while (true)
        {
            var d = density;
            // AsOrdered keeps unwraps[i] with surfaces[i] although they are built in parallel.
            unwraps = surfaces.AsParallel().AsOrdered().WithDegreeOfParallelism(options.MaxDegreeOfParallelism).Select(s => LightmapUnwrap.Build(s.Positions, s.Indices, d)).ToArray();
            var widest = unwraps.Length == 0 ? 0 : unwraps.Max(u => u.Size);
            if (widest <= quality.PageSize) break;
            // A square of 2048 on a page of 1024 scales the density by 0.5 * 0.97 = 0.485; the
            // extra 3% makes up for sizes not shrinking exactly in proportion.
            density *= quality.PageSize / (float)widest * 0.97f;
        }

        var (placements, pageCount, squares) = PackPages(unwraps, quality.PageSize);
        var texels = Rasterize(surfaces, unwraps, squares, quality.PageSize, out var pageOf);
        // Threads are now counted by texels: 20,000 of them allow 1 + 2 = 3, if there are that
        // many cores.
        options = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(cores, 1 + texels.Count / 8192) };

        var result = new Dictionary<string, (Texture[], SphericalHarmonics[])>(StringComparer.Ordinal);
        // What does not depend on the sky (occlusion, lamps) is traced once for all skies.
        var ao = new float[texels.Count];
        var sky = new float[texels.Count];
        var lampLight = new Vector3[texels.Count];
        // Each pass writes only slot i, so no lock is needed. The index also seeds the ray
        // rotation, which makes the result independent of how the threads are scheduled.
        Parallel.For(0, texels.Count, options, i =>
        {
            var t = texels[i];
            var (near, far) = Occlusion(bvh, t.Position, t.Normal, quality.AoRays, i);
            ao[i] = near;
            sky[i] = far;
            lampLight[i] = LampLight(bvh, lamps, t.Position, t.Normal);
        });
        var grid = ProbeGridFor(allPos, quality.MaxProbes);
        // Shared by all skies: BakeProbes only ever sets entries to true, and whether a probe is
        // inside depends on the geometry alone.
        var probeInside = new bool[grid.Count];
        foreach (var s in skies)
        {
            var pages = new Texture[pageCount];
            for (var p = 0; p < pageCount; p++) pages[p] = new Texture($"{s.Name}-{p}", quality.PageSize, quality.PageSize);
            var filled = new bool[pageCount][];
            for (var p = 0; p < pageCount; p++) filled[p] = new bool[quality.PageSize * quality.PageSize];
            // The direction is the way the light travels, so rays towards the sun use -sunDir. A
            // zero vector cannot be normalized and becomes straight down.
            var sunDir = s.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
            Parallel.For(0, texels.Count, options, i =>
            {
                var t = texels[i];
                // Both occlusion shares dim the sky but never remove it: a fully enclosed texel
                // keeps 0.4 * 0.55 = 0.22 of the ambient light, an open one all of it.
                var light = s.Ambient * (0.4f + 0.6f * ao[i]) * (0.55f + 0.45f * sky[i]) + lampLight[i];
                // Texels facing away from the sun skip the shadow ray, the costly part.
                var ndl = Vector3.Dot(t.Normal, -sunDir);
                if (ndl > 0 && s.SunColor.LengthSquared() > 0 && !bvh.Occluded(t.Position + t.Normal * Bias, -sunDir, 500f))
                    light += s.SunColor * ndl;
                // Rasterize admits each page position once, so no two threads write the same
                // pixel.
                Write(pages[pageOf[i]].WritablePixels, t.X + t.Y * quality.PageSize, light);
                filled[pageOf[i]][t.X + t.Y * quality.PageSize] = true;
            });
            foreach (var (page, mask) in pages.Zip(filled))
            {
                // Runs after the parallel loop has ended, since it reads neighbouring pixels.
                Dilate(page, mask, 2);
                page.MarkChanged();
            }
            result[s.Name] = (pages, BakeProbes(bvh, grid, lamps, s, sunDir, quality.ProbeRays, probeInside, options));
        }
        // Turned round: the grid wants the usable probes marked, not the buried ones.
        grid.Valid = probeInside.Select(inside => !inside).ToArray();
        return new BakeResult { Unwraps = unwraps, Placements = placements, Probes = grid, Skies = result, TexelsPerMetre = density };
    }

    /// <summary>
    /// X and Y are page coordinates, with the surface's square already added; position and normal
    /// are in world space.
    /// </summary>
    private readonly record struct Texel(int X, int Y, Vector3 Position, Vector3 Normal);

    // Squares of surfaces into pages, in rows, biggest first.
    private static (BakePlacement[] placements, int pages, (int page, int x, int y)[] squares) PackPages(LightmapUnwrap[] unwraps, int pageSize)
    {
        var placements = new BakePlacement[unwraps.Length];
        var squares = new (int page, int x, int y)[unwraps.Length];
        int page = 0, x = 0, y = 0, rowH = 0;
        // Only the visiting order is by size; results are stored under i, so they stay in surface
        // order.
        foreach (var i in Enumerable.Range(0, unwraps.Length).OrderByDescending(i => unwraps[i].Size))
        {
            var s = unwraps[i].Size;
            // With pages of 1024, squares of 600, 500 and 400 go like this: 600 at (0, 0); 500
            // overruns the row, then the page at y = 600, and starts page 1; 400 fits beside it at
            // (500, 0).
            if (x + s > pageSize)
            {
                x = 0;
                y += rowH;
                rowH = 0;
            }
            if (y + s > pageSize)
            {
                page++;
                x = y = rowH = 0;
            }
            squares[i] = (page, x, y);
            var scale = s / (float)pageSize;
            // Maps the surface's own 0 to 1 coordinates into its square on the page: scale first,
            // then offset.
            placements[i] = new BakePlacement(page, new Vector4(scale, scale, x / (float)pageSize, y / (float)pageSize));
            x += s;
            rowH = Math.Max(rowH, s);
        }
        return (placements, unwraps.Length == 0 ? 0 : page + 1, squares);
    }

    // One sample per texel whose centre a triangle covers.
    private static List<Texel> Rasterize(IReadOnlyList<BakeSurface> surfaces, LightmapUnwrap[] unwraps, (int page, int x, int y)[] squares, int pageSize, out List<int> pageOf)
    {
        var texels = new List<Texel>();
        pageOf = new List<int>();
        // Triangles sharing an edge can both claim a texel; the first one keeps it.
        var taken = new HashSet<long>();
        for (var m = 0; m < surfaces.Count; m++)
        {
            var s = surfaces[m];
            var u = unwraps[m];
            var (page, ox, oy) = squares[m];
            for (var t = 0; t < u.Indices.Length; t += 3)
            {
                int i0 = u.Indices[t], i1 = u.Indices[t + 1], i2 = u.Indices[t + 2];
                var a = u.Uvs[i0] * u.Size;
                var b = u.Uvs[i1] * u.Size;
                var c = u.Uvs[i2] * u.Size;
                // Twice the signed area of the triangle in texels. Near zero it has no inside, and
                // the weights below would divide by it.
                var denom = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
                if (MathF.Abs(denom) < 1e-12f) continue;
                var min = Vector2.Min(a, Vector2.Min(b, c));
                var max = Vector2.Max(a, Vector2.Max(b, c));
                for (var py = (int)MathF.Floor(min.Y); py <= (int)MathF.Ceiling(max.Y); py++)
                    for (var px = (int)MathF.Floor(min.X); px <= (int)MathF.Ceiling(max.X); px++)
                    {
                        // The rounded-out bounding box can leave the square, where it would write
                        // into a neighbour's texels.
                        if (px < 0 || py < 0 || px >= u.Size || py >= u.Size) continue;
                        var p = new Vector2(px + 0.5f, py + 0.5f);
                        // Barycentric weights of the texel centre: each is 1 at its own corner and
                        // 0 on the opposite edge.
                        var w0 = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / denom;
                        var w1 = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / denom;
                        var w2 = 1 - w0 - w1;
                        // Centres a hair outside still count, so rounding leaves no gaps along
                        // shared edges.
                        const float edge = -0.01f;
                        if (w0 < edge || w1 < edge || w2 < edge) continue;
                        var gx = ox + px;
                        var gy = oy + py;
                        // Page, row and column are packed into one number, 20 bits each for row
                        // and column, so page sizes must stay within 2^20.
                        if (!taken.Add(((long)page << 40) | ((long)gy << 20) | (uint)gx)) continue;
                        // Unwrapping may duplicate vertices at seams; SourceVertex leads back to
                        // the surface's own.
                        int s0 = u.SourceVertex[i0], s1 = u.SourceVertex[i1], s2 = u.SourceVertex[i2];
                        var pos = s.Positions[s0] * w0 + s.Positions[s1] * w1 + s.Positions[s2] * w2;
                        var nor = s.Normals[s0] * w0 + s.Normals[s1] * w1 + s.Normals[s2] * w2;
                        // Opposed normals can cancel out; up stands in, as a zero vector cannot be
                        // normalized.
                        nor = nor.LengthSquared() > 1e-12f ? Vector3.Normalize(nor) : Vector3.UnitY;
                        texels.Add(new Texel(gx, gy, pos, nor));
                        pageOf.Add(page);
                    }
            }
        }
        return texels;
    }

    // Cosine-weighted rays over the hemisphere: the share free of near things, and of anything.
    private static (float near, float far) Occlusion(TriangleBvh bvh, Vector3 pos, Vector3 n, int rays, int seed)
    {
        Basis(n, out var t, out var b);
        var origin = pos + n * Bias;
        int freeNear = 0, freeFar = 0;
        var rotate = Hash(seed) * MathF.Tau;
        for (var k = 0; k < rays; k++)
        {
            // A stratified spiral, turned per texel so neighbours do not band.
            var r = MathF.Sqrt((k + 0.5f) / rays);
            var phi = k * 2.39996323f + rotate;
            // Points spread evenly over a disc and lifted onto the hemisphere give the cosine
            // weighting. With 12 rays r runs from 0.20 to 0.98, and d has unit length because r²
            // and 1 - r² add up to 1.
            var d = t * (r * MathF.Cos(phi)) + b * (r * MathF.Sin(phi)) + n * MathF.Sqrt(MathF.Max(0, 1 - r * r));
            if (!bvh.Closest(origin, d, SkyFar, out var dist, out _, cullBack: true))
            {
                freeNear++;
                freeFar++;
            }
            else if (dist > AoNear) freeNear++;
        }
        // The near share is at least the far one: a hit at 10 m is free for near but not for far.
        // Rays must be above zero.
        return (freeNear / (float)rays, freeFar / (float)rays);
    }

    private static Vector3 LampLight(TriangleBvh bvh, IReadOnlyList<BakeLamp> lamps, Vector3 pos, Vector3 n)
    {
        var sum = Vector3.Zero;
        var origin = pos + n * Bias;
        foreach (var l in lamps)
        {
            var to = l.Position - pos;
            var d = to.Length();
            // Beyond its range a lamp gives nothing; almost on top of the texel, the direction
            // would come from dividing by nearly zero.
            if (d >= l.Range || d < 1e-4f) continue;
            var dir = to / d;
            var ndl = Vector3.Dot(n, dir);
            if (ndl <= 0) continue;
            // The shadow ray below stops 5 cm short of the lamp, so that geometry right at its
            // position does not block it.
            var direct = l.Color * ndl * Attenuation(d, l.Range);
            // A little of a lamp's light comes back off the walls around: shadows are dark, not black.
            sum += bvh.Occluded(origin, dir, d - 0.05f) ? direct * Bounce : direct * (1 + Bounce);
        }
        return sum;
    }

    /// <summary>The lamps' falloff, the same curve the real-time lights use.</summary>
    public static float Attenuation(float distance, float range)
    {
        // Also keeps a zero range out of the division. At half the range, x = 0.5 gives edge
        // 0.9375 and a result of 0.879 / 7.25, about 0.12.
        if (range <= 0 || distance >= range) return 0f;
        var x = distance / range;
        var edge = Math.Clamp(1f - x * x * x * x, 0f, 1f);
        return edge * edge / (1f + 25f * x * x);
    }

    private static ProbeGrid ProbeGridFor(List<Vector3> positions, int maxProbes)
    {
        if (positions.Count == 0) return new ProbeGrid(Vector3.Zero, 1f, 1, 1, 1);
        var bounds = MeshBounds.FromPoints(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        // A flat level would have no volume, and so no spacing from it; each side counts as at
        // least 1 m.
        var size = Vector3.Max(bounds.Size, new Vector3(1f));
        // A level of 60 x 10 x 40 m would allow 2 m spacing for 3000 probes, but the floor of 2.5
        // m wins, giving 25 x 5 x 17 = 2125.
        var spacing = MathF.Max(2.5f, MathF.Cbrt(size.X * size.Y * size.Z / maxProbes));
        int Count(float s) => Math.Max(2, (int)MathF.Ceiling(s / spacing) + 1);
        int cx = Count(size.X), cy = Count(size.Y), cz = Count(size.Z);
        // The rounding up and the extra probe per axis can overshoot, so the spacing grows until
        // the count is within half over the limit. Each axis keeps at least 2 probes, so maxProbes
        // must be 6 or more for the loop to end.
        while (cx * cy * cz > maxProbes * 1.5f)
        {
            spacing *= 1.1f;
            (cx, cy, cz) = (Count(size.X), Count(size.Y), Count(size.Z));
        }
        // Lifted half a metre so the lowest layer does not lie in the floor.
        return new ProbeGrid(bounds.Min + new Vector3(0, 0.5f, 0), spacing, cx, cy, cz);
    }

    private static SphericalHarmonics[] BakeProbes(TriangleBvh bvh, ProbeGrid grid, IReadOnlyList<BakeLamp> lamps, BakeSky sky, Vector3 sunDir, int rays, bool[] inside, ParallelOptions options)
    {
        var probes = new SphericalHarmonics[grid.Count];
        var dirs = new Vector3[rays];
        for (var k = 0; k < rays; k++)
        {
            // Even directions over the whole sphere.
            var y = 1 - 2 * (k + 0.5f) / rays;
            var r = MathF.Sqrt(1 - y * y);
            var phi = k * 2.39996323f;
            dirs[k] = new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
        }
        // One pass per row along X, each writing its own indices. With CountZ 17, row 20 is gy 1,
        // gz 3.
        Parallel.For(0, grid.CountY * grid.CountZ, options, row =>
        {
            var gy = row / grid.CountZ;
            var gz = row % grid.CountZ;
            for (var gx = 0; gx < grid.CountX; gx++)
            {
                var index = grid.Index(gx, gy, gz);
                var p = grid.Position(gx, gy, gz);
                var sh = new SphericalHarmonics();
                var backs = 0;
                foreach (var d in dirs)
                {
                    Vector3 radiance;
                    // A miss sees the sky and a front face sends back 35% of it. A back face means
                    // the probe looks out from within something solid, and adds no light.
                    if (!bvh.Closest(p, d, SkyFar, out _, out var back)) radiance = sky.Ambient;
                    else if (back)
                    {
                        backs++;
                        continue;
                    }
                    else radiance = sky.Ambient * 0.35f;
                    sh.Add(d, radiance, 4 * MathF.PI / rays);
                }
                // More than a quarter of back faces marks the probe as buried: 13 or more of 48
                // rays.
                if (backs * 4 > rays) inside[index] = true;
                // The rays above only gather sky light, so lamps and the sun are added as single
                // directions when nothing blocks them.
                foreach (var l in lamps)
                {
                    var to = l.Position - p;
                    var dist = to.Length();
                    if (dist >= l.Range || dist < 1e-3f || bvh.Occluded(p, to / dist, dist - 0.05f)) continue;
                    sh.Add(to / dist, l.Color * Attenuation(dist, l.Range), MathF.PI);
                }
                if (sky.SunColor.LengthSquared() > 0 && !bvh.Occluded(p, -sunDir, 500f)) sh.Add(-sunDir, sky.SunColor, MathF.PI);
                probes[index] = sh;
            }
        });
        return probes;
    }

    private static void Write(Span<byte> pixels, int index, Vector3 light)
    {
        var i = index * 4;
        pixels[i] = Encode(light.X);
        pixels[i + 1] = Encode(light.Y);
        pixels[i + 2] = Encode(light.Z);
        pixels[i + 3] = 255;
    }

    /// <summary>
    /// Full white, 1, becomes 128 and 2 becomes 255; anything brighter is cut off there.
    /// </summary>
    private static byte Encode(float v) => (byte)Math.Clamp((int)MathF.Round(v * 0.5f * 255f), 0, 255);

    // Empty texels take the mean of filled neighbours, so filtering at chart edges finds light, not black.
    private static void Dilate(Texture page, bool[] filled, int passes)
    {
        var w = page.Width;
        var h = page.Height;
        var px = page.WritablePixels;
        for (var pass = 0; pass < passes; pass++)
        {
            // New texels are held back until the scan ends, so each pass grows the charts by just
            // one ring and the scan order does not matter.
            var add = new List<(int i, byte r, byte g, byte b)>();
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (filled[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            // As unsigned numbers negative coordinates turn huge, so one
                            // comparison checks both ends.
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            var j = ny * w + nx;
                            if (!filled[j]) continue;
                            r += px[4 * j];
                            g += px[4 * j + 1];
                            b += px[4 * j + 2];
                            n++;
                        }
                    if (n > 0) add.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            foreach (var (i, r, g, b) in add)
            {
                px[4 * i] = r;
                px[4 * i + 1] = g;
                px[4 * i + 2] = b;
                px[4 * i + 3] = 255;
                // Lets the next pass build on this ring.
                filled[i] = true;
            }
        }
    }

    private static void Basis(Vector3 n, out Vector3 t, out Vector3 b)
    {
        // The cross product with Y shrinks to nothing as n nears vertical, so X is used there. n
        // must have unit length, as b is not normalized.
        var up = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        t = Vector3.Normalize(Vector3.Cross(up, n));
        b = Vector3.Cross(n, t);
    }

    /// <summary>
    /// Scrambles an index into a repeatable fraction from 0 up to but not including 1, so a
    /// repeated bake turns its rays the same way. The multiplications are meant to wrap.
    /// </summary>
    private static float Hash(int i)
    {
        var x = (uint)i * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (x & 0xFFFFFF) / 16777216f;
    }
}
