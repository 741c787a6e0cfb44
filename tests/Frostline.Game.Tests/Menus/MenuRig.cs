using System.Numerics;
using Frostline.Content;
using Frostline.Content.Boot;
using Frostline.Content.Menus;
using Frostline.Content.Player;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Audio;
using Frostline.Game.Tests.Core;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Menus;

/// <summary>
/// The game's own scenes in a headless world at 1280x720 with a scripted mouse and keyboard, the
/// persistent managers on one surviving object, the data folder in a sandbox and the clock fixed.
/// Clicks land on the middle of the widget they name, as a player's would.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public const float Frame = 0.02f;

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new();
    public readonly SceneObject managers;
    public readonly GameManager game;
    public readonly LevelManager levels;
    public readonly FadeEffect fade;
    public readonly MusicManager music;
    public readonly FixedClock clock = new(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    public readonly List<Event> events = new();

    private readonly Subscriptions subscriptions = new();
    private readonly string language = Localization.Default.Language;

    /// <param name="closeNews">The what's-new window, shown on a first start, is closed as soon as it shows, as a player who read it would.</param>
    public MenuRig(bool closeNews = true)
    {
        if (closeNews) subscriptions.Add(EventBus.Default.Subscribe<InformationShown>(e =>
        {
            if (e.windowType == InformationType.WhatsNew) world.Find(InformationUi.WhatsNewCloseName)?.GetComponent<Button>()?.OnSubmit();
        }));
        Localization.Default.Language = Localization.English;
        world.GetSystem<InputRig>().Device = input;
        world.GetSystem<UiSystem>().ScreenSize = new Vector2(1280, 720);
        ContentScenes.RegisterAll(world);

        // The game's own composition; only fade times, tracks and the clock are the rig's.
        game = GameBoot.Compose(world, g =>
        {
            g.fadeEffect!.fadeInTime = g.fadeEffect.fadeOutTime = 0.3f;
            AudioRig.UseStandInTracks(g.musicManager!);
            g.clock = clock;
        });
        managers = game.SceneObject;
        levels = game.levelManager!;
        fade = game.fadeEffect!;
        music = game.musicManager!;

        Record<NewGame>();
        Record<InformationEvent>();
        Record<QualityChanged>();
    }

    public void Record<T>() where T : Event => subscriptions.Add(EventBus.Default.Subscribe<T>(e => events.Add(e)));

    /// <summary>Opens the menu scene as the program does and runs until the main menu is up.</summary>
    public void Boot()
    {
        world.Scenes.LoadScene(SceneType.Menu.GetSceneName(true)!);
        RunUntil(() => Screen<MainMenu>() != null, 3f, "the main menu");
        Step(2);
    }

    public void Step(int frames = 1) => world.Run(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        if (!world.RunUntil(condition, maxSeconds, Frame))
            throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s: {what}");
    }

    public void RunUntilIdle(float maxSeconds = 20f) => RunUntil(() => !game.IsBusy && !fade.IsFadeProcessing(), maxSeconds, "idle");

    /// <summary>The screen component when its object is shown, else none.</summary>
    public T? Screen<T>() where T : Component => world.FindObjectOfType<T>();

    public T Shown<T>() where T : Component => Screen<T>() ?? throw new Xunit.Sdk.XunitException(typeof(T).Name + " is not shown");

    /// <summary>The names of the menu screens shown now, in hierarchy order.</summary>
    public string[] ShownScreens => world.FindObjectsOfType<Component>()
        .Where(c => c is HeadphonesMenu or MainMenu or NewGameMenu or NewGameConfirmation or LoadGameMenu)
        .Select(c => c.Name).ToArray();

    public SceneObject Object(string name) => world.Find(name) ?? throw new Xunit.Sdk.XunitException(name + " is not shown");

    public Vector2 CentreOf(SceneObject obj) => UiLayout.ScreenRectOf(obj).Center;

    /// <summary>A press and release of the left button on the middle of the named widget.</summary>
    public void Click(string name) => Click(Object(name));

    public void Click(SceneObject obj)
    {
        input.Click(CentreOf(obj));
        Step(3);
    }

    public void Tap(Key key)
    {
        input.Tap(key);
        Step(2);
    }

    public UiSystem Ui => world.GetSystem<UiSystem>();

    public Selectable? Focused => Ui.Selected;

    public IEnumerable<T> EventsOf<T>() where T : Event => events.OfType<T>();

    /// <summary>Writes a slot as an earlier game would have left it, saved the given minutes after noon.</summary>
    public void WriteSlot(string key, LevelType level, DifficultyType difficulty, int minutes, string respawn = "RespawnTerminalCabin")
    {
        var time = clock.utcNow;
        clock.utcNow = time.AddMinutes(minutes);
        var state = new State
        {
            timestamp = Timestamp.Now(),
            player = new PlayerState { level = level.ToString(), difficulty = difficulty.ToString(), health = 7f, rebirthCount = 1, hintCount = 2, respawn = respawn },
        };
        FileManager.Default.Write(key, state);
        clock.utcNow = time;
    }

    public void WriteDamagedSlot(string key) => File.WriteAllBytes(sandbox.FileOf(key), Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());

    public string[] LoadedScenes => world.Scenes.LoadedScenes
        .Where(s => s.Name != SceneManager.SurvivorSceneName).Select(s => s.Name).ToArray();

    public void Dispose()
    {
        subscriptions.UnsubscribeAll();
        World.Destroy(managers);
        world.Step(Frame);
        Localization.Default.Language = language;
        clock.Dispose();
        sandbox.Dispose();
    }
}
