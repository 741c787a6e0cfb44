/*
 * Holds the enemy's behaviour as states that pick their own successor in UpdateState through
 * Enemy.SetState, then return so nothing more runs for the state being left. Idle leads to
 * Hunting; Patrol to Hunting or LookAround; Hunting to Attack or LookAround; Attack back to
 * Hunting, or to Patrol once the player is dead; LookAround to Hunting or Patrol. Dead leads
 * nowhere. States keep timers, claims and saved angles in fields, so one object must serve one
 * enemy. Patrol points are shared between enemies and must be released on exit.
 */
using Frostline.Engine.Navigation;
using Frostline.Game.Core;

namespace Frostline.Game.Enemies;

/// <summary>A wall-clock timer between random periods; it runs on while the game is paused.</summary>
internal struct SoundTimer
{
    private float period;
    private DateTimeOffset lastSoundPlay;

    /// <summary>
    /// Draws the period in seconds, from min up to max: 5 and 15 with a roll of 0.3 give 8 s.
    /// </summary>
    public void Start(float min, float max)
    {
        lastSoundPlay = Timestamp.Clock.GetUtcNow();
        period = EnemyContext.Range(min, max);
    }

    /// <summary>True (and started again) when more than its period has passed.</summary>
    public bool Due(float min, float max)
    {
        if ((Timestamp.Clock.GetUtcNow() - lastSoundPlay).TotalSeconds <= period) return false;
        // Counts from now, so a long pause yields one sound and not a backlog of missed ones.
        Start(min, max);
        return true;
    }
}

/// <summary>Stands and waits; any sight or sound of anything starts a hunt.</summary>
public sealed class EnemyIdleState : State<Enemy>
{
    private SoundTimer idleSound;

    /// <summary>
    /// Builds a new object on each read, so enemies never share a timer.
    /// </summary>
    public static EnemyIdleState Instanse => new();

    public override void EnterState(Enemy owner) => idleSound.Start(owner.MinPeriodIdleSound, owner.MaxPeriodIdleSound);

    public override void UpdateState(Enemy owner)
    {
        if (owner.LookingAtPlayer() || owner.HearsSound())
        {
            owner.SetState(EnemyState.Hunting);
            return;
        }
        if (idleSound.Due(owner.MinPeriodIdleSound, owner.MaxPeriodIdleSound)) owner.PlaySound(EnemySoundType.Idle);
    }

    public override void ExitState(Enemy owner)
    {
    }
}

/// <summary>Walks to a free patrol point it claims, looks around there, and picks another.</summary>
public sealed class EnemyPatrolState : State<Enemy>
{
    private EnemyPatrolPoint? currentPoint;
    private SoundTimer idleSound;

    public static EnemyPatrolState Instanse => new();

    public EnemyPatrolPoint? CurrentPoint => currentPoint;

    public override void EnterState(Enemy owner)
    {
        owner.SetSpeed(owner.WalkSpeed);
        ChoosePoint(owner);
        idleSound.Start(owner.MinPeriodIdleSound, owner.MaxPeriodIdleSound);
    }

    public override void UpdateState(Enemy owner)
    {
        if (owner.LookingAtPlayer() || owner.HearsSound())
        {
            owner.SetState(EnemyState.Hunting);
            return;
        }
        if (owner.IsDestination)
        {
            owner.SetState(EnemyState.LookAround);
            return;
        }
        // Drops a point that another enemy now owns. With no point free, currentPoint stays null
        // and the search repeats on the next update.
        if (currentPoint == null || (currentPoint.owner != null && currentPoint.owner != owner))
        {
            currentPoint = null;
            ChoosePoint(owner);
        }
        if (idleSound.Due(owner.MinPeriodIdleSound, owner.MaxPeriodIdleSound)) owner.PlaySound(EnemySoundType.Idle);
    }

    public override void ExitState(Enemy owner) => Release(owner);

    private void ChoosePoint(Enemy owner)
    {
        var free = owner.PatrolPoints.Where(p => p != null && !p.IsDestroyed && !p.isBusy).ToArray();
        // Leaves before Release, so an existing claim survives when there is nothing to swap it
        // for; an empty array would also make the index below fail.
        if (free.Length == 0) return;
        Release(owner);
        var point = free[EnemyContext.Random.Next(free.Length)];
        point.owner = owner;
        point.isBusy = true;
        currentPoint = point;
        owner.SetDestination(point.Position);
    }

    private void Release(Enemy owner)
    {
        // Clears only its own claim, otherwise it would free a point that another enemy has taken.
        if (currentPoint != null && currentPoint.owner == owner) currentPoint.Clear();
        currentPoint = null;
    }
}

/// <summary>Runs at the player it sees or hears, or at the sound it heard; sees all round within 10 m.</summary>
public sealed class EnemyHuntingState : State<Enemy>
{
    private float currentLookAngle;
    private SoundTimer huntingSound;

    public static EnemyHuntingState Instanse => new();

    public override void EnterState(Enemy owner)
    {
        // Saved before UpdateState can widen the angle to 360; ExitState puts it back, or the next
        // hunt would save 360 as the normal angle.
        currentLookAngle = owner.lookAngle;
        owner.SetSpeed(owner.RunSpeed);
        owner.Animator?.SetBool(Enemy.RunParameter, true);
        huntingSound.Start(owner.MinPeriodHuntingSound, owner.MaxPeriodHuntingSound);
    }

    public override void UpdateState(Enemy owner)
    {
        owner.lookAngle = owner.DistanceToPlayer < Enemy.HuntingAllRoundDistance ? 360f : currentLookAngle;
        if (huntingSound.Due(owner.MinPeriodHuntingSound, owner.MaxPeriodHuntingSound)) owner.PlaySound(EnemySoundType.Hunting);

        var sees = owner.LookingAtPlayer();
        if (sees || owner.HearsPlayer())
        {
            if (owner.DistanceToPlayer > owner.AttackDistance)
            {
                // The path is tested only when the enemy stands still; one that is moving keeps
                // following the player.
                if (owner.CurrentSpeed <= float.Epsilon && !owner.PathExists(owner.PlayerPosition))
                {
                    owner.SetState(EnemyState.LookAround);
                    return;
                }
                owner.SetDestination(owner.PlayerPosition);
                return;
            }
            // At arm's length it strikes only what it sees.
            if (sees) owner.SetState(EnemyState.Attack);
            // Heard within reach but not seen: it stays in this state and keeps its earlier
            // destination.
            return;
        }
        if (owner.HearsSound(out var source))
        {
            owner.SetDestination(source!.Position);
            return;
        }
        // No player and no sound left to follow: it finishes the walk to the last destination
        // before looking around.
        if (owner.IsDestination) owner.SetState(EnemyState.LookAround);
    }

    public override void ExitState(Enemy owner)
    {
        owner.lookAngle = currentLookAngle;
        owner.Animator?.Rebind();
    }
}

/// <summary>Stands (an obstacle to the others) and swings while it sees the player within reach.</summary>
public sealed class EnemyAttackState : State<Enemy>
{
    public static EnemyAttackState Instanse => new();

    public override void EnterState(Enemy owner)
    {
        // The agent goes off before the obstacle is added, and ExitState reverses the order, so
        // the two are never active together on one body.
        if (owner.Agent != null) owner.Agent.Enabled = false;
        owner.attackObstacle = owner.SceneObject.AddComponent<NavMeshObstacle>();
        owner.Attack();
    }

    public override void UpdateState(Enemy owner)
    {
        // A swing under way is finished first, even if the player has stepped out of reach.
        if (owner.IsAttack) return;
        if (owner.PlayerDead)
        {
            owner.SetState(EnemyState.Patrol);
            return;
        }
        // Uses the same limit as Hunting: at exactly AttackDistance both states favour the attack,
        // so they do not flip back and forth.
        if (owner.DistanceToPlayer > owner.AttackDistance || !owner.LookingAtPlayer())
        {
            owner.SetState(EnemyState.Hunting);
            return;
        }
        owner.Attack();
    }

    public override void ExitState(Enemy owner)
    {
        // A swing may be cut short by a change of state, so the flag and the live triggers are
        // cleared here; a flag left set would block the next attack's updates.
        owner.IsAttack = false;
        owner.UpdateAttackTriggers(false);
        owner.ReleaseAttackObstacle();
        if (owner.Agent != null) owner.Agent.Enabled = true;
        owner.Animator?.SetBool(Enemy.AttackParameter, false);
    }
}

/// <summary>Dies on entering; nothing leaves it.</summary>
public sealed class EnemyDeadState : State<Enemy>
{
    public static EnemyDeadState Instanse => new();

    /// <summary>
    /// Reached from EnemyDamageHandler.Die, after the death sound and spawns.
    /// </summary>
    public override void EnterState(Enemy owner) => owner.ToKill();

    public override void UpdateState(Enemy owner)
    {
    }

    public override void ExitState(Enemy owner)
    {
    }
}

/// <summary>Looks around (or screams) for five seconds of game time, then patrols; hunts again if the player can be reached.</summary>
public sealed class EnemyLookAroundState : State<Enemy>
{
    private float startLookAround;
    private readonly float lookAroundTime = 5f;
    /// <summary>
    /// Nothing sets this back to false, so another look needs a fresh object, which Instanse
    /// supplies.
    /// </summary>
    private bool isLookAround;

    public static EnemyLookAroundState Instanse => new();

    public override void EnterState(Enemy owner)
    {
    }

    public override void UpdateState(Enemy owner)
    {
        // Needs a path as well as a sighting: Hunting gives up on an unreachable player, and
        // without this test the two states would keep swapping.
        if ((owner.LookingAtPlayer() || owner.HearsSound()) && owner.PathExists(owner.PlayerPosition))
        {
            owner.SetState(EnemyState.Hunting);
            return;
        }
        if (!isLookAround)
        {
            isLookAround = true;
            startLookAround = (float)owner.Time.TimeSinceStart;
            // Rolls 0 to 9: 0 to 7 looks around (80%), 8 and 9 scream (20%).
            if (EnemyContext.Random.Next(0, 10) < 8)
            {
                owner.Animator?.SetTrigger(Enemy.LookAroundTrigger);
            }
            else
            {
                owner.Animator?.SetTrigger(Enemy.ScreamTrigger);
                owner.PlaySound(EnemySoundType.Scream);
            }
            return;
        }
        // Measured in game time, unlike SoundTimer: a look begun at 12 s ends on the first update
        // past 17 s.
        if ((float)owner.Time.TimeSinceStart - startLookAround > lookAroundTime) owner.SetState(EnemyState.Patrol);
    }

    public override void ExitState(Enemy owner)
    {
    }
}
