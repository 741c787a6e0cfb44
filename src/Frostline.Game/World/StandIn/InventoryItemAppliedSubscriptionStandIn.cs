using Frostline.Game.Core;

namespace Frostline.Game.Items;

// Signature only, until the inventory's own type lands.
public sealed class InventoryItemAppliedSubscription : Subscription
{
    public InventoryItemAppliedSubscription(InteractableWithInventoryItem interactable, Action<InventoryItemInfo> callback) =>
        throw new NotImplementedException();

    public void Unsubscribe() => throw new NotImplementedException();
}
