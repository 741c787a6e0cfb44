using System.Diagnostics;
using System.Numerics;
using Frostline.Engine;

namespace Frostline.Bench.Benchmarks;

/// <summary>One masked ray cast into a level of 5,000 box colliders, timed ray by ray.</summary>
public static class RaycastBenchmark
{
    public const string Name = "raycast_5000_boxes";
    public const double BudgetMicroseconds = 5;

    public static double MedianMicroseconds(int rays = 20000, int boxes = 5000)
    {
        var world = new World();
        var physics = world.GetSystem<PhysicsWorld>();
        var rng = new Random(7);
        // A 250 m square of buildings, crates and fences on eight layers, turned every which way about Y.
        for (var i = 0; i < boxes; i++)
        {
            var obj = new SceneObject("box" + i) { Layer = rng.Next(0, 8) };
            var size = new Vector3(0.5f + rng.NextSingle() * 6f, 0.5f + rng.NextSingle() * 4f, 0.5f + rng.NextSingle() * 6f);
            obj.Transform.Position = new Vector3(rng.NextSingle() * 250f - 125f, size.Y * 0.5f, rng.NextSingle() * 250f - 125f);
            obj.Transform.Rotation = MathUtil.Euler(0, rng.NextSingle() * 360f, 0);
            obj.AddComponent<BoxCollider>().Size = size;
        }
        world.Run(10);
        if (physics.ColliderCount != boxes) throw new InvalidOperationException($"expected {boxes} colliders, found {physics.ColliderCount}");

        // Sight-like rays: from head height, mostly level, up to 100 m, blocked by all but two layers.
        var mask = ~((1 << 2) | (1 << 5));
        var origins = new Vector3[rays];
        var dirs = new Vector3[rays];
        for (var i = 0; i < rays; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 250f - 125f, 1.6f, rng.NextSingle() * 250f - 125f);
            var yaw = rng.NextSingle() * MathF.Tau;
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), rng.NextSingle() * 0.2f - 0.1f, MathF.Cos(yaw)));
        }

        var hits = 0;
        for (var i = 0; i < 2000; i++) physics.Raycast(origins[i], dirs[i], out _, 100f, mask);
        var samples = new double[rays];
        var tickUs = 1e6 / Stopwatch.Frequency;
        for (var i = 0; i < rays; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            if (physics.Raycast(origins[i], dirs[i], out _, 100f, mask)) hits++;
            samples[i] = (Stopwatch.GetTimestamp() - t0) * tickUs;
        }
        if (hits == 0 || hits == rays) throw new InvalidOperationException($"the benchmark level is wrong: {hits} of {rays} rays hit");
        Array.Sort(samples);
        return samples[rays / 2];
    }

    /// <summary>Runs it and prints the line the benchmark report collects.</summary>
    public static void Report()
    {
        var us = MedianMicroseconds();
        Console.WriteLine($"BENCH {Name} {us:0.000} us budget {BudgetMicroseconds}");
    }
}
