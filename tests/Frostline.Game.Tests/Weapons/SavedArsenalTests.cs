/*
 * Checks how the weapon manager builds the player's arsenal from a saved record and the profile's
 * golden goods, and how it refuses a record it cannot use. Assigning State loads a record: names
 * are matched to assets, golden weapons are added, and bad input throws with the former state
 * kept. Changes made in play enter the manager's books at once and reach the player's inventory as
 * the rig steps, but not during a pause. PlayerPauseHandler.IsPaused is static, so the pausing
 * tests switch it back themselves before they resume.
 */
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using static Frostline.Content.Weapons.WeaponAssets;

namespace Frostline.Game.Tests.Weapons;

public sealed class SavedArsenalTests
{
    /// <summary>
    /// Plays a short session, saves it, opens it again and expects the same weapons, rounds,
    /// reserve and selection.
    /// </summary>
    [Fact]
    public void The_arsenal_and_the_selected_weapon_come_back_from_a_save()
    {
        using var rig = new ArmedRig();
        rig.manager.PickUpWeapon(PistolInfo, "PistolInTheHut");
        rig.manager.PickUpWeapon(ShotgunInfo, "ShotgunInTheHut");
        rig.manager.AddBullets(ShotgunShells, 9);
        rig.Step(2);
        rig.Wield(WeaponType.Pistol);
        rig.Click();
        // The pause between the clicks gives the pistol time to be ready again. Two shots from a
        // full clip of 7 leave the 5 expected after loading.
        rig.StepSeconds(0.3f);
        rig.Click();
        rig.Wield(WeaponType.Shotgun);
        Assert.Equal(SlotOf(WeaponType.Shotgun), rig.manager.CurrentWeaponIndex);
        StateManager.Default.Save(StateManager.SAVE_KEY);

        rig.Reopen(StateManager.SAVE_KEY);

        Assert.Equal(SlotOf(WeaponType.Shotgun), rig.Weapons.CurrentWeaponIndex);
        Assert.Same(Shotgun, rig.Weapons.CurrentItemType);
        Assert.Equal(5, rig.Loaded(Pistol));
        Assert.Equal(6, rig.Loaded(Shotgun));
        Assert.Equal(9, rig.Units(ShotgunShell));
        Assert.Equal(new[] { "PistolInTheHut", "ShotgunInTheHut" }, rig.manager.State.weaponItems.Select(w => w.name));
        Assert.True(rig.manager.HasWeapon(PistolInfo, "PistolInTheHut"));
    }

    /// <summary>
    /// The shotgun comes last in the clip list, so simply keeping the newest weapon in hand would
    /// select it. The saved index names the pistol and must prevail. No pickups are listed, which
    /// shows that the clip entries alone give ownership.
    /// </summary>
    [Fact]
    public void A_saved_selection_wins_over_the_weapon_taken_up_last_while_loading()
    {
        var saved = Saves.Weapons(current: SlotOf(WeaponType.Pistol),
            clips: new[] { (AxeName, 0), (PistolName, 4), (ShotgunName, 2) });
        using var rig = new ArmedRig(saved);

        Assert.Same(Pistol, rig.Weapons.CurrentItemType);
        Assert.Equal(SlotOf(WeaponType.Pistol), rig.manager.CurrentWeaponIndex);
        Assert.Equal(4, rig.Loaded(Pistol));
        Assert.Equal(2, rig.Loaded(Shotgun));
        Assert.True(rig.Inventory.HasItem(Axe));
    }

    /// <summary>
    /// Goes through three records: a new one, one without the golden weapon and one that already
    /// has it. The weapon is added just where it is missing.
    /// </summary>
    [Fact]
    public void Golden_weapons_of_the_profile_are_owned_in_every_game_without_a_pickup()
    {
        using var rig = new ArmedRig(profile: p => p.AddGoldenWeapon(WeaponType.Flamethrower));

        // A new game: the flamethrower comes fully loaded and is in the player's hands.
        Assert.Equal(Flamethrower.Capacity, rig.manager.Weapons[Flamethrower]);
        // No pickup was involved, so the record uses the weapon's type name in place of a pickup
        // name.
        Assert.Equal((FlamethrowerName, FlamethrowerName), rig.manager.State.weaponItems.Select(w => (w.type, w.name)).Single());
        Assert.Equal(Flamethrower.Capacity, rig.Loaded(Flamethrower));
        Assert.Same(Flamethrower, rig.Weapons.CurrentItemType);
        Assert.Single(rig.events.OfType<WeaponAdded>());

        // A save made before it was golden gains it; one that has it keeps its rounds and no second entry.
        var older = Saves.Weapons(clips: new[] { (PistolName, 3) });
        rig.manager.State = older;
        // The saved weapon keeps its place and the golden one is put after it.
        Assert.Equal(new[] { Pistol, (ItemType)Flamethrower }, rig.manager.Weapons.Keys);
        Assert.Equal(3, rig.manager.Weapons[Pistol]);

        var newer = Saves.Weapons(clips: new[] { (FlamethrowerName, 10) }, items: new[] { (FlamethrowerName, FlamethrowerName) });
        rig.manager.State = newer;
        // Topping the clip up on load would give free fuel with each load, so the saved 10 must
        // stand.
        Assert.Equal(10, rig.manager.Weapons[Flamethrower]);
        Assert.Single(newer.weaponItems);
    }

    /// <summary>
    /// The extra clip goes into the ordinary reserve and not into the golden one. The loaded clip
    /// is already full at 7 and stays so, and no new weapon is announced.
    /// </summary>
    [Fact]
    public void A_golden_copy_of_a_weapon_already_owned_is_one_more_clip_of_reserve()
    {
        using var rig = new ArmedRig(Saves.Weapons(clips: new[] { (PistolName, 7) }));
        ProfileManager.Default.AddGoldenWeapon(WeaponType.Pistol);
        rig.Step(2);

        Assert.Equal(Pistol.Capacity, rig.manager.Bullets[PistolBullet]);
        Assert.Equal(Pistol.Capacity, rig.Units(PistolBullet));
        Assert.Equal(7, rig.Loaded(Pistol));
        Assert.Empty(rig.events.OfType<WeaponAdded>());
    }

    [Fact]
    public void Golden_ammunition_bought_during_play_reaches_the_player_at_once()
    {
        using var rig = new ArmedRig(Saves.Weapons(clips: new[] { (ShotgunName, 6) }));
        ProfileManager.Default.AddGoldenBullets(0, 12, 0, 0, 0);
        rig.Step(2);

        Assert.Equal(12, rig.manager.GoldenBullets[ShotgunShell]);
        Assert.Equal(12, rig.Units(ShotgunShell));
        // AvailableAmmo adds the loaded clip to the reserve, golden units included: 6 and 12 make
        // 18.
        Assert.Equal(6 + 12, rig.manager.AvailableAmmo[Shotgun]);
    }

    /// <summary>
    /// A row holds a description of the fault, the faulty record, and the part of the message that
    /// must lead a reader to the bad entry. Entries are counted from zero, so 'Bazooka', second in
    /// its list, is entry 1.
    /// </summary>
    public static TheoryData<string, WeaponState, string> BadSaves => new()
    {
        { "a weapon nobody made", Saves.Weapons(clips: new[] { (PistolName, 2), ("Bazooka", 1) }), "'Bazooka' (ammoInWeapon entry 1)" },
        { "ammunition nobody made", Saves.Weapons(reserve: new[] { ("LaserCell", 40) }), "'LaserCell' (ammoAmount entry 0)" },
        { "a weapon listed twice", Saves.Weapons(clips: new[] { (PistolName, 2), (PistolName, 5) }), "'Pistol' is listed twice" },
        { "ammunition listed twice", Saves.Weapons(reserve: new[] { (AmmoUnits.PistolBullet, 1), (AmmoUnits.PistolBullet, 2) }), "'PistolBullet' is listed twice" },
    };

    /// <summary>
    /// Loading must be all or nothing. Some of the bad records begin with a valid entry, so a
    /// loader that applied entries as it went would leave a trace in the tables.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_save_naming_no_asset_is_refused_by_entry_and_changes_nothing(string fault, WeaponState bad, string named)
    {
        using var rig = new ArmedRig(Saves.Weapons(clips: new[] { (AK74Name, 12) }, reserve: new[] { (AmmoUnits.MachinegunBullet, 30) }), spawn: false);
        var kept = rig.manager.State;
        // Both records are kept as text because the same object could be altered in place, which a
        // reference check would miss.
        var badBefore = Saves.Json(bad);
        var keptBefore = Saves.Json(kept);

        var error = Assert.Throws<InvalidDataException>(() => rig.manager.State = bad);

        Assert.Contains(named, error.Message);
        Assert.Same(kept, rig.manager.State);
        Assert.Equal(keptBefore, Saves.Json(kept));
        Assert.Equal(badBefore, Saves.Json(bad));
        Assert.Equal(12, rig.manager.Weapons[AK74]);
        Assert.Equal(30, rig.manager.Bullets[MachinegunBullet]);
        // One entry in each table means nothing from the bad record was merged in; the row's
        // description serves as the failure message.
        Assert.True(rig.manager.Weapons.Count == 1 && rig.manager.Bullets.Count == 1, fault);
    }

    /// <summary>
    /// The golden weapon comes from the profile, but its asset is taken out of the manager's list
    /// before the record is assigned. The record itself is valid, and it must still be refused
    /// without gaining an item.
    /// </summary>
    [Fact]
    public void A_golden_weapon_without_its_asset_refuses_the_record()
    {
        using var rig = new ArmedRig(spawn: false, profile: p => p.AddGoldenWeapon(WeaponType.Grenadegun));
        rig.manager.weaponsInfo = WeaponsInfo.Where(w => w.weaponType != WeaponType.Grenadegun).ToArray();
        var record = Saves.Weapons(clips: new[] { (PistolName, 1) });

        var error = Assert.Throws<InvalidDataException>(() => rig.manager.State = record);
        Assert.Contains("Grenadegun", error.Message);
        Assert.Empty(record.weaponItems);
        Assert.False(rig.manager.Weapons.ContainsKey(Pistol));
    }

    /// <summary>
    /// Boxes have to be registered with AddBulletItems before they can be picked up. An unknown
    /// name throws before anything is told, credited or marked as taken.
    /// </summary>
    [Fact]
    public void An_ammunition_box_without_its_record_stops_the_pickup()
    {
        using var rig = new ArmedRig(spawn: false);
        rig.manager.AddBulletItems(new[] { new Box(PistolBullets, "PistolBox1", 12) });

        var error = Assert.Throws<InvalidDataException>(() => rig.manager.PickUpBullets(PistolBullets, "PistolBox2"));
        Assert.Contains("PistolBox2", error.Message);
        Assert.Empty(rig.events.OfType<BulletsAdded>());
        Assert.False(rig.manager.State.bulletItems.Single().pickedUp);

        // The call passes no amount: the 12 comes from the record made at registration.
        rig.manager.PickUpBullets(PistolBullets, "PistolBox1");
        Assert.True(rig.manager.GetBulletItemState(PistolBullets, "PistolBox1")!.pickedUp);
        Assert.Equal(12, rig.manager.Bullets[PistolBullet]);

        // Registered again (a generator starting over): the box keeps its one record, taken.
        rig.manager.AddBulletItems(new[] { new Box(PistolBullets, "PistolBox1", 30) });
        Assert.True(rig.manager.State.bulletItems.Single().pickedUp);
        Assert.Equal(12, rig.manager.State.bulletItems.Single().amount);
    }

    /// <summary>
    /// Stands for a box in the scene with just the three values that registration reads.
    /// </summary>
    private sealed record Box(BulletsItemInfo? Info, string PickupName, int Amount) : IBulletPickup;

    /// <summary>
    /// Tries both ways in, the player's input and direct calls, because the refusal has to lie in
    /// the weapon as well as in the controls.
    /// </summary>
    [Fact]
    public void Firing_or_reloading_while_paused_does_nothing()
    {
        using var rig = new ArmedRig(Saves.Weapons(clips: new[] { (PistolName, 3) }, reserve: new[] { (AmmoUnits.PistolBullet, 10) }));
        var pistol = rig.Wield(WeaponType.Pistol);
        PlayerPauseHandler.IsPaused = true;

        rig.input.PressMouse().Press(Key.R);
        rig.Step(10);
        // Let go before the pause ends, otherwise the keys would still be down on resuming and
        // could rightly fire or reload.
        rig.input.ReleaseMouse().Release(Key.R);
        Assert.False(pistol.TryFire());
        Assert.False(pistol.TryReload());
        rig.Step(10);
        PlayerPauseHandler.IsPaused = false;
        // Leaves time for a shot or reload remembered from the pause to come through, which must
        // not happen.
        rig.StepSeconds(2f);

        Assert.Equal(0, rig.Count<ShotEvent>());
        Assert.Equal(0, rig.Count<WeaponReloadedEvent>());
        Assert.Equal(3, rig.Loaded(Pistol));
        Assert.Equal(3, rig.manager.Weapons[Pistol]);
        Assert.Equal(10, rig.manager.Bullets[PistolBullet]);
    }

    /// <summary>
    /// The 3 seconds of pause must not count towards the reload. Half a second was done before it,
    /// so the rest has to fit within one ReloadTime afterwards. Going from 3 to 7 takes 4 units and
    /// leaves 6 of 10.
    /// </summary>
    [Fact]
    public void A_reload_under_way_stands_still_through_a_pause_and_finishes_after_it()
    {
        using var rig = new ArmedRig(Saves.Weapons(clips: new[] { (PistolName, 3) }, reserve: new[] { (AmmoUnits.PistolBullet, 10) }));
        var pistol = rig.Wield(WeaponType.Pistol);
        Assert.True(pistol.TryReload());
        rig.StepSeconds(0.5f);
        PlayerPauseHandler.IsPaused = true;
        rig.StepSeconds(3f);
        Assert.True(pistol.IsReloading);
        Assert.Equal(3, rig.Loaded(Pistol));

        PlayerPauseHandler.IsPaused = false;
        Assert.True(rig.StepUntil(() => rig.Count<WeaponReloadedEvent>() == 1, pistol.ReloadTime));
        Assert.Equal(7, rig.manager.Weapons[Pistol]);
        Assert.Equal(6, rig.manager.Bullets[PistolBullet]);
    }

    /// <summary>
    /// The manager's books change at once, so a save would hold the pickup, while the inventory
    /// waits. Both the rifle and the 20 loose units must then arrive within two frames of resuming.
    /// </summary>
    [Fact]
    public void A_pickup_during_a_pause_is_recorded_at_once_and_reaches_the_hands_on_resume()
    {
        using var rig = new ArmedRig();
        PlayerPauseHandler.IsPaused = true;
        rig.manager.PickUpWeapon(AK74Info, "RifleOnTheRack");
        rig.manager.AddBullets(MachinegunBullets, 20);
        rig.Step(10);

        Assert.Equal(30, rig.manager.Weapons[AK74]);
        Assert.False(rig.Inventory.HasItem(AK74));
        Assert.Equal(0, rig.Units(MachinegunBullet));

        PlayerPauseHandler.IsPaused = false;
        rig.Step(2);
        Assert.Equal(30, rig.Loaded(AK74));
        Assert.Equal(20, rig.Units(MachinegunBullet));
    }
}
