using Frostline.Content.Levels;
using Frostline.Game.Goals;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Boot;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Walkthrough;

/// <summary>The research station played through as a player plays it, from a new game.</summary>
public sealed class StationWalkthroughTests
{
    private static readonly GoalName[] FirstVisit =
    {
        GoalName.FindWayToSurface, GoalName.FindWayToKeepWarm, GoalName.FindOutYourSquad, GoalName.RestorePower, GoalName.GetIntoLab,
        GoalName.InspectLab, GoalName.RepairAndTuneInRadio, GoalName.HeadToDrillingStation,
    };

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
        var order = new List<GoalName>();
        walk.GoalReached += order.Add;
        for (var t = 0f; !walk.IsDone && t < 600f; t += BootRig.Frame)
        {
            walk.Update();
            rig.Step();
        }
        Assert.True(walk.IsDone, "the walkthrough ran out of time at " + walk.Step);
        Assert.True(walk.Failure == null, walk.Failure);

        // Every goal of the visit reached in story order, each hint on the way, the save loaded back.
        Assert.Equal(FirstVisit, order.Where(FirstVisit.Contains).Distinct());
        Assert.All(FirstVisitHints, h => Assert.Contains(h, walk.HintsReached));
        var goals = rig.Game.goalManager!;
        Assert.All(FirstVisit, g => Assert.True(goals.IsGoalDone(g), g + " is not done"));
        Assert.Equal(GoalName.GetToDrillingStation, goals.GetCurrentGoal()?.Type);
        Assert.True(walk.Reloaded, "the save at the terminal was not loaded");

        // The drive off took the game to the gorge and wrote the autosave there, with the station finished.
        Assert.Equal(LevelType.Gorge.GetSceneName(), rig.world.Scenes.ActiveScene.Name);
        Assert.True(StateManager.TryReadSlot(StateManager.AUTOSAVE_KEY, out var autosave), "no autosave after the drive off");
        Assert.Equal(nameof(LevelType.Gorge), autosave.player!.level);
        Assert.Equal("Completed", autosave.controllers!.Single(c => c.name == ResearchStationScripts.SnowmobileName).state);
        Assert.True(autosave.goals!.Single(g => g.type == nameof(GoalName.HeadToDrillingStation)).completed);
        Assert.Empty(rig.world.Errors);
    }
}
