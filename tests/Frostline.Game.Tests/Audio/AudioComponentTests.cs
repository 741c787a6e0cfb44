/*
 * Tests the components that play, stop or adjust sound, driving an AudioRig by frames rather than
 * by waiting for real playback. Each test sets up an object, steps the rig and reads the
 * AudioSource, mixer parameter or music state that results. xUnit makes a new test class instance
 * for each case, so each gets its own rig and disposes it afterwards. The one test that involves a
 * thread also uses real time, as limits against hanging.
 */
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;
using Frostline.Game.Levels;

namespace Frostline.Game.Tests.Audio;

public sealed class AudioComponentTests : IDisposable
{
    /// <summary>
    /// The fade of 0.5 seconds is what the music stop test measures against.
    /// </summary>
    private readonly AudioRig rig = new(null, new MusicLevel(LevelType.Gorge, AudioRig.Track("Gorge", 20f, loop: true, fadeOutTime: 0.5f)));

    public void Dispose() => rig.Dispose();

    private static SoundInfo Hum() => new("Hum", AudioRig.Clip("hum", 5f)) { volume = 0.4f, loop = true, output = AudioMixer.EffectsGroup };

    [Fact]
    public void An_audio_handler_set_to_play_on_awake_plays_its_sound_on_its_first_frame()
    {
        var generator = new SceneObject("Generator");
        var handler = generator.AddComponent<AudioHandler>();
        handler.sound = Hum();
        handler.playOnAwake = true;
        // The handler creates its AudioSource when it first runs, so none exists before the step.
        Assert.Null(generator.GetComponent<AudioSource>());

        rig.Step();

        var emitter = generator.GetComponent<AudioSource>()!;
        Assert.True(emitter.IsPlaying);
        Assert.Equal((0.4f, true, AudioMixer.EffectsGroup), (emitter.Volume, emitter.Loop, emitter.OutputGroup));
    }

    [Fact]
    public void A_bed_whose_loop_is_still_being_made_starts_once_it_is_without_holding_up_the_frames()
    {
        // The gate keeps the sound unfinished until the test opens it, so the frames before that
        // surely run while the loop is still being made.
        using var made = new ManualResetEventSlim();
        var slow = new SoundInfo("SlowHum", () =>
        {
            // Bounded: a frame that waited on this would fail the test instead of hanging it.
            made.Wait(TimeSpan.FromSeconds(20));
            return AudioRig.Clip("slow_hum", 5f);
        }) { volume = 0.5f, loop = true, output = AudioMixer.EffectsGroup };
        var room = new SceneObject("Room");
        var bed = room.AddComponent<AmbientBed>();
        bed.sound = slow;

        var clock = System.Diagnostics.Stopwatch.StartNew();
        rig.Step(5);
        // The factory may block for 20 seconds, so a frame that waited for it would overrun this 5
        // second limit by far.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the frames waited for the loop to be made");
        Assert.Null(bed.Source);

        made.Set();
        // Bounded by real time, not game time: on a busy machine the loop's thread may start late.
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (bed.Source is not { IsPlaying: true } && wait.Elapsed < TimeSpan.FromSeconds(30))
        {
            rig.Step();
            // Gives the thread making the loop a chance to run between frames.
            Thread.Sleep(1);
        }
        Assert.True(bed.Source is { IsPlaying: true }, "the bed never started");
        Assert.Equal((0.5f, true), (bed.Source!.Volume, bed.Source.Loop));
    }

    /// <summary>
    /// Delay comes out of the playing time: 0.5 seconds after Play with a delay of 0.3, the sound
    /// is 0.2 seconds in.
    /// </summary>
    [Fact]
    public void An_audio_handler_plays_after_its_own_delay_and_stops()
    {
        var generator = new SceneObject("Generator");
        var handler = generator.AddComponent<AudioHandler>();
        handler.sound = Hum();
        handler.preDelayTime = 0.3f;
        // The first step creates the source, and nothing plays since playOnAwake was left unset.
        rig.Step();
        Assert.False(handler.Source!.IsPlaying);

        handler.Play();
        rig.StepSeconds(0.5f);
        Assert.Equal(0.2f, handler.Source.PlaybackTime, 3);

        handler.Stop();
        Assert.False(handler.Source.IsPlaying);
    }

    [Theory]
    [InlineData(true, -5f)]
    [InlineData(false, -35f)]
    public void A_volume_holder_keeps_its_parameter_while_enabled_and_puts_it_back_when_asked(bool resetOnDisable, float after)
    {
        rig.audio.SetVolume("SoundVolume", -5f);
        var room = new SceneObject("Bunker");
        // The room is inactive while the holder is set up, so that enabling it happens with all
        // fields in place and records the current -5 as defaultVolume.
        room.SetActive(false);
        var holder = room.AddComponent<ChangeAudioVolume>();
        holder.mixerParameter = "SoundVolume";
        holder.volume = -35f;
        holder.resetOnDisable = resetOnDisable;
        room.SetActive(true);
        Assert.Equal(-5f, holder.defaultVolume);

        rig.Step();
        Assert.Equal(-35f, rig.audio.GetVolume("SoundVolume"));
        // Another writer sets the parameter while the holder is enabled; the next frame must bring
        // it back to -35.
        rig.audio.SetVolume("SoundVolume", -1f);
        rig.Step();
        Assert.Equal(-35f, rig.audio.GetVolume("SoundVolume"));

        room.SetActive(false);
        // Resetting restores the -5 recorded on enabling, not the later -1; without it the held
        // -35 simply remains.
        Assert.Equal(after, rig.audio.GetVolume("SoundVolume"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_music_stop_switched_on_stops_the_music_with_or_without_a_fade(bool fadeOut)
    {
        rig.music.PlayLevelMusic(LevelType.Gorge);
        rig.Step(5);
        var trigger = new SceneObject("StopMusicZone");
        trigger.SetActive(false);
        // Set while the object is inactive, because the component acts on being switched on.
        trigger.AddComponent<StopMusic>().fadeOut = fadeOut;

        trigger.SetActive(true);
        rig.Step();
        // After one step a fading track is still audible and an unfaded one has already stopped.
        // The further 0.6 seconds outlast the 0.5 second fade, so both cases end silent.
        Assert.Equal(fadeOut, rig.Music.IsPlaying);
        rig.StepSeconds(0.6f);

        Assert.False(rig.Music.IsPlaying);
    }
}

public sealed class ButtonSoundTests : IDisposable
{
    private readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_click_sounds_on_the_buttons_object_even_in_a_paused_menu_and_only_while_enabled()
    {
        var continueButton = new SceneObject("ContinueButton");
        var button = continueButton.AddComponent<Frostline.Engine.UI.Button>();
        var clicks = continueButton.AddComponent<ButtonSound>();
        clicks.sound = new SoundInfo("Click", AudioRig.Clip("click", 0.2f)) { spatialBlend = 0f, output = AudioMixer.UIGroup };
        rig.system.ListenerPaused = true;

        // No frame has run yet, so the component must already be listening once it has been added.
        button.OnSubmit();
        rig.Step(3);

        var emitter = continueButton.GetComponent<AudioSource>()!;
        Assert.True(emitter.IgnoreListenerPause);
        // Three frames of 0.02 seconds have played although the listener is paused, which shows
        // the flag above takes effect.
        Assert.Equal(0.06f, emitter.PlaybackTime, 3);

        // Silences the first click, so that IsPlaying below can only come from the second submit.
        emitter.Stop();
        clicks.Enabled = false;
        button.OnSubmit();
        Assert.False(emitter.IsPlaying);
        // Disabling takes the listener off the button instead of merely ignoring the click.
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
