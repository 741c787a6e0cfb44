/*
 * Exercises how an AudioSource starts, advances, holds and ends. Each test builds its own
 * AudioKit, takes sources from it, starts them, and moves the kit's World on with Run (a number of
 * frames) or Step (one frame). It then compares PlaybackTime, IsPlaying, the system's voice count
 * or the mixed levels with sums of those frame lengths. AudioListener.Paused is static and so
 * outlives a kit; the tests that set it put it back to false as part of their sequence.
 */
using Frostline.Engine.Audio;

namespace Frostline.Engine.Tests.Audio;

public class AudioSourceTests
{
    // A 0.45-second clip stepped in tenths of a second.
    [Theory]
    [InlineData(false, 1f, 4, true, 0.4f)]
    [InlineData(false, 1f, 5, false, 0f)]
    [InlineData(true, 1f, 5, true, 0.05f)]
    [InlineData(true, 1f, 7, true, 0.25f)]
    [InlineData(false, 2f, 2, true, 0.4f)]
    [InlineData(false, 2f, 3, false, 0f)]
    [InlineData(true, 0.5f, 13, true, 0.2f)]
    public void Play_position_follows_real_time_scaled_by_pitch_and_ends_unless_looping(
        bool loop, float pitch, int frames, bool playing, float time)
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Level(0.5f, 0.45f), setup: a => { a.Loop = loop; a.Pitch = pitch; });
        s.Play();

        // The position is frames × 0.1 × pitch. Five frames at pitch 1 make 0.5 s, past the 0.45 s
        // clip: a looping source wraps to 0.05, any other ends and reads 0. Thirteen frames at
        // pitch 0.5 make 0.65 s of clip, which wraps to 0.2.
        kit.World.Run(frames, 0.1f);

        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(time, s.PlaybackTime, 3);
    }

    [Fact]
    public void Sound_goes_on_while_game_time_is_frozen()
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Level(0.5f, 1f));
        kit.World.Time.TimeScale = 0;
        s.Play();

        // Game time stands still at scale 0, yet three frames still add 0.3 s, so playback has to
        // be driven by unscaled time.
        kit.World.Run(3, 0.1f);

        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.PlaybackTime, 3);
    }

    [Fact]
    public void The_frame_a_source_starts_in_does_not_count_against_it()
    {
        var kit = new AudioKit();
        var clip = AudioKit.Level(0.5f, 1f);
        AudioSource? radio = null;
        // The callback runs only when the scene is loaded, so radio stays null until the first
        // Step below.
        kit.World.Scenes.Register("Hut", _ =>
        {
            radio = new SceneObject("Radio").AddComponent<AudioSource>();
            radio.Clip = clip;
            radio.PlayOnAwake = true;
        });
        kit.World.Scenes.LoadSceneAsync("Hut", LoadSceneMode.Additive);

        kit.World.Step(0.1f); // the scene comes up at the start of this frame
        Assert.True(radio!.IsPlaying);
        Assert.Equal(0f, radio.PlaybackTime);

        // Only this second frame is charged to the clip. Had the starting frame counted too, the
        // position would be 0.2.
        kit.World.Step(0.1f);
        Assert.Equal(0.1f, radio.PlaybackTime, 3);
    }

    [Fact]
    public void One_shots_overlap_the_clip_never_loop_and_stop_with_it()
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Level(0.1f, 1f), setup: a => a.Loop = true);
        s.Play();
        kit.World.Step(0.1f);
        s.PlayOneShot(AudioKit.Level(0.2f, 0.25f, "shot"));
        s.PlayOneShot(AudioKit.Level(0.2f, 0.25f, "shot"), 0.5f);
        // A step of zero length lets the system take in the new shots without moving the clip on
        // from 0.1.
        kit.World.Step(0f);

        Assert.Equal(3, kit.System.VoiceCount);
        // The clip's 0.1, the first shot's 0.2, and the second shot's 0.2 scaled by its volume of
        // 0.5.
        Assert.Equal(0.1f + 0.2f + 0.1f, kit.Levels().left, 4);
        Assert.Equal(0.1f, s.PlaybackTime, 3); // the clip went on from where it was

        // 0.3 s outlasts the 0.25 s shots, so the one voice left is the looping clip.
        kit.World.Run(3, 0.1f);
        Assert.Equal(1, kit.System.VoiceCount); // the shots ran out, looping flag or not
        Assert.True(s.IsPlaying);

        s.PlayOneShot(AudioKit.Level(0.2f, 0.25f, "shot"));
        kit.World.Step(0f);
        // Stop takes the clip and the running shot together, and the voice count falls to zero
        // without another step.
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, kit.System.VoiceCount);
        Assert.Equal(0f, kit.Levels().left);
    }

    [Fact]
    public void Pause_holds_the_place_and_play_restarts()
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Level(0.5f, 1f));
        s.Play();
        kit.World.Run(2, 0.1f);
        s.Pause();
        // These three frames add nothing: the position stays at the 0.2 reached before the pause.
        // A source's own pause also turns IsPlaying off, unlike the listener's pause.
        kit.World.Run(3, 0.1f);

        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.2f, s.PlaybackTime, 3);
        Assert.Equal(0f, kit.Levels().left);

        s.UnPause();
        kit.World.Run(1, 0.1f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.PlaybackTime, 3);

        // Play on a source that is already running starts it over at 0 at once, where UnPause went
        // on from 0.2.
        s.Play();
        Assert.Equal(0f, s.PlaybackTime);
    }

    [Fact]
    public void Listener_pause_holds_all_but_the_sources_that_ignore_it_and_they_resume_after()
    {
        var kit = new AudioKit();
        var effect = kit.Source(AudioKit.Level(0.25f, 2f), name: "Effect");
        var pauseMusic = kit.Source(AudioKit.Level(0.5f, 2f), name: "PauseMusic", setup: a => a.IgnoreListenerPause = true);
        effect.Play();
        pauseMusic.Play();
        kit.World.Run(2, 0.1f);

        // Set between frames; the sources feel it from the next Run, which also brings the
        // system's ListenerPaused into line.
        AudioListener.Paused = true;
        var late = kit.Source(AudioKit.Level(0.125f, 2f), name: "Late");
        late.Play(); // asked for during the pause: waits for it to end
        kit.World.Run(3, 0.1f);

        Assert.True(kit.System.ListenerPaused);
        Assert.Equal(0.2f, effect.PlaybackTime, 3);
        Assert.Equal(0f, late.PlaybackTime, 3);
        // Two frames before the pause and three during it: only this source kept moving, and its
        // 0.5 is all that is heard.
        Assert.Equal(0.5f, pauseMusic.PlaybackTime, 3);
        // Held sources still count as playing, so nothing waiting on them moves on.
        Assert.True(effect.IsPlaying && late.IsPlaying);
        Assert.Equal(0.5f, kit.Levels().left, 4);

        AudioListener.Paused = false;
        kit.World.Run(1, 0.1f);

        Assert.Equal(0.3f, effect.PlaybackTime, 3);
        Assert.Equal(0.1f, late.PlaybackTime, 3);
        Assert.Equal(0.6f, pauseMusic.PlaybackTime, 3);
        // All three are audible again: 0.25 + 0.125 + 0.5.
        Assert.Equal(0.875f, kit.Levels().left, 4);
    }

    [Fact]
    public void Delayed_play_waits_real_time_and_is_held_by_the_listener_pause()
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Level(0.5f, 1f));
        s.PlayDelayed(0.25f);
        kit.World.Run(2, 0.1f);
        // A source still waiting out its delay already counts as playing, though its position is 0
        // and it makes no sound.
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.PlaybackTime);
        Assert.Equal(0f, kit.Levels().left);

        AudioListener.Paused = true;
        kit.World.Run(5, 0.1f);
        Assert.Equal(0f, s.PlaybackTime);
        AudioListener.Paused = false;

        // The first two frames used 0.2 of the 0.25 s delay and the five paused ones none. This
        // frame spends 0.05 on the rest of the delay and 0.05 on the clip.
        kit.World.Run(1, 0.1f);
        Assert.Equal(0.05f, s.PlaybackTime, 3);
        Assert.Equal(0.5f, kit.Levels().left, 4);
    }

    [Fact]
    public void Play_on_awake_starts_on_enable_and_disabling_stops()
    {
        var kit = new AudioKit();
        var obj = new SceneObject("Radio");
        // The object is inactive while clip and flag are set, so SetActive(true) is the moment of
        // enabling under test, with everything in place.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = AudioKit.Level(0.5f, 1f);
        s.PlayOnAwake = true;
        Assert.False(s.IsPlaying);

        obj.SetActive(true);
        Assert.True(s.IsPlaying);
        kit.World.Run(2, 0.1f);

        obj.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, kit.System.VoiceCount);
        Assert.Equal(0f, kit.Levels().left);
    }

    [Fact]
    public void Playing_a_disabled_source_or_without_a_clip_is_refused_with_a_warning()
    {
        var kit = new AudioKit();
        using var log = new LogCapture();
        var noClip = kit.Source(AudioKit.Level(0.5f, 1f), name: "Empty", setup: a => a.Clip = null);
        var off = kit.Source(AudioKit.Level(0.5f, 1f), name: "Off", setup: a => a.Enabled = false);

        noClip.Play();
        // A null clip is refused like a missing one: no exception and no voice.
        noClip.PlayOneShot(null);
        off.Play();

        Assert.False(noClip.IsPlaying || off.IsPlaying);
        Assert.Equal(0, kit.System.VoiceCount);
        // The warning has to carry the object's name in single quotes, which is how the two
        // refusals are told apart here.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Empty'"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Off'"));
    }

    [Fact]
    public void A_copy_of_a_playing_source_does_not_share_its_voice()
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Level(0.5f, 1f), setup: a => a.Loop = true);
        s.Play();
        kit.World.Run(2, 0.1f);

        var copy = kit.World.Instantiate(s);
        Assert.False(copy.IsPlaying);
        // Stopping the copy must not reach the voice of the source it was made from, hence the
        // check on s next.
        copy.Stop();
        Assert.True(s.IsPlaying);

        copy.Play();
        kit.World.Run(1, 0.1f);
        // Each source keeps its own place: 0.2 + 0.1 for the first, a single frame for the copy.
        Assert.Equal(0.3f, s.PlaybackTime, 3);
        Assert.Equal(0.1f, copy.PlaybackTime, 3);
    }

    [Fact]
    public void Destroying_the_object_silences_its_source_at_the_end_of_the_frame()
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Level(0.5f, 1f));
        s.Play();
        kit.World.Step(0.1f);
        // Destroy only marks the object; its voice must be gone once the next Step has finished.
        World.Destroy(s.SceneObject);
        kit.World.Step(0.1f);

        Assert.Equal(0, kit.System.VoiceCount);
        Assert.Equal(0f, kit.Levels().left);
    }
}
