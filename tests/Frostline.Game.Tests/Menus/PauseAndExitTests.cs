using Frostline.Content.Menus;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Goals;

namespace Frostline.Game.Tests.Menus;

/// <summary>The pause menu's stacked screens, its settings tab, and leaving a level for the main menu, played in the prologue.</summary>
public sealed class PauseAndExitTests
{
    private static bool Shown(GoalsRig rig, string name) => rig.Object(name).ActiveInHierarchy;

    private static Button ButtonOf(GoalsRig rig, string name) => rig.Object(name).GetComponent<Button>()!;

    private static void Press(GoalsRig rig, GamepadButton b)
    {
        rig.input.Press(b);
        rig.Step();
        rig.input.Release(b);
        rig.Step(2);
    }

    [Theory]
    [InlineData("P")]
    [InlineData("Start")]
    [InlineData("H")]
    public void Resuming_from_a_screen_stacked_on_the_pause_menu_closes_the_whole_stack(string how)
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        rig.Tap(Key.Escape);
        rig.Click(ButtonOf(rig, "PauseLoad"));
        Assert.True(Shown(rig, "PauseLoadGameMenu"), "the load-game screen did not open");
        Assert.False(Shown(rig, "PauseMenu"));

        // Escape on the stacked screen goes back one step, to the pause menu, still paused.
        rig.Tap(Key.Escape);
        Assert.True(Shown(rig, "PauseMenu"));
        Assert.False(Shown(rig, "PauseLoadGameMenu"));
        Assert.True(PlayerPauseHandler.IsPaused);

        rig.Click(ButtonOf(rig, "PauseLoad"));
        Assert.True(Shown(rig, "PauseLoadGameMenu"));
        switch (how)
        {
            case "P": rig.Tap(Key.P); break;
            case "Start": Press(rig, GamepadButton.Start); break;
            default: rig.Tap(Key.H); break;
        }
        Assert.False(Shown(rig, "PauseLoadGameMenu"));
        Assert.False(Shown(rig, "PauseMenu"));
        Assert.False(PlayerPauseHandler.IsPaused);
        Assert.Empty(rig.game.SceneObject.World!.FindObjectOfType<GameMenuController>()!.router!.Screens);

        // Opened again, the pause menu comes up on its own, not on what was stacked on it.
        rig.Tap(Key.Escape);
        Assert.True(Shown(rig, "PauseMenu"));
        Assert.False(Shown(rig, "PauseLoadGameMenu"));
    }

    [Fact]
    public void The_settings_tab_shows_its_page()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        rig.Tap(Key.Escape);
        Assert.False(Shown(rig, GameMenuUi.SettingsPageName));
        rig.Click(ButtonOf(rig, "PauseSettingsTab"));
        Assert.True(Shown(rig, GameMenuUi.SettingsPageName));
        Assert.False(Shown(rig, "PauseGoalsPage"));
        Assert.False(Shown(rig, "PauseMapPage"));
    }

    [Fact]
    public void Main_menu_asks_first_no_stays_and_yes_leaves_the_level_and_continue_loads_the_last_save()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        Assert.True(StateManager.Default.TrySave(StateManager.SAVE_KEY));
        // Reached after the save: lost by leaving.
        var unsaved = rig.Goals.GetCurrentGoal()!.Type;
        EventBus.Default.Dispatch(new Frostline.Game.Goals.GoalDoneEvent(unsaved));
        rig.Step(2);
        Assert.True(rig.Goals.IsGoalDone(unsaved));

        rig.Tap(Key.Escape);
        rig.Click(ButtonOf(rig, "PauseMainMenu"));
        Assert.True(Shown(rig, GameMenuUi.ExitName), "no question before leaving");
        var ui = rig.world.GetSystem<UiSystem>();
        Assert.Equal(GameMenuUi.ExitNoName, ui.Selected?.Name);

        // Escape answers no: the question goes, the pause menu stays.
        rig.Tap(Key.Escape);
        Assert.False(Shown(rig, GameMenuUi.ExitName));
        Assert.True(Shown(rig, "PauseMenu"));
        Assert.True(PlayerPauseHandler.IsPaused);

        // P, while the question is up, takes the player back to the game, question and all.
        rig.Click(ButtonOf(rig, "PauseMainMenu"));
        rig.Tap(Key.P);
        Assert.False(Shown(rig, GameMenuUi.ExitName));
        Assert.False(Shown(rig, "PauseMenu"));
        Assert.False(PlayerPauseHandler.IsPaused);

        rig.Tap(Key.Escape);
        rig.Click(ButtonOf(rig, "PauseMainMenu"));
        rig.Click(ButtonOf(rig, GameMenuUi.ExitYesName));
        // On the way out a press closes nothing: the menu stays until the black covers it.
        Assert.True(rig.game.IsBusy);
        rig.Tap(Key.P);
        Assert.True(Shown(rig, "PauseMenu"));
        rig.RunUntil(() => rig.world.FindObjectOfType<MainMenu>() != null, 10f, "the main menu");
        rig.RunUntilIdle();
        Assert.Null(rig.world.Scenes.GetSceneByName("Prologue"));
        Assert.False(LocalPlayer.Exists, "the player stayed behind");
        Assert.False(PlayerPauseHandler.IsPaused);

        // This first visit of the menu brings the news: read and closed.
        Assert.True(Shown(rig, InformationUi.WhatsNewName));
        rig.Click(ButtonOf(rig, InformationUi.WhatsNewCloseName));
        // Continue, the slot, and the game is back where it was saved.
        var main = rig.world.FindObjectOfType<MainMenu>()!;
        Assert.True(main.continueButton!.Interactable);
        rig.Click(main.continueButton);
        rig.Click(rig.world.Find("Slot1")!.GetComponent<Button>()!);
        rig.RunUntil(() => LocalPlayer.Exists, 30f, "the player back after Continue");
        rig.RunUntilIdle();
        Assert.NotNull(rig.world.Scenes.GetSceneByName("Prologue"));
        Assert.False(rig.Goals.IsGoalDone(unsaved), "the game continued is not the one saved");
        rig.Tap(Key.Escape);
        Assert.True(Shown(rig, "PauseMenu"), "the pause menu does not open in the game continued");
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void Keys_pressed_while_the_screen_fades_or_a_level_loads_open_no_menu_over_the_black()
    {
        using var rig = new GoalsRig();
        var shown = new List<string>();
        void Watch()
        {
            foreach (var name in new[] { "PauseMenu", "HintMenu" })
                if (rig.world.Find(name) is { ActiveInHierarchy: true }) shown.Add(name + " at " + rig.world.Time.FrameCount);
        }
        void Hammer(Func<bool> until)
        {
            for (var i = 0; i < 2000 && !until(); i++)
            {
                var key = (i % 3) switch { 0 => Key.Escape, 1 => Key.H, _ => Key.P };
                rig.input.Press(key);
                rig.Step();
                Watch();
                rig.input.Release(key);
                rig.Step();
                Watch();
            }
        }

        // The new game's fades and loading screen, pressed all the way through.
        rig.game.StartRoutine(rig.game.StartNewGame());
        rig.Step();
        Hammer(() => !rig.game.IsBusy && !rig.game.fadeEffect!.IsFadeProcessing());
        Assert.Empty(shown);
        Assert.True(LocalPlayer.Exists);

        // A full fade in play (a come-back): pressed through it.
        EventBus.Default.Dispatch(new FadeFullShow(null));
        rig.Step();
        Assert.True(rig.game.fadeEffect!.IsFadeProcessing());
        Hammer(() => !rig.game.fadeEffect.IsFadeProcessing());
        Assert.Empty(shown);

        // Asked for by the game itself (the window losing focus) while the screen is covered: refused, and play is not left paused.
        rig.game.StartRoutine(rig.game.fadeEffect.FadeIn(0.2f));
        rig.StepSeconds(0.3f);
        PlayerPauseHandler.Pause();
        rig.Step(2);
        Watch();
        Assert.Empty(shown);
        Assert.False(PlayerPauseHandler.IsPaused);
        rig.game.StartRoutine(rig.game.fadeEffect.FadeOut(0.2f));
        rig.StepSeconds(0.3f);

        // Uncovered, the same key opens the menu.
        rig.Tap(Key.Escape);
        Assert.True(Shown(rig, "PauseMenu"));
    }

    [Fact]
    public void No_menu_opens_while_the_player_is_hidden_as_a_cutscene_hides_it()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        var players = rig.game.playerManager!;
        // A cutscene hides the player for its length.
        players.SetActivePlayer(false);
        rig.Tap(Key.Escape);
        rig.Tap(Key.H);
        Assert.False(Shown(rig, "PauseMenu"));
        Assert.False(Shown(rig, "HintMenu"));
        Assert.False(PlayerPauseHandler.IsPaused);
        players.SetActivePlayer(true);
        rig.Step(2);
        rig.Tap(Key.Escape);
        Assert.True(Shown(rig, "PauseMenu"));
    }
}
