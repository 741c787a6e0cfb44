/*
 * Starts the prologue at three qualities and checks the flashlight and snow objects that the
 * player's PlayerSettingsHandler holds. The quality is chosen before the start, so the level comes
 * up with it and no later change is involved.
 */
using Frostline.Content.Boot;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Boot;

namespace Frostline.Game.Tests.Settings;

/// <summary>The prologue is a bunker and caves: on every quality the player carries a lit flashlight and no snow falls.</summary>
public class IndoorLevelTests
{
    [Theory]
    [InlineData(QualityType.Low)]
    [InlineData(QualityType.Medium)]
    [InlineData(QualityType.Ultra)]
    public void In_the_prologue_the_flashlight_is_on_and_no_snow_falls(QualityType quality)
    {
        using var rig = new BootRig();
        SettingsManager.Default.Quality = quality;
        var game = rig.Start(new TestStart(LevelType.Prologue, PlayerRespawnType.StartGame));
        // The player appears some time after the start, so the test waits for it, then for the rig
        // to be idle, before it reads the handler.
        rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player");
        rig.RunUntilIdle();

        var settings = game.playerManager!.Player!.SceneObject.GetComponent<PlayerSettingsHandler>()!;
        Assert.True(settings.flashlight!.ActiveInHierarchy, "no flashlight in the storeroom");
        Assert.False(settings.snow!.ActiveInHierarchy, "snow falls in the storeroom");
    }
}
