using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Enemies;

/// <summary>
/// The small enemy: turns smoothly towards where it walks, drags a walking loop while it moves,
/// and its limbs never shove the walking player. Its attack animations say which claw is live.
/// </summary>
public sealed class SmallEnemy : Enemy
{
    public const float TurnTime = 0.3f;

    public AudioSource? walk;

    private Routine? collision;

    protected override void Awake()
    {
        base.Awake();
        if (onlyCutscene) return;
        if (Agent != null) Agent.UpdateRotation = false;
    }

    protected override void Start()
    {
        if (onlyCutscene) return;
        StartRoutine(Turning());
        collision = StartRoutine(Collision());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        subscriptions.Add(EventBus.Default.Subscribe<PlayerCreateEvent>(_ =>
        {
            if (onlyCutscene || IsDead || !IsActiveAndEnabled) return;
            StopRoutine(collision);
            collision = StartRoutine(Collision());
        }));
    }

    protected override void Update()
    {
        base.Update();
        if (onlyCutscene || walk == null) return;
        var moving = CurrentState is EnemyState.Patrol or EnemyState.Hunting && CurrentSpeed > float.Epsilon && !IsDead;
        if (moving)
        {
            if (!walk.IsPlaying && walkSounds.Length > 0) AudioManager.Current?.Play(walkSounds[EnemyContext.Random.Next(walkSounds.Length)], walk.SceneObject);
        }
        else if (walk.IsPlaying)
        {
            AudioManager.Current?.Stop(walk.SceneObject);
        }
    }

    public override AudioSource? GetWalkAudioSource() => walk;

    /// <summary>Off disarms every claw; on leaves the arming to the animation's events.</summary>
    public override void UpdateAttackTriggers(bool isActive)
    {
        if (!isActive) base.UpdateAttackTriggers(false);
    }

    /// <summary>Animation event: the left claw strikes.</summary>
    public void LeftAttack()
    {
        if (attackTriggers.Length > 0) attackTriggers[0]?.SetActiveTrigger(true);
        if (attackTriggers.Length > 1) attackTriggers[1]?.SetActiveTrigger(false);
    }

    /// <summary>Animation event: both claws strike.</summary>
    public void FullAttack() => base.UpdateAttackTriggers(true);

    private IEnumerator Turning()
    {
        while (true)
        {
            var velocity = Agent?.Velocity ?? Vector3.Zero;
            var flat = new Vector3(velocity.X, 0, velocity.Z);
            if (Agent == null || IsDead || flat.LengthSquared() <= float.Epsilon)
            {
                yield return null;
                continue;
            }
            var start = Transform.Rotation;
            var target = MathUtil.LookRotation(Vector3.Normalize(flat));
            var elapsed = 0f;
            while (elapsed < TurnTime)
            {
                Transform.Rotation = Quaternion.Slerp(start, target, elapsed / TurnTime);
                elapsed += Time.DeltaTime;
                yield return null;
            }
            Transform.Rotation = target;
        }
    }

    private IEnumerator Collision()
    {
        yield return new WaitForSeconds(2f);
        while (PlayerManager.Current is not { } players || !players.IsActivePlayer()) yield return null;
        var player = HumanPlayerCollider();
        if (player == null) yield break;
        foreach (var rb in GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (rb.SceneObject.Layer != RagdollLayer) continue;
            foreach (var c in rb.SceneObject.GetComponents<Collider>()) Physics.IgnoreCollision(c, player);
        }
    }
}

/// <summary>Steps of the blind and the mutant: one step sound per footfall of the walk animation.</summary>
public abstract class SteppingEnemy : Enemy
{
    public AudioSource? leftFood;
    public AudioSource? rightFood;

    public void LeftStep() => Step(leftFood);

    public void RightStep() => Step(rightFood);

    private void Step(AudioSource? foot)
    {
        if (foot == null || walkSounds.Length == 0) return;
        AudioManager.Current?.Play(walkSounds[EnemyContext.Random.Next(walkSounds.Length)], foot.SceneObject);
    }
}

/// <summary>The blind enemy of the dungeons: every limb hurts for the whole of an attack.</summary>
public sealed class BlindEnemy : SteppingEnemy
{
}

/// <summary>The mutant: its attack animations say which limb is live.</summary>
public sealed class MutantEnemy : SteppingEnemy
{
    public override void UpdateAttackTriggers(bool isActive)
    {
        if (!isActive) base.UpdateAttackTriggers(false);
    }

    /// <summary>Animation event: the right limb strikes.</summary>
    public void RightAttack()
    {
        if (attackTriggers.Length > 0) attackTriggers[0]?.SetActiveTrigger(false);
        if (attackTriggers.Length > 1) attackTriggers[1]?.SetActiveTrigger(true);
    }

    /// <summary>Animation event: both limbs strike.</summary>
    public void FullAttack() => base.UpdateAttackTriggers(true);
}

/// <summary>
/// The father's health: he is no enemy, his death is told on the bus for the level scripts, which
/// put his body down. Switched off, he cannot die.
/// </summary>
public sealed class FatherDamageHandler : DamageHandler
{
    private AudioSource? voice;
    private Transform? firstSource;
    private bool killed;

    public bool IsKilled => killed;

    protected override void Awake() => voice = GetComponent<AudioSource>();

    public override void Damage(Frostline.FirstPerson.DamageInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (killed) return;
        firstSource ??= info.OriginalSource ?? info.Source;
        base.Damage(info);
    }

    public override void Die()
    {
        if (!IsActiveAndEnabled || killed) return;
        killed = true;
        EnemyDamageHandler.DeathEffects(this, voice, firstSource);
        EventBus.Default.Dispatch(new FatherKilled());
    }
}
