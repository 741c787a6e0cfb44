/*
 * Holds a bullet pickup's item info and amount as plain fields that can be set, while the three
 * properties and TryInteract throw NotImplementedException when used.
 */
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Player;

namespace Frostline.Game.Items;

// Signature only, until the pickups land.
public class BulletsItem : Interactable, IBulletPickup
{
    public BulletsItemInfo? info;
    public int amount;

    public BulletsItemInfo? Info => throw new NotImplementedException();
    public string PickupName => throw new NotImplementedException();
    public int Amount => throw new NotImplementedException();

    public override bool TryInteract(SceneObject player) => throw new NotImplementedException();
}
