using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Audio;

/// <summary>
/// Plays the sound effects of the game on whatever object asks, and keeps the effects volume of
/// the mixer at the player's setting. Lives on the persistent managers' object.
/// </summary>
public sealed class AudioManager : Component
{
    public const string SOUND_VOLUME = "SoundVolume";

    // Replaceable so tests can hear what it says; the game's loggers are silent.
    internal static Logger logger = Logger.Create();

    private static readonly WorldLocal<AudioManager?> current = new(() => null);

    /// <summary>Set on the object; the world's mixer when left empty.</summary>
    public AudioMixer? audioMixer;

    public MixerWrapper? mixerWrapper;

    private readonly Subscriptions subscriptions = new();

    // A sound waiting out its pre-delay, per emitter: a newer sound on the emitter cancels it.
    private readonly Dictionary<AudioSource, Routine> pending = new();

    /// <summary>The enabled audio manager of the current world, for components that play through it.</summary>
    public static AudioManager? Current =>
        current.Value is { IsActiveAndEnabled: true } m ? m : null;

    /// <summary>Once, from the first splash screen: sets the effects volume from the settings.</summary>
    public void Init()
    {
        mixerWrapper = new MixerWrapper(audioMixer ??= World.GetSystem<AudioSystem>().Mixer);
        SetVolume(SOUND_VOLUME, SettingsManager.Default.SoundsLevel);
    }

    /// <summary>
    /// Plays the sound on the object's emitter (added when it has none; a new sound replaces the
    /// previous one) after the sound's pre-delay in game time.
    /// </summary>
    public void Play(SoundInfo? sound, SceneObject? source, bool ignoreListenerPause = false)
    {
        if (sound == null)
        {
            logger.Log("Отсутствует звук для воспроизведения");
            return;
        }
        if (source == null || source.IsDestroyed)
        {
            logger.Log("Отсутствует объект для применения звука " + sound.name);
            return;
        }
        var emitter = source.GetComponent<AudioSource>() ?? source.AddComponent<AudioSource>();
        if (pending.Remove(emitter, out var earlier)) StopRoutine(earlier);
        sound.FillSource(emitter, ignoreListenerPause);
        if (sound.preDelayTime <= 0)
        {
            PlayIfAlive(emitter);
            return;
        }
        var routine = StartRoutine(PlayDelayed(emitter, sound.preDelayTime));
        if (!routine.IsDone) pending[emitter] = routine;
    }

    /// <summary>Stops the emitter on the object (and a sound still waiting to start there).</summary>
    public void Stop(SceneObject? source)
    {
        if (source == null)
        {
            logger.Log("Отсутствует объект для отключения звука");
            return;
        }
        var emitter = source.GetComponent<AudioSource>();
        if (emitter == null) return;
        if (pending.Remove(emitter, out var waiting)) StopRoutine(waiting);
        emitter.Stop();
    }

    public void SetVolume(string name, float value) => Wrapper.SetValue(name, value);

    public float GetVolume(string name) => Wrapper.GetValue(name);

    /// <summary>The wrapper of this manager's mixer, made on first need if Init hasn't run.</summary>
    internal MixerWrapper Wrapper => mixerWrapper ??= new MixerWrapper(audioMixer ??= World.GetSystem<AudioSystem>().Mixer);

    private IEnumerator PlayDelayed(AudioSource emitter, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        pending.Remove(emitter);
        PlayIfAlive(emitter);
    }

    private static void PlayIfAlive(AudioSource emitter)
    {
        // The emitter's object may have gone during the wait.
        if (emitter.IsDestroyed || !emitter.IsActiveAndEnabled) return;
        emitter.Play();
    }

    protected override void OnEnable()
    {
        current.Set(SceneObject.World!, this);
        subscriptions.Add(EventBus.Default.Subscribe<SoundVolumeChanged>(_ => SetVolume(SOUND_VOLUME, SettingsManager.Default.SoundsLevel)));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // A delayed sound still waiting is stopped with its entry, so Stop can't miss it later.
        foreach (var waiting in pending.Values) StopRoutine(waiting);
        pending.Clear();
        if (SceneObject.World is { } world && ReferenceEquals(current.In(world), this)) current.Set(world, null);
    }
}
