using System.Numerics;
using Frostline.Engine;

namespace Frostline.Engine.Tests.Physics;

public class BroadPhaseTests
{
    // The tree against a plain list: after random inserts, moves, layer changes and removals,
    // box queries and masked rays must find exactly what a brute-force scan finds.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Tree_queries_agree_with_a_brute_force_scan_through_churn(int seed)
    {
        var s = new PhysicsScene();
        var rng = new Random(seed);
        var boxes = new List<BoxCollider>();
        Vector3 RandomPoint() => new((float)rng.NextDouble() * 100 - 50, (float)rng.NextDouble() * 20, (float)rng.NextDouble() * 100 - 50);

        for (var round = 0; round < 6; round++)
        {
            for (var i = 0; i < 150; i++)
            {
                var size = new Vector3(0.2f + (float)rng.NextDouble() * 4, 0.2f + (float)rng.NextDouble() * 4, 0.2f + (float)rng.NextDouble() * 4);
                boxes.Add(s.Box("b" + boxes.Count, RandomPoint(), size, layer: rng.Next(0, 8),
                    rotation: MathUtil.Euler(0, (float)rng.NextDouble() * 360, 0)));
            }
            foreach (var b in boxes.Where(_ => rng.NextDouble() < 0.2).ToList())
                b.Transform.Position += new Vector3((float)rng.NextDouble() * 20 - 10, 0, (float)rng.NextDouble() * 0.3f);
            foreach (var b in boxes.Where(_ => rng.NextDouble() < 0.05).ToList()) b.SceneObject.Layer = rng.Next(0, 8);
            foreach (var b in boxes.Where(_ => rng.NextDouble() < 0.1).ToList())
            {
                // Leaving at once, in the three ways an object can.
                switch (rng.Next(3))
                {
                    case 0: s.World.DestroyImmediate(b.SceneObject); break;
                    case 1: b.SceneObject.SetActive(false); break;
                    default: b.Enabled = false; break;
                }
                boxes.Remove(b);
            }
            // Moves of long-still colliders reach the tree at the next frame or an explicit sync.
            if (round % 2 == 0) s.World.Step(1f / 60f);
            else s.Physics.SyncTransforms();
            s.Physics.Tree.Validate();

            for (var q = 0; q < 40; q++)
            {
                var origin = RandomPoint() + new Vector3(0, 0, -60);
                var dir = Vector3.Normalize(RandomPoint() - origin);
                var mask = rng.Next(1, 256);
                var expected = boxes
                    .Where(b => (mask & (1 << b.SceneObject.Layer)) != 0)
                    .Select(b => (b, ok: b.Raycast(new Ray(origin, dir), out var h, 200f), h))
                    .Where(x => x.ok)
                    .OrderBy(x => x.h.Distance)
                    .FirstOrDefault();
                var found = s.Physics.Raycast(origin, dir, out var hit, 200f, mask);
                Assert.Equal(expected.ok, found);
                if (found) Assert.Equal(expected.h.Distance, hit.Distance, 3);

                var center = RandomPoint();
                var overlapping = boxes.Where(b => b.Bounds.Intersects(new Bounds(center, new Vector3(10)))
                        && Vector3.Distance(b.ClosestPoint(center), center) <= 5f)
                    .Select(b => b.Name).Order().ToList();
                Assert.Equal(overlapping, s.Physics.OverlapSphere(center, 5f).Select(c => c.Name).Order().ToList());
            }
        }
    }

    [Fact]
    public void Thousands_of_boxes_make_a_shallow_tree()
    {
        var s = new PhysicsScene();
        for (var i = 0; i < 4096; i++) s.Box("b", new Vector3(i % 64 * 3, 0, i / 64 * 3), Vector3.One);
        s.Physics.Tree.Validate();
        // A balanced tree of 4096 leaves has height 12; an unbalanced one would run to thousands.
        Assert.InRange(s.Physics.Tree.Height, 12, 30);

        // The first frame rebuilds it from scratch; every box is still found where it is.
        s.World.Step(1f / 60f);
        s.Physics.Tree.Validate();
        Assert.InRange(s.Physics.Tree.Height, 12, 30);
        for (var i = 0; i < 4096; i += 97)
        {
            var x = i % 64 * 3;
            Assert.True(s.Physics.Raycast(new Vector3(x, 5, i / 64 * 3), -Vector3.UnitY, out var hit));
            Assert.Equal(4.5f, hit.Distance, 3);
        }
    }
}
