using System.Numerics;
using System.Text.Json;
using Frostline.Content.Boot;
using Frostline.Content.Levels;
using Frostline.Content.WorldObjects;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Boot;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Persistence;

/// <summary>
/// A game played a little, saved at a terminal, left for the main menu and continued: every
/// record reads back as it was written, and the world shows it.
/// </summary>
public sealed class SaveRoundTripTests
{
    private static readonly string[] Named = { "Note01", "Transistor1", "MapResearchStationItem" };

    [Fact]
    public void Save_at_a_terminal_quit_to_the_menu_and_continue_brings_back_every_record_and_what_they_show()
    {
        using var rig = new BootRig();
        var game = rig.Start(new TestStart(LevelType.ResearchStation));
        rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player walking in");
        rig.RunUntilIdle();
        var player = game.playerManager!.Player!.SceneObject;

        // A little play: things picked up (an aid kit and a box of rounds of those the generators
        // chose), the first goal reached.
        var pickups = Named.Concat(new[]
        {
            rig.world.FindObjectsOfType<AidKitItem>().First().Name,
            rig.world.FindObjectsOfType<BulletsItem>().First().Name,
        }).ToArray();
        foreach (var name in pickups)
        {
            var pickup = rig.Object(name).GetComponent<Interactable>()!;
            Assert.True(pickup.TryInteract(player), $"{name} could not be picked up");
            rig.Step(2);
            CloseAnyPanel(rig);
        }
        var firstGoal = game.goalManager!.GetCurrentGoal();
        Assert.NotNull(firstGoal);
        EventBus.Default.Dispatch(new GoalDoneEvent(firstGoal!.Type));
        rig.Step(2);

        // Saved at the living quarters' terminal.
        var terminal = rig.world.FindObjectsOfType<SaveTerminal>().Single(t => t.Name == "SaveTerminalLiving");
        Assert.True(terminal.TryInteract(player));
        rig.Step();
        Assert.NotNull(rig.Shown<SaveConfirmation>());
        rig.Click(SaveDialogUi.YesName);
        Assert.True(StateManager.TryReadSlot(StateManager.SAVE_KEY, out var saved), "no save slot on disk");
        // The save holds what was done...
        Assert.Contains(saved.notes, n => n.name == "Note01");
        Assert.Contains(saved.maps, m => m.name == "MapResearchStation");
        Assert.Contains(saved.inventory, i => i.name == "Transistor1" && !i.used);
        Assert.Contains(saved.aidKits, k => k.name == pickups[3] && k.pickedUp);
        Assert.Contains(saved.weapons.bulletItems, b => b.name == pickups[4] && b.pickedUp);
        Assert.Contains(saved.goals, g => g.type == firstGoal.Type.ToString() && g.completed);
        Assert.Contains(saved.controllers, c => c.name == "ResearchStation_AidKitGenerator" && c.state == "Completed");
        var written = Records(saved);
        rig.StepSeconds(2.5f);

        // To the main menu, then Continue.
        game.StartRoutine(game.LoadMenu());
        rig.RunUntilIdle(30f);
        Assert.Equal(LevelScenes.Menu, rig.world.Scenes.ActiveScene.Name);
        rig.RunUntil(() => rig.Shown<MainMenu>() != null, 5f, "the main menu");
        rig.Step(2);
        rig.Click("ContinueButton");
        rig.Step(3);
        Assert.NotNull(rig.Shown<LoadGameMenu>());
        rig.Click("Slot1");
        rig.RunUntil(() => game.playerManager.Player != null, 30f, "the player back after Continue");
        rig.RunUntilIdle(30f);

        // Every record as it was written...
        var now = Records(StateManager.Default.State);
        foreach (var (record, json) in written)
            Assert.True(json == now[record], $"the {record} came back changed:\nsaved  {json}\nloaded {now[record]}");
        // ...and the world shows it: the player at the terminal, what was taken gone, the goal done.
        Assert.Equal(terminal.respawn!.Name, game.playerManager.Player!.Respawn!.Name);
        foreach (var name in pickups)
            Assert.True(rig.world.Find(name) is not { ActiveInHierarchy: true }, $"{name} lies there again after the load");
        Assert.True(game.goalManager.IsGoalDone(firstGoal.Type), $"{firstGoal.Type} is open again");
        Assert.NotEqual(firstGoal.Type, game.goalManager.GetCurrentGoal()?.Type);
        Assert.True(game.noteManager!.HasNote("Note01"));
        Assert.Contains(game.inventoryManager!.State, i => i.name == "Transistor1" && !i.used);
        Assert.Empty(rig.world.Errors);
    }

    // The item panel and the note reader hold play until closed; Escape closes them as the back button does.
    private static void CloseAnyPanel(BootRig rig)
    {
        for (var i = 0; i < 4 && PlayerPauseHandler.IsPaused; i++)
        {
            rig.input.Press(Frostline.Engine.Input.Key.Escape);
            rig.Step();
            rig.input.Release(Frostline.Engine.Input.Key.Escape);
            rig.Step(2);
        }
        Assert.False(PlayerPauseHandler.IsPaused, "a pickup's panel would not close");
    }

    private static Dictionary<string, string> Records(State state)
    {
        string Json<T>(T value) => JsonSerializer.Serialize(value, RecordJson.Compact);
        return new Dictionary<string, string>
        {
            ["inventory"] = Json(state.inventory),
            ["weapons"] = Json(state.weapons),
            ["controllers"] = Json(state.controllers),
            ["cutscenes"] = Json(state.cutscenes),
            ["screamers"] = Json(state.screamers),
            ["goals"] = Json(state.goals),
            ["notes"] = Json(state.notes),
            ["maps"] = Json(state.maps),
            ["aid kits"] = Json(state.aidKits),
            ["player"] = Json(state.player),
        };
    }
}
