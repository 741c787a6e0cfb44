using System.Globalization;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Player;

namespace Frostline.Game.Items;

/// <summary>
/// A box of ammunition. Whether it is there and how many rounds it holds was chosen for this
/// saved game by the level's ammunition generator; the record keeps it hidden once taken.
/// </summary>
[SavedByName("bulletItems")]
public sealed class BulletsItem : Interactable, IBulletPickup
{
    [Required]
    public BulletsItemInfo? info;

    /// <summary>Rounds in the box; the generator's choice replaces it.</summary>
    public int amount;

    public BulletsItemInfo? Info => info;
    public string PickupName => Name;
    public int Amount => amount;

    protected override void Start()
    {
        base.Start();
        InteractCrosshair ??= World.FindObjectOfType<GameManager>(includeInactive: true)?.InteractCrosshair;
    }

    protected override void OnEnable()
    {
        if (info == null || WeaponManager.Current is not { } weapons) return;
        var record = weapons.GetBulletItemState(info, Name);
        if (record == null) return;
        if (record.pickedUp) SceneObject.SetActive(false);
        else amount = record.amount;
    }

    public override bool TryInteract(SceneObject player)
    {
        var weapons = WeaponManager.Current ?? throw new InvalidOperationException($"Ammunition box '{Name}' finds no weapon manager");
        if (info == null) throw new InvalidDataException($"Ammunition box '{Name}' has no ammunition kind");
        // Checked before anything changes: a box the generator never registered gives nothing and stays.
        var record = weapons.GetBulletItemState(info, Name)
            ?? throw new InvalidDataException($"Ammunition box '{Name}' ({info.name}) has no record");
        amount = record.amount;
        SceneObject.SetActive(false);
        var text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Default.Translate(info.pickUpMessage), amount);
        MessageManager.Current?.ShowMessage(new Message(text));
        weapons.PickUpBullets(info, Name);
        return true;
    }
}
