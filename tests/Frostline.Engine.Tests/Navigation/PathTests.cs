/*
 * Checks the paths that NavMeshSystem plans around walls, through gaps and past obstacles, without
 * any agent walking them. A test builds its scene with NavScene, asks for a path and looks at its
 * status and corners. The surface is baked when a path needs it, and changes to obstacles or
 * settings show in the next query. Where a wall spans the whole ground, a blocked gap must give a
 * partial path, as there is no way round.
 */
using System.Numerics;
using Frostline.Engine.Navigation;

namespace Frostline.Engine.Tests.Navigation;

public class PathTests
{
    [Fact]
    public void A_path_goes_round_a_wall_and_keeps_the_agents_radius_from_it()
    {
        var s = new NavScene();
        var wall = s.WallAlongX("Wall", -6, 6, 0);
        var from = new Vector3(0, 0, -4);
        var to = new Vector3(1, 0, 4);

        var path = s.Path(from, to, out var found);

        Assert.True(found);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        Assert.True(path.Corners.Length >= 4, $"round the wall's end takes corners: {string.Join(" ", path.Corners)}");
        Assert.False(s.CrossesSolid(path));
        // Round one end, not much further than the shortest way.
        var shortest = Vector3.Distance(from, new Vector3(6.4f, 0, 0)) + Vector3.Distance(new Vector3(6.4f, 0, 0), to);
        // The turning point at x = 6.4 is the wall's end plus the agent's radius of 0.4. That
        // makes the shortest way about 7.55 + 6.72 = 14.27 m, so lengths from 14.22 to 15.27 m
        // pass.
        Assert.InRange(NavScene.Length(path), shortest - 0.05f, shortest + 1.0f);
        // Leaves out the first and last corners, which are the given end points and not turns
        // round the wall.
        foreach (var c in path.Corners[1..^1])
        {
            // Both points are raised by the same 0.5 m, level with the wall's side, so the gap is
            // a horizontal distance.
            var gap = Vector3.Distance(wall.ClosestPoint(c + Vector3.UnitY * 0.5f), c + Vector3.UnitY * 0.5f);
            // At least the radius, and within a few cells of it: the path hugs the wall.
            Assert.True(gap is >= 0.38f and <= 0.9f, $"corner {c} is {gap} m from the wall: {string.Join(" ", path.Corners)}");
        }
    }

    // The levels' inner doorways are 1.1 m wide; an agent of radius 0.4 needs 0.8 m.
    [Theory]
    [InlineData(1.2f, 0f, true)]
    [InlineData(1.1f, 0f, true)]
    [InlineData(1.1f, 0.1f, true)]
    [InlineData(1.1f, 0.05f, true)]
    [InlineData(0.7f, 0f, false)]
    [InlineData(0.7f, 0.1f, false)]
    public void A_gap_narrower_than_the_agent_is_not_passed(float gap, float offset, bool passes)
    {
        var s = new NavScene();
        // A wall across the whole ground with one gap, placed off the grid by the offset.
        s.WallAlongX("WallWest", -12, offset - gap / 2, 0);
        // With a gap of 1.1 and an offset of 0.05 the walls end at x = -0.5 and 0.6. Moving the
        // gap off the grid checks that the cells' rounding neither closes a wide gap nor opens a
        // narrow one.
        s.WallAlongX("WallEast", offset + gap / 2, 12, 0);

        var path = s.Path(new Vector3(offset, 0, -4), new Vector3(offset, 0, 4), out var found);

        // True for the narrow gaps as well, because a partial path counts as found; only the
        // status tells them apart.
        Assert.True(found);
        Assert.Equal(passes ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.Status);
        Assert.False(s.CrossesSolid(path));
        // The wall's near face is at z = -0.1, so the path has to end in front of it.
        if (!passes) Assert.True(path.Corners[^1].Z < -0.15f, $"a partial path ends on the near side: {path.Corners[^1]}");
    }

    [Fact]
    public void A_closed_door_ends_the_path_at_it_and_an_open_one_lets_it_through()
    {
        var s = new NavScene();
        s.WallAlongX("WallWest", -12, -0.7f, 0);
        s.WallAlongX("WallEast", 0.7f, 12, 0);
        var door = s.Obstacle("Door", new Vector3(0, 1.05f, 0), new Vector3(1.4f, 2.1f, 0.1f));
        var from = new Vector3(0, 0, -5);
        var to = new Vector3(0, 0, 5);

        var closed = s.Path(from, to, out var foundClosed);
        Assert.True(foundClosed);
        Assert.Equal(NavMeshPathStatus.PathPartial, closed.Status);
        var end = closed.Corners[^1];
        Assert.True(MathF.Abs(end.X) < 0.5f && end.Z < 0 && end.Z > -1.2f, $"ends before the door: {end}");

        // The switch must show in the very next query, with no world step between them.
        door.Enabled = false;
        var open = s.Path(from, to, out var foundOpen);
        Assert.True(foundOpen);
        Assert.Equal(NavMeshPathStatus.PathComplete, open.Status);
        Assert.Equal(to, open.Corners[^1]);

        door.Enabled = true;
        Assert.Equal(NavMeshPathStatus.PathPartial, s.Path(from, to, out _).Status);

        // Taken away altogether, the door's ground is walkable again.
        World.Destroy(door);
        // Destroy is followed by a step before the query, unlike the Enabled switches above.
        s.World.Step(1f / 60f);
        Assert.Equal(NavMeshPathStatus.PathComplete, s.Path(from, to, out _).Status);
    }

    [Fact]
    public void An_obstacle_added_while_playing_carves_the_way_it_stands_in()
    {
        var s = new NavScene();
        s.WallAlongX("WallWest", -12, -1f, 0);
        s.WallAlongX("WallEast", 1f, 12, 0);
        var from = new Vector3(0, 0, -5);
        var to = new Vector3(0, 0, 5);
        Assert.Equal(NavMeshPathStatus.PathComplete, s.Path(from, to, out _).Status);

        var blocker = new SceneObject("Blocker");
        blocker.Transform.Position = new Vector3(0, 1, 0);
        // Two metres wide, the same as the gap from x = -1 to 1, so it closes the way completely.
        blocker.AddComponent<NavMeshObstacle>().Size = new Vector3(2, 2, 0.5f);
        Assert.Equal(NavMeshPathStatus.PathPartial, s.Path(from, to, out _).Status);

        // Moved clear of both the gap and the goal at (0, 0, 5). The old place must become
        // walkable again from the move alone.
        blocker.Transform.Position = new Vector3(5, 1, 5);
        Assert.Equal(NavMeshPathStatus.PathComplete, s.Path(from, to, out _).Status);
    }

    [Fact]
    public void Changing_the_build_settings_bakes_again_for_the_new_agent()
    {
        var s = new NavScene();
        s.WallAlongX("WallWest", -12, -0.35f, 0);
        s.WallAlongX("WallEast", 0.35f, 12, 0);
        var from = new Vector3(0, 0, -4);
        var to = new Vector3(0, 0, 4);
        // The default agent needs 0.8 m. This first query also bakes the surface for that radius,
        // which gives the settings change below something to outdate.
        Assert.Equal(NavMeshPathStatus.PathPartial, s.Path(from, to, out _).Status);

        // A slimmer agent fits through the 0.7 m gap.
        s.Nav.Settings.AgentRadius = 0.2f;
        // Changing the radius only marks the bake as out of date. The query that follows bakes
        // again, now for an agent that needs 0.4 m.
        Assert.False(s.Nav.IsBaked);
        Assert.Equal(NavMeshPathStatus.PathComplete, s.Path(from, to, out _).Status);
        Assert.True(s.Nav.IsBaked);
    }
}
