/*
 * Constants for perks and weapon skins; zero is a real member, not "none".
 */
namespace Frostline.Game.Types;

public enum PerkType
{
    BulletproofVest = 0,
    Camouflage = 1,
    Adrenalin = 2,
    Radar = 3,
}

public enum WeaponSkinType
{
    Gold = 0,
}
