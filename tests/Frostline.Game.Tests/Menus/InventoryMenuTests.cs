/*
 * Plays the prologue through GoalsRig and checks what the pause menu's inventory shows for items
 * and weapons, and how the player leaves it. OpenInventory goes through the pause menu as a player
 * would, while each test changes InventoryManager.Current or WeaponManager.Current directly and
 * opens the screen again to see the change. A new game has to be started first, because both
 * managers are read from it.
 */
using Frostline.Content.Items;
using Frostline.Content.Menus;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Items;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Goals;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Menus;

/// <summary>The pause menu's inventory screen, played in the prologue.</summary>
public sealed class InventoryMenuTests
{
    /// <summary>
    /// The object has to exist, active or not; only its state is asked for here.
    /// </summary>
    private static bool Shown(GoalsRig rig, string name) => rig.Object(name).ActiveInHierarchy;

    private static Button ButtonOf(GoalsRig rig, string name) => rig.Object(name).GetComponent<Button>()!;

    /// <summary>
    /// Only active rows are returned, and the array is a snapshot, so it has to be fetched again
    /// after the inventory is reopened.
    /// </summary>
    private static InventoryItemView[] Rows(GoalsRig rig) =>
        rig.Object("InventoryContent").GetComponentsInChildren<InventoryItemView>().ToArray();

    /// <summary>
    /// Needs play to be running with no menu open, because Escape is what brings up the pause menu.
    /// On return the inventory has replaced the pause menu on screen.
    /// </summary>
    private static void OpenInventory(GoalsRig rig)
    {
        rig.Tap(Key.Escape);
        Assert.True(ButtonOf(rig, "PauseInventory").Interactable);
        rig.Click(ButtonOf(rig, "PauseInventory"));
        Assert.True(Shown(rig, GameMenuUi.InventoryName), "the inventory did not open");
        Assert.False(Shown(rig, "PauseMenu"));
    }

    [Fact]
    public void Items_show_one_line_per_kind_with_a_count_only_above_one_and_are_read_again_on_each_opening()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        var inventory = InventoryManager.Current!;
        // Starts from no items at all, so the counts below come only from what the test adds.
        inventory.State.Clear();
        OpenInventory(rig);
        Assert.True(Shown(rig, "InventoryEmpty"));
        Assert.Empty(Rows(rig));

        rig.Tap(Key.Escape);
        Assert.True(Shown(rig, "PauseMenu"), "Escape did not go back to the pause menu");
        var valve = ItemAssets.Get("Valve");
        var jacket = ItemAssets.Get("Jacket");
        // As a loaded game holds them: picking up would stop the game on the found-item panel.
        foreach (var (info, name) in new[] { (valve, "Valve1"), (jacket, "Jacket1"), (valve, "Valve2"), (valve, "Valve3") })
            inventory.State.Add(new InventoryItemState { type = info.name, name = name, used = false });
        // The four entries are valve, jacket, valve, valve. They group by type into two lines,
        // valve with 3 and jacket with 1, whatever their individual names are.
        rig.Click(ButtonOf(rig, "PauseInventory"));
        rig.Step(2);

        Assert.False(Shown(rig, "InventoryEmpty"));
        var rows = Rows(rig);
        Assert.Equal(2, rows.Length);
        Assert.Equal(Localization.Default.Translate(valve.title), rows[0].itemNameText!.Value);
        Assert.Equal("3", rows[0].itemCountText!.Value);
        Assert.True(rows[0].itemCountText!.SceneObject.ActiveInHierarchy);
        Assert.Same(valve.image, rows[0].itemImage!.Sprite);
        Assert.Equal(Localization.Default.Translate(jacket.title), rows[1].itemNameText!.Value);
        Assert.False(rows[1].itemCountText!.SceneObject.ActiveInHierarchy, "a single item shows a count");
        // Lines follow the order in which each kind first appears, in position as well as in the
        // array.
        Assert.True(rows[1].GetComponent<RectTransform>()!.AnchoredPosition.Y > rows[0].GetComponent<RectTransform>()!.AnchoredPosition.Y);

        // Used ones leave: two valves and no jacket remain, with the old lines gone.
        inventory.UseItem(valve);
        inventory.UseItem(jacket);
        rig.Click(ButtonOf(rig, "InventoryBack"));
        Assert.True(Shown(rig, "PauseMenu"));
        rig.Click(ButtonOf(rig, "PauseInventory"));
        rig.Step(2);
        rows = Rows(rig);
        Assert.Single(rows);
        Assert.Equal("2", rows[0].itemCountText!.Value);
    }

    [Fact]
    public void Weapons_tab_lists_only_owned_weapons_with_their_ammunition()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        var weapons = WeaponManager.Current!;
        OpenInventory(rig);
        rig.Click(ButtonOf(rig, "InventoryWeaponsTab"));
        Assert.True(Shown(rig, "InventoryWeaponsPage"));
        Assert.False(Shown(rig, "InventoryItemsPage"));
        // The keys are the weapons the player owns and the values their ammunition, so the checks
        // hold whatever a new game hands out.
        var owned = weapons.AvailableAmmo;
        var views = rig.Object("InventoryWeaponContent").GetComponentsInChildren<WeaponItemView>(includeInactive: true);
        // Every known weapon has a view from the start; those not owned are merely switched off,
        // which is why inactive ones are searched too.
        Assert.Equal(WeaponAssets.WeaponsInfo.Length, views.Count);
        foreach (var view in views)
            Assert.Equal(owned.ContainsKey(view.type!), view.SceneObject.ActiveInHierarchy);
        Assert.Equal(owned.Count == 0, Shown(rig, "InventoryWeaponEmpty"));

        // Goes back one level to the pause menu, where the inventory button is clicked again
        // below.
        rig.Tap(Key.Escape);
        var pistol = WeaponAssets.InfoOf(WeaponType.Pistol);
        weapons.AddWeapon(pistol, "TestPistol");
        // Bullets are kept by ammunition unit rather than by weapon, so the pistol's type is cast
        // to reach its unit.
        weapons.AddBullets(weapons.BulletsOf(((Frostline.FirstPerson.UnitBankType)pistol.itemType).Unit), 9);
        rig.Click(ButtonOf(rig, "PauseInventory"));
        rig.Click(ButtonOf(rig, "InventoryWeaponsTab"));
        // The views fetched before the pistol was added still serve, since opening the tab
        // switches the same objects on and off.
        var row = views.Single(v => v.type == pistol.itemType);
        Assert.True(row.SceneObject.ActiveInHierarchy);
        Assert.Equal(weapons.AvailableAmmo[pistol.itemType].ToString(System.Globalization.CultureInfo.InvariantCulture), row.ammoQuantityText!.Value);
        // At least 9 rather than exactly 9, as the total may include rounds that were there
        // before.
        Assert.True(weapons.AvailableAmmo[pistol.itemType] >= 9);
        Assert.False(Shown(rig, "InventoryWeaponEmpty"));
    }

    [Theory]
    [InlineData("P")]
    [InlineData("Resume")]
    public void Resuming_from_the_inventory_closes_the_whole_stack(string how)
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        OpenInventory(rig);
        if (how == "P") rig.Tap(Key.P);
        else rig.Click(ButtonOf(rig, "InventoryResume"));
        Assert.False(Shown(rig, GameMenuUi.InventoryName));
        Assert.False(Shown(rig, "PauseMenu"));
        Assert.False(PlayerPauseHandler.IsPaused);
        // If the inventory were still on the stack, Escape would not bring up a fresh pause menu.
        rig.Tap(Key.Escape);
        Assert.True(Shown(rig, "PauseMenu"));
        Assert.False(Shown(rig, GameMenuUi.InventoryName));
    }
}
