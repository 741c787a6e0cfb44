using System.Numerics;
using System.Reflection;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Enemies;

/// <summary>
/// A damaging volume of an enemy (a claw, the jaws): live only while an attack animation runs;
/// the first touch of the player hurts, then the volume shuts until the next swing.
/// </summary>
public sealed class EnemyAttackTrigger : Component
{
    private Logger logger = Logger.Default;
    private CapsuleCollider? volume;

    /// <summary>Damage of one hit; the enemy's settings write it.</summary>
    public float Damage { get; set; }

    /// <summary>The handler it hit last.</summary>
    public DamageHandler? LastHit { get; private set; }

    public CapsuleCollider? Volume => volume ??= GetComponent<CapsuleCollider>();

    protected override void Awake() => logger = Logger.Named(nameof(EnemyAttackTrigger), EngineLog.Enabled);

    protected override void Start() => volume ??= GetComponent<CapsuleCollider>();

    public void SetActiveTrigger(bool isActive)
    {
        if (Volume != null) Volume.Enabled = isActive;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Volume is not { Enabled: true } || !other.SceneObject.CompareTag(Tags.Player)) return;
        var handler = DamageHandler.Find(other);
        if (handler == null) return;
        var vest = SceneObject.World is { } world && EnemyContext.HasPerk(world, PerkType.BulletproofVest);
        LastHit = handler;
        handler.Damage(new DamageInfo(Damage * (vest ? 0.5f : 1f), Transform, DamageType.Unspecified));
        // One hit per swing: the enemy arms it again with the next attack.
        Volume.Enabled = false;
        logger.Log(string.Format("{0} нанес урон {1}", Name, Damage));
    }
}

/// <summary>The enemy's health: hits are ignored once it is dead; a hit that leaves it alive makes it react; death is its dead state.</summary>
public class EnemyDamageHandler : DamageHandler
{
    private static readonly Dictionary<Type, MethodInfo?> setSource = new();

    protected Enemy? enemy;
    protected AudioSource? voice;
    private Transform? firstSource;

    public Enemy? Enemy => enemy;

    protected override void Awake()
    {
        enemy = GetComponent<Enemy>();
        voice = GetComponent<AudioSource>();
    }

    public override void Damage(DamageInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (enemy is { IsDead: true }) return;
        firstSource ??= info.OriginalSource ?? info.Source;
        base.Damage(info);
        // A hit that killed it has already put it in its dead state: no flinch over the death cry.
        if (enemy is { IsDead: false }) enemy.GetDamage();
    }

    public override void Die()
    {
        if (!IsActiveAndEnabled) return;
        DieEffects();
        enemy?.SetState(EnemyState.Dead);
    }

    protected void DieEffects() => DeathEffects(this, voice, firstSource);

    /// <summary>The death sound at the pace of time, the death spawns told who did it, the instant kill spent.</summary>
    internal static void DeathEffects(DamageHandler handler, AudioSource? voice, Transform? firstSource)
    {
        if (handler.DeathSound != null && voice != null)
        {
            voice.Pitch = handler.Time.TimeScale;
            voice.PlayOneShot(handler.DeathSound, handler.DeathSoundVolume);
        }
        foreach (var template in handler.DeathSpawns)
        {
            if (template == null) continue;
            var spawned = handler.World.Instantiate(template, handler.Transform.Position, handler.Transform.Rotation);
            if (firstSource != null) SendSetSource(spawned, firstSource);
        }
        handler.InstantKill = false;
    }

    private static void SendSetSource(SceneObject target, Transform source)
    {
        foreach (var component in target.Components.ToArray())
        {
            MethodInfo? method;
            lock (setSource)
            {
                var type = component.GetType();
                if (!setSource.TryGetValue(type, out method))
                    setSource[type] = method = type.GetMethod("SetSource", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(Transform) });
            }
            method?.Invoke(component, new object[] { source });
        }
    }
}

/// <summary>A place enemies patrol to; claimed by one enemy at a time.</summary>
public sealed class EnemyPatrolPoint : Component
{
    public Enemy? owner;
    public bool isBusy;

    public Vector3 Position => Transform.Position;

    public void Clear()
    {
        isBusy = false;
        owner = null;
    }
}

/// <summary>Starts the spawners of the loaded scenes. Keeps no list of enemies.</summary>
public sealed class EnemyManager : Component
{
    private static readonly WorldLocal<EnemyManager?> current = new(() => null);
    private Logger logger = Logger.Default;

    public static EnemyManager? Current => current.Value is { IsActiveAndEnabled: true } m ? m : null;

    protected override void Awake() => logger = Logger.Named(nameof(EnemyManager), EngineLog.Enabled);

    protected override void OnEnable() => current.Set(World, this);

    protected override void OnDisable()
    {
        if (ReferenceEquals(current.In(World), this)) current.Set(World, null);
    }

    public void StartRespawnEnemies()
    {
        logger.Log("StartRespawnEnemies");
        foreach (var spawner in World.FindObjectsOfType<EnemyRespawn>()) spawner.Active = true;
    }
}

/// <summary>The enemy's mark on the minimap: shown only with the radar perk, and only while it lives.</summary>
public sealed class EnemyMinimap : Component
{
    private MeshRenderer? marker;
    private Enemy? enemy;

    protected override void Awake()
    {
        marker = GetComponent<MeshRenderer>();
        enemy = GetComponentInParent<Enemy>();
    }

    protected override void Update()
    {
        if (marker == null) return;
        marker.Enabled = enemy is { IsDead: false } && EnemyContext.HasPerk(World, PerkType.Radar);
    }
}
