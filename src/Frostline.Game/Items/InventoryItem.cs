using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Items;

/// <summary>
/// A quest item lying in the world. Taking it records it under this object's name, so the saved
/// game keeps it hidden; some are left out at easier or harder difficulties altogether.
/// </summary>
[SavedByName("inventory")]
public sealed class InventoryItem : Interactable
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public InventoryItemInfo? info;

    public bool hideByDifficulty;

    /// <summary>With <see cref="hideByDifficulty"/>: the difficulties this item is not there at.</summary>
    public DifficultyType[] difficulties = Array.Empty<DifficultyType>();

    /// <summary>Called when it is picked up (the item hints listen).</summary>
    public Action onPickedUp = static () => { };

    protected override void Start()
    {
        base.Start();
        InteractCrosshair ??= World.FindObjectOfType<GameManager>(includeInactive: true)?.InteractCrosshair;
    }

    protected override void OnEnable()
    {
        if (info != null && InventoryManager.Current is { } inventory && inventory.HasItem(info, Name))
        {
            SceneObject.SetActive(false);
            return;
        }
        if (hideByDifficulty && difficulties.Contains(SessionManager.Default.Difficulty)) SceneObject.SetActive(false);
    }

    public override bool TryInteract(SceneObject player)
    {
        var inventory = InventoryManager.Current;
        if (info == null || inventory == null)
        {
            logger.Error("InventoryItem", Name, info == null ? "has no item asset" : "finds no inventory");
            return false;
        }
        onPickedUp();
        SceneObject.SetActive(false);
        inventory.PickUpItem(info, Name);
        return true;
    }
}
