/*
 * Reacts when a collider tagged as an enemy enters the trigger. Below the minimum speed nothing
 * happens; otherwise a living enemy is put in its dead state and its main body gets an impulse
 * that grows with speed. An enemy already dead is still thrown.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Enemies;

namespace Frostline.Game.Vehicles;

/// <summary>Running into an enemy at speed kills it and throws the body away from the snowmobile.</summary>
public sealed class SnowmobileKillEnemy : Component
{
    public const float MinimumSpeed = 1f;
    public const float PushPerSpeed = 5f;

    public Rigidbody? m_Rigidbody;

    protected override void Awake() => m_Rigidbody ??= GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_Rigidbody == null || !other.SceneObject.CompareTag(Tags.Enemy)) return;
        var enemy = other.GetComponentInParent<Enemy>();
        if (enemy == null) return;
        var speed = m_Rigidbody.Velocity.Length();
        if (speed < MinimumSpeed) return;
        if (!enemy.IsDead)
        {
            enemy.SetState(EnemyState.Dead);
            // Inactive colliders count too, so no pairing of ragdoll limb and snowmobile is missed
            // and the corpse can't jam against the vehicle.
            var own = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);
            foreach (var rb in enemy.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            {
                if (rb.SceneObject.Layer != Enemy.RagdollLayer) continue;
                foreach (var limb in rb.SceneObject.GetComponents<Collider>())
                    foreach (var c in own)
                        Physics.IgnoreCollision(limb, c);
            }
        }
        if (enemy.MainRigidbody is { } body)
        {
            var away = enemy.Transform.Position - Transform.Position;
            // Normalizing a zero offset would give NaN, so coinciding positions push along the
            // snowmobile's own Z axis.
            away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
            // At speed 4 the impulse is 5 * 4 = 20.
            body.AddForce(away * (PushPerSpeed * speed), ForceMode.Impulse);
        }
    }
}
