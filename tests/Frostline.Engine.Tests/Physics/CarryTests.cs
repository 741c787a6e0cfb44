/*
 * Simulates a player holding a crate and checks where it comes to rest: in free space, against a
 * wall, and against the player's own capsule. Crate puts the Carrier beside a Rigidbody; Pick then
 * switches the body to carrying and sets Target, and from there FixedUpdate steers it each physics
 * step while scene.Run advances the world. Release needs an earlier Pick, as that is where the
 * body is looked up.
 */
using System.Numerics;

namespace Frostline.Engine.Tests.Physics;

/// <summary>
/// A box carried the way a player carries one: gravity off, a stiff drag, and every physics step
/// its velocity set towards a hold point in front of the player.
/// </summary>
public sealed class CarryTests
{
    private readonly PhysicsScene scene = new();

    private (Rigidbody body, Carrier carrier) Crate(Vector3 at)
    {
        var box = scene.Box("Crate", at, new Vector3(0.5f, 0.5f, 0.5f));
        var body = box.SceneObject.AddComponent<Rigidbody>();
        var carrier = box.SceneObject.AddComponent<Carrier>();
        return (body, carrier);
    }

    [Fact]
    public void A_carried_box_floats_to_its_hold_point_and_stays_there()
    {
        scene.Ground();
        var (body, carrier) = Crate(new Vector3(0, 0.25f, 0));
        scene.Run(0.5f);
        carrier.Pick(new Vector3(0, 1.4f, 1.5f));
        scene.Run(1.5f);
        Assert.True(Vector3.Distance(body.Position, carrier.Target!.Value) < 0.05f, $"the box is at {body.Position}");

        // The hold point moves with the player: the box follows.
        carrier.Target = new Vector3(2, 1.4f, 1.5f);
        scene.Run(1.5f);
        Assert.True(Vector3.Distance(body.Position, carrier.Target.Value) < 0.05f, $"the box is at {body.Position}");

        carrier.Release();
        scene.Run(2f);
        Assert.InRange(body.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_carried_box_pulled_into_a_wall_stops_at_the_wall()
    {
        scene.Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(6, 3, 0.2f));
        var (body, carrier) = Crate(new Vector3(0, 1.4f, 1.5f));
        carrier.Pick(new Vector3(0, 1.4f, 5f));
        scene.Run(2f);
        // The wall's near face is at z = 2.9 and the box reaches 0.25 from its centre, so it
        // should stop at 2.65; 0.02 is allowed for contact.
        Assert.True(body.Position.Z < 3 - 0.1f - 0.25f + 0.02f, $"the box went into the wall, to {body.Position}");
        Assert.True(body.Position.Z > 2.5f, $"the box did not reach the wall: {body.Position}");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_box_passes_through_the_player_carrying_it_only_while_their_collision_is_ignored(bool ignored, bool passes)
    {
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0, 0, 1.5f);
        var capsule = player.AddComponent<CharacterController>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Height = 1.8f;
        capsule.Radius = 0.4f;
        var (body, carrier) = Crate(new Vector3(0, 1f, 0));
        scene.Physics.IgnoreCollision(body.GetComponent<BoxCollider>()!, capsule, ignored);
        // The hold point is in the middle of the capsule, so the box can only get there by passing
        // into it.
        carrier.Pick(new Vector3(0, 1f, 1.5f));
        scene.Run(1.5f);
        Assert.Equal(passes, Vector3.Distance(body.Position, new Vector3(0, 1f, 1.5f)) < 0.1f);
    }

    /// <summary>Carries its body the way the game's grab does.</summary>
    private sealed class Carrier : Component
    {
        public Vector3? Target;
        public float HoldSpeed = 10f;
        private Rigidbody? body;

        public void Pick(Vector3 target)
        {
            body = GetComponent<Rigidbody>()!;
            Target = target;
            body.UseGravity = false;
            body.Drag = 6f;
            body.AngularDrag = 6f;
        }

        public void Release()
        {
            Target = null;
            // Puts back fixed values, not those the body had before Pick.
            body!.UseGravity = true;
            body.Drag = 0;
            body.AngularDrag = 0.05f;
            body.Stop();
        }

        protected internal override void FixedUpdate()
        {
            // Speed is proportional to the gap, so the box slows as it arrives: 1.5 m away gives
            // 15 m/s, 0.05 m gives 0.5. The velocity is set anew each step, so a box held back by
            // a wall keeps being driven at it.
            if (Target is { } t && body != null) body.Velocity = (t - body.Position) * HoldSpeed;
        }
    }
}
