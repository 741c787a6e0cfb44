namespace Frostline.Engine.Timeline;

public enum TimelinePlayState { Stopped, Playing, Paused }

/// <summary>Which clock moves the playhead: game time (stops with the time scale) or real time (goes on under a pause).</summary>
public enum TimelineClock { GameTime, UnscaledTime }

/// <summary>What happens at the end: stop (and tell <see cref="TimelinePlayer.Stopped"/>), hold the last frame, or start over.</summary>
public enum TimelineWrapMode { None, Hold, Loop }

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on the frame loop: camera and object poses, activation,
/// animator parameters, sounds and signals, all on one playhead.
/// <list type="bullet">
/// <item><see cref="Play"/> starts from <see cref="CurrentTime"/> (0 unless it was set while stopped)
/// and applies that moment at once; the playhead moves from the next frame on, by the frame time
/// of <see cref="Clock"/> (real time is capped like game time, so a stall doesn't skip a scene).
/// On game time, while the time scale is 0 the sounds it started hold too.</item>
/// <item>At the end (wrap mode <see cref="TimelineWrapMode.None"/>), after <see cref="SkipToEnd"/>
/// and after <see cref="Stop"/> the player is stopped, <see cref="CurrentTime"/> reads 0 again and
/// <see cref="Stopped"/> is told once.</item>
/// <item>The end, reached or skipped to, leaves every track as it stands at <see cref="Duration"/>:
/// each object active or not as its last activation key says, each posed object at its last pose,
/// the moments not yet reached (signals, animator parameters) made to happen in time order, the
/// sounds silenced. <see cref="Stop"/> only silences the sounds and leaves the rest where it is.</item>
/// <item>Setting <see cref="CurrentTime"/> while playing jumps there; a jump forward catches up the
/// moments it passed (as a skip does), a jump back makes nothing happen.</item>
/// <item>Switching the player's object off holds the playhead where it is (nothing is told); on
/// again, it goes on.</item>
/// </list>
/// </summary>
public sealed class TimelinePlayer : Component
{
    private TimelineAsset? asset;
    private double time;
    private int startedFrame = -1;
    private bool clockHeld;
    private SignalHandlers handlers = new();

    /// <summary>Bumped whenever a run starts or ends, so a callback that stopped the player ends the frame's work.</summary>
    internal int Run;

    /// <summary>The timeline to play. Changing it stops the one playing.</summary>
    public TimelineAsset? Asset
    {
        get => asset;
        set
        {
            if (ReferenceEquals(asset, value)) return;
            if (State != TimelinePlayState.Stopped) Stop();
            asset = value;
            time = 0;
        }
    }

    public TimelineClock Clock { get; set; } = TimelineClock.GameTime;

    public TimelineWrapMode WrapMode { get; set; } = TimelineWrapMode.None;

    /// <summary>Plays as soon as the object first wakes.</summary>
    public bool PlayOnAwake { get; set; }

    public TimelinePlayState State { get; private set; }

    public bool IsPlaying => State == TimelinePlayState.Playing;

    /// <summary>Seconds of the timeline (0 without one).</summary>
    public double Duration => asset?.Duration ?? 0;

    /// <summary>Where the playhead is, 0 to <see cref="Duration"/>; setting it jumps (see the class notes).</summary>
    public double CurrentTime
    {
        get => time;
        set => Seek(value);
    }

    public event Action<TimelinePlayer>? Played;

    /// <summary>Playback ended: at the end, by a skip, or by <see cref="Stop"/>.</summary>
    public event Action<TimelinePlayer>? Stopped;

    /// <summary>Every signal reached, with its name.</summary>
    public event Action<TimelinePlayer, string>? SignalRaised;

    public void AddSignalHandler(string signal, Action handler) => handlers.Add(signal, handler);

    public void RemoveSignalHandler(string signal, Action handler) => handlers.Remove(signal, handler);

    /// <summary>Plays <paramref name="timeline"/> from its start.</summary>
    public void Play(TimelineAsset timeline)
    {
        Asset = timeline;
        if (State != TimelinePlayState.Stopped) Stop();
        time = 0;
        Play();
    }

    /// <summary>Starts (or resumes after <see cref="Pause"/>); playing already, nothing changes.</summary>
    public void Play()
    {
        if (State == TimelinePlayState.Paused)
        {
            Resume();
            return;
        }
        if (State == TimelinePlayState.Playing) return;
        if (asset == null)
        {
            EngineLog.Warning($"Timeline player on '{Owner?.Name}' has no timeline to play");
            return;
        }
        var run = ++Run;
        State = TimelinePlayState.Playing;
        clockHeld = false;
        startedFrame = Owner?.World?.Time.FrameCount ?? -1;
        time = Math.Clamp(time, 0, Duration);
        foreach (var t in asset.Tracks)
            if (!t.Muted) t.Begin(this, time);
        if (!EvaluateAll(time, time, TimelineMove.Advance, run)) return;
        Played?.Invoke(this);
    }

    public void Pause()
    {
        if (State != TimelinePlayState.Playing) return;
        State = TimelinePlayState.Paused;
        foreach (var t in asset!.Tracks)
            if (!t.Muted) t.SetPaused(true);
    }

    public void Resume()
    {
        if (State != TimelinePlayState.Paused) return;
        State = TimelinePlayState.Playing;
        startedFrame = Owner?.World?.Time.FrameCount ?? -1;
        clockHeld = false;
        foreach (var t in asset!.Tracks)
            if (!t.Muted) t.SetPaused(false);
    }

    /// <summary>Ends playback where it is: sounds stop, objects stay as they are, <see cref="Stopped"/> is told.</summary>
    public void Stop()
    {
        if (State == TimelinePlayState.Stopped) return;
        if (asset != null)
            foreach (var t in asset.Tracks)
                if (!t.Muted) t.Halt();
        EndRun();
    }

    /// <summary>Jumps to the end and ends there (see the class notes); stopped, it does nothing.</summary>
    public void SkipToEnd()
    {
        if (State == TimelinePlayState.Stopped || asset == null) return;
        var run = Run;
        var end = Duration;
        var from = time;
        // What the skip sets off sees the playhead at the end.
        time = end;
        if (!EvaluateAll(from, end, TimelineMove.CatchUp, run)) return;
        Finish(end, run);
    }

    private void Seek(double value)
    {
        if (double.IsNaN(value)) value = 0;
        value = Math.Clamp(value, 0, Duration);
        var from = time;
        time = value;
        if (State == TimelinePlayState.Stopped || asset == null) return;
        var move = State == TimelinePlayState.Playing && value > from ? TimelineMove.CatchUp : TimelineMove.Seek;
        EvaluateAll(from, value, move, Run);
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake && State == TimelinePlayState.Stopped) Play();
    }

    protected internal override void Update()
    {
        if (State != TimelinePlayState.Playing || asset == null) return;
        var clock = World.Time;
        // The frame it started in has been shown already at its first moment.
        if (clock.FrameCount == startedFrame) return;
        var dt = Clock == TimelineClock.GameTime ? clock.DeltaTime : Math.Min(clock.UnscaledDeltaTime, clock.MaximumDeltaTime);
        // Game time stopped (the pause menu): the sounds hold with the playhead instead of running on alone.
        var held = Clock == TimelineClock.GameTime && clock.TimeScale == 0;
        if (held != clockHeld)
        {
            clockHeld = held;
            foreach (var t in asset.Tracks)
                if (!t.Muted) t.SetPaused(held);
        }
        Advance(dt);
    }

    /// <summary>Moves the playhead on by <paramref name="seconds"/> as a frame would (tools and tests).</summary>
    public void Advance(double seconds)
    {
        if (State != TimelinePlayState.Playing || asset == null || !(seconds > 0)) return;
        var run = Run;
        var end = Duration;
        var to = time + seconds;
        if (to < end)
        {
            var from = time;
            time = to;
            EvaluateAll(from, to, TimelineMove.Advance, run);
            return;
        }
        switch (WrapMode)
        {
            case TimelineWrapMode.Hold:
            {
                var from = time;
                time = end;
                EvaluateAll(from, end, TimelineMove.Advance, run);
                return;
            }
            case TimelineWrapMode.Loop when end > 0:
            {
                var from = time;
                time = end;
                if (!EvaluateAll(from, end, TimelineMove.Advance, run)) return;
                to %= end;
                time = to;
                foreach (var t in asset.Tracks)
                    if (!t.Muted) t.Begin(this, 0);
                EvaluateAll(0, to, TimelineMove.Advance, run);
                return;
            }
            default:
            {
                var from = time;
                time = end;
                if (!EvaluateAll(from, end, TimelineMove.Advance, run)) return;
                Finish(end, run);
                return;
            }
        }
    }

    private void Finish(double end, int run)
    {
        foreach (var t in asset!.Tracks)
        {
            if (t.Muted) continue;
            t.Finish(this, end);
            if (Run != run) return;
        }
        EndRun();
    }

    private void EndRun()
    {
        State = TimelinePlayState.Stopped;
        time = 0;
        Run++;
        Stopped?.Invoke(this);
    }

    /// <summary>False when a callback stopped or restarted the player on the way.</summary>
    private bool EvaluateAll(double from, double to, TimelineMove move, int run)
    {
        foreach (var t in asset!.Tracks)
        {
            if (t.Muted) continue;
            t.Evaluate(this, from, to, move);
            if (Run != run) return false;
        }
        return true;
    }

    internal void Raise(string signal)
    {
        SignalRaised?.Invoke(this, signal);
        handlers.Invoke(signal);
    }

    /// <summary>Handlers by signal name; a copy of the player starts with none.</summary>
    private sealed class SignalHandlers : ICloneForInstance
    {
        private readonly Dictionary<string, List<Action>> byName = new(StringComparer.Ordinal);

        public void Add(string signal, Action handler)
        {
            ArgumentException.ThrowIfNullOrEmpty(signal);
            ArgumentNullException.ThrowIfNull(handler);
            if (!byName.TryGetValue(signal, out var list)) byName[signal] = list = new List<Action>();
            list.Add(handler);
        }

        public void Remove(string signal, Action handler)
        {
            if (byName.TryGetValue(signal, out var list)) list.Remove(handler);
        }

        public void Invoke(string signal)
        {
            if (!byName.TryGetValue(signal, out var list) || list.Count == 0) return;
            foreach (var h in list.ToArray()) h();
        }

        public object CloneForInstance(IReadOnlyDictionary<object, object> map) => new SignalHandlers();
    }
}
