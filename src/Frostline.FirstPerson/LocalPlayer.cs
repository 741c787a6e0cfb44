using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>
/// The game's way to the walking player of the current world: its health, the movement lock,
/// whether gameplay takes input, and the gameplay pause. Reads tolerate a missing player; writes
/// to a missing player are a programming error, except the pause, which belongs to the world.
/// </summary>
public static class LocalPlayer
{
    /// <summary>The walking player's controller, or null (no player, or a vehicle is driven).</summary>
    public static FirstPersonController? Controller => FirstPersonController.Current;

    public static bool Exists => Controller != null;

    public static SceneObject? SceneObject => Controller?.SceneObject;

    public static PlayerDamageHandler? DamageHandler => Controller?.GetComponent<PlayerDamageHandler>();

    public static FirstPersonInput? Input => Controller?.Input;

    /// <summary>Current health; 0 without a player.</summary>
    public static float Health
    {
        get => DamageHandler?.CurrentHealth ?? 0f;
        set => RequireDamageHandler().CurrentHealth = value;
    }

    /// <summary>Most health the player has; 0 without a player.</summary>
    public static float MaxHealth
    {
        get => DamageHandler?.MaxHealth ?? 0f;
        set => RequireDamageHandler().MaxHealth = value;
    }

    public static bool IsMovementLocked
    {
        get => Controller?.IsMovementLocked ?? false;
        set => Require().IsMovementLocked = value;
    }

    public static void LockMovement() => IsMovementLocked = true;

    public static void UnlockMovement() => IsMovementLocked = false;

    public static bool AllowGameplayInput
    {
        get => Controller?.AllowGameplayInput ?? false;
        set => Require().AllowGameplayInput = value;
    }

    /// <summary>The gameplay pause of the current world (see <see cref="GameplayPause"/>); it holds with or without a player.</summary>
    public static bool IsGameplayPaused
    {
        get => GameplayPause.IsPausedInCurrentWorld;
        set => CurrentWorld().GetSystem<GameplayPause>().IsPaused = value;
    }

    // ---- weapons, damage and pushes

    public static WeaponHandler? Weapons => Controller?.GetComponent<WeaponHandler>();

    public static PlayerInventory? Inventory => Controller?.GetComponent<PlayerInventory>();

    public static InteractionProbe? Interaction => Controller?.GetComponent<InteractionProbe>();

    /// <summary>Whether the walking player is dead (or absent).</summary>
    public static bool IsDead => DamageHandler is not { IsDead: false };

    /// <summary>Hurts the walking player through its damage handler.</summary>
    public static void Damage(DamageInfo info) => RequireDamageHandler().Damage(info);

    /// <summary>Hurts the walking player by <paramref name="amount"/>, dealt by <paramref name="source"/>.</summary>
    public static void Damage(float amount, Transform? source = null) => Damage(new DamageInfo(amount, source));

    /// <summary>Pushes the walking player: a change of velocity in m/s that dies away (a blast throwing them back).</summary>
    public static void Push(System.Numerics.Vector3 velocityChange)
    {
        var player = Require();
        var knockback = player.GetComponent<PlayerKnockback>() ?? player.SceneObject.AddComponent<PlayerKnockback>();
        knockback.Push(velocityChange);
    }

    private static World CurrentWorld() => World.Current ?? throw new InvalidOperationException("No world to pause");

    private static FirstPersonController Require() =>
        Controller ?? throw new InvalidOperationException("There is no walking player in the current world");

    private static PlayerDamageHandler RequireDamageHandler() =>
        Require().GetComponent<PlayerDamageHandler>() ?? throw new InvalidOperationException("The walking player has no damage handler");
}
