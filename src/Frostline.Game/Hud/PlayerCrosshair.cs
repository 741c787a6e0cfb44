using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>
/// The crosshair in the player's own interface. It shows what the framework's interaction probe
/// wants drawn (the looked-at interactable's picture, else the remembered weapon crosshair) and
/// goes away when the player dies; the next player brings a new one. When a weapon comes up, its
/// crosshair becomes the remembered one.
/// </summary>
public sealed class PlayerCrosshair : Component
{
    public const float WeaponCrosshairWait = 0.5f;

    /// <summary>The texture shown; the probe writes it every frame.</summary>
    public Texture? imageCrosshair;
    public bool hide;
    public bool hideOnDeath = true;

    private readonly Subscriptions subscriptions = new();
    private InteractionProbe? probe;
    private WeaponHandler? weapons;
    private PlayerDamageHandler? damage;
    private RawImage? rawImage;
    private Routine? follow;

    protected override void Awake()
    {
        probe = GetComponentInParent<InteractionProbe>();
        weapons = GetComponentInParent<WeaponHandler>();
        damage = GetComponentInParent<PlayerDamageHandler>();
        rawImage = GetComponentInChildren<RawImage>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<PlayerDeathEvent>(_ => Hide()));
        subscriptions.Add(EventBus.Default.Subscribe<PlayerExploded>(_ => Hide()));
        subscriptions.Add(EventBus.Default.Subscribe<WeaponAdded>(OnWeaponAdded));
        subscriptions.Add(EventBus.Default.Subscribe<WeaponChanged>(_ => OnWeaponChanged()));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        StopRoutine(follow);
        follow = null;
    }

    /// <summary>Whether the crosshair shows now.</summary>
    public bool IsShown => rawImage != null && rawImage.SceneObject.ActiveSelf && rawImage.Enabled;

    protected override void LateUpdate()
    {
        if (probe != null) imageCrosshair = probe.Crosshair;
        if (rawImage == null) return;
        rawImage.Texture = imageCrosshair;
        var dead = damage is { IsDead: true };
        rawImage.SceneObject.SetActive(!hide && !(hideOnDeath && dead));
        // Nothing to show is not a white square.
        rawImage.Enabled = imageCrosshair != null;
    }

    private void Hide()
    {
        hide = true;
    }

    private void OnWeaponAdded(WeaponAdded e)
    {
        if (probe != null && e.info.itemType.Crosshair is { } crosshair) probe.DefaultCrosshair = crosshair;
    }

    private void OnWeaponChanged()
    {
        if (damage is { IsDead: true } || !IsActiveAndEnabled) return;
        StopRoutine(follow);
        follow = StartRoutine(FollowWeapon());
    }

    // The new weapon comes up a moment after the change; take its crosshair once it is in hand.
    private IEnumerator FollowWeapon()
    {
        var waited = 0f;
        while (waited < WeaponCrosshairWait && weapons?.CurrentCrosshair == probe?.DefaultCrosshair)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        if (probe != null) probe.DefaultCrosshair = weapons?.CurrentCrosshair;
        follow = null;
    }
}
