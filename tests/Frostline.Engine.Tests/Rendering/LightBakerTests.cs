/*
 * Bakes a tiny level and reads the light back from its maps and probes. Hut builds the scene, a
 * step of the world lets the LevelLightmapper bake or load from the cache folder, and the tests
 * then look at its State, at LightmapSettings and at single floor points through FloorLight. State
 * tells the ways apart: baked, cached, rebaked after a damaged cache, or off. The cache tests
 * build several worlds over one temporary folder, so their order matters. The harmonics and the
 * unwrapping of meshes are checked directly, without a level.
 */
using System.Numerics;
using Frostline.Engine.Rendering;
using Frostline.Engine.Rendering.Baking;

namespace Frostline.Engine.Tests.Rendering;

public class LightBakerTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// So few texels and rays give a coarse result, which is why the tests compare places by wide
    /// margins and not by exact brightness.
    /// </summary>
    private static readonly BakeQuality Small = new(TargetTexels: 64 * 64, PageSize: 128, AoRays: 8, ProbeRays: 24, MaxProbes: 200);

    /// <summary>A floor with a lamp over its middle and a wall on the lamp's east side (x = 1.5).</summary>
    private static World Hut(string cache, float wallX = 1.5f, bool synchronous = true, Action<LevelLightmapper>? configure = null)
    {
        // The folder is a static setting and must be in place before the level is loaded and
        // stepped. Each call replaces it, so the last world built decides where the cache lies.
        LightmapCache.Folder = cache;
        var world = new World { RethrowErrors = true };
        // The scene's objects are made inside this callback, when LoadScene runs, and so belong to
        // the world just created.
        world.Scenes.Register("Hut", _ =>
        {
            Box("Floor", new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 12));
            Box("Wall", new Vector3(wallX, 1.5f, 0), new Vector3(0.2f, 3f, 12));
            var lamp = new SceneObject("Lamp").AddComponent<Light>();
            lamp.Transform.Position = new Vector3(0, 2, 0);
            lamp.Color = Color.White;
            lamp.Intensity = 2f;
            lamp.Range = 8f;
            var mapper = new SceneObject("Lightmaps").AddComponent<LevelLightmapper>();
            // The only sky is very dim, so differences on the floor come almost wholly from the
            // lamp.
            mapper.skies.Add(new BakeSky("Night", new Vector3(0.05f), -Vector3.UnitY, Vector3.Zero));
            mapper.quality = Small;
            mapper.Synchronous = synchronous;
            // Runs last, so a test can replace the skies or add objects, and can subscribe to
            // warnings before the first step raises any.
            configure?.Invoke(mapper);
        });
        world.Scenes.LoadScene("Hut");
        return world;
    }

    /// <summary>
    /// Each box gets a mesh and a material of its own. The mesh matters because renderers that
    /// share one are not given lightmaps; the material, because a test can then change one object's
    /// without touching the others.
    /// </summary>
    private static void Box(string name, Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = centre;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size, name);
        r.Material = new Material(name);
        r.IsStaticGeometry = true;
    }

    private static MeshRenderer Renderer(World w, string name) => w.Find(name)!.GetComponent<MeshRenderer>()!;

    /// <summary>The baked light on the top of the floor at (x, z), read back from the lightmap.</summary>
    private static float FloorLight(World w, float x, float z)
    {
        var r = Renderer(w, "Floor");
        var m = r.Mesh!;
        var uv2 = m.Uvs2 ?? throw new Xunit.Sdk.XunitException("the floor has no lightmap coordinates");
        var p = new Vector2(x, z);
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            int i0 = m.Indices[t], i1 = m.Indices[t + 1], i2 = m.Indices[t + 2];
            var a = m.Vertices[i0] + r.Transform.Position;
            // The floor's top is at y = 0 and its underside at -0.2. Without this test the
            // underside or a side face could answer for the same x and z.
            if (a.Y < 0 || m.Normals[i0].Y < 0.9f) continue; // the top face only
            Vector2 A = new(a.X, a.Z), B = new(m.Vertices[i1].X, m.Vertices[i1].Z), C = new(m.Vertices[i2].X, m.Vertices[i2].Z);
            // Twice the triangle's signed area seen from above. Dividing by it gives weights that
            // add up to 1 for either winding.
            var d = (B.Y - C.Y) * (A.X - C.X) + (C.X - B.X) * (A.Y - C.Y);
            var w0 = ((B.Y - C.Y) * (p.X - C.X) + (C.X - B.X) * (p.Y - C.Y)) / d;
            var w1 = ((C.Y - A.Y) * (p.X - C.X) + (A.X - C.X) * (p.Y - C.Y)) / d;
            var w2 = 1 - w0 - w1;
            // A negative weight puts the point outside this triangle. On a shared edge a weight is
            // zero, and the first triangle found answers.
            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
            var uv = uv2[i0] * w0 + uv2[i1] * w1 + uv2[i2] * w2;
            var so = r.LightmapScaleOffset;
            // The mesh's coordinates cover its own unit square; scale and offset place that square
            // on the lightmap page.
            uv = uv * new Vector2(so.X, so.Y) + new Vector2(so.Z, so.W);
            var map = w.GetSystem<LightmapSettings>().Lightmaps[r.LightmapIndex].Color!;
            var px = map.GetPixel((int)(uv.X * map.Width), (int)(uv.Y * map.Height));
            // The mean of the three channels is doubled, so a texel of 0.25 reads as a light of
            // 0.5.
            return (px.R + px.G + px.B) / 3f * 2f;
        }
        throw new Xunit.Sdk.XunitException($"no floor at ({x}, {z})");
    }

    [Fact]
    public void The_lamp_lights_the_floor_and_the_wall_shadows_it()
    {
        using var dir = new TempDir();
        var w = Hut(dir.Path);
        w.Step(0.02f);

        var mapper = w.FindObjectOfType<LevelLightmapper>()!;
        Assert.Equal("baked", mapper.State);
        // The points at x = -2.5 and 2.5 are equally far from the lamp, so only the wall can tell
        // them apart: the line from the lamp to the eastern one passes x = 1.5 at a height of 0.8,
        // well below the wall's top at 3. The far corner is about 8.03 m from the lamp, just past
        // its range of 8.
        var near = FloorLight(w, 0.3f, 0.3f);
        var lit = FloorLight(w, -2.5f, 0f);
        var shadowed = FloorLight(w, 2.5f, 0f);
        var far = FloorLight(w, -5.5f, 5.5f);
        Assert.True(near > lit && lit > far, $"light falls off with distance: {near} {lit} {far}");
        Assert.True(shadowed < lit * 0.5f, $"behind the wall {shadowed}, as far in the open {lit}");
        // The lamp is in the lightmaps now: the renderer must not add it again.
        Assert.True(w.GetSystem<LightmapSettings>().IsBaked(w.Find("Lamp")!.GetComponent<Light>()!));
        // Probes: beside the lamp a surface facing it gets more than one facing away, and more than far off.
        var settings = w.GetSystem<LightmapSettings>();
        Assert.True(settings.TrySampleProbes(new Vector3(-1, 1, 0), out var probe));
        // Seen from the probe at (-1, 1, 0), this is exactly the direction to the lamp at (0, 2,
        // 0).
        var toLamp = Vector3.Normalize(new Vector3(1, 1, 0));
        Assert.True(probe.Evaluate(toLamp).X > 2 * probe.Evaluate(-toLamp).X, $"{probe.Evaluate(toLamp).X} towards, {probe.Evaluate(-toLamp).X} away");
        Assert.True(settings.TrySampleProbes(new Vector3(-5.5f, 1, 5.5f), out var corner));
        Assert.True(probe.Evaluate(toLamp).X > corner.Evaluate(toLamp).X);
    }

    [Fact]
    public void A_decal_material_is_left_out_of_the_lightmaps_and_lit_by_the_probes()
    {
        using var dir = new TempDir();
        var w = Hut(dir.Path, configure: _ =>
        {
            Box("Footprint", new Vector3(-1, 0.004f, 0), new Vector3(0.13f, 0.02f, 0.3f));
            // The material must be changed before the first step, since that is when the mapper
            // chooses what to bake. Only the footprint uses this material, so the floor is still
            // baked.
            World.Current!.Find("Footprint")!.GetComponent<MeshRenderer>()!.Material!.TakesLightmap = false;
        });
        w.Step(0.02f);

        Assert.Equal("baked", w.FindObjectOfType<LevelLightmapper>()!.State);
        Assert.True(Renderer(w, "Floor").LightmapIndex >= 0, "the floor was not baked");
        Assert.Equal(-1, Renderer(w, "Footprint").LightmapIndex);
        Assert.True(w.GetSystem<LightmapSettings>().TrySampleProbes(new Vector3(-1, 0.1f, 0), out _), "no probe light where the footprint lies");
    }

    [Fact]
    public void The_cache_is_used_for_the_same_level_and_baked_again_when_its_geometry_changes()
    {
        using var dir = new TempDir();
        var first = Hut(dir.Path);
        first.Step(0.02f);
        var firstFolder = first.FindObjectOfType<LevelLightmapper>()!.CacheDirectory!;
        // The floor's brightness in the wall's shadow, kept both for comparing with the cached
        // copy and as the dark value once the wall has moved.
        var before = FloorLight(first, 2.5f, 0f);

        var again = Hut(dir.Path);
        again.Step(0.02f);
        var cached = again.FindObjectOfType<LevelLightmapper>()!;
        // No baking time at all shows that the maps came from disk and were not quietly baked
        // again with the same result.
        Assert.Equal(("cached", 0.0), (cached.State, cached.BakeSeconds));
        Assert.Equal(before, FloorLight(again, 2.5f, 0f));

        // The wall moves to the other side: the shadow must follow it.
        var moved = Hut(dir.Path, wallX: -1.5f);
        moved.Step(0.02f);
        var rebaked = moved.FindObjectOfType<LevelLightmapper>()!;
        Assert.Equal("baked", rebaked.State);
        Assert.NotEqual(firstFolder, rebaked.CacheDirectory);
        Assert.False(Directory.Exists(firstFolder), "the bake of the old geometry is removed");
        // East and west swap roles: the point at 2.5 was in shadow and is now open to the lamp,
        // and the one at -2.5 the reverse.
        Assert.True(FloorLight(moved, 2.5f, 0f) > before * 2f, "the east side is lit once the wall has gone");
        Assert.True(FloorLight(moved, -2.5f, 0f) < FloorLight(moved, 2.5f, 0f) * 0.5f, "and the west side is in its shadow");
    }

    [Theory]
    [InlineData("lightmap")]
    [InlineData("set")]
    [InlineData("layout")]
    [InlineData("charts")]
    public void A_damaged_cache_warns_once_keeps_the_real_time_lights_and_is_baked_again(string damage)
    {
        using var dir = new TempDir();
        var first = Hut(dir.Path);
        first.Step(0.02f);
        var folder = first.FindObjectOfType<LevelLightmapper>()!.CacheDirectory!;
        // One damaged file per case: two lie in the folder of the Night sky and two are shared by
        // the level. Each must be enough to have the whole cache turned down.
        var file = damage switch
        {
            "lightmap" => Path.Combine(folder, "Night", "lightmap-0" + LightingResources.TextureExtension),
            "set" => Path.Combine(folder, "Night", LightmapCache.SetFile),
            "charts" => Path.Combine(folder, LightmapCache.ChartsFile),
            _ => Path.Combine(folder, LightmapCache.LayoutFile),
        };
        var bytes = File.ReadAllBytes(file);
        // Cut to half its length the file still exists and begins as it should, so checking for
        // its presence or its first bytes would not notice.
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);

        var warnings = new List<string>();
        // Baking in the background leaves a time between the warning and the new maps that can be
        // looked at. The handler is added during loading, before the first step reads the cache.
        var w = Hut(dir.Path, synchronous: false, configure: m => m.Warning += warnings.Add);
        w.Step(0.02f);
        var mapper = w.FindObjectOfType<LevelLightmapper>()!;
        var settings = w.GetSystem<LightmapSettings>();
        Assert.Single(warnings);
        // Until the new bake is in, nothing of the damaged one may be applied: no maps, no lights
        // counted as baked, the lamp still drawn in real time and the floor without a map. A
        // half-applied cache would leave the level dark or lit twice.
        Assert.Empty(settings.Lightmaps);
        Assert.Empty(settings.BakedLights);
        Assert.Contains(w.Find("Lamp")!.GetComponent<Light>()!, w.GetSystem<RenderRegistry>().Lights);
        Assert.Equal(-1, Renderer(w, "Floor").LightmapIndex);

        // The bake runs on another thread: frames go on (real time passing) until it is in.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (mapper.State != "rebaked" && DateTime.UtcNow < until)
        {
            w.Step(0.02f);
            Thread.Sleep(5);
        }
        Assert.Equal("rebaked", mapper.State);
        Assert.Single(warnings);
        Assert.True(FloorLight(w, 0.3f, 0.3f) > FloorLight(w, 2.5f, 0f));
        // A new world over the same folder finds whole files: the second bake was also written
        // back to disk.
        Assert.Equal("cached", Reload(dir.Path));
    }

    /// <summary>
    /// Loads the level afresh from the given cache folder, baking at once if need be, and tells
    /// which way the mapper took.
    /// </summary>
    private static string Reload(string cache)
    {
        var w = Hut(cache);
        w.Step(0.02f);
        return w.FindObjectOfType<LevelLightmapper>()!.State;
    }

    [Theory]
    [InlineData("Day")]
    [InlineData("Night")]
    public void The_level_shows_the_sky_it_was_loaded_with_and_bakes_both(string shown)
    {
        using var dir = new TempDir();
        var w = Hut(dir.Path, configure: m =>
        {
            // Hut has already added its own Night, which must go before the two skies of this test
            // are put in.
            m.skies.Clear();
            m.skies.Add(new BakeSky("Day", new Vector3(0.6f), Vector3.Normalize(new Vector3(0.3f, -1, 0.2f)), new Vector3(0.5f)));
            m.skies.Add(new BakeSky("Night", new Vector3(0.03f), -Vector3.UnitY, Vector3.Zero));
            // Asked for by the mapper to choose what to show; it picks among the baked skies by
            // name.
            m.CurrentSky = () => shown;
        });
        w.Step(0.02f);
        // This corner is just out of the lamp's range, so its brightness comes from the sky and
        // tells the two apart.
        var corner = FloorLight(w, -5.5f, 5.5f);
        if (shown == "Day") Assert.True(corner > 0.5f, $"daylight in the open corner: {corner}");
        else Assert.True(corner < 0.1f, $"night in the open corner: {corner}");
        var folder = w.FindObjectOfType<LevelLightmapper>()!.CacheDirectory!;
        // Both skies must be on disk whichever is shown, so that loading the level under the other
        // one finds its maps ready.
        Assert.True(File.Exists(Path.Combine(folder, "Day", LightmapCache.SetFile)) && File.Exists(Path.Combine(folder, "Night", LightmapCache.SetFile)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cache_that_cannot_be_written_still_lights_the_level_and_says_so_once(bool synchronous)
    {
        using var dir = new TempDir();
        // A file where the cache folder should be: nothing can be written under it.
        var blocked = dir.File("lightmaps");
        File.WriteAllText(blocked, "not a folder");
        var warnings = new List<string>();
        var w = Hut(blocked, synchronous: synchronous, configure: m => m.Warning += warnings.Add);
        var mapper = w.FindObjectOfType<LevelLightmapper>()!;
        var until = DateTime.UtcNow.AddSeconds(60);
        // Steps at least once. A synchronous bake is done by then, while one in the background
        // needs further frames to be taken in, up to the time limit.
        do
        {
            w.Step(0.02f);
            if (mapper.State == "baked") break;
            Thread.Sleep(5);
        } while (DateTime.UtcNow < until);

        Assert.Equal("baked", mapper.State);
        Assert.True(FloorLight(w, 0.3f, 0.3f) > FloorLight(w, 2.5f, 0f));
        // One warning for the whole run, however many frames went by, while the light itself is
        // still there from memory.
        Assert.Single(warnings);
        Assert.Contains("could not be kept", warnings[0]);
    }

    [Fact]
    public void Renderers_sharing_one_mesh_are_left_to_the_probes_and_their_mesh_untouched()
    {
        using var dir = new TempDir();
        // One mesh for two crates. Lightmap coordinates are written into the mesh and may split
        // its vertices, and each crate stands in different light, so neither may be baked into it.
        var shared = MeshBuilder.Box(new Vector3(0.5f), "Crate");
        var w = Hut(dir.Path, configure: _ =>
        {
            foreach (var (name, x) in new[] { ("CrateA", -3f), ("CrateB", -4f) })
            {
                var r = new SceneObject(name).AddComponent<MeshRenderer>();
                r.Transform.Position = new Vector3(x, 0.25f, 2f);
                (r.Mesh, r.Material, r.IsStaticGeometry) = (shared, new Material(name), true);
            }
        });
        // Counted after loading but before the step that bakes, so that a split made by the bake
        // would show.
        var vertices = shared.VertexCount;
        w.Step(0.02f);

        Assert.Equal("baked", w.FindObjectOfType<LevelLightmapper>()!.State);
        Assert.Equal((-1, -1), (Renderer(w, "CrateA").LightmapIndex, Renderer(w, "CrateB").LightmapIndex));
        Assert.Equal((vertices, true), (shared.VertexCount, shared.Uvs2 == null));
        Assert.Equal(0, Renderer(w, "Floor").LightmapIndex);
    }

    [Fact]
    public void Without_a_cache_folder_nothing_is_baked()
    {
        // A null folder turns baking off: the mapper reports it in its state and leaves the
        // settings without maps.
        var w = Hut(null!);
        w.Step(0.02f);
        Assert.Equal("off", w.FindObjectOfType<LevelLightmapper>()!.State);
        Assert.Empty(w.GetSystem<LightmapSettings>().Lightmaps);
    }

    [Fact]
    public void Harmonics_give_back_an_even_sky_and_one_light_from_its_side()
    {
        var sky = new SphericalHarmonics();
        const int n = 200;
        // Spreads 200 directions evenly over the sphere: equal steps in height, each turned 2.4
        // radians on from the last. Each carries 4π / 200 of solid angle, so together they cover
        // the whole sphere once.
        for (var k = 0; k < n; k++)
        {
            var y = 1 - 2 * (k + 0.5f) / n;
            var r = MathF.Sqrt(1 - y * y);
            sky.Add(new Vector3(r * MathF.Cos(k * 2.4f), y, r * MathF.Sin(k * 2.4f)), new Vector3(0.5f, 0.25f, 0.1f), 4 * MathF.PI / n);
        }
        foreach (var normal in new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, Vector3.Normalize(new Vector3(1, -1, 1)) })
        {
            // Light that is the same from everywhere must come back as its own colour, 0.5 for red
            // and not 0.5 × π, whichever way the surface faces.
            var c = sky.Evaluate(normal);
            Assert.InRange(c.X, 0.47f, 0.53f);
            Assert.InRange(c.Y, 0.23f, 0.27f);
            Assert.InRange(c.Z, 0.09f, 0.11f);
        }

        var lamp = new SphericalHarmonics();
        // With a weight of π, a surface facing the light should get about 1. The result follows
        // the cosine of the angle: about 0.71 at 45 degrees, nothing from the side or behind. The
        // bounds leave room for the small remainder that a short series of harmonics can't cancel.
        lamp.Add(Vector3.UnitX, new Vector3(1, 0, 0), MathF.PI);
        Assert.InRange(lamp.Evaluate(Vector3.UnitX).X, 0.9f, 1.1f);
        Assert.InRange(lamp.Evaluate(Vector3.UnitY).X, 0f, 0.15f);
        Assert.InRange(lamp.Evaluate(Vector3.Normalize(new Vector3(1, 1, 0))).X, 0.6f, 0.8f);
        Assert.InRange(lamp.Evaluate(-Vector3.UnitX).X, 0f, 0.12f);
        // Colour channels are kept apart: a purely red light leaves green at exactly zero.
        Assert.Equal(0f, lamp.Evaluate(Vector3.UnitX).Y);
    }
}

/// <summary>
/// Checks the charts that LightmapUnwrap.Build lays out for a box, a sphere and a terrain: each
/// triangle must keep its corners and stay in its chart, and charts must not overlap.
/// </summary>
public class LightmapUnwrapTests
{
    private static Mesh Terrain()
    {
        // A rolling height field with one steep bank, so the ground splits into charts along two axes.
        const int n = 24;
        var pos = new List<System.Numerics.Vector3>();
        var idx = new List<int>();
        // Rows of 25 points one metre apart. Past x = 16 the ground climbs 1.8 m per metre, about
        // 61 degrees; before that it only rolls gently along z.
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
                pos.Add(new System.Numerics.Vector3(x, x > 16 ? (x - 16) * 1.8f : MathF.Sin(z * 0.4f) * 0.5f, z));
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                // The cell's four corners: b is one step along x, c one row further along z, d
                // both. The order a, c, b makes the triangles face upwards.
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        var m = new Mesh("Terrain");
        m.Set(pos.ToArray(), null, null, idx.ToArray());
        return m;
    }

    public static TheoryData<string> Meshes => new() { "box", "sphere", "terrain" };

    /// <summary>
    /// A name other than box or sphere gets the terrain.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new System.Numerics.Vector3(3, 0.2f, 7)),
        "sphere" => MeshBuilder.Sphere(1.5f, 16, 10),
        _ => Terrain(),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Charts_stay_inside_the_square_and_never_share_a_texel(string name)
    {
        var mesh = Make(name);
        var u = LightmapUnwrap.Build(mesh.Vertices, mesh.Indices, texelsPerMetre: 4f);

        // Vertices may be split where charts part, but triangles are neither added nor dropped,
        // and their order stays, so entry t of both index lists speaks of the same corner.
        Assert.Equal(mesh.Indices.Count, u.Indices.Length);
        Assert.All(u.Uvs, uv => Assert.True(uv.X > 0 && uv.X < 1 && uv.Y > 0 && uv.Y < 1, $"{uv} leaves the square"));
        // Every split vertex stands where its source did.
        for (var t = 0; t < u.Indices.Length; t++)
            Assert.Equal(mesh.Vertices[mesh.Indices[t]], mesh.Vertices[u.SourceVertex[u.Indices[t]]]);
        // No texel is claimed by two charts (a texel would then carry two places' light).
        var owner = new Dictionary<(int, int), int>();
        // Each chart claims the texels of its rectangle, the far edges not included, so neighbours
        // may touch. TryAdd refuses a texel that already has an owner, and the message then names
        // both charts.
        foreach (var (rect, chart) in u.Charts.Select((r, i) => (r, i)))
            for (var y = rect.y; y < rect.y + rect.h; y++)
                for (var x = rect.x; x < rect.x + rect.w; x++)
                    Assert.True(owner.TryAdd((x, y), chart), $"texel ({x}, {y}) is in charts {owner.GetValueOrDefault((x, y))} and {chart}");
        // Each triangle lies inside its own chart's rectangle.
        for (var t = 0; t < u.Indices.Length; t += 3)
        {
            // TriangleChart has one entry per triangle, hence t / 3.
            var rect = u.Charts[u.TriangleChart[t / 3]];
            for (var k = 0; k < 3; k++)
            {
                // Coordinates run from 0 to 1 and are scaled by the size to texels, the unit of
                // the rectangles. A corner exactly on the edge still counts as inside.
                var p = u.Uvs[u.Indices[t + k]] * u.Size;
                Assert.InRange(p.X, rect.x, rect.x + rect.w);
                Assert.InRange(p.Y, rect.y, rect.y + rect.h);
            }
        }
    }
}
