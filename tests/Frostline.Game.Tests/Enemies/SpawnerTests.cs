/*
 * Plays enemy spawners in a simulated world and checks when enemies appear, where and how many.
 * The Spawner helper builds the object switched off, lets the test fill in its fields and only
 * then switches it on. The tests then step the rig and read the spawner's Enemies list. A killed
 * enemy stays in that list, so its count and LiveCount part company after a death. Player view,
 * goals and missing parts are varied to show what holds a spawner back.
 */
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Goals;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Enemies;

public sealed class SpawnerTests
{
    /// <summary>
    /// The common origin: spawn points, patrol points and players are placed by offsets from it, so
    /// distances in a test hold wherever the yard lies.
    /// </summary>
    private static readonly Vector3 At = EnemyRig.Yard;

    /// <summary>A spawner with spawn points at the given places (each with a small volume for the view test) and two patrol points.</summary>
    private static EnemyRespawn Spawner(EnemyRig rig, SceneObject? template, Action<EnemyRespawn> configure, params Vector3[] points)
    {
        // Kept switched off until points, template and settings are in place, so the spawner first
        // becomes active with its set-up complete.
        var obj = new SceneObject("Spawner");
        obj.SetActive(false);
        for (var i = 0; i < points.Length; i++)
        {
            var p = new SceneObject("SpawnPoint" + (i + 1), obj.Transform);
            p.Transform.Position = points[i];
            // The collider goes on before EnemySpawnPoint, whose Collider the view test later asks
            // about.
            var box = p.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1, 2, 1);
            p.AddComponent<EnemySpawnPoint>();
        }
        // The patrol points lie at (-8, 0, 4) and (8, 0, 4) from the yard's start.
        foreach (var x in new[] { -8f, 8f })
        {
            var patrol = new SceneObject("PatrolPoint" + x, obj.Transform);
            patrol.Transform.Position = At + new Vector3(x, 0, 4);
            patrol.AddComponent<EnemyPatrolPoint>();
        }
        var spawner = obj.AddComponent<EnemyRespawn>();
        // A null template leaves the field null, which the test of a missing template relies on.
        spawner.enemyTemplate = template?.GetComponent<Enemy>();
        configure(spawner);
        // Must stay last: a field set after this could come too late for the spawner's start.
        obj.SetActive(true);
        return spawner;
    }

    /// <summary>
    /// The rows fit a period factor of 0.9 for Normal and Hard and 0.8 for Extreme. The maximum
    /// stays a whole number, cut down: on Normal 5 becomes 6, but 3 stays 3, as 3 × 1.2 = 3.6
    /// would. Easy, Ghost and the ignore flag leave both values alone.
    /// </summary>
    [Theory]
    [InlineData(DifficultyType.Normal, 20f, 5, false, 18f, 6)]
    [InlineData(DifficultyType.Normal, 20f, 3, false, 18f, 3)]
    [InlineData(DifficultyType.Extreme, 20f, 4, false, 16f, 6)]
    [InlineData(DifficultyType.Hard, 10f, 10, false, 9f, 13)]
    [InlineData(DifficultyType.Easy, 20f, 5, false, 20f, 5)]
    [InlineData(DifficultyType.Ghost, 20f, 5, false, 20f, 5)]
    [InlineData(DifficultyType.Extreme, 20f, 5, true, 20f, 5)]
    public void The_difficulty_scales_a_spawner_s_period_and_maximum(DifficultyType difficulty, float period, int max, bool ignore, float scaledPeriod, int scaledMax)
    {
        using var rig = new EnemyRig(difficulty);
        var spawner = Spawner(rig, EnemyTemplates.Small(), s =>
        {
            s.spawnPeriod = period;
            s.maxEnemyCount = max;
            s.ignoreEnemySettings = ignore;
        }, At);
        // The scaled values replace the configured ones in the same fields, so a step must pass
        // before they are read back.
        rig.Step();
        Assert.Equal(scaledPeriod, spawner.spawnPeriod, 3);
        Assert.Equal(scaledMax, spawner.maxEnemyCount);
    }

    [Fact]
    public void An_unknown_difficulty_has_no_settings()
    {
        // The cast makes a value without settings. The whole message is compared, so rewording it
        // breaks this test.
        var e = Assert.Throws<NotImplementedException>(() => EnemySettings.GetSettings((DifficultyType)7));
        Assert.Equal("Отсутствуют настройки для 7", e.Message);
    }

    [Fact]
    public void A_looping_spawner_tops_its_group_up_to_the_maximum_every_period()
    {
        using var rig = new EnemyRig(DifficultyType.Normal);
        // Heading 180 turns the player towards -Z, away from the points, so the view does not hold
        // back the repeats.
        rig.SpawnPlayer(At + new Vector3(0, 0, -10), 180);
        var spawner = Spawner(rig, EnemyTemplates.Small(), s =>
        {
            s.firstSpawnCount = 2;
            s.spawnCount = 2;
            s.maxEnemyCount = 3;
            s.spawnLoop = true;
            s.spawnPeriod = 1f;
            // Keeps the period at exactly 1 s; Normal would otherwise shorten it to 0.9 s and blur
            // the timing below.
            s.ignoreEnemySettings = true;
        }, At, At + new Vector3(4, 0, 0), At + new Vector3(-4, 0, 0));
        // Active was not set, so even the first batch must wait.
        rig.Step(3);
        Assert.Empty(spawner.Enemies);

        spawner.Active = true;
        rig.Step(3);
        Assert.Equal(2, spawner.Enemies.Count);
        Assert.All(spawner.Enemies, e => Assert.Equal(EnemyState.Patrol, e.CurrentState));
        // The enemies share the spawner's own patrol list, not a copy of it.
        Assert.All(spawner.Enemies, e => Assert.Same(spawner.PatrolPoints, e.PatrolPoints));
        // Two live, room for one: a repeat of two makes one.
        rig.StepSeconds(1.2f);
        Assert.Equal(3, spawner.Enemies.Count);
        // Two more periods pass with three alive, and the maximum must hold.
        rig.StepSeconds(2f);
        Assert.Equal(3, spawner.Enemies.Count);

        // The maximum counts the living only: one death makes room for one more, so the list reads
        // 4 while three live.
        spawner.Enemies[0].Kill();
        rig.StepSeconds(1.2f);
        Assert.Equal(4, spawner.Enemies.Count);
        Assert.Equal(3, spawner.LiveCount);
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void The_first_batch_may_appear_in_sight_and_later_ones_wait_until_the_player_looks_away()
    {
        using var rig = new EnemyRig(DifficultyType.Easy);
        rig.SpawnPlayer(At + new Vector3(0, 0, -8), 0);
        var spawner = Spawner(rig, EnemyTemplates.Small(), s =>
        {
            s.active = true;
            s.firstSpawnCount = 2;
            s.spawnCount = 1;
            s.maxEnemyCount = 5;
            s.spawnLoop = true;
            s.spawnPeriod = 0.5f;
            // Lets the first batch ignore the player's view; the repeats below still respect it.
            s.ignoreLookPlayer = true;
        }, At);
        rig.Step();
        // Makes sure the point really is in view, or the rest of the test would prove nothing.
        Assert.True(rig.players.LookOnTarget(spawner.SpawnPoints[0].Collider));
        rig.Step(3);
        Assert.Equal(2, spawner.Enemies.Count);
        Assert.All(spawner.Enemies, e => Assert.InRange(Vector3.Distance(e.Position, At), 0f, 1.5f));

        // Four periods of half a second go by in sight of the point without a repeat.
        rig.StepSeconds(2f);
        Assert.Equal(2, spawner.Enemies.Count);
        // Once the player has turned round, two repeats of one enemy bring the count from 2 to 4,
        // which takes about a second of the two allowed.
        rig.Look(180);
        rig.Step(3);
        Assert.False(rig.players.LookOnTarget(spawner.SpawnPoints[0].Collider));
        // One point only: it is never "the last one used", so it serves again while unseen.
        Assert.True(rig.StepUntil(() => spawner.Enemies.Count == 4, 2f), $"{spawner.Enemies.Count} enemies");
    }

    [Fact]
    public void With_several_points_a_new_enemy_never_appears_where_the_last_one_did()
    {
        using var rig = new EnemyRig(DifficultyType.Easy);
        var points = new[] { At, At + new Vector3(5, 0, 0), At + new Vector3(-5, 0, 0) };
        var spawner = Spawner(rig, EnemyTemplates.Small(), s =>
        {
            s.active = true;
            // One batch of eight over three points forces the points to be reused; no loop is
            // needed.
            s.firstSpawnCount = 8;
            // Idle enemies stay near where they appeared, so their positions still tell which
            // point was used.
            s.enemyState = EnemyState.Idle;
        }, points);
        Assert.True(rig.StepUntil(() => spawner.Enemies.Count == 8, 1f));
        // Idle, but the agents have made room for each other a little: the nearest point is where each came from.
        var used = spawner.Enemies.Select(e => Enumerable.Range(0, points.Length).MinBy(i => Vector3.Distance(points[i], e.Position))).ToList();
        Assert.All(spawner.Enemies, e => Assert.InRange(points.Min(p => Vector3.Distance(p, e.Position)), 0f, 2f));
        // The list is in order of appearance, so neighbours in it are successive spawns. Points 0,
        // 1, 0 pass; 0, 0 fails.
        for (var i = 1; i < used.Count; i++) Assert.NotEqual(used[i - 1], used[i]);
    }

    [Theory]
    [InlineData("blind, goal open", false, false, false)]
    [InlineData("blind, goal open, always spawns", false, true, true)]
    [InlineData("blind, goal done before", true, false, true)]
    public void A_blind_enemies_spawner_waits_for_the_escape_from_the_room(string row, bool goalDone, bool alwaysSpawn, bool spawnsAtOnce)
    {
        // Sets whether the escape already counts as done when the spawner starts.
        using var rig = new EnemyRig(DifficultyType.Easy, goals: (GoalName.EscapeFromRoom, goalDone));
        var spawner = Spawner(rig, EnemyTemplates.Blind(), s =>
        {
            s.active = true;
            s.firstSpawnCount = 1;
            s.alwaysSpawn = alwaysSpawn;
        }, At);
        rig.StepSeconds(1f);
        Assert.True(spawnsAtOnce == (spawner.Enemies.Count == 1), row);

        // Sent in the rows that have already spawned too, to show that the event adds no second
        // batch there.
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.EscapeFromRoom));
        rig.Step(3);
        // The goal's event starts a waiting spawner, and never a second batch of one under way.
        Assert.Single(spawner.Enemies);
        Assert.IsType<BlindEnemy>(spawner.Enemies[0]);
    }

    [Fact]
    public void A_small_enemies_spawner_does_not_wait_for_the_first_goal()
    {
        using var rig = new EnemyRig(DifficultyType.Easy, goals: (GoalName.EscapeFromRoom, false));
        // The goal is open, as in the first blind row; only the template differs, so the waiting
        // belongs to the blind enemies.
        var spawner = Spawner(rig, EnemyTemplates.Small(), s =>
        {
            s.active = true;
            s.firstSpawnCount = 1;
        }, At);
        rig.Step(3);
        Assert.Single(spawner.Enemies);
    }

    [Theory]
    [InlineData(false, true, "no enemy template")]
    [InlineData(true, false, "no spawn points")]
    public void A_spawner_without_its_template_or_points_says_so_once_and_spawns_nothing(bool template, bool points, string what)
    {
        using var rig = new EnemyRig(DifficultyType.Easy);
        var spawner = Spawner(rig, template ? EnemyTemplates.Small() : null, s =>
        {
            s.active = true;
            s.firstSpawnCount = 2;
            s.spawnLoop = true;
            s.spawnPeriod = 0.2f;
            s.maxEnemyCount = 3;
            s.spawnCount = 1;
        }, points ? new[] { At } : Array.Empty<Vector3>());
        // Some ten periods of 0.2 s pass, so an error logged at each attempt would show up as more
        // than one.
        rig.StepSeconds(2f);
        Assert.Empty(spawner.Enemies);
        var errors = rig.sandbox.Log.Where(l => l.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        // The message must name the scene object, so that a designer can find the faulty spawner.
        Assert.Contains("'Spawner'", error.Text);
        Assert.Contains(what, error.Text);
        // The lack is reported through the log alone and must not surface as a world error.
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void Starting_the_respawn_switches_on_every_spawner_of_the_scene()
    {
        using var rig = new EnemyRig(DifficultyType.Easy);
        // Neither spawner sets active, so both stay empty until the manager starts them.
        var a = Spawner(rig, EnemyTemplates.Small(), s => s.firstSpawnCount = 1, At);
        var b = Spawner(rig, EnemyTemplates.Mutant(), s => s.firstSpawnCount = 1, At + new Vector3(5, 0, 0));
        rig.Step(3);
        Assert.Empty(a.Enemies);
        rig.game.enemyManager!.StartRespawnEnemies();
        rig.Step(3);
        Assert.True(a.Active && b.Active);
        // Each spawner must use its own template, which the type of its one enemy shows.
        Assert.IsType<SmallEnemy>(Assert.Single(a.Enemies));
        Assert.IsType<MutantEnemy>(Assert.Single(b.Enemies));
        Assert.Contains(rig.sandbox.Log, l => l.Text == "EnemyManager: StartRespawnEnemies");
    }
}
