using Frostline.Engine;
using Frostline.FirstPerson;

namespace Frostline.Game.Items;

// Signature only, until the inventory's own type lands.
public class InteractableWithInventoryItem : Interactable
{
    public InventoryItemInfo? currentItem;

    public override bool TryInteract(SceneObject player) => throw new NotImplementedException();
}
