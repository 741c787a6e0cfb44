using System.Collections;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Player;

/// <summary>
/// On the walking player: fills the framework's inventory from the <see cref="WeaponManager"/>
/// when the player object is made (weapons with their rounds, reserve and golden units, then the
/// saved selection), and afterwards keeps the manager's record in step with what the framework
/// does: each shot spends a round, each reload moves reserve into a clip, each change of weapon
/// is the new selection. Additions made while play is paused reach the framework when it resumes.
/// </summary>
public sealed class PlayerWeaponHandler : Component
{
    private readonly Subscriptions subscriptions = new();
    private PlayerInventory? inventory;
    private WeaponHandler? handler;

    /// <summary>Set on the object, or the enabled manager of the world.</summary>
    public WeaponManager? weaponManager;

    /// <summary>The initial load into the framework has finished.</summary>
    public bool isInitialize;

    private WeaponManager? Manager => weaponManager is { IsDestroyed: false } m ? m : WeaponManager.Current;

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<WeaponAdded>(e => AddWeapon(e.info.itemType, null)));
        subscriptions.Add(EventBus.Default.Subscribe<BulletsAdded>(e => AddUnits(e.info.bulletType, e.amount)));
        subscriptions.Add(EventBus.Default.Subscribe<GoldenBulletsAddedEvent>(OnGoldenBulletsAdded));
        subscriptions.Add(EventBus.Default.Subscribe<ShotEvent>(_ => OnShot()));
        subscriptions.Add(EventBus.Default.Subscribe<WeaponReloadedEvent>(OnReloaded));
        subscriptions.Add(EventBus.Default.Subscribe<WeaponChanged>(_ => OnWeaponChanged()));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected override void Start()
    {
        handler = GetComponent<WeaponHandler>();
        inventory = GetComponent<PlayerInventory>();
        var manager = Manager;
        if (manager == null || handler == null || inventory == null)
        {
            WeaponManager.logger.Error("PlayerWeaponHandler: no weapon manager, weapon handler or inventory on", Name);
            return;
        }
        // Owned by the manager, so the load finishes even if this component is switched off meanwhile.
        manager.StartRoutine(InitialLoad(manager));
    }

    private IEnumerator InitialLoad(WeaponManager manager)
    {
        yield return new WaitForSeconds(0.03f);
        while (handler is { IsDestroyed: false } h && !h.SceneObject.ActiveInHierarchy) yield return null;
        if (!Alive) yield break;
        foreach (var (type, rounds) in manager.Weapons.ToList()) AddWeapon(type, rounds);
        foreach (var (unit, count) in manager.Bullets.ToList()) AddUnits(unit, count);
        // Golden units are plain units inside the framework.
        foreach (var (unit, count) in manager.GoldenBullets.ToList()) AddUnits(unit, count);
        if (manager.CurrentWeaponIndex >= 0) handler!.SelectWeapon(manager.CurrentWeaponIndex);
        isInitialize = true;
    }

    private bool Alive => !IsDestroyed && inventory is { IsDestroyed: false } && handler is { IsDestroyed: false };

    /// <summary>Gives a weapon to the framework (a clip weapon with these rounds, or full); a second one of a clip weapon gives a clip of units.</summary>
    private void AddWeapon(ItemType type, int? rounds) => Manager?.StartRoutine(AddWeaponRoutine(type, rounds));

    private void AddUnits(UnitType unit, int count) => Manager?.StartRoutine(AddUnitsRoutine(unit, count));

    private IEnumerator AddWeaponRoutine(ItemType type, int? rounds)
    {
        while (PlayerPauseHandler.IsPaused) yield return null;
        if (!Alive) yield break;
        var bank = type as UnitBankType;
        if (!inventory!.HasItem(type))
        {
            if (bank != null) inventory.GiveUnitBank(bank, rounds ?? bank.Capacity);
            else inventory.GiveItem(type);
        }
        else if (bank != null)
        {
            AddUnits(bank.Unit, bank.Capacity);
        }
    }

    private IEnumerator AddUnitsRoutine(UnitType unit, int count)
    {
        while (PlayerPauseHandler.IsPaused) yield return null;
        if (!Alive) yield break;
        inventory!.GiveUnits(unit, count);
    }

    private void OnGoldenBulletsAdded(GoldenBulletsAddedEvent e)
    {
        var manager = Manager;
        if (manager == null) return;
        AddUnits(manager.BulletsOf(e.ammoType).bulletType, e.bulletCount);
    }

    private void OnShot()
    {
        if (handler?.CurrentItemType is UnitBankType bank) Manager?.RemoveAmmoFromWeapon(bank, 1);
    }

    private void OnReloaded(WeaponReloadedEvent e)
    {
        var manager = Manager;
        if (manager == null) return;
        manager.RemoveBullets(e.bulletType, e.bulletCount);
        manager.AddAmmoToWeapon(e.weaponType, e.bulletCount);
    }

    private void OnWeaponChanged()
    {
        // Until the saved arsenal is in the framework, its changes are not the player's choice.
        if (!isInitialize || handler == null || Manager is not { } manager) return;
        // Dying puts the weapon away; that is not a choice to save, or the come-back starts empty-handed.
        if (GetComponent<PlayerDamageHandler>() is { IsDead: true }) return;
        manager.CurrentWeaponIndex = handler.CurrentWeaponIndex;
    }
}
