/*
 * Exercises the profile manager against a real enciphered file in a sandbox folder, with the clock
 * held at a fixed time. A test typically loads a fresh or prepared profile, makes changes through
 * the manager, then checks three things: the value in memory, the value read back from disk, and
 * the events and writes recorded by the sandbox. Load has to come before the changes. The tests
 * cover single changes, batches, merging a remote profile, tolerant reading of stored names, and
 * the gift timer.
 */
using System.Text;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Persistence;

public sealed class ProfileManagerTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();
    /// <summary>
    /// Makes the timestamp of a write predictable: 06/11/2024 09:30:05.
    /// </summary>
    private readonly FixedClock clock = new(new DateTime(2024, 6, 11, 9, 30, 5));

    /// <summary>
    /// The sandbox records only the file events by itself. These additions go into the same list,
    /// so the order between profile events and file events can be checked as well.
    /// </summary>
    public ProfileManagerTests()
    {
        sandbox.Record<GoldenBulletsAddedEvent>();
        sandbox.Record<GoldenWeaponAddedEvent>();
        sandbox.Record<PerkAddedEvent>();
        sandbox.Record<WeaponSkinAddedEvent>();
        sandbox.Record<SaveProfileEvent>();
    }

    public void Dispose()
    {
        clock.Dispose();
        sandbox.Dispose();
    }

    /// <summary>
    /// Looked up on each use because the sandbox resets the singleton; a reference kept from before
    /// a reset would point to the old manager.
    /// </summary>
    private static ProfileManager Profiles => ProfileManager.Default;

    /// <summary>
    /// Counts published FileSaved events since the list was last cleared, not changes seen on disk.
    /// </summary>
    private int Writes => sandbox.EventsOf<FileSaved>().Count(e => e.key == "profile");

    /// <summary>
    /// Reads the file again instead of asking the manager, which shows that a change was really
    /// written and not just held in memory.
    /// </summary>
    private static Profile Stored()
    {
        Assert.True(FileManager.Default.TryRead<Profile>("profile", out var profile));
        return profile;
    }

    /// <summary>Puts a profile file in place as an earlier run would have left it, then loads it.</summary>
    private void LoadStored(Profile profile)
    {
        FileManager.Default.Write("profile", profile);
        Profiles.Load();
        // The write above publishes a FileSaved of its own. Clearing the list lets Writes start
        // from zero for the step under test.
        sandbox.Events.Clear();
    }

    [Fact]
    public void A_fresh_installation_loads_a_fresh_profile_and_writes_nothing()
    {
        Assert.False(ProfileManager.IsProfileAvailable());
        Profiles.Load();

        // The manager counts as initialized even though there was no file to read.
        Assert.True(Profiles.IsInitialized);
        Assert.Equal(24, Profiles.GetWaitingTimeForGift());
        Assert.Empty(Profiles.GetGoldenWeapons());
        Assert.Empty(Profiles.GetPerks());
        Assert.Empty(Profiles.GetCollectibles());
        Assert.Equal(DateTime.MinValue, Profiles.GetEndTimeForGift());
        Assert.Empty(sandbox.Events);
        Assert.False(ProfileManager.IsProfileAvailable());
    }

    [Fact]
    public void The_profile_file_has_the_fields_in_their_order_and_the_time_of_the_write()
    {
        Profiles.Load();
        // One change is enough to have the whole profile written.
        Profiles.AddGoldenWeapon(WeaponType.Flamethrower);

        // The exact text pins the field order and shows that untouched fields are stored too:
        // empty lists as [], the unset end time as null.
        Assert.Equal(
            "{\"timestamp\":\"06/11/2024 09:30:05\",\"goldenBullets\":[],\"goldenWeapons\":[{\"type\":\"Flamethrower\"}],\"perks\":[]," +
            "\"weaponSkins\":[],\"goldenAidKitCount\":0,\"endTimeForGift\":null,\"waitingTimeForGift\":24,\"openedEndings\":[],\"collectibles\":[]}",
            sandbox.EventsOf<FileSaved>().Single().content);
        Assert.True(ProfileManager.IsProfileAvailable());
    }

    [Fact]
    public void Five_bullet_kinds_at_once_publish_five_events_and_write_once()
    {
        Profiles.Load();
        Profiles.AddGoldenBullets(3, 0, 0, 0, 0);

        // An event is published for each kind, in this order, even where the count added is 0.
        Assert.Equal(
            new[] { (AmmoType.Pistol, 3), (AmmoType.Shotgun, 0), (AmmoType.Rifle, 0), (AmmoType.Flamethrower, 0), (AmmoType.Grenadegun, 0) },
            sandbox.EventsOf<GoldenBulletsAddedEvent>().Select(e => (e.ammoType, e.bulletCount)));
        Assert.Equal(1, Writes);
        Assert.Single(sandbox.EventsOf<SaveProfileEvent>());
        Assert.Equal(3, Stored().goldenBullets.Single(b => b.type == "PistolBullet").count);
        // Kinds given a count of 0 also get an entry in the file, hence five.
        Assert.Equal(5, Stored().goldenBullets.Count);
    }

    /// <summary>
    /// 2 - 5 stops at 0 and 10 - 3 leaves 7. With null there is no shell entry beforehand, and the
    /// removal creates one holding 0.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 0)]
    [InlineData(10, 3, 7)]
    [InlineData(null, 5, 0)]
    public void Removing_bullets_never_goes_below_zero_and_always_leaves_an_entry(int? stored, int removed, int expected)
    {
        var profile = new Profile();
        // A second kind with its own count shows that the removal touches the named entry alone.
        profile.goldenBullets.Add(new GoldenBullets { type = "PistolBullet", count = 40 });
        if (stored != null) profile.goldenBullets.Add(new GoldenBullets { type = "ShotgunShell", count = stored.Value });
        LoadStored(profile);

        Profiles.RemoveGoldenBullets("ShotgunShell", removed);

        Assert.Equal(expected, Profiles.GetGoldenBulletCount("ShotgunShell"));
        Assert.Equal(expected, Stored().goldenBullets.Single(b => b.type == "ShotgunShell").count);
        Assert.Equal(40, Profiles.GetGoldenBulletCount("PistolBullet"));
        Assert.Equal(1, Writes);
        // Removing is silent on the bus: the added event is for gains only.
        Assert.Empty(sandbox.EventsOf<GoldenBulletsAddedEvent>());
    }

    [Fact]
    public void Using_an_aid_kit_at_zero_stays_at_zero_and_still_writes()
    {
        Profiles.Load();
        Profiles.UseGoldenAidKit();

        Assert.Equal(0, Profiles.GetGoldenAidKitCount());
        // The count did not change, but the call wrote the file all the same.
        Assert.Equal(1, Writes);

        Profiles.AddGoldenAidKit(2);
        Profiles.UseGoldenAidKit();
        // The first use left 0, not -1, so 0 + 2 - 1 gives 1.
        Assert.Equal(1, Stored().goldenAidKitCount);
    }

    [Fact]
    public void Owned_things_are_added_once_with_one_event_and_one_write()
    {
        Profiles.Load();
        Profiles.AddPerk(PerkType.Radar);
        Profiles.AddPerk(PerkType.Radar);
        Profiles.AddGoldenWeapon(WeaponType.Flamethrower);
        Profiles.AddGoldenWeapon(WeaponType.Flamethrower);
        Profiles.AddWeaponSkin(WeaponSkinType.Gold);
        Profiles.AddWeaponSkin(WeaponSkinType.Gold);
        Profiles.AddOpenedEnding(EndingType.Bad);
        Profiles.AddOpenedEnding(EndingType.Bad);
        Profiles.AddCollectible("Bear");
        Profiles.AddCollectible("Bear");

        Assert.Equal(PerkType.Radar, Assert.Single(sandbox.EventsOf<PerkAddedEvent>()).perk);
        Assert.Equal(WeaponType.Flamethrower, Assert.Single(sandbox.EventsOf<GoldenWeaponAddedEvent>()).weapon);
        Assert.Equal(WeaponSkinType.Gold, Assert.Single(sandbox.EventsOf<WeaponSkinAddedEvent>()).weaponSkin);
        // Ten calls, five writes: adding something already owned neither writes nor publishes.
        Assert.Equal(5, Writes);
        var stored = Stored();
        Assert.Equal(new[] { "Radar" }, stored.perks);
        Assert.Equal(new[] { "Bad" }, stored.openedEndings);
        Assert.Equal(new[] { "Bear" }, stored.collectibles);
        Assert.True(Profiles.HasCollectible("Bear"));
        // The getter hands out the profile's own list, not a copy, so a caller that changes it
        // changes the profile.
        Assert.Same(Profiles.Profile.collectibles, Profiles.GetCollectibles());
    }

    [Fact]
    public void Stored_names_that_are_not_names_of_the_enumeration_read_as_its_first_value()
    {
        // Holds unknown names, a name in the wrong case ("radar") and a weapon with no type set.
        var profile = new Profile
        {
            perks = { "Laser", "Radar", "radar" },
            goldenWeapons = { new GoldenWeapons { type = "Railgun" }, new GoldenWeapons { type = "AK74" }, new GoldenWeapons() },
            weaponSkins = { "Chrome" },
            openedEndings = { "Secret", "Bad" },
        };
        LoadStored(profile);

        // Each stored entry yields one result, so positions and counts are kept. "Laser" and
        // "radar" both become BulletproofVest, since names match by exact case.
        Assert.Equal(new[] { PerkType.BulletproofVest, PerkType.Radar, PerkType.BulletproofVest }, Profiles.GetPerks());
        Assert.Equal(new[] { WeaponType.Axe, WeaponType.AK74, WeaponType.Axe }, Profiles.GetGoldenWeapons());
        Assert.Equal(new[] { WeaponSkinType.Gold }, Profiles.GetWeaponSkins());
        Assert.Equal(new[] { EndingType.Good, EndingType.Bad }, Profiles.GetOpenedEndings());
    }

    [Fact]
    public void Merging_a_remote_profile_adds_counts_unites_sets_writes_once_and_keeps_the_local_timer()
    {
        // The timer values differ from the remote ones below, so the test can tell which side was
        // kept.
        var local = new Profile { goldenAidKitCount = 1, waitingTimeForGift = 6, endTimeForGift = "06/12/2024 10:00:00", perks = { "Radar" } };
        local.goldenBullets.Add(new GoldenBullets { type = "PistolBullet", count = 4 });
        LoadStored(local);
        var remote = new Profile
        {
            timestamp = "01/01/2030 00:00:00",
            goldenAidKitCount = 2,
            waitingTimeForGift = 24,
            endTimeForGift = "01/01/2030 00:00:00",
            perks = { "Radar", "Camouflage" },
            goldenWeapons = { new GoldenWeapons { type = "Grenadegun" } },
            weaponSkins = { "Gold" },
            openedEndings = { "Good" },
            collectibles = { "Bear", "Owl" },
        };
        remote.goldenBullets.Add(new GoldenBullets { type = "PistolBullet", count = 10 });
        remote.goldenBullets.Add(new GoldenBullets { type = "ShotgunShell", count = 3 });

        Profiles.Restore(Encoding.UTF8.GetBytes(RecordJson.Serialize(remote)));

        // Counts are summed: 4 + 10 pistol bullets, 0 + 3 shells, 1 + 2 aid kits.
        Assert.Equal(14, Profiles.GetGoldenBulletCount("PistolBullet"));
        Assert.Equal(3, Profiles.GetGoldenBulletCount("ShotgunShell"));
        Assert.Equal(3, Profiles.GetGoldenAidKitCount());
        // Radar is on both sides and appears once; the new perk follows the local ones.
        Assert.Equal(new[] { PerkType.Radar, PerkType.Camouflage }, Profiles.GetPerks());
        Assert.Equal(new[] { WeaponType.Grenadegun }, Profiles.GetGoldenWeapons());
        Assert.Equal(new[] { EndingType.Good }, Profiles.GetOpenedEndings());
        Assert.Equal(new[] { "Bear", "Owl" }, Profiles.GetCollectibles());
        Assert.Equal(6, Profiles.GetWaitingTimeForGift());
        Assert.Equal(new DateTime(2024, 6, 12, 10, 0, 0, DateTimeKind.Utc), Profiles.GetEndTimeForGift());
        // The merged file carries the time of its own write, not the remote timestamp from 2030.
        Assert.Equal("06/11/2024 09:30:05", Stored().timestamp);

        Assert.Equal(1, Writes);
        // The events carry the amount gained from the remote profile, 10, and not the new total of
        // 14.
        Assert.Equal(new[] { 10, 3 }, sandbox.EventsOf<GoldenBulletsAddedEvent>().Select(e => e.bulletCount));
        // Radar was owned already, so only Camouflage is announced.
        Assert.Equal(PerkType.Camouflage, Assert.Single(sandbox.EventsOf<PerkAddedEvent>()).perk);
        Assert.Equal("profile", Assert.Single(sandbox.EventsOf<FileRestored>()).key);
        Assert.IsType<FileRestored>(sandbox.Events[^1]); // announced after the merge was written
        Assert.Equal(14, Stored().goldenBullets.Single(b => b.type == "PistolBullet").count);
    }

    [Fact]
    public void A_remote_profile_with_unknown_entries_merges_the_rest_without_failing()
    {
        Profiles.Load();
        var remote = new Profile { perks = { "Laser", "Adrenalin" }, goldenWeapons = { new GoldenWeapons { type = "Railgun" } } };
        remote.goldenBullets.Add(new GoldenBullets { type = "PlasmaCell", count = 50 });
        remote.goldenBullets.Add(new GoldenBullets { type = "FiregunBullet", count = 20 });

        Profiles.Restore(Encoding.UTF8.GetBytes(RecordJson.Serialize(remote)));

        // Unknown names in a remote profile are dropped. Mapping them to the first value, as the
        // getters do for stored names, would give the player a perk that neither side had.
        Assert.Equal(new[] { PerkType.Adrenalin }, Profiles.GetPerks());
        Assert.Empty(Profiles.GetGoldenWeapons());
        Assert.Equal(20, Profiles.GetGoldenBulletCount("FiregunBullet"));
        // The entry for the unknown bullet kind is skipped, and the known one after it is still
        // merged.
        Assert.Equal(0, Profiles.GetGoldenBulletCount("PlasmaCell"));
        Assert.Single(sandbox.EventsOf<FileRestored>());
    }

    [Fact]
    public void A_remote_profile_that_does_not_decode_changes_nothing()
    {
        LoadStored(new Profile { goldenAidKitCount = 2 });
        var before = sandbox.Snapshot();

        // The JSON breaks off after the colon. Restore returns without throwing, so the caller
        // sees no exception.
        Profiles.Restore(Encoding.UTF8.GetBytes("{\"goldenAidKitCount\":"));

        Assert.Equal(2, Profiles.GetGoldenAidKitCount());
        Assert.Equal(before, sandbox.Snapshot());
        // No FileRestored either: a refused profile is not announced as restored.
        Assert.Empty(sandbox.Events);
    }

    [Fact]
    public void A_failing_batch_is_closed_and_written_before_the_failure_reaches_the_caller()
    {
        Profiles.Load();
        // The inner batch ends while the outer one is still open, so nothing is written yet. The
        // exception then leaves the outer batch, which writes once with both changes and lets the
        // same exception through.
        var error = Assert.Throws<InvalidOperationException>(() => Profiles.Batch(() =>
        {
            Profiles.AddGoldenAidKit(1);
            Profiles.Batch(() => Profiles.AddPerk(PerkType.Adrenalin));
            Assert.Equal(0, Writes); // nested batches hold the write back
            throw new InvalidOperationException("boom");
        }));

        Assert.Equal("boom", error.Message);
        Assert.Equal(1, Writes);
        Assert.Equal(1, Stored().goldenAidKitCount);
        Assert.Equal(new[] { "Adrenalin" }, Stored().perks);

        // If the failure had left the batch open, this change would be held back and Writes would
        // stay at 1.
        Profiles.AddGoldenAidKit(1); // the batch is closed: single changes write again
        Assert.Equal(2, Writes);
    }

    [Fact]
    public void An_unknown_unit_name_fails_after_the_profile_was_changed_and_written()
    {
        Profiles.Load();
        var error = Assert.Throws<IndexOutOfRangeException>(() => Profiles.AddGoldenBullets("PlasmaCell", 5));

        Assert.Equal("Unknown unitTypeName: PlasmaCell", error.Message);
        // The count is stored under the unknown name before the name is turned into an ammo type
        // for the event. The exception therefore does not mean that nothing changed.
        Assert.Equal(5, Stored().goldenBullets.Single().count);
        Assert.Empty(sandbox.EventsOf<GoldenBulletsAddedEvent>());
    }

    /// <summary>
    /// 24 stays as it is and nothing is written. Any other value here becomes 6, and a stored 6 is
    /// written again although it is the same.
    /// </summary>
    [Theory]
    [InlineData(24, 24, false)]
    [InlineData(12, 6, true)]
    [InlineData(6, 6, true)]
    public void The_gift_waiting_time_shortens_to_six_hours_unless_it_is_the_first_24(int stored, int expected, bool writes)
    {
        LoadStored(new Profile { waitingTimeForGift = stored });

        Profiles.SetNextWaitingTimeForGift();

        Assert.Equal(expected, Profiles.GetWaitingTimeForGift());
        Assert.Equal(writes, Writes == 1);
    }

    [Fact]
    public void The_gift_end_time_is_stored_as_invariant_universal_text_whatever_the_culture()
    {
        Profiles.Load();
        // This culture uses a different calendar by default, so formatting or parsing with the
        // current culture would not give this date text.
        using (new CultureScope("ar-SA"))
        {
            Profiles.SetEndTimeForGift(new DateTime(2024, 6, 12, 21, 5, 9, DateTimeKind.Utc));
            Assert.Equal("06/12/2024 21:05:09", Stored().endTimeForGift);
            Assert.Equal(new DateTime(2024, 6, 12, 21, 5, 9, DateTimeKind.Utc), Profiles.GetEndTimeForGift());
            // DateTime equality ignores the kind, so the comparison above would pass even if the
            // value came back unmarked.
            Assert.Equal(DateTimeKind.Utc, Profiles.GetEndTimeForGift().Kind);
        }

        // A local time is converted to universal time before it is stored, so it reads back as the
        // same instant.
        var local = new DateTime(2024, 6, 12, 21, 5, 9, DateTimeKind.Local);
        Profiles.SetEndTimeForGift(local);
        Assert.Equal(local.ToUniversalTime(), Profiles.GetEndTimeForGift());
    }

    /// <summary>
    /// Covers no value, empty text, text that is no date, and a date with month 13. None of them
    /// throws.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("tomorrow")]
    [InlineData("13/45/2024 99:00:00")]
    public void An_absent_or_unreadable_gift_end_time_is_the_earliest_time(string? stored)
    {
        LoadStored(new Profile { endTimeForGift = stored });
        Assert.Equal(DateTime.MinValue, Profiles.GetEndTimeForGift());
    }
}
