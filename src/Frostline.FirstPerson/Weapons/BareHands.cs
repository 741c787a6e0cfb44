using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>Shows the player's bare hands in view only while no weapon is in them.</summary>
public sealed class BareHands : Component
{
    [Required]
    public SceneObject? Hands { get; set; }

    private WeaponHandler? weapons;

    protected override void Awake() => weapons = GetComponent<WeaponHandler>();

    protected override void LateUpdate()
    {
        if (Hands == null || weapons == null) return;
        var show = weapons.CurrentWeapon == null;
        if (Hands.ActiveSelf != show) Hands.SetActive(show);
    }
}
