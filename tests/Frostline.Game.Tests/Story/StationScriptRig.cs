using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Boot;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Story;

/// <summary>
/// The research station as a start in test mode opens it (English, 20 ms frames, a scripted
/// keyboard and mouse), at a difficulty and arriving from where a test says. The player is put
/// before a thing and turned to look at it, or walks with the keys; goal and hint events, messages
/// and deaths are written down.
/// </summary>
internal sealed class StationScriptRig : IDisposable
{
    public readonly BootRig boot = new();
    public readonly List<Event> events = new();
    private readonly Subscriptions recording = new();

    public StationScriptRig(DifficultyType difficulty = DifficultyType.Normal, PlayerRespawnType respawn = PlayerRespawnType.Test, LevelType from = LevelType.Prologue)
    {
        Game = boot.Start(new TestStart(LevelType.ResearchStation, respawn, from, difficulty));
        WaitForPlayer();
        Record<GoalDoneEvent>();
        Record<HintDoneEvent>();
        Record<PlayerDeathEvent>();
        Record<PlayerExploded>();
    }

    public GameManager Game { get; }
    public World World => boot.world;
    public ScriptedInput Input => boot.input;
    public InventoryManager Inventory => Game.inventoryManager!;
    public GoalManager Goals => Game.goalManager!;
    public InteractionProbe Probe => LocalPlayer.Interaction ?? throw new Xunit.Sdk.XunitException("No interaction probe");
    public SceneObject Player => Game.playerManager!.Player!.SceneObject;

    /// <summary>The key of the message on the line now, or none.</summary>
    public string? MessageKey => MessageManager.Current?.CurrentMessage?.Key;

    public void WaitForPlayer()
    {
        boot.RunUntil(() => Game.playerManager?.Player != null && Game.playerManager.IsActivePlayer(), 30f, "the player in the station");
        boot.RunUntilIdle();
    }

    public void Record<T>() where T : Event => recording.Add(EventBus.Default.Subscribe<T>(e => events.Add(e)));

    public IEnumerable<T> Events<T>() where T : Event => events.OfType<T>();

    public bool GoalDone(GoalName goal) => Events<GoalDoneEvent>().Any(e => e.goal == goal);

    public bool HintDone(GoalName goal, HintName hint) => Events<HintDoneEvent>().Any(e => e.goal == goal && e.hint == hint);

    public SceneObject Object(string name) =>
        World.AllObjects().FirstOrDefault(o => o.Name == name && !o.IsDestroyed)
        ?? throw new Xunit.Sdk.XunitException(name + " is not in the station; errors: " + string.Join(" | ", World.Errors));

    public T Component<T>(string name) where T : Component =>
        Object(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException(name + " has no " + typeof(T).Name);

    /// <summary>Stands the player <paramref name="back"/> metres from the thing, on the floor below that spot, facing the middle of its box.</summary>
    public void LookAt(SceneObject target, Vector3 back)
    {
        var at = target.Transform.Position;
        var body = LocalPlayer.Controller!;
        var feet = new Vector3(at.X + back.X, FloorBelow(at + back), at.Z + back.Z);
        body.Transform.Position = feet;
        Physics.SyncTransforms();
        var eye = feet + new Vector3(0, body.EyeHeight, 0);
        var centre = target.GetComponent<BoxCollider>() is { } shape ? Vector3.Transform(shape.Center, target.Transform.Rotation) + at : at;
        var d = centre - eye;
        body.SetLook(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, MathF.Asin(-d.Y / d.Length()) * MathUtil.Rad2Deg);
        Step(2);
    }

    private static string Seen()
    {
        var view = LocalPlayer.Controller!.CameraTransform!;
        var hits = Physics.RaycastAll(view.Position, view.Forward, 4f, FirstPersonLayers.InteractionProbe, QueryTriggers.Collide);
        return string.Join(", ", hits.OrderBy(h => h.Distance).Select(h => $"{h.Collider.Name} at {h.Distance:0.00}"));
    }

    private static float FloorBelow(Vector3 p)
    {
        var hits = Physics.RaycastAll(new Vector3(p.X, p.Y + 0.5f, p.Z), -Vector3.UnitY, 30f, FirstPersonLayers.BulletBlockers, QueryTriggers.Ignore);
        return hits.Length == 0 ? ResearchStationLevel.Ground.At(p.X, p.Z).Y : hits.OrderBy(h => h.Distance).First().Point.Y;
    }

    /// <summary>Looks at the thing from there and presses "Use" (E); fails when something else is under the crosshair.</summary>
    public void Use(string name, Vector3 back)
    {
        var target = Object(name);
        LookAt(target, back);
        var current = Probe.Current?.SceneObject;
        Assert.True(current != null && (ReferenceEquals(current, target) || current.Transform.IsChildOf(target.Transform)),
            $"{name} is not under the crosshair (looking at {current?.Name ?? "nothing"}; the view meets {Seen()}; it stands at {target.Transform.Position}, the eye at {LocalPlayer.Controller!.CameraTransform!.Position}, its collider {target.GetComponent<Collider>()?.Enabled}, {World.AllObjects().Count(o => o.Name == name)} of that name, in {target.Scene?.Name}, loaded {string.Join(",", boot.LoadedScenes)})");
        Tap(Key.E);
    }

    /// <summary>Puts a quest item into the pockets as a pickup would, and puts its window away.</summary>
    public void Give(InventoryItemInfo item)
    {
        Inventory.AddItem(item);
        Step();
        Tap(Key.Enter);
    }

    public void Tap(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step(2);
    }

    public void Step(int frames = 1) => boot.Step(frames);

    public void StepSeconds(float seconds) => boot.StepSeconds(seconds);

    public void RunUntil(Func<bool> condition, float maxSeconds, string what) => boot.RunUntil(condition, maxSeconds, what);

    /// <summary>Writes the saved game and loads it back, as Continue would.</summary>
    public void SaveAndReload()
    {
        // A minute on, so this save is the newest one when a death loads the last save.
        boot.clock.utcNow = boot.clock.utcNow.AddMinutes(1);
        StateManager.Default.Save(StateManager.SAVE_KEY);
        Game.StartRoutine(Game.LoadGame(StateManager.SAVE_KEY));
        Step();
        WaitForPlayer();
    }

    /// <summary>The second visit: the radio tower's goal is reached, then the game is saved and loaded, so the station loads with it done.</summary>
    public void ComeBackLater()
    {
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.FindWayToEscape));
        Step();
        SaveAndReload();
    }

    public void Dispose()
    {
        recording.UnsubscribeAll();
        Application.TargetFrameRate = Application.Uncapped;
        boot.Dispose();
    }
}
