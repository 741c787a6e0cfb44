using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>
/// On the walking player: turns what the first-person framework reports into the game's bus
/// events. A shot of the wielded weapon is one <see cref="ShotEvent"/>, every weapon taken in hand
/// a <see cref="WeaponChanged"/>, a finished reload a <see cref="WeaponReloadedEvent"/>; the
/// interaction probe's changes are <see cref="InteractableChanged"/> and <see cref="InteractableTriggerChanged"/>.
/// </summary>
public sealed class FrameworkEventRelay : Component
{
    private WeaponHandler? weapons;
    private InteractionProbe? probe;

    protected override void OnEnable()
    {
        weapons = GetComponent<WeaponHandler>();
        probe = GetComponent<InteractionProbe>();
        if (weapons != null)
        {
            weapons.WeaponShot += OnShot;
            weapons.WeaponActivated += OnActivated;
            weapons.WeaponReloaded += OnReloaded;
        }
        if (probe != null)
        {
            probe.InteractableChanged += OnInteractableChanged;
            probe.TriggerChanged += OnTriggerChanged;
        }
    }

    protected override void OnDisable()
    {
        if (weapons != null)
        {
            weapons.WeaponShot -= OnShot;
            weapons.WeaponActivated -= OnActivated;
            weapons.WeaponReloaded -= OnReloaded;
        }
        if (probe != null)
        {
            probe.InteractableChanged -= OnInteractableChanged;
            probe.TriggerChanged -= OnTriggerChanged;
        }
    }

    private static void OnShot(Weapon _) => EventBus.Default.Dispatch(new ShotEvent());

    private static void OnActivated(Weapon? _) => EventBus.Default.Dispatch(new WeaponChanged());

    private static void OnReloaded(Weapon _, UnitBankType bank, UnitType unit, int count) =>
        EventBus.Default.Dispatch(new WeaponReloadedEvent(bank, unit, count));

    private static void OnInteractableChanged(Interactable? interactable) => EventBus.Default.Dispatch(new InteractableChanged(interactable));

    private static void OnTriggerChanged(IInteractableTrigger? trigger) => EventBus.Default.Dispatch(new InteractableTriggerChanged(trigger));
}
