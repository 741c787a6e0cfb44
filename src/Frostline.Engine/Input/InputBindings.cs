using System.Globalization;

namespace Frostline.Engine.Input;

public enum InputSourceKind
{
    Key,
    MouseButton,
    GamepadButton,
    /// <summary>A gamepad axis pushed past a threshold in the positive direction.</summary>
    GamepadAxisPositive,
    /// <summary>A gamepad axis pushed past a threshold in the negative direction.</summary>
    GamepadAxisNegative,
    WheelUp,
    WheelDown,
}

/// <summary>One physical control that can hold a named button down.</summary>
public readonly record struct InputSource(InputSourceKind Kind, int Code, float Threshold = 0.5f)
{
    public static InputSource Of(Key key) => new(InputSourceKind.Key, (int)key);
    public static InputSource Of(MouseButton button) => new(InputSourceKind.MouseButton, (int)button);
    public static InputSource Of(GamepadButton button) => new(InputSourceKind.GamepadButton, (int)button);
    public static InputSource AxisPositive(GamepadAxis axis, float threshold = 0.5f) => new(InputSourceKind.GamepadAxisPositive, (int)axis, threshold);
    public static InputSource AxisNegative(GamepadAxis axis, float threshold = 0.5f) => new(InputSourceKind.GamepadAxisNegative, (int)axis, threshold);
    public static readonly InputSource WheelUp = new(InputSourceKind.WheelUp, 0);
    public static readonly InputSource WheelDown = new(InputSourceKind.WheelDown, 0);

    public static implicit operator InputSource(Key key) => Of(key);
    public static implicit operator InputSource(MouseButton button) => Of(button);
    public static implicit operator InputSource(GamepadButton button) => Of(button);

    public override string ToString() => Kind switch
    {
        InputSourceKind.Key => "Key " + (Key)Code,
        InputSourceKind.MouseButton => "Mouse " + (MouseButton)Code,
        InputSourceKind.GamepadButton => "Pad " + (GamepadButton)Code,
        InputSourceKind.GamepadAxisPositive => string.Create(CultureInfo.InvariantCulture, $"Pad {(GamepadAxis)Code} > {Threshold}"),
        InputSourceKind.GamepadAxisNegative => string.Create(CultureInfo.InvariantCulture, $"Pad {(GamepadAxis)Code} < -{Threshold}"),
        _ => Kind.ToString(),
    };
}

public enum AxisSourceKind
{
    /// <summary>Two controls: negative gives -1, positive +1, both or neither 0.</summary>
    Pair,
    GamepadAxis,
    MouseX,
    /// <summary>Mouse movement up is positive.</summary>
    MouseY,
    MouseWheel,
}

/// <summary>One contribution to a named axis.</summary>
public readonly record struct AxisSource
{
    public AxisSourceKind Kind { get; init; }
    public InputSource Negative { get; init; }
    public InputSource Positive { get; init; }
    public GamepadAxis PadAxis { get; init; }
    public float Scale { get; init; }

    /// <summary>For gamepad axes: multiply by the frame time, so a held stick gives a per-frame amount like the mouse.</summary>
    public bool PerSecond { get; init; }

    public static AxisSource Pair(InputSource negative, InputSource positive) =>
        new() { Kind = AxisSourceKind.Pair, Negative = negative, Positive = positive, Scale = 1 };

    public static AxisSource Pad(GamepadAxis axis, float scale = 1, bool perSecond = false) =>
        new() { Kind = AxisSourceKind.GamepadAxis, PadAxis = axis, Scale = scale, PerSecond = perSecond };

    public static AxisSource MouseX(float scale = 1) => new() { Kind = AxisSourceKind.MouseX, Scale = scale };
    public static AxisSource MouseY(float scale = 1) => new() { Kind = AxisSourceKind.MouseY, Scale = scale };
    public static AxisSource Wheel(float scale = 1) => new() { Kind = AxisSourceKind.MouseWheel, Scale = scale };
}

public sealed class ButtonBinding
{
    public ButtonBinding(string name, IEnumerable<InputSource> sources, string? requiredSwitch = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Sources = sources.ToList();
        RequiredSwitch = requiredSwitch;
    }

    public string Name { get; }
    public List<InputSource> Sources { get; }

    /// <summary>When set, the physical sources count only while this rig switch is on (on-screen controls are shown and hidden by it).</summary>
    public string? RequiredSwitch { get; set; }
}

public sealed class AxisBinding
{
    public AxisBinding(string name, IEnumerable<AxisSource> sources)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Sources = sources.ToList();
    }

    public string Name { get; }
    public List<AxisSource> Sources { get; }
}

/// <summary>The table from physical controls to the names the game reads.</summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, ButtonBinding> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisBinding> axes = new(StringComparer.Ordinal);

    /// <summary>Bumped on every change, so the rig can refresh what it caches.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, ButtonBinding> Buttons => buttons;
    public IReadOnlyDictionary<string, AxisBinding> Axes => axes;

    /// <summary>Binds (or rebinds) a named button to these sources.</summary>
    public InputBindings Button(string name, params InputSource[] sources) => Button(name, null, sources);

    public InputBindings Button(string name, string? requiredSwitch, params InputSource[] sources)
    {
        buttons[name] = new ButtonBinding(name, sources, requiredSwitch);
        Version++;
        return this;
    }

    /// <summary>Binds (or rebinds) a named axis to these sources.</summary>
    public InputBindings Axis(string name, params AxisSource[] sources)
    {
        axes[name] = new AxisBinding(name, sources);
        Version++;
        return this;
    }

    public bool Remove(string name)
    {
        var removed = buttons.Remove(name) | axes.Remove(name);
        if (removed) Version++;
        return removed;
    }

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string LookX = "LookX";
    public const string LookY = "LookY";
    public const string SnowmobileAction = "SnowmobileAction";

    /// <summary>Focus navigation of menus.</summary>
    public const string UiUp = "UiUp", UiDown = "UiDown", UiLeft = "UiLeft", UiRight = "UiRight",
        UiNext = "UiNext", UiSubmit = "UiSubmit", UiCancel = "UiCancel";

    /// <summary>The game's controls on keyboard, mouse and gamepad.</summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        // On the pad the left stick walks; the d-pad is kept for actions (torch, hint, snowmobile).
        b.Axis(Horizontal,
            AxisSource.Pair(Key.A, Key.D), AxisSource.Pair(Key.Left, Key.Right),
            AxisSource.Pad(GamepadAxis.LeftX));
        b.Axis(Vertical,
            AxisSource.Pair(Key.S, Key.W), AxisSource.Pair(Key.Down, Key.Up),
            AxisSource.Pad(GamepadAxis.LeftY));
        // Look axes are amounts per frame: mouse pixels, or the right stick scaled by frame time.
        b.Axis(LookX, AxisSource.MouseX(0.1f), AxisSource.Pad(GamepadAxis.RightX, 150f, perSecond: true));
        b.Axis(LookY, AxisSource.MouseY(0.1f), AxisSource.Pad(GamepadAxis.RightY, 100f, perSecond: true));
        b.Axis("MouseWheel", AxisSource.Wheel());

        b.Button("Fire", MouseButton.Left, GamepadButton.RightShoulder, InputSource.AxisPositive(GamepadAxis.RightTrigger));
        b.Button("Aim", MouseButton.Right, InputSource.AxisPositive(GamepadAxis.LeftTrigger));
        b.Button("Jump", Key.Space, GamepadButton.South);
        b.Button("Run", Key.LeftShift, Key.RightShift, GamepadButton.LeftStick);
        b.Button("Crouch", Key.C, Key.LeftControl);
        b.Button("Use", Key.E, GamepadButton.West);
        b.Button("Reload", Key.R, GamepadButton.North);
        b.Button("Flashlight", Key.F, GamepadButton.DpadUp);
        b.Button("Hint", Key.H, GamepadButton.DpadDown);
        b.Button("Pause", Key.Escape, Key.P, GamepadButton.Start);
        b.Button("AdsHealth", Key.Q, GamepadButton.East);
        b.Button("GetOnSnowmobile", SnowmobileAction, Key.G, GamepadButton.DpadRight);
        b.Button("GetOffSnowmobile", SnowmobileAction, Key.G, GamepadButton.DpadRight);
        b.Button("NextWeapon", InputSource.WheelDown, GamepadButton.RightStick);
        b.Button("PreviousWeapon", InputSource.WheelUp, GamepadButton.LeftShoulder);
        Key[] digits = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6 };
        for (var i = 0; i < digits.Length; i++) b.Button("Weapon" + (i + 1), digits[i]);

        b.Button(UiUp, Key.Up, GamepadButton.DpadUp, InputSource.AxisPositive(GamepadAxis.LeftY));
        b.Button(UiDown, Key.Down, GamepadButton.DpadDown, InputSource.AxisNegative(GamepadAxis.LeftY));
        b.Button(UiLeft, Key.Left, GamepadButton.DpadLeft, InputSource.AxisNegative(GamepadAxis.LeftX));
        b.Button(UiRight, Key.Right, GamepadButton.DpadRight, InputSource.AxisPositive(GamepadAxis.LeftX));
        b.Button(UiNext, Key.Tab);
        b.Button(UiSubmit, Key.Enter, Key.KeypadEnter, Key.Space, GamepadButton.South);
        b.Button(UiCancel, Key.Escape, Key.Backspace, GamepadButton.East);
        return b;
    }
}

/// <summary>The short names prompts show for the controls ("E", "Space", "LMB", "RT").</summary>
public static class InputNames
{
    /// <summary>Whether a source belongs to the keyboard and mouse or to the gamepad.</summary>
    public static InputKind KindOf(InputSource s) => s.Kind switch
    {
        InputSourceKind.GamepadButton or InputSourceKind.GamepadAxisPositive or InputSourceKind.GamepadAxisNegative => InputKind.Gamepad,
        _ => InputKind.KeyboardMouse,
    };

    public static string Of(InputSource s) => s.Kind switch
    {
        InputSourceKind.Key => Of((Key)s.Code),
        InputSourceKind.MouseButton => (MouseButton)s.Code switch
        {
            MouseButton.Left => "LMB",
            MouseButton.Right => "RMB",
            MouseButton.Middle => "MMB",
            MouseButton.Side => "Mouse 4",
            _ => "Mouse 5",
        },
        InputSourceKind.GamepadButton => Of((GamepadButton)s.Code),
        InputSourceKind.GamepadAxisPositive or InputSourceKind.GamepadAxisNegative => (GamepadAxis)s.Code switch
        {
            GamepadAxis.LeftTrigger => "LT",
            GamepadAxis.RightTrigger => "RT",
            GamepadAxis.LeftX => s.Kind == InputSourceKind.GamepadAxisPositive ? "L Right" : "L Left",
            GamepadAxis.LeftY => s.Kind == InputSourceKind.GamepadAxisPositive ? "L Up" : "L Down",
            GamepadAxis.RightX => s.Kind == InputSourceKind.GamepadAxisPositive ? "R Right" : "R Left",
            _ => s.Kind == InputSourceKind.GamepadAxisPositive ? "R Up" : "R Down",
        },
        InputSourceKind.WheelUp => "Wheel up",
        InputSourceKind.WheelDown => "Wheel down",
        _ => s.Kind.ToString(),
    };

    public static string Of(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Backspace => "Backspace",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.KeypadEnter => "Num Enter",
        _ => key.ToString(),
    };

    /// <summary>Buttons by the labels most pads print (the south one is A).</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.Home => "Home",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => button.ToString(),
    };

    /// <summary>
    /// The name of the first control of that kind bound to a named button, as the table stands now
    /// (so a prompt follows a rebinding), or none when nothing of that kind is bound. Touch has no keys.
    /// </summary>
    public static string? For(InputBindings bindings, string buttonName, InputKind kind)
    {
        if (kind == InputKind.Touch || !bindings.Buttons.TryGetValue(buttonName, out var binding)) return null;
        foreach (var s in binding.Sources)
            if (KindOf(s) == kind) return Of(s);
        return null;
    }
}
