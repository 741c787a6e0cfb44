using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Player;
using Frostline.Game.Types;
using static Frostline.Game.Triggers.TriggerContacts;

namespace Frostline.Game.Triggers;

/// <summary>
/// A burning volume: the walking player inside is hurt every damage period, enemies catch fire on
/// each entry. All fires share the time of the player's last burn, so standing in two hurts no
/// faster than standing in one.
/// </summary>
public sealed class DamageFireTrigger : Component
{
    public float lifeTime;
    public float damagePeriod = 1f;
    public float playerDamage = 1f;
    public ParticleEmitter? flame;

    public bool hasPlayer;

    // Real (unscaled) time of the last burn, shared by the fires of one world.
    private static readonly WorldLocal<double> lastPlayerDamage = new(() => double.NegativeInfinity);

    protected override void Start()
    {
        flame?.Play();
        StartRoutine(Burn());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other))
        {
            if (IsWalkingPlayer()) hasPlayer = true;
            return;
        }
        EnemyOf(other)?.StartDamageFire();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other) && IsWalkingPlayer()) hasPlayer = false;
    }

    // On a snowmobile the player is not burnt.
    private static bool IsWalkingPlayer() => PlayerManager.Current?.Player is { Type: PlayerType.Human };

    private IEnumerator Burn()
    {
        var counter = 0f;
        while (true)
        {
            if (counter > lifeTime)
            {
                if (GetComponent<Collider>() is { } volume) volume.Enabled = false;
                hasPlayer = false;
                yield break;
            }
            var now = Time.UnscaledTime;
            if (hasPlayer && now - lastPlayerDamage.In(World) > damagePeriod && LocalPlayer.Exists && !LocalPlayer.IsDead)
            {
                LocalPlayer.Damage(playerDamage, Transform);
                lastPlayerDamage.Set(World, now);
            }
            if (lifeTime > 0) counter += damagePeriod;
            yield return new WaitForSeconds(damagePeriod);
        }
    }
}
