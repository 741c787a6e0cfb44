/*
 * Boots the research station as a game would and checks its doors, save terminals and hangar
 * boards in one run. Objects are found by component and name, so renaming one in the level breaks
 * these expectations. The damage to a board comes last, after the untouched state has been
 * checked.
 */
using Frostline.Content.Boot;
using Frostline.FirstPerson;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.Game.Tests.Boot;

namespace Frostline.Game.Tests.Items;

/// <summary>What the research station gives the player to use, as the level is loaded in a game.</summary>
public sealed class StationThingsTests
{
    [Fact]
    public void The_station_s_doors_stand_open_for_use_its_terminals_save_at_points_of_the_level_and_its_hangar_boards_break_when_shot()
    {
        using var rig = new BootRig();
        var game = rig.Start(new TestStart(LevelType.ResearchStation));
        rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player");
        rig.RunUntilIdle();

        // A door here is a switch the player can use whose name contains an underscore; other
        // switches are left out. The names are sorted below, so the order in which they are found
        // doesn't matter.
        var doors = rig.world.FindObjectsOfType<Switch>().Where(s => s.GetComponent<SwitchInteractable>() != null && s.Name.Contains('_')).ToList();
        Assert.Equal(new[] { "GeneratorShed_Door", "Laboratory_Entrance", "Laboratory_InnerDoor1A", "Laboratory_SideDoor", "LivingQuarters_BackDoor", "LivingQuarters_Entrance", "PrologueBunker_Door" },
            doors.Select(d => d.Name).Order());
        // The story's doors stand shut (the jacket opens the quarters' back door, the key card the laboratory), the side door is barred.
        var shut = new[] { "Laboratory_InnerDoor1A", "Laboratory_SideDoor", "LivingQuarters_BackDoor" };
        Assert.All(doors, d => Assert.Equal(shut.Contains(d.Name) ? SwitchState.CLOSED : SwitchState.OPENED, d.state));
        Assert.Equal(new[] { "Laboratory_SideDoor" }, doors.Where(d => d.isLocked).Select(d => d.Name));

        // Inactive points count too, since a terminal may refer to one that is switched off.
        var points = rig.world.FindObjectsOfType<PlayerRespawn>(includeInactive: true).Select(p => p.Name).ToHashSet();
        var terminals = rig.world.FindObjectsOfType<SaveTerminal>();
        Assert.Equal(3, terminals.Count);
        Assert.All(terminals, t => Assert.Contains(t.respawn!.Name, points));

        var boards = Enumerable.Range(1, 3).Select(i => rig.world.FindObjectsOfType<HangarBoard>().Single(b => b.Name == "HangarBoard" + i)).ToArray();
        var broken = 0;
        // One counter serves all three boards, so a total of 1 also shows that breaking the first
        // left the others whole.
        foreach (var board in boards) board.OnDestroyed(() => broken++);
        var plank = boards[0].SceneObject.Transform.Children.Single().SceneObject;
        // The damage goes in through the plank's collider, from which the handler is looked up.
        DamageHandler.Find(plank.GetComponent<Frostline.Engine.Collider>())!.Damage(50f);
        rig.Step(2);
        Assert.Equal(1, broken);
        Assert.False(plank.ActiveSelf);
        Assert.Empty(rig.world.Errors);
    }
}
