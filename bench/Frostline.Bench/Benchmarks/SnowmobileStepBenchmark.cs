using System.Diagnostics;
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Content.Vehicles;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Game.Levels;
using Frostline.Game.Vehicles;

namespace Frostline.Bench.Benchmarks;

/// <summary>
/// One physics step of the ridden snowmobile on the gorge's snow: the gorge's colliders (its
/// terrain slabs, walls and rocks) in a world of their own with the snowmobile, driven at full
/// throttle and weaving. Timed from the first fixed update of the step (the rider's controls and
/// the drive) to the end of the physics (wheels, then the body); the frame around it (the level's
/// broad-phase refresh, the sound, treads and spray) is printed beside it.
/// </summary>
public sealed class SnowmobileStepBenchmark : IBenchmark
{
    public string Name => "snowmobile_step_us";
    public string Unit => "us";
    public double Budget => 50;

    public double Run()
    {
        var (world, colliders, start, yaw) = GorgeColliders();
        var dt = world.Time.FixedDeltaTime;
        // Made before the snowmobile, so its fixed update runs first in each step.
        var timer = new SceneObject("StepTimer").AddComponent<StepStart>();
        var end = world.GetSystem<StepEnd>();
        var sled = world.Instantiate(SnowmobileTemplates.Create(big: false), start + Vector3.UnitY * 0.1f, MathUtil.Euler(0, yaw, 0));
        var body = sled.GetComponent<Rigidbody>()!;
        var rig = world.GetSystem<InputRig>();
        var driver = new object();
        rig.SetVirtualAxis(driver, InputBindings.Vertical, 1f);
        var steps = 0;

        void Step()
        {
            // Seven seconds down the gorge's road stop short of the bridge's blockade: then back to the start.
            if (steps > 0 && steps % 350 == 0)
            {
                body.IsKinematic = false;
                body.Stop();
                body.Position = start + Vector3.UnitY * 0.1f;
                body.Rotation = MathUtil.Euler(0, yaw, 0);
            }
            // Weave across the gorge: a second each way.
            rig.SetVirtualAxis(driver, InputBindings.Horizontal, steps / 50 % 2 == 0 ? 0.6f : -0.6f);
            world.Step(dt);
            steps++;
        }

        // A first round down the road warms the code up.
        while (steps < 350) Step();
        var samples = new List<double>();
        var frames = new List<double>();
        var tickUs = 1e6 / Stopwatch.Frequency;
        for (var i = 0; i < 1400; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            end.Ticks = 0;
            Step();
            frames.Add((Stopwatch.GetTimestamp() - t0) * tickUs);
            samples.Add((end.Ticks - timer.Started) * tickUs);
        }
        // The last round ends after 350 steps' drive (seven seconds): fast by then.
        var speed = sled.GetComponent<SnowmobileController>()!.CurrentSpeed;
        if (world.Errors.Count > 0) throw new InvalidOperationException("the drive raised errors: " + world.Errors[0]);
        if (speed < 5) throw new InvalidOperationException($"the snowmobile is not driving ({speed:0.0} mph at {body.Position}, from {start})");
        samples.Sort();
        frames.Sort();
        Console.WriteLine($"bench: {colliders} gorge colliders, {speed:0} mph at the end; the whole frame around the step: {frames[frames.Count / 2]:0.0} us");
        return samples[samples.Count / 2];
    }

    // The gorge's solid colliders copied into an empty world: the level's scripts and lights stay out of the figure.
    private static (World world, int colliders, Vector3 start, float yaw) GorgeColliders()
    {
        var level = new World();
        ContentScenes.RegisterAll(level);
        var main = level.Scenes.LoadScene(LevelScenes.MainScene(LevelType.Gorge), LoadSceneMode.Additive);
        level.Scenes.SetActiveScene(main);
        level.Step(1f / 60f);
        var arrival = level.Find(LevelRoutes.ArrivalName(LevelType.ResearchStation))
            ?? throw new InvalidOperationException("the gorge has no arrival from the research station");
        var start = arrival.Transform.Position;
        var yaw = MathUtil.ToEuler(arrival.Transform.Rotation).Y;

        var world = new World();
        var n = 0;
        foreach (var c in level.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger || c.AttachedRigidbody != null) continue;
            var t = c.Transform;
            var copy = new SceneObject("Solid" + n++) { Layer = c.SceneObject.Layer };
            copy.Transform.Position = t.Position;
            copy.Transform.Rotation = t.Rotation;
            copy.Transform.LocalScale = t.LossyScale;
            switch (c)
            {
                case BoxCollider box:
                    var b = copy.AddComponent<BoxCollider>();
                    (b.Center, b.Size) = (box.Center, box.Size);
                    break;
                case SphereCollider sphere:
                    var s = copy.AddComponent<SphereCollider>();
                    (s.Center, s.Radius) = (sphere.Center, sphere.Radius);
                    break;
                case CapsuleCollider capsule:
                    var k = copy.AddComponent<CapsuleCollider>();
                    (k.Center, k.Radius, k.Height, k.Direction) = (capsule.Center, capsule.Radius, capsule.Height, capsule.Direction);
                    break;
                default:
                    World.Destroy(copy);
                    n--;
                    break;
            }
        }
        world.Step(1f / 60f);
        return (world, n, start, yaw);
    }

    private sealed class StepStart : Component
    {
        public long Started;

        protected override void FixedUpdate() => Started = Stopwatch.GetTimestamp();
    }

    // Last of the fixed step: after the wheels (-10) and the physics world (0).
    private sealed class StepEnd : WorldSystem
    {
        public long Ticks;

        public override int Order => 10_000;

        protected override void FixedStep(float dt) => Ticks = Stopwatch.GetTimestamp();
    }
}
