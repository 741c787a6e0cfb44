using Frostline.Engine;
using Frostline.Engine.UI;

namespace Frostline.Game.Goals;

/// <summary>One row of the goal panel: the goal's text beside a check box that is ticked when it is done.</summary>
public sealed class GoalToggle : Component
{
    public Text? goalText;
    public Image? toggleBack;
    public Image? toggleCross;
    public Toggle? toggle;
    public RectTransform? rectTransform;
    public Image? background;
    public float backgroundAlpha = -1f;

    public bool IsOn
    {
        get => toggle?.IsOn ?? false;
        set
        {
            if (toggle != null) toggle.SetIsOnWithoutNotify(value);
            // The tick shows the toggle's state even where no widget draws it.
            if (toggleCross != null) toggleCross.Enabled = value;
        }
    }

    public float Height => (rectTransform ??= GetComponent<RectTransform>())?.SizeDelta.Y ?? 0f;

    public string Text
    {
        get => goalText?.Value ?? "";
        set
        {
            if (goalText != null) goalText.Value = value ?? "";
        }
    }

    /// <summary>The row's opacity: its own pieces at <paramref name="alpha"/>, the background at its own alpha times that.</summary>
    public void SetVisible(float alpha)
    {
        if (goalText != null) goalText.Color = goalText.Color.WithAlpha(alpha);
        if (toggleBack != null) toggleBack.Color = toggleBack.Color.WithAlpha(alpha);
        if (toggleCross != null) toggleCross.Color = toggleCross.Color.WithAlpha(alpha);
        if (background != null)
        {
            if (backgroundAlpha < 0f) backgroundAlpha = background.Color.A;
            background.Color = background.Color.WithAlpha(backgroundAlpha * alpha);
        }
    }

    /// <summary>The row's label opacity as drawn (what the fade has reached).</summary>
    public float Alpha => goalText?.Color.A ?? 0f;
}
