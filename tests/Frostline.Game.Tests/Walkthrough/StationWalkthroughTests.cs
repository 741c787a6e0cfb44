/*
 * Plays the research station's story and checks what it leaves in goals, events, script states and
 * the autosave. For the first visit a ResearchStationWalkthrough drives a booted game frame by
 * frame until it finishes or time runs out. The second visit is staged on a StationScriptRig: the
 * arrival, the return with late scripts armed, the meeting with the father, and then one of the
 * endings. Some endings load a save, which replaces the player, so objects found before such a
 * load must be looked up again after it.
 */
using Frostline.Content.Levels;
using Frostline.Game.Goals;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Boot;
using Frostline.Game.Types;
using Frostline.Game.Enemies;

namespace Frostline.Game.Tests.Walkthrough;

/// <summary>The research station played through as a player plays it, from a new game.</summary>
public sealed class StationWalkthroughTests
{
    /// <summary>
    /// The order is part of the test: the goals reached are compared with this as a sequence. Goals
    /// outside the list are filtered out first and repeats dropped, so a goal reported twice counts
    /// at its first place only.
    /// </summary>
    private static readonly GoalName[] FirstVisit =
    {
        GoalName.FindWayToSurface, GoalName.FindWayToKeepWarm, GoalName.FindOutYourSquad, GoalName.RestorePower, GoalName.GetIntoLab,
        GoalName.InspectLab, GoalName.RepairAndTuneInRadio, GoalName.HeadToDrillingStation,
    };

    /// <summary>
    /// Unlike the goals, these pairs may come in any order; each one only has to turn up among the
    /// hints reached, under its own goal.
    /// </summary>
    private static readonly (GoalName, HintName)[] FirstVisitHints =
    {
        (GoalName.RestorePower, HintName.PickUpAx), (GoalName.RestorePower, HintName.PenetrateIntoHangar), (GoalName.RestorePower, HintName.TakeValve),
        (GoalName.RestorePower, HintName.OpenFuelLine), (GoalName.GetIntoLab, HintName.FindKeyCardFromLab),
        (GoalName.RepairAndTuneInRadio, HintName.FindTransistorsForRadio), (GoalName.HeadToDrillingStation, HintName.TakeKeyToSnowmobile),
        (GoalName.HeadToDrillingStation, HintName.FindSnowmobileSki), (GoalName.HeadToDrillingStation, HintName.FindGasCanister),
    };

    [Fact]
    public void A_new_game_on_Normal_climbs_out_of_the_prologue_and_plays_the_first_visit_to_the_drive_off_with_a_save_and_reload_half_way()
    {
        using var rig = new BootRig();
        rig.Start();
        var walk = new ResearchStationWalkthrough(rig.world, rig.input);
        // The limit is 600 seconds of game time, counted by frames, so a stuck walkthrough ends in
        // the assertion that names its step instead of hanging. Update comes before Step so that
        // the input it chooses is there for the frame about to run.
        for (var t = 0f; !walk.IsDone && t < 600f; t += BootRig.Frame)
        {
            walk.Update();
            rig.Step();
        }
        Assert.True(walk.IsDone, "the walkthrough ran out of time at " + walk.Step);
        // Checked apart from IsDone, with the failure's own text as the message.
        Assert.True(walk.Failure == null, walk.Failure);

        // Every goal of the visit reached in story order, each hint on the way, the save loaded back.
        Assert.Equal(FirstVisit, walk.GoalsReached.Where(FirstVisit.Contains).Distinct());
        Assert.All(FirstVisitHints, h => Assert.Contains(h, walk.HintsReached));
        var goals = rig.Game.goalManager!;
        Assert.All(FirstVisit, g => Assert.True(goals.IsGoalDone(g), g + " is not done"));
        // Finishing the last goal of the visit has to make the next chapter's goal current.
        Assert.Equal(GoalName.GetToDrillingStation, goals.GetCurrentGoal()?.Type);
        Assert.True(walk.Reloaded, "the save at the terminal was not loaded");
        // What the laboratory woke came for the player and was shot down on the way.
        Assert.True(walk.EnemiesKilled > 0, "no fight on the way: " + string.Join("; ", walk.FightLog));

        // The drive off took the game to the gorge and wrote the autosave there, with the station finished.
        Assert.Equal(LevelType.Gorge.GetSceneName(), rig.world.Scenes.ActiveScene.Name);
        // Read back from the slot and not from the running game, so the checks below cover what
        // was really written.
        Assert.True(StateManager.TryReadSlot(StateManager.AUTOSAVE_KEY, out var autosave), "no autosave after the drive off");
        Assert.Equal(nameof(LevelType.Gorge), autosave.player!.level);
        // States are saved as text, so a renamed state breaks this comparison. Single also fails
        // when the controller is missing from the save or stored twice.
        Assert.Equal("Completed", autosave.controllers!.Single(c => c.name == ResearchStationScripts.SnowmobileName).state);
        Assert.True(autosave.goals!.Single(g => g.type == nameof(GoalName.HeadToDrillingStation)).completed);
        Assert.Empty(rig.world.Errors);
    }
}

/// <summary>The way back to the station from the gorge: the father's scene and the laboratory's demolition, each played to both of its ends.</summary>
public sealed class StationSecondVisitTests
{
    public enum FatherEnd { ShotByHim, ShotHimFirst }

    /// <summary>
    /// None belongs to the case where the father shoots the player: that branch returns before the
    /// charge is reached.
    /// </summary>
    public enum LabEnd { None, WaitedForTheBlast, LeftInTime }

    [Theory]
    [InlineData(FatherEnd.ShotByHim, LabEnd.None)]
    [InlineData(FatherEnd.ShotHimFirst, LabEnd.WaitedForTheBlast)]
    [InlineData(FatherEnd.ShotHimFirst, LabEnd.LeftInTime)]
    public void Back_from_the_gorge_the_father_waits_in_the_yard_and_the_lab_can_be_blown_up(FatherEnd fatherEnd, LabEnd labEnd)
    {
        using var rig = new Frostline.Game.Tests.Story.StationScriptRig(respawn: PlayerRespawnType.ChangeLevel, from: LevelType.Gorge);
        var arrival = rig.Component<Frostline.Game.Triggers.Cutscene>(ResearchStationScripts.ArrivalCutscene);
        // Seen from the road at once, then the player walks in.
        rig.RunUntil(() => arrival.State == Frostline.Game.Triggers.PlaybackState.Completed, 10f, "the arrival cutscene played");
        rig.WaitForPlayer();

        // The radio tower's dictaphone told the player to come back: the station loads with its late scripts armed.
        rig.ComeBackLater();
        // Looked up only after ComeBackLater, as components found during the arrival need not
        // survive the load.
        var father = rig.Component<Frostline.Game.Triggers.FatherAttack>(ResearchStationScripts.FatherAttackName);
        Assert.Equal(Frostline.Game.Triggers.FatherAttackState.Active, father.CurrentState);
        Assert.Equal(Frostline.Game.Triggers.LabExplosionState.NeedDynamite, rig.Component<Frostline.Game.Triggers.LabExplosion>(ResearchStationScripts.LabExplosionName).CurrentState);
        MeetFather(rig);

        if (fatherEnd == FatherEnd.ShotByHim)
        {
            // Walked into his line of fire: shot, and the newest save comes back, the father waiting again.
            var at = rig.Object(ResearchStationScripts.FatherName).Transform.Position;
            // Remembers the player who is about to die, so that the wait below can tell the
            // reloaded one from him.
            var shot = rig.Player;
            // Five units from the father along negative Z and slightly above his height; the shot
            // must come within a second.
            rig.Player.Transform.Position = at + new System.Numerics.Vector3(0, 0.3f, -5f);
            rig.RunUntil(() => rig.Events<PlayerDeathEvent>().Any(), 1f, "the father's shot");
            Assert.True(rig.Events<PlayerDeathEvent>().Single().onlyLoadSave);
            // All the conditions are needed: a different player object shows that the load
            // replaced the dead one, while the active and busy checks hold the test back until the
            // game can be played again.
            rig.RunUntil(() => rig.Game.playerManager!.Player is { } p && p.SceneObject != shot && rig.Game.playerManager.IsActivePlayer() && !rig.Game.IsBusy, 40f,
                "the save loaded after the death");
            rig.WaitForPlayer();
            // The save was taken before he was met: he waits again for the player to come by.
            Assert.Equal(Frostline.Game.Triggers.FatherAttackState.Active, rig.Component<Frostline.Game.Triggers.FatherAttack>(ResearchStationScripts.FatherAttackName).CurrentState);
            // Meeting him once more shows that his cutscene and script run again after the load,
            // beyond merely having the right state.
            MeetFather(rig);
            Assert.False(rig.Game.playerManager!.KilledFather);
            Assert.Empty(rig.World.Errors);
            return;
        }

        // Shot first: his body lies turned away, the player keeps the deed.
        rig.Object(ResearchStationScripts.FatherName).GetComponentInChildren<FatherDamageHandler>()!.Damage(new Frostline.FirstPerson.DamageInfo(50f, rig.Player.Transform));
        // Gives the death two frames to reach the father's script and swap the bodies before they
        // are checked.
        rig.Step(2);
        // The reference taken earlier still serves, since no save has been loaded in this branch.
        Assert.Equal(Frostline.Game.Triggers.FatherAttackState.Completed, father.CurrentState);
        Assert.True(rig.Object(ResearchStationScripts.FatherDeadName).ActiveSelf);
        Assert.True(rig.Game.playerManager!.KilledFather);
        rig.StepSeconds(4f);

        LightCharge(rig);
        if (labEnd == LabEnd.WaitedForTheBlast)
        {
            // The limit follows the fuse's length with 15 seconds to spare, so a changed fuse
            // needs no change here.
            rig.RunUntil(() => rig.Events<PlayerExploded>().Any(), ResearchStationScripts.DynamiteSeconds + 15f, "the blast that catches the player");
            // Being caught in the blast must not count as having blown up the lab.
            Assert.DoesNotContain(rig.Events<GoalDoneEvent>(), e => e.goal == GoalName.BlowUpLab);
            var caught = rig.Player;
            rig.RunUntil(() => rig.Game.playerManager!.Player is { } p && p.SceneObject != caught && rig.Game.playerManager.IsActivePlayer() && !rig.Game.IsBusy, 40f,
                "the save loaded after the blast");
            rig.WaitForPlayer();
            // The loaded save has the charge unlit, so the script asks for dynamite again.
            Assert.Equal(Frostline.Game.Triggers.LabExplosionState.NeedDynamite, rig.Component<Frostline.Game.Triggers.LabExplosion>(ResearchStationScripts.LabExplosionName).CurrentState);
        }
        else
        {
            // Out by the road before it goes: the lab is blown up behind the player, and the gorge is next.
            rig.Use(ResearchStationScripts.RoadExitName, new System.Numerics.Vector3(0, 0, 2.5f));
            rig.RunUntil(() => rig.Events<GoalDoneEvent>().Any(e => e.goal == GoalName.BlowUpLab), 5f, "the lab blown up");
            // The scene's name alone is not enough, as the game may still be busy when the gorge
            // becomes active.
            rig.RunUntil(() => rig.World.Scenes.ActiveScene.Name == LevelType.Gorge.GetSceneName() && !rig.Game.IsBusy, 40f, "the gorge");
            Assert.True(StateManager.TryReadSlot(StateManager.AUTOSAVE_KEY, out var autosave));
            Assert.Equal("LabDestroyed", autosave.controllers!.Single(c => c.name == ResearchStationScripts.LabExplosionName).state);
            Assert.Equal("Completed", autosave.controllers!.Single(c => c.name == ResearchStationScripts.FatherAttackName).state);
            Assert.True(autosave.goals!.Single(g => g.type == nameof(GoalName.BlowUpLab)).completed);
            // The same event that the other ending waits for must be absent when the player leaves
            // in time.
            Assert.Empty(rig.Events<PlayerExploded>());
        }
        Assert.Empty(rig.World.Errors);
    }

    /// <summary>
    /// Expects the father's script to be armed. On return his cutscene has ended, the player is
    /// active again and the father stands in the yard.
    /// </summary>
    private static void MeetFather(Frostline.Game.Tests.Story.StationScriptRig rig)
    {
        var cutscene = rig.Component<Frostline.Game.Triggers.Cutscene>(ResearchStationScripts.FatherCutscene);
        rig.Player.Transform.Position = ResearchStationLevel.Ground.At(12, 2) + System.Numerics.Vector3.UnitY * 0.3f;
        // The start is awaited separately: before the cutscene begins it is also not playing, so
        // the next wait could pass at once without it.
        rig.RunUntil(() => cutscene.IsPlaying, 1f, "the father's cutscene");
        rig.RunUntil(() => !cutscene.IsPlaying && rig.Game.playerManager!.IsActivePlayer(), 15f, "the father waiting");
        Assert.True(rig.Object(ResearchStationScripts.FatherName).ActiveInHierarchy, "the father is not there after his cutscene");
    }

    /// <summary>
    /// Takes the charge from needing dynamite to lit. The item must be given before the spot is
    /// used, and the fuse is running when this returns.
    /// </summary>
    private static void LightCharge(Frostline.Game.Tests.Story.StationScriptRig rig)
    {
        var script = rig.Component<Frostline.Game.Triggers.LabExplosion>(ResearchStationScripts.LabExplosionName);
        Assert.Equal(Frostline.Game.Triggers.LabExplosionState.NeedDynamite, script.CurrentState);
        // The spot must be usable even without dynamite in hand, so this is checked before the
        // item is given.
        Assert.True(script.interactable!.GetComponent<Frostline.Engine.Collider>()!.Enabled, $"the charge's place can't be used before the item (enabled {script.IsActiveAndEnabled}, same {ReferenceEquals(script.interactable.SceneObject, rig.Object("LabDynamiteSpot"))})");
        rig.Give(Frostline.Content.Items.ItemAssets.Dynamite);
        rig.Use("LabDynamiteSpot", new System.Numerics.Vector3(1.1f, 0, 0));
        Assert.True(rig.Object(ResearchStationScripts.LabDynamiteName).ActiveInHierarchy, "the charge is not lit");
        // A static flag on the level exit, so it is shared by everything in the process and not
        // held by this rig.
        Assert.True(Frostline.Game.Items.LeaveLevel.HasExplosion);
    }
}
