using System.Numerics;
using Frostline.Engine;
using Frostline.FirstPerson;

namespace Frostline.Game.Player;

/// <summary>
/// An enemy as the weapons see it: found among the parents of a collider tagged "enemy" (or of
/// a body a bullet hits). The enemies' own component implements it.
/// </summary>
public interface IEnemyTarget
{
    /// <summary>The handler its hits go through.</summary>
    DamageHandler? DamageHandler { get; }

    bool IsDead { get; }

    /// <summary>The main body a blast throws (its ragdoll's hips).</summary>
    Rigidbody? MainRigidbody { get; }

    Vector3 Position { get; }

    /// <summary>Sets it burning (the flamethrower).</summary>
    void StartDamageFire();

    /// <summary>Puts it in its dead state at once, whatever its health (a grenade blast).</summary>
    void Kill();
}
