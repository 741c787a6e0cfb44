using System.Numerics;
using Frostline.Engine;

namespace Frostline.Engine.Tests.Physics;

public class GeometryTests
{
    public static TheoryData<string, Vector3, Vector3, float> Penetrations => new()
    {
        // Unit cube at the origin against...
        // a cube sunk 0.1 into its top: pushed up by 0.1
        { "box", new Vector3(0, 0.9f, 0), Vector3.UnitY, 0.1f },
        // a cube turned 45° about Y resting 0.05 into the top: still straight up
        { "turned box", new Vector3(0.2f, 0.95f, 0), Vector3.UnitY, 0.05f },
        // a sphere of radius 0.5 whose centre is 0.3 beyond the +X face
        { "sphere", new Vector3(0.8f, 0, 0), Vector3.UnitX, 0.2f },
        // a sphere whose centre is inside, nearer the -Z face
        { "sphere", new Vector3(0, 0, -0.4f), -Vector3.UnitZ, 0.6f },
        // a lying capsule (along X) pressed 0.1 into the top
        { "capsule", new Vector3(0, 0.9f, 0), Vector3.UnitY, 0.1f },
        // a standing capsule 0.2 into the +Z face
        { "standing capsule", new Vector3(0, 0, 0.8f), Vector3.UnitZ, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Penetrations))]
    public void Penetration_out_of_a_box_is_the_shortest_way_out(string shape, Vector3 at, Vector3 direction, float depth)
    {
        var s = new PhysicsScene();
        var cube = s.Box("cube", Vector3.Zero, Vector3.One);
        Collider other = shape switch
        {
            "box" => s.Box("other", at, Vector3.One),
            "turned box" => s.Box("other", at, Vector3.One, rotation: MathUtil.Euler(0, 45, 0)),
            "sphere" => s.Sphere("other", at, 0.5f),
            "capsule" => s.Capsule("other", at, 0.5f, 3f, direction: 0),
            _ => s.Capsule("other", at, 0.5f, 3f, direction: 1),
        };
        Assert.True(PhysicsWorld.ComputePenetration(other, cube, out var dir, out var d));
        Assert.True(Vector3.Distance(direction, dir) < 1e-3f, $"direction {dir}");
        Assert.Equal(depth, d, 3);
        // Seen from the other side the push is reversed.
        Assert.True(PhysicsWorld.ComputePenetration(cube, other, out var back, out var d2));
        Assert.True(Vector3.Distance(-direction, back) < 1e-3f, $"back {back}");
        Assert.Equal(depth, d2, 3);
        // Moved out by that much, they only touch.
        other.Transform.Position += dir * (d + 1e-3f);
        Assert.False(PhysicsWorld.ComputePenetration(other, cube, out _, out _));
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(-0.05f, false)]
    public void Overlap_queries_cover_touching_edges_of_rotated_boxes(float gap, bool separate)
    {
        var s = new PhysicsScene();
        // A cube turned 45° about Z: its right corner reaches x = sqrt(0.5).
        s.Box("diamond", Vector3.Zero, Vector3.One, rotation: MathUtil.Euler(0, 0, 45));
        var reach = MathF.Sqrt(0.5f);
        var hits = s.Physics.OverlapBox(new Vector3(reach + 0.5f + gap, 0, 0), new Vector3(0.5f));
        Assert.Equal(separate, hits.Length == 0);
        hits = s.Physics.OverlapSphere(new Vector3(reach + 0.5f + gap, 0, 0), 0.5f);
        Assert.Equal(separate, hits.Length == 0);
        hits = s.Physics.OverlapCapsule(new Vector3(reach + 0.5f + gap, -3, 0), new Vector3(reach + 0.5f + gap, 3, 0), 0.5f);
        Assert.Equal(separate, hits.Length == 0);
    }

    [Fact]
    public void Overlap_queries_respect_masks_and_triggers()
    {
        var s = new PhysicsScene();
        s.Sphere("a", Vector3.Zero, 1f, layer: 3);
        s.Sphere("b", new Vector3(0.5f, 0, 0), 1f, layer: 4);
        s.Sphere("t", new Vector3(-0.5f, 0, 0), 1f, layer: 3, trigger: true);
        Assert.Equal(new[] { "a", "t" }, s.Physics.OverlapSphere(Vector3.Zero, 0.5f, 1 << 3).Select(c => c.Name).Order());
        Assert.Equal(new[] { "a" }, s.Physics.OverlapSphere(Vector3.Zero, 0.5f, 1 << 3, QueryTriggers.Ignore).Select(c => c.Name));
        Assert.True(s.Physics.CheckSphere(new Vector3(2, 0, 0), 0.6f));
        Assert.False(s.Physics.CheckSphere(new Vector3(2, 0, 0), 0.6f, 1 << 3));
    }

    [Theory]
    [InlineData(0, 1.5f)] // capsule along X, radius 0.5, height 3: its end cap reaches x = 1.5
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.5f)]
    public void Capsule_direction_picks_the_long_axis(int direction, float reachX)
    {
        var s = new PhysicsScene();
        s.Capsule("c", Vector3.Zero, 0.5f, 3f, direction);
        Assert.True(s.Physics.Raycast(new Vector3(4, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal(reachX, hit.Point.X, 2);
    }
}
