using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Player;

/// <summary>
/// The game's record of the arsenal: the weapons owned with the rounds in each clip
/// (<see cref="Weapons"/>), the ordinary reserve of each ammunition kind (<see cref="Bullets"/>)
/// and the golden units the profile holds (<see cref="GoldenBullets"/>). Every change is
/// mirrored at once into the saved game's <see cref="WeaponState"/>, so a save at any moment is
/// exact. Golden ammunition is spent only when a reload needs more than the ordinary reserve;
/// golden weapons from the profile are owned in every game.
/// </summary>
public sealed class WeaponManager : Component
{
    internal static Logger logger = Logger.Create();

    private static readonly WorldLocal<WeaponManager?> current = new(() => null);

    [Required]
    public SoundInfo? pickUpWeaponSound;
    [Required]
    public SoundInfo? pickUpAmmoSound;

    /// <summary>Every weapon and every ammunition kind of the game.</summary>
    [Required]
    public WeaponItemInfo[] weaponsInfo = Array.Empty<WeaponItemInfo>();
    [Required]
    public BulletsItemInfo[] bulletsInfo = Array.Empty<BulletsItemInfo>();

    private WeaponState state = new();
    private bool hasRecord;
    private readonly Subscriptions subscriptions = new();

    // Made in Awake: a copy of the manager must not share the original's maps.
    private OrderedDictionary<ItemType, int> weapons = new();
    private OrderedDictionary<UnitType, int> bullets = new();
    private OrderedDictionary<UnitType, int> goldenBullets = new();

    /// <summary>The enabled weapon manager of the current world.</summary>
    public static WeaponManager? Current =>
        current.Value is { IsActiveAndEnabled: true } m ? m : null;

    /// <summary>Owned weapons with their loaded rounds (0 for a weapon without clip), in the order they came.</summary>
    public IReadOnlyDictionary<ItemType, int> Weapons => weapons;

    /// <summary>Ordinary reserve units by kind.</summary>
    public IReadOnlyDictionary<UnitType, int> Bullets => bullets;

    /// <summary>Golden units by kind, as the profile holds them.</summary>
    public IReadOnlyDictionary<UnitType, int> GoldenBullets => goldenBullets;

    /// <summary>
    /// The saved game's weapon record. Assigning it rebuilds the maps from it, then the golden
    /// ammunition from the profile, then adds the profile's golden weapons not yet owned. An entry
    /// that names no asset, or a kind listed twice, stops the assignment with an error before
    /// anything changes: the manager keeps what it had and the record is left as it was read.
    /// </summary>
    public WeaponState State
    {
        get => state;
        set => Assign(value);
    }

    /// <summary>The selected weapon's index in the framework, −1 for none.</summary>
    public int CurrentWeaponIndex
    {
        get => state.currentWeaponIndex;
        set => state.currentWeaponIndex = value;
    }

    protected override void Awake()
    {
        weapons = new OrderedDictionary<ItemType, int>();
        bullets = new OrderedDictionary<UnitType, int>();
        goldenBullets = new OrderedDictionary<UnitType, int>();
    }

    protected override void OnEnable()
    {
        current.Set(SceneObject.World!, this);
        subscriptions.Add(EventBus.Default.Subscribe<GoldenBulletsAddedEvent>(_ => RebuildGoldenBullets()));
        subscriptions.Add(EventBus.Default.Subscribe<GoldenWeaponAddedEvent>(OnGoldenWeaponAdded));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        if (SceneObject.World is { } world && ReferenceEquals(current.In(world), this)) current.Set(world, null);
    }

    // ---- the record

    private void Assign(WeaponState record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var newWeapons = new OrderedDictionary<ItemType, int>();
        for (var i = 0; i < record.ammoInWeapon.Count; i++)
        {
            var entry = record.ammoInWeapon[i];
            var info = weaponsInfo.FirstOrDefault(w => w.name == entry.typeWeapon)
                ?? throw new InvalidDataException($"Saved weapon '{entry.typeWeapon}' (ammoInWeapon entry {i}) matches no weapon asset");
            if (!newWeapons.TryAdd(info.itemType, entry.amount))
                throw new InvalidDataException($"Saved weapon '{entry.typeWeapon}' is listed twice in ammoInWeapon (entry {i})");
        }
        var newBullets = new OrderedDictionary<UnitType, int>();
        for (var i = 0; i < record.ammoAmount.Count; i++)
        {
            var entry = record.ammoAmount[i];
            var info = bulletsInfo.FirstOrDefault(b => b.name == entry.typeAmmo)
                ?? throw new InvalidDataException($"Saved ammunition '{entry.typeAmmo}' (ammoAmount entry {i}) matches no ammunition asset");
            if (!newBullets.TryAdd(info.bulletType, entry.amount))
                throw new InvalidDataException($"Saved ammunition '{entry.typeAmmo}' is listed twice in ammoAmount (entry {i})");
        }
        // The profile's golden weapons must each name one asset; found now, before anything is kept.
        var golden = ProfileManager.Default.GetGoldenWeapons().Select(InfoOf).ToList();

        state = record;
        hasRecord = true;
        weapons = newWeapons;
        bullets = newBullets;
        RebuildGoldenBullets();
        foreach (var info in golden)
            if (!weapons.ContainsKey(info.itemType))
                AddWeapon(info, null);
    }

    /// <summary>Empties the saved arsenal and starts from the fresh record (the end of the prologue).</summary>
    public void ClearState()
    {
        StateManager.Default.ClearWeaponState();
        State = StateManager.Default.GetWeaponState();
    }

    // ---- queries

    /// <summary>For each owned weapon: its loaded rounds, plus for a clip weapon the ordinary and golden reserve of its unit.</summary>
    public Dictionary<ItemType, int> AvailableAmmo
    {
        get
        {
            var result = new Dictionary<ItemType, int>();
            foreach (var (type, loaded) in weapons)
            {
                var total = loaded;
                if (type is UnitBankType bank)
                    total += bullets.GetValueOrDefault(bank.Unit) + goldenBullets.GetValueOrDefault(bank.Unit);
                result[type] = total;
            }
            return result;
        }
    }

    public bool HasWeapon(WeaponItemInfo info, string name) =>
        state.weaponItems.Any(w => w.type == info.name && w.name == name);

    public bool HasBulletItem(BulletsItemInfo info, string name) =>
        state.bulletItems.Any(b => b.type == info.name && b.name == name);

    /// <summary>The single record of an ammunition box, or null; two records of one box are a data fault.</summary>
    public BulletItemState? GetBulletItemState(BulletsItemInfo info, string name)
    {
        var found = state.bulletItems.Where(b => b.type == info.name && b.name == name).ToList();
        return found.Count switch
        {
            0 => null,
            1 => found[0],
            _ => throw new InvalidDataException($"Ammunition box '{name}' ({info.name}) has {found.Count} records"),
        };
    }

    // ---- weapons

    public void PickUpWeapon(WeaponItemInfo info, string name)
    {
        AudioManager.Current?.Play(pickUpWeaponSound, SceneObject);
        AddWeapon(info, name);
        logger.Log("PickUpWeapon", name);
    }

    /// <summary>
    /// Records the acquisition (always, so the pickup stays hidden), then: a weapon not owned comes
    /// with a full clip and is announced; a second clip weapon becomes one clip of reserve; a
    /// second axe adds nothing more.
    /// </summary>
    public void AddWeapon(WeaponItemInfo info, string? name)
    {
        ArgumentNullException.ThrowIfNull(info);
        state.weaponItems.Add(new WeaponItemState { type = info.name, name = name ?? info.name });
        var bank = info.itemType as UnitBankType;
        var amount = bank?.Capacity ?? 0;
        if (!weapons.ContainsKey(info.itemType))
        {
            weapons.Add(info.itemType, amount);
            RebuildAmmoInWeapon();
            logger.Log("AddWeapon", info.name);
            EventBus.Default.Dispatch(new WeaponAdded(info, name ?? info.name));
            return;
        }
        if (bank != null) AddBullets(BulletsOf(bank.Unit), amount);
    }

    /// <summary>Adds rounds to a clip, up to its capacity; nothing when the weapon isn't owned or the clip is full.</summary>
    public void AddAmmoToWeapon(UnitBankType weapon, int amount)
    {
        if (!weapons.TryGetValue(weapon, out var loaded) || loaded >= weapon.Capacity) return;
        weapons[weapon] = Math.Min(loaded + amount, weapon.Capacity);
        RebuildAmmoInWeapon();
    }

    /// <summary>Takes rounds from a clip, not below 0; nothing when the weapon isn't owned or the clip is empty.</summary>
    public void RemoveAmmoFromWeapon(UnitBankType weapon, int amount)
    {
        if (!weapons.TryGetValue(weapon, out var loaded) || loaded <= 0) return;
        weapons[weapon] = Math.Max(loaded - amount, 0);
        RebuildAmmoInWeapon();
    }

    // ---- ammunition

    /// <summary>Registers the ammunition boxes a generator chose for this game (not picked up yet).</summary>
    public void AddBulletItems(IEnumerable<IBulletPickup> pickups)
    {
        foreach (var pickup in pickups)
        {
            var info = pickup.Info ?? throw new InvalidDataException($"Ammunition box '{pickup.PickupName}' has no ammunition kind");
            // A generator that starts over (a damaged record) must not give a box a second record.
            if (GetBulletItemState(info, pickup.PickupName) != null) continue;
            state.bulletItems.Add(new BulletItemState { type = info.name, name = pickup.PickupName, amount = pickup.Amount, pickedUp = false });
            logger.Log("AddBulletItems", info.name, pickup.PickupName, pickup.Amount);
        }
    }

    /// <summary>Takes the ammunition box recorded under this name; a box without its record is a data fault.</summary>
    public void PickUpBullets(BulletsItemInfo info, string name)
    {
        var entry = GetBulletItemState(info, name)
            ?? throw new InvalidDataException($"Ammunition box '{name}' ({info.name}) has no record");
        entry.pickedUp = true;
        AudioManager.Current?.Play(pickUpAmmoSound, SceneObject);
        AddBullets(info, entry.amount);
        logger.Log("PickUpBullets", name, entry.amount);
    }

    public void AddBullets(BulletsItemInfo info, int amount)
    {
        ArgumentNullException.ThrowIfNull(info);
        bullets[info.bulletType] = bullets.GetValueOrDefault(info.bulletType) + amount;
        RebuildAmmoAmount();
        logger.Log("AddBullets", info.name, amount);
        EventBus.Default.Dispatch(new BulletsAdded(info, amount));
    }

    /// <summary>
    /// Takes reserve units for a reload: ordinary ones first, then golden ones from the profile.
    /// When both together hold fewer than <paramref name="count"/>, the error "Incorrect bullet
    /// remove" is logged and what could be taken stays taken.
    /// </summary>
    public void RemoveBullets(UnitType unit, int count)
    {
        var ordinary = bullets.GetValueOrDefault(unit);
        var taken = Math.Clamp(count, 0, Math.Max(ordinary, 0));
        bullets[unit] = ordinary - taken;
        RebuildAmmoAmount();
        if (taken == count) return;
        var golden = Math.Clamp(count - taken, 0, Math.Max(goldenBullets.GetValueOrDefault(unit), 0));
        // Nothing golden to take: leave the profile file alone.
        if (golden > 0) ProfileManager.Default.RemoveGoldenBullets(unit.Name, golden);
        RebuildGoldenBullets();
        if (taken + golden != count) logger.Error("Incorrect bullet remove", unit.Name, count);
    }

    private void RebuildGoldenBullets()
    {
        goldenBullets.Clear();
        foreach (var info in bulletsInfo)
            goldenBullets[info.bulletType] = ProfileManager.Default.GetGoldenBulletCount(info.name);
    }

    private void OnGoldenWeaponAdded(GoldenWeaponAddedEvent e)
    {
        if (!hasRecord) return;
        // Owned already: the new golden copy is one more clip of reserve.
        AddWeapon(InfoOf(e.weapon), null);
    }

    private WeaponItemInfo InfoOf(WeaponType type)
    {
        var found = weaponsInfo.Where(w => w.weaponType == type).ToList();
        if (found.Count != 1) throw new InvalidDataException($"Weapon type {type} has {found.Count} weapon assets, not one");
        return found[0];
    }

    /// <summary>The one ammunition asset of a unit kind; none or several is a data fault.</summary>
    public BulletsItemInfo BulletsOf(UnitType unit)
    {
        var found = bulletsInfo.Where(b => b.bulletType == unit).ToList();
        if (found.Count != 1) throw new InvalidDataException($"Ammunition unit '{unit.Name}' has {found.Count} ammunition assets, not one");
        return found[0];
    }

    /// <summary>The one ammunition asset of an ammunition type; none or several is a data fault.</summary>
    public BulletsItemInfo BulletsOf(AmmoType type)
    {
        var found = bulletsInfo.Where(b => b.ammoType == type).ToList();
        if (found.Count != 1) throw new InvalidDataException($"Ammunition type {type} has {found.Count} ammunition assets, not one");
        return found[0];
    }

    // The lists of the record are rebuilt from the whole map after every change, in map order.
    private void RebuildAmmoInWeapon()
    {
        state.ammoInWeapon.Clear();
        foreach (var (type, amount) in weapons) state.ammoInWeapon.Add(new AmmoInWeapon { typeWeapon = type.Name, amount = amount });
    }

    private void RebuildAmmoAmount()
    {
        state.ammoAmount.Clear();
        foreach (var (unit, amount) in bullets) state.ammoAmount.Add(new AmmoAmount { typeAmmo = unit.Name, amount = amount });
    }
}
