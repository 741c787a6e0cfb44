using System.Numerics;
using Frostline.Engine;

namespace Frostline.Engine.Tests.Physics;

/// <summary>
/// Still colliders and movers live in two trees, and triggers apart from solids inside each:
/// every query must still answer as if there were one list of colliders.
/// </summary>
public sealed class BroadPhaseTreesTests
{
    // A wall (still) and a crate on a body (a mover), one behind the other, in either order:
    // rays and sweeps find the nearer, whichever tree it lives in.
    [Theory]
    [InlineData(4f, 8f, "Wall")]
    [InlineData(8f, 4f, "Crate")]
    public void The_nearest_of_a_still_and_a_moving_collider_is_found(float wallZ, float crateZ, string nearest)
    {
        var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 0, wallZ), new Vector3(4, 4, 1));
        var crate = s.Box("Crate", new Vector3(0, 0, crateZ), Vector3.One);
        crate.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        s.World.Step(1f / 60f);

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal(nearest, hit.Collider.Name);
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out hit, 50f));
        Assert.Equal(nearest, hit.Collider.Name);
        Assert.Equal(new[] { "Crate", "Wall" }, s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f).Select(h => h.Collider.Name).Order());
        Assert.Equal(new[] { "Crate", "Wall" }, s.Physics.OverlapSphere(new Vector3(0, 0, 6), 3f).Select(c => c.Name).Order());
    }

    [Fact]
    public void A_collider_that_gains_or_loses_its_body_is_found_where_it_moves()
    {
        var s = new PhysicsScene();
        var crate = s.Box("Crate", new Vector3(0, 0, 5), Vector3.One);
        s.World.Step(1f / 60f);
        var body = crate.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        s.World.Step(1f / 60f);
        Assert.Same(s.Physics.MovingTree, crate.proxyTree);
        crate.Transform.Position = new Vector3(0, 0, 9);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(8.5f, hit.Distance, 3);

        // Gone at the frame's end; the next frame finds the crate without a body.
        World.Destroy(body);
        s.World.Run(2);
        Assert.Same(s.Physics.Tree, crate.proxyTree);
        crate.Transform.Position = new Vector3(0, 0, 3);
        s.World.Step(1f / 60f);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(2.5f, hit.Distance, 3);
        s.Physics.Tree.Validate();
        s.Physics.MovingTree.Validate();
        Assert.Equal(0, s.Physics.MovingTree.LeafCount);
    }

    [Fact]
    public void A_collider_made_a_trigger_or_a_solid_again_is_seen_by_rays_as_it_is_now()
    {
        var s = new PhysicsScene();
        var door = s.Box("Door", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f), trigger: true);
        s.World.Step(1f / 60f);
        foreach (var trigger in new[] { false, true, false })
        {
            door.IsTrigger = trigger;
            Assert.Equal(!trigger, s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, Engine.Physics.DefaultRaycastLayers, QueryTriggers.Ignore));
            Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, Engine.Physics.DefaultRaycastLayers, QueryTriggers.Collide));
        }
    }

    // A body's child collider moves when its parent does: seen at once, even in a crowd of
    // other movers standing still.
    [Fact]
    public void A_child_collider_of_a_moved_parent_is_found_at_its_new_place_within_the_frame()
    {
        var s = new PhysicsScene();
        for (var i = 0; i < 50; i++)
        {
            var still = s.Sphere("Idle" + i, new Vector3(40 + i, 0, 0), 0.3f);
            still.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var root = new SceneObject("Walker");
        var arm = new SceneObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(0, 0, 5);
        arm.AddComponent<SphereCollider>().Radius = 0.5f;
        arm.AddComponent<Rigidbody>().IsKinematic = true;
        s.World.Step(1f / 60f);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(4.5f, hit.Distance, 3);

        root.Transform.Position = new Vector3(0, 0, 3);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(7.5f, hit.Distance, 3);
        root.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
    }

    // A mover on a layer set to ignore the triggers' layer touches none of them, whether the
    // triggers are few (looked at one by one) or many (looked up in the trees).
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void A_mover_on_a_layer_ignoring_the_triggers_enters_none(int extraTriggers)
    {
        var s = new PhysicsScene();
        for (var i = 0; i < extraTriggers; i++) s.Box("Far" + i, new Vector3(100 + i * 3, 0, 100), Vector3.One, layer: 2, trigger: true);
        var ears = s.Sphere("Ears", new Vector3(0, 0, 5), 2f, layer: 2, trigger: true);
        var log = ears.SceneObject.AddComponent<TriggerLog>();
        var limb = s.Box("Limb", Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), layer: 22);
        limb.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var hand = s.Box("Hand", new Vector3(1, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
        hand.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        s.Physics.IgnoreLayerCollision(22, 2);
        s.World.Step(1f / 60f);

        limb.Transform.Position = new Vector3(0, 0, 5);
        hand.Transform.Position = new Vector3(1, 0, 5);
        s.Run(0.1f);
        Assert.Equal(new[] { "enter Hand" }, log.Events);
    }
}
