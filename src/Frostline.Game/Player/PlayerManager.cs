using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Player;

/// <summary>
/// Creates, replaces, finds and removes the player object of a level, and keeps the live player
/// record of the saved game. Every way into a level ends in <see cref="CreatePlayer(PlayerType, Transform, PlayerRespawn?)"/>:
/// the old player goes, the new one stands at the point, gets its health and body look, and
/// <see cref="PlayerCreateEvent"/> is announced.
/// </summary>
public sealed class PlayerManager : Component
{
    public const int MaxHealth = 10;

    private static readonly Logger logger = Logger.Create();

    // Set on the object in the scene.
    [Required]
    public SceneObject? playerTemplate;
    public SceneObject? snowmobilePlayerTemplate;
    public SceneObject? bigSnowmobilePlayerTemplate;
    [Required]
    public Material? playerBody;
    [Required]
    public Material? playerHands;
    [Required]
    public Texture? defaultBody;
    [Required]
    public Texture? defaultHands;
    [Required]
    public Texture? camouflageBody;
    [Required]
    public Texture? camouflageHands;

    /// <summary>Where the player last died; a come-back creates the new player there.</summary>
    public Transform? deathPoint;

    private readonly Subscriptions subscriptions = new();
    private static readonly WorldLocal<PlayerManager?> current = new(() => null);

    /// <summary>The enabled player manager of the current world, if any (player objects ask it what they are).</summary>
    public static PlayerManager? Current =>
        current.Value is { IsActiveAndEnabled: true } m ? m : null;

    /// <summary>The current player, or none before the first creation. Only the manager replaces it.</summary>
    public PlayerInfo? Player { get; private set; }

    /// <summary>
    /// The saved game's player record. Until the game hands over its record the manager keeps a
    /// fresh one of its own; from then on both share the one object, so what is written here is saved.
    /// </summary>
    public PlayerState State { get; set; } = new() { rebirthCount = -1, hintCount = -1 };

    public bool KilledFather
    {
        get => State.killedFather;
        set => State.killedFather = value;
    }

    public int RebirthCount
    {
        get => State.rebirthCount;
        set => State.rebirthCount = value;
    }

    protected override void OnEnable()
    {
        current.Set(SceneObject.World!, this);
        subscriptions.Add(EventBus.Default.Subscribe<PlayerDeathEvent>(OnPlayerDeath));
        subscriptions.Add(EventBus.Default.Subscribe<PlayerHealthChanged>(e => State.health = e.currentHealth));
        subscriptions.Add(EventBus.Default.Subscribe<PerkAddedEvent>(e =>
        {
            if (e.perk == PerkType.Camouflage) UpdatePlayerMaterial();
        }));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        if (SceneObject.World is { } world && ReferenceEquals(current.In(world), this)) current.Set(world, null);
    }

    private void OnPlayerDeath(PlayerDeathEvent e)
    {
        if (Player != null) Player.IsDead = true;
        deathPoint = e.deathPoint;
    }

    // ---- creation

    /// <summary>At the point named by the saved record (after loading a save).</summary>
    public void CreatePlayer() => CreatePlayer(State.respawn ?? "");

    /// <summary>At the one respawn point of the loaded scenes with this object name.</summary>
    public void CreatePlayer(string respawnName) =>
        CreateAtSelected(r => r.Name == respawnName, $"named '{respawnName}'", respawnName);

    /// <summary>At the one respawn point for this purpose (a new game starts at <see cref="PlayerRespawnType.StartGame"/>).</summary>
    public void CreatePlayer(PlayerRespawnType respawnType) =>
        CreateAtSelected(r => r.respawnType == respawnType, "of type " + respawnType, null);

    /// <summary>At the one level-change point for arrivals from that level.</summary>
    public void CreatePlayer(LevelType levelFrom) =>
        CreateAtSelected(r => r.respawnType == PlayerRespawnType.ChangeLevel && r.levelFrom == levelFrom,
            "for arrivals from " + levelFrom, null);

    /// <summary>
    /// The creation routine: removes the old player, puts a new one of the kind at the point and,
    /// for the walking player, restores the saved health (full when none is saved) and the body look.
    /// </summary>
    public void CreatePlayer(PlayerType type, Transform respawnPoint, PlayerRespawn? respawn)
    {
        ArgumentNullException.ThrowIfNull(respawnPoint);
        // A missing template is found before the old player goes, so a bad scene never leaves the level empty.
        var template = TemplateOf(type)
            ?? throw new InvalidOperationException($"{nameof(PlayerManager)} has no object template for {type}");

        // Read before the old object goes: the point may be the old player itself (a come-back),
        // and its destruction only takes effect at the end of the frame anyway.
        var position = respawnPoint.Position;
        var rotation = respawnPoint.Rotation;
        if (IsExistsPlayer())
        {
            Destroy(Player!.SceneObject);
        }
        Player = null;

        var created = World.Instantiate(template, position, rotation);
        Player = new PlayerInfo(type, created, respawn);

        if (type == PlayerType.Human)
        {
            LocalPlayer.Health = State.health > 0 ? State.health : MaxHealth;
            UpdatePlayerMaterial();
        }
        logger.Log("create", type, respawn?.Name);
        EventBus.Default.Dispatch(new PlayerCreateEvent());
    }

    /// <summary>The come-back after death: a new player of the same kind where the last one died, with full health.</summary>
    public void RespawnOnPointDeath()
    {
        if (Player == null) return;
        if (deathPoint == null) throw new InvalidOperationException("No death point to come back at");
        State.health = MaxHealth;
        CreatePlayer(Player.Type, deathPoint, null);
    }

    private void CreateAtSelected(Func<PlayerRespawn, bool> match, string wanted, string? storedName)
    {
        var points = World.FindObjectsOfType<PlayerRespawn>(includeInactive: true).Where(match).ToList();
        if (points.Count != 1)
        {
            var message = points.Count == 0
                ? $"No respawn point {wanted}; the loaded scenes have: {Describe(World.FindObjectsOfType<PlayerRespawn>(includeInactive: true))}"
                : $"{points.Count} respawn points {wanted}: {string.Join(", ", points.Select(p => p.Name))}";
            // The message travels with the exception; whoever catches it logs it, once.
            throw new InvalidOperationException(message);
        }
        var point = points[0];
        CreatePlayer(point.playerType, point.Transform, point);
        State.respawn = storedName ?? point.Name;
    }

    // Each point with what it is for, so that a wrong name, kind or origin shows the right ones.
    private static string Describe(List<PlayerRespawn> points) => points.Count == 0
        ? "none"
        : string.Join(", ", points.Select(p => p.respawnType == PlayerRespawnType.ChangeLevel
            ? $"{p.Name} (ChangeLevel from {p.levelFrom})"
            : $"{p.Name} ({p.respawnType})"));

    private SceneObject? TemplateOf(PlayerType type) => type switch
    {
        PlayerType.BigSnowmobile => bigSnowmobilePlayerTemplate,
        PlayerType.Snowmobile => snowmobilePlayerTemplate,
        _ => playerTemplate,
    };

    /// <summary>The camouflage perk dresses the body and hands in winter camouflage; the materials are shared, so every user changes.</summary>
    public void UpdatePlayerMaterial()
    {
        var camouflage = ProfileManager.Default.GetPerks().Contains(PerkType.Camouflage);
        if (playerBody != null) playerBody.MainTexture = camouflage ? camouflageBody : defaultBody;
        if (playerHands != null) playerHands.MainTexture = camouflage ? camouflageHands : defaultHands;
    }

    // ---- small operations

    /// <summary>The save dialog of a terminal names its point just before saving.</summary>
    public void SetCurrentRespawn(string name) => State.respawn = name;

    public void ResetHealth() => State.health = MaxHealth;

    /// <summary>Shows or hides the player object (cutscenes).</summary>
    public void SetActivePlayer(bool active)
    {
        if (!IsExistsPlayer()) throw new InvalidOperationException("There is no player to show or hide");
        Player!.SceneObject.SetActive(active);
    }

    public bool IsExistsPlayer() => Player != null && !Player.SceneObject.IsDestroyed;

    public bool IsActivePlayer() => IsExistsPlayer() && Player!.SceneObject.ActiveInHierarchy;

    /// <summary>Lets the walking player move again; a driven snowmobile is left alone.</summary>
    public void EnableInput()
    {
        if (IsActivePlayer() && Player!.Type == PlayerType.Human) LocalPlayer.UnlockMovement();
    }

    public void DisableInput()
    {
        if (IsActivePlayer() && Player!.Type == PlayerType.Human) LocalPlayer.LockMovement();
    }

    public Vector3 PlayerPosition => IsExistsPlayer() ? Player!.SceneObject.Transform.Position : Vector3.Zero;

    public Quaternion PlayerRotation => Player != null ? Player.SceneObject.Transform.Rotation : Quaternion.Identity;

    /// <summary>True without a player, as after death.</summary>
    public bool PlayerDead => Player == null || Player.IsDead;

    public Items.MinimapIcon? MinimapIcon => IsExistsPlayer() ? Player!.SceneObject.GetComponentInChildren<Items.MinimapIcon>(includeInactive: true) : null;

    public Camera? PlayerCamera => IsExistsPlayer() ? Player!.SceneObject.GetComponentInChildren<Camera>(includeInactive: true) : null;

    /// <summary>
    /// Whether the target is in the main camera's view (its bounds against the six planes of the
    /// view); false without an active player or a target. Enemies use it not to vanish or appear in sight.
    /// </summary>
    public bool LookOnTarget(Collider? target)
    {
        if (target == null || target.IsDestroyed || !IsActivePlayer()) return false;
        var camera = Camera.GetMain(World);
        return camera != null && IsInView(camera, target.Bounds);
    }

    internal static bool IsInView(Camera camera, Bounds bounds)
    {
        Span<Plane> planes = stackalloc Plane[6];
        camera.CalculateFrustumPlanes(planes);
        return GeometryUtility.TestPlanesAABB(planes, bounds);
    }
}
