/*
 * Drives the whole game headless through BootRig and checks what the player and the managers end
 * up with. Most tests start the rig and let a MenuWalkthrough press the buttons; those that need
 * to see or disturb single frames call its Update and the rig's Step themselves, in that order.
 * Afterwards they compare the scenes, the player's respawn point and the music with the state held
 * by the Default managers. Options and faults are set before the step they should affect, and
 * listeners are attached before the events they record.
 */
using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Boot;

/// <summary>
/// The game from its start-up entry point through its own scenes and buttons, as a player meets
/// it: splash, main menu, new-game screen, loading screen, the prologue on foot; back to the
/// menu and on from a save; a developer's start straight into a level.
/// </summary>
public class StartupTests
{
    /// <summary>
    /// Built from the enum, so a difficulty added later is tested without a change here.
    /// </summary>
    public static TheoryData<DifficultyType> Difficulties => new(Enum.GetValues<DifficultyType>());

    // The program's smoke run walks a first start, where the news of the version covers the menu.
    [Fact]
    public void The_walkthrough_closes_a_first_start_s_news_as_a_player_would_and_goes_on_into_the_prologue()
    {
        // With closeNews off the rig leaves the what's-new window open, and the walkthrough has to
        // close it to reach the buttons.
        using var rig = new BootRig(closeNews: false);
        rig.Start();
        var walk = rig.Walk(new MenuWalkthrough(rig.world, rig.input, walkSeconds: 1f));
        Assert.Equal(WalkStep.Done, walk.Step);
        Assert.Equal(new[] { "Prologue" }, rig.LoadedScenes);
    }

    [Theory]
    [MemberData(nameof(Difficulties))]
    public void New_game_through_the_menus_starts_the_prologue_at_the_start_point_at_the_chosen_difficulty(DifficultyType difficulty)
    {
        using var rig = new BootRig();
        rig.Start();
        // Walk throws with the walkthrough's own reason unless it ends in Done, so the checks
        // below start from a finished walk.
        var walk = rig.Walk(new MenuWalkthrough(rig.world, rig.input, difficulty, walkSeconds: 2f));

        var game = rig.Game;
        // Inactive objects are included, so a second manager that was merely switched off would
        // fail this too.
        Assert.Single(rig.world.FindObjectsOfType<GameManager>(includeInactive: true));
        Assert.Equal(new[] { "Prologue" }, rig.LoadedScenes);
        var player = game.playerManager!.Player!;
        var start = player.Respawn!;
        Assert.Equal(("RespawnStart", PlayerRespawnType.StartGame), (start.Name, start.respawnType));
        // The rig notes name and position at the moment of the create event, before physics moves
        // the player; the single entry also shows that one player was created.
        Assert.Equal(new[] { ("RespawnStart", start.Transform.Position) }, rig.created);
        // The capsule may settle against the furniture around the point before the walk begins.
        Assert.True(Vector2.Distance(Flat(start.Transform.Position), Flat(walk.StartPosition)) < 0.5f, $"walked from {walk.StartPosition}, the point is at {start.Transform.Position}");
        // Two seconds of walking must cover more than one unit on the ground; Flat leaves out
        // height, so a fall or a step doesn't count as walking.
        Assert.True(Vector2.Distance(Flat(walk.StartPosition), Flat(walk.EndPosition)) > 1f);
        Assert.Single(rig.world.FindObjectsOfType<FirstPersonController>());

        var state = StateManager.Default.State.player;
        Assert.Equal((difficulty.ToString(), "Prologue", "RespawnStart"), (state.difficulty, state.level, state.respawn));
        Assert.Equal(difficulty, SessionManager.Default.Difficulty);
        Assert.Equal(DifficultyManager.Current.GetRebirthCount(), state.rebirthCount);
        // The level and player managers must hold the very object that gets saved, not an equal
        // copy, or changes made through one would miss the save.
        Assert.Same(state, game.levelManager!.State);
        Assert.Same(state, game.playerManager.State);
        // Start-up ran once: one launch, the always-owned golden flamethrower and radar perk.
        Assert.Equal(1, SettingsManager.Default.LaunchCount);
        Assert.Equal(new[] { WeaponType.Flamethrower }, ProfileManager.Default.GetGoldenWeapons());
        Assert.Equal(new[] { PerkType.Radar }, ProfileManager.Default.GetPerks());
    }

    [Fact]
    public void The_menu_music_fades_out_when_the_game_starts_and_the_prologue_playlist_follows()
    {
        using var rig = new BootRig();
        rig.Start();
        var music = rig.Game.musicManager!;
        var walk = new MenuWalkthrough(rig.world, rig.input);
        var volumes = new List<(string? track, float volume)>();
        // Stepped by hand instead of through Walk, because the volume is needed for each frame.
        // The check of IsDone ends the loop with the reason if the walkthrough fails early.
        while (walk.Step != WalkStep.Level)
        {
            Assert.False(walk.IsDone, walk.Failure);
            walk.Update();
            rig.Step();
            // A stopped source is noted as a null track, so the run of menu theme entries ends
            // where the sound does, even if the track is still set.
            if (walk.Step >= WalkStep.Loading) volumes.Add((music.audioSource!.IsPlaying ? music.currentTrack?.name : null, music.audioSource.Volume));
        }
        rig.RunUntilIdle();

        // The menu theme was on when Start was pressed, then went down over several frames.
        var menu = volumes.TakeWhile(v => v.track == "MenuTheme").Select(v => v.volume).ToList();
        // More than five frames of 20 ms means the theme lasted over 0.1 s after the press.
        Assert.True(menu.Count > 5, $"the menu theme stopped within {menu.Count} frames of the press");
        // A value between 0.05 and 90 % of the first shows a fade; a jump from full to silent
        // would have none. The next check makes sure the volume never rises on the way.
        Assert.Contains(menu, v => v > 0.05f && v < menu[0] * 0.9f);
        Assert.Equal(menu, menu.OrderByDescending(v => v));
        Assert.Equal("PrologueAmbient", music.currentTrack?.name);
        Assert.True(music.audioSource!.IsPlaying);
    }

    [Fact]
    public void Start_pressed_twice_starts_one_game()
    {
        using var rig = new BootRig();
        rig.Start();
        var walk = new MenuWalkthrough(rig.world, rig.input);
        while (walk.Step != WalkStep.Loading)
        {
            Assert.False(walk.IsDone, walk.Failure);
            walk.Update();
            rig.Step();
        }
        // Both counters are attached while the walkthrough stands at Loading, ahead of the
        // prologue load and player they count.
        var loads = 0;
        rig.world.Scenes.SceneLoaded += (s, _) => loads += s.Name == "Prologue" ? 1 : 0;
        var players = 0;
        using var subscription = new SubscriptionScope(EventBus.Default.Subscribe<PlayerCreateEvent>(_ => players++));
        // The walkthrough's own press is on its way; a second one follows as a double click would.
        rig.Step(4);
        // Click throws if the button isn't shown, so the second press must come while the screen
        // is still up; four frames leave it there.
        rig.Click("StartButton");
        rig.RunUntilIdle();

        Assert.Equal((1, 1), (loads, players));
        Assert.Equal(new[] { "Prologue" }, rig.LoadedScenes);
    }

    [Fact]
    public void Back_in_the_menu_after_a_game_continue_puts_the_player_at_the_saved_point_with_the_saved_health()
    {
        using var rig = new BootRig();
        rig.Start();
        rig.Walk(new MenuWalkthrough(rig.world, rig.input, DifficultyType.Hard, walkSeconds: 1f));
        var game = rig.Game;
        // A save terminal of the prologue writes the game, as its use does.
        var terminal = rig.world.FindObjectsOfType<PlayerRespawn>().First(r => r.respawnType == PlayerRespawnType.Terminal);
        // The point and a health of 6 are set by hand before saving, so the later checks can tell
        // the saved values from those of a new game.
        game.playerManager!.SetCurrentRespawn(terminal.Name);
        game.playerManager.State.health = 6f;
        StateManager.Default.Save(StateManager.SAVE_KEY);

        game.StartRoutine(game.LoadMenu());
        rig.RunUntil(() => rig.Shown<MainMenu>() != null, 5f, "the main menu again");
        rig.RunUntilIdle();
        // The menu came back without a second set of managers, a second launch or the splash's wait.
        Assert.Same(game, rig.Game);
        Assert.Single(rig.world.FindObjectsOfType<GameManager>(includeInactive: true));
        Assert.Single(rig.world.FindObjectsOfType<LevelManager>(includeInactive: true));
        Assert.Equal(1, SettingsManager.Default.LaunchCount);
        rig.RunUntil(() => game.musicManager!.currentTrack?.name == "MenuTheme" && game.musicManager.audioSource!.IsPlaying, 5f, "the menu theme again");
        // The game was saved on Hard. Setting Easy here means that Hard at the end can only have
        // come from the save.
        SessionManager.Default.Difficulty = DifficultyType.Easy;

        rig.Click("ContinueButton");
        rig.Click("Slot1");
        // The first entry is the player of the first game, so the second is the one made by
        // Continue.
        rig.RunUntil(() => rig.created.Count == 2, 15f, "the player in the saved game");
        rig.RunUntilIdle();

        // The prologue has been loaded again, so the point is looked up anew by name for its
        // position.
        var point = rig.world.FindObjectsOfType<PlayerRespawn>().Single(r => r.Name == terminal.Name);
        Assert.Equal((terminal.Name, point.Transform.Position), rig.created[1]);
        Assert.Equal(terminal.Name, game.playerManager.Player!.Respawn!.Name);
        Assert.Equal(6f, LocalPlayer.Health);
        Assert.Equal(DifficultyType.Hard, SessionManager.Default.Difficulty);
        Assert.Equal("PrologueAmbient", game.musicManager!.currentTrack?.name);
    }

    [Theory]
    [InlineData("covered", "MainMenu: NewGameButton can't be clicked", "finds Cover")]
    [InlineData("stuck", "MainMenu: not past MainMenu within 3 s", "")]
    [InlineData("fall", "Walking: the player fell out of the level", "below the start")]
    public void The_smoke_walk_fails_naming_the_step_where_the_game_lets_the_player_down(string fault, string failure, string detail)
    {
        using var rig = new BootRig();
        rig.Start();
        // The stuck case gets a limit of 3 s per step, which appears in its message; the others
        // keep 30 s so that their own failure comes first.
        var walk = new MenuWalkthrough(rig.world, rig.input, walkSeconds: 3f, stepLimit: fault == "stuck" ? 3f : 30f);
        for (var t = 0f; !walk.IsDone && t < 30f; t += BootRig.Frame)
        {
            // Waits until the menu and its button exist; the look for Cover keeps the blocking
            // image from being made again on each frame.
            if (rig.Shown<MainMenu>() is { newGameButton: { } newGame } && rig.world.Find("Cover") == null)
            {
                if (fault == "covered")
                {
                    var canvas = new SceneObject("CoverCanvas").AddComponent<Engine.UI.Canvas>();
                    // The high sort order and the filled rectangle put the image over the whole
                    // menu, so a click on the button lands on Cover.
                    canvas.SortOrder = 100;
                    var cover = new SceneObject("Cover", canvas.Transform);
                    cover.AddComponent<Engine.UI.RectTransform>().Fill();
                    cover.AddComponent<Engine.UI.Image>();
                }
                if (fault == "stuck") newGame.Interactable = false;
            }
            // Repeated on each walking frame, so the player stays 20 units below the start
            // whatever the movement did in between.
            if (fault == "fall" && walk.Step == WalkStep.Walking && rig.Game.playerManager!.Player is { } player)
                player.SceneObject.Transform.Position = walk.StartPosition - new Vector3(0, 20, 0);
            walk.Update();
            rig.Step();
        }

        Assert.Equal(WalkStep.Failed, walk.Step);
        Assert.StartsWith(failure, walk.Failure);
        Assert.Contains(detail, walk.Failure);
        // A failed walkthrough must let go of the forward key, or the input would keep the player
        // walking.
        Assert.False(rig.input.IsKeyDown(Engine.Input.Key.W));
    }

    /// <summary>
    /// Two ways for writing to fail: the folder can be read but not written, or its path belongs to
    /// a file.
    /// </summary>
    public static TheoryData<string> UnwritableFolders => new() { "read-only", "a file" };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void A_data_folder_that_cannot_be_written_changes_nothing_in_play_and_the_player_is_told_once_where(string kind)
    {
        using var rig = new BootRig();
        var folder = rig.sandbox.Folder;
        if (kind == "a file")
        {
            // The path is moved before Start, so start-up already meets the unusable folder.
            folder = Path.Combine(rig.sandbox.Folder, "Frostline");
            File.WriteAllText(folder, "a file where the data folder should be");
            PersistenceSandbox.MoveTo(folder);
        }
        else
        {
            // A save from an earlier game, readable; then nothing can be written any more.
            var earlier = new State { timestamp = Timestamp.Now(), player = new PlayerState { level = "Gorge", difficulty = "Hard", respawn = "RespawnTerminalCabin" } };
            // The earlier save has to be written before the hook below is set, since from then on
            // replacing a file throws.
            FileManager.Default.Write(StateManager.SAVE_KEY, earlier);
            Engine.Storage.AtomicFile.BeforeReplace = _ => throw new UnauthorizedAccessException("Access to the path is denied.");
        }
        var told = new List<Notice>();
        // Listening starts before the game does, so a notice raised during start-up is recorded as
        // well.
        using var subscription = new SubscriptionScope(EventBus.Default.Subscribe<NoticeAdded>(e => told.Add(e.notice)));

        rig.Start();
        rig.RunUntil(() => rig.Shown<MainMenu>() != null, 3f, "the main menu");
        rig.Step(3);
        Assert.Equal($"Progress can't be saved: {folder} can't be written.", rig.Object("NoticeText").GetComponent<Engine.UI.Text>()!.Value);
        rig.Click("NoticeOkButton");

        // Only what can be read is listed: the earlier save, or nothing at all.
        var continueButton = rig.Object("ContinueButton").GetComponent<Engine.UI.Button>()!;
        Assert.Equal(kind == "read-only", continueButton.Interactable);
        if (kind == "read-only")
        {
            rig.Click("ContinueButton");
            var load = rig.Shown<LoadGameMenu>()!;
            // The menu keeps views for slots without a save, so only the active ones are compared.
            Assert.Equal(new[] { "Slot1" }, load.views.Where(v => v.SceneObject.ActiveSelf).Select(v => v.Name));
            rig.Click("LoadGameBackButton");
        }

        // The game plays as it does with a folder that can be written: the golden flamethrower in hand, the levels on.
        rig.Walk(new MenuWalkthrough(rig.world, rig.input, walkSeconds: 1f));
        var game = rig.Game;
        Assert.Contains(game.weaponManager!.Weapons.Keys, w => w.ToString() == "Flamethrower");
        Assert.Equal(new[] { WeaponType.Flamethrower }, ProfileManager.Default.GetGoldenWeapons());
        Assert.Equal(1, SettingsManager.Default.LaunchCount);
        game.ChangeLevelAsync(LevelType.ResearchStation);
        rig.RunUntilIdle();
        // The arrival point in the station is named after the level the player came from, here the
        // prologue.
        Assert.Equal(LevelRoutes.ArrivalName(LevelType.Prologue), game.playerManager!.Player!.Respawn!.Name);
        Assert.Empty(rig.world.Errors);
        // Checked last, after start-up, play and a level change, so a repeated notice from any of
        // them would show as a second entry.
        Assert.Equal(new[] { new Notice(NoticeType.CannotSave, folder) }, told);
    }

    /// <summary>
    /// Each row gives the level, the kind of point, the level come from and the name of the point
    /// expected. The arrival row takes its name from LevelRoutes, so it follows the routes.
    /// </summary>
    public static TheoryData<LevelType, PlayerRespawnType, LevelType, string> TestStarts => new()
    {
        { LevelType.ResearchStation, PlayerRespawnType.Test, LevelType.Prologue, "RespawnTest" },
        { LevelType.DrillingStation, PlayerRespawnType.ChangeLevel, LevelType.Dungeon1, LevelRoutes.ArrivalName(LevelType.Dungeon1) },
        { LevelType.Prologue, PlayerRespawnType.StartGame, LevelType.Prologue, "RespawnStart" },
    };

    [Theory]
    [MemberData(nameof(TestStarts))]
    public void A_test_start_opens_the_level_directly_without_the_menu_or_the_profile(LevelType level, PlayerRespawnType respawn, LevelType from, string point)
    {
        using var rig = new BootRig();
        var scenes = new List<string>();
        rig.world.Scenes.SceneLoaded += (s, _) => scenes.Add(s.Name);
        var game = rig.Start(new TestStart(level, respawn, from, DifficultyType.Extreme));
        rig.StepSeconds(0.5f);
        // Half a second is 25 frames, and no scene may have loaded by then; the handler was
        // attached before Start, so none can be missed.
        Assert.Empty(scenes);
        rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player");
        rig.RunUntilIdle();

        Assert.DoesNotContain(LevelScenes.Menu, scenes);
        Assert.Equal(level.GetSceneName(), rig.world.Scenes.ActiveScene.Name);
        Assert.Equal(point, game.playerManager!.Player!.Respawn!.Name);
        Assert.Equal(DifficultyType.Extreme, SessionManager.Default.Difficulty);
        // A count of 0 and an uninitialized profile show that the usual start-up work was skipped;
        // a start through the menu leaves the count at 1.
        Assert.Equal(0, SettingsManager.Default.LaunchCount);
        Assert.False(ProfileManager.Default.IsInitialized);
        Assert.Equal(GameSoundsTrack(level), game.musicManager!.currentTrack?.name);
    }

    [Fact]
    public void A_test_start_in_a_level_without_a_scene_fails_at_once_naming_it()
    {
        using var rig = new BootRig();
        // No frame is stepped, so the exception must come from Start itself. A cast gives a level
        // value for which there is no scene.
        var e = Assert.Throws<ArgumentException>(() => rig.Start(new TestStart((LevelType)42)));
        Assert.Contains("42", e.Message);
        // The refused start must not leave a running game manager behind.
        Assert.Null(GameBoot.Running(rig.world));
    }

    private static string GameSoundsTrack(LevelType level) => Frostline.Content.Audio.GameSounds.LevelTrack(level).name;

    /// <summary>
    /// Drops the height (Y), so distances are measured along the ground.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Lets a using statement end a subscription, so the handler leaves the shared event bus even
    /// when an assertion throws.
    /// </summary>
    private sealed class SubscriptionScope(Subscription subscription) : IDisposable
    {
        public void Dispose() => subscription.Unsubscribe();
    }
}
