using System.Numerics;
using Frostline.Content;
using Frostline.Content.Boot;
using Frostline.Content.Scenes;
using Frostline.Content.WorldObjects;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Items;

/// <summary>
/// The game's managers and the real Test scene with its corridor of things to use, stepped at
/// 1/60 s frames, with a scripted keyboard; the walking player is put where a test wants them in
/// the corridor's own frame (x along the hall, z across it, +z the wall of the stations). Every
/// event of the bus a test asks for is written down with the time it came.
/// </summary>
internal sealed class CorridorRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new();
    public readonly GameManager game;
    public readonly PlayerManager players;
    public readonly List<(double time, Event what)> events = new();
    private readonly Subscriptions subscriptions = new();

    public CorridorRig()
    {
        world.GetSystem<InputRig>().Device = input;
        world.GetSystem<Frostline.Engine.UI.UiSystem>().ScreenSize = new Vector2(1280, 720);
        ContentScenes.RegisterAll(world);
        game = GameBoot.Compose(world);
        players = game.playerManager!;
        Step();
        game.audioManager!.Init();
        world.Scenes.LoadScene(TestScene.Name);
        Step(2);
        world.Find("Main Camera")?.SetActive(false);
    }

    public double Now => world.Time.TimeSinceStart;

    public void Record<T>() where T : Event => subscriptions.Add(EventBus.Default.Subscribe<T>(e => events.Add((Now, e))));

    public IEnumerable<T> Events<T>() where T : Event => events.Select(e => e.what).OfType<T>();

    public SceneObject Object(string name) =>
        world.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException("No object " + name);

    public T Get<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{name} has no {typeof(T).Name}");

    public Switch Switch(string name) => Get<Switch>(name);

    public SceneObject? Player => players.IsExistsPlayer() ? players.Player!.SceneObject : null;

    public InteractionProbe Probe => Player!.GetComponent<InteractionProbe>()!;

    /// <summary>Makes the walking player stand at a point of the corridor's frame, looking at the world point.</summary>
    public SceneObject StandAt(Vector3 corridorFeet, Vector3 lookAt)
    {
        var feet = InteractivesCorridor.ToWorld(corridorFeet);
        if (Player == null)
        {
            var point = new SceneObject("TestPoint");
            point.Transform.Position = feet;
            players.CreatePlayer(PlayerType.Human, point.Transform, null);
        }
        else
        {
            Player.Transform.Position = feet;
            Physics.SyncTransforms();
        }
        Step();
        LookAt(lookAt);
        Step();
        return Player!;
    }

    public void LookAt(Vector3 target)
    {
        var controller = LocalPlayer.Controller!;
        var d = target - controller.CameraTransform!.Position;
        controller.SetLook(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, -MathF.Asin(d.Y / d.Length()) * MathUtil.Rad2Deg);
    }

    /// <summary>Stands in the middle of the hall across from the named thing (moved along by the offset) and looks at it.</summary>
    public SceneObject Face(string name, float alongOffset = 0f) => Face(Object(name).Transform.Position, alongOffset);

    public SceneObject Face(Vector3 target, float alongOffset = 0f)
    {
        var local = Vector3.Transform(target - InteractivesCorridor.Origin, MathUtil.Euler(0, -InteractivesCorridor.Yaw, 0));
        return StandAt(new Vector3(local.X + alongOffset, 0.15f, 0f), target);
    }

    /// <summary>A press and release of the left button on the middle of the named widget.</summary>
    public void Click(string name)
    {
        input.Click(Frostline.Engine.UI.UiLayout.ScreenRectOf(Object(name)).Center);
        Step(3);
    }

    public void Tap(Key key)
    {
        input.Press(key);
        Step();
        input.Release(key);
        Step();
    }

    public void Step(int frames = 1) => world.Run(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public bool StepUntil(Func<bool> condition, float maxSeconds) => world.RunUntil(condition, maxSeconds, Frame);

    public void Dispose()
    {
        subscriptions.UnsubscribeAll();
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }
}
