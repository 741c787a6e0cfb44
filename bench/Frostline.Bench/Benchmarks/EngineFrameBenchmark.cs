/*
 * Steps a world of 2000 objects in 200 groups and reports the median step. 500 of the objects turn
 * each frame through Spinner and 100 hold a sleeping routine through Waiter.
 * MedianFrameMicroseconds builds the world, runs 60 unmeasured frames and then samples; Run only
 * converts its result to milliseconds.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Frostline.Engine;

namespace Frostline.Bench.Benchmarks;

/// <summary>One headless frame with a level's worth of objects, updaters and waiting routines.</summary>
public sealed class EngineFrameBenchmark : IBenchmark
{
    public string Name => "engine_frame_headless";
    public string Unit => "ms";
    public double Budget => 1;

    public double Run() => MedianFrameMicroseconds() / 1000.0;

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(Time.DeltaTime, 0, 0);
    }

    private sealed class Waiter : Component
    {
        public void Begin() => StartRoutine(Wait());

        /// <summary>
        /// An hour outlasts the 34 or so simulated seconds of a default run, so the routines are
        /// only ever waiting and never resume while measured.
        /// </summary>
        private static IEnumerator Wait()
        {
            while (true) yield return new WaitForSeconds(3600f);
        }
    }

    public static double MedianFrameMicroseconds(int frames = 2000)
    {
        var world = new World();
        var parents = new List<SceneObject>();
        for (var i = 0; i < 2000; i++)
        {
            // Groups of ten under a parent, as level props are.
            var obj = i % 10 == 0 ? new SceneObject("prop" + i) : new SceneObject("prop" + i, parents[^1].Transform);
            // Index 0 opens a group, so parents[^1] exists before the first child needs it:
            // objects 1 to 9 hang under prop0.
            if (i % 10 == 0) parents.Add(obj);
            obj.Transform.LocalPosition = new Vector3(i % 50, 0, i / 50);
            if (i % 4 == 0) obj.AddComponent<Spinner>();
            if (i % 20 == 0) obj.AddComponent<Waiter>().Begin();
        }
        for (var i = 0; i < 60; i++) world.Step(1f / 60f);

        var samples = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Step(1f / 60f);
            samples[i] = sw.Elapsed.TotalMicroseconds;
        }
        Array.Sort(samples);
        if (world.Errors.Count > 0) throw new InvalidOperationException("benchmark world raised errors: " + world.Errors[0]);
        // The upper of the two middle samples when the count is even; frames must be at least 1.
        return samples[frames / 2];
    }
}
