/*
 * Provides an enemy for weapon tests that records what is done to it instead of reacting. Make
 * assembles the object with its collider, damage handler and optional body, and the component then
 * looks these up on its own object whenever asked.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Weapons;

/// <summary>Stands in for an enemy: a tagged box with a damage handler that burns and dies when told to.</summary>
internal sealed class TestEnemy : Component, IEnemyTarget
{
    public int fires;
    public int kills;

    public DamageHandler? DamageHandler => GetComponent<DamageHandler>();
    public bool IsDead { get; private set; }
    public Rigidbody? MainRigidbody => GetComponent<Rigidbody>();
    public Vector3 Position => Transform.Position;

    public void StartDamageFire() => fires++;

    /// <summary>
    /// Counts repeated calls as well, so a test can tell one kill from two. IsDead changes only
    /// here; losing health does not set it.
    /// </summary>
    public void Kill()
    {
        kills++;
        IsDead = true;
    }

    public static TestEnemy Make(string name, Vector3 at, float health = 10f, bool body = false)
    {
        var obj = new SceneObject(name) { Tag = Tags.Enemy };
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        var handler = obj.AddComponent<DamageHandler>();
        handler.MaxHealth = health;
        handler.CurrentHealth = health;
        // Without a body, MainRigidbody finds none and is null.
        if (body)
        {
            var rb = obj.AddComponent<Rigidbody>();
            rb.UseGravity = false;
        }
        return obj.AddComponent<TestEnemy>();
    }
}
