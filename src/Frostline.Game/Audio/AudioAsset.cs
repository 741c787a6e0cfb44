using Frostline.Engine.Audio;

namespace Frostline.Game.Audio;

/// <summary>What sound and music assets share: a name (their identity), a clip made on demand, a mixer group, volume and roll-off.</summary>
public abstract class AudioAsset
{
    private readonly ClipSlot slot = new();

    public string name;

    /// <summary>Mixer group it plays through; none plays through Master.</summary>
    public string? output;

    public float volume = 1f;
    public bool loop;

    /// <summary>Gain over distance / maxDistance; used only when it has keys.</summary>
    public KeyedCurve volumeRolloff = new();

    protected AudioAsset(string name, AudioClip? clip)
    {
        this.name = name ?? "";
        slot.Clip = clip;
    }

    /// <summary>An asset whose clip is made the first time it is needed.</summary>
    protected AudioAsset(string name, Func<AudioClip> makeClip)
    {
        this.name = name ?? "";
        slot.MakeWith(makeClip);
    }

    public AudioClip? clip
    {
        get => slot.Clip;
        set => slot.Clip = value;
    }

    /// <summary>Whether the clip exists yet (reading <see cref="clip"/> makes it).</summary>
    public bool IsClipReady => slot.IsReady;

    /// <summary>The settings every emitter takes from either kind of asset.</summary>
    protected void FillCommon(AudioSource source, bool ignoreListenerPause)
    {
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        source.IgnoreListenerPause = ignoreListenerPause;
        source.PlayOnAwake = false;
        AudioRolloff.Apply(source, volumeRolloff);
        if (output != null) source.OutputGroup = output;
    }

    public override string ToString() => name;
}

internal static class AudioRolloff
{
    public static void Apply(AudioSource source, KeyedCurve? curve)
    {
        if (curve is not { Length: > 0 }) return;
        source.RolloffMode = AudioRolloffMode.Custom;
        source.CustomRolloff = curve.Evaluate;
    }
}
