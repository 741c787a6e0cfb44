/*
 * Holds the saved game as plain records, with `State` as the root that is written to and read from
 * a slot. Field initializers give a new game its starting values and also cover fields a file
 * leaves out, while the deserialization callbacks handle what a file does say. Nested callbacks
 * finish before the root's, so `WeaponState` and each `GoalState` have repaired their own contents
 * by the time `State` runs. Loading or clearing replaces the whole `State`, so a record fetched
 * earlier no longer reaches the next save.
 */
using System.Text.Json.Serialization;
using Frostline.Game.Core;

namespace Frostline.Game.Persistence;

// The saved game. Field names and their order are the save format; texts hold names, never numbers.
// The managers hold these very objects, so what they change is in the next save.

public sealed class State : IJsonOnDeserialized
{
    /// <summary>
    /// Set on creation, then stamped again by `StateManager.Save` just before each write; the load
    /// screen sorts slots by it.
    /// </summary>
    public string? timestamp = Timestamp.Now();
    public List<InventoryItemState> inventory = new();
    public WeaponState weapons = new();
    public List<ControllerState> controllers = new();
    public List<CutsceneState> cutscenes = new();
    public List<ScreamerState> screamers = new();
    public List<GoalState> goals = new();
    public List<NoteItemState> notes = new();
    public List<MapItemState> maps = new();
    public List<AidKitItemState> aidKits = new();
    public PlayerState player = new();

    // A file may say null where a record or list belongs; the game reads that as the fresh value.
    void IJsonOnDeserialized.OnDeserialized()
    {
        inventory = RecordRepair.Entries(inventory);
        weapons ??= new WeaponState();
        controllers = RecordRepair.Entries(controllers);
        cutscenes = RecordRepair.Entries(cutscenes);
        screamers = RecordRepair.Entries(screamers);
        goals = RecordRepair.Entries(goals);
        notes = RecordRepair.Entries(notes);
        maps = RecordRepair.Entries(maps);
        aidKits = RecordRepair.Entries(aidKits);
        // Must come before the health repair, which reads through `player`.
        player ??= new PlayerState();
        player.health = RecordRepair.Health(player.health, "player.health");
    }
}

public sealed class InventoryItemState
{
    public string? type;
    public string? name;
    public bool used;
}

public sealed class WeaponState : IJsonOnDeserialized
{
    /// <summary>
    /// -1 is the lowest value the repair accepts and also its fallback, so a stored -5 is out of
    /// range.
    /// </summary>
    public int currentWeaponIndex = -1;
    public List<WeaponItemState> weaponItems = new();
    public List<BulletItemState> bulletItems = new();
    public List<AmmoInWeapon> ammoInWeapon = new();
    public List<AmmoAmount> ammoAmount = new();

    void IJsonOnDeserialized.OnDeserialized()
    {
        // The lists are repaired first because the loops below go through them and read each
        // entry's fields.
        weaponItems = RecordRepair.Entries(weaponItems);
        bulletItems = RecordRepair.Entries(bulletItems);
        ammoInWeapon = RecordRepair.Entries(ammoInWeapon);
        ammoAmount = RecordRepair.Entries(ammoAmount);
        currentWeaponIndex = RecordRepair.InRange(currentWeaponIndex, -1, int.MaxValue, -1, "weapons.currentWeaponIndex");
        foreach (var b in bulletItems) b.amount = RecordRepair.Count(b.amount, $"weapons.bulletItems[{b.name}].amount");
        foreach (var a in ammoInWeapon) a.amount = RecordRepair.Count(a.amount, $"weapons.ammoInWeapon[{a.typeWeapon}].amount");
        foreach (var a in ammoAmount) a.amount = RecordRepair.Count(a.amount, $"weapons.ammoAmount[{a.typeAmmo}].amount");
    }
}

public sealed class WeaponItemState
{
    public string? type;
    public string? name;
}

public sealed class BulletItemState
{
    public string? type;
    public string? name;
    public int amount;
    public bool pickedUp;
}

public sealed class AmmoInWeapon
{
    public string? typeWeapon;
    public int amount;
}

public sealed class AmmoAmount
{
    public string? typeAmmo;
    public int amount;
}

/// <summary>
/// Looked up by `name`: the first match is used, and a missing one is added on request.
/// </summary>
public sealed class ControllerState
{
    public string? name;
    public string? state;
}

public sealed class CutsceneState
{
    public string? name;
    public string? state;
}

public sealed class ScreamerState
{
    public string? name;
    public string? state;
}

public sealed class GoalState : IJsonOnDeserialized
{
    public string? name;
    public string? type;
    public bool completed;
    public List<HintState> hints = new();

    void IJsonOnDeserialized.OnDeserialized() => hints = RecordRepair.Entries(hints);
}

public sealed class HintState
{
    public string? type;
}

public sealed class NoteItemState
{
    public string? name;
}

public sealed class MapItemState
{
    public string? name;
}

public sealed class AidKitItemState
{
    public string? name;
    public bool pickedUp;
    public bool used;
}

public sealed class PlayerState
{
    /// <summary>The most health a read record keeps: twice the full health.</summary>
    public const float MaxStoredHealth = 2 * Player.PlayerManager.MaxHealth;

    /// <summary>
    /// Zero or less counts as no saved health, and `GetPlayerState` then fills in 10.
    /// </summary>
    public float health;
    /// <summary>
    /// Negative means unset; `GetPlayerState` replaces it with the difficulty's count, so 0 stays a
    /// real "none left".
    /// </summary>
    public int rebirthCount = -1;
    public int hintCount = -1;
    public bool killedFather;
    public string? difficulty;
    /// <summary>
    /// A slot whose level name doesn't parse is left off the load screen.
    /// </summary>
    public string? level;
    /// <summary>
    /// Object name of the respawn point; exactly one loaded point must match, or player creation
    /// throws.
    /// </summary>
    public string? respawn;
}
