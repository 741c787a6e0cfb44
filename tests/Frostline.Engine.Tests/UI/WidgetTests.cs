/*
 * Exercises buttons, canvas groups, toggles and sliders the way a player would, through scripted
 * mouse input on a UiFixture. Input set on the fixture is seen only when a frame runs, so each
 * step moves or presses the mouse, runs a frame and then checks state, drawn colour or logged
 * events. Colours are read from the collected draw list, which combines the graphic's own colour
 * with the widget state and group alpha. Value rules that need no pointer are tested by plain
 * assignment.
 */
using System.Numerics;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.UI;

public class ButtonColourTests
{
    /// <summary>
    /// The states have distinct colours so that a wrong one cannot pass, and Disabled alone is
    /// translucent, which also puts alpha to the test.
    /// </summary>
    private static readonly Color Normal = new(1, 1, 1), Hover = new(0.9f, 0.9f, 0.5f), Pressed = new(0.5f, 0.5f, 0.5f),
        Focused = new(0.2f, 0.8f, 0.2f), Disabled = new(0.3f, 0.3f, 0.3f, 0.5f);

    [Fact]
    public void The_drawn_colour_follows_the_state_and_multiplies_the_image_colour()
    {
        var f = new UiFixture();
        var (button, image) = f.NewButton("Button", 100, 100, 200, 100);
        image.Color = new Color(1, 0.5f, 1, 1);
        button.Colors = new ColorBlock
        {
            NormalColor = Normal, HighlightedColor = Hover, PressedColor = Pressed,
            SelectedColor = Focused, DisabledColor = Disabled, ColorMultiplier = 1,
        };
        Color Drawn() => f.DrawColorOf(image);
        // The image's green of 0.5 makes the product differ from the state colour alone: Normal
        // must draw as (1, 0.5, 1), not white.
        Color Expected(Color state) => image.Color * state;

        // The button covers x 100 to 300 and y 100 to 200, so this point is clear of it and the
        // first reading is free of hover.
        f.Input.MoveMouse(900, 600);
        f.Frame();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        Assert.Equal(Expected(Normal), Drawn());

        f.Input.MoveMouse(150, 150);
        f.Frame();
        Assert.Equal(Expected(Hover), Drawn());

        f.Input.PressMouse();
        f.Frame();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(Expected(Pressed), Drawn());

        // Held but dragged off: no longer pressed; the press gave it focus.
        f.Input.MoveMouse(900, 600);
        f.Frame();
        Assert.Equal(Expected(Focused), Drawn());

        f.Input.ReleaseMouse();
        f.Frame();
        button.Interactable = false;
        f.Frame();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(Expected(Disabled), Drawn());

        button.Interactable = true;
        // Drops the focus left by the press; with the pointer still off the button, Normal is then
        // the state to expect.
        f.Ui.Select(null);
        f.Frame();
        Assert.Equal(Expected(Normal), Drawn());
    }

    [Fact]
    public void A_canvas_group_fades_and_disables_everything_below_it()
    {
        var f = new UiFixture();
        var panel = f.Box("Panel", 0, 0, 600, 400);
        var group = panel.AddComponent<CanvasGroup>();
        var (button, image) = f.NewButton("Button", 10, 10, 100, 50, panel);
        var inner = f.Box("Inner", 0, 0, 50, 50, panel).AddComponent<CanvasGroup>();
        var label = inner.SceneObject.AddComponent<Text>();
        group.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        group.Interactable = false;
        f.Frame();

        // The button has not been disabled itself; the group's Interactable puts it in the
        // disabled colour, whose alpha is then halved by the group.
        Assert.Equal(0.5f * button.Colors.DisabledColor.A, f.DrawColorOf(image).A, 4);
        // Nested groups multiply: 0.5 from the panel times 0.5 from the inner group.
        Assert.Equal(0.25f, f.DrawColorOf(label).A, 4);
        Assert.False(button.IsInteractable());

        // Only the inner group's own 0.5 counts from here on. No frame runs in between, so the
        // draw list has to pick up the change when collected.
        inner.IgnoreParentGroups = true;
        Assert.Equal(0.5f, f.DrawColorOf(label).A, 4);
    }
}

public class ToggleTests
{
    /// <summary>
    /// Builds three toggles at x = 0, 200 and 400, each 100 wide, so clicks at 50, 250 and 450 hit
    /// toggles 0, 1 and 2. The log records their changes in the order they are notified.
    /// </summary>
    private static (UiFixture f, Toggle[] toggles, ToggleGroup group, List<string> log) Group(bool allowSwitchOff)
    {
        var f = new UiFixture();
        var group = f.Canvas.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            var obj = f.Box("T" + i, i * 200, 0, 100, 100);
            obj.AddComponent<Image>();
            var check = f.Box("Check", 0, 0, 20, 20, obj).AddComponent<Image>();
            var t = obj.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            // A for loop has one variable for all its passes, so without this copy the listeners
            // would all report index 3 when called later.
            var index = i;
            t.OnValueChanged.AddListener(on => log.Add($"{index}:{(on ? "on" : "off")}"));
            toggles[i] = t;
        }
        f.Frame();
        return (f, toggles, group, log);
    }

    [Fact]
    public void A_group_that_forbids_switching_off_starts_with_one_on_and_keeps_exactly_one()
    {
        var (f, t, group, log) = Group(allowSwitchOff: false);
        Assert.True(t[0].IsOn);
        // The group's automatic choice is notified like any other change, since the listener saw
        // it.
        Assert.Equal(new[] { "0:on" }, log);
        log.Clear();

        f.Click(250, 50);
        Assert.Equal(new[] { false, true, false }, t.Select(x => x.IsOn));
        // The toggle losing its place reports before the one taking it, so a listener never hears
        // of two being on.
        Assert.Equal(new[] { "0:off", "1:on" }, log);
        Assert.False(t[0].Graphic!.Enabled);
        Assert.True(t[1].Graphic!.Enabled);

        log.Clear();
        f.Click(250, 50); // the one that is on stays on
        t[1].IsOn = false; // so does a plain assignment
        Assert.True(t[1].IsOn);
        Assert.Empty(log);
        Assert.Single(group.ActiveToggles());
    }

    [Fact]
    public void A_group_that_allows_switching_off_can_end_with_none_on()
    {
        var (f, t, _, log) = Group(allowSwitchOff: true);
        Assert.Empty(log);
        f.Click(50, 50);
        f.Click(450, 50);
        f.Click(450, 50);
        Assert.All(t, x => Assert.False(x.IsOn));
        // Choosing toggle 2 turns toggle 0 off first, and the second click on toggle 2 leaves none
        // on.
        Assert.Equal(new[] { "0:on", "0:off", "2:on", "2:off" }, log);
    }

    [Fact]
    public void Setting_without_notify_changes_the_value_silently_and_a_lone_toggle_flips_on_click()
    {
        var f = new UiFixture();
        var obj = f.Box("Toggle", 0, 0, 100, 100);
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        toggle.SetIsOnWithoutNotify(true);
        // The value is already true, so this assignment is no change and must stay silent too. The
        // two clicks then flip it to false and back.
        toggle.IsOn = true;
        Assert.Empty(changes);
        f.Frame();
        f.Click(50, 50);
        f.Click(50, 50);
        Assert.Equal(new[] { false, true }, changes);
    }
}

public class SliderTests
{
    /// <summary>
    /// Rounding and clamping both apply: 12.6 would round to 13 but ends at 10. With whole numbers
    /// in 0.5 to 3.5, the lowest allowed value is 1, as 0.5 is not whole. NaN falls back to the
    /// minimum, and infinity clamps to the maximum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 12.6f, 10f)]
    [InlineData(0.5f, 3.5f, true, 0f, 1f)] // whole numbers stay inside the range
    [InlineData(10f, 0f, false, 5f, 5f)] // bounds given the wrong way round
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(0f, 1f, false, float.PositiveInfinity, 1f)]
    public void Value_is_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var f = new UiFixture();
        var slider = f.Box("Slider", 0, 0, 100, 20).AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // Set last, so that the range and rounding mode are in place when the value is judged.
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Changes_notify_once_and_narrowing_the_range_moves_the_value()
    {
        var f = new UiFixture();
        var slider = f.Box("Slider", 0, 0, 100, 20).AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 0.8f;
        slider.Value = 0.8f;
        slider.SetValueWithoutNotify(0.9f);
        // The silent 0.9 now lies above the new maximum, so the value drops to 0.5 and, unlike the
        // silent set, this is notified.
        slider.MaxValue = 0.5f;
        Assert.Equal(new[] { 0.8f, 0.5f }, seen);
    }

    [Fact]
    public void Pressing_and_dragging_along_the_slider_sets_the_value_and_moves_fill_and_handle()
    {
        var f = new UiFixture();
        var obj = f.Box("Slider", 100, 100, 400, 40);
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        var fill = f.Box("Fill", 0, 0, 0, 0, obj).GetComponent<RectTransform>()!.Fill();
        var handleArea = f.Box("HandleArea", 0, 0, 0, 0, obj).GetComponent<RectTransform>()!.Fill();
        var handle = f.Box("Handle", 0, 0, 20, 40, handleArea.SceneObject).GetComponent<RectTransform>()!;
        // The handle is anchored at the left middle of its area and centred on that anchor, so
        // moving the anchor along the area puts its centre at the value.
        handle.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(20, 40), new Vector2(0.5f, 0.5f));
        handle.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        f.Frame();

        // The track runs from x = 100 to 500, so 200 is (200 - 100) / 400 = 0.25 and 400 is 0.75;
        // 900 lies past the end and clamps to 1.
        f.Input.MoveMouse(200, 120).PressMouse(); // a quarter of the way
        f.Frame();
        Assert.Equal(0.25f, slider.Value, 3);
        f.Input.MoveMouse(400, 110); // dragging, also off the track vertically
        f.Frame();
        Assert.Equal(0.75f, slider.Value, 3);
        f.Input.MoveMouse(900, 110);
        f.Frame();
        Assert.Equal(1f, slider.Value);
        f.Input.ReleaseMouse();
        f.Frame();

        slider.MaxValue = 4;
        slider.WholeNumbers = true;
        // At 0.6 of a 0 to 4 range the raw value is 2.4, which rounds to 2.
        f.Click(100 + 400 * 0.6f, 120);
        Assert.Equal(2f, slider.Value);
        // Fill and handle follow the rounded value, 2 / 4 = 0.5, not the click at 0.6. The
        // handle's centre is at 100 + 200 = 300, so its 20 wide rect starts at 290.
        Assert.Equal(0.5f, fill.AnchorMax.X, 3);
        Assert.Equal(new UiRect(290, 100, 20, 40), handle.Rect);
    }
}
