/*
 * Plays damage, blood, death and the return to play on a HudRig, which records the dispatched
 * events and the level loads. A test starts a game with a number of lives, hurts the player
 * through LocalPlayer, then steps time until the expected screen or load appears. With neither
 * lives nor a save, the path ends in a new game. Health, saves and the explosion flag sit behind
 * statics, so order matters: save before dying, and clear the recorded events before looking for
 * new ones.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Hud;

/// <summary>
/// Hits, the blood over the view, death and what follows it, played through the game's own
/// player and level HUD: the death picture behind the fade, then the come-back dialog or the
/// newest save.
/// </summary>
public class DamageAndDeathTests
{
    [Fact]
    public void A_hit_takes_health_tells_it_then_flashes_cries_out_and_the_next_save_keeps_it()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var voice = rig.Player.GetComponent<AudioSource>()!;
        Assert.False(voice.IsPlaying);

        // A new player has 10 health, so a hit of 2 leaves 8.
        LocalPlayer.Damage(2f, rig.Player.Transform);

        Assert.Equal(8f, LocalPlayer.Health);
        // Assert.Collection fixes the count and the order as well: the health event first, then
        // the flash, and no third event.
        Assert.Collection(rig.events,
            e => Assert.Equal(8f, Assert.IsType<PlayerHealthChanged>(e).currentHealth),
            e => Assert.IsType<ShowBloodScreen>(e));
        Assert.True(voice.IsPlaying, "no cry of pain");
        // Nobody hands the health to Save, so the 8 read back from the file shows that it picks up
        // the live value.
        StateManager.Default.Save(StateManager.SAVE_KEY);
        Assert.True(FileManager.Default.TryRead<State>(StateManager.SAVE_KEY, out var saved));
        Assert.Equal(8f, saved!.player.health);
    }

    [Fact]
    public void A_hit_on_the_dead_changes_no_health_but_still_tells_flashes_and_cries()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        LocalPlayer.Damage(12f);
        Assert.True(LocalPlayer.IsDead);
        // The hit of 12 against 10 health kills. What is left is read instead of assumed, since it
        // only has to stay the same.
        var health = LocalPlayer.Health;
        rig.events.Clear();
        // With the events cleared and the cry of the fatal hit given time to end, whatever is seen
        // below belongs to the second hit.
        rig.StepSeconds(1.5f);
        Assert.False(rig.Player.GetComponent<AudioSource>()!.IsPlaying);

        LocalPlayer.Damage(3f);

        Assert.Equal(health, LocalPlayer.Health);
        Assert.Equal(new[] { typeof(PlayerHealthChanged), typeof(ShowBloodScreen) }, rig.events.Select(e => e.GetType()));
        Assert.True(rig.Player.GetComponent<AudioSource>()!.IsPlaying);
    }

    // Health before the hit, the hit; the flash starts at the first alpha and settles at the second.
    [Theory]
    [InlineData(10f, 2f, 0.4f, 0f)]
    [InlineData(5f, 1.5f, 0.4f, 0f)]
    [InlineData(5f, 2f, 0.85f, 0.4f)]
    [InlineData(3f, 0.5f, 0.85f, 0.4f)]
    public void The_blood_flashes_and_fades_back_over_its_duration_stronger_and_lingering_when_low(float before, float hit, float peak, float resting)
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var blood = rig.Hud<PlayerBloodScreen>();
        // The rows rest on these defaults. From 5 health, a hit of 1.5 leaves 3.5, above the limit
        // of 3: the flash starts at 0.4 and fades to 0. A hit of 2 leaves exactly 3, which already
        // counts as low: it starts at 0.85 and stays at 0.4.
        Assert.Equal((0.4f, 0.85f, 3f), (blood.alphaDamage, blood.highAlphaDamage, blood.minHealth));
        LocalPlayer.Health = before;
        // The event tells the overlay of the starting health, so it is at rest before the hit:
        // clear above 3, at 0.4 for the row that starts at 3.
        EventBus.Default.Dispatch(new PlayerHealthChanged(before));
        Assert.Equal(before > blood.minHealth ? 0f : blood.alphaDamage, blood.Alpha);

        LocalPlayer.Damage(hit);
        // The first step of the fade is taken in the frame of the hit.
        var step = Math.Abs(peak - resting) * HudRig.Frame / blood.duration;
        // The alpha must lie between the two ends, give or take rounding; the next check narrows
        // that to one frame's fade from the peak.
        Assert.InRange(blood.Alpha, Math.Min(peak, resting) - 1e-4f, Math.Max(peak, resting) + 1e-4f);
        Assert.True(Math.Abs(blood.Alpha - peak) <= step + 1e-4f, $"flash starts at {blood.Alpha}, not {peak}");
        // Half the duration must bring the mean of both ends: 0.2 for a weak flash, 0.625 for a
        // strong one.
        rig.StepSeconds(blood.duration / 2);
        Assert.True(Math.Abs(blood.Alpha - (peak + resting) / 2) < 0.05f, $"half way at {blood.Alpha}");
        rig.StepSeconds(blood.duration / 2 + 0.05f);
        Assert.Equal(resting, blood.Alpha, 4);
        // Another half second must change nothing, so the fade stops at its resting level instead
        // of running on.
        rig.StepSeconds(0.5f);
        Assert.Equal(resting, blood.Alpha, 4);
    }

    [Fact]
    public void The_blood_is_clear_while_the_level_waits_for_its_player_and_after_a_come_back_at_full_health()
    {
        using var rig = new HudRig();
        // The routine is started by hand, without running it to its end, so the HUD can be looked
        // at before the player exists.
        rig.game.StartRoutine(rig.game.StartNewGame());
        // The level is there, its HUD started, the player not made yet.
        rig.RunUntil(() => rig.world.FindObjectOfType<PlayerBloodScreen>() is { } b && b.IsActiveAndEnabled, 10f, "the level's HUD");
        rig.Step(2);
        Assert.Equal(0f, rig.Hud<PlayerBloodScreen>().Alpha);
        rig.RunUntilIdle();

        // This leaves 2 of 10 health, below the limit, so the blood lingers and there is something
        // to clear.
        LocalPlayer.Damage(8f);
        rig.StepSeconds(2f);
        var blood = rig.Hud<PlayerBloodScreen>();
        Assert.Equal(blood.alphaDamage, blood.Alpha, 4);
        // Setting the death point and calling the respawn directly skips the death and its
        // screens; a single step must then clear the blood.
        rig.players.deathPoint = rig.Player.Transform;
        rig.players.RespawnOnPointDeath();
        rig.Step();
        Assert.Equal(10f, LocalPlayer.Health);
        Assert.Equal(0f, blood.Alpha);
    }

    [Fact]
    public void Death_with_lives_left_shows_the_death_picture_behind_the_fade_then_offers_the_come_back()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var panel = rig.Hud<PlayerDeathPanel>();
        var dialog = rig.Hud<RespawnConfirmation>();
        var body = rig.Player;

        LocalPlayer.Damage(15f);

        // Exactly one event, carrying the body's own transform as the place of death; onlyLoadSave
        // must be false for the come-back to be offered.
        var death = Assert.Single(rig.Events<PlayerDeathEvent>());
        Assert.Same(body.Transform, death.deathPoint);
        Assert.False(death.onlyLoadSave);
        Assert.False(LocalPlayer.AllowGameplayInput);
        Assert.True(rig.players.PlayerDead);
        // Covered first, and only then the picture.
        rig.RunUntil(() => panel.deathScreen!.ActiveSelf, 3f, "the death picture");
        // The uncovering takes its first step in the frame the picture comes up.
        Assert.True(rig.fade.Opacity >= 1f - HudRig.Frame / rig.fade.fadeOutTime - 1e-3f, $"the picture came up over an uncovered screen ({rig.fade.Opacity})");
        rig.RunUntil(() => !rig.fade.IsFadeProcessing(), 3f, "the screen uncovered");
        Assert.Equal(0f, rig.fade.Opacity);
        Assert.False(dialog.SceneObject.ActiveSelf);
        // The picture's time is counted from the uncovered screen, and in unscaled time, so a
        // changed time scale cannot distort it.
        var shownAt = rig.world.Time.UnscaledTime;

        rig.RunUntil(() => dialog.SceneObject.ActiveSelf, panel.deathScreenShowTime + 1f, "the come-back dialog");

        // The margins of 0.05 under and 0.1 over allow for time advancing in whole frames.
        Assert.InRange(rig.world.Time.UnscaledTime - shownAt, panel.deathScreenShowTime - 0.05, panel.deathScreenShowTime + 0.1);
        Assert.Equal("Lives left: 2. Come back where you fell, or go back to your last save.", dialog.rebirthText!.Value);
        Assert.Empty(rig.loads);
        // The dialog waits for an answer: three idle seconds may neither load a save nor replace
        // the player.
        rig.StepSeconds(3f);
        Assert.Empty(rig.loads);
        Assert.Same(body, rig.Player);
    }

    /// <summary>
    /// Each value is one reason for having no come-back. NoLivesLeft starts with 0 lives, the
    /// others with 2, so there the refusal cannot come from the lives.
    /// </summary>
    public enum NoComeBack { NoLivesLeft, ExplosionCountdown, DeathThatAllowsNone, ScriptedExplosion }

    [Theory]
    [InlineData(NoComeBack.NoLivesLeft)]
    [InlineData(NoComeBack.ExplosionCountdown)]
    [InlineData(NoComeBack.DeathThatAllowsNone)]
    [InlineData(NoComeBack.ScriptedExplosion)]
    public void Without_a_come_back_the_death_picture_is_followed_by_the_newest_save(NoComeBack why)
    {
        using var rig = new HudRig();
        rig.NewGame(lives: why == NoComeBack.NoLivesLeft ? 0 : 2);
        // Saved at the terminal with a little less health.
        rig.players.SetCurrentRespawn(HudRig.TerminalPoint);
        rig.players.State.health = 6f;
        StateManager.Default.Save(StateManager.SAVE_KEY);
        // The respawn point goes back to the start after saving, so the terminal's name and the 6
        // health found at the end must come from the save.
        rig.players.SetCurrentRespawn(HudRig.StartPoint);
        var panel = rig.Hud<PlayerDeathPanel>();
        var dialog = rig.Hud<RespawnConfirmation>();
        var dead = rig.Player;

        switch (why)
        {
            case NoComeBack.ExplosionCountdown:
                // The hit below is an ordinary fatal one with two lives left; this flag alone has
                // to rule out the come-back.
                LeaveLevel.HasExplosion = true;
                LocalPlayer.Damage(15f);
                break;
            case NoComeBack.DeathThatAllowsNone:
                LocalPlayer.DamageHandler!.Die(onlyLoadSave: true);
                break;
            case NoComeBack.ScriptedExplosion:
                // No damage is dealt here: the event by itself must bring the death picture and
                // the load.
                EventBus.Default.Dispatch(new PlayerExploded());
                break;
            default:
                LocalPlayer.Damage(15f);
                break;
        }
        rig.RunUntil(() => panel.deathScreen!.ActiveSelf, 3f, "the death picture");
        rig.RunUntil(() => rig.loads.Count > 0, panel.deathScreenShowTime + 2f, "a load");
        // The flag is static and would outlive this test, so it is cleared as soon as the load has
        // been seen.
        LeaveLevel.HasExplosion = false;
        rig.RunUntilIdle();

        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal(new[] { LevelType.Prologue }, rig.loads);
        Assert.NotSame(dead, rig.Player);
        Assert.Equal(HudRig.TerminalPoint, rig.players.Player!.Respawn!.Name);
        Assert.Equal(6f, LocalPlayer.Health);
    }

    [Fact]
    public void Without_lives_or_saves_the_death_starts_a_new_game()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 0);
        // A precondition: with a save present, the death would load it and the new-game branch
        // would go untested.
        Assert.False(StateManager.AnyStateAvailable());
        rig.Player.Transform.Position = new Vector3(20, 0.05f, 20);

        LocalPlayer.Damage(15f);
        rig.RunUntil(() => rig.loads.Count > 0, 6f, "a load");
        rig.RunUntilIdle();

        Assert.Equal(HudRig.StartPoint, rig.players.Player!.Respawn!.Name);
        Assert.Equal(10f, LocalPlayer.Health);
    }

    [Fact]
    public void Coming_back_puts_a_new_player_where_the_old_one_fell_with_full_health_and_one_life_less()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        var dead = rig.Player;
        var fell = new Vector3(7.5f, 0.05f, -4f);
        dead.Transform.Position = fell;
        dead.Transform.Rotation = MathUtil.Euler(0, 125, 0);
        // The controller may shift the body a little while it settles, so the place and facing to
        // compare with are read after these steps, not taken from the values set above.
        rig.Step(2);
        var fellAt = dead.Transform.Position;
        var facing = dead.Transform.Rotation;
        LocalPlayer.Damage(15f);
        var dialog = rig.Hud<RespawnConfirmation>();
        rig.RunUntil(() => dialog.SceneObject.ActiveSelf, 6f, "the come-back dialog");
        Assert.Contains("Lives left: 2", dialog.rebirthText!.Value);
        // Dropping the earlier events makes sure that a PlayerCreateEvent seen below belongs to
        // the new player.
        rig.events.Clear();

        rig.Click(dialog.yesButton!);

        Assert.False(dialog.SceneObject.ActiveSelf);
        // The life is spent at the click, from 2 to 1, before the new player is made.
        Assert.Equal(1, rig.players.RebirthCount);
        // The swap happens behind the full fade.
        Assert.Empty(rig.Events<PlayerCreateEvent>());
        rig.RunUntil(() => rig.Events<PlayerCreateEvent>().Any(), 2f, "the new player");
        // Uncovering may begin in the frame of the swap, so the opacity may be one frame's fade
        // short of full.
        Assert.True(rig.fade.Opacity >= 1f - HudRig.Frame / rig.fade.fadeOutTime - 1e-3f, $"the player was swapped in view ({rig.fade.Opacity})");
        rig.RunUntilIdle();

        var back = rig.Player;
        Assert.NotSame(dead, back);
        Assert.True(dead.IsDestroyed);
        Assert.True(Vector3.Distance(fellAt, back.Transform.Position) < 0.01f, $"came back at {back.Transform.Position}, fell at {fellAt}");
        // A quaternion and its negative are the same rotation, hence the absolute value; a result
        // near 1 means the same facing.
        Assert.True(Math.Abs(Quaternion.Dot(facing, back.Transform.Rotation)) > 0.9999f);
        Assert.Equal(10f, LocalPlayer.Health);
        Assert.True(LocalPlayer.AllowGameplayInput);
        Assert.False(rig.players.PlayerDead);
        // Coming back where the old player fell uses no named respawn point, unlike the return
        // from a save.
        Assert.Null(rig.players.Player!.Respawn);
        Assert.False(rig.Hud<PlayerDeathPanel>().deathScreen!.ActiveSelf);
        Assert.Equal(0f, rig.Hud<PlayerBloodScreen>().Alpha);
        // A second controller would mean that the old body is still in the world beside the new
        // one.
        Assert.Single(rig.world.FindObjectsOfType<FirstPersonController>());
        Assert.Empty(rig.loads);
    }

    [Fact]
    public void Going_back_to_the_last_save_from_the_dialog_loads_it()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        // The terminal is not where a new game starts, so the name checked at the end tells a
        // loaded save from a fresh start.
        rig.players.SetCurrentRespawn(HudRig.TerminalPoint);
        StateManager.Default.Save(StateManager.SAVE_KEY);
        LocalPlayer.Damage(15f);
        var dialog = rig.Hud<RespawnConfirmation>();
        rig.RunUntil(() => dialog.SceneObject.ActiveSelf, 6f, "the come-back dialog");

        rig.Click(dialog.noButton!);
        rig.RunUntilIdle();

        Assert.Equal(new[] { LevelType.Prologue }, rig.loads);
        Assert.Equal(HudRig.TerminalPoint, rig.players.Player!.Respawn!.Name);
        // The count is still the saved 2, so going back to the save costs no life.
        Assert.Equal(2, rig.players.RebirthCount);
    }

    [Fact]
    public void Yes_while_a_fade_is_running_waits_instead_of_spending_a_life_on_nothing()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        LocalPlayer.Damage(15f);
        var dialog = rig.Hud<RespawnConfirmation>();
        rig.RunUntil(() => dialog.SceneObject.ActiveSelf, 6f, "the come-back dialog");
        // A fade started by hand, and one step to get it under way, put the press below in the
        // middle of a running fade.
        rig.fade.StartRoutine(rig.fade.FadeIn());
        rig.Step();

        // Invoking OnClick directly delivers the press whether or not a pointer could reach the
        // button under the fade.
        dialog.yesButton!.OnClick.Invoke();

        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.Equal(2, rig.players.RebirthCount);
        rig.RunUntil(() => !rig.fade.IsFadeProcessing(), 2f, "the fade over");
        // The fade above left the screen covered, so it has to be uncovered, and that fade
        // finished, before the second press can count.
        rig.fade.StartRoutine(rig.fade.FadeOut());
        rig.RunUntil(() => !rig.fade.IsFadeProcessing(), 2f, "the screen clear");
        dialog.yesButton!.OnClick.Invoke();
        rig.RunUntilIdle();
        // Two presses have cost one life, from 2 to 1: the first one spent nothing.
        Assert.Equal(1, rig.players.RebirthCount);
        Assert.False(rig.players.PlayerDead);
    }

    [Fact]
    public void A_second_death_of_the_dead_runs_no_second_set_of_screens()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 2);
        LocalPlayer.Damage(15f);
        // Half a second places the second death within the screens of the first.
        rig.StepSeconds(0.5f);

        // Had this call been taken up, onlyLoadSave would end in a load. The dialog appearing,
        // with no load, shows that the first death still decides.
        LocalPlayer.DamageHandler!.Die(onlyLoadSave: true);

        Assert.Single(rig.Events<PlayerDeathEvent>());
        var dialog = rig.Hud<RespawnConfirmation>();
        rig.RunUntil(() => dialog.SceneObject.ActiveSelf, 6f, "the come-back dialog");
        // Two more seconds give a late load the chance to show itself.
        rig.StepSeconds(2f);
        Assert.Empty(rig.loads);
    }
}
