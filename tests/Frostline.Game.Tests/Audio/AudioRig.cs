using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Audio;

/// <summary>
/// A headless world with a listener and the two audio managers on a persistent object, the
/// settings in a sandbox, and the audio manager's log made audible. Frames are 20 ms, so
/// seconds turn into whole frames.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public const float Frame = 0.02f;
    public const int Rate = 1000;

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly AudioSystem system;
    public readonly SceneObject managers;
    public readonly AudioManager audio;
    public readonly MusicManager music;
    public readonly MusicLevels levels;
    private readonly Logger quietLogger = AudioManager.logger;

    public AudioRig(MusicInfo? menuTrack = null, params MusicLevel[] playlists)
    {
        AudioManager.logger = Logger.Named(nameof(AudioManager), true);
        system = world.GetSystem<AudioSystem>();
        new SceneObject("Listener").AddComponent<AudioListener>();
        managers = new SceneObject("Managers");
        world.DontDestroyOnLoad(managers);
        audio = managers.AddComponent<AudioManager>();
        music = managers.AddComponent<MusicManager>();
        music.menuTrack = menuTrack ?? Track("Menu", 30f, loop: true);
        music.endingsTrack = Track("Endings", 30f, loop: true);
        var playlistsObject = new SceneObject("MusicLevels", managers.Transform);
        levels = playlistsObject.AddComponent<MusicLevels>();
        levels.musicLevels = playlists;
        audio.Init();
        music.Init();
    }

    public AudioSource Music => music.audioSource!;
    public AudioSource PauseMusic => music.audioSourcePause!;

    public void Step(int frames = 1) => world.Run(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>A mono clip holding one level throughout.</summary>
    public static AudioClip Clip(string name, float seconds, float level = 0.5f) =>
        new(name, Rate, 1, Enumerable.Repeat(level, (int)MathF.Round(seconds * Rate)).ToArray());

    /// <summary>
    /// Minute-long stand-ins for the composed game's menu, endings and level tracks, so a flow's
    /// timing does not hang on the length of the real music.
    /// </summary>
    public static void UseStandInTracks(MusicManager music, float menuFadeOut = 0.7f)
    {
        music.menuTrack = Track("MenuTheme", 60f, loop: true, fadeOutTime: menuFadeOut);
        music.endingsTrack = Track("EndingsTheme", 60f, loop: true);
        var playlists = music.SceneObject.Transform.Find("MusicLevels")?.SceneObject.GetComponent<MusicLevels>()
            ?? throw new InvalidOperationException("the composed game has no MusicLevels");
        playlists.musicLevels = Enum.GetValues<LevelType>()
            .Select(l => new MusicLevel(l, Track(l + "Theme", 60f, loop: true)))
            .ToArray();
    }

    public static MusicInfo Track(string name, float seconds, bool loop = false, float volume = 0.8f,
        bool fadeIn = false, float fadeInTime = 0.7f, bool fadeOut = false, float fadeOutTime = 0.7f) =>
        new(name, Clip(name, seconds))
        {
            output = AudioMixer.MusicGroup,
            volume = volume,
            loop = loop,
            fadeIn = fadeIn,
            fadeInTime = fadeInTime,
            fadeOut = fadeOut,
            fadeOutTime = fadeOutTime,
        };

    public IEnumerable<string> Lines => sandbox.Log.Select(l => l.Text);

    public void Dispose()
    {
        AudioManager.logger = quietLogger;
        sandbox.Dispose();
    }
}
