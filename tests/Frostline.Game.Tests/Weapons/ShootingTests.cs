/*
 * Checks what a trigger pull does to the world, using simulated clicks and stepped frames. Each
 * test builds an ArmedRig first, places boxes or enemies ahead along +Z, wields a weapon, clicks,
 * and steps the world before reading the outcome. Results come from the shooter's LastProjectiles,
 * the damage handlers, the marks parented to whatever was struck and the velocity of a pushed
 * body. Distances in the assertions follow from the box centres and half sizes given to Wall.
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

public sealed class ShootingTests
{
    /// <summary>
    /// Lists each entry of WeaponsInfo with its clip filled to the bank's Capacity. A weapon whose
    /// item type is not a UnitBankType has no clip to fill and gets 0.
    /// </summary>
    private static WeaponState AllWeapons() => Saves.Weapons(clips: WeaponsInfo.Select(w => (w.name, w.itemType is UnitBankType b ? b.Capacity : 0)).ToArray());

    /// <summary>
    /// Builds a box centred on the given point, so its near face lies half the depth closer: centre
    /// Z 8 with depth 0.2 puts the face at 7.9. No world is passed in, so the tests call this only
    /// once their rig exists.
    /// </summary>
    private static SceneObject Wall(string name, Vector3 at, Vector3 size, int layer = LayerMask.Default, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    [Theory]
    [InlineData(WeaponType.Axe, 1)]
    [InlineData(WeaponType.Pistol, 1)]
    [InlineData(WeaponType.Shotgun, 8)]
    [InlineData(WeaponType.AK74, 1)]
    [InlineData(WeaponType.Flamethrower, 0)]
    [InlineData(WeaponType.Grenadegun, 0)]
    public void Each_trigger_pull_is_one_shot_however_many_projectiles_it_throws(WeaponType type, int projectiles)
    {
        using var rig = new ArmedRig(AllWeapons());
        // The near face is at Z 1.7, close enough for the short-reaching axe to strike it as well.
        Wall("Wall", new Vector3(0, 1.5f, 1.8f), new Vector3(8, 4, 0.2f));
        var weapon = rig.Wield(type);
        var loadedBefore = weapon.Loaded;

        rig.Click();
        rig.StepSeconds(0.3f);

        Assert.Equal(1, rig.Count<ShotEvent>());
        // The two weapons expecting 0 still have to raise their single ShotEvent; they just leave
        // nothing in LastProjectiles.
        Assert.Equal(projectiles, weapon.Shooter!.LastProjectiles.Count);
        if (weapon.Bank is { } bank)
        {
            // The rig's count and the manager's saved count must both drop by exactly one, even
            // for the shotgun's eight pellets. The axe has no bank and skips this.
            Assert.Equal(loadedBefore - 1, rig.Loaded(bank));
            Assert.Equal(loadedBefore - 1, rig.manager.Weapons[bank]);
        }
    }

    [Fact]
    public void A_shotgun_shot_scatters_its_pellets_within_its_cone_onto_the_wall()
    {
        using var rig = new ArmedRig(AllWeapons());
        // Big enough to catch the whole cone: at 9.9 m, 5.5 degrees off the axis is only about
        // 0.95 m, while the wall reaches 10 m sideways and 5 m up and down from its centre.
        var wall = Wall("Wall", new Vector3(0, 1.65f, 10f), new Vector3(20, 10, 0.2f));
        var shotgun = rig.Wield(WeaponType.Shotgun);
        rig.Click();
        rig.Step(3);

        var hits = shotgun.Shooter!.LastProjectiles.Cast<HitscanBullet>().Select(b => b.LastHit).ToList();
        // A pellet that missed has a null hit and fails here, which is what lets the loop below
        // unwrap each hit.
        Assert.All(hits, h => Assert.Same(wall.GetComponent<BoxCollider>(), h?.Collider));
        var eye = rig.Camera.Position;
        var ahead = rig.Camera.Forward;
        foreach (var hit in hits)
        {
            // Rounding can take the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN, hence the clamp.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(hit!.Value.Point - eye), ahead), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.InRange(angle, 0f, 5.5f);
        }
        Assert.True(hits.Select(h => h!.Value.Point).Distinct().Count() >= 6, "the pellets should scatter, not stack");
        // Each pellet leaves its mark on the wall.
        Assert.Equal(8, wall.Transform.Children.Count(c => c.SceneObject.Name.StartsWith("ShotgunPelletHole")));
    }

    [Fact]
    public void A_bullet_hurts_the_damage_handler_its_ray_meets_and_passes_through_pickups_and_volumes()
    {
        using var rig = new ArmedRig(AllWeapons());
        // Three obstacles stand between the player and the target, each to be ignored for a
        // different trait: the Interactable layer, the IgnoreRaycast layer, and being a trigger on
        // the default layer.
        Wall("Pickup", new Vector3(0, 1.65f, 3f), new Vector3(1, 1, 0.3f), FirstPersonLayers.Interactable);
        Wall("FireVolume", new Vector3(0, 1.65f, 4f), new Vector3(2, 2, 0.5f), LayerMask.IgnoreRaycast, trigger: true);
        Wall("Sensor", new Vector3(0, 1.65f, 5f), new Vector3(2, 2, 0.5f), trigger: true);
        var target = Wall("Target", new Vector3(0, 1.65f, 8f), new Vector3(1, 1, 0.2f));
        var plate = Wall("Plate", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.05f));
        // Without keeping its world position the plate lands at the target's own centre, from Z
        // 7.975 to 8.025. That is inside the target's box, so the ray meets the target's face at
        // 7.9 first.
        plate.Transform.SetParent(target.Transform, worldPositionStays: false);
        var handler = target.AddComponent<DamageHandler>();
        handler.MaxHealth = handler.CurrentHealth = 5f;
        var damaged = new List<DamageInfo>();
        handler.Damaged += (_, info) => damaged.Add(info);

        rig.Wield(WeaponType.Pistol);
        rig.Click();
        rig.Step(3);

        // One pistol bullet takes 2, so 5 falls to 3.
        Assert.Equal(3f, handler.CurrentHealth);
        var info = Assert.Single(damaged);
        Assert.Equal(2f, info.Damage);
        Assert.Same(rig.Player.Transform, info.Source);
        // The plate in front of the target is the target's own: the table hands the hit to it.
        Assert.Same(handler, DamageHandler.Find(plate.GetComponent<BoxCollider>()));
        var mark = target.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name.StartsWith("PistolBulletHole"));
        // The mark must lie within 5 cm of the target's near face at Z 7.9.
        Assert.InRange(mark.Transform.Position.Z, 7.85f, 7.95f);
    }

    // Switches each bullet off and on once, in the frame after the one it appeared in: its hit routine is waiting by then.
    private sealed class BulletFlicker : Component
    {
        /// <summary>
        /// Maps each bullet to the frame number in which it was first found.
        /// </summary>
        private readonly Dictionary<HitscanBullet, int> seen = new();

        protected override void Update()
        {
            foreach (var bullet in World.FindObjectsOfType<HitscanBullet>())
            {
                // TryAdd succeeds on first sight and ends the test there. A bullet first seen in
                // frame 10 is switched in frame 11; by frame 12 the stored 10 no longer equals 11,
                // so it is left alone.
                if (!seen.TryAdd(bullet, Time.FrameCount) && seen[bullet] == Time.FrameCount - 1)
                {
                    bullet.Enabled = false;
                    bullet.Enabled = true;
                }
            }
        }
    }

    [Fact]
    public void A_bullet_switched_off_and_on_before_it_lands_hits_once_and_thuds_to_the_end()
    {
        using var rig = new ArmedRig(AllWeapons());
        var target = Wall("Target", new Vector3(0, 1.65f, 8f), new Vector3(1, 1, 0.2f));
        var handler = target.AddComponent<DamageHandler>();
        handler.MaxHealth = handler.CurrentHealth = 5f;
        new SceneObject("Flicker").AddComponent<BulletFlicker>();

        var pistol = rig.Wield(WeaponType.Pistol);
        rig.Click();
        Assert.True(rig.StepUntil(() => pistol.Shooter!.LastProjectiles.Cast<HitscanBullet>().Any(b => b.LastHit != null), 1f), "no hit");
        var bullet = pistol.Shooter!.LastProjectiles.Cast<HitscanBullet>().Single();
        // These extra frames give a wrongly restarted hit routine time to act before the checks.
        rig.Step(3);

        // A second hit would have left 1 instead of 3.
        Assert.Equal(3f, handler.CurrentHealth);
        // A second hit routine would find nothing from the hole and take the bullet, and its thud, away.
        Assert.False(bullet.IsDestroyed, "the bullet went before its impact sound ended");
        Assert.True(bullet.GetComponent<Frostline.Engine.Audio.AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_is_gone_a_frame_later_and_one_that_hits_pushes_the_body()
    {
        using var rig = new ArmedRig(AllWeapons());
        rig.Wield(WeaponType.Pistol);
        rig.Click();
        rig.Step(3);
        Assert.Empty(rig.world.FindObjectsOfType<HitscanBullet>());

        // Added only after the first shot, so that shot had nothing to meet.
        var crate = Wall("Crate", new Vector3(0, 1.65f, 4f), new Vector3(0.5f, 0.5f, 0.5f));
        var body = crate.AddComponent<Rigidbody>();
        // With gravity off the crate stays at the shot's height during the wait, and the velocity
        // measured comes from the bullet.
        body.UseGravity = false;
        rig.StepSeconds(0.3f);
        rig.Click();
        rig.Step(3);
        Assert.True(body.Velocity.Z > 0.5f, $"the crate should fly off along the shot, not {body.Velocity}");
        Assert.InRange(MathF.Abs(body.Velocity.X), 0f, 0.3f);
    }

    [Fact]
    public void An_axe_blow_reaches_only_arm_s_length()
    {
        using var rig = new ArmedRig(AllWeapons());
        var near = rig.world.Instantiate(EnemyTemplates.Mutant(), new Vector3(0, 0, 1.2f), Quaternion.Identity).GetComponent<Enemy>()!;
        var far = rig.world.Instantiate(EnemyTemplates.Mutant(), new Vector3(1.5f, 0, 6f), Quaternion.Identity).GetComponent<Enemy>()!;
        // Setting both to 10 makes the damage easy to read: one blow takes 3 and leaves 7.
        near.EnemyDamage!.CurrentHealth = far.EnemyDamage!.CurrentHealth = 10f;
        rig.Wield(WeaponType.Axe);
        rig.Click();
        rig.StepSeconds(0.5f);
        Assert.Equal(7f, near.EnemyDamage.CurrentHealth);

        // With the near enemy out of the way, the player turns about 14 degrees to face the far
        // one, some 6.2 m off. Its unchanged health then shows a lack of reach, not a bad aim.
        near.SceneObject.SetActive(false);
        rig.Player.GetComponent<FirstPersonController>()!.SetLook(MathUtil.Rad2Deg * MathF.Atan2(1.5f, 6f), 0);
        rig.Click();
        rig.StepSeconds(0.5f);
        Assert.Equal(10f, far.EnemyDamage.CurrentHealth);
    }
}
