using Frostline.Engine.Audio;

namespace Frostline.Game.Audio;

/// <summary>A music track: its clip, level, looping and fades. A data asset; its name is its identity.</summary>
/// <remarks>Its mixer group should be the one behind "MusicVolume".</remarks>
public sealed class MusicInfo : AudioAsset
{
    public bool fadeIn;
    public float fadeInTime = 0.7f;
    public bool fadeOut;
    public float fadeOutTime = 0.7f;

    public MusicInfo(string name = "", AudioClip? clip = null) : base(name, clip)
    {
    }

    /// <summary>A track whose clip is made the first time it is needed.</summary>
    public MusicInfo(string name, Func<AudioClip> makeClip) : base(name, makeClip)
    {
    }

    /// <summary>Sets an emitter up to play this track.</summary>
    public void FillSource(AudioSource source, bool ignoreListenerPause) => FillCommon(source, ignoreListenerPause);
}
