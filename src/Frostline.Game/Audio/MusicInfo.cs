using Frostline.Engine.Audio;

namespace Frostline.Game.Audio;

/// <summary>A music track: its clip, level, looping and fades. A data asset; its name is its identity.</summary>
public sealed class MusicInfo
{
    private readonly ClipSlot slot = new();

    public string name;

    /// <summary>Mixer group; music should name the one behind "MusicVolume".</summary>
    public string? output;

    public float volume = 1f;
    public bool loop;

    /// <summary>Gain over distance / maxDistance; used only when it has keys.</summary>
    public KeyedCurve volumeRolloff = new();

    public bool fadeIn;
    public float fadeInTime = 0.7f;
    public bool fadeOut;
    public float fadeOutTime = 0.7f;

    public MusicInfo(string name = "", AudioClip? clip = null)
    {
        this.name = name ?? "";
        slot.Clip = clip;
    }

    /// <summary>A track whose clip is made the first time it is needed.</summary>
    public MusicInfo(string name, Func<AudioClip> makeClip)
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

    /// <summary>Sets an emitter up to play this track.</summary>
    public void FillSource(AudioSource source, bool ignoreListenerPause)
    {
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        source.ignoreListenerPause = ignoreListenerPause;
        source.playOnAwake = false;
        AudioRolloff.Apply(source, volumeRolloff);
        if (output != null) source.outputGroup = output;
    }

    public override string ToString() => name;
}
