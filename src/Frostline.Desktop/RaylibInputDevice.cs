/*
 * Turns raylib's polled input into a per-frame snapshot behind IInputDevice. BeginFrame does the
 * gathering: it stores pointer, wheel, touch and gamepad presence, then empties raylib's character
 * and key queues into the typed text and the press counts. The press counts answer from that
 * snapshot, while the IsKeyDown family and the gamepad axes ask raylib at the moment of the call.
 * BeginFrame has to run once per frame before the rest is read, since the queues it empties can't
 * be read a second time. Two static tables translate keys in both directions.
 */
using System.Numerics;
using System.Text;
using Frostline.Engine;
using Frostline.Engine.Input;
using Raylib_cs;
using EGamepadAxis = Frostline.Engine.Input.GamepadAxis;
using EGamepadButton = Frostline.Engine.Input.GamepadButton;
using EMouseButton = Frostline.Engine.Input.MouseButton;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;
using RMouseButton = Raylib_cs.MouseButton;

namespace Frostline.Desktop;

/// <summary>
/// Keyboard, mouse and the first gamepad through raylib, in the engine's terms. raylib samples the
/// state once a frame, so presses are also counted as they arrive: keys from raylib's queue of
/// pressed keys, mouse buttons from <see cref="MouseClickCounter"/>. A tap released before the
/// frame then still counts.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>
    /// Must stay above keyOf: static initialisers run in the order they are written, and
    /// ReverseKeyMap reads this table.
    /// </summary>
    private static readonly KeyboardKey[] keyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> keyOf = ReverseKeyMap();
    private readonly StringBuilder typed = new();
    private readonly Dictionary<Key, int> keyPresses = new();
    /// <summary>
    /// Indexed by the engine button's number, so the buttons have to be numbered from 0 without
    /// gaps for the length to fit.
    /// </summary>
    private readonly int[] mousePresses = new int[Enum.GetValues<EMouseButton>().Length];
    private bool counterTried;
    private const int Pad = 0;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public bool IsGamepadConnected { get; private set; }
    public string TextTyped { get; private set; } = "";
    public int TouchCount { get; private set; }

    public void BeginFrame()
    {
        MousePosition = Raylib.GetMousePosition();
        // A touch screen's fingers; the platform also moves and presses the pointer for them.
        TouchCount = Raylib.GetTouchPointCount();
        MouseDelta = Raylib.GetMouseDelta();
        MouseWheel = Raylib.GetMouseWheelMove();
        IsGamepadConnected = Raylib.IsGamepadAvailable(Pad);
        typed.Clear();
        // GetCharPressed takes one code point off the queue and gives 0 once it is empty.
        // Surrogates and values above 0x10FFFF are skipped because ConvertFromUtf32 throws on
        // them; U+1F600 passes and adds two chars.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        TextTyped = typed.ToString();

        keyPresses.Clear();
        // The same key tapped twice within a frame sits in the queue twice and counts 2. Keys
        // without an engine counterpart are taken off the queue and dropped.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (keyOf.TryGetValue((KeyboardKey)k, out var key)) keyPresses[key] = keyPresses.GetValueOrDefault(key) + 1;
        // Installed on the first frame the game reads this device: the window is open by then.
        if (!counterTried)
        {
            // Set before the attempt, so an installation that fails is not tried again on later
            // frames.
            counterTried = true;
            MouseClickCounter.TryInstall();
        }
        // Copied once per frame, so several readers of MouseButtonPresses in the same frame get
        // the same count.
        for (var b = 0; b < mousePresses.Length; b++) mousePresses[b] = MouseClickCounter.TakePresses((int)ToRaylib((EMouseButton)b));
    }

    public int KeyPresses(Key key) => keyPresses.GetValueOrDefault(key);

    /// <summary>
    /// The unsigned comparison checks both ends at once: -1 becomes 4294967295, fails the test and
    /// gives 0.
    /// </summary>
    public int MouseButtonPresses(EMouseButton button) => (uint)button < (uint)mousePresses.Length ? mousePresses[(int)button] : 0;

    public bool IsKeyDown(Key key)
    {
        // A number of 0 or less, one past the table, or a key raylib has no match for reads as not
        // held.
        var i = (int)key;
        return i > 0 && i < keyMap.Length && keyMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(keyMap[i]);
    }

    public bool IsMouseButtonDown(EMouseButton button) => Raylib.IsMouseButtonDown(ToRaylib(button));

    /// <summary>
    /// Shared by the press counts and IsMouseButtonDown, so both agree on the buttons. A value
    /// outside the four named ones lands on Extra.
    /// </summary>
    private static RMouseButton ToRaylib(EMouseButton button) => button switch
    {
        EMouseButton.Left => RMouseButton.Left,
        EMouseButton.Right => RMouseButton.Right,
        EMouseButton.Middle => RMouseButton.Middle,
        EMouseButton.Side => RMouseButton.Side,
        _ => RMouseButton.Extra,
    };

    public bool IsGamepadButtonDown(EGamepadButton button)
    {
        // Uses the presence noted by the last BeginFrame, so a pad plugged in mid-frame counts
        // from the next one.
        if (!IsGamepadConnected) return false;
        // Triggers count as buttons once pulled past half way, whatever the pad reports as digital.
        if (button == EGamepadButton.LeftTrigger) return GetGamepadAxis(EGamepadAxis.LeftTrigger) > 0.5f;
        if (button == EGamepadButton.RightTrigger) return GetGamepadAxis(EGamepadAxis.RightTrigger) > 0.5f;
        // A button without a counterpart becomes Unknown and reads as not held, without asking
        // raylib.
        var b = button switch
        {
            EGamepadButton.South => RGamepadButton.RightFaceDown,
            EGamepadButton.East => RGamepadButton.RightFaceRight,
            EGamepadButton.West => RGamepadButton.RightFaceLeft,
            EGamepadButton.North => RGamepadButton.RightFaceUp,
            EGamepadButton.LeftShoulder => RGamepadButton.LeftTrigger1,
            EGamepadButton.RightShoulder => RGamepadButton.RightTrigger1,
            EGamepadButton.Select => RGamepadButton.MiddleLeft,
            EGamepadButton.Start => RGamepadButton.MiddleRight,
            EGamepadButton.Home => RGamepadButton.Middle,
            EGamepadButton.LeftStick => RGamepadButton.LeftThumb,
            EGamepadButton.RightStick => RGamepadButton.RightThumb,
            EGamepadButton.DpadUp => RGamepadButton.LeftFaceUp,
            EGamepadButton.DpadDown => RGamepadButton.LeftFaceDown,
            EGamepadButton.DpadLeft => RGamepadButton.LeftFaceLeft,
            EGamepadButton.DpadRight => RGamepadButton.LeftFaceRight,
            _ => RGamepadButton.Unknown,
        };
        return b != RGamepadButton.Unknown && Raylib.IsGamepadButtonDown(Pad, b);
    }

    public float GetGamepadAxis(EGamepadAxis axis)
    {
        // Answered before the trigger conversion below, where a raw 0 would come out as (0 + 1) *
        // 0.5 = 0.5, a half-pulled trigger.
        if (!IsGamepadConnected) return 0;
        return axis switch
        {
            EGamepadAxis.LeftX => Raylib.GetGamepadAxisMovement(Pad, RGamepadAxis.LeftX),
            // The engine has up positive; raylib has down positive.
            EGamepadAxis.LeftY => -Raylib.GetGamepadAxisMovement(Pad, RGamepadAxis.LeftY),
            EGamepadAxis.RightX => Raylib.GetGamepadAxisMovement(Pad, RGamepadAxis.RightX),
            EGamepadAxis.RightY => -Raylib.GetGamepadAxisMovement(Pad, RGamepadAxis.RightY),
            // Triggers rest at -1 in raylib; the engine wants 0..1.
            EGamepadAxis.LeftTrigger => (Raylib.GetGamepadAxisMovement(Pad, RGamepadAxis.LeftTrigger) + 1) * 0.5f,
            EGamepadAxis.RightTrigger => (Raylib.GetGamepadAxisMovement(Pad, RGamepadAxis.RightTrigger) + 1) * 0.5f,
            _ => 0,
        };
    }

    private static Dictionary<KeyboardKey, Key> ReverseKeyMap()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        // Starts at 1 like the range check in IsKeyDown. TryAdd keeps the first entry, so when two
        // engine keys share a raylib key the lower number receives the presses.
        for (var i = 1; i < keyMap.Length; i++)
            if (keyMap[i] != KeyboardKey.Null) map.TryAdd(keyMap[i], (Key)i);
        return map;
    }

    /// <summary>Engine key → raylib key, by name where they agree and by hand where they don't.</summary>
    private static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        // Indexed by the key's number, hence the highest value plus one. Slots that nothing fills
        // keep the value 0, KeyboardKey.Null, which the readers treat as no match.
        var map = new KeyboardKey[keys.Max(k => (int)k) + 1];
        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        var missing = new List<Key>();
        foreach (var key in keys)
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            // "Digit7" takes the character after the five letters, '7' - '0' = 7, and becomes
            // "Seven"; "Keypad3" becomes "Kp3". Other names go through unchanged, apart from the
            // two spelled out here.
            var raylibName = name switch
            {
                _ when name.StartsWith("Digit", StringComparison.Ordinal) => digits[name[5] - '0'],
                _ when name.StartsWith("Keypad", StringComparison.Ordinal) => "Kp" + name[6..],
                "PauseBreak" => "Pause",
                "Menu" => "KeyboardMenu",
                _ => name,
            };
            // The match is by exact, case-sensitive name. Misses are collected, so the log gets
            // one warning naming them together instead of one per key.
            if (Enum.TryParse<KeyboardKey>(raylibName, out var k)) map[(int)key] = k;
            else missing.Add(key);
        }
        if (missing.Count > 0) EngineLog.Warning("Keys with no desktop equivalent: " + string.Join(", ", missing));
        return map;
    }
}
