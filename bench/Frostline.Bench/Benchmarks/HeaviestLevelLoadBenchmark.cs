using System.Diagnostics;
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Game.Levels;

namespace Frostline.Bench.Benchmarks;

/// <summary>
/// Building and loading a level's night lighting scene and its main scene into a fresh world, as
/// a level load does after the loading screen is up; the figure is the heaviest level's median.
/// </summary>
public sealed class HeaviestLevelLoadBenchmark : IBenchmark
{
    public string Name => "heaviest_level_load";
    public string Unit => "ms";
    public double Budget => 500;

    public double Run()
    {
        // One pass over every level finds the heaviest (and warms up the code and shared assets).
        var heaviest = LevelScenes.StoryLevels.Select(l => (level: l, ms: LoadOnce(l))).MaxBy(x => x.ms).level;
        var times = Enumerable.Range(0, 7).Select(_ => LoadOnce(heaviest)).Order().ToArray();
        Console.WriteLine($"bench: heaviest level is {heaviest}");
        return times[times.Length / 2];
    }

    private static double LoadOnce(LevelType level)
    {
        var world = new World();
        ContentScenes.RegisterAll(world);
        var sw = Stopwatch.StartNew();
        if (LevelScenes.NightScene(level) is { } night) world.Scenes.LoadScene(night, LoadSceneMode.Additive);
        var main = world.Scenes.LoadScene(LevelScenes.MainScene(level), LoadSceneMode.Additive);
        world.Scenes.SetActiveScene(main);
        // The first frame after the load: physics takes in every new collider.
        world.Step(1f / 60f);
        var ms = sw.Elapsed.TotalMilliseconds;
        if (world.Errors.Count > 0) throw new InvalidOperationException($"{level} raised errors while loading: {world.Errors[0]}");
        return ms;
    }
}
