/*
 * Times world steps over bodies built in code and returns the median step in milliseconds. Run
 * gives thirty bodies one shared controller, adds Footsteps and a Driver to each, warms the world
 * up, then takes 2000 samples. In each step the Drivers set the parameters that the controller's
 * transitions test, while clip events raise the step counts that Run checks at the end. Body
 * builds the hierarchy from the Bones paths, and Clip keys its curves by the same strings.
 */
using System.Diagnostics;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Animation;
using Frostline.Engine.Audio;

namespace Frostline.Bench.Benchmarks;

/// <summary>
/// A headless frame of thirty enemies' jointed bodies (fifteen bones each) walking, running and
/// swinging: transitions, cross-fades, footstep events and the bones' poses. Nothing else runs in
/// the world, so the figure is what animation costs a frame.
/// </summary>
public sealed class AnimatorsBenchmark : IBenchmark
{
    public string Name => "animators_30_ms";
    public string Unit => "ms";
    public double Budget => 0.5;

    /// <summary>
    /// A parent must stand before its children, since Body looks it up while building. Position
    /// matters too: Clip swings even and odd entries in opposite directions.
    /// </summary>
    private static readonly string[] Bones =
    {
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
        "Hips/Spine/Chest/LeftArm", "Hips/Spine/Chest/LeftArm/LeftForearm", "Hips/Spine/Chest/LeftArm/LeftForearm/LeftHand",
        "Hips/Spine/Chest/RightArm", "Hips/Spine/Chest/RightArm/RightForearm", "Hips/Spine/Chest/RightArm/RightForearm/RightHand",
        "Hips/LeftLeg", "Hips/LeftLeg/LeftShin", "Hips/RightLeg", "Hips/RightLeg/RightShin",
    };

    public double Run()
    {
        var world = new World();
        var controller = Controller();
        for (var i = 0; i < 30; i++)
        {
            var body = Body("Enemy" + i, new Vector3(i * 2, 0, 0));
            body.AddComponent<Animator>().Controller = controller;
            body.AddComponent<Footsteps>();
            // Staggered phases keep the bodies from changing state on the same frame: body 1
            // reaches its attack 7 frames before body 0.
            body.AddComponent<Driver>().phase = i * 7;
        }
        // Long enough for the frame's code to be compiled at its best: the figure is a running game's.
        for (var i = 0; i < 600; i++) world.Step(1f / 60f);
        // The pause gives background compilation time to finish, and the 600 frames after it take
        // every Driver through one whole cycle.
        Thread.Sleep(300);
        for (var i = 0; i < 600; i++) world.Step(1f / 60f);

        const int frames = 2000;
        var samples = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Step(1f / 60f);
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        if (world.Errors.Count > 0) throw new InvalidOperationException("benchmark world raised errors: " + world.Errors[0]);
        // Clips that fired no events would still yield a time, so a zero count fails the run.
        if (world.FindObjectsOfType<Footsteps>().Sum(f => f.steps) == 0) throw new InvalidOperationException("the bodies never stepped");
        Array.Sort(samples);
        return samples[frames / 2];
    }

    private static SceneObject Body(string name, Vector3 at)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        foreach (var path in Bones)
        {
            // "Hips/Spine" splits at 4 into parent "Hips" and name "Spine". "Hips" has no slash,
            // so the index is -1: the root is its parent and the slice from 0 keeps the whole
            // name.
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
            new SceneObject(path[(slash + 1)..], parent).Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        }
        return root;
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Enemy");
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("Run", AnimatorParameterType.Bool);
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", Clip("Idle", 2f, 5f, true));
        var walk = c.AddState("Walk", Clip("Walk", 1f, 30f, true, steps: true));
        var run = c.AddState("Run", Clip("Run", 0.6f, 50f, true, steps: true));
        var attack = c.AddState("Attack", Clip("Attack", 0.8f, 80f, false));
        Fade(c.AddTransition(idle, walk)).AddCondition(AnimatorConditionMode.Greater, 0.1f, "Speed");
        Fade(c.AddTransition(walk, idle)).AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed");
        Fade(c.AddTransition(walk, run)).AddCondition(AnimatorConditionMode.If, 0, "Run");
        Fade(c.AddTransition(run, walk)).AddCondition(AnimatorConditionMode.IfNot, 0, "Run");
        Fade(c.AddTransition(null, attack)).AddCondition(AnimatorConditionMode.If, 0, "Attack");
        var back = Fade(c.AddTransition(attack, idle));
        back.HasExitTime = true;
        back.ExitTime = 0.9f;
        return c;
    }

    private static AnimatorTransition Fade(AnimatorTransition t)
    {
        t.Duration = 0.2f;
        return t;
    }

    private static AnimationClip Clip(string name, float length, float swing, bool loop, bool steps = false)
    {
        var clip = new AnimationClip(name, length, loop);
        for (var b = 0; b < Bones.Length; b++)
        {
            // Walk's swing of 30 gives bone 0 amplitudes of 30, 6 and -3, and bone 1 -30, 6 and 3.
            var sign = b % 2 == 0 ? 1 : -1;
            clip.AddRotation(Bones[b], Wave(length, swing * sign), Wave(length, swing * 0.2f), Wave(length, -swing * 0.1f * sign));
        }
        clip.AddPosition("Hips", null, Wave(length, 0.05f), null);
        // The event names must match the methods of Footsteps. In Run's 0.6 s clip they fall at
        // 0.15 s and 0.45 s.
        if (steps) clip.AddEvent(0.25f * length, "LeftStep").AddEvent(0.75f * length, "RightStep");
        return clip;
    }

    private static KeyedCurve Wave(float length, float amplitude)
    {
        // Sixteen steps a cycle, as the enemies' walk and run cycles are keyed.
        var curve = new KeyedCurve();
        // Seventeen keys: k = 16 lands on the full length with the sine back at about zero, so a
        // looping clip joins without a jump. The peak is at k = 4, a quarter of the way in.
        for (var k = 0; k <= 16; k++) curve.AddKey(length * k / 16, amplitude * MathF.Sin(k * MathF.PI / 8));
        return curve;
    }

    private sealed class Footsteps : Component
    {
        public int steps;

        public void LeftStep() => steps++;
        public void RightStep() => steps++;
    }

    /// <summary>Walks, runs, stops and attacks on a fixed cycle, as hunting enemies do.</summary>
    private sealed class Driver : Component
    {
        public int phase;
        private Animator animator = null!;

        protected override void Start() => animator = GetComponent<Animator>()!;

        protected override void Update()
        {
            // Ten seconds a cycle at 60 frames a second: speed 2 up to frame 499, running from 201
            // to 399, one attack at 450, standing from 500 to 599.
            var frame = (Time.FrameCount + phase) % 600;
            animator.SetFloat("Speed", frame < 500 ? 2f : 0f);
            animator.SetBool("Run", frame is > 200 and < 400);
            if (frame == 450) animator.SetTrigger("Attack");
        }
    }
}
