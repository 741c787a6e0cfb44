using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Menus.Collectibles;

/// <summary>
/// A slot of the menu's collectibles screen: the collectible's picture once found, a lock until
/// then. A found one shows its model when pressed.
/// </summary>
public sealed class CollectibleInfo : Component
{
    [Required]
    public CollectiblesList? collectiblesList;
    [Required]
    public Image? collectibleIcon;
    [Required]
    public Image? collectibleFrame;
    [Required]
    public Button? collectibleButton;
    [Required]
    public SceneObject? collectibleLock;
    [Required]
    public Items.CollectibleInfo? info;

    private readonly Subscriptions subscriptions = new();

    public bool IsOwned { get; private set; }

    protected override void OnEnable()
    {
        IsOwned = info != null && ProfileManager.Default.GetCollectibles().Contains(info.name);
        if (collectibleIcon != null)
        {
            collectibleIcon.Sprite = info?.image;
            collectibleIcon.SceneObject.SetActive(IsOwned);
        }
        collectibleLock?.SetActive(!IsOwned);
        if (collectibleFrame != null) collectibleFrame.RaycastTarget = IsOwned;
        if (collectibleButton != null)
        {
            collectibleButton.Interactable = IsOwned;
            subscriptions.Add(collectibleButton.OnClick(() =>
            {
                if (IsOwned && info != null) collectiblesList?.ShowCollectible(info);
            }));
        }
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();
}

/// <summary>The models of the collectibles screen; one shows at a time.</summary>
public sealed class CollectiblesList : Component
{
    [Required]
    public CollectibleObject[] items = Array.Empty<CollectibleObject>();

    /// <summary>The model showing now, if any.</summary>
    public CollectibleObject? Shown => items.FirstOrDefault(i => i.SceneObject.ActiveSelf);

    public void ShowCollectible(Items.CollectibleInfo info)
    {
        foreach (var item in items) item.SceneObject.SetActive(false);
        items.FirstOrDefault(i => ReferenceEquals(i.info, info))?.SceneObject.SetActive(true);
    }
}

/// <summary>The 3D model of one collectible on the collectibles screen.</summary>
public sealed class CollectibleObject : Component
{
    [Required]
    public Items.CollectibleInfo? info;
}

/// <summary>Turns the shown model about the up axis as the player drags across the screen.</summary>
public sealed class CollectibleRotation : Component
{
    [Required]
    public Transform? rotateObject;

    /// <summary>Degrees per screen point of horizontal drag.</summary>
    public float sensitive = 0.4f;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (GetComponent<DragArea>() is { } area)
            subscriptions.Add(new UiEventSubscription<PointerEventData>(area.Dragged, e => Rotate(e.Delta.X)));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    /// <summary>Turns by a drag of <paramref name="dx"/> screen points to the right.</summary>
    public void Rotate(float dx)
    {
        if (rotateObject == null) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sensitive * dx * MathUtil.Deg2Rad);
        // About the world's up axis, after the turn it already has.
        rotateObject.Rotation = Quaternion.Normalize(turn * rotateObject.Rotation);
    }
}
