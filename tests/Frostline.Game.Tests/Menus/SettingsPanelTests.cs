/*
 * Works the shared settings panel by mouse, keyboard and gamepad and checks the values that reach
 * SettingsManager, DesktopSettingsStore, CaptionSettings and the audio mixer. Tests on the main
 * menu mostly start from OpenSettings, and those on the pause menu start a game in a GoalsRig and
 * press Escape or Start. Several tests drop the default settings instance after a change, so that
 * the next read has to come from storage. The keyboard and gamepad tests move the focus with
 * Reach, which presses a direction until the wanted widget is selected.
 */
using Frostline.Content.Menus;
using Frostline.Content.Story;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.Platform;
using Frostline.Engine.UI;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Goals;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Menus;

/// <summary>
/// The settings panel the main menu's settings screen and the pause menu's settings tab share:
/// the game's own settings as stored, the subtitles page, the voice volume, and the keys while
/// a control is being bound in the pause menu.
/// </summary>
public sealed class SettingsPanelTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// Opens the settings from the main menu and, if a tab name is given, clicks that tab; with
    /// null the panel stays on the page it opens with. The caller disposes the rig.
    /// </summary>
    private static MenuRig OpenSettings(string? tab = null)
    {
        var rig = new MenuRig();
        rig.Boot();
        rig.Click("SettingsButton");
        Assert.NotNull(rig.Screen<SettingsMenu>());
        if (tab != null) rig.Click(tab);
        return rig;
    }

    private static Slider SliderOf(MenuRig rig, string name) => rig.Object(name).GetComponent<Slider>()!;

    /// <summary>
    /// A name other than PcMusicVolume reads the effects level, so a further slider needs a case of
    /// its own here.
    /// </summary>
    private static float Stored(string slider) => slider == "PcMusicVolume" ? SettingsManager.Default.MusicLevel : SettingsManager.Default.SoundsLevel;

    /// <summary>
    /// The level is 20 · log10(value): 0.5 gives -6.0206 dB and 1 gives 0 dB. Zero has no
    /// logarithm, so it counts as 0.0001, which gives 20 · (-4) = -80 dB.
    /// </summary>
    [Theory]
    [InlineData("PcMusicVolume", 0f, -80f)]
    [InlineData("PcEffectsVolume", 0f, -80f)]
    [InlineData("PcMusicVolume", 0.5f, -6.0206f)]
    [InlineData("PcEffectsVolume", 1f, 0f)]
    public void A_volume_slider_stores_its_level_in_decibels_with_silence_at_minus_80(string name, float value, float decibels)
    {
        using var rig = OpenSettings("PcTab3");
        SliderOf(rig, name).Value = value;
        Assert.Equal(decibels, Stored(name), 3);

        // Kept in the settings file, and shown again as the slider's place.
        SettingsManager.ResetDefault();
        SettingsManager.Default.Load();
        Assert.Equal(decibels, Stored(name), 3);
        // Leaving and reopening the settings makes the slider take its place from the reloaded
        // level instead of keeping the one set above.
        rig.Click("PcBackButton");
        rig.Click("SettingsButton");
        rig.Click("PcTab3");
        // Silence comes back as 0.0001, because -80 dB turns back into 10^(-80/20).
        Assert.Equal(MathF.Max(value, 0.0001f), SliderOf(rig, name).Value, 3);
    }

    [Fact]
    public void The_game_page_stores_the_quality_the_fire_button_side_and_the_transparency_and_hides_cloud_saves_on_a_desktop()
    {
        using var rig = OpenSettings();
        // The settings open on the game's own page.
        Assert.True(rig.Object("SettingsGeneralPage").ActiveInHierarchy);
        // The quality toggles are numbered from Low at 0 through Medium and High to Ultra at 3.
        Assert.True(rig.Object("SettingsQuality1").GetComponent<Toggle>()!.IsOn, "the stored Medium is not shown");

        rig.Click("SettingsQuality3");
        Assert.Equal(QualityType.Ultra, SettingsManager.Default.Quality);
        Assert.Contains(rig.EventsOf<QualityChanged>(), e => e.quality == QualityType.Ultra);
        // The choices exclude each other: picking Ultra has to switch the earlier one off.
        Assert.False(rig.Object("SettingsQuality1").GetComponent<Toggle>()!.IsOn);

        rig.Click("SettingsFireButton0");
        // The touch controls' opacity is the slider's other side.
        SliderOf(rig, "SettingsUiTransparency").Value = 0.25f;
        SettingsManager.ResetDefault();
        SettingsManager.Default.Load();
        Assert.Equal("left", SettingsManager.Default.FireButtonPlace);
        // A transparency of 0.25 on the slider is stored as an opacity of 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, SettingsManager.Default.UITransparency, 4);
        Assert.Equal(QualityType.Ultra, SettingsManager.Default.Quality);

        // The row and its label are absent on a desktop, not merely hidden, so Find returns null
        // for both.
        Assert.Null(rig.world.Find("SettingsGameServices"));
        Assert.Null(rig.world.Find("SettingsGameServicesLabel"));
    }

    /// <summary>
    /// Stands in for the cloud service: it counts the calls and holds back its answer until the
    /// test gives one.
    /// </summary>
    private sealed class FakeCloud : ICloudGameServices
    {
        /// <summary>
        /// The task stays pending until SetResult, which lets the test look at the toggle while the
        /// answer is still outstanding.
        /// </summary>
        public readonly TaskCompletionSource<bool> answer = new();
        public int enables, disables;

        public Task<bool> TryEnable()
        {
            enables++;
            return answer.Task;
        }

        public void Disable() => disables++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cloud_saves_toggle_waits_for_the_mirrors_answer_and_shows_it(bool works)
    {
        var cloud = new FakeCloud();
        using var rig = new MenuRig();
        // The cloud row appears only when the platform check says Android, so the check and the
        // service are replaced before the menu is built.
        SettingsManager.IsAndroid = () => true;
        SettingsContent.Cloud = cloud;
        rig.Boot();
        // Set before the settings open, so that the toggle is known to start off.
        SettingsManager.Default.UseGooglePlayGames = false;
        rig.Click("SettingsButton");
        var toggle = rig.Object("SettingsGameServices").GetComponent<Toggle>()!;
        Assert.False(toggle.IsOn);

        rig.Click("SettingsGameServices");
        Assert.False(toggle.Interactable, "the toggle can be pressed again while the mirror answers");
        // A second press during the wait must be swallowed: the count of enable calls stays at
        // one.
        rig.Click("SettingsGameServices");
        Assert.Equal(1, cloud.enables);

        cloud.answer.SetResult(works);
        // Completing the task does not change the toggle by itself here; the steps give the world
        // frames in which to take up the answer.
        rig.Step(2);
        Assert.True(toggle.Interactable);
        Assert.Equal(works, toggle.IsOn);
        Assert.Equal(works, SettingsManager.Default.UseGooglePlayGames);
        // After a refusal the toggle is already off, so there is nothing left to disable.
        if (!works) return;

        rig.Click("SettingsGameServices");
        Assert.Equal(1, cloud.disables);
        Assert.False(SettingsManager.Default.UseGooglePlayGames);
    }

    [Fact]
    public void The_pause_menu_and_the_main_menu_host_one_panel_and_a_change_in_one_is_seen_in_the_other()
    {
        using var rig = new GoalsRig();
        // Values that differ from one another and are set before the game starts, so the pause
        // menu has to read them from the settings.
        SettingsManager.Default.MusicLevel = -20f;
        SettingsManager.Default.Quality = QualityType.High;
        SettingsManager.Default.FireButtonPlace = "left";
        SettingsManager.Default.UITransparency = 0.3f;
        rig.NewGame();
        rig.Tap(Key.Escape);
        rig.Click(rig.Object("PauseSettingsTab").GetComponent<Button>()!);
        var panel = rig.Object(PcSettingsUi.PanelName);
        Assert.True(panel.ActiveInHierarchy);
        // Kept to compare with the main menu's panel, which must cover the same rectangle of the
        // screen.
        var inPause = UiLayout.ScreenRectOf(panel);

        // Both helpers look the object up by name on each call, so the same lines work for the
        // pause menu's panel and later for the main menu's.
        Slider S(string name) => rig.Object(name).GetComponent<Slider>()!;
        Toggle T(string name) => rig.Object(name).GetComponent<Toggle>()!;
        // -20 dB is 10^(-20/20) = 0.1 on the slider, and an opacity of 0.3 shows as a transparency
        // of 0.7.
        Assert.Equal(0.1f, S("PcMusicVolume").Value, 3);
        Assert.Equal(0.7f, S("SettingsUiTransparency").Value, 3);
        Assert.Equal(new[] { false, false, true, false }, Enumerable.Range(0, 4).Select(i => T("SettingsQuality" + i).IsOn));
        Assert.Equal(new[] { true, false }, new[] { T("SettingsFireButton0").IsOn, T("SettingsFireButton1").IsOn });

        // Changed in the pause menu ...
        rig.Click(T("SettingsQuality0"));
        rig.Click(rig.Object("PcTab1").GetComponent<Button>()!);
        S("PcLookSensitivity").Value = 4f;
        // Both values are in the settings as soon as the widget changes; no apply or close step
        // comes between.
        Assert.Equal(QualityType.Low, SettingsManager.Default.Quality);
        Assert.Equal(4f, SettingsManager.Default.Sensitivity, 3);

        // ... and seen on the main menu's settings screen, in the same place.
        rig.Click(rig.Object("PauseMainMenu").GetComponent<Button>()!);
        rig.Click(rig.Object(GameMenuUi.ExitYesName).GetComponent<Button>()!);
        rig.RunUntil(() => rig.world.FindObjectOfType<MainMenu>() != null, 10f, "the main menu");
        rig.RunUntilIdle();
        // A news window may lie over the main menu; when it is there, it is closed before the
        // settings button is clicked.
        if (rig.world.Find(InformationUi.WhatsNewCloseName) is { } news) rig.Click(news.GetComponent<Button>()!);
        rig.Click(rig.world.FindObjectOfType<MainMenu>()!.settingsButton!);
        panel = rig.Object(PcSettingsUi.PanelName);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(inPause, UiLayout.ScreenRectOf(panel));
        Assert.True(T("SettingsQuality0").IsOn);
        Assert.False(T("SettingsQuality2").IsOn);
        Assert.Equal(4f, S("PcLookSensitivity").Value, 3);

        // Changed there, seen in the next game's pause menu.
        rig.Click(rig.Object("PcTab3").GetComponent<Button>()!);
        S("PcMusicVolume").Value = 0.5f;
        rig.NewGame();
        rig.Tap(Key.Escape);
        rig.Click(rig.Object("PauseSettingsTab").GetComponent<Button>()!);
        Assert.Equal(0.5f, S("PcMusicVolume").Value, 3);
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void In_the_pause_menu_the_key_being_bound_and_the_brightness_screen_keep_the_game_paused()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        rig.Tap(Key.Escape);
        rig.Click(rig.Object("PauseSettingsTab").GetComponent<Button>()!);
        rig.Click(rig.Object("PcTab0").GetComponent<Button>()!);
        // Checks the menu and the pause state together, since either could end without the other.
        bool PauseShown() => rig.Object("PauseMenu").ActiveInHierarchy && PlayerPauseHandler.IsPaused;

        // P is the pause's own key: refused as the new key, and not taken as leaving the menu.
        rig.Click(rig.Object("PcKeyUse").GetComponent<Button>()!);
        rig.Tap(Key.P);
        Assert.True(PauseShown(), "the key being bound resumed the game");
        // The refusal names the action that already owns the key.
        Assert.Contains("\"Pause\"", rig.Object("PcControlsMessage").GetComponent<Text>()!.Value);
        // The wait is started a second time, now to be cancelled with Escape instead of answered
        // with a taken key.
        rig.Click(rig.Object("PcKeyUse").GetComponent<Button>()!);
        rig.Tap(Key.Escape);
        Assert.True(PauseShown(), "Escape cancelling the wait also resumed the game");

        // Escape on the brightness screen closes that screen only.
        rig.Click(rig.Object("PcTab2").GetComponent<Button>()!);
        rig.Click(rig.Object("PcBrightnessButton").GetComponent<Button>()!);
        Assert.True(rig.Object(PcSettingsUi.BrightnessName).ActiveInHierarchy);
        rig.Tap(Key.Escape);
        Assert.False(rig.Object(PcSettingsUi.BrightnessName).ActiveInHierarchy);
        Assert.True(PauseShown(), "closing the brightness screen resumed the game");

        // With nothing left on top, the same key now does leave the pause, which shows that the
        // earlier presses were held back by the binding and the brightness screen.
        rig.Tap(Key.Escape);
        Assert.False(PlayerPauseHandler.IsPaused);
        Assert.False(rig.Object("PauseMenu").ActiveInHierarchy);
    }

    [Fact]
    public void The_subtitles_page_switches_subtitles_and_captions_and_sizes_their_text_at_once_and_keeps_them()
    {
        using var rig = OpenSettings("PcTabCaptions");
        // Both start switched on, so each click below switches one off.
        Assert.True(CaptionSettings.Subtitles && CaptionSettings.Captions);
        rig.Click("PcSubtitles");
        Assert.False(CaptionSettings.Subtitles);
        // Captions do not depend on subtitles: switching the one off leaves the other alone.
        Assert.True(CaptionSettings.Captions);
        rig.Click("PcCaptions");
        Assert.False(CaptionSettings.Captions);
        SliderOf(rig, "PcCaptionSize").Value = 1.5f;
        Assert.Equal(1.5f, CaptionSettings.TextScale, 3);
        // 39 is 1.5 times 26, so the sample text grows with the slider while the page is open.
        Assert.Equal(39f, rig.Object("PcCaptionSample").GetComponent<Text>()!.FontSize, 2);

        // After the reset, the next access to Default has to read the stored settings again.
        DesktopSettingsStore.ResetDefault();
        var s = DesktopSettingsStore.Default.Settings;
        Assert.Equal((false, false, 1.5f), (s.subtitles, s.captions, s.captionTextScale));
    }

    [Fact]
    public void The_voice_volume_reaches_every_story_sound_the_subtitles_tell()
    {
        // Describe can return null for a clip, hence the null check; what remains are the story
        // sounds shown as subtitles.
        var subtitled = StorySounds.All.Where(s => Frostline.Content.Hud.HudCaptions.Describe(s.clip!)?.Kind == CaptionKind.Subtitle).ToList();
        // Assert.All passes on an empty list, so this keeps the next check from proving nothing.
        Assert.NotEmpty(subtitled);
        Assert.All(subtitled, s => Assert.Equal(GameControls.VoiceGroup, s.output));
        Assert.Equal(CaptionKind.Subtitle, Frostline.Content.Hud.HudCaptions.Describe(StorySounds.CutsceneDrone.clip!)!.Kind);

        using var rig = OpenSettings("PcTab3");
        // The cutscenes' own emitters (the drone under each) too.
        Assert.Equal(GameControls.VoiceGroup, StoryKit.TrackSource("CutsceneSoundProbe", null).OutputGroup);
        var mixer = rig.world.GetSystem<AudioSystem>().Mixer;
        SliderOf(rig, "PcVoiceVolume").Value = 0f;
        // Checked at two places: the mixer parameter must reach -80 dB, and the group the story
        // sounds play through must end with no gain.
        Assert.True(mixer.GetFloat(GameControls.VoiceVolume, out var db));
        Assert.Equal(-80f, db, 2);
        Assert.Equal(0f, mixer.FindGroup(GameControls.VoiceGroup)!.EffectiveGain, 4);
    }

    [Fact]
    public void With_the_keyboard_alone_the_player_reaches_a_page_and_a_choice_on_it()
    {
        using var rig = new MenuRig();
        rig.Boot();
        var settings = rig.Object("SettingsButton").GetComponent<Button>()!;
        // Uses Down alone, so the test fails if the button can be reached only with the mouse or
        // another key.
        Reach(rig.Focused, () => rig.Focused, settings, () => rig.Tap(Key.Down), "the Settings button");
        rig.Tap(Key.Enter);
        // Opening the settings must also move the focus into the panel, or the arrow keys would
        // have nowhere to start.
        Assert.Equal("PcTabGeneral", rig.Focused?.Name);

        var display = rig.Object("PcTab2").GetComponent<Button>()!;
        Reach(rig.Focused, () => rig.Focused, display, () => rig.Tap(Key.Right), "the Display tab");
        rig.Tap(Key.Enter);
        Assert.True(rig.Object("PcDisplayPage").ActiveInHierarchy);
        // There is no fixed target: whichever frame-rate choice takes the focus first is accepted.
        Reach(rig.Focused, () => rig.Focused, null, () => rig.Tap(Key.Down), "the frame-rate cap", s => s.Name.StartsWith("PcFrameCap", StringComparison.Ordinal));
        var sixty = rig.Object("PcFrameCap2").GetComponent<Toggle>()!;
        // The direction is chosen anew before each press by comparing screen positions, so it
        // works from either side of the 60 fps choice.
        Reach(rig.Focused, () => rig.Focused, sixty, () => rig.Tap(X(sixty) > X(rig.Focused!) ? Key.Right : Key.Left), "60 fps");
        rig.Tap(Key.Enter);
        Assert.Equal(60, DesktopSettingsStore.Default.Settings.frameRateCap);

        // Escape leaves the settings for the main menu.
        rig.Tap(Key.Escape);
        Assert.Null(rig.Screen<SettingsMenu>());
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
    }

    [Fact]
    public void With_the_gamepad_alone_the_player_turns_the_music_down_in_the_pause_menu()
    {
        using var rig = new GoalsRig();
        rig.input.ConnectGamepad();
        rig.NewGame();
        // One full button press: a step while it is held lets the world see it go down, and two
        // steps after the release let the interface settle before the focus is read.
        void Pad(GamepadButton b)
        {
            rig.input.Press(b);
            rig.Step();
            rig.input.Release(b);
            rig.Step(2);
        }
        var ui = rig.world.GetSystem<UiSystem>();
        Pad(GamepadButton.Start);
        Assert.True(rig.Object("PauseMenu").ActiveInHierarchy);
        Reach(ui.Selected, () => ui.Selected, null, () => Pad(GamepadButton.DpadUp), "the pause menu's tabs", s => s.Name.StartsWith("Pause", StringComparison.Ordinal) && s.Name.EndsWith("Tab", StringComparison.Ordinal));
        Reach(ui.Selected, () => ui.Selected, rig.Object("PauseSettingsTab").GetComponent<Button>()!, () => Pad(GamepadButton.DpadRight), "the Settings tab");
        Pad(GamepadButton.South);
        Assert.True(rig.Object(PcSettingsUi.PanelName).ActiveInHierarchy);
        Reach(ui.Selected, () => ui.Selected, null, () => Pad(GamepadButton.DpadDown), "the settings' pages", s => s.Name.StartsWith("PcTab", StringComparison.Ordinal));
        var sound = rig.Object("PcTab3").GetComponent<Button>()!;
        Reach(ui.Selected, () => ui.Selected, sound, () => Pad(X(sound) > X(ui.Selected!) ? GamepadButton.DpadRight : GamepadButton.DpadLeft), "the Sound tab");
        Pad(GamepadButton.South);
        var music = rig.Object("PcMusicVolume").GetComponent<Slider>()!;
        Reach(ui.Selected, () => ui.Selected, music, () => Pad(GamepadButton.DpadDown), "the music slider");
        var before = SettingsManager.Default.MusicLevel;
        // On the slider, left must lower the value instead of moving the focus. Five presses have
        // to take off more than 1 dB, and the slider must still be selected afterwards.
        for (var i = 0; i < 5; i++) Pad(GamepadButton.DpadLeft);
        Assert.True(SettingsManager.Default.MusicLevel < before - 1f, $"the music stayed at {SettingsManager.Default.MusicLevel} dB");
        Assert.Same(music, ui.Selected);
        Assert.True(PlayerPauseHandler.IsPaused);
    }

    /// <summary>
    /// The horizontal centre of a widget on the screen, used to decide between left and right.
    /// </summary>
    private static float X(Component widget) => UiLayout.ScreenRectOf(widget.SceneObject).Center.X;

    /// <summary>Presses a way on until the focus is on the target (or on a widget the test accepts), or fails saying where it got stuck.</summary>
    private static void Reach(Selectable? start, Func<Selectable?> focused, Selectable? target, Action press, string what, Func<Selectable, bool>? accept = null)
    {
        // The path the focus took, kept only for the failure message.
        var seen = new List<string>();
        // The limit turns a focus that circles or sticks into a failure instead of an endless
        // loop.
        for (var i = 0; i < 30; i++)
        {
            // The focus is read again on each round, before pressing, so a widget that is already
            // focused gets no press at all. The start argument serves only the message.
            var now = focused();
            if (now != null && (now == target || (accept?.Invoke(now) ?? false))) return;
            seen.Add(now?.Name ?? "nothing");
            press();
        }
        // Distinct shortens a circling path to the first visit of each name.
        throw new Xunit.Sdk.XunitException($"{what} not reached from {start?.Name ?? "nothing"}; the focus went {string.Join(" > ", seen.Distinct())}");
    }
}
