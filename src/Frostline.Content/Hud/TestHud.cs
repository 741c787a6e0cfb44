using System.Numerics;
using Frostline.Content.Player;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Content.Hud;

/// <summary>
/// The level HUD in the sandbox, with what a level would have around it: an aid-kit manager with
/// a saved game of its own, a player manager that is switched on only while its own walking player
/// is out, and a screen fade made when that player first walks. Keys: N walks (and leaves again) with the HUD and its
/// come-backs, K takes a hit, J finds an aid kit, L dies.
/// </summary>
public static class TestHud
{
    public const string ManagersName = "HudSandbox";

    public static void Build(World world, Scene scene)
    {
        var parts = LevelHud.Build();
        parts.Canvas.SceneObject.SetActive(false);
        parts.DeathCanvas.SceneObject.SetActive(false);
        var managers = new SceneObject(ManagersName);
        var kits = managers.AddComponent<AidKitManager>();
        kits.State = new List<AidKitItemState>();
        kits.pickUpSound = Audio.GameSounds.PickUp;
        var players = managers.AddComponent<PlayerManager>();
        PlayerTemplates.Configure(players);
        // Off until its own player walks, so the shooting range keeps its key meanwhile.
        players.Enabled = false;
        players.State = new PlayerState { health = PlayerManager.MaxHealth, rebirthCount = HudSandbox.Lives, hintCount = -1 };
        parts.Death.playerManager = players;
        parts.Respawn.playerManager = players;
        parts.Health.aidKitManager = kits;

        var sandbox = managers.AddComponent<HudSandbox>();
        sandbox.players = players;
        sandbox.kits = kits;
        sandbox.hud = parts;
        // The sandbox has no saves to go back to: "Last save" puts the player back at the start.
        var no = parts.Respawn.noButton;
        parts.Respawn.noButton = null;
        sandbox.lastSaveButton = no;
    }
}

/// <summary>The sandbox's keys for trying the HUD, the damage and the death screens.</summary>
public sealed class HudSandbox : Component
{
    public const int Lives = 2;
    public const Key WalkKey = Key.N, HitKey = Key.K, KitKey = Key.J, DieKey = Key.L;

    public PlayerManager? players;
    public AidKitManager? kits;
    public LevelHudParts? hud;
    public Button? lastSaveButton;

    private readonly Subscriptions subscriptions = new();
    private readonly List<SceneObject> freeCameras = new();
    private Transform? start;
    private int kitsFound;

    protected override void OnEnable()
    {
        if (lastSaveButton != null) subscriptions.Add(lastSaveButton.OnClick(BackToStart));
        subscriptions.Add(EventBus.Default.Subscribe<PlayerCreateEvent>(_ =>
        {
            if (players != null && players.RebirthCount <= 0) players.RebirthCount = Lives;
        }));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected override void Update()
    {
        if (!World.TryGetSystem<InputRig>(out var rig)) return;
        if (rig.GetKeyDown(WalkKey)) ToggleWalk();
        if (!LocalPlayer.Exists || LocalPlayer.IsDead) return;
        if (rig.GetKeyDown(HitKey)) LocalPlayer.Damage(2f, LocalPlayer.Controller!.CameraTransform);
        if (rig.GetKeyDown(DieKey)) LocalPlayer.DamageHandler!.Die();
        if (rig.GetKeyDown(KitKey) && kits != null)
            kits.State.Add(new AidKitItemState { name = "SandboxAidKit" + ++kitsFound, pickedUp = true });
    }

    /// <summary>The sandbox's own screens (its caption, the range's read-out) step aside while the HUD's player walks.</summary>
    public static readonly string[] OtherScreens = { "Hud", "RangeHud" };

    private readonly List<SceneObject> others = new();

    protected override void LateUpdate()
    {
        var walking = players is { Enabled: true } && players.IsExistsPlayer();
        if (hud != null)
        {
            hud.Canvas.SceneObject.SetActive(walking);
            hud.DeathCanvas.SceneObject.SetActive(walking);
        }
        if (others.Count == 0)
            foreach (var name in OtherScreens)
                if (World.Find(name) is { } obj) others.Add(obj);
        foreach (var obj in others)
            if (!obj.IsDestroyed)
                obj.SetActive(!walking);
    }

    private void ToggleWalk()
    {
        if (players == null) return;
        if (players.Enabled)
        {
            if (players.IsExistsPlayer()) Destroy(players.Player!.SceneObject);
            players.Enabled = false;
            foreach (var c in freeCameras)
                if (!c.IsDestroyed)
                    c.SetActive(true);
            freeCameras.Clear();
            return;
        }
        // Someone else's walker (the shooting range) is out: leave it be.
        if (LocalPlayer.Exists) return;
        if (WeaponManager.Current == null) WeaponAssets.AddWeaponManager(SceneObject).State = new WeaponState();
        // Made only now: a fade listens to the whole game's requests, which a sandbox nobody walks should not answer.
        if (hud != null && hud.Death.fadeEffect == null)
        {
            var fade = SceneObject.AddComponent<FadeEffect>();
            fade.fadeInTime = fade.fadeOutTime = 0.4f;
            hud.Death.fadeEffect = hud.Respawn.fadeEffect = fade;
        }
        players.Enabled = true;
        foreach (var c in World.FindObjectsOfType<Camera>())
        {
            freeCameras.Add(c.SceneObject);
            c.SceneObject.SetActive(false);
        }
        players.State.health = PlayerManager.MaxHealth;
        players.CreatePlayer(PlayerType.Human, StartPoint(), null);
        var weapons = WeaponManager.Current!;
        // The whole arsenal with spare rounds, to try each against the pen's enemies.
        foreach (var info in new[] { WeaponAssets.PistolInfo, WeaponAssets.ShotgunInfo, WeaponAssets.AxeInfo, WeaponAssets.AK74Info, WeaponAssets.FlamethrowerInfo, WeaponAssets.GrenadegunInfo })
            if (!weapons.Weapons.ContainsKey(info.itemType)) weapons.AddWeapon(info, null);
        foreach (var bullets in WeaponAssets.BulletsInfo)
            weapons.AddBullets(bullets, 100);
    }

    private void BackToStart()
    {
        hud?.Respawn.Hide();
        if (players is { Enabled: true } && players.IsExistsPlayer())
        {
            players.State.health = PlayerManager.MaxHealth;
            players.CreatePlayer(PlayerType.Human, StartPoint(), null);
        }
    }

    private Transform StartPoint()
    {
        if (start != null && !start.SceneObject.IsDestroyed) return start;
        var obj = World.Find("RangeStart") ?? new SceneObject("HudSandboxStart");
        if (obj.Name == "HudSandboxStart") obj.Transform.Position = new Vector3(-3, 0.05f, -8);
        return start = obj.Transform;
    }
}
