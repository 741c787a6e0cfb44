/*
 * Tests two menu routers: one keeps a stack of screens and moves along registered routes, the
 * other shows one page for the selected tab. A fixture builds a small menu in a test world, gives
 * the router its configuration and then, unless told otherwise, runs the first frame, in which the
 * router sets itself up. Tests navigate or select and compare the joined names of the active
 * objects, so one string shows both what is visible and what is hidden.
 */
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Levels;

/// <summary>A menu of screens: main menu, settings, a popup, and a three-deep chain a → b → c.</summary>
internal sealed class MenuScreens : StackRouterConfig
{
    /// <summary>
    /// Filled in by the fixture before the router's first frame, which is why the null placeholders
    /// are never navigated to.
    /// </summary>
    public SceneObject main = null!, settings = null!, popup = null!, a = null!, b = null!, c = null!;
    /// <summary>
    /// Left null, the router starts with an empty stack and shows no screen.
    /// </summary>
    public SceneObject? initial;
    public StackRoute[] routes = Array.Empty<StackRoute>();

    public override SceneObject? InitialScreen => initial;
    public override StackRoute[] Routes => routes;
}

public class StackRouterTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world exists before the first
        /// scene object is made.
        /// </summary>
        public readonly TestWorld t = new();
        public readonly StackRouter router;
        public readonly MenuScreens screens;

        /// <summary>
        /// The extra mode replaces that of the settings to popup route alone. Left null, that route
        /// is an ordinary popup.
        /// </summary>
        public Fixture(bool withInitial = true, RouteMode? extra = null)
        {
            var root = new SceneObject("Menus");
            screens = root.AddComponent<MenuScreens>();
            SceneObject Screen(string name) => new(name, root.Transform);
            screens.main = Screen("MainMenu");
            screens.settings = Screen("Settings");
            screens.popup = Screen("Popup");
            screens.a = Screen("A");
            screens.b = Screen("B");
            screens.c = Screen("C");
            // A route is the screen on top, the target and the mode. A null source stands for the
            // empty stack, so the first entry is the way in when nothing is open.
            screens.routes = new[]
            {
                new StackRoute((SceneObject?)null, screens.main, RouteMode.Single),
                new StackRoute(screens.main, screens.settings, RouteMode.Stack),
                new StackRoute(screens.main, screens.popup, RouteMode.Popup),
                new StackRoute(screens.main, screens.a, RouteMode.Stack),
                new StackRoute(screens.a, screens.b, RouteMode.Stack),
                new StackRoute(screens.b, screens.c, RouteMode.Popup),
                new StackRoute(screens.c, screens.main, RouteMode.Single),
                new StackRoute(screens.settings, screens.popup, extra ?? RouteMode.Popup),
            };
            if (withInitial) screens.initial = screens.main;
            router = root.AddComponent<StackRouter>();
            // Must be set before the step below, where the router reads it to hide the routed
            // screens and show the initial one.
            router.config = screens;
            t.Step();
        }

        /// <summary>
        /// Names come in the order of this array, not in the order of opening. ActiveSelf reads
        /// each screen's own flag, whatever its parent's state.
        /// </summary>
        public string Visible() => string.Join(",", new[] { screens.main, screens.settings, screens.popup, screens.a, screens.b, screens.c }
            .Where(s => s.ActiveSelf).Select(s => s.Name));

        public void Dispose() => t.Dispose();
    }

    [Fact]
    public void At_start_every_routed_screen_is_hidden_and_the_initial_one_shown()
    {
        using var f = new Fixture();
        Assert.Equal("MainMenu", f.Visible());
        // The initial screen is alone on the stack, so there is nothing below to go back to.
        Assert.False(f.router.CanBack());

        using var empty = new Fixture(withInitial: false);
        Assert.Equal("", empty.Visible());
        Assert.Null(empty.router.Top);
    }

    [Fact]
    public void The_route_for_an_empty_stack_pushes_and_shows_the_first_screen()
    {
        using var f = new Fixture(withInitial: false);
        // Nothing is on top yet, so the route with the null source applies.
        f.router.Navigate(f.screens.main);
        Assert.Equal("MainMenu", f.Visible());
        Assert.Same(f.screens.main, f.router.Top);
    }

    [Fact]
    public void A_stack_route_hides_the_screen_below_and_back_shows_it_again()
    {
        using var f = new Fixture();
        f.router.Navigate(f.screens.settings);
        Assert.Equal("Settings", f.Visible());
        Assert.True(f.router.CanBack());
        f.router.Back();
        Assert.Equal("MainMenu", f.Visible());
        Assert.False(f.router.CanBack());
    }

    [Fact]
    public void A_popup_keeps_the_screen_below_visible_and_back_closes_only_the_popup()
    {
        using var f = new Fixture();
        f.router.Navigate(f.screens.popup);
        Assert.Equal("MainMenu,Popup", f.Visible());
        f.router.Back();
        Assert.Equal("MainMenu", f.Visible());
    }

    [Fact]
    public void A_single_route_from_three_deep_closes_everything_before_showing_its_target()
    {
        using var f = new Fixture();
        f.router.Navigate(f.screens.a);
        f.router.Navigate(f.screens.b);
        f.router.Navigate(f.screens.c);
        // A hides the main menu and B hides A, but C is a popup and leaves B showing. The stack
        // still holds four screens: MainMenu, A, B, C.
        Assert.Equal("B,C", f.Visible());
        Assert.Equal(4, f.router.Screens.Count);

        // The main menu already lies at the bottom of the stack. The single route must leave it
        // there once, not push it a second time.
        f.router.Navigate(f.screens.main);
        Assert.Equal("MainMenu", f.Visible());
        Assert.Single(f.router.Screens);
        Assert.False(f.router.CanBack());
    }

    [Fact]
    public void A_transition_that_is_not_registered_changes_nothing_and_logs_an_error()
    {
        using var log = new LogCapture(masterSwitch: true);
        using var f = new Fixture();
        // C can be reached through A and B, but the router looks for a direct route from the top
        // screen and does not search for a path.
        f.router.Navigate(f.screens.c);
        Assert.Equal("MainMenu", f.Visible());
        Assert.Single(f.router.Screens);
        Assert.Contains(log.lines, l => l.level == Engine.LogLevel.Error && l.message == "StackRouter: Transition from MainMenu to C is not registered");
    }

    [Fact]
    public void Navigating_to_a_component_means_its_screen()
    {
        using var f = new Fixture();
        // The image sits on the settings screen's own object, and that object is what the router
        // must navigate to.
        var marker = f.screens.settings.AddComponent<Image>();
        f.router.Navigate(marker);
        Assert.Equal("Settings", f.Visible());
    }

    [Fact]
    public void A_route_with_an_unknown_mode_fails_without_showing_its_target()
    {
        // C# lets any integer be cast to an enum, so the bad mode gets as far as the router. It
        // belongs to the settings to popup route, hence the ordinary step to settings first; the
        // exception comes from the second call.
        using var f = new Fixture(extra: (RouteMode)9);
        f.router.Navigate(f.screens.settings);
        var e = Assert.Throws<InvalidOperationException>(() => f.router.Navigate(f.screens.popup));
        Assert.Equal("Unsupported navigation mode: 9", e.Message);
        // The popup is still hidden and settings still shown, so the mode is rejected before
        // either screen is switched.
        Assert.Equal("Settings", f.Visible());
    }

    [Fact]
    public void Clear_closes_every_screen()
    {
        using var f = new Fixture();
        f.router.Navigate(f.screens.popup);
        f.router.Clear();
        Assert.Equal("", f.Visible());
        Assert.Empty(f.router.Screens);
        // After Clear the stack counts as empty again, so the route with the null source works as
        // it does at the start.
        f.router.Navigate(f.screens.main);
        Assert.Equal("MainMenu", f.Visible());
    }
}

public class TabRouterTests
{
    /// <summary>
    /// Two distinct colours, so that a tab's normal colour tells whether the router painted it as
    /// selected or not.
    /// </summary>
    private static readonly Color Selected = new(0.2f, 0.8f, 0.2f), Disabled = new(0.3f, 0.3f, 0.3f, 0.5f);

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld t = new();
        public readonly TabRouter router;
        public readonly TabRouterConfig config;
        public readonly Button[] tabs;
        public readonly SceneObject[] pages;
        public readonly Button stranger;

        /// <summary>
        /// A negative index makes the unrouted button the initial tab. With start false the first
        /// frame is left to the test.
        /// </summary>
        public Fixture(int initial = 1, bool start = true)
        {
            var root = new SceneObject("NewGameScreen");
            tabs = new Button[3];
            pages = new SceneObject[3];
            var names = new[] { "Easy", "Normal", "Hard" };
            for (var i = 0; i < 3; i++)
            {
                tabs[i] = new SceneObject(names[i] + "Tab", root.Transform).AddComponent<Button>();
                // The router is expected to copy one of these two into NormalColor, so they are
                // set before it runs.
                tabs[i].Colors = tabs[i].Colors with { SelectedColor = Selected, DisabledColor = Disabled };
                pages[i] = new SceneObject(names[i] + "Page", root.Transform);
            }
            stranger = new SceneObject("OtherButton", root.Transform).AddComponent<Button>();
            config = root.AddComponent<TabRouterConfig>();
            config.initialTab = initial >= 0 ? tabs[initial] : stranger;
            config.routes = Enumerable.Range(0, 3).Select(i => new TabRoute(tabs[i], pages[i])).ToArray();
            router = root.AddComponent<TabRouter>();
            router.config = config;
            if (start) t.Step();
        }

        public string Shown() => string.Join(",", pages.Where(p => p.ActiveSelf).Select(p => p.Name));

        public void Dispose() => t.Dispose();
    }

    [Fact]
    public void The_initial_tab_is_selected_on_the_first_frame_and_the_others_look_disabled()
    {
        using var f = new Fixture(initial: 1);
        Assert.Equal("NormalPage", f.Shown());
        Assert.True(f.router.IsSelected(f.tabs[1]));
        Assert.Equal(new[] { Disabled, Selected, Disabled }, f.tabs.Select(t => t.Colors.NormalColor));
    }

    [Fact]
    public void Selecting_a_tab_shows_its_page_alone()
    {
        using var f = new Fixture(initial: 1);
        f.router.Select(f.tabs[2]);
        Assert.Equal("HardPage", f.Shown());
        Assert.False(f.router.IsSelected(f.tabs[1]));
        Assert.Equal(new[] { Disabled, Disabled, Selected }, f.tabs.Select(t => t.Colors.NormalColor));
        // Selecting the current tab again must leave its page showing, not toggle it off.
        f.router.Select(f.tabs[2]);
        Assert.Equal("HardPage", f.Shown());
    }

    [Fact]
    public void A_select_before_the_first_frame_initialises_first()
    {
        using var f = new Fixture(initial: 1, start: false);
        foreach (var tab in f.tabs) Assert.False(f.router.IsSelected(tab));
        // Select first sets up the initial Normal tab and then moves to Easy. A second set-up in
        // the step below would bring NormalPage back.
        f.router.Select(f.tabs[0]);
        Assert.Equal("EasyPage", f.Shown());
        f.t.Step(); // the first frame initialises no second time
        Assert.Equal("EasyPage", f.Shown());
    }

    [Fact]
    public void A_tab_that_is_not_configured_keeps_the_current_page()
    {
        using var log = new LogCapture(masterSwitch: true);
        using var f = new Fixture(initial: 0);
        f.router.Select(f.stranger);
        Assert.Equal("EasyPage", f.Shown());
        Assert.True(f.router.IsSelected(f.tabs[0]));
        Assert.Contains(log.lines, l => l.level == Engine.LogLevel.Error && l.message == "TabRouter: Tab OtherButton is not registered");
    }

    [Fact]
    public void An_initial_tab_without_a_route_is_an_error()
    {
        // The first frame is held back so that the set-up happens inside Select, where the
        // exception can be caught. The tab asked for is a valid one; the initial tab is what
        // fails.
        using var f = new Fixture(initial: -1, start: false);
        var e = Assert.Throws<InvalidOperationException>(() => f.router.Select(f.tabs[0]));
        Assert.Equal("Initial tab OtherButton is not registered", e.Message);
    }

    [Fact]
    public void A_click_selects_the_tab_while_the_handle_lives()
    {
        using var f = new Fixture(initial: 0);
        var handle = f.router.SelectOnClick(f.tabs[2]);
        f.tabs[2].OnClick.Invoke();
        Assert.Equal("HardPage", f.Shown());
        // Moves away from Hard before unsubscribing, so a click that still got through would show
        // as HardPage.
        f.router.Select(f.tabs[0]);
        handle.Unsubscribe();
        f.tabs[2].OnClick.Invoke();
        Assert.Equal("EasyPage", f.Shown());
    }
}
