using System.Diagnostics;
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.Rendering.Baking;
using Frostline.Game.Levels;

namespace Frostline.Bench.Benchmarks;

/// <summary>Shared by the lightmap benchmarks: the level with the most static triangles, and loading one.</summary>
internal static class LightmapLevels
{
    public static LevelType Largest()
    {
        var sizes = LevelScenes.StoryLevels.Select(level =>
        {
            using var scope = new ContextScope();
            var world = Load(level, null, out var _);
            var tris = world.GetSystem<RenderRegistry>().Renderers.Where(r => r.IsStaticGeometry).Sum(r => r.Mesh?.TriangleCount ?? 0);
            return (level, tris);
        }).ToList();
        var largest = sizes.MaxBy(s => s.tris);
        Console.WriteLine($"bench: largest level is {largest.level} ({largest.tris} static triangles)");
        return largest.level;
    }

    /// <summary>A world with the level's night lighting and main scene, stepped once (the lightmaps' first frame).</summary>
    public static World Load(LevelType level, string? cache, out LevelLightmapper? mapper, bool synchronous = true)
    {
        LightmapCache.Folder = cache;
        var world = new World();
        ContentScenes.RegisterAll(world);
        if (LevelScenes.NightScene(level) is { } night) world.Scenes.LoadScene(night, LoadSceneMode.Additive);
        var main = world.Scenes.LoadScene(LevelScenes.MainScene(level), LoadSceneMode.Additive);
        world.Scenes.SetActiveScene(main);
        mapper = world.FindObjectOfType<LevelLightmapper>();
        if (mapper != null) mapper.Synchronous = synchronous;
        world.Step(1f / 60f);
        return world;
    }

    public static long FolderBytes(string dir) =>
        Directory.Exists(dir) ? new DirectoryInfo(dir).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length) : 0;

    /// <summary>Its own engine context for one measurement, so settings do not leak into the next.</summary>
    public sealed class ContextScope : IDisposable
    {
        private readonly EngineContext previous = EngineContext.Current;

        public ContextScope() => EngineContext.Begin("bench");

        // The next measurement begins its own context again; nothing to undo here.
        public void Dispose() => _ = previous;
    }
}

/// <summary>Baking the day and night lightmaps and probes of the level with the most static geometry, from nothing.</summary>
public sealed class LightmapBakeBenchmark : IBenchmark
{
    public string Name => "lightmap_bake_largest_level_s";
    public string Unit => "s";
    public double Budget => 60;

    public double Run()
    {
        var level = LightmapLevels.Largest();
        var dir = Path.Combine(Path.GetTempPath(), "frostline-bake-bench-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        using var _ = new LightmapLevels.ContextScope();
        var sw = Stopwatch.StartNew();
        var world = LightmapLevels.Load(level, dir, out var mapper);
        var total = sw.Elapsed.TotalSeconds;
        if (mapper?.State != "baked") throw new InvalidOperationException($"{level}: the lightmaps were not baked ({mapper?.State})");
        var lightmaps = world.GetSystem<LightmapSettings>();
        Console.WriteLine($"bench: {level} baked in {mapper.BakeSeconds:0.00} s ({total:0.00} s with the load): {lightmaps.Lightmaps.Count} page(s) of {lightmaps.Lightmaps[0].Color!.Width}² per sky, {lightmaps.BakedProbes.Count} probes; cache {LightmapLevels.FolderBytes(dir) / (1024.0 * 1024.0):0.00} MB in {dir}");
        Console.WriteLine($"BENCH lightmap_cache_mb {LightmapLevels.FolderBytes(dir) / (1024.0 * 1024.0):0.##} MB budget 64");
        Directory.Delete(dir, true);
        return mapper.BakeSeconds;
    }
}
