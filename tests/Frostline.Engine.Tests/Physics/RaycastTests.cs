/*
 * Checks which collider a ray, line or sphere cast finds, and at what distance, point and normal.
 * Most tests lay boxes along +Z and cast from the origin, so the expected distance is the centre's
 * z less half the depth. Masks, triggers, switched-off objects and changes made just before a cast
 * then decide which of them counts. Many changes are followed by a cast with no world step
 * between, because a query must see the current state by itself. The last test goes through the
 * static facade instead of the scene's own physics.
 */
using System.Numerics;
using Frostline.Engine;
using EnginePhysics = Frostline.Engine.Physics;

namespace Frostline.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Layer numbers, not masks: shift 1 by them to get the bit. They are constants so that the
    /// attributes below can use them.
    /// </summary>
    private const int Near = 3, Far = 7;

    // Three walls along +Z at z = 5, 10 and 15, on layers 3, 7 and 0.
    private static PhysicsScene Walls()
    {
        var s = new PhysicsScene();
        // Walls are 0.5 thick, so each front face lies 0.25 before its centre: 4.75, 9.75 and
        // 14.75.
        s.Box("near", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f), layer: Near);
        s.Box("far", new Vector3(0, 0, 10), new Vector3(4, 4, 0.5f), layer: Far);
        s.Box("back", new Vector3(0, 0, 15), new Vector3(4, 4, 0.5f), layer: 0);
        return s;
    }

    [Theory]
    [InlineData(EnginePhysics.AllLayers, "near", 4.75f)]
    [InlineData(~(1 << Near), "far", 9.75f)]
    [InlineData(1 << Far, "far", 9.75f)]
    [InlineData(1 << 0, "back", 14.75f)]
    [InlineData((1 << 0) | (1 << Far), "far", 9.75f)]
    public void A_masked_out_layer_is_skipped_and_the_next_wall_is_hit(int mask, string expected, float distance)
    {
        var s = Walls();
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        // An exact comparison works here because quarters are held exactly in a float.
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        // The normal points out of the wall, back towards the ray's start.
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Theory]
    [InlineData(1 << 12, 100f)] // no wall on that layer
    [InlineData(EnginePhysics.AllLayers, 4f)] // too short to reach the first wall
    [InlineData(0, 100f)]
    public void Nothing_is_hit_without_a_wall_on_the_mask_within_reach(int mask, float maxDistance)
    {
        var s = Walls();
        // A mask of 0 names no layer at all, so even an unlimited reach would find nothing.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance, mask));
    }

    [Fact]
    public void The_default_mask_passes_through_the_ignore_raycast_layer()
    {
        var s = new PhysicsScene();
        // The wave stands in front of the wall, so a default mask that included its layer would
        // report it first.
        s.Box("wave", new Vector3(0, 0, 3), Vector3.One, layer: LayerMask.IgnoreRaycast);
        s.Box("wall", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, EnginePhysics.AllLayers));
        Assert.Equal("wave", hit.Collider.Name);
    }

    public static TheoryData<Vector3, Vector3, Vector3, float> RotatedBoxRays => new()
    {
        // A unit cube at (0,0,10) turned 45 degrees about Y: its nearest corner edge faces the ray.
        // From straight ahead the ray meets the vertical edge at z = 10 - sqrt(0.5).
        { new Vector3(0, 0, 0), Vector3.UnitZ, Vector3.Normalize(new Vector3(-1, 0, -1)), 10f - MathF.Sqrt(0.5f) },
        // Slightly to the right of the edge it enters the face whose normal is (+1, 0, -1)/sqrt 2.
        { new Vector3(0.2f, 0, 0), Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 0, -1)), 10f - MathF.Sqrt(0.5f) + 0.2f },
        // Slightly to the left: the other face.
        { new Vector3(-0.2f, 0, 0), Vector3.UnitZ, Vector3.Normalize(new Vector3(-1, 0, -1)), 10f - MathF.Sqrt(0.5f) + 0.2f },
        // From above it meets the top face.
        { new Vector3(0, 10, 10), -Vector3.UnitY, Vector3.UnitY, 9.5f },
    };

    [Theory]
    [MemberData(nameof(RotatedBoxRays))]
    public void Nearest_hit_and_normal_on_a_rotated_box(Vector3 origin, Vector3 dir, Vector3 normal, float distance)
    {
        var s = new PhysicsScene();
        s.Box("cube", new Vector3(0, 0, 10), Vector3.One, rotation: MathUtil.Euler(0, 45, 0));
        Assert.True(s.Physics.Raycast(origin, dir, out var hit));
        // A face at 45 degrees recedes as much in z as the ray moves sideways: the edge is at 10 -
        // 0.707 = 9.293, and 0.2 to the side the hit comes at 9.493.
        Assert.Equal(distance, hit.Distance, 3);
        // Only the first row starts on the Z axis and meets the edge; the ray from above has Y =
        // 10 and takes the exact check.
        if (origin.X == 0 && origin.Y == 0)
        {
            // On the edge either face is right.
            Assert.True(MathF.Abs(hit.Normal.X) > 0.7f && hit.Normal.Z < -0.7f, $"normal {hit.Normal}");
        }
        else
        {
            Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}, want {normal}");
        }
        // The direction has length 1, so distance times direction leads straight to the hit point.
        Assert.True(Vector3.Distance(origin + dir * distance, hit.Point) < 1e-3f);
    }

    [Fact]
    public void The_nearer_of_overlapping_colliders_wins_whatever_the_insertion_order()
    {
        var s = new PhysicsScene();
        // The farthest collider goes in first, so taking the first one found would give the wrong
        // answer.
        s.Box("big far", new Vector3(0, 0, 20), new Vector3(30, 30, 1));
        s.Sphere("ball", new Vector3(0, 0, 8), 1f);
        s.Capsule("post", new Vector3(0.3f, 0, 12), 0.5f, 3f);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("ball", hit.Collider.Name);
        // The ball's near side is at 8 - 1 = 7.
        Assert.Equal(7f, hit.Distance, 3);

        var all = s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        // RaycastAll returns the hits from nearest to farthest, not in the order of insertion.
        Assert.Equal(new[] { "ball", "post", "big far" }, all.Select(h => h.Collider.Name));
        // The ray passes 0.3 beside the post's axis, so it enters sqrt(0.25 - 0.09) = 0.4 before
        // the centre, at 11.6.
        Assert.True(all[1].Distance > 11f && all[1].Distance < 12f);
    }

    [Theory]
    [InlineData(ShapeCase.Box)]
    [InlineData(ShapeCase.Sphere)]
    [InlineData(ShapeCase.Capsule)]
    public void A_ray_starting_inside_a_collider_does_not_hit_it(ShapeCase shape)
    {
        var s = new PhysicsScene();
        // The three helpers return different collider types; the cast gives the switch a common
        // one, since a discard supplies none.
        _ = shape switch
        {
            ShapeCase.Box => (Collider)s.Box("self", Vector3.Zero, new Vector3(2, 2, 2)),
            ShapeCase.Sphere => s.Sphere("self", Vector3.Zero, 1f),
            _ => s.Capsule("self", Vector3.Zero, 0.5f, 2f),
        };
        s.Box("wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The origin lies at the centre of each shape, so a collider counts only when the ray
        // enters it from outside.
        Assert.Equal("wall", hit.Collider.Name);
    }

    /// <summary>
    /// Must be public because it is a parameter of a public test method.
    /// </summary>
    public enum ShapeCase { Box, Sphere, Capsule }

    [Fact]
    public void Triggers_are_seen_or_skipped_as_asked()
    {
        var s = new PhysicsScene();
        s.Box("volume", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        s.Box("wall", new Vector3(0, 0, 6), Vector3.One);
        s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, EnginePhysics.AllLayers, QueryTriggers.Ignore);
        Assert.Equal("wall", hit.Collider.Name);
        s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, EnginePhysics.AllLayers, QueryTriggers.Collide);
        Assert.Equal("volume", hit.Collider.Name);
        // This world setting decides for calls that do not pass a trigger choice, as the next one
        // does not.
        s.Physics.QueriesHitTriggers = false;
        s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);
        Assert.Equal("wall", hit.Collider.Name);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit_and_come_back_when_switched_on()
    {
        var s = new PhysicsScene();
        var a = s.Box("a", new Vector3(0, 0, 3), Vector3.One);
        var b = s.Box("b", new Vector3(0, 0, 6), Vector3.One);
        s.Box("c", new Vector3(0, 0, 9), Vector3.One);

        // One collider is switched off by itself and the other through its object; both must let
        // the ray through to the last box.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit);
        Assert.Equal("c", hit.Collider.Name);

        b.SceneObject.SetActive(true);
        s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);
        // Box a, nearer at z = 3, is still disabled, so b is the first to be found.
        Assert.Equal("b", hit.Collider.Name);

        a.Enabled = true;
        s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);
        Assert.Equal("a", hit.Collider.Name);
    }

    [Fact]
    public void A_collider_moved_or_resized_in_the_same_frame_is_found_where_it_is_now()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 0, 5), Vector3.One);
        box.Transform.Position = new Vector3(30, 0, 5); // far outside the tree's slack
        // The old place must be empty as well: finding the box only at its new place would not
        // show that the stale entry is gone.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(s.Physics.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        // Still after it has been still for many frames.
        s.World.Run(30);
        box.Size = new Vector3(1, 1, 5);
        Assert.True(s.Physics.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, out hit));
        // The box is now 5 deep around z = 5, so its near face is at 5 - 2.5 = 2.5.
        Assert.Equal(2.5f, hit.Distance, 3);
        box.Transform.Position = new Vector3(-30, 0, 5);
        // This time the world steps before the rays, so the move is also checked through the
        // regular update.
        s.World.Step(1f / 60f);
        Assert.True(s.Physics.Raycast(new Vector3(-30, 0, 0), Vector3.UnitZ, out hit));
        Assert.False(s.Physics.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_layer_change_takes_effect_for_masked_rays()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 0, 5), Vector3.One, layer: 4);
        // Lets the box lie still for some frames first, so the change reaches a collider that has
        // settled.
        s.World.Run(10);
        box.SceneObject.Layer = 9;
        s.World.Step(1f / 60f);
        // Both directions are checked: the old layer's bit no longer matches and the new one does.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 4));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 9));
    }

    [Fact]
    public void Scale_and_parent_transforms_shape_the_collider()
    {
        var s = new PhysicsScene();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.LocalScale = new Vector3(1, 1, 4);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 0.5f); // world z = 12
        var box = child.AddComponent<BoxCollider>();
        // The collider's centre is scaled by the parent too: 0.25 × 4 = 1, added to the child's
        // 12.
        box.Center = new Vector3(0, 0, 0.25f); // world z = 13
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(11f, hit.Distance, 3); // half depth 0.5 × 4 = 2
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f; // scaled by the largest axis: 2
        // With the box off, only the sphere can answer. It sits at the child's own z = 12, without
        // the box's offset, so its near side is at 12 - 2 = 10.
        box.Enabled = false;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(10f, hit.Distance, 3);
    }

    [Fact]
    public void Linecast_sees_only_what_lies_between_its_ends()
    {
        var s = Walls();
        // The mask lets the line pass the near wall; its end at 12 lies beyond the far wall's face
        // at 9.75.
        Assert.True(s.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 12), out var hit, 1 << Far));
        Assert.Equal("far", hit.Collider.Name);
        // Ending at 9, the line stops 0.75 short of the same face.
        Assert.False(s.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 9), 1 << Far));
        // A line of no length has no direction and hits nothing.
        Assert.False(s.Physics.Linecast(Vector3.Zero, Vector3.Zero));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)] // no direction
    [InlineData(float.NaN, 0f, 1f)]
    public void Broken_rays_hit_nothing(float x, float y, float z)
    {
        var s = Walls();
        // A bad direction must give a plain miss, without an exception; the walls stand ready to
        // be hit by a valid ray.
        Assert.False(s.Physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out _));
        Assert.False(s.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _));
        // A negative reach is also a miss and is not taken as unlimited or as a cast backwards.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
    }

    [Fact]
    public void SphereCast_stops_where_the_sphere_touches_and_skips_what_it_starts_in()
    {
        var s = new PhysicsScene();
        // This small box lies wholly inside the sphere at its start, so the cast must pass over
        // it.
        s.Box("start", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        s.Box("wall", new Vector3(0.8f, 0, 10), new Vector3(1, 1, 1));
        // The wall's edge at x = 0.3 is within the 0.5 radius of the ray's line: the sphere grazes it.
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        // Distance is how far the sphere's centre travels. It touches the edge at x = 0.3, z = 9.5
        // when it is sqrt(0.25 - 0.09) = 0.4 short of it, so at 9.1.
        var expected = 9.5f - MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(expected, hit.Distance, 2);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0, 9.5f), hit.Point) < 0.01f, hit.Point.ToString());
        // A ray along the same line misses.
        Assert.False(s.Physics.Raycast(new Vector3(0, 0, 1), Vector3.UnitZ, out _));
    }

    [Fact]
    public void The_facade_reaches_the_current_world()
    {
        var s = Walls();
        // Making the scene is enough to make its world the current one; nothing else is set here.
        Assert.Same(s.Physics, EnginePhysics.World);
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, 1 << Far));
        Assert.Equal("far", hit.Collider.Name);
    }
}
