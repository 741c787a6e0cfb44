namespace Frostline.Game.Types;

/// <summary>Weapon kinds; stored by name in the profile's golden weapons.</summary>
public enum WeaponType
{
    Axe = 0,
    Pistol = 1,
    Shotgun = 2,
    AK74 = 3,
    Flamethrower = 4,
    Grenadegun = 5,
}

/// <summary>Ammunition kinds. Saves name them by unit name ("PistolBullet", ...), never by these names.</summary>
public enum AmmoType
{
    Pistol = 0,
    Shotgun = 1,
    Rifle = 2,
    Flamethrower = 3,
    Grenadegun = 4,
}
