using System.Numerics;
using Frostline.Content.Player;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Player;

/// <summary>One respawn point of the rig's level.</summary>
internal sealed record Point(string Name, PlayerType Type, PlayerRespawnType Purpose, LevelType From = LevelType.Prologue,
    float X = 0, float Z = 0, float Yaw = 0);

/// <summary>
/// A level of snow with the given respawn points, the player manager set up with the game's
/// walking player and a small snowmobile stand-in (a seat with a camera that looks around), a
/// sandboxed profile, and every <see cref="PlayerCreateEvent"/> counted.
/// </summary>
internal sealed class PlayerManagerRig : IDisposable
{
    public const string Level = "PlayerLevel";
    public const float Frame = 1f / 60f;

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new();
    public readonly PlayerManager manager;
    public int created;
    private readonly Subscriptions subscriptions = new();

    public PlayerManagerRig(params Point[] points)
    {
        world.GetSystem<InputRig>().Device = input;
        var managers = new SceneObject("Managers");
        world.DontDestroyOnLoad(managers);
        managers.SetActive(false);
        manager = managers.AddComponent<PlayerManager>();
        PlayerTemplates.Configure(manager);
        manager.snowmobilePlayerTemplate = Vehicle("Snowmobile");
        manager.bigSnowmobilePlayerTemplate = Vehicle("BigSnowmobile");
        managers.SetActive(true);

        world.Scenes.Register(Level, _ =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            foreach (var p in points)
            {
                var obj = new SceneObject(p.Name);
                obj.Transform.Position = new Vector3(p.X, 0, p.Z);
                obj.Transform.Rotation = MathUtil.Euler(0, p.Yaw, 0);
                obj.AddComponent<PlayerRespawn>().Configure(p.Type, p.Purpose, p.From);
            }
        });
        world.Scenes.LoadScene(Level);
        subscriptions.Add(EventBus.Default.Subscribe<PlayerCreateEvent>(_ => created++));
    }

    /// <summary>A driving rig stand-in: a seat that turns its camera like the walking player but is no walker.</summary>
    private static SceneObject Vehicle(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<CharacterController>();
        root.AddComponent<FirstPersonInput>();
        var cam = SceneObject.CreateTemplate("SeatCamera", root);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        cam.AddComponent<Camera>();
        root.AddComponent<FirstPersonController>();
        return root;
    }

    public void Step(int frames = 1) => world.Run(frames, Frame);

    public List<SceneObject> PlayerObjects() =>
        world.AllObjects().Where(o => o.Transform.Parent == null && o.GetComponent<FirstPersonController>() != null).ToList();

    public void Dispose()
    {
        subscriptions.UnsubscribeAll();
        Application.TargetFrameRate = Application.Uncapped;
        // The materials are shared assets: put their default look back for whoever comes next.
        PlayerTemplates.PlayerBody.MainTexture = PlayerTextures.DefaultBody;
        PlayerTemplates.PlayerHands.MainTexture = PlayerTextures.DefaultHands;
        sandbox.Dispose();
    }
}
