/*
 * Drives the follow-us window in a running level, with a fake browser in place of the system's. An
 * event on the shared EventBus opens the window and pauses the game; clicks on its buttons open
 * pages and add golden bullets to the profile. Switching Application.IsFocused plays the part of
 * leaving for the browser and coming back, which triggers the thanks. Resume closes the window and
 * clears the setting that lets it open again.
 */
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Platform;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Goals;

namespace Frostline.Game.Tests.Menus;

/// <summary>The follow-us request in a level: each page rewards once, thanks after the browser, resume ends the requests.</summary>
public sealed class FollowUsMenuTests
{
    /// <summary>
    /// Stands in for the real opener: it keeps each address, reports success and starts no program,
    /// so the test can count openings apart from rewards.
    /// </summary>
    private sealed class Browser : IUrlOpener
    {
        public readonly List<Uri> opened = new();

        public bool Open(Uri address)
        {
            opened.Add(address);
            return true;
        }
    }

    private static Button ButtonOf(GoalsRig rig, string name) => rig.Object(name).GetComponent<Button>()!;

    [Fact]
    public void The_same_page_twice_rewards_once_the_thanks_wait_for_the_return_and_resume_stops_asking()
    {
        using var rig = new GoalsRig();
        var browser = new Browser();
        UrlOpener.Current = browser;
        rig.NewGame();
        Assert.True(SettingsManager.Default.FollowUsActive);
        var thanks = new List<InformationEvent>();
        // The bus carries other information windows too, so only the thanks are collected.
        var listening = EventBus.Default.Subscribe<InformationEvent>(e =>
        {
            if (e.windowType == InformationType.FollowUsThanks) thanks.Add(e);
        });
        var before = ProfileManager.Default.GetGoldenBulletCount(AmmoUnits.PistolBullet);
        EventBus.Default.Dispatch(new FollowUsMenuEvent(true));
        rig.Step(2);
        Assert.True(rig.Object(GameMenuUi.FollowUsName).ActiveInHierarchy);
        Assert.True(PlayerPauseHandler.IsPaused);

        // Three clicks on two different pages open three addresses but earn two rewards: the
        // second visit to the same page still opens it, without paying again.
        rig.Click(ButtonOf(rig, "FollowUsVk"));
        // Focus is lost after the first click and the steps let the menu notice it. As long as it
        // is away, no thanks may be sent.
        Application.IsFocused = false;
        rig.Step(2);
        rig.Click(ButtonOf(rig, "FollowUsVk"));
        rig.Click(ButtonOf(rig, "FollowUsYoutube"));
        Assert.Equal(3, browser.opened.Count);
        Assert.Equal(before + 2 * FollowUsMenu.RewardBullets, ProfileManager.Default.GetGoldenBulletCount(AmmoUnits.PistolBullet));
        Assert.Empty(thanks);

        // Back from the browser: thanked once.
        Application.IsFocused = true;
        rig.Step(2);
        // A second trip away and back, with no click in between, must not bring the thanks again.
        Application.IsFocused = false;
        rig.Step(2);
        Application.IsFocused = true;
        rig.Step(2);
        Assert.Single(thanks);

        rig.Click(ButtonOf(rig, "FollowUsResume"));
        Assert.False(rig.Object(GameMenuUi.FollowUsName).ActiveInHierarchy);
        Assert.False(PlayerPauseHandler.IsPaused);
        Assert.False(SettingsManager.Default.FollowUsActive);
        // The same event that opened the window at the start is now ignored, because resume has
        // cleared FollowUsActive.
        EventBus.Default.Dispatch(new FollowUsMenuEvent(true));
        rig.Step(2);
        Assert.False(rig.Object(GameMenuUi.FollowUsName).ActiveInHierarchy, "asked again after resume");
        // The bus is shared, so the handler has to be removed before the test ends.
        listening.Unsubscribe();
    }
}
