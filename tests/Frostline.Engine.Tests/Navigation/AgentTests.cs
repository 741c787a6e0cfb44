/*
 * Runs NavMeshAgents through small NavScene worlds and checks how they plan, walk, avoid each
 * other and react to changes in the scene. SetDestination only accepts or refuses a request; the
 * path is planned in a later world step, so tests step the world before they look at it. Longer
 * walks use World.RunUntil, which returns false when its condition is not met within maxSeconds.
 * Conditions also gather measurements along the way, such as top speed or the nearest distance
 * between two agents.
 */
using System.Numerics;
using Frostline.Engine.Navigation;

namespace Frostline.Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>
    /// As a field it is set before the test body runs, and so before NavScene creates its world.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_a_wall_and_stops_at_its_stopping_distance(float stopping)
    {
        var s = new NavScene();
        s.WallAlongX("Wall", -6, 6, 0);
        var agent = s.Agent("Walker", new Vector3(0, 0, -4));
        agent.StoppingDistance = stopping;
        var target = new Vector3(0, 0, 4);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.PathPending);
        // Infinite while the path is pending, so a check such as RemainingDistance <=
        // StoppingDistance cannot take an unplanned walk for a finished one.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        s.World.Step(1f / 60f);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // The straight distance is 8 m, but the way round an end of the wall is about 15 m. More
        // than 12 therefore shows that the length is measured along the path.
        Assert.True(agent.RemainingDistance > 12f);

        var topSpeed = 0f;
        var arrived = s.World.RunUntil(() =>
        {
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            // Both parts are needed: the agent can be within the stopping distance while still
            // slowing down, and can stand still before it has set off.
            return agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero;
        }, maxSeconds: 12f);

        Assert.True(arrived, $"stopped at {agent.Transform.Position}, {agent.RemainingDistance} m to go, moving {agent.Velocity}");
        Assert.InRange(topSpeed, agent.Speed * 0.9f, agent.Speed + 0.01f);
        var left = Vector3.Distance(agent.Transform.Position, target);
        // Braking may end up to 0.3 m inside the stopping distance but hardly short of it. For 1.5
        // that allows 1.2 to 1.55 m; for 0 only the upper bound counts.
        Assert.InRange(left, stopping - 0.3f, stopping + 0.05f);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        // It stays stopped.
        s.Run(1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    /// <summary>
    /// A lower number means more important: with 10 against 60, A keeps its line and B steps aside.
    /// With equal numbers both must give way.
    /// </summary>
    [Theory]
    [InlineData(10, 60)]
    [InlineData(50, 50)]
    [InlineData(70, 20)]
    public void Two_agents_crossing_give_way_by_priority_without_overlapping(int priorityA, int priorityB)
    {
        var s = new NavScene();
        var a = s.Agent("A", new Vector3(-6, 0, 0), priorityA);
        // Starts 5 cm off A's line, so the two do not meet exactly head on.
        var b = s.Agent("B", new Vector3(6, 0, 0.05f), priorityB);
        var goalA = new Vector3(6, 0, 0);
        var goalB = new Vector3(-6, 0, 0);
        Assert.True(a.SetDestination(goalA));
        Assert.True(b.SetDestination(goalB));

        var nearest = float.PositiveInfinity;
        float swerveA = 0, swerveB = 0;
        var arrived = s.World.RunUntil(() =>
        {
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            // Measured on the ground plane, since the radii compared with it below are horizontal.
            nearest = MathF.Min(nearest, new Vector2(pa.X - pb.X, pa.Z - pb.Z).Length());
            swerveA = MathF.Max(swerveA, MathF.Abs(pa.Z));
            // B's own straight line runs from z 0.05 at x = 6 to z 0 at x = -6, so its swerve is
            // the distance from that line: at x = 0 the line lies at 0.025.
            swerveB = MathF.Max(swerveB, MathF.Abs(pb.Z - 0.05f * (pb.X + 6) / 12));
            return Vector3.Distance(pa, goalA) < 0.05f && Vector3.Distance(pb, goalB) < 0.05f;
        }, maxSeconds: 15f);

        Assert.True(arrived, $"A at {a.Transform.Position}, B at {b.Transform.Position}");
        Assert.True(nearest >= a.Radius + b.Radius - 0.01f, $"came within {nearest} m");
        if (priorityA < priorityB)
        {
            Assert.True(swerveA < 0.1f, $"the more important keeps its line (swerved {swerveA} m)");
            Assert.True(swerveB > 0.5f, $"the less important steps aside (swerved {swerveB} m)");
        }
        else if (priorityA > priorityB)
        {
            Assert.True(swerveB < 0.1f, $"the more important keeps its line (swerved {swerveB} m)");
            Assert.True(swerveA > 0.5f, $"the less important steps aside (swerved {swerveA} m)");
        }
        else
        {
            Assert.True(swerveA > 0.2f && swerveB > 0.2f, $"both step aside ({swerveA} m, {swerveB} m)");
        }
    }

    [Fact]
    public void An_agent_waits_at_a_closed_door_and_walks_through_once_it_opens()
    {
        var s = new NavScene();
        s.WallAlongX("WallWest", -12, -0.7f, 0);
        s.WallAlongX("WallEast", 0.7f, 12, 0);
        // Fills the gap between the walls exactly, from x -0.7 to 0.7. The walls reach the edges
        // of the ground, so there is no other way to the target.
        var door = s.Obstacle("Door", new Vector3(0, 1.05f, 0), new Vector3(1.4f, 2.1f, 0.1f));
        var agent = s.Agent("Walker", new Vector3(0, 0, -5));
        var target = new Vector3(0, 0, 5);

        Assert.True(agent.SetDestination(target));
        // HasPath keeps this from being met before the first step, when the agent also stands
        // still. The remaining distance counts to the end of the partial path, not to the target
        // behind the door.
        Assert.True(s.World.RunUntil(() => agent.HasPath && agent.Velocity == Vector3.Zero && agent.RemainingDistance < 1e-3f, maxSeconds: 6f));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        var waiting = agent.Transform.Position;
        Assert.InRange(waiting.Z, -1.2f, -0.3f);

        // No new SetDestination follows. The agent must notice by itself that the way has opened
        // and plan on to the target it was given.
        door.Enabled = false;
        Assert.True(s.World.RunUntil(() => Vector3.Distance(agent.Transform.Position, target) < 0.05f, maxSeconds: 6f),
            $"stuck at {agent.Transform.Position}");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
    }

    [Fact]
    public void A_disabled_agent_or_one_off_the_surface_takes_no_destination_and_logs_nothing()
    {
        var s = new NavScene();
        var logged = new List<string>();
        EngineLog.AddSink((_, message) => logged.Add(message));
        var agent = s.Agent("Walker", new Vector3(0, 0, 0));
        // The ground reaches only 12 m from the centre, so z = 60 is well off the surface, as is
        // the warp to z = 40 below.
        var far = s.Agent("Lost", new Vector3(0, 0, 60));

        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        s.Run(0.5f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.False(agent.HasPath);

        Assert.False(far.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(far.IsOnNavMesh);
        Assert.False(far.Warp(new Vector3(0, 0, 40)));
        // A refused warp leaves the agent where it was.
        Assert.Equal(new Vector3(0, 0, 60), far.Transform.Position);
        Assert.True(far.Warp(new Vector3(3, 0.5f, 3)));
        Assert.True(far.IsOnNavMesh);
        // Warped to a height of 0.5, the agent is set down on the surface at y = 0.
        Assert.Equal(new Vector3(3, 0, 3), far.Transform.Position);

        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.True(s.World.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 5)) < 0.05f, maxSeconds: 5f));
        Assert.Empty(logged);
    }

    [Fact]
    public void Many_agents_asking_at_once_get_their_paths_over_two_frames()
    {
        var s = new NavScene();
        s.Nav.PathsPerFrame = 5;
        var agents = Enumerable.Range(0, 12).Select(i => s.Agent($"A{i}", new Vector3(-10 + i * 1.5f, 0, -8))).ToList();
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(a.Transform.Position.X * 0.5f, 0, 8)));

        s.World.Step(1f / 60f);
        // The first step plans only PathsPerFrame of the twelve requests. The second plans all
        // seven that are left, more than the limit of 5, so no agent here waits for a third frame.
        Assert.Equal(5, agents.Count(a => !a.PathPending));
        s.World.Step(1f / 60f);
        Assert.All(agents, a => Assert.False(a.PathPending));
        Assert.All(agents, a => Assert.Equal(NavMeshPathStatus.PathComplete, a.PathStatus));
    }

    [Fact]
    public void An_agent_plans_again_when_an_obstacle_comes_down_across_its_way()
    {
        var s = new NavScene();
        var agent = s.Agent("Walker", new Vector3(0, 0, -8));
        var target = new Vector3(0, 0, 8);
        Assert.True(agent.SetDestination(target));
        s.Run(0.5f);
        // Two corners, start and end, mean the way is still straight before the barrier appears.
        Assert.Equal(2, CornersLeft(agent));

        // A barrier across the straight way, 6 m wide, and a far one that touches nothing.
        s.Obstacle("Barrier", new Vector3(0, 1, 0), new Vector3(6, 2, 0.4f));
        s.Obstacle("FarAway", new Vector3(10, 1, -10), new Vector3(1, 2, 1));
        var entered = false;
        var arrived = s.World.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // The barrier covers x -3 to 3 and z -0.2 to 0.2. The flag stays set once the agent's
            // centre has been inside, even if it leaves again.
            entered |= MathF.Abs(p.X) < 3f && MathF.Abs(p.Z) < 0.2f;
            return Vector3.Distance(p, target) < 0.05f;
        }, maxSeconds: 10f);

        Assert.True(arrived, $"stopped at {agent.Transform.Position}");
        Assert.False(entered, "walked through the barrier");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
    }

    /// <summary>
    /// Plans a new path from where the agent stands and does not read the one it is following.
    /// </summary>
    private static int CornersLeft(NavMeshAgent agent)
    {
        var path = new NavMeshPath();
        Assert.True(agent.CalculatePath(agent.Destination, path));
        return path.Corners.Length;
    }

    [Fact]
    public void An_agent_hunting_a_moving_target_searches_again_only_when_the_straight_way_is_lost()
    {
        var s = new NavScene();
        s.WallAlongX("Wall", -2, 8, 3);
        var agent = s.Agent("Hunter", new Vector3(0, 0, -8));
        agent.Speed = 2f;
        // The quarry walks along the wall's south side, then round its east end to its north side.
        var quarry = new Vector3(-1, 0, 1);
        // The quarry moves 0.04 m a frame, or 2.4 m/s at 60 frames a second, which is faster than
        // the hunter's 2 m/s. It covers about 9.6 m in the first 240 frames, then turns north at x
        // = 8.6, just past the wall's end at x = 8.
        Vector3 Step(int frame) => frame < 240 ? new Vector3(-1 + frame * 0.04f, 0, 1) : new Vector3(8.6f, 0, 1 + (frame - 240) * 0.04f);

        var crossed = false;
        var last = agent.Transform.Position;
        var physics = s.World.GetSystem<PhysicsWorld>();
        for (var frame = 0; frame < 240; frame++)
        {
            quarry = Step(frame);
            Assert.True(agent.SetDestination(quarry));
            s.World.Step(1f / 60f);
        }
        // Kept to compare with the count after the quarry has gone round the wall.
        var alongTheWall = s.Nav.PathsPlanned;
        // A search for every metre the quarry moved, not one a frame.
        Assert.InRange(alongTheWall, 1, 15);
        for (var frame = 240; frame < 480; frame++)
        {
            quarry = Step(frame);
            Assert.True(agent.SetDestination(quarry));
            s.World.Step(1f / 60f);
            var now = agent.Transform.Position;
            // Casts along each frame's movement, half a metre up, so that a step through the thin
            // wall is caught even if no position lies inside it.
            crossed |= physics.Linecast(last + Vector3.UnitY * 0.5f, now + Vector3.UnitY * 0.5f);
            last = now;
        }
        Assert.True(s.Nav.PathsPlanned > alongTheWall, "going round the wall's end takes a new search");
        Assert.False(crossed, "the hunter walked through the wall");
        // The quarry stands still from here on, so the slower hunter can catch up.
        Assert.True(s.World.RunUntil(() => agent.RemainingDistance <= agent.StoppingDistance + 1e-3f && agent.Velocity == Vector3.Zero, maxSeconds: 10f));
        Assert.True(Vector3.Distance(agent.Transform.Position, quarry) < 0.05f, $"at {agent.Transform.Position}, the quarry at {quarry}");
    }
}
