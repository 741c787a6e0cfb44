/*
 * Console runner for the benchmarks: it picks entries from one list, runs them one after another
 * and prints a result line for each. Main first handles two special forms, the cold-load child
 * call and --list, then checks the names it was given, then measures. Each benchmark returns a
 * single figure from Run, and Main pairs it with the unit and budget for printing. Benchmarks that
 * time a repeated action can share MedianMilliseconds.
 */
using System.Diagnostics;
using System.Globalization;

namespace Frostline.Bench;

/// <summary>One measured figure with its budget. Register new ones in <see cref="Program.Benchmarks"/>.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Unit { get; }
    double Budget { get; }

    /// <summary>Runs the measurement and returns the figure in <see cref="Unit"/>.</summary>
    double Run();
}

public static class Program
{
    /// <summary>
    /// List order is run order, whatever order the names have on the command line.
    /// </summary>
    public static readonly List<IBenchmark> Benchmarks = new List<IBenchmark>
    {
        // First, so that its first start is a cold one when everything runs.
        new Benchmarks.StartupBenchmark(),
        new StateWriteReadBenchmark(),
        new Benchmarks.EngineFrameBenchmark(),
        new Benchmarks.RaycastBenchmark(),
        new Benchmarks.TestSceneFpsBenchmark(),
        new Benchmarks.EnemiesWindowFpsBenchmark(),
        new Benchmarks.AudioFullSetBenchmark(),
        new Benchmarks.AudioFullSetParallelBenchmark(),
        new Benchmarks.AudioMenuThemeBenchmark(),
        new Benchmarks.AudioFullSetMemoryBenchmark(),
        new Benchmarks.AudioMixBenchmark(),
        new Benchmarks.HeaviestLevelLoadBenchmark(),
        new Benchmarks.AnimatorsBenchmark(),
        new Benchmarks.NavMeshBakeBenchmark(),
        new Benchmarks.PathQueryBenchmark(),
        new Benchmarks.EnemiesHuntingBenchmark(),
        new Benchmarks.WorldObjectsFrameBenchmark(),
        new Benchmarks.OcclusionSavingBenchmark(),
        new Benchmarks.LightmapBakeBenchmark(),
        new Benchmarks.LevelLoadColdBenchmark(),
        new Benchmarks.ResidentMemoryBenchmark(),
        new Benchmarks.ViewModelDrawCallsBenchmark(), new Benchmarks.ViewModelTrianglesBenchmark(),
        new Benchmarks.SnowmobileStepBenchmark(),
    }.Concat(Frostline.Bench.Benchmarks.ArrivalView.All()).ToList();

    /// <summary>No argument runs every benchmark; otherwise the named ones. Prints one BENCH line each.</summary>
    public static int Main(string[] args)
    {
        // Taken before any other work, because the child call below receives it as its starting
        // point.
        var mainStart = Stopwatch.GetTimestamp();
        // Must come before the name check, which would reject these three arguments as unknown
        // benchmarks.
        if (args.Length == 3 && args[0] == Frostline.Bench.Benchmarks.ColdLoad.Argument) return Frostline.Bench.Benchmarks.ColdLoad.Child(args[1], args[2], mainStart);
        if (args.Contains("--list"))
        {
            foreach (var b in Benchmarks) Console.WriteLine(b.Name);
            return 0;
        }
        // All names are checked before anything runs, so one misspelt name ends with code 2 and no
        // measurements. Matching is case-sensitive.
        var unknown = args.Where(a => Benchmarks.All(b => b.Name != a)).ToArray();
        if (unknown.Length > 0)
        {
            Console.Error.WriteLine("Unknown benchmark: " + string.Join(", ", unknown) + ". Known: " + string.Join(", ", Benchmarks.Select(b => b.Name)));
            return 2;
        }
        // Filtering the list rather than the arguments means a name given twice still runs once.
        foreach (var benchmark in Benchmarks.Where(b => args.Length == 0 || args.Contains(b.Name)))
        {
            var value = benchmark.Run();
            // The invariant culture keeps a point as the decimal mark on any machine; 12.3456
            // prints as 12.346.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"BENCH {benchmark.Name} {value:0.###} {benchmark.Unit} budget {benchmark.Budget:0.###}"));
        }
        return 0;
    }

    /// <summary>Median of <paramref name="runs"/> timings of the action in milliseconds, after a warm-up.</summary>
    public static double MedianMilliseconds(Action action, int warmup = 20, int runs = 200)
    {
        for (var i = 0; i < warmup; i++) action();
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Sorting puts the middle timings at the centre: 301 runs give times[150], 200 runs the
        // mean of times[99] and times[100]. At least one run is needed.
        Array.Sort(times);
        return runs % 2 == 1 ? times[runs / 2] : (times[runs / 2 - 1] + times[runs / 2]) / 2;
    }
}
