using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Player;

namespace Frostline.Game.Menus;

/// <summary>One line of the items tab: picture, name and, for more than one, how many.</summary>
public sealed class InventoryItemView : Component
{
    public Image? itemImage;
    public Text? itemNameText;
    public Text? itemCountText;

    public void Show(InventoryItemInfo? info, string type, int count)
    {
        if (itemImage != null)
        {
            itemImage.Sprite = info?.image;
            itemImage.Enabled = info?.image != null;
        }
        if (itemNameText != null)
        {
            // A stored kind the game no longer knows still shows, by its stored name.
            var key = info?.title;
            itemNameText.Value = !string.IsNullOrEmpty(key) && Localization.Default.Has(key) ? Localization.Default.Translate(key) : type;
        }
        if (itemCountText != null)
        {
            itemCountText.Value = count > 1 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            itemCountText.SceneObject.SetActive(count > 1);
        }
    }
}

/// <summary>One authored line of the weapons tab, for one weapon kind.</summary>
public sealed class WeaponItemView : Component
{
    public ItemType? type;
    public Image? itemImage;
    public Text? itemNameText;
    public Image? ammoImage;
    public Text? ammoQuantityText;
}

/// <summary>
/// The pause menu's inventory: the quest items left to use and the weapons owned with the
/// ammunition each has. Filled each time it opens, so it never shows a stale count.
/// </summary>
public sealed class InventoryMenu : Component
{
    public StackRouter? stackRouter;
    [Required]
    public TabRouter? tabRouter;
    [Required]
    public Button? itemsTab;
    [Required]
    public Button? weaponTab;
    public Button? backButton;
    public Button? resumeButton;
    [Required]
    public Transform? inventoryContent;
    public SceneObject? inventoryEmpty;
    [Required]
    public Transform? weaponContent;
    public SceneObject? weaponEmpty;
    [Required]
    public SceneObject? inventoryItemViewTemplate;

    /// <summary>Distance between two item lines, in canvas units.</summary>
    public float rowHeight = 64f;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (tabRouter != null)
        {
            if (itemsTab != null) subscriptions.Add(tabRouter.SelectOnClick(itemsTab));
            if (weaponTab != null) subscriptions.Add(tabRouter.SelectOnClick(weaponTab));
        }
        if (backButton != null) subscriptions.Add(backButton.OnClick(Back));
        if (resumeButton != null) subscriptions.Add(resumeButton.OnClick(PlayerPauseHandler.Resume));
        ShowItems();
        ShowWeapons();
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void Back()
    {
        if (stackRouter != null && stackRouter.CanBack()) stackRouter.Back();
    }

    private void ShowItems()
    {
        if (inventoryContent == null || inventoryItemViewTemplate == null) return;
        foreach (var child in inventoryContent.Children.ToArray())
        {
            // Destroying waits for the frame's end: hidden now, so old lines never show beside new ones.
            child.SceneObject.SetActive(false);
            Destroy(child.SceneObject);
        }
        var items = InventoryManager.Current?.Items ?? Array.Empty<InventoryItemCount>();
        inventoryEmpty?.SetActive(items.Length == 0);
        for (var i = 0; i < items.Length; i++)
        {
            var row = World.Instantiate(inventoryItemViewTemplate, inventoryContent);
            row.Name = $"InventoryItem{i + 1}";
            if (row.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, i * rowHeight);
            row.GetComponent<InventoryItemView>()?.Show(items[i].info, items[i].type, items[i].count);
            row.SetActive(true);
        }
    }

    private void ShowWeapons()
    {
        if (weaponContent == null) return;
        var ammo = WeaponManager.Current?.AvailableAmmo ?? new Dictionary<ItemType, int>();
        var any = false;
        foreach (var view in weaponContent.SceneObject.GetComponentsInChildren<WeaponItemView>(includeInactive: true))
        {
            var owned = view.type != null && ammo.ContainsKey(view.type);
            view.SceneObject.SetActive(owned);
            if (!owned) continue;
            any = true;
            if (view.ammoQuantityText != null)
                view.ammoQuantityText.Value = ammo[view.type!].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        weaponEmpty?.SetActive(!any);
    }
}
