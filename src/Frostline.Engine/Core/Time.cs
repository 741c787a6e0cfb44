namespace Frostline.Engine;

/// <summary>Frame clock of a world. A time scale of 0 freezes game time; unscaled time goes on.</summary>
public sealed class Time
{
    private float timeScale = 1f;

    /// <summary>Longest frame the game sees, so a stall doesn't launch objects through walls.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime { get; set; } = 1f / 50f;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be >= 0");
            timeScale = value;
        }
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started (stops while the time scale is 0).</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    public double FixedTime { get; internal set; }
    public int FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime) * timeScale;
        UnscaledTime += realDelta;
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }
}
