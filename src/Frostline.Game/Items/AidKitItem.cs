using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Items;

/// <summary>
/// An aid kit lying in the level. Its object name is its record: the level's aid-kit generator
/// registers the kits it leaves for this game, and taking one marks its record.
/// </summary>
[SavedByName("aidKits")]
public sealed class AidKitItem : Interactable
{
    protected override void Start()
    {
        base.Start();
        InteractCrosshair ??= World.FindObjectOfType<GameManager>(includeInactive: true)?.InteractCrosshair;
    }

    protected override void OnEnable()
    {
        if (AidKitManager.Current?.GetAidKitItemState(Name) is { pickedUp: true }) SceneObject.SetActive(false);
    }

    public override bool TryInteract(SceneObject player)
    {
        var kits = AidKitManager.Current ?? throw new InvalidOperationException($"Aid kit '{Name}' finds no aid-kit manager");
        // Checked first, so a kit without its record stays where it is.
        if (kits.GetAidKitItemState(Name) == null) throw new InvalidDataException($"Aid kit '{Name}' has no record");
        SceneObject.SetActive(false);
        kits.PickUpAidKit(Name);
        return true;
    }
}
