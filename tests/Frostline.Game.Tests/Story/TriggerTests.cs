/*
 * Sets single trigger volumes down in the sandbox's yard and carries a player, an enemy or a crate
 * in and out of them while the whole game runs. Volume builds the trigger, Carry moves a body and
 * steps the game so that the overlap is noticed, and Recorder turns the published events into
 * short texts to compare. Volumes are configured before the bodies enter them. The tests then read
 * the events, the state of doors and scares, the player's health or the current player type, and
 * the order of the moves often decides what a check proves.
 */
using System.Numerics;
using Frostline.Content.Player;
using Frostline.Content.Story;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Enemies;
using Frostline.Game.Triggers;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Story;

/// <summary>
/// The volumes of the levels, set down in the sandbox's yard with the whole game running: the
/// walking player and a small enemy are carried in and out of them.
/// </summary>
public sealed class TriggerTests
{
    /// <summary>
    /// The two places are 5 apart in z. A volume of the default size reaches 1.25 to each side of
    /// Inside, so a body at Outside is well clear of it.
    /// </summary>
    private static readonly Vector3 Outside = EnemyRig.Yard;
    private static readonly Vector3 Inside = EnemyRig.Yard + new Vector3(0, 0, 5);

    /// <summary>
    /// The given point is on the ground: the centre is raised by 1.2, half the default height of
    /// 2.4, so the box stands on it. A volume of another height has to allow for this in its own
    /// position.
    /// </summary>
    private static T Volume<T>(Vector3 at, Vector3? size = null) where T : Component, new() =>
        StoryKit.Volume<T>("Test" + typeof(T).Name, null, at + Vector3.UnitY * 1.2f, size ?? new Vector3(2.5f, 2.4f, 2.5f));

    /// <summary>
    /// The body is put in place in one move, slightly above the ground, and not walked along the
    /// path. The frames that follow give the physics and the triggers time to see the new overlap,
    /// so checks belong after this call.
    /// </summary>
    private static void Carry(EnemyRig rig, SceneObject who, Vector3 to, int frames = 6)
    {
        who.Transform.Position = to + Vector3.UnitY * 0.05f;
        rig.Step(frames);
    }

    /// <summary>
    /// Writes several kinds of event into one list, which keeps their order across kinds. Listening
    /// starts in the constructor, so nothing published earlier is seen, and disposing removes the
    /// handlers from the shared bus.
    /// </summary>
    private sealed class Recorder : IDisposable
    {
        private readonly Subscriptions subscriptions = new();
        public readonly List<Event> events = new();

        public Recorder()
        {
            Record<FlashlightActiveChanged>();
            Record<SnowVisibleChanged>();
            Record<LevelEvent>();
            Record<HintDoneEvent>();
            Record<GoalDoneEvent>();
            Record<RateUsMenuEvent>();
        }

        private void Record<T>() where T : Event => subscriptions.Add(EventBus.Default.Subscribe<T>(e => events.Add(e)));

        public string[] Seen => events.Select(Describe).ToArray();

        /// <summary>
        /// Only the fields the tests compare go into the text: a hint becomes "hint
        /// FindOutYourSquad BreakGrate" and a switched-off torch "flashlight False". A kind without
        /// an arm of its own falls back to its type name.
        /// </summary>
        private static string Describe(Event e) => e switch
        {
            FlashlightActiveChanged f => "flashlight " + f.isActive,
            SnowVisibleChanged s => "snow " + s.isVisible,
            LevelEvent l => "event " + l.name,
            HintDoneEvent h => $"hint {h.goal} {h.hint}",
            GoalDoneEvent g => "goal " + g.goal,
            RateUsMenuEvent r => "rate us " + r.isActive,
            _ => e.GetType().Name,
        };

        public void Dispose() => subscriptions.UnsubscribeAll();
    }

    // kind, what crossing it twice tells the game, whether the volume is gone after the first crossing
    [Theory]
    [InlineData("torch", "flashlight False|flashlight False", false)]
    [InlineData("snow", "snow True|snow True", false)]
    [InlineData("event", "event yard_crossed", false)]
    [InlineData("hint", "hint FindOutYourSquad BreakGrate", true)]
    [InlineData("goal", "goal FindOutYourSquad", true)]
    [InlineData("rate", "rate us True", true)]
    [InlineData("scare", "", false)]
    public void A_volume_answers_the_player_walking_in_and_never_an_enemy(string kind, string told, bool gone)
    {
        using var rig = new EnemyRig();
        using var seen = new Recorder();
        // "hint" and "goal" build the same component; the finishGoal flag set below tells them
        // apart. "scare" takes the default arm.
        Component volume = kind switch
        {
            "torch" => Volume<FlashlightActiveTrigger>(Inside),
            "snow" => Volume<SnowVisibleTrigger>(Inside),
            "event" => Volume<LevelEventTrigger>(Inside),
            "hint" => Volume<HintDonePlayerEnterTrigger>(Inside),
            "goal" => Volume<HintDonePlayerEnterTrigger>(Inside),
            "rate" => Volume<RateUsTrigger>(Inside),
            _ => Volume<ScreamerTrigger>(Inside),
        };
        switch (volume)
        {
            case SnowVisibleTrigger snow: snow.visible = true; break;
            case LevelEventTrigger marker: marker.eventName = "yard_crossed"; break;
            // With finishGoal set the expected text holds the goal event alone, and without it the
            // hint event alone, so the two rows also prove that one never brings the other.
            case HintDonePlayerEnterTrigger hint:
                (hint.goal, hint.hint, hint.finishGoal) = (GoalName.FindOutYourSquad, HintName.BreakGrate, kind == "goal");
                break;
            case ScreamerTrigger scare:
                scare.screamer = new SceneObject("TestYardScare").AddComponent<ScreamerHangar>();
                break;
        }
        var player = rig.SpawnPlayer(Outside);
        var enemy = rig.Small(Outside + new Vector3(3, 0, 0));
        rig.Step(2);

        // The enemy crosses first, while the volume is still unused. After the player's visit,
        // silence could just mean that a one-time volume was spent.
        Carry(rig, enemy.SceneObject, Inside);
        Carry(rig, enemy.SceneObject, Outside + new Vector3(3, 0, 0));
        Assert.Empty(seen.Seen);
        // A scare publishes none of the recorded events, so its row expects an empty text and the
        // screamer's state carries the proof, here and at the end.
        if (volume is ScreamerTrigger idle) Assert.Equal(ScreamerStateInfo.NeedStart, idle.screamer!.State);

        // The second crossing shows what repeats. Torch and snow answer again, whereas the level
        // event comes once although its volume stays active, so being present and being able to
        // answer are checked separately.
        for (var crossing = 0; crossing < 2; crossing++)
        {
            Carry(rig, player, Inside);
            // The rating request waits for the black screen.
            rig.StepSeconds(1.5f);
            Carry(rig, player, Outside);
            if (crossing == 0) Assert.Equal(!gone, volume.SceneObject.ActiveInHierarchy);
        }

        Assert.Equal(told, string.Join("|", seen.Seen));
        if (volume is ScreamerTrigger scared) Assert.Equal(ScreamerStateInfo.Completed, scared.screamer!.State);
    }

    [Fact]
    public void The_rating_volume_stays_quiet_once_the_player_has_answered_and_a_pushed_crate_not_the_player_completes_its_hint()
    {
        using var rig = new EnemyRig();
        using var seen = new Recorder();
        SettingsManager.Default.RateUsActive = false;
        var rate = Volume<RateUsTrigger>(Inside);
        var crateSpot = Volume<HintDoneEnterTrigger>(Inside + new Vector3(5, 0, 0));
        var crate = new SceneObject("TestCrate");
        crate.Transform.Position = Outside + new Vector3(8, 0.5f, 0);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        // A kinematic body is not moved by gravity or pushes, so the crate stays where the test
        // puts it.
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        (crateSpot.goal, crateSpot.hint, crateSpot.enterObject) = (GoalName.FindOutYourSquad, HintName.UseBoxToGetOut, crate);
        var player = rig.SpawnPlayer(Outside);

        Carry(rig, player, Inside);
        // The wait is as long as in the test above, where the request does appear; a shorter one
        // could take a request still on its way for silence.
        rig.StepSeconds(1.5f);
        // One move does two things: the player leaves the rating volume, which must then be gone,
        // and enters the crate's volume, which must ignore them.
        Carry(rig, player, Inside + new Vector3(5, 0, 0));
        Assert.Empty(seen.Seen);
        Assert.False(rate.SceneObject.ActiveInHierarchy, "the rating volume is still there after the player left it");
        Assert.True(crateSpot.SceneObject.ActiveInHierarchy);

        // The player leaves before the crate arrives, so the crate alone can have completed the
        // hint.
        Carry(rig, player, Outside);
        Carry(rig, crate, Inside + new Vector3(5, 0.5f, 0));
        Assert.Equal(new[] { "hint FindOutYourSquad UseBoxToGetOut" }, seen.Seen);
        Assert.False(crateSpot.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_automatic_door_stays_open_while_an_enemy_stands_in_it_and_closes_when_it_leaves_or_its_body_is_removed()
    {
        using var rig = new EnemyRig();
        var door = new SceneObject("TestAutoDoor");
        door.Transform.Position = Inside + new Vector3(0, 1.2f, 2);
        var leaf = door.AddComponent<Switch>();
        // The leaf travels 2.5 upwards in half a second, so the one-second waits below leave room
        // for a whole movement.
        leaf.positionDelta = new Vector3(0, 2.5f, 0);
        leaf.duration = 0.5f;
        var trigger = Volume<SwitchTrigger>(Inside, new Vector3(3f, 2.4f, 3f));
        trigger.@switch = leaf;
        var player = rig.SpawnPlayer(Outside);
        var enemy = rig.Small(Outside + new Vector3(4, 0, 0));
        rig.Step(2);

        Carry(rig, player, Inside);
        Assert.True(rig.StepUntil(() => leaf.State == SwitchState.OPENED, 1f), "the door does not open for the player");
        // The enemy enters before the player leaves, so the volume is never empty and the door has
        // no reason to start closing.
        Carry(rig, enemy.SceneObject, Inside + new Vector3(0.8f, 0, 0));
        Carry(rig, player, Outside);
        // This is more than twice the leaf's travel time; a door that had wrongly begun to close
        // would no longer be open.
        rig.StepSeconds(1.2f);
        Assert.Equal(SwitchState.OPENED, leaf.State);

        Carry(rig, enemy.SceneObject, Outside + new Vector3(4, 0, 0));
        Assert.True(rig.StepUntil(() => leaf.State == SwitchState.CLOSED, 1f), "the door stays open with nobody in it");

        // In again, and killed there: the door waits for the body to go.
        Carry(rig, enemy.SceneObject, Inside + new Vector3(0.8f, 0, 0));
        Assert.True(rig.StepUntil(() => leaf.State == SwitchState.OPENED, 1f), "the door does not open for the enemy");
        // The short delay, the zero distance and the turned view are all set before the kill, so
        // that the body can be removed within the wait below.
        enemy.timeBeforeDestroy = 0.3f;
        enemy.distanceToPlayerForDestroy = 0f;
        rig.Look(180);
        enemy.Kill();
        Assert.True(rig.StepUntil(() => enemy.SceneObject.IsDestroyed || !enemy.SceneObject.ActiveInHierarchy, 5f), "the body stays");
        Assert.True(rig.StepUntil(() => leaf.State == SwitchState.CLOSED, 1.5f), "the door stays open for a body that is gone");
        // The removed body must also leave the trigger's own collection, otherwise it would go on
        // counting as somebody in the doorway.
        Assert.Empty(trigger.enemies);
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void Two_fires_hurt_the_walking_player_once_a_second_spare_a_rider_and_set_an_enemy_burning_anew_at_each_entry()
    {
        using var rig = new EnemyRig();
        var fires = Enumerable.Range(0, 2).Select(_ => Volume<DamageFireTrigger>(Inside)).ToArray();
        // A lifeTime of 0 leaves these two fires burning throughout the test, while the -1 given
        // to the spent one must switch its collider off.
        foreach (var fire in fires) (fire.damagePeriod, fire.playerDamage, fire.lifeTime) = (1f, 1f, 0f);
        var spent = Volume<DamageFireTrigger>(Inside + new Vector3(6, 0, 0));
        spent.lifeTime = -1f;
        var player = rig.SpawnPlayer(Outside);
        var enemy = rig.Small(Outside + new Vector3(4, 0, 0));
        rig.Step(2);
        Assert.False(spent.GetComponent<Collider>()!.Enabled, "a fire with no life left still burns");

        var health = LocalPlayer.Health;
        Carry(rig, player, Inside);
        rig.StepSeconds(3.5f);
        var lost = health - LocalPlayer.Health;
        // Both fires cover the same spot and take 1 per second. Sharing one period, they cost 3 to
        // 4 in about 3.5 seconds; counting separately they would cost about twice that and leave
        // the range.
        Assert.InRange(lost, 3f, 4f);
        Carry(rig, player, Outside);
        // Health is read after the exit, because a last hit may still fall in the frames spent on
        // carrying the player out.
        var afterFire = LocalPlayer.Health;
        rig.StepSeconds(2f);
        Assert.Equal(afterFire, LocalPlayer.Health);

        Carry(rig, enemy.SceneObject, Inside);
        Assert.True(enemy.IsBurning, "the enemy walked through the fire unburnt");
        rig.StepSeconds(1.5f);
        var burnt = enemy.BurnCounter;
        Carry(rig, enemy.SceneObject, Outside + new Vector3(4, 0, 0));
        Carry(rig, enemy.SceneObject, Inside);
        // The counter grows while the enemy burns. A burn that simply went on would stand higher
        // after the two moves, so a lower value proves that the entry restarted it.
        Assert.True(enemy.BurnCounter < burnt, $"the second entry did not start the burn anew ({enemy.BurnCounter} after {burnt})");

        enemy.Kill();
        // The dead enemy is taken far from the fires before the rider comes, so that it plays no
        // part in the health comparison below.
        Carry(rig, enemy.SceneObject, Outside + new Vector3(12, 0, 0));
        // On a snowmobile: the sandbox has no rider of its own, the walker's body stands in for it.
        rig.players.snowmobilePlayerTemplate = PlayerTemplates.CreateHuman();
        var point = new SceneObject("TestRiderPoint");
        point.Transform.Position = Outside;
        rig.players.CreatePlayer(PlayerType.Snowmobile, point.Transform, null);
        rig.Step(2);
        var rider = rig.players.Player!.SceneObject;
        // Health is read once the new player exists, so the change of player cannot be mistaken
        // for damage. A walker would lose at least 2 in the time that follows.
        var riderHealth = LocalPlayer.Health;
        Carry(rig, rider, Inside);
        rig.StepSeconds(2.5f);
        Assert.Equal(riderHealth, LocalPlayer.Health);
    }

    [Fact]
    public void A_fall_brings_the_player_back_at_the_last_place_crossed_and_a_blast_throws_an_enemy_dead_away_from_it()
    {
        using var rig = new EnemyRig();
        // Lowered by 1.2, the box is centred on ground level and, being 1 high, reaches half a
        // unit above and below it, so a body standing at Inside touches it.
        var fall = Volume<FallTrigger>(Inside + new Vector3(0, -1.2f, 0), new Vector3(2.5f, 1f, 2.5f));
        RespawnTrigger Place(string name, Vector3 at)
        {
            // The fall volume is the parent, so the place is given relative to it; the respawn
            // point below has no parent and takes the position as it is.
            var place = StoryKit.Volume<RespawnTrigger>(name, fall.Transform, at - fall.Transform.Position + Vector3.UnitY * 1.2f, new Vector3(2f, 2.4f, 2f));
            place.respawnPoint = new SceneObject(name + "Point").Transform;
            place.respawnPoint.Position = at;
            return place;
        }
        var near = Place("TestRespawnNear", Outside + new Vector3(-4, 0, 0));
        var far = Place("TestRespawnFar", Outside + new Vector3(-8, 0, 0));
        var blast = Volume<ExplosionTrigger>(Inside + new Vector3(6, 0, 0));
        blast.enemyExplosionForce = 40f;
        var deaths = new List<PlayerDeathEvent>();
        var listening = new Subscriptions(EventBus.Default.Subscribe<PlayerDeathEvent>(deaths.Add));
        var player = rig.SpawnPlayer(Outside);
        var enemy = rig.Small(Outside + new Vector3(6, 0, 0));
        rig.Step(2);

        // The far place is crossed first and the near one last. Only the rule that the latest
        // crossing counts gives the near point; keeping the first would give the far one.
        Carry(rig, player, far.respawnPoint!.Position);
        Carry(rig, player, near.respawnPoint!.Position);
        Carry(rig, player, Outside);
        Carry(rig, player, Inside, frames: 2);
        // Assert.Single returns the one death, so this line fails on no death, on a second one and
        // on a wrong return point.
        Assert.Same(near.RespawnPoint, Assert.Single(deaths).deathPoint);
        Assert.False(deaths[0].onlyLoadSave);
        Assert.False(LocalPlayer.DamageHandler!.AllowFallDamage, "the fall still hurts on landing");

        // The blast is centred 6 along x from Inside and the enemy is put down at 6.8, on its
        // positive side. Being thrown away from the middle therefore means a positive x velocity.
        Carry(rig, enemy.SceneObject, Inside + new Vector3(6.8f, 0, 0), frames: 2);
        Assert.True(enemy.IsDead, "the blast left the enemy alive");
        if (enemy.mainRigidbody is { } body) Assert.True(body.Velocity.X > 0, "the blast threw the enemy towards its middle");
    }

    [Fact]
    public void The_way_out_takes_the_player_to_the_next_level_and_the_spawn_volume_wakes_the_spawners_once()
    {
        using var rig = new EnemyRig();
        rig.game.levelManager!.CurrentLevel = LevelType.Test;
        var exit = Volume<ChangeLevelTrigger>(Inside);
        exit.nextLevel = LevelType.ResearchStation;
        var wake = Volume<StartRespawnEnemiesTrigger>(Inside + new Vector3(6, 0, 0));
        var spawners = rig.world.FindObjectsOfType<EnemyRespawn>();
        // Assert.All passes on an empty collection, so without this check the two below would
        // prove nothing in a yard without spawners.
        Assert.NotEmpty(spawners);
        Assert.All(spawners, s => Assert.False(s.Active));
        var loads = new List<LevelType>();
        var listening = new Subscriptions(EventBus.Default.Subscribe<LevelLoading>(e => loads.Add(e.level)));
        var player = rig.SpawnPlayer(Outside);

        // The spawn volume is visited before the exit, so the change of level cannot disturb what
        // is checked on the spawners.
        Carry(rig, player, Inside + new Vector3(6, 0, 0));
        Assert.All(spawners, s => Assert.True(s.Active, s.Name + " sleeps"));
        // Once it has woken the spawners the trigger switches itself off, which is what limits it
        // to one use.
        Assert.False(wake.Enabled);

        Carry(rig, player, Inside);
        Assert.True(rig.StepUntil(() => loads.Count > 0, 3f), "no level is loaded");
        Assert.Equal(LevelType.ResearchStation, loads[0]);
    }

    [Fact]
    public void At_a_snowmobile_stop_the_rider_gets_off_and_the_walker_gets_on_behind_a_black_screen()
    {
        using var rig = new EnemyRig();
        var inputRig = rig.world.GetSystem<InputRig>();
        rig.players.snowmobilePlayerTemplate = PlayerTemplates.CreateHuman();
        var parked = new SceneObject("TestParkedSnowmobile");
        // The volume reaches 2 to each side, so both points at x = 1 and x = -1 lie within it. The
        // player who gets off is still at the stop and can get on again without walking in anew.
        var stop = Volume<SnowmobileActionTrigger>(Inside, new Vector3(4f, 2.4f, 4f));
        (stop.snowmobile, stop.playerRespawn, stop.snowmobileRespawn) = (parked, new SceneObject("TestOffPoint").Transform, new SceneObject("TestOnPoint").Transform);
        stop.playerRespawn.Position = Inside + new Vector3(1, 0, 0);
        stop.snowmobileRespawn.Position = Inside + new Vector3(-1, 0, 0);
        var point = new SceneObject("TestRiderPoint");
        point.Transform.Position = Outside;
        rig.players.CreatePlayer(PlayerType.Snowmobile, point.Transform, null);
        // The parked snowmobile is hidden while the rider is on the road; getting off must show it
        // and getting on must hide it again.
        parked.SetActive(false);
        rig.Step(2);

        Carry(rig, rig.players.Player!.SceneObject, Inside);
        Assert.True(inputRig.GetSwitch(InputBindings.SnowmobileAction), "no get-off button at the stop");
        rig.input.Press(Key.G);
        // One frame passes between press and release, so the game sees the key go down in that
        // frame.
        rig.Step();
        rig.input.Release(Key.G);
        Assert.True(rig.StepUntil(() => rig.players.Player!.Type == PlayerType.Human, 2f), "the rider does not get off");
        Assert.True(parked.ActiveInHierarchy, "the snowmobile is not left standing");
        Assert.Equal(stop.playerRespawn.Position.X, rig.players.PlayerPosition.X, 1);
        // The first change of player ends behind a black screen. Its fade has to finish before the
        // next press, so that the second change is judged by itself.
        Assert.True(rig.StepUntil(() => !rig.game.fadeEffect!.IsFadeProcessing(), 2f));

        // On foot the snowmobile's own spot shows the button; the stop only answers it.
        rig.Step(4);
        inputRig.SetSwitch(InputBindings.SnowmobileAction, true);
        rig.input.Press(Key.G);
        rig.Step();
        rig.input.Release(Key.G);
        Assert.True(rig.StepUntil(() => rig.players.Player!.Type == PlayerType.Snowmobile, 2f), "the walker does not get on");
        Assert.False(parked.ActiveInHierarchy, "the parked snowmobile stays beside the rider");
        Assert.Equal(stop.snowmobileRespawn.Position.X, rig.players.PlayerPosition.X, 1);
        Assert.Empty(rig.world.Errors);
    }
}
