using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Enemies;

namespace Frostline.Game.Triggers;

/// <summary>Who a contact is: the player by its tag, an enemy by its tag and the enemy it belongs to.</summary>
internal static class TriggerContacts
{
    // The player's own volumes (its sound waves) carry its tag too; only its body counts.
    public static bool IsPlayer(Collider other) => other.SceneObject.CompareTag(Tags.Player) && !other.IsTrigger;

    public static Enemy? EnemyOf(Collider other) =>
        other.SceneObject.CompareTag(Tags.Enemy) ? other.GetComponentInParent<Enemy>() : null;
}
