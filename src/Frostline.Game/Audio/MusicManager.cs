using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Audio;

/// <summary>
/// The music of the game on its own emitter: the menu and endings tracks, each level's playlist,
/// fades, a fade-out stop that later tracks wait for, and the pause track that plays while a menu
/// holds every other sound. Lives on the persistent managers' object.
/// </summary>
/// <remarks>
/// Fades run on real frame time: the emitters play on real time, and a menu that stops the music
/// while the game's time scale is 0 must still see the fade end.
/// </remarks>
public sealed class MusicManager : Component
{
    public const string MUSIC_VOLUME = "MusicVolume";

    private static readonly WorldLocal<MusicManager?> current = new(() => null);

    [Required]
    public MusicInfo? menuTrack;
    [Required]
    public MusicInfo? endingsTrack;

    /// <summary>Set on the object; the world's mixer when left empty.</summary>
    public AudioMixer? audioMixer;

    public MixerWrapper? mixerWrapper;
    public AudioSource? audioSource;
    public AudioSource? audioSourcePause;
    public MusicLevels? musicLevels;
    public List<MusicInfo>? currentPlaylist;
    public MusicInfo? currentTrack;
    public bool isStoppingWithFade;

    private readonly Subscriptions subscriptions = new();

    /// <summary>The enabled music manager of the current world, for components that stop the music.</summary>
    public static MusicManager? Current =>
        current.Value is { IsActiveAndEnabled: true } m ? m : null;

    /// <summary>Once, from the first splash screen: the two emitters, the playlists, the volume from the settings.</summary>
    /// <remarks>A second call keeps the emitters it made the first time: new ones would leave the old playing.</remarks>
    public void Init()
    {
        mixerWrapper = new MixerWrapper(audioMixer ??= World.GetSystem<AudioSystem>().Mixer);
        if (audioSource is not { IsDestroyed: false }) audioSource = SceneObject.AddComponent<AudioSource>();
        if (audioSourcePause is not { IsDestroyed: false })
        {
            audioSourcePause = SceneObject.AddComponent<AudioSource>();
            menuTrack?.FillSource(audioSourcePause, ignoreListenerPause: true);
        }
        musicLevels = GetComponentInChildren<MusicLevels>(includeInactive: true);
        SetMusicVolume(SettingsManager.Default.MusicLevel);
    }

    public void PlayMenuMusic() => StartTrack(menuTrack);

    public void PlayEndingsMusic() => StartTrack(endingsTrack);

    /// <summary>Plays the level's playlist from its first track; whatever the manager was doing stops.</summary>
    public void PlayLevelMusic(LevelType level)
    {
        var levels = musicLevels ?? throw new InvalidOperationException("The music manager has no level playlists (is it initialised?)");
        currentPlaylist = levels.GetLevelPlaylist(level);
        StopRoutines();
        StartRoutine(PlayPlaylist(currentPlaylist));
    }

    /// <summary>Skips to the next track of the playlist (once; the rest does not follow). On the last track nothing changes.</summary>
    public void PlayNextLevelMusic()
    {
        if (currentPlaylist == null) return;
        var index = currentTrack == null ? -1 : currentPlaylist.IndexOf(currentTrack);
        if (index == currentPlaylist.Count - 1) return;
        var next = currentPlaylist[index + 1];
        StopRoutines();
        StartRoutine(PlayNext(next));
    }

    /// <summary>Stops the music, and the pause track with it, after a fade when asked.</summary>
    public void StopMusic(bool fadeOut)
    {
        StopRoutines();
        StartRoutine(Stop(fadeOut));
    }

    public void SetMusicVolume(float decibels) => Wrapper.SetValue(MUSIC_VOLUME, decibels);

    public float GetMusicVolume() => Wrapper.GetValue(MUSIC_VOLUME);

    private MixerWrapper Wrapper => mixerWrapper ??= new MixerWrapper(audioMixer ??= World.GetSystem<AudioSystem>().Mixer);

    private AudioSource Music => audioSource ?? throw new InvalidOperationException("The music manager is not initialised");

    private void StartTrack(MusicInfo? track)
    {
        if (track == null) return;
        StartRoutine(PlayMusic(track));
    }

    private void StopRoutines()
    {
        StopAllRoutines();
        // A fade-out cut off here will never clear its flag, and every later track would wait on it.
        isStoppingWithFade = false;
    }

    private IEnumerator PlayMusic(MusicInfo track)
    {
        if (isStoppingWithFade) yield return new WaitWhile(() => isStoppingWithFade);
        currentTrack = track;
        var source = Music;
        track.FillSource(source, ignoreListenerPause: false);
        source.Play();
    }

    private IEnumerator PlayPlaylist(List<MusicInfo> playlist)
    {
        foreach (var track in playlist.ToArray())
        {
            yield return PlayMusic(track);
            var source = Music;
            if (track.fadeIn) yield return Fade(source, 0f, track.volume, track.fadeInTime);
            if (track.loop) yield break;
            if (track.fadeOut && source.Clip != null)
            {
                var length = source.Clip.Length;
                while (source.IsPlaying)
                {
                    var left = length - source.PlaybackTime;
                    if (left <= track.fadeOutTime)
                    {
                        yield return Fade(source, track.volume, 0f, left);
                        break;
                    }
                    yield return null;
                }
            }
            if (source.IsPlaying) yield return new WaitWhile(() => source.IsPlaying);
        }
    }

    private IEnumerator PlayNext(MusicInfo next)
    {
        yield return Stop(fadeOut: true);
        yield return PlayMusic(next);
        if (next.fadeIn) yield return Fade(Music, 0f, next.volume, next.fadeInTime);
    }

    private IEnumerator Stop(bool fadeOut)
    {
        var music = audioSource;
        if (music != null)
        {
            if (music.IsPlaying && fadeOut) yield return FadeOutEmitter(music);
            else music.Stop();
        }
        var pause = audioSourcePause;
        if (pause != null && pause.IsPlaying)
        {
            if (fadeOut) yield return FadeOutEmitter(pause);
            EndPauseMusic();
        }
    }

    private IEnumerator FadeOutEmitter(AudioSource source)
    {
        var track = currentTrack ?? menuTrack;
        isStoppingWithFade = true;
        // From where the emitter is: a stop during a fade-in must not jump up first.
        if (track != null) yield return Fade(source, source.Volume, 0f, track.fadeOutTime);
        source.Stop();
        isStoppingWithFade = false;
    }

    /// <summary>A straight-line change of the emitter's volume over the time, ending exactly on <paramref name="to"/>.</summary>
    private IEnumerator Fade(AudioSource source, float from, float to, float time)
    {
        source.Volume = from;
        var counter = 0f;
        while (counter < time)
        {
            yield return null;
            counter += Time.UnscaledDeltaTime;
            source.Volume = from + (to - from) * Math.Clamp(counter / time, 0f, 1f);
        }
        source.Volume = to;
    }

    private void OnPauseMusic(PauseMusicEvent e)
    {
        var pause = audioSourcePause;
        if (pause == null) return;
        if (!e.isPaused)
        {
            EndPauseMusic();
            return;
        }
        if (pause.IsPlaying) return;
        World.GetSystem<AudioSystem>().ListenerPaused = true;
        if (menuTrack == null) return;
        menuTrack.FillSource(pause, ignoreListenerPause: true);
        pause.Play();
    }

    private void EndPauseMusic()
    {
        World.GetSystem<AudioSystem>().ListenerPaused = false;
        audioSourcePause?.Stop();
    }

    protected override void OnEnable()
    {
        current.Set(SceneObject.World!, this);
        subscriptions.Add(EventBus.Default.Subscribe<PauseMusicEvent>(OnPauseMusic));
        subscriptions.Add(EventBus.Default.Subscribe<MusicVolumeChanged>(_ => SetMusicVolume(SettingsManager.Default.MusicLevel)));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        if (SceneObject.World is { } world && ReferenceEquals(current.In(world), this)) current.Set(world, null);
    }
}
