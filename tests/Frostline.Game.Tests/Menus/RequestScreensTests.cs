/*
 * Clicks named buttons in a test rig and checks the privacy, rating, credits, countdown and
 * end-menu screens by what they store, show and open. MenuRig hosts the main menu, while GoalsRig
 * runs a level so that the pause can be checked too. Tests that follow links put a FakeOpener into
 * the static UrlOpener.Current once the rig exists and before the first click, then compare its
 * list with GameLinks. Answers land in SettingsManager.Default, which is shared state, so the
 * privacy test drops that instance and loads it again to prove that the answer was stored.
 */
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Platform;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Goals;

namespace Frostline.Game.Tests.Menus;

/// <summary>The privacy options behind the settings, the rating request from the main menu and in a level, and the credits' links.</summary>
public sealed class RequestScreensTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs before the test
    /// body creates its rig.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    private sealed class FakeOpener : IUrlOpener
    {
        /// <summary>
        /// Kept in call order and compared as a whole list, so a link opened twice fails as surely
        /// as a wrong one.
        /// </summary>
        public readonly List<Uri> opened = new();

        public bool Open(Uri address)
        {
            opened.Add(address);
            // Reports success to the caller without starting a browser.
            return true;
        }
    }

    [Theory]
    [InlineData("PrivacyAccept", 1)]
    [InlineData("PrivacyDecline", 0)]
    public void Privacy_options_store_the_answer_and_go_to_the_main_menu(string button, int status)
    {
        using var rig = new MenuRig();
        rig.Record<PrivacyPolicyAccepted>();
        rig.Record<UserEvent>();
        rig.Boot();
        // -1 means not answered yet; accepting stores 1 and declining stores 0.
        Assert.Equal(-1, SettingsManager.Default.GdprStatus);
        rig.Click("SettingsButton");
        rig.Click(PcSettingsUi.PrivacyButtonName);
        Assert.NotNull(rig.Screen<PrivacyMenu>());
        // The name filter lets other user events pass by and still demands exactly one of this
        // kind.
        Assert.Single(rig.EventsOf<UserEvent>(), e => e.name == SettingsManager.FirstOpenPrivacy);

        rig.Click(button);
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        Assert.Null(rig.Screen<PrivacyMenu>());
        // The inner Single demands one event; its value must be true for status 1 and false for
        // status 0.
        Assert.Equal(status == 1, Assert.Single(rig.EventsOf<PrivacyPolicyAccepted>()).value);
        // Without dropping the instance, the next check would only read the value still held in
        // memory.
        SettingsManager.ResetDefault();
        SettingsManager.Default.Load();
        Assert.Equal(status, SettingsManager.Default.GdprStatus);

        // Opened again: the one-time event is not recorded twice.
        rig.Click("SettingsButton");
        rig.Click(PcSettingsUi.PrivacyButtonName);
        Assert.Single(rig.EventsOf<UserEvent>(), e => e.name == SettingsManager.FirstOpenPrivacy);
    }

    [Fact]
    public void The_privacy_policy_opens_in_the_browser_and_the_screen_stays()
    {
        var opener = new FakeOpener();
        using var rig = new MenuRig();
        UrlOpener.Current = opener;
        rig.Boot();
        rig.Click("SettingsButton");
        rig.Click(PcSettingsUi.PrivacyButtonName);
        rig.Click("PrivacyMoreInfo");
        Assert.Equal(new[] { new Uri(GameLinks.PrivacyPolicy) }, opener.opened);
        Assert.NotNull(rig.Screen<PrivacyMenu>());
        // Reading the policy is not an answer, so the status stays at -1.
        Assert.Equal(-1, SettingsManager.Default.GdprStatus);
    }

    /// <summary>
    /// Brings the main menu up with the rating request open. The caller owns the returned rig and
    /// must dispose it; the opener goes in before the boot, so no link can reach a real browser.
    /// </summary>
    private static MenuRig OpenRateUs(FakeOpener opener)
    {
        var rig = new MenuRig();
        UrlOpener.Current = opener;
        rig.Boot();
        rig.Click("RateUsButton");
        Assert.NotNull(rig.Screen<RateUsMenu>());
        return rig;
    }

    [Fact]
    public void Rate_with_no_star_does_nothing_and_five_stars_open_the_store_page_and_stop_asking()
    {
        var opener = new FakeOpener();
        using var rig = OpenRateUs(opener);
        // No star is chosen yet, so the press must leave the rating page up, open nothing and keep
        // the request active.
        rig.Click("RateUsRateButton");
        Assert.NotNull(rig.Screen<RateUsMenu>());
        Assert.True(rig.Object("RateUsRate").ActiveInHierarchy);
        Assert.Empty(opener.opened);
        Assert.True(SettingsManager.Default.RateUsActive);

        rig.Click("RateUsStar5");
        var menu = rig.Shown<RateUsMenu>();
        // Choosing a star also colours the ones before it, so the fifth lights the whole row.
        Assert.All(menu.starButtons, s => Assert.Equal(menu.activeColor, s.Colors.NormalColor));
        rig.Click("RateUsRateButton");
        Assert.Equal(new[] { new Uri(GameLinks.StorePage) }, opener.opened);
        Assert.Null(rig.Screen<RateUsMenu>());
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        Assert.False(SettingsManager.Default.RateUsActive);
    }

    [Fact]
    public void Fewer_stars_in_a_level_ask_for_a_review_then_thank_for_two_seconds_of_real_time_and_resume()
    {
        var opener = new FakeOpener();
        using var rig = new GoalsRig();
        UrlOpener.Current = opener;
        rig.NewGame();
        // In a level the request comes by an event instead of a button; the two steps let the
        // world show it before it is looked up.
        EventBus.Default.Dispatch(new RateUsMenuEvent(true));
        rig.Step(2);
        var menu = rig.world.FindObjectOfType<RateUsMenu>()!;
        Assert.NotNull(menu);
        Assert.True(PlayerPauseHandler.IsPaused);

        // The index counts from zero: button 2 is the third star, giving a rating of 3 and three
        // coloured stars.
        rig.Click(menu.starButtons[2]);
        Assert.Equal(3, menu.rating);
        Assert.Equal(new[] { true, true, true, false, false }, menu.starButtons.Select(s => s.Colors.NormalColor == menu.activeColor));
        rig.Click(menu.rateButton!);
        Assert.True(menu.review!.ActiveInHierarchy);
        Assert.False(menu.rate!.ActiveInHierarchy);
        // The same button drives both steps: the first press swaps the stars for the review page,
        // the second swaps that for the thanks.
        rig.Click(menu.rateButton!);
        Assert.True(menu.thanks!.ActiveInHierarchy);
        Assert.False(menu.review.ActiveInHierarchy);

        // Game time stands still while the request is up: the thanks count real seconds.
        rig.StepSeconds(1.7f);
        Assert.True(menu.thanks.ActiveInHierarchy, "the thanks went before two seconds");
        Assert.True(SettingsManager.Default.RateUsActive);
        // 1.7 + 0.5 = 2.2 seconds, just past the two seconds the thanks stay. Only then is the
        // request switched off and the game resumed.
        rig.StepSeconds(0.5f);
        Assert.False(menu.SceneObject.ActiveInHierarchy);
        Assert.False(SettingsManager.Default.RateUsActive);
        Assert.False(PlayerPauseHandler.IsPaused);
        Assert.Empty(opener.opened);

        // Answered: the request does not come again.
        EventBus.Default.Dispatch(new RateUsMenuEvent(true));
        rig.Step(2);
        Assert.False(menu.SceneObject.ActiveInHierarchy);
        Assert.False(PlayerPauseHandler.IsPaused);
    }

    [Theory]
    [InlineData("RateUsNever", false)]
    [InlineData("RateUsLater", true)]
    public void Never_stops_the_request_and_later_only_closes_it(string button, bool stillAsked)
    {
        using var rig = OpenRateUs(new FakeOpener());
        rig.Click(button);
        Assert.Null(rig.Screen<RateUsMenu>());
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        // Never clears the flag, so the request stops; Later leaves it set.
        Assert.Equal(stillAsked, SettingsManager.Default.RateUsActive);
    }

    [Theory]
    [InlineData("CreditsVk", GameLinks.Vk)]
    [InlineData("CreditsInstagram", GameLinks.Instagram)]
    [InlineData("CreditsFacebook", GameLinks.Facebook)]
    [InlineData("CreditsYoutube", GameLinks.Youtube)]
    public void The_credits_link_buttons_open_the_makers_pages(string name, string url)
    {
        var opener = new FakeOpener();
        using var rig = new MenuRig();
        UrlOpener.Current = opener;
        rig.Boot();
        rig.Click("SettingsButton");
        rig.Click(CreditsUi.OpenButtonName);
        rig.Click(name);
        Assert.Equal(new[] { new Uri(url) }, opener.opened);
        Assert.NotNull(rig.Screen<CreditsMenu>());
    }

    [Fact]
    public void The_main_menu_counts_down_to_the_night()
    {
        using var rig = new MenuRig();
        rig.Boot();
        // The rig's clock stands at noon, universal time; the day ends at eight.
        var timer = rig.Object(RequestsUi.DayNightName).GetComponent<DayNightTimer>()!;
        Assert.Equal("until nightfall", timer.label!.GetComponent<Text>()!.Value);
        // From 12:00 to 20:00 is eight hours.
        Assert.Equal("08:00:00", timer.timer!.Value);
    }

    [Fact]
    public void The_end_menu_rates_over_its_results_and_opens_the_makers_pages()
    {
        var opener = new FakeOpener();
        using var rig = new MenuRig();
        UrlOpener.Current = opener;
        rig.Boot();
        // The endings load as a routine over several frames, so the test waits for the controller
        // before it presses anything.
        rig.game.StartRoutine(rig.game.LoadEndings());
        rig.RunUntil(() => rig.Screen<EndingController>() != null, 10f, "the endings scene");
        rig.RunUntilIdle();
        // Escape skips the ending, and the end menu is awaited only after that.
        rig.Tap(Key.Escape);
        rig.RunUntil(() => rig.Screen<EndMenu>() != null, 3f, "the end menu after the skip");
        rig.RunUntilIdle();

        rig.Click("EndMenuVk");
        Assert.Equal(new[] { new Uri(GameLinks.Vk) }, opener.opened);

        rig.Click("EndMenuRate");
        Assert.NotNull(rig.Screen<RateUsMenu>());
        // The results cannot be found while the rating request is up; Later has to bring them
        // back.
        Assert.Null(rig.world.Find(EndingsUi.MainContentName));
        rig.Click("RateUsLater");
        Assert.Null(rig.Screen<RateUsMenu>());
        Assert.True(rig.Object(EndingsUi.MainContentName).ActiveInHierarchy, "Later did not go back to the results");
        Assert.Empty(rig.world.Errors);
    }
}
