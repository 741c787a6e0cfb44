/*
 * Loads the research station, has the player manager place a player there as if coming from the
 * prologue, and holds W to prove the ground carries them.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Content.Player;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Content;

public sealed class PlayerInLevelTests
{
    [Fact]
    public void The_walking_player_arrives_at_the_research_station_and_walks_on_its_ground()
    {
        using var sandbox = new PersistenceSandbox();
        var world = new World { RethrowErrors = true };
        var input = new ScriptedInput();
        world.GetSystem<InputRig>().Device = input;
        ContentScenes.RegisterAll(world);
        var managers = new SceneObject("Managers");
        // The managers are made before the level loads, so they must be kept through the scene
        // change.
        world.DontDestroyOnLoad(managers);
        var manager = managers.AddComponent<PlayerManager>();
        PlayerTemplates.Configure(manager);
        world.Scenes.LoadScene(LevelScenes.MainScene(LevelType.ResearchStation));
        try
        {
            // The argument is the level being left, not the one loaded; it selects the respawn
            // point checked at the end.
            manager.CreatePlayer(LevelType.Prologue);
            world.Run(30);
            var start = manager.PlayerPosition;
            Assert.True(LocalPlayer.Controller!.IsGrounded, "standing at " + start);

            input.Press(Key.W);
            world.Run(90);
            var end = manager.PlayerPosition;

            Assert.Empty(world.Errors);
            Assert.True(LocalPlayer.Controller.IsGrounded, "walked to " + end);
            // Only X and Z count, so falling cannot pass for walking; height has its own 2 m limit
            // below.
            Assert.True(new Vector2(end.X - start.X, end.Z - start.Z).Length() > 3f, $"from {start} to {end}");
            Assert.InRange(end.Y - start.Y, -2f, 2f);
            Assert.Equal("RespawnFromPrologue", manager.State.respawn);
        }
        finally
        {
            // The frame rate target is static and would carry over into other tests, even after a
            // failed assertion.
            Application.TargetFrameRate = Application.Uncapped;
        }
    }
}
