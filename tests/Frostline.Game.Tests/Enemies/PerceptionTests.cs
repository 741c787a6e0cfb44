/*
 * Checks what enemies see and hear, and how that drives their state: difficulty, view angle, the
 * ray fan, walls, sound waves and footsteps. A test stands the player and a small enemy at
 * measured offsets in the yard, adds a noise or a wall if needed, and asks the enemy or its ears
 * directly. Sight is worked out when asked, whereas sounds travel as growing waves, so hearing
 * tests must run frames first. Distances and timings are chosen to fall on either side of a limit.
 */
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Enemies;

public sealed class PerceptionTests
{
    private static readonly Vector3 At = EnemyRig.Yard;

    /// <summary>
    /// The player stands 5 m ahead in plain view and the radio's 4 m wave covers the enemy, so at
    /// another difficulty either could rouse it.
    /// </summary>
    [Fact]
    public void In_ghost_difficulty_an_enemy_neither_sees_nor_hears_and_a_hit_does_not_make_it_hunt()
    {
        using var rig = new EnemyRig(DifficultyType.Ghost);
        rig.SpawnPlayer(At + new Vector3(0, 0, 5), 180);
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        rig.Radio(At + new Vector3(1, 1, 0), 4f);
        rig.StepSeconds(1f);
        Assert.Equal(EnemyState.Idle, enemy.CurrentState);
        Assert.False(enemy.LookingAtPlayer());
        Assert.False(enemy.HearsSound());
        // The ears do hear the wave: only the game's difficulty deafens the enemy.
        Assert.NotNull(enemy.Ears!.SoundSource);

        var health = enemy.EnemyDamage!.CurrentHealth;
        enemy.EnemyDamage.Damage(1f, rig.Player!.Transform);
        rig.StepSeconds(1f);
        // The hit still costs its full 1 health; only the reaction to it is missing.
        Assert.Equal(health - 1f, enemy.EnemyDamage.CurrentHealth);
        Assert.Equal(EnemyState.Idle, enemy.CurrentState);
    }

    /// <summary>
    /// The player is straight behind, outside the usual 120 degrees. Only hunting with the player
    /// at 8 m widens the view to 360; at 11 m, or on patrol, it stays 120 and the player goes
    /// unseen.
    /// </summary>
    [Theory]
    [InlineData(EnemyState.Hunting, 8f, true, 360f)]
    [InlineData(EnemyState.Hunting, 11f, false, 120f)]
    [InlineData(EnemyState.Patrol, 8f, false, 120f)]
    public void A_hunting_enemy_sees_all_round_within_ten_metres_only(EnemyState state, float behind, bool seen, float angle)
    {
        using var rig = new EnemyRig();
        rig.SpawnPlayer(At - new Vector3(0, 0, behind), 0);
        var enemy = rig.Small(At, 0);
        enemy.SetState(state);
        rig.Step();
        Assert.Equal(angle, enemy.LookAngle);
        Assert.Equal(seen, enemy.LookingAtPlayer());
    }

    [Fact]
    public void Leaving_the_hunt_gives_back_the_view_it_had()
    {
        using var rig = new EnemyRig();
        rig.SpawnPlayer(At - new Vector3(0, 0, 6), 0);
        var enemy = rig.Small(At, 0);
        // Differs from the usual 120, so going back to a fixed default instead of the enemy's own
        // value would show.
        enemy.lookAngle = 90f;
        enemy.SetState(EnemyState.Hunting);
        rig.Step();
        Assert.Equal(360f, enemy.LookAngle);
        enemy.SetState(EnemyState.LookAround);
        // No frame has run since the state change: leaving the hunt restores the view at once.
        Assert.Equal(90f, enemy.LookAngle);
    }

    /// <summary>
    /// From size 1 up the fan has 4 * size - 3 rays: 1, 5, 9. Size 0 casts none and so sees
    /// nothing, even with the player right ahead.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(2, 5, true)]
    [InlineData(3, 9, true)]
    public void The_sight_fan_casts_as_many_rays_as_its_size_says(int lookRays, int rays, bool seen)
    {
        using var rig = new EnemyRig();
        rig.SpawnPlayer(At + new Vector3(0, 0, 6), 180);
        var enemy = rig.Small(At, 0);
        enemy.Look!.lookRays = lookRays;
        // Has to come before the count is read, since the count belongs to the latest look.
        Assert.Equal(seen, enemy.LookingAtPlayer());
        Assert.Equal(rays, enemy.Look.LastRayCount);
    }

    [Fact]
    public void A_wall_between_them_hides_the_player_and_the_enemy_s_own_ears_and_claws_do_not()
    {
        using var rig = new EnemyRig();
        rig.SpawnPlayer(At + new Vector3(0, 0, 6), 180);
        var enemy = rig.Small(At, 0);
        var other = rig.Small(At + new Vector3(0.3f, 0, 2.5f), 0);
        // With its body collider off, only the other enemy's volumes are left in the line of
        // sight.
        other.GetComponent<CapsuleCollider>()!.Enabled = false;
        // Another enemy's ears stand in the way: volumes are not opaque.
        Assert.True(enemy.LookingAtPlayer());

        var wall = new SceneObject("Wall");
        // Halfway to the player at 6 m, and 3 m high from the ground up, so it covers the whole
        // view between them.
        wall.Transform.Position = At + new Vector3(0, 1.5f, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 0.2f);
        rig.Step();
        Assert.False(enemy.LookingAtPlayer());
    }

    [Fact]
    public void Two_waves_half_a_second_apart_keep_the_source_heard_for_one_and_a_half_seconds()
    {
        using var rig = new EnemyRig();
        var enemy = rig.Small(At, 0);
        rig.Step();
        // Placed right at the ears, so a wave reaches them with almost no travel time to blur the
        // timing.
        var radio = rig.Radio(enemy.Ears!.Transform.Position, 1f);
        var source = radio.Source!;
        // The rig's radio loops; a single 0.05 second click (400 samples at 8000 a second) lets
        // each Play stand for one wave.
        source.Loop = false;
        source.Clip = new Frostline.Engine.Audio.AudioClip("Click", 8000, 1, new float[400]);
        source.Play();
        rig.Step(2);
        Assert.Same(radio.Transform, enemy.Ears.SoundSource);
        rig.StepSeconds(0.5f);
        source.Play();
        // About 1.38 seconds after the first wave and 0.85 after the second, the source must still
        // be known; 0.3 seconds later it must be forgotten. The second wave therefore renews the
        // memory.
        rig.StepSeconds(0.85f);
        Assert.Same(radio.Transform, enemy.Ears.SoundSource);
        rig.StepSeconds(0.3f);
        Assert.Null(enemy.Ears.SoundSource);
    }

    [Theory]
    [InlineData(SceneObject.Untagged, false)]
    [InlineData(Tags.Player, true)]
    public void A_hunting_enemy_runs_to_a_sound_and_counts_it_as_the_player_only_when_the_emitter_is_the_player(string tag, bool player)
    {
        using var rig = new EnemyRig();
        rig.SpawnPlayer(At + new Vector3(0, 0, -18), 0);
        var enemy = rig.Small(At, 0);
        // About 6.1 m from the enemy and inside the 8 m radius. It lies towards +X while the
        // player is 18 m off towards -Z, so the direction of the run shows which one is followed.
        var radio = rig.Radio(At + new Vector3(6, 1, 0), 8f, tag);
        enemy.SetState(EnemyState.Hunting);
        Assert.True(rig.StepUntil(() => enemy.HearsSound(), 1f), "the sound never reached the ears");
        rig.Step();
        Assert.Equal(player, enemy.HearsPlayer());
        if (!player)
        {
            // Off to where the sound came from, not to the player.
            Assert.True(rig.StepUntil(() => enemy.Agent!.Velocity.X > 0.5f, 0.5f), "it should run towards the sound, not " + enemy.Agent!.Velocity);
            // Height is dropped from both points, because the radio hangs at y 1 and the
            // destination is on the ground.
            Assert.InRange(Vector3.Distance(enemy.Agent.Destination with { Y = 0 }, radio.Transform.Position with { Y = 0 }), 0f, 1f);
        }
    }

    [Fact]
    public void Switching_off_the_noisy_object_mid_wave_removes_the_wave_at_once()
    {
        using var rig = new EnemyRig();
        var radio = rig.Radio(At, 6f);
        rig.StepSeconds(0.1f);
        // Held on to before the switch-off, since the radio lets go of its sphere then and the
        // test still has to look at it.
        var sphere = radio.Sphere;
        Assert.NotNull(sphere);
        Assert.True(sphere.GetComponent<SphereCollider>()!.Radius > 0.5f);
        radio.SceneObject.SetActive(false);
        Assert.Null(radio.Sphere);
        Assert.False(radio.IsBusy);
        // The sphere must be out of action at once, although its destruction is only checked after
        // the next frame.
        Assert.False(sphere.ActiveInHierarchy && sphere.GetComponent<SphereCollider>()!.IsActiveAndEnabled);
        rig.Step();
        Assert.True(sphere.IsDestroyed);
    }

    [Fact]
    public void The_player_s_footsteps_wake_an_enemy_behind_them_and_it_knows_it_is_the_player()
    {
        using var rig = new EnemyRig();
        rig.SpawnPlayer(At + new Vector3(0, 0, 2.5f), 0);
        var enemy = rig.Small(At, 180, EnemyState.Idle);
        // A silent second first: the player stands 2.5 m behind the enemy's back, and neither
        // sight nor hearing may wake it until the steps begin.
        rig.StepSeconds(1f);
        Assert.Equal(EnemyState.Idle, enemy.CurrentState);

        // The key stays down while the world steps, so the player keeps walking, away from the
        // enemy, until it is heard or three seconds pass.
        rig.input.Press(Key.W);
        Assert.True(rig.StepUntil(() => enemy.CurrentState == EnemyState.Hunting, 3f), "the steps were not heard");
        rig.input.Release(Key.W);
        Assert.Equal(Tags.Player, enemy.Ears!.SoundSource?.SceneObject.Tag);
    }
}
