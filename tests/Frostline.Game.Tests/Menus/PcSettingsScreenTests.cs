/*
 * Drives the settings, quit and brightness screens with scripted mouse, keys and pad, and checks
 * what the player sees against what is stored. Tests of the settings pages start from
 * OpenSettings, which boots a MenuRig and clicks through to a tab; those of the main menu and of a
 * first start build the rig themselves, because they need it before the menu is up. Results are
 * read from the shared DesktopSettingsStore.Default, Localization.Default and Application.
 */
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Menus;

/// <summary>The PC settings as a player reaches them: Settings on the main menu, the pages, the keys.</summary>
public sealed class PcSettingsScreenTests
{
    /// <summary>
    /// Returns a running rig that the caller must dispose. The default tab is the one with the key
    /// and pad bindings; tests of other pages click on to theirs.
    /// </summary>
    private static MenuRig OpenSettings(string tab = "PcTab0")
    {
        var rig = new MenuRig();
        rig.Boot();
        rig.Click("SettingsButton");
        Assert.NotNull(rig.Screen<PcSettingsMenu>());
        rig.Click(tab);
        return rig;
    }

    /// <summary>
    /// Reads the first Text at or under the named widget, and throws when the widget is not found.
    /// </summary>
    private static string TextOf(MenuRig rig, string name) => rig.Object(name).GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void A_key_pressed_on_the_rebinding_screen_binds_the_action_and_one_in_use_is_refused_with_a_message()
    {
        using var rig = OpenSettings();
        Assert.Equal("E", TextOf(rig, "PcKeyUse"));

        rig.Click("PcKeyUse");
        Assert.Equal("Press a key...", TextOf(rig, "PcKeyUse"));
        rig.Tap(Key.T);
        Assert.Equal("T", TextOf(rig, "PcKeyUse"));
        // The whole list of the action is stored, so changing the key must carry the pad button
        // along.
        Assert.Equal(new[] { "Key:T", "Pad:West" }, DesktopSettingsStore.Default.Settings.bindings["Use"]);

        rig.Click("PcKeyFlashlight");
        rig.Tap(Key.R);
        // R belongs to Reload, so the cell goes back to the key it had instead of staying on the
        // prompt.
        Assert.Equal("F", TextOf(rig, "PcKeyFlashlight"));
        Assert.Equal("R is already used by \"Reload\". Choose another.", rig.Object("PcControlsMessage").GetComponent<Text>()!.Value);
        // The store holds only actions that were changed, so a refused key leaves no entry, and
        // after the reset below the table is empty.
        Assert.False(DesktopSettingsStore.Default.Settings.bindings.ContainsKey("Flashlight"));

        rig.Click("PcResetControls");
        Assert.Equal("E", TextOf(rig, "PcKeyUse"));
        Assert.Empty(DesktopSettingsStore.Default.Settings.bindings);
    }

    [Fact]
    public void A_pad_cell_waits_for_a_pad_button_and_keys_pressed_meanwhile_do_not_bind_it()
    {
        using var rig = OpenSettings();
        rig.input.ConnectGamepad();
        rig.Click("PcPadReload");
        rig.Tap(Key.K);
        // The prompt is still up: K neither bound the cell nor ended the wait.
        Assert.Equal("Press a key...", TextOf(rig, "PcPadReload"));

        // Frames are run between press and release so that the screen sees the button go down and
        // come up.
        rig.input.Press(GamepadButton.LeftShoulder);
        rig.Step(2);
        rig.input.Release(GamepadButton.LeftShoulder);
        rig.Step(2);
        // The left shoulder is the previous weapon's.
        Assert.Equal("Pad Y", TextOf(rig, "PcPadReload"));

        // The refusal ended the wait, so the cell has to be clicked again before it takes another
        // button.
        rig.Click("PcPadReload");
        rig.input.Press(GamepadButton.Select);
        rig.Step(2);
        rig.input.Release(GamepadButton.Select);
        rig.Step(2);
        Assert.Equal("Pad Select", TextOf(rig, "PcPadReload"));
        Assert.Equal(new[] { "Key:R", "Pad:Select" }, DesktopSettingsStore.Default.Settings.bindings["Reload"]);
    }

    [Fact]
    public void Escape_while_waiting_for_a_key_cancels_the_wait_and_stays_on_the_screen()
    {
        using var rig = OpenSettings();
        rig.Click("PcKeyJump");
        rig.Tap(Key.Escape);

        Assert.Equal("Space", TextOf(rig, "PcKeyJump"));
        Assert.NotNull(rig.Screen<PcSettingsMenu>());
        // The old key name alone would not prove the wait is over; a page still waiting would
        // swallow the next Escape.
        Assert.False(rig.Object("PcControlsPage").GetComponent<PcControlsPage>()!.IsWaiting);
        // The next Escape is the screen's own back.
        rig.Tap(Key.Escape);
        Assert.Null(rig.Screen<PcSettingsMenu>());
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
    }

    [Fact]
    public void The_language_changes_at_once_and_is_kept_for_the_next_start()
    {
        using var rig = OpenSettings();
        rig.Click("PcTab3");
        rig.Click("PcLanguage1");

        Assert.Equal(Localization.Russian, Localization.Default.Language);
        Assert.Equal("Настройки", rig.Object("PcSettingsTitle").GetComponent<Text>()!.Value);
        // Drops the shared store, so the next read of Default has to get the language from what
        // was saved, as a new start would.
        DesktopSettingsStore.ResetDefault();
        Assert.Equal("ru", DesktopSettingsStore.Default.Settings.language);
    }

    [Fact]
    public void The_mouse_sensitivity_slider_reaches_from_a_tenth_to_ten_times_with_the_default_in_the_middle()
    {
        using var rig = OpenSettings();
        rig.Click("PcTab1");
        var slider = rig.Object("PcMouseSensitivity").GetComponent<Slider>()!;
        // Measured as a share of the slider's own range, to three decimals, so the check does not
        // depend on the units the slider works in.
        Assert.Equal(0.5f, (slider.Value - slider.MinValue) / (slider.MaxValue - slider.MinValue), 3);

        // Setting the value is enough to store it; no click or confirmation follows.
        slider.Value = slider.MaxValue;
        Assert.Equal(10f, DesktopSettingsStore.Default.Settings.mouseSensitivity, 3);
        slider.Value = slider.MinValue;
        Assert.Equal(0.1f, DesktopSettingsStore.Default.Settings.mouseSensitivity, 3);
    }

    [Fact]
    public void Display_choices_are_stored_as_they_are_made()
    {
        using var rig = OpenSettings();
        rig.Click("PcTab2");
        rig.Click("PcFrameCap4");
        rig.Click("PcReduceFlashes");
        rig.Click("PcWindowMode1");

        var s = DesktopSettingsStore.Default.Settings;
        Assert.Equal((144, true, DisplayMode.Borderless), (s.frameRateCap, s.reduceFlashes, s.displayMode));
        // The cap must also be in force at once, not only stored.
        Assert.Equal(144, Application.EffectiveFrameRate);
    }

    [Fact]
    public void Escape_on_the_main_menu_asks_before_quitting_and_no_keeps_the_game()
    {
        using var rig = new MenuRig();
        rig.Boot();
        rig.Tap(Key.Escape);
        Assert.True(rig.Object(PcSettingsUi.QuitName).ActiveInHierarchy);
        Assert.False(Application.IsQuitRequested);

        // The second Escape answers no: the question closes and nothing is asked of the
        // application.
        rig.Tap(Key.Escape);
        Assert.False(rig.world.Find(PcSettingsUi.QuitName)?.ActiveInHierarchy ?? false);
        Assert.False(Application.IsQuitRequested);

        // The button leads to the same question, and only its yes requests the quit.
        rig.Click("QuitButton");
        rig.Click("QuitYes");
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void The_brightness_screen_opens_at_a_first_start_of_the_window_only_until_confirmed()
    {
        using var rig = new MenuRig();
        // Has to be set before Boot, since the menu decides on the brightness screen as it comes
        // up.
        BrightnessScreen.OfferedAtStart = true;
        rig.Boot();
        Assert.True(rig.Object(PcSettingsUi.BrightnessName).ActiveInHierarchy);
        // The slider holds the focus from the start, which is why the Right key below moves it
        // without a click.
        Assert.Same(rig.Object("BrightnessSlider").GetComponent<Slider>(), rig.Focused);
        rig.Tap(Key.Right);
        Assert.True(DesktopSettingsStore.Default.Settings.brightness > 1f);

        rig.Click("BrightnessDone");
        Assert.Null(rig.Screen<BrightnessScreen>());
        Assert.True(DesktopSettingsStore.Default.Settings.brightnessCalibrated);
        // Once confirmed, the start check has to turn false, or the screen would come back at the
        // next start.
        Assert.False(BrightnessScreen.ShouldShowAtStart);
    }

    [Fact]
    public void At_a_first_start_the_whats_new_window_waits_until_the_brightness_is_confirmed()
    {
        // By default the rig closes the news the moment it shows, and the last two checks could
        // then never see it.
        using var rig = new MenuRig(closeNews: false);
        BrightnessScreen.OfferedAtStart = true;
        rig.Boot();
        Assert.True(rig.Object(PcSettingsUi.BrightnessName).ActiveInHierarchy);
        // Holds both when the window does not exist yet and when it exists but is hidden.
        Assert.False(rig.world.Find(InformationUi.WhatsNewName) is { ActiveInHierarchy: true });

        // Enter confirms from the keyboard alone. Within the two frames a tap runs, the brightness
        // screen must close and the news must open and take the focus.
        rig.Tap(Key.Enter);
        Assert.False(rig.world.Find(PcSettingsUi.BrightnessName) is { ActiveInHierarchy: true });
        Assert.True(DesktopSettingsStore.Default.Settings.brightnessCalibrated);
        Assert.True(rig.world.Find(InformationUi.WhatsNewName) is { ActiveInHierarchy: true });
        Assert.Equal(InformationUi.WhatsNewCloseName, rig.Focused?.Name);
    }
}
