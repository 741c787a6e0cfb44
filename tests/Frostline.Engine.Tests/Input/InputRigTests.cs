/*
 * Checks what game code reads from an InputRig once a frame has been stepped: named buttons and
 * axes, raw controls, switches, virtual buttons and the split between UI and world clicks. Tests
 * change a ScriptedInput, step the world so the rig samples it, then read the rig. A change to the
 * device therefore shows only after the next step. The pointer tests use UiFixture, which supplies
 * widgets along with its own input and rig.
 */
using System.Numerics;
using Frostline.Engine.Input;
using Frostline.Engine.Tests.UI;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.Input;

public class InputRigTests
{
    /// <summary>
    /// The scripted device must be in place before the first step, since the rig reads its device
    /// during a frame. Errors are rethrown so that a failing component fails the test.
    /// </summary>
    private static (World world, ScriptedInput input, InputRig rig) Rig()
    {
        var world = new World { RethrowErrors = true };
        var input = new ScriptedInput();
        var rig = world.GetSystem<InputRig>();
        rig.Device = input;
        return (world, input, rig);
    }

    /// <summary>
    /// Packs the three readings into one string, so a whole history can be compared at once: "DH-"
    /// is down and held, "--U" is released this frame.
    /// </summary>
    private static string States(InputRig rig, string name) =>
        $"{(rig.GetButtonDown(name) ? "D" : "-")}{(rig.GetButton(name) ? "H" : "-")}{(rig.GetButtonUp(name) ? "U" : "-")}";

    [Fact]
    public void A_button_goes_down_once_is_held_and_goes_up_once_across_frames()
    {
        var (world, input, rig) = Rig();
        var seen = new List<string>();
        void Frame()
        {
            world.Step(1 / 60f);
            seen.Add(States(rig, "Use"));
        }

        input.Press(Key.E);
        Frame();
        Frame();
        input.Press(GamepadButton.West); // a second source while held: no new press
        Frame();
        // West still holds the name, so this is not a release. "U" comes only after the last
        // source is let go.
        input.Release(Key.E);
        Frame();
        input.Release(GamepadButton.West);
        Frame();
        Frame();
        Assert.Equal(new[] { "DH-", "-H-", "-H-", "-H-", "--U", "---" }, seen);
    }

    [Fact]
    public void Components_read_the_same_state_all_frame_long()
    {
        var (world, input, rig) = Rig();
        var reader = new SceneObject("Reader").AddComponent<Reader>();
        reader.rig = rig;
        // A tap is held for one frame and released on the next, without a separate Release call.
        input.Tap(Key.Space);
        world.Run(3);
        Assert.Equal(new[] { "DH-/DH-", "--U/--U", "---/---" }, reader.log);
    }

    /// <summary>
    /// Reads the button in Update and again in LateUpdate and logs the two side by side. A state
    /// that changed in mid-frame would show as unequal halves.
    /// </summary>
    private sealed class Reader : Component
    {
        public InputRig rig = null!;
        public readonly List<string> log = new();
        private string early = "";
        protected internal override void Update() => early = States(rig, "Jump");
        protected internal override void LateUpdate() => log.Add(early + "/" + States(rig, "Jump"));
    }

    /// <summary>
    /// Opposite keys cancel out to 0, and the arrow keys act as a second pair on the same axis.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f)]
    [InlineData(new[] { Key.Left }, -1f)]
    [InlineData(new Key[0], 0f)]
    public void Horizontal_from_keys(Key[] held, float expected)
    {
        var (world, input, rig) = Rig();
        foreach (var k in held) input.Press(k);
        world.Step(1 / 60f);
        Assert.Equal(expected, rig.GetAxis("Horizontal"));
    }

    /// <summary>
    /// The zone is measured on the stick's length, with radius 0.2, and the rest is stretched to
    /// full range: 0.6 gives (0.6 - 0.2) / 0.8 = 0.5. For (0.12, 0.12) the length is about 0.17, so
    /// it reads 0. For (0.8, 0.6) the length is 1, so x stays 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0.12f, 0.12f, 0f)] // small both ways: still inside the round dead zone
    [InlineData(0.8f, 0.6f, 0.8f)] // full deflection diagonally keeps the direction
    public void Stick_axes_have_a_round_dead_zone_and_still_reach_full(float x, float y, float expectedX)
    {
        var (world, input, rig) = Rig();
        input.SetAxis(GamepadAxis.LeftX, x).SetAxis(GamepadAxis.LeftY, y);
        world.Step(1 / 60f);
        Assert.Equal(expectedX, rig.GetAxis("Horizontal"), 4);
        Assert.Equal(expectedX, rig.GetGamepadAxis(GamepadAxis.LeftX), 4);
    }

    [Fact]
    public void A_disconnected_pad_reports_nothing_and_the_key_wins_over_a_weaker_stick()
    {
        var (world, input, rig) = Rig();
        // The stick value is set before the disconnect, so the zero below shows that the rig
        // ignores it while no pad is connected.
        input.SetAxis(GamepadAxis.LeftY, 0.6f).ConnectGamepad(false);
        world.Step(1 / 60f);
        Assert.Equal(0, rig.GetAxis("Vertical"));
        input.ConnectGamepad();
        input.Press(Key.S);
        world.Step(1 / 60f);
        // The stick is worth 0.5 after the dead zone and S is worth a full -1, so the larger in
        // size decides.
        Assert.Equal(-1, rig.GetAxis("Vertical"));
    }

    [Fact]
    public void Triggers_press_buttons_past_their_threshold()
    {
        var (world, input, rig) = Rig();
        // 0.4 is below the press threshold and 0.9 above it. The same step that crosses it reports
        // the press.
        input.SetAxis(GamepadAxis.RightTrigger, 0.4f);
        world.Step(1 / 60f);
        Assert.False(rig.GetButton("Fire"));
        input.SetAxis(GamepadAxis.RightTrigger, 0.9f);
        world.Step(1 / 60f);
        Assert.True(rig.GetButtonDown("Fire"));
    }

    [Fact]
    public void Look_axes_come_from_mouse_movement_of_the_frame_with_up_positive()
    {
        var (world, input, rig) = Rig();
        input.MoveMouse(640, 360);
        world.Step(1 / 60f);
        Assert.Equal(0, rig.GetAxis("LookX")); // the pointer appearing is not a movement
        input.MoveMouseBy(new Vector2(30, -20));
        world.Step(1 / 60f);
        // Thirty pixels give 3, so the default scale is 0.1 per pixel. Screen y grows downwards,
        // so moving by -20 gives +2.
        Assert.Equal(3f, rig.GetAxis("LookX"), 4);
        Assert.Equal(2f, rig.GetAxis("LookY"), 4);
        world.Step(1 / 60f);
        // Movement belongs to a single frame. With no new movement the axis falls back to 0.
        Assert.Equal(0, rig.GetAxis("LookX"));
    }

    [Fact]
    public void Wheel_notches_and_digits_choose_weapons()
    {
        var (world, input, rig) = Rig();
        input.Scroll(-1);
        world.Step(1 / 60f);
        Assert.True(rig.GetButtonDown("NextWeapon"));
        world.Step(1 / 60f);
        // A wheel notch cannot be held, so it acts as a press of one frame and is released on the
        // next.
        Assert.True(rig.GetButtonUp("NextWeapon"));
        input.Tap(Key.Digit3);
        world.Step(1 / 60f);
        Assert.True(rig.GetButtonDown("Weapon3"));
        Assert.False(rig.GetButton("Weapon2"));
    }

    [Fact]
    public void A_button_tied_to_a_switch_counts_only_while_the_switch_is_on()
    {
        var (world, input, rig) = Rig();
        input.Press(Key.G);
        world.Step(1 / 60f);
        Assert.False(rig.GetButton("GetOnSnowmobile"));
        // G is still held from before. Turning the switch on makes that count as a fresh press,
        // hence GetButtonDown below.
        rig.SetSwitch("SnowmobileAction", true);
        world.Step(1 / 60f);
        Assert.True(rig.GetButtonDown("GetOnSnowmobile"));
    }

    [Fact]
    public void Applying_switches_shows_and_hides_tied_objects_inactive_ones_included()
    {
        var (world, _, rig) = Rig();
        var getOn = new SceneObject("GetOn");
        // Left at its defaults, the component acts on its own object and shows it while the switch
        // is on.
        getOn.AddComponent<SwitchedObject>();
        var getOnWhenOff = new SceneObject("Other");
        var target = new SceneObject("Target");
        var s = getOnWhenOff.AddComponent<SwitchedObject>();
        // The reverse case: it shows a different object while the switch is off, and its own
        // object stays active.
        s.ActiveWhenOn = false;
        s.Target = target;
        rig.ApplySwitches();
        Assert.False(getOn.ActiveSelf);
        Assert.True(target.ActiveSelf);

        rig.SetSwitch("SnowmobileAction", true);
        rig.ApplySwitches();
        // getOn was made inactive by the first call, so the second must also reach components on
        // inactive objects to bring it back.
        Assert.True(getOn.ActiveSelf);
        Assert.False(target.ActiveSelf);
        world.Step(1 / 60f);
    }

    [Fact]
    public void Reading_an_unknown_name_is_false_and_warned_once()
    {
        var (world, _, rig) = Rig();
        using var log = new LogCapture();
        world.Step(1 / 60f);
        Assert.False(rig.GetButtonDown("Fier"));
        Assert.False(rig.GetButton("Fier"));
        Assert.Equal(0, rig.GetAxis("Horizontel"));
        // Three reads but two unknown names, "Fier" and "Horizontel", so two warnings: one for
        // each name, not for each read.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("not defined")));
    }

    [Fact]
    public void Virtual_holders_keep_a_name_down_until_the_last_lets_go()
    {
        var (world, _, rig) = Rig();
        // Holders are told apart by the object passed in, so two plain objects stand for two
        // separate fingers or buttons.
        object left = new(), right = new();
        rig.SetVirtualButton(left, "Fire", true);
        rig.SetVirtualButton(right, "Fire", true);
        world.Step(1 / 60f);
        rig.SetVirtualButton(left, "Fire", false);
        world.Step(1 / 60f);
        Assert.True(rig.GetButton("Fire"));
        // One holder leaving while another stays is neither a release nor a new press.
        Assert.False(rig.GetButtonDown("Fire"));
        rig.SetVirtualButton(right, "Fire", false);
        world.Step(1 / 60f);
        Assert.True(rig.GetButtonUp("Fire"));
    }

    [Fact]
    public void A_mouse_press_on_a_widget_does_not_fire_but_one_on_the_world_does()
    {
        var f = new UiFixture();
        f.NewButton("Menu", 0, 0, 100, 100);
        f.Frame();
        f.Input.MoveMouse(50, 50).PressMouse();
        f.Frame();
        Assert.False(f.Rig.GetButton("Fire"));
        Assert.True(f.Rig.GetMouseButton(MouseButton.Left)); // the raw button is still there
        f.Input.MoveMouse(600, 600); // held on into the world: still the UI's press
        f.Frame();
        Assert.False(f.Rig.GetButton("Fire"));
        // The press belongs to the UI until it is let go. A release has to be seen in a frame of
        // its own before a new press can count for the world.
        f.Input.ReleaseMouse();
        f.Frame();
        f.Input.PressMouse();
        f.Frame();
        Assert.True(f.Rig.GetButtonDown("Fire"));
    }

    [Fact]
    public void With_the_cursor_locked_the_pointer_skips_widgets_and_a_press_in_progress_ends_without_a_click()
    {
        var f = new UiFixture();
        // The widget covers x 600 to 680 and y 320 to 400, so the pointer at (640, 360) is right
        // over it.
        var (crosshairLike, _) = f.NewButton("Centre", 600, 320, 80, 80);
        var clicks = 0;
        crosshairLike.OnClick.AddListener(() => clicks++);
        f.Frame();

        f.Input.MoveMouse(640, 360).PressMouse();
        f.Frame();
        // Locked while the press is under way: the widget must drop it, so the later release makes
        // no click.
        f.Rig.CursorLocked = true;
        f.Frame();
        f.Input.ReleaseMouse();
        f.Frame();
        Assert.Equal(0, clicks);
        Assert.Null(f.Ui.PressedObject);

        f.Input.PressMouse();
        f.Frame();
        // The pointer has not moved off the widget, but a locked cursor no longer meets it, so the
        // press goes to Fire.
        Assert.False(f.Ui.IsPointerOverUi);
        Assert.True(f.Rig.GetButtonDown("Fire"));
    }
}
