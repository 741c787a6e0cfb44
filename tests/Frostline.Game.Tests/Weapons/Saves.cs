/*
 * Builds weapon records straight from lists of names and counts, so tests can describe a saved
 * game, even a faulty one, without playing it.
 */
using Frostline.Game.Persistence;

namespace Frostline.Game.Tests.Weapons;

/// <summary>Weapon records as a save holds them.</summary>
internal static class Saves
{
    /// <summary>
    /// Entries are copied in the order given, with unknown names and duplicates let through; a null
    /// list adds nothing.
    /// </summary>
    public static WeaponState Weapons(int current = -1, (string type, int amount)[]? clips = null, (string type, int amount)[]? reserve = null,
        (string type, string name)[]? items = null)
    {
        var state = new WeaponState { currentWeaponIndex = current };
        foreach (var (type, amount) in clips ?? Array.Empty<(string, int)>()) state.ammoInWeapon.Add(new AmmoInWeapon { typeWeapon = type, amount = amount });
        foreach (var (type, amount) in reserve ?? Array.Empty<(string, int)>()) state.ammoAmount.Add(new AmmoAmount { typeAmmo = type, amount = amount });
        foreach (var (type, name) in items ?? Array.Empty<(string, string)>()) state.weaponItems.Add(new WeaponItemState { type = type, name = name });
        return state;
    }

    /// <summary>
    /// The serializer skips public fields by default, so without IncludeFields a comparison could
    /// miss changes to them.
    /// </summary>
    public static string Json(WeaponState state) => System.Text.Json.JsonSerializer.Serialize(state, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
}
