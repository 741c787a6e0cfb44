using Frostline.Engine.Audio;

namespace Frostline.Game.Audio;

/// <summary>A sound effect: its clip and how an emitter plays it. A data asset; its name is its identity.</summary>
public sealed class SoundInfo
{
    private readonly ClipSlot slot = new();

    public string name;

    /// <summary>Mixer group the sound plays through; none plays through Master.</summary>
    public string? output;

    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;

    /// <summary>0 plays flat, 1 fully positioned.</summary>
    public float spatialBlend = 1f;

    /// <summary>Seconds of game time between the request and the sound.</summary>
    public float preDelayTime;

    /// <summary>Reverb-zone mix.</summary>
    public float reverb = 1f;

    public float maxDistance = 500f;

    /// <summary>Gain over distance / maxDistance; used only when it has keys.</summary>
    public KeyedCurve volumeRolloff = new();

    public SoundInfo(string name = "", AudioClip? clip = null)
    {
        this.name = name ?? "";
        slot.Clip = clip;
    }

    /// <summary>A sound whose clip is made the first time it is needed.</summary>
    public SoundInfo(string name, Func<AudioClip> makeClip)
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

    /// <summary>Sets an emitter up to play this sound.</summary>
    public void FillSource(AudioSource source, bool ignoreListenerPause)
    {
        source.clip = clip;
        source.volume = volume;
        source.pitch = pitch;
        source.loop = loop;
        source.spatialBlend = spatialBlend;
        source.reverbZoneMix = reverb;
        source.maxDistance = maxDistance;
        source.playOnAwake = false;
        source.ignoreListenerPause = ignoreListenerPause;
        AudioRolloff.Apply(source, volumeRolloff);
        if (output != null) source.outputGroup = output;
    }

    public override string ToString() => name;
}

internal static class AudioRolloff
{
    public static void Apply(AudioSource source, KeyedCurve? curve)
    {
        if (curve is not { Length: > 0 }) return;
        source.rolloffMode = AudioRolloffMode.Custom;
        source.customRolloff = curve.Evaluate;
    }
}
