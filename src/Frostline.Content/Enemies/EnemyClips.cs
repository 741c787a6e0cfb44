/*
 * Turns a creature's body plan into keyframe data for its animations. `EnemyClips.For` builds a
 * kind's whole set: idle, walk, run, one clip per attack, flinch, look around, scream and death.
 * Each clip method feeds a `Builder` with poses, written as offsets from the kind's stance and
 * placed at shares of the clip from 0 to 1. `Build` then adds stance and offset, scales the shares
 * by the clip's length and fills a `ClipData` with one rotation track per bone, a position track
 * for the hips and the events. Keys and events must therefore be given before `Build`.
 */
using System.Numerics;

namespace Frostline.Content.Enemies;

/// <summary>
/// One animation as data: per bone path, keyed local Euler angles (and the hips' position), and
/// the events it calls at times within it. Every clip keys every bone, so a pose never keeps a
/// limb where the previous clip left it.
/// </summary>
internal sealed class ClipData
{
    public ClipData(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>
    /// Each `times[i]` belongs to `values[i]`, so both arrays have the same length. Times are
    /// shares already multiplied by `Length`, and values are complete local angles with the stance
    /// included.
    /// </summary>
    public List<(string path, float[] times, Vector3[] values)> Rotations { get; } = new();
    /// <summary>
    /// `Builder.Build` adds a single track here, for the hips; other bones move only by turning
    /// about their joints.
    /// </summary>
    public List<(string path, float[] times, Vector3[] values)> Positions { get; } = new();
    /// <summary>
    /// Times are on the same scale as the tracks' times, and `function` is the name to call, such
    /// as `LeftStep` or an attack's strike.
    /// </summary>
    public List<(float time, string function)> Events { get; } = new();
}

/// <summary>
/// The creatures' animations, made from their proportions: breathing, walking and running
/// strides, each attack with the moment its limbs strike, flinching, looking around,
/// screaming and falling dead. Times inside a clip are given as a share of its length.
/// </summary>
internal static class EnemyClips
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", GetHit = "GetHit", LookAround = "LookAround", Scream = "Scream", Death = "Death";

    /// <summary>The step events of the walks that sound each footfall (the small one plays a loop instead).</summary>
    public const string LeftStep = "LeftStep", RightStep = "RightStep";

    /// <summary>Every clip of a kind; the attacks are named after their triggers.</summary>
    public static List<ClipData> For(EnemyKind kind)
    {
        // The plan supplies the proportions, cycle lengths and attack list, so the number of clips
        // varies with the kind: the seven common ones plus one per attack.
        var p = BodyPlan.For(kind);
        var clips = new List<ClipData>
        {
            IdleClip(p),
            Stride(p, Walk, p.WalkCycle, p.Stride, run: false),
            Stride(p, Run, p.RunCycle, p.Stride * 1.35f, run: true),
        };
        // The trigger becomes the clip's name, while the strike name both picks the motion in
        // `AttackClip` and is called as the clip's event.
        clips.AddRange(p.Attacks.Select(a => AttackClip(p, a.trigger, a.strike)));
        clips.Add(GetHitClip(p));
        clips.Add(LookAroundClip(p));
        clips.Add(ScreamClip(p));
        clips.Add(DeathClip(p));
        return clips;
    }

    // ---- a pose: offsets from the stance ----

    private sealed class Pose
    {
        public readonly Dictionary<string, Vector3> Turn = new();
        /// <summary>
        /// Offset of the hips from their joint. It is assigned whole, so unlike `Turn` a second
        /// assignment replaces the first instead of adding to it.
        /// </summary>
        public Vector3 Hips;

        /// <summary>
        /// Adds to whatever the bone already has, starting from zero, so a general motion and a
        /// kind's own motion can be layered on one bone. The idle chest, for instance, gets 3
        /// degrees of breath twice for the heavy kinds, 6 in all.
        /// </summary>
        public Pose Add(string bone, float x, float y = 0, float z = 0)
        {
            Turn[bone] = Turn.GetValueOrDefault(bone) + new Vector3(x, y, z);
            return this;
        }
    }

    /// <summary>
    /// Collects poses for one clip and turns them into tracks. `Build` is meant to be called once,
    /// last: it appends to the same `ClipData`, so a second call would double every track.
    /// </summary>
    private sealed class Builder
    {
        private readonly BodyPlan plan;
        private readonly ClipData clip;
        private readonly List<(float u, Pose pose)> keys = new();

        public Builder(BodyPlan plan, string name, float length, bool loop)
        {
            this.plan = plan;
            clip = new ClipData(name, length, loop);
        }

        /// <summary>
        /// Runs `set` at once, not at `Build`. Without `set` the pose holds no offsets, which makes
        /// the key the plain stance; the clips use this to start from and return to it.
        /// </summary>
        public Builder Key(float u, Action<Pose>? set = null)
        {
            var pose = new Pose();
            set?.Invoke(pose);
            keys.Add((u, pose));
            return this;
        }

        /// <summary>Keys a pose function at even steps over the whole clip (cycles close on themselves).</summary>
        public Builder Sample(int count, Action<float, Pose> set)
        {
            // The end is included, so a count of 12 gives 13 keys with the last at exactly 1.
            // `count` must be above zero, since it divides the share.
            for (var i = 0; i <= count; i++)
            {
                var u = (float)i / count;
                Key(u, pose => set(u, pose));
            }
            return this;
        }

        /// <summary>
        /// Goes straight into the clip rather than into the keys, so its order relative to `Key`
        /// calls doesn't matter.
        /// </summary>
        public Builder Event(float u, string function)
        {
            clip.Events.Add((u * clip.Length, function));
            return this;
        }

        public ClipData Build()
        {
            // Lets keys be added in any order. The sort isn't stable, so two keys at the same
            // share could end up either way round; keep shares distinct within a clip.
            keys.Sort((a, b) => a.u.CompareTo(b.u));
            // One array is shared by all the clip's tracks, so changing it through one track would
            // change the timing of every bone.
            var times = keys.Select(k => k.u * clip.Length).ToArray();
            foreach (var bone in Bones.All)
            {
                var stance = plan.StanceOf(bone);
                // A bone the pose doesn't mention gets a zero offset and is keyed at its stance.
                // Angles are added axis by axis, not composed as rotations.
                clip.Rotations.Add((Bones.PathOf(bone), times, keys.Select(k => stance + k.pose.Turn.GetValueOrDefault(bone)).ToArray()));
            }
            // The same joint position and stance that `EnemyBodies.Build` gives the objects, so an
            // empty pose reproduces the body as built.
            var hips = EnemyBodies.JointOf(plan, Bones.Hips);
            clip.Positions.Add((Bones.PathOf(Bones.Hips), times, keys.Select(k => hips + k.pose.Hips).ToArray()));
            return clip;
        }
    }

    /// <summary>
    /// Scale for hip movements, so that the same factors suit low and tall bodies: a lunge of 0.12
    /// is 0.06 for a hip height of 0.5 and 0.12 for a height of 1.
    /// </summary>
    private static float Size(BodyPlan p) => p.HipHeight;

    // ---- the clips ----

    private static ClipData IdleClip(BodyPlan p)
    {
        var b = new Builder(p, Idle, p.Kind == EnemyKind.Small ? 2f : 3f, loop: true);
        b.Sample(12, (u, pose) =>
        {
            var a = MathF.Tau * u;
            var breath = MathF.Sin(a);
            pose.Add(Bones.Chest, 3f * breath).Add(Bones.Spine, 1.5f * breath);
            // Opposite signs make the arms mirror each other, both opening and closing with the
            // breath.
            pose.Add(Bones.LeftUpperArm, 0, 0, -2f * breath).Add(Bones.RightUpperArm, 0, 0, 2f * breath);
            pose.Hips = new Vector3(0, 0.01f * Size(p) * breath, 0);
            switch (p.Kind)
            {
                case EnemyKind.Small:
                    // Twitchy: the head jerks about twice a breath.
                    pose.Add(Bones.Head, 6f * MathF.Sin(2 * a), 20f * MathF.Sin(2 * a + 1f), 8f * MathF.Sin(3 * a));
                    break;
                case EnemyKind.Blind:
                    // Sniffing the air, head tilting side to side, fingers curling.
                    pose.Add(Bones.Head, -6f * MathF.Sin(2 * a), 12f * MathF.Sin(a), 15f * MathF.Sin(a + 0.5f));
                    pose.Add(Bones.LeftHand, 15f * MathF.Sin(2 * a)).Add(Bones.RightHand, 15f * MathF.Sin(2 * a + 1.4f));
                    break;
                default:
                    pose.Add(Bones.Chest, 3f * breath).Add(Bones.Head, 4f * breath, 8f * MathF.Sin(a * 0.5f + 0.3f));
                    // The constant 6 outweighs the 5 of breath, so the jaw's offset stays between
                    // 1 and 11 degrees and never crosses the stance.
                    pose.Add(Bones.Jaw, 6f + 5f * breath);
                    break;
            }
        });
        return b.Build();
    }

    private static ClipData Stride(BodyPlan p, string name, float cycle, float stride, bool run)
    {
        // The length is one full cycle, meaning two steps, and `stride` is the thigh's largest
        // swing in degrees to either side of the stance.
        var b = new Builder(p, name, cycle, loop: true);
        var knee = run ? 70f : 45f;
        var arm = p.Kind switch { EnemyKind.Blind => 8f, EnemyKind.Small => run ? 45f : 25f, _ => run ? 35f : 18f };
        var bob = (run ? 0.06f : 0.03f) * Size(p);
        // Sixteen steps put keys exactly at 0.25 and 0.75 (the 4th and 12th steps), where the
        // thighs reach their extremes and the step events fire.
        b.Sample(16, (u, pose) =>
        {
            var a = MathF.Tau * u;
            var s = MathF.Sin(a);
            var c = MathF.Cos(a);
            // The left thigh is furthest forward (its foot lands) a quarter into the cycle.
            pose.Add(Bones.LeftThigh, -stride * s).Add(Bones.RightThigh, stride * s);
            // A knee bends only while its thigh swings forward. The left one peaks at share 0, is
            // back at the stance by 0.25 when the foot lands, and stays there until 0.75 while the
            // leg moves back.
            pose.Add(Bones.LeftShin, knee * MathF.Max(0, c)).Add(Bones.RightShin, knee * MathF.Max(0, -c));
            pose.Add(Bones.LeftFoot, -10f * c).Add(Bones.RightFoot, 10f * c);
            // Each arm swings against the leg on its own side: at 0.25 the left thigh is at its
            // furthest forward and the left arm at its furthest back.
            pose.Add(Bones.LeftUpperArm, arm * s).Add(Bones.RightUpperArm, -arm * s);
            pose.Add(Bones.LeftForearm, -0.4f * arm * MathF.Max(0, s)).Add(Bones.RightForearm, -0.4f * arm * MathF.Max(0, -s));
            pose.Add(Bones.Hips, 0, 6f * s, 3f * s).Add(Bones.Chest, 0, -8f * s, -2f * s);
            // Squaring the sine gives two dips per cycle, one at each landing, because the spread
            // legs reach less far down. The hips are at full height at 0, 0.5 and 1.
            pose.Hips = new Vector3(0, -bob * s * s, 0);
            // The head tips back by nearly as much as the spine leans forward, which keeps the
            // face ahead instead of towards the ground.
            if (run) pose.Add(Bones.Spine, 12f).Add(Bones.Head, -10f);
            switch (p.Kind)
            {
                case EnemyKind.Blind:
                    // Arms out in front, feeling the air; the head sweeps left and right.
                    pose.Add(Bones.LeftUpperArm, -8f * c, 0, -6f * s).Add(Bones.RightUpperArm, 8f * c, 0, -6f * s);
                    pose.Add(Bones.LeftHand, 20f * MathF.Sin(2 * a)).Add(Bones.RightHand, 20f * MathF.Sin(2 * a + 2f));
                    pose.Add(Bones.Head, 0, 30f * MathF.Sin(a * 0.5f + 0.7f) * (run ? 0.3f : 1f), 10f * s);
                    break;
                case EnemyKind.Mutant:
                case EnemyKind.Father:
                    // Lumbering: the whole trunk rolls over each planted foot.
                    pose.Add(Bones.Chest, 0, 0, 9f * s).Add(Bones.Spine, 0, 0, 5f * s);
                    // The absolute value pushes this arm outward on both steps, never inward
                    // towards the body.
                    pose.Add(Bones.RightUpperArm, 0, 0, 6f * MathF.Abs(s));
                    break;
                case EnemyKind.Small:
                    pose.Add(Bones.Head, 6f * c, 0, 0);
                    break;
            }
        });
        // The feet sound as they land.
        b.Event(0.25f, LeftStep).Event(0.75f, RightStep);
        return b.Build();
    }

    private static ClipData AttackClip(BodyPlan p, string trigger, string strike)
    {
        // Long enough to see the wind-up coming and step back: with swings back to back, faster ones
        // killed a player standing in the yard within three seconds.
        var length = p.Kind switch { EnemyKind.Small => 1.25f, EnemyKind.Blind => 2.1f, EnemyKind.Mutant => 1.8f, _ => 2.2f };
        var b = new Builder(p, trigger, length, loop: false);
        // Forward travel of the hips at the strike; some attacks multiply it further. Only the hip
        // bone moves here, not the creature's root.
        var lunge = 0.12f * Size(p);
        // Wind up, strike, hold, recover; the limbs are live from the start of the swing.
        const float wind = 0.35f, hit = 0.5f, hold = 0.65f;
        b.Key(0f);
        // The motion is chosen by the strike's name, not the trigger. The two literals must match
        // the names in the body plan exactly; any other name falls to the two-armed attacks, where
        // the kind and the trigger "Swipe" decide.
        switch (strike)
        {
            case "LeftAttack":
                b.Key(wind, q => q.Add(Bones.LeftUpperArm, -150f, 0, -25f).Add(Bones.LeftForearm, -30f).Add(Bones.Chest, -5f, -25f).Add(Bones.Jaw, 15f));
                // The chest goes from 25 degrees one way in the wind-up to 30 the other way here,
                // so the trunk's 55-degree twist carries the arm through the blow.
                b.Key(hit, q => { q.Add(Bones.LeftUpperArm, -35f, 0, 20f).Add(Bones.LeftForearm, -10f).Add(Bones.Chest, 10f, 30f).Add(Bones.Spine, 10f).Add(Bones.Jaw, 30f); q.Hips = new Vector3(0, 0, lunge); });
                b.Key(hold, q => { q.Add(Bones.LeftUpperArm, -25f, 0, 20f).Add(Bones.Chest, 10f, 25f).Add(Bones.Jaw, 20f); q.Hips = new Vector3(0, 0, lunge); });
                break;
            case "RightAttack":
                b.Key(wind, q => q.Add(Bones.RightUpperArm, -165f, 0, 15f).Add(Bones.RightForearm, -35f).Add(Bones.Chest, -10f, 25f).Add(Bones.Jaw, 15f));
                b.Key(hit, q => { q.Add(Bones.RightUpperArm, -25f, 0, -15f).Add(Bones.RightForearm, -5f).Add(Bones.Chest, 20f, -30f).Add(Bones.Spine, 12f).Add(Bones.Jaw, 30f); q.Hips = new Vector3(0, -0.05f * Size(p), lunge); });
                b.Key(hold, q => { q.Add(Bones.RightUpperArm, -20f, 0, -15f).Add(Bones.Chest, 18f, -25f).Add(Bones.Jaw, 20f); q.Hips = new Vector3(0, -0.05f * Size(p), lunge); });
                break;
            default:
                if (p.Kind == EnemyKind.Blind && trigger == "Swipe")
                {
                    // A wide sideways sweep of both long arms.
                    b.Key(wind, q => q.Add(Bones.LeftUpperArm, -20f, 0, -60f).Add(Bones.RightUpperArm, -20f, 0, 60f).Add(Bones.Chest, -10f).Add(Bones.Jaw, 25f));
                    b.Key(hit, q => { q.Add(Bones.LeftUpperArm, -10f, 0, 50f).Add(Bones.RightUpperArm, -10f, 0, -50f).Add(Bones.Chest, 15f).Add(Bones.Jaw, 35f); q.Hips = new Vector3(0, 0, lunge); });
                    b.Key(hold, q => { q.Add(Bones.LeftUpperArm, -5f, 0, 45f).Add(Bones.RightUpperArm, -5f, 0, -45f).Add(Bones.Chest, 12f); q.Hips = new Vector3(0, 0, lunge); });
                }
                else if (p.Kind == EnemyKind.Blind)
                {
                    // Both hands shoot forward and close.
                    b.Key(wind, q => q.Add(Bones.LeftUpperArm, 30f, 0, -30f).Add(Bones.RightUpperArm, 30f, 0, 30f).Add(Bones.Neck, -15f).Add(Bones.Jaw, 20f));
                    b.Key(hit, q => { q.Add(Bones.LeftUpperArm, -25f, 0, 20f).Add(Bones.RightUpperArm, -25f, 0, -20f).Add(Bones.LeftHand, 40f).Add(Bones.RightHand, 40f).Add(Bones.Neck, 15f).Add(Bones.Jaw, 40f); q.Hips = new Vector3(0, 0, 1.5f * lunge); });
                    // The hands close further, from 40 to 50 degrees, while the hips already ease
                    // back from 1.5 lunges to 1.
                    b.Key(hold, q => { q.Add(Bones.LeftUpperArm, -20f, 0, 25f).Add(Bones.RightUpperArm, -20f, 0, -25f).Add(Bones.LeftHand, 50f).Add(Bones.RightHand, 50f); q.Hips = new Vector3(0, 0, lunge); });
                }
                else
                {
                    // Both arms overhead, then brought down together with the whole weight behind them.
                    b.Key(wind, q => { q.Add(Bones.LeftUpperArm, -165f, 0, -15f).Add(Bones.RightUpperArm, -165f, 0, 15f).Add(Bones.Chest, -15f).Add(Bones.Spine, -10f).Add(Bones.Jaw, 20f); q.Hips = new Vector3(0, 0.04f * Size(p), -0.3f * lunge); });
                    // The hips drop as well as lunge, so the left thigh and shin bend to step into
                    // the blow; the hold key keeps the same leg angles to prevent the leg sliding.
                    b.Key(hit, q => { q.Add(Bones.LeftUpperArm, -30f).Add(Bones.RightUpperArm, -30f).Add(Bones.Chest, 25f).Add(Bones.Spine, 20f).Add(Bones.Jaw, 35f).Add(Bones.LeftThigh, -20f).Add(Bones.LeftShin, 25f); q.Hips = new Vector3(0, -0.12f * Size(p), 1.6f * lunge); });
                    b.Key(hold, q => { q.Add(Bones.LeftUpperArm, -20f).Add(Bones.RightUpperArm, -20f).Add(Bones.Chest, 20f).Add(Bones.Spine, 15f).Add(Bones.LeftThigh, -20f).Add(Bones.LeftShin, 25f); q.Hips = new Vector3(0, -0.1f * Size(p), 1.5f * lunge); });
                }
                break;
        }
        // Ends in the stance, as the clip began.
        b.Key(1f);
        // Fires at share 0.38, just after the wind-up and before the full hit pose at 0.5. In a
        // clip of length 1.25 that is 0.475 against 0.625. Moving `wind` moves the event with it.
        b.Event(wind + 0.03f, strike);
        return b.Build();
    }

    private static ClipData GetHitClip(BodyPlan p)
    {
        var b = new Builder(p, GetHit, 0.5f, loop: false);
        b.Key(0f);
        // The recoil peaks after a fifth of the clip and the remaining four fifths are recovery,
        // so the blow looks sudden.
        b.Key(0.2f, q => { q.Add(Bones.Chest, -20f, 8f).Add(Bones.Spine, -8f).Add(Bones.Head, -25f, 0, 10f).Add(Bones.LeftUpperArm, 15f, 0, -25f).Add(Bones.RightUpperArm, 15f, 0, 25f).Add(Bones.Jaw, 30f); q.Hips = new Vector3(0, 0, -0.05f * Size(p)); });
        // The arms aren't mentioned, so they are back at the stance here while chest, head and jaw
        // still settle.
        b.Key(0.45f, q => q.Add(Bones.Chest, -8f, 3f).Add(Bones.Head, -8f).Add(Bones.Jaw, 10f));
        b.Key(1f);
        return b.Build();
    }

    private static ClipData LookAroundClip(BodyPlan p)
    {
        var b = new Builder(p, LookAround, 3.5f, loop: false);
        var tilt = p.Kind == EnemyKind.Blind ? 18f : 0f;
        b.Key(0f);
        // Head, neck and chest share the turn, 55, 15 and 20 degrees, so no single joint has to
        // make all of it. The next key barely differs, which holds the gaze before the sweep to
        // the other side.
        b.Key(0.2f, q => q.Add(Bones.Head, -5f, -55f, tilt).Add(Bones.Neck, 0, -15f).Add(Bones.Chest, 0, -20f));
        b.Key(0.42f, q => q.Add(Bones.Head, 5f, -50f, tilt).Add(Bones.Neck, 0, -15f).Add(Bones.Chest, 0, -20f));
        b.Key(0.62f, q => q.Add(Bones.Head, -5f, 55f, -tilt).Add(Bones.Neck, 0, 15f).Add(Bones.Chest, 0, 20f));
        b.Key(0.85f, q => q.Add(Bones.Head, 5f, 50f, -tilt).Add(Bones.Neck, 0, 15f).Add(Bones.Chest, 0, 20f));
        b.Key(1f);
        return b.Build();
    }

    private static ClipData ScreamClip(BodyPlan p)
    {
        var b = new Builder(p, Scream, 2.2f, loop: false);
        b.Sample(10, (u, q) =>
        {
            // Leaves the first and last keys as the plain stance. The guard matters at the end:
            // the head's sideways shake isn't scaled by `on`, so at share 1 it would still leave
            // about 3 degrees of turn.
            if (u == 0f || u >= 0.95f) return;
            // Rears up, arms thrown wide, head back, mouth open, shaking with it.
            var on = MathF.Min(1f, u / 0.15f) * MathF.Min(1f, (1f - u) / 0.2f);
            var shake = 4f * MathF.Sin(u * 70f);
            // `on` rises over the first 0.15 of the clip and falls over the last 0.2. On the
            // sampled keys it is about 0.67 at 0.1, 1 from 0.2 to 0.8 and 0.5 at 0.9.
            q.Add(Bones.Chest, on * -22f).Add(Bones.Spine, on * -10f).Add(Bones.Neck, on * -15f).Add(Bones.Head, on * (-35f + shake), shake);
            q.Add(Bones.Jaw, on * 45f);
            q.Add(Bones.LeftUpperArm, on * -35f, 0, on * -50f).Add(Bones.RightUpperArm, on * -35f, 0, on * 50f);
            q.Add(Bones.LeftForearm, on * -30f).Add(Bones.RightForearm, on * -30f);
        });
        return b.Build();
    }

    private static ClipData DeathClip(BodyPlan p)
    {
        var b = new Builder(p, Death, 1.6f, loop: false);
        var h = p.HipHeight;
        b.Key(0f);
        b.Key(0.3f, q => { q.Add(Bones.LeftThigh, -40f).Add(Bones.RightThigh, -30f).Add(Bones.LeftShin, 80f).Add(Bones.RightShin, 70f).Add(Bones.Head, -20f).Add(Bones.Jaw, 30f); q.Hips = new Vector3(0, -0.35f * h, 0); });
        b.Key(0.6f, q => { q.Add(Bones.Hips, 55f).Add(Bones.LeftThigh, -60f).Add(Bones.RightThigh, -50f).Add(Bones.LeftShin, 60f).Add(Bones.RightShin, 50f).Add(Bones.LeftUpperArm, -60f, 0, -30f).Add(Bones.RightUpperArm, -60f, 0, 30f); q.Hips = new Vector3(0, -0.6f * h, 0.2f * h); });
        // Unlike the other one-shot clips this doesn't return to the stance: the last pose is the
        // fallen body, with the hips at 0.15 of their standing height. Left and right angles
        // differ so that the sprawl isn't symmetrical.
        b.Key(1f, q => { q.Add(Bones.Hips, 85f).Add(Bones.LeftThigh, -80f).Add(Bones.RightThigh, -75f).Add(Bones.LeftShin, 10f).Add(Bones.RightShin, 5f).Add(Bones.LeftUpperArm, -100f, 0, -50f).Add(Bones.RightUpperArm, -90f, 0, 60f).Add(Bones.Head, 10f, 30f).Add(Bones.Jaw, 20f); q.Hips = new Vector3(0, -0.85f * h, 0.45f * h); });
        return b.Build();
    }
}
