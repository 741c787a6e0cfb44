/*
 * Checks how a ChangeLightmap component turns a stored lighting set into installed lightmaps, and
 * how renderers get their lightmap placement. Most tests first put textures and a "mapconfig" text
 * into the world's LightingResources, then activate a loader, then read LightmapSettings, the
 * render registry or the captured log. The resources must be in place before the loader is
 * activated, because activation alone already installs the set. The second class skips the stored
 * sets and hands renderer records straight to the loader or to LightingSetReader.
 */
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.Rendering.Baking;
using Frostline.Game.Levels;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Lighting;

public class LightingSetTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initializer runs before
    /// every test body. The field is not read afterwards; creating the context is what counts.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    private static string Set(params string[] names) => new LightingScenarioData { lightmapNames = names }.ToJson();

    /// <summary>
    /// The object is inactive while the component is added, so loadOnAwake already has its value
    /// when SetActive(true) wakes the loader. Adding the component to an active object would let it
    /// wake with the default instead.
    /// </summary>
    private static ChangeLightmap Loader(World world, bool loadOnAwake = true)
    {
        var obj = new SceneObject("Lightmaps");
        obj.SetActive(false);
        var c = obj.AddComponent<ChangeLightmap>();
        c.loadOnAwake = loadOnAwake;
        obj.SetActive(true);
        return c;
    }

    [Fact]
    public void Two_names_install_two_lightmaps_in_name_order()
    {
        var world = new World { RethrowErrors = true };
        var res = world.GetSystem<LightingResources>();
        var zeta = new Texture("zeta", 4, 4);
        var alpha = new Texture("alpha", 4, 4);
        // The folder prefix must match the one of the mapconfig below, and the part after it must
        // equal a name in lightmapNames.
        res.AddTexture("LightMapData_1/zeta", zeta);
        res.AddTexture("LightMapData_1/alpha", alpha);
        res.AddText("LightMapData_1/mapconfig", Set("zeta", "alpha"));

        var loader = Loader(world);

        // The names are given against alphabetical order, so a loader that sorted them, or took
        // the order in which a folder lists its files, would fail here. No world step is needed
        // before this check.
        Assert.Equal(new[] { zeta, alpha }, world.GetSystem<LightmapSettings>().Lightmaps.Select(l => l.Color));
        Assert.Equal(new[] { "zeta", "alpha" }, loader.lightingScenariosData!.lightmapNames);
    }

    /// <summary>
    /// Each row breaks the set at a different stage: the JSON syntax, the size of a probe, the
    /// lookup of a texture, or the name of a mode. Texture "a" is registered for every row, so only
    /// the "missing" row can fail for want of a texture.
    /// </summary>
    [Theory]
    [InlineData("{\"lightmapNames\":[\"a\"")]                                   // cut short
    [InlineData("not json at all")]
    [InlineData("{\"lightmapNames\":[\"a\"],\"lightProbes\":[{\"coefficients\":[1,2,3]}]}")] // a probe of 3 reals
    [InlineData("{\"lightmapNames\":[\"missing\"]}")]                             // names a lightmap that is not there
    [InlineData("{\"lightmapNames\":[\"a\"],\"lightmapsMode\":\"Sideways\"}")]
    public void A_damaged_set_logs_one_warning_and_leaves_the_real_time_lights(string text)
    {
        using var log = new LogCapture(masterSwitch: true);
        var world = new World { RethrowErrors = true };
        var res = world.GetSystem<LightingResources>();
        res.AddTexture("LightMapData_1/a", new Texture("a", 2, 2));
        res.AddText("LightMapData_1/mapconfig", text);
        var lamp = new SceneObject("Lamp").AddComponent<Light>();

        Loader(world);
        world.Step(0.02f);

        Assert.Empty(world.GetSystem<LightmapSettings>().Lightmaps);
        // Exactly one warning is allowed, while lines of other levels are not counted. A loader
        // that warned once per broken entry, or again on the following step, would fail.
        Assert.Single(log.lines, l => l.level == LogLevel.Warning);
        Assert.Contains(lamp, world.GetSystem<RenderRegistry>().Lights);
        // A light marked as baked would stop counting as a real-time light, so the lamp must be
        // both registered and unmarked after the failed load.
        Assert.False(world.GetSystem<LightmapSettings>().IsBaked(lamp));
    }

    [Fact]
    public void Probes_the_scene_has_no_place_for_are_refused_with_the_warning_and_the_lightmaps_still_load()
    {
        using var log = new LogCapture(masterSwitch: true);
        var world = new World { RethrowErrors = true };
        var res = world.GetSystem<LightingResources>();
        res.AddTexture("LightMapData_1/a", new Texture("a", 2, 2));
        var data = new LightingScenarioData { lightmapNames = new[] { "a" } };
        data.lightProbes.Add(new SphericalHarmonics());
        res.AddText("LightMapData_1/mapconfig", data.ToJson());
        // The set carries a single probe and this grid does not fit it. Only the probes are
        // refused: the lightmap of the same set must still be installed, so the two parts fail
        // independently.
        world.GetSystem<LightmapSettings>().ProbePositions = new ProbeGrid(default, 1, 2, 1, 1);

        Loader(world);

        Assert.Single(world.GetSystem<LightmapSettings>().Lightmaps);
        Assert.Contains(log.lines, l => l.message.Contains("Warning, error when trying to load lightprobes for scenario LightMapData_1"));
    }

    /// <summary>
    /// With loadOnAwake off, nothing is installed at first and the loader alternates between the
    /// Day and Night folders by itself. The second loader is destroyed while the first one stays,
    /// which is checked after one step.
    /// </summary>
    [Fact]
    public void Only_the_first_loader_lives_and_it_switches_between_day_and_night_every_two_seconds()
    {
        var world = new World { RethrowErrors = true };
        var res = world.GetSystem<LightingResources>();
        var day = new Texture("d", 2, 2);
        var night = new Texture("n", 2, 2);
        res.AddTexture("Lights/Day/d", day);
        res.AddTexture("Lights/Night/n", night);
        res.AddText("Lights/Day/mapconfig", Set("d"));
        res.AddText("Lights/Night/mapconfig", Set("n"));
        var first = Loader(world, loadOnAwake: false);
        var second = Loader(world, loadOnAwake: false);
        world.Step(0.02f);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);

        var lightmaps = world.GetSystem<LightmapSettings>();
        var seen = new List<Texture?>();
        // 350 steps of 0.02 s cover 7 s. Changes near 2, 4 and 6 s give day, night, day, and the
        // next one near 8 s falls outside the loop. A longer loop would need a longer expected
        // list.
        for (var i = 0; i < 350; i++)
        {
            world.Step(0.02f);
            var now = lightmaps.Lightmaps.FirstOrDefault()?.Color;
            // Steps before the first set have no lightmap and are skipped, and a texture is added
            // only when it differs from the last one seen. The list therefore holds the changes,
            // not one entry per step.
            if (now != null && (seen.Count == 0 || seen[^1] != now)) seen.Add(now);
        }
        Assert.Equal(new[] { day, night, day }, seen);
    }

    /// <summary>
    /// The refused rows climb out with "..", start at a root or a drive, or use a backslash; the
    /// last row is a plain relative path that must pass.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd", false)]
    [InlineData("Lights/../../x", false)]
    [InlineData("/abs/path", false)]
    [InlineData("C:/x", false)]
    [InlineData("a\\b", false)]
    [InlineData("Lights/Day/mapconfig", true)]
    public void Resource_paths_stay_inside_their_folder(string path, bool safe)
    {
        Assert.Equal(safe, LightingResources.IsSafe(path));
        using var dir = new TempFolder();
        var world = new World();
        var res = world.GetSystem<LightingResources>();
        // The root lies one level below the temporary folder, so the file written next to it
        // really exists at "../outside". Without that file a null result would prove nothing about
        // the path check.
        res.Root = Path.Combine(dir.Path, "root");
        Directory.CreateDirectory(res.Root);
        File.WriteAllText(Path.Combine(dir.Path, "outside.txt"), "secret");
        Assert.Null(res.LoadText("../outside"));
    }
}

/// <summary>
/// Covers the renderer side of a set: writing the index and the scale and offset to each renderer,
/// and finding renderers by their scene path. No lighting resources are registered here.
/// </summary>
public class RendererPlacementTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// Activation comes last so that verbose is set before the loader wakes, and the world is
    /// returned for the tests that look up objects in it.
    /// </summary>
    private static (World world, ChangeLightmap loader) Rig(bool verbose)
    {
        var world = new World { RethrowErrors = true };
        var obj = new SceneObject("Lightmaps");
        obj.SetActive(false);
        var loader = obj.AddComponent<ChangeLightmap>();
        loader.verbose = verbose;
        obj.SetActive(true);
        return (world, loader);
    }

    private static MeshRenderer Renderer(string name, bool batched = false)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.IsPartOfStaticBatch = batched;
        return r;
    }

    /// <summary>
    /// The numbers in so are passed on as the x, y, z, w of the lightmap's scale and offset, scale
    /// first: 0.5, 0.5, 0.25, 0 means half size, moved by a quarter along the first axis.
    /// </summary>
    private static RendererInfo Info(MeshRenderer? r, int index, params float[] so) =>
        new() { renderer = r, lightmapIndex = index, lightmapOffsetScale = so };

    [Fact]
    public void A_batched_renderer_takes_its_lightmap_but_keeps_its_placement_and_says_so_when_verbose()
    {
        using var log = new LogCapture(masterSwitch: true);
        var (_, loader) = Rig(verbose: true);
        var free = Renderer("Crate");
        var batched = Renderer("Wall", batched: true);

        // The batched record asks for 0.1, 0.1, 0.9, 0.9, far from the untouched 1, 1, 0, 0, so an
        // offset applied by mistake would show. Its index 2 must be taken all the same.
        loader.ApplyRendererInfo(new[] { Info(free, 1, 0.5f, 0.5f, 0.25f, 0f), Info(batched, 2, 0.1f, 0.1f, 0.9f, 0.9f) });

        Assert.Equal((1, new System.Numerics.Vector4(0.5f, 0.5f, 0.25f, 0f)), (free.LightmapIndex, free.LightmapScaleOffset));
        Assert.Equal((2, new System.Numerics.Vector4(1, 1, 0, 0)), (batched.LightmapIndex, batched.LightmapScaleOffset));
        Assert.Contains(log.lines, l => l.message.Contains("Object Wall is part of static batch, skipping lightmap offset and scale."));
    }

    [Fact]
    public void A_record_without_its_renderer_logs_the_error_and_stops_there()
    {
        using var log = new LogCapture(masterSwitch: true);
        var (_, loader) = Rig(verbose: false);
        var before = Renderer("Before");
        var after = Renderer("After");

        // The record without a renderer stands between two good ones. The first keeps its new
        // index 0, and the last stays at -1, the index of a renderer that was never assigned,
        // because the loop ends at the error. The exception is logged and does not reach the
        // caller.
        loader.ApplyRendererInfo(new[] { Info(before, 0, 1, 1, 0, 0), Info(null, 3, 1, 1, 0, 0), Info(after, 4, 1, 1, 0, 0) });

        Assert.Equal((0, -1), (before.LightmapIndex, after.LightmapIndex));
        Assert.Single(log.lines, l => l.level == LogLevel.Error && l.message.EndsWith("Error in ApplyRendererInfo:InvalidOperationException"));
    }

    [Fact]
    public void A_set_finds_its_renderers_by_their_path_in_the_scene()
    {
        var (world, _) = Rig(verbose: false);
        var hut = new SceneObject("Hut");
        // The child's name repeats its parent's name, so the lookup has to follow the whole path
        // "Hut/Hut_MeshWood" rather than split or match on part of a name. A path with no object
        // leaves renderer null and does not throw.
        var wall = new SceneObject("Hut_MeshWood", hut.Transform).AddComponent<MeshRenderer>();
        var infos = new[] { new RendererInfo { rendererName = "Hut/Hut_MeshWood", lightmapIndex = 1 }, new RendererInfo { rendererName = "Hut/Missing" } };

        LightingSetReader.ResolveRenderers(world, infos);

        Assert.Same(wall, infos[0].renderer);
        Assert.Null(infos[1].renderer);
    }
}
