/*
 * A map not yet recorded in MapManager stays in the level until used, which hides it, records it
 * and shows a message; one already recorded is hidden on enable.
 */
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Goals;

namespace Frostline.Game.Items;

/// <summary>The map of the level, lying somewhere in it.</summary>
[SavedByName("maps")]
public sealed class MapItem : Interactable
{
    [Required]
    public MapItemInfo? info;

    protected override void Start()
    {
        base.Start();
        InteractCrosshair ??= World.FindObjectOfType<GameManager>(includeInactive: true)?.InteractCrosshair;
    }

    protected override void OnEnable()
    {
        // Matched by the asset's name, not this object's; with no manager available the map stays
        // visible.
        if (info != null && MapManager.Current is { } maps && maps.HasMap(info)) SceneObject.SetActive(false);
    }

    public override bool TryInteract(SceneObject player)
    {
        // Both checks precede the hiding, so a failed pickup leaves the map in place.
        var maps = MapManager.Current ?? throw new InvalidOperationException($"Map '{Name}' finds no map manager");
        if (info == null) throw new InvalidDataException($"Map '{Name}' has no map asset");
        SceneObject.SetActive(false);
        maps.PickUpMap(info);
        var loc = Localization.Default;
        // Without a message manager the map is still taken.
        MessageManager.Current?.ShowMessage(new Message($"{loc.Translate(info.pickUpMessage)} {loc.Translate(info.title)}"));
        return true;
    }
}

/// <summary>Marks an object that shows on the map (the player, and whatever else must).</summary>
public sealed class MinimapIcon : Component
{
}
