using Frostline.Engine;
using Frostline.Engine.Audio;

namespace Frostline.Game.Audio;

/// <summary>Plays a sound on its own object's emitter, on its first frame or when asked.</summary>
public sealed class AudioHandler : Component
{
    [Required]
    public SoundInfo? sound;
    public bool playOnAwake;

    /// <summary>Seconds between <see cref="Play"/> and the sound.</summary>
    public float preDelayTime;

    private AudioSource? source;

    protected override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play() => Source?.PlayDelayed(preDelayTime);

    public void Stop()
    {
        if (Source is { IsPlaying: true } s) s.Stop();
    }

    /// <summary>The emitter on this object, set up from <see cref="sound"/> on first use.</summary>
    public AudioSource? Source
    {
        get
        {
            if (source is { IsDestroyed: false }) return source;
            source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            sound?.FillSource(source, source.IgnoreListenerPause);
            return source;
        }
    }
}
