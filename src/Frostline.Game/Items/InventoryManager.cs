using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Items;

/// <summary>
/// Every quest item found in the saved game. Entries are never removed, only marked used, so a
/// pickup taken once stays hidden in every later load of its level.
/// </summary>
public sealed class InventoryManager : Component
{
    private static readonly Logger logger = Logger.Create();
    private static readonly WorldLocal<InventoryManager?> current = new(() => null);

    /// <summary>Every kind of quest item of the game.</summary>
    [Required]
    public InventoryItemInfo[] infos = Array.Empty<InventoryItemInfo>();

    /// <summary>The saved game's inventory; the game hands over the very list it saves.</summary>
    public List<InventoryItemState> State { get; set; } = new();

    /// <summary>The enabled inventory of the current world, if any.</summary>
    public static InventoryManager? Current =>
        current.Value is { IsActiveAndEnabled: true } m ? m : null;

    public void PickUpItem(InventoryItemInfo info, string name)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentException.ThrowIfNullOrEmpty(name);
        State.Add(new InventoryItemState { type = info.name, name = name, used = false });
        logger.Log("PickUpItem", info.name, name);
        EventBus.Default.Dispatch(new InventoryItemAdded(info, name));
    }

    /// <summary>An item given by the game rather than picked up: its record is named after the asset.</summary>
    public void AddItem(InventoryItemInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        State.Add(new InventoryItemState { type = info.name, name = info.name, used = false });
        logger.Log("AddItem", info.name);
        EventBus.Default.Dispatch(new InventoryItemAdded(info, info.name));
    }

    /// <summary>Spends the first unused item of that kind; callers ask <see cref="CanUseItem"/> first.</summary>
    public void UseItem(InventoryItemInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var entry = State.FirstOrDefault(e => e.type == info.name && !e.used)
            ?? throw new InvalidOperationException($"UseItem: no unused \"{info.name}\" in the inventory");
        entry.used = true;
        logger.Log("UseItem", info.name, entry.name);
        EventBus.Default.Dispatch(new InventoryItemUsed(info));
    }

    public bool CanUseItem(InventoryItemInfo? info) =>
        info != null && State.Any(e => e.type == info.name && !e.used);

    /// <summary>Whether that very item (kind and record name) was ever taken, used or not.</summary>
    public bool HasItem(InventoryItemInfo info, string name) =>
        State.Any(e => e.type == info.name && e.name == name);

    /// <summary>The items left to use, one line per kind in the order they first came.</summary>
    public InventoryItemCount[] Items =>
        State.Where(e => !e.used)
            .GroupBy(e => e.type ?? "")
            .Select(g => new InventoryItemCount(infos.FirstOrDefault(i => i.name == g.Key), g.Key, g.Count()))
            .ToArray();

    protected override void OnEnable() => current.Set(SceneObject.World!, this);

    protected override void OnDisable()
    {
        if (SceneObject.World is { } world && ReferenceEquals(current.In(world), this)) current.Set(world, null);
    }
}
