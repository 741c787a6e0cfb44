using System.Numerics;
using Frostline.Engine.Animation;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;

namespace Frostline.Engine.Timeline;

/// <summary>
/// Moves an object through poses, in the world (or within its parent: <see cref="LocalSpace"/>). Between two keys the move runs with the first key's
/// <see cref="Ease"/>; before the first key the object holds the first pose, after the last the
/// last. Bound to a camera, keys with a field of view set the camera's. The pose is written every
/// frame the timeline plays or is moved, so nothing else should steer the object meanwhile.
/// </summary>
public sealed class PoseTrack : TimelineTrack
{
    private readonly List<PoseKey> keys = new();

    public PoseTrack(Transform target, Camera? camera = null)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        Camera = camera;
    }

    public Transform Target { get; private set; }
    public Camera? Camera { get; private set; }
    public IReadOnlyList<PoseKey> Keys => keys;

    /// <summary>Keys are poses within the target's parent (a camera riding in a vehicle), not in the world.</summary>
    public bool LocalSpace { get; set; }

    public override double End => keys.Count == 0 ? 0 : keys[^1].Time;

    public PoseTrack Add(PoseKey key)
    {
        CheckTime(key.Time);
        if (key.FieldOfView is { } fov && !(fov > 0 && fov < 180)) throw new ArgumentOutOfRangeException(nameof(key), fov, "A field of view lies between 0 and 180 degrees");
        keys.Insert(InsertAt(keys, key.Time, k => k.Time), key with { Rotation = Quaternion.Normalize(key.Rotation) });
        return this;
    }

    public PoseTrack Add(double time, Vector3 position, Quaternion rotation, float? fieldOfView = null, Ease ease = Ease.InOut) =>
        Add(new PoseKey(time, position, rotation, fieldOfView, ease));

    /// <summary>The pose the track gives at a time (position, rotation, field of view or null).</summary>
    public (Vector3 position, Quaternion rotation, float? fieldOfView) Sample(double time)
    {
        if (keys.Count == 0) return LocalSpace ? (Target.LocalPosition, Target.LocalRotation, null) : (Target.Position, Target.Rotation, null);
        if (time <= keys[0].Time) return (keys[0].Position, keys[0].Rotation, keys[0].FieldOfView);
        var last = keys[^1];
        if (time >= last.Time) return (last.Position, last.Rotation, FovAt(keys.Count - 1));
        var i = 0;
        while (keys[i + 1].Time <= time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var u = Easing.Apply(a.Ease, span <= 0 ? 1 : (float)((time - a.Time) / span));
        var fa = FovAt(i);
        var fb = b.FieldOfView ?? fa;
        float? fov = fa is { } x && fb is { } y ? x + (y - x) * u : fa ?? fb;
        return (Vector3.Lerp(a.Position, b.Position, u), Quaternion.Slerp(a.Rotation, b.Rotation, u), fov);
    }

    // A key without a field of view keeps the one before it.
    private float? FovAt(int index)
    {
        for (var i = index; i >= 0; i--)
            if (keys[i].FieldOfView is { } f) return f;
        return null;
    }

    internal override void Evaluate(TimelinePlayer player, double from, double to, TimelineMove move) => Apply(to);

    internal override void Finish(TimelinePlayer player, double end) => Apply(end);

    private void Apply(double time)
    {
        if (keys.Count == 0 || Target.SceneObject.IsDestroyed) return;
        var (p, r, fov) = Sample(time);
        if (LocalSpace)
        {
            Target.LocalPosition = p;
            Target.LocalRotation = r;
        }
        else
        {
            Target.Position = p;
            Target.Rotation = r;
        }
        if (fov is { } f && Camera is { IsDestroyed: false } c) c.FieldOfView = f;
    }

    internal override TimelineTrack CloneFor(IReadOnlyDictionary<object, object> map)
    {
        var copy = new PoseTrack(Mapped(Target, map), Camera == null ? null : Mapped(Camera, map)) { Name = Name, Muted = Muted, LocalSpace = LocalSpace };
        copy.keys.AddRange(keys);
        return copy;
    }
}

/// <summary>
/// Switches an object on and off at times: after a key the object is as the key says, until the
/// next. Before the first key the track leaves the object alone. The track acts only when the
/// state it asks for changes, so other code may switch the object between its keys. At the end
/// (reached or skipped to) the object is left as the last key before the end says.
/// </summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly List<(double time, bool active)> keys = new();
    private bool? applied;

    public ActivationTrack(SceneObject target) => Target = target ?? throw new ArgumentNullException(nameof(target));

    public SceneObject Target { get; private set; }
    public IReadOnlyList<(double time, bool active)> Keys => keys;

    public override double End => keys.Count == 0 ? 0 : keys[^1].time;

    public ActivationTrack Add(double time, bool active)
    {
        CheckTime(time);
        keys.Insert(InsertAt(keys, time, k => k.time), (time, active));
        return this;
    }

    /// <summary>Active from <paramref name="start"/> until <paramref name="end"/>, off after it.</summary>
    public ActivationTrack Show(double start, double end)
    {
        if (end < start) throw new ArgumentException($"Shown from {start} s to {end} s: the end comes before the start");
        return Add(start, true).Add(end, false);
    }

    /// <summary>What the track asks for at a time, or null before its first key.</summary>
    public bool? StateAt(double time)
    {
        bool? state = null;
        foreach (var (t, a) in keys)
        {
            if (t > time) break;
            state = a;
        }
        return state;
    }

    internal override void Begin(TimelinePlayer player, double time) => applied = null;

    internal override void Evaluate(TimelinePlayer player, double from, double to, TimelineMove move)
    {
        var want = StateAt(to);
        if (want == null || want == applied) return;
        applied = want;
        if (!Target.IsDestroyed) Target.SetActive(want.Value);
    }

    internal override void Finish(TimelinePlayer player, double end)
    {
        // Said again even when unchanged: the end state holds whatever else switched it meanwhile.
        if (StateAt(end) is not { } last || Target.IsDestroyed) return;
        applied = last;
        Target.SetActive(last);
    }

    internal override TimelineTrack CloneFor(IReadOnlyDictionary<object, object> map)
    {
        var copy = new ActivationTrack(Mapped(Target, map)) { Name = Name, Muted = Muted };
        copy.keys.AddRange(keys);
        return copy;
    }
}

public enum AnimatorKeyKind { Trigger, Bool, Float, Integer }

/// <summary>A parameter of an animator set at a time (a trigger fired, a bool, float or integer given a value).</summary>
public readonly record struct AnimatorKey(double Time, AnimatorKeyKind Kind, string Parameter, float Value = 0);

/// <summary>
/// Sets parameters of an animator at times, so the controller's own transitions play the moves.
/// Skipped past (a skip to the end, a jump forward), the values are set in order but of the
/// triggers only the last one fires: the animator should take the last move asked of it, not
/// queue up every one it missed.
/// </summary>
public sealed class AnimationTrack : MomentTrack<AnimatorKey>
{
    public AnimationTrack(Animator animator) => Animator = animator ?? throw new ArgumentNullException(nameof(animator));

    public Animator Animator { get; private set; }

    public AnimationTrack Trigger(double time, string trigger) => Key(new AnimatorKey(time, AnimatorKeyKind.Trigger, trigger));
    public AnimationTrack Bool(double time, string parameter, bool value) => Key(new AnimatorKey(time, AnimatorKeyKind.Bool, parameter, value ? 1 : 0));
    public AnimationTrack Float(double time, string parameter, float value) => Key(new AnimatorKey(time, AnimatorKeyKind.Float, parameter, value));
    public AnimationTrack Integer(double time, string parameter, int value) => Key(new AnimatorKey(time, AnimatorKeyKind.Integer, parameter, value));

    private AnimationTrack Key(AnimatorKey key)
    {
        if (string.IsNullOrEmpty(key.Parameter)) throw new ArgumentException("An animator key names its parameter", nameof(key));
        AddKey(key);
        return this;
    }

    protected override double TimeOf(AnimatorKey key) => key.Time;

    protected override void Happen(TimelinePlayer player, List<AnimatorKey> passed, bool catchUp)
    {
        if (Animator.IsDestroyed) return;
        var lastTrigger = catchUp ? passed.FindLastIndex(k => k.Kind == AnimatorKeyKind.Trigger) : -1;
        for (var i = 0; i < passed.Count; i++)
        {
            var k = passed[i];
            switch (k.Kind)
            {
                case AnimatorKeyKind.Trigger when !catchUp || i == lastTrigger:
                    Animator.SetTrigger(k.Parameter);
                    break;
                case AnimatorKeyKind.Bool: Animator.SetBool(k.Parameter, k.Value != 0); break;
                case AnimatorKeyKind.Float: Animator.SetFloat(k.Parameter, k.Value); break;
                case AnimatorKeyKind.Integer: Animator.SetInteger(k.Parameter, (int)k.Value); break;
            }
        }
    }

    internal override TimelineTrack CloneFor(IReadOnlyDictionary<object, object> map)
    {
        var copy = new AnimationTrack(Mapped(Animator, map)) { Name = Name, Muted = Muted };
        copy.keys.AddRange(keys);
        return copy;
    }
}

/// <summary>A sound of an <see cref="AudioTrack"/>: a clip started at a time, at a volume.</summary>
public readonly record struct AudioKey(double Time, AudioClip Clip, float Volume = 1f)
{
    public double End => Time + Clip.Length;
}

/// <summary>
/// Plays clips on an audio source at times, in step with the playhead: a jump into the middle of a
/// sound plays it from there, a pause holds it, a stop or a skip silences it. Sounds are mixed in
/// real time, so a timeline on game time under a slowed clock drifts from its sounds.
/// </summary>
public sealed class AudioTrack : TimelineTrack
{
    private readonly List<AudioKey> keys = new();
    private int playing = -1;

    public AudioTrack(AudioSource source) => Source = source ?? throw new ArgumentNullException(nameof(source));

    public AudioSource Source { get; private set; }
    public IReadOnlyList<AudioKey> Keys => keys;

    /// <summary>The sound the track has playing now, if any.</summary>
    public AudioClip? Current => playing >= 0 ? keys[playing].Clip : null;

    public override double End
    {
        get
        {
            var end = 0.0;
            foreach (var k in keys) end = Math.Max(end, k.End);
            return end;
        }
    }

    public AudioTrack Add(double time, AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CheckTime(time);
        keys.Insert(InsertAt(keys, time, k => k.Time), new AudioKey(time, clip, volume));
        return this;
    }

    internal override void Begin(TimelinePlayer player, double time) => playing = -1;

    internal override void Evaluate(TimelinePlayer player, double from, double to, TimelineMove move)
    {
        // The latest sound under the playhead wins the source.
        var at = -1;
        for (var i = 0; i < keys.Count; i++)
            if (keys[i].Time <= to && to < keys[i].End) at = i;
        if (at == playing && (at < 0 || move == TimelineMove.Advance)) return;
        Silence();
        if (at < 0 || player.State != TimelinePlayState.Playing || Source.IsDestroyed) return;
        var k = keys[at];
        Source.Clip = k.Clip;
        Source.Volume = k.Volume;
        Source.PlaybackTime = (float)(to - k.Time);
        Source.Play();
        playing = at;
    }

    internal override void SetPaused(bool paused)
    {
        if (playing < 0 || Source.IsDestroyed) return;
        if (paused) Source.Pause();
        else Source.UnPause();
    }

    internal override void Finish(TimelinePlayer player, double end) => Silence();

    internal override void Halt() => Silence();

    private void Silence()
    {
        if (playing >= 0 && !Source.IsDestroyed && ReferenceEquals(Source.Clip, keys[playing].Clip)) Source.Stop();
        playing = -1;
    }

    internal override TimelineTrack CloneFor(IReadOnlyDictionary<object, object> map)
    {
        var copy = new AudioTrack(Mapped(Source, map)) { Name = Name, Muted = Muted };
        copy.keys.AddRange(keys);
        return copy;
    }
}

/// <summary>A named moment of a <see cref="SignalTrack"/>, with an optional callback of its own.</summary>
public readonly record struct SignalKey(double Time, string Name, Action? Callback = null);

/// <summary>
/// Named moments: when the playhead reaches one while playing, its callback runs and the player
/// tells <see cref="TimelinePlayer.SignalRaised"/> and the handlers of that name. Each happens
/// once per run; skipped past (a skip to the end, a jump forward while playing), they all happen
/// at once, in time order, so whatever the story hangs on them is not lost by skipping.
/// </summary>
public sealed class SignalTrack : MomentTrack<SignalKey>
{
    public SignalTrack Add(double time, string name, Action? callback = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A signal has a name", nameof(name));
        AddKey(new SignalKey(time, name, callback));
        return this;
    }

    protected override double TimeOf(SignalKey key) => key.Time;

    protected override void Happen(TimelinePlayer player, List<SignalKey> passed, bool catchUp)
    {
        var run = player.Run;
        foreach (var k in passed)
        {
            // A handler that stopped or restarted the player ends this batch.
            if (player.Run != run) return;
            k.Callback?.Invoke();
            player.Raise(k.Name);
        }
    }

    internal override TimelineTrack CloneFor(IReadOnlyDictionary<object, object> map)
    {
        var copy = new SignalTrack { Name = Name, Muted = Muted };
        copy.keys.AddRange(keys);
        return copy;
    }
}
