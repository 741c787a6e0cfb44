namespace Frostline.Engine.Audio;

public enum AudioRolloffMode
{
    /// <summary>Gain MinDistance / distance, no further fall beyond MaxDistance.</summary>
    Logarithmic,

    /// <summary>Full up to MinDistance, falling in a straight line to silence at MaxDistance.</summary>
    Linear,

    /// <summary><see cref="AudioSource.CustomRolloff"/> of distance / MaxDistance.</summary>
    Custom,
}

/// <summary>
/// An emitter: plays a clip at its object's position. Play positions run on real time (scaled by
/// pitch), so sounds go on while the game's time scale is 0; the listener pause holds every
/// source that doesn't ignore it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed; 0..4 (values outside are clamped).</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>0 plays flat (no distance, no panning), 1 fully positioned.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Gain for distance / MaxDistance in 0..1; used with <see cref="AudioRolloffMode.Custom"/>.</summary>
    public Func<float, float>? CustomRolloff { get; set; }

    /// <summary>How much of a positioned source goes to the reverb of the listener's space (0..1.1).</summary>
    public float ReverbZoneMix { get; set; } = 1f;

    /// <summary>A low-pass on the source in hertz (0 = none): the wind heard from indoors.</summary>
    public float LowPassCutoff { get; set; }

    /// <summary>Starts playing whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Silences the source; its play position still moves.</summary>
    public bool Mute { get; set; }

    /// <summary>Keeps playing while the listener is paused (pause-menu music, menu clicks).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Mixer group name; none or unknown means Master.</summary>
    public string? OutputGroup { get; set; }

    internal AudioVoice? main;
    internal List<AudioVoice> oneShots = new();
    internal bool paused;
    private double? pendingTime;

    // Wall muffling, kept by the audio system: where it is, where it goes, when to look again.
    internal float occlusion;
    internal float occlusionTarget;
    internal double nextOcclusionCheck = -1;
    internal int occlusionFrame = -1;

    /// <summary>How muffled the source is by what stands between it and the listener (0 clear, 1 behind a wall).</summary>
    public float Occlusion => occlusion;

    /// <summary>Playing or scheduled (also while held by the listener pause), not paused by <see cref="Pause"/>.</summary>
    public bool IsPlaying => HasVoices && !paused;

    public bool IsPaused => HasVoices && paused;

    /// <summary>Play position of the main clip in seconds; setting it seeks.</summary>
    public float PlaybackTime
    {
        get => main == null ? 0f : (float)main.Position;
        set
        {
            var t = float.IsNaN(value) ? 0 : Math.Max(0, value);
            if (main == null)
            {
                pendingTime = t;
                return;
            }
            main.Position = main.StartPosition = Math.Min(t, main.Clip.Length);
            main.Generation++;
        }
    }

    private bool HasVoices => main != null || oneShots.Count > 0;

    private AudioSystem System => World.GetSystem<AudioSystem>();

    /// <summary>Plays <see cref="Clip"/> from the start (or from a position set while stopped).</summary>
    public void Play() => PlayDelayed(0);

    /// <summary>Plays <see cref="Clip"/> after <paramref name="delaySeconds"/> of real time.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (!CanPlay(Clip, nameof(Play))) return;
        if (main != null) System.EndVoice(main);
        paused = false;
        var start = pendingTime ?? 0;
        pendingTime = null;
        main = System.StartVoice(this, Clip!, 1f, oneShot: false, float.IsNaN(delaySeconds) ? 0 : Math.Max(0, delaySeconds));
        main.Position = main.StartPosition = Math.Min(start, Clip!.Length);
    }

    /// <summary>Plays a clip over whatever the source plays, without interrupting it; never loops.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!CanPlay(oneShotClip, nameof(PlayOneShot))) return;
        oneShots.Add(System.StartVoice(this, oneShotClip!, volumeScale, oneShot: true, 0));
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        paused = false;
        pendingTime = null;
        var system = SceneObject.World?.GetSystem<AudioSystem>();
        if (system == null) return;
        system.SilenceTails(this);
        if (main != null) system.EndVoice(main);
        for (var i = oneShots.Count - 1; i >= 0; i--) system.EndVoice(oneShots[i]);
    }

    /// <summary>Holds the clip and one-shots where they are until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (HasVoices) paused = true;
    }

    public void UnPause() => paused = false;

    protected internal override void Awake()
    {
        // A copy made by instantiation must not share its original's voices.
        main = null;
        oneShots = new List<AudioVoice>();
        paused = false;
        pendingTime = null;
        occlusion = occlusionTarget = 0;
        nextOcclusionCheck = -1;
        occlusionFrame = -1;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    private bool CanPlay(AudioClip? c, string what)
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"{what} on '{SceneObject.Name}' ignored: the audio source is disabled or inactive");
            return false;
        }
        if (c == null)
        {
            EngineLog.Warning($"{what} on '{SceneObject.Name}' ignored: no clip");
            return false;
        }
        return true;
    }

    internal float Attenuation(float distance)
    {
        var min = Math.Max(MinDistance, 1e-3f);
        var max = Math.Max(MaxDistance, min);
        switch (RolloffMode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= min) return 1f;
                if (distance >= max || max <= min) return 0f;
                return 1f - (distance - min) / (max - min);
            case AudioRolloffMode.Custom when CustomRolloff != null:
                var g = CustomRolloff(MathUtil.Clamp01(distance / max));
                return float.IsNaN(g) ? 0f : MathUtil.Clamp01(g);
            default:
                return distance <= min ? 1f : min / Math.Min(distance, max);
        }
    }
}
