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
        rig.SpawnPlayer(At + new Vector3(0, 0, 1.1f), 180);
        var enemy = rig.Spawn<T>(template, At, 0, EnemyState.Hunting);
        rig.Step();
        Assert.Equal(EnemyState.Attack, enemy.CurrentState);
        return enemy;
    }

    [Fact]
    public void A_blind_enemy_s_swing_hurts_once_with_each_limb_however_long_the_player_stays_in_it()
    {
        using var rig = new EnemyRig(DifficultyType.Easy);
        var enemy = Striking<BlindEnemy>(rig, EnemyTemplates.Blind());
        var hit = enemy.attackPower;
        Assert.Equal(2, enemy.attackTriggers.Length);

        TransitionTests.Swing(enemy, AnimatorStateType.Enter);
        rig.StepSeconds(0.5f);
        Assert.Equal(10f - 2 * hit, LocalPlayer.Health, 3);
        Assert.All(enemy.attackTriggers, t => Assert.False(t.Volume!.Enabled));

        // Out of the claws and back during the same swing: nothing more.
        var player = rig.Player!;
        player.Transform.Position += new Vector3(0, 0, 1.5f);
        rig.StepSeconds(0.2f);
        player.Transform.Position -= new Vector3(0, 0, 1.5f);
        rig.StepSeconds(0.3f);
        Assert.Equal(10f - 2 * hit, LocalPlayer.Health, 3);

        // The next swing hurts again.
        TransitionTests.Swing(enemy, AnimatorStateType.Exit);
        rig.Step();
        TransitionTests.Swing(enemy, AnimatorStateType.Enter);
        rig.StepSeconds(0.3f);
        Assert.Equal(10f - 4 * hit, LocalPlayer.Health, 3);
    }

    [Fact]
    public void A_small_enemy_s_claws_are_live_only_as_its_animation_says()
    {
        using var rig = new EnemyRig(DifficultyType.Easy);
        var enemy = Striking<SmallEnemy>(rig, EnemyTemplates.Small());
        TransitionTests.Swing(enemy, AnimatorStateType.Enter);
        rig.StepSeconds(0.3f);
        Assert.Equal(10f, LocalPlayer.Health);

        enemy.LeftAttack();
        rig.StepSeconds(0.3f);
        Assert.Equal(10f - enemy.attackPower, LocalPlayer.Health, 3);
        Assert.False(enemy.attackTriggers[1].Volume!.Enabled);

        TransitionTests.Swing(enemy, AnimatorStateType.Exit);
        Assert.All(enemy.attackTriggers, t => Assert.False(t.Volume!.Enabled));
    }

    [Fact]
    public void The_bulletproof_vest_halves_a_hit_and_the_log_still_names_the_full_damage()
    {
        using var rig = new EnemyRig(DifficultyType.Easy, profile: p => p.AddPerk(PerkType.BulletproofVest));
        var enemy = Striking<SmallEnemy>(rig, EnemyTemplates.Small());
        var claw = enemy.attackTriggers[0];
        claw.Damage = 2f;
        TransitionTests.Swing(enemy, AnimatorStateType.Enter);
        enemy.LeftAttack();
        rig.StepSeconds(0.3f);
        Assert.Equal(9f, LocalPlayer.Health, 3);
        Assert.Contains(rig.sandbox.Log, l => l.Text == "EnemyAttackTrigger: " + claw.Name + " нанес урон 2");
    }

    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(20f, true, false)]
    [InlineData(20f, false, true)]
    public void A_corpse_goes_only_when_the_player_is_fifteen_metres_away_or_more_and_not_looking(float distance, bool looking, bool removed)
    {
        using var rig = new EnemyRig();
        rig.SpawnPlayer(At + new Vector3(distance, 0, 0), looking ? -90 : 90);
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        enemy.timeBeforeDestroy = 3f;
        var told = 0;
        enemy.OnDestroyed += e => told++;
        enemy.Kill();
        Assert.True(enemy.IsDead);
        Assert.False(enemy.Agent!.Enabled);
        Assert.False(enemy.mainRigidbody!.IsKinematic);
        Assert.Equal(rig.players.LookOnTarget(enemy.Collider), looking);

        rig.StepSeconds(2.9f);
        Assert.False(enemy.SceneObject.IsDestroyed, "removed before its time");
        rig.StepSeconds(5f);
        Assert.Equal(removed, enemy.SceneObject.IsDestroyed);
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
        rig.StepSeconds(6f);
        Assert.False(enemy.SceneObject.IsDestroyed);
        rig.Look(90);
        rig.Step(2);
        Assert.True(enemy.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_burn_turns_the_body_black_at_its_third_tick_and_a_new_flame_starts_the_count_again()
    {
        using var rig = new EnemyRig(DifficultyType.Ghost);
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        var skin = enemy.body!.Material;
        var health = enemy.EnemyDamage!.CurrentHealth;
        rig.Step();

        enemy.StartDamageFire();
        Assert.True(enemy.damageFireParticle!.IsPlaying);
        rig.StepSeconds(2.5f);
        Assert.Same(skin, enemy.body.Material);
        Assert.Equal(health - 2 * enemy.damageFire, enemy.EnemyDamage.CurrentHealth, 3);

        enemy.StartDamageFire();
        rig.StepSeconds(2.9f);
        Assert.Same(skin, enemy.body.Material);
        rig.StepSeconds(0.2f);
        Assert.Same(enemy.burntTexture, enemy.body.Material!.MainTexture);
        // Its own copy: the others of its kind keep their skin.
        Assert.NotSame(enemy.burntTexture, skin!.MainTexture);
        // Two ticks of the first flame, three of the second (the third of which burnt the skin).
        Assert.Equal(health - 5 * enemy.damageFire, enemy.EnemyDamage.CurrentHealth, 3);
    }

    [Fact]
    public void A_burn_ends_after_its_duration_and_a_dead_enemy_takes_no_more_damage()
    {
        using var rig = new EnemyRig(DifficultyType.Ghost);
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        enemy.damageFire = 1f;
        enemy.damageFireDuration = 2.5f;
        enemy.EnemyDamage!.CurrentHealth = 10f;
        rig.Step();
        enemy.StartDamageFire();
        rig.StepSeconds(6f);
        Assert.False(enemy.IsBurning);
        Assert.Equal(8f, enemy.EnemyDamage.CurrentHealth, 3);

        enemy.Kill();
        enemy.EnemyDamage.Damage(5f);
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
        Assert.True(enemy.IsDead);
        Assert.Equal(EnemyState.Dead, enemy.CurrentState);
        enemy.SetState(EnemyState.Hunting);
        rig.Step();
        Assert.Equal(EnemyState.Dead, enemy.CurrentState);
        Assert.False(enemy.Collider!.Enabled);
        Assert.Contains(rig.sandbox.Log, l => l.Text == "SmallEnemy: " + enemy.Name + " умер");
    }
}
