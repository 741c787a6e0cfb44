/*
 * Puts pickups and look volumes in front of a standing player and checks what the interaction
 * probe reports, what the use key does with it and which crosshair is shown. The probe works as
 * the rig steps, so a test moves things, steps, and then reads the probe or the recorded events.
 * Solid pickups and trigger volumes are reported separately, through Current and CurrentTrigger,
 * with an event type for each.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Player;
using static Frostline.Content.Weapons.WeaponAssets;

namespace Frostline.Game.Tests.Weapons;

public sealed class InteractionTests
{
    /// <summary>
    /// The object is switched off while it is put together, so that the item has its info and name
    /// when it comes alive. Activation is also when an item already in the record hides itself, so
    /// the returned pickup may be inactive.
    /// </summary>
    private static WeaponItem Pickup(string name, WeaponItemInfo info, Vector3 at)
    {
        var obj = new SceneObject(name) { Layer = FirstPersonLayers.Interactable };
        obj.SetActive(false);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.3f, 0.3f);
        var item = obj.AddComponent<WeaponItem>();
        item.info = info;
        item.InteractCrosshair = new Texture("Hand", 4, 4);
        obj.SetActive(true);
        return item;
    }

    /// <summary>
    /// The smallest thing the probe can report as a trigger: a component with a reach of 2 units
    /// and no behaviour.
    /// </summary>
    private sealed class LookVolume : Component, IInteractableTrigger
    {
        public float InteractDistance => 2f;
    }

    /// <summary>
    /// Follows one shotgun from being seen to being in hand, then makes a second pickup of the same
    /// name to show that the record goes by name and not by object.
    /// </summary>
    [Fact]
    public void Looking_at_a_weapon_within_reach_names_it_and_use_picks_it_up_for_good()
    {
        using var rig = new ArmedRig();
        var shotgun = Pickup("ShotgunOnTheBench", ShotgunInfo, new Vector3(0, 1.65f, 1.5f));
        rig.Step();

        Assert.Same(shotgun, rig.Probe.Current);
        Assert.Same(shotgun, rig.events.OfType<InteractableChanged>().Last().interactable);
        Assert.Same(shotgun.InteractCrosshair, rig.Probe.Crosshair);

        rig.Tap(Key.E);
        Assert.False(shotgun.SceneObject.ActiveSelf);
        Assert.True(rig.manager.HasWeapon(ShotgunInfo, "ShotgunOnTheBench"));
        Assert.Equal("ShotgunOnTheBench", rig.events.OfType<WeaponAdded>().Single().name);
        // Taking the item must also clear the look, otherwise listeners would keep offering
        // something that is gone.
        Assert.Null(rig.events.OfType<InteractableChanged>().Last().interactable);
        Assert.True(rig.StepUntil(() => rig.Weapons.CurrentItemType == Shotgun, 1f), "a new weapon comes to hand");

        // In the next game the record keeps the pickup hidden.
        var again = Pickup("ShotgunOnTheBench", ShotgunInfo, new Vector3(2, 1.65f, 1.5f));
        Assert.False(again.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The two reasons for not seeing an item are tried apart: first distance with a clear view,
    /// then a wall with the item within reach. Switching the wall off proves that it alone was in
    /// the way.
    /// </summary>
    [Fact]
    public void Things_beyond_reach_or_behind_a_wall_are_not_looked_at()
    {
        using var rig = new ArmedRig();
        var far = Pickup("FarPistol", PistolInfo, new Vector3(0, 1.65f, 3.5f));
        rig.Step();
        Assert.Null(rig.Probe.Current);

        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.65f, 1.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.1f);
        far.Transform.Position = new Vector3(0, 1.65f, 1.8f);
        rig.Step();
        Assert.Null(rig.Probe.Current);

        wall.SetActive(false);
        rig.Step();
        Assert.Same(far, rig.Probe.Current);
        Assert.Empty(rig.events.OfType<WeaponAdded>());
    }

    /// <summary>
    /// The volume's near face is at z 2.5 and its reach is 2. From z 0 it is 2.5 away and not
    /// reported, from z 1 it is 1.5 away and reported, and from z -1 it is 3.5 away and dropped
    /// again.
    /// </summary>
    [Fact]
    public void A_look_volume_counts_within_its_own_distance_and_each_change_is_told_once()
    {
        using var rig = new ArmedRig();
        var obj = new SceneObject("SeatVolume") { Layer = FirstPersonLayers.Interactable };
        obj.Transform.Position = new Vector3(0, 1.65f, 3.5f);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var volume = obj.AddComponent<LookVolume>();
        rig.Step(3);
        Assert.Null(rig.Probe.CurrentTrigger);

        rig.Player.Transform.Position = new Vector3(0, 0, 1f);
        rig.Step(3);
        Assert.Same(volume, rig.Probe.CurrentTrigger);
        rig.Player.Transform.Position = new Vector3(0, 0, -1f);
        rig.Step(3);
        Assert.Null(rig.Probe.CurrentTrigger);

        var told = rig.events.OfType<InteractableTriggerChanged>().Select(e => e.trigger).ToList();
        // Nine frames pass but just two events are expected: one on gaining the volume and one,
        // with null, on losing it. Starting with nothing in view tells nothing.
        Assert.Equal(new IInteractableTrigger?[] { volume, null }, told);
    }

    [Fact]
    public void The_crosshair_hides_until_its_timeout_and_otherwise_shows_the_remembered_one()
    {
        using var rig = new ArmedRig();
        var dot = new Texture("Dot", 2, 2);
        rig.Probe.DefaultCrosshair = dot;
        Assert.Same(dot, rig.Probe.Crosshair);
        // The timeout is a moment on the world clock, not a duration, so the current time has to
        // be added.
        rig.Probe.CrosshairTimeout = rig.world.Time.TimeSinceStart + 0.5;
        Assert.Null(rig.Probe.Crosshair);
        rig.StepSeconds(0.6f);
        Assert.Same(dot, rig.Probe.Crosshair);
    }
}
