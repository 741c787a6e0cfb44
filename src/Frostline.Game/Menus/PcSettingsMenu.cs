using Frostline.Engine.Input;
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

    /// <summary>The host's tab above the panel (the pause menu's Settings), whose way down leads into it.</summary>
    public Selectable? hostTab;

    /// <summary>Where the way down from a page's last row leads (the host's Back or Continue).</summary>
    public Selectable? below;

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

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // With the panel gone the host's tab finds its ways on screen again.
        if (hostTab != null && !hostTab.IsDestroyed) hostTab.NavigationMode = NavigationMode.Automatic;
    }

    // The tabs lead left and right along their row and down into the page shown; each page's rows up to its tab.
    protected override void LateUpdate()
    {
        if (tabs.Length == 0) return;
        var current = tabs[Math.Clamp(CurrentPage, 0, tabs.Length - 1)];
        var grid = CurrentPage < pages.Length ? pages[CurrentPage].GetComponent<GridNavigation>() : null;
        if (grid != null)
        {
            grid.above = current;
            grid.below = below;
        }
        var into = grid?.First ?? below;
        for (var i = 0; i < tabs.Length; i++)
        {
            var up = hostTab ?? GridNavigation.Automatic(tabs[i], MoveDirection.Up);
            GridNavigation.Steer(tabs[i], up, into ?? GridNavigation.Automatic(tabs[i], MoveDirection.Down),
                i > 0 ? tabs[i - 1] : null, i < tabs.Length - 1 ? tabs[i + 1] : null);
        }
        if (hostTab != null)
        {
            var left = GridNavigation.Automatic(hostTab, MoveDirection.Left);
            var right = GridNavigation.Automatic(hostTab, MoveDirection.Right);
            var up = GridNavigation.Automatic(hostTab, MoveDirection.Up);
            GridNavigation.Steer(hostTab, up, current, left, right);
        }
    }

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

    // Enter on the slider confirms: a slider takes no submit of its own, and a keyboard player
    // expects the one question on screen to be answered by Enter.
    protected override void Update()
    {
        if (slider == null || !World.TryGetSystem<UiSystem>(out var ui) || ui.Selected != slider) return;
        if (World.GetSystem<InputRig>().GetButtonDown(InputBindings.UiSubmit)) Done();
    }

    /// <summary>Raised whenever the screen closes, by Done or by backing out of it.</summary>
    public event Action? Closed;

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        Closed?.Invoke();
    }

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
