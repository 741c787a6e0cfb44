/*
 * Checks that GameControls.Apply carries the desktop settings into an InputRig: inversion, mouse
 * sensitivity, saved bindings and stick dead zones. Rig builds a world with a scripted device and
 * applies the settings; a test then feeds input and steps the world before it reads an axis. A
 * second class checks where the voice group sits in the game's mixer.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Settings;

public sealed class GameControlsTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Theory]
    [InlineData(false, false, 1f, 1f)]
    [InlineData(true, false, -1f, 1f)]
    [InlineData(false, true, 1f, -1f)]
    [InlineData(true, true, -1f, -1f)]
    public void The_mouse_and_the_stick_are_inverted_apart(bool invertMouse, bool invertPad, float mouseSign, float padSign)
    {
        var settings = new DesktopSettings { invertMouseY = invertMouse, invertPadY = invertPad, mouseSensitivity = 4f };
        var (world, rig, input) = Rig(settings);

        // This step settles the pointer at its starting point, so the next one sees a movement of
        // just ten pixels.
        input.MoveMouse(100, 100);
        world.Step(0.02f);
        input.MoveMouse(100, 90); // ten pixels up
        world.Step(0.02f);
        // Ten pixels times 0.1 times a sensitivity of 4 gives 4, or -4 when the mouse is inverted.
        // Moving up lowers the pointer's y, yet counts as positive look.
        Assert.Equal(mouseSign * 10f * 0.1f * 4f, rig.GetAxis(InputBindings.LookY), 3);

        // Repeating the pointer position means no mouse movement, so the sign comes from the stick
        // alone.
        input.MoveMouse(100, 90).ConnectGamepad().SetAxis(GamepadAxis.RightY, 1f);
        world.Step(0.02f);
        Assert.Equal(padSign, MathF.Sign(rig.GetAxis(InputBindings.LookY)));
    }

    [Fact]
    public void Saved_bindings_of_unknown_actions_are_left_out_and_the_dead_zones_reach_the_rig()
    {
        var settings = new DesktopSettings { leftStickDeadZone = 0.6f, rightStickDeadZone = 0f };
        settings.bindings["Teleport"] = new List<string> { "Key:T" };
        settings.bindings["Jump"] = new List<string> { "Key:J", "Pad:North" };
        var (world, rig, input) = Rig(settings);

        Assert.False(rig.Bindings.Buttons.ContainsKey("Teleport"));
        Assert.Equal(new[] { InputSource.Of(Key.J), InputSource.Of(GamepadButton.North) }, rig.Bindings.Buttons["Jump"].Sources);
        // The left stick at 0.5 lies inside its dead zone of 0.6 and reads as zero. The right
        // stick has no dead zone, so even 0.1 gets through.
        input.ConnectGamepad().SetAxis(GamepadAxis.LeftX, 0.5f).SetAxis(GamepadAxis.RightX, 0.1f);
        world.Step(0.02f);
        Assert.Equal(0f, rig.GetAxis(InputBindings.Horizontal));
        Assert.True(rig.GetGamepadAxis(GamepadAxis.RightX) > 0.05f);
    }

    private static (World, InputRig, ScriptedInput) Rig(DesktopSettings settings)
    {
        var world = new World();
        var rig = world.GetSystem<InputRig>();
        var input = new ScriptedInput(new Vector2(100, 100));
        rig.Device = input;
        GameControls.Apply(rig, settings);
        return (world, rig, input);
    }
}

public sealed class VoiceVolumeTests
{
    [Fact]
    public void The_voice_group_sits_under_the_effects_so_both_sliders_reach_spoken_sounds()
    {
        var mixer = Frostline.Content.Audio.GameAudio.CreateMixer();
        var voice = mixer.FindGroup(GameControls.VoiceGroup)!;
        Assert.Equal(Frostline.Engine.Audio.AudioMixer.EffectsGroup, voice.Parent!.Name);
        // The result shows that the mixer knows the parameter, and the next check that it drives
        // this very group.
        Assert.True(mixer.SetFloat(GameControls.VoiceVolume, -12f));
        Assert.Equal(-12f, voice.VolumeDb);
    }
}
