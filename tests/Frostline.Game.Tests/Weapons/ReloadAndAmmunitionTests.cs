/*
 * Checks that ammunition is counted alike wherever it is kept: in the framework's inventory, in
 * the weapon manager's tables, in the saved record and, for golden units, in the profile. A test
 * sets up a record, acts through keys, the mouse or direct manager calls, steps the rig so that
 * the inventory follows, and compares the books. Reloads spend ordinary units before golden ones,
 * and clips stay between zero and capacity.
 */
using Frostline.Content.Weapons;
using Frostline.Engine.Input;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using static Frostline.Content.Weapons.WeaponAssets;

namespace Frostline.Game.Tests.Weapons;

public sealed class ReloadAndAmmunitionTests
{
    /// <summary>
    /// The pistol holds 7 and has 1 loaded, so 6 are wanted: the 4 ordinary units go first, then 2
    /// golden ones, leaving 0 and 8.
    /// </summary>
    [Fact]
    public void Six_rounds_reloaded_from_four_ordinary_and_ten_golden_units_take_the_ordinary_first()
    {
        using var rig = new ArmedRig(
            Saves.Weapons(clips: new[] { (PistolName, 1) }, reserve: new[] { (AmmoUnits.PistolBullet, 4) }),
            profile: p => p.AddGoldenBullets(AmmoUnits.PistolBullet, 10));
        // Inside the framework golden units are plain units.
        Assert.Equal(14, rig.Units(PistolBullet));

        rig.Wield(WeaponType.Pistol);
        rig.Tap(Key.R);
        Assert.True(rig.StepUntil(() => rig.Count<WeaponReloadedEvent>() == 1, 3f), "no reload");

        var reloaded = rig.events.OfType<WeaponReloadedEvent>().Single();
        Assert.Same(Pistol, reloaded.weaponType);
        Assert.Same(PistolBullet, reloaded.bulletType);
        Assert.Equal(6, reloaded.bulletCount);

        Assert.Equal(0, rig.manager.Bullets[PistolBullet]);
        Assert.Equal(8, rig.manager.GoldenBullets[PistolBullet]);
        Assert.Equal(7, rig.manager.Weapons[Pistol]);
        Assert.Equal(7, rig.Loaded(Pistol));
        Assert.Equal(8, rig.Units(PistolBullet));

        // The record and the profile on disk say the same.
        Assert.Equal((PistolName, 7), rig.manager.State.ammoInWeapon.Select(a => (a.typeWeapon, a.amount)).Single());
        Assert.Equal((AmmoUnits.PistolBullet, 0), rig.manager.State.ammoAmount.Select(a => (a.typeAmmo, a.amount)).Single());
        // Read back from storage rather than from memory, since spent golden units must be written
        // out and not just deducted in the running game.
        Assert.True(FileManager.Default.TryRead<Profile>(ProfileManager.PROFILE_KEY, out var stored));
        Assert.Equal(8, stored.goldenBullets.Single(b => b.type == AmmoUnits.PistolBullet).count);
    }

    /// <summary>
    /// A full clip with units to spare and a part-empty clip with none are the two ways a reload
    /// can have nothing to do. Neither may start, and the counts must stay as loaded.
    /// </summary>
    [Theory]
    [InlineData(7, 5, "the clip is full")]
    [InlineData(3, 0, "no units are left")]
    public void A_reload_that_can_move_nothing_does_not_happen(int loaded, int reserve, string why)
    {
        using var rig = new ArmedRig(Saves.Weapons(clips: new[] { (PistolName, loaded) }, reserve: new[] { (AmmoUnits.PistolBullet, reserve) }));
        var pistol = rig.Wield(WeaponType.Pistol);
        rig.Tap(Key.R);
        Assert.False(pistol.IsReloading, why);
        // Time is let pass so that a reload finishing late would show up in the events and counts
        // below.
        rig.StepSeconds(2.5f);

        Assert.Equal(0, rig.Count<WeaponReloadedEvent>());
        Assert.Equal(loaded, rig.manager.Weapons[Pistol]);
        Assert.Equal(loaded, rig.Loaded(Pistol));
        Assert.Equal(reserve, rig.manager.Bullets[PistolBullet]);
    }

    /// <summary>
    /// The record knows 2 ordinary and 1 golden unit, while the inventory has been given 2 more and
    /// holds 5. The reload moves 5 into the clip, the record can pay for just 3, and the manager
    /// logs the mismatch.
    /// </summary>
    [Fact]
    public void A_reload_needing_more_than_both_reserves_logs_the_fault_and_keeps_the_reduced_counts()
    {
        using var rig = new ArmedRig(
            Saves.Weapons(clips: new[] { (PistolName, 2) }, reserve: new[] { (AmmoUnits.PistolBullet, 2) }),
            profile: p => p.AddGoldenBullets(AmmoUnits.PistolBullet, 1));
        // Units the record never heard of: the framework and the record disagree.
        rig.Inventory.GiveUnits(PistolBullet, 2);

        rig.Wield(WeaponType.Pistol);
        rig.Tap(Key.R);
        Assert.True(rig.StepUntil(() => rig.Count<WeaponReloadedEvent>() == 1, 3f));

        Assert.Equal(5, rig.events.OfType<WeaponReloadedEvent>().Single().bulletCount);
        // The message names the whole amount asked for, 5, and not the 2 that could not be found.
        Assert.Contains("WeaponManager: Incorrect bullet remove PistolBullet 5", rig.sandbox.Errors);
        Assert.Equal(0, rig.manager.Bullets[PistolBullet]);
        Assert.Equal(0, rig.manager.GoldenBullets[PistolBullet]);
        Assert.Equal(0, ProfileManager.Default.GetGoldenBulletCount(AmmoUnits.PistolBullet));
        // The clip is credited with all 5 rounds despite the shortfall, which keeps the manager in
        // step with what the weapon really holds.
        Assert.Equal(7, rig.manager.Weapons[Pistol]);
    }

    /// <summary>
    /// The pistol's capacity is 7, so 5 and 6 make 7 and the surplus 4 is dropped. 0 and 4 make 4,
    /// which shows that the cap is not simply a refill.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 7)]
    [InlineData(5, 6, 7)]
    [InlineData(0, 4, 4)]
    public void Ammunition_added_to_a_clip_stops_at_its_capacity(int loaded, int added, int expected)
    {
        using var rig = new ArmedRig(Saves.Weapons(clips: new[] { (PistolName, loaded) }), spawn: false);
        rig.manager.AddAmmoToWeapon(Pistol, added);
        Assert.Equal(expected, rig.manager.Weapons[Pistol]);
        Assert.Equal(expected, rig.manager.State.ammoInWeapon.Single().amount);

        // A weapon not owned gets nothing, not even an entry.
        rig.manager.AddAmmoToWeapon(Shotgun, 3);
        rig.manager.RemoveAmmoFromWeapon(Shotgun, 3);
        Assert.False(rig.manager.Weapons.ContainsKey(Shotgun));
    }

    /// <summary>
    /// Taking 5 from 3 leaves 0 and not -2, and an empty clip stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(3, 5, 0)]
    [InlineData(0, 1, 0)]
    public void Ammunition_taken_from_a_clip_stops_at_zero(int loaded, int taken, int expected)
    {
        using var rig = new ArmedRig(Saves.Weapons(clips: new[] { (PistolName, loaded) }), spawn: false);
        rig.manager.RemoveAmmoFromWeapon(Pistol, taken);
        Assert.Equal(expected, rig.manager.Weapons[Pistol]);
        Assert.Equal(expected, rig.manager.State.ammoInWeapon.Single().amount);
    }

    /// <summary>
    /// The first pickup gives a loaded weapon and no reserve. The second gives no new weapon but
    /// adds its 6 shells to the reserve, leaving the loaded clip as it was.
    /// </summary>
    [Fact]
    public void A_second_shotgun_becomes_a_clip_of_shells_and_both_pickups_stay_recorded()
    {
        using var rig = new ArmedRig();
        rig.manager.PickUpWeapon(ShotgunInfo, "ShotgunOnTheTable");
        rig.Step(2);
        Assert.Equal(6, rig.Loaded(Shotgun));
        Assert.Equal(0, rig.Units(ShotgunShell));

        rig.manager.PickUpWeapon(ShotgunInfo, "ShotgunInTheLocker");
        rig.Step(2);

        Assert.Single(rig.events.OfType<WeaponAdded>());
        Assert.Equal(6, rig.manager.Bullets[ShotgunShell]);
        Assert.Equal(6, rig.manager.Weapons[Shotgun]);
        Assert.Equal(6, rig.Units(ShotgunShell));
        Assert.Equal(6, rig.Loaded(Shotgun));
        Assert.True(rig.manager.HasWeapon(ShotgunInfo, "ShotgunOnTheTable"));
        Assert.True(rig.manager.HasWeapon(ShotgunInfo, "ShotgunInTheLocker"));
        // Both names are recorded although one weapon is owned, because a pickup missing from the
        // record would be there to take again in a later game.
        Assert.Equal(2, rig.manager.State.weaponItems.Count);
    }

    [Fact]
    public void Each_shot_spends_a_round_in_both_books_and_the_axe_spends_nothing()
    {
        // The axe is owned through an entry with a count of 0; it has no rounds to load.
        using var rig = new ArmedRig(Saves.Weapons(clips: new[] { (AxeName, 0), (AK74Name, 30) }, reserve: new[] { (AmmoUnits.MachinegunBullet, 12) }));
        rig.Wield(WeaponType.AK74);
        rig.input.PressMouse();
        rig.StepSeconds(0.5f);
        rig.input.ReleaseMouse();
        rig.Step();
        var shots = rig.Count<ShotEvent>();
        Assert.InRange(shots, 4, 6); // 9 a second
        Assert.Equal(30 - shots, rig.Loaded(AK74));
        Assert.Equal(30 - shots, rig.manager.Weapons[AK74]);

        rig.Wield(WeaponType.Axe);
        // Taken after the axe is in hand, as changing weapons alters the selection kept in the
        // record. Comparing the whole text then catches any change the swing might make.
        var before = Saves.Json(rig.manager.State);
        rig.Click();
        rig.StepSeconds(0.5f);
        // A swing is told as a shot like any other, so the event count rises although no round is
        // spent.
        Assert.Equal(shots + 1, rig.Count<ShotEvent>());
        Assert.Equal(before, Saves.Json(rig.manager.State));
        Assert.Equal(12, rig.manager.Bullets[MachinegunBullet]);
    }
}
