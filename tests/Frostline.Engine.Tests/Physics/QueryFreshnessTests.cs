/*
 * Checks that queries, trigger callbacks and view planes reflect the present state of the scene.
 * The first test changes a crate between rays without stepping the world, so the ray itself has to
 * notice the change. The second drives a cart through a trigger with few and with many other
 * triggers around. The last builds a camera and tests boxes against its planes.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Engine.Tests.Physics;

/// <summary>Queries skip their refresh while nothing moves; whatever does move between two queries of one frame is seen at once.</summary>
public sealed class QueryFreshnessTests
{
    [Fact]
    public void A_body_moved_or_put_on_another_layer_between_two_rays_of_one_frame_is_found_where_and_as_it_is_now()
    {
        var scene = new PhysicsScene();
        var box = scene.Box("Crate", new Vector3(0, 0, 5), Vector3.One);
        var body = box.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        scene.World.Step(1f / 60f);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        // The crate's near face lies half a unit before its centre, at 5 - 0.5.
        Assert.Equal(4.5f, hit.Distance, 3);

        box.Transform.Position = new Vector3(0, 0, 9);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(8.5f, hit.Distance, 3);

        box.SceneObject.Layer = 3;
        // The mask leaves out only layer 3, so the miss proves that the new layer is already in
        // use.
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, ~(1 << 3)));
        box.Size = new Vector3(1, 1, 5);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        // The crate is now 5 deep around z = 9, so its near face is at 9 - 2.5 = 6.5.
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_moving_solid_body_enters_and_leaves_triggers_whether_they_are_few_or_many()
    {
        foreach (var extra in new[] { 0, 300 })
        {
            var scene = new PhysicsScene();
            // These triggers lie far from the cart's path and only raise the number of triggers in
            // the world.
            for (var i = 0; i < extra; i++) scene.Box("Far" + i, new Vector3(100 + i * 3, 0, 100), Vector3.One, trigger: true);
            var gate = scene.Box("Gate", new Vector3(0, 0, 5), new Vector3(2, 2, 1), trigger: true);
            var mover = scene.Box("Cart", Vector3.Zero, Vector3.One);
            var body = mover.SceneObject.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0, 0, 5);
            var log = gate.SceneObject.AddComponent<ContactLog>();
            // At 5 units a second the cart covers about 10 in these two seconds. The gate spans z
            // = 4.5 to 5.5, so the cart touches it at z = 4 and is clear at z = 6.
            scene.World.Run(120);
            // Exactly one of each also rules out repeated enter calls while the cart is inside.
            Assert.True(log.entered == 1 && log.left == 1, $"with {extra} other triggers: entered {log.entered}, left {log.left}");
        }
    }

    [Theory]
    [InlineData(0, 1.5f, 10, true)]
    [InlineData(0, 1.5f, -10, false)]
    [InlineData(0, 1.5f, 600, false)]
    [InlineData(30, 1.5f, 10, false)]
    [InlineData(0, 40f, 10, false)]
    public void The_view_planes_hold_what_the_camera_sees(float x, float y, float z, bool seen)
    {
        var world = new World { RethrowErrors = true };
        var cam = new SceneObject("Eye");
        cam.Transform.Position = new Vector3(0, 1.5f, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Aspect = 16f / 9f;
        var planes = camera.CalculateFrustumPlanes();
        Assert.Equal(6, planes.Length);
        // At z = 10 a 60 degree vertical view reaches about 5.8 up and, at 16:9, 10.3 sideways, so
        // x = 30 and y = 40 fall outside. The other misses lie behind the eye or past the far
        // plane.
        Assert.Equal(seen, GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(x, y, z), Vector3.One)));
        // A box round the eye itself is always in view.
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 1.5f, 0), new Vector3(4, 4, 4))));
        // Keeps the world reachable until the camera checks are done.
        GC.KeepAlive(world);
    }

    private sealed class ContactLog : Component
    {
        public int entered, left;

        protected internal override void OnTriggerEnter(Collider other) => entered++;

        protected internal override void OnTriggerExit(Collider other) => left++;
    }
}
