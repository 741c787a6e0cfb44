using System.Numerics;
using System.Text;

namespace Frostline.Engine.Input;

/// <summary>
/// A device driven by code, for headless runs: tests press keys, move and click the mouse, push
/// sticks, and step the world. State set between two frames is what the next frame sees;
/// <see cref="After"/> schedules a change for a later frame (a click releases one frame later).
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<MouseButton> mouseButtons = new();
    private readonly HashSet<GamepadButton> padButtons = new();
    private readonly Dictionary<GamepadAxis, float> padAxes = new();
    private readonly List<(int frame, Action action)> scheduled = new();
    private readonly Dictionary<Key, int> keyPresses = new(), latchedKeyPresses = new();
    private readonly Dictionary<MouseButton, int> mousePresses = new(), latchedMousePresses = new();
    private readonly StringBuilder typed = new();
    private Vector2 position;
    private bool positioned;
    private Vector2 lastFramePosition;
    private Vector2 pendingDelta;
    private float pendingWheel;
    private int frame;

    public ScriptedInput(Vector2? mousePosition = null)
    {
        position = lastFramePosition = mousePosition ?? new Vector2(-1, -1);
        positioned = mousePosition.HasValue;
    }

    /// <summary>How many frames have begun with this device.</summary>
    public int Frame => frame;

    // ---- scripting ----

    public ScriptedInput Press(Key key)
    {
        if (keys.Add(key)) Count(keyPresses, key);
        return this;
    }

    public ScriptedInput Release(Key key)
    {
        keys.Remove(key);
        return this;
    }

    /// <summary>Presses a key by its name ("E", "Space", "Digit1"); an unknown name is an error.</summary>
    public ScriptedInput Press(string keyName) => Press(ParseKey(keyName));

    public ScriptedInput Release(string keyName) => Release(ParseKey(keyName));

    /// <summary>Down for the next frame, up the frame after.</summary>
    public ScriptedInput Tap(Key key)
    {
        Press(key);
        return After(1, () => Release(key));
    }

    /// <summary>Pressed and let go again before the next frame, as a quick tap on a real keyboard: only the press count shows it.</summary>
    public ScriptedInput QuickTap(Key key)
    {
        Count(keyPresses, key);
        return this;
    }

    public ScriptedInput MoveMouse(Vector2 to)
    {
        // The first placement is where the pointer appears, not a movement.
        if (!positioned) lastFramePosition = to;
        positioned = true;
        position = to;
        return this;
    }

    public ScriptedInput MoveMouse(float x, float y) => MoveMouse(new Vector2(x, y));

    /// <summary>Relative movement, as a captured mouse reports it (the pointer does not move).</summary>
    public ScriptedInput MoveMouseBy(Vector2 delta)
    {
        pendingDelta += delta;
        return this;
    }

    public ScriptedInput PressMouse(MouseButton button = MouseButton.Left)
    {
        if (mouseButtons.Add(button)) Count(mousePresses, button);
        return this;
    }

    public ScriptedInput ReleaseMouse(MouseButton button = MouseButton.Left)
    {
        mouseButtons.Remove(button);
        return this;
    }

    /// <summary>Moves to the point and presses for the next frame; the release comes the frame after.</summary>
    public ScriptedInput Click(Vector2 at, MouseButton button = MouseButton.Left)
    {
        MoveMouse(at);
        PressMouse(button);
        return After(1, () => ReleaseMouse(button));
    }

    public ScriptedInput Click(float x, float y) => Click(new Vector2(x, y));

    /// <summary>Moves to the point and clicks there so quickly that press and release both fall before the next frame.</summary>
    public ScriptedInput QuickClick(Vector2 at, MouseButton button = MouseButton.Left)
    {
        MoveMouse(at);
        Count(mousePresses, button);
        return this;
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in equal steps to <paramref name="to"/> over
    /// <paramref name="moveFrames"/> frames and releases there. Returns the frames the gesture takes.
    /// </summary>
    public int Drag(Vector2 from, Vector2 to, int moveFrames = 5, MouseButton button = MouseButton.Left)
    {
        if (moveFrames < 1) throw new ArgumentOutOfRangeException(nameof(moveFrames), moveFrames, "A drag needs at least one frame of movement");
        MoveMouse(from);
        PressMouse(button);
        for (var i = 1; i <= moveFrames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveFrames);
            After(i, () => MoveMouse(p));
        }
        After(moveFrames + 1, () => ReleaseMouse(button));
        return moveFrames + 2;
    }

    /// <summary>A finger down at the point: the pointer goes there and its left button presses, as a touch screen reports it.</summary>
    public ScriptedInput Touch(Vector2 at)
    {
        TouchCount = 1;
        MoveMouse(at);
        return PressMouse(MouseButton.Left);
    }

    /// <summary>The finger lifted.</summary>
    public ScriptedInput Lift()
    {
        TouchCount = 0;
        return ReleaseMouse(MouseButton.Left);
    }

    /// <summary>A finger down for the next frame, lifted the frame after.</summary>
    public ScriptedInput TouchTap(Vector2 at)
    {
        Touch(at);
        return After(1, () => Lift());
    }

    public ScriptedInput Scroll(float notches)
    {
        pendingWheel += notches;
        return this;
    }

    public ScriptedInput Type(string text)
    {
        typed.Append(text);
        return this;
    }

    public ScriptedInput ConnectGamepad(bool connected = true)
    {
        IsGamepadConnected = connected;
        return this;
    }

    public ScriptedInput Press(GamepadButton button)
    {
        IsGamepadConnected = true;
        padButtons.Add(button);
        return this;
    }

    public ScriptedInput Release(GamepadButton button)
    {
        padButtons.Remove(button);
        return this;
    }

    public ScriptedInput SetAxis(GamepadAxis axis, float value)
    {
        IsGamepadConnected = true;
        padAxes[axis] = value;
        return this;
    }

    /// <summary>Lets go of every key, button and stick.</summary>
    public ScriptedInput ReleaseAll()
    {
        keys.Clear();
        mouseButtons.Clear();
        TouchCount = 0;
        padButtons.Clear();
        padAxes.Clear();
        return this;
    }

    /// <summary>Runs the action just before the frame that comes <paramref name="frames"/> frames after the next one.</summary>
    public ScriptedInput After(int frames, Action action)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames));
        scheduled.Add((frame + 1 + frames, action));
        return this;
    }

    private static void Count<T>(Dictionary<T, int> counts, T what) where T : notnull =>
        counts[what] = counts.GetValueOrDefault(what) + 1;

    private static void Latch<T>(Dictionary<T, int> pending, Dictionary<T, int> latched) where T : notnull
    {
        latched.Clear();
        foreach (var (what, n) in pending) latched[what] = n;
        pending.Clear();
    }

    private static Key ParseKey(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: true, out var key) && Enum.IsDefined(key) && key != Key.None
            ? key
            : throw new ArgumentException($"Unknown key '{name}'", nameof(name));

    // ---- device ----

    public void BeginFrame()
    {
        frame++;
        for (var i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].frame > frame) continue;
            var action = scheduled[i].action;
            scheduled.RemoveAt(i--);
            action();
        }
        MouseDelta = position - lastFramePosition + pendingDelta;
        lastFramePosition = position;
        pendingDelta = Vector2.Zero;
        MouseWheel = pendingWheel;
        pendingWheel = 0;
        TextTyped = typed.ToString();
        typed.Clear();
        Latch(keyPresses, latchedKeyPresses);
        Latch(mousePresses, latchedMousePresses);
    }

    public bool IsKeyDown(Key key) => keys.Contains(key);
    public bool IsMouseButtonDown(MouseButton button) => mouseButtons.Contains(button);
    public int KeyPresses(Key key) => latchedKeyPresses.GetValueOrDefault(key);
    public int MouseButtonPresses(MouseButton button) => latchedMousePresses.GetValueOrDefault(button);
    public Vector2 MousePosition => position;
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public bool IsGamepadConnected { get; private set; }
    public bool IsGamepadButtonDown(GamepadButton button) => padButtons.Contains(button);
    public float GetGamepadAxis(GamepadAxis axis) => padAxes.TryGetValue(axis, out var v) ? v : 0f;
    public string TextTyped { get; private set; } = "";
    public int TouchCount { get; private set; }
}
