/*
 * Checks that the first loading tip is written from the current bindings and for the device in
 * use. The test rebinds keys, pad buttons and both axes after Boot, starts a game by mouse or by
 * pad, and reads the hint once the LoadingController is up.
 */
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Game.Menus;

namespace Frostline.Game.Tests.Menus;

/// <summary>The loading screen's tips name the keys the player has, not the ones the game came with.</summary>
public class LoadingTipKeysTests
{
    [Theory]
    [InlineData(false, "Up Left Down Right to walk, the mouse to look around, U to use, P to pause. Listen.")]
    [InlineData(true, "The left stick to walk, the right stick to look around, Y to use, Start to pause. Listen.")]
    public void The_first_tip_names_the_rebound_keys_or_the_pads_buttons(bool pad, string expected)
    {
        using var rig = new MenuRig();
        rig.Boot();
        var input = rig.world.GetSystem<InputRig>();
        input.Bindings.Button("Use", Key.U, GamepadButton.North);
        input.Bindings.Button("Pause", Key.P, GamepadButton.Start);
        // The pair is given as negative key, then positive, so Down comes before Up although the
        // tip names Up first.
        input.Bindings.Axis(InputBindings.Vertical, AxisSource.Pair(Key.Down, Key.Up));
        input.Bindings.Axis(InputBindings.Horizontal, AxisSource.Pair(Key.Left, Key.Right));
        rig.Click("NewGameButton");
        if (pad)
        {
            // The start pressed on the pad, as a pad player does.
            rig.Object("StartButton").GetComponent<Engine.UI.Button>()!.Select();
            rig.input.Press(GamepadButton.South);
            rig.Step();
            rig.input.Release(GamepadButton.South);
            rig.Step();
        }
        else rig.Click("StartButton");
        rig.RunUntil(() => rig.Screen<LoadingController>() != null, 5f, "the loading screen");

        Assert.Equal(expected, rig.Shown<LoadingController>().screenHint!.Value);
    }
}
