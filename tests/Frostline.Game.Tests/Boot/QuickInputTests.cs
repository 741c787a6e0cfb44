using Frostline.Content.Boot;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Boot;

/// <summary>Clicks and taps too quick for a frame to see them held, in the menus and in play: each one counts.</summary>
public class QuickInputTests
{
    [Fact]
    public void A_quick_click_on_New_game_opens_the_new_game_screen()
    {
        using var rig = new BootRig();
        rig.Start();
        rig.RunUntil(() => rig.Shown<MainMenu>() != null, 10f, "the main menu");
        rig.Step(5);

        rig.input.QuickClick(UiLayout.ScreenRectOf(rig.Object("NewGameButton")).Center);
        rig.Step(3);

        Assert.NotNull(rig.Shown<NewGameMenu>());
        Assert.Null(rig.Shown<MainMenu>());
    }

    [Fact]
    public void Every_quick_tap_of_F_switches_the_flashlight_in_play()
    {
        using var rig = new BootRig();
        SettingsManager.Default.Quality = QualityType.High;
        var game = rig.Start(new TestStart(LevelType.Prologue));
        rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player");
        rig.RunUntilIdle();
        var torch = rig.world.FindObjectOfType<FlashlightToggle>() ?? throw new Xunit.Sdk.XunitException("no flashlight");
        var seen = new List<bool> { torch.IsOn };

        for (var i = 0; i < 4; i++)
        {
            rig.input.QuickTap(Key.F);
            rig.Step(2);
            seen.Add(torch.IsOn);
        }
        // Two taps between the same two frames are two switches: off and on again, one frame apart.
        rig.input.QuickTap(Key.F).QuickTap(Key.F);
        rig.Step();
        seen.Add(torch.IsOn);
        rig.Step();
        seen.Add(torch.IsOn);

        var on = seen[0];
        Assert.Equal(new[] { on, !on, on, !on, on, !on, on }, seen);
    }
}
