/*
 * Plays through saving at a terminal with real key taps and clicks, then checks the dialog, the
 * pause, the slot on disk and the player's place after a load. AtTerminal boots the station and
 * leaves the player facing a terminal, and its caller must dispose the rig it hands back. The last
 * test uses the bare corridor instead, where the terminal has no matching point to save. Pressing
 * the key only opens the dialog; a slot may appear only after Yes is clicked.
 */
using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Content.WorldObjects;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Boot;

namespace Frostline.Game.Tests.Items;

/// <summary>Saving at a terminal of the research station, as a player does it, and loading that save again.</summary>
public sealed class SaveTerminalTests
{
    // Walks in at the station's test point, then stands at the living quarters' terminal, facing its screen.
    private static (BootRig rig, GameManager game, SaveTerminal terminal) AtTerminal()
    {
        var rig = new BootRig();
        var game = rig.Start(new TestStart(LevelType.ResearchStation));
        rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player");
        rig.RunUntilIdle();
        var terminal = rig.world.FindObjectsOfType<SaveTerminal>().Single(t => t.Name == "SaveTerminalLiving");
        var player = game.playerManager!.Player!.SceneObject;
        player.Transform.Position = terminal.respawn!.Transform.Position;
        // The transform was set directly, so physics is told of the new place before the next
        // frames run against it.
        Physics.SyncTransforms();
        var controller = player.GetComponent<FirstPersonController>()!;
        rig.Step(2);
        var toScreen = terminal.Transform.Position + Vector3.UnitY * 1.1f - controller.CameraTransform!.Position;
        // Yaw 0 looks along +Z and 90 along +X; pitch is negated so that a positive angle looks
        // down. For an offset of (1, -1, 0) the yaw is 90 and the pitch is 45.
        controller.SetLook(MathF.Atan2(toScreen.X, toScreen.Z) * MathUtil.Rad2Deg, -MathF.Asin(toScreen.Y / toScreen.Length()) * MathUtil.Rad2Deg);
        rig.Step(2);
        return (rig, game, terminal);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the key down in one frame
    /// and up in the next.
    /// </summary>
    private static void Tap(BootRig rig, Key key)
    {
        rig.input.Press(key);
        rig.Step();
        rig.input.Release(key);
        rig.Step();
    }

    [Fact]
    public void Saving_at_a_terminal_writes_the_save_slot_with_that_terminal_and_a_load_brings_the_player_back_there()
    {
        var (rig, game, terminal) = AtTerminal();
        using var _ = rig;
        var probe = game.playerManager!.Player!.SceneObject.GetComponent<InteractionProbe>()!;
        Assert.Same(terminal, probe.Current);
        var standing = game.playerManager.PlayerPosition;

        Tap(rig, Key.E);
        var dialog = rig.Shown<SaveConfirmation>();
        Assert.NotNull(dialog);
        Assert.True(PlayerPauseHandler.IsPaused, "play goes on behind the save dialog");
        Assert.False(StateManager.AnyStateAvailable());

        rig.Click(SaveDialogUi.YesName);
        Assert.True(rig.world.Find(SaveDialogUi.SuccessName) != null, "no word that the game was saved");
        Assert.True(StateManager.TryReadSlot(StateManager.SAVE_KEY, out var saved), "no save slot on disk");
        // The slot keeps the name of the respawn point, so a load has to find that point again in
        // the level.
        Assert.Equal(terminal.respawn!.Name, saved.player!.respawn);
        Assert.Equal(nameof(LevelType.ResearchStation), saved.player.level);

        // The dialog and the window close by themselves, in real time, and play resumes.
        rig.StepSeconds(2.2f);
        Assert.Null(rig.Shown<SaveConfirmation>());
        Assert.Null(rig.world.Find(SaveDialogUi.SuccessName));
        Assert.False(PlayerPauseHandler.IsPaused);

        // Somewhere else, then the save is loaded: the player stands at the terminal again.
        game.playerManager.Player!.SceneObject.Transform.Position += new Vector3(6, 0, 6);
        game.StartRoutine(game.LoadGame(StateManager.SAVE_KEY));
        // Waits for the load to get under way first; otherwise the idle check that follows could
        // pass before anything was loaded.
        rig.RunUntil(() => game.IsBusy, 2f, "the load starting");
        rig.RunUntilIdle(30f);
        Assert.Equal(terminal.respawn.Name, game.playerManager.Player!.Respawn!.Name);
        // The player was moved about 8.5 units away (6 along X and 6 along Z), so a distance under
        // 0.5 can't come from having stayed put.
        Assert.True(Vector3.Distance(standing, game.playerManager.PlayerPosition) < 0.5f,
            $"loaded at {game.playerManager.PlayerPosition}, saved at {standing}");
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void No_on_the_save_dialog_closes_it_and_writes_nothing()
    {
        var (rig, _, _) = AtTerminal();
        // The underscores above are discards, but this one is a real variable that disposes the
        // rig at the end of the test.
        using var __ = rig;
        Tap(rig, Key.E);
        Assert.NotNull(rig.Shown<SaveConfirmation>());

        rig.Click(SaveDialogUi.NoName);
        Assert.Null(rig.Shown<SaveConfirmation>());
        Assert.False(PlayerPauseHandler.IsPaused);
        Assert.False(StateManager.AnyStateAvailable());
    }

    [Fact]
    public void A_terminal_whose_point_the_level_lacks_asks_but_writes_no_save_that_would_load_nowhere()
    {
        using var rig = new CorridorRig();
        var terminal = rig.Get<SaveTerminal>("SaveTerminal" + InteractivesCorridor.Terminal);
        rig.Face(terminal.Transform.Position + Vector3.UnitY * 1.1f);
        Assert.Same(terminal, rig.Probe.Current);
        rig.Tap(Key.E);
        Assert.NotNull(rig.world.FindObjectOfType<SaveConfirmation>());

        rig.Click(SaveDialogUi.YesName);
        // Yes still closes the dialog and ends the pause, but with no success window and no slot.
        Assert.Null(rig.world.FindObjectOfType<SaveConfirmation>());
        Assert.False(StateManager.AnyStateAvailable());
        Assert.Null(rig.world.Find(SaveDialogUi.SuccessName));
        Assert.False(PlayerPauseHandler.IsPaused);
    }
}
