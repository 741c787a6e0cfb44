namespace Frostline.Engine.Input;

/// <summary>Which hands a binding belongs to: a player rebinds the keyboard and mouse apart from the pad.</summary>
public enum BindingDevice
{
    KeyboardMouse,
    Gamepad,
}

/// <summary>
/// One thing the player can rebind: a named button, or one direction of a named axis's first
/// pair of controls (walking forward is the positive side of "Vertical").
/// </summary>
public sealed record RebindableAction(string Name, string? Axis = null, bool Positive = true)
{
    public bool IsAxisSide => Axis != null;
}

/// <summary>Why a rebinding did or did not happen.</summary>
public enum RebindOutcome
{
    Bound,
    /// <summary>Another action holds the control; nothing changed.</summary>
    Conflict,
    /// <summary>The control belongs to the other device, or is kept for the menus.</summary>
    NotAllowed,
    UnknownAction,
}

public readonly record struct RebindResult(RebindOutcome Outcome, string? ConflictWith = null)
{
    public bool Succeeded => Outcome == RebindOutcome.Bound;
}

/// <summary>Reading and changing a binding table one player action at a time.</summary>
public static class InputRebinding
{
    /// <summary>Controls no action may take: Escape and Start always reach the menus.</summary>
    public static bool IsReserved(InputSource source) =>
        source is { Kind: InputSourceKind.Key, Code: (int)Key.Escape }
        || source is { Kind: InputSourceKind.GamepadButton, Code: (int)GamepadButton.Start };

    public static BindingDevice DeviceOf(InputSource source) => source.Kind switch
    {
        InputSourceKind.GamepadButton or InputSourceKind.GamepadAxisPositive or InputSourceKind.GamepadAxisNegative => BindingDevice.Gamepad,
        _ => BindingDevice.KeyboardMouse,
    };

    /// <summary>The controls of one device that drive this action, reserved ones included.</summary>
    public static IReadOnlyList<InputSource> Get(this InputBindings bindings, RebindableAction action, BindingDevice device)
    {
        if (action.Axis != null)
        {
            if (!bindings.Axes.TryGetValue(action.Axis, out var axis)) return Array.Empty<InputSource>();
            var pair = axis.Sources.FindIndex(s => s.Kind == AxisSourceKind.Pair && IsOn(s, device));
            if (pair < 0) return Array.Empty<InputSource>();
            var side = action.Positive ? axis.Sources[pair].Positive : axis.Sources[pair].Negative;
            return side.Kind == InputSourceKind.Key && side.Code == 0 ? Array.Empty<InputSource>() : new[] { side };
        }
        return bindings.Buttons.TryGetValue(action.Name, out var button)
            ? button.Sources.Where(s => DeviceOf(s) == device).ToList()
            : Array.Empty<InputSource>();
    }

    private static bool IsOn(AxisSource pair, BindingDevice device) =>
        DeviceOf(pair.Positive) == device && DeviceOf(pair.Negative) == device;

    /// <summary>
    /// Puts <paramref name="source"/> in place of the action's controls on that device (reserved
    /// controls stay). Refused when another of <paramref name="actions"/> already uses it.
    /// </summary>
    public static RebindResult TryRebind(this InputBindings bindings, RebindableAction action, InputSource source, IReadOnlyList<RebindableAction> actions)
    {
        if (IsReserved(source)) return new RebindResult(RebindOutcome.NotAllowed);
        var device = DeviceOf(source);
        if (!Exists(bindings, action)) return new RebindResult(RebindOutcome.UnknownAction);
        foreach (var other in actions)
        {
            if (other == action) continue;
            if (bindings.Get(other, device).Contains(source)) return new RebindResult(RebindOutcome.Conflict, other.Name);
        }
        bindings.Set(action, device, new[] { source });
        return new RebindResult(RebindOutcome.Bound);
    }

    private static bool Exists(InputBindings bindings, RebindableAction action) =>
        action.Axis != null ? bindings.Axes.ContainsKey(action.Axis) : bindings.Buttons.ContainsKey(action.Name);

    /// <summary>Sets the action's controls on one device; reserved controls it had stay.</summary>
    public static void Set(this InputBindings bindings, RebindableAction action, BindingDevice device, IReadOnlyList<InputSource> sources)
    {
        if (action.Axis != null)
        {
            if (!bindings.Axes.TryGetValue(action.Axis, out var axis)) return;
            var list = axis.Sources.ToList();
            var pair = list.FindIndex(s => s.Kind == AxisSourceKind.Pair && IsOn(s, device));
            var key = sources.FirstOrDefault(s => DeviceOf(s) == device);
            if (pair < 0)
            {
                if (sources.Count == 0) return;
                list.Insert(0, action.Positive ? AxisSource.Pair(Key.None, key) : AxisSource.Pair(key, Key.None));
            }
            else
            {
                var old = list[pair];
                var side = sources.Count == 0 ? InputSource.Of(Key.None) : key;
                list[pair] = action.Positive ? old with { Positive = side } : old with { Negative = side };
            }
            bindings.Axis(action.Axis, list.ToArray());
            return;
        }
        if (!bindings.Buttons.TryGetValue(action.Name, out var button)) return;
        var kept = button.Sources.Where(s => DeviceOf(s) != device || IsReserved(s));
        var added = sources.Where(s => DeviceOf(s) == device && !IsReserved(s));
        bindings.Button(action.Name, button.RequiredSwitch, kept.Concat(added).Distinct().ToArray());
    }

    // ---- names, for files a player may edit ----

    /// <summary>A control's stable name: "Key:E", "Mouse:Left", "Wheel:Up", "Pad:South", "PadAxis+:RightTrigger".</summary>
    public static string NameOf(InputSource source) => source.Kind switch
    {
        InputSourceKind.Key => "Key:" + (Key)source.Code,
        InputSourceKind.MouseButton => "Mouse:" + (MouseButton)source.Code,
        InputSourceKind.GamepadButton => "Pad:" + (GamepadButton)source.Code,
        InputSourceKind.GamepadAxisPositive => "PadAxis+:" + (GamepadAxis)source.Code,
        InputSourceKind.GamepadAxisNegative => "PadAxis-:" + (GamepadAxis)source.Code,
        InputSourceKind.WheelUp => "Wheel:Up",
        InputSourceKind.WheelDown => "Wheel:Down",
        _ => source.Kind.ToString(),
    };

    /// <summary>Reads a name made by <see cref="NameOf"/>; false for anything that is no such control.</summary>
    public static bool TryParse(string? name, out InputSource source)
    {
        source = default;
        if (string.IsNullOrEmpty(name)) return false;
        var colon = name.IndexOf(':');
        if (colon <= 0) return false;
        var kind = name[..colon];
        var value = name[(colon + 1)..];
        switch (kind)
        {
            case "Key" when Defined(value, out Key key) && key != Key.None:
                source = InputSource.Of(key);
                return true;
            case "Mouse" when Defined(value, out MouseButton button):
                source = InputSource.Of(button);
                return true;
            case "Pad" when Defined(value, out GamepadButton pad):
                source = InputSource.Of(pad);
                return true;
            case "PadAxis+" when Defined(value, out GamepadAxis axis):
                source = InputSource.AxisPositive(axis);
                return true;
            case "PadAxis-" when Defined(value, out GamepadAxis axis):
                source = InputSource.AxisNegative(axis);
                return true;
            case "Wheel" when value == "Up":
                source = InputSource.WheelUp;
                return true;
            case "Wheel" when value == "Down":
                source = InputSource.WheelDown;
                return true;
            default:
                return false;
        }
    }

    // Names only: "3" or "E, F" would parse as numbers or flags.
    private static bool Defined<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        return text.Length > 0 && char.IsLetter(text[0]) && !text.Contains(',')
            && Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value);
    }
}
