using System.Globalization;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Persistence;

namespace Frostline.Game.Player;

/// <summary>
/// The fire button: the wielded weapon's fire picture and its rounds, "rounds in the clip /
/// reserve" for a clip weapon and nothing for the axe, the empty hands or the dead.
/// </summary>
public sealed class FireButton : Component
{
    [Required]
    public TouchSpriteAnimator? fireButton;
    [Required]
    public Text? bulletsText;

    /// <summary>The picture when the weapon has none of its own.</summary>
    public Sprite? defaultSprite;

    protected override void Awake()
    {
        if (bulletsText != null) bulletsText.Value = "";
        defaultSprite ??= fireButton?.NeutralSprite;
    }

    protected override void Update()
    {
        var weapons = LocalPlayer.Weapons;
        var weapon = weapons?.CurrentWeapon;
        if (!LocalPlayer.Exists || LocalPlayer.IsDead || weapon == null)
        {
            if (bulletsText != null) bulletsText.Value = "";
            return;
        }
        if (fireButton != null)
        {
            var icon = weapons!.CurrentFireIcon;
            if (!ReferenceEquals(fireButton.NeutralSprite?.Texture, icon ?? defaultSprite?.Texture))
                fireButton.NeutralSprite = fireButton.PressedSprite = icon != null ? new Sprite(icon.Name, icon) : defaultSprite;
        }
        if (bulletsText != null) bulletsText.Value = Rounds(weapon, LocalPlayer.Inventory);
    }

    /// <summary>"{0}/{1}": rounds in the clip and reserve units; empty for a weapon without a clip.</summary>
    public static string Rounds(Weapon weapon, PlayerInventory? inventory)
    {
        if (weapon.Bank is not { } bank || inventory == null) return "";
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", inventory.GetLoaded(bank), inventory.GetUnitCount(bank.Unit));
    }
}

/// <summary>Puts the fire button on the side the settings ask for ("right", or else the left).</summary>
public sealed class FireButtonPosition : Component
{
    public const string Right = "right";

    [Required]
    public SceneObject? fireLeft;
    [Required]
    public SceneObject? fireRight;

    protected override void Update()
    {
        var right = SettingsManager.Default.FireButtonPlace == Right;
        fireRight?.SetActive(right);
        fireLeft?.SetActive(!right);
    }
}
