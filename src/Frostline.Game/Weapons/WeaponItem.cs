using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>
/// A weapon lying in the world. Using it picks it up: it hides and the <see cref="WeaponManager"/>
/// records the acquisition under this object's name, so a reloaded game keeps it hidden.
/// </summary>
[SavedByName("weaponItems")]
public sealed class WeaponItem : Interactable
{
    [Required]
    public WeaponItemInfo? info;

    /// <summary>Called when it is picked up (the weapon hints listen).</summary>
    public Action onPickedUp = static () => { };

    protected override void Start()
    {
        base.Start();
        InteractCrosshair = GameCrosshair(World);
    }

    protected override void OnEnable()
    {
        if (info != null && WeaponManager.Current is { } manager && manager.HasWeapon(info, Name)) SceneObject.SetActive(false);
    }

    public override bool TryInteract(SceneObject player)
    {
        var manager = WeaponManager.Current;
        if (info == null || manager == null)
        {
            WeaponManager.logger.Error("WeaponItem", Name, info == null ? "has no weapon asset" : "finds no weapon manager");
            return false;
        }
        onPickedUp();
        SceneObject.SetActive(false);
        manager.PickUpWeapon(info, Name);
        return true;
    }

    /// <summary>The game's interaction crosshair, when a game manager is there to give it.</summary>
    internal static Texture? GameCrosshair(Engine.World world) =>
        world.FindObjectOfType<GameManager>(includeInactive: true)?.InteractCrosshair;
}
