using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Menus;
using Frostline.Game.Player;
using Frostline.Game.Tests.Core;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Boot;

/// <summary>
/// The game as the program starts it, headless: a fresh data folder, the clock at noon, a
/// 1280x720 screen with a scripted mouse and keyboard, English texts, and the start-up entry
/// point, stepped at 20 ms frames. Nothing is composed by hand: the managers are whatever the
/// game's first scene brings.
/// </summary>
internal sealed class BootRig : IDisposable
{
    public const float Frame = 0.02f;

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new();
    public readonly FixedClock clock = new(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    private readonly string language = Localization.Default.Language;
    private readonly Subscriptions subscriptions = new();

    /// <summary>Each player as it was created: the point's name and where the object stood then.</summary>
    public readonly List<(string point, Vector3 position)> created = new();

    /// <param name="closeNews">The what's-new window, shown on a first start, is closed as soon as it shows, as a player who read it would.</param>
    public BootRig(bool closeNews = true)
    {
        if (closeNews) subscriptions.Add(EventBus.Default.Subscribe<InformationShown>(e =>
        {
            if (e.windowType == InformationType.WhatsNew) world.Find(InformationUi.WhatsNewCloseName)?.GetComponent<Button>()?.OnSubmit();
        }));
        Localization.Default.Language = Localization.English;
        subscriptions.Add(EventBus.Default.Subscribe<PlayerCreateEvent>(_ =>
        {
            var player = Game.playerManager!.Player!;
            created.Add((player.Respawn?.Name ?? "", player.SceneObject.Transform.Position));
        }));
        world.GetSystem<InputRig>().Device = input;
        world.GetSystem<UiSystem>().ScreenSize = new Vector2(1280, 720);
    }

    public GameManager Game => GameBoot.Running(world) ?? throw new Xunit.Sdk.XunitException("No game manager runs");

    public GameManager Start(TestStart? test = null) => GameBoot.Start(world, test);

    public void Step(int frames = 1) => world.Run(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        if (!world.RunUntil(condition, maxSeconds, Frame))
            throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s: {what}");
    }

    public void RunUntilIdle(float maxSeconds = 20f) =>
        RunUntil(() => !Game.IsBusy && !Game.fadeEffect!.IsFadeProcessing(), maxSeconds, "idle");

    /// <summary>Plays the walkthrough to its end, one update before every frame; fails with its own reason.</summary>
    public MenuWalkthrough Walk(MenuWalkthrough walk, float maxSeconds = 60f)
    {
        for (var t = 0f; !walk.IsDone && t < maxSeconds; t += Frame)
        {
            walk.Update();
            Step();
        }
        if (walk.Step != WalkStep.Done) throw new Xunit.Sdk.XunitException("The walkthrough stopped: " + (walk.Failure ?? walk.Step.ToString()));
        return walk;
    }

    public T? Shown<T>() where T : Component => world.FindObjectOfType<T>();

    public SceneObject Object(string name) => world.Find(name) ?? throw new Xunit.Sdk.XunitException(name + " is not shown");

    /// <summary>A press and release of the left button on the middle of the named widget.</summary>
    public void Click(string name)
    {
        input.Click(UiLayout.ScreenRectOf(Object(name)).Center);
        Step(3);
    }

    public string[] LoadedScenes => world.Scenes.LoadedScenes
        .Where(s => s.Name != SceneManager.SurvivorSceneName).Select(s => s.Name).ToArray();

    public void Dispose()
    {
        subscriptions.UnsubscribeAll();
        Localization.Default.Language = language;
        clock.Dispose();
        sandbox.Dispose();
    }
}
