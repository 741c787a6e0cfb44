/*
 * Tests how MusicManager moves between level playlists, the menu, endings and pause tracks, and
 * how it fades, holds and stops them. A test builds a rig with its playlists, calls the manager or
 * dispatches PauseMusicEvent, steps whole frames of 20 ms and reads the current track and the
 * state of the two emitters, one for music and one for the pause track. Tracks come from
 * AudioRig.Track, whose default volume of 0.8 and fade times of 0.7 s lie behind many of the
 * expected numbers.
 */
using Frostline.Engine.Audio;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Audio;

public sealed class MusicManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Rig replaces it when a test needs playlists; Dispose then releases
    /// whichever rig is current.
    /// </summary>
    private AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    private void Rig(params MusicLevel[] playlists)
    {
        // The old rig must go first. A new rig remembers the static logger it finds in order to
        // restore it later, so building it earlier would make it remember the old rig's logger and
        // leave that one behind.
        rig.Dispose();
        rig = new AudioRig(null, playlists);
    }

    /// <summary>Volume and play position of the music emitter, frame by frame, while it plays.</summary>
    private List<(float position, float volume)> Record(int frames)
    {
        var seen = new List<(float, float)>();
        for (var i = 0; i < frames; i++)
        {
            rig.Step();
            // Frames in which the emitter is silent add nothing, so the list can be shorter than
            // the frame count and its last entry is the last frame that was heard.
            if (rig.Music.IsPlaying) seen.Add((rig.Music.PlaybackTime, rig.Music.Volume));
        }
        return seen;
    }

    /// <summary>
    /// The fades are due at 2.3 s, at 0.5 s and, since 0.5 - 0.7 is negative, at the very start.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 0.7f)]
    [InlineData(2.0f, 1.5f)]
    [InlineData(0.5f, 0.7f)]
    public void A_fading_track_starts_its_fade_out_fade_time_before_its_end_or_at_once_when_shorter(float length, float fadeOutTime)
    {
        var track = AudioRig.Track("Level", length, volume: 0.8f, fadeOut: true, fadeOutTime: fadeOutTime);
        Rig(new MusicLevel(LevelType.Gorge, track));

        rig.music.PlayLevelMusic(LevelType.Gorge);
        // The ten extra frames run past the end of the clip, so the fall to silence and the stop
        // are both covered.
        var seen = Record((int)(length / AudioRig.Frame) + 10);

        var fadeStart = Math.Max(0f, length - fadeOutTime);
        // Full volume, then a straight fall that ends with the clip; it begins on the first frame
        // at or past fadeStart, so the fade may start up to one frame late.
        float Curve(float position, float start) =>
            position <= start ? 0.8f : 0.8f * (1f - (position - start) / (length - start));
        // The lower bound assumes a fade begun exactly on time, the upper one a fade begun a frame
        // late. For the 3 s track that is 2.3 s and 2.32 s, and at 2.65 s the lower curve gives
        // 0.8 * (1 - 0.35 / 0.7) = 0.4. Capping the late start one frame before the end keeps the
        // curve's divisor above zero.
        foreach (var (position, volume) in seen)
            Assert.InRange(volume, Curve(position, fadeStart) - 1e-4f, Curve(position, Math.Min(fadeStart + AudioRig.Frame, length - AudioRig.Frame)) + 1e-4f);
        // At least one frame must be near half volume, which rules out a sudden cut.
        Assert.Contains(seen, s => s.volume < 0.8f * 0.55f && s.volume > 0.8f * 0.45f);
        Assert.True(seen[^1].volume < 0.8f * 2 * AudioRig.Frame / (length - fadeStart) + 1e-4f, $"ends at {seen[^1].volume}");
        Assert.False(rig.Music.IsPlaying);
    }

    [Fact]
    public void A_playlist_plays_in_order_fades_in_and_stops_at_a_looping_track()
    {
        var intro = AudioRig.Track("Intro", 1f, volume: 0.5f);
        var theme = AudioRig.Track("Theme", 2f, loop: true, volume: 0.9f, fadeIn: true, fadeInTime: 1f);
        var never = AudioRig.Track("Never", 1f);
        Rig(new MusicLevel(LevelType.Prologue, intro, theme, never));

        rig.music.PlayLevelMusic(LevelType.Prologue);
        Assert.Same(intro, rig.music.currentTrack);
        Assert.Equal(0.5f, rig.Music.Volume);
        // 51 frames: the intro lasts 50, and one more lets the playlist move on.
        rig.StepSeconds(1.02f);
        Assert.Same(theme, rig.music.currentTrack);
        Assert.Same(theme.clip, rig.Music.Clip);
        rig.StepSeconds(0.5f);
        // Half a second into a fade of one second the volume should be about half of 0.9; the
        // range leaves room for the frame on which the track began.
        Assert.InRange(rig.Music.Volume, 0.9f * 0.45f, 0.9f * 0.55f);
        rig.StepSeconds(0.6f);
        Assert.Equal(0.9f, rig.Music.Volume);

        // Six seconds are three rounds of the looping theme, time enough for a wrong move to the
        // third track. No routine may be left waiting for an end that does not come.
        rig.StepSeconds(6f);
        Assert.Same(theme, rig.music.currentTrack);
        Assert.True(rig.Music.IsPlaying);
        Assert.Equal(0, rig.world.Routines.Count);
    }

    [Fact]
    public void After_the_last_track_the_level_is_silent()
    {
        Rig(new MusicLevel(LevelType.Dungeon1, AudioRig.Track("A", 0.5f), AudioRig.Track("B", 0.5f)));

        rig.music.PlayLevelMusic(LevelType.Dungeon1);
        rig.StepSeconds(1.2f);

        Assert.False(rig.Music.IsPlaying);
        // The manager keeps the last track as current after it has ended, so currentTrack alone
        // does not tell whether music is playing.
        Assert.Equal("B", rig.music.currentTrack!.name);
        Assert.Equal(0, rig.system.VoiceCount);
    }

    [Fact]
    public void A_level_without_a_playlist_fails_naming_the_level()
    {
        Rig(new MusicLevel(LevelType.Gorge, AudioRig.Track("A", 1f)));

        var error = Assert.Throws<InvalidOperationException>(() => rig.music.PlayLevelMusic(LevelType.IceCave));
        Assert.Contains("IceCave", error.Message);
    }

    [Fact]
    public void Opening_the_pause_menu_holds_the_music_and_plays_the_pause_track_once()
    {
        var level = AudioRig.Track("Level", 20f, loop: true);
        Rig(new MusicLevel(LevelType.Gorge, level));
        rig.music.PlayLevelMusic(LevelType.Gorge);
        rig.StepSeconds(1f);
        var heldAt = rig.Music.PlaybackTime;

        EventBus.Default.Dispatch(new PauseMusicEvent(true));
        rig.StepSeconds(1f);
        var pausedFor = rig.PauseMusic.PlaybackTime;
        // A repeated pause event must not restart the pause track, so its position has to run on
        // from where it was, half a second further.
        EventBus.Default.Dispatch(new PauseMusicEvent(true));
        rig.StepSeconds(0.5f);

        Assert.True(rig.system.ListenerPaused);
        Assert.Same(rig.music.menuTrack!.clip, rig.PauseMusic.Clip);
        Assert.True(rig.PauseMusic.IgnoreListenerPause);
        Assert.Equal(pausedFor + 0.5f, rig.PauseMusic.PlaybackTime, 3);
        Assert.Equal(heldAt, rig.Music.PlaybackTime, 3);
        // A source held by the listener pause still counts as playing; only its position stands
        // still. That is why the test compares positions as well.
        Assert.True(rig.Music.IsPlaying);

        EventBus.Default.Dispatch(new PauseMusicEvent(false));
        rig.StepSeconds(0.5f);

        Assert.False(rig.system.ListenerPaused);
        Assert.False(rig.PauseMusic.IsPlaying);
        Assert.Equal(heldAt + 0.5f, rig.Music.PlaybackTime, 3);
    }

    [Fact]
    public void The_menu_track_asked_for_during_a_fade_out_stop_waits_for_the_fade()
    {
        Rig(new MusicLevel(LevelType.Gorge, AudioRig.Track("Level", 20f, loop: true, fadeOutTime: 0.7f)));
        rig.music.PlayLevelMusic(LevelType.Gorge);
        rig.StepSeconds(1f);

        rig.music.StopMusic(fadeOut: true);
        // Asked for while the fade runs, the menu track has to wait. After 18 frames the volume is
        // about 0.8 * (1 - 0.36 / 0.7) = 0.39, and after 36 frames, 0.72 s, the fade is over.
        rig.music.PlayMenuMusic();
        rig.StepSeconds(0.36f);
        Assert.Equal("Level", rig.music.currentTrack!.name);
        Assert.InRange(rig.Music.Volume, 0.8f * 0.4f, 0.8f * 0.6f);
        Assert.True(rig.music.isStoppingWithFade);

        rig.StepSeconds(0.36f);
        Assert.False(rig.music.isStoppingWithFade);
        Assert.Same(rig.music.menuTrack, rig.music.currentTrack);
        Assert.Same(rig.music.menuTrack!.clip, rig.Music.Clip);
        Assert.Equal(rig.music.menuTrack.volume, rig.Music.Volume);
        Assert.True(rig.Music.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_the_music_also_ends_the_pause_track(bool fadeOut)
    {
        Rig(new MusicLevel(LevelType.Gorge, AudioRig.Track("Level", 20f, loop: true, fadeOutTime: 0.5f)));
        rig.music.PlayLevelMusic(LevelType.Gorge);
        rig.Step(5);
        EventBus.Default.Dispatch(new PauseMusicEvent(true));

        rig.music.StopMusic(fadeOut);
        rig.Step();
        // One frame after the call an immediate stop is already silent, while a fading one still
        // sounds.
        Assert.Equal(!fadeOut, !rig.Music.IsPlaying);
        rig.StepSeconds(1.2f);

        Assert.False(rig.Music.IsPlaying);
        Assert.False(rig.PauseMusic.IsPlaying);
        // The test never sends the closing pause event, so StopMusic itself has to release the
        // listener; otherwise later music would be held.
        Assert.False(rig.system.ListenerPaused);
        Assert.False(rig.music.isStoppingWithFade);
    }

    [Fact]
    public void A_fade_out_stop_ends_while_the_game_is_paused()
    {
        Rig(new MusicLevel(LevelType.Gorge, AudioRig.Track("Level", 20f, loop: true)));
        rig.music.PlayLevelMusic(LevelType.Gorge);
        rig.Step(5);
        // Game time stands still, so the fade and the wait for the menu track must run on time
        // that ignores the scale. One second covers the default fade of 0.7 s.
        rig.world.Time.TimeScale = 0f;

        rig.music.StopMusic(fadeOut: true);
        rig.music.PlayMenuMusic();
        rig.StepSeconds(1f);

        Assert.Same(rig.music.menuTrack, rig.music.currentTrack);
        Assert.True(rig.Music.IsPlaying);
    }

    [Fact]
    public void A_playlist_started_during_a_fade_out_stop_still_plays()
    {
        Rig(new MusicLevel(LevelType.Gorge, AudioRig.Track("Gorge", 20f, loop: true)),
            new MusicLevel(LevelType.RadioTower, AudioRig.Track("Tower", 20f, loop: true)));
        rig.music.PlayLevelMusic(LevelType.Gorge);
        rig.Step(5);

        rig.music.StopMusic(fadeOut: true);
        rig.Step(3);
        // Only 0.06 s into a fade of 0.7 s. The new playlist takes over at once, and the full
        // volume three frames later shows that the old fade no longer pulls it down.
        rig.music.PlayLevelMusic(LevelType.RadioTower);
        rig.Step(3);

        Assert.Equal("Tower", rig.music.currentTrack!.name);
        Assert.True(rig.Music.IsPlaying);
        Assert.Equal(0.8f, rig.Music.Volume);
    }

    [Fact]
    public void The_next_track_on_the_last_one_changes_nothing()
    {
        var only = AudioRig.Track("Only", 20f, loop: true, fadeIn: true, fadeInTime: 0.2f);
        Rig(new MusicLevel(LevelType.IceCave, only));
        rig.music.PlayLevelMusic(LevelType.IceCave);
        rig.StepSeconds(1f);
        var position = rig.Music.PlaybackTime;

        // There is no track to move to, so nothing may fade, restart or be marked as stopping. The
        // position must simply run on by half a second.
        rig.music.PlayNextLevelMusic();
        rig.StepSeconds(0.5f);

        Assert.Same(only, rig.music.currentTrack);
        Assert.Equal(position + 0.5f, rig.Music.PlaybackTime, 3);
        Assert.Equal(only.volume, rig.Music.Volume);
        Assert.False(rig.music.isStoppingWithFade);
    }

    [Fact]
    public void The_next_track_fades_the_current_one_out_then_plays_and_fades_in_without_the_rest()
    {
        var calm = AudioRig.Track("Calm", 20f, loop: true, fadeOutTime: 0.4f);
        var battle = AudioRig.Track("Battle", 20f, loop: true, volume: 1f, fadeIn: true, fadeInTime: 0.4f);
        var after = AudioRig.Track("After", 20f, loop: true);
        Rig(new MusicLevel(LevelType.IceCave, calm, battle, after));
        rig.music.PlayLevelMusic(LevelType.IceCave);
        rig.StepSeconds(1f);

        rig.music.PlayNextLevelMusic();
        // Halfway through the 0.4 s fade-out, 0.8 has fallen to about 0.4 and the old track is
        // still current. After another 0.4 s the next one is about 0.2 s into its own fade-in,
        // near half of its volume of 1.
        rig.StepSeconds(0.2f);
        Assert.Same(calm, rig.music.currentTrack);
        Assert.InRange(rig.Music.Volume, 0.35f, 0.45f);
        rig.StepSeconds(0.4f);
        Assert.Same(battle, rig.music.currentTrack);
        Assert.InRange(rig.Music.Volume, 0.4f, 0.6f);
        // Two more seconds show that the battle track reaches full volume and loops, and that the
        // third track is not started.
        rig.StepSeconds(2f);

        Assert.Same(battle, rig.music.currentTrack);
        Assert.Equal(1f, rig.Music.Volume);
        Assert.Equal(0, rig.world.Routines.Count);
    }

    [Fact]
    public void The_next_track_without_a_playlist_does_nothing()
    {
        // The default rig has no playlists, so the menu track is the only music that the call
        // could disturb.
        rig.music.PlayMenuMusic();
        rig.Step();

        rig.music.PlayNextLevelMusic();
        rig.Step(30);

        Assert.Same(rig.music.menuTrack, rig.music.currentTrack);
        Assert.True(rig.Music.IsPlaying);
    }

    [Fact]
    public void The_music_volume_follows_the_settings_and_cutscenes_can_lower_it()
    {
        SettingsManager.Default.MusicLevel = -4f;
        rig.music.Init();
        Assert.Equal(-4f, rig.music.GetMusicVolume());

        SettingsManager.Default.MusicLevel = -18f;
        Assert.Equal(-18f, rig.system.Mixer.FindGroup(AudioMixer.MusicGroup)!.VolumeDb);

        // A direct call overrides the level taken from the settings. Once the manager is disabled,
        // a later change of the setting leaves that value in place.
        rig.music.SetMusicVolume(-40f);
        Assert.Equal(-40f, rig.music.GetMusicVolume());

        rig.music.Enabled = false;
        SettingsManager.Default.MusicLevel = -2f;
        Assert.Equal(-40f, rig.music.GetMusicVolume());
    }

    [Fact]
    public void A_second_init_keeps_the_emitters_and_the_music_that_plays_on_them()
    {
        rig.music.PlayMenuMusic();
        rig.Step(5);
        var music = rig.Music;

        // The rig's constructor has already called Init, so this is the second call. Adding
        // emitters again would bring the count on the managers object above two and cut off the
        // music from the field that holds its emitter.
        rig.music.Init();
        rig.Step(5);

        Assert.Same(music, rig.Music);
        Assert.Equal(2, rig.managers.Components.OfType<AudioSource>().Count());
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_endings_track_plays_on_the_music_emitter()
    {
        rig.music.PlayEndingsMusic();
        Assert.Same(rig.music.endingsTrack, rig.music.currentTrack);
        Assert.Same(rig.music.endingsTrack!.clip, rig.Music.Clip);
        // Like level music, the endings track is held when the listener is paused, unlike the
        // pause track.
        Assert.False(rig.Music.IgnoreListenerPause);
        Assert.Equal(AudioMixer.MusicGroup, rig.Music.OutputGroup);
    }
}
