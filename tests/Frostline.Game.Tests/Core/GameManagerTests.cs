/*
 * Drives the game's flows end to end through a FlowRig, which steps simulated time, and checks
 * what they leave behind: loaded scenes, a timed journal of events, the playing track, the
 * player's record and the slot files. The start tests let the first steps run the start-up code,
 * while the flow tests first boot to the menu, prepare slots or the session, start a flow and run
 * until the game is idle. The rig's constructor comes first in each test, because the settings,
 * session and state are reached through shared Default instances. The flows under test exclude one
 * another through IsBusy, so many checks ask both what happened and when the game was released.
 */
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Levels;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Core;

public class GameManagerStartTests
{
    /// <summary>
    /// Three runs share one folder: the first step performs the first launch, InitUserData the
    /// second, and the last move makes the profile come from disk again.
    /// </summary>
    [Fact]
    public void Start_up_counts_the_launch_and_grants_the_golden_flamethrower_and_radar_once()
    {
        using var rig = new FlowRig();
        rig.Step();
        Assert.Equal(1, SettingsManager.Default.LaunchCount);
        Assert.True(SettingsManager.Default.IsUniqEventExists(SettingsManager.FirstOpenApp));
        Assert.True(ProfileManager.Default.IsInitialized);

        // The next run of the program reads what this one wrote.
        PersistenceSandbox.MoveTo(rig.sandbox.Folder);
        // A launch count of 2 can only come from the stored 1 plus this run, so it shows that the
        // first run's settings reached the disk.
        rig.game.InitUserData();
        Assert.Equal(2, SettingsManager.Default.LaunchCount);

        PersistenceSandbox.MoveTo(rig.sandbox.Folder);
        ProfileManager.Default.Load();
        // The lists are compared whole, so a second grant that added another entry on the second
        // launch would fail here.
        Assert.Equal(new[] { WeaponType.Flamethrower }, ProfileManager.Default.GetGoldenWeapons());
        Assert.Equal(new[] { PerkType.Radar }, ProfileManager.Default.GetPerks());
    }

    /// <summary>
    /// Only the ChangeLevel row uses levelFrom: DrillingStation becomes
    /// "RespawnFromDrillingStation". The other two pass Prologue, which must not show in the
    /// point's name.
    /// </summary>
    [Theory]
    [InlineData(PlayerRespawnType.Test, LevelType.Prologue, "RespawnTest")]
    [InlineData(PlayerRespawnType.Terminal, LevelType.Prologue, "RespawnTerminal")]
    [InlineData(PlayerRespawnType.ChangeLevel, LevelType.DrillingStation, "RespawnFromDrillingStation")]
    public void Test_mode_goes_straight_into_the_level_without_the_profile(PlayerRespawnType respawnType, LevelType levelFrom, string point)
    {
        using var rig = new FlowRig();
        // These fields are set before the first step, because the start-up code that reads them
        // runs once the rig steps.
        rig.game.testMode = true;
        rig.game.needLevel = LevelType.Gorge;
        rig.game.difficulty = DifficultyType.Hard;
        rig.game.respawnType = respawnType;
        rig.game.levelFrom = levelFrom;
        // The two steps bracket the delay before the load: nothing has started at 0.9 s, and by
        // 1.1 s the game is busy.
        rig.StepSeconds(0.9f);
        Assert.Empty(rig.Journal("LevelLoading"));
        rig.StepSeconds(0.2f);
        Assert.True(rig.game.IsBusy);
        rig.RunUntilIdle();

        Assert.Equal(new[] { "LevelLoading Gorge" }, rig.Journal("LevelLoading"));
        Assert.Equal(new[] { "GorgeDay", "Gorge" }, rig.LoadedScenes);
        Assert.Equal(DifficultyType.Hard, SessionManager.Default.Difficulty);
        // An uninitialized profile and a launch count of 0 show that test mode passes over the
        // user data set-up that a normal start performs.
        Assert.False(ProfileManager.Default.IsInitialized);
        Assert.Equal(0, SettingsManager.Default.LaunchCount);
        Assert.Equal("GorgeTheme", rig.PlayingTrack);
        // The state, level and player managers must hold the same record, not equal copies, or a
        // change made through one would be lost to the others.
        Assert.Same(StateManager.Default.State.player, rig.levels.State);
        Assert.Same(rig.levels.State, rig.players.State);
        rig.AssertPlayerAt(point);
    }
}

public class GameManagerFlowTests
{
    /// <summary>
    /// Built from the enum itself, so a difficulty added later is tested without a change here.
    /// </summary>
    public static TheoryData<DifficultyType> Difficulties => new(Enum.GetValues<DifficultyType>());

    [Theory]
    [MemberData(nameof(Difficulties))]
    public void A_new_game_reaches_the_prologue_at_the_chosen_difficulty(DifficultyType difficulty)
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        // Both slots hold Ghost and later levels, so a new game that picked up anything from them
        // would show a wrong level, or a wrong difficulty in the runs for the others.
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Gorge, DifficultyType.Ghost);
        rig.WriteSlot(StateManager.AUTOSAVE_KEY, LevelType.IceCave, DifficultyType.Ghost);
        SessionManager.Default.Difficulty = difficulty;

        rig.ClickNewGame();
        rig.RunUntilIdle();

        Assert.Equal(1, rig.newGameClicks);
        Assert.Equal(new[] { "Prologue" }, rig.LoadedScenes);
        Assert.Equal("Prologue", rig.world.Scenes.ActiveScene.Name);
        Assert.Equal(LevelType.Prologue, rig.levels.CurrentLevel);
        var player = StateManager.Default.State.player;
        Assert.Same(player, rig.levels.State);
        // The record stores the difficulty as the enum's name, so renaming an enum value changes
        // what is written to it.
        Assert.Equal(difficulty.ToString(), player.difficulty);
        Assert.Equal("Prologue", player.level);
        // The expected count is asked of the current difficulty rather than written out, which
        // also requires DifficultyManager to have followed the choice.
        Assert.Equal(DifficultyManager.Current.GetRebirthCount(), player.rebirthCount);
        Assert.False(FileManager.Default.Exists(StateManager.SAVE_KEY));
        Assert.False(FileManager.Default.Exists(StateManager.AUTOSAVE_KEY));
        Assert.Equal("PrologueTheme", rig.PlayingTrack);
        Assert.Equal(0f, rig.fade.Opacity);
        Assert.Same(player, rig.players.State);
        rig.AssertPlayerAt("RespawnStart");
        Assert.Equal(PlayerManager.MaxHealth, Frostline.FirstPerson.LocalPlayer.Health);
        // Made once the loading screen was gone, behind the covered screen.
        Assert.Equal(new[] { "player at RespawnStart, screen 1, loading False" }, rig.Journal("player"));
    }

    [Fact]
    public void A_second_request_while_a_game_starts_is_dropped()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        // Cleared so that the exact lists below count only what happens from the first click on.
        rig.journal.Clear();
        rig.ClickNewGame();
        rig.Start(rig.game.StartNewGame()); // the same moment
        rig.Step(3);
        rig.ClickNewGame();                 // a second click, on the covered screen
        Assert.Equal(1, rig.newGameClicks);

        // On the loading screen the scene load is over but the game has not started yet.
        rig.RunUntil(() => rig.LoadedScenes.Contains("Prologue"), 5f);
        rig.Step(10);
        // The scene load reports Completed while the game is still busy, so LoadState alone is not
        // enough to decide whether a new request may start.
        Assert.Equal(LoadLevelState.Completed, rig.levels.LoadState);
        Assert.True(rig.game.IsBusy);
        // Each kind of request is tried in this gap. They must be dropped, not queued: a queued
        // one would add a second LevelLoading entry before the rig falls idle.
        rig.Start(rig.game.StartNewGame());
        rig.Start(rig.game.LoadMenu());
        rig.Start(rig.game.LoadEndings());
        rig.game.ChangeLevelAsync(LevelType.ResearchStation);
        rig.game.LoadLastSave();
        rig.RunUntilIdle();

        Assert.Equal(new[] { "LevelLoading Prologue" }, rig.Journal("LevelLoading"));
        Assert.Equal(new[] { "load Loading", "load Prologue" }, rig.Journal("load "));
        Assert.Equal(new[] { "Prologue" }, rig.LoadedScenes);
        Assert.Equal("PrologueTheme", rig.PlayingTrack);

        // A second player entry would mean the player had been made twice, even if the scenes
        // loaded only once.
        Assert.Single(rig.Journal("player"));

        // Once the game runs, requests are heard again.
        rig.game.ChangeLevelAsync(LevelType.ResearchStation);
        rig.RunUntilIdle();
        Assert.Equal(LevelType.ResearchStation, rig.levels.CurrentLevel);
    }

    [Fact]
    public void A_level_change_arrives_in_the_new_level_and_autosaves_only_once_it_is_shown()
    {
        // Hour 21 selects the night scene, which is why ResearchNight is expected below and not
        // ResearchDay.
        using var rig = new FlowRig(hour: 21);
        rig.BootToMenu();
        rig.Start(rig.game.StartNewGame());
        rig.RunUntilIdle();
        var player = rig.levels.State;
        // An unusual health value marks this record, so the same 4.5 in the new level and in the
        // autosave proves it was carried over, not reset.
        player.health = 4.5f;
        StateManager.Default.Save(StateManager.AUTOSAVE_KEY); // the autosave of the level before
        rig.journal.Clear();

        rig.game.ChangeLevelAsync(LevelType.ResearchStation);
        // The game is busy as soon as the call returns, before any step, so a request made in the
        // same frame already meets the guard.
        Assert.True(rig.game.IsBusy);
        rig.RunUntil(() => rig.LoadedScenes.Contains("ResearchStation"), 5f);
        // Quitting on the loading screen would leave the autosave of the level before.
        Assert.Equal("Prologue", rig.ReadSlot(StateManager.AUTOSAVE_KEY)!.player.level);
        rig.RunUntil(() => rig.Journal("saved").Any(), 10f, "autosave");

        Assert.Equal(new[] { "saved autosave" }, rig.Journal("saved"));
        // Several fades can complete during a level change. The last one before the autosave is
        // the one that uncovers the level, as the opacity of 0 confirms.
        var shown = rig.journal.Last(j => j.what == "fade FadeCompleted").time;
        Assert.True(rig.TimeOf("saved autosave") >= shown);
        Assert.Equal(0f, rig.fade.Opacity);
        Assert.Equal(new[] { "ResearchNight", "ResearchStation" }, rig.LoadedScenes);
        Assert.Equal(LevelType.Prologue, rig.game.levelFrom);

        // The point's name is built from the level just left: Prologue gives
        // "RespawnFromPrologue". The autosave must name it too, so that loading it can return
        // there.
        rig.AssertPlayerAt("RespawnFromPrologue");
        Assert.Equal(4.5f, Frostline.FirstPerson.LocalPlayer.Health);
        var saved = rig.ReadSlot(StateManager.AUTOSAVE_KEY)!;
        Assert.Equal("ResearchStation", saved.player.level);
        Assert.Equal("RespawnFromPrologue", saved.player.respawn);
        Assert.Equal(4.5f, saved.player.health);
        // The records carry over: nothing was handed out again.
        Assert.Same(player, rig.levels.State);
        Assert.Equal("ResearchStationTheme", rig.PlayingTrack);
        // Not the first loading screen of the run: it stays one second.
        var hideStart = rig.TimeOf("load ResearchStation");
        // The first fade progress after the level's load marks the end of the loading screen. The
        // range allows one second plus a little for the length of a step.
        var cover = rig.journal.First(j => j.what == "fade FadeProcessing" && j.time > hideStart).time;
        Assert.InRange(cover - hideStart, 0.98, 1.1);
        Assert.False(rig.game.IsBusy);
    }

    [Fact]
    public void Load_last_save_without_a_save_starts_a_new_game_in_the_prologue()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        // With no save to supply a difficulty, the one chosen in the session has to reach the new
        // game.
        SessionManager.Default.Difficulty = DifficultyType.Extreme;
        rig.game.LoadLastSave();
        rig.RunUntilIdle();
        Assert.Equal(new[] { "LevelLoading Prologue" }, rig.Journal("LevelLoading"));
        Assert.Equal(new[] { "Prologue" }, rig.LoadedScenes);
        Assert.Equal(DifficultyType.Extreme, StateManager.Default.Difficulty);
    }

    [Fact]
    public void Load_last_save_with_slot_files_that_cannot_be_read_starts_a_new_game()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        rig.WriteDamagedSlot(StateManager.SAVE_KEY);
        rig.WriteDamagedSlot(StateManager.AUTOSAVE_KEY);
        // Damaged files still count as available, so this answer cannot promise that a load will
        // succeed. The fallback has to come from trying to read them.
        Assert.True(StateManager.AnyStateAvailable());

        rig.game.LoadLastSave();
        rig.RunUntilIdle();

        Assert.Equal(new[] { "LevelLoading Prologue" }, rig.Journal("LevelLoading"));
        Assert.Equal(LevelType.Prologue, rig.levels.CurrentLevel);
        // A new game clears the slots, the damaged files with them.
        Assert.False(StateManager.AnyStateAvailable());
    }

    /// <summary>
    /// With both readable, the autosave written five minutes later wins and gives DrillingStation
    /// at Easy. When it is damaged, the manual save gives Gorge at Hard.
    /// </summary>
    [Theory]
    [InlineData(false, LevelType.DrillingStation, DifficultyType.Easy)]
    [InlineData(true, LevelType.Gorge, DifficultyType.Hard)] // the newest one is damaged: the older one
    public void Load_last_save_loads_the_newest_readable_save(bool newestDamaged, LevelType level, DifficultyType difficulty)
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Gorge, DifficultyType.Hard);
        rig.WriteSlot(StateManager.AUTOSAVE_KEY, LevelType.DrillingStation, DifficultyType.Easy, minutesLater: 5);
        if (newestDamaged) rig.WriteDamagedSlot(StateManager.AUTOSAVE_KEY);
        // Normal is in neither slot, so the difficulty checked below can only have come from the
        // slot that was loaded.
        SessionManager.Default.Difficulty = DifficultyType.Normal;

        rig.game.LoadLastSave();
        rig.RunUntilIdle();

        Assert.Equal(new[] { "LevelLoading " + level }, rig.Journal("LevelLoading"));
        Assert.Equal(level, rig.levels.CurrentLevel);
        Assert.Equal(difficulty, SessionManager.Default.Difficulty);
        Assert.Equal(level + "Theme", rig.PlayingTrack);
    }

    [Fact]
    public void Loading_a_slot_takes_its_level_health_and_difficulty_whatever_the_menu_chose()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.RadioTower, DifficultyType.Hard, health: 3.5f);
        SessionManager.Default.Difficulty = DifficultyType.Easy;

        rig.Start(rig.game.LoadGame(StateManager.SAVE_KEY));
        rig.RunUntilIdle();

        Assert.Equal(DifficultyType.Hard, SessionManager.Default.Difficulty);
        Assert.Equal(new[] { "RadioTowerDay", "RadioTower" }, rig.LoadedScenes);
        // Health is checked in the shared record and on the live player, since the value has to be
        // passed from one to the other when the player is made.
        Assert.Same(StateManager.Default.State.player, rig.levels.State);
        Assert.Equal(3.5f, rig.levels.State.health);
        rig.AssertPlayerAt("RespawnTerminal");
        Assert.Equal(3.5f, Frostline.FirstPerson.LocalPlayer.Health);
        // Loading writes no slot.
        Assert.Empty(rig.Journal("saved"));
    }

    public static TheoryData<string> Flows => new("new game", "load game", "last save", "change level", "menu", "endings");

    [Theory]
    [MemberData(nameof(Flows))]
    public void Every_flow_fades_the_music_out_and_a_level_flow_starts_the_level_playlist(string flow)
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Dungeon1, DifficultyType.Normal);
        // A level change needs a level to leave, so this case first loads Dungeon1. The music that
        // must fade is then that level's and not the menu's.
        if (flow == "change level")
        {
            rig.Start(rig.game.LoadGame(StateManager.SAVE_KEY));
            rig.RunUntilIdle();
        }
        var before = rig.PlayingTrack;
        // Without a track playing beforehand, the fade checks below would prove nothing.
        Assert.NotNull(before);
        var source = rig.music.audioSource!;
        var volume = source.Volume;

        LevelType? level = null;
        switch (flow)
        {
            case "new game": rig.Start(rig.game.StartNewGame()); level = LevelType.Prologue; break;
            case "load game": rig.Start(rig.game.LoadGame(StateManager.SAVE_KEY)); level = LevelType.Dungeon1; break;
            case "last save": rig.game.LoadLastSave(); level = LevelType.Dungeon1; break;
            case "change level": rig.game.ChangeLevelAsync(LevelType.Dungeon2); level = LevelType.Dungeon2; break;
            case "menu": rig.Start(rig.game.LoadMenu()); break;
            case "endings": rig.Start(rig.game.LoadEndings()); break;
        }
        // Ten steps in, the source must still play at no more than 90 % of its earlier volume. An
        // abrupt stop fails the first check, and a fade that has not begun fails the second.
        rig.Step(10);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Volume, 0.01f, volume * 0.9f); // on its way down, not cut
        rig.StepSeconds(0.7f);
        Assert.Null(rig.PlayingTrack);

        rig.RunUntilIdle();
        // Level flows end on the level's name plus "Theme", such as "Dungeon2Theme". The menu and
        // endings flows leave level null, so no track may be playing.
        Assert.Equal(level == null ? null : level + "Theme", rig.PlayingTrack);
    }

    [Fact]
    public void Buttons_pressed_while_the_menu_comes_back_change_nothing()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        rig.Start(rig.game.StartNewGame());
        rig.RunUntilIdle();

        rig.Start(rig.game.LoadMenu());
        // Stops at the moment the menu is loaded but still covered, when its buttons exist and
        // could take a click.
        rig.RunUntil(() => rig.Journal("MainMenuLoaded").Any(), 3f);
        rig.ClickNewGame(); // the menu stands behind the black screen
        rig.RunUntil(() => rig.levels.LoadState == LoadLevelState.Completed, 3f);
        // The first game was started directly and not by the button, so the count is still 0 and
        // the single LevelLoading entry belongs to that game.
        Assert.Equal(0, rig.newGameClicks);
        Assert.Single(rig.Journal("LevelLoading"));

        rig.ClickNewGame();
        Assert.Equal(1, rig.newGameClicks);
        rig.RunUntilIdle();
        Assert.Equal(2, rig.Journal("LevelLoading").Count());
    }

    [Fact]
    public void A_level_change_to_a_level_without_its_scenes_fails_naming_it_and_the_game_goes_on()
    {
        using var rig = new FlowRig(missing: new[] { "ResearchDay" });
        rig.BootToMenu();
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Gorge, DifficultyType.Normal);
        rig.Start(rig.game.LoadGame(StateManager.SAVE_KEY));
        rig.RunUntilIdle();
        var player = rig.players.Player;
        rig.journal.Clear();

        // The exception leaves the call itself, before music, scenes or player are touched. The
        // empty journal after thirty more steps shows that nothing was left running.
        var e = Assert.Throws<ArgumentException>(() => rig.game.ChangeLevelAsync(LevelType.ResearchStation));
        Assert.Contains("level ResearchStation", e.Message);
        Assert.Contains("\"ResearchDay\"", e.Message);
        rig.Step(30);
        Assert.False(rig.game.IsBusy);
        Assert.Equal("GorgeTheme", rig.PlayingTrack);
        Assert.Equal(new[] { "GorgeDay", "Gorge" }, rig.LoadedScenes);
        Assert.Same(player, rig.players.Player);
        Assert.Empty(rig.journal);

        // A number that names no level is refused in the same way, with the number in the message.
        var unknown = Assert.Throws<ArgumentException>(() => rig.game.ChangeLevelAsync((LevelType)42));
        Assert.Contains("Level 42", unknown.Message);

        rig.game.ChangeLevelAsync(LevelType.DrillingStation);
        rig.RunUntilIdle();
        Assert.Equal(new[] { "DrillingDay", "DrillingStation" }, rig.LoadedScenes);
        // Arriving from Gorge shows that the two refused changes did not disturb which level
        // counts as current.
        rig.AssertPlayerAt("RespawnFromGorge");
    }

    [Fact]
    public void A_new_game_that_cannot_load_the_prologue_keeps_the_saves_and_releases_the_game()
    {
        using var rig = new FlowRig(missing: new[] { "Prologue" });
        rig.BootToMenu();
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Gorge, DifficultyType.Hard);
        // This failure surfaces inside the running flow, so the world has to collect it in Errors
        // for the test to examine it instead of rethrowing it.
        rig.world.RethrowErrors = false;

        rig.Start(rig.game.StartNewGame());
        rig.Step(5);

        var error = Assert.Single(rig.world.Errors);
        Assert.Contains("level Prologue", error.Message);
        // The scenes must be checked before the slots are cleared. In the other order, a failed
        // start would cost the player the save.
        Assert.True(FileManager.Default.Exists(StateManager.SAVE_KEY));
        Assert.False(rig.game.IsBusy);
        Assert.Equal("MenuTheme", rig.PlayingTrack);

        // A load that completes proves the release in practice: a game left busy would have
        // dropped this request.
        rig.Start(rig.game.LoadGame(StateManager.SAVE_KEY));
        rig.RunUntilIdle();
        Assert.Equal(LevelType.Gorge, rig.levels.CurrentLevel);
    }

    [Fact]
    public void Loading_a_slot_that_cannot_be_read_fails_before_the_music_or_the_screen_change()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        rig.WriteDamagedSlot(StateManager.SAVE_KEY);
        rig.journal.Clear();

        // The failure comes out of the starting line itself, so the slot is read before the flow's
        // first wait and before any fade begins.
        Assert.Throws<InvalidOperationException>(() => rig.Start(rig.game.LoadGame(StateManager.SAVE_KEY)));
        rig.Step(30);

        Assert.False(rig.game.IsBusy);
        Assert.Equal("MenuTheme", rig.PlayingTrack);
        Assert.Equal(new[] { "Menu", "MenuDay" }, rig.LoadedScenes);
        Assert.Empty(rig.journal);
    }
}
