/*
 * Holds one shared set of static weapon and ammunition definitions and hands it to a
 * WeaponManager. The definitions build on each other: unit kinds go into the gun items, both are
 * wrapped in infos that tie them to WeaponType and AmmoType, and the infos are gathered into two
 * arrays. InfoOf and BulletsOf search those arrays, and WeaponRig.Pickup uses InfoOf to link a
 * model on the ground to its info. AddWeaponManager creates the component and passes it to
 * Configure, which fills it from the same arrays.
 */
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Content.Weapons;

/// <summary>
/// The weapon and ammunition data assets: one framework item kind per weapon (clip weapons with
/// their capacity and unit), one unit kind per ammunition, and the game's infos over them. The
/// asset names are the names the saves store, so they never change.
/// </summary>
public static class WeaponAssets
{
    public const string AxeName = "Axe";
    public const string PistolName = "Pistol";
    public const string ShotgunName = "Shotgun";
    public const string AK74Name = "AK74";
    public const string FlamethrowerName = "Flamethrower";
    public const string GrenadegunName = "Grenadegun";

    /// <summary>
    /// Static fields initialise from top to bottom, so the units must stay above the guns, the guns
    /// above their infos and the infos above the arrays; a field moved below its user would be read
    /// as null.
    /// </summary>
    public static readonly UnitType PistolBullet = new(AmmoUnits.PistolBullet);
    public static readonly UnitType ShotgunShell = new(AmmoUnits.ShotgunShell);
    public static readonly UnitType MachinegunBullet = new(AmmoUnits.MachinegunBullet);
    public static readonly UnitType FiregunBullet = new(AmmoUnits.FiregunBullet);
    public static readonly UnitType GrenadegunBullet = new(AmmoUnits.GrenadegunBullet);

    /// <summary>
    /// The axe is a plain ItemType with no unit or capacity, while each gun is a UnitBankType bound
    /// to one unit: the pistol, for example, holds up to 7 of PistolBullet.
    /// </summary>
    public static readonly ItemType Axe = new(AxeName) { Crosshair = WeaponTextures.CrosshairDot };
    public static readonly UnitBankType Pistol = new(PistolName, PistolBullet) { Capacity = 7, Crosshair = WeaponTextures.CrosshairDot };
    public static readonly UnitBankType Shotgun = new(ShotgunName, ShotgunShell) { Capacity = 6, Crosshair = WeaponTextures.CrosshairRing };
    public static readonly UnitBankType AK74 = new(AK74Name, MachinegunBullet) { Capacity = 30, Crosshair = WeaponTextures.CrosshairDot };
    public static readonly UnitBankType Flamethrower = new(FlamethrowerName, FiregunBullet) { Capacity = 60, Crosshair = WeaponTextures.CrosshairRing };
    public static readonly UnitBankType Grenadegun = new(GrenadegunName, GrenadegunBullet) { Capacity = 4, Crosshair = WeaponTextures.CrosshairDot };

    public static readonly WeaponItemInfo AxeInfo = new(Axe, WeaponType.Axe);
    public static readonly WeaponItemInfo PistolInfo = new(Pistol, WeaponType.Pistol);
    public static readonly WeaponItemInfo ShotgunInfo = new(Shotgun, WeaponType.Shotgun);
    public static readonly WeaponItemInfo AK74Info = new(AK74, WeaponType.AK74);
    public static readonly WeaponItemInfo FlamethrowerInfo = new(Flamethrower, WeaponType.Flamethrower);
    public static readonly WeaponItemInfo GrenadegunInfo = new(Grenadegun, WeaponType.Grenadegun);

    public static readonly BulletsItemInfo PistolBullets = new(PistolBullet, AmmoType.Pistol, "GameMessages/PistolBullets");
    public static readonly BulletsItemInfo ShotgunShells = new(ShotgunShell, AmmoType.Shotgun, "GameMessages/ShotgunShells");
    /// <summary>
    /// The unit and its AmmoType are named differently here: BulletsOf(AmmoType.Rifle) gives the
    /// MachinegunBullet info, the unit the AK74 is loaded with.
    /// </summary>
    public static readonly BulletsItemInfo MachinegunBullets = new(MachinegunBullet, AmmoType.Rifle, "GameMessages/MachinegunBullets");
    public static readonly BulletsItemInfo FiregunBullets = new(FiregunBullet, AmmoType.Flamethrower, "GameMessages/FiregunBullets");
    public static readonly BulletsItemInfo GrenadegunBullets = new(GrenadegunBullet, AmmoType.Grenadegun, "GameMessages/GrenadegunBullets");

    /// <summary>Every weapon, in the order of their number keys.</summary>
    public static readonly WeaponItemInfo[] WeaponsInfo = { AxeInfo, PistolInfo, ShotgunInfo, AK74Info, FlamethrowerInfo, GrenadegunInfo };

    public static readonly BulletsItemInfo[] BulletsInfo = { PistolBullets, ShotgunShells, MachinegunBullets, FiregunBullets, GrenadegunBullets };

    /// <summary>The number key (1 to 6) of a weapon.</summary>
    public static int SlotOf(WeaponType type) => (int)type + 1;

    /// <summary>
    /// Single throws when no entry or more than one matches, so a new WeaponType needs exactly one
    /// info in WeaponsInfo. SlotOf counts from the enum value instead, so the array order and the
    /// enum order must agree.
    /// </summary>
    public static WeaponItemInfo InfoOf(WeaponType type) => WeaponsInfo.Single(w => w.weaponType == type);

    /// <summary>
    /// Throws in the same way unless exactly one entry of BulletsInfo has this ammo type.
    /// </summary>
    public static BulletsItemInfo BulletsOf(AmmoType type) => BulletsInfo.Single(b => b.ammoType == type);

    /// <summary>Puts the weapon manager on the persistent managers' object, with every asset and the pickup sounds.</summary>
    public static WeaponManager AddWeaponManager(SceneObject host)
    {
        var manager = host.AddComponent<WeaponManager>();
        // The manager's fields are filled only once AddComponent has returned, so code that runs
        // during that call can't rely on them.
        Configure(manager);
        return manager;
    }

    public static void Configure(WeaponManager manager)
    {
        manager.weaponsInfo = WeaponsInfo;
        manager.bulletsInfo = BulletsInfo;
        manager.pickUpWeaponSound = WeaponSounds.WeaponPickUp;
        manager.pickUpAmmoSound = WeaponSounds.AmmoPickUp;
    }
}
