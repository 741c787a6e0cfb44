using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;

namespace Frostline.FirstPerson;

/// <summary>
/// Wields the walking player's weapons: the <see cref="Weapon"/> objects below the player, one
/// active at a time. Index 0 is the empty hands; a weapon's index is its <see cref="Weapon.Slot"/>
/// (the number keys "Weapon1" to "Weapon6"); "NextWeapon" and "PreviousWeapon" (mouse wheel,
/// gamepad) step through the weapons held. "Fire" and "Reload" go to the wielded weapon. A weapon
/// is wielded only while its kind is in the <see cref="PlayerInventory"/>.
/// </summary>
public sealed class WeaponHandler : Component
{
    public const int NoWeapon = 0;

    private static readonly string[] slotButtons = { "Weapon1", "Weapon2", "Weapon3", "Weapon4", "Weapon5", "Weapon6" };

    private List<Weapon> weapons = new();
    private PlayerInventory? inventory;
    private FirstPersonController? controller;
    private PlayerDamageHandler? damage;
    private Routine? switching;
    private int targetIndex;

    /// <summary>A newly given weapon is taken in hand at once.</summary>
    public bool AutoWieldNewWeapons { get; set; } = true;

    /// <summary>Every weapon below the player, in slot order.</summary>
    public IReadOnlyList<Weapon> Weapons => weapons;

    /// <summary>The slot of the wielded weapon; 0 with empty hands.</summary>
    public int CurrentWeaponIndex { get; private set; }

    public Weapon? CurrentWeapon { get; private set; }

    /// <summary>The inventory kind of the wielded weapon, or null with empty hands.</summary>
    public ItemType? CurrentItemType => CurrentWeapon?.ItemType;

    /// <summary>The crosshair of the wielded weapon, or null.</summary>
    public Texture? CurrentCrosshair => CurrentItemType?.Crosshair;

    /// <summary>The fire control's picture for the wielded weapon, or null.</summary>
    public Texture? CurrentFireIcon => CurrentItemType?.FireIcon;

    /// <summary>A switch of weapons is under way.</summary>
    public bool IsSwitching => switching is { IsDone: false };

    /// <summary>The slot being switched to, or the current one.</summary>
    public int TargetIndex => IsSwitching ? targetIndex : CurrentWeaponIndex;

    public PlayerInventory? Inventory => inventory;

    /// <summary>A weapon (or the empty hands, null) was taken in hand.</summary>
    public event Action<Weapon?>? WeaponActivated;

    /// <summary>The wielded weapon fired one shot.</summary>
    public event Action<Weapon>? WeaponShot;

    /// <summary>A clip weapon finished a reload: its kind, the unit kind and the units that went in.</summary>
    public event Action<Weapon, UnitBankType, UnitType, int>? WeaponReloaded;

    protected override void Awake()
    {
        inventory = GetComponent<PlayerInventory>();
        controller = GetComponent<FirstPersonController>();
        damage = GetComponent<PlayerDamageHandler>();
        weapons = GetComponentsInChildren<Weapon>(includeInactive: true).OrderBy(w => w.Slot).ToList();
        foreach (var w in weapons)
        {
            w.Fired += OnFired;
            w.Reloaded += OnReloaded;
            // Nothing is in hand until something is wielded.
            w.SceneObject.SetActive(false);
        }
        if (inventory != null) inventory.ItemAdded += OnItemAdded;
        if (damage != null) damage.Died += OnDied;
    }

    protected override void OnDestroy()
    {
        foreach (var w in weapons)
        {
            w.Fired -= OnFired;
            w.Reloaded -= OnReloaded;
        }
        if (inventory != null) inventory.ItemAdded -= OnItemAdded;
        if (damage != null) damage.Died -= OnDied;
    }

    /// <summary>The weapon of a slot, or null.</summary>
    public Weapon? WeaponAt(int index) => index == NoWeapon ? null : weapons.FirstOrDefault(w => w.Slot == index);

    /// <summary>The weapon that stands for an inventory kind, or null.</summary>
    public Weapon? WeaponFor(ItemType type) => weapons.FirstOrDefault(w => w.ItemType == type);

    /// <summary>Whether the slot can be wielded now: the empty hands, or a weapon whose kind is held.</summary>
    public bool CanWield(int index)
    {
        if (index == NoWeapon) return true;
        var w = WeaponAt(index);
        return w?.ItemType != null && inventory != null && inventory.HasItem(w.ItemType);
    }

    /// <summary>
    /// The weapon-select activity: puts the wielded weapon away and takes up the one of this slot
    /// (0 puts everything away). False, and nothing changes, when the slot can't be wielded.
    /// </summary>
    public bool SelectWeapon(int index)
    {
        if (!CanWield(index)) return false;
        if (IsSwitching)
        {
            if (targetIndex == index) return true;
            StopRoutine(switching);
            switching = null;
        }
        else if (index == CurrentWeaponIndex)
        {
            return true;
        }
        targetIndex = index;
        // With nothing to put away the new weapon comes up at once, inside this call.
        var run = StartRoutine(Switch(index));
        if (!run.IsDone) switching = run;
        return true;
    }

    private IEnumerator Switch(int index)
    {
        var old = CurrentWeapon;
        if (old != null && old.IsActiveAndEnabled)
        {
            old.IsHolstering = true;
            var down = 0f;
            while (down < old.HolsterTime)
            {
                yield return null;
                down += Time.DeltaTime;
            }
            old.IsHolstering = false;
        }
        // Done before the activation: its listeners may start the next switch.
        switching = null;
        Activate(index);
    }

    private void Activate(int index)
    {
        var next = WeaponAt(index);
        if (CurrentWeapon != null && CurrentWeapon != next) CurrentWeapon.SceneObject.SetActive(false);
        CurrentWeapon = next;
        CurrentWeaponIndex = index;
        next?.SceneObject.SetActive(true);
        WeaponActivated?.Invoke(next);
    }

    /// <summary>The held weapons' slots, in order.</summary>
    public List<int> HeldSlots() => weapons.Where(w => CanWield(w.Slot)).Select(w => w.Slot).Distinct().ToList();

    /// <summary>Steps to the next (+1) or previous (−1) weapon held, wrapping around; false when none is held.</summary>
    public bool Cycle(int direction)
    {
        var held = HeldSlots();
        if (held.Count == 0) return false;
        var from = TargetIndex;
        int next;
        if (direction >= 0) next = held.FirstOrDefault(s => s > from, held[0]);
        else next = held.LastOrDefault(s => s < from, held[^1]);
        return SelectWeapon(next);
    }

    protected override void Update()
    {
        if (!World.TryGetSystem<InputRig>(out var rig)) return;
        if (damage is { IsDead: true }) return;
        if (controller != null ? !controller.AcceptsInput : GameplayPause.IsPausedInCurrentWorld) return;

        for (var i = 0; i < slotButtons.Length; i++)
            if (rig.GetButtonDown(slotButtons[i]))
                SelectWeapon(i + 1);
        if (rig.GetButtonDown("NextWeapon")) Cycle(+1);
        if (rig.GetButtonDown("PreviousWeapon")) Cycle(-1);

        var weapon = CurrentWeapon;
        if (weapon == null || IsSwitching) return;
        if (rig.GetButtonDown("Reload")) weapon.TryReload();
        var trigger = weapon.Automatic ? rig.GetButton("Fire") : rig.GetButtonDown("Fire");
        if (trigger) weapon.TryFire();
    }

    private void OnFired(Weapon weapon)
    {
        if (weapon != CurrentWeapon) return;
        // The view climbs a little with each shot; the player pulls it back down.
        if (controller != null && weapon.RecoilPitch != 0) controller.SetLook(controller.Yaw, controller.Pitch - weapon.RecoilPitch);
        WeaponShot?.Invoke(weapon);
    }

    private void OnReloaded(Weapon weapon, int units)
    {
        if (weapon.Bank is { } bank) WeaponReloaded?.Invoke(weapon, bank, bank.Unit, units);
    }

    private void OnItemAdded(ItemType type)
    {
        if (!AutoWieldNewWeapons || !IsActiveAndEnabled || damage is { IsDead: true }) return;
        var w = WeaponFor(type);
        if (w != null) SelectWeapon(w.Slot);
    }

    // The dead don't hold weapons.
    private void OnDied(DamageHandler _)
    {
        if (IsActiveAndEnabled) SelectWeapon(NoWeapon);
    }
}
