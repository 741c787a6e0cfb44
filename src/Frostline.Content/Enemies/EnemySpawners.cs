using System.Numerics;
using Frostline.Engine;
using Frostline.Game.Enemies;

namespace Frostline.Content.Enemies;

/// <summary>How a spawner fills its group: the kind, the first batch, the top-ups and their period.</summary>
public sealed record SpawnerPlan(EnemyKind Kind, int First, int Max = 0, int PerRepeat = 0, float Period = 0f)
{
    public bool Loop => Period > 0f;
    public bool IgnoreLook { get; init; }
    public bool AlwaysSpawn { get; init; }
    public EnemyState State { get; init; } = EnemyState.Patrol;
}

/// <summary>
/// Puts spawners in scenes: the spawner's component on a named object, its spawn points and
/// patrol points as its children (named after it, so names stay unique in the level), each
/// spawn point with a small trigger volume the player's view is tested against.
/// </summary>
public static class EnemySpawners
{
    /// <summary>The enemy templates of one scene, one per kind, made when first asked for.</summary>
    public sealed class Templates
    {
        private readonly Dictionary<EnemyKind, Enemy> made = new();

        public Enemy Of(EnemyKind kind)
        {
            if (made.TryGetValue(kind, out var e)) return e;
            var template = kind switch
            {
                EnemyKind.Small => EnemyTemplates.Small(),
                EnemyKind.Blind => EnemyTemplates.Blind(),
                EnemyKind.Mutant => EnemyTemplates.Mutant(),
                _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Only the small, blind and mutant enemies are spawned; the father is placed by his scripts"),
            };
            e = template.GetComponent<Enemy>() ?? throw new InvalidOperationException($"The {kind} template has no enemy component");
            made[kind] = e;
            return e;
        }
    }

    /// <summary>Makes <paramref name="on"/> a spawner; the points are in its own space.</summary>
    public static EnemyRespawn Make(SceneObject on, Templates templates, SpawnerPlan plan, Vector3[] spawns, Vector3[] patrols)
    {
        var r = on.AddComponent<EnemyRespawn>();
        r.enemyTemplate = templates.Of(plan.Kind);
        r.enemyState = plan.State;
        r.firstSpawnCount = plan.First;
        r.maxEnemyCount = plan.Loop ? Math.Max(plan.Max, plan.First) : plan.First;
        r.spawnCount = plan.PerRepeat;
        r.spawnLoop = plan.Loop;
        r.spawnPeriod = plan.Period;
        r.ignoreLookPlayer = plan.IgnoreLook;
        r.alwaysSpawn = plan.AlwaysSpawn;
        for (var i = 0; i < spawns.Length; i++)
        {
            var p = new SceneObject($"{on.Name}_Spawn{i + 1}", on.Transform);
            p.Transform.LocalPosition = spawns[i];
            MakeSpawnPoint(p);
        }
        for (var i = 0; i < patrols.Length; i++)
        {
            var p = new SceneObject($"{on.Name}_Patrol{i + 1}", on.Transform);
            p.Transform.LocalPosition = patrols[i];
            p.AddComponent<EnemyPatrolPoint>();
        }
        return r;
    }

    /// <summary>Makes an object already in the level one of the spawner's spawn points, moving it under the spawner where it stands.</summary>
    public static EnemySpawnPoint AdoptSpawnPoint(EnemyRespawn spawner, SceneObject point)
    {
        point.Transform.SetParent(spawner.Transform, worldPositionStays: true);
        return MakeSpawnPoint(point);
    }

    private static EnemySpawnPoint MakeSpawnPoint(SceneObject p)
    {
        p.Layer = LayerMask.IgnoreRaycast;
        // What the player's camera must not see for an enemy to appear there: a body's room.
        var volume = p.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.8f;
        volume.Center = new Vector3(0, 1f, 0);
        return p.AddComponent<EnemySpawnPoint>();
    }
}
