using System.Collections;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Player;

namespace Frostline.Game.Items;

/// <summary>
/// A body to search: its belongings go into the inventory one by one, each waiting until the
/// player has put the previous one's panel away. The dynamite comes as two sticks.
/// </summary>
public sealed class InteractDeadMan : Interactable
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public InventoryItemInfo[] deadManItems = Array.Empty<InventoryItemInfo>();
    public InventoryItemInfo? dynamite;

    private Routine? search;

    public InventoryItemInfo[] Items => deadManItems;

    /// <summary>Whether a search is still handing over items.</summary>
    public bool IsSearching => search is { IsDone: false };

    protected override void Start()
    {
        base.Start();
        InteractCrosshair ??= World.FindObjectOfType<GameManager>(includeInactive: true)?.InteractCrosshair;
    }

    public override bool TryInteract(SceneObject player)
    {
        // A second use while the first search runs would hand everything over twice.
        if (IsSearching) return false;
        search = StartRoutine(Search());
        return true;
    }

    private IEnumerator Search()
    {
        var inventory = InventoryManager.Current ?? throw new InvalidOperationException($"{Name}: no inventory to search the body into");
        logger.Log("Search", Name, deadManItems.Length);
        foreach (var info in deadManItems)
        {
            inventory.AddItem(info);
            if (dynamite != null && ReferenceEquals(info, dynamite)) inventory.AddItem(dynamite);
            yield return new WaitWhile(() => PlayerPauseHandler.IsPaused);
        }
    }
}
