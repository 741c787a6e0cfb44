using Frostline.Engine;
using Frostline.Engine.Input;

namespace Frostline.Game.Settings;

/// <summary>
/// The actions a player may rebind, and how the desktop settings turn into the input rig's
/// table: the defaults, then the player's own bindings, then the look's sensitivity and
/// inversion, then the sticks' dead zones.
/// </summary>
public static class GameControls
{
    public const string VoiceGroup = "Voice";
    public const string VoiceVolume = "VoiceVolume";
    public const string MasterVolume = "MasterVolume";

    /// <summary>Text keys: the message of a refused binding, "{0}" the control, "{1}" the action holding it.</summary>
    public const string ConflictKey = "pc.conflict", ReservedKey = "pc.reserved", BoundKey = "pc.bound";

    public static readonly RebindableAction MoveForward = new("MoveForward", InputBindings.Vertical, true);
    public static readonly RebindableAction MoveBack = new("MoveBack", InputBindings.Vertical, false);
    public static readonly RebindableAction MoveLeft = new("MoveLeft", InputBindings.Horizontal, false);
    public static readonly RebindableAction MoveRight = new("MoveRight", InputBindings.Horizontal, true);

    /// <summary>Getting on and off the snowmobile are one control for the player.</summary>
    public const string Snowmobile = "GetOnSnowmobile", SnowmobileOff = "GetOffSnowmobile";

    /// <summary>In the order the controls screen lists them.</summary>
    public static readonly IReadOnlyList<RebindableAction> Actions = new RebindableAction[]
    {
        MoveForward, MoveBack, MoveLeft, MoveRight,
        new("Run"), new("Crouch"), new("Jump"), new("Use"), new("Flashlight"),
        new("Fire"), new("Aim"), new("Reload"), new("NextWeapon"), new("PreviousWeapon"),
        new("Weapon1"), new("Weapon2"), new("Weapon3"), new("Weapon4"), new("Weapon5"), new("Weapon6"),
        new("AdsHealth"), new("Hint"), new(Snowmobile), new("Pause"),
    };

    public static RebindableAction? Find(string name) => Actions.FirstOrDefault(a => a.Name == name);

    /// <summary>The rig's table as the settings say; unknown actions in them are left out.</summary>
    public static InputBindings Build(DesktopSettings settings)
    {
        var bindings = InputBindings.CreateDefault();
        foreach (var (name, names) in settings.bindings)
        {
            if (Find(name) is not { } action) continue;
            var sources = names.Select(n => InputRebinding.TryParse(n, out var s) ? (InputSource?)s : null)
                .Where(s => s.HasValue).Select(s => s!.Value).ToList();
            foreach (var device in Enum.GetValues<BindingDevice>())
                SetMirrored(bindings, action, device, sources.Where(s => InputRebinding.DeviceOf(s) == device).ToList());
        }
        ApplyLook(bindings, settings);
        return bindings;
    }

    /// <summary>Mouse and stick turn at the player's speeds; each may be turned upside down alone.</summary>
    public static void ApplyLook(InputBindings bindings, DesktopSettings settings)
    {
        var mouse = 0.1f * settings.mouseSensitivity;
        var pad = settings.padSensitivity;
        bindings.Axis(InputBindings.LookX, AxisSource.MouseX(mouse), AxisSource.Pad(GamepadAxis.RightX, 150f * pad, perSecond: true));
        bindings.Axis(InputBindings.LookY,
            AxisSource.MouseY(settings.invertMouseY ? -mouse : mouse),
            AxisSource.Pad(GamepadAxis.RightY, (settings.invertPadY ? -100f : 100f) * pad, perSecond: true));
    }

    /// <summary>Puts the whole of the settings into the rig: its table and its dead zones.</summary>
    public static void Apply(InputRig rig, DesktopSettings settings)
    {
        rig.Bindings = Build(settings);
        rig.LeftStickDeadZone = settings.leftStickDeadZone;
        rig.RightStickDeadZone = settings.rightStickDeadZone;
    }

    /// <summary>
    /// Binds <paramref name="source"/> to the action in the settings and the rig. A control held by
    /// another action is refused; the returned text is what the screen shows either way.
    /// </summary>
    public static (RebindResult result, string message) Rebind(DesktopSettingsStore store, InputRig rig, RebindableAction action, InputSource source)
    {
        var bindings = Build(store.Settings);
        var others = Actions.ToList();
        var result = bindings.TryRebind(action, source, others);
        var loc = Localization.Default;
        var control = ControlName(source);
        switch (result.Outcome)
        {
            case RebindOutcome.Conflict:
                return (result, loc.Format(ConflictKey, control, loc.Translate(ActionKey(result.ConflictWith!))));
            case RebindOutcome.NotAllowed:
                return (result, loc.Format(ReservedKey, control));
            case RebindOutcome.UnknownAction:
                return (result, "");
        }
        if (action.Name == Snowmobile) SetMirrored(bindings, action, InputRebinding.DeviceOf(source), new[] { source });
        store.Change(s => Remember(s, bindings, action));
        Apply(rig, store.Settings);
        return (result, loc.Format(BoundKey, loc.Translate(ActionKey(action.Name)), control));
    }

    /// <summary>Every action back to the keys it came with; the look and stick settings stay.</summary>
    public static void ResetBindings(DesktopSettingsStore store, InputRig rig)
    {
        store.Change(s => s.bindings.Clear());
        Apply(rig, store.Settings);
    }

    private static void SetMirrored(InputBindings bindings, RebindableAction action, BindingDevice device, IReadOnlyList<InputSource> sources)
    {
        bindings.Set(action, device, sources);
        if (action.Name == Snowmobile) bindings.Set(new RebindableAction(SnowmobileOff), device, sources);
    }

    // Stores the action only when it differs from the defaults, so new defaults reach old files.
    private static void Remember(DesktopSettings s, InputBindings bindings, RebindableAction action)
    {
        var defaults = InputBindings.CreateDefault();
        var now = Enum.GetValues<BindingDevice>().SelectMany(d => bindings.Get(action, d)).ToList();
        var before = Enum.GetValues<BindingDevice>().SelectMany(d => defaults.Get(action, d)).ToList();
        if (now.SequenceEqual(before)) s.bindings.Remove(action.Name);
        else s.bindings[action.Name] = now.Select(InputRebinding.NameOf).ToList();
    }

    public static string ActionKey(string action) => "pc.action." + action;

    /// <summary>A control as the player reads it: "E", "Left Shift", "Mouse Left", "Pad South".</summary>
    public static string ControlName(InputSource source) => source.Kind switch
    {
        InputSourceKind.Key => KeyName((Key)source.Code),
        InputSourceKind.MouseButton => "Mouse " + (MouseButton)source.Code,
        InputSourceKind.GamepadButton => PadName((GamepadButton)source.Code),
        InputSourceKind.GamepadAxisPositive or InputSourceKind.GamepadAxisNegative => PadAxisName((GamepadAxis)source.Code),
        InputSourceKind.WheelUp => "Wheel Up",
        InputSourceKind.WheelDown => "Wheel Down",
        _ => source.ToString(),
    };

    private static string KeyName(Key key)
    {
        var name = key.ToString();
        if (name.StartsWith("Digit", StringComparison.Ordinal)) return name[5..];
        // LeftShift → Left Shift
        var spaced = new System.Text.StringBuilder();
        foreach (var c in name)
        {
            if (char.IsUpper(c) && spaced.Length > 0) spaced.Append(' ');
            spaced.Append(c);
        }
        return spaced.ToString();
    }

    private static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.South => "Pad A",
        GamepadButton.East => "Pad B",
        GamepadButton.West => "Pad X",
        GamepadButton.North => "Pad Y",
        GamepadButton.LeftShoulder => "Pad LB",
        GamepadButton.RightShoulder => "Pad RB",
        GamepadButton.LeftStick => "Pad L3",
        GamepadButton.RightStick => "Pad R3",
        _ => "Pad " + b,
    };

    private static string PadAxisName(GamepadAxis a) => a switch
    {
        GamepadAxis.LeftTrigger => "Pad LT",
        GamepadAxis.RightTrigger => "Pad RT",
        _ => "Pad " + a,
    };
}
