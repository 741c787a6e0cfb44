using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Audio;

namespace Frostline.FirstPerson;

/// <summary>
/// Health of something that can be hurt and killed: a target, a breakable board, an enemy, the
/// player (<see cref="PlayerDamageHandler"/>). Hits come in through <see cref="Damage(DamageInfo)"/>;
/// when health runs out the handler dies, at once for an <see cref="InstantKill"/> handler,
/// otherwise after a random delay between <see cref="MinDeathDelay"/> and <see cref="MaxDeathDelay"/>.
/// Dying plays <see cref="DeathSound"/>, leaves copies of the <see cref="DeathSpawns"/> where it
/// stood and tells <see cref="Died"/>.
/// <para>
/// Whoever finds a collider (a bullet's hit, a blast's contact) gets its handler from
/// <see cref="Find"/>: the table of the colliders each enabled handler owns (those on its object
/// and below it that no nearer handler claims), then the nearest handler above the collider.
/// </para>
/// </summary>
public class DamageHandler : Component
{
    private static readonly WorldLocal<Dictionary<Collider, DamageHandler>> owners = new(() => new(ReferenceEqualityComparer.Instance));
    private static readonly Random delays = new(17);

    private float currentHealth = 10f;
    private float maxHealth = 10f;
    private List<Collider> owned = new();
    private Routine? pendingDeath;

    /// <summary>Health now. A value that is not a number is refused, since it could never be saved or compared.</summary>
    public float CurrentHealth
    {
        get => currentHealth;
        set => currentHealth = Finite(value, nameof(CurrentHealth));
    }

    /// <summary>Most health it has; a hit never leaves more than this.</summary>
    public float MaxHealth
    {
        get => maxHealth;
        set => maxHealth = Finite(value, nameof(MaxHealth));
    }

    /// <summary>Seconds between the last hit and death: a random time in this range.</summary>
    public float MinDeathDelay { get; set; }
    public float MaxDeathDelay { get; set; }

    /// <summary>Dies the moment health runs out, whatever the delays say.</summary>
    public bool InstantKill { get; set; }

    public AudioClip? DeathSound { get; set; }
    public float DeathSoundVolume { get; set; } = 1f;

    /// <summary>Templates copied where it stood when it dies (debris, a body, a puff of smoke).</summary>
    public List<SceneObject> DeathSpawns { get; set; } = new();

    /// <summary>Switches its object off when it dies.</summary>
    public bool DeactivateOnDeath { get; set; }

    public bool IsDead { get; private set; }

    /// <summary>Health ran out and death is on its way (the delay is running).</summary>
    public bool IsDying => pendingDeath is { IsDone: false };

    /// <summary>A hit took health, with the hit.</summary>
    public event Action<DamageHandler, DamageInfo>? Damaged;

    /// <summary>It died.</summary>
    public event Action<DamageHandler>? Died;

    /// <summary>The handler that owns a collider, or null when nothing there can be hurt.</summary>
    public static DamageHandler? Find(Collider? collider)
    {
        if (collider == null) return null;
        if (collider.SceneObject.World is { } world && owners.In(world).TryGetValue(collider, out var handler) && !handler.IsDestroyed) return handler;
        return collider.GetComponentInParent<DamageHandler>();
    }

    protected override void OnEnable()
    {
        owned = GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c.GetComponentInParent<DamageHandler>() == this).ToList();
        var byCollider = owners.In(World);
        foreach (var c in owned) byCollider[c] = this;
    }

    protected override void OnDisable()
    {
        var byCollider = owners.In(World);
        foreach (var c in owned)
            if (byCollider.TryGetValue(c, out var h) && h == this)
                byCollider.Remove(c);
        owned.Clear();
    }

    /// <summary>Takes <paramref name="amount"/> health, dealt by <paramref name="source"/>.</summary>
    public void Damage(float amount, Transform? source = null) => Damage(new DamageInfo(amount, source));

    /// <summary>
    /// A hit. Only while the handler is enabled, its object active and it has health left:
    /// health becomes min(health − damage, maximum), and death follows when it reaches 0.
    /// </summary>
    public virtual void Damage(DamageInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!IsActiveAndEnabled || CurrentHealth <= 0 || !float.IsFinite(info.Damage)) return;
        CurrentHealth = MathF.Min(CurrentHealth - info.Damage, MaxHealth);
        Damaged?.Invoke(this, info);
        if (CurrentHealth > 0 || IsDead || IsDying) return;
        var delay = InstantKill ? 0f : DeathDelay();
        if (delay <= 0) Die();
        else pendingDeath = StartRoutine(DieLater(delay));
    }

    private float DeathDelay()
    {
        var min = MathF.Max(0, MinDeathDelay);
        var max = MathF.Max(min, MaxDeathDelay);
        return min + (max - min) * (float)delays.NextDouble();
    }

    private IEnumerator DieLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        pendingDeath = null;
        Die();
    }

    /// <summary>Dies now (also without a hit: a blast, a script). Only the first death plays the sound and spawns.</summary>
    public virtual void Die()
    {
        StopRoutine(pendingDeath);
        pendingDeath = null;
        if (IsDead) return;
        IsDead = true;
        if (SceneObject.World == null) return;
        var at = Transform.Position;
        var rotation = Transform.Rotation;
        if (DeathSound != null) PlayDetached(DeathSound, at);
        foreach (var template in DeathSpawns)
            if (template != null)
                World.Instantiate(template, at, rotation);
        Died?.Invoke(this);
        if (DeactivateOnDeath) SceneObject.SetActive(false);
    }

    /// <summary>Back to life with full health (range targets standing up again).</summary>
    public void Revive()
    {
        StopRoutine(pendingDeath);
        pendingDeath = null;
        IsDead = false;
        CurrentHealth = MaxHealth;
    }

    // The object may be switched off by its death: the sound plays from an object of its own.
    private void PlayDetached(AudioClip clip, System.Numerics.Vector3 at)
    {
        var holder = new SceneObject(Name + " death sound");
        holder.Transform.Position = at;
        var source = holder.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.PlayOneShot(clip, DeathSoundVolume);
        Destroy(holder, clip.Length + 0.1f);
    }

    private static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "Health must be a finite number");
}
