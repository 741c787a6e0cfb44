/*
 * Checks how the navigation surface is built from box colliders and searched, by laying out small
 * scenes and asserting on path status, path corners and where an agent ends up. Boxes go into a
 * NavScene before it is queried, since the surface is baked on a query; one test loads and unloads
 * a scene between queries to watch the bake being dropped and redone. Three tests also send an
 * agent along the route, because corners alone do not show the height or smoothness of the walk.
 * Platform and Ramp work out the boxes for stairs and slopes from a height or an angle.
 */
using System.Numerics;
using Frostline.Engine.Navigation;

namespace Frostline.Engine.Tests.Navigation;

public class SurfaceTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    private const float PlatformHeight = 1.2f;
    private const float PlatformEdge = 4f;

    /// <summary>A platform 1.2 m up whose only way up, from the west, is the given stairs or ramp.</summary>
    private static NavScene Platform(string way, float value)
    {
        var s = new NavScene();
        s.Box("Platform", new Vector3(PlatformEdge + 2, PlatformHeight / 2, 0), new Vector3(4, PlatformHeight, 6));
        if (way == "stairs")
        {
            // The small subtraction keeps float error from adding a step: 1.2 / 0.4 may come out a
            // hair over 3, which Ceiling alone would make 4. Rises of 0.2, 0.4 and 0.6 give 6, 3
            // and 2 steps.
            var steps = (int)MathF.Ceiling(PlatformHeight / value - 1e-3f);
            const float run = 0.3f;
            for (var i = 0; i < steps; i++)
            {
                var top = PlatformHeight * (i + 1) / steps;
                // Counts back from the platform: the last step's centre is half a run (0.15) short
                // of x = 4, so its far side touches the platform and no gap opens.
                s.Box($"Step{i}", new Vector3(PlatformEdge - (steps - i - 0.5f) * run, top / 2, 0), new Vector3(run, top, 2f));
            }
        }
        else
        {
            var angle = value * MathUtil.Deg2Rad;
            const float thickness = 0.2f;
            // Sloping length of the ramp's top: at 20 degrees 1.2 / sin 20° is about 3.51 m, over
            // a level run of about 3.30 m.
            var length = PlatformHeight / MathF.Sin(angle);
            var centre = new Vector3(PlatformEdge - PlatformHeight / MathF.Tan(angle) / 2, PlatformHeight / 2, 0);
            var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
            // The centre lies on the line from the ground to the platform's edge. Sinking the slab
            // by half its thickness along the normal puts its top face on that line, so the walked
            // face, not the slab's middle, meets both ends.
            s.Box("Ramp", centre - normal * (thickness / 2), new Vector3(length, thickness, 2f), MathUtil.Euler(0, 0, value));
        }
        return s;
    }

    [Theory]
    [InlineData("stairs", 0.2f, true)]
    [InlineData("stairs", 0.4f, true)]
    [InlineData("stairs", 0.6f, false)]
    [InlineData("ramp", 20f, true)]
    [InlineData("ramp", 40f, true)]
    [InlineData("ramp", 55f, false)]
    public void Stairs_and_ramps_are_climbed_unless_a_step_is_too_high_or_the_slope_too_steep(string way, float value, bool climbs)
    {
        var s = Platform(way, value);
        var from = new Vector3(-6, 0, 0);
        var top = new Vector3(PlatformEdge + 2, PlatformHeight, 0);

        var path = s.Path(from, top, out var found);

        // A path is found even when the climb is impossible: it then leads as near the target as
        // the surface allows, and the status tells the two apart.
        Assert.True(found);
        var end = path.Corners[^1];
        if (!climbs)
        {
            Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
            // Near ground level and outside the platform's span of x from 4 to 8, so a path ending
            // on or inside the platform is refused.
            Assert.True(end.Y < 0.05f && (end.X < PlatformEdge || end.X > PlatformEdge + 4), $"stays below: {end}");
            return;
        }
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(top, end);
        // It goes up the west side, the only way, not through the platform's side.
        Assert.False(s.CrossesSolid(path, above: 0.5f));

        var agent = s.Agent("Climber", from);
        Assert.True(agent.SetDestination(top));
        var lastY = agent.Transform.Position.Y;
        var jump = 0f;
        Assert.True(s.World.RunUntil(() =>
        {
            var y = agent.Transform.Position.Y;
            jump = MathF.Max(jump, MathF.Abs(y - lastY));
            lastY = y;
            return Vector3.Distance(agent.Transform.Position, top) < 0.05f;
        }, maxSeconds: 10f), $"climbing stopped at {agent.Transform.Position}");
        // Up the steps smoothly, not a step's height at once.
        var smooth = way == "stairs" ? value * 0.6f : 0.1f;
        // For stairs the limit is 0.6 of the step height, 0.24 m for steps of 0.4, so lifting the
        // agent by a whole step fails.
        Assert.True(jump < smooth, $"rose {jump} m in one frame");
        Assert.Equal(PlatformHeight, agent.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_target_off_the_surface_is_sampled_and_reached_as_near_as_can_be()
    {
        var s = new NavScene(groundSize: 24f);
        var errors = new List<string>();
        EngineLog.AddSink((level, message) =>
        {
            if (level != LogLevel.Info) errors.Add(message);
        });

        // Above the ground: straight down.
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 1.5f, 3), out var above, 2f));
        Assert.True(above.Hit);
        Assert.Equal(new Vector3(2, 0, 3), above.Position);
        Assert.Equal(1.5f, above.Distance, 3);
        Assert.False(NavMesh.SamplePosition(new Vector3(2, 1.5f, 3), out var tooFar, 1f));
        Assert.False(tooFar.Hit);

        // Beyond the ground's edge (at x = 12, minus the agent's radius).
        var beyond = new Vector3(17, 0, 0);
        // The surface ends near x = 11.6, which is 5.4 m from the point: out of reach at 3 m,
        // within it at 10 m.
        Assert.False(NavMesh.SamplePosition(beyond, out _, 3f));
        Assert.True(NavMesh.SamplePosition(beyond, out var edge, 10f));
        Assert.InRange(edge.Position.X, 11.4f, 11.8f);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), beyond, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.InRange(path.Corners[^1].X, 11.4f, 11.8f);
        Assert.Equal(0f, path.Corners[^1].Z, 2);

        var agent = s.Agent("Walker", new Vector3(-5, 0, 0));
        Assert.True(agent.SetDestination(beyond));
        // Zero velocity alone would also hold before the agent sets off, so a path with nothing
        // left of it is required as well.
        Assert.True(s.World.RunUntil(() => agent.HasPath && agent.RemainingDistance < 1e-3f && agent.Velocity == Vector3.Zero, maxSeconds: 10f));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Assert.InRange(agent.Transform.Position.X, 11.4f, 11.8f);

        // From nowhere near the surface there is no path at all.
        Assert.False(NavMesh.CalculatePath(new Vector3(40, 0, 40), Vector3.Zero, path));
        // The path object held the partial result from above; the failed call must replace it and
        // leave no stale corners.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Empty(path.Corners);
        Assert.Empty(errors);
        Assert.Empty(s.World.Errors);
    }

    [Fact]
    public void A_walled_in_target_gets_a_partial_path_to_the_nearest_reachable_place()
    {
        var s = new NavScene();
        // A closed pen of 4 × 4 m round (6, 0, 0).
        s.WallAlongX("PenSouth", 4, 8, -2);
        s.WallAlongX("PenNorth", 4, 8, 2);
        // The side walls are 4.2 m long for a 4 m pen, so their ends overlap the north and south
        // walls and leave no gap at the corners.
        s.Box("PenWest", new Vector3(4, 1.5f, 0), new Vector3(0.2f, 3, 4.2f));
        s.Box("PenEast", new Vector3(8, 1.5f, 0), new Vector3(0.2f, 3, 4.2f));
        // Nearest the west wall, so the nearest place outside is by that wall.
        var inside = new Vector3(5, 0, 0);

        var path = s.Path(new Vector3(-6, 0, 0), inside, out var found);

        Assert.True(found);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.Corners[^1];
        // The wall's face is at x = 3.9; the path keeps at least the agent's radius (0.4) from it.
        Assert.InRange(end.X, 3.2f, 3.5f);
        Assert.Equal(0f, end.Z, 1);
        Assert.False(s.CrossesSolid(path));

        // Inside the pen, the way out is as closed.
        Assert.Equal(NavMeshPathStatus.PathPartial, s.Path(inside, new Vector3(-6, 0, 0), out _).Status);
        Assert.Equal(NavMeshPathStatus.PathComplete, s.Path(inside, new Vector3(7, 0, 1), out _).Status);
    }

    [Fact]
    public void The_surface_is_baked_on_the_first_query_after_a_scene_loads_and_again_after_it_unloads()
    {
        var s = new NavScene(groundSize: 0);
        s.World.Scenes.Register("Yard", _ =>
        {
            var ground = new SceneObject("YardGround");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            // Neither a trigger nor a falling body is ground.
            var trigger = new SceneObject("Zone");
            trigger.Transform.Position = new Vector3(20, -0.5f, 0);
            var t = trigger.AddComponent<BoxCollider>();
            t.Size = new Vector3(10, 1, 10);
            t.IsTrigger = true;
            var crate = new SceneObject("Crate");
            crate.Transform.Position = new Vector3(-20, -0.5f, 0);
            crate.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            crate.AddComponent<Rigidbody>();
        });
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f));

        s.World.Scenes.LoadScene("Yard", LoadSceneMode.Additive);
        Assert.False(s.Nav.IsBaked);
        Assert.True(NavMesh.SamplePosition(new Vector3(1, 0.2f, 1), out var hit, 1f));
        Assert.True(s.Nav.IsBaked);
        Assert.Equal(new Vector3(1, 0, 1), hit.Position);
        // Both points are 15 m from the yard's edge, so with a 1 m limit only the zone or the
        // crate could give a hit.
        Assert.False(NavMesh.SamplePosition(new Vector3(20, 0, 0), out _, 1f));
        Assert.False(NavMesh.SamplePosition(new Vector3(-20, 0, 0), out _, 1f));

        s.World.Scenes.UnloadScene("Yard");
        Assert.False(s.Nav.IsBaked);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f));
    }

    /// <summary>A slab leaning from one point up to another, its top running through both.</summary>
    private static void Ramp(NavScene s, string name, Vector3 bottom, Vector3 top, float width)
    {
        const float thickness = 0.2f;
        var along = top - bottom;
        // Turns local Z along the slope, which is why the length goes into the box's Z size below.
        var rotation = MathUtil.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        // The extra 0.1 m runs the slab 5 cm past each point, so it overlaps the ground and the
        // deck instead of just touching them.
        s.Box(name, (bottom + top) / 2 - normal * (thickness / 2), new Vector3(width, thickness, along.Length() + 0.1f), rotation);
    }

    [Fact]
    public void A_deck_over_the_ground_is_a_second_floor_that_carving_below_leaves_alone()
    {
        var s = new NavScene(groundSize: 30f);
        const float deck = 2.5f;
        s.Box("Deck", new Vector3(0, deck - 0.1f, 0), new Vector3(8, 0.2f, 4));
        // A 20 degree slope up to 2.5 m needs about 6.87 m of level run, so the ramps start near z
        // = -8.87 and 8.87, inside the ground's edges at ±15.
        var run = deck / MathF.Tan(20f * MathUtil.Deg2Rad);
        Ramp(s, "RampSouth", new Vector3(0, 0, -2 - run), new Vector3(0, deck, -2), 2f);
        Ramp(s, "RampNorth", new Vector3(0, 0, 2 + run), new Vector3(0, deck, 2), 2f);
        // Both ends are at x = -2, beside the 2 m wide ramps, so the straight line between them
        // passes under the deck.
        var south = new Vector3(-2, 0, -13);
        var north = new Vector3(-2, 0, 13);

        // Under the deck there is head room: the way stays down (it may cut over a ramp's low end).
        var under = s.Path(south, north, out _);
        Assert.Equal(NavMeshPathStatus.PathComplete, under.Status);
        Assert.True(under.Corners.Max(c => c.Y) < 0.5f, $"under the deck: {string.Join(" ", under.Corners)}");
        var onDeck = s.Path(south, new Vector3(2, deck, 0), out _);
        Assert.Equal(NavMeshPathStatus.PathComplete, onDeck.Status);
        Assert.Equal(deck, onDeck.Corners[^1].Y, 2);

        // A barrier across the whole ground, under the deck too: the way now goes over it.
        s.Obstacle("Barrier", new Vector3(0, 1, 0), new Vector3(30, 2, 0.4f));
        // Seen from above that way is as straight as the one below; the walker shows where it goes.
        Assert.Equal(NavMeshPathStatus.PathComplete, s.Path(south, north, out _).Status);

        var agent = s.Agent("Walker", south);
        Assert.True(agent.SetDestination(north));
        var highest = 0f;
        Assert.True(s.World.RunUntil(() =>
        {
            highest = MathF.Max(highest, agent.Transform.Position.Y);
            return Vector3.Distance(agent.Transform.Position, north) < 0.05f;
        }, maxSeconds: 20f), $"stopped at {agent.Transform.Position}");
        // Only the walker's height separates the two routes: on the ground it would stay near 0,
        // over the deck it must come within rounding of 2.5.
        Assert.Equal(deck, highest, 1);
    }
}
