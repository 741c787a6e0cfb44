using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Items;

/// <summary>
/// Something that takes a quest item (a fuse box, a valve seat). The use button shows the wanted
/// item's picture whether or not the player carries one, and works only while an unused one is in
/// the inventory. Its controller listens to <see cref="onInventoryItemApplied"/> and may change
/// <see cref="currentItem"/> or switch the object off once it has what it needs.
/// </summary>
public class InteractableWithInventoryItem : Interactable, InteractableImageProvider, IConditionalInteractable
{
    private static readonly Logger logger = Logger.Create();

    /// <summary>The item it wants now; none wants nothing (and can't be used).</summary>
    public InventoryItemInfo? currentItem;

    /// <summary>Told with the item just spent on it.</summary>
    public readonly UiEvent<InventoryItemInfo> onInventoryItemApplied = new();

    private Collider? ownCollider;

    public Sprite? InteractImage => currentItem?.image;

    protected override void Start()
    {
        base.Start();
        InteractCrosshair ??= GameManagerCrosshair();
    }

    public bool CanInteract() => InventoryManager.Current is { } inventory && inventory.CanUseItem(currentItem);

    /// <summary>Lets it be looked at and used, or not, by switching its own collider.</summary>
    public void SetActiveInteract(bool active)
    {
        var collider = OwnCollider;
        if (collider != null) collider.Enabled = active;
    }

    public override bool TryInteract(SceneObject player)
    {
        var inventory = InventoryManager.Current;
        if (currentItem == null || inventory == null || !inventory.CanUseItem(currentItem)) return false;
        var item = currentItem;
        inventory.UseItem(item);
        logger.Log("TryInteract", Name, item.name);
        onInventoryItemApplied.Invoke(item);
        return true;
    }

    private Collider? OwnCollider => ownCollider ??= GetComponent<Collider>();

    private Engine.Rendering.Texture? GameManagerCrosshair() =>
        World.FindObjectOfType<GameManager>(includeInactive: true)?.InteractCrosshair;
}

/// <summary>A controller's hold on an item-taking object's notification, released with its other subscriptions.</summary>
public sealed class InventoryItemAppliedSubscription : Subscription
{
    public readonly InteractableWithInventoryItem interactable;
    public readonly Action<InventoryItemInfo> callback;

    public InventoryItemAppliedSubscription(InteractableWithInventoryItem interactable, Action<InventoryItemInfo> callback)
    {
        this.interactable = interactable ?? throw new ArgumentNullException(nameof(interactable));
        this.callback = callback ?? throw new ArgumentNullException(nameof(callback));
        interactable.onInventoryItemApplied.AddListener(callback);
    }

    public void Unsubscribe() => interactable.onInventoryItemApplied.RemoveListener(callback);
}
