using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Settings;

namespace Frostline.Game.Menus;

/// <summary>The settings panel's pages, one shown at a time, each behind its tab.</summary>
public sealed class PcSettingsMenu : Component
{
    public Button[] tabs = Array.Empty<Button>();
    public SceneObject[] pages = Array.Empty<SceneObject>();

    private readonly Subscriptions subscriptions = new();

    public int CurrentPage { get; private set; }

    protected override void OnEnable()
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            var index = i;
            subscriptions.Add(tabs[i].OnClick(() => ShowPage(index)));
        }
        ShowPage(CurrentPage);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void ShowPage(int index)
    {
        CurrentPage = Math.Clamp(index, 0, Math.Max(0, pages.Length - 1));
        for (var i = 0; i < pages.Length; i++) pages[i].SetActive(i == CurrentPage);
        for (var i = 0; i < tabs.Length; i++)
        {
            var colors = tabs[i].Colors;
            tabs[i].Colors = colors with { NormalColor = i == CurrentPage ? colors.SelectedColor : colors.DisabledColor };
        }
    }
}

/// <summary>
/// The brightness calibration: a dim sign on black that the player brings to barely visible.
/// Shown by itself at the first start, and from the display page.
/// </summary>
public sealed class BrightnessScreen : Component
{
    public Slider? slider;
    public Button? doneButton;

    private readonly Subscriptions subscriptions = new();

    private static readonly ContextLocal<bool> offeredAtStart = new(() => false, inherit: true);

    /// <summary>
    /// Set by the window program: the first start asks for the brightness. Headless runs and
    /// scripted walks leave it off, as they have no screen to judge.
    /// </summary>
    public static bool OfferedAtStart
    {
        get => offeredAtStart.Value;
        set => offeredAtStart.Value = value;
    }

    /// <summary>Opens the screen at the first start, until the player has confirmed it once.</summary>
    public static bool ShouldShowAtStart => OfferedAtStart && !DesktopSettingsStore.Default.Settings.brightnessCalibrated;

    protected override void OnEnable()
    {
        var store = DesktopSettingsStore.Default;
        if (slider != null)
        {
            slider.SetValueWithoutNotify(store.Settings.brightness);
            subscriptions.Add(slider.OnValueChanged(v => store.Change(s => s.brightness = v)));
        }
        if (doneButton != null) subscriptions.Add(doneButton.OnClick(Done));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void Done()
    {
        DesktopSettingsStore.Default.Change(s => s.brightnessCalibrated = true);
        SceneObject.SetActive(false);
    }
}

/// <summary>Quit on the main menu, and Escape there: asks first.</summary>
public sealed class QuitConfirmation : Component
{
    public Button? yesButton;
    public Button? noButton;

    private readonly Subscriptions subscriptions = new();

    public void Show() => SceneObject.SetActive(true);

    protected override void OnEnable()
    {
        if (yesButton != null) subscriptions.Add(yesButton.OnClick(Application.Quit));
        if (noButton != null) subscriptions.Add(noButton.OnClick(() => SceneObject.SetActive(false)));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();
}
