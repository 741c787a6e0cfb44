using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Audio;
using Frostline.Game.Tests.Core;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Levels;

/// <summary>
/// The game's persistent managers (game manager, level manager, fade, audio, music, difficulty)
/// on one surviving object in a headless world stepped at 20 ms frames, every scene of the
/// catalogue registered, the data folder in a sandbox and the local clock fixed. Each scene
/// stands a marker object named after it; the menu has a New game button at the screen's centre.
/// Everything that happens to scenes and fades is written down with the game time.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    public const float Frame = 0.02f;
    public static readonly Vector2 ButtonPoint = new(640, 360);

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new();
    public readonly SceneObject managers;
    public readonly GameManager game;
    public readonly LevelManager levels;
    public readonly FadeEffect fade;
    public readonly MusicManager music;
    public readonly AudioManager audio;
    public readonly FixedClock clock;

    /// <summary>What happened, in order: "load X", "unload X", "fade Processing", "LevelLoading X", "MainMenuLoaded", "saved X".</summary>
    public readonly List<(double time, string what)> journal = new();

    /// <summary>Clicks the menu's New game button received.</summary>
    public int newGameClicks;

    private readonly Subscriptions subscriptions = new();

    public FlowRig(int hour = 12, params string[] missingScenes)
    {
        clock = new FixedClock(new DateTime(2024, 3, 5, hour, 0, 0, DateTimeKind.Utc));
        world.GetSystem<InputRig>().Device = input;
        world.GetSystem<UiSystem>().ScreenSize = new Vector2(1280, 720);
        RegisterScenes(missingScenes);

        managers = new SceneObject("GameManager");
        game = managers.AddComponent<GameManager>();
        levels = managers.AddComponent<LevelManager>();
        fade = managers.AddComponent<FadeEffect>();
        fade.fadeInTime = 0.5f;
        fade.fadeOutTime = 0.5f;
        audio = managers.AddComponent<AudioManager>();
        music = managers.AddComponent<MusicManager>();
        music.menuTrack = AudioRig.Track("MenuTheme", 60f, loop: true, fadeOutTime: 0.4f);
        music.endingsTrack = AudioRig.Track("EndingsTheme", 60f, loop: true);
        var playlists = new SceneObject("MusicLevels", managers.Transform).AddComponent<MusicLevels>();
        playlists.musicLevels = Enum.GetValues<LevelType>()
            .Select(l => new MusicLevel(l, AudioRig.Track(l + "Theme", 60f, loop: true)))
            .ToArray();
        var difficultyManager = managers.AddComponent<DifficultyManager>();
        game.levelManager = levels;
        game.fadeEffect = fade;
        game.audioManager = audio;
        game.musicManager = music;
        game.difficultyManager = difficultyManager;
        game.clock = clock;

        world.Scenes.SceneLoaded += (s, _) => Note("load " + s.Name);
        world.Scenes.SceneUnloaded += s => Note("unload " + s.Name);
        subscriptions.Add(EventBus.Default.Subscribe<FadeStateChanged>(e => Note("fade " + e.state)));
        subscriptions.Add(EventBus.Default.Subscribe<LevelLoading>(e => Note("LevelLoading " + e.level)));
        subscriptions.Add(EventBus.Default.Subscribe<MainMenuLoaded>(_ => Note("MainMenuLoaded")));
        subscriptions.Add(EventBus.Default.Subscribe<Frostline.Game.Persistence.SaveStateEvent>(e => Note("saved " + e.key)));
    }

    /// <summary>Sets the local time of the clock the game manager reads (the zone is universal time).</summary>
    public void SetTime(int hour, int minute) =>
        clock.utcNow = new DateTimeOffset(2024, 3, 5, hour, minute, 0, TimeSpan.Zero);

    /// <summary>The first scene of the game, as the program opens it, with the sound of the splash; runs until the menu is lit.</summary>
    public void BootToMenu()
    {
        world.Scenes.LoadScene("Menu");
        StartSound();
        RunUntil(() => LoadedScenes.Contains("MenuDay") || LoadedScenes.Contains("MenuNight"), 2f, "menu lighting");
    }

    /// <summary>The splash's part of the start: both sound managers made ready, the menu music on.</summary>
    public void StartSound()
    {
        audio.Init();
        music.Init();
        music.PlayMenuMusic();
    }

    public double Now => world.Time.TimeSinceStart;

    public void Step(int frames = 1) => world.Run(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until the condition holds; fails the test when it does not within the limit.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 30f, string? what = null)
    {
        if (!world.RunUntil(condition, maxSeconds, Frame))
            throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s: {what ?? "condition"}\n{string.Join("\n", journal.Select(j => $"{j.time:F2} {j.what}"))}");
    }

    /// <summary>Runs until no flow or load is under way and the screen is uncovered.</summary>
    public void RunUntilIdle(float maxSeconds = 30f) =>
        RunUntil(() => !game.IsBusy && !fade.IsFadeProcessing(), maxSeconds, "idle");

    public void Start(System.Collections.IEnumerator flow) => game.StartRoutine(flow);

    public string[] LoadedScenes => world.Scenes.LoadedScenes
        .Where(s => s.Name != SceneManager.SurvivorSceneName)
        .Select(s => s.Name).ToArray();

    public IEnumerable<string> Journal(string prefix) => journal.Where(j => j.what.StartsWith(prefix)).Select(j => j.what);

    public double TimeOf(string what, int nth = 0) => journal.Where(j => j.what == what).Skip(nth).First().time;

    public void Note(string what) => journal.Add((Now, what));

    private void RegisterScenes(string[] missing)
    {
        foreach (var name in LevelExtension.AllSceneNames().Except(missing))
        {
            var sceneName = name;
            world.Scenes.Register(sceneName, _ =>
            {
                new SceneObject("Marker " + sceneName);
                if (sceneName == "Menu") BuildMenu();
            });
        }
    }

    private void BuildMenu()
    {
        var canvas = new SceneObject("MenuCanvas").AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var obj = new SceneObject("NewGame", canvas.Transform);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.onClick.AddListener(() =>
        {
            newGameClicks++;
            GameManager.Instance.StartRoutine(GameManager.Instance.StartNewGame());
        });
    }

    public Button? MenuButton => world.FindObjectOfType<Button>();

    /// <summary>Clicks the menu's New game button where it stands and lets the click through.</summary>
    public void ClickNewGame()
    {
        input.Click(ButtonPoint);
        Step(2);
    }

    /// <summary>Writes a slot as an earlier game at that level and difficulty would have left it.</summary>
    public void WriteSlot(string key, LevelType level, DifficultyType difficulty, float health = 10f, int minutesLater = 0)
    {
        var time = clock.utcNow;
        clock.utcNow = time.AddMinutes(minutesLater);
        var state = new State
        {
            timestamp = Timestamp.Now(),
            player = new PlayerState { level = level.ToString(), difficulty = difficulty.ToString(), health = health, rebirthCount = 1, hintCount = 2, respawn = "Terminal" },
        };
        FileManager.Default.Write(key, state);
        clock.utcNow = time;
    }

    public void WriteDamagedSlot(string key) => File.WriteAllBytes(sandbox.FileOf(key), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 });

    public State? ReadSlot(string key) => FileManager.Default.TryRead<State>(key, out var state) ? state : null;

    /// <summary>The track on the music emitter, when it plays.</summary>
    public string? PlayingTrack => music.audioSource is { IsPlaying: true } source ? music.currentTrack?.name : null;

    public void Dispose()
    {
        subscriptions.UnsubscribeAll();
        foreach (var scene in world.Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                root.SetActive(false);
        // Managers that register themselves process-wide let go only when destroyed.
        World.Destroy(managers);
        world.Step(Frame);
        clock.Dispose();
        sandbox.Dispose();
    }
}
