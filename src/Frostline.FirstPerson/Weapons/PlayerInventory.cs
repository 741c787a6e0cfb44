using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>
/// What the walking player carries: items (weapons among them) in the order they came, the
/// rounds in each clip weapon, and loose ammunition units by kind. Lives with the player object;
/// the game refills it from its own record whenever a player object is made.
/// </summary>
public sealed class PlayerInventory : Component
{
    // Made in Awake: a copy of the template must not share the template's tables.
    private List<ItemType> items = new();
    private Dictionary<UnitBankType, int> loaded = new();
    private Dictionary<UnitType, int> units = new();

    /// <summary>Items in the order they were given.</summary>
    public IReadOnlyList<ItemType> Items => items;

    /// <summary>A kind was added (once per kind).</summary>
    public event Action<ItemType>? ItemAdded;

    /// <summary>Units of a kind changed, with the new count.</summary>
    public event Action<UnitType, int>? UnitsChanged;

    /// <summary>The rounds of a clip weapon changed, with the new count.</summary>
    public event Action<UnitBankType, int>? LoadedChanged;

    protected override void Awake()
    {
        items = new List<ItemType>();
        loaded = new Dictionary<UnitBankType, int>();
        units = new Dictionary<UnitType, int>();
    }

    public bool HasItem(ItemType type) => type != null && items.Contains(type);

    /// <summary>Gives an item; a clip weapon given this way comes empty. False when it is already held.</summary>
    public bool GiveItem(ItemType type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (HasItem(type)) return false;
        items.Add(type);
        if (type is UnitBankType bank) loaded[bank] = 0;
        ItemAdded?.Invoke(type);
        return true;
    }

    /// <summary>Gives a clip weapon with this many rounds loaded (kept within 0 and the capacity). False when it is already held.</summary>
    public bool GiveUnitBank(UnitBankType type, int rounds)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (HasItem(type)) return false;
        items.Add(type);
        loaded[type] = Math.Clamp(rounds, 0, type.Capacity);
        ItemAdded?.Invoke(type);
        return true;
    }

    /// <summary>Adds loose units of a kind; a count of zero or less changes nothing.</summary>
    public void GiveUnits(UnitType type, int count)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (count <= 0) return;
        var now = GetUnitCount(type) + count;
        units[type] = now;
        UnitsChanged?.Invoke(type, now);
    }

    public int GetUnitCount(UnitType type) => type != null && units.TryGetValue(type, out var n) ? n : 0;

    /// <summary>Takes up to <paramref name="count"/> units; answers how many were taken.</summary>
    public int RemoveUnits(UnitType type, int count)
    {
        var have = GetUnitCount(type);
        var taken = Math.Clamp(count, 0, have);
        if (taken == 0) return 0;
        units[type] = have - taken;
        UnitsChanged?.Invoke(type, have - taken);
        return taken;
    }

    /// <summary>Rounds in the clip of a held clip weapon; 0 when it is not held.</summary>
    public int GetLoaded(UnitBankType type) => type != null && loaded.TryGetValue(type, out var n) ? n : 0;

    /// <summary>Spends rounds from a clip; false (and nothing spent) when it holds fewer.</summary>
    public bool TryUseLoaded(UnitBankType type, int rounds = 1)
    {
        var have = GetLoaded(type);
        if (!HasItem(type) || rounds < 0 || have < rounds) return false;
        if (rounds == 0) return true;
        loaded[type] = have - rounds;
        LoadedChanged?.Invoke(type, have - rounds);
        return true;
    }

    /// <summary>
    /// Fills the clip from the loose units of its kind, as far as both go. Answers the units that
    /// went in: 0 when the weapon isn't held or can't be reloaded, the clip is full or no units are left.
    /// </summary>
    public int Reload(UnitBankType type)
    {
        if (!HasItem(type) || !type.Reloadable) return 0;
        var free = type.Capacity - GetLoaded(type);
        if (free <= 0) return 0;
        var moved = RemoveUnits(type.Unit, free);
        if (moved == 0) return 0;
        var now = GetLoaded(type) + moved;
        loaded[type] = now;
        LoadedChanged?.Invoke(type, now);
        return moved;
    }

    /// <summary>Whether a reload would move anything now.</summary>
    public bool CanReload(UnitBankType type) =>
        HasItem(type) && type.Reloadable && GetLoaded(type) < type.Capacity && GetUnitCount(type.Unit) > 0;
}
