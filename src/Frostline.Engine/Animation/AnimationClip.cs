using Frostline.Engine.Audio;

namespace Frostline.Engine.Animation;

/// <summary>The argument an animation event hands its receiver, if any.</summary>
public enum AnimationEventParameter
{
    None,
    String,
    Float,
    Int,
}

/// <summary>A named call at a time within a clip.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string functionName, AnimationEventParameter parameter, string? stringParameter, float floatParameter, int intParameter)
    {
        Time = time;
        FunctionName = functionName;
        Parameter = parameter;
        StringParameter = stringParameter;
        FloatParameter = floatParameter;
        IntParameter = intParameter;
    }

    public float Time { get; }
    public string FunctionName { get; }
    public AnimationEventParameter Parameter { get; }
    public string? StringParameter { get; }
    public float FloatParameter { get; }
    public int IntParameter { get; }
}

/// <summary>
/// Curves of one bone: local Euler rotation in degrees or local position. A missing component
/// (null curve) keeps the bone's rest value on that axis.
/// </summary>
public sealed class BoneCurve
{
    internal BoneCurve(string path, bool rotation, KeyedCurve? x, KeyedCurve? y, KeyedCurve? z)
    {
        Path = path;
        IsRotation = rotation;
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>Child path from the animated object ("Hips/Spine/LeftArm"); empty is the object itself.</summary>
    public string Path { get; }
    public bool IsRotation { get; }
    public KeyedCurve? X { get; }
    public KeyedCurve? Y { get; }
    public KeyedCurve? Z { get; }
}

/// <summary>
/// Keyed poses of a jointed body over time, with events. An asset: one clip is shared by every
/// animator that plays it, so it holds no playing state.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneCurve> curves = new();
    private readonly List<AnimationEvent> events = new();
    private float length;

    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length = 0, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; set; } = "Clip";

    /// <summary>Seconds; when never set (0), the time of the last key or event.</summary>
    public float Length
    {
        get => length > 0 ? length : LastKeyTime();
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A clip's length is a finite number of seconds, 0 or more");
            length = value;
        }
    }

    public bool Loop { get; set; }

    public IReadOnlyList<BoneCurve> Curves => curves;

    /// <summary>Events in time order (events at one time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Bumped on every change, so animators that bound the clip bind it again.</summary>
    internal int Version { get; private set; }

    public AnimationClip AddRotation(string bonePath, KeyedCurve? x, KeyedCurve? y, KeyedCurve? z) => AddCurve(bonePath, true, x, y, z);

    public AnimationClip AddPosition(string bonePath, KeyedCurve? x, KeyedCurve? y, KeyedCurve? z) => AddCurve(bonePath, false, x, y, z);

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(time, functionName, AnimationEventParameter.None, null, 0, 0);
    public AnimationClip AddEvent(float time, string functionName, string parameter) => AddEvent(time, functionName, AnimationEventParameter.String, parameter, 0, 0);
    public AnimationClip AddEvent(float time, string functionName, float parameter) => AddEvent(time, functionName, AnimationEventParameter.Float, null, parameter, 0);
    public AnimationClip AddEvent(float time, string functionName, int parameter) => AddEvent(time, functionName, AnimationEventParameter.Int, null, 0, parameter);

    private AnimationClip AddEvent(float time, string functionName, AnimationEventParameter kind, string? s, float f, int i)
    {
        if (float.IsNaN(time) || float.IsInfinity(time) || time < 0)
            throw new ArgumentOutOfRangeException(nameof(time), time, "An event's time is a finite number of seconds, 0 or more");
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("An event needs a function name", nameof(functionName));
        var e = new AnimationEvent(time, functionName, kind, s, f, i);
        var index = events.FindIndex(x => x.Time > time);
        if (index < 0) events.Add(e);
        else events.Insert(index, e);
        Version++;
        return this;
    }

    private AnimationClip AddCurve(string bonePath, bool rotation, KeyedCurve? x, KeyedCurve? y, KeyedCurve? z)
    {
        ArgumentNullException.ThrowIfNull(bonePath);
        var index = curves.FindIndex(c => c.Path == bonePath && c.IsRotation == rotation);
        var curve = new BoneCurve(bonePath, rotation, x, y, z);
        // One curve per bone and channel: a second one replaces the first.
        if (index >= 0) curves[index] = curve;
        else curves.Add(curve);
        Version++;
        return this;
    }

    private float LastKeyTime()
    {
        var last = 0f;
        foreach (var c in curves)
        {
            last = Math.Max(last, LastKey(c.X));
            last = Math.Max(last, LastKey(c.Y));
            last = Math.Max(last, LastKey(c.Z));
        }
        foreach (var e in events) last = Math.Max(last, e.Time);
        return last;
    }

    private static float LastKey(KeyedCurve? curve) => curve == null || curve.Length == 0 ? 0 : curve.Keys[^1].Time;

    public override string ToString() => $"AnimationClip({Name})";
}
