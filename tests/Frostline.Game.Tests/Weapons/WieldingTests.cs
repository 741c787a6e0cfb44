/*
 * Exercises choosing, drawing and putting away weapons through keys, wheel and gamepad. A switch
 * takes several frames, so tests step until it is over before reading the current weapon. They
 * compare the handler's view with the manager's saved index and rounds, and count events on the
 * rig to catch repeated or missing announcements.
 */
using Frostline.Content.Weapons;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using static Frostline.Content.Weapons.WeaponAssets;

namespace Frostline.Game.Tests.Weapons;

public sealed class WieldingTests
{
    /// <summary>
    /// Holds the axe, shotgun and grenadegun, starting on the axe. The gaps between them let tests
    /// show that weapons not held are refused or skipped.
    /// </summary>
    private static WeaponState Three() => Saves.Weapons(current: SlotOf(WeaponType.Axe),
        clips: new[] { (AxeName, 0), (ShotgunName, 6), (GrenadegunName, 4) });

    [Fact]
    public void Number_keys_wield_only_what_is_held_and_each_change_is_told_once()
    {
        using var rig = new ArmedRig(Three());
        // Drops whatever was raised while the rig was set up, so the counts below cover only the
        // key presses.
        rig.events.Clear();

        rig.Tap(Key.Digit2); // no pistol
        rig.StepSeconds(1f);
        Assert.Same(Axe, rig.Weapons.CurrentItemType);
        Assert.Equal(0, rig.Count<WeaponChanged>());

        rig.Wield(WeaponType.Shotgun);
        Assert.Equal(1, rig.Count<WeaponChanged>());
        Assert.Equal(SlotOf(WeaponType.Shotgun), rig.manager.CurrentWeaponIndex);
        Assert.True(rig.Weapons.CurrentWeapon!.SceneObject.ActiveSelf);
        Assert.Single(rig.Weapons.Weapons, w => w.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_wheel_and_the_gamepad_step_through_the_weapons_held_and_wrap_around()
    {
        using var rig = new ArmedRig(Three());
        rig.input.ConnectGamepad();
        var order = new List<ItemType?>();
        // Stepping through weapons is checked one switch at a time; each has to end before the
        // next input.
        void Settle() => Assert.True(rig.StepUntil(() => !rig.Weapons.IsSwitching, 2f));

        for (var i = 0; i < 3; i++)
        {
            rig.input.Scroll(-1); // wheel down: next
            rig.Step();
            Settle();
            order.Add(rig.Weapons.CurrentItemType);
        }
        // Three steps from the axe visit the other two and wrap back to it.
        Assert.Equal(new ItemType?[] { Shotgun, WeaponAssets.Grenadegun, Axe }, order);

        rig.input.Press(GamepadButton.LeftShoulder);
        rig.Step();
        rig.input.Release(GamepadButton.LeftShoulder);
        Settle();
        // Going back from the axe, the first weapon held, wraps round to the last.
        Assert.Same(WeaponAssets.Grenadegun, rig.Weapons.CurrentItemType);
    }

    [Fact]
    public void A_weapon_can_t_fire_while_it_is_drawn_nor_once_the_player_is_dead()
    {
        using var rig = new ArmedRig(Three());
        rig.Tap(Key.Digit3);
        // The shotgun becomes current before it is ready to fire; stopping at that moment catches
        // it while still being drawn.
        Assert.True(rig.StepUntil(() => rig.Weapons.CurrentItemType == Shotgun, 1f));
        var shotgun = rig.Weapons.CurrentWeapon!;
        Assert.False(shotgun.IsReady);
        Assert.False(shotgun.TryFire());
        Assert.True(rig.StepUntil(() => shotgun.IsReady, 1f));
        // Remembered before death, because putting the weapon away then must not overwrite the
        // saved selection.
        var selected = rig.manager.CurrentWeaponIndex;

        LocalPlayer.Damage(50f);
        Assert.True(LocalPlayer.IsDead);
        Assert.True(rig.StepUntil(() => rig.Weapons.CurrentWeapon == null, 1f), "the dead put their weapon away");
        rig.Click();
        rig.Tap(Key.Digit3);
        rig.StepSeconds(1f);
        Assert.Equal(0, rig.Count<ShotEvent>());
        Assert.Null(rig.Weapons.CurrentWeapon);
        // The refused shot while drawing and the click after death must both leave the six loaded
        // shells untouched.
        Assert.Equal(6, rig.manager.Weapons[Shotgun]);
        Assert.Equal(selected, rig.manager.CurrentWeaponIndex); // a come-back or save still holds the shotgun
    }

    [Fact]
    public void Putting_everything_away_is_slot_zero_and_is_saved_as_the_selection()
    {
        using var rig = new ArmedRig(Three());
        Assert.True(rig.Weapons.SelectWeapon(WeaponHandler.NoWeapon));
        Assert.True(rig.StepUntil(() => !rig.Weapons.IsSwitching, 1f));
        Assert.Null(rig.Weapons.CurrentWeapon);
        // Unlike the putting away at death, a deliberate choice of no weapon does change the saved
        // index.
        Assert.Equal(0, rig.manager.CurrentWeaponIndex);
        Assert.All(rig.Weapons.Weapons, w => Assert.False(w.SceneObject.ActiveSelf));
    }
}
