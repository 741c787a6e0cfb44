/*
 * Checks the helpers that subscribe to buttons, toggles and sliders, set an image's opacity, inset
 * a rectangle and hide objects. Widgets are created on scene objects in the test's own world, then
 * driven by setting their values or calling the click handler directly. Subscription tests act
 * once while subscribed and again after release, so a listener left behind shows up as an extra
 * entry or a non-zero listener count.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

public class WidgetHelperTests : IDisposable
{
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    private static T Widget<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>
    /// Calls the handler with empty event data, so no pointer position or hit test is involved.
    /// </summary>
    private static void Click(Button button) => button.OnPointerClick(new PointerEventData());

    [Fact]
    public void OnCheck_reports_the_position_of_a_toggle_switched_on_and_nothing_when_off()
    {
        var toggles = new[] { Widget<Toggle>("a"), Widget<Toggle>("b"), Widget<Toggle>("c") };
        var checkedAt = new List<int>();

        // The handler receives the toggle's index in the array, so switching on toggles[2] adds 2.
        var subscriptions = toggles.OnCheck(checkedAt.Add);

        toggles[2].IsOn = true;
        Assert.Equal(new[] { 2 }, checkedAt);
        toggles[2].IsOn = false;
        Assert.Equal(new[] { 2 }, checkedAt);
        toggles[0].IsOn = true;
        Assert.Equal(new[] { 2, 0 }, checkedAt);

        // One handle per toggle, in array order.
        var handles = subscriptions.subscriptions.Cast<UiEventSubscription<bool>>().Select(h => h.uiEvent);
        Assert.Equal(toggles.Select(t => t.OnValueChanged), handles);

        subscriptions.UnsubscribeAll();
        toggles[1].IsOn = true;
        Assert.Equal(new[] { 2, 0 }, checkedAt);
        Assert.All(toggles, t => Assert.Equal(0, t.OnValueChanged.ListenerCount));
    }

    [Fact]
    public void A_click_subscription_lasts_until_it_is_released()
    {
        var button = Widget<Button>("Play");
        var clicks = new List<string>();
        // OnClick with an argument is the helper that subscribes, while OnClick.ListenerCount
        // below reads the button's own event.
        var viaHelper = button.OnClick(() => clicks.Add("helper"));
        var direct = new OnClickSubscription(button, () => clicks.Add("direct"));

        Click(button);
        viaHelper.Unsubscribe();
        Click(button);
        direct.Unsubscribe();
        Click(button);

        // The first click reaches both in the order they subscribed, the second only "direct", and
        // the third neither.
        Assert.Equal(new[] { "helper", "direct", "direct" }, clicks);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Value_subscriptions_pass_the_new_value()
    {
        var slider = Widget<Slider>("Volume");
        var toggle = Widget<Toggle>("Music");
        var values = new List<float>();
        var flags = new List<bool>();
        // Handles for float and bool events share one set, so a single call releases both.
        var subscriptions = new Subscriptions(slider.OnValueChanged(values.Add), toggle.OnValueChanged(flags.Add));

        slider.Value = 0.25f;
        toggle.IsOn = true;
        toggle.IsOn = false;
        subscriptions.UnsubscribeAll();
        slider.Value = 0.75f;

        Assert.Equal(new[] { 0.25f }, values);
        Assert.Equal(new[] { true, false }, flags);
    }

    [Fact]
    public void SetOpacity_keeps_the_colour()
    {
        var image = Widget<Image>("Blood");
        image.Color = new Color(0.8f, 0.1f, 0.2f, 1f);

        image.SetOpacity(0.3f);

        Assert.Equal(new Color(0.8f, 0.1f, 0.2f, 0.3f), image.Color);
    }

    [Fact]
    public void Top_and_Bottom_inset_the_edges_from_their_anchors_and_keep_x()
    {
        var rect = Widget<RectTransform>("Panel").Fill(left: 5, right: 7);
        var parent = new UiRect(0, 0, 200, 100);

        Assert.Same(rect, rect.Top(20));
        Assert.Same(rect, rect.Bottom(30));
        var placed = rect.ComputeIn(parent);

        // The width is 200 - 5 - 7 = 188 and the height 100 - 20 - 30 = 50.
        Assert.Equal(new UiRect(5, 20, 188, 50), placed);
        Assert.Equal(new Vector2(5, 20), rect.OffsetMin);
        // Offsets at the far edges count from the parent's right and bottom, so an inset there is
        // negative.
        Assert.Equal(new Vector2(-7, -30), rect.OffsetMax);
    }

    [Fact]
    public void The_hide_button_flips_the_objects_when_clicked()
    {
        var lamp = new SceneObject("Lamp");
        new SceneObject("Hider").AddComponent<HideObjects>().objects.Add(lamp);
        var buttonObject = new SceneObject("TestButton");
        var button = buttonObject.AddComponent<Button>();
        // It is given no reference to the button; the two are linked only by sharing this object.
        var hideButton = buttonObject.AddComponent<HideButtonTest>();

        Click(button);
        Assert.False(lamp.ActiveSelf);

        hideButton.Enabled = false;
        Click(button);
        // The click flips the objects, so a listener that was still attached would have switched
        // the lamp on again.
        Assert.False(lamp.ActiveSelf);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
