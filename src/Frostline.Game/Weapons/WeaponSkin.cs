/*
 * Sets the main texture of one material from the profile's owned skins, on enabling and again
 * after each WeaponSkinAddedEvent while enabled. Enabling rereads the profile, so a skin gained
 * while this was disabled still shows.
 */
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Player;

/// <summary>Dresses a weapon model in its skin's texture when the profile owns the skin, else in the plain one.</summary>
public sealed class WeaponSkin : Component
{
    private readonly Subscriptions subscriptions = new();

    [Required]
    public Material? weaponBody;
    [Required]
    public Texture? defaultTexture;
    [Required]
    public Texture? skinTexture;
    public WeaponSkinType skin = WeaponSkinType.Gold;

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<WeaponSkinAddedEvent>(_ => UpdateSkin()));
        UpdateSkin();
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void UpdateSkin()
    {
        if (weaponBody == null) return;
        // Writes into the referenced material itself. Changing the skin field alone shows nothing
        // until this runs again.
        weaponBody.MainTexture = ProfileManager.Default.GetWeaponSkins().Contains(skin) ? skinTexture : defaultTexture;
    }
}
