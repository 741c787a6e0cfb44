using Frostline.Game.Core;
using Frostline.Game.Enemies;

namespace Frostline.Game.Items;

/// <summary>A save terminal was used: the save dialog asks, with the terminal's respawn point.</summary>
public sealed class SaveConfirmationEvent : Event
{
    public readonly string respawn;

    public SaveConfirmationEvent(string respawn) => this.respawn = respawn;
}

/// <summary>The player put on the jacket.</summary>
public sealed class JacketApplied : Event
{
    public readonly InventoryItemInfo? jacket;

    public JacketApplied(InventoryItemInfo? jacket) => this.jacket = jacket;
}

/// <summary>A lit stick went off: whether the player stood in the blast, and the enemies that did.</summary>
public sealed class DynamiteExploded : Event
{
    public readonly bool playerKilled;
    public readonly IReadOnlyList<Enemy> enemies;

    public DynamiteExploded(bool playerKilled, IReadOnlyList<Enemy> enemies)
    {
        this.playerKilled = playerKilled;
        this.enemies = enemies;
    }
}
