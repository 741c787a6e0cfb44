using Frostline.Engine.Audio;

namespace Frostline.Game.Audio;

/// <summary>A sound effect: its clip and how an emitter plays it. A data asset; its name is its identity.</summary>
public sealed class SoundInfo : AudioAsset
{
    public float pitch = 1f;

    /// <summary>0 plays flat, 1 fully positioned.</summary>
    public float spatialBlend = 1f;

    /// <summary>Seconds of game time between the request and the sound.</summary>
    public float preDelayTime;

    /// <summary>Reverb-zone mix.</summary>
    public float reverb = 1f;

    public float maxDistance = 500f;

    public SoundInfo(string name = "", AudioClip? clip = null) : base(name, clip)
    {
    }

    /// <summary>A sound whose clip is made the first time it is needed.</summary>
    public SoundInfo(string name, Func<AudioClip> makeClip) : base(name, makeClip)
    {
    }

    /// <summary>Sets an emitter up to play this sound.</summary>
    public void FillSource(AudioSource source, bool ignoreListenerPause)
    {
        FillCommon(source, ignoreListenerPause);
        source.Pitch = pitch;
        source.SpatialBlend = spatialBlend;
        source.ReverbZoneMix = reverb;
        source.MaxDistance = maxDistance;
    }
}
