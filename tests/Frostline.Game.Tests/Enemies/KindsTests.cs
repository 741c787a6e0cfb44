/*
 * Checks what sets particular enemies apart, and what depends on them: turning and walking sounds
 * of the small enemy, the mutant's armed limbs, the father's death, the minimap marker and the
 * spawners that goals or arrivals start. Each test builds a fresh rig and spawns what it needs in
 * the yard. Profile and goals are passed to the rig's constructor, because they have to be in
 * place before the scene loads. Several checks come in pairs, first showing that nothing happens
 * and then supplying the one thing that should trigger it.
 */
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Goals;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Enemies;

public sealed class KindsTests
{
    private static readonly Vector3 At = EnemyRig.Yard;

    /// <summary>
    /// Measured as the rig gives it, from +Z towards +X: a forward of (1, 0, 0) gives 90. The
    /// result lies between -180 and 180, so it jumps near a half turn.
    /// </summary>
    private static float Yaw(Enemy enemy)
    {
        var f = enemy.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void A_small_enemy_turns_to_its_new_way_within_a_third_of_a_second_and_keeps_its_facing_when_it_stops()
    {
        using var rig = new EnemyRig();
        var enemy = rig.Small(At, 0);
        // The navigation agent leaves the facing alone, so the turn measured below is the enemy's
        // own.
        Assert.False(enemy.Agent!.UpdateRotation);
        rig.Step();
        enemy.SetDestination(At + new Vector3(8, 0, 0));
        Assert.True(rig.StepUntil(() => enemy.CurrentSpeed > 0.5f, 1f), "it never set off");
        // Read at the moment it sets off, to compare with the facing 21 frames later: at most 60
        // degrees here, about 90 there.
        var turnedBy = Yaw(enemy);
        rig.StepSeconds(0.35f);
        Assert.InRange(Yaw(enemy), 85f, 95f);
        // Turned gradually, not in one frame.
        Assert.InRange(turnedBy, -1f, 60f);

        Assert.True(rig.StepUntil(() => enemy.CurrentSpeed < 1e-4f, 6f), "it never stopped");
        // A further second at rest would show it drifting back to its first facing of 0.
        rig.StepSeconds(1f);
        Assert.InRange(Yaw(enemy), 85f, 95f);
    }

    [Fact]
    public void A_small_enemy_s_walking_loop_plays_while_it_patrols_and_stops_when_it_looks_around_or_dies()
    {
        using var rig = new EnemyRig();
        var enemy = rig.Small(At, 0);
        // Two seconds of silence (16000 samples at 8000 a second), and the only sound to choose
        // from; the test asks just whether the source plays.
        enemy.walkSounds = new[] { new SoundInfo("Shuffle", new AudioClip("Shuffle", 8000, 1, new float[16000])) };
        var point = new SceneObject("PatrolPoint").AddComponent<EnemyPatrolPoint>();
        point.Transform.Position = At + new Vector3(6, 0, 0);
        enemy.SetPatrolPoints(new[] { point });
        enemy.SetState(EnemyState.Patrol);
        Assert.True(rig.StepUntil(() => enemy.walk!.IsPlaying, 1f), "no steps while it walks");
        Assert.True(rig.StepUntil(() => enemy.CurrentState == EnemyState.LookAround, 6f));
        rig.Step(2);
        Assert.False(enemy.walk!.IsPlaying);
        // Somewhere else to patrol to next.
        point.Transform.Position = At + new Vector3(-6, 0, 0);
        // The limit has to outlast the look-around that comes before the next patrol.
        Assert.True(rig.StepUntil(() => enemy.walk.IsPlaying, 7f), "the steps did not start again with the next patrol");

        enemy.Kill();
        rig.Step();
        Assert.False(enemy.walk.IsPlaying);
        // Death switches the source off as well as stopping it.
        Assert.False(enemy.walk.Enabled);
    }

    [Fact]
    public void A_mutant_arms_only_the_limb_its_swing_uses()
    {
        using var rig = new EnemyRig();
        var enemy = rig.Spawn<MutantEnemy>(EnemyTemplates.Mutant(), At);
        rig.Step();
        // Opening the swing arms nothing by itself; the attack call that follows picks the limbs,
        // index 1 for the right one and all of them for a full attack. Closing it disarms them
        // all.
        enemy.UpdateAttackTriggers(true);
        Assert.All(enemy.attackTriggers, t => Assert.False(t.Volume!.Enabled));
        enemy.RightAttack();
        Assert.False(enemy.attackTriggers[0].Volume!.Enabled);
        Assert.True(enemy.attackTriggers[1].Volume!.Enabled);
        enemy.FullAttack();
        Assert.All(enemy.attackTriggers, t => Assert.True(t.Volume!.Enabled));
        enemy.UpdateAttackTriggers(false);
        Assert.All(enemy.attackTriggers, t => Assert.False(t.Volume!.Enabled));
    }

    [Fact]
    public void Killing_the_father_tells_the_bus_once_and_leaves_him_standing_and_a_switched_off_handler_keeps_him_alive()
    {
        using var rig = new EnemyRig();
        var killed = 0;
        EventBus.Default.Subscribe<FatherKilled>(_ => killed++);
        var father = rig.world.Instantiate(EnemyTemplates.Father(), At, Quaternion.Identity);
        var handler = father.GetComponent<FatherDamageHandler>()!;
        rig.Step();

        // While the handler is off, even 100 damage must neither kill nor be announced.
        handler.Enabled = false;
        handler.Damage(100f);
        Assert.Equal(0, killed);
        handler.Enabled = true;
        // With 10 health left the first hit of 100 kills; the second lands on a dead father and
        // must not raise the count to 2.
        handler.CurrentHealth = 10f;
        handler.Damage(100f);
        handler.Damage(100f);
        rig.Step();
        Assert.Equal(1, killed);
        Assert.True(father.ActiveSelf);
        Assert.False(father.IsDestroyed);
    }

    /// <summary>
    /// The second row takes away only the perk and the third only the life, so each condition is
    /// seen to hide the marker alone.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_minimap_shows_an_enemy_only_with_the_radar_perk_and_only_while_it_lives(bool radar, bool dead, bool shown)
    {
        using var rig = new EnemyRig(profile: p =>
        {
            // The game gives every profile the radar at start-up; a profile without it is made by hand.
            if (!radar) p.Profile.perks.RemoveAll(n => n == nameof(PerkType.Radar));
        });
        var enemy = rig.Small(At, 0, EnemyState.Idle);
        if (dead) enemy.Kill();
        rig.Step(2);
        // The marker is hidden through its renderer, so that is what gets compared.
        Assert.Equal(shown, enemy.GetComponentInChildren<EnemyMinimap>()!.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_research_station_starts_its_spawners_when_the_lab_was_entered(bool labEntered, bool started)
    {
        using var rig = new EnemyRig(goals: (GoalName.GetIntoLab, labEntered));
        var spawner = new SceneObject("Spawner").AddComponent<EnemyRespawn>();
        new SceneObject("Research").AddComponent<EnemySpawnResearch>();
        rig.Step(3);
        // Even with the lab entered nothing starts before there is a player; the spawn below is
        // the trigger.
        Assert.False(spawner.Active);
        rig.SpawnPlayer(At + new Vector3(0, 0, -5));
        rig.Step(2);
        Assert.Equal(started, spawner.Active);
    }

    [Theory]
    [InlineData(LevelType.Dungeon2, false, true)]
    [InlineData(LevelType.DrillingStation, false, false)]
    [InlineData(LevelType.DrillingStation, true, true)]
    public void The_first_dungeon_starts_its_spawners_for_a_player_back_from_the_second_or_who_found_the_father(LevelType from, bool fatherFound, bool started)
    {
        using var rig = new EnemyRig(goals: (GoalName.FindYourFather, fatherFound));
        var spawner = new SceneObject("Spawner").AddComponent<EnemyRespawn>();
        new SceneObject("Dungeon1Spawns").AddComponent<BlindSpawnDungeon1>();
        var arrivalObj = new SceneObject("Arrival");
        // Kept inactive while the component is added and configured, so it first becomes active
        // with its player type, respawn type and level already set.
        arrivalObj.SetActive(false);
        arrivalObj.Transform.Position = At;
        arrivalObj.AddComponent<PlayerRespawn>().Configure(PlayerType.Human, PlayerRespawnType.ChangeLevel, from);
        arrivalObj.SetActive(true);
        rig.Step(3);
        Assert.False(spawner.Active);
        // Uses the same level the arrival point was configured with, so the player comes in there,
        // as if from that level.
        rig.players.CreatePlayer(from);
        rig.Step(2);
        Assert.Equal(started, spawner.Active);
    }
}
