/*
 * Drives the main menu and the screens around it as a player would, by mouse, keyboard and
 * gamepad: the splash, Continue, New Game with its confirmation, the what's-new request and the
 * notices. Tests write any save slots before Boot or show the menu again afterwards, because
 * Continue is decided when the main menu is shown. They then read ShownScreens, the focus and the
 * recorded events. Session, settings and pause state are reached through statics, which the tests
 * also use to set up a situation.
 */
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void The_splash_stays_a_second_on_the_first_pass_and_starts_the_menu_music_then_passes_at_once_on_a_return()
    {
        using var rig = new MenuRig();
        // Loads the scene directly instead of calling Boot, so the splash can be watched while it
        // is still up.
        rig.world.Scenes.LoadScene("Menu");
        rig.Step(2);
        Assert.Equal(new[] { "HeadphonesMenu" }, rig.ShownScreens);
        Assert.True(SessionManager.Default.IsStarted);
        // At about 0.8 seconds the splash is still there; 0.3 more makes 1.1, just past its one
        // second.
        rig.StepSeconds(0.8f);
        Assert.Equal(new[] { "HeadphonesMenu" }, rig.ShownScreens);
        Assert.Null(rig.music.currentTrack);
        rig.StepSeconds(0.3f);
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        Assert.Equal("MenuTheme", rig.music.currentTrack?.name);
        Assert.True(rig.music.audioSource!.IsPlaying);

        // Back from a game: the menu scene is loaded again and the splash does not wait.
        rig.game.StartRoutine(rig.game.LoadMenu());
        // Accepts either screen, since the splash may be gone before it can be seen; the three
        // steps after it are all the time it gets.
        rig.RunUntil(() => rig.Screen<HeadphonesMenu>() != null || rig.Screen<MainMenu>() != null, 3f, "the menu again");
        rig.Step(3);
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
    }

    [Fact]
    public void The_main_menu_lifts_a_pause_left_over_from_the_game()
    {
        using var rig = new MenuRig();
        rig.world.Scenes.LoadScene("Menu");
        rig.Step(2);
        // Pausing sets the time scale to 0, so the splash has to end on unscaled time or the main
        // menu would never come.
        PlayerPauseHandler.IsPaused = true;
        Assert.Equal(0f, rig.world.Time.TimeScale);
        rig.RunUntil(() => rig.Screen<MainMenu>() != null, 3f, "the main menu");
        rig.Step(2);
        Assert.False(PlayerPauseHandler.IsPaused);
        Assert.Equal(1f, rig.world.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continue_can_be_used_exactly_when_a_save_file_exists_even_an_unreadable_one(bool damaged)
    {
        using var rig = new MenuRig();
        rig.Boot();
        Assert.False(rig.Object("ContinueButton").GetComponent<Button>()!.Interactable);
        // A click on the disabled button must not open the load screen.
        rig.Click("ContinueButton");
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);

        // The damaged file still counts as a save for the button, but the load screen finds
        // nothing in it to list.
        if (damaged) rig.WriteDamagedSlot(StateManager.SAVE_KEY);
        else rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Gorge, DifficultyType.Normal, 1);
        // The main menu looks again whenever it is shown.
        rig.Click("NewGameButton");
        // The slot just written makes New Game ask for confirmation, so Yes is needed to leave the
        // main menu and come back.
        rig.Click("YesButton");
        rig.Click("NewGameBackButton");
        Assert.True(rig.Object("ContinueButton").GetComponent<Button>()!.Interactable);
        rig.Click("ContinueButton");

        var load = rig.Shown<LoadGameMenu>();
        // A readable slot gives one active view and no note; a damaged one gives no views and the
        // empty note.
        Assert.Equal(damaged ? 0 : 1, load.views.Count(v => v.SceneObject.ActiveSelf));
        Assert.Equal(damaged, load.emptyNote!.ActiveSelf);
    }

    // Every screen of the main menu exists now: Continue without saves is the one button left grey.
    [Theory]
    [InlineData("ContinueButton")]
    public void Greyed_buttons_are_shown_grey_and_do_nothing(string name)
    {
        using var rig = new MenuRig();
        rig.Boot();
        var obj = rig.Object(name);
        var button = obj.GetComponent<Button>()!;
        Assert.False(button.Interactable);
        Assert.True(obj.GetComponent<GrayscaleEffect>()!.Enabled);
        // Drops what Boot recorded, so anything in the list afterwards was caused by the input
        // below.
        rig.events.Clear();

        rig.Click(obj);
        rig.Tap(Key.Enter);

        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        Assert.Empty(rig.events);
        Assert.Null(rig.Object(MenuUi.CanvasName).GetComponent<AudioSource>()); // not even a click is heard
        // Keyboard focus never lands on it.
        for (var i = 0; i < 8; i++)
        {
            // Tab moves the focus on each time, so eight of them try the neighbouring buttons
            // repeatedly, not just the next one.
            rig.Tap(Key.Tab);
            Assert.NotSame(button, rig.Focused);
        }
    }

    [Fact]
    public void New_game_without_saves_opens_the_new_game_screen_at_once_and_the_click_is_heard()
    {
        using var rig = new MenuRig();
        rig.Boot();
        var canvas = rig.Object(MenuUi.CanvasName);
        // The canvas gets its audio source only with the first click that is heard, so null here
        // means silence so far.
        Assert.Null(canvas.GetComponent<AudioSource>());
        rig.Click("ContinueButton");
        Assert.Null(canvas.GetComponent<AudioSource>());

        rig.Click("NewGameButton");

        Assert.Equal(new[] { "NewGameMenu" }, rig.ShownScreens);
        Assert.Single(rig.EventsOf<NewGame>());
        // The button's own object is switched off by the click; the sound plays on from the canvas.
        var click = canvas.GetComponent<AudioSource>()!;
        Assert.True(click.IsPlaying);
        Assert.Same(Frostline.Content.Audio.GameSounds.UIClick.clip, click.Clip);
    }

    [Fact]
    public void New_game_with_saves_asks_first_and_no_returns_to_the_main_menu_unchanged()
    {
        using var rig = new MenuRig();
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Gorge, DifficultyType.Hard, 1);
        rig.Boot();
        // The files and a difficulty of Hard are noted before the dialog opens, to show that
        // answering No leaves both as they were.
        var files = rig.sandbox.Snapshot();
        SessionManager.Default.Difficulty = DifficultyType.Hard;

        rig.Click("NewGameButton");
        Assert.Equal(new[] { "MainMenu", "NewGameConfirmation" }, rig.ShownScreens);
        // The event goes out on the click itself, before the player has confirmed anything.
        Assert.Single(rig.EventsOf<NewGame>());
        // Behind the dialog the main menu can't be clicked.
        rig.Click(rig.Object("ContinueButton"));
        Assert.Equal(new[] { "MainMenu", "NewGameConfirmation" }, rig.ShownScreens);

        rig.Click("NoButton");
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        Assert.Equal(files, rig.sandbox.Snapshot());
        Assert.Equal(DifficultyType.Hard, SessionManager.Default.Difficulty);
        // Closing the dialog has to hand the focus back, or keyboard and pad would have nothing to
        // act on.
        Assert.True(rig.Focused!.Transform.IsChildOf(rig.Shown<MainMenu>().Transform));

        rig.Click("NewGameButton");
        rig.Click("YesButton");
        Assert.Equal(new[] { "NewGameMenu" }, rig.ShownScreens);
        Assert.Equal(files, rig.sandbox.Snapshot()); // the saves go only when the game starts
    }

    /// <summary>Moving on, pressing and going back with each of the three ways of steering a menu.</summary>
    private static (Action<ScriptedInput> next, Action<ScriptedInput> press, Action<ScriptedInput> back) Controls(string controls) => controls switch
    {
        "arrows and Enter" => (i => i.Tap(Key.Down), i => i.Tap(Key.Enter), i => i.Tap(Key.Escape)),
        "Tab and Space" => (i => i.Tap(Key.Tab), i => i.Tap(Key.Space), i => i.Tap(Key.Backspace)),
        _ => (i => PadTap(i, GamepadButton.DpadDown), i => PadTap(i, GamepadButton.South), i => PadTap(i, GamepadButton.East)),
    };

    /// <summary>
    /// Presses at once and releases one frame later, so the button is down for a frame. The pad is
    /// connected here, so a test needs no setup of its own.
    /// </summary>
    private static void PadTap(ScriptedInput input, GamepadButton button)
    {
        input.ConnectGamepad().Press(button);
        input.After(1, () => input.Release(button));
    }

    [Theory]
    [InlineData("arrows and Enter")]
    [InlineData("Tab and Space")]
    [InlineData("gamepad")]
    public void Keyboard_or_gamepad_reach_and_press_new_game_and_go_back(string controls)
    {
        var (next, press, back) = Controls(controls);
        using var rig = new MenuRig();
        // An autosave alone is enough to enable Continue, which then takes the first focus in
        // place of New Game.
        rig.WriteSlot(StateManager.AUTOSAVE_KEY, LevelType.Gorge, DifficultyType.Normal, 1);
        rig.Boot();
        Assert.Equal("ContinueButton", rig.Focused?.Name);

        next(rig.input);
        // Two steps cover the frame with the press and the one with the release.
        rig.Step(2);
        Assert.Equal("NewGameButton", rig.Focused?.Name);
        press(rig.input);
        rig.Step(2);
        Assert.Equal(new[] { "MainMenu", "NewGameConfirmation" }, rig.ShownScreens);
        // The safe answer has the focus, and focus stays in the dialog.
        Assert.Equal("NoButton", rig.Focused?.Name);
        // Three moves are more than the two answers, so a focus able to leave the dialog would do
        // so here.
        for (var i = 0; i < 3; i++)
        {
            next(rig.input);
            rig.Step(2);
            Assert.True(rig.Focused!.Transform.IsChildOf(rig.Shown<NewGameConfirmation>().Transform), controls);
        }

        back(rig.input);
        rig.Step(2);
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);

        // Opens the confirmation without relying on which button has the focus after going back.
        rig.Shown<MainMenu>().OnNewGame();
        rig.Step(2);
        // No has the focus by default, so Yes is selected by hand before pressing.
        rig.Ui.Select(rig.Object("YesButton").GetComponent<Button>());
        press(rig.input);
        rig.Step(2);
        Assert.Equal(new[] { "NewGameMenu" }, rig.ShownScreens);
        Assert.Equal("EasyTab", rig.Focused?.Name);

        back(rig.input);
        rig.Step(2);
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        // Back on the main menu Escape has nowhere to go.
        back(rig.input);
        rig.Step(2);
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
    }

    [Fact]
    public void The_keyboard_alone_starts_a_game_from_the_main_menu()
    {
        using var rig = new MenuRig();
        rig.Boot();
        var path = new List<string?> { rig.Focused?.Name };
        // Enter opens the new game screen on EasyTab, Down goes to MediumToggle, Down again to the
        // back button, and Right, Left, Right move between back and Start, ending on Start.
        foreach (var key in new[] { Key.Enter, Key.Down, Key.Down, Key.Right, Key.Left, Key.Right })
        {
            rig.Tap(key);
            path.Add(rig.Focused?.Name);
        }
        Assert.Equal(new[] { "NewGameButton", "EasyTab", "MediumToggle", "NewGameBackButton", "StartButton", "NewGameBackButton", "StartButton" }, path);

        rig.Tap(Key.Enter);
        rig.RunUntilIdle();
        Assert.Contains("Prologue", rig.LoadedScenes);
        // The focus passed over MediumToggle without pressing it, so the difficulty is still Easy:
        // moving does not choose.
        Assert.Equal(DifficultyType.Easy.ToString(), StateManager.Default.State.player.difficulty);
    }

    [Fact]
    public void The_whats_new_window_is_asked_for_once_per_version()
    {
        using var rig = new MenuRig();
        rig.Boot();
        var version = rig.Shown<MainMenu>().ApplicationVersion;
        Assert.Equal(new[] { InformationType.WhatsNew }, rig.EventsOf<InformationEvent>().Select(e => e.windowType));
        Assert.Equal(version, SettingsManager.Default.Version);
        Assert.True(SettingsManager.Default.IsUniqEventExists(SettingsManager.FirstOpenMenu));

        rig.Click("NewGameButton");
        rig.Click("NewGameBackButton");
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        // The stored version now matches the running one, so showing the menu again sends no
        // second request.
        Assert.Single(rig.EventsOf<InformationEvent>());

        // A stored older version asks again, once.
        SettingsManager.Default.Version = "0.0.1";
        rig.Click("NewGameButton");
        rig.Click("NewGameBackButton");
        rig.Click("NewGameButton");
        rig.Click("NewGameBackButton");
        Assert.Equal(2, rig.EventsOf<InformationEvent>().Count());
        Assert.Equal(version, SettingsManager.Default.Version);
    }

    // ---- a few words for the player when something went wrong

    [Theory]
    [InlineData(NoticeType.SaveNotOpened, null, "The save could not be opened.", "Не удалось открыть сохранение.")]
    [InlineData(NoticeType.LevelNotLoaded, null, "The level could not be loaded.", "Не удалось загрузить уровень.")]
    [InlineData(NoticeType.CannotSave, "/home/ann/.local/share/Frostline", "Progress can't be saved: /home/ann/.local/share/Frostline can't be written.", "Прогресс не сохраняется: нельзя записать в /home/ann/.local/share/Frostline.")]
    [InlineData(NoticeType.SavesUnreadable, null, "Your saved games could not be opened.", "Не удалось открыть сохранённые игры.")]
    public void A_notice_waits_for_the_main_menu_and_stays_over_it_until_dismissed(NoticeType type, string? detail, string english, string russian)
    {
        using var rig = new MenuRig();
        // Sent before any menu exists, so the session has to keep the notice until a screen can
        // show it.
        SessionManager.Default.Notify(new Notice(type, detail));
        rig.Boot();

        var text = rig.Object("NoticeText").GetComponent<Text>()!;
        Assert.Equal(english, text.Value);
        Assert.Equal("NoticeOkButton", rig.Focused?.Name);
        // The open notice follows a change of language at once, without being shown again. English
        // is put back afterwards because the setting is shared.
        Localization.Default.Language = Localization.Russian;
        Assert.Equal(russian, text.Value);
        Localization.Default.Language = Localization.English;
        // Nothing behind it can be clicked.
        rig.Click("NewGameButton");
        // The notice panel is not counted among the screens, so its presence is checked
        // separately.
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        Assert.NotNull(rig.world.Find("NoticePanel"));

        rig.Click("NoticeOkButton");
        Assert.Null(rig.world.Find("NoticePanel"));
        // Dismissing takes the notice out of the session, so it will not come up again on the next
        // menu.
        Assert.Empty(SessionManager.Default.Notices);
        Assert.True(rig.Focused!.Transform.IsChildOf(rig.Shown<MainMenu>().Transform));
        rig.Click("NewGameButton");
        Assert.Equal(new[] { "NewGameMenu" }, rig.ShownScreens);
    }

    [Fact]
    public void Notices_come_one_after_another_and_show_over_the_load_screen_too()
    {
        using var rig = new MenuRig();
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Gorge, DifficultyType.Hard, 1);
        rig.Boot();
        rig.Click("ContinueButton");
        // Three notices are sent but two are shown: the repeated one is dropped and the one about
        // saving waits behind the first.
        SessionManager.Default.Notify(new Notice(NoticeType.SaveNotOpened));
        SessionManager.Default.Notify(new Notice(NoticeType.SaveNotOpened)); // the same words twice are shown once
        SessionManager.Default.Notify(new Notice(NoticeType.CannotSave, "/data"));
        rig.Step(3);

        var text = rig.Object("NoticeText").GetComponent<Text>()!;
        Assert.Equal("The save could not be opened.", text.Value);
        // Escape goes to the notice and not to the load screen under it, which is still open at
        // the end.
        rig.Tap(Key.Escape);
        rig.Step(2);
        Assert.Equal("Progress can't be saved: /data can't be written.", text.Value);
        Assert.Equal("NoticeOkButton", rig.Focused?.Name);
        rig.Tap(Key.Enter);
        rig.Step(2);

        Assert.Null(rig.world.Find("NoticePanel"));
        Assert.Equal(new[] { "LoadGameMenu" }, rig.ShownScreens);
        // After the last notice the focus returns to the screen that was underneath, here the load
        // screen rather than the main menu.
        Assert.True(rig.Focused!.Transform.IsChildOf(rig.Shown<LoadGameMenu>().Transform));
    }
}
