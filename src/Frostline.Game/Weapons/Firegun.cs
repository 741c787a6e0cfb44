using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Triggers;

namespace Frostline.Game.Player;

/// <summary>
/// The flamethrower, on its model: each shot opens a flame in front of the muzzle whose damage
/// volume grows to <see cref="maxTriggerSize"/> over 0.1 seconds and stays <see cref="flameDelay"/>
/// seconds after the last shot. An enemy that comes into the volume is hurt once by
/// <see cref="damage"/> and set burning. Listens to shots only while the model is wielded.
/// </summary>
public sealed class Firegun : Component
{
    public const float GrowTime = 0.1f;

    [Required]
    public ParticleEmitter? flame;
    [Required]
    public SceneObject? light;
    [Required]
    public EventTrigger? damageTrigger;
    public Vector3 maxTriggerSize = new(1.2f, 1.2f, 4f);
    public float flameDelay = 0.25f;
    public float damage = 1f;
    [Required]
    public AudioClip? fireLoop;

    private readonly Subscriptions subscriptions = new();
    private Collider? damageCollider;
    private AudioSource? loop;
    private Routine? flameRoutine;

    /// <summary>The flame's volume takes part in contacts (it is open).</summary>
    public bool IsOpen => damageCollider is { Enabled: true };

    protected override void OnEnable()
    {
        if (loop == null)
        {
            loop = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            loop.Clip = fireLoop;
            loop.Loop = true;
        }
        damageCollider = damageTrigger?.GetComponent<Collider>();
        subscriptions.Add(EventBus.Default.Subscribe<ShotEvent>(_ => OnShot()));
        if (damageTrigger != null) subscriptions.Add(damageTrigger.OnTrigger(OnDamageEnter, OnDamageExit));
        flame?.Stop();
        light?.SetActive(false);
        Close();
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        StopRoutine(flameRoutine);
        flameRoutine = null;
        loop?.Stop();
    }

    private void OnShot()
    {
        if (loop is { IsPlaying: false, Clip: not null }) loop.Play();
        StopRoutine(flameRoutine);
        flameRoutine = StartRoutine(Flame());
    }

    private IEnumerator Flame()
    {
        flame?.Play();
        light?.SetActive(true);
        if (damageCollider != null) damageCollider.Enabled = true;
        var counter = 0f;
        while (counter < GrowTime)
        {
            counter += Time.DeltaTime;
            if (damageTrigger != null) damageTrigger.Transform.LocalScale = maxTriggerSize * Math.Clamp(counter / GrowTime, 0f, 1f);
            yield return null;
        }
        yield return new WaitForSeconds(flameDelay);
        light?.SetActive(false);
        Close();
        loop?.Stop();
        flameRoutine = null;
    }

    private void Close()
    {
        if (damageTrigger != null) damageTrigger.Transform.LocalScale = Vector3.Zero;
        if (damageCollider != null) damageCollider.Enabled = false;
    }

    private void OnDamageEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Enemy)) return;
        var enemy = other.GetComponentInParent<IEnemyTarget>();
        if (enemy == null) return;
        enemy.DamageHandler?.Damage(damage, Transform);
        enemy.StartDamageFire();
    }

    // Leaving the flame changes nothing: the burn goes on by itself.
    private static void OnDamageExit(Collider other)
    {
    }
}
