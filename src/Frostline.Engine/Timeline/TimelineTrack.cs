namespace Frostline.Engine.Timeline;

/// <summary>How the playhead got to where it is now.</summary>
internal enum TimelineMove
{
    /// <summary>Time ran on while playing: what it passed happens.</summary>
    Advance,

    /// <summary>Jumped forward while playing (a skip): what it passed is caught up at once.</summary>
    CatchUp,

    /// <summary>Put somewhere while not playing, or back in time: only the held states follow.</summary>
    Seek,
}

/// <summary>One line of a timeline, bound to what it drives.</summary>
public abstract class TimelineTrack
{
    public string Name { get; set; } = "Track";

    /// <summary>A muted track is skipped by playback and by the end state alike.</summary>
    public bool Muted { get; set; }

    public TimelineAsset? Asset { get; internal set; }

    /// <summary>The last moment the track has anything to say (seconds).</summary>
    public abstract double End { get; }

    /// <summary>Playback starts at <paramref name="time"/>: forget the last run.</summary>
    internal virtual void Begin(TimelinePlayer player, double time)
    {
    }

    internal abstract void Evaluate(TimelinePlayer player, double from, double to, TimelineMove move);

    internal virtual void SetPaused(bool paused)
    {
    }

    /// <summary>
    /// The end was reached or skipped to, after the playhead was brought to <paramref name="end"/>:
    /// leave what it drives as the track says at that time.
    /// </summary>
    internal virtual void Finish(TimelinePlayer player, double end)
    {
    }

    /// <summary>Playback stopped short: silence what it started, leave the rest where it is.</summary>
    internal virtual void Halt()
    {
    }

    internal abstract TimelineTrack CloneFor(IReadOnlyDictionary<object, object> map);

    protected static T Mapped<T>(T value, IReadOnlyDictionary<object, object> map) where T : class =>
        map.TryGetValue(value, out var m) ? (T)m : value;

    protected static void CheckTime(double time)
    {
        if (!(time >= 0) || double.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "Keys lie at 0 seconds or later");
    }

    /// <summary>Where a key of this time goes so keys stay in time order, equal times in the order added.</summary>
    protected static int InsertAt<T>(List<T> keys, double time, Func<T, double> timeOf)
    {
        var i = keys.Count;
        while (i > 0 && timeOf(keys[i - 1]) > time) i--;
        return i;
    }
}

/// <summary>
/// A track of moments (signals, animator parameters): each key happens once per run when the
/// playhead reaches it while playing. A jump forward while playing catches up the keys it passed;
/// a jump back, or moving the time while stopped or paused, makes nothing happen.
/// </summary>
public abstract class MomentTrack<TKey> : TimelineTrack
{
    protected readonly List<TKey> keys = new();
    private int next;

    public IReadOnlyList<TKey> Keys => keys;

    public override double End => keys.Count == 0 ? 0 : TimeOf(keys[^1]);

    protected abstract double TimeOf(TKey key);

    protected void AddKey(TKey key)
    {
        var time = TimeOf(key);
        CheckTime(time);
        keys.Insert(InsertAt(keys, time, TimeOf), key);
    }

    /// <summary>The keys a catch-up passed, in time order: the track may fold them together.</summary>
    protected abstract void Happen(TimelinePlayer player, List<TKey> passed, bool catchUp);

    internal override void Begin(TimelinePlayer player, double time)
    {
        next = 0;
        while (next < keys.Count && TimeOf(keys[next]) < time) next++;
    }

    internal override void Evaluate(TimelinePlayer player, double from, double to, TimelineMove move)
    {
        if (to < from)
        {
            // Back in time: what lies ahead happens again, what is at the landing does not.
            next = 0;
            while (next < keys.Count && TimeOf(keys[next]) <= to) next++;
            return;
        }
        if (move == TimelineMove.Seek)
        {
            while (next < keys.Count && TimeOf(keys[next]) <= to) next++;
            return;
        }
        FireUpTo(player, to, move == TimelineMove.CatchUp);
    }

    private void FireUpTo(TimelinePlayer player, double to, bool catchUp)
    {
        if (next >= keys.Count || TimeOf(keys[next]) > to) return;
        var passed = new List<TKey>();
        while (next < keys.Count && TimeOf(keys[next]) <= to) passed.Add(keys[next++]);
        Happen(player, passed, catchUp && passed.Count > 1);
    }
}
