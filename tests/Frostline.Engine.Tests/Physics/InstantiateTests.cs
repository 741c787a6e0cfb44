/*
 * Checks that colliders and bodies copied from a template or a live object behave as separate
 * objects. Each test builds a template, reads or sets its collider, calls Instantiate with a
 * place, and then looks at the copy through its bounds, rays, falling or trigger events. Reading
 * Bounds before copying matters, because it makes the source work out its shape first, which a
 * copy could then wrongly carry over.
 */
using System.Numerics;
using Frostline.Engine;

namespace Frostline.Engine.Tests.Physics;

public class InstantiateTests
{
    [Fact]
    public void Copies_of_a_collider_are_colliders_of_their_own_where_they_are_put()
    {
        var s = new PhysicsScene();
        var template = SceneObject.CreateTemplate("crate");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        Assert.Equal(Vector3.Zero, box.Bounds.Center); // the template's shape is worked out once here

        var a = s.World.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        var b = s.World.Instantiate(template, new Vector3(0, 0, 9), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 0, 5), a.GetComponent<BoxCollider>()!.Bounds.Center);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(a, hit.Collider.SceneObject);
        // The two hits are the copies at z = 5 and z = 9; the template at the origin adds none.
        Assert.Equal(2, s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Length);

        // A copy made from a live one, kept inactive, still reports its own place.
        b.SetActive(false);
        var c = s.World.Instantiate(a, new Vector3(3, 0, 0), Quaternion.Identity);
        c.SetActive(false);
        Assert.Equal(new Vector3(3, 0, 0), c.GetComponent<BoxCollider>()!.Bounds.Center);

        World.Destroy(a);
        // With a destroyed and both b and c inactive, nothing is left for the ray after this step.
        s.World.Step(1f / 60f);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void An_inactive_copy_never_reuses_the_originals_worked_out_shape()
    {
        var s = new PhysicsScene();
        // Whatever number of moves the copy's transform has seen, one of these originals matches it.
        for (var moves = 0; moves < 12; moves++)
        {
            var template = SceneObject.CreateTemplate("crate");
            template.SetActive(false);
            // Each pass gives the template a different number of position writes, from 0 to 11, so
            // a match between move counts cannot hide a stale shape.
            for (var m = 0; m < moves; m++) template.Transform.LocalPosition = new Vector3(0, m, 0);
            var box = template.AddComponent<BoxCollider>();
            _ = box.Bounds;
            var copy = s.World.Instantiate(template, new Vector3(50, 0, 0), Quaternion.Identity);
            Assert.Equal(50f, copy.GetComponent<BoxCollider>()!.Bounds.Center.X, 3);
        }
    }

    [Fact]
    public void A_copied_body_falls_on_its_own_and_a_copied_trigger_reports_its_own_contacts()
    {
        var s = new PhysicsScene();
        s.Ground();
        var template = SceneObject.CreateTemplate("prop");
        template.AddComponent<SphereCollider>().Radius = 0.5f;
        template.AddComponent<Rigidbody>();
        var first = s.World.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        var second = s.World.Instantiate(template, new Vector3(5, 4, 0), Quaternion.Identity);
        Assert.Same(second.GetComponent<Rigidbody>(), second.GetComponent<Collider>()!.AttachedRigidbody);
        s.Run(3f);
        Assert.Equal(0.5f, first.Transform.Position.Y, 2);
        Assert.Equal(0.5f, second.Transform.Position.Y, 2);
        // The unchanged X shows that the second body fell straight down from its own start.
        Assert.Equal(5f, second.Transform.Position.X, 3);

        var zone = SceneObject.CreateTemplate("zone");
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(2, 2, 2);
        zone.AddComponent<TriggerLog>();
        var z1 = s.World.Instantiate(zone, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var z2 = s.World.Instantiate(zone, new Vector3(20, 0.5f, 0), Quaternion.Identity);
        s.Run(0.1f);
        // This zone reaches from y = -0.5 to 1.5, so it holds both the ground's top and the first
        // prop resting at 0.5. Sorting keeps the arrival order out of the check.
        Assert.Equal(new[] { "enter Ground", "enter prop" }, z1.GetComponent<TriggerLog>()!.Events.Order());
        // The ground ends at x = 20 and this zone spans 19 to 21, so it overlaps the slab but
        // neither prop.
        Assert.Equal(new[] { "enter Ground" }, z2.GetComponent<TriggerLog>()!.Events);
    }
}
