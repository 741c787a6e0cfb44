using Frostline.FirstPerson;
using Frostline.Game.Types;

namespace Frostline.Game.Player;

/// <summary>
/// A weapon as the game knows it: the framework's item kind and the weapon type. A data asset
/// whose name is its item kind's name; saves store that name.
/// </summary>
public sealed class WeaponItemInfo
{
    public readonly ItemType itemType;
    public readonly WeaponType weaponType;

    public WeaponItemInfo(ItemType itemType, WeaponType weaponType)
    {
        this.itemType = itemType ?? throw new ArgumentNullException(nameof(itemType));
        this.weaponType = weaponType;
    }

    /// <summary>The asset name: always the item kind's name.</summary>
    public string name => itemType.Name;

    public override string ToString() => name;
}

/// <summary>
/// An ammunition kind: the framework's unit kind, the message shown when a box of it is taken and
/// the ammunition type. A data asset whose name is the unit name ("PistolBullet"); saves and the
/// profile's golden ammunition store that name.
/// </summary>
public sealed class BulletsItemInfo
{
    public readonly UnitType bulletType;
    public readonly string pickUpMessage;
    public readonly AmmoType ammoType;

    public BulletsItemInfo(UnitType bulletType, AmmoType ammoType, string pickUpMessage)
    {
        this.bulletType = bulletType ?? throw new ArgumentNullException(nameof(bulletType));
        this.ammoType = ammoType;
        this.pickUpMessage = pickUpMessage ?? "";
    }

    /// <summary>The asset name: always the unit name.</summary>
    public string name => bulletType.Name;

    public override string ToString() => name;
}

/// <summary>An ammunition box as the weapon manager registers it: its kind, its object name and its rounds.</summary>
public interface IBulletPickup
{
    BulletsItemInfo? Info { get; }
    string PickupName { get; }
    int Amount { get; }
}
