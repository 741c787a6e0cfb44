/*
 * Simulates a small cart on wheel colliders and compares its motion with figures worked out by
 * hand. MakeCart builds the body, the hull and four wheels, Run advances the world in fixed steps,
 * and a test sets torques, steering, friction or a velocity between runs. A cart is usually given
 * a run first to drop onto its springs, since it starts with its wheels hanging just above the
 * ground. The wheels are numbered front left, front right, rear left, rear right, and tests pick
 * them by that index. The friction curve and the push at a point are checked directly, without a
 * cart and without stepping.
 */
using System.Numerics;
using Frostline.Engine;

namespace Frostline.Engine.Tests.Physics;

/// <summary>A plain cart: a box body on four wheel colliders, on slabs of a fresh physics world.</summary>
public class WheelColliderTests
{
    private const float Dt = 1f / 50f;
    /// <summary>
    /// At rest each of the four wheels carries 200 × 9.81 / 4 = 490.5 N, the figure behind the
    /// suspension checks.
    /// </summary>
    private const float Mass = 200f;

    /// <summary>
    /// The parts of a built cart that tests reach for. The fields start out null and are filled by
    /// MakeCart.
    /// </summary>
    private sealed class Cart
    {
        public Rigidbody Body = null!;
        public WheelCollider[] Wheels = null!;
        public BoxCollider Hull = null!;
    }

    // Wheels hang from 0.5 m above the body's origin; the hull sits above them so that only the wheels touch.
    private static Cart MakeCart(Vector3 at, Quaternion? rotation = null, WheelContact contact = WheelContact.Ray, float spring = 20000f, float width = 1.2f)
    {
        var root = new SceneObject("Cart");
        root.Transform.Position = at;
        if (rotation is { } r) root.Transform.Rotation = r;
        var hull = root.AddComponent<BoxCollider>();
        // The hull's underside lies at 0.9 - 0.2 = 0.7 above the body's origin, 0.2 above the
        // points the wheels hang from.
        hull.Center = new Vector3(0, 0.9f, 0);
        hull.Size = new Vector3(width, 0.4f, 2f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.AngularDrag = 2f;
        var wheels = new WheelCollider[4];
        var i = 0;
        // The order of these loops fixes the wheel numbers: z = 0.8 comes first, and the left side
        // (negative x) before the right. Tests that steer wheels 0 and 1 or look at 0 and 2 break
        // if it changes.
        foreach (var z in new[] { 0.8f, -0.8f })
            foreach (var x in new[] { -width / 2, width / 2 })
            {
                var w = new SceneObject("Wheel" + i, root.Transform);
                w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
                var wheel = w.AddComponent<WheelCollider>();
                wheel.Radius = 0.25f;
                // At full travel a wheel's centre hangs at 0.5 - 0.3 = 0.2 and its lowest point at
                // 0.2 - 0.25 = -0.05 from the body's origin. A cart placed at y = 0.2 thus starts
                // with its wheels 0.15 above ground level.
                wheel.SuspensionDistance = 0.3f;
                wheel.Spring = spring;
                wheel.Damper = 2500f;
                wheel.Contact = contact;
                // Without rolling resistance only torque, brakes, friction and drag change the
                // speed, which the figures for the free and the driven cart rely on.
                wheel.RollingResistance = 0f;
                wheels[i++] = wheel;
            }
        return new Cart { Body = body, Wheels = wheels, Hull = hull };
    }

    private static void Run(PhysicsScene s, float seconds, Action? everyStep = null)
    {
        // The quotient is rounded before the cast, because a float division that lands just under
        // a whole number would otherwise lose a step.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            everyStep?.Invoke();
            s.World.Step(Dt);
        }
    }

    [Theory]
    [InlineData(20000f)]
    [InlineData(40000f)]
    public void At_rest_the_springs_carry_the_weight_pushed_in_by_weight_over_stiffness(float spring)
    {
        var s = new PhysicsScene();
        s.Ground();
        var cart = MakeCart(new Vector3(0, 0.2f, 0), spring: spring);
        Run(s, 4f);
        // The weight on one wheel over its stiffness: 490.5 / 20000 is about 0.0245 m, and twice
        // the stiffness gives half of that. The four seconds before let the bounce from the drop
        // die away.
        var expected = Mass * 9.81f / 4f / spring;
        Assert.All(cart.Wheels, w =>
        {
            Assert.True(w.IsGrounded, w.Name + " is off the ground");
            Assert.InRange(w.Compression, expected * 0.9f, expected * 1.1f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.Force, Mass * 9.81f / 4f * 0.9f, Mass * 9.81f / 4f * 1.1f);
        });
        Assert.InRange(cart.Body.Velocity.Length(), 0f, 0.02f);
        // The wheel's centre is one radius above the ground.
        cart.Wheels[0].GetWorldPose(out var centre, out _);
        Assert.InRange(centre.Y, 0.25f - 0.01f, 0.25f + 0.01f);
    }

    [Fact]
    public void Off_the_ground_the_wheels_hang_at_full_travel_and_push_nothing()
    {
        var s = new PhysicsScene();
        // No ground is made at all, so whatever a wheel could report here would be false.
        var cart = MakeCart(new Vector3(0, 20f, 0));
        Run(s, 0.3f);
        Assert.All(cart.Wheels, w =>
        {
            Assert.False(w.IsGrounded);
            // Compression counts from the hanging position: zero means the wheel's centre is the
            // whole 0.3 m of suspension travel below its mount.
            Assert.Equal(0f, w.Compression);
            w.GetWorldPose(out var centre, out _);
            Assert.InRange(w.Transform.Position.Y - centre.Y, 0.299f, 0.301f);
        });
        // Falling freely: gravity alone.
        Assert.InRange(cart.Body.Velocity.Y, -9.81f * 0.3f * 1.02f, -9.81f * 0.3f * 0.95f);
    }

    [Fact]
    public void A_wheel_never_stands_on_its_own_body()
    {
        var s = new PhysicsScene();
        var cart = MakeCart(new Vector3(0, 20f, 0));
        // A plate of the body itself right under the wheels.
        var plate = new SceneObject("Plate", cart.Body.Transform);
        // The plate's top is at 0.15 + 0.025 = 0.175, between the wheel mounts at 0.5 and the
        // hanging wheels' lowest point at -0.05. It is wide enough to lie under all four wheels,
        // so they would find it if the body's own colliders were not left out.
        plate.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        plate.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.05f, 2f);
        Run(s, 0.1f);
        Assert.All(cart.Wheels, w => Assert.False(w.IsGrounded, w.Name + " stands on the cart's own plate"));
    }

    [Fact]
    public void Motor_torque_drives_the_cart_forward_and_the_brake_stops_it_dead_without_driving_it_back()
    {
        var s = new PhysicsScene();
        s.Ground();
        var cart = MakeCart(new Vector3(0, 0.2f, 0));
        // The cart settles first, so that the torque acts through wheels already pressed onto the
        // ground.
        Run(s, 1f);
        foreach (var w in cart.Wheels) w.MotorTorque = 60f;
        Run(s, 2f);
        var forward = cart.Body.Velocity.Z;
        // 4 × 60 N m over 0.25 m on 200 kg: 4.8 m/s² for two seconds, less what drag there is.
        Assert.InRange(forward, 7f, 9.7f);
        Assert.InRange(MathF.Abs(cart.Body.Velocity.X), 0f, 0.1f);
        // Rolling without slip, a wheel turns at speed over radius: 9 m/s gives 36 rad/s, about
        // 344 rpm. The band is wider above than below because a driven wheel may turn faster than
        // the ground passes.
        Assert.All(cart.Wheels, w => Assert.InRange(w.Rpm, forward / 0.25f * 60 / (2 * MathF.PI) * 0.9f, forward / 0.25f * 60 / (2 * MathF.PI) * 1.3f));

        foreach (var w in cart.Wheels)
        {
            w.MotorTorque = 0;
            // The largest float stands for a locked wheel. The brake may only take the motion down
            // to zero: turned into a force as it is, such a torque would fling the cart backwards
            // or overflow.
            w.BrakeTorque = float.MaxValue;
        }
        Run(s, 3f);
        Assert.InRange(cart.Body.Velocity.Length(), 0f, 0.05f);
        Assert.All(cart.Wheels, w => Assert.Equal(0f, w.Rpm, 1));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(500f, false)]
    public void On_a_slope_a_free_cart_rolls_down_and_a_braked_one_stays(float brake, bool rolls)
    {
        var s = new PhysicsScene();
        var tilt = MathUtil.Euler(10, 0, 0);
        // The slab's centre is turned along with it, so its top face runs through the world origin
        // at 10 degrees. Forward along z is downhill.
        var ground = s.Box("Slope", Vector3.Transform(new Vector3(0, -0.5f, 0), tilt), new Vector3(80, 1, 80), rotation: tilt);
        Assert.NotNull(ground);
        // Lifted 0.05 along the slope's normal, the hanging wheels just touch the surface, and the
        // cart starts without a drop.
        var cart = MakeCart(Vector3.Transform(new Vector3(0, 0.05f, 0), tilt), tilt);
        // A brake of 500 N m at a radius of 0.25 m could hold 2000 N per wheel, while the slope
        // pulls the whole cart with only 200 × 9.81 × sin 10°, about 341 N. Set free, that pull
        // would give some 5 m/s in three seconds, well over the 2 asked for.
        foreach (var w in cart.Wheels) w.BrakeTorque = brake;
        Run(s, 3f);
        var speed = cart.Body.Velocity.Length();
        if (rolls) Assert.True(speed > 2f, $"a free cart only goes {speed:0.00} m/s down a 10° slope");
        else Assert.InRange(speed, 0f, 0.05f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Sideways_grip_takes_a_sideways_push_away_and_without_grip_it_slides_on(float stiffness, bool stops)
    {
        var s = new PhysicsScene();
        s.Ground();
        var cart = MakeCart(new Vector3(0, 0.2f, 0));
        // Only the stiffness is replaced and the rest of the curve kept. It multiplies the grip,
        // so zero means no sideways force at all.
        foreach (var w in cart.Wheels) w.SidewaysFriction = w.SidewaysFriction with { Stiffness = stiffness };
        Run(s, 1f);
        // The velocity is set outright once the cart has settled, so the second run shows only
        // what the tyres do to it. The lower limit of 2.5 without grip leaves room for drag.
        cart.Body.Velocity = new Vector3(3f, 0, 0);
        Run(s, 1f);
        if (stops) Assert.InRange(MathF.Abs(cart.Body.Velocity.X), 0f, 0.05f);
        else Assert.InRange(cart.Body.Velocity.X, 2.5f, 3f);
    }

    [Fact]
    public void Steered_front_wheels_turn_the_cart_to_the_right_for_a_positive_angle()
    {
        var s = new PhysicsScene();
        s.Ground();
        var cart = MakeCart(new Vector3(0, 0.2f, 0));
        Run(s, 0.5f);
        foreach (var w in cart.Wheels) w.MotorTorque = 30f;
        // Only the front pair is steered while all four wheels drive.
        cart.Wheels[0].SteerAngle = cart.Wheels[1].SteerAngle = 20f;
        Run(s, 3f);
        var yaw = MathUtil.ToEuler(cart.Body.Rotation).Y;
        Assert.InRange(yaw, 15f, 180f);
        Assert.True(cart.Body.Position.X > 0.5f, "the cart did not go to the right");
        // The wheel's axle is turned by the steer angle, whatever its spin.
        cart.Wheels[0].GetWorldPose(out _, out var pose);
        var axle = Vector3.Transform(Vector3.UnitX, pose);
        var across = Vector3.Transform(Vector3.UnitX, cart.Body.Rotation);
        // The angle between the wheel's axle and the body's own x axis should be the 20 degrees
        // steered. Rounding can push the dot product of two unit vectors past 1, where Acos gives
        // NaN, hence the clamp.
        Assert.InRange(MathF.Acos(Math.Clamp(Vector3.Dot(axle, across), -1, 1)) * MathUtil.Rad2Deg, 19f, 21f);
    }

    [Theory]
    [InlineData(WheelContact.Ray, false)]
    [InlineData(WheelContact.Sphere, true)]
    public void Over_a_gap_narrower_than_the_wheel_a_swept_sphere_keeps_its_footing_and_a_ray_falls_in(WheelContact contact, bool footing)
    {
        var s = new PhysicsScene();
        // Two slabs with a 0.3 m slot between them along the cart's left wheels.
        s.Box("Left", new Vector3(-10.6f - 0.15f, -0.5f, 0), new Vector3(20, 1, 20));
        // The left slab ends at x = -0.75 and this one begins at -0.45. The slot is centred on x =
        // -0.6, where the left wheels hang, and is narrower than their 0.5 m diameter.
        s.Box("Right", new Vector3(10f - 0.45f, -0.5f, 0), new Vector3(20, 1, 20));
        // A hanging wheel's centre is at -0.05 + 0.2 = 0.15. A sphere of radius 0.25 rests on the
        // two edges with its centre sqrt(0.25² - 0.15²) = 0.2 above the slabs, so the sweep meets
        // them before full travel; a ray down the middle of the slot meets nothing.
        var cart = MakeCart(new Vector3(0, -0.05f, 0), contact: contact);
        // Held still: only what the wheels find is looked at.
        cart.Body.IsKinematic = true;
        Run(s, 0.2f);
        // Wheel 3 is on the right, over solid slab, and must find ground either way. Wheels 0 and
        // 2 are the pair over the slot.
        Assert.True(cart.Wheels[3].IsGrounded);
        Assert.Equal(footing, cart.Wheels[0].IsGrounded);
        Assert.Equal(footing, cart.Wheels[2].IsGrounded);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.4f, 1f)]
    [InlineData(0.6f, 0.75f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(5f, 0.5f)]
    [InlineData(-0.6f, 0.75f)]
    public void The_friction_curve_grips_fully_up_to_its_extremum_and_falls_to_its_asymptote(float slip, float grip)
    {
        // Grip is 1 up to a slip of 0.4 and 0.5 from 0.8 onwards. A slip of 0.6 lies halfway,
        // giving 0.75, which the stiffness of 2 doubles to 1.5. The sign of the slip does not
        // matter.
        var curve = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, stiffness: 2f);
        Assert.Equal(grip * 2f, curve.Evaluate(slip), 4);
    }

    [Fact]
    public void A_disabled_wheel_stops_pushing_and_reports_no_ground()
    {
        var s = new PhysicsScene();
        s.Ground();
        var cart = MakeCart(new Vector3(0, 0.2f, 0));
        // The wheels must have found ground before they are switched off, so that a stale contact
        // would show.
        Run(s, 2f);
        foreach (var w in cart.Wheels) w.Enabled = false;
        Run(s, 1f);
        Assert.All(cart.Wheels, w => Assert.False(w.IsGrounded));
        // With nothing holding it up the hull comes down onto the ground.
        Assert.InRange(cart.Body.Position.Y + 0.7f, -0.02f, 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -1f)]
    [InlineData(-0.5f, 1f)]
    public void A_push_at_a_point_turns_the_body_about_its_centre_of_mass(float centreY, float spinSign)
    {
        var s = new PhysicsScene();
        var obj = new SceneObject("Block");
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // With the centre of mass 0.5 above the point pushed, the lever is (0, -0.5, 0) and its
        // cross product with the impulse is -50 about x: a negative spin. Moving the centre below
        // turns the sign round, and at the origin there is no lever and no spin.
        body.CenterOfMass = new Vector3(0, centreY, 0);
        // Pushed forward level with the body's origin: above or below its centre of mass it pitches.
        body.AddForceAtPosition(new Vector3(0, 0, 100f), obj.Transform.Position, ForceMode.Impulse);
        // An impulse changes the velocities at once, so no step is run. The momentum gained is the
        // whole impulse, wherever it is applied.
        Assert.Equal(new Vector3(0, 0, 100f), body.Velocity * body.Mass);
        Assert.Equal(MathF.Sign(body.AngularVelocity.X), spinSign);
        Assert.Equal(0f, body.AngularVelocity.Y, 5);
        // The speed at a point is that of the centre of mass plus spin × arm, and the arm is
        // measured from the centre of mass, not from the body's origin.
        Assert.Equal(body.Velocity + Vector3.Cross(body.AngularVelocity, new Vector3(0, 1 - centreY, 0)), body.GetPointVelocity(new Vector3(0, 1, 0)));
    }
}
