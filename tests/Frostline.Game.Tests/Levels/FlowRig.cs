using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Content.Building;
using Frostline.Content.Levels;
using Frostline.Content.Player;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Audio;
using Frostline.Game.Tests.Core;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Levels;

/// <summary>
/// The game's persistent managers (game manager, level, player, fade, audio, music, difficulty)
/// on one surviving object in a headless world stepped at 20 ms frames, every scene of the
/// catalogue registered, the data folder in a sandbox and the local clock fixed. The scenes are
/// the game's own when asked for, else plain stand-ins: a floor, and in each level a respawn
/// point for every purpose and every level one may arrive from. The menu gets a test New game
/// button at the screen's centre. What happens to scenes and fades is written down with the time.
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
    public readonly PlayerManager players;
    public readonly FixedClock clock;
    public readonly bool gameScenes;

    /// <summary>What happened, in order: "load X", "unload X", "fade Processing", "LevelLoading X", "MainMenuLoaded", "saved X".</summary>
    public readonly List<(double time, string what)> journal = new();

    /// <summary>Clicks the menu's New game button received.</summary>
    public int newGameClicks;

    /// <summary>Game scenes that fail half-way through their building, as a broken level would.</summary>
    public readonly HashSet<string> brokenScenes = new();

    private readonly Subscriptions subscriptions = new();

    public FlowRig(int hour = 12, string[]? missing = null, bool gameScenes = false)
    {
        this.gameScenes = gameScenes;
        clock = new FixedClock(new DateTime(2024, 3, 5, hour, 0, 0, DateTimeKind.Utc));
        world.GetSystem<InputRig>().Device = input;
        world.GetSystem<UiSystem>().ScreenSize = new Vector2(1280, 720);
        if (gameScenes) RegisterGameScenes(missing ?? Array.Empty<string>());
        else RegisterStandIns(missing ?? Array.Empty<string>());

        // The game's own composition; only times, tracks and the clock are the rig's.
        game = GameBoot.Compose(world, g =>
        {
            g.fadeEffect!.fadeInTime = 0.5f;
            g.fadeEffect.fadeOutTime = 0.5f;
            AudioRig.UseStandInTracks(g.musicManager!, menuFadeOut: 0.4f);
            g.clock = clock;
        });
        managers = game.SceneObject;
        levels = game.levelManager!;
        fade = game.fadeEffect!;
        audio = game.audioManager!;
        music = game.musicManager!;
        players = game.playerManager!;

        world.Scenes.SceneLoaded += (s, _) => Note("load " + s.Name);
        world.Scenes.SceneUnloaded += s => Note("unload " + s.Name);
        subscriptions.Add(EventBus.Default.Subscribe<FadeStateChanged>(e => Note("fade " + e.state)));
        subscriptions.Add(EventBus.Default.Subscribe<LevelLoading>(e => Note("LevelLoading " + e.level)));
        subscriptions.Add(EventBus.Default.Subscribe<MainMenuLoaded>(_ => Note("MainMenuLoaded")));
        subscriptions.Add(EventBus.Default.Subscribe<PlayerCreateEvent>(_ => Note($"player at {players.Player?.Respawn?.Name}, screen {fade.Opacity}, loading {LoadedScenes.Contains("Loading")}")));
        subscriptions.Add(EventBus.Default.Subscribe<Frostline.Game.Persistence.SaveStateEvent>(e => Note("saved " + e.key)));
    }

    /// <summary>Sets the local time of the clock the game manager reads (the zone is universal time).</summary>
    public void SetTime(int hour, int minute) =>
        clock.utcNow = new DateTimeOffset(2024, 3, 5, hour, minute, 0, TimeSpan.Zero);

    /// <summary>The first scene of the game, as the program opens it, with the sound of the splash; runs until the menu is lit.</summary>
    public void BootToMenu()
    {
        world.Scenes.LoadScene("Menu");
        // The game's menu has its own splash, which starts the sound.
        if (!gameScenes) StartSound();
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

    // The game's own scenes, less the ones a test wants missing. The menu is the game's, splash and all.
    private void RegisterGameScenes(string[] missing)
    {
        foreach (var entry in LevelScenes.All)
        {
            if (missing.Contains(entry.Name)) continue;
            var e = entry;
            world.Scenes.Register(e.Name, _ =>
            {
                var b = new LevelBuilder(e.Name);
                e.Build(b);
                if (brokenScenes.Contains(e.Name)) throw new InvalidOperationException($"The scene {e.Name} broke while building");
                b.Finish();
            });
        }
        if (!missing.Contains(TestScene.Name)) world.Scenes.Register(TestScene.Name, scene => TestScene.Build(world, scene));
    }

    private void RegisterStandIns(string[] missing)
    {
        foreach (var name in LevelExtension.AllSceneNames().Except(missing))
        {
            var sceneName = name;
            world.Scenes.Register(sceneName, _ =>
            {
                new SceneObject("Marker " + sceneName);
                if (sceneName == LevelScenes.Menu) BuildMenu();
                var level = Enum.GetValues<LevelType>().Where(l => l.GetSceneName() == sceneName).Cast<LevelType?>().FirstOrDefault();
                if (level != null) BuildLevel(level.Value);
            });
        }
    }

    /// <summary>Where the stand-in level puts its respawn point of that name.</summary>
    public static Vector3 PointOf(string name) => new(name.Length * 3f + name[^1] % 7, 0.05f, name[0] % 11 * 2f);

    private static void BuildLevel(LevelType level)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        void Point(string name, PlayerRespawnType type, LevelType from = LevelType.Prologue)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = PointOf(name);
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, name.Length * 0.3f);
            obj.AddComponent<PlayerRespawn>().Configure(PlayerType.Human, type, from);
        }
        if (level == LevelType.Prologue) Point("RespawnStart", PlayerRespawnType.StartGame);
        Point("RespawnTest", PlayerRespawnType.Test);
        Point("RespawnTerminal", PlayerRespawnType.Terminal);
        foreach (var from in Enum.GetValues<LevelType>().Where(l => l != level))
            Point(LevelRoutes.ArrivalName(from), PlayerRespawnType.ChangeLevel, from);
    }

    private void BuildMenu()
    {
        var canvas = new SceneObject("MenuCanvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var obj = new SceneObject("NewGame", canvas.Transform);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() =>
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
    public void WriteSlot(string key, LevelType level, DifficultyType difficulty, float health = 10f, int minutesLater = 0, string respawn = "RespawnTerminal")
    {
        var time = clock.utcNow;
        clock.utcNow = time.AddMinutes(minutesLater);
        var state = new State
        {
            timestamp = Timestamp.Now(),
            player = new PlayerState { level = level.ToString(), difficulty = difficulty.ToString(), health = health, rebirthCount = 1, hintCount = 2, respawn = respawn },
        };
        FileManager.Default.Write(key, state);
        clock.utcNow = time;
    }

    public void WriteDamagedSlot(string key) => File.WriteAllBytes(sandbox.FileOf(key), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 });

    public State? ReadSlot(string key) => FileManager.Default.TryRead<State>(key, out var state) ? state : null;

    /// <summary>Asserts that the one player stands (or started) at the stand-in point of that name, looking its way.</summary>
    public void AssertPlayerAt(string point)
    {
        var player = players.Player ?? throw new Xunit.Sdk.XunitException("No player");
        Assert.Equal(point, player.Respawn?.Name);
        Assert.Equal(point, players.State.respawn);
        var at = player.SceneObject.Transform.Position;
        var expected = PointOf(point);
        Assert.True(Math.Abs(at.X - expected.X) < 0.05f && Math.Abs(at.Z - expected.Z) < 0.05f, $"player at {at}, point at {expected}");
        Assert.Single(world.FindObjectsOfType<Frostline.FirstPerson.FirstPersonController>());
    }

    /// <summary>The track on the music emitter, when it plays.</summary>
    public string? PlayingTrack => music.audioSource is { IsPlaying: true } source ? music.currentTrack?.name : null;

    public void Dispose()
    {
        subscriptions.UnsubscribeAll();
        // Managers that register themselves process-wide let go only when destroyed.
        World.Destroy(managers);
        world.Step(Frame);
        clock.Dispose();
        sandbox.Dispose();
    }
}
