/*
 * Checks rebinding of controls: which keys and buttons are accepted, which are refused, and that a
 * refused request leaves the bindings untouched. Each rebinding test starts from fresh default
 * bindings and passes the full list of actions, against which conflicts are looked up. Others
 * drive an InputRig with scripted input to see the effect on axes and dead zones, or convert
 * control names to sources and back.
 */
using Frostline.Engine.Input;

namespace Frostline.Engine.Tests.Input;

public sealed class InputRebindingTests
{
    private static readonly RebindableAction Use = new("Use"), Flashlight = new("Flashlight"), Pause = new("Pause"), Run = new("Run");
    /// <summary>
    /// Walking actions are halves of one axis: true selects the positive side of Vertical and false
    /// the negative, as the axis readings of 1 and -1 below show.
    /// </summary>
    private static readonly RebindableAction Forward = new("MoveForward", InputBindings.Vertical, true);
    private static readonly RebindableAction Back = new("MoveBack", InputBindings.Vertical, false);
    private static readonly RebindableAction[] All = { Use, Flashlight, Pause, Run, Forward, Back };

    [Fact]
    public void A_new_key_replaces_the_keyboard_controls_and_leaves_the_pad_alone()
    {
        var b = InputBindings.CreateDefault();
        var result = b.TryRebind(Run, Key.Z, All);

        Assert.True(result.Succeeded);
        Assert.Equal(new[] { InputSource.Of(Key.Z) }, b.Get(Run, BindingDevice.KeyboardMouse));
        // The new key replaces the controls of its own device group only, so the pad's stick click
        // stays bound.
        Assert.Equal(new[] { InputSource.Of(GamepadButton.LeftStick) }, b.Get(Run, BindingDevice.Gamepad));
    }

    /// <summary>
    /// The cases cross both kinds of action: button against button, button against half an axis,
    /// half against button, and the two halves of the same axis.
    /// </summary>
    [Theory]
    [InlineData("Use", Key.F, "Flashlight")]
    [InlineData("Flashlight", Key.S, "MoveBack")]
    [InlineData("MoveForward", Key.E, "Use")]
    [InlineData("MoveBack", Key.W, "MoveForward")]
    public void A_key_another_action_holds_is_refused_and_nothing_changes(string action, Key key, string holder)
    {
        var b = InputBindings.CreateDefault();
        var target = All.Single(a => a.Name == action);
        // Copied to a list so that the later comparison is with the old contents, even if Get were
        // to return a live view.
        var before = b.Get(target, BindingDevice.KeyboardMouse).ToList();
        var version = b.Version;

        var result = b.TryRebind(target, key, All);

        Assert.Equal(RebindOutcome.Conflict, result.Outcome);
        Assert.Equal(holder, result.ConflictWith);
        Assert.Equal(before, b.Get(target, BindingDevice.KeyboardMouse));
        // An unchanged Version shows that a refusal does not count as a change of the bindings.
        Assert.Equal(version, b.Version);
    }

    [Fact]
    public void A_pad_button_conflicts_only_with_pad_controls()
    {
        var b = InputBindings.CreateDefault();
        // The refused attempt changes nothing, so the same bindings can be used for the next one.
        Assert.Equal("Flashlight", b.TryRebind(Use, GamepadButton.DpadUp, All).ConflictWith);
        // Flashlight's F is a key: binding Use's pad control doesn't meet it.
        Assert.True(b.TryRebind(Use, GamepadButton.RightStick, All).Succeeded);
        Assert.Equal(new[] { InputSource.Of(Key.E) }, b.Get(Use, BindingDevice.KeyboardMouse));
    }

    [Fact]
    public void Escape_and_Start_stay_with_the_menus()
    {
        var b = InputBindings.CreateDefault();
        // Reserved controls give NotAllowed rather than Conflict, although Pause is in the list
        // and holds Escape.
        Assert.Equal(RebindOutcome.NotAllowed, b.TryRebind(Use, Key.Escape, All).Outcome);
        Assert.Equal(RebindOutcome.NotAllowed, b.TryRebind(Use, GamepadButton.Start, All).Outcome);

        // Moving pause to another key keeps Escape on it.
        Assert.True(b.TryRebind(Pause, Key.O, All).Succeeded);
        // Escape comes first and the new key after it. The comparison depends on that order.
        Assert.Equal(new[] { InputSource.Of(Key.Escape), InputSource.Of(Key.O) }, b.Get(Pause, BindingDevice.KeyboardMouse));
    }

    [Fact]
    public void A_rebound_walking_key_drives_the_axis_and_the_old_one_no_longer_does()
    {
        var world = new World();
        var rig = world.GetSystem<InputRig>();
        var input = new ScriptedInput();
        rig.Device = input;
        // Rebinds through the rig's own bindings, so the frames below also show that the rig picks
        // the change up.
        Assert.True(rig.Bindings.TryRebind(Forward, Key.I, All).Succeeded);

        input.Press(Key.W);
        world.Step(0.02f);
        // W is held but no longer belongs to the axis, so the reading is exactly zero.
        Assert.Equal(0f, rig.GetAxis(InputBindings.Vertical));
        input.Release(Key.W).Press(Key.I);
        world.Step(0.02f);
        Assert.Equal(1f, rig.GetAxis(InputBindings.Vertical));
        // The arrows are a second pair and stay.
        input.Release(Key.I).Press(Key.Down);
        world.Step(0.02f);
        Assert.Equal(-1f, rig.GetAxis(InputBindings.Vertical));
    }

    /// <summary>
    /// Each name must survive parsing and naming unchanged, including the signs that tell the two
    /// directions of a pad axis apart.
    /// </summary>
    [Theory]
    [InlineData("Key:E")]
    [InlineData("Key:LeftShift")]
    [InlineData("Key:Digit4")]
    [InlineData("Mouse:Right")]
    [InlineData("Wheel:Down")]
    [InlineData("Pad:DpadLeft")]
    [InlineData("PadAxis+:RightTrigger")]
    [InlineData("PadAxis-:LeftY")]
    public void Control_names_read_back_as_the_control(string name)
    {
        Assert.True(InputRebinding.TryParse(name, out var source));
        Assert.Equal(name, InputRebinding.NameOf(source));
    }

    /// <summary>
    /// Several of these would pass a plain Enum.TryParse, which accepts numbers such as "3" and
    /// comma lists such as "E, F". "None" is a member of Key but no control, so the parser has to
    /// be stricter than that.
    /// </summary>
    [Theory]
    [InlineData("Key:Banana")]
    [InlineData("Key:None")]
    [InlineData("Key:3")]
    [InlineData("Key:E, F")]
    [InlineData("Mouse:7")]
    [InlineData("Pad:")]
    [InlineData("E")]
    [InlineData("Wheel:Left")]
    [InlineData("")]
    public void Names_of_no_control_are_refused(string name) =>
        Assert.False(InputRebinding.TryParse(name, out _));

    [Fact]
    public void Each_stick_keeps_its_own_dead_zone()
    {
        var world = new World();
        var rig = world.GetSystem<InputRig>();
        var input = new ScriptedInput();
        rig.Device = input;
        rig.LeftStickDeadZone = 0.5f;
        rig.RightStickDeadZone = 0.05f;
        // Both sticks get the same 0.3, so a different result can come only from their dead zones.
        input.SetAxis(GamepadAxis.LeftX, 0.3f).SetAxis(GamepadAxis.RightX, 0.3f).ConnectGamepad();
        world.Step(0.02f);

        Assert.Equal(0f, rig.GetGamepadAxis(GamepadAxis.LeftX));
        // 0.3 lies past the 0.05 zone. Rescaled as (0.3 - 0.05) / 0.95 it is about 0.26, so the
        // bound leaves some slack.
        Assert.True(rig.GetGamepadAxis(GamepadAxis.RightX) > 0.2f);
    }
}
