using System.Numerics;
using Frostline.Content.Player;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Weapons;

/// <summary>
/// A headless world at 60 frames a second with scripted input: a 60 m slab whose top is y = 0,
/// the weapon manager on a managers' object with the game's weapon and ammunition assets, and
/// (when asked) the game's walking player armed with the game's weapons, standing at the origin
/// facing +Z. Persistence lives in a sandbox folder; bus events of the weapons are recorded.
/// </summary>
internal sealed class ArmedRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new();
    public WeaponManager manager;
    public readonly List<Event> events = new();

    private readonly Subscriptions recording = new();

    public ArmedRig(WeaponState? state = null, Action<ProfileManager>? profile = null, bool spawn = true)
    {
        world.GetSystem<InputRig>().Device = input;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        ProfileManager.Default.Load();
        profile?.Invoke(ProfileManager.Default);

        Record<ShotEvent>();
        Record<WeaponChanged>();
        Record<WeaponAdded>();
        Record<WeaponReloadedEvent>();
        Record<BulletsAdded>();
        Record<InteractableChanged>();
        Record<InteractableTriggerChanged>();

        var managers = new SceneObject("Managers");
        manager = WeaponAssets.AddWeaponManager(managers);
        manager.State = state ?? StateManager.Default.GetWeaponState();
        if (spawn) Spawn();
    }

    public SceneObject Player { get; private set; } = null!;
    public WeaponHandler Weapons => Player.GetComponent<WeaponHandler>()!;
    public PlayerInventory Inventory => Player.GetComponent<PlayerInventory>()!;
    public PlayerWeaponHandler Handler => Player.GetComponent<PlayerWeaponHandler>()!;
    public InteractionProbe Probe => Player.GetComponent<InteractionProbe>()!;
    public Transform Camera => Player.GetComponent<FirstPersonController>()!.CameraTransform!;

    /// <summary>The game's walking player template, which carries the weapons.</summary>
    public static SceneObject ArmedTemplate() => PlayerTemplates.CreateHuman();

    /// <summary>Makes the player and steps until its weapons are loaded from the manager.</summary>
    public void Spawn(Vector3? at = null)
    {
        Player = world.Instantiate(ArmedTemplate(), at ?? Vector3.Zero, Quaternion.Identity);
        Assert.True(StepUntil(() => Handler.isInitialize, 2f), "the weapons were not loaded into the new player");
        // Let a switch the load began finish.
        Assert.True(StepUntil(() => !Weapons.IsSwitching, 2f));
    }

    /// <summary>
    /// As the next run of the game would: everything of this run switched off, the persistence
    /// singletons forgotten (the files stay), the profile and the slot read back, a new weapon
    /// manager given the slot's record and a new player made.
    /// </summary>
    public void Reopen(string slot)
    {
        foreach (var scene in world.Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                if (root.Name != "Ground")
                {
                    root.SetActive(false);
                    Engine.World.Destroy(root);
                }
        Step();
        events.Clear();
        PersistenceSandbox.MoveTo(sandbox.Folder);
        ProfileManager.Default.Load();
        StateManager.Default.Load(slot);
        manager = WeaponAssets.AddWeaponManager(new SceneObject("Managers"));
        manager.State = StateManager.Default.GetWeaponState();
        Spawn();
    }

    public void Record<T>() where T : Event => recording.Add(EventBus.Default.Subscribe<T>(e => events.Add(e)));

    public int Count<T>() where T : Event => events.OfType<T>().Count();

    public void Step(int frames = 1) => world.Run(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public bool StepUntil(Func<bool> condition, float maxSeconds) => world.RunUntil(condition, maxSeconds, Frame);

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        input.Press(key);
        Step();
        input.Release(key);
        Step();
    }

    /// <summary>Wields a weapon by its number key and waits until it can fire.</summary>
    public Weapon Wield(WeaponType type)
    {
        Tap(Key.Digit1 + (int)type);
        Assert.True(StepUntil(() => Weapons.CurrentWeapon?.Slot == WeaponAssets.SlotOf(type) && Weapons.CurrentWeapon.IsReady, 3f),
            $"{type} did not come up");
        return Weapons.CurrentWeapon!;
    }

    /// <summary>One press of the fire button.</summary>
    public void Click()
    {
        input.PressMouse();
        Step();
        input.ReleaseMouse();
        Step();
    }

    public int Loaded(UnitBankType bank) => Inventory.GetLoaded(bank);

    public int Units(UnitType unit) => Inventory.GetUnitCount(unit);

    public void Dispose()
    {
        recording.UnsubscribeAll();
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }
}
