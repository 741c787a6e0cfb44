/*
 * Checks AudioManager by calling Play, Stop and the volume methods on a headless AudioRig world,
 * then reading the AudioSource found on the scene object or the level in the mixer. xUnit builds a
 * new instance of the class for each test, so each starts with its own rig, and Dispose puts back
 * the static logger that the rig swapped. Time moves only when a test steps the rig, at 20 ms a
 * frame, which lets the tests state exact start frames and playback positions.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;
using Frostline.Game.Persistence;

namespace Frostline.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The numbers all differ, so a value copied to the wrong emitter property shows up. The pitch
    /// matters to the timing tests: at 1.25 the clip advances 0.25 s in 0.2 s of game time.
    /// </summary>
    private static SoundInfo Door(float preDelay = 0f) => new("DoorOpen", AudioRig.Clip("door", 1f))
    {
        output = AudioMixer.EffectsGroup,
        volume = 0.6f,
        pitch = 1.25f,
        loop = true,
        spatialBlend = 0.5f,
        preDelayTime = preDelay,
        reverb = 0.3f,
        maxDistance = 40f,
        volumeRolloff = KeyedCurve.LinearFall(),
    };

    [Fact]
    public void Play_fills_the_objects_emitter_from_the_sound_and_starts_it()
    {
        var door = new SceneObject("Door");
        var sound = Door();

        rig.audio.Play(sound, door, ignoreListenerPause: true);

        var emitter = Assert.Single(door.Components.OfType<AudioSource>());
        Assert.True(emitter.IsPlaying);
        Assert.Same(sound.clip, emitter.Clip);
        Assert.Equal((0.6f, 1.25f, true, 0.5f, 0.3f, 40f), (emitter.Volume, emitter.Pitch, emitter.Loop, emitter.SpatialBlend, emitter.ReverbZoneMix, emitter.MaxDistance));
        Assert.True(emitter.IgnoreListenerPause);
        Assert.False(emitter.PlayOnAwake);
        Assert.Equal(AudioMixer.EffectsGroup, emitter.OutputGroup);
        Assert.Equal(AudioRolloffMode.Custom, emitter.RolloffMode);
        // The linear curve falls from 1 to 0, so three quarters of the way along it gives 1 - 0.75
        // = 0.25.
        Assert.Equal(0.25f, emitter.CustomRolloff!(0.75f), 5);
    }

    [Fact]
    public void A_new_sound_on_the_same_object_replaces_the_previous_one_on_its_one_emitter()
    {
        var door = new SceneObject("Door");
        // An emitter is already there before the first Play, so the test can tell reuse from
        // adding a second one.
        var existing = door.AddComponent<AudioSource>();
        rig.audio.Play(Door(), door);
        rig.Step(5);
        var locked = new SoundInfo("DoorLocked", AudioRig.Clip("locked", 0.5f)) { volumeRolloff = new KeyedCurve() };

        rig.audio.Play(locked, door);

        Assert.Same(existing, Assert.Single(door.Components.OfType<AudioSource>()));
        Assert.Same(locked.clip, existing.Clip);
        // The door sound looped and the new one does not ask to, so the reused emitter must have
        // its old flag overwritten, and its position set back from about 0.125 s to zero.
        Assert.False(existing.Loop);
        Assert.Equal(0f, existing.PlaybackTime);
    }

    [Fact]
    public void A_sound_with_a_half_second_pre_delay_starts_half_a_second_after_Play()
    {
        var door = new SceneObject("Door");
        rig.audio.Play(Door(preDelay: 0.5f), door);
        var emitter = door.GetComponent<AudioSource>()!;

        // 24 frames are 0.48 s, just short of the delay, and the 25th reaches 0.5 s. The ten
        // frames after it add 0.2 s of game time, scaled by the pitch.
        rig.Step(24);
        Assert.False(emitter.IsPlaying);

        rig.Step(1);
        Assert.True(emitter.IsPlaying);
        rig.Step(10);
        Assert.Equal(0.2f * 1.25f, emitter.PlaybackTime, 3);
    }

    [Fact]
    public void The_pre_delay_runs_on_game_time()
    {
        var door = new SceneObject("Door");
        rig.audio.Play(Door(preDelay: 0.5f), door);
        // With the time scale at zero, 100 frames pass without using up any of the delay; it runs
        // only once the scale is back at 1.
        rig.world.Time.TimeScale = 0f;
        rig.StepSeconds(2f);
        Assert.False(door.GetComponent<AudioSource>()!.IsPlaying);

        rig.world.Time.TimeScale = 1f;
        rig.StepSeconds(0.52f);
        Assert.True(door.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_delayed_sound_is_skipped_when_its_object_goes_and_cancelled_by_a_newer_sound()
    {
        var gone = new SceneObject("Gone");
        rig.audio.Play(Door(preDelay: 0.5f), gone);
        var door = new SceneObject("Door");
        rig.audio.Play(Door(preDelay: 0.5f), door);
        rig.Step(10);
        World.Destroy(gone);
        var now = new SoundInfo("Click", AudioRig.Clip("click", 2f));
        rig.audio.Play(now, door);
        // By now 0.6 s have passed since the delayed calls, so both would have come due at 0.5 s.
        // The click has played for 20 frames, or 0.4 s; a restart by the old sound would leave a
        // smaller position and another clip.
        rig.Step(20);

        // The door's delayed sound would restart the newer one.
        var emitter = door.GetComponent<AudioSource>()!;
        Assert.Equal(0.4f, emitter.PlaybackTime, 3);
        Assert.Same(now.clip, emitter.Clip);
        Assert.Empty(rig.world.Errors);
    }

    /// <summary>
    /// The rows are static and built without a rig, so each carries a call that takes the manager
    /// later. The log lines are compared whole, so they must match the manager's text exactly.
    /// </summary>
    public static TheoryData<string, Action<AudioManager>, string> MissingThings => new()
    {
        { "no sound", m => m.Play(null, new SceneObject("Door")), "AudioManager: Отсутствует звук для воспроизведения" },
        { "no object to play on", m => m.Play(new SoundInfo("DoorOpen", AudioRig.Clip("door", 1f)), null), "AudioManager: Отсутствует объект для применения звука DoorOpen" },
        { "no object to stop", m => m.Stop(null), "AudioManager: Отсутствует объект для отключения звука" },
    };

    [Theory]
    [MemberData(nameof(MissingThings))]
    public void A_missing_sound_or_object_is_logged_and_nothing_plays(string what, Action<AudioManager> call, string line)
    {
        call(rig.audio);
        rig.Step();

        Assert.True(rig.Lines.Contains(line), $"{what}: logged {string.Join(" | ", rig.Lines)}");
        Assert.Equal(0, rig.system.VoiceCount);
    }

    [Fact]
    public void Stop_stops_the_objects_emitter_and_a_sound_waiting_to_start_there()
    {
        var door = new SceneObject("Door");
        var window = new SceneObject("Window");
        rig.audio.Play(Door(), door);
        rig.audio.Play(Door(preDelay: 0.3f), window);

        rig.audio.Stop(door);
        rig.audio.Stop(window);
        // Half a second outlasts the window's 0.3 s delay, so a start that Stop had failed to
        // cancel would show.
        rig.StepSeconds(0.5f);

        Assert.False(door.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(window.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_sound_still_waiting_when_the_manager_is_switched_off_and_on_can_be_stopped_and_never_starts()
    {
        var window = new SceneObject("Window");
        rig.audio.Play(Door(preDelay: 0.3f), window);
        // Switching off and on must not lose track of the waiting sound, or the Stop below would
        // have nothing to cancel and the sound could start 0.3 s after Play.
        rig.audio.Enabled = false;
        rig.audio.Enabled = true;

        rig.audio.Stop(window);
        rig.StepSeconds(0.5f);

        Assert.False(window.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Sounds_without_the_flag_hold_while_the_listener_is_paused_and_flagged_ones_go_on()
    {
        var door = new SceneObject("Door");
        var button = new SceneObject("Button");
        rig.audio.Play(Door(), door);
        rig.audio.Play(Door(), button, ignoreListenerPause: true);
        rig.Step(5);

        rig.system.ListenerPaused = true;
        rig.Step(10);

        // The door keeps the 5 frames it had before the pause, while the button counts all 15,
        // which is 0.3 s times the pitch.
        Assert.Equal(0.1f * 1.25f, door.GetComponent<AudioSource>()!.PlaybackTime, 3);
        Assert.Equal(0.3f * 1.25f, button.GetComponent<AudioSource>()!.PlaybackTime, 3);
    }

    [Fact]
    public void The_effects_volume_follows_the_settings_while_the_manager_is_enabled()
    {
        SettingsManager.Default.SoundsLevel = -6f;
        rig.audio.Init();
        Assert.Equal(-6f, rig.audio.GetVolume(AudioManager.SOUND_VOLUME));

        SettingsManager.Default.SoundsLevel = -30f;
        Assert.Equal(-30f, rig.system.Mixer.FindGroup(AudioMixer.EffectsGroup)!.VolumeDb);

        // While the manager is disabled a change of the setting must not reach the mixer, so -30
        // stays; once enabled again it reacts to the next change.
        rig.audio.Enabled = false;
        SettingsManager.Default.SoundsLevel = -3f;
        Assert.Equal(-30f, rig.audio.GetVolume(AudioManager.SOUND_VOLUME));

        rig.audio.Enabled = true;
        SettingsManager.Default.SoundsLevel = -12f;
        Assert.Equal(-12f, rig.audio.GetVolume(AudioManager.SOUND_VOLUME));
    }

    [Fact]
    public void The_effects_volume_reaches_what_is_heard()
    {
        var door = new SceneObject("Door") { };
        door.Transform.Position = Vector3.Zero;
        // The clip holds a constant 0.5 and has no spatial blend, so distance plays no part and
        // the group volume alone decides the level. At -20 dB the factor is 0.1, which gives 0.05.
        var sound = new SoundInfo("Hum", AudioRig.Clip("hum", 2f, 0.5f)) { output = AudioMixer.EffectsGroup, spatialBlend = 0f };
        rig.audio.Play(sound, door);
        rig.Step(2);
        var full = Heard();

        SettingsManager.Default.SoundsLevel = -20f;
        rig.Step();

        Assert.Equal(0.5f, full, 3);
        Assert.Equal(0.05f, Heard(), 3);
    }

    [Fact]
    public void Volumes_of_parameters_the_mixer_does_not_expose_read_as_zero_and_set_nothing()
    {
        rig.audio.SetVolume("NoSuchVolume", -10f);
        Assert.Equal(0f, rig.audio.GetVolume("NoSuchVolume"));
        rig.audio.SetVolume(AudioManager.SOUND_VOLUME, -7f);
        // Reading through a second wrapper on the same mixer shows that the value lives in the
        // mixer, and that the constant names the parameter "SoundVolume".
        Assert.Equal(-7f, new MixerWrapper(rig.system.Mixer).GetValue("SoundVolume"));
    }

    /// <summary>
    /// Mixes two short blocks and returns the very last value, as far as possible from the moment a
    /// volume changed. One sample is enough because the clip is constant.
    /// </summary>
    private float Heard()
    {
        var buffer = new float[64];
        rig.system.Mix(buffer, AudioRig.Rate);
        rig.system.Mix(buffer, AudioRig.Rate);
        return buffer[^1];
    }
}
