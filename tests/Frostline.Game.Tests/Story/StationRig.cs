using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Boot;

namespace Frostline.Game.Tests.Story;

/// <summary>
/// The real research station as a developer's start opens it (Normal, by day, Ultra quality),
/// with the player standing and the screen clear. The player is carried from place to place;
/// bus events are recorded.
/// </summary>
internal sealed class StationRig : IDisposable
{
    public readonly BootRig boot = new();
    public readonly List<Event> events = new();
    private readonly Subscriptions recording = new();

    public StationRig()
    {
        SettingsManager.Default.Quality = QualityType.Ultra;
        Game = boot.Start(new TestStart(LevelType.ResearchStation));
        WaitForPlayer();
    }

    public GameManager Game { get; }
    public World World => boot.world;
    public PlayerManager Players => Game.playerManager!;
    public SceneObject Player => Players.Player!.SceneObject;

    public void WaitForPlayer()
    {
        boot.RunUntil(() => Players.Player != null && Players.IsActivePlayer(), 20f, "the player in the station");
        boot.RunUntilIdle();
    }

    public void Record<T>() where T : Event => recording.Add(EventBus.Default.Subscribe<T>(e => events.Add(e)));

    public IEnumerable<T> Events<T>() where T : Event => events.OfType<T>();

    /// <summary>Puts the player down at a place of the yard (feet on the ground there) and lets a few frames pass.</summary>
    public void CarryTo(float x, float z, float lift = 0.4f)
    {
        Player.Transform.Position = ResearchStationLevel.Ground.At(x, z) + Vector3.UnitY * lift;
        boot.Step(8);
    }

    public SceneObject Object(string name) =>
        World.AllObjects().FirstOrDefault(o => o.Name == name)
        ?? throw new Xunit.Sdk.XunitException(name + " is not in the station; scenes: " + string.Join(", ", boot.LoadedScenes) + "; errors: " + string.Join(" | ", World.Errors));

    public T Component<T>(string name) where T : Component =>
        Object(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException(name + " has no " + typeof(T).Name);

    public void Click(SceneObject widget)
    {
        boot.input.Click(UiLayout.ScreenRectOf(widget).Center);
        boot.Step(2);
    }

    /// <summary>Writes the saved game and loads it again, as Continue would.</summary>
    public void SaveAndLoad()
    {
        StateManager.Default.Save("save");
        Game.StartRoutine(Game.LoadGame("save"));
        boot.Step(2);
        WaitForPlayer();
    }

    public bool Moves => LocalPlayer.Exists && !LocalPlayer.IsMovementLocked;

    public void Dispose()
    {
        recording.UnsubscribeAll();
        Application.TargetFrameRate = Application.Uncapped;
        boot.Dispose();
    }
}
