using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Content.Hud;
using Frostline.Content.Player;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Hud;

/// <summary>
/// The game as far as death and the HUD need it, headless at 60 frames a second with scripted
/// input and a 1280x720 screen: the persistent managers (game, level, fade, audio, player, weapon,
/// aid-kit) on one surviving object, every scene of the catalogue registered as a stand-in (a
/// floor; in a level the level's HUD, a start point "RespawnStart" and a terminal point
/// "RespawnTerminal"), the data folder in a sandbox. Bus events of damage and death are recorded.
/// </summary>
internal sealed class HudRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string StartPoint = "RespawnStart";
    public const string TerminalPoint = "RespawnTerminal";
    public static readonly Vector3 StartAt = new(2, 0.05f, 3);
    public static readonly Vector3 TerminalAt = new(-6, 0.05f, 9);

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new(new Vector2(640, 360));
    public readonly SceneObject managers;
    public readonly GameManager game;
    public readonly LevelManager levels;
    public readonly FadeEffect fade;
    public readonly PlayerManager players;
    public readonly WeaponManager weapons;
    public readonly AidKitManager kits;
    public readonly List<Event> events = new();

    /// <summary>Every level load that began, by level.</summary>
    public readonly List<LevelType> loads = new();

    private readonly Subscriptions recording = new();

    public HudRig(bool armed = false)
    {
        world.GetSystem<InputRig>().Device = input;
        world.GetSystem<UiSystem>().ScreenSize = new Vector2(1280, 720);
        foreach (var name in LevelExtension.AllSceneNames())
        {
            var sceneName = name;
            world.Scenes.Register(sceneName, _ => BuildStandIn(sceneName));
        }

        // The game's own composition; only load and fade times and the armed player are the rig's.
        game = GameBoot.Compose(world, g =>
        {
            g.levelManager!.firstLoadingTime = g.levelManager.loadingTime = 0.1f;
            g.fadeEffect!.fadeInTime = g.fadeEffect.fadeOutTime = 0.25f;
            if (armed) g.playerManager!.playerTemplate = ArmedRigTemplate();
            Tests.Audio.AudioRig.UseStandInTracks(g.musicManager!);
        });
        // The splash's part of the start, which these tests skip: the sound made ready.
        game.audioManager!.Init();
        game.musicManager!.Init();
        managers = game.SceneObject;
        levels = game.levelManager!;
        fade = game.fadeEffect!;
        players = game.playerManager!;
        weapons = game.weaponManager!;
        kits = game.aidKitManager!;

        Record<PlayerHealthChanged>();
        Record<ShowBloodScreen>();
        Record<PlayerDeathEvent>();
        Record<PlayerCreateEvent>();
        recording.Add(EventBus.Default.Subscribe<LevelLoading>(e => loads.Add(e.level)));
    }

    private static SceneObject ArmedRigTemplate()
    {
        var template = PlayerTemplates.CreateHuman();
        if (template.GetComponent<WeaponHandler>() == null) WeaponRig.AddTo(template, template.Transform.Find(PlayerTemplates.CameraName)!);
        return template;
    }

    private static void BuildStandIn(string sceneName)
    {
        var floor = new SceneObject("Floor " + sceneName);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var level = Enum.GetValues<LevelType>().Where(l => l.GetSceneName() == sceneName).Cast<LevelType?>().FirstOrDefault();
        if (level == null) return;
        Point(StartPoint, PlayerRespawnType.StartGame, StartAt, 30);
        Point(TerminalPoint, PlayerRespawnType.Terminal, TerminalAt, 200);
        LevelHud.Build();
    }

    private static void Point(string name, PlayerRespawnType type, Vector3 at, float yaw)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        obj.AddComponent<PlayerRespawn>().Configure(PlayerType.Human, type);
    }

    /// <summary>A new game in the prologue with this many come-backs, run until the player stands there and the screen is clear.</summary>
    public void NewGame(int lives)
    {
        game.StartRoutine(game.StartNewGame());
        RunUntilIdle();
        Assert.True(LocalPlayer.Exists, "no player after the new game");
        players.RebirthCount = lives;
        loads.Clear();
        events.Clear();
    }

    public SceneObject Player => players.Player?.SceneObject ?? throw new Xunit.Sdk.XunitException("No player");

    public T Hud<T>() where T : Component =>
        world.FindObjectOfType<T>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException("No " + typeof(T).Name + " in the level");

    public void Record<T>() where T : Event => recording.Add(EventBus.Default.Subscribe<T>(e => events.Add(e)));

    public IEnumerable<T> Events<T>() where T : Event => events.OfType<T>();

    public void Step(int frames = 1) => world.Run(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        if (!world.RunUntil(condition, maxSeconds, Frame)) throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s: {what}");
    }

    public void RunUntilIdle(float maxSeconds = 20f) =>
        RunUntil(() => !game.IsBusy && !fade.IsFadeProcessing(), maxSeconds, "the game idle and the screen clear");

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        input.Press(key);
        Step();
        input.Release(key);
        Step();
    }

    /// <summary>Clicks the middle of a widget where it stands on screen.</summary>
    public void Click(Component widget)
    {
        input.Click(UiLayout.ScreenRectOf(widget.SceneObject).Center);
        Step(2);
    }

    public void Dispose()
    {
        recording.UnsubscribeAll();
        LeaveLevel.HasExplosion = false;
        World.Destroy(managers);
        world.Step(Frame);
        Application.TargetFrameRate = Application.Uncapped;
        PlayerTemplates.PlayerBody.MainTexture = PlayerTextures.DefaultBody;
        PlayerTemplates.PlayerHands.MainTexture = PlayerTextures.DefaultHands;
        sandbox.Dispose();
    }
}
