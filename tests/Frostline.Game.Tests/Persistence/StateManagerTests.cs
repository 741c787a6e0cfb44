/*
 * Checks saving, loading, listing and clearing of game slots, and the records the state manager
 * hands out for callers to change in place. Tests change the default manager's live state, save it
 * under "save" or "autosave", and then reload it, list the slots or inspect the file text.
 * Managers and event bus are shared statics, so a sandbox holds files and events for each test.
 * The clock runs at an offset of five and a half hours, which makes stored UTC times differ from
 * the local times shown in the slot list.
 */
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Persistence;

public sealed class StateManagerTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();
    private readonly FixedClock clock = new(new DateTime(2024, 6, 11, 9, 30, 5), FixedClock.PlusFiveThirty);

    public StateManagerTests()
    {
        sandbox.Record<SaveStateEvent>();
        sandbox.Record<DifficultyChangedEvent>();
    }

    public void Dispose()
    {
        clock.Dispose();
        sandbox.Dispose();
    }

    private static StateManager States => StateManager.Default;

    /// <summary>
    /// Writes one slot at a chosen time. The clock is moved before the manager is reset because a
    /// new state takes its timestamp from the clock. The States property looks up the default
    /// manager on each use, so the lines after the reset reach the new one.
    /// </summary>
    private void SaveSlot(string key, string? level, DateTime utc)
    {
        clock.utcNow = new DateTimeOffset(utc, TimeSpan.Zero);
        StateManager.ResetDefault(); // a fresh game, without wiping the other slot
        States.GetPlayerState().level = level;
        States.Save(key);
    }

    [Fact]
    public void A_save_writes_the_record_the_managers_hold_and_a_load_brings_it_back()
    {
        // These are the manager's own records, not copies, so the additions below end up in the
        // save without being handed back.
        var inventory = States.GetInventoryState();
        var weapons = States.GetWeaponState();
        inventory.Add(new InventoryItemState { type = "Fuse", name = "Fuse (2)" });
        weapons.ammoAmount.Add(new AmmoAmount { typeAmmo = "Pistol", amount = 12 });
        States.GetControllerState("Gate").state = "Opened";
        States.GetGoalState().Add(new GoalState { name = "goal", type = "RepairGenerator", hints = { new HintState { type = "FindFuse" } } });

        States.Save("save");

        Assert.Equal(new[] { "save" }, sandbox.EventsOf<FileSaved>().Select(e => e.key));
        // The save event must come last, after the file has been written, so its listeners can
        // rely on the slot being on disk.
        Assert.IsType<SaveStateEvent>(sandbox.Events[^1]);
        Assert.Equal("save", sandbox.EventsOf<SaveStateEvent>().Single().key);
        var json = sandbox.EventsOf<FileSaved>().Single().content;
        Assert.StartsWith("{\"timestamp\":\"06/11/2024 09:30:05\",\"inventory\":[{\"type\":\"Fuse\",\"name\":\"Fuse (2)\",\"used\":false}],\"weapons\":{\"currentWeaponIndex\":-1,", json);

        // Without the reset the old state would still be in memory and the comparison would prove
        // nothing. Equal text after loading shows that every serialized field survived the round
        // trip.
        StateManager.ResetDefault();
        States.Load("save");
        Assert.Equal(json, RecordJson.Serialize(States.State));
        Assert.Equal("Opened", States.GetControllerState("Gate").state);
        Assert.Equal("FindFuse", States.GetGoalState().Single().hints.Single().type);
    }

    /// <summary>
    /// Pins the names, order and number format of the save file. A renamed or moved field changes
    /// this text, and existing saves depend on the names.
    /// </summary>
    [Fact]
    public void Every_sub_record_is_written_with_its_fields_in_order()
    {
        // The braces without "new" add to lists the State constructor has already made, so this
        // also fails if one of them starts as null. Gate is left without a state to show that null
        // is written out and not omitted.
        var state = new State
        {
            inventory = { new InventoryItemState { type = "Fuse", name = "Fuse (2)", used = true } },
            controllers = { new ControllerState { name = "Gate" } },
            cutscenes = { new CutsceneState { name = "Intro", state = "Played" } },
            screamers = { new ScreamerState { name = "Boo", state = "Done" } },
            goals = { new GoalState { name = "goal", type = "RepairGenerator", completed = true, hints = { new HintState { type = "FindFuse" } } } },
            notes = { new NoteItemState { name = "Note1" } },
            maps = { new MapItemState { name = "StationMap" } },
            aidKits = { new AidKitItemState { name = "Kit (1)", pickedUp = true } },
            player = new PlayerState { health = 62.5f, rebirthCount = 2, hintCount = 4, killedFather = true, difficulty = "Hard", level = "Gorge", respawn = "Terminal" },
        };
        state.weapons.currentWeaponIndex = 1;
        state.weapons.weaponItems.Add(new WeaponItemState { type = "Pistol", name = "Pistol (1)" });
        state.weapons.bulletItems.Add(new BulletItemState { type = "PistolAmmo", name = "Ammo (3)", amount = 8, pickedUp = true });
        state.weapons.ammoInWeapon.Add(new AmmoInWeapon { typeWeapon = "Pistol", amount = 7 });
        state.weapons.ammoAmount.Add(new AmmoAmount { typeAmmo = "Pistol", amount = 24 });

        Assert.Equal(
            "{\"timestamp\":\"06/11/2024 09:30:05\"," +
            "\"inventory\":[{\"type\":\"Fuse\",\"name\":\"Fuse (2)\",\"used\":true}]," +
            "\"weapons\":{\"currentWeaponIndex\":1,\"weaponItems\":[{\"type\":\"Pistol\",\"name\":\"Pistol (1)\"}]," +
            "\"bulletItems\":[{\"type\":\"PistolAmmo\",\"name\":\"Ammo (3)\",\"amount\":8,\"pickedUp\":true}]," +
            "\"ammoInWeapon\":[{\"typeWeapon\":\"Pistol\",\"amount\":7}],\"ammoAmount\":[{\"typeAmmo\":\"Pistol\",\"amount\":24}]}," +
            "\"controllers\":[{\"name\":\"Gate\",\"state\":null}]," +
            "\"cutscenes\":[{\"name\":\"Intro\",\"state\":\"Played\"}]," +
            "\"screamers\":[{\"name\":\"Boo\",\"state\":\"Done\"}]," +
            "\"goals\":[{\"name\":\"goal\",\"type\":\"RepairGenerator\",\"completed\":true,\"hints\":[{\"type\":\"FindFuse\"}]}]," +
            "\"notes\":[{\"name\":\"Note1\"}],\"maps\":[{\"name\":\"StationMap\"}]," +
            "\"aidKits\":[{\"name\":\"Kit (1)\",\"pickedUp\":true,\"used\":false}]," +
            "\"player\":{\"health\":62.5,\"rebirthCount\":2,\"hintCount\":4,\"killedFather\":true,\"difficulty\":\"Hard\",\"level\":\"Gorge\",\"respawn\":\"Terminal\"}}",
            RecordJson.Serialize(state));
    }

    [Fact]
    public void A_save_that_fails_mid_write_keeps_the_previous_slot_and_reaches_the_caller()
    {
        SaveSlot("save", "Gorge", new DateTime(2024, 6, 11, 10, 0, 0));
        // Removes the events of the good save, so the empty list checked later covers the failed
        // one alone.
        sandbox.Events.Clear();
        States.GetPlayerState().level = "IceCave";

        // The hook runs after the new content is prepared but before it takes the slot's place, so
        // the exception stands for a disk that fills up halfway through a save.
        Frostline.Engine.Storage.AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device");
        Assert.Throws<IOException>(() => States.Save("save"));
        // The hook is static, so leaving it set would make later writes fail too, in other tests
        // as well.
        Frostline.Engine.Storage.AtomicFile.BeforeReplace = null;

        // A failed save announces neither the file nor the state. The slot still lists Gorge
        // although the state in memory already says IceCave.
        Assert.Empty(sandbox.Events);
        Assert.Equal(LevelType.Gorge, StateManager.GetAvailableStateInfos().Single().level);
    }

    [Fact]
    public void A_missing_slot_loads_a_fresh_state()
    {
        // The item makes the old state recognisable: loading a slot that has no file must replace
        // it, not leave it in place.
        States.GetInventoryState().Add(new InventoryItemState { type = "Fuse" });
        States.Load("autosave");

        Assert.Empty(States.GetInventoryState());
        Assert.Equal(-1, States.GetWeaponState().currentWeaponIndex);
        Assert.Equal("06/11/2024 09:30:05", States.State.timestamp);
    }

    /// <summary>
    /// In the last row both slots are saved at 10:00, and autosave must stay ahead of save. The
    /// sort therefore has to keep the original key order for equal times.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { "save", "autosave" })]
    [InlineData(1, 0, new[] { "autosave", "save" })]
    [InlineData(0, 0, new[] { "autosave", "save" })]
    public void Slots_are_listed_newest_first_and_equal_times_keep_the_key_order(int autosaveMinute, int saveMinute, string[] expected)
    {
        SaveSlot("autosave", "Gorge", new DateTime(2024, 6, 11, 10, autosaveMinute, 0));
        SaveSlot("save", "ResearchStation", new DateTime(2024, 6, 11, 10, saveMinute, 0));

        var infos = StateManager.GetAvailableStateInfos();

        Assert.Equal(expected, infos.Select(i => i.key));
        var save = infos.Single(i => i.key == "save");
        Assert.Equal(LevelType.ResearchStation, save.level);
        // The stored time is UTC and the listed one local: with saveMinute 1, 10:01 plus 5:30
        // gives 15:31.
        Assert.Equal(new DateTime(2024, 6, 11, 15, 30 + saveMinute, 0), save.timestamp); // local time, 5:30 east
    }

    [Fact]
    public void Without_slot_files_nothing_is_available()
    {
        Assert.False(StateManager.AnyStateAvailable());
        Assert.Empty(StateManager.GetAvailableStateInfos());
    }

    /// <summary>
    /// A level counts only by its exact name. "gorge" has the wrong case, "2" would pass a plain
    /// enum parse, and "Moon" names no level.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("gorge")]
    [InlineData("2")]
    [InlineData("Moon")]
    public void A_slot_without_a_level_name_is_not_listed(string? level)
    {
        SaveSlot("save", level, new DateTime(2024, 6, 11, 10, 0, 0));
        // A good slot beside the bad one shows that the bad one is skipped without ending the
        // listing or making it throw.
        SaveSlot("autosave", "IceCave", new DateTime(2024, 6, 11, 9, 0, 0));

        Assert.Equal(new[] { "autosave" }, StateManager.GetAvailableStateInfos().Select(i => i.key));
    }

    [Fact]
    public void An_unreadable_slot_counts_as_available_but_is_not_listed()
    {
        // These bytes hold no readable record. Availability is judged without reading the content,
        // while listing needs the level and time from inside, so the two answers differ for the
        // same file.
        File.WriteAllBytes(sandbox.FileOf("save"), new byte[32]);

        Assert.True(StateManager.AnyStateAvailable());
        Assert.Empty(StateManager.GetAvailableStateInfos());
    }

    [Fact]
    public void A_slot_with_an_unreadable_time_is_listed_at_the_current_local_time()
    {
        SaveSlot("save", "Gorge", new DateTime(2024, 6, 11, 10, 0, 0));
        var state = States.State;
        state.timestamp = "later";
        // Goes through the file manager directly, so the broken time lands on disk just as it was
        // set.
        FileManager.Default.Write("save", state);

        // The text "later" cannot be read as a time, so the clock steps in: it still stands at
        // 10:00 UTC, which is 15:30 local.
        Assert.Equal(new DateTime(2024, 6, 11, 15, 30, 0), StateManager.GetAvailableStateInfos().Single().timestamp);
    }

    public static TheoryData<string> NamedRecordKinds => new() { "controller", "cutscene", "screamer" };

    /// <summary>
    /// Runs the same checks on the three kinds of records that are looked up by name. The two local
    /// functions pick the getter and the list that belong together.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedRecordKinds))]
    public void A_named_record_is_made_once_and_then_found(string kind)
    {
        object Get(string name) => kind switch
        {
            "controller" => States.GetControllerState(name),
            "cutscene" => States.GetCutsceneState(name),
            _ => States.GetScreamerState(name),
        };
        int Count() => kind switch
        {
            "controller" => States.State.controllers.Count,
            "cutscene" => States.State.cutscenes.Count,
            _ => States.State.screamers.Count,
        };

        var first = Get("Door (3)");
        // The name is the key: a second request returns the same object and leaves the count at
        // one, while another name adds a second record.
        Assert.Same(first, Get("Door (3)"));
        Assert.Equal(1, Count());
        Assert.NotSame(first, Get("Door (4)"));
        Assert.Equal(2, Count());
    }

    [Fact]
    public void Getters_make_missing_records_and_hand_out_the_records_themselves()
    {
        var state = States.State;
        // A loaded record could have null in these places, so the getters must fill the gap
        // instead of returning null.
        state.inventory = null!;
        state.weapons = null!;
        state.controllers = null!;
        state.player = null!;

        // Argument order matters here. The getter runs first and creates the record, then the
        // field is read; being the same object proves that the getter stored what it returned.
        Assert.Same(States.GetInventoryState(), States.State.inventory);
        Assert.Same(States.GetWeaponState(), States.State.weapons);
        Assert.Same(States.GetControllerState("x"), States.State.controllers.Single());
        Assert.Same(States.GetPlayerState(), States.State.player);

        var weapons = States.GetWeaponState();
        States.ClearWeaponState();
        // Clearing puts a new record in place and does not empty the old one, so a reference taken
        // earlier no longer belongs to the state.
        Assert.NotSame(weapons, States.GetWeaponState());
        Assert.Equal(-1, States.GetWeaponState().currentWeaponIndex);
    }

    /// <summary>
    /// Health of zero becomes 10, and lives and hints come from the session's difficulty: Hard
    /// gives 1 and 2, Easy 5 and 10. Extreme gives zero of both, which is a real value there.
    /// </summary>
    [Theory]
    [InlineData(DifficultyType.Hard, 1, 2)]
    [InlineData(DifficultyType.Easy, 5, 10)]
    [InlineData(DifficultyType.Extreme, 0, 0)]
    public void A_loaded_player_record_without_health_lives_or_hints_is_repaired(DifficultyType difficulty, int lives, int hints)
    {
        // Set before the load, since the repair takes its numbers from the session and not from
        // the difficulty in the stored record.
        SessionManager.Default.Difficulty = difficulty;
        var stored = new State();
        stored.player.health = 0;
        FileManager.Default.Write("save", stored);

        States.Load("save");
        var player = States.GetPlayerState();

        Assert.Equal((10f, lives, hints), (player.health, player.rebirthCount, player.hintCount));
    }

    /// <summary>
    /// Zero lives and zero hints are values a player can reach, so unlike zero health they must not
    /// be filled up again. Otherwise a later getter call would hand back used lives.
    /// </summary>
    [Fact]
    public void A_player_record_with_values_keeps_them()
    {
        SessionManager.Default.Difficulty = DifficultyType.Hard;
        var player = States.GetPlayerState();
        player.health = 37.5f;
        player.rebirthCount = 0;
        player.hintCount = 0;

        Assert.Equal((37.5f, 0, 0), (States.GetPlayerState().health, States.GetPlayerState().rebirthCount, States.GetPlayerState().hintCount));
    }

    [Fact]
    public void Clear_gives_a_fresh_state_and_deletes_autosave_then_save_even_without_files()
    {
        // No slot has been written yet, but both deletions are still announced, and in this order.
        States.Clear();
        Assert.Equal(new[] { "autosave", "save" }, sandbox.EventsOf<FileDeleted>().Select(e => e.key));

        SaveSlot("save", "Gorge", new DateTime(2024, 6, 11, 10, 0, 0));
        // Saves the current state under the second key too, so the next Clear has two real files
        // to remove.
        States.Save("autosave");
        States.GetInventoryState().Add(new InventoryItemState());
        sandbox.Events.Clear();

        States.Clear();

        Assert.Equal(new[] { "autosave", "save" }, sandbox.EventsOf<FileDeleted>().Select(e => e.key));
        Assert.False(StateManager.AnyStateAvailable());
        Assert.Empty(States.GetInventoryState());
    }

    /// <summary>
    /// A missing name, a wrong case and a number all fall back to Ghost, so a damaged record still
    /// yields a usable difficulty.
    /// </summary>
    [Theory]
    [InlineData(null, DifficultyType.Ghost)]
    [InlineData("Extreme", DifficultyType.Extreme)]
    [InlineData("hard", DifficultyType.Ghost)]
    [InlineData("3", DifficultyType.Ghost)]
    public void The_difficulty_reads_from_the_stored_name(string? stored, DifficultyType expected)
    {
        var state = new State();
        state.player.difficulty = stored;
        FileManager.Default.Write("save", state);
        States.Load("save");

        Assert.Equal(expected, States.Difficulty);
    }

    [Fact]
    public void Setting_the_difficulty_stores_its_name_and_announces_it()
    {
        States.Difficulty = DifficultyType.Hard;

        Assert.Equal("Hard", States.State.player.difficulty);
        Assert.Equal(DifficultyType.Hard, Assert.Single(sandbox.EventsOf<DifficultyChangedEvent>()).difficulty);
        Assert.Empty(sandbox.EventsOf<FileSaved>()); // only an explicit save writes the slot
    }
}
