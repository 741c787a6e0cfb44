using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Boot;

namespace Frostline.Game.Tests.Items;

/// <summary>
/// The research station as the game starts it in test mode (English, 20 ms frames, a scripted
/// mouse, keyboard and gamepad), with the walking player at the test point. The player is put
/// before a thing and turned to look at it, as a player walking up to it would end up.
/// </summary>
internal sealed class ItemsRig : IDisposable
{
    public readonly BootRig boot = new();
    public readonly List<Event> events = new();
    private readonly Subscriptions recording = new();

    public ItemsRig(DifficultyType difficulty = DifficultyType.Normal)
    {
        Game = boot.Start(new TestStart(LevelType.ResearchStation, PlayerRespawnType.Test, Difficulty: difficulty));
        boot.RunUntil(() => Game.playerManager?.Player != null, 20f, "the player in the research station");
        boot.RunUntilIdle();
        Record<InventoryItemAdded>();
        Record<InventoryItemUsed>();
        Record<NoteAdded>();
        Record<MapAdded>();
        Record<MapOpened>();
        Record<Frostline.Game.Goals.MessageShow>();
    }

    public GameManager Game { get; }
    public World World => boot.world;
    public ScriptedInput Input => boot.input;
    public InventoryManager Inventory => Game.inventoryManager!;
    public InteractionProbe Probe => LocalPlayer.Interaction ?? throw new Xunit.Sdk.XunitException("No interaction probe");
    public InventoryItemPanel ItemPanel => Find<InventoryItemPanel>();
    public NotePanel NotePanel => Find<NotePanel>();

    public void Record<T>() where T : Event => recording.Add(EventBus.Default.Subscribe<T>(e => events.Add(e)));

    public T Find<T>() where T : Component =>
        World.FindObjectOfType<T>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException("No " + typeof(T).Name + " in the level");

    public SceneObject Object(string name) =>
        World.AllObjects().FirstOrDefault(o => o.Name == name)
        ?? throw new Xunit.Sdk.XunitException(name + " is not in the level");

    /// <summary>Stands the player <paramref name="back"/> metres from the thing on the level's floor below it, facing it.</summary>
    public void LookAt(SceneObject target, Vector3 back)
    {
        var at = target.Transform.Position;
        var body = LocalPlayer.Controller!;
        var feet = new Vector3(at.X + back.X, FloorBelow(at + back), at.Z + back.Z);
        body.Transform.Position = feet;
        var eye = feet + new Vector3(0, body.EyeHeight, 0);
        var centre = target.GetComponent<BoxCollider>() is { } shape ? at + shape.Center : at;
        var d = centre - eye;
        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        var pitch = MathF.Asin(-d.Y / d.Length()) * MathUtil.Rad2Deg;
        body.SetLook(yaw, pitch);
        Step(2);
    }

    private float FloorBelow(Vector3 p)
    {
        var hits = Physics.RaycastAll(new Vector3(p.X, p.Y + 0.5f, p.Z), -Vector3.UnitY, 20f, FirstPersonLayers.BulletBlockers, QueryTriggers.Ignore);
        return hits.Length == 0 ? 0f : hits.OrderBy(h => h.Distance).First().Point.Y;
    }

    /// <summary>Walks up to the thing, looks at it and presses "Use" (E).</summary>
    public void Take(string name, Vector3 back)
    {
        var target = Object(name);
        LookAt(target, back);
        Assert.True(ReferenceEquals(Probe.Current?.SceneObject, target), $"{name} is not under the crosshair (looking at {Probe.Current?.Name ?? "nothing"})");
        Tap(Key.E);
    }

    public void Tap(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step(2);
    }

    public void Tap(GamepadButton button)
    {
        Input.Press(button);
        Step();
        Input.Release(button);
        Step(2);
    }

    public void Click(Component widget)
    {
        Input.Click(UiLayout.ScreenRectOf(widget.SceneObject).Center);
        Step(3);
    }

    public void Step(int frames = 1) => boot.Step(frames);

    public void StepSeconds(float seconds) => boot.StepSeconds(seconds);

    /// <summary>Saves to the terminal slot and loads it back, as Continue would.</summary>
    public void SaveAndReload()
    {
        StateManager.Default.Save(StateManager.SAVE_KEY);
        Game.StartRoutine(Game.LoadGame(StateManager.SAVE_KEY));
        Step();
        boot.RunUntil(() => !Game.IsBusy && Game.playerManager?.Player != null, 20f, "the saved game loaded");
        boot.RunUntilIdle();
    }

    public void Dispose()
    {
        recording.UnsubscribeAll();
        Application.TargetFrameRate = Application.Uncapped;
        boot.Dispose();
    }
}
