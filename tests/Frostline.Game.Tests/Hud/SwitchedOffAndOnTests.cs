using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Hud;

/// <summary>
/// HUD pieces switched off and on again in the middle of their work: what they show afterwards is
/// what one fresh start would show, never the old work running on beside the new.
/// </summary>
public class SwitchedOffAndOnTests
{
    [Fact]
    public void Adrenaline_heals_once_a_period_after_the_health_panel_was_switched_off_and_on()
    {
        using var rig = new HudRig();
        ProfileManager.Default.Load();
        ProfileManager.Default.AddPerk(PerkType.Adrenalin);
        rig.NewGame(lives: 2);
        var panel = rig.Hud<HealthPanel>();
        rig.StepSeconds(panel.adrenalinPeriod / 2);

        panel.Enabled = false;
        panel.Enabled = true;
        LocalPlayer.Health = 5f;
        rig.StepSeconds(2 * panel.adrenalinPeriod + 0.1f);

        Assert.Equal(5f + 2 * panel.adrenalinHealth, LocalPlayer.Health, 4);
    }

    [Fact]
    public void The_save_icon_switched_off_and_on_mid_showing_shows_its_full_three_seconds_again()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var icon = rig.Hud<SaveIcon>();
        var image = icon.GetComponent<Image>()!;
        StateManager.Default.Save(StateManager.SAVE_KEY);
        rig.StepSeconds(1f);

        icon.Enabled = false;
        icon.Enabled = true;
        rig.StepSeconds(SaveIcon.ShowTime - 0.2f);
        Assert.True(image.Enabled, "the icon went before its three seconds from the new showing");
        rig.StepSeconds(0.4f);
        Assert.False(image.Enabled, "the icon stayed after its showing");
    }

    [Fact]
    public void After_the_blood_was_switched_off_and_on_mid_fade_a_come_back_still_clears_it()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var blood = rig.Hud<PlayerBloodScreen>();
        LocalPlayer.Damage(1f);
        rig.StepSeconds(blood.duration / 4);
        blood.Enabled = false;
        blood.Enabled = true;
        rig.StepSeconds(blood.duration / 8);
        LocalPlayer.Damage(1f);
        // The first fade would have ended by now; the second is still under way.
        rig.StepSeconds(blood.duration * 3 / 4);
        Assert.True(blood.Alpha > 0.05f, $"the second flash is already gone ({blood.Alpha})");

        rig.players.deathPoint = rig.Player.Transform;
        rig.players.RespawnOnPointDeath();
        for (var i = 0; i < 10; i++)
        {
            rig.Step();
            Assert.Equal(0f, blood.Alpha);
        }
    }
}
