using Frostline.Game.Core;

namespace Frostline.Game.Items;

/// <summary>A quest item went into the inventory; <c>name</c> is as the record stores it (the pickup's object name, or the asset name).</summary>
public sealed class InventoryItemAdded : Event
{
    public readonly InventoryItemInfo info;
    public readonly string name;

    public InventoryItemAdded(InventoryItemInfo info, string name)
    {
        this.info = info;
        this.name = name;
    }
}

/// <summary>A quest item was spent.</summary>
public sealed class InventoryItemUsed : Event
{
    public readonly InventoryItemInfo info;

    public InventoryItemUsed(InventoryItemInfo info) => this.info = info;
}
