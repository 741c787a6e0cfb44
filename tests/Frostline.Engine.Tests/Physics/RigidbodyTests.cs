/*
 * Checks how bodies fall, rest, collide and answer to forces. Drop builds a prop with one of four
 * shapes, and the tests then set the body's properties, run the world and compare position and
 * velocity. Rest heights follow from the shape's half height above whatever holds it up. Spawner
 * and Pusher are small components that act inside the fixed update, where timing against the
 * physics step matters.
 */
using System.Numerics;
using Frostline.Engine;

namespace Frostline.Engine.Tests.Physics;

public class RigidbodyTests
{
    public enum Shape { Box, Sphere, Capsule, TiltedBox }

    private static Rigidbody Drop(PhysicsScene s, Shape shape, Vector3 at)
    {
        var obj = new SceneObject("prop");
        obj.Transform.Position = at;
        switch (shape)
        {
            case Shape.Box: obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f); break;
            case Shape.Sphere: obj.AddComponent<SphereCollider>().Radius = 0.25f; break;
            case Shape.Capsule: obj.AddComponent<CapsuleCollider>().Direction = 0; break; // lying along X, radius 0.5
            case Shape.TiltedBox:
                obj.Transform.Rotation = MathUtil.Euler(0, 30, 0);
                obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
                break;
        }
        // The body is added last, so the collider and the object's pose are already in place when
        // it arrives.
        return obj.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData(Shape.Box, 0.25f)]
    [InlineData(Shape.TiltedBox, 0.25f)]
    [InlineData(Shape.Sphere, 0.25f)]
    [InlineData(Shape.Capsule, 0.5f)]
    public void A_dropped_body_comes_to_rest_on_the_ground(Shape shape, float restHeight)
    {
        var s = new PhysicsScene();
        s.Ground();
        var body = Drop(s, shape, new Vector3(1, 3, 2));
        s.Run(0.3f);
        Assert.True(body.Position.Y < 3f - 0.2f, "it falls");
        s.Run(2.5f);
        Assert.Equal(restHeight, body.Position.Y, 2);
        // Position alone could match while the body still bounces through that height, so the
        // speed is checked too.
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
        Assert.Equal(1f, body.Position.X, 3);
        Assert.Equal(2f, body.Position.Z, 3);
        var y = body.Position.Y;
        s.Run(1f);
        // Another second must not change the height, which catches slow sinking or jitter at rest.
        Assert.Equal(y, body.Position.Y, 3);
    }

    [Fact]
    public void A_fast_small_body_does_not_pass_through_a_thin_floor()
    {
        var s = new PhysicsScene();
        s.Box("plank", new Vector3(0, 0, 0), new Vector3(4, 0.05f, 4));
        var body = Drop(s, Shape.Sphere, new Vector3(0, 3, 0));
        body.Velocity = new Vector3(0, -40, 0); // 0.8 m per step, ten times the sphere's radius
        s.Run(1f);
        // Half the plank's thickness plus the sphere's radius gives 0.275; a body that had slipped
        // through would be far below.
        Assert.Equal(0.025f + 0.25f, body.Position.Y, 2);
    }

    [Fact]
    public void A_body_made_in_a_fixed_update_collides_from_its_first_step()
    {
        var s = new PhysicsScene();
        s.Box("plank", Vector3.Zero, new Vector3(4, 0.1f, 4));
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        // A step of 1/50 second holds one fixed update, so the body is made and moved within this
        // single call.
        s.World.Step(1f / 50f);
        // Spawned in a fixed update, it took its first step at once: 0.3 m down onto the plank's 0.05 top.
        Assert.NotNull(spawner.Body);
        // Without a collision the 0.3 step would take the centre from 0.35 to 0.05, well under the
        // 0.3 at which the sphere touches the plank.
        Assert.True(spawner.Body!.Position.Y >= 0.05f + 0.25f - 1e-3f, $"sank to {spawner.Body.Position.Y}");
        s.World.Run(30);
        Assert.Equal(0.3f, spawner.Body.Position.Y, 2);
    }

    private sealed class Spawner : Component
    {
        public Rigidbody? Body;

        protected internal override void FixedUpdate()
        {
            // Fixed updates go on after the first, so this keeps it to a single body.
            if (Body != null) return;
            var obj = new SceneObject("dropped");
            obj.Transform.Position = new Vector3(0, 0.35f, 0);
            obj.AddComponent<SphereCollider>().Radius = 0.25f;
            Body = obj.AddComponent<Rigidbody>();
            Body.Velocity = new Vector3(0, -15, 0);
        }
    }

    [Fact]
    public void Kinematic_bodies_stay_where_code_puts_them_and_gravity_can_be_off()
    {
        var s = new PhysicsScene();
        var kin = Drop(s, Shape.Box, new Vector3(0, 5, 0));
        kin.IsKinematic = true;
        var floating = Drop(s, Shape.Box, new Vector3(3, 5, 0));
        floating.UseGravity = false;
        s.Run(1f);
        Assert.Equal(5f, kin.Position.Y, 4);
        Assert.Equal(5f, floating.Position.Y, 4);
        kin.MovePosition(new Vector3(0, 2, 0));
        // No step runs in between: MovePosition shows in Position at once.
        Assert.Equal(2f, kin.Position.Y, 4);
    }

    [Fact]
    public void An_impulse_changes_velocity_by_impulse_over_mass_and_drag_slows_it()
    {
        var s = new PhysicsScene();
        var body = Drop(s, Shape.Sphere, Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 4f;
        body.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        // An impulse acts immediately: 8 / 4 = 2, read before any step.
        Assert.Equal(2f, body.Velocity.X, 4);
        s.Run(1f);
        Assert.Equal(2f, body.Position.X, 1);

        body.Drag = 5f;
        var before = body.Velocity.X;
        s.Run(1f);
        // Drag of 5 over one second leaves roughly e^-5, under 1% of the speed, so the 5% limit
        // has room for the step size.
        Assert.True(body.Velocity.X < before * 0.05f, $"drag left {body.Velocity.X}");
        // Drag may only slow the body, never turn it round.
        Assert.True(body.Velocity.X > 0);
    }

    [Fact]
    public void A_steady_force_accelerates_by_force_over_mass()
    {
        var s = new PhysicsScene();
        var body = Drop(s, Shape.Sphere, Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2f;
        var pusher = body.SceneObject.AddComponent<Pusher>();
        pusher.Force = new Vector3(0, 0, 6);
        s.World.Run(50, 1f / 50f); // one second of fixed steps
        // 6 / 2 gives 3 units per second squared, held for one second.
        Assert.Equal(3f, body.Velocity.Z, 1);
    }

    private sealed class Pusher : Component
    {
        public Vector3 Force;

        /// <summary>
        /// Pushes again in each fixed update, so the force acts over the whole run.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    [Fact]
    public void A_body_rests_on_another_body_that_rests_on_the_ground()
    {
        var s = new PhysicsScene();
        s.Ground();
        var low = Drop(s, Shape.Box, new Vector3(0, 0.5f, 0));
        var high = Drop(s, Shape.Box, new Vector3(0, 1.5f, 0));
        s.Run(3f);
        Assert.Equal(0.25f, low.Position.Y, 0.01f);
        // The lower box's top is at 0.5, and half the upper box's height adds 0.25.
        Assert.Equal(0.75f, high.Position.Y, 0.01f);
        Assert.Equal(0f, high.Position.X, 0.01f);
    }

    [Fact]
    public void Ignore_collision_lets_a_body_fall_through_that_collider()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var hole = s.Box("lid", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        var body = Drop(s, Shape.Box, new Vector3(0, 3, 0));
        // Only this pair is ignored. Had the lid still counted, the box would rest on its top at
        // 1.1 + 0.25 = 1.35; the ground must still stop it at 0.25.
        s.Physics.IgnoreCollision(hole, body.GetComponent<Collider>()!);
        s.Run(3f);
        Assert.Equal(0.25f, body.Position.Y, 2);
        Assert.NotNull(ground);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Mass_must_be_positive(float mass)
    {
        var s = new PhysicsScene();
        var body = Drop(s, Shape.Box, Vector3.Zero);
        // NaN needs its own row because it compares false with any number, so a bare test for mass
        // <= 0 would let it in.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        // A refused value leaves the mass at its default of 1.
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void Contacts_from_a_ray_hit_carry_the_body()
    {
        var s = new PhysicsScene();
        var body = Drop(s, Shape.Box, new Vector3(0, 0, 5));
        body.IsKinematic = true;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The ray strikes the collider, and the hit leads on to the body on the same object.
        Assert.Same(body, hit.Rigidbody);
    }
}
