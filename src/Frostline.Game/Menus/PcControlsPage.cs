using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Settings;

namespace Frostline.Game.Menus;

/// <summary>One action's row: its name and a button per device showing the bound control.</summary>
public sealed class PcControlRow
{
    public RebindableAction action = null!;
    public Button? keyboardButton;
    public Text? keyboardText;
    public Button? padButton;
    public Text? padText;
}

/// <summary>
/// The rebinding screen: a press on a row's button waits for the next key, mouse button or pad
/// button and binds it; a control another action holds is refused with a message. Escape
/// cancels the wait. While waiting the menus don't move the focus.
/// </summary>
public sealed class PcControlsPage : Component
{
    public readonly List<PcControlRow> rows = new();
    public Text? message;
    public Button? resetButton;

    private readonly Core.Subscriptions subscriptions = new();
    private (PcControlRow row, BindingDevice device)? waiting;
    private int waitFrom;
    private int stoppedFrame = int.MinValue / 2;

    public bool IsWaiting => waiting != null;

    /// <summary>Waiting, or stopped this frame or the last: the key that ended the wait is not the menus' to act on.</summary>
    public bool HoldsKeys => waiting != null || Time.FrameCount - stoppedFrame <= 1;

    private InputRig Rig => World.GetSystem<InputRig>();

    protected override void OnEnable()
    {
        foreach (var row in rows)
        {
            var r = row;
            if (row.keyboardButton != null) subscriptions.Add(Core.ButtonExtension.OnClick(row.keyboardButton, () => Wait(r, BindingDevice.KeyboardMouse)));
            if (row.padButton != null) subscriptions.Add(Core.ButtonExtension.OnClick(row.padButton, () => Wait(r, BindingDevice.Gamepad)));
        }
        if (resetButton != null) subscriptions.Add(Core.ButtonExtension.OnClick(resetButton, Reset));
        Show("");
        Refresh();
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        StopWaiting();
    }

    public void Wait(PcControlRow row, BindingDevice device)
    {
        waiting = (row, device);
        // The click or Enter that started the wait is not the new control.
        waitFrom = Time.FrameCount + 1;
        World.GetSystem<UiSystem>().NavigationEnabled = false;
        var text = device == BindingDevice.KeyboardMouse ? row.keyboardText : row.padText;
        if (text != null) text.Value = Localization.Default.Translate("pc.press");
        Show(Localization.Default.Translate("pc.press.help"));
    }

    private void StopWaiting()
    {
        if (waiting == null) return;
        waiting = null;
        stoppedFrame = Time.FrameCount;
        if (World.TryGetSystem<UiSystem>(out var ui)) ui.NavigationEnabled = true;
    }

    public void Reset()
    {
        StopWaiting();
        GameControls.ResetBindings(DesktopSettingsStore.Default, Rig);
        Show("");
        Refresh();
    }

    protected override void Update()
    {
        if (waiting is not { } w || Time.FrameCount < waitFrom) return;
        var rig = Rig;
        if (rig.GetKeyDown(Key.Escape) || rig.GetGamepadButtonDown(GamepadButton.Start))
        {
            StopWaiting();
            Show("");
            Refresh();
            return;
        }
        if (Pressed(rig, w.device) is not { } source) return;
        var (_, text) = GameControls.Rebind(DesktopSettingsStore.Default, rig, w.row.action, source);
        StopWaiting();
        Show(text);
        Refresh();
    }

    /// <summary>The control of that device that went down this frame, if any.</summary>
    public static InputSource? Pressed(InputRig rig, BindingDevice device)
    {
        if (device == BindingDevice.KeyboardMouse)
        {
            foreach (var key in Enum.GetValues<Key>())
                if (key != Key.None && rig.GetKeyDown(key)) return InputSource.Of(key);
            foreach (var button in Enum.GetValues<MouseButton>())
                if (rig.GetMouseButtonDown(button)) return InputSource.Of(button);
            if (rig.MouseWheel > 0) return InputSource.WheelUp;
            if (rig.MouseWheel < 0) return InputSource.WheelDown;
            return null;
        }
        foreach (var button in Enum.GetValues<GamepadButton>())
            if (rig.GetGamepadButtonDown(button)) return InputSource.Of(button);
        if (rig.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.5f) return InputSource.AxisPositive(GamepadAxis.RightTrigger);
        if (rig.GetGamepadAxis(GamepadAxis.LeftTrigger) > 0.5f) return InputSource.AxisPositive(GamepadAxis.LeftTrigger);
        return null;
    }

    public void Refresh()
    {
        var bindings = Rig.Bindings;
        foreach (var row in rows)
        {
            if (waiting is { } w && w.row == row) continue;
            if (row.keyboardText != null) row.keyboardText.Value = Describe(bindings, row.action, BindingDevice.KeyboardMouse);
            if (row.padText != null) row.padText.Value = Describe(bindings, row.action, BindingDevice.Gamepad);
        }
    }

    private static string Describe(InputBindings bindings, RebindableAction action, BindingDevice device)
    {
        var names = bindings.Get(action, device).Select(GameControls.ControlName).ToList();
        return names.Count == 0 ? "—" : string.Join(", ", names);
    }

    private void Show(string text)
    {
        if (message != null) message.Value = text;
    }
}
