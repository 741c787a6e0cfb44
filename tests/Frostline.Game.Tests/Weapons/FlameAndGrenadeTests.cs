/*
 * Fires the flamethrower and the grenade launcher in a stepped world and checks what the flame
 * volume and the blast do to enemies, props and the player. The tests start from the same saved
 * arsenal, wield a weapon through the rig, fire by click or by direct call, then step frames and
 * read back scales, health and velocities. Targets are placed by hand along +Z, the line of fire,
 * so the coordinates decide who is reached. Time passes just when the rig steps, which is why
 * waits are worked out from the weapon's own durations.
 */
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using static Frostline.Content.Weapons.WeaponAssets;

namespace Frostline.Game.Tests.Weapons;

public sealed class FlameAndGrenadeTests
{
    /// <summary>
    /// Loads 60 units of flame and 4 grenades, with 4 more grenades in reserve, so no test here
    /// runs dry. The 60 is also the starting figure for the round count in the trigger-holding
    /// test.
    /// </summary>
    private static WeaponState Armed() => Saves.Weapons(
        clips: new[] { (FlamethrowerName, 60), (GrenadegunName, 4) },
        reserve: new[] { (AmmoUnits.GrenadegunBullet, 4) });

    /// <summary>
    /// Makes a collider without a body, so it stays put unless the caller adds a Rigidbody. Layer
    /// and trigger flag decide whether a grenade passes through it; the defaults give a solid
    /// obstacle.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, Vector3 size, int layer = LayerMask.Default, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>The game's small enemy, with ten health and a burn too slow to tick within a test.</summary>
    private static SmallEnemy Ghoul(ArmedRig rig, Vector3 at)
    {
        var enemy = rig.world.Instantiate(EnemyTemplates.Small(), at, Quaternion.Identity).GetComponent<SmallEnemy>()!;
        enemy.EnemyDamage!.CurrentHealth = 10f;
        // With burn ticks 30 seconds apart, a health loss seen within a test comes from the direct
        // hit alone and can be compared exactly with the weapon's damage.
        enemy.damageFireFrequency = 30f;
        return enemy;
    }

    /// <summary>
    /// Reads the depth of the damage volume frame by frame, then checks the closing time from both
    /// sides: still open 0.05 s before it is due, shut 0.05 s after.
    /// </summary>
    [Fact]
    public void One_flamethrower_shot_grows_the_flame_over_a_tenth_of_a_second_and_holds_it_for_the_delay()
    {
        using var rig = new ArmedRig(Armed());
        var weapon = rig.Wield(WeaponType.Flamethrower);
        var gun = weapon.GetComponent<Firegun>()!;
        var volume = gun.damageTrigger!.Transform;
        Assert.Equal(Vector3.Zero, volume.LocalScale);
        Assert.False(gun.IsOpen);

        Assert.True(weapon.TryFire());
        // The first depth is read before any step, because the shot itself already grows the flame
        // by one frame's share. Eight steps follow, so nine frames of growth and hold are used up
        // by the end of the loop.
        var depths = new List<float> { volume.LocalScale.Z };
        for (var i = 0; i < 8; i++)
        {
            rig.Step();
            depths.Add(volume.LocalScale.Z);
        }
        // Up in equal steps of a frame's share of the 0.1 s, then held at full size.
        var step = gun.maxTriggerSize.Z * ArmedRig.Frame / Firegun.GrowTime;
        Assert.Equal(step, depths[0], 3);
        // The expected depth is built from the previous reading and capped at full size, so a
        // jump, a stall or an overshoot fails at the frame where it happens.
        for (var i = 1; i < 6; i++) Assert.Equal(Math.Min(gun.maxTriggerSize.Z, depths[i - 1] + step), depths[i], 3);
        Assert.Equal(gun.maxTriggerSize, volume.LocalScale);
        Assert.True(gun.IsOpen);
        Assert.True(gun.light!.ActiveSelf);

        var open = Firegun.GrowTime + gun.flameDelay;
        // Nine frames of the open time are already spent, so they are taken off along with the
        // 0.05 s margin.
        rig.StepSeconds(open - 9 * ArmedRig.Frame - 0.05f);
        Assert.True(gun.IsOpen, "closed too early");
        rig.StepSeconds(0.1f);
        Assert.False(gun.IsOpen);
        Assert.Equal(Vector3.Zero, volume.LocalScale);
        Assert.False(gun.light.ActiveSelf);
    }

    /// <summary>
    /// Later shots must prolong the flame: a second of holding is followed by a full flameDelay
    /// counted from the release, not from the first shot.
    /// </summary>
    [Fact]
    public void Holding_the_trigger_keeps_the_flame_open_until_the_delay_after_the_last_shot()
    {
        using var rig = new ArmedRig(Armed());
        var weapon = rig.Wield(WeaponType.Flamethrower);
        var gun = weapon.GetComponent<Firegun>()!;

        rig.input.PressMouse();
        rig.StepSeconds(1f);
        Assert.True(gun.IsOpen);
        rig.input.ReleaseMouse();
        var shots = rig.Count<ShotEvent>();
        // About ten shots a second, with one either way for where the frames fall. The manager's
        // count is then compared with the shots actually told, so the exact number does not
        // matter.
        Assert.InRange(shots, 9, 11);
        Assert.Equal(60 - shots, rig.manager.Weapons[Flamethrower]);

        rig.StepSeconds(gun.flameDelay - 0.05f);
        Assert.True(gun.IsOpen);
        // One frame is added to the margin because the last shot may have come a little before or
        // after the release.
        rig.StepSeconds(0.1f + ArmedRig.Frame);
        Assert.False(gun.IsOpen);
    }

    /// <summary>
    /// The flame overlaps the enemy for many frames, yet damage must be dealt once per entry. The
    /// crate stands at the same depth but three units to the side, which shows that width counts as
    /// well as distance.
    /// </summary>
    [Fact]
    public void An_enemy_the_flame_reaches_is_hurt_once_and_set_burning_and_others_are_left_alone()
    {
        using var rig = new ArmedRig(Armed());
        var enemy = Ghoul(rig, new Vector3(0, 0, 2.5f));
        var crate = Box("Crate", new Vector3(-3, 1f, 2.5f), Vector3.One);
        var crateHealth = crate.AddComponent<DamageHandler>();
        var weapon = rig.Wield(WeaponType.Flamethrower);
        var gun = weapon.GetComponent<Firegun>()!;

        rig.Click();
        rig.StepSeconds(0.6f);

        Assert.Equal(10f - gun.damage, enemy.EnemyDamage!.CurrentHealth);
        Assert.True(enemy.IsBurning);
        Assert.True(enemy.damageFireParticle!.IsPlaying);
        Assert.Equal(10f, crateHealth.CurrentHealth);

        // The flame went out; the next one is a new entry and hurts again.
        rig.Click();
        rig.StepSeconds(0.6f);
        Assert.Equal(10f - 2 * gun.damage, enemy.EnemyDamage.CurrentHealth);
        Assert.True(enemy.IsBurning);
    }

    /// <summary>
    /// Two trigger boxes stand in the way and must be ignored, and the wall behind them must set
    /// off the burst. Board, crate and enemy stand near the wall to feel the blast, while the
    /// bystander and the player are far enough off to stay unhurt.
    /// </summary>
    [Fact]
    public void A_grenade_flies_through_what_stops_no_bullet_and_bursts_on_the_wall()
    {
        using var rig = new ArmedRig(Armed());
        Box("SnowVolume", new Vector3(0, 1.5f, 4f), new Vector3(4, 4, 1), LayerMask.IgnoreRaycast, trigger: true);
        Box("AmmoBox", new Vector3(0, 1.5f, 6f), new Vector3(2, 2, 0.5f), FirstPersonLayers.Interactable, trigger: true);
        Box("Wall", new Vector3(0, 1.5f, 12f), new Vector3(10, 6, 0.4f));
        var board = Box("Board", new Vector3(1.5f, 1.2f, 11.5f), new Vector3(1, 1, 0.1f));
        var boardHealth = board.AddComponent<DamageHandler>();
        var crate = Box("Crate", new Vector3(-1.5f, 0.5f, 11f), new Vector3(0.6f, 0.6f, 0.6f));
        var crateBody = crate.AddComponent<Rigidbody>();
        var ghoul = Ghoul(rig, new Vector3(0.5f, 0, 10.5f));
        var bystander = Ghoul(rig, new Vector3(-8, 0, 3f));

        var launcher = rig.Wield(WeaponType.Grenadegun);
        rig.Click();
        var grenade = launcher.GetComponent<Grenadegun>()!.LastGrenade!;
        Assert.NotNull(grenade);
        // The grenade must be free of the launcher, since a parented one would be carried along by
        // the player's movements.
        Assert.Equal(LayerMask.Default, grenade.SceneObject.Layer);
        Assert.Null(grenade.Transform.Parent);

        // Taken before the blast, as the throw is judged by how far the body has moved from here.
        var hipsBefore = ghoul.MainRigidbody!.Position;
        var passed = new List<float>();
        Assert.True(rig.StepUntil(() =>
        {
            // Positions are kept just while the grenade is whole, so the list holds flight and not
            // the burst point. The ammo box ends at z 6.25, hence the check for a position past
            // 6.5.
            if (!grenade.HasExploded) passed.Add(grenade.Transform.Position.Z);
            return grenade.HasExploded;
        }, 3f), "the grenade never burst");
        Assert.Contains(passed, z => z > 6.5f);
        // The wall's near face is at z 11.8, so a burst in this range means the grenade got past
        // both triggers and not through the wall.
        Assert.InRange(grenade.Transform.Position.Z, 10.5f, 12f);

        rig.StepSeconds(0.3f);
        Assert.True(boardHealth.IsDead);
        Assert.Equal(0f, boardHealth.CurrentHealth);
        // The crate stands at x -1.5, left of the line of flight, so away from the blast means
        // towards negative X.
        Assert.True(crateBody.Velocity.X < -0.5f, $"the crate should be thrown away from the blast, not {crateBody.Velocity}");
        Assert.True(ghoul.IsDead);
        Assert.Equal(EnemyState.Dead, ghoul.CurrentState);
        // Thrown away from where the grenade burst (the wall side), not merely dropped.
        var thrown = ghoul.MainRigidbody!.Position - hipsBefore;
        // Either the distance moved or the present speed is enough, because the body may have come
        // to rest, or barely set off, when it is looked at.
        Assert.True(thrown.Z < -0.1f || ghoul.MainRigidbody.Velocity.Z < -0.5f, $"the body should fly back from the blast, moved {thrown}, moving {ghoul.MainRigidbody.Velocity}");
        Assert.False(bystander.IsDead);
        Assert.Equal(10f, LocalPlayer.Health);

        // The burst grenade stays in the world for LingerTime, which is what lets the checks above
        // still read its position.
        rig.StepSeconds(Grenade.LingerTime + 0.1f);
        Assert.True(grenade.IsDestroyed || grenade.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The wall's face is 2.3 units from the player, close enough for the blast to reach back.
    /// </summary>
    [Fact]
    public void A_blast_that_catches_the_player_hurts_and_throws_them_away_from_it()
    {
        using var rig = new ArmedRig(Armed());
        Box("Wall", new Vector3(0, 1.5f, 2.5f), new Vector3(10, 6, 0.4f));
        rig.Wield(WeaponType.Grenadegun);
        rig.Click();
        var grenade = rig.Weapons.CurrentWeapon!.GetComponent<Grenadegun>()!.LastGrenade!;
        Assert.True(rig.StepUntil(() => grenade.HasExploded, 2f));
        rig.Step(3);

        Assert.Equal(10f - grenade.playerDamage, LocalPlayer.Health);
        var push = rig.Player.GetComponent<PlayerKnockback>()!;
        // Measured after the hit has landed, so the distance below is the push carrying on over
        // time and not a single jump.
        var z = rig.Player.Transform.Position.Z;
        rig.StepSeconds(0.5f);
        Assert.True(rig.Player.Transform.Position.Z < z - 0.2f, "the player should be thrown back from the wall");
        Assert.True(push.Velocity.Length() < grenade.playerExplosionForce);
    }
}
