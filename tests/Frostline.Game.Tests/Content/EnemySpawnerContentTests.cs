/*
 * Loads whole scene sets the way the game composes them and compares the EnemyRespawn components
 * found there with the table in Levels. Load registers the content, composes the boot objects,
 * loads the set's scenes on top of each other and runs two frames, so the test looks at spawners
 * that are already set up. Each spawner's own children are then checked with physics and
 * navigation queries. The sandbox lives as long as one test case and is disposed after it.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Navigation;
using Frostline.Game.Enemies;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Content;

/// <summary>
/// The spawners the levels carry for their scripts: each with an enemy template of the right
/// kind, spawn points standing on the ground and patrol points on the walkable surface.
/// </summary>
public sealed class EnemySpawnerContentTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();

    public void Dispose()
    {
        // TargetFrameRate is static and would carry over into later tests, so it is set to
        // uncapped here.
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }

    /// <summary>Scene set, the spawners it must have (kind by spawner), and the level component that starts them.</summary>
    public static TheoryData<string, string, string?> Levels() => new()
    {
        { "Prologue", "FirstSmallSpawner:SmallEnemy", null },
        { "ResearchStation by night", "StationSpawnerYard:SmallEnemy StationSpawnerHangar:MutantEnemy", nameof(EnemySpawnResearch) },
        { "Gorge by night", "GorgeSpawnerNorth:SmallEnemy GorgeSpawnerSouth:SmallEnemy", null },
        { "Dungeon1", "BlindSpawner:BlindEnemy BlindSpawnerReturn:BlindEnemy", nameof(BlindSpawnDungeon1) },
        { "Dungeon2", "MonsterSpawnerWest:MutantEnemy MonsterSpawnerEast:BlindEnemy", null },
        { "IceCave by night", "BattleSpawnerWest:BlindEnemy BattleSpawnerEast:MutantEnemy BlindKillerRespawn:BlindEnemy", null },
        { "Test", "ArenaSpawnerSmall:SmallEnemy ArenaSpawnerBlind:BlindEnemy ArenaSpawnerMutant:MutantEnemy", null },
    };

    private static World Load(string set)
    {
        var sets = ContentSurvey.SceneSets();
        // Tries the exact set name first, then the name followed by a space, so "Dungeon1" can
        // find a set called "Dungeon1 by night" but not one that starts with "Dungeon10". When
        // nothing matches exactly, the default tuple has null scenes, which triggers the fallback;
        // that throws unless exactly one set fits.
        var scenes = sets.SingleOrDefault(s => s.name == set).scenes
            ?? sets.Single(s => s.name.StartsWith(set + " ", StringComparison.Ordinal)).scenes;
        var world = new World();
        Frostline.Content.ContentScenes.RegisterAll(world);
        Frostline.Content.Boot.GameBoot.Compose(world);
        Scene? last = null;
        // The first scene replaces whatever is loaded and the rest are added to it. The last one
        // loaded becomes the active scene below.
        foreach (var name in scenes) last = world.Scenes.LoadScene(name, last == null ? LoadSceneMode.Single : LoadSceneMode.Additive);
        world.Scenes.SetActiveScene(last!);
        world.Run(2);
        return world;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_levels_spawners_have_their_kind_of_enemy_spawn_points_on_the_ground_and_patrol_points_on_the_walkable_surface(string set, string spawners, string? starter)
    {
        var world = Load(set);
        // Inactive spawners are included because they are expected to be waiting for their script.
        var found = world.FindObjectsOfType<EnemyRespawn>(includeInactive: true);

        // Turns "BlindSpawner:BlindEnemy BlindSpawnerReturn:BlindEnemy" into two entries, spawner
        // name to enemy type name.
        var expected = spawners.Split(' ').Select(s => s.Split(':')).ToDictionary(p => p[0], p => p[1]);
        // Comparing sorted lists catches a missing spawner, an extra one and a doubled name alike.
        Assert.Equal(expected.Keys.Order(), found.Select(s => s.Name).Order());
        // Shared by all spawners of the level and by both sorts of point, so a spawn point may not
        // reuse a patrol point's name either.
        var names = new HashSet<string>();
        foreach (var spawner in found)
        {
            Assert.Equal(expected[spawner.Name], spawner.enemyTemplate?.GetType().Name);
            Assert.True(spawner.enemyTemplate!.SceneObject.IsTemplate, $"{spawner.Name} makes its enemies from a template, not from a live enemy");
            Assert.False(spawner.Active, $"{spawner.Name} waits for the level's script");
            Assert.True(spawner.firstSpawnCount > 0);
            // A spawner that does not loop passes at once. One that loops with firstSpawnCount 3
            // and maxEnemyCount 2 fails, as its first wave would already exceed the limit.
            Assert.True(!spawner.spawnLoop || (spawner.spawnPeriod > 0 && spawner.spawnCount > 0 && spawner.maxEnemyCount >= spawner.firstSpawnCount), $"{spawner.Name} loops without a period, a count or room for more");

            var points = spawner.GetComponentsInChildren<EnemySpawnPoint>(includeInactive: true);
            var rounds = spawner.GetComponentsInChildren<EnemyPatrolPoint>(includeInactive: true);
            Assert.True(points.Count >= 2, $"{spawner.Name} has {points.Count} spawn point(s): with one, a player watching it stops the spawner");
            Assert.True(rounds.Count >= 3, $"{spawner.Name} has {rounds.Count} patrol point(s)");
            foreach (var point in points)
            {
                Assert.True(names.Add(point.Name), $"{point.Name} is used twice in {set}");
                Assert.NotNull(point.Collider);
                Assert.True(point.Collider!.IsTrigger, $"{point.Name}'s volume must not stop anyone");
                // The ray starts 1.2 m above the point and reaches 1.3 m below it. Triggers are
                // ignored because the point's own volume is one.
                Assert.True(Physics.Raycast(point.Position + Vector3.UnitY * 1.2f, -Vector3.UnitY, out var hit, 2.5f, queryTriggers: QueryTriggers.Ignore), $"{point.Name} at {point.Position} stands on nothing");
                Assert.True(point.Position.Y - hit.Point.Y < 0.6f, $"{point.Name} floats {point.Position.Y - hit.Point.Y:0.00} m over the ground");
            }
            foreach (var round in rounds)
            {
                Assert.True(names.Add(round.Name), $"{round.Name} is used twice in {set}");
                // Accepts a patrol point up to 1.5 m from the walkable surface.
                Assert.True(NavMesh.SamplePosition(round.Position, out var on, 1.5f), $"{round.Name} at {round.Position} is off the walkable surface");
            }
        }
        // Matches by type name, and the loaded set must hold exactly one such component.
        if (starter != null)
            Assert.Single(world.FindObjectsOfType<Component>(includeInactive: true), c => c.GetType().Name == starter);
    }
}
