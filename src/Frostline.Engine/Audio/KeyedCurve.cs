using System.Runtime.InteropServices;

namespace Frostline.Engine.Audio;

/// <summary>One point of a <see cref="KeyedCurve"/>.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A value over time given by keys and joined by straight lines; before the first key and after
/// the last the curve holds their values. Used for custom distance roll-off (time is distance
/// over maximum distance, 0..1, value the gain), but it knows nothing about sound.
/// </summary>
public sealed class KeyedCurve
{
    private readonly List<CurveKey> keys = new();

    public KeyedCurve()
    {
    }

    public KeyedCurve(params CurveKey[] keys)
    {
        foreach (var k in keys) AddKey(k.Time, k.Value);
    }

    /// <summary>Keys in time order.</summary>
    public IReadOnlyList<CurveKey> Keys => keys;

    public int Length => keys.Count;

    /// <summary>Adds a key, keeping time order; a key at a time that has one replaces it.</summary>
    public KeyedCurve AddKey(float time, float value)
    {
        if (float.IsNaN(time) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "A key needs a finite time");
        var index = keys.FindIndex(k => k.Time >= time);
        if (index < 0) keys.Add(new CurveKey(time, value));
        else if (keys[index].Time == time) keys[index] = new CurveKey(time, value);
        else keys.Insert(index, new CurveKey(time, value));
        return this;
    }

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0f;
        if (float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        // Roll-off curves have a handful of keys; a binary search would not pay for itself.
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            return a.Value + (b.Value - a.Value) * (time - a.Time) / (b.Time - a.Time);
        }
        return last.Value;
    }

    /// <summary>
    /// <see cref="Evaluate(float)"/>, looking first at the stretch of curve found last time: an
    /// animation samples its curves a little further on every frame, and its clips have many keys.
    /// </summary>
    internal float Evaluate(float time, ref int hint)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        var n = span.Length;
        if (n == 0) return 0f;
        if (float.IsNaN(time) || time <= span[0].Time) return span[0].Value;
        var last = span[n - 1];
        if (time >= last.Time) return last.Value;
        // The stretch i runs from key i - 1 (before the time) to key i (at or after it).
        var i = hint;
        if (i < 1 || i >= n || !(span[i - 1].Time < time)) i = 1;
        while (time > span[i].Time) i++;
        hint = i;
        var a = span[i - 1];
        var b = span[i];
        return a.Value + (b.Value - a.Value) * (time - a.Time) / (b.Time - a.Time);
    }

    /// <summary>Full at the source, falling in a straight line to silence at the maximum distance.</summary>
    public static KeyedCurve LinearFall() => new(new CurveKey(0f, 1f), new CurveKey(1f, 0f));
}
