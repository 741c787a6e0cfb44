/*
 * Loads the research station level into a fresh world and checks its navigation mesh against the
 * level's own geometry. The first test asks for a path from the yard to the living quarters, then
 * steps the world while an agent walks it, sampling its position to prove it used a doorway and
 * crossed no collider. The second closes the entrance with an obstacle and expects a partial path,
 * then disables the obstacle and expects a complete one. In both, scenes are registered before the
 * level loads, and objects are looked up after one step.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Navigation;
using Frostline.Game.Levels;

namespace Frostline.Game.Tests.Navigation;

public sealed class LevelNavigationTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Fact]
    public void A_hunter_walks_from_the_research_stations_yard_into_the_living_quarters_through_a_door()
    {
        var world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(LevelScenes.MainScene(LevelType.ResearchStation));
        world.Step(1f / 60f);
        var start = world.Find("RespawnTest")!.Transform.Position;
        var inside = world.Find("LivingSpaces")!.Transform.Position;
        // The leaves stand open at their hinges, by the doorways.
        var doors = new[] { world.Find("LivingQuarters_Entrance")!, world.Find("LivingQuarters_BackDoor")! }
            .Select(d => new Vector2(d.Transform.Position.X, d.Transform.Position.Z)).ToArray();
        var physics = world.GetSystem<PhysicsWorld>();

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(start, inside, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var nav = world.GetSystem<NavMeshSystem>();
        Assert.True(nav.IsBaked);

        var hunter = new SceneObject("Hunter");
        hunter.Transform.Position = start;
        var agent = hunter.AddComponent<NavMeshAgent>();
        Assert.True(agent.SetDestination(inside));
        var last = hunter.Transform.Position;
        // Starts at infinity so that the first sample replaces it; afterwards it holds the closest
        // approach to either door, measured on the ground plane.
        var nearestToDoor = float.PositiveInfinity;
        var throughWall = "";
        var arrived = world.RunUntil(() =>
        {
            var now = hunter.Transform.Position;
            foreach (var d in doors) nearestToDoor = MathF.Min(nearestToDoor, Vector2.Distance(new Vector2(now.X, now.Z), d));
            var knee = Vector3.UnitY * 0.5f;
            // Casts half a metre above the ground between two successive samples, so a wall
            // crossed within one step is still caught. Triggers are ignored because they do not
            // block walking, and only the first hit is kept for the message.
            if (throughWall == "" && physics.Linecast(last + knee, now + knee, out var hit, queryTriggers: QueryTriggers.Ignore))
                throughWall = $"{hit.Collider!.Name} between {last} and {now}";
            last = now;
            // Being near the goal is not enough: the agent must also have no path pending and
            // stand still, or the wait could end while it is still moving.
            return agent.RemainingDistance < 0.05f && !agent.PathPending && agent.Velocity == Vector3.Zero;
        }, maxSeconds: 40f);

        Assert.True(arrived, $"the hunter stopped at {hunter.Transform.Position}, {agent.RemainingDistance} m short");
        Assert.Equal("", throughWall);
        Assert.True(Vector3.Distance(hunter.Transform.Position, inside) < 0.3f, $"at {hunter.Transform.Position}, not {inside}");
        Assert.True(nearestToDoor < 1.5f, $"came no nearer the door than {nearestToDoor} m");
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void With_the_living_quarters_doors_shut_the_way_in_ends_outside_until_one_opens()
    {
        var world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(LevelScenes.MainScene(LevelType.ResearchStation));
        world.Step(1f / 60f);
        var start = world.Find("RespawnTest")!.Transform.Position;
        var inside = world.Find("LivingSpaces")!.Transform.Position;
        // The entrance's leaf stands open a hundred degrees out from its doorway; shut, it fills the
        // doorway. The back door stands shut in the level until the jacket is found.
        var shut = new[] { "LivingQuarters_Entrance" }.Select(name =>
        {
            var leaf = world.Find(name)!;
            var box = leaf.GetComponent<BoxCollider>()!;
            var door = new SceneObject(name + "_Shut");
            // Turns the open leaf back by its hundred degrees about the hinge. The turn is the
            // right-hand factor, so it applies in the leaf's own axes, and the copied box then
            // covers the doorway.
            door.Transform.SetPositionAndRotation(leaf.Transform.Position, leaf.Transform.Rotation * MathUtil.Euler(0, -100, 0));
            var obstacle = door.AddComponent<NavMeshObstacle>();
            obstacle.Center = box.Center;
            obstacle.Size = box.Size;
            return obstacle;
        }).ToArray();

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(start, inside, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // It ends outside, by the wall nearest the corridor (the house spans z 9.5 to 18.5).
        var end = path.Corners[^1];
        Assert.True(end.Z < 9.5f && Vector3.Distance(end, inside) < 3f, $"the way ends at {end}");

        // No world step runs between this and the next query, so the mesh must take the opened
        // doorway into account at once.
        shut[0].Enabled = false;
        Assert.True(NavMesh.CalculatePath(start, inside, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Empty(world.Errors);
    }
}
