/*
 * Checks how a DamageHandler loses health, dies and leaves things behind, how colliders are
 * matched to handlers, and how the player is hurt. The first tests put bare targets into a
 * TestWorld, step once so the components are running, and then damage them directly. The last one
 * uses a WalkingRig, because hits through LocalPlayer and hard landings need a real walking
 * player.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.FirstPerson;
using Frostline.Game.Tests.Core;
using Frostline.Game.Tests.FirstPerson;

namespace Frostline.Game.Tests.Weapons;

public sealed class DamageHandlerTests
{
    /// <summary>
    /// Makes a box with a handler at full health. The chained assignment runs from the right, so
    /// CurrentHealth is set before MaxHealth.
    /// </summary>
    private static DamageHandler Target(string name, float health = 5f, Vector3? at = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at ?? Vector3.Zero;
        obj.AddComponent<BoxCollider>();
        var handler = obj.AddComponent<DamageHandler>();
        handler.MaxHealth = handler.CurrentHealth = health;
        return handler;
    }

    /// <summary>
    /// Equal minimum and maximum fix the delay, so the moment of death can be predicted. The last
    /// two cases reach death at once by different ways: the instant flag overriding a delay, and a
    /// delay of zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false, 0.5f)]
    [InlineData(0.5f, 0.5f, true, 0f)]
    [InlineData(0f, 0f, false, 0f)]
    public void Health_running_out_kills_after_the_death_delay_or_at_once_for_an_instant_kill(float min, float max, bool instant, float after)
    {
        using var w = new TestWorld();
        var h = Target("Dummy");
        h.MinDeathDelay = min;
        h.MaxDeathDelay = max;
        h.InstantKill = instant;
        var deaths = 0;
        h.Died += _ => deaths++;
        w.Step();

        h.Damage(2f);
        Assert.Equal(3f, h.CurrentHealth);
        h.Damage(4f);
        // Health is not held at zero: 5 less 2 less 4 leaves -1.
        Assert.Equal(-1f, h.CurrentHealth);
        if (after > 0)
        {
            Assert.True(h.IsDying);
            Assert.False(h.IsDead);
            // Stops two frames short of the delay, then runs four more, so death must fall within
            // two frames either side of the due time.
            w.Step((int)(after / TestWorld.Frame) - 2);
            Assert.False(h.IsDead);
            w.Step(4);
        }
        Assert.True(h.IsDead);
        Assert.Equal(1, deaths);

        // The dead take no more hits and don't die twice.
        h.Damage(1f);
        h.Die();
        Assert.Equal(-1f, h.CurrentHealth);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void A_hit_never_leaves_more_than_the_maximum_and_a_switched_off_handler_takes_none()
    {
        using var w = new TestWorld();
        var h = Target("Dummy", health: 5f);
        // Raises only the maximum; health stays at 5. The negative hit below heals by 3, and the 8
        // it would give is cut to 6.
        h.MaxHealth = 6f;
        w.Step();
        h.Damage(-3f);
        Assert.Equal(6f, h.CurrentHealth);

        h.Enabled = false;
        h.Damage(2f);
        Assert.Equal(6f, h.CurrentHealth);
        h.Enabled = true;
        // The handler itself is enabled again here, so this covers the other way of being off: an
        // inactive object.
        h.SceneObject.SetActive(false);
        h.Damage(2f);
        Assert.Equal(6f, h.CurrentHealth);
        // Not a number compares false with everything, so such a health could never be seen to run
        // out.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.CurrentHealth = float.NaN);
    }

    [Fact]
    public void Death_leaves_the_spawns_where_it_stood_plays_its_sound_and_can_switch_the_object_off()
    {
        using var w = new TestWorld();
        var debris = SceneObject.CreateTemplate("Splinters");
        var h = Target("Board", health: 1f, at: new Vector3(3, 1, 7));
        h.DeathSpawns.Add(debris);
        // 800 samples at 8000 a second last a tenth of a second, so the sound is still playing
        // when checked one step later.
        h.DeathSound = new AudioClip("crack", 8000, 1, new float[800]);
        h.DeactivateOnDeath = true;
        w.Step();

        h.Damage(5f);
        w.Step();

        // Single finds just the spawned copy, which also shows that the template is not listed
        // among the world's objects.
        var spawned = w.world.AllObjects().Single(o => o.Name == "Splinters");
        Assert.Equal(new Vector3(3, 1, 7), spawned.Transform.Position);
        Assert.False(h.SceneObject.ActiveSelf);
        // The sound has an object of its own, named after the dead one, so it plays on although
        // the board is switched off.
        var sound = w.world.AllObjects().Single(o => o.Name == "Board death sound");
        Assert.True(sound.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(new Vector3(3, 1, 7), sound.Transform.Position);
    }

    [Fact]
    public void The_table_gives_each_collider_to_the_nearest_handler_above_it()
    {
        using var w = new TestWorld();
        var body = Target("Body");
        // The arm has a collider but no handler, so its hits go up to the body; the helmet's own
        // handler comes before the body's.
        var arm = new SceneObject("Arm", body.Transform);
        var armCollider = arm.AddComponent<BoxCollider>();
        var helmet = new SceneObject("Helmet", body.Transform);
        var helmetCollider = helmet.AddComponent<SphereCollider>();
        var helmetHandler = helmet.AddComponent<DamageHandler>();
        var loose = new SceneObject("Rock").AddComponent<SphereCollider>();
        w.Step();

        Assert.Same(body, DamageHandler.Find(body.GetComponent<BoxCollider>()));
        Assert.Same(body, DamageHandler.Find(armCollider));
        Assert.Same(helmetHandler, DamageHandler.Find(helmetCollider));
        Assert.Null(DamageHandler.Find(loose));
        Assert.Null(DamageHandler.Find(null));
    }

    /// <summary>
    /// Lifts the player and waits for the landing. It first waits for the player to leave the
    /// ground, since a grounded flag left from before would end the second wait at once. The last
    /// step lets the landing's damage arrive.
    /// </summary>
    private static void Drop(WalkingRig rig, float height)
    {
        rig.Player.Transform.Position = new Vector3(0, height, 0);
        Assert.True(rig.StepUntil(() => !rig.Player.IsGrounded, 1f));
        Assert.True(rig.StepUntil(() => rig.Player.IsGrounded, 4f));
        rig.Step();
    }

    [Fact]
    public void The_player_takes_hits_through_the_facade_turns_away_from_them_and_is_hurt_by_a_hard_landing()
    {
        using var rig = new WalkingRig();
        var source = new SceneObject("Claw");
        source.Transform.Position = new Vector3(2, 1, 0);

        LocalPlayer.Damage(2f, source.Transform);
        Assert.Equal(8f, LocalPlayer.Health);
        // The claw is on the positive X side. Yaw wraps at 360, so a left turn from zero reads
        // just below it, and the upper bound of 359.9 rules out a view that hardly moved.
        Assert.True(rig.Player.Yaw is > 180f and < 359.9f, $"hit from the right, the view turns left, not to {rig.Player.Yaw}");

        Drop(rig, 12f);
        Assert.True(LocalPlayer.Health < 8f, "a fall of twelve metres should hurt");
        var afterFall = LocalPlayer.Health;

        var handler = rig.Player.GetComponent<PlayerDamageHandler>()!;
        // The second drop is from the same height, so this switch is the only reason for health to
        // stay the same.
        handler.AllowFallDamage = false;
        Drop(rig, 12f);
        Assert.Equal(afterFall, LocalPlayer.Health);

        LocalPlayer.Damage(20f);
        Assert.True(LocalPlayer.IsDead);
    }
}
