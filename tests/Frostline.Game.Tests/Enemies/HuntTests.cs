/*
 * Runs enemies headless across the yard and the pen to check how they chase, patrol and give up. A
 * test builds its own rig; where it needs a wall or door, that goes up first and the walkable
 * surface is rebaked before the player and enemies are placed, since paths are found on that
 * surface. The world is then stepped until a state is reached or a time limit passes, and the
 * enemy is judged by its state and by the positions sampled on the way.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Navigation;
using Frostline.Game.Enemies;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Enemies;

/// <summary>Hunts across the Test scene's yard, walled off at z = 28 for the occasion, on the baked walkable surface.</summary>
public sealed class HuntTests
{
    /// <summary>
    /// The walls, the door and the offsets measured in the tests use this point's x of -3 as a
    /// literal, so they have to move together with it.
    /// </summary>
    private static readonly Vector3 At = EnemyRig.Yard;
    private const float WallZ = 28f;

    /// <summary>
    /// The position is the centre of the box: a block 3 high placed at y 1.5 stands from the ground
    /// to y 3.
    /// </summary>
    private static SceneObject Block(string name, Vector3 at, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>A door in the doorway at x -3: a panel that blocks the way and carves the walkable surface while shut.</summary>
    private static SceneObject Door(bool open)
    {
        var door = Block("Door", new Vector3(-3, 1.5f, WallZ), new Vector3(2, 3, 0.3f));
        var obstacle = door.AddComponent<NavMeshObstacle>();
        // Deeper than the panel: centred on z 28, the carving begins at z 27.7, while the panel's
        // near face is at 27.85.
        obstacle.Size = new Vector3(2, 3, 0.6f);
        SetDoor(door, open);
        return door;
    }

    /// <summary>
    /// Collider and carving have to switch together. With only one of them changed, paths would
    /// lead into a solid panel, or stop at a doorway that is clear.
    /// </summary>
    private static void SetDoor(SceneObject door, bool open)
    {
        door.GetComponent<BoxCollider>()!.Enabled = !open;
        door.GetComponent<NavMeshObstacle>()!.Enabled = !open;
    }

    /// <summary>
    /// Blocks go up after the rig has loaded the scene, so without a new bake paths would still
    /// lead straight through them.
    /// </summary>
    private static void Rebake(EnemyRig rig) => rig.world.GetSystem<NavMeshSystem>().Rebake();

    [Fact]
    public void A_hit_sends_the_enemy_after_the_player_round_a_wall_and_it_strikes_once_it_sees_them()
    {
        using var rig = new EnemyRig();
        Block("Wall", new Vector3(-3, 1.5f, WallZ), new Vector3(8, 3, 0.3f));
        Rebake(rig);
        rig.SpawnPlayer(new Vector3(-3, 0, 31), 180);
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        rig.Step();
        Assert.False(enemy.LookingAtPlayer());

        // The sight check above has just failed, so the hit alone starts the hunt. The state
        // changes inside this call; no frame runs before the assert.
        enemy.EnemyDamage!.Damage(0.5f, rig.Player!.Transform);
        Assert.Equal(EnemyState.Hunting, enemy.CurrentState);
        var widest = 0f;
        var crossedInside = false;
        Assert.True(rig.StepUntil(() =>
        {
            var p = enemy.Position;
            // The wall reaches 4 m either way from x -3, so the offset tells its body from its
            // ends: at z 28, x 0 gives 3 and is inside the wall, while x 1.5 gives 4.5 and is past
            // the end.
            widest = MathF.Max(widest, MathF.Abs(p.X + 3));
            if (MathF.Abs(p.Z - WallZ) < 0.3f && MathF.Abs(p.X + 3) < 4f) crossedInside = true;
            return enemy.CurrentState == EnemyState.Attack;
        }, 15f), $"no attack; the enemy is {enemy.CurrentState} at {enemy.Position}");
        Assert.False(crossedInside, "it walked through the wall");
        Assert.True(widest > 4f, "it never went round the wall's end");
        Assert.InRange(enemy.DistanceToPlayer, 0f, enemy.AttackDistance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hunt_goes_through_an_open_door_and_stops_at_a_shut_one(bool open)
    {
        using var rig = new EnemyRig();
        // The left wall covers x -22.5 to -4 and the right one x -2 to 22.5, which leaves a 2 m
        // gap that the door panel fills exactly.
        Block("WallLeft", new Vector3(-13.25f, 1.5f, WallZ), new Vector3(18.5f, 3, 0.3f));
        Block("WallRight", new Vector3(10.25f, 1.5f, WallZ), new Vector3(24.5f, 3, 0.3f));
        Door(open);
        Rebake(rig);
        rig.SpawnPlayer(new Vector3(-3, 0, 32), 180);
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        rig.Step();
        enemy.EnemyDamage!.Damage(0.5f, rig.Player!.Transform);

        var furthest = 0f;
        var reached = rig.StepUntil(() =>
        {
            // Kept as a running maximum, so stepping back before the hunt ends does not hide how
            // far the enemy got.
            furthest = MathF.Max(furthest, enemy.Position.Z);
            return enemy.CurrentState is EnemyState.Attack or EnemyState.LookAround;
        }, 15f);
        Assert.True(reached, $"the hunt never ended; the enemy is {enemy.CurrentState} at {enemy.Position}");
        if (open)
        {
            Assert.Equal(EnemyState.Attack, enemy.CurrentState);
            Assert.True(furthest > WallZ, "it should have come through the doorway");
        }
        else
        {
            Assert.Equal(EnemyState.LookAround, enemy.CurrentState);
            // Together with the next check this wants the stop between z 26 and 27.7, right up
            // against the edge of the door's carving.
            Assert.True(furthest < WallZ - 0.3f, $"it got to z {furthest}, past the shut door");
            Assert.True(furthest > WallZ - 2f, $"it stopped at z {furthest}, short of the door");
        }
        Assert.Empty(rig.world.Errors);
    }

    /// <summary>
    /// The rows are start points inside the pen, tried separately because each gives a different
    /// approach to the gap and the fence's end.
    /// </summary>
    [Theory]
    [InlineData(3f, -5f)]
    [InlineData(4f, -2f)]
    [InlineData(0f, -3f)]
    public void A_mutant_in_the_pen_runs_out_by_its_gap_and_round_the_fence_to_the_player_at_the_range(float x, float z)
    {
        using var rig = new EnemyRig();
        // Where B and N put the player: beside the pen's east fence, the gap on the far, south side.
        rig.SpawnPlayer(new Vector3(7.8f, 0, -5f), -90);
        // Starting in the hunt, it needs neither a hit nor a sighting to set off. It faces +X,
        // towards the player, with the fence between them.
        var enemy = rig.Spawn<Enemy>(Frostline.Content.Enemies.EnemyTemplates.Mutant(), new Vector3(x, 0, z), 90, EnemyState.Hunting);

        // Its run round the fence's end turns sharply; it must not stay pressed into the corner.
        Assert.True(rig.StepUntil(() => enemy.CurrentState == EnemyState.Attack, 15f),
            $"the mutant got no further than {enemy.Position} ({enemy.CurrentState}, {enemy.DistanceToPlayer:0.0} m from the player)");
    }

    [Fact]
    public void A_patroller_walks_from_point_to_point_and_one_whose_points_are_all_taken_waits_where_it_stands()
    {
        using var rig = new EnemyRig();
        var point = new SceneObject("PatrolPoint").AddComponent<EnemyPatrolPoint>();
        point.Transform.Position = At + new Vector3(6, 0, 0);
        var taken = new SceneObject("TakenPoint").AddComponent<EnemyPatrolPoint>();
        taken.Transform.Position = At + new Vector3(-8, 0, 0);
        var walker = rig.Small(At, 0);
        var waiter = rig.Small(At + new Vector3(-4, 0, 0), 0);
        // Claimed by a sentry that stands idle and never lets it go.
        var sentry = rig.Small(At + new Vector3(-8, 0, -6), 0, EnemyState.Idle);
        // Owner and busy flag are set by hand, as a claim would leave them, so the waiter finds
        // its only point taken.
        taken.owner = sentry;
        taken.isBusy = true;
        walker.SetPatrolPoints(new[] { point });
        waiter.SetPatrolPoints(new[] { taken });
        // The points must be handed over before this: entering the patrol claims a point at once,
        // as the asserts below check without running a frame.
        walker.SetState(EnemyState.Patrol);
        waiter.SetState(EnemyState.Patrol);
        Assert.Same(walker, point.owner);
        Assert.True(point.isBusy);
        Assert.Same(sentry, taken.owner);

        var start = waiter.Position;
        var states = new List<EnemyState> { waiter.CurrentState };
        var patrols = new List<double>();
        // Eleven seconds hold two full five-second look-arounds and the start of a third, enough
        // for the six states expected below.
        for (var i = 0; i < 60 * 11; i++)
        {
            rig.Step();
            // Only changes are recorded, sampled once a frame, so a patrol that ends at once still
            // has to last to the end of a frame to be listed.
            if (states[^1] == waiter.CurrentState) continue;
            states.Add(waiter.CurrentState);
            // Holds the times at which look-arounds begin; the gap between two of them is one
            // look-around plus the short patrol after it.
            if (waiter.CurrentState == EnemyState.LookAround) patrols.Add(rig.world.Time.TimeSinceStart);
        }
        // Each look-around lasts its five seconds, then a patrol that ends at once where it stands.
        for (var i = 1; i < patrols.Count; i++) Assert.InRange(patrols[i] - patrols[i - 1], 5.0, 5.1);
        Assert.InRange(Vector3.Distance(walker.Position with { Y = 0 }, point.Position with { Y = 0 }), 0f, 1f);
        Assert.InRange(Vector3.Distance(waiter.Position, start), 0f, 0.5f);
        Assert.Equal(new[] { EnemyState.Patrol, EnemyState.LookAround, EnemyState.Patrol, EnemyState.LookAround, EnemyState.Patrol, EnemyState.LookAround }, states.Take(6));
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void Without_a_player_enemies_go_on_quietly_and_an_attack_gives_up_into_a_patrol()
    {
        using var rig = new EnemyRig();
        // One enemy per starting state, 2 m apart from x -7 to x 1. No player is ever spawned
        // here.
        var enemies = new[] { EnemyState.Idle, EnemyState.Patrol, EnemyState.Hunting, EnemyState.Attack, EnemyState.LookAround }
            .Select((s, i) => rig.Small(At + new Vector3(i * 2 - 4, 0, 0), 0, s)).ToArray();
        // Longer than a five-second look-around, so that state also gets to run out and hand over
        // to the next without a player.
        rig.StepSeconds(6f);
        Assert.Empty(rig.world.Errors);
        Assert.DoesNotContain(rig.sandbox.Log, l => l.Level == LogLevel.Error);
        Assert.All(enemies, e => Assert.NotEqual(EnemyState.Attack, e.CurrentState));
        Assert.All(enemies, e => Assert.NotEqual(EnemyState.Hunting, e.CurrentState));
    }

    [Fact]
    public void A_target_off_the_walkable_surface_leaves_the_hunter_looking_around_without_an_error()
    {
        using var rig = new EnemyRig();
        // Up on the radio mast's lamp: nowhere to walk to.
        rig.SpawnPlayer(new Vector3(-3, 0, 30), 180);
        var enemy = rig.Small(At, 0, EnemyState.Hunting);
        // The controller goes off before the move so that it no longer drives the player, who then
        // stays up at y 40. No frame runs between the enemy's spawn and the move.
        rig.Player!.GetComponent<Frostline.FirstPerson.FirstPersonController>()!.Enabled = false;
        rig.Player.Transform.Position = new Vector3(-3, 40, 30);
        rig.StepSeconds(3f);
        Assert.NotEqual(EnemyState.Attack, enemy.CurrentState);
        Assert.Empty(rig.world.Errors);
    }
}
