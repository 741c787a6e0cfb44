/*
 * Plays the prologue through BootRig and checks what the desktop settings do there: key bindings,
 * pausing and muting when the window loses focus, and the frame-rate cap. InLevel gives a test a
 * rig with the player ready, and Walked holds a key to see whether it moves that player. Settings
 * go through DesktopSettingsStore.Default and focus through the static Application.IsFocused,
 * which a test that takes it away sets back to true before it ends.
 */
using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Boot;

namespace Frostline.Game.Tests.Settings;

/// <summary>The desktop settings in a running level: rebinding, the window's focus, the frame-rate cap.</summary>
public sealed class PcControlsInPlayTests
{
    /// <summary>
    /// The optional change is made before the level starts, so the start already finds it. The
    /// caller owns the returned rig and disposes of it.
    /// </summary>
    private static BootRig InLevel(Action<DesktopSettings>? before = null)
    {
        var rig = new BootRig();
        if (before != null) DesktopSettingsStore.Default.Change(before);
        var game = rig.Start(new TestStart(LevelType.Prologue));
        rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player");
        rig.RunUntilIdle();
        rig.Step(5);
        return rig;
    }

    /// <summary>
    /// Measures the straight distance over the ground and leaves height out, so a small drop does
    /// not count: 3 along X and 4 along Z give 5. The key is released before returning, so a
    /// following measurement starts with it up.
    /// </summary>
    private static float Walked(BootRig rig, Key key, int frames = 40)
    {
        var start = LocalPlayer.Controller!.Transform.Position;
        rig.input.Press(key);
        rig.Step(frames);
        rig.input.Release(key);
        rig.Step(2);
        var end = LocalPlayer.Controller!.Transform.Position;
        return new Vector2(end.X - start.X, end.Z - start.Z).Length();
    }

    private static InputRig Input(BootRig rig) => rig.world.GetSystem<InputRig>();

    [Fact]
    public void A_rebound_forward_key_walks_the_player_and_the_old_one_stands_still_also_after_a_restart()
    {
        using var rig = InLevel();
        // The one call must both change the running rig and store the binding, and it returns the
        // text shown to the player.
        var (result, message) = GameControls.Rebind(DesktopSettingsStore.Default, Input(rig), GameControls.MoveForward, Key.I);
        Assert.True(result.Succeeded, message);
        Assert.Equal("\"Forward\": I", message);

        // The bounds are wide apart on purpose: over a metre counts as walking, under 0.05 as
        // standing still.
        Assert.True(Walked(rig, Key.I) > 1f, "I walks");
        Assert.True(Walked(rig, Key.W) < 0.05f, "W no longer walks");

        // The next start reads the file and binds the same.
        DesktopSettingsStore.ResetDefault();
        Assert.Equal(new[] { "Key:I" }, DesktopSettingsStore.Default.Settings.bindings["MoveForward"]);
        // Build makes bindings from the stored text without a rig, so the way from "Key:I" back to
        // Key.I is checked apart from live input.
        var next = GameControls.Build(DesktopSettingsStore.Default.Settings);
        Assert.Equal(new[] { InputSource.Of(Key.I) }, next.Get(GameControls.MoveForward, BindingDevice.KeyboardMouse));
    }

    [Fact]
    public void Bindings_saved_before_the_start_are_in_force_from_the_first_frame_and_reset_brings_back_the_defaults()
    {
        using var rig = InLevel(s => s.bindings["MoveForward"] = new List<string> { "Key:O" });
        Assert.True(Walked(rig, Key.O) > 1f, "O walks");
        Assert.True(Walked(rig, Key.W) < 0.05f, "W stands");

        GameControls.ResetBindings(DesktopSettingsStore.Default, Input(rig));
        Assert.True(Walked(rig, Key.W) > 1f, "W walks again");
        // Resetting empties the saved list instead of writing the defaults into it, so W works
        // because no entry overrides it.
        Assert.Empty(DesktopSettingsStore.Default.Settings.bindings);
    }

    /// <summary>
    /// The first two keys belong to another action, and the third is kept for the menus. The
    /// message names the other action by its label, "Forward", and not by its key in the settings,
    /// "MoveForward".
    /// </summary>
    [Theory]
    [InlineData("Use", Key.F, "F is already used by \"Flashlight\". Choose another.")]
    [InlineData("Jump", Key.W, "W is already used by \"Forward\". Choose another.")]
    [InlineData("Reload", Key.Escape, "Escape is kept for the menus.")]
    public void A_refused_binding_says_why_and_changes_nothing(string action, Key key, string expected)
    {
        using var rig = InLevel();
        var (result, message) = GameControls.Rebind(DesktopSettingsStore.Default, Input(rig), GameControls.Find(action)!, key);

        Assert.False(result.Succeeded);
        Assert.Equal(expected, message);
        Assert.Empty(DesktopSettingsStore.Default.Settings.bindings);
        // A refusal must not even write an unchanged file.
        Assert.False(File.Exists(DesktopSettingsStore.Default.FilePath));
        Assert.True(Walked(rig, Key.W) > 1f, "W still walks");
    }

    [Fact]
    public void Losing_the_focus_in_a_level_opens_the_pause_menu_and_mutes_until_the_focus_is_back()
    {
        using var rig = InLevel();
        var mixer = rig.world.GetSystem<AudioSystem>().Mixer;
        var menus = rig.world.FindObjectOfType<GameMenuController>()!;
        Assert.False(PlayerPauseHandler.IsPaused);

        Application.IsFocused = false;
        rig.Step(2);

        Assert.True(PlayerPauseHandler.IsPaused);
        Assert.True(menus.IsOpen);
        Assert.False(Input(rig).CursorLocked);
        Assert.True(mixer.GetFloat(GameControls.MasterVolume, out var muted));
        // Muting sets the master parameter to -80 dB. Once the focus is back it returns to 0 dB,
        // the level of an untouched slider.
        Assert.Equal(-80f, muted);

        Application.IsFocused = true;
        rig.Step(2);
        mixer.GetFloat(GameControls.MasterVolume, out var back);
        Assert.Equal(0f, back, 0.01f);
        // The player comes back to the menu, not to a game already running.
        Assert.True(PlayerPauseHandler.IsPaused);

        // Getting the focus back does not close the menu, so it takes this call to lock the cursor
        // again.
        PlayerPauseHandler.Resume();
        rig.Step(2);
        Assert.True(Input(rig).CursorLocked);
    }

    [Fact]
    public void Focus_lost_behind_a_black_screen_opens_the_pause_menu_only_once_the_screen_is_clear()
    {
        using var rig = InLevel();
        var fade = rig.Game.fadeEffect!;
        var menus = rig.world.FindObjectOfType<GameMenuController>()!;
        // FadeIn brings the black up and FadeOut takes it away.
        fade.StartRoutine(fade.FadeIn(0.2f));
        rig.Step(3);

        Application.IsFocused = false;
        // Longer than the 0.2 second fade, so the screen is fully black and the menu is still held
        // back.
        rig.StepSeconds(0.5f);
        Assert.False(menus.IsOpen);
        Assert.False(PlayerPauseHandler.IsPaused);

        // The focus does not change again here, so the menu opens for the earlier loss, which must
        // be remembered while the screen is black.
        fade.StartRoutine(fade.FadeOut(0.2f));
        rig.StepSeconds(0.5f);
        Assert.True(menus.IsOpen);
        Assert.True(PlayerPauseHandler.IsPaused);
        Application.IsFocused = true;
    }

    [Fact]
    public void A_player_who_keeps_the_sound_in_the_background_hears_it_and_the_volume_follows_the_master_slider()
    {
        using var rig = InLevel(s => { s.muteInBackground = false; s.masterVolume = 0.5f; });
        var mixer = rig.world.GetSystem<AudioSystem>().Mixer;
        Application.IsFocused = false;
        rig.Step(2);

        Assert.True(PlayerPauseHandler.IsPaused);
        mixer.GetFloat(GameControls.MasterVolume, out var db);
        // The expected level is the slider's own value in decibels, so a mute to -80 or a jump to
        // full volume would both fail. The game still pauses, because muting and pausing are
        // separate.
        Assert.Equal(DesktopSettings.ToDecibels(0.5f), db, 0.01f);
        Application.IsFocused = true;
    }

    [Fact]
    public void Focus_lost_in_the_main_menu_pauses_nothing()
    {
        using var rig = new BootRig();
        rig.Start();
        // Without a level there is no play to pause, so the test waits for the menu to be shown
        // before it takes the focus away.
        rig.RunUntil(() => rig.Shown<MainMenu>() != null, 20f, "the main menu");
        Application.IsFocused = false;
        rig.Step(3);
        Assert.False(PlayerPauseHandler.IsPaused);
        Application.IsFocused = true;
    }

    [Fact]
    public void The_players_frame_rate_cap_wins_over_the_quality_table_which_stands_only_until_chosen()
    {
        using var rig = InLevel();
        // No cap has been chosen yet, so the rate of the current level's quality settings is in
        // force.
        var table = QualityManager.Current.GetQualitySettings(QualityManager.Current.CurrentLevel()).Fps;
        Assert.Equal(table, Application.EffectiveFrameRate);

        DesktopSettingsStore.Default.Change(s => s.frameRateCap = 144);
        Assert.Equal(144, Application.EffectiveFrameRate);

        // A quality change sets the table's rate again; the player's choice still stands.
        SettingsManager.Default.Quality = SettingsManager.Default.Quality == QualityType.Low ? QualityType.Ultra : QualityType.Low;
        rig.Step(2);
        Assert.Equal(144, Application.EffectiveFrameRate);

        // Zero is a choice of its own, meaning no cap, and differs from not having chosen: the
        // rate must not fall back to the table's.
        DesktopSettingsStore.Default.Change(s => s.frameRateCap = 0);
        Assert.Equal(Application.Uncapped, Application.EffectiveFrameRate);
    }
}
