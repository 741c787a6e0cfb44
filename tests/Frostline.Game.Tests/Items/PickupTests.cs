/*
 * Takes the research station's pickups as a player would and checks what is shown, counted and
 * remembered. Each test starts its own ItemsRig, which walks the player up to a thing, presses
 * keys and records bus events. Results are read from the game's managers, the profile and the
 * recorded messages. Several tests then save and reload to see what stays taken: notes, maps and
 * ammunition belong to the saved game, keepsakes to the profile. Objects must be looked up again
 * after a reload, because the level is loaded anew.
 */
using System.Numerics;
using Frostline.Content.Items;
using Frostline.Content.Levels;
using Frostline.Content.Menus;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Items;

/// <summary>Notes, maps, ammunition, aid kits and keepsakes lying in the research station.</summary>
public class PickupTests
{
    /// <summary>
    /// Added to the thing's position, so the player stands 1.2 units towards -Z and looks along +Z.
    /// </summary>
    private static readonly Vector3 FromSouth = new(0, 0, -1.2f);

    /// <summary>
    /// Covers what was recorded since the rig started or since events was last cleared.
    /// </summary>
    private static string[] Messages(ItemsRig rig) => rig.events.OfType<MessageShow>().Select(m => m.Message).ToArray();

    [Fact]
    public void A_note_opens_on_its_own_page_holds_play_until_put_down_and_it_and_the_map_stay_found_after_a_reload()
    {
        using var rig = new ItemsRig();
        rig.Take("Note01", FromSouth);
        var reader = rig.NotePanel;
        Assert.True(reader.IsShown);
        // The reader holds a page for each of the eight notes and must have only the one taken
        // active.
        Assert.Equal(new[] { "Note01Page" }, reader.notes.Where(p => p.ActiveSelf).Select(p => p.Name));
        Assert.Equal(8, reader.notes.Length);
        Assert.StartsWith("Wind from the north-east", rig.Object("Note01Body").GetComponent<Text>()!.Value);
        Assert.True(LocalPlayer.IsGameplayPaused);
        Assert.Equal("Note01", rig.events.OfType<NoteAdded>().Single().name);

        // Escape puts the note down and is also the pause button: one press, the note only.
        rig.Tap(Key.Escape);
        Assert.False(reader.IsShown);
        Assert.False(LocalPlayer.IsGameplayPaused);
        Assert.False(rig.Find<Frostline.Game.Menus.GameMenuController>().IsOpen, "the pause menu opened over the note's Escape");
        // The first count is of notes found, the second of notes there are to find.
        Assert.Equal(1, rig.Game.noteManager!.CurrentNoteCount);
        Assert.Equal(8, rig.Game.noteManager.NoteCount);

        rig.Take("MapResearchStationItem", new Vector3(0, 0, -1.0f));
        Assert.Contains("Map found: the station plan", Messages(rig));
        Assert.True(rig.Game.mapManager!.HasMap(LevelType.ResearchStation));
        Assert.False(rig.Game.mapManager.HasMap(LevelType.Gorge));

        rig.SaveAndReload();
        Assert.False(rig.Object("Note01").ActiveSelf, "the note read before the save lies there again");
        // The untouched note shows that the reload hides by record and not all notes alike.
        Assert.True(rig.Object("Note02").ActiveSelf);
        Assert.False(rig.Object("MapResearchStationItem").ActiveSelf, "the map taken before the save lies there again");
        Assert.True(rig.Game.mapManager!.HasMap(LevelType.ResearchStation));
        // The record keeps the object's name, and that name is what hides the right note after
        // loading.
        Assert.Equal(new[] { "Note01" }, rig.Game.noteManager!.State.Select(n => n.name));
    }

    [Fact]
    public void The_map_hint_is_asked_for_every_map_taken_and_shown_for_the_first_only()
    {
        using var rig = new ItemsRig();
        var hints = new List<string>();
        // The list counts the requests on the bus, while the manager tells what is on screen; the
        // test needs both, since the second request is made but not shown.
        var held = Frostline.Game.Core.EventBus.Default.Subscribe<ShowUIHintEvent>(e => hints.Add(e.key));
        var pointer = rig.Find<UIHintManager>();
        rig.Game.mapManager!.PickUpMap(PickupAssets.MapOf(LevelType.ResearchStation));
        Assert.True(pointer.IsShowing, "no pointer to the map page after the first map");
        // The player follows it to the pause menu and back.
        rig.Step();
        rig.Tap(Key.Escape);
        Assert.False(pointer.IsShowing);
        rig.Tap(Key.Escape);
        // A map of another level, so it is a new find and not a repeat of the first one.
        rig.Game.mapManager.PickUpMap(PickupAssets.MapOf(LevelType.Gorge));
        Assert.False(pointer.IsShowing, "the pointer to the map page came again");
        held.Unsubscribe();
        Assert.Equal(new[] { "map", "map" }, hints);
        Assert.Equal(new[] { "MapResearchStation", "MapGorge" }, rig.events.OfType<MapAdded>().Select(m => m.info.name));
    }

    // A pickup the level's generator never saw: made after it chose, in the open yard by the test point.
    private static T Unregistered<T>(ItemsRig rig, string name, Func<LevelBuilderless, T> make) where T : Component
    {
        // One frame follows the making, so the new pickup has started before a test aims at it.
        var at = ResearchStationLevel.Ground.At(-6, -3);
        var item = make(new LevelBuilderless(name, at));
        rig.Step();
        return item;
    }

    /// <summary>
    /// Only carries the name and place to the function that builds the pickup.
    /// </summary>
    private readonly record struct LevelBuilderless(string Name, Vector3 At);

    [Fact]
    public void An_ammunition_box_the_generator_left_with_12_rounds_says_so_gives_them_and_stays_taken_while_one_it_never_left_refuses()
    {
        using var rig = new ItemsRig();
        var weapons = rig.Game.weaponManager!;
        var boxes = rig.World.FindObjectsOfType<BulletsItem>(includeInactive: true);
        // A box has a record, kept under its ammunition and object name, only if the generator
        // left it there.
        var chosen = boxes.Where(b => weapons.GetBulletItemState(b.info!, b.Name) != null).ToList();
        // Without this an empty choice would let the comparison below pass with all boxes hidden.
        Assert.NotEmpty(chosen);
        // What the generator left is there, what it did not is hidden.
        Assert.All(boxes, b => Assert.Equal(chosen.Contains(b), b.SceneObject.ActiveInHierarchy));
        var box = chosen.First();
        // The generator's choice for this box, as the record keeps it.
        weapons.GetBulletItemState(box.info!, box.Name)!.amount = 12;
        var unit = box.info!.bulletType;
        // Gives 0 when the player has no ammunition of this kind yet.
        var before = weapons.Bullets.GetValueOrDefault(unit);
        // Drops earlier messages, so the one found below comes from this box.
        rig.events.Clear();

        rig.Take(box.Name, new Vector3(-1.1f, 0, 0));

        Assert.Contains(Localization.Default.Translate(box.info.pickUpMessage) + " 12", Messages(rig));
        Assert.Equal(before + 12, weapons.Bullets[unit]);
        Assert.False(box.SceneObject.ActiveSelf);

        var orphan = Unregistered(rig, "StrayShotgunShells", p => PickupProps.AmmoBox(null, p.Name, WeaponAssets.ShotgunShells, 6, null, p.At));
        rig.LookAt(orphan.SceneObject, new Vector3(0, 0, -1.2f));
        // The box can be aimed at, so the refusal comes from using it and not from missing it.
        Assert.Same(orphan, rig.Probe.Current);
        rig.Input.Press(Key.E);
        // The exception leaves Step before a Tap could let go of the key, so the key is pressed
        // and released by hand around it.
        var fault = Assert.ThrowsAny<Exception>(() => rig.Step());
        rig.Input.Release(Key.E);
        Assert.Contains("StrayShotgunShells", fault.ToString());
        Assert.True(orphan.SceneObject.ActiveSelf, "a box without its record was taken");
        // The failed use must not have made a record on its way either.
        Assert.Null(weapons.GetBulletItemState(WeaponAssets.ShotgunShells, "StrayShotgunShells"));

        // Names and amounts are copied out as values before the reload, because the boxes
        // themselves go with the old level.
        var left = chosen.Skip(1).Select(b => (b.Name, b.amount)).ToList();
        rig.SaveAndReload();
        // ToDictionary throws on a repeated key, so box names must be unique within the level; the
        // records rely on the name too.
        var again = rig.World.FindObjectsOfType<BulletsItem>(includeInactive: true).ToDictionary(b => b.Name);
        Assert.False(again[box.Name].SceneObject.ActiveSelf, "the box taken before the save is back");
        foreach (var (name, amount) in left)
        {
            Assert.True(again[name].SceneObject.ActiveInHierarchy, name + " the generator left is gone after the reload");
            Assert.Equal(amount, again[name].amount);
        }
    }

    [Fact]
    public void With_one_kit_found_and_two_golden_the_count_is_three_and_the_found_one_is_spent_first()
    {
        using var rig = new ItemsRig();
        // Golden kits lie in the profile and not in the level, so the count is 2 before anything
        // is taken.
        ProfileManager.Default.AddGoldenAidKit(2);
        var kits = rig.Game.aidKitManager!;
        var all = rig.World.FindObjectsOfType<AidKitItem>(includeInactive: true);
        var chosen = all.Where(k => kits.HasAidKitItem(k.Name)).ToList();
        Assert.NotEmpty(chosen);
        // Checks both directions: kits with a record are visible and those without are hidden.
        Assert.All(all, k => Assert.Equal(chosen.Contains(k), k.SceneObject.ActiveInHierarchy));
        var kit = chosen.First();
        Assert.Equal(2, kits.AidKitCount);
        rig.events.Clear();

        rig.Take(kit.Name, new Vector3(0, 0, -1.1f));

        Assert.Contains("Aid kit taken.", Messages(rig));
        // One found kit and two golden ones: 1 + 2 = 3.
        Assert.Equal(3, kits.AidKitCount);
        // A generator choosing again (its record lost) gives back no kit already taken.
        kits.AddAidKitItems(chosen);
        // Adding kits that are already recorded must neither double them nor reset them, or a
        // taken kit could be taken twice.
        Assert.Equal(chosen.Count, kits.State.Count);
        Assert.True(kits.GetAidKitItemState(kit.Name)!.pickedUp);
        Assert.Equal(3, kits.AidKitCount);
        // The first use marks the found kit and leaves the golden count at 2; the next two uses
        // bring it to 0, after which no kit can be used.
        kits.UseAidKit();
        Assert.True(kits.GetAidKitItemState(kit.Name)!.used);
        Assert.Equal(2, ProfileManager.Default.GetGoldenAidKitCount());
        kits.UseAidKit();
        kits.UseAidKit();
        Assert.Equal(0, ProfileManager.Default.GetGoldenAidKitCount());
        Assert.False(kits.CanUseAidKit());

        // A kit no generator registered: the use stops with its name, and the kit stays.
        var orphan = Unregistered(rig, "StrayAidKit", p => PickupProps.AidKit(null, p.Name, null, p.At));
        rig.LookAt(orphan.SceneObject, new Vector3(0, 0, -1.2f));
        Assert.Same(orphan, rig.Probe.Current);
        rig.Input.Press(Key.E);
        // As with the stray ammunition box, the exception ends the frame early, so the key is
        // released by hand afterwards.
        var fault = Assert.ThrowsAny<Exception>(() => rig.Step());
        rig.Input.Release(Key.E);
        Assert.Contains("StrayAidKit", fault.ToString());
        Assert.True(orphan.SceneObject.ActiveSelf);
        Assert.Null(kits.GetAidKitItemState("StrayAidKit"));
    }

    [Fact]
    public void A_keepsake_found_stays_found_in_a_later_game_and_the_viewer_shows_it_turning_instead_of_its_lock()
    {
        using var rig = new ItemsRig();
        rig.Take("CollectiblePenguinItem", new Vector3(0, 0, -1.2f));
        Assert.Contains("Keepsake found: 1 of 6.", Messages(rig));
        // The profile stores the keepsake's asset name, which differs from the name of the object
        // in the level.
        Assert.True(ProfileManager.Default.HasCollectible("CollectiblePenguin"));
        rig.Take("Note01", FromSouth);
        // An open note holds play, so it is put down before the test goes on.
        rig.Tap(Key.Enter);

        // A later game in the same place: its own records, the same profile.
        var state = StateManager.Default;
        // Emptying the notes before saving makes the slot look like another game's, while the
        // profile is left as it was. After loading, the note must lie there again and the keepsake
        // must not.
        state.State.notes.Clear();
        rig.SaveAndReload();
        Assert.False(rig.Object("CollectiblePenguinItem").ActiveSelf, "a keepsake found in another game lies there again");
        Assert.True(rig.Object("Note01").ActiveSelf, "a note of another game is missing");

        // The screen as the menu shows it, over a game held still so the pointer is free as in the menu.
        PlayerPauseHandler.IsPaused = true;
        var canvas = MenuStyle.Canvas("CollectiblesTestCanvas", 40);
        var screen = CollectiblesScreen.Build(canvas.Transform, new Vector3(0, 50, 0));
        rig.Step();
        // One keepsake that was found and one that was not, so both states of a slot are checked.
        var penguin = screen.Slots.Single(s => s.info!.name == "CollectiblePenguin");
        var doll = screen.Slots.Single(s => s.info!.name == "CollectibleDoll");
        Assert.True(penguin.collectibleIcon!.SceneObject.ActiveSelf);
        Assert.False(penguin.collectibleLock!.ActiveSelf);
        Assert.False(doll.collectibleIcon!.SceneObject.ActiveSelf);
        Assert.True(doll.collectibleLock!.ActiveSelf);

        // Clicking a locked slot must select nothing; the found one is clicked second, so its
        // selection cannot hide a wrong one.
        rig.Click(doll.collectibleButton!);
        Assert.Null(screen.List.Shown);
        rig.Click(penguin.collectibleButton!);
        Assert.Equal("CollectiblePenguin", screen.List.Shown!.info!.name);
        // The viewer holds a model for each keepsake, and only the chosen one may be active.
        Assert.Single(screen.List.items, i => i.SceneObject.ActiveSelf);

        // A drag of 50 points to the right turns it 20 degrees the other way about the up axis.
        var area = UiLayout.ScreenRectOf(screen.Rotation.SceneObject).Center;
        var frames = rig.Input.Drag(area, area + new Vector2(50, 0), 5);
        rig.Step(frames + 1);
        // Turns the +Z axis by the object's rotation and reads its heading, which gives the yaw in
        // degrees between -180 and 180.
        var forward = Vector3.Transform(Vector3.UnitZ, screen.Rotation.rotateObject!.Rotation);
        var yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        // The sign is opposite to the drag: 20 degrees over 50 points is 0.4 a point, so -50 * 0.4
        // = -20.
        Assert.Equal(-50 * screen.Rotation.sensitive, yaw, 1);
    }
}
