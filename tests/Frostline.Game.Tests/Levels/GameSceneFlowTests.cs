using Frostline.Content.Levels;
using Frostline.Engine;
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
    public static TheoryData<DifficultyType> Difficulties => new(Enum.GetValues<DifficultyType>());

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

        Assert.Equal(new[] { "Prologue" }, rig.LoadedScenes);
        var player = rig.players.Player!;
        Assert.Equal(PlayerRespawnType.StartGame, player.Respawn!.respawnType);
        Assert.Equal(player.Respawn.Name, rig.players.State.respawn);
        Assert.Equal(difficulty.ToString(), StateManager.Default.State.player.difficulty);
        Assert.Equal("Prologue", StateManager.Default.State.player.level);
        Assert.NotNull(rig.PlayingTrack);
        Assert.True(LocalPlayer.Exists);
    }

    // Arrivals in the gorge come by snowmobile, whose player templates come with the snowmobile.
    public static TheoryData<LevelType, LevelType> RoutesOnFoot()
    {
        var data = new TheoryData<LevelType, LevelType>();
        foreach (var (from, to) in LevelRoutes.Exits)
            if (to != LevelType.Gorge) data.Add(from, to);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoutesOnFoot))]
    public void Every_level_change_of_the_story_arrives_at_the_point_for_the_level_left(LevelType from, LevelType to)
    {
        using var rig = new FlowRig(hour: 22, gameScenes: true);
        rig.StartSound();
        // Playing in the level left: only the record's level matters to the change.
        rig.game.FillStates();
        rig.levels.CurrentLevel = from;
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
        Assert.True(rig.TimeOf("saved autosave") >= rig.journal.Last(j => j.what == "fade FadeCompleted").time);
        Assert.Equal(to.GetSceneName(), rig.world.Scenes.ActiveScene.Name);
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
        StateManager.ResetDefault();
        SessionManager.Default.Difficulty = DifficultyType.Easy;

        rig.Start(rig.game.LoadGame(StateManager.SAVE_KEY));
        var created = default(System.Numerics.Vector3?);
        rig.RunUntil(() => (created ??= rig.players.Player?.SceneObject.Transform.Position) != null, 15f, "player");
        rig.RunUntilIdle();

        var respawn = rig.players.Player!.Respawn!;
        Assert.Equal(point, respawn.Name);
        Assert.True(System.Numerics.Vector3.Distance(respawn.Transform.Position, created!.Value) < 0.01f);
        Assert.Equal(3.5f, LocalPlayer.Health);
        Assert.Equal(DifficultyType.Hard, SessionManager.Default.Difficulty);
    }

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
        Assert.Equal(new[] { level, "ResearchStation" }, rig.LoadedScenes);
    }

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
            var loaded = rig.TimeOf("load Loading", nth);
            var uncovered = rig.journal.First(j => j.what == "fade FadeCompleted" && j.time > loaded).time;
            var covered = rig.journal.First(j => j.what == "fade FadeProcessing" && j.time > uncovered).time;
            return covered - uncovered;
        }
        Assert.InRange(Shown(0), 4.0, 4.2);
        Assert.InRange(Shown(1), 1.0, 1.2);
    }
}
