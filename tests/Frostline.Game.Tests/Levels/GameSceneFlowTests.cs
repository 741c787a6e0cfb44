/*
 * Plays the game's flows from start to finish on a FlowRig and checks where they end. A test
 * typically boots to the menu, hands a flow such as StartNewGame or LoadGame to the rig, steps the
 * world until it is idle, then reads the loaded scenes, the player's respawn point, the saved
 * records and the journal of timed events. State is shared through StateManager.Default,
 * SessionManager.Default and Localization.Default, so the order in which a test writes, saves and
 * resets them matters. The later tests make a game fail, either behind the black screen or before
 * anything has changed, and check what the player is left with.
 */
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.FirstPerson;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Levels;

/// <summary>
/// The flows through the game's own scenes: the menu with its splash, the loading screen, the
/// levels with the respawn points the story needs.
/// </summary>
public class GameSceneFlowTests
{
    /// <summary>
    /// The rows come from the enum itself, so a new difficulty is tested without a change here.
    /// </summary>
    public static TheoryData<DifficultyType> Difficulties => new(Enum.GetValues<DifficultyType>());

    /// <summary>
    /// The difficulty is put in the session before StartNewGame, and the new game has to carry it
    /// into the player record, where it is stored as the enum's name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Difficulties))]
    public void A_new_game_starts_at_the_start_of_the_prologue_at_the_chosen_difficulty(DifficultyType difficulty)
    {
        using var rig = new FlowRig(gameScenes: true);
        rig.BootToMenu();
        rig.StepSeconds(1.2f); // past the splash
        SessionManager.Default.Difficulty = difficulty;
        rig.Start(rig.game.StartNewGame());
        rig.RunUntilIdle();

        // One scene is left because the menu and the loading screen are gone by the time the rig
        // is idle, and the prologue has no lighting scene of its own.
        Assert.Equal(new[] { "Prologue" }, rig.LoadedScenes);
        var player = rig.players.Player!;
        Assert.Equal(PlayerRespawnType.StartGame, player.Respawn!.respawnType);
        // The record holds the point by name, which is also how a load finds it again.
        Assert.Equal(player.Respawn.Name, rig.players.State.respawn);
        Assert.Equal(difficulty.ToString(), StateManager.Default.State.player.difficulty);
        Assert.Equal("Prologue", StateManager.Default.State.player.level);
        Assert.NotNull(rig.PlayingTrack);
        Assert.True(LocalPlayer.Exists);
    }

    // Arrivals in the gorge come by snowmobile, whose player templates come with the snowmobile.
    public static TheoryData<LevelType, LevelType> RoutesOnFoot()
    {
        // Rows follow the route table, so a new exit is tested as soon as it is listed. Just the
        // arrivals in the gorge are dropped; exits from the gorge to other levels stay in.
        var data = new TheoryData<LevelType, LevelType>();
        foreach (var (from, to) in LevelRoutes.Exits)
            if (to != LevelType.Gorge) data.Add(from, to);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoutesOnFoot))]
    public void Every_level_change_of_the_story_arrives_at_the_point_for_the_level_left(LevelType from, LevelType to)
    {
        // Hour 22 lies in the night, which is why the night scene is looked for at the end.
        using var rig = new FlowRig(hour: 22, gameScenes: true);
        rig.StartSound();
        // Playing in the level left: only the record's level matters to the change.
        rig.game.FillStates();
        // CurrentLevel lives in the player record, so it is set after FillStates; whatever the
        // fill writes there can't replace it.
        rig.levels.CurrentLevel = from;
        // Drops the entries made so far, so the times read below belong to this level change.
        rig.journal.Clear();

        rig.game.ChangeLevelAsync(to);
        rig.RunUntilIdle();

        var player = rig.players.Player!;
        Assert.Equal(LevelRoutes.ArrivalName(from), player.Respawn!.Name);
        Assert.Equal(PlayerRespawnType.ChangeLevel, player.Respawn.respawnType);
        Assert.Equal(from, player.Respawn.levelFrom);
        var saved = rig.ReadSlot(StateManager.AUTOSAVE_KEY)!;
        Assert.Equal(to.ToString(), saved.player.level);
        Assert.Equal(player.Respawn.Name, saved.player.respawn);
        // The last completed fade is the one that uncovers the level. The autosave may fall in the
        // same step but not earlier, so a change that breaks off behind the black screen has not
        // yet overwritten the slot.
        Assert.True(rig.TimeOf("saved autosave") >= rig.journal.Last(j => j.what == "fade FadeCompleted").time);
        Assert.Equal(to.GetSceneName(), rig.world.Scenes.ActiveScene.Name);
        // The prologue and the dungeons return null here, having no lighting scene to look for.
        var night = to.GetSceneNight();
        if (night != null) Assert.Contains(night, rig.LoadedScenes);
    }

    [Fact]
    public void Loading_a_slot_puts_the_player_at_the_saved_point_with_the_saved_health()
    {
        using var rig = new FlowRig(gameScenes: true);
        rig.BootToMenu();
        var point = LevelRoutes.ArrivalName(LevelType.Prologue);
        StateManager.Default.GetPlayerState().level = LevelType.ResearchStation.ToString();
        StateManager.Default.GetPlayerState().respawn = point;
        StateManager.Default.GetPlayerState().health = 3.5f;
        StateManager.Default.Difficulty = DifficultyType.Hard;
        StateManager.Default.Save(StateManager.SAVE_KEY);
        // Throws away the state in memory, so the point, the health and the difficulty checked
        // below have to come from the slot. The session is then set to Easy for the same reason:
        // Hard can't be a leftover.
        StateManager.ResetDefault();
        SessionManager.Default.Difficulty = DifficultyType.Easy;

        rig.Start(rig.game.LoadGame(StateManager.SAVE_KEY));
        var created = default(System.Numerics.Vector3?);
        // The ??= keeps the first position it sees, so the comparison below uses the place where
        // the player first appeared, not where later steps may have moved them.
        rig.RunUntil(() => (created ??= rig.players.Player?.SceneObject.Transform.Position) != null, 15f, "player");
        rig.RunUntilIdle();

        var respawn = rig.players.Player!.Respawn!;
        Assert.Equal(point, respawn.Name);
        Assert.True(System.Numerics.Vector3.Distance(respawn.Transform.Position, created!.Value) < 0.01f);
        Assert.Equal(3.5f, LocalPlayer.Health);
        Assert.Equal(DifficultyType.Hard, SessionManager.Default.Difficulty);
    }

    /// <summary>
    /// With no slot written, LoadLastSave ends like a new game, down to the StartGame respawn
    /// point.
    /// </summary>
    [Fact]
    public void Load_last_save_without_a_save_starts_the_prologue()
    {
        using var rig = new FlowRig(gameScenes: true);
        rig.BootToMenu();
        rig.game.LoadLastSave();
        rig.RunUntilIdle();
        Assert.Equal(new[] { "Prologue" }, rig.LoadedScenes);
        Assert.Equal(PlayerRespawnType.StartGame, rig.players.Player!.Respawn!.respawnType);
    }

    /// <summary>
    /// The rows sit on the edges of the day: 7:59 is still night, 8:00 is the first minute of day
    /// and 20:00 is night again.
    /// </summary>
    [Theory]
    [InlineData(7, 59, "MenuNight", "ResearchNight")]
    [InlineData(8, 0, "MenuDay", "ResearchDay")]
    [InlineData(20, 0, "MenuNight", "ResearchNight")]
    public void The_menu_and_the_levels_are_lit_by_the_clock(int hour, int minute, string menu, string level)
    {
        using var rig = new FlowRig(gameScenes: true);
        rig.SetTime(hour, minute);
        rig.BootToMenu();
        Assert.Equal(new[] { "Menu", menu }, rig.LoadedScenes);

        rig.game.FillStates();
        rig.levels.CurrentLevel = LevelType.Prologue;
        rig.game.ChangeLevelAsync(LevelType.ResearchStation);
        rig.RunUntilIdle();
        // The lighting comes before the level in the list, whereas the menu comes before its
        // lighting: a level's lighting is loaded first.
        Assert.Equal(new[] { level, "ResearchStation" }, rig.LoadedScenes);
    }

    /// <summary>
    /// Both loads run in one rig because the longer wait belongs to the first loading screen of a
    /// running game; a fresh rig would give four seconds again.
    /// </summary>
    [Fact]
    public void The_first_loading_screen_stays_four_seconds_and_the_next_one_second()
    {
        using var rig = new FlowRig(gameScenes: true);
        rig.BootToMenu();
        rig.StepSeconds(1.2f);
        rig.Start(rig.game.StartNewGame());
        rig.RunUntilIdle();
        rig.game.ChangeLevelAsync(LevelType.ResearchStation);
        rig.RunUntilIdle();

        // From the loading screen uncovered to the screen covered again.
        double Shown(int nth)
        {
            // Counts from zero: 0 is the new game's loading screen, 1 that of the level change.
            // The scene loads behind a finished fade, so the next FadeCompleted after it marks the
            // screen uncovered, and the next FadeProcessing after that marks the start of covering
            // it.
            var loaded = rig.TimeOf("load Loading", nth);
            var uncovered = rig.journal.First(j => j.what == "fade FadeCompleted" && j.time > loaded).time;
            var covered = rig.journal.First(j => j.what == "fade FadeProcessing" && j.time > uncovered).time;
            return covered - uncovered;
        }
        // The upper bounds leave 0.2 s for the steps in which the end of the wait is noticed.
        Assert.InRange(Shown(0), 4.0, 4.2);
        Assert.InRange(Shown(1), 1.0, 1.2);
    }

    // ---- a game that fails once the screen has gone black

    public static TheoryData<string, string, string> LateFailures => new()
    {
        { "load", "a respawn point the level lacks", "The save could not be opened." },
        { "load", "a level without a playlist", "The save could not be opened." },
        { "new game", "a level without a playlist", "The level could not be loaded." },
        { "new game", "a level that breaks while building", "The level could not be loaded." },
        { "new game", "a loading screen that breaks while building", "The level could not be loaded." },
        { "load", "a level that breaks while building", "The save could not be opened." },
        { "load", "a lighting that breaks while building", "The save could not be opened." },
    };

    /// <summary>
    /// The message depends on the flow and not on the fault: the same missing playlist reads as a
    /// save that could not be opened in a load, and as a level that could not be loaded in a new
    /// game.
    /// </summary>
    [Theory]
    [MemberData(nameof(LateFailures))]
    public void A_game_that_fails_behind_the_black_screen_ends_uncovered_on_the_main_menu_with_a_few_words(string flow, string fault, string message)
    {
        using var rig = new FlowRig(gameScenes: true);
        var language = Localization.Default.Language;
        // The messages are compared as English text. The language is shared with other tests, so
        // the old one is kept and put back at the end.
        Localization.Default.Language = Localization.English;
        try
        {
            // Leaves the exception in world.Errors, where the test waits for it, instead of
            // throwing it out of the step.
            rig.world.RethrowErrors = false;
            rig.BootToMenu();
            rig.StepSeconds(1.2f); // past the splash
            var playlists = rig.managers.GetComponentInChildren<MusicLevels>()!;
            var allPlaylists = playlists.musicLevels;
            // Both levels lose their playlist because the new game goes to the prologue and the
            // saved game to the research station, so one setup serves both flows.
            if (fault == "a level without a playlist")
                playlists.musicLevels = allPlaylists.Where(l => l.level is not (LevelType.Prologue or LevelType.ResearchStation)).ToArray();
            // Picks a scene that the flow really loads. The lighting row relies on the rig's clock
            // standing at day, or ResearchDay would not be loaded. The playlist and respawn faults
            // break no scene and give null.
            var broken = fault switch
            {
                "a level that breaks while building" => flow == "load" ? "ResearchStation" : "Prologue",
                "a loading screen that breaks while building" => "Loading",
                "a lighting that breaks while building" => "ResearchDay",
                _ => null,
            };
            if (broken != null) rig.brokenScenes.Add(broken);
            // Other faults get a point that exists in the research station, so the fault under
            // test is the one that stops the load.
            var respawn = fault == "a respawn point the level lacks" ? "RespawnOnTheMoon" : LevelRoutes.ArrivalName(LevelType.Prologue);
            // Written for the new game too. The focus check further down then shows that the flow
            // wiped the slot, not that there was none to begin with.
            rig.WriteSlot(StateManager.SAVE_KEY, LevelType.ResearchStation, DifficultyType.Hard, respawn: respawn);

            rig.Start(flow == "load" ? rig.game.LoadGame(StateManager.SAVE_KEY) : rig.game.StartNewGame());
            rig.RunUntil(() => rig.world.Errors.Count > 0, 15f, "the failure");
            // A second wait, as the return to the menu takes further steps after the error is
            // recorded.
            rig.RunUntil(() => rig.world.Find("MainMenu") != null, 5f, "the main menu");
            rig.RunUntilIdle();

            // The error is logged once; the player is on the main menu, uncovered, with the menu music.
            // Nothing of a scene that broke while building stays behind.
            var error = Assert.Single(rig.world.Errors);
            Assert.Single(rig.sandbox.Errors, e => e.Contains(error.Message));
            Assert.Equal(new[] { "Menu", "MenuDay" }, rig.LoadedScenes);
            Assert.Equal(0f, rig.fade.Opacity);
            Assert.False(rig.fade.IsCatching);
            Assert.False(rig.game.IsBusy);
            Assert.False(rig.players.IsExistsPlayer());
            Assert.Equal("MenuTheme", rig.PlayingTrack);
            Assert.Equal(message, rig.world.Find("NoticeText")!.GetComponent<Text>()!.Value);

            // Enter dismisses the words and the menu is the player's again.
            var ui = rig.world.GetSystem<UiSystem>();
            Assert.Equal("NoticeOkButton", ui.Selected?.Name);
            rig.input.Tap(Key.Enter);
            rig.Step(3);
            Assert.Null(rig.world.Find("NoticePanel"));
            // Dismissing the panel has to take the notice out of the session as well, or it would
            // still be waiting there.
            Assert.Empty(SessionManager.Default.Notices);
            // A failed new game has wiped the saves already: Continue can't take the focus then.
            Assert.Equal(flow == "load" ? "ContinueButton" : "NewGameButton", ui.Selected?.Name);

            // Nothing stays stuck: the next game starts and shows.
            playlists.musicLevels = allPlaylists;
            rig.brokenScenes.Clear();
            rig.Start(rig.game.StartNewGame());
            rig.RunUntilIdle();
            Assert.Equal(new[] { "Prologue" }, rig.LoadedScenes);
            Assert.True(rig.players.IsExistsPlayer());
            Assert.Equal(0f, rig.fade.Opacity);
            // Still the one error from before, so the second game added none.
            Assert.Single(rig.world.Errors);
        }
        finally
        {
            // In a finally block, so a failed assertion above doesn't leave the language changed
            // for the tests that follow.
            Localization.Default.Language = language;
        }
    }

    // ---- a load that cannot go ahead

    [Theory]
    [InlineData("a damaged file")]
    [InlineData("a level that is not in the game")]
    [InlineData("a level whose scenes are missing")]
    public void A_load_that_cannot_go_ahead_changes_nothing_and_says_the_save_could_not_be_opened(string fault)
    {
        // With Dungeon1 unregistered, the third case has a valid level name whose scene can't be
        // loaded. The other two cases fail on the slot's content.
        using var rig = new FlowRig(missing: new[] { "Dungeon1" });
        rig.BootToMenu();
        // A good load comes first, giving a running game in the gorge on Hard. The bad slots say
        // Easy, so a half-applied load would show up as a changed difficulty.
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Gorge, DifficultyType.Hard);
        rig.Start(rig.game.LoadGame(StateManager.SAVE_KEY));
        rig.RunUntilIdle();
        var state = StateManager.Default.State;
        var player = rig.players.Player;
        switch (fault)
        {
            case "a damaged file": rig.WriteDamagedSlot(StateManager.AUTOSAVE_KEY); break;
            case "a level that is not in the game":
                // Written through FileManager because WriteSlot takes a LevelType, and no such
                // value is called Atlantis.
                FileManager.Default.Write(StateManager.AUTOSAVE_KEY, new State { player = new PlayerState { level = "Atlantis", difficulty = "Easy" } });
                break;
            default: rig.WriteSlot(StateManager.AUTOSAVE_KEY, LevelType.Dungeon1, DifficultyType.Easy); break;
        }
        var difficultyChanges = 0;
        // Subscribed after the good load, so the count starts at zero for the load that fails.
        var changes = EventBus.Default.Subscribe<DifficultyChangedEvent>(_ => difficultyChanges++);
        rig.journal.Clear();
        rig.world.RethrowErrors = false;

        rig.Start(rig.game.LoadGame(StateManager.AUTOSAVE_KEY));
        // Gives a fade or scene load started by mistake time to reach the journal, which has to
        // stay empty.
        rig.Step(30);
        changes.Unsubscribe();

        Assert.Single(rig.world.Errors);
        Assert.Equal(DifficultyType.Hard, SessionManager.Default.Difficulty);
        // Compares references, not contents. The state manager, the level manager and the players
        // share one player record, so replacing it in just one of them would split the game's
        // state even if the values matched.
        Assert.Same(state, StateManager.Default.State);
        Assert.Same(state.player, rig.levels.State);
        Assert.Same(state.player, rig.players.State);
        Assert.Equal(("Gorge", "Hard"), (state.player.level, state.player.difficulty));
        Assert.Equal(0, difficultyChanges);
        Assert.Empty(rig.journal);
        Assert.Equal("GorgeTheme", rig.PlayingTrack);
        Assert.Same(player, rig.players.Player);
        Assert.False(rig.game.IsBusy);
        Assert.Equal(new[] { new Notice(NoticeType.SaveNotOpened) }, SessionManager.Default.Notices);
    }
}
