/*
 * Drives the pause menu with simulated keys, clicks and gamepad buttons, then reads back which
 * pages are active, what the goals text says and whether the game is paused. Each test starts a
 * new game on its own GoalsRig and finds the menu's objects by name. Goal and hint events go
 * through EventBus.Default, while the pause flag, the session and the settings are reached through
 * statics, so a test can read or set them without opening a window.
 */
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Goals;

/// <summary>The pause menu of a level, opened and closed with the keys, the mouse and a gamepad.</summary>
public class PauseMenuTests
{
    /// <summary>
    /// ActiveInHierarchy is also false when a parent is off, so a page counts as shown only while
    /// the menu around it is open.
    /// </summary>
    private static bool Shown(GoalsRig rig, string name) => rig.Object(name).ActiveInHierarchy;

    private static string GoalsText(GoalsRig rig) => rig.Object("PauseGoalsText").GetComponent<Text>()!.Value;

    [Fact]
    public void Escape_opens_the_pause_menu_on_the_goals_the_map_tab_switches_and_escape_closes_it_again()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        Assert.False(Shown(rig, "PauseMenu"));

        rig.Tap(Key.Escape);
        Assert.True(Shown(rig, "PauseMenu"));
        Assert.True(PlayerPauseHandler.IsPaused);
        Assert.True(Shown(rig, "PauseGoalsPage"));
        Assert.False(Shown(rig, "PauseMapPage"));
        Assert.Equal(GoalsRig.GoalText(GoalName.EscapeFromRoom), GoalsText(rig));

        rig.Click(rig.Object("PauseMapTab").GetComponent<Button>()!);
        Assert.True(Shown(rig, "PauseMapPage"));
        Assert.False(Shown(rig, "PauseGoalsPage"));
        Assert.True(Shown(rig, "PauseMenu"));
        // The map's own page, for a level whose map the player has not found.
        Assert.True(Shown(rig, "MapEmpty"));
        Assert.False(Shown(rig, "MapView"));

        rig.Tap(Key.Escape);
        Assert.False(Shown(rig, "PauseMenu"));
        Assert.False(PlayerPauseHandler.IsPaused);
        // Three more frames would reveal a press that closes the menu and is then read again as a
        // request to open it.
        rig.Step(3);
        Assert.False(Shown(rig, "PauseMenu"), "the same press opened the menu again");
    }

    [Fact]
    public void The_goals_tab_lists_the_current_goal_and_the_optional_ones_open_beside_it()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        // With this goal finished by event, one main goal and two optional ones are open, so three
        // lines are expected, the main one first.
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.FindWayToEscape));
        rig.Tap(Key.P);
        Assert.Equal(string.Join("\n", GoalsRig.GoalText(GoalName.CallEvacuation), GoalsRig.GoalText(GoalName.BlowUpRig), GoalsRig.GoalText(GoalName.BlowUpLab)),
            GoalsText(rig));
        rig.Click(rig.Object("PauseContinue").GetComponent<Button>()!);
        Assert.False(Shown(rig, "PauseMenu"));
        Assert.False(PlayerPauseHandler.IsPaused);

        // Blown up: no longer listed.
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.BlowUpLab));
        // The text is read after a fresh opening, so this checks the list as built by then, not a
        // live update of an open page.
        rig.Tap(Key.P);
        Assert.Equal(string.Join("\n", GoalsRig.GoalText(GoalName.CallEvacuation), GoalsRig.GoalText(GoalName.BlowUpRig)), GoalsText(rig));
    }

    [Fact]
    public void A_gamepad_opens_with_start_moves_along_the_tabs_and_goes_back_with_the_east_button()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        void Press(GamepadButton b)
        {
            // Press and release fall in separate frames, so the button counts as one press; the
            // extra frame after the release lets focus and pages settle.
            rig.input.Press(b);
            rig.Step();
            rig.input.Release(b);
            rig.Step(2);
        }

        Press(GamepadButton.Start);
        Assert.True(Shown(rig, "PauseMenu"));
        // From the continue button up to the tabs, along them, and press the map's.
        var ui = rig.world.GetSystem<UiSystem>();
        // The focus has to start here, because the D-pad moves below are counted from the continue
        // button.
        Assert.Equal("PauseContinue", ui.Selected?.Name);
        Press(GamepadButton.DpadUp);
        Assert.Equal("PauseMapTab", ui.Selected?.Name);
        Press(GamepadButton.DpadLeft);
        Assert.Equal("PauseGoalsTab", ui.Selected?.Name);
        Press(GamepadButton.DpadRight);
        Assert.Equal("PauseMapTab", ui.Selected?.Name);
        Press(GamepadButton.South);
        Assert.True(Shown(rig, "PauseMapPage"));

        // The map page is open at this point, and East must close the whole menu rather than step
        // back to the goals page.
        Press(GamepadButton.East);
        Assert.False(Shown(rig, "PauseMenu"));
        Assert.False(PlayerPauseHandler.IsPaused);
    }

    [Fact]
    public void The_map_hint_opens_the_pause_menu_on_the_map_and_is_done_with()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        // The event only leaves a request in the session. The next opening uses it up, so the key
        // is there before Escape and null after it, while the settings keep the hint marked as
        // shown.
        EventBus.Default.Dispatch(new ShowUIHintEvent(UIHintManager.MAP_HINT_KEY));
        Assert.Equal(UIHintManager.MAP_HINT_KEY, SessionManager.Default.RequestedUIHint);
        rig.Tap(Key.Escape);
        Assert.True(Shown(rig, "PauseMapPage"));
        Assert.Null(SessionManager.Default.RequestedUIHint);
        Assert.True(SettingsManager.Default.IsUIHintShown(UIHintManager.MAP_HINT_KEY));
    }

    [Fact]
    public void Neither_screen_opens_while_another_window_holds_the_pause()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        // Play held by another window: the menus wait until it lets go.
        PlayerPauseHandler.IsPaused = true;
        // The flag was set by hand with neither menu open, so both menus must heed the flag itself
        // and not just each other.
        rig.Tap(Key.Escape);
        Assert.False(Shown(rig, "PauseMenu"));
        rig.Tap(Key.H);
        Assert.False(Shown(rig, "HintMenu"));
        PlayerPauseHandler.IsPaused = false;
        // The same key works once the flag is cleared, which shows that the refusal above came
        // from the pause.
        rig.Tap(Key.H);
        Assert.True(Shown(rig, "HintMenu"));
    }
}
