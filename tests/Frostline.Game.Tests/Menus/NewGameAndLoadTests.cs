/*
 * Plays the new-game and load-game screens through MenuRig, from the click on the main menu to the
 * level that results. Save slots are written straight to the sandbox before the screen that lists
 * them is opened. Results are read from the loaded scenes, from the widgets and from the shared
 * SessionManager, StateManager, SettingsManager and FileManager. Starting or loading a game takes
 * many frames, so those tests call RunUntilIdle before they look at the outcome.
 */
using System.Globalization;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Menus;

public class NewGameAndLoadTests
{
    [Theory]
    [InlineData(null, DifficultyType.Easy)]
    [InlineData("GhostTab", DifficultyType.Ghost)]
    [InlineData("HardTab", DifficultyType.Hard)]
    [InlineData("ExtremeTab", DifficultyType.Extreme)]
    public void Start_begins_the_prologue_on_the_difficulty_of_the_tab_and_on_easy_when_none_was_touched(string? tab, DifficultyType expected)
    {
        using var rig = new MenuRig();
        rig.Boot();
        // No row expects Normal, so a start that failed to set the difficulty would show up in
        // each of them.
        SessionManager.Default.Difficulty = DifficultyType.Normal; // left over from an earlier game
        rig.Click("NewGameButton");
        var tabs = rig.Shown<NewGameMenu>().tabRouter!;
        Assert.True(tabs.IsSelected(rig.Object("EasyTab").GetComponent<Button>()!));
        Assert.True(rig.Object("EasyDescription").ActiveSelf);
        if (tab != null)
        {
            rig.Click(tab);
            Assert.True(tabs.IsSelected(rig.Object(tab).GetComponent<Button>()!));
            // A hidden object may not be found at all, so none counts as hidden; rig.Object would
            // throw here.
            Assert.False(rig.world.Find("EasyDescription")?.ActiveInHierarchy ?? false);
        }

        rig.Click("StartButton");
        rig.RunUntilIdle();

        Assert.Contains("Prologue", rig.LoadedScenes);
        Assert.Equal(LevelType.Prologue, rig.levels.CurrentLevel);
        Assert.Equal(expected, SessionManager.Default.Difficulty);
        // The state keeps the difficulty by its enum name, the same form WriteSlot uses.
        Assert.Equal(expected.ToString(), StateManager.Default.State.player.difficulty);
        Assert.True(SettingsManager.Default.IsUniqEventExists(SettingsManager.FirstStartGame));
    }

    [Fact]
    public void The_quality_toggles_show_the_stored_quality_and_checking_one_stores_it()
    {
        using var rig = new MenuRig();
        rig.Boot();
        SettingsManager.Default.Quality = QualityType.High;
        rig.Click("NewGameButton");
        var menu = rig.Shown<NewGameMenu>();
        // The toggles run from the lowest quality up: High is index 2, Low is index 0.
        Assert.Equal(new[] { false, false, true, false }, menu.qualityToggles.Select(t => t.IsOn));
        // Setting the quality above may have been recorded too; from here only the clicks count.
        rig.events.Clear();

        rig.Click("LowToggle");

        Assert.Equal(QualityType.Low, SettingsManager.Default.Quality);
        Assert.Equal(new[] { true, false, false, false }, menu.qualityToggles.Select(t => t.IsOn));
        Assert.Equal(new[] { QualityType.Low }, rig.EventsOf<QualityChanged>().Select(e => e.quality));
        // Read back from the settings file, so a change held only in memory would fail.
        Assert.True(FileManager.Default.TryRead<Frostline.Game.Persistence.Settings>(SettingsManager.SETTINGS_KEY, out var stored));
        Assert.Equal("Low", stored.quality);

        // Checking the one that is on changes nothing.
        rig.Click("LowToggle");
        // Still the one event of the first click: the second raised none and did not switch the
        // toggle off.
        Assert.Single(rig.EventsOf<QualityChanged>());
        Assert.True(menu.qualityToggles[0].IsOn);
    }

    [Fact]
    public void The_load_screen_lists_the_saves_newest_first_marks_the_autosave_and_hides_a_missing_second()
    {
        // The timestamps are checked as text, so the culture is pinned to day/month/year.
        using var culture = new CultureScope("en-GB");
        using var rig = new MenuRig();
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Gorge, DifficultyType.Hard, minutes: 5);
        rig.Boot();
        rig.Click("ContinueButton");
        var load = rig.Shown<LoadGameMenu>();
        // The screen has two views in all, and one without a save is switched off.
        Assert.Equal(new[] { true, false }, load.views.Select(v => v.SceneObject.ActiveSelf));
        Assert.Equal("The gorge", load.views[0].sceneName!.Value);
        Assert.False(load.views[0].autosaveText!.SceneObject.ActiveSelf);
        rig.Click("LoadGameBackButton");
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);

        // An autosave written later comes first once the screen is opened again.
        rig.WriteSlot(StateManager.AUTOSAVE_KEY, LevelType.IceCave, DifficultyType.Hard, minutes: 30);
        rig.Click("ContinueButton");
        var views = rig.Shown<LoadGameMenu>().views;
        Assert.Equal(new[] { true, true }, views.Select(v => v.SceneObject.ActiveSelf));
        Assert.Equal(new[] { "Ice cave", "The gorge" }, views.Select(v => v.sceneName!.Value));
        // The rig's clock stands at 12:00 on 5 March 2024, so 30 and 5 minutes later give 12:30
        // and 12:05, newest first.
        Assert.Equal(new[] { "05/03/2024 12:30:00", "05/03/2024 12:05:00" }, views.Select(v => v.timestampText!.Value));
        Assert.Equal(new[] { true, false }, views.Select(v => v.autosaveText!.SceneObject.ActiveSelf));
        Assert.Same(LevelThumbnails.SpriteOf(LevelType.IceCave), views[0].sceneImage!.Sprite);
        Assert.Same(LevelThumbnails.SpriteOf(LevelType.Gorge), views[1].sceneImage!.Sprite);
        Assert.Equal("Slot1", rig.Focused?.Name);
    }

    [Fact]
    public void An_unreadable_slot_is_left_out_and_choosing_a_slot_loads_that_game()
    {
        using var rig = new MenuRig();
        rig.WriteSlot(StateManager.SAVE_KEY, LevelType.Gorge, DifficultyType.Extreme, minutes: 5);
        rig.WriteDamagedSlot(StateManager.AUTOSAVE_KEY);
        rig.Boot();
        rig.Click("ContinueButton");
        var views = rig.Shown<LoadGameMenu>().views;
        // The damaged autosave takes no place in the list: the readable save fills the first view,
        // which is why Slot1 is the Gorge game below.
        Assert.Equal(new[] { true, false }, views.Select(v => v.SceneObject.ActiveSelf));

        rig.Click("Slot1");
        rig.RunUntilIdle();

        Assert.Contains("Gorge", rig.LoadedScenes);
        Assert.DoesNotContain("Menu", rig.LoadedScenes);
        Assert.Equal(DifficultyType.Extreme, SessionManager.Default.Difficulty);
        // WriteSlot saves a health of 7, so this value shows that the state came from the slot and
        // not from a fresh game.
        Assert.Equal(7f, rig.levels.State.health);
    }

    [Fact]
    public void Presses_while_the_screen_fades_to_the_game_change_nothing()
    {
        using var rig = new MenuRig();
        rig.Boot();
        rig.Click("NewGameButton");
        var loads = 0;
        // Subscribed before Start is pressed, so that a second load of the prologue would be
        // counted.
        rig.world.Scenes.SceneLoaded += (s, _) => loads += s.Name == "Prologue" ? 1 : 0;
        rig.Click("StartButton");
        // A click runs 3 frames and a tap 2, so all the presses up to the check of the shown
        // screens take 11 frames, or 0.22 s, within the rig's fade of 0.3 s. A shorter fade or
        // longer clicks would let them land after it.
        Assert.True(rig.fade.IsFadeProcessing());

        rig.Click("StartButton");
        rig.Click("NewGameBackButton");
        rig.Tap(Engine.Input.Key.Escape);
        Assert.Equal(new[] { "NewGameMenu" }, rig.ShownScreens);
        // Invokes the handler directly, past the mouse and the UI, so the start itself has to
        // ignore a second call.
        rig.Shown<NewGameMenu>().startGameButton!.OnClick.Invoke(); // even a press that gets through

        rig.RunUntilIdle();
        Assert.Equal(1, loads);
        Assert.Contains("Prologue", rig.LoadedScenes);
    }
}
