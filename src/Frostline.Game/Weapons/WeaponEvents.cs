using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>A weapon not owned before was added; <c>name</c> is the pickup's object name, or the weapon's asset name.</summary>
public sealed class WeaponAdded : Event
{
    public readonly WeaponItemInfo info;
    public readonly string name;

    public WeaponAdded(WeaponItemInfo info, string name)
    {
        this.info = info;
        this.name = name;
    }
}

/// <summary>The framework took another weapon (or the empty hands) in hand.</summary>
public sealed class WeaponChanged : Event
{
}

/// <summary>A clip weapon was reloaded with <c>bulletCount</c> units of <c>bulletType</c>.</summary>
public sealed class WeaponReloadedEvent : Event
{
    public readonly UnitBankType weaponType;
    public readonly UnitType bulletType;
    public readonly int bulletCount;

    public WeaponReloadedEvent(UnitBankType weaponType, UnitType bulletType, int bulletCount)
    {
        this.weaponType = weaponType;
        this.bulletType = bulletType;
        this.bulletCount = bulletCount;
    }
}

/// <summary>Reserve ammunition was added.</summary>
public sealed class BulletsAdded : Event
{
    public readonly BulletsItemInfo info;
    public readonly int amount;

    public BulletsAdded(BulletsItemInfo info, int amount)
    {
        this.info = info;
        this.amount = amount;
    }
}
