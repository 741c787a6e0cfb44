/*
 * Builds a respawn point from a registered scene and checks that Configure is accepted while the
 * scene is being built but throws once the point is live.
 */
using Frostline.Engine;
using Frostline.Game.Levels;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Player;

public class PlayerRespawnTests
{
    [Fact]
    public void A_point_keeps_what_its_scene_set_and_refuses_changes_once_awake()
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.Register("Points", _ =>
            new SceneObject("RespawnFromGorge").AddComponent<PlayerRespawn>()
                .Configure(PlayerType.Snowmobile, PlayerRespawnType.ChangeLevel, LevelType.Gorge));
        world.Scenes.LoadScene("Points");

        var point = world.FindObjectOfType<PlayerRespawn>()!;
        Assert.Equal(PlayerType.Snowmobile, point.playerType);
        Assert.Equal(PlayerRespawnType.ChangeLevel, point.respawnType);
        Assert.Equal(LevelType.Gorge, point.levelFrom);

        // The throw has to come before anything is written: respawnType is read again below and
        // must still be ChangeLevel, not Test.
        var e = Assert.Throws<InvalidOperationException>(() => point.Configure(PlayerType.Human, PlayerRespawnType.Test));
        Assert.Contains("RespawnFromGorge", e.Message);
        Assert.Equal(PlayerRespawnType.ChangeLevel, point.respawnType);
    }
}
