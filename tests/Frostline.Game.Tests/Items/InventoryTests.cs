/*
 * Follows quest items from pickup to use in the research station, with an ItemsRig that supplies
 * the player, the inventory, the item panel and the recorded events. Taking or adding an item
 * opens the panel and pauses play, so tests tap Enter before going on. Inventory.State holds an
 * entry per item taken with a used mark, while Inventory.Items sums up what is still carried by
 * kind. ItemLock puts a lock of the wanted kind in front of the player, and a subscription on it
 * tells which items were applied.
 */
using System.Numerics;
using Frostline.Content.Items;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Items;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Items;

/// <summary>Quest items in the research station: taken, shown, spent, kept in the save, and left out by difficulty.</summary>
public class InventoryTests
{
    private static readonly Vector3 FromEast = new(1.0f, 0, 0);
    private static readonly Vector3 FromSouth = new(0, 0, -1.2f);

    [Fact]
    public void Two_transistors_taken_and_one_spent_leave_one_to_use_and_both_stay_gone_after_a_reload()
    {
        using var rig = new ItemsRig();
        rig.Take("Transistor1", FromEast);
        Assert.False(rig.Object("Transistor1").ActiveSelf);
        // Puts away the panel that opened with the pickup; while it is shown play is paused, and
        // the next item could not be reached.
        rig.Tap(Key.Enter);
        rig.Take("Transistor2", new Vector3(1.1f, 0, 0));
        rig.Tap(Key.Enter);
        Assert.False(LocalPlayer.IsGameplayPaused);

        var radio = ItemLock(rig, ItemAssets.Transistor);
        rig.LookAt(radio.SceneObject, new Vector3(0, 0, -1.2f));
        Assert.Same(radio, rig.Probe.Current);
        var applied = new List<InventoryItemInfo>();
        // Kept in a variable so that the callback can be released again with Unsubscribe before
        // the reload.
        var held = new InventoryItemAppliedSubscription(radio, applied.Add);
        rig.Tap(Key.E);

        Assert.Equal(new[] { ItemAssets.Transistor }, applied);
        Assert.True(rig.Inventory.CanUseItem(ItemAssets.Transistor));
        var line = Assert.Single(rig.Inventory.Items);
        // Two were carried and one press spent one, so a single line for the kind is left with a
        // count of 1.
        Assert.Equal((ItemAssets.Transistor, 1), (line.info, line.count));
        Assert.Single(rig.events.OfType<InventoryItemUsed>());
        held.Unsubscribe();

        rig.SaveAndReload();
        Assert.False(rig.Object("Transistor1").ActiveSelf, "a transistor taken before the save is back");
        Assert.False(rig.Object("Transistor2").ActiveSelf, "a spent transistor's pickup is back");
        // The first one taken is the first one spent. Its entry stays in the state marked as used,
        // so a spent item can still be told from one not yet taken; sorting by name keeps the
        // check free of the stored order.
        Assert.Equal(new[] { ("Transistor1", true), ("Transistor2", false) },
            rig.Inventory.State.Select(e => (e.name!, e.used)).OrderBy(e => e.Item1));
        Assert.True(rig.Inventory.CanUseItem(ItemAssets.Transistor));
    }

    /// <summary>
    /// The item is left out at Ghost and Easy and present at Normal and Extreme.
    /// </summary>
    [Theory]
    [InlineData(DifficultyType.Ghost, false)]
    [InlineData(DifficultyType.Easy, false)]
    [InlineData(DifficultyType.Normal, true)]
    [InlineData(DifficultyType.Extreme, true)]
    public void The_third_transistor_lies_in_the_hangar_only_where_the_radio_needs_three(DifficultyType difficulty, bool shown)
    {
        using var rig = new ItemsRig(difficulty);
        // Looks at the whole hierarchy, so the item also counts as absent when a parent is what is
        // switched off.
        Assert.Equal(shown, rig.Object("Transistor3").ActiveInHierarchy);
        // An item left out by difficulty must not be noted as if the player had taken it.
        Assert.Empty(rig.Inventory.State);
        // The other transistors are there at every difficulty.
        Assert.True(rig.Object("Transistor1").ActiveInHierarchy);
    }

    [Fact]
    public void A_lock_wanting_an_item_not_carried_shows_its_picture_greyed_and_a_press_spends_nothing()
    {
        using var rig = new ItemsRig();
        var valveSeat = ItemLock(rig, ItemAssets.Valve);
        var applied = new List<InventoryItemInfo>();
        var held = new InventoryItemAppliedSubscription(valveSeat, applied.Add);
        rig.LookAt(valveSeat.SceneObject, new Vector3(0, 0, -1.2f));
        var use = rig.Find<UseButton>();
        Assert.Same(ItemAssets.Valve.image, use.Image);
        // The picture alone does not mean the lock can be used; the button shows what is wanted
        // and keeps the lack of it in IsUsable.
        Assert.False(use.IsUsable);

        rig.Tap(Key.E);
        Assert.Empty(applied);
        Assert.Empty(rig.events.OfType<InventoryItemUsed>());

        // Switched off by its controller, it can't even be looked at; switched on, it can again.
        valveSeat.SetActiveInteract(false);
        // The probe finds its target as the world steps, so the change shows in Current after a
        // few frames and not in the call.
        rig.Step(2);
        Assert.Null(rig.Probe.Current);
        valveSeat.SetActiveInteract(true);
        rig.Step(2);
        Assert.Same(valveSeat, rig.Probe.Current);
        // UseItem throws when none is carried, so a caller has to ask CanUseItem first.
        Assert.Throws<InvalidOperationException>(() => rig.Inventory.UseItem(ItemAssets.Valve));

        // Carrying one, the same look makes the button usable; released, the lock tells no one.
        rig.Inventory.AddItem(ItemAssets.Valve);
        rig.Step();
        // Adding the valve has opened the item panel, which must be closed before the player can
        // look around and press again.
        rig.Tap(Key.Enter);
        held.Unsubscribe();
        // Looking away and back makes the lock a new target, so the button is filled in afresh
        // with the valve now carried.
        rig.LookAt(rig.Object("Transistor1"), FromEast);
        rig.LookAt(valveSeat.SceneObject, new Vector3(0, 0, -1.2f));
        Assert.True(use.IsUsable);
        Assert.Same(ItemAssets.Valve.image, use.Image);
        rig.Tap(Key.E);
        Assert.Empty(applied);
        // The valve is spent although no one listens any more: using it up does not depend on a
        // subscriber.
        Assert.False(rig.Inventory.CanUseItem(ItemAssets.Valve));
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("escape")]
    [InlineData("gamepad")]
    [InlineData("mouse")]
    public void A_found_item_is_shown_with_its_picture_and_words_and_play_holds_until_it_is_put_away(string how)
    {
        using var rig = new ItemsRig();
        rig.Take("KeyCardLabItem", FromSouth);
        var panel = rig.ItemPanel;
        Assert.True(panel.IsShown);
        Assert.Same(ItemAssets.KeyCardLab.image, panel.image!.Sprite);
        Assert.StartsWith("<b>A laboratory key card.</b>", panel.text!.Value);
        Assert.True(LocalPlayer.IsGameplayPaused);

        // Held still: walking does not move the player.
        var before = LocalPlayer.SceneObject!.Transform.Position;
        // The key is held for half a second and the position must be exactly the same afterwards.
        // The same hold is repeated once the panel is closed.
        rig.Input.Press(Key.S);
        rig.StepSeconds(0.5f);
        rig.Input.Release(Key.S);
        Assert.Equal(before, LocalPlayer.SceneObject.Transform.Position);

        // Another item while it is open refills it; one press puts it away.
        rig.Inventory.AddItem(ItemAssets.Fuse);
        // Adding the fuse swaps the picture within the call. The panel does not queue items, so
        // one press closes it after two were shown.
        Assert.Same(ItemAssets.Fuse.image, panel.image.Sprite);
        switch (how)
        {
            case "enter": rig.Tap(Key.Enter); break;
            case "escape": rig.Tap(Key.Escape); break;
            case "gamepad":
                rig.Input.ConnectGamepad();
                rig.Tap(GamepadButton.South);
                break;
            default: rig.Click(panel.backButton!); break;
        }
        Assert.False(panel.IsShown);
        Assert.False(LocalPlayer.IsGameplayPaused);
        // The press that closes the panel must not reach the pause menu as well.
        Assert.False(rig.Find<Frostline.Game.Menus.GameMenuController>().IsOpen, "the pause menu opened as the panel was put away");
        // This is the counter-check to the hold above: the same key now moves the player, so it
        // was the pause and not a blocked path that kept them still.
        rig.Input.Press(Key.S);
        rig.StepSeconds(0.5f);
        rig.Input.Release(Key.S);
        Assert.NotEqual(before, LocalPlayer.SceneObject.Transform.Position);
    }

    [Fact]
    public void Searching_a_body_hands_over_the_key_then_after_its_panel_the_dynamite_twice_in_one_panel()
    {
        using var rig = new ItemsRig();
        var obj = new SceneObject("DeadManFixture") { Layer = FirstPersonLayers.Interactable };
        obj.Transform.Position = LocalPlayer.SceneObject!.Transform.Position + new Vector3(0, 0.3f, 2f);
        var shape = obj.AddComponent<BoxCollider>();
        shape.Size = new Vector3(1.6f, 0.6f, 0.8f);
        var body = obj.AddComponent<InteractDeadMan>();
        // Two kinds are listed, and the one also set as dynamite is handed over twice, so the
        // search gives 1 + 2 = 3 items.
        body.deadManItems = new[] { ItemAssets.GateKey, ItemAssets.Dynamite };
        body.dynamite = ItemAssets.Dynamite;
        rig.LookAt(obj, new Vector3(0, 0, -1.6f));
        Assert.Same(body, rig.Probe.Current);
        var panel = rig.ItemPanel;

        rig.Tap(Key.E);
        Assert.Equal(new[] { "GateKey" }, rig.Inventory.State.Select(e => e.type));
        Assert.Same(ItemAssets.GateKey, panel.Shown);
        // The rest waits for the panel to be closed and not for time to pass: a second later the
        // key is still the one item held.
        rig.StepSeconds(1f);
        Assert.Single(rig.Inventory.State);

        rig.Tap(Key.Enter);
        // Closing the key's panel brings both sticks at once, and the single Enter below closes
        // the panel for the two of them.
        Assert.Equal(new[] { "GateKey", "Dynamite", "Dynamite" }, rig.Inventory.State.Select(e => e.type));
        Assert.Same(ItemAssets.Dynamite, panel.Shown);
        Assert.True(LocalPlayer.IsGameplayPaused);
        rig.Tap(Key.Enter);
        Assert.False(panel.IsShown);
        Assert.False(LocalPlayer.IsGameplayPaused);
        Assert.Equal(3, rig.events.OfType<InventoryItemAdded>().Count());
        // The search must end by itself after the last panel, leaving the body free of a search
        // still under way.
        Assert.False(body.IsSearching);
        Assert.Equal(2, rig.Inventory.Items.Single(i => i.info == ItemAssets.Dynamite).count);
    }

    // Something that takes a quest item, standing in the yard in front of the player.
    private static InteractableWithInventoryItem ItemLock(ItemsRig rig, InventoryItemInfo wants)
    {
        var obj = new SceneObject("ItemLockFixture") { Layer = FirstPersonLayers.Interactable };
        // Placed from where the player stands at the time of the call, so pickups that move the
        // player have to come first.
        obj.Transform.Position = LocalPlayer.SceneObject!.Transform.Position + new Vector3(0, 1.2f, 2f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.3f);
        var target = obj.AddComponent<InteractableWithInventoryItem>();
        // Set before the step, so the lock already knows its item in the first frame it runs.
        target.currentItem = wants;
        rig.Step();
        return target;
    }
}
