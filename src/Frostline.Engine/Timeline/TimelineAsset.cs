using System.Numerics;
using Frostline.Engine.Animation;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;

namespace Frostline.Engine.Timeline;

/// <summary>
/// A pre-authored sequence: tracks of keys laid out on one clock, each bound to the scene object
/// it drives. A <see cref="TimelinePlayer"/> plays it. The tracks hold their playing state, so one
/// asset belongs to one player; a player copied from a template gets its own copy, bound to the
/// copied objects.
/// </summary>
public sealed class TimelineAsset : ICloneForInstance
{
    private readonly List<TimelineTrack> tracks = new();
    private double? duration;

    public TimelineAsset(string name = "Timeline") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<TimelineTrack> Tracks => tracks;

    /// <summary>
    /// Seconds from the start to the end: the one set, else the end of the latest track (its last
    /// key, or the end of its last sound).
    /// </summary>
    public double Duration
    {
        get
        {
            if (duration is { } set) return set;
            // Asked every frame: a plain loop, no allocation.
            var end = 0.0;
            foreach (var t in tracks) end = Math.Max(end, t.End);
            return end;
        }
        set
        {
            if (!(value >= 0) || double.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A timeline lasts 0 seconds or more");
            duration = value;
        }
    }

    /// <summary>Back to the length the tracks give.</summary>
    public void ClearDuration() => duration = null;

    public T Add<T>(T track) where T : TimelineTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        if (track.Asset != null) throw new InvalidOperationException($"Track '{track.Name}' already belongs to timeline '{track.Asset.Name}'");
        track.Asset = this;
        tracks.Add(track);
        return track;
    }

    /// <summary>Moves a camera (position, rotation, field of view) along eased keys.</summary>
    public PoseTrack AddCameraTrack(Camera camera, string? name = null) =>
        Add(new PoseTrack(camera.Transform, camera) { Name = name ?? camera.Name });

    /// <summary>Moves any object (a character, a door) along eased keys of position and rotation.</summary>
    public PoseTrack AddPoseTrack(Transform target, string? name = null) =>
        Add(new PoseTrack(target, null) { Name = name ?? target.SceneObject.Name });

    public ActivationTrack AddActivationTrack(SceneObject target, string? name = null) =>
        Add(new ActivationTrack(target) { Name = name ?? target.Name });

    public AnimationTrack AddAnimationTrack(Animator animator, string? name = null) =>
        Add(new AnimationTrack(animator) { Name = name ?? animator.Name });

    public AudioTrack AddAudioTrack(AudioSource source, string? name = null) =>
        Add(new AudioTrack(source) { Name = name ?? source.Name });

    public SignalTrack AddSignalTrack(string name = "Signals") => Add(new SignalTrack { Name = name });

    object ICloneForInstance.CloneForInstance(IReadOnlyDictionary<object, object> map)
    {
        var copy = new TimelineAsset(Name) { duration = duration };
        foreach (var t in tracks) copy.Add(t.CloneFor(map));
        return copy;
    }

    public override string ToString() => $"Timeline({Name}, {tracks.Count} tracks, {Duration:0.###} s)";
}

/// <summary>How a move between two keys runs: evenly, starting slow, ending slow, both, or not at all (a cut).</summary>
public enum Ease { Linear, In, Out, InOut, Step }

public static class Easing
{
    /// <summary>Progress 0..1 shaped by the ease; a step holds at 0 until the next key.</summary>
    public static float Apply(Ease ease, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return ease switch
        {
            Ease.In => u * u,
            Ease.Out => 1 - (1 - u) * (1 - u),
            Ease.InOut => u * u * (3 - 2 * u),
            Ease.Step => u >= 1 ? 1 : 0,
            _ => u,
        };
    }
}

/// <summary>One pose of a <see cref="PoseTrack"/>: world position and rotation, and a field of view for a camera (null keeps it).</summary>
public readonly record struct PoseKey(double Time, Vector3 Position, Quaternion Rotation, float? FieldOfView = null, Ease Ease = Ease.InOut);
