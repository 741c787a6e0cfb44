/*
 * Polls the range switch and the local player in LateUpdate and writes the result straight to the
 * widgets. It keeps no state of its own, so arming or disarming shows without any event.
 */
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.FirstPerson;

namespace Frostline.Game.Player;

/// <summary>The range's read-out: the crosshair, the weapon with its rounds and reserve, and health, while armed.</summary>
public sealed class RangeHud : Component
{
    [Required]
    public RangeSwitch? range;
    [Required]
    public RawImage? crosshair;
    [Required]
    public Text? ammo;
    [Required]
    public Text? hint;

    /// <summary>The crosshair while nothing else asks for one.</summary>
    public Texture? dot;

    protected override void LateUpdate()
    {
        // RangeSwitch.Player is null once its object is destroyed, so a dead reference doesn't
        // count as armed.
        var armed = range?.Player != null && LocalPlayer.Exists;
        if (crosshair != null)
        {
            // The first non-null wins: the object in reach, then the weapon, then the dot. Unarmed
            // gives null, which hides the image below.
            var texture = armed ? LocalPlayer.Interaction?.Current?.InteractCrosshair ?? LocalPlayer.Weapons?.CurrentCrosshair ?? dot : null;
            crosshair.Texture = texture;
            crosshair.Enabled = texture != null;
        }
        if (ammo != null) ammo.Value = armed ? Readout() : "";
        if (hint != null)
            hint.Value = armed
                ? "E take · 1–6 / wheel weapons · left mouse fire · R reload · B back to the free camera"
                : "B — shooting range: walk it with the six weapons";
    }

    private static string Readout()
    {
        var weapons = LocalPlayer.Weapons;
        // Health is scaled by ten: 7.5 reads 75%.
        var health = $"health {LocalPlayer.Health * 10f:0}%";
        var weapon = weapons?.CurrentWeapon;
        if (weapon?.ItemType == null) return health;
        var line = weapon.ItemType.Name;
        // A weapon without a bank shows only its name and health.
        if (weapon.Bank is { } bank && LocalPlayer.Inventory is { } inv)
            line += $"  {inv.GetLoaded(bank)}/{inv.GetUnitCount(bank.Unit)}" + (weapon.IsReloading ? " reloading" : "");
        return line + "    " + health;
    }
}
