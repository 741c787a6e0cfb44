/*
 * Drives the first-person player with simulated keys, mouse and stick, and checks where it ends up
 * and where it looks. Each test builds its own WalkingRig, feeds rig.input, steps the simulated
 * time and then reads the player, its position and the camera. A pressed key stays down until it
 * is released, while a tap is a single press. Positions are checked against ranges, which leave
 * room for getting up to speed and for small gaps at contact. Movement lock and gameplay input are
 * switched through the static LocalPlayer, not through the rig.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;

namespace Frostline.Game.Tests.FirstPerson;

public sealed class FirstPersonControllerTests
{
    [Fact]
    public void Walking_forward_moves_along_the_ground_at_walk_speed()
    {
        using var rig = new WalkingRig();
        // Time to settle on the ground, so that the walk is measured from rest.
        rig.StepSeconds(0.5f);
        Assert.True(rig.Player.IsGrounded);
        var start = rig.Position;

        rig.input.Press(Key.W);
        rig.StepSeconds(2f);

        var moved = rig.Position - start;
        // 2 s at 3.5 m/s, less the few frames of getting up to speed.
        Assert.InRange(moved.Z, 6.5f, 7.05f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.01f);
        // The ground is at about height 0; a small gap under the feet is allowed.
        Assert.InRange(rig.Position.Y, -0.01f, 0.12f);
        Assert.True(rig.Player.IsGrounded);
    }

    [Fact]
    public void Running_is_faster_than_walking_and_walking_follows_the_heading()
    {
        using var rig = new WalkingRig();
        rig.Player.SetLook(90, 0); // facing +X
        rig.Step();
        rig.input.Press(Key.W).Press(Key.LeftShift);
        rig.StepSeconds(1f);

        Assert.True(rig.Player.IsRunning);
        // Walking at 3.5 m/s could not reach 5.5 m in this second, so the lower bound proves the
        // run.
        Assert.InRange(rig.Position.X, 5.5f, 6.55f);
        // W follows the heading: turned to +X, the player must gain nothing in Z.
        Assert.InRange(MathF.Abs(rig.Position.Z), 0f, 0.01f);
    }

    [Fact]
    public void A_wall_stops_the_walk_and_the_player_does_not_pass_it()
    {
        using var rig = new WalkingRig();
        rig.Box("Wall", new Vector3(0, 1.5f, 3.5f), new Vector3(10, 3, 1)); // near face at z = 3
        rig.input.Press(Key.W);
        // Without the wall, 3 s of walking would carry the player some 10 m.
        rig.StepSeconds(3f);

        // The position is the body's centre, so it has to stop one radius short of the wall's
        // face.
        Assert.InRange(rig.Position.Z, 2.4f, 3f - rig.Player.Body!.Radius);
        // W is still down: another second of pushing must not work the body into the wall.
        rig.StepSeconds(1f);
        Assert.True(rig.Position.Z < 3f - rig.Player.Body.Radius + 0.001f, "pushed into the wall: " + rig.Position);
        Assert.True(rig.Player.IsGrounded);
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it()
    {
        using var rig = new WalkingRig();
        // The near face is at z = 2, and the wall is wide enough that 2 s of walking cannot pass
        // its end.
        rig.Box("Wall", new Vector3(0, 1.5f, 2.5f), new Vector3(20, 3, 1));
        rig.input.Press(Key.W).Press(Key.D);
        rig.StepSeconds(2f);

        Assert.True(rig.Position.Z < 2f - rig.Player.Body!.Radius + 0.001f);
        // Up to the wall X and Z grow alike and stay under 2, so more than 2.5 in X means that the
        // player went on sideways.
        Assert.True(rig.Position.X > 2.5f, "no slide along the wall: " + rig.Position);
    }

    [Fact]
    public void A_jump_leaves_the_ground_rises_by_the_jump_height_and_lands_again()
    {
        using var rig = new WalkingRig();
        // The events are hooked up after this pause, so settling at the start is not counted as a
        // landing.
        rig.StepSeconds(0.3f);
        var landings = new List<float>();
        var jumps = 0;
        rig.Player.Landed += (_, speed) => landings.Add(speed);
        rig.Player.Jumped += _ => jumps++;
        var standing = rig.Position.Y;

        rig.input.Tap(Key.Space);
        rig.Step(2);
        Assert.False(rig.Player.IsGrounded);
        Assert.Equal(1, jumps);

        var peak = 0f;
        // The condition runs as the simulation steps, so it also serves to sample the highest
        // point of the jump.
        var landed = rig.StepUntil(() =>
        {
            peak = MathF.Max(peak, rig.Position.Y);
            return rig.Player.IsGrounded;
        }, 2f);

        Assert.True(landed);
        // The rise is measured from the standing height, not from zero, and should be about 1 m.
        Assert.InRange(peak - standing, 0.9f, 1.1f);
        Assert.InRange(rig.Position.Y, -0.01f, 0.12f);
        Assert.Single(landings);
        // Landed reports the speed as a positive number although the player is moving down.
        Assert.True(landings[0] > 3f, "landing speed " + landings[0]);
    }

    [Fact]
    public void No_jump_in_the_air()
    {
        using var rig = new WalkingRig();
        rig.Player.Transform.Position = new Vector3(0, 5, 0);
        // The player was moved into the air by hand; a step lets it find that there is no ground
        // before the tap.
        rig.Step();
        var jumps = 0;
        rig.Player.Jumped += _ => jumps++;
        rig.input.Tap(Key.Space);
        rig.Step(3);

        Assert.Equal(0, jumps);
        Assert.True(rig.Player.Velocity.Y < 0);
    }

    /// <summary>
    /// The last two rows give the directions different values, so mixing the two up would fail.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2.5f)]
    [InlineData(5f, 1f)]
    [InlineData(0.5f, 4f)]
    public void Mouse_look_turns_by_the_sensitivity_of_each_direction(float horizontal, float vertical)
    {
        using var rig = new WalkingRig();
        var look = rig.Player.Input!;
        look.HorizontalLookSensitivity = horizontal;
        look.VerticalLookSensitivity = vertical;

        // 50 px right and 20 px up; the rig gives a tenth of a degree per pixel.
        rig.input.MoveMouseBy(new Vector2(50, -20));
        rig.Step();

        // With a horizontal sensitivity of 5 this is 50 × 0.1 × 5 = 25 degrees, times the scale.
        Assert.Equal(50 * 0.1f * horizontal * look.SensitivityScale, rig.Player.Yaw, 3);
        // Upward mouse movement is negative and so is upward pitch: at a vertical sensitivity of 1
        // it is -2 degrees, times the scale.
        Assert.Equal(-20 * 0.1f * vertical * look.SensitivityScale, rig.Player.Pitch, 3);
        // The body turns left and right, only the camera tilts.
        var bodyForward = rig.Player.Transform.Forward;
        Assert.Equal(0f, bodyForward.Y, 4);
        Assert.True(rig.Camera.Forward.Y > 0, "the camera should look up");
    }

    [Fact]
    public void The_view_tilts_no_further_than_the_pitch_limits()
    {
        using var rig = new WalkingRig();
        // Positive is downwards, so MaxPitch is the lower end of the view and MinPitch the upper.
        rig.input.MoveMouseBy(new Vector2(0, 10000));
        rig.Step();
        Assert.Equal(rig.Player.MaxPitch, rig.Player.Pitch, 3);

        // Three times as far back, enough to cross the whole range from the lower limit and
        // overrun the upper one.
        rig.input.MoveMouseBy(new Vector2(0, -30000));
        rig.Step();
        Assert.Equal(rig.Player.MinPitch, rig.Player.Pitch, 3);
    }

    [Fact]
    public void The_right_stick_turns_per_second_held()
    {
        using var rig = new WalkingRig();
        rig.Player.Input!.HorizontalLookSensitivity = 2.5f;
        rig.input.SetAxis(GamepadAxis.RightX, 1f);
        rig.StepSeconds(1f);
        // Let go before the last step, so that only about one second of turning is counted.
        rig.input.SetAxis(GamepadAxis.RightX, 0f);
        rig.Step();

        // Full stick is 150 degrees a second at the default sensitivity.
        Assert.InRange(rig.Player.Yaw, 140f, 152f);
    }

    [Fact]
    public void The_movement_lock_stops_walking_and_looking_but_not_falling()
    {
        using var rig = new WalkingRig();
        // Starts 3 m up, so the locked player has a fall to finish.
        rig.Player.Transform.Position = new Vector3(0, 3, 0);
        rig.Step();
        LocalPlayer.LockMovement();
        rig.input.Press(Key.W).MoveMouseBy(new Vector2(200, 0));
        rig.StepSeconds(1.5f);

        Assert.True(rig.Player.IsGrounded, "gravity must still pull a locked player down");
        Assert.InRange(MathF.Abs(rig.Position.Z), 0f, 0.001f);
        Assert.Equal(0f, rig.Player.Yaw, 3);

        // W has been down all along, so lifting the lock is enough to start the walk.
        LocalPlayer.UnlockMovement();
        rig.StepSeconds(0.5f);
        Assert.True(rig.Position.Z > 1f);
    }

    [Fact]
    public void Without_gameplay_input_the_player_stands_and_the_cursor_is_free()
    {
        using var rig = new WalkingRig();
        rig.Step();
        // The cursor must be locked first, or finding it free later would show no change.
        Assert.True(rig.rig.CursorLocked);

        LocalPlayer.AllowGameplayInput = false;
        rig.input.Press(Key.W).Tap(Key.Space);
        rig.StepSeconds(0.5f);

        Assert.InRange(MathF.Abs(rig.Position.Z), 0f, 0.001f);
        Assert.True(rig.Player.IsGrounded);
        Assert.False(rig.rig.CursorLocked);
    }

    [Fact]
    public void Crouching_lowers_the_eyes_and_a_low_ceiling_keeps_the_player_down()
    {
        using var rig = new WalkingRig();
        rig.input.Press(Key.C);
        rig.StepSeconds(0.5f);
        Assert.True(rig.Player.IsCrouching);
        Assert.Equal(rig.Player.CrouchingEyeHeight, rig.Camera.LocalPosition.Y, 3);

        // A slab 1.4 m up: room to crouch under, none to stand.
        rig.Box("Ceiling", new Vector3(0, 1.9f, 0), new Vector3(4, 1, 4));
        rig.input.Release(Key.C);
        rig.StepSeconds(0.5f);
        Assert.True(rig.Player.IsCrouching);

        // The slab ends 2 m ahead. Once out from under it the player stands up without another key
        // press, as C was released long before.
        rig.input.Press(Key.W);
        rig.StepSeconds(2f);
        rig.input.Release(Key.W);
        rig.StepSeconds(0.5f);
        Assert.False(rig.Player.IsCrouching);
        Assert.Equal(rig.Player.EyeHeight, rig.Camera.LocalPosition.Y, 3);
    }
}
