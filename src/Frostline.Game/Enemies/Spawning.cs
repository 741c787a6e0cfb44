using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Enemies;

/// <summary>Where a spawner may put a new enemy.</summary>
public sealed class EnemySpawnPoint : Component
{
    private Collider? collider;
    private bool looked;

    /// <summary>The volume the player's view is tested against.</summary>
    public Collider? Collider
    {
        get
        {
            if (!looked)
            {
                collider = GetComponent<Collider>();
                looked = true;
            }
            return collider;
        }
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
}

/// <summary>
/// A spawner: once active, makes a first batch of enemies from its template at its spawn points,
/// then, when it loops, tops its group up every period to a maximum of live enemies. New enemies
/// appear only at points the player does not see (the first batch may, when told to ignore that).
/// The difficulty scales the period and the maximum.
/// </summary>
public sealed class EnemyRespawn : Component
{
    public bool active;
    [Required] public Enemy? enemyTemplate;
    public EnemyState enemyState = EnemyState.Patrol;
    public int maxEnemyCount;
    public int firstSpawnCount;
    public int spawnCount;
    public bool spawnLoop;
    public float spawnPeriod;
    public bool ignoreLookPlayer;
    public bool ignoreEnemySettings;
    public bool alwaysSpawn;

    private readonly Subscriptions subscriptions = new();
    private readonly List<Enemy> enemies = new();
    private EnemySpawnPoint[] spawnPoints = Array.Empty<EnemySpawnPoint>();
    private EnemyPatrolPoint[] patrolPoints = Array.Empty<EnemyPatrolPoint>();
    private EnemySpawnPoint? lastSpawnPoint;
    private Logger logger = Logger.Default;
    private bool broken;
    private bool started;

    public bool Active
    {
        get => active;
        set => active = value;
    }

    /// <summary>Every enemy it made, dead or alive.</summary>
    public IReadOnlyList<Enemy> Enemies => enemies;

    public int LiveCount => enemies.Count(e => !e.IsDestroyed && !e.IsDead);

    public EnemySpawnPoint[] SpawnPoints => spawnPoints;
    public EnemyPatrolPoint[] PatrolPoints => patrolPoints;

    private bool SpawnsBlind => enemyTemplate is BlindEnemy;

    protected override void Awake() => logger = Logger.Named(nameof(EnemyRespawn), EngineLog.Enabled);

    protected override void OnEnable() =>
        subscriptions.Add(EventBus.Default.Subscribe<GoalDoneEvent>(e =>
        {
            if (e.goal == GoalName.EscapeFromRoom && SpawnsBlind) Begin();
        }));

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected override void Start()
    {
        spawnPoints = GetComponentsInChildren<EnemySpawnPoint>(includeInactive: true).ToArray();
        patrolPoints = GetComponentsInChildren<EnemyPatrolPoint>(includeInactive: true).ToArray();
        if (enemyTemplate == null || spawnPoints.Length == 0)
        {
            broken = true;
            var missing = enemyTemplate == null ? "no enemy template" : "no spawn points";
            logger.Error($"Spawner '{Name}' has {missing}: it spawns nothing");
            return;
        }
        if (!ignoreEnemySettings)
        {
            var settings = EnemySettings.GetSettings(SessionManager.Default.Difficulty);
            spawnPeriod *= settings.SpeedCast;
            // A hair over, so that 1.3 × 10 stays 13 in floating point.
            maxEnemyCount = (int)MathF.Floor(settings.MaxCount * maxEnemyCount + 1e-4f);
        }
        if (SpawnsBlind && !alwaysSpawn && !(GoalManager.Current?.IsGoalDone(GoalName.EscapeFromRoom) ?? true)) return;
        Begin();
    }

    // Once per life: a goal event for a spawner already under way must not start a second one.
    private void Begin()
    {
        if (broken || started) return;
        started = true;
        StartRoutine(StartRoutineBody());
    }

    private IEnumerator StartRoutineBody()
    {
        while (!Active) yield return null;
        yield return Batch(firstSpawnCount);
        if (spawnLoop) StartRoutine(Repeat());
    }

    private IEnumerator Repeat()
    {
        ignoreLookPlayer = false;
        while (spawnLoop)
        {
            yield return new WaitForSeconds(spawnPeriod);
            var live = LiveCount;
            if (Active && live < maxEnemyCount) yield return Batch(Math.Min(spawnCount, maxEnemyCount - live));
        }
    }

    private IEnumerator Batch(int count)
    {
        var created = 0;
        while (created < count)
        {
            if (CreateEnemy()) created++;
            if (created >= count) yield break;
            yield return null;
        }
    }

    private bool CreateEnemy()
    {
        var players = PlayerManager.Current;
        var candidates = ignoreLookPlayer
            ? spawnPoints
            : spawnPoints.Where(p => p != lastSpawnPoint && !(players?.LookOnTarget(p.Collider) ?? false)).ToArray();
        if (candidates.Length == 0 || enemyTemplate == null) return false;
        var point = candidates[EnemyContext.Random.Next(candidates.Length)];
        var obj = World.Instantiate(enemyTemplate.SceneObject, point.Position, point.Rotation);
        var enemy = obj.GetComponent<Enemy>();
        if (enemy == null) return false;
        enemy.SetPatrolPoints(patrolPoints);
        enemy.SetState(enemyState);
        enemies.Add(enemy);
        if (spawnPoints.Length > 1) lastSpawnPoint = point;
        return true;
    }
}

/// <summary>The first dungeon's spawners start when the player comes back from the second one, or has found the father.</summary>
public sealed class BlindSpawnDungeon1 : Component
{
    protected override void OnEnable() => StartRoutine(Wait());

    private IEnumerator Wait()
    {
        PlayerManager? players;
        while ((players = PlayerManager.Current)?.IsExistsPlayer() != true) yield return null;
        var respawn = players!.Player!.Respawn;
        var fromSecond = respawn is { respawnType: PlayerRespawnType.ChangeLevel, levelFrom: LevelType.Dungeon2 };
        if (fromSecond || (GoalManager.Current?.IsGoalDone(GoalName.FindYourFather) ?? true)) EnemyManager.Current?.StartRespawnEnemies();
    }
}
