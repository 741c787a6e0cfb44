using System.Numerics;

namespace Frostline.Engine.Input;

/// <summary>
/// What an input backend reports. The rig calls <see cref="BeginFrame"/> once at the start of
/// every frame and then reads the state; everything read afterwards describes that frame.
/// </summary>
public interface IInputDevice
{
    /// <summary>Latch this frame's state (deltas, wheel, typed text) before the rig reads it.</summary>
    void BeginFrame();

    bool IsKeyDown(Key key);
    bool IsMouseButtonDown(MouseButton button);

    /// <summary>
    /// Times the key went down since the previous frame, counting presses that were let go again
    /// before this frame (a quick tap the state above no longer shows). A device that only samples
    /// state reports 0 and its presses are seen from the state alone.
    /// </summary>
    int KeyPresses(Key key);

    /// <summary>Times the button went down since the previous frame, quick clicks included (see <see cref="KeyPresses"/>).</summary>
    int MouseButtonPresses(MouseButton button);

    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Pixels moved since the previous frame (also while the cursor is captured).</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Wheel notches this frame; positive away from the user.</summary>
    float MouseWheel { get; }

    bool IsGamepadConnected { get; }
    bool IsGamepadButtonDown(GamepadButton button);

    /// <summary>Raw axis value: sticks -1..1 (right/up positive), triggers 0..1. No dead zone.</summary>
    float GetGamepadAxis(GamepadAxis axis);

    /// <summary>Characters typed this frame, in order.</summary>
    string TextTyped { get; }

    /// <summary>
    /// Fingers on a touch screen this frame. A touch also shows as the pointer (position and left
    /// button), as the platforms report it; this tells the two apart. None on a device without one.
    /// </summary>
    int TouchCount => 0;
}

/// <summary>A device that reports nothing: the default until a host plugs in a real one.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public static readonly NullInputDevice Instance = new();

    public void BeginFrame() { }
    public bool IsKeyDown(Key key) => false;
    public bool IsMouseButtonDown(MouseButton button) => false;
    public int KeyPresses(Key key) => 0;
    public int MouseButtonPresses(MouseButton button) => 0;
    public Vector2 MousePosition => new(-1, -1);
    public Vector2 MouseDelta => Vector2.Zero;
    public float MouseWheel => 0;
    public bool IsGamepadConnected => false;
    public bool IsGamepadButtonDown(GamepadButton button) => false;
    public float GetGamepadAxis(GamepadAxis axis) => 0;
    public string TextTyped => "";
}
