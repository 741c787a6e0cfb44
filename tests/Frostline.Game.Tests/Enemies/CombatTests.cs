/*
 * Checks enemy attacks, burning, death and the removal of corpses in a simulated yard. EnemyRig
 * builds the world, spawns the player and the enemies and advances time, so the durations here are
 * simulated, not real. Attack tests start from Striking, which puts an enemy in its Attack state
 * beside the player, and then follow IsAttack to wait for whole swings. Results are read from
 * LocalPlayer.Health, which starts at 10, from the enemy's own state and from the sandbox log.
 */
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Enemies;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Enemies;

public sealed class CombatTests
{
    private static readonly Vector3 At = EnemyRig.Yard;

    private static T Striking<T>(EnemyRig rig, SceneObject template) where T : Enemy
    {
        // The player stands 1.1 m in front of the enemy and is turned to face it. That is close
        // enough for the single step below to take the enemy from Hunting to Attack.
        rig.SpawnPlayer(At + new Vector3(0, 0, 1.1f), 180);
        var enemy = rig.Spawn<T>(template, At, 0, EnemyState.Hunting);
        rig.Step();
        Assert.Equal(EnemyState.Attack, enemy.CurrentState);
        return enemy;
    }

    /// <summary>Runs one whole swing of the attack animation: from its start to its end.</summary>
    private static void OneSwing(EnemyRig rig, Enemy enemy, Action? during = null)
    {
        // StepUntil gives false when its time limit passes. If a swing is already under way, this
        // returns at once and the wait below sees only the rest of it.
        Assert.True(rig.StepUntil(() => enemy.IsAttack, 2f), "no swing started");
        during?.Invoke();
        Assert.True(rig.StepUntil(() => !enemy.IsAttack, 3f), "the swing never ended");
    }

    // Which attack the enemy chose last, as its log says.
    private static string LastAttack(EnemyRig rig, Enemy enemy) =>
        rig.sandbox.Log.Last(l => l.Text.Contains(enemy.Name + " начал атаку ")).Text.Split(' ')[^1];

    [Fact]
    public void A_blind_enemy_s_swing_hurts_once_with_each_limb_however_long_the_player_stays_in_it()
    {
        using var rig = new EnemyRig(DifficultyType.Easy);
        var enemy = Striking<BlindEnemy>(rig, EnemyTemplates.Blind());
        // Read from the spawned enemy, so the expected loss follows its actual power and not a
        // number repeated here.
        var hit = enemy.attackPower;
        Assert.Equal(2, enemy.attackTriggers.Length);

        OneSwing(rig, enemy);
        // Both claws land once each, so the loss is two hits, although the player stands in them
        // for the whole swing.
        Assert.Equal(10f - 2 * hit, LocalPlayer.Health, 3);
        Assert.All(enemy.attackTriggers, t => Assert.False(t.Volume!.Enabled));

        // Out of the claws and back during the next swing: its two hits, nothing more.
        var player = rig.Player!;
        OneSwing(rig, enemy, () =>
        {
            // Lets the swing run for three frames before the player is moved out for 0.2 s and put
            // back. Entering a claw's volume again in the same swing must not count as a new hit,
            // so the total after two swings is four.
            rig.Step(3);
            player.Transform.Position += new Vector3(0, 0, 1.5f);
            rig.StepSeconds(0.2f);
            player.Transform.Position -= new Vector3(0, 0, 1.5f);
        });
        Assert.Equal(10f - 4 * hit, LocalPlayer.Health, 3);
    }

    [Fact]
    public void A_small_enemy_s_claws_are_live_only_as_its_animation_says()
    {
        using var rig = new EnemyRig(DifficultyType.Easy);
        var enemy = Striking<SmallEnemy>(rig, EnemyTemplates.Small());
        Assert.True(rig.StepUntil(() => enemy.IsAttack, 2f));
        // The swing has begun, the claw is not yet out.
        Assert.All(enemy.attackTriggers, t => Assert.False(t.Volume!.Enabled));
        // The swing has started, but with the claws still off the player has lost nothing yet.
        Assert.Equal(10f, LocalPlayer.Health);
        Assert.True(rig.StepUntil(() => !enemy.IsAttack, 3f));

        // The enemy picks its attack itself, so the log decides what to expect: "ClawLeft" strikes
        // with one limb, the others with two.
        var limbs = LastAttack(rig, enemy) == "ClawLeft" ? 1 : 2;
        Assert.Equal(10f - limbs * enemy.attackPower, LocalPlayer.Health, 3);
        Assert.All(enemy.attackTriggers, t => Assert.False(t.Volume!.Enabled));
    }

    [Theory]
    [InlineData("Small", 4f)]
    [InlineData("Blind", 4f)]
    [InlineData("Mutant", 4f)]
    public void A_player_who_stands_in_reach_of_one_enemy_at_normal_lives_long_enough_to_act(string kind, float atLeastSeconds)
    {
        using var rig = new EnemyRig(DifficultyType.Normal);
        Enemy enemy = kind switch
        {
            "Small" => Striking<SmallEnemy>(rig, EnemyTemplates.Small()),
            "Blind" => Striking<BlindEnemy>(rig, EnemyTemplates.Blind()),
            _ => Striking<MutantEnemy>(rig, EnemyTemplates.Mutant()),
        };
        // Counting starts with the player already in reach and the enemy attacking, so the
        // approach is not part of the measured time.
        var start = rig.world.Time.TimeSinceStart;
        Assert.True(rig.StepUntil(() => LocalPlayer.Health <= 0f, 30f), $"the {kind} enemy never finished the player");
        var took = rig.world.Time.TimeSinceStart - start;
        // Swings back to back, with no pause: the wind-up must still leave time to step back or shoot.
        Assert.True(took >= atLeastSeconds, $"the {kind} enemy killed a standing player in {took:0.0} s");
        Assert.Equal(EnemyState.Attack, enemy.CurrentState);
    }

    [Theory]
    [InlineData("Small", 8f)]
    [InlineData("Blind", 2.3f)]
    [InlineData("Mutant", 8f)]
    public void An_enemy_that_runs_up_to_the_player_reaches_them_with_its_swing(string kind, float from)
    {
        using var rig = new EnemyRig(DifficultyType.Normal);
        // The enemy starts out of striking distance and has to run, unlike in Striking, so this
        // covers the range at which it chooses to stop.
        rig.SpawnPlayer(At + new Vector3(0, 0, from), 180);
        var template = kind switch { "Small" => EnemyTemplates.Small(), "Blind" => EnemyTemplates.Blind(), _ => EnemyTemplates.Mutant() };
        var enemy = rig.Spawn<Enemy>(template, At, 0, EnemyState.Hunting);

        Assert.True(rig.StepUntil(() => enemy.CurrentState == EnemyState.Attack, 10f), $"the {kind} enemy never came to strike");
        // It stops as soon as the player is within its attack distance, so its claws must reach that far.
        var stood = enemy.DistanceToPlayer;
        // Any loss from the full 10 counts as a touch. The message gives the stopping distance,
        // which is what to compare with the reach of the claws.
        Assert.True(rig.StepUntil(() => LocalPlayer.Health < 10f, 4f), $"the {kind} enemy swung from {stood:0.00} m and never touched the player");
    }

    [Fact]
    public void The_bulletproof_vest_halves_a_hit_and_the_log_still_names_the_full_damage()
    {
        using var rig = new EnemyRig(DifficultyType.Easy, profile: p => p.AddPerk(PerkType.BulletproofVest));
        var enemy = Striking<SmallEnemy>(rig, EnemyTemplates.Small());
        // A fixed damage of 2 makes the halved hit exactly 1, whatever power the difficulty gives.
        foreach (var claw in enemy.attackTriggers) claw.Damage = 2f;
        OneSwing(rig, enemy);
        var limbs = LastAttack(rig, enemy) == "ClawLeft" ? 1 : 2;
        Assert.Equal(10f - limbs * 1f, LocalPlayer.Health, 3);
        var hits = rig.sandbox.Log.Where(l => l.Text.StartsWith("EnemyAttackTrigger: Claw")).Select(l => l.Text).ToList();
        // One log line per limb that struck, so a hit logged twice or not at all fails here.
        Assert.Equal(limbs, hits.Count);
        Assert.All(hits, h => Assert.EndsWith(" нанес урон 2", h));
    }

    /// <summary>
    /// The first two rows each break one condition, too near or looking, and the corpse stays. Only
    /// the third meets both.
    /// </summary>
    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(20f, true, false)]
    [InlineData(20f, false, true)]
    public void A_corpse_goes_only_when_the_player_is_fifteen_metres_away_or_more_and_not_looking(float distance, bool looking, bool removed)
    {
        using var rig = new EnemyRig();
        // The player stands on the x side of the enemy, so -90 faces it and 90 turns away.
        rig.SpawnPlayer(At + new Vector3(distance, 0, 0), looking ? -90 : 90);
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        enemy.timeBeforeDestroy = 3f;
        var told = 0;
        enemy.OnDestroyed += e => told++;
        enemy.Kill();
        Assert.True(enemy.IsDead);
        Assert.False(enemy.Agent!.Enabled);
        Assert.False(enemy.mainRigidbody!.IsKinematic);
        // Confirms with the game's own sight check that the player really does or does not see the
        // corpse, or the row would test nothing.
        Assert.Equal(rig.players.LookOnTarget(enemy.Collider), looking);

        // Stops just short of the 3 s delay; the 5 s that follow go well past it.
        rig.StepSeconds(2.9f);
        Assert.False(enemy.SceneObject.IsDestroyed, "removed before its time");
        rig.StepSeconds(5f);
        Assert.Equal(removed, enemy.SceneObject.IsDestroyed);
        // The event must come once with the removal, and not at all while the corpse stays.
        Assert.Equal(removed ? 1 : 0, told);
    }

    [Fact]
    public void A_corpse_lies_while_the_player_watches_and_goes_once_they_turn_away()
    {
        using var rig = new EnemyRig();
        rig.SpawnPlayer(At + new Vector3(20, 0, 0), -90);
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        enemy.timeBeforeDestroy = 1f;
        enemy.Kill();
        // The delay of 1 s is long over, so only the player's gaze still keeps the corpse.
        rig.StepSeconds(6f);
        Assert.False(enemy.SceneObject.IsDestroyed);
        rig.Look(90);
        // Two frames are enough, so turning away does not start the delay again.
        rig.Step(2);
        Assert.True(enemy.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_burn_turns_the_body_black_at_its_third_tick_and_a_new_flame_starts_the_count_again()
    {
        using var rig = new EnemyRig(DifficultyType.Ghost);
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        // A second enemy of the same kind, to show whether charring leaks through a shared
        // material.
        var other = rig.Small(At + new Vector3(3, 0, 0), 0, EnemyState.Idle);
        var skin = enemy.body!.Material!.MainTexture;
        var health = enemy.EnemyDamage!.CurrentHealth;
        rig.Step();

        enemy.StartDamageFire();
        Assert.True(enemy.damageFireParticle!.IsPlaying);
        // The burn ticks once a second, so 2.5 s holds two ticks, one short of the one that
        // blackens the skin.
        rig.StepSeconds(2.5f);
        Assert.Same(skin, enemy.body.Material!.MainTexture);
        Assert.Equal(health - 2 * enemy.damageFire, enemy.EnemyDamage.CurrentHealth, 3);

        enemy.StartDamageFire();
        // Counting on from the first flame, a third tick would already have come. The unchanged
        // skin shows that the count began again, with only two ticks in 2.9 s.
        rig.StepSeconds(2.9f);
        Assert.Same(skin, enemy.body.Material.MainTexture);
        // Brings the second flame to 3.1 s, just past its third tick.
        rig.StepSeconds(0.2f);
        Assert.Same(enemy.burntTexture, enemy.body.Material!.MainTexture);
        // Its own skin: another of its kind is not charred.
        Assert.NotSame(enemy.burntTexture, other.body!.Material!.MainTexture);
        // Two ticks of the first flame, three of the second (the third of which burnt the skin).
        Assert.Equal(health - 5 * enemy.damageFire, enemy.EnemyDamage.CurrentHealth, 3);
    }

    [Fact]
    public void A_burn_ends_after_its_duration_and_a_dead_enemy_takes_no_more_damage()
    {
        using var rig = new EnemyRig(DifficultyType.Ghost);
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        enemy.damageFire = 1f;
        // Ticks fall at 1 s and 2 s, and the burn ends before a third, so 10 - 2 * 1 leaves 8
        // however long the test runs on.
        enemy.damageFireDuration = 2.5f;
        enemy.EnemyDamage!.CurrentHealth = 10f;
        rig.Step();
        enemy.StartDamageFire();
        rig.StepSeconds(6f);
        Assert.False(enemy.IsBurning);
        Assert.Equal(8f, enemy.EnemyDamage.CurrentHealth, 3);

        enemy.Kill();
        enemy.EnemyDamage.Damage(5f);
        // Health is still 8, so neither Kill nor damage to a dead enemy changes it.
        Assert.Equal(8f, enemy.EnemyDamage.CurrentHealth, 3);
        Assert.Equal(EnemyState.Dead, enemy.CurrentState);
    }

    [Fact]
    public void A_hit_that_kills_puts_the_enemy_down_without_a_flinch_and_death_is_final()
    {
        using var rig = new EnemyRig();
        var enemy = rig.Small(At, 0, EnemyState.Patrol);
        rig.Step();
        enemy.EnemyDamage!.Damage(100f);
        // No step runs between the damage and these checks, so death must take effect within the
        // Damage call itself.
        Assert.True(enemy.IsDead);
        Assert.Equal(EnemyState.Dead, enemy.CurrentState);
        // A dead enemy must ignore a request for another state, both at once and on the next
        // frame.
        enemy.SetState(EnemyState.Hunting);
        rig.Step();
        Assert.Equal(EnemyState.Dead, enemy.CurrentState);
        Assert.False(enemy.Collider!.Enabled);
        Assert.Contains(rig.sandbox.Log, l => l.Text == "SmallEnemy: " + enemy.Name + " умер");
    }
}
