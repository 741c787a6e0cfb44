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
        var sw = Stopwatch.StartNew();
        var world = new World();
        ContentScenes.RegisterAll(world);
        var registered = sw.Elapsed.TotalMilliseconds;
        if (LevelScenes.NightScene(level) is { } night) world.Scenes.LoadScene(night, LoadSceneMode.Additive);
        var main = world.Scenes.LoadScene(LevelScenes.MainScene(level), LoadSceneMode.Additive);
        world.Scenes.SetActiveScene(main);
        var built = sw.Elapsed.TotalMilliseconds;
        mapper = world.FindObjectOfType<LevelLightmapper>();
        if (mapper != null) mapper.Synchronous = synchronous;
        world.Step(1f / 60f);
        Timings = $"world and scenes registered {registered:0} ms, level built {built - registered:0} ms, first frame (lightmaps) {sw.Elapsed.TotalMilliseconds - built:0} ms ({mapper?.Timings})";
        return world;
    }

    /// <summary>Where the last <see cref="Load"/> spent its time.</summary>
    public static string Timings { get; private set; } = "";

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

/// <summary>
/// A level's first load in a process of its own, with its lightmaps already in the cache: the child
/// process builds the level, reads the lightmaps and steps its first frame, then says how long that
/// took from the process's start and how much memory it holds.
/// </summary>
public static class ColdLoad
{
    public const string Argument = "--cold-load";

    /// <summary>In the child: load, step, report "COLD ms-since-process-start ms-in-main resident-mb state".</summary>
    public static int Child(string levelName, string cache, long mainStartTicks)
    {
        var level = Enum.Parse<LevelType>(levelName);
        EngineContext.Begin("cold");
        // "-": no lightmaps at all, to see what they cost.
        var world = LightmapLevels.Load(level, cache == "-" ? null : cache, out var mapper);
        // A few frames more, as the player's first second would run them.
        for (var i = 0; i < 10; i++) world.Step(1f / 60f);
        var now = DateTime.Now;
        using var self = Process.GetCurrentProcess();
        var sinceStart = (now - self.StartTime).TotalMilliseconds;
        var inMain = Stopwatch.GetElapsedTime(mainStartTicks).TotalMilliseconds;
        self.Refresh();
        GC.KeepAlive(world);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"COLD {sinceStart:0.0} {inMain:0.0} {self.WorkingSet64 / (1024.0 * 1024.0):0.0} {mapper?.State}"));
        Console.WriteLine("bench: cold load: " + LightmapLevels.Timings);
        return world.Errors.Count == 0 ? 0 : 1;
    }

    /// <summary>In the parent: bakes the cache once, then runs fresh processes on it.</summary>
    public static (double sinceStart, double inMain, double residentMb)[] Measure(LevelType level, int runs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "frostline-cold-bench-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        using (new LightmapLevels.ContextScope())
        {
            LightmapLevels.Load(level, dir, out var mapper);
            if (mapper?.State != "baked") throw new InvalidOperationException($"{level}: no bake for the cold loads ({mapper?.State})");
        }
        var results = new List<(double, double, double)>();
        for (var i = 0; i < runs; i++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!, new[] { typeof(ColdLoad).Assembly.Location, Argument, level.ToString(), dir })
            { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) != "dotnet") psi = new ProcessStartInfo(Environment.ProcessPath!, new[] { Argument, level.ToString(), dir }) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("COLD ", StringComparison.Ordinal))
                ?? throw new InvalidOperationException("The cold load printed no figures: " + output);
            var f = line.Split(' ');
            if (f[4].Trim() != "cached") throw new InvalidOperationException($"The cold load did not find the cache ({f[4].Trim()})");
            if (i == 0) Console.WriteLine(output.Split('\n').FirstOrDefault(l => l.StartsWith("bench: cold", StringComparison.Ordinal)));
            results.Add((double.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture), double.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture)));
        }
        Directory.Delete(dir, true);
        return results.ToArray();
    }
}

/// <summary>The heaviest level's first load in a fresh process, its lightmaps read from the cache.</summary>
public sealed class LevelLoadColdBenchmark : IBenchmark
{
    public string Name => "level_load_cold_ms";
    public string Unit => "ms";
    public double Budget => 500;

    public double Run()
    {
        var level = LightmapLevels.Largest();
        var runs = ColdLoad.Measure(level, 5);
        var byStart = runs.Select(r => r.sinceStart).Order().ToArray();
        var inMain = runs.Select(r => r.inMain).Order().ToArray();
        Console.WriteLine($"bench: {level} cold loads from the process start {string.Join(", ", byStart.Select(v => v.ToString("0")))} ms; from Main {string.Join(", ", inMain.Select(v => v.ToString("0")))} ms");
        return byStart[byStart.Length / 2];
    }
}

/// <summary>Memory the process holds once the heaviest level is loaded with its lightmaps (no window: the GPU copies are not counted).</summary>
public sealed class ResidentMemoryBenchmark : IBenchmark
{
    public string Name => "resident_memory_mb";
    public string Unit => "MB";
    public double Budget => 400;

    public double Run()
    {
        var level = LightmapLevels.Largest();
        var runs = ColdLoad.Measure(level, 1);
        return runs[0].residentMb;
    }
}
