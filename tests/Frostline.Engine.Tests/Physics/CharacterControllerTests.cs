/*
 * Drives a character controller through small scenes of boxes, spheres and capsules and checks
 * where it stops and which collision flags it reports. Setup gives each test a controller already
 * grounded, and the tests then call Move directly or through Walk, which adds a steady downward
 * push and steps the world after each move. Expected positions come from the obstacle's face less
 * the 0.4 radius, and heights from the 0.9 half height plus the 0.02 skin.
 */
using System.Numerics;
using Frostline.Engine;

namespace Frostline.Engine.Tests.Physics;

public class CharacterControllerTests
{
    // A player capsule standing on the ground at the origin: radius 0.4, height 1.8, step 0.3.
    private static (PhysicsScene s, CharacterController cc) Setup()
    {
        var s = new PhysicsScene();
        s.Ground();
        var obj = new SceneObject("player");
        obj.Transform.Position = new Vector3(0, 0.9f + 0.1f, 0);
        var cc = obj.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.8f;
        cc.StepOffset = 0.3f;
        cc.SkinWidth = 0.02f;
        // The capsule starts 0.1 m clear of the ground, so this 1 m move must be cut short by it
        // and leave the controller grounded.
        cc.Move(new Vector3(0, -1, 0));
        Assert.True(cc.IsGrounded);
        return (s, cc);
    }

    private static void Walk(PhysicsScene s, CharacterController cc, Vector3 velocity, float seconds)
    {
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            // The downward part is a constant 1.96 m/s, about 0.033 m a frame, not a growing fall;
            // it keeps the capsule pressed to steps and slopes so that it stays grounded.
            cc.Move((velocity + new Vector3(0, -9.81f * 0.2f, 0)) / 60f);
            s.World.Step(1f / 60f);
        }
    }

    [Fact]
    public void Standing_on_the_ground_it_floats_by_its_skin()
    {
        var (_, cc) = Setup();
        Assert.Equal(0.9f + 0.02f, cc.Transform.Position.Y, 2);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
    }

    [Fact]
    public void It_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        var (s, cc) = Setup();
        s.Box("wall", new Vector3(0, 1.5f, 2), new Vector3(20, 3, 0.5f)); // face at z = 1.75
        var flags = CollisionFlags.None;
        // About 2.83 m/s on each axis: the wall takes the Z share, and the X share alone would
        // cover 5.66 m in the 120 frames.
        var velocity = Vector3.Normalize(new Vector3(1, 0, 1)) * 4f;
        for (var i = 0; i < 120; i++)
        {
            flags |= cc.Move((velocity + new Vector3(0, -2, 0)) / 60f);
            s.World.Step(1f / 60f);
        }
        var p = cc.Transform.Position;
        Assert.True(p.Z <= 1.75f - 0.4f + 1e-3f, $"inside the wall at z = {p.Z}");
        Assert.True(p.Z > 1.75f - 0.4f - 0.05f, $"held off the wall at z = {p.Z}");
        // Two seconds at 4 m/s diagonally: the along-wall share keeps going.
        Assert.True(p.X > 4f, $"slid only to x = {p.X}");
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.8f, false)]
    public void It_climbs_steps_up_to_its_step_offset_and_no_higher(float stepHeight, bool climbs)
    {
        var (s, cc) = Setup();
        s.Box("step", new Vector3(0, stepHeight / 2, 3), new Vector3(4, stepHeight, 2)); // front at z = 2
        Walk(s, cc, new Vector3(0, 0, 3), 1f);
        var p = cc.Transform.Position;
        if (climbs)
        {
            // Unhindered it would walk 3 m; held by the step's front it would stop near z = 1.6,
            // so passing 2.5 means it is on top.
            Assert.True(p.Z > 2.5f, $"stuck at z = {p.Z}");
            Assert.Equal(stepHeight + 0.9f + 0.02f, p.Y, 1);
        }
        else
        {
            Assert.True(p.Z < 2f - 0.4f + 1e-3f, $"got onto it at z = {p.Z}");
            Assert.Equal(0.92f, p.Y, 2);
        }
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(ShapeKind.Sphere)]
    [InlineData(ShapeKind.Capsule)]
    [InlineData(ShapeKind.RotatedBox)]
    public void It_goes_round_round_obstacles_and_never_into_them(ShapeKind kind)
    {
        var (s, cc) = Setup();
        // Each obstacle sits 0.3 m to the side of the line of travel, so the contact pushes partly
        // sideways and the capsule can slide round; dead ahead there would be no such share.
        Collider obstacle = kind switch
        {
            ShapeKind.Sphere => s.Sphere("rock", new Vector3(0.3f, 1f, 3), 1f),
            ShapeKind.Capsule => s.Capsule("pipe", new Vector3(0.3f, 1.5f, 3), 0.5f, 3f),
            _ => s.Box("crate", new Vector3(0.3f, 1f, 3), new Vector3(1.5f, 2f, 1.5f), rotation: MathUtil.Euler(0, 45, 0)),
        };
        for (var i = 0; i < 150; i++)
        {
            cc.Move(new Vector3(0, -2, 4) / 60f);
            s.World.Step(1f / 60f);
            Assert.False(PhysicsWorld.ComputePenetration(cc, obstacle, out _, out var depth) && depth > 0.01f, $"frame {i}: {depth} into it");
        }
        // The obstacle reaching furthest, the turned box, ends at about z = 4.06; the capsule's
        // radius makes that 4.46, so beyond 4.5 it is wholly past.
        Assert.True(cc.Transform.Position.Z > 4.5f, $"stopped at {cc.Transform.Position}");
    }

    public enum ShapeKind { Sphere, Capsule, RotatedBox }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    public void A_thin_wall_stops_it_even_at_a_sprint_in_one_frame(float thickness)
    {
        var (s, cc) = Setup();
        s.Box("fence", new Vector3(0, 1, 1.5f), new Vector3(10, 2, thickness));
        // A check of the end point alone would see nothing, since at z = 3 the capsule is clear of
        // the fence; the way there has to count.
        var flags = cc.Move(new Vector3(0, 0, 3f)); // one long move straight through
        Assert.True(cc.Transform.Position.Z < 1.5f - thickness / 2 - 0.4f + 1e-3f, $"through to z = {cc.Transform.Position.Z}");
        Assert.True((flags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void A_ceiling_reports_above_and_a_slope_too_steep_is_not_walked_up()
    {
        var (s, cc) = Setup();
        s.Box("ceiling", new Vector3(0, 2.3f, 0), new Vector3(4, 0.2f, 4));
        var flags = cc.Move(new Vector3(0, 1, 0));
        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.True(cc.Transform.Position.Y < 2.2f - 0.9f + 1e-3f);

        var (s2, cc2) = Setup();
        // A 60 degree ramp rising towards +Z, its lower edge just ahead.
        s2.Box("ramp", new Vector3(0, 0, 4), new Vector3(4, 0.2f, 8), rotation: MathUtil.Euler(-60, 0, 0));
        Walk(s2, cc2, new Vector3(0, 0, 3), 2f);
        Assert.True(cc2.Transform.Position.Y < 1.3f, $"climbed to {cc2.Transform.Position.Y}");

        var (s3, cc3) = Setup();
        s3.Box("gentle", new Vector3(0, 0, 6), new Vector3(4, 0.2f, 8), rotation: MathUtil.Euler(-20, 0, 0));
        Walk(s3, cc3, new Vector3(0, 0, 3), 3f);
        // At z = 9 the ramp's top is tan 20° × 3 + 0.1 / cos 20° = 1.2 high.
        Assert.True(cc3.Transform.Position.Z > 8.9f, $"a gentle slope stopped it at {cc3.Transform.Position}");
        // The last argument is a float and so a tolerance of 0.1, not a number of decimals as the
        // whole numbers elsewhere are.
        Assert.Equal(1.2f + 0.92f, cc3.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void Ignored_colliders_and_its_own_children_do_not_block_it()
    {
        var (s, cc) = Setup();
        var door = s.Box("door", new Vector3(0, 1, 1.5f), new Vector3(4, 2, 0.2f));
        var gun = new SceneObject("gun", cc.Transform);
        gun.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        // Reaches from z = 0.35 to 0.85, past the capsule's front at 0.4, so it would be in the
        // way if children counted.
        gun.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.5f);
        s.Physics.IgnoreCollision(cc, door);
        cc.Move(new Vector3(0, 0, 3));
        Assert.Equal(3f, cc.Transform.Position.Z, 3);
    }

    [Fact]
    public void It_is_pushed_out_of_something_that_moved_into_it()
    {
        var (s, cc) = Setup();
        s.Box("door", new Vector3(0, 1, 0.3f), new Vector3(4, 2, 0.2f)); // swung into the capsule's front
        cc.Move(Vector3.Zero + new Vector3(0, -0.01f, 0));
        // The door's near face is at z = 0.2, so the capsule must end at about -0.2 or less; the
        // move asked only for 1 cm down, so the shift comes from pushing it out.
        Assert.True(cc.Transform.Position.Z < 0.2f - 0.4f + 1e-3f, $"still inside at {cc.Transform.Position.Z}");
    }
}
