/*
 * Checks which widget receives pointer events and in what order, from hit testing through press,
 * drag and release. The tests lay out overlapping boxes on a UiFixture, attach listeners that
 * count or log, then move and press the mouse with frames stepped in between. The hit test picks
 * the topmost graphic that accepts the pointer; events then go to a handler on it or on an object
 * above it in the hierarchy. Press and release are separate steps, so a click depends on where
 * both happened.
 */
using System.Numerics;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.UI;

public class PointerFlowTests
{
    [Fact]
    public void Click_goes_to_the_topmost_widget_by_sibling_order_and_canvas_sort_order()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var (under, _) = f.NewButton("Under", 100, 100, 200, 100);
        // Made later, so it lies on top. It overlaps Under from (150, 120) to (300, 200), which
        // holds (160, 130) but not (110, 110).
        var (over, _) = f.NewButton("Over", 150, 120, 200, 100);
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));

        f.Frame();
        f.Click(160, 130); // both rects
        f.Click(110, 110); // only the lower one
        Assert.Equal(new[] { "over", "under" }, clicks);

        // A canvas with a higher sort order is on top even when made earlier in the hierarchy.
        var top = f.NewCanvas("Popup", sortOrder: 5);
        // Puts the main canvas above the popup's 5, so Over still wins at (160, 130) although the
        // popup button covers that point too.
        f.Canvas.SortOrder = 10;
        var (popupButton, _) = f.NewButton("PopupButton", 0, 0, 400, 400, top.SceneObject);
        popupButton.OnClick.AddListener(() => clicks.Add("popup"));
        clicks.Clear();
        f.Click(160, 130);
        Assert.Equal(new[] { "over" }, clicks);
        // Now 20 beats 10 and the same point goes to the popup, with no change to the hierarchy.
        top.SortOrder = 20;
        f.Click(160, 130);
        Assert.Equal(new[] { "over", "popup" }, clicks);
    }

    /// <summary>
    /// What lies over the button; the test's switch builds one panel for each value.
    /// </summary>
    public enum Blocker { Panel, PanelNotRaycastTarget, PanelInGroupNotBlocking, Label }

    [Theory]
    [InlineData(Blocker.Panel, false)]
    [InlineData(Blocker.PanelNotRaycastTarget, true)]
    [InlineData(Blocker.PanelInGroupNotBlocking, true)]
    [InlineData(Blocker.Label, true)]
    public void A_panel_over_a_button_stops_the_click_unless_it_lets_the_pointer_through(Blocker blocker, bool clickReaches)
    {
        var f = new UiFixture();
        var (button, _) = f.NewButton("Button", 100, 100, 200, 100);
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        // Covers the whole button and is made after it, so only the panel's own settings decide
        // whether the click gets through.
        var panel = f.Box("Panel", 0, 0, 640, 360);
        switch (blocker)
        {
            case Blocker.Panel:
                panel.AddComponent<Image>().Color = Color.Clear; // invisible still catches
                break;
            case Blocker.PanelNotRaycastTarget:
                panel.AddComponent<Image>().RaycastTarget = false;
                break;
            case Blocker.PanelInGroupNotBlocking:
                panel.AddComponent<Image>();
                // The image still accepts raycasts by itself; the group on the same object
                // overrides that.
                panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Blocker.Label:
                // The raycast setting is left at its default, so this case pins that text lets the
                // pointer through unless told otherwise.
                panel.AddComponent<Text>().Value = "over the button";
                break;
        }

        f.Frame();
        f.Click(150, 150);
        Assert.Equal(clickReaches ? 1 : 0, clicked);
    }

    /// <summary>
    /// Ways to switch a button off. Those that deactivate an object remove its graphic from the hit
    /// test; the others leave the graphic there to take the pointer.
    /// </summary>
    public enum Off { NotInteractable, GroupNotInteractable, ObjectInactive, ParentInactive, ButtonComponentDisabled }

    [Theory]
    [InlineData(Off.NotInteractable, false)]
    [InlineData(Off.GroupNotInteractable, false)]
    [InlineData(Off.ObjectInactive, true)]
    [InlineData(Off.ParentInactive, true)]
    [InlineData(Off.ButtonComponentDisabled, false)]
    public void A_switched_off_button_gets_no_click(Off how, bool clickFallsThroughToBackground)
    {
        var f = new UiFixture();
        // Fills the screen behind the button, so a click that falls through is counted instead of
        // lost.
        var (background, _) = f.NewButton("Background", 0, 0, 1280, 720);
        var panel = f.Box("Panel", 100, 100, 400, 300);
        // Positions are relative to the parent, so the button covers (100, 100) to (300, 200) on
        // screen and the click at (150, 150) is inside it.
        var (button, _) = f.NewButton("Button", 0, 0, 200, 100, panel);
        var buttonClicks = 0;
        var backgroundClicks = 0;
        button.OnClick.AddListener(() => buttonClicks++);
        background.OnClick.AddListener(() => backgroundClicks++);
        switch (how)
        {
            case Off.NotInteractable: button.Interactable = false; break;
            case Off.GroupNotInteractable: panel.AddComponent<CanvasGroup>().Interactable = false; break;
            case Off.ObjectInactive: button.SceneObject.SetActive(false); break;
            case Off.ParentInactive: panel.SetActive(false); break;
            // Stops the button but leaves its object active, so the background gets nothing
            // either.
            case Off.ButtonComponentDisabled: button.Enabled = false; break;
        }

        f.Frame();
        f.Click(150, 150);
        Assert.Equal(0, buttonClicks);
        // A disabled button still covers what is under it; a hidden one doesn't.
        Assert.Equal(clickFallsThroughToBackground ? 1 : 0, backgroundClicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_widget_that_was_pressed()
    {
        var f = new UiFixture();
        var (a, _) = f.NewButton("A", 0, 0, 100, 100);
        var (b, _) = f.NewButton("B", 200, 0, 100, 100);
        var clicks = new List<string>();
        a.OnClick.AddListener(() => clicks.Add("a"));
        b.OnClick.AddListener(() => clicks.Add("b"));
        f.Frame();

        // Pressed on A and released on B, so neither may click. Frames between the steps let the
        // UI see the pointer in both places.
        f.Input.MoveMouse(50, 50).PressMouse();
        f.Frame();
        f.Input.MoveMouse(250, 50);
        f.Frame();
        f.Input.ReleaseMouse();
        f.Frame();
        Assert.Empty(clicks);

        // Leaving and coming back before the release still clicks.
        f.Input.MoveMouse(50, 50).PressMouse();
        f.Frame();
        // This point is outside both buttons, so the press on A has to survive a frame with the
        // pointer over neither.
        f.Input.MoveMouse(600, 600);
        f.Frame();
        f.Input.MoveMouse(60, 60);
        f.Frame();
        f.Input.ReleaseMouse();
        f.Frame();
        Assert.Equal(new[] { "a" }, clicks);
    }

    [Fact]
    public void Events_reach_the_handler_above_the_hit_graphic_in_order()
    {
        var f = new UiFixture();
        var widget = f.Box("Widget", 100, 100, 300, 200);
        widget.AddComponent<Image>();
        var recorder = widget.AddComponent<EventRecorder>();
        // The icon covers (110, 110) to (160, 160) and is drawn over the widget. It has no
        // handler, so its events must climb to the recorder on the parent.
        var icon = f.Box("Icon", 10, 10, 50, 50, widget);
        icon.AddComponent<Image>();
        f.Frame();

        f.Input.MoveMouse(120, 120); // on the icon, a child without handlers
        f.Frame();
        f.Input.PressMouse();
        f.Frame();
        f.Input.MoveMouse(140, 130);
        f.Frame();
        // Leaves the icon, whose right edge at 160 is not part of it, but stays on the widget. No
        // extra exit or enter is expected, since the handler is the same.
        f.Input.MoveMouse(160, 140);
        f.Frame();
        f.Input.ReleaseMouse();
        f.Frame();
        f.Input.MoveMouse(900, 600);
        f.Frame();

        // The first move gives both begin and drag, the second only drag. The release is still
        // over the widget, so a click comes even after a drag, between up and end.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end", "exit" }, recorder.events);
        // Two moves of (20, 10) add up to the full distance from the press, so the part before the
        // drag began is not dropped.
        Assert.Equal(new Vector2(40, 20), recorder.dragged);
    }

    [Fact]
    public void Drag_area_reports_movement_past_the_threshold_only()
    {
        var f = new UiFixture();
        var area = f.Box("Look", 0, 0, 640, 720);
        area.AddComponent<Image>().Color = Color.Clear;
        var drag = area.AddComponent<DragArea>();
        var log = new List<string>();
        var total = Vector2.Zero;
        drag.DragStarted.AddListener(_ => log.Add("begin"));
        // Adds up over both gestures and is not reset between them, so movement leaking from the
        // first would show in the final sum.
        drag.Dragged.AddListener(e => total += e.Delta);
        drag.DragEnded.AddListener(_ => log.Add("end"));
        f.Frame();

        // A wobble of 3 pixels is a tap, not a drag.
        f.World.Run(f.Input.Drag(new Vector2(100, 100), new Vector2(103, 100), moveFrames: 3));
        Assert.Empty(log);

        // Drag returns the number of frames to run, so the gesture has been played to its release
        // when World.Run ends.
        f.World.Run(f.Input.Drag(new Vector2(100, 100), new Vector2(160, 80), moveFrames: 3));
        Assert.Equal(new[] { "begin", "end" }, log);
        // The whole way from (100, 100) to (160, 80) is reported, including the part that crossed
        // the threshold. Had the 3 pixel wobble counted, X would be 63.
        Assert.Equal(new Vector2(60, -20), total);
        Assert.False(drag.IsDragging);
    }

    [Fact]
    public void Pointer_over_ui_follows_raycast_targets_only()
    {
        var f = new UiFixture();
        f.NewButton("Button", 0, 0, 100, 100);
        // Text alone does not count as UI under the pointer, so hovering at (250, 50) must report
        // false.
        f.Box("Label", 200, 0, 100, 100).AddComponent<Text>().Value = "label";

        f.Input.MoveMouse(50, 50);
        f.Frame();
        Assert.True(f.Ui.IsPointerOverUi);
        f.Input.MoveMouse(250, 50);
        f.Frame();
        Assert.False(f.Ui.IsPointerOverUi);
        // The right and bottom edges belong to the next rect, not this one.
        f.Input.MoveMouse(100, 50);
        f.Frame();
        Assert.False(f.Ui.IsPointerOverUi);
    }

    [Fact]
    public void A_handler_that_hides_its_own_screen_on_click_ends_the_press_cleanly()
    {
        var f = new UiFixture();
        // Lies under the close button at (20, 20), so it would take the click if the hit test ran
        // again once the screen was hidden.
        var (behind, _) = f.NewButton("Behind", 0, 0, 300, 300);
        var screen = f.Box("Screen", 0, 0, 1280, 720);
        var (close, _) = f.NewButton("Close", 10, 10, 100, 50, screen);
        var behindClicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);
        // Runs while the click is being handled, so the pressed widget becomes inactive in the
        // middle of its own press.
        close.OnClick.AddListener(() => screen.SetActive(false));
        f.Frame();

        f.Click(20, 20);
        Assert.False(screen.ActiveSelf);
        Assert.Equal(0, behindClicks);
        // The same point now reaches Behind, which shows that the first press left no state that
        // blocks the next one.
        f.Click(20, 20);
        Assert.Equal(1, behindClicks);
    }
}
