/*
 * Checks that presses too short to be seen as held still reach named buttons, raw controls and UI
 * clicks. TappingDevice collects presses between frames and hands them over in BeginFrame, and the
 * rig combines those counts with the held state. Tests queue taps, step one frame at a time and
 * compare the down, held and up readings. Several taps queued together are played out over
 * successive frames.
 */
using System.Numerics;
using Frostline.Engine.Input;
using Frostline.Engine.Tests.UI;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.Input;

/// <summary>
/// Presses that begin and end between two frames, as a real device sees a quick tap or click:
/// the state read at the frame says "up", only the device's count of presses knows. Each counts
/// once: down and held for its frame, up the next.
/// </summary>
public class QuickTapTests
{
    /// <summary>A device with no held state at all: every press it reports was already let go.</summary>
    private sealed class TappingDevice : IInputDevice
    {
        /// <summary>
        /// Two stages: presses made since the last frame collect in the first dictionary, and the
        /// second holds the counts reported during the current one.
        /// </summary>
        private readonly Dictionary<Key, int> keyTaps = new(), keyLatched = new();
        private readonly Dictionary<MouseButton, int> mouseTaps = new(), mouseLatched = new();
        /// <summary>
        /// Filled by Hold alone, so keys that were merely tapped read as up.
        /// </summary>
        private readonly HashSet<Key> held = new();

        public Vector2 MousePosition { get; set; } = new(-1, -1);

        public void Tap(Key key, int times = 1) => keyTaps[key] = keyTaps.GetValueOrDefault(key) + times;
        public void Click(MouseButton button = MouseButton.Left, int times = 1) => mouseTaps[button] = mouseTaps.GetValueOrDefault(button) + times;
        public void Hold(Key key, bool down)
        {
            // Add returns false for a key already held, so repeating Hold does not count a second
            // press.
            if (down && held.Add(key)) Tap(key);
            if (!down) held.Remove(key);
        }

        /// <summary>
        /// Moves the pending counts into the latched ones and then empties the pending side, so
        /// each press is reported for one frame. Taps made after this call wait for the next.
        /// </summary>
        public void BeginFrame()
        {
            keyLatched.Clear();
            foreach (var (k, n) in keyTaps) keyLatched[k] = n;
            keyTaps.Clear();
            mouseLatched.Clear();
            foreach (var (b, n) in mouseTaps) mouseLatched[b] = n;
            mouseTaps.Clear();
        }

        public int KeyPresses(Key key) => keyLatched.GetValueOrDefault(key);
        public int MouseButtonPresses(MouseButton button) => mouseLatched.GetValueOrDefault(button);
        public bool IsKeyDown(Key key) => held.Contains(key);
        public bool IsMouseButtonDown(MouseButton button) => false;
        public Vector2 MouseDelta => Vector2.Zero;
        public float MouseWheel => 0;
        public bool IsGamepadConnected => false;
        public bool IsGamepadButtonDown(GamepadButton button) => false;
        public float GetGamepadAxis(GamepadAxis axis) => 0;
        public string TextTyped => "";
    }

    private static (World world, TappingDevice device, InputRig rig) Rig()
    {
        var world = new World { RethrowErrors = true };
        var device = new TappingDevice();
        var rig = world.GetSystem<InputRig>();
        rig.Device = device;
        return (world, device, rig);
    }

    /// <summary>
    /// Takes plain values rather than a rig, so named buttons, keys and mouse buttons can share one
    /// format.
    /// </summary>
    private static string States(bool down, bool held, bool up) => $"{(down ? "D" : "-")}{(held ? "H" : "-")}{(up ? "U" : "-")}";

    public enum Source { Key, Mouse }

    /// <summary>
    /// With two or more taps each gets a frame of its own that reads as a new press, and the
    /// release comes once after the last: two taps give "DH-", "DH-", "--U".
    /// </summary>
    [Theory]
    [InlineData(Source.Key, 1, new[] { "DH-", "--U", "---" })]
    [InlineData(Source.Mouse, 1, new[] { "DH-", "--U", "---" })]
    [InlineData(Source.Key, 2, new[] { "DH-", "DH-", "--U", "---" })]
    [InlineData(Source.Mouse, 3, new[] { "DH-", "DH-", "DH-", "--U" })]
    public void Each_press_released_before_the_frame_counts_once_by_name_and_raw(Source source, int taps, string[] expected)
    {
        var (world, device, rig) = Rig();
        // The control a case does not use is filled with a dummy value. It is never read, since
        // the branches below follow source.
        var (name, key, button) = source == Source.Key ? ("Use", Key.E, MouseButton.Left) : ("Fire", Key.None, MouseButton.Left);
        // An idle frame first, so the taps fall between two frames.
        world.Step(1 / 60f);
        if (source == Source.Key) device.Tap(key, taps);
        else device.Click(button, taps);

        var named = new List<string>();
        var raw = new List<string>();
        for (var i = 0; i < expected.Length; i++)
        {
            world.Step(1 / 60f);
            named.Add(States(rig.GetButtonDown(name), rig.GetButton(name), rig.GetButtonUp(name)));
            raw.Add(source == Source.Key
                ? States(rig.GetKeyDown(key), rig.GetKey(key), rig.GetKeyUp(key))
                : States(rig.GetMouseButtonDown(button), rig.GetMouseButton(button), rig.GetMouseButtonUp(button)));
        }

        Assert.Equal(expected, named);
        Assert.Equal(expected, raw);
    }

    [Fact]
    public void A_key_let_go_and_pressed_again_between_two_frames_is_a_new_press_and_a_slow_press_still_counts_once()
    {
        var (world, device, rig) = Rig();
        var seen = new List<string>();
        void Frame()
        {
            world.Step(1 / 60f);
            seen.Add(States(rig.GetButtonDown("Jump"), rig.GetButton("Jump"), rig.GetButtonUp("Jump")));
        }

        device.Hold(Key.Space, true);
        Frame();
        Frame();
        device.Tap(Key.Space); // up and down again inside the frame: held all along as sampled
        Frame();
        Frame();
        // Ends the hold with no tap left over, so the next frame shows a plain release.
        device.Hold(Key.Space, false);
        Frame();
        // The third entry is the extra tap: the key is held in the samples before and after, and
        // only the press count makes it "D" again.
        Assert.Equal(new[] { "DH-", "-H-", "DH-", "-H-", "--U" }, seen);
    }

    [Fact]
    public void A_quick_click_on_a_button_clicks_it_once_and_two_in_one_frame_click_twice()
    {
        var f = new UiFixture();
        var device = new TappingDevice();
        f.Rig.Device = device;
        var (button, _) = f.NewButton("Start", 100, 100, 200, 80);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Inside the button, which spans x 100 to 300 and y 100 to 180. The frame after it lets
        // the pointer arrive before the click.
        device.MousePosition = new Vector2(150, 130);
        f.Frame();

        device.Click();
        f.Frame();
        // One frame shows the press and the next the release, so a full click needs two.
        f.Frame();
        Assert.Equal(1, clicks);
        Assert.False(f.Rig.GetButton("Fire"), "a click on a widget fires nothing");

        // Two clicks need three frames: a press in each of the first two, then the last release.
        // The total goes from 1 to 3.
        device.Click(times: 2);
        f.Frame();
        f.Frame();
        f.Frame();
        Assert.Equal(3, clicks);
    }
}
