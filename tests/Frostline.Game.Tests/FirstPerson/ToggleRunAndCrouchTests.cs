/*
 * Checks that FirstPersonPreferences decides whether run and crouch follow a held key or switch
 * with each press. Each test sets the preference before building its rig, taps the key over a few
 * frames and reads the controller's flags.
 */
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;

namespace Frostline.Game.Tests.FirstPerson;

public sealed class ToggleRunAndCrouchTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Theory]
    [InlineData(false, new[] { true, false, true, false })]
    [InlineData(true, new[] { true, true, false, false })]
    public void Run_is_held_or_switched_by_presses_as_the_player_chose(bool toggle, bool[] expected)
    {
        FirstPersonPreferences.ToggleRun = toggle;
        using var rig = new WalkingRig();
        rig.input.Press(Key.W);
        var seen = new List<bool>();
        // Takes two samples per tap, one with Shift down and one after its release, so two taps
        // fill the four places of the expected array.
        void Tap()
        {
            rig.input.Press(Key.LeftShift);
            rig.Step(3);
            seen.Add(rig.Player.IsRunning);
            rig.input.Release(Key.LeftShift);
            rig.Step(3);
            seen.Add(rig.Player.IsRunning);
        }
        Tap();
        Tap();
        // Held: running only while Shift is down. Toggled: on with the first press, off with the second.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_toggled_crouch_stays_down_after_the_key_is_let_go_until_pressed_again()
    {
        FirstPersonPreferences.ToggleCrouch = true;
        using var rig = new WalkingRig();
        rig.input.Press(Key.C);
        rig.Step(3);
        rig.input.Release(Key.C);
        // Ten frames with the key up would let a crouch that is merely held come to an end.
        rig.Step(10);
        Assert.True(rig.Player.IsCrouching);
        rig.input.Press(Key.C);
        rig.Step(3);
        rig.input.Release(Key.C);
        // Half a second, to leave time for standing up.
        rig.Step(30);
        Assert.False(rig.Player.IsCrouching);
    }
}
