/*
 * Drives a simulated snowmobile with scripted input and checks its gears, speed cap, braking,
 * steering help, hold on slopes, contact with the ground, track, snow spray and recovery. Every
 * test builds a SnowmobileRig of its own, which supplies the world, input, body and controller,
 * and disposes of it at the end. Input takes effect only as the world is stepped: frame by frame
 * where a value must be watched between steps, otherwise through Seconds or RunUntil. Some tests
 * write velocity, rotation or friction straight into the rig to reach a state quickly.
 * CurrentSpeed and MaxSpeed share the controller's own unit, while ForwardSpeed and the body's
 * velocity are in metres per second.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Game.Vehicles;

namespace Frostline.Game.Tests.Vehicles;

/// <summary>The ridden snowmobile on snow, driven with the rider's keys and pad at 60 frames a second.</summary>
public sealed class SnowmobileDriveTests
{
    /// <summary>
    /// Gives the unsigned angle in degrees between the horizontal parts of two vectors. Height is
    /// dropped first, so (0, 2, 10) against the Z axis gives 0 although it climbs.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b)
    {
        a.Y = 0;
        b.Y = 0;
        // Normalizing a vector of almost no length would give NaN or a random direction, so a
        // vertical or zero vector counts as no deviation.
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 0;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN; the clamp prevents that.
        var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void Gears_go_up_one_by_one_with_the_speed_and_down_again_when_braking()
    {
        using var rig = new SnowmobileRig();
        rig.Seconds(0.5f);
        var c = rig.controller;
        Assert.Equal(0, c.CurrentGear);

        // Only changes are added to the list, so comparing it with 0 to 4 proves the order, that
        // no gear is skipped, and that the box never drops back and shifts up again on the way.
        var ups = new List<int> { 0 };
        rig.input.Press(Key.W);
        for (var frame = 0; frame < 60 * 14; frame++)
        {
            rig.world.Step(SnowmobileRig.Frame);
            // Speed as a share of the maximum. In gear 2, for example, it must lie between 0.4 and
            // 0.6, widened to 0.37 and 0.63 by the tolerance.
            var f = c.CurrentSpeed / c.MaxSpeed;
            // A gear covers a fifth of the speed range; a step late at most.
            Assert.InRange(f, c.CurrentGear / 5f - 0.03f, (c.CurrentGear + 1) / 5f + 0.03f);
            // The small excess over 1 allows for float rounding at the top of a gear.
            Assert.InRange(c.Revs, 0f, 1.0001f);
            if (c.CurrentGear != ups[^1]) ups.Add(c.CurrentGear);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ups);

        // Starts from the gear just reached, which the check above has fixed at 4.
        var downs = new List<int> { c.CurrentGear };
        rig.input.Release(Key.W).Press(Key.S);
        // Ends at 0.2 m/s, while the sled still rolls forward, because holding S any longer would
        // start it reversing.
        for (var frame = 0; frame < 60 * 10 && rig.ForwardSpeed > 0.2f; frame++)
        {
            rig.world.Step(SnowmobileRig.Frame);
            if (c.CurrentGear != downs[^1]) downs.Add(c.CurrentGear);
        }
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, downs);
    }

    [Fact]
    public void Within_a_gear_the_revolutions_climb_with_the_speed_and_fall_at_the_change_up()
    {
        using var rig = new SnowmobileRig();
        rig.Seconds(0.5f);
        var c = rig.controller;
        rig.input.Press(Key.W);
        var peakBeforeChange = 0f;
        // NaN means that no gear change has been seen yet, and it is also what keeps the loop
        // running.
        var afterChange = float.NaN;
        var previous = 0f;
        for (var frame = 0; frame < 60 * 6 && float.IsNaN(afterChange); frame++)
        {
            // Revs are read before the step. When that step brings the change up, this variable
            // still holds the last value of first gear, which becomes the peak.
            var revs = c.Revs;
            Assert.True(revs >= previous - 0.01f, $"revolutions fell from {previous:0.00} to {revs:0.00} in first gear");
            previous = revs;
            rig.world.Step(SnowmobileRig.Frame);
            if (c.CurrentGear == 0) continue;
            peakBeforeChange = revs;
            // The next gear's revolutions settle over half a second or so.
            afterChange = float.PositiveInfinity;
            // Keeps the lowest value of a whole second, not the last one, because full throttle
            // makes the revolutions climb again in the new gear. The start at infinity matters: a
            // minimum taken with NaN would stay NaN.
            for (var settle = 0; settle < 60; settle++)
            {
                rig.world.Step(SnowmobileRig.Frame);
                afterChange = MathF.Min(afterChange, c.Revs);
            }
        }
        Assert.False(float.IsNaN(afterChange), "no change up within six seconds of full throttle");
        Assert.True(peakBeforeChange > 0.5f, $"first gear tops out at {peakBeforeChange:0.00} revolutions");
        Assert.True(afterChange < peakBeforeChange, $"revolutions {peakBeforeChange:0.00} before the change up and {afterChange:0.00} after");
    }

    /// <summary>
    /// The caps are the top speeds converted to metres per second: 200 × 0.44704 = 89.408, 100 /
    /// 3.6 = 27.778 and 20 × 0.44704 = 8.941. Each push is above its cap, so the limiter has to
    /// pull the speed down and not merely stop it from rising.
    /// </summary>
    [Theory]
    [InlineData(SpeedUnit.MPH, 200f, 120f, 89.408f)] // the default: 200 mph is about 89.4 m/s
    [InlineData(SpeedUnit.KPH, 100f, 40f, 27.778f)]
    [InlineData(SpeedUnit.MPH, 20f, 30f, 8.941f)]
    public void The_speed_never_exceeds_the_cap_in_its_unit(SpeedUnit unit, float top, float pushedTo, float capMetresPerSecond)
    {
        using var rig = new SnowmobileRig();
        rig.Seconds(0.2f);
        rig.controller.m_SpeedUnit = unit;
        rig.controller.m_Topspeed = top;
        rig.input.Press(Key.W);
        // Kinematic is switched off first so that the body moves by the velocity written next.
        rig.body.IsKinematic = false;
        rig.body.Velocity = rig.Forward * pushedTo;
        var fastest = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            rig.world.Step(SnowmobileRig.Frame);
            // Read only after a step, so the push itself is not counted, but the cap has to act
            // within the very first step.
            fastest = MathF.Max(fastest, rig.body.Velocity.Length());
        }
        Assert.InRange(fastest, 0f, capMetresPerSecond * 1.001f);
        // Without this lower bound a sled that simply stopped would pass. For the first case it
        // must still do more than about 80.5 m/s after two seconds.
        Assert.True(rig.body.Velocity.Length() > capMetresPerSecond * 0.9f, "full throttle does not keep it near the cap");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_template_at_full_throttle_tops_out_at_its_own_cap(bool big)
    {
        using var rig = new SnowmobileRig(big);
        rig.input.Press(Key.W);
        var fastest = 0f;
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            rig.world.Step(SnowmobileRig.Frame);
            fastest = MathF.Max(fastest, rig.controller.CurrentSpeed);
        }
        // The cap is read from the controller, so one check serves both templates: at least 95% of
        // it must be reached and no more than 1% exceeded.
        Assert.InRange(fastest, rig.controller.MaxSpeed * 0.95f, rig.controller.MaxSpeed * 1.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_steering_help_turns_that_share_of_the_bodys_turn_into_the_direction_it_goes(float help)
    {
        // On ice (no grip at all) only the help can turn where it goes.
        using var rig = new SnowmobileRig();
        rig.Seconds(0.2f);
        foreach (var w in rig.controller.m_WheelColliders)
        {
            // The friction is copied with only its stiffness changed and then assigned back, so
            // the other friction values stay as the template has them.
            w!.SidewaysFriction = w.SidewaysFriction with { Stiffness = 0 };
            w.ForwardFriction = w.ForwardFriction with { Stiffness = 0 };
        }
        rig.controller.m_SteerHelper = help;
        rig.input.Press(Key.W);
        rig.body.IsKinematic = false;
        // Moving straight along Z makes the starting direction 0 degrees, so the direction
        // measured at the end is the whole change.
        rig.body.Velocity = new Vector3(0, 0, 10);
        var before = MathUtil.ToEuler(rig.body.Rotation).Y;
        // 30 frames are half a second, so 40 degrees a second give about 20 degrees of turn, or
        // 0.67 a step. The spin is written again before each step so that nothing can slow it
        // down.
        for (var frame = 0; frame < 30; frame++)
        {
            // A steady spin of 40 degrees a second, far below the help's limit of 10 a step.
            rig.body.AngularVelocity = new Vector3(0, 40 * MathUtil.Deg2Rad, 0);
            rig.world.Step(SnowmobileRig.Frame);
        }
        var turned = MathUtil.ToEuler(rig.body.Rotation).Y - before;
        Assert.InRange(turned, 15f, 25f);
        var v = rig.body.Velocity;
        // Atan2 of X over Z measures from the Z axis towards X, as yaw does, so the two angles can
        // be compared. With a help of 0.5 and a turn of 20 degrees, the direction must lie between
        // 8.5 and 10.5.
        var went = MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;
        // The last step's turn comes into the velocity a step later.
        Assert.InRange(went, help * turned - 1.5f, help * turned + 0.5f);
    }

    [Fact]
    public void A_sudden_turn_of_more_than_ten_degrees_in_one_step_is_not_helped()
    {
        using var rig = new SnowmobileRig();
        rig.Seconds(0.2f);
        rig.controller.m_SteerHelper = 1f;
        rig.input.Press(Key.W);
        // One step runs at the old yaw, so that the 30 degrees written below fall within a single
        // step.
        rig.world.Step(SnowmobileRig.Frame);
        rig.body.Velocity = new Vector3(0, 0, 10);
        rig.body.Rotation = MathUtil.Euler(0, 30, 0);
        rig.world.Step(SnowmobileRig.Frame);
        var v = rig.body.Velocity;
        // Full help would swing the path round by the whole 30 degrees; this range leaves room
        // only for a slight drift.
        Assert.InRange(MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg, -2f, 6f);
    }

    [Fact]
    public void Off_the_ground_the_steering_help_leaves_the_speed_alone()
    {
        using var rig = new SnowmobileRig(at: new Vector3(0, 0, 0));
        rig.controller.m_SteerHelper = 1f;
        rig.Seconds(0.2f);
        rig.input.Press(Key.W);
        // Thrown up and spinning: the yaw changes, the flight path must not.
        rig.body.IsKinematic = false;
        // Six metres of height and an upward start keep the wheels clear of the ground for the 0.3
        // seconds that follow.
        rig.body.Position += new Vector3(0, 6f, 0);
        rig.body.Velocity = new Vector3(0, 2f, 10f);
        rig.body.AngularVelocity = new Vector3(0, 1.5f, 0);
        rig.Seconds(0.3f);
        // Confirms that the flight lasted to the end; with a wheel on the snow, grip could bend
        // the path and the next check would say nothing about the help.
        Assert.All(rig.controller.m_WheelColliders, w => Assert.False(w!.IsGrounded));
        // 1.5 radians a second for 0.3 seconds is about 26 degrees of yaw, so any real share of it
        // passed on to the path would break the half degree allowed.
        Assert.InRange(Angle(rig.body.Velocity, Vector3.UnitZ), 0f, 0.5f);
    }

    [Fact]
    public void Pulling_back_above_five_mph_brakes_to_a_stop_and_below_it_reverses()
    {
        using var rig = new SnowmobileRig();
        rig.input.Press(Key.W);
        rig.Seconds(4f);
        Assert.True(rig.controller.CurrentSpeed > 30, $"only {rig.controller.CurrentSpeed:0} mph after four seconds of throttle");
        rig.input.Release(Key.W).Press(Key.S);
        // A tenth of a second is enough for the brake to come on, while the sled is still far
        // above five mph.
        rig.Seconds(0.1f);
        Assert.Equal(1f, rig.controller.BrakeInput);
        Assert.All(rig.controller.m_WheelColliders, w => Assert.True(w!.BrakeTorque > 0, "no brake on " + w.Name));

        var stopped = false;
        for (var frame = 0; frame < 60 * 8 && !stopped; frame++)
        {
            rig.world.Step(SnowmobileRig.Frame);
            stopped = rig.ForwardSpeed < 0.5f;
        }
        Assert.True(stopped, $"still {rig.controller.CurrentSpeed:0} mph after eight seconds of brake");
        // S stays down from the braking phase, so the reversing has to start without a new key
        // press.
        rig.Seconds(2f);
        Assert.True(rig.ForwardSpeed < -1f, $"held back at a standstill it does not reverse ({rig.ForwardSpeed:0.0} m/s)");
    }

    [Fact]
    public void The_handbrake_stops_it_and_holds_it()
    {
        using var rig = new SnowmobileRig();
        rig.input.Press(Key.W);
        rig.Seconds(3f);
        rig.input.Release(Key.W).Press(Key.Space);
        rig.Seconds(6f);
        Assert.InRange(rig.body.Velocity.Length(), 0f, 0.3f);
        // The handbrake locks wheel 2 with the largest float and leaves wheel 0 without brake
        // torque, so both are read while Space is still held.
        Assert.Equal(float.MaxValue, rig.controller.m_WheelColliders[2]!.BrakeTorque);
        Assert.Equal(0f, rig.controller.m_WheelColliders[0]!.BrakeTorque);
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(-12f)]
    public void At_a_standstill_without_input_it_stays_put_on_a_slope_and_any_input_releases_it(float slope)
    {
        using var rig = new SnowmobileRig(slopeDegrees: slope);
        rig.Seconds(0.1f);
        Assert.True(rig.controller.Frozen, "parked on the slope, it is not held");
        // The position is taken only once the hold is confirmed, so the centimetre allowed below
        // covers creep over five seconds and not the settling before it.
        var at = rig.body.Position;
        rig.Seconds(5f);
        Assert.InRange(Vector3.Distance(at, rig.body.Position), 0f, 0.01f);

        rig.input.Press(Key.W);
        rig.Seconds(1f);
        Assert.False(rig.controller.Frozen);
        Assert.True(Vector3.Distance(at, rig.body.Position) > 0.5f, "the throttle does not move it");
    }

    [Fact]
    public void On_a_levels_rolling_terrain_it_never_sinks_through_the_snow()
    {
        // Yaw 45 from (-60, -60) sends the sled diagonally across the middle of the terrain.
        using var rig = new SnowmobileRig(terrain: true, at: new Vector3(-60, 0, -60), yaw: 45);
        var ground = rig.ground!;
        var start = rig.body.Position;
        var lowest = float.PositiveInfinity;
        rig.input.Press(Key.W);
        for (var frame = 0; frame < 60 * 16; frame++)
        {
            // Weave left and right across the drifts.
            var weave = frame / 90 % 2 == 0;
            // The side changes every 90 frames, or 1.5 seconds: D for frames 0 to 89, A for 90 to
            // 179. The other key is released each time so that the two are never held together.
            rig.input.Release(weave ? Key.A : Key.D).Press(weave ? Key.D : Key.A);
            rig.world.Step(SnowmobileRig.Frame);
            var p = rig.body.Position;
            if (MathF.Abs(p.X) > 115 || MathF.Abs(p.Z) > 115) break;
            // Measured against the terrain height right under the body, because the ground itself
            // rises and falls; the deepest moment of the run is kept.
            lowest = MathF.Min(lowest, p.Y - ground.Height(p.X, p.Z));
        }
        // A sled stuck at the start would never sink either, so the run counts only if it covered
        // more than 60 m.
        Assert.True(Vector3.Distance(start, rig.body.Position) > 60, "it did not get anywhere");
        // The body's underside stands 0.4 m up; the hull is never below the snow's surface.
        Assert.True(lowest > -0.35f, $"the snowmobile sank {-lowest:0.00} m into the snow");
    }

    [Fact]
    public void Dropped_onto_the_snow_it_lands_on_its_wheels_and_comes_to_rest()
    {
        using var rig = new SnowmobileRig(terrain: true, at: new Vector3(10, 0, 10));
        rig.body.Position += new Vector3(0, 3f, 0);
        rig.Seconds(4f);
        var p = rig.body.Position;
        Assert.InRange(p.Y - rig.ground!.Height(p.X, p.Z), -0.2f, 0.25f);
        Assert.All(rig.controller.m_WheelColliders, w => Assert.True(w!.IsGrounded, w.Name + " hangs in the air"));
        // A roll above 180 is turned into its negative equal before the check: 350 becomes -10 and
        // passes, where the raw value would fail.
        Assert.InRange(MathUtil.ToEuler(rig.body.Rotation).Z is var roll && roll > 180 ? roll - 360 : roll, -12f, 12f);
    }

    public static TheoryData<string> Throttles => new() { "keys", "right trigger", "touch stick" };

    [Theory]
    [MemberData(nameof(Throttles))]
    public void Every_way_of_giving_throttle_drives_it_forward(string way)
    {
        using var rig = new SnowmobileRig();
        var inputRig = rig.world.GetSystem<InputRig>();
        var touch = new object();
        switch (way)
        {
            // Uses the Up key, where the other tests use W, so this binding is covered as well.
            case "keys": rig.input.Press(Key.Up); break;
            case "right trigger": rig.input.ConnectGamepad().SetAxis(GamepadAxis.RightTrigger, 1f); break;
            // Handles "touch stick" by setting the axis on the InputRig itself, without any
            // simulated device.
            default: inputRig.SetVirtualAxis(touch, "Vertical", 1f); break;
        }
        rig.Seconds(2f);
        Assert.True(rig.ForwardSpeed > 5f, $"{way}: {rig.ForwardSpeed:0.0} m/s after two seconds");
    }

    [Fact]
    public void The_left_trigger_brakes_and_then_reverses_and_the_left_stick_steers()
    {
        using var rig = new SnowmobileRig();
        rig.input.ConnectGamepad().SetAxis(GamepadAxis.LeftTrigger, 1f);
        rig.Seconds(2f);
        Assert.True(rig.ForwardSpeed < -1f, $"the left trigger does not reverse ({rig.ForwardSpeed:0.0} m/s)");

        // The sled is still rolling backwards here, so the three seconds include stopping before
        // it can turn while going forward.
        rig.input.SetAxis(GamepadAxis.LeftTrigger, 0f).SetAxis(GamepadAxis.RightTrigger, 1f).SetAxis(GamepadAxis.LeftX, 1f);
        rig.Seconds(3f);
        var yaw = MathUtil.ToEuler(rig.body.Rotation).Y;
        // A turn to the left would read as a negative yaw or one above 180, and fail either way.
        Assert.InRange(yaw, 20f, 180f);
        Assert.Equal(rig.controller.m_MaximumSteerAngle, rig.controller.CurrentSteerAngle, 2);
    }

    [Fact]
    public void The_track_scrolls_one_way_going_forward_and_the_other_in_reverse_and_its_treads_follow()
    {
        using var rig = new SnowmobileRig();
        var track = rig.sled.GetComponent<SnowmobileTrack>()!;
        var tread = track.treads[0].Transform;
        rig.Seconds(0.5f);
        var still = rig.controller.TrackOffset;
        var rest = tread.LocalPosition;
        rig.input.Press(Key.W);
        rig.Seconds(2f);
        var forward = rig.controller.TrackOffset;
        Assert.True(forward < still - 0.5f, $"forward the track moved from {still:0.00} to {forward:0.00}");
        Assert.NotEqual(rest, tread.LocalPosition);

        rig.input.Release(Key.W).Press(Key.S);
        // Waits for real backward motion before the next offset is read. While S only brakes, the
        // sled still rolls forward and the track runs on in the forward direction.
        Assert.True(rig.world.RunUntil(() => rig.ForwardSpeed < -2f, 10f, SnowmobileRig.Frame), "it does not reverse");
        var turning = rig.controller.TrackOffset;
        rig.Seconds(1f);
        Assert.True(rig.controller.TrackOffset > turning + 0.2f, "in reverse the track does not run back");
    }

    [Fact]
    public void Snow_sprays_from_the_track_only_on_the_ground_and_faster_than_ten_mph()
    {
        using var rig = new SnowmobileRig();
        // The effects array may hold empty slots, which are left out. The check for a non-empty
        // result is needed because Assert.All passes on an empty list.
        var sprays = rig.controller.m_WheelEffects.Where(e => e != null).Select(e => e!).ToArray();
        Assert.NotEmpty(sprays);
        rig.input.Press(Key.W);
        // Stops just above 9 mph, under the limit of ten, where the burst count must still be
        // zero.
        Assert.True(rig.world.RunUntil(() => rig.controller.CurrentSpeed > 9f, 5f, SnowmobileRig.Frame));
        Assert.All(sprays, e => Assert.Equal(0, e.Bursts));
        rig.Seconds(1f);
        Assert.All(sprays, e => Assert.True(e.Bursts > 20, $"{e.Name} threw snow {e.Bursts} times in a second at speed"));
        Assert.All(sprays, e => Assert.True(e.emitter!.ParticleCount > 0));

        // Up in the air no snow is thrown.
        rig.body.Position += new Vector3(0, 30, 0);
        // One step in the air lets the wheels lose contact before the count is taken, so that a
        // last burst from the ground is not held against the flight.
        rig.world.Step(SnowmobileRig.Frame);
        var before = sprays.Select(e => e.Bursts).ToArray();
        rig.Seconds(0.5f);
        Assert.Equal(before, sprays.Select(e => e.Bursts));
    }

    [Theory]
    [InlineData(180f)]
    [InlineData(90f)]
    public void Overturned_and_still_it_is_set_back_on_its_runners_and_drives_on(float roll)
    {
        using var rig = new SnowmobileRig(at: new Vector3(0, 1.2f, 0), yaw: 30);
        // The yaw of 30 is kept while the sled is rolled over, so the later range of 20 to 40
        // shows that righting it preserves its heading.
        rig.body.Rotation = MathUtil.Euler(0, 30, roll);
        rig.Seconds(1f);
        Assert.True(rig.controller.Overturned, "it did not come down on its side or roof");
        rig.Seconds(3.5f);
        Assert.False(rig.controller.Overturned, "it is left lying overturned");
        Assert.All(rig.controller.m_WheelColliders, w => Assert.True(w!.IsGrounded, w.Name + " is off the ground"));
        Assert.InRange(MathUtil.ToEuler(rig.body.Rotation).Y, 20f, 40f);
        rig.input.Press(Key.W);
        rig.Seconds(2f);
        Assert.True(rig.ForwardSpeed > 5f, "righted, it does not drive");
    }

    [Fact]
    public void Driven_off_the_edge_of_the_world_it_comes_back_to_where_it_last_stood()
    {
        // A 40 m square of snow with nothing around it.
        using var rig = new SnowmobileRig(groundSize: 40f);
        rig.input.Press(Key.W);
        Assert.True(rig.world.RunUntil(() => rig.body.Position.Y < -5f, 10f, SnowmobileRig.Frame), "it never left the ground's edge");
        // Nothing in the fall can lift the sled, so rising above -1 m again means that it was put
        // back.
        Assert.True(rig.world.RunUntil(() => rig.body.Position.Y > -1f, 5f, SnowmobileRig.Frame), "it falls for ever");
        rig.input.Release(Key.W);
        rig.Seconds(1f);
        var p = rig.body.Position;
        // A 40 m square centred on zero ends at Z = 20, so the range is its last ten metres in the
        // direction of travel.
        Assert.InRange(p.Z, 10f, 20f);
        Assert.All(rig.controller.m_WheelColliders, w => Assert.True(w!.IsGrounded, w.Name + " is off the ground"));
        Assert.False(rig.controller.Overturned);
    }
}
