using System.Diagnostics;
using System.Numerics;
using Frostline.Engine;

namespace Frostline.Bench.Benchmarks;

/// <summary>One masked ray cast into a level of 5,000 box colliders, timed ray by ray.</summary>
public sealed class RaycastBenchmark : IBenchmark
{
    public string Name => "raycast_5000_boxes";
    public string Unit => "us";
    public double Budget => 5;

    public double Run() => MedianMicroseconds();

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
        // Half a second of warm-up lets the runtime finish optimising the query code.
        var warm = Stopwatch.StartNew();
        for (var i = 0; warm.ElapsedMilliseconds < 500; i = (i + 1) % rays) physics.Raycast(origins[i], dirs[i], out _, 100f, mask);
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
}
