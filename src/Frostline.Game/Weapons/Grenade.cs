using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Triggers;

namespace Frostline.Game.Player;

/// <summary>
/// A launched grenade: flies nose first along its velocity and explodes when its contact volume
/// touches anything that stops bullets (the player's body, pickups and plain volumes don't). The
/// blast volume is open for 0.2 seconds: it hurts and throws the player, kills and throws
/// enemies, breaks what has a damage handler and throws loose props.
/// </summary>
public sealed class Grenade : Component
{
    public const float BlastTime = 0.2f;
    public const float LingerTime = 2f;

    [Required]
    public SceneObject? explosionEffect;
    [Required]
    public EventTrigger? damageTrigger;
    [Required]
    public EventTrigger? collisionTrigger;
    public float rotationOffset;
    public float playerDamage = 4f;
    public float playerExplosionForce = 8f;
    public float enemyExplosionForce = 12f;
    public float propsExplosionForce = 8f;

    private readonly Subscriptions subscriptions = new();
    private MeshRenderer? mesh;
    private Rigidbody? body;
    private Routine? explosion;

    public bool HasExploded { get; private set; }

    protected override void OnEnable()
    {
        if (damageTrigger != null) subscriptions.Add(damageTrigger.OnEnter(OnBlast));
        if (collisionTrigger != null) subscriptions.Add(collisionTrigger.OnEnter(OnContact));
        mesh = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        body = GetComponent<Rigidbody>();
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected override void Update()
    {
        if (mesh is not { Enabled: true } || body == null) return;
        var v = body.Velocity;
        if (v.Length() < float.Epsilon) return;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(v)) * MathUtil.Euler(rotationOffset, 0, 0);
    }

    private void OnContact(Collider other)
    {
        if (HasExploded || (FirstPersonLayers.BulletBlockers & (1 << other.SceneObject.Layer)) == 0) return;
        Explode();
    }

    /// <summary>Sets it off now.</summary>
    public void Explode()
    {
        if (HasExploded) return;
        HasExploded = true;
        explosion = StartRoutine(Explosion());
    }

    private IEnumerator Explosion()
    {
        if (mesh != null) mesh.Enabled = false;
        if (collisionTrigger?.GetComponent<Collider>() is { } contact) contact.Enabled = false;
        // It bursts where it struck, not a metre further on.
        if (body != null)
        {
            body.Stop();
            body.IsKinematic = true;
        }
        explosionEffect?.SetActive(true);
        damageTrigger?.SceneObject.SetActive(true);
        yield return new WaitForSeconds(BlastTime);
        damageTrigger?.SceneObject.SetActive(false);
        yield return new WaitForSeconds(LingerTime);
        explosion = null;
        Destroy(SceneObject);
    }

    private void OnBlast(Collider other)
    {
        var at = Transform.Position;
        if (other.SceneObject.CompareTag(Tags.Player))
        {
            if (!LocalPlayer.Exists) return;
            LocalPlayer.Damage(playerDamage, Transform);
            LocalPlayer.Push(Away(at, LocalPlayer.SceneObject!.Transform.Position) * playerExplosionForce);
            return;
        }
        if (other.SceneObject.CompareTag(Tags.Enemy))
        {
            var enemy = other.GetComponentInParent<IEnemyTarget>();
            if (enemy == null) return;
            if (!enemy.IsDead) enemy.Kill();
            enemy.MainRigidbody?.AddForce(Away(at, enemy.Position) * enemyExplosionForce, ForceMode.Impulse);
            return;
        }
        // The player's own parts (a wielded weapon's volumes) are not props, and no volume is
        // (an enemy's ears, a shot's sound wave): its holder's health is not the volume's to lose.
        if (other.SceneObject.Layer == FirstPersonLayers.LocalPlayer || other.IsTrigger) return;
        var handler = DamageHandler.Find(other);
        if (handler != null && handler.CurrentHealth > 0)
        {
            handler.CurrentHealth = 0;
            handler.Die();
        }
        var prop = other.AttachedRigidbody;
        if (prop != null && !prop.IsKinematic && prop != body) prop.AddForce(Away(at, prop.Position) * propsExplosionForce, ForceMode.Impulse);
    }

    private static Vector3 Away(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitY;
    }
}
