using System.Numerics;
using Frostline.Engine.UI;

namespace Frostline.Engine.Input;

/// <summary>The kind of control the player used last: it decides what the HUD shows (touch controls or key prompts).</summary>
public enum InputKind
{
    KeyboardMouse,
    Gamepad,
    Touch,
}

/// <summary>
/// Turns the device's raw state into what the game reads: named buttons (went down, held, went
/// up), named axes, and named switches. Reads the device once at the start of each frame, before
/// any component runs; on-screen controls press the same names through the virtual inputs.
/// </summary>
public sealed class InputRig : WorldSystem
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    private static readonly int MouseCount = Enum.GetValues<MouseButton>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] keys = new bool[KeyCount], prevKeys = new bool[KeyCount];
    private readonly bool[] mouse = new bool[MouseCount], prevMouse = new bool[MouseCount];

    // Went down this frame, from the state or from the device's press count; and the presses the
    // state could not show (let go before the frame, or let go and pressed again between two).
    private readonly bool[] keyDown = new bool[KeyCount], keyTapped = new bool[KeyCount];
    private readonly bool[] mouseDown = new bool[MouseCount], mouseTapped = new bool[MouseCount];

    // Presses beyond one in a single frame, handed out one a frame after it.
    private readonly int[] keyPressesLeft = new int[KeyCount], mousePressesLeft = new int[MouseCount];
    private readonly bool[] mouseOverUi = new bool[MouseCount];
    private readonly bool[] pad = new bool[PadButtonCount], prevPad = new bool[PadButtonCount];
    private readonly float[] padAxes = new float[PadAxisCount];

    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axisValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<object, float>> virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axisPulses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> pulsesThisFrame = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> switches = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private readonly object scriptSource = new();
    private InputBindings bindings = InputBindings.CreateDefault();
    private int bindingsVersion = -1;
    private bool switchesDirty = true;
    private readonly List<TouchOnly> touchOnly = new();

    private sealed class ButtonState
    {
        public bool held, prev, down;
        public readonly HashSet<object> virtualHolders = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Runs before every other system, so the whole frame sees one input state.</summary>
    public override int Order => -1000;

    /// <summary>Where input comes from; the desktop plugs in its devices, tests a <see cref="ScriptedInput"/>.</summary>
    public IInputDevice Device { get; set; } = NullInputDevice.Instance;

    public InputBindings Bindings
    {
        get => bindings;
        set
        {
            bindings = value ?? throw new ArgumentNullException(nameof(value));
            bindingsVersion = -1;
        }
    }

    /// <summary>Stick movement below this fraction counts as none (radial for sticks, linear for triggers).</summary>
    public float DeadZone { get; set; } = 0.2f;

    /// <summary>The left stick's own dead zone (a worn stick drifts); <see cref="DeadZone"/> when not set.</summary>
    public float? LeftStickDeadZone { get; set; }

    public float? RightStickDeadZone { get; set; }

    /// <summary>Mouse buttons pressed over a widget don't drive named buttons (a click on a menu doesn't fire).</summary>
    public bool MouseOverUiBlocksButtons { get; set; } = true;

    /// <summary>
    /// Set by the game while the mouse steers the view: the desktop hides and captures the cursor,
    /// and the pointer no longer reaches widgets (a crosshair under a captured cursor isn't clicked).
    /// </summary>
    public bool CursorLocked { get; set; }

    public Vector2 MousePosition { get; private set; } = new(-1, -1);
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public string TextTyped { get; private set; } = "";
    public bool IsGamepadConnected { get; private set; }

    /// <summary>Fingers on the touch screen this frame.</summary>
    public int TouchCount { get; private set; }

    /// <summary>
    /// What the player used last: a touch, the keyboard or mouse, or the gamepad. A desktop starts
    /// on the keyboard and mouse; a touch screen's first touch turns to touch.
    /// </summary>
    public InputKind LastUsed
    {
        get => lastUsed;
        set
        {
            if (lastUsed == value) return;
            lastUsed = value;
            var touch = value == InputKind.Touch;
            foreach (var t in touchOnly.ToArray()) t.Apply(touch);
            LastUsedChanged?.Invoke(value);
        }
    }

    private InputKind lastUsed = InputKind.KeyboardMouse;

    /// <summary>Raised when the player turns to another kind of control.</summary>
    public event Action<InputKind>? LastUsedChanged;

    internal void AddTouchOnly(TouchOnly t)
    {
        if (!touchOnly.Contains(t)) touchOnly.Add(t);
    }

    internal void RemoveTouchOnly(TouchOnly t) => touchOnly.Remove(t);

    /// <summary>Pixels the mouse must move in a frame to count as used (a hand resting on it is not).</summary>
    public float MouseMoveToSwitch { get; set; } = 3f;

    /// <summary>Raised after a switch changes value.</summary>
    public event Action<string, bool>? SwitchChanged;

    // ---- frame ----

    protected internal override void BeforeUpdate()
    {
        var device = Device;
        device.BeginFrame();

        Array.Copy(keys, prevKeys, keys.Length);
        Array.Copy(mouse, prevMouse, mouse.Length);
        Array.Copy(pad, prevPad, pad.Length);
        for (var i = 1; i < keys.Length; i++)
            (keys[i], keyDown[i], keyTapped[i]) = Latch(device.IsKeyDown((Key)i), device.KeyPresses((Key)i), prevKeys[i], ref keyPressesLeft[i]);
        for (var i = 0; i < mouse.Length; i++)
            (mouse[i], mouseDown[i], mouseTapped[i]) = Latch(device.IsMouseButtonDown((MouseButton)i), device.MouseButtonPresses((MouseButton)i), prevMouse[i], ref mousePressesLeft[i]);
        IsGamepadConnected = device.IsGamepadConnected;
        for (var i = 0; i < pad.Length; i++) pad[i] = IsGamepadConnected && device.IsGamepadButtonDown((GamepadButton)i);
        for (var i = 0; i < padAxes.Length; i++) padAxes[i] = IsGamepadConnected ? Sanitize(device.GetGamepadAxis((GamepadAxis)i)) : 0f;
        MousePosition = device.MousePosition;
        MouseDelta = device.MouseDelta;
        MouseWheel = Sanitize(device.MouseWheel);
        TextTyped = device.TextTyped ?? "";
        TouchCount = Math.Max(0, device.TouchCount);
        LastUsed = DecideLastUsed();

        // Widgets see the pointer first: touch controls press their names before the names are resolved.
        World.TryGetSystem<UiSystem>(out var ui);
        ui?.ProcessPointer(this);
        for (var i = 0; i < mouse.Length; i++)
        {
            if (mouseDown[i]) mouseOverUi[i] = ui != null && ui.IsPointerOverUi;
            else if (!mouse[i]) mouseOverUi[i] = false;
        }

        ResolveButtons();
        ResolveAxes();
        ui?.ProcessNavigation(this);
    }

    private static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;

    // A touch also moves and presses the pointer, so it is looked at first.
    private InputKind DecideLastUsed()
    {
        if (TouchCount > 0) return InputKind.Touch;
        for (var i = 1; i < keys.Length; i++) if (keyDown[i]) return InputKind.KeyboardMouse;
        for (var i = 0; i < mouse.Length; i++) if (mouseDown[i]) return InputKind.KeyboardMouse;
        if (MouseWheel != 0 || MouseDelta.LengthSquared() >= MouseMoveToSwitch * MouseMoveToSwitch) return InputKind.KeyboardMouse;
        if (IsGamepadConnected)
        {
            for (var i = 0; i < pad.Length; i++) if (pad[i] && !prevPad[i]) return InputKind.Gamepad;
            for (var i = 0; i < padAxes.Length; i++) if (GetGamepadAxis((GamepadAxis)i) > 0.3f || GetGamepadAxis((GamepadAxis)i) < -0.3f) return InputKind.Gamepad;
        }
        return LastUsed;
    }

    /// <summary>
    /// One key or button this frame. A counted press shows as down and held for the frame even when
    /// the state says up (it was a quick tap), and goes up the next frame; more than one press in a
    /// frame is handed out over the following frames, one each.
    /// </summary>
    private static (bool held, bool down, bool tapped) Latch(bool stateDown, int presses, bool wasHeld, ref int left)
    {
        var count = Math.Max(0, presses) + left;
        var pressed = count > 0;
        left = pressed ? Math.Min(count - 1, 64) : 0;
        var held = stateDown || pressed;
        var edge = held && !wasHeld;
        var tapped = pressed && !(stateDown && !wasHeld);
        return (held, edge || tapped, tapped);
    }

    private void RefreshBindings()
    {
        if (bindingsVersion == bindings.Version) return;
        bindingsVersion = bindings.Version;
        foreach (var name in bindings.Buttons.Keys)
            if (!buttons.ContainsKey(name)) buttons[name] = new ButtonState();
    }

    private void ResolveButtons()
    {
        RefreshBindings();
        foreach (var (name, state) in buttons)
        {
            var held = state.virtualHolders.Count > 0;
            var tapped = false;
            if (bindings.Buttons.TryGetValue(name, out var binding)
                && (binding.RequiredSwitch == null || GetSwitch(binding.RequiredSwitch)))
            {
                foreach (var source in binding.Sources)
                {
                    held |= IsSourceHeld(source);
                    tapped |= IsSourceTapped(source);
                }
            }
            state.prev = state.held;
            state.held = held;
            // A second source pressed while the name is held is no new press; a tap the state missed is.
            state.down = (held && !state.prev) || tapped;
        }
    }

    private void ResolveAxes()
    {
        pulsesThisFrame.Clear();
        foreach (var (name, v) in axisPulses) pulsesThisFrame[name] = v;
        axisPulses.Clear();

        axisValues.Clear();
        foreach (var (name, binding) in bindings.Axes)
        {
            var best = 0f;
            foreach (var source in binding.Sources) best = Larger(best, ReadAxisSource(source));
            axisValues[name] = best;
        }
        foreach (var (name, holders) in virtualAxes)
        {
            axisValues.TryGetValue(name, out var best);
            foreach (var v in holders.Values) best = Larger(best, v);
            axisValues[name] = best;
        }
        foreach (var (name, v) in pulsesThisFrame)
        {
            axisValues.TryGetValue(name, out var current);
            axisValues[name] = Larger(current, v);
        }
    }

    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private bool IsSourceHeld(InputSource s)
    {
        switch (s.Kind)
        {
            case InputSourceKind.Key:
                return s.Code > 0 && s.Code < keys.Length && keys[s.Code];
            case InputSourceKind.MouseButton:
                // A finger on the screen presses the pointer too: it presses the control under it, not the mouse's binding.
                if (s.Code < 0 || s.Code >= mouse.Length || !mouse[s.Code] || TouchCount > 0) return false;
                return !(MouseOverUiBlocksButtons && mouseOverUi[s.Code]);
            case InputSourceKind.GamepadButton:
                return s.Code >= 0 && s.Code < pad.Length && pad[s.Code];
            case InputSourceKind.GamepadAxisPositive:
                return GetGamepadAxis((GamepadAxis)s.Code) >= s.Threshold;
            case InputSourceKind.GamepadAxisNegative:
                return GetGamepadAxis((GamepadAxis)s.Code) <= -s.Threshold;
            case InputSourceKind.WheelUp:
                return MouseWheel > 0;
            case InputSourceKind.WheelDown:
                return MouseWheel < 0;
            default:
                return false;
        }
    }

    private bool IsSourceTapped(InputSource s) => s.Kind switch
    {
        InputSourceKind.Key => s.Code > 0 && s.Code < keys.Length && keyTapped[s.Code],
        InputSourceKind.MouseButton => s.Code >= 0 && s.Code < mouse.Length && mouseTapped[s.Code] && TouchCount == 0 && !(MouseOverUiBlocksButtons && mouseOverUi[s.Code]),
        _ => false,
    };

    private float ReadAxisSource(AxisSource s)
    {
        switch (s.Kind)
        {
            case AxisSourceKind.Pair:
                return (IsSourceHeld(s.Positive) ? 1f : 0f) - (IsSourceHeld(s.Negative) ? 1f : 0f);
            case AxisSourceKind.GamepadAxis:
            {
                var v = GetGamepadAxis(s.PadAxis) * s.Scale;
                return s.PerSecond ? v * World.Time.UnscaledDeltaTime : v;
            }
            // The pointer jumping to where a finger lands is no turn of the view.
            case AxisSourceKind.MouseX:
                return TouchCount > 0 ? 0f : MouseDelta.X * s.Scale;
            case AxisSourceKind.MouseY:
                return TouchCount > 0 ? 0f : -MouseDelta.Y * s.Scale;
            case AxisSourceKind.MouseWheel:
                return MouseWheel * s.Scale;
            default:
                return 0f;
        }
    }

    // ---- named buttons and axes ----

    public bool GetButton(string name) => Button(name)?.held ?? false;

    public bool GetButtonDown(string name) => Button(name) is { down: true };

    public bool GetButtonUp(string name) => Button(name) is { held: false, prev: true };

    /// <summary>The axis value this frame: the strongest of its sources (keys and sticks -1..1; mouse per-frame amounts).</summary>
    public float GetAxis(string name)
    {
        if (axisValues.TryGetValue(name, out var v)) return v;
        if (!bindings.Axes.ContainsKey(name) && !virtualAxes.ContainsKey(name)) WarnOnce(name, "axis");
        return 0f;
    }

    /// <summary>Whether a button or axis of this name is bound or has been registered by a control.</summary>
    public bool IsDefined(string name) =>
        bindings.Buttons.ContainsKey(name) || bindings.Axes.ContainsKey(name) || buttons.ContainsKey(name) || virtualAxes.ContainsKey(name);

    /// <summary>Makes a name known without binding it (an on-screen control that is the name's only source).</summary>
    public void RegisterButton(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!buttons.ContainsKey(name)) buttons[name] = new ButtonState();
    }

    public void RegisterAxis(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!virtualAxes.ContainsKey(name)) virtualAxes[name] = new Dictionary<object, float>(ReferenceEqualityComparer.Instance);
    }

    private ButtonState? Button(string name)
    {
        RefreshBindings();
        if (buttons.TryGetValue(name, out var s)) return s;
        WarnOnce(name, "button");
        return null;
    }

    private void WarnOnce(string name, string kind)
    {
        if (warnedNames.Add(kind + ":" + name)) EngineLog.Warning($"Input {kind} '{name}' is not defined");
    }

    /// <summary>
    /// Holds or lets go of a named button on behalf of a source (an on-screen control, a script).
    /// The name is held while any source holds it; the change shows from the next frame's start.
    /// </summary>
    public void SetVirtualButton(object source, string name, bool held)
    {
        ArgumentNullException.ThrowIfNull(source);
        RegisterButton(name);
        var holders = buttons[name].virtualHolders;
        if (held) holders.Add(source);
        else holders.Remove(source);
    }

    public void PressVirtualButton(string name) => SetVirtualButton(scriptSource, name, true);
    public void ReleaseVirtualButton(string name) => SetVirtualButton(scriptSource, name, false);

    /// <summary>Sets a source's contribution to a named axis until it is cleared.</summary>
    public void SetVirtualAxis(object source, string name, float value)
    {
        ArgumentNullException.ThrowIfNull(source);
        RegisterAxis(name);
        virtualAxes[name][source] = float.IsFinite(value) ? value : 0f;
    }

    public void ClearVirtualAxis(object source, string name)
    {
        if (virtualAxes.TryGetValue(name, out var holders)) holders.Remove(source);
    }

    /// <summary>Adds a one-frame amount to an axis (a drag on the look area); summed until the frame reads it.</summary>
    public void AddAxisPulse(string name, float amount)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(amount)) return;
        RegisterAxis(name);
        axisPulses.TryGetValue(name, out var v);
        axisPulses[name] = v + amount;
    }

    // ---- raw device state ----

    public bool GetKey(Key key) => Index(key) is var i and > 0 && keys[i];
    public bool GetKeyDown(Key key) => Index(key) is var i and > 0 && keyDown[i];
    public bool GetKeyUp(Key key) => Index(key) is var i and > 0 && !keys[i] && prevKeys[i];

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < keys.Length; i++) if (keyDown[i]) return true;
            for (var i = 0; i < mouse.Length; i++) if (mouseDown[i]) return true;
            for (var i = 0; i < pad.Length; i++) if (pad[i] && !prevPad[i]) return true;
            return false;
        }
    }

    public bool GetMouseButton(MouseButton b) => mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !mouse[(int)b] && prevMouse[(int)b];

    /// <summary>Whether this mouse button's current press started over a widget.</summary>
    public bool IsMousePressOverUi(MouseButton b) => mouseOverUi[(int)b];

    public bool GetGamepadButton(GamepadButton b) => pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => pad[(int)b] && !prevPad[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => !pad[(int)b] && prevPad[(int)b];

    public float GetGamepadAxisRaw(GamepadAxis axis) => padAxes[(int)axis];

    /// <summary>The axis with the dead zone applied: radial over both axes of a stick, linear for a trigger; rescaled to reach 1.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        var left = axis is GamepadAxis.LeftX or GamepadAxis.LeftY;
        var dz = Math.Clamp(axis switch
        {
            GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => DeadZone,
            _ => (left ? LeftStickDeadZone : RightStickDeadZone) ?? DeadZone,
        }, 0f, 0.99f);
        switch (axis)
        {
            case GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger:
            {
                var t = Math.Clamp(padAxes[(int)axis], 0f, 1f);
                return t <= dz ? 0f : (t - dz) / (1f - dz);
            }
            default:
            {
                var (xAxis, yAxis) = left
                    ? (GamepadAxis.LeftX, GamepadAxis.LeftY)
                    : (GamepadAxis.RightX, GamepadAxis.RightY);
                var stick = new Vector2(padAxes[(int)xAxis], padAxes[(int)yAxis]);
                var length = stick.Length();
                if (length <= dz) return 0f;
                var scaled = Math.Min(1f, (length - dz) / (1f - dz));
                var v = axis == xAxis ? stick.X : stick.Y;
                return Math.Clamp(v / length * scaled, -1f, 1f);
            }
        }
    }

    private static int Index(Key key) => (int)key < KeyCount ? (int)key : 0;

    // ---- switches ----

    /// <summary>Named on/off states; a switch shows or hides the on-screen controls tied to it when applied.</summary>
    public void SetSwitch(string name, bool on)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (switches.TryGetValue(name, out var was) && was == on) return;
        switches[name] = on;
        switchesDirty = true;
        SwitchChanged?.Invoke(name, on);
    }

    public bool GetSwitch(string name) => switches.TryGetValue(name, out var on) && on;

    /// <summary>
    /// Shows and hides every <see cref="SwitchedObject"/> by its switch (inactive ones included).
    /// Cheap when nothing changed since the last call, so callers may apply every frame.
    /// </summary>
    public void ApplySwitches(bool force = false)
    {
        if (!switchesDirty && !force) return;
        switchesDirty = false;
        foreach (var s in World.FindObjectsOfType<SwitchedObject>(includeInactive: true))
            s.Apply(GetSwitch(s.SwitchName));
    }

    internal void MarkSwitchesDirty() => switchesDirty = true;

    /// <summary>Lets go of every virtual input (used when a scene changes or the window loses focus).</summary>
    public void ReleaseAllVirtual()
    {
        foreach (var s in buttons.Values) s.virtualHolders.Clear();
        foreach (var h in virtualAxes.Values) h.Clear();
        axisPulses.Clear();
    }
}
