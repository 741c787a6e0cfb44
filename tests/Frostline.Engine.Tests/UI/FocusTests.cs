/*
 * Checks how keys, the gamepad and clicks move the UI focus and what the focused widget does with
 * a submit. A test builds its own UiFixture, directly or through Grid, so no selection or click
 * count carries over from another test. Input is queued on f.Input and takes effect only when
 * frames are stepped; the outcome is then read from f.Ui.Selected, through Focused, or from
 * listeners that recorded clicks. Starting focus is mostly set with Select, so the tests do not
 * depend on an earlier navigation step.
 */
using System.Numerics;
using Frostline.Engine.Input;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>A 2x2 grid of buttons: TL TR / BL BR, made in that order.</summary>
    private static (UiFixture f, Dictionary<string, Button> b, List<string> clicks) Grid()
    {
        var f = new UiFixture();
        var b = new Dictionary<string, Button>();
        var clicks = new List<string>();
        // Buttons are 200x100 with 100 pixels between columns and between rows, so TR is straight
        // right of TL and BL straight below it. The order here is also the sibling order that the
        // Tab and candidate tests expect.
        foreach (var (name, x, y) in new[] { ("TL", 100f, 100f), ("TR", 400f, 100f), ("BL", 100f, 300f), ("BR", 400f, 300f) })
        {
            var (button, _) = f.NewButton(name, x, y, 200, 100);
            // The loop variable is new in each pass, so the listener records its own button's name
            // and not the last one.
            button.OnClick.AddListener(() => clicks.Add(name));
            b[name] = button;
        }
        // Steps one frame so the buttons have been through an update before a test sends input.
        f.Frame();
        return (f, b, clicks);
    }

    /// <summary>
    /// Gives null when nothing is selected, so a lost focus shows up as a failed comparison instead
    /// of an exception.
    /// </summary>
    private static string? Focused(UiFixture f) => f.Ui.Selected?.Name;

    [Fact]
    public void Tab_walks_the_hierarchy_order_and_wraps_and_shift_tab_goes_back()
    {
        var (f, _, _) = Grid();
        var seen = new List<string?>();
        // Nothing is selected at first, so the first Tab lands on TL. Four buttons and five taps
        // make the last one wrap from BR to TL.
        for (var i = 0; i < 5; i++)
        {
            f.Input.Tap(Key.Tab);
            f.Frame(2);
            seen.Add(Focused(f));
        }
        Assert.Equal(new[] { "TL", "TR", "BL", "BR", "TL" }, seen);

        // Press keeps Shift down while Tab is tapped. Focus is on TL, so going back has to wrap to
        // BR.
        f.Input.Press(Key.LeftShift).Tap(Key.Tab);
        f.Frame(2);
        Assert.Equal("BR", Focused(f));
    }

    [Theory]
    [InlineData("TL", Key.Right, "TR")]
    [InlineData("TL", Key.Down, "BL")]
    [InlineData("BR", Key.Up, "TR")]
    [InlineData("BR", Key.Left, "BL")]
    [InlineData("TL", Key.Up, "TL")] // nothing that way: focus stays
    [InlineData("TL", Key.Left, "TL")]
    public void Arrows_move_focus_to_the_nearest_widget_that_way(string from, Key arrow, string expected)
    {
        var (f, b, _) = Grid();
        f.Ui.Select(b[from]);
        f.Input.Tap(arrow);
        f.Frame(2);
        Assert.Equal(expected, Focused(f));
    }

    [Fact]
    public void Gamepad_stick_and_dpad_navigate_and_south_submits()
    {
        var (f, b, clicks) = Grid();
        f.Ui.Select(b["TL"]);
        // The stick moves TL to TR, the pad moves TR to BR, and South then clicks BR. The stick
        // returns to 0 in the same frame as the pad goes down, so just one direction is held at a
        // time.
        f.Input.SetAxis(GamepadAxis.LeftX, 0.9f);
        f.Frame();
        f.Input.SetAxis(GamepadAxis.LeftX, 0f).Press(GamepadButton.DpadDown);
        f.Frame();
        f.Input.Release(GamepadButton.DpadDown).Press(GamepadButton.South);
        f.Frame();
        Assert.Equal("BR", Focused(f));
        Assert.Equal(new[] { "BR" }, clicks);
    }

    [Fact]
    public void Skips_what_is_off_and_keeps_to_the_scope_and_to_navigable_canvases()
    {
        var (f, b, _) = Grid();
        // A button that is not interactable and one whose object is inactive both drop out of the
        // candidates, leaving the diagonal pair.
        b["TR"].Interactable = false;
        b["BL"].SceneObject.SetActive(false);
        Assert.Equal(new[] { "TL", "BR" }, f.Ui.GetNavigationCandidates().Select(s => s.Name));

        var hud = f.NewCanvas("Hud");
        // Keeps HudButton out of the list below, while the dialog's buttons on the main canvas
        // join it after the grid.
        hud.AllowNavigation = false;
        f.NewButton("HudButton", 0, 0, 50, 50, hud.SceneObject);
        var dialog = f.Box("Dialog", 600, 100, 300, 300);
        f.NewButton("Yes", 0, 0, 100, 50, dialog);
        f.NewButton("No", 150, 0, 100, 50, dialog);
        Assert.Equal(new[] { "TL", "BR", "Yes", "No" }, f.Ui.GetNavigationCandidates().Select(s => s.Name));

        // Yes and No sit to the right of TL at the same height, so a plain Down from TL would not
        // lead to them. Landing on Yes shows that the scope's first candidate is taken.
        f.Ui.NavigationScope = dialog.Transform;
        f.Ui.Select(b["TL"]); // outside the scope: the next step starts inside
        f.Input.Tap(Key.Down);
        f.Frame(2);
        Assert.Equal("Yes", Focused(f));
    }

    [Fact]
    public void Focus_taken_by_a_click_on_a_hud_canvas_is_not_kept()
    {
        var f = new UiFixture();
        f.Canvas.AllowNavigation = false;
        var (button, _) = f.NewButton("HudButton", 0, 0, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Frame();
        f.Click(50, 50);
        // The click itself counts, but the selection is empty afterwards, so the Space below has
        // nothing to submit and the count stays at 1.
        Assert.Null(f.Ui.Selected);
        f.Input.Tap(Key.Space);
        f.Frame(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Enter_clicks_space_flips_a_toggle_escape_cancels()
    {
        var (f, b, clicks) = Grid();
        var toggleObj = f.Box("Toggle", 100, 500, 50, 50);
        toggleObj.AddComponent<Image>();
        var toggle = toggleObj.AddComponent<Toggle>();
        var cancels = 0;
        f.Ui.OnCancel.AddListener(() => cancels++);

        f.Ui.Select(b["BR"]);
        f.Input.Tap(Key.Enter);
        f.Frame(2);
        Assert.Equal(new[] { "BR" }, clicks);

        toggle.Select();
        f.Input.Tap(Key.Space);
        f.Frame(2);
        Assert.True(toggle.IsOn);

        f.Input.Tap(Key.Escape);
        f.Frame(2);
        Assert.Equal(1, cancels);

        // A focused button that becomes non-interactable can't be submitted.
        f.Ui.Select(b["TL"]);
        // Turned off after it was selected, so the check has to happen at submit time. The list
        // still holds only the BR click from the first Enter.
        b["TL"].Interactable = false;
        f.Input.Tap(Key.Enter);
        f.Frame(2);
        Assert.Equal(new[] { "BR" }, clicks);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_passes_up_and_down_on()
    {
        var f = new UiFixture();
        var obj = f.Box("Volume", 100, 100, 300, 30);
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 5;
        var (below, _) = f.NewButton("Below", 100, 200, 300, 50);
        f.Frame();
        slider.Select();

        // With whole numbers the value goes 5, 6, 7, 6, one unit per tap. Two rights and one left
        // end away from the start, so ignored keys would be noticed.
        f.Input.Tap(Key.Right);
        f.Frame(2);
        f.Input.Tap(Key.Right);
        f.Frame(2);
        f.Input.Tap(Key.Left);
        f.Frame(2);
        Assert.Equal(6, slider.Value);
        Assert.Equal("Volume", Focused(f));
        f.Input.Tap(Key.Down);
        f.Frame(2);
        Assert.Equal("Below", Focused(f));
    }

    [Fact]
    public void Holding_a_direction_repeats_after_a_delay()
    {
        var f = new UiFixture();
        // The column runs from y = 50 to y = 590 in steps of 60. Ten buttons leave room below B6,
        // so the end of the list cannot hide a repeat too many.
        for (var i = 0; i < 10; i++) f.NewButton("B" + i, 100, 50 + i * 60, 200, 50);
        f.Frame();
        f.Ui.Select(f.Ui.GetNavigationCandidates()[0]);
        f.Input.Press(Key.Down);
        f.World.Run(60); // one second: a move at once, then at 0.4, 0.52, 0.64, 0.76 and 0.88 s
        Assert.Equal("B6", Focused(f));
        f.Input.Release(Key.Down);
        // Half a second is longer than the 0.4 s delay, so a repeat that survived the release
        // would move the focus.
        f.World.Run(30);
        Assert.Equal("B6", Focused(f));
    }

    [Fact]
    public void Explicit_navigation_goes_only_where_it_is_told()
    {
        var (f, b, _) = Grid();
        b["TL"].NavigationMode = NavigationMode.Explicit;
        // Right now leads to BR although TR is the nearer neighbour. Down is left unset, so focus
        // stays on TL instead of finding BL by position.
        b["TL"].SelectOnRight = b["BR"];
        f.Ui.Select(b["TL"]);
        f.Input.Tap(Key.Right);
        f.Frame(2);
        Assert.Equal("BR", Focused(f));
        f.Ui.Select(b["TL"]);
        f.Input.Tap(Key.Down);
        f.Frame(2);
        Assert.Equal("TL", Focused(f));
    }
}
