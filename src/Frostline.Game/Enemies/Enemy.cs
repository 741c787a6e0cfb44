using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Animation;
using Frostline.Engine.Audio;
using Frostline.Engine.Navigation;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Player;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Enemies;

/// <summary>
/// A hostile creature: walks between patrol points, notices the player by sight or sound, runs
/// to the player and strikes, searches when it loses the player, burns, dies and, once nobody is
/// near or looking, clears its body away. Its behaviour is a state machine of six states; it does
/// nothing until someone (a spawner, a script) gives it its first state.
/// </summary>
public class Enemy : Component, IEnemyTarget
{
    public const string SpeedParameter = "Speed";
    public const string RunParameter = "Run";
    public const string AttackParameter = "Attack";
    public const string GetHitTrigger = "GetHit";
    public const string LookAroundTrigger = "LookAround";
    public const string ScreamTrigger = "Scream";
    public const int RagdollLayer = 22;
    public const float HuntingAllRoundDistance = 10f;

    // Set on the object.
    public bool onlyCutscene;
    public float health = 3f;
    public float walkSpeed = 3.5f;
    public float runSpeed = 4f;
    public float lookDistance = 20f;
    public float lookAngle = 120f;
    public float hearingRadius = 1f;
    public float attackDistance = 1.5f;
    public float attackPower = 1f;
    public float timeBeforeDestroy = 30f;
    public float distanceToPlayerForDestroy = 15f;
    public float minPeriodIdleSound, maxPeriodIdleSound;
    public float minPeriodHuntingSound, maxPeriodHuntingSound;
    public Rigidbody? mainRigidbody;
    public EnemyAttackTrigger[] attackTriggers = Array.Empty<EnemyAttackTrigger>();
    public ParticleEmitter? damageFireParticle;
    public float damageFire;
    public float damageFireDuration;
    public float damageFireFrequency;
    public MeshRenderer? body;
    public Texture? burntTexture;
    public SoundInfo[] idleSounds = Array.Empty<SoundInfo>();
    public SoundInfo[] walkSounds = Array.Empty<SoundInfo>();
    public SoundInfo[] huntingSounds = Array.Empty<SoundInfo>();
    public SoundInfo[] damageSounds = Array.Empty<SoundInfo>();
    public SoundInfo[] deathSounds = Array.Empty<SoundInfo>();
    public SoundInfo[] screamSounds = Array.Empty<SoundInfo>();
    public EnemyAttackSound[] attackSounds = Array.Empty<EnemyAttackSound>();

    protected readonly Subscriptions subscriptions = new();
    protected Logger logger = Logger.Default;
    private Action<Enemy> onDestroy = static _ => { };
    private EnemyPatrolPoint[] patrolPoints = Array.Empty<EnemyPatrolPoint>();
    private StateMachine<Enemy>? machine;
    private EnemyLook? look;
    private EnemyEars? ears;
    private AudioSource? voice;
    private readonly NavMeshPath path = new();
    private CapsuleCollider? bodyCollider;
    private bool bodyColliderLooked;
    private EnemyAttackSound? currentAttack;
    private EnemySoundType currentSound;
    private bool hasPlayedSound;
    private Routine? burning;
    private bool burnt;
    internal NavMeshObstacle? attackObstacle;

    public EnemyPatrolPoint[] PatrolPoints => patrolPoints;
    public bool IsAttack { get; internal set; }
    public bool IsDead { get; private set; }
    public EnemyState CurrentState { get; private set; }

    /// <summary>The state object running now (tests and tools look at it).</summary>
    public State<Enemy>? CurrentStateObject => machine?.CurrentState;

    public EnemyDamageHandler? EnemyDamage { get; private set; }
    public NavMeshAgent? Agent { get; private set; }
    public Animator? Animator { get; private set; }
    public EnemyLook? Look => look;
    public EnemyEars? Ears => ears;

    /// <summary>The body: the first capsule on the object or below it.</summary>
    public CapsuleCollider? Collider
    {
        get
        {
            if (!bodyColliderLooked)
            {
                bodyCollider = SceneObject.GetComponentInChildren<CapsuleCollider>(includeInactive: true);
                bodyColliderLooked = true;
            }
            return bodyCollider;
        }
    }

    public Vector3 Position => Transform.Position;
    public Vector3 PlayerPosition => EnemyContext.Players?.PlayerPosition ?? Vector3.Zero;
    public Vector3 PlayerDirection => PlayerPosition - Position;
    public float DistanceToPlayer => Vector3.Distance(PlayerPosition, Position);
    public bool PlayerDead => EnemyContext.Players?.PlayerDead ?? true;

    /// <summary>Squared speed of the agent; only ever compared with zero.</summary>
    public float CurrentSpeed => Agent?.Velocity.LengthSquared() ?? 0f;

    /// <summary>Sight range; the player's camouflage shortens it to 65 %.</summary>
    public float LookDistance => lookDistance * (SceneObject.World is { } w && EnemyContext.HasPerk(w, PerkType.Camouflage) ? 0.65f : 1f);

    public float LookAngle => lookAngle;
    public float HearingRadius => hearingRadius;
    public float WalkSpeed => walkSpeed;
    public float RunSpeed => runSpeed;
    public float AttackDistance => attackDistance;
    public Rigidbody? MainRigidbody => mainRigidbody;
    public float MinPeriodIdleSound => minPeriodIdleSound;
    public float MaxPeriodIdleSound => maxPeriodIdleSound;
    public float MinPeriodHuntingSound => minPeriodHuntingSound;
    public float MaxPeriodHuntingSound => maxPeriodHuntingSound;

    DamageHandler? IEnemyTarget.DamageHandler => EnemyDamage;

    /// <summary>
    /// Whether it stands where it was sent: never while the agent is off or still working out a
    /// path; without a path at once; otherwise once it is within the stopping distance and has
    /// all but stopped.
    /// </summary>
    public bool IsDestination
    {
        get
        {
            var agent = Agent;
            if (agent == null || !agent.IsActiveAndEnabled || agent.PathPending) return false;
            if (!agent.HasPath) return true;
            if (agent.RemainingDistance > agent.StoppingDistance) return false;
            return agent.Velocity.LengthSquared() < 0.1f;
        }
    }

    protected override void Awake()
    {
        logger = Logger.Named(GetType().Name, EngineLog.Enabled);
        look = GetComponentInChildren<EnemyLook>(includeInactive: true);
        ears = GetComponentInChildren<EnemyEars>(includeInactive: true);
        EnemyDamage = GetComponent<EnemyDamageHandler>();
        Agent = GetComponent<NavMeshAgent>();
        Animator = GetComponent<Animator>();
        voice = GetComponent<AudioSource>();
        if (onlyCutscene) return;
        machine = new StateMachine<Enemy>(this);
        if (Agent != null) Agent.AvoidancePriority = EnemyContext.Random.Next(10, 50);
        foreach (var rb in GetComponentsInChildren<Rigidbody>(includeInactive: true)) rb.IsKinematic = true;
        ApplySettings(EnemySettings.GetSettings(SessionManager.Default.Difficulty));
    }

    private void ApplySettings(EnemySettings settings)
    {
        lookDistance *= settings.LookingDistance;
        hearingRadius *= settings.HearingDistance;
        runSpeed *= settings.SpeedHunting;
        attackPower *= settings.AttackPower;
        health *= settings.Health;
        if (EnemyDamage != null)
        {
            EnemyDamage.MaxHealth = MathF.Max(EnemyDamage.MaxHealth, health);
            EnemyDamage.CurrentHealth = health;
        }
        foreach (var trigger in attackTriggers)
            if (trigger != null)
                trigger.Damage = attackPower;
    }

    protected override void OnEnable() =>
        subscriptions.Add(EventBus.Default.Subscribe<AnimatorStateChanged>(OnAnimatorStateChanged));

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected override void Update()
    {
        if (onlyCutscene || machine == null) return;
        machine.Update();
        if (Animator is { } animator && Agent is { } agent) animator.SetFloat(SpeedParameter, agent.Velocity.Length());
    }

    private void OnAnimatorStateChanged(AnimatorStateChanged e)
    {
        if (e.animator != Animator || e.animation != AnimationType.Attack) return;
        IsAttack = e.state == AnimatorStateType.Enter;
        UpdateAttackTriggers(IsAttack);
    }

    // ---- states

    /// <summary>Hands the machine a fresh object of the state. Nothing leaves death; a cutscene-only enemy has no states.</summary>
    public void SetState(EnemyState state)
    {
        if (machine == null)
        {
            logger.Error($"{Name} exists only for a cutscene and takes no state ({state})");
            return;
        }
        if (IsDead) return;
        machine.ChangeState(NewState(state));
        CurrentState = state;
        logger.Log(Name + " перешел в состояние " + state);
    }

    private static State<Enemy> NewState(EnemyState state) => state switch
    {
        EnemyState.Idle => EnemyIdleState.Instanse,
        EnemyState.Patrol => EnemyPatrolState.Instanse,
        EnemyState.Hunting => EnemyHuntingState.Instanse,
        EnemyState.Attack => EnemyAttackState.Instanse,
        EnemyState.Dead => EnemyDeadState.Instanse,
        EnemyState.LookAround => EnemyLookAroundState.Instanse,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "No such enemy state"),
    };

    public void SetPatrolPoints(EnemyPatrolPoint[]? points) => patrolPoints = points ?? Array.Empty<EnemyPatrolPoint>();

    // ---- perception

    public bool LookingAtPlayer()
    {
        var players = EnemyContext.Players;
        if (players == null || !players.IsExistsPlayer() || players.PlayerDead) return false;
        if (EnemyContext.IsGhost || look == null) return false;
        return look.LookingAtPlayer();
    }

    public bool HearsSound() => HearsSound(out _);

    public bool HearsSound(out Transform? source)
    {
        source = ears?.SoundSource;
        return ears != null && source != null && !EnemyContext.IsGhost;
    }

    public bool HearsPlayer()
    {
        if (!HearsSound(out var source) || !source!.SceneObject.CompareTag(Tags.Player)) return false;
        var players = EnemyContext.Players;
        return players != null && players.IsExistsPlayer() && !players.PlayerDead;
    }

    // ---- navigation

    /// <summary>How far the target must move before the agent plans its way anew.</summary>
    public const float RepathDistance = 0.25f;

    public void SetDestination(Vector3 position)
    {
        if (Agent is not { IsActiveAndEnabled: true } agent) return;
        // A hunt asks every frame; planning again for a target that has hardly moved is wasted work.
        if ((agent.HasPath || agent.PathPending) && Vector3.DistanceSquared(agent.Destination, position) < RepathDistance * RepathDistance) return;
        agent.SetDestination(position);
    }

    /// <summary>Whether a whole path (not one that stops short) leads there now.</summary>
    public bool PathExists(Vector3 position) =>
        Agent is { IsActiveAndEnabled: true } agent && agent.CalculatePath(position, path) && path.Status == NavMeshPathStatus.PathComplete;

    public void SetSpeed(float speed)
    {
        if (Agent != null) Agent.Speed = speed;
    }

    // ---- actions

    /// <summary>Turns to the player on the level and swings one of its attacks.</summary>
    public void Attack()
    {
        var to = PlayerPosition - Position;
        to.Y = 0;
        if (to.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to));
        currentAttack = attackSounds.Length > 0 ? attackSounds[EnemyContext.Random.Next(attackSounds.Length)] : null;
        if (currentAttack != null && !string.IsNullOrEmpty(currentAttack.attackName)) Animator?.SetTrigger(currentAttack.attackName);
        PlaySound(EnemySoundType.Attack);
        logger.Log(string.Format("{0} начал атаку {1}", Name, currentAttack));
    }

    /// <summary>After a hit that did not kill: flinch, cry out and, unless the game is a ghost's, hunt whoever did it.</summary>
    public void GetDamage()
    {
        Animator?.SetTrigger(GetHitTrigger);
        PlaySound(EnemySoundType.Damage);
        if (EnemyContext.IsGhost) return;
        SetDestination(PlayerPosition);
        if (CurrentState != EnemyState.Hunting) SetState(EnemyState.Hunting);
    }

    /// <summary>Plays a sound of the kind; the same kind is not restarted while it still plays.</summary>
    public void PlaySound(EnemySoundType type)
    {
        if (hasPlayedSound && voice is { IsPlaying: true } && type == currentSound) return;
        currentSound = type;
        hasPlayedSound = true;
        var pool = type switch
        {
            EnemySoundType.Idle => idleSounds,
            EnemySoundType.Damage => damageSounds,
            EnemySoundType.Scream => screamSounds,
            EnemySoundType.Death => deathSounds,
            EnemySoundType.Hunting => huntingSounds,
            EnemySoundType.Attack => currentAttack?.attackSound is { } s ? new[] { s } : null,
            _ => null,
        };
        if (pool == null || pool.Length == 0) return;
        AudioManager.Current?.Play(pool[EnemyContext.Random.Next(pool.Length)], SceneObject, false);
        voice ??= GetComponent<AudioSource>();
    }

    /// <summary>The emitter of the walking sound, silenced by death; none here.</summary>
    public virtual AudioSource? GetWalkAudioSource() => null;

    /// <summary>Arms or disarms every attack volume.</summary>
    public virtual void UpdateAttackTriggers(bool isActive)
    {
        foreach (var trigger in attackTriggers)
            trigger?.SetActiveTrigger(isActive);
    }

    /// <summary>Death: the body goes limp and, later, out of everyone's sight, away.</summary>
    internal void ToKill()
    {
        IsDead = true;
        if (Animator != null) Animator.Enabled = false;
        if (Agent != null) Agent.Enabled = false;
        if (Collider != null) Collider.Enabled = false;
        PlaySound(EnemySoundType.Death);
        UpdateAttackTriggers(false);
        if (GetWalkAudioSource() is { } walk) walk.Enabled = false;
        var playerBody = HumanPlayerCollider();
        foreach (var rb in GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (rb.SceneObject.Layer != RagdollLayer) continue;
            rb.IsKinematic = false;
            if (playerBody == null) continue;
            foreach (var c in rb.SceneObject.GetComponents<Collider>()) Physics.IgnoreCollision(c, playerBody);
        }
        StopAllRoutines();
        burning = null;
        StartRoutine(RemoveBody());
        logger.Log(Name + " умер");
    }

    /// <summary>The walking player's own collider, when the player walks (not on a snowmobile).</summary>
    protected static Collider? HumanPlayerCollider()
    {
        var players = EnemyContext.Players;
        if (players?.Player is not { Type: PlayerType.Human } || !players.IsExistsPlayer()) return null;
        return LocalPlayer.Controller?.Body;
    }

    private IEnumerator RemoveBody()
    {
        yield return new WaitForSeconds(timeBeforeDestroy);
        while (true)
        {
            var seen = EnemyContext.Players?.LookOnTarget(Collider) ?? false;
            if (DistanceToPlayer >= distanceToPlayerForDestroy && !seen)
            {
                onDestroy(this);
                Destroy(SceneObject);
                yield break;
            }
            yield return null;
        }
    }

    // ---- fire

    /// <summary>Sets it burning, or burning anew: the ticks count from zero again.</summary>
    public void StartDamageFire()
    {
        damageFireParticle?.Play();
        StopRoutine(burning);
        burning = StartRoutine(Burn());
    }

    /// <summary>Seconds the burn has run, by its ticks.</summary>
    public float BurnCounter { get; private set; }

    public bool IsBurning => burning is { IsDone: false };

    private IEnumerator Burn()
    {
        BurnCounter = 0;
        // A burn without a rhythm would tick every frame for ever.
        if (damageFireFrequency <= 0) yield break;
        while (true)
        {
            yield return new WaitForSeconds(damageFireFrequency);
            BurnCounter += damageFireFrequency;
            if (BurnCounter > 2f) ShowBurnt();
            if (BurnCounter > damageFireDuration) break;
            EnemyDamage?.Damage(damageFire);
        }
        burning = null;
    }

    // Each enemy wears a skin of its own, so the char stays on this one.
    private void ShowBurnt()
    {
        if (burnt || body?.Material == null || burntTexture == null) return;
        burnt = true;
        body.Material.MainTexture = burntTexture;
    }

    // ---- for the weapons and the scripts

    /// <summary>Puts it in its dead state at once (a blast, a snowmobile, a script).</summary>
    public void Kill()
    {
        if (!IsDead) SetState(EnemyState.Dead);
    }

    /// <summary>Told just before its body is removed.</summary>
    public event Action<Enemy> OnDestroyed
    {
        add => onDestroy += value;
        remove => onDestroy = (onDestroy - value) ?? (static _ => { });
    }

    internal void ReleaseAttackObstacle()
    {
        if (attackObstacle == null) return;
        // Off now, gone at the end of the frame: the agent walks again from this frame on.
        attackObstacle.Enabled = false;
        Destroy(attackObstacle);
        attackObstacle = null;
    }
}
