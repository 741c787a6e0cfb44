/*
 * Checks the game's sound and music catalogue, from the clips' raw samples to the managers that
 * play them. The first class covers names, playlists, mixer routing and sample limits.
 * SoundFigures writes each clip to WAV, reads it back and measures it once;
 * GameSoundCharacterTests then holds those shared figures against limits for each kind of sound.
 * The last class sets up the real audio managers in a world and follows the music from the menu
 * into a level.
 */
using Frostline.Content.Audio;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;
using Frostline.Game.Levels;
using Frostline.Game.Tests.Audio;
using Xunit.Abstractions;

namespace Frostline.Game.Tests.Content;

public sealed class GameSoundsTests
{
    private readonly ITestOutputHelper output;

    public GameSoundsTests(ITestOutputHelper output) => this.output = output;

    private static IEnumerable<AudioClip> AllClips() =>
        GameSounds.AllSounds.Select(s => s.clip!).Concat(GameSounds.AllMusic.Select(m => m.clip!));

    [Fact]
    public void Every_level_has_exactly_one_playlist_and_the_music_manager_finds_it()
    {
        // The world is created for its effect alone and must come before the scene object, which
        // is not handed one.
        _ = new Frostline.Engine.World();
        var levels = new Frostline.Engine.SceneObject("MusicLevels").AddComponent<MusicLevels>();
        levels.musicLevels = GameSounds.MusicLevels();

        // Goes through all LevelType values, so a new level without a playlist fails here.
        foreach (var level in Enum.GetValues<LevelType>())
        {
            var playlist = levels.GetLevelPlaylist(level);
            Assert.NotEmpty(playlist);
            // The playlist must open with the very track object LevelTrack returns, not an equal
            // copy.
            Assert.Same(GameSounds.LevelTrack(level), playlist[0]);
            Assert.True(playlist[0].loop, $"{level}: a level's first track loops until something stops it");
        }
        // Order matters: the ambience plays first and the battle track is the one that follows it.
        Assert.Equal(new[] { "IceCaveAmbient", "IceCaveBattle" }, levels.GetLevelPlaylist(LevelType.IceCave).Select(t => t.name));
    }

    [Fact]
    public void Names_are_unique_and_every_sound_plays_through_a_group_the_volumes_reach()
    {
        var mixer = GameAudio.CreateMixer();
        var names = GameSounds.AllSounds.Select(s => s.name).Concat(GameSounds.AllMusic.Select(m => m.name)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.True(mixer.GetFloat(AudioManager.SOUND_VOLUME, out _));
        Assert.True(mixer.GetFloat(MusicManager.MUSIC_VOLUME, out _));

        // True when the group itself or any group above it carries the wanted name. An unknown
        // group name yields null, which matches nothing, so a mistyped output fails the test.
        bool Under(string? group, string top) =>
            Enumerable.Repeat(mixer.FindGroup(group), 1).Concat(Ancestors(mixer.FindGroup(group))).Any(g => g?.Name == top);
        foreach (var sound in GameSounds.AllSounds)
            Assert.True(Under(sound.output, GameAudio.EffectsGroup), $"{sound.name} plays through {sound.output}, outside the sound volume");
        foreach (var track in GameSounds.AllMusic)
            Assert.True(Under(track.output, GameAudio.MusicGroup), $"{track.name} plays through {track.output}, outside the music volume");
    }

    /// <summary>
    /// Walks from the parent up to the root, leaving out the group itself; a null group gives an
    /// empty sequence.
    /// </summary>
    private static IEnumerable<AudioMixerGroup?> Ancestors(AudioMixerGroup? g)
    {
        for (var p = g?.Parent; p != null; p = p.Parent) yield return p;
    }

    [Fact]
    public void Every_clip_is_audible_finite_and_within_full_scale()
    {
        foreach (var clip in AllClips())
        {
            var s = clip.Samples;
            var finite = true;
            var peak = 0f;
            foreach (var x in s)
            {
                // Once a sample is not finite the flag stays false to the end of the clip.
                finite &= float.IsFinite(x);
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            // Asserted before the peak, since a NaN sample would make the peak NaN as well and its
            // message meaningless.
            Assert.True(finite, clip.Name + " has samples that are not numbers");
            Assert.True(peak <= 1f, $"{clip.Name} peaks at {peak}");
            // -45 dB is an RMS of about 0.0056 of full scale.
            Assert.True(SoundAnalysis.Db(SoundAnalysis.Rms(s)) > -45f, $"{clip.Name} is all but silent");
        }
    }

    [Fact]
    public void Figures_of_every_clip_read_back_from_wav()
    {
        output.WriteLine(SoundFigures.Folder);
        output.WriteLine(ClipFigures.Header);
        foreach (var (clip, figures) in SoundFigures.All.Value)
        {
            // The frame count is rebuilt from the length in seconds and rounded, because the float
            // product may fall just short of a whole number. 1.5 s at a rate of 40000 must give
            // 60000 frames.
            Assert.Equal((clip.SampleRate, clip.Channels, clip.Frames), (figures.Rate, figures.Channels, (int)MathF.Round(figures.Seconds * figures.Rate)));
            output.WriteLine(figures.ToString());
        }
    }
}

/// <summary>
/// Every clip written to a WAV file in a temporary folder, read back and measured, once per test
/// run. The folder is removed afterwards unless FROSTLINE_KEEP_WAV is set (to listen to them).
/// </summary>
internal static class SoundFigures
{
    /// <summary>
    /// The random part of the name keeps test runs going on at the same time out of each other's
    /// folders.
    /// </summary>
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "frostline-audio-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The first test to ask for a figure pays for writing and measuring all clips; the rest reuse
    /// the list. Lazy in this mode runs the factory once even with several threads and also keeps
    /// an exception it throws, so one clip that fails to write fails every test that uses the
    /// figures.
    /// </summary>
    public static readonly Lazy<List<(AudioClip clip, ClipFigures figures)>> All = new(() =>
    {
        Directory.CreateDirectory(Folder);
        try
        {
            var clips = GameSounds.AllSounds.Select(s => (s.name, clip: s.clip!)).Concat(GameSounds.AllMusic.Select(m => (m.name, clip: m.clip!)));
            // ToList has to run inside the try. Without it the query would only be evaluated after
            // the finally block had deleted the folder.
            return clips.Select(p =>
            {
                // The file is named after the catalogue entry, so entry names must be unique and
                // valid as file names.
                var path = Path.Combine(Folder, p.name + ".wav");
                WaveFile.Write(path, p.clip);
                return (p.clip, SoundAnalysis.Measure(WaveFile.Read(path)));
            }).ToList();
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("FROSTLINE_KEEP_WAV") == null) Directory.Delete(Folder, recursive: true);
        }
    });

    /// <summary>
    /// Accepts either the name on the figures or the catalogue name of the clip. An unknown name
    /// makes a lookup throw instead of returning empty figures.
    /// </summary>
    public static ClipFigures Of(string name) => All.Value.First(p => p.figures.Name == name || NameOf(p.clip) == name).figures;

    /// <summary>
    /// Finds the entry by clip identity, in the sounds first and then in the music; a clip in
    /// neither throws.
    /// </summary>
    private static string NameOf(AudioClip clip) =>
        GameSounds.AllSounds.FirstOrDefault(s => ReferenceEquals(s.clip, clip))?.name
        ?? GameSounds.AllMusic.First(m => ReferenceEquals(m.clip, clip)).name;
}

/// <summary>What each kind of sound must be like, checked on its figures.</summary>
public sealed class GameSoundCharacterTests
{
    private static ClipFigures Of(string name) => SoundFigures.Of(name);

    public static TheoryData<string> Music => new(GameSounds.AllMusic.Select(m => m.name));
    public static TheoryData<string> SnowSteps => new(GameSounds.StepsSnow.Select(s => s.name));
    public static TheoryData<string> MetalSteps => new(GameSounds.StepsMetal.Select(s => s.name));
    /// <summary>
    /// Music counts as looping whatever its own flag says; sounds only when their loop flag is set.
    /// </summary>
    public static TheoryData<string> Loops => new(GameSounds.AllSounds.Where(s => s.loop).Select(s => s.name).Concat(GameSounds.AllMusic.Select(m => m.name)));
    public static TheoryData<string> OneShots => new(GameSounds.AllSounds.Where(s => !s.loop).Select(s => s.name));

    /// <summary>
    /// The limits work together: low tonality rules out a hum, the small high share rules out hiss,
    /// and the movement figure rules out a steady noise.
    /// </summary>
    [Fact]
    public void The_wind_is_low_passed_noise_that_gusts()
    {
        var wind = Of("ColdWind");
        Assert.True(wind.TonalityDb < 20f, $"no line stands out of noise, got {wind.TonalityDb:0.0} dB");
        Assert.True(wind.HighShare < 0.02f, $"little above 5 kHz, got {wind.HighShare:0.000}");
        Assert.InRange(wind.CentroidHz, 200f, 1500f);
        Assert.True(wind.MovementDb > 4f, $"gusts come and go, got {wind.MovementDb:0.0} dB");
        Assert.True(wind.StereoCorrelation < 0.9f, "wide, not a mono hiss");
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Music_is_dark_moving_and_not_a_test_tone(string name)
    {
        var track = Of(name);
        Assert.InRange(track.Seconds, 30f, 90f);
        Assert.True(track.CentroidHz < 800f && track.HighShare < 0.05f, $"{name}: dark, centroid {track.CentroidHz:0} Hz, {track.HighShare:0.000} above 5 kHz");
        Assert.True(track.LowShare > 0.3f, $"{name}: a low bed under it, {track.LowShare:0.00} below 250 Hz");
        Assert.True(track.MovementDb > 4f, $"{name}: it swells and falls, got {track.MovementDb:0.0} dB");
        // Fails only when both conditions hold. Two lines at 35 dB are a lone tone; five lines at
        // 35 dB are accepted.
        Assert.False(track.TonalPeaks <= 2 && track.TonalityDb > 30f, $"{name}: a lone tone ({track.TonalPeaks} lines, {track.TonalityDb:0.0} dB)");
        Assert.True(track.StereoCorrelation < 0.95f, $"{name}: stereo, correlation {track.StereoCorrelation:0.00}");
        Assert.InRange(track.RmsDb, -22f, -14f);
    }

    /// <summary>
    /// SeamJump relates the step from the last sample back to the first to a large step inside the
    /// clip, so the limit suits loud and quiet loops alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_come_round_without_a_seam(string name) =>
        Assert.True(Of(name).SeamJump < 1.5f, $"{name}: the step from end to start is {Of(name).SeamJump:0.00} of a large step within");

    /// <summary>
    /// The counter-check to the loop test above: it shows that the 1.5 limit does catch a broken
    /// loop, so loosening the measure would fail here.
    /// </summary>
    [Theory]
    [InlineData("MenuTheme", 0.31f)]
    [InlineData("GorgeAmbient", 7.9f)]
    [InlineData("ColdWind", 2.5f)]
    public void A_loop_cut_short_fails_the_seam_check(string name, float cutSeconds)
    {
        // Looks in the music first and falls back to the sounds; a name in neither ends in a null
        // reference.
        var clip = (GameSounds.FindMusic(name)?.clip ?? GameSounds.FindSound(name)!.clip)!;
        // The cast comes before multiplying by the channels so that the cut falls between whole
        // frames. 2.5 s of stereo at a rate of 40000 drops 100000 frames, or 200000 samples, and
        // left stays left.
        var drop = (int)(cutSeconds * clip.SampleRate) * clip.Channels;
        // Dropping the start makes the untouched end run into a sample from the middle of the
        // clip.
        var cut = AudioClip.Copy(name + "_cut", clip.SampleRate, clip.Channels, clip.Samples[drop..]);

        Assert.True(SoundAnalysis.Measure(cut).SeamJump > 1.5f, $"{name} cut at {cutSeconds} s scores {SoundAnalysis.Measure(cut).SeamJump:0.00}");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_strike_early_and_die_away(string name)
    {
        var sound = Of(name);
        // PeakAt is a share of the sound's length, so 0.45 lets a 2 s sound be loudest up to 0.9 s
        // in.
        Assert.True(sound.PeakAt < 0.45f, $"{name}: loudest at {sound.PeakAt:0.00} of its length");
        Assert.True(sound.Seconds < 4f, $"{name}: {sound.Seconds:0.00} s");
    }

    [Theory]
    [MemberData(nameof(SnowSteps))]
    public void Snow_steps_are_short_noisy_crunches(string name)
    {
        var step = Of(name);
        Assert.True(step.Seconds < 0.5f);
        // Flatness separates these from the metal steps, which are judged by how far a tone stands
        // out instead.
        Assert.True(step.Flatness > 0.3f, $"{name}: noise-like, flatness {step.Flatness:0.00}");
        Assert.InRange(step.CentroidHz, 1000f, 4000f);
    }

    [Theory]
    [MemberData(nameof(MetalSteps))]
    public void Metal_steps_ring(string name)
    {
        var step = Of(name);
        Assert.True(step.Seconds < 0.6f);
        Assert.True(step.TonalityDb > 30f, $"{name}: the plate rings, {step.TonalityDb:0.0} dB");
        Assert.InRange(step.CentroidHz, 250f, 1500f);
    }

    [Fact]
    public void Variants_of_a_step_differ_and_a_fresh_catalogue_makes_the_same_samples()
    {
        // Copies the samples into arrays so that the assertions compare contents, not references.
        var snow = GameSounds.StepsSnow.Select(s => s.clip!.Samples.ToArray()).ToList();
        // Starting j at i + 1 compares each pair once and never a clip with itself; four variants
        // make six comparisons.
        for (var i = 0; i < snow.Count; i++)
            for (var j = i + 1; j < snow.Count; j++)
                Assert.NotEqual(snow[i], snow[j]);

        var fresh = new SoundCatalogue();
        // Must stay ahead of the next assertion, because reading the clip is what builds it.
        Assert.False(fresh.DoorOpen.IsClipReady);
        // Compared sample by sample, so any unseeded randomness in a sound's making would fail
        // here.
        Assert.Equal(GameSounds.DoorOpen.clip!.Samples.ToArray(), fresh.DoorOpen.clip!.Samples.ToArray());
        Assert.Equal(GameSounds.StepsMetal[2].clip!.Samples.ToArray(), fresh.StepsMetal[2].clip!.Samples.ToArray());
        // Reading the door and a step above must not have built the music or the wind as well.
        Assert.False(fresh.MenuTheme.IsClipReady);
        Assert.False(fresh.ColdWind.IsClipReady);
    }

    [Fact]
    public void The_scare_hits_hard_at_once_and_the_heartbeat_stays_low()
    {
        var sting = Of("ScareSting");
        // PeakAt is relative: the loudest moment must fall in the first tenth of the sting.
        Assert.True(sting.Peak > 0.9f && sting.PeakAt < 0.1f);
        Assert.True(sting.CentroidHz > 400f, $"harsh, not only a boom: {sting.CentroidHz:0} Hz");
        var heart = Of("Heartbeat");
        Assert.True(heart.CentroidHz < 200f && heart.LowShare > 0.8f);
    }
}

public sealed class GameAudioSetupTests : IDisposable
{
    /// <summary>
    /// Both fields are set up anew for each test case, the sandbox before the world, so the
    /// settings this test writes go to the sandboxed store.
    /// </summary>
    private readonly Frostline.Game.Tests.Persistence.PersistenceSandbox sandbox = new();
    private readonly Frostline.Engine.World world = new() { RethrowErrors = true };

    public void Dispose()
    {
        sandbox.Dispose();
    }

    [Fact]
    public void The_managers_set_up_on_the_persistent_object_play_the_games_music_through_its_mixer()
    {
        new Frostline.Engine.SceneObject("Listener").AddComponent<AudioListener>();
        var host = new Frostline.Engine.SceneObject("Managers");
        var (audio, music) = GameAudio.AddManagers(host);
        // Set before Init, so the group volume checked below shows that setup takes over a level
        // that is already stored.
        Frostline.Game.Persistence.SettingsManager.Default.MusicLevel = -9f;
        audio.Init();
        music.Init();

        var mixer = world.GetSystem<AudioSystem>().Mixer;
        Assert.Same(mixer, music.audioMixer);
        Assert.Equal(-9f, mixer.FindGroup(GameAudio.MusicGroup)!.VolumeDb);
        // Changed after Init, so this covers the other path: a new setting has to reach the mixer
        // group without another setup call.
        Frostline.Game.Persistence.SettingsManager.Default.SoundsLevel = -4f;
        Assert.Equal(-4f, mixer.FindGroup(GameAudio.EffectsGroup)!.VolumeDb);

        music.PlayMenuMusic();
        Assert.Same(GameSounds.MenuTheme.clip, music.audioSource!.Clip);

        music.PlayLevelMusic(LevelType.IceCave);
        // 60 steps of 0.02 s make 1.2 s, enough for the change from the menu theme to the level
        // track.
        world.Run(60, 0.02f);
        Assert.Same(GameSounds.LevelTrack(LevelType.IceCave), music.currentTrack);
        music.PlayNextLevelMusic();
        // 150 steps of 0.02 s give the next change 3 s, after which the battle track must be
        // current and still playing.
        world.Run(150, 0.02f);
        Assert.Same(GameSounds.IceCaveBattle, music.currentTrack);
        Assert.True(music.audioSource.IsPlaying);
        Assert.Equal(GameAudio.MusicGroup, music.audioSource.OutputGroup);
    }
}
