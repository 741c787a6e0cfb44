/*
 * Checks when the game's information windows open, what text they carry and what closes them. Each
 * test builds one MenuRig, boots it to the main menu, then lets the menu ask for the what's-new
 * window or sends an event over EventBus.Default, steps frames and asks Shown for the result.
 * Booting comes before any dispatch. PlayerPauseHandler.IsPaused and SettingsManager.Default are
 * reached statically, so a test that pauses play lifts the pause again before it ends.
 */
using Frostline.Content.Menus;
using Frostline.Content.WorldObjects;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Menus;

/// <summary>The information windows of the whole game, over the menu scene.</summary>
public sealed class InformationWindowsTests
{
    /// <summary>
    /// False both when no object has this name and when it exists but is inactive, so a window
    /// passes as closed either way.
    /// </summary>
    private static bool Shown(MenuRig rig, string name) => rig.world.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void Whats_new_shows_on_a_new_version_stays_until_closed_and_is_not_shown_again()
    {
        using var rig = new MenuRig(closeNews: false);
        rig.Boot();
        var version = rig.Shown<MainMenu>().ApplicationVersion;
        Assert.True(Shown(rig, InformationUi.WhatsNewName));
        // The version is stored as soon as the window shows, before the player closes it.
        Assert.Equal(version, SettingsManager.Default.Version);
        // Over the main menu it has the keyboard.
        Assert.Equal(InformationUi.WhatsNewCloseName, rig.Focused?.Name);

        // It never closes by itself, paused or not.
        rig.StepSeconds(12f);
        // Twelve seconds is four times the longest timed window below, so a timer of that kind
        // would have closed it by now.
        Assert.True(Shown(rig, InformationUi.WhatsNewName));
        PlayerPauseHandler.IsPaused = true;
        rig.StepSeconds(4f);
        PlayerPauseHandler.IsPaused = false;
        Assert.True(Shown(rig, InformationUi.WhatsNewName));

        rig.Tap(Key.Enter);
        Assert.False(Shown(rig, InformationUi.WhatsNewName));
        Assert.Equal("NewGameButton", rig.Focused?.Name);

        // Back on the main menu later: the version was seen.
        rig.Click("NewGameButton");
        rig.Click("NewGameBackButton");
        Assert.False(Shown(rig, InformationUi.WhatsNewName));
    }

    [Fact]
    public void A_version_whose_window_never_showed_is_not_marked_seen_and_is_asked_for_again()
    {
        using var rig = new MenuRig(closeNews: false);
        var windows = rig.managers.GetComponentInChildren<InformationWindows>(includeInactive: true)!;
        var window = windows.whatsNew;
        // With the reference gone before Boot, the menu still asks for the window but nothing can
        // open; the reference is kept to be put back later.
        windows.whatsNew = null;
        rig.Boot();
        Assert.Single(rig.EventsOf<InformationEvent>());
        Assert.Null(SettingsManager.Default.Version);

        windows.whatsNew = window;
        rig.Click("NewGameButton");
        rig.Click("NewGameBackButton");
        // The rig's list still holds the request from Boot, so the second comes from returning to
        // the main menu.
        Assert.Equal(2, rig.EventsOf<InformationEvent>().Count());
        Assert.True(Shown(rig, InformationUi.WhatsNewName));
        Assert.Equal(rig.Shown<MainMenu>().ApplicationVersion, SettingsManager.Default.Version);
    }

    [Theory]
    [InlineData(InformationType.SaveSuccess, SaveDialogUi.SuccessName, 2f)]
    [InlineData(InformationType.ConnectionError, InformationUi.ConnectionErrorName, 3f)]
    [InlineData(InformationType.FollowUsThanks, InformationUi.FollowUsThanksName, 3f)]
    public void A_timed_window_closes_after_its_time_even_while_play_is_paused(InformationType type, string name, float seconds)
    {
        using var rig = new MenuRig();
        rig.Boot();
        PlayerPauseHandler.IsPaused = true;
        EventBus.Default.Dispatch(new InformationEvent(type));
        rig.Step();
        Assert.True(Shown(rig, name));
        // With 2 seconds: 1.8 pass, the window is asked for again, and 0.4 later the first showing
        // is 2.2 old but the second only 0.4. Another 2 seconds bring the second to 2.4, past its
        // end.
        rig.StepSeconds(seconds - 0.2f);
        Assert.True(Shown(rig, name), "closed early");
        // Asked again just before its end: the second showing gets its whole time.
        EventBus.Default.Dispatch(new InformationEvent(type));
        rig.StepSeconds(0.4f);
        Assert.True(Shown(rig, name), "the first showing's end closed the second");
        rig.StepSeconds(seconds);
        Assert.False(Shown(rig, name));
        PlayerPauseHandler.IsPaused = false;
    }

    [Fact]
    public void The_gift_windows_show_the_gift_and_stay_until_closed()
    {
        using var rig = new MenuRig();
        rig.Boot();
        EventBus.Default.Dispatch(new GiftInformationEvent(InformationType.GiftReceived, "Golden shotgun shells"));
        rig.Step(2);
        Assert.True(Shown(rig, InformationUi.GiftReceivedName));
        Assert.Equal("You received: Golden shotgun shells", rig.Object(InformationUi.GiftNameName).GetComponent<Text>()!.Value);
        // Twice the longest timed window, so this one has no timer of that length.
        rig.StepSeconds(6f);
        Assert.True(Shown(rig, InformationUi.GiftReceivedName));
        rig.Click(InformationUi.GiftReceivedName + "Close");
        Assert.False(Shown(rig, InformationUi.GiftReceivedName));

        // An empty gift name does not keep the description window from opening.
        EventBus.Default.Dispatch(new GiftInformationEvent(InformationType.GiftDescription, ""));
        rig.Step(2);
        Assert.True(Shown(rig, InformationUi.GiftDescriptionName));
        rig.Tap(Key.Escape);
        Assert.False(Shown(rig, InformationUi.GiftDescriptionName));
        // Escape is spent on the window alone; the main menu under it stays.
        Assert.NotNull(rig.Screen<MainMenu>());
    }
}
