/*
 * Announces additions to the profile and maps saved ammunition names to ammunition types.
 * ProfileManager changes its record, runs its save step, then dispatches the matching event;
 * inside a batch the write is held back, so these events go out before the file is written.
 * GoldenBulletsAddedEvent resolves a name through AmmoUnits, the same table the cloud merge uses
 * to skip unknown entries.
 */
using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Persistence;

public sealed class GoldenBulletsAddedEvent : Event
{
    public readonly AmmoType ammoType;
    /// <summary>
    /// The amount just added, not the new total: adding 5 to a stored 20 gives 5 here.
    /// </summary>
    public readonly int bulletCount;

    public GoldenBulletsAddedEvent(AmmoType ammoType, int bulletCount)
    {
        this.ammoType = ammoType;
        this.bulletCount = bulletCount;
    }

    /// <summary>From an ammunition unit name; any name outside the table is a programming error.</summary>
    public GoldenBulletsAddedEvent(string unitTypeName, int bulletCount)
        : this(AmmoUnits.TryGetAmmoType(unitTypeName, out var type) ? type : throw new IndexOutOfRangeException("Unknown unitTypeName: " + unitTypeName), bulletCount)
    {
    }
}

/// <summary>
/// Dispatched only for a weapon not yet owned, since a duplicate returns before the save; perks and
/// skins follow the same rule.
/// </summary>
public sealed class GoldenWeaponAddedEvent : Event
{
    public readonly WeaponType weapon;

    public GoldenWeaponAddedEvent(WeaponType weapon) => this.weapon = weapon;
}

public sealed class PerkAddedEvent : Event
{
    public readonly PerkType perk;

    public PerkAddedEvent(PerkType perk) => this.perk = perk;
}

public sealed class WeaponSkinAddedEvent : Event
{
    public readonly WeaponSkinType weaponSkin;

    public WeaponSkinAddedEvent(WeaponSkinType weaponSkin) => this.weaponSkin = weaponSkin;
}

/// <summary>The profile file was written.</summary>
public sealed class SaveProfileEvent : Event
{
}

/// <summary>The ammunition unit names the saves use, and the ammunition type each stands for.</summary>
public static class AmmoUnits
{
    public const string PistolBullet = "PistolBullet";
    public const string ShotgunShell = "ShotgunShell";
    public const string MachinegunBullet = "MachinegunBullet";
    public const string FiregunBullet = "FiregunBullet";
    public const string GrenadegunBullet = "GrenadegunBullet";

    public static bool TryGetAmmoType(string? unitTypeName, out AmmoType type)
    {
        // Names match exactly, case included, and may differ from the type: MachinegunBullet gives
        // Rifle. Null falls through to default and returns false.
        switch (unitTypeName)
        {
            case PistolBullet: type = AmmoType.Pistol; return true;
            case ShotgunShell: type = AmmoType.Shotgun; return true;
            case MachinegunBullet: type = AmmoType.Rifle; return true;
            case FiregunBullet: type = AmmoType.Flamethrower; return true;
            case GrenadegunBullet: type = AmmoType.Grenadegun; return true;
            default: type = default; return false;
        }
    }
}
