/*
 * Times two navigation jobs on one level: rebaking its navigation surface and finding a path
 * across it. The first request for the shared world loads each story level in turn, ranks them by
 * ground area and loads the winner again; both benchmarks then work on that same world. The bake
 * benchmark rebakes the surface in place, while the path benchmark first searches for a far-apart,
 * reachable pair of points and then times only the query between them.
 */
using System.Diagnostics;
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Navigation;
using Frostline.Game.Levels;

namespace Frostline.Bench.Benchmarks;

/// <summary>The story level whose ground spreads widest, loaded headless with its surface baked once.</summary>
internal static class LargestLevel
{
    /// <summary>
    /// Find runs on first access, so whichever benchmark comes first pays for loading the levels,
    /// outside its timed samples.
    /// </summary>
    private static readonly Lazy<(LevelType level, World world)> loaded = new(Find);

    public static World World => loaded.Value.world;

    public static (LevelType level, World world) Value => loaded.Value;

    public static World Load(LevelType level)
    {
        var world = new World();
        ContentScenes.RegisterAll(world);
        var main = world.Scenes.LoadScene(LevelScenes.MainScene(level), LoadSceneMode.Additive);
        world.Scenes.SetActiveScene(main);
        world.Step(1f / 60f);
        // Checked after the step, so errors from the level's first frame stop the benchmark as
        // well as those from loading.
        if (world.Errors.Count > 0) throw new InvalidOperationException($"{level} raised errors while loading: {world.Errors[0]}");
        return world;
    }

    /// <summary>Area of the ground the level's solids cover, seen from above.</summary>
    public static float Area(World world)
    {
        var b = SolidBounds(world);
        // Measures the footprint of the enclosing box, gaps included: solids spread over 200 by
        // 150 m count as 30,000 m² however sparse they are.
        return b.Size.X * b.Size.Z;
    }

    /// <summary>The box round every solid of the level.</summary>
    public static Bounds SolidBounds(World world)
    {
        var b = default(Bounds);
        // The first solid replaces the default box; growing the default instead would stretch the
        // result to the origin. With no solids the default box is returned.
        var first = true;
        foreach (var c in world.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger) continue;
            if (first) b = c.Bounds;
            else b.Encapsulate(c.Bounds);
            first = false;
        }
        return b;
    }

    private static (LevelType, World) Find()
    {
        var levels = LevelScenes.StoryLevels.Select(l =>
        {
            var world = Load(l);
            var nav = world.GetSystem<NavMeshSystem>();
            // Both bake times are only printed; the choice of level rests on area alone.
            nav.Rebake();
            var cold = nav.BakeMilliseconds;
            nav.Rebake();
            Console.WriteLine($"bench: {l} bakes in {nav.BakeMilliseconds:0} ms ({cold:0} ms the first time)");
            return (level: l, area: Area(world));
        }).ToList();
        var best = levels.MaxBy(x => x.area);
        Console.WriteLine($"bench: largest level is {best.level} ({best.area:0} m² of ground)");
        return (best.level, Load(best.level));
    }
}

public sealed class NavMeshBakeBenchmark : IBenchmark
{
    public string Name => "navmesh_bake_largest_level_ms";
    public string Unit => "ms";
    public double Budget => 200;

    public double Run()
    {
        var nav = LargestLevel.World.GetSystem<NavMeshSystem>();
        var times = new List<double>();
        // The first bakes run code the runtime has not optimised yet.
        for (var i = 0; i < 3; i++) nav.Rebake();
        for (var i = 0; i < 9; i++)
        {
            nav.Rebake();
            times.Add(nav.BakeMilliseconds);
        }
        times.Sort();
        // Nine sorted samples put the median at index 4, so a single slow bake cannot move the
        // figure.
        return times[times.Count / 2];
    }
}

public sealed class PathQueryBenchmark : IBenchmark
{
    public string Name => "path_query_largest_level_us";
    public string Unit => "us";
    public double Budget => 1000;

    public double Run()
    {
        var world = LargestLevel.World;
        world.MakeCurrent();
        var nav = world.GetSystem<NavMeshSystem>();
        var (from, to) = FarthestPair(world, nav);
        var path = new NavMeshPath();
        nav.CalculatePath(from, to, path);
        Console.WriteLine($"bench: path from {from} to {to}: {path.Status}, {path.Corners.Length} corners, " +
            $"{Length(path):0} m (straight {Vector3.Distance(from, to):0} m)");
        // The median comes in milliseconds and is scaled to microseconds: 0.25 ms is reported as
        // 250.
        return Program.MedianMilliseconds(() => nav.CalculatePath(from, to, path), warmup: 20, runs: 201) * 1000.0;
    }

    private static float Length(NavMeshPath p)
    {
        var d = 0f;
        for (var i = 1; i < p.Corners.Length; i++) d += Vector3.Distance(p.Corners[i - 1], p.Corners[i]);
        return d;
    }

    /// <summary>Two surface points near opposite corners of the level that a complete path joins.</summary>
    private static (Vector3, Vector3) FarthestPair(World world, NavMeshSystem nav)
    {
        var b = LargestLevel.SolidBounds(world);
        var path = new NavMeshPath();
        var best = (Vector3.Zero, Vector3.Zero);
        // No distance is negative, so -1 marks that no pair has been found yet.
        var bestLength = -1f;
        foreach (var (ca, cb) in new[] { ((0f, 0f), (1f, 1f)), ((1f, 0f), (0f, 1f)) })
            for (var k = 0.05f; k < 0.5f; k += 0.05f)
            {
                var a = Corner(b, ca, k);
                var c = Corner(b, cb, k);
                // Corners may lie off the surface, so each is snapped to a point within 30 m; if
                // either has none, the next inset is tried.
                if (!nav.SamplePosition(a, out var ha, 30f) || !nav.SamplePosition(c, out var hc, 30f)) continue;
                if (!nav.CalculatePath(ha.Position, hc.Position, path) || path.Status != NavMeshPathStatus.PathComplete) continue;
                // Diagonals are compared by straight-line distance, not by the length of the path.
                var len = Vector3.Distance(ha.Position, hc.Position);
                if (len > bestLength)
                {
                    bestLength = len;
                    best = (ha.Position, hc.Position);
                }
                // Insets grow inwards from 5%, so the first one that works on a diagonal is its
                // outermost and the rest are skipped.
                break;
            }
        if (bestLength < 0) throw new InvalidOperationException("No complete path across the largest level");
        return best;
    }

    private static Vector3 Corner(Bounds b, (float x, float z) corner, float inset)
    {
        // With an inset of 0.05, corner 0 gives 0.05 and corner 1 gives 0.95 of the box's width.
        var fx = corner.x == 0 ? inset : 1 - inset;
        var fz = corner.z == 0 ? inset : 1 - inset;
        return new Vector3(b.Min.X + b.Size.X * fx, b.Max.Y, b.Min.Z + b.Size.Z * fz) with { Y = 0 };
    }
}
