using Frostline.Engine;
using Frostline.Engine.UI;

namespace Frostline.Game.Core;

/// <summary>A click action on a button, registered while the handle lives.</summary>
public sealed class OnClickSubscription : Subscription
{
    public readonly Button button;
    public readonly Action action;

    public OnClickSubscription(Button button, Action action)
    {
        this.button = button;
        this.action = action;
        button.OnClick.AddListener(action);
    }

    public void Unsubscribe() => button.OnClick.RemoveListener(action);
}

/// <summary>A listener on a widget event without a value.</summary>
public sealed class UiEventSubscription : Subscription
{
    public readonly UiEvent uiEvent;
    public readonly Action action;

    public UiEventSubscription(UiEvent uiEvent, Action action)
    {
        this.uiEvent = uiEvent;
        this.action = action;
        uiEvent.AddListener(action);
    }

    public void Unsubscribe() => uiEvent.RemoveListener(action);
}

/// <summary>A listener on a widget event with a value (a toggle's flag, a slider's number).</summary>
public sealed class UiEventSubscription<T> : Subscription
{
    public readonly UiEvent<T> uiEvent;
    public readonly Action<T> action;

    public UiEventSubscription(UiEvent<T> uiEvent, Action<T> action)
    {
        this.uiEvent = uiEvent;
        this.action = action;
        uiEvent.AddListener(action);
    }

    public void Unsubscribe() => uiEvent.RemoveListener(action);
}

public static class ButtonExtension
{
    public static Subscription OnClick(this Button button, Action action) => new UiEventSubscription(button.OnClick, action);
}

public static class SliderExtension
{
    public static Subscription OnValueChanged(this Slider slider, Action<float> action) =>
        new UiEventSubscription<float>(slider.OnValueChanged, action);
}

public static class ToggleExtension
{
    public static Subscription OnValueChanged(this Toggle toggle, Action<bool> action) =>
        new UiEventSubscription<bool>(toggle.OnValueChanged, action);

    /// <summary>Calls the action with a toggle's position in the array whenever that toggle is switched on.</summary>
    public static Subscriptions OnCheck(this Toggle[] toggles, Action<int> action)
    {
        var subscriptions = new Subscriptions();
        for (var i = 0; i < toggles.Length; i++)
        {
            var index = i;
            subscriptions.Add(toggles[i].OnValueChanged(on =>
            {
                if (on) action(index);
            }));
        }
        return subscriptions;
    }
}

public static class ImageExtension
{
    /// <summary>Keeps the image's colour and replaces its opacity.</summary>
    public static void SetOpacity(this Image image, float opacity) => image.Color = image.Color.WithAlpha(opacity);
}

/// <summary>
/// Edge offsets of a stretched rectangle, as insets from its anchors. Our rectangles measure y
/// downward, so an inset from the top is a positive upper offset and one from the bottom a
/// negative lower offset.
/// </summary>
public static class RectTransformExtensions
{
    /// <summary>Lifts the lower edge y units above its anchor, keeping the x offset.</summary>
    public static RectTransform Bottom(this RectTransform rect, float y)
    {
        rect.OffsetMax = new System.Numerics.Vector2(rect.OffsetMax.X, -y);
        return rect;
    }

    /// <summary>Lowers the upper edge y units below its anchor, keeping the x offset.</summary>
    public static RectTransform Top(this RectTransform rect, float y)
    {
        rect.OffsetMin = new System.Numerics.Vector2(rect.OffsetMin.X, y);
        return rect;
    }
}
