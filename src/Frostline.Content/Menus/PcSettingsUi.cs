/*
 * Builds the settings, brightness and quit screens in code and ties their widgets to the settings
 * they change. BuildScreen makes the main menu's screen around BuildPanel, which makes the tabs
 * and pages; another host can call BuildPanel alone. Each page method but the controls one lays
 * out its rows from top to bottom through Rows, which also records the widgets for navigation.
 * Desktop settings are bound through the page's PcSettingsPage, while the game's own settings are
 * given to SettingsContent as widget references. The brightness button stays disabled until
 * OpensBrightness gets a screen.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using static Frostline.Content.Menus.MenuStyle;
using T = Frostline.Content.Menus.PcSettingsTexts;

namespace Frostline.Content.Menus;

/// <summary>
/// The settings: one panel of pages (the game's own settings, controls, mouse and gamepad,
/// display, sound and language, subtitles) built by <see cref="BuildPanel"/> and hosted both by
/// the main menu's settings screen and by the pause menu's settings tab, at the same size, so
/// each page reads the same in both; the brightness screen and the quit question.
/// </summary>
public static class PcSettingsUi
{
    /// <summary>
    /// BuildPanel and BuildBrightness pass their names through N before use; BuildScreen and
    /// BuildQuit use theirs as they are.
    /// </summary>
    public const string ScreenName = "SettingsMenu", PanelName = "SettingsContent", BrightnessName = "BrightnessScreen", QuitName = "QuitConfirmation";
    public const string PrivacyButtonName = "SettingsPrivacyButton", BackButtonName = "PcBackButton";

    /// <summary>The outer panel of both hosts, and where the content panel sits in it.</summary>
    public static readonly Vector2 HostSize = new(1200, 690);
    /// <summary>
    /// Leaves 40 on the left and, with a width of 1120 in a host of 1200, 40 on the right. The 90
    /// above makes room for the host's title.
    /// </summary>
    public static readonly Vector2 PanelAt = new(40, 90);
    /// <summary>
    /// Ends at 90 + 500 = 590 in the host, just above the footer line that BuildScreen draws at
    /// 604. A taller panel would run into the footer.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1120, 500);

    /// <summary>
    /// Used as the anchor of most widgets: positions then count right and down from the parent's
    /// top left corner.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;
    /// <summary>
    /// The panel's height less the 56 that the tab row takes: 500 - 56 = 444.
    /// </summary>
    private static readonly Vector2 PageSize = new(1120, 444);
    /// <summary>
    /// A row takes 46 with its gap, so nine rows end at 9 * 46 - 6 = 408 and a tenth would end at
    /// 454, past the page's 444. The look and display pages already have nine.
    /// </summary>
    private const float RowHeight = 40, RowGap = 6, LabelWidth = 330;

    /// <summary>What <see cref="BuildPanel"/> made.</summary>
    public sealed record PanelParts(SceneObject Root, PcSettingsMenu Tabs, SettingsContent Content, Button BrightnessButton)
    {
        /// <summary>Lets the display page's brightness button open the screen (which may be built after the panel, to draw over its host).</summary>
        public void OpensBrightness(BrightnessScreen screen)
        {
            // BuildDisplay leaves the button disabled, so that it can't be pressed while there is
            // no screen to open.
            BrightnessButton.Interactable = true;
            // The button was made under a page from Page, so the search up through its parents
            // finds that page's PcSettingsPage. The screen is only switched on here; it is built
            // once and reused.
            BrightnessButton.SceneObject.GetComponentInParent<PcSettingsPage>()!.AddButton(BrightnessButton, () => screen.SceneObject.SetActive(true));
        }
    }

    /// <summary>The main menu's settings screen, switched off; the router opens it.</summary>
    public static SettingsMenu BuildScreen(Transform root, StackRouter router, out BrightnessScreen brightness)
    {
        // The texts must be known before any label is made with a key from them.
        T.Register();
        var screen = Fill(ScreenName, root);
        // Switched off before it gets its children and components, so it isn't live while half
        // built.
        screen.SetActive(false);
        Image(Fill(ScreenName + "Dim", screen.Transform), new Color(0.01f, 0.015f, 0.025f, 0.9f), raycast: true);
        var panel = Panel(ScreenName + "Panel", screen.Transform, HostSize);
        var image = panel.GetComponent<Image>()!;
        // Makes the panel opaque but keeps its colour, so the menu behind doesn't show through the
        // settings.
        image.Color = image.Color.WithAlpha(1f);
        var p = panel.Transform;
        Label("PcSettingsTitle", p, TopLeft, new Vector2(40, 22), new Vector2(600, 52), T.Title, 38, TextColor, bold: true);
        // A sibling of this screen under the same root, and made after it, so it comes later in
        // the order of children. It has to exist before BuildPanel is called, which connects the
        // button to it at once.
        brightness = BuildBrightness(root);
        // This call also registers the credits texts, which the credits button below needs for its
        // caption.
        var parts = BuildPanel(p, brightness: brightness);
        var menu = screen.AddComponent<SettingsMenu>();
        menu.router = router;
        Image(Box("SettingsFooterLine", p, TopLeft, new Vector2(40, 604), new Vector2(1120, 1), Vector2.Zero), Line);
        // Anchor and pivot at the bottom left. Y grows downwards, so an offset of -18 lifts a
        // button 18 above the panel's lower edge; with a height of 56 it starts at 690 - 18 - 56 =
        // 616, under the footer line.
        var bottom = new Vector2(0, 1);
        menu.creditsButton = Button(CreditsUi.OpenButtonName, p, bottom, new Vector2(40, -18), new Vector2(220, 56), CreditsTexts.Title, ButtonKind.Plain, bottom);
        menu.privacyOptionsButton = Button(PrivacyButtonName, p, bottom, new Vector2(276, -18), new Vector2(300, 56), T.PrivacyButton, ButtonKind.Plain, bottom);
        menu.mainMenuButton = Button(BackButtonName, p, new Vector2(1, 1), new Vector2(-40, -18), new Vector2(220, 56), MenuTexts.Back, ButtonKind.Primary, new Vector2(1, 1));
        // The panel knows nothing of its host's footer, so the host tells the tabs which widget
        // lies below them. Another host has to set its own.
        parts.Tabs.below = menu.mainMenuButton;
        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = parts.Tabs.tabs[0];
        // Cancelling uses the Back button, so both ways of leaving run the same action.
        focus.cancelButton = menu.mainMenuButton;
        return menu;
    }

    /// <summary>
    /// The content panel under <paramref name="parent"/> at <see cref="PanelAt"/>, <see cref="PanelSize"/>:
    /// a row of page tabs and the pages. Names go through <paramref name="N"/> (a level claims them).
    /// The brightness button opens <paramref name="brightness"/>.
    /// </summary>
    public static PanelParts BuildPanel(Transform parent, Func<string, string>? N = null, BrightnessScreen? brightness = null)
    {
        // Both registrations are repeated here because a host may call BuildPanel without going
        // through BuildScreen.
        T.Register();
        CreditsTexts.Register();
        // Without a naming function, names are used unchanged.
        N ??= n => n;
        var root = Box(N(PanelName), parent, TopLeft, PanelAt, PanelSize, Vector2.Zero);
        var menu = root.AddComponent<PcSettingsMenu>();
        var content = root.AddComponent<SettingsContent>();
        var r = root.Transform;
        // The order here must match that of menu.pages below, as a tab and its page share an
        // index. The numbers in the object names don't follow it: PcTab0 is at index 1, after
        // PcTabGeneral.
        var tabs = new (string name, string key)[]
        {
            ("PcTabGeneral", T.General), ("PcTab0", T.Controls), ("PcTab1", "pc.page.look"), ("PcTab2", T.Display), ("PcTab3", T.Sound), ("PcTabCaptions", T.Captions),
        };
        const float gap = 8;
        // Shares out the width left after the gaps: with six tabs, (1120 - 5 * 8) / 6 = 180. The
        // last tab starts at 5 * 188 = 940 and ends at 1120, the panel's edge. A seventh tab would
        // narrow them all.
        var tabWidth = (PanelSize.X - gap * (tabs.Length - 1)) / tabs.Length;
        // ToArray matters here: Select is lazy, and going through it again would create the
        // buttons a second time.
        menu.tabs = tabs.Select((t, i) =>
        {
            var tab = Button(N(t.name), r, TopLeft, new Vector2(i * (tabWidth + gap), 0), new Vector2(tabWidth, 44), t.key, ButtonKind.Tab, Vector2.Zero);
            Shrink(tab, 18);
            return tab;
        }).ToArray();
        // Tabs are 44 high, so pages starting at 56 leave a gap of 12. The pages all fill this
        // same area, one on top of another.
        var host = Box(N("PcPages"), r, TopLeft, new Vector2(0, 56), PageSize, Vector2.Zero).Transform;
        // Built ahead of the others to get hold of the brightness button; its place among the tabs
        // comes from the array below, not from this order.
        var display = BuildDisplay(host, N, out var calibrate);
        menu.pages = new[]
        {
            BuildGeneral(host, N, content), BuildControls(host, N), BuildLook(host, N, content), display,
            BuildSound(host, N, content), BuildCaptions(host, N),
        };
        var parts = new PanelParts(root, menu, content, calibrate);
        // Without a screen the button stays disabled until the host calls OpensBrightness on the
        // returned parts.
        if (brightness != null) parts.OpensBrightness(brightness);
        return parts;
    }

    /// <summary>
    /// Sets the font size of a finished widget's texts. Inactive ones are included because
    /// BuildScreen builds the panel under a screen that is already switched off.
    /// </summary>
    private static void Shrink(Selectable widget, float size)
    {
        foreach (var text in widget.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)) text.FontSize = size;
    }

    /// <summary>
    /// Makes an empty page of full size with the PcSettingsPage that the page builders bind their
    /// widgets to. They fetch it with GetComponent and count on it being there. The controls page
    /// has its own component and doesn't come from here.
    /// </summary>
    private static SceneObject Page(string name, Transform parent)
    {
        var page = Box(name, parent, TopLeft, Vector2.Zero, PageSize, Vector2.Zero);
        page.AddComponent<PcSettingsPage>();
        return page;
    }

    // ---- the game's own settings ----

    public static SceneObject BuildGeneral(Transform parent, Func<string, string> N, SettingsContent content)
    {
        // Nothing is bound to this page's PcSettingsPage: the widgets are stored in content, which
        // handles the game's own settings.
        var page = Page(N("SettingsGeneralPage"), parent);
        var rows = new Rows(page.Transform, N);
        var qualities = Enum.GetValues<QualityType>();
        // Toggle i stands for the i-th quality from Enum.GetValues, which sorts by numeric value,
        // so renumbering the enum reorders the buttons.
        content.qualityToggles = rows.Choice("SettingsQuality", T.Quality, qualities.Select(q => MenuTexts.QualityName(q.ToString())).ToArray(), 160);
        content.uiTransparencySlider = rows.Slider("SettingsUiTransparency", T.UiTransparency, 0f, 1f);
        content.fireButtonToggles = rows.Choice("SettingsFireButton", T.FireButton, new[] { T.FireLeft, T.FireRight }, 160);
        rows.Note("SettingsTouchNote", T.TouchNote);
        // Last: where it is hidden (no cloud saves here) it leaves no gap.
        content.useGameServicesToggle = rows.Check("SettingsGameServices", T.GameServices);
        // Row makes the label but returns only a position, so the label is looked up among the
        // page's children by the row's name plus "Label". It is kept because hiding the toggle
        // alone would leave its caption behind.
        content.useGameServicesLabel = page.Transform.Children.Select(c => c.SceneObject).First(c => c.Name == "SettingsGameServicesLabel");
        return page;
    }

    // ---- controls ----

    /// <summary>The rebinding page: every action with its key and its pad button, a reset and the message line.</summary>
    public static SceneObject BuildControls(Transform parent, Func<string, string> N)
    {
        // Uses Box instead of Page, since rebinding is handled by PcControlsPage and nothing here
        // is a plain setting.
        var page = Box(N("PcControlsPage"), parent, TopLeft, Vector2.Zero, PageSize, Vector2.Zero);
        var controls = page.AddComponent<PcControlsPage>();
        var t = page.Transform;
        var actions = GameControls.Actions;
        // Half the actions, rounded up, so the left column takes the odd one: 24 actions give 12
        // rows, 25 give 13.
        var perColumn = (actions.Count + 1) / 2;
        // Two columns of 560 fill the page's 1120. The 24 at the top makes room for the headers,
        // which are 22 high.
        const float rowH = 31, colW = 560, top = 24;
        for (var c = 0; c < 2; c++)
        {
            // The x offsets 190 and 385 are those of the key and pad buttons below, and must move
            // with them.
            Label(N("PcKeysHeader" + c), t, TopLeft, new Vector2(c * colW + 190, 0), new Vector2(190, 22), T.Keyboard, 15, TextDim);
            Label(N("PcPadHeader" + c), t, TopLeft, new Vector2(c * colW + 385, 0), new Vector2(150, 22), T.Gamepad, 15, TextDim);
        }
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            // The division is between integers and comes first, giving column 0 or 1. With 12
            // rows, action 13 gets x = 1 * 560 and y = 24 + 1 * 31 = 55, the second row on the
            // right.
            var x = i / perColumn * colW;
            var y = top + i % perColumn * rowH;
            Label(N("PcAction" + action.Name), t, TopLeft, new Vector2(x, y), new Vector2(185, rowH - 3), GameControls.ActionKey(action.Name), 18, TextColor, TextAnchor.MiddleLeft);
            // Made with no key and an empty text: what it shows depends on the current binding, so
            // the row keeps a reference to the text to be filled in later.
            var kb = Button(N("PcKey" + action.Name), t, TopLeft, new Vector2(x + 190, y), new Vector2(190, rowH - 3), null, ButtonKind.Small, Vector2.Zero, "");
            var row = new PcControlRow { action = action, keyboardButton = kb, keyboardText = kb.GetComponentInChildren<Text>(includeInactive: true) };
            // One side of an axis gets no pad button: padButton and padText stay unset and the pad
            // cell stays blank. Code that goes through the rows must allow for that.
            if (!action.IsAxisSide)
            {
                var pad = Button(N("PcPad" + action.Name), t, TopLeft, new Vector2(x + 385, y), new Vector2(150, rowH - 3), null, ButtonKind.Small, Vector2.Zero, "");
                row.padButton = pad;
                row.padText = pad.GetComponentInChildren<Text>(includeInactive: true);
            }
            // Rows are kept in the order of the actions; the navigation below finds the right
            // column's row by adding perColumn to the index.
            controls.rows.Add(row);
        }
        // Rows across both columns: an action's key, its pad button, then the other column's.
        var grid = page.AddComponent<GridNavigation>();
        // With 12 rows, step 0 joins rows 0 and 12 into one line: key, pad, key, pad. If the count
        // is odd, the last line has no right-hand row, and the Where drops the index that would be
        // out of range.
        for (var r = 0; r < perColumn; r++)
        {
            var cells = new List<Selectable>();
            foreach (var row in new[] { r, r + perColumn }.Where(i => i < controls.rows.Count).Select(i => controls.rows[i]))
            {
                if (row.keyboardButton != null) cells.Add(row.keyboardButton);
                if (row.padButton != null) cells.Add(row.padButton);
            }
            grid.AddRow(cells.ToArray());
        }
        // With 12 rows this is 24 + 6 + 372 = 402, and the 34 high line ends at 436, inside the
        // page's 444. With 13 rows it would end at 467, so more than 24 actions need a tighter
        // layout.
        var bottom = top + 6 + perColumn * rowH;
        // Starts empty; its 720 width stops short of the reset button at 845.
        controls.message = Label(N("PcControlsMessage"), t, TopLeft, new Vector2(0, bottom), new Vector2(720, 34), null, 18, Accent, TextAnchor.MiddleLeft);
        // Spans 845 to 1095, so its right edge lines up with the right column's pad buttons.
        controls.resetButton = Button(N("PcResetControls"), t, TopLeft, new Vector2(colW + 285, bottom), new Vector2(250, 34), T.Reset, ButtonKind.Small, Vector2.Zero);
        grid.AddRow(controls.resetButton);
        return page;
    }

    // ---- mouse and pad ----

    public static SceneObject BuildLook(Transform parent, Func<string, string> N, SettingsContent content)
    {
        var page = Page(N("PcLookPage"), parent);
        var o = page.GetComponent<PcSettingsPage>()!;
        var rows = new Rows(page.Transform, N);
        // A tenth to ten times on a scale of ratios: the middle is the default, each side as fine.
        var low = MathF.Log10(DesktopSettings.MinMouseSensitivity);
        // Both ends must be above zero, as the logarithm of 0 is minus infinity. Limits of 0.1 and
        // 10 give a slider from -1 to 1.
        var high = MathF.Log10(DesktopSettings.MaxMouseSensitivity);
        // The slider holds the power of ten, not the sensitivity: reading takes the logarithm and
        // writing undoes it. Position 0 stores 1, and 0.3 stores about 2. The two functions must
        // stay inverses, or the handle would jump when the page is shown again.
        o.AddSlider(rows.Slider("PcMouseSensitivity", T.MouseSensitivity, low, high), s => MathF.Log10(s.mouseSensitivity), (s, v) => s.mouseSensitivity = MathF.Pow(10f, v));
        o.AddSlider(rows.Slider("PcPadSensitivity", T.PadSensitivity, low, high), s => MathF.Log10(s.padSensitivity), (s, v) => s.padSensitivity = MathF.Pow(10f, v));
        // The game's own look sensitivity: the settings content shows and stores it.
        content.sensitivitySlider = rows.Slider("PcLookSensitivity", "pc.lookSensitivity", 0.5f, 5f);
        o.AddToggle(rows.Check("PcInvertMouse", T.InvertMouse), s => s.invertMouseY, (s, v) => s.invertMouseY = v);
        o.AddToggle(rows.Check("PcInvertPad", T.InvertPad), s => s.invertPadY, (s, v) => s.invertPadY = v);
        // Linear, unlike the sensitivities, because a dead zone may be 0, which has no logarithm.
        o.AddSlider(rows.Slider("PcLeftDeadZone", T.LeftDeadZone, 0f, DesktopSettings.MaxDeadZone), s => s.leftStickDeadZone, (s, v) => s.leftStickDeadZone = v);
        o.AddSlider(rows.Slider("PcRightDeadZone", T.RightDeadZone, 0f, DesktopSettings.MaxDeadZone), s => s.rightStickDeadZone, (s, v) => s.rightStickDeadZone = v);
        o.AddToggle(rows.Check("PcToggleRun", T.ToggleRun), s => s.toggleRun, (s, v) => s.toggleRun = v);
        o.AddToggle(rows.Check("PcToggleCrouch", T.ToggleCrouch), s => s.toggleCrouch, (s, v) => s.toggleCrouch = v);
        return page;
    }

    // ---- display ----

    public static SceneObject BuildDisplay(Transform parent, Func<string, string> N, out Button calibrate)
    {
        var page = Page(N("PcDisplayPage"), parent);
        var o = page.GetComponent<PcSettingsPage>()!;
        var rows = new Rows(page.Transform, N);
        var modes = Enum.GetValues<DisplayMode>();
        // The toggles and the values are paired by index, so both come from the same modes array.
        // The keys are joined from the enum names.
        o.AddChoice(rows.Choice("PcWindowMode", T.WindowMode, modes.Select(m => "pc.mode." + m).ToArray(), 170), modes,
            () => PcSettingsPage.Store.Settings.displayMode, m => PcSettingsPage.Store.Change(s => s.displayMode = m));
        // Full screen at the monitor's own size, or one of the common ones.
        var sizes = new[] { (0, 0), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };
        // A width of 0 stands for the monitor's own size and picks the "native" key; (1280, 720)
        // gives pc.resolution.1280x720. Five toggles of the default width 136 with gaps of 4 take
        // 696 of the group's 700, so a sixth needs narrower ones.
        o.AddChoice(rows.Choice("PcResolution", "pc.resolution", sizes.Select(r => r.Item1 == 0 ? "pc.resolution.native" : $"pc.resolution.{r.Item1}x{r.Item2}").ToArray()), sizes,
            () => (PcSettingsPage.Store.Settings.resolutionWidth, PcSettingsPage.Store.Settings.resolutionHeight),
            r => PcSettingsPage.Store.Change(s => (s.resolutionWidth, s.resolutionHeight) = r));
        o.AddToggle(rows.Check("PcVSync", T.VSync), s => s.vSync, (s, v) => s.vSync = v);
        var caps = DesktopSettings.FrameRateCaps;
        // The setting is nullable, so the caps are cast to int? to match its type. The toggles and
        // values both follow the order of FrameRateCaps, and each cap other than 0 needs its own
        // pc.fps text.
        o.AddChoice(rows.Choice("PcFrameCap", T.FrameCap, caps.Select(c => c == 0 ? T.FrameCapOff : "pc.fps." + c).ToArray()), caps.Select(c => (int?)c).ToArray(),
            () => PcSettingsPage.Store.Settings.frameRateCap, c => PcSettingsPage.Store.Change(s => s.frameRateCap = c));
        var fov = rows.Slider("PcFieldOfView", T.FieldOfView, DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView);
        // Restricts the slider to whole numbers, so the stored field of view has no fraction.
        fov.WholeNumbers = true;
        o.AddSlider(fov, s => s.fieldOfView, (s, v) => s.fieldOfView = v);
        o.AddSlider(rows.Slider("PcHeadBob", T.HeadBob, 0f, 1f), s => s.headBob, (s, v) => s.headBob = v);
        o.AddSlider(rows.Slider("PcScreenShake", T.ScreenShake, 0f, 1f), s => s.screenShake, (s, v) => s.screenShake = v);
        o.AddToggle(rows.Check("PcReduceFlashes", T.ReduceFlashes), s => s.reduceFlashes, (s, v) => s.reduceFlashes = v);
        // Opens the brightness screen once the host has one.
        calibrate = rows.Action("PcBrightnessButton", T.Brightness);
        // Stays so until OpensBrightness is called, which also attaches the action.
        calibrate.Interactable = false;
        return page;
    }

    // ---- sound and language ----

    public static SceneObject BuildSound(Transform parent, Func<string, string> N, SettingsContent content)
    {
        var page = Page(N("PcSoundPage"), parent);
        var o = page.GetComponent<PcSettingsPage>()!;
        var rows = new Rows(page.Transform, N);
        o.AddSlider(rows.Slider("PcMasterVolume", T.Master, 0f, 1f), s => s.masterVolume, (s, v) => s.masterVolume = v);
        // Music and effects are the game's own settings, kept in decibels there.
        content.musicSlider = rows.Slider("PcMusicVolume", T.Music, 0f, 1f);
        // Only handed over, like the music slider: content reads and writes the value, so this
        // page binds nothing to it.
        content.soundsSlider = rows.Slider("PcEffectsVolume", T.Effects, 0f, 1f);
        o.AddSlider(rows.Slider("PcVoiceVolume", T.Voice, 0f, 1f), s => s.voiceVolume, (s, v) => s.voiceVolume = v);
        o.AddToggle(rows.Check("PcMuteInBackground", T.MuteInBackground), s => s.muteInBackground, (s, v) => s.muteInBackground = v);
        // Must keep the order of the two keys below: toggle 0 is English, toggle 1 is Russian.
        var languages = new[] { Localization.English, Localization.Russian };
        o.AddChoice(rows.Choice("PcLanguage", T.Language, new[] { "pc.lang.en", "pc.lang.ru" }, 250), languages,
            () => PcSettingsPage.Store.Settings.language, l => PcSettingsPage.Store.Change(s => s.language = l));
        return page;
    }

    // ---- subtitles and captions ----

    public static SceneObject BuildCaptions(Transform parent, Func<string, string> N)
    {
        var page = Page(N("PcCaptionsPage"), parent);
        var o = page.GetComponent<PcSettingsPage>()!;
        var rows = new Rows(page.Transform, N);
        o.AddToggle(rows.Check("PcSubtitles", T.SubtitlesOn), s => s.subtitles, (s, v) => s.subtitles = v);
        o.AddToggle(rows.Check("PcCaptions", T.CaptionsOn), s => s.captions, (s, v) => s.captions = v);
        // Created before the sample because rows stack in the order of the calls; it is bound
        // further down, once the sample exists.
        var size = rows.Slider("PcCaptionSize", T.CaptionSize, DesktopSettings.MinCaptionScale, DesktopSettings.MaxCaptionScale);
        // The line below shows the chosen size as the HUD's captions will have it.
        var sample = rows.Sample("PcCaptionSample", T.CaptionSample, 110);
        // The same 26 that Rows.Sample gives the text at first, so a scale of 1 leaves it
        // unchanged and 1.5 makes it 39.
        const float sampleSize = 26f;
        o.AddSlider(size, s => s.captionTextScale, (s, v) => s.captionTextScale = v);
        // A second binding on the same slider: the one above stores the scale, this one resizes
        // the sample from the slider's value.
        o.AddSlider(size, () => PcSettingsPage.Store.Settings.captionTextScale, v => sample.FontSize = sampleSize * v);
        // Sets the sample from the stored scale when the page refreshes, so it is also right when
        // the slider wasn't what changed it.
        o.AddRefresh(() => sample.FontSize = sampleSize * PcSettingsPage.Store.Settings.captionTextScale);
        return page;
    }

    // ---- brightness and quit ----

    public static BrightnessScreen BuildBrightness(Transform root, Func<string, string>? N = null)
    {
        // Repeated here since this method can be called without BuildScreen.
        T.Register();
        N ??= n => n;
        var screen = Fill(N(BrightnessName), root);
        screen.SetActive(false);
        // Fully opaque, so nothing behind the screen affects how bright the sign looks; it also
        // catches pointer input meant for what lies behind.
        Image(Fill(N(BrightnessName + "Black"), screen.Transform), new Color(0f, 0f, 0f, 1f), raycast: true);
        var t = screen.Transform;
        // Offsets count from the middle of the screen, with negative y above it: title at -250,
        // sign at -90, help at 40, slider at 110 and button at 190.
        var centre = new Vector2(0.5f, 0.5f);
        Label(N("BrightnessTitle"), t, centre, new Vector2(0, -250), new Vector2(900, 50), T.BrightnessTitle, 38, TextColor, TextAnchor.MiddleCenter, bold: true);
        // Near black: at the right brightness it is only just there.
        Label(N("BrightnessSign"), t, centre, new Vector2(0, -90), new Vector2(900, 110), T.BrightnessSign, 72, new Color(0.035f, 0.035f, 0.04f), TextAnchor.MiddleCenter, bold: true);
        Label(N("BrightnessHelp"), t, centre, new Vector2(0, 40), new Vector2(900, 40), T.BrightnessHelp, 22, TextDim, TextAnchor.MiddleCenter);
        var component = screen.AddComponent<BrightnessScreen>();
        // N is passed on too, because the slider's track, fill and handle get names of their own.
        component.slider = SliderWidget(N("BrightnessSlider"), t, centre, new Vector2(0, 110), new Vector2(520, 40), DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness, N: N);
        component.doneButton = Button(N("BrightnessDone"), t, centre, new Vector2(0, 190), new Vector2(240, 52), T.Done, ButtonKind.Primary);
        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = component.slider;
        // Cancelling acts as Done, so there is no separate way out that would restore the old
        // brightness.
        focus.cancelButton = component.doneButton;
        return component;
    }

    /// <summary>
    /// Builds the quit question, switched off, over a half-dark layer that covers the whole root.
    /// The caller opens it.
    /// </summary>
    public static QuitConfirmation BuildQuit(Transform root)
    {
        T.Register();
        var screen = Fill(QuitName, root);
        screen.SetActive(false);
        Image(Fill(QuitName + "Dim", screen.Transform), new Color(0f, 0f, 0f, 0.6f), raycast: true);
        var panel = Panel(QuitName + "Panel", screen.Transform, new Vector2(560, 220));
        var p = panel.Transform;
        Label("QuitQuestion", p, TopLeft, new Vector2(30, 36), new Vector2(500, 50), T.QuitQuestion, 30, TextColor, TextAnchor.MiddleCenter, bold: true);
        var quit = screen.AddComponent<QuitConfirmation>();
        // Yes spans 60 to 260 and No 300 to 500, so the pair is centred in the panel's 560.
        quit.yesButton = Button("QuitYes", p, TopLeft, new Vector2(60, 130), new Vector2(200, 52), MenuTexts.Yes, ButtonKind.Primary, Vector2.Zero);
        quit.noButton = Button("QuitNo", p, TopLeft, new Vector2(300, 130), new Vector2(200, 52), MenuTexts.No, ButtonKind.Plain, Vector2.Zero);
        var focus = screen.AddComponent<FocusScope>();
        // No is both the first choice and the cancel action, so a hasty confirm or cancel keeps
        // the game running.
        focus.firstSelected = quit.noButton;
        focus.cancelButton = quit.noButton;
        return quit;
    }

    // ---- widgets ----

    private sealed class Rows(Transform parent, Func<string, string> N)
    {
        /// <summary>
        /// Takes the page's navigation grid if it has one, so a second Rows on the same page would
        /// add to it and not create a rival.
        /// </summary>
        private readonly GridNavigation grid = parent.SceneObject.GetComponent<GridNavigation>() ?? parent.SceneObject.AddComponent<GridNavigation>();
        /// <summary>
        /// Top of the next free row. Next moves it on, and Sample adds more for its extra height.
        /// </summary>
        private float y;

        /// <summary>
        /// Returns the current place and moves on by 46, so calls give y = 0, 46, 92 and so on.
        /// Call it once for each row, as a second call leaves an empty one.
        /// </summary>
        private Vector2 Next()
        {
            var at = new Vector2(0, y);
            y += RowHeight + RowGap;
            return at;
        }

        /// <summary>
        /// Takes a row, puts its caption on the left and returns where the widget goes: x = 330 +
        /// 20 = 350, on the same y.
        /// </summary>
        private Vector2 Row(string name, string key)
        {
            var at = Next();
            Label(N(name + "Label"), parent, TopLeft, at, new Vector2(LabelWidth, RowHeight), key, 20, TextColor, TextAnchor.MiddleLeft);
            return at + new Vector2(LabelWidth + 20, 0);
        }

        public Slider Slider(string name, string key, float min, float max)
        {
            var slider = SliderWidget(N(name), parent, TopLeft, Row(name, key), new Vector2(420, RowHeight), min, max, Vector2.Zero, N);
            // Rows join the grid in the order they are made, so moving up and down matches what is
            // seen. Notes and samples aren't added, as they can't be selected.
            grid.AddRow(slider);
            return slider;
        }

        /// <summary>A line of dim text across the page.</summary>
        public Text Note(string name, string key)
        {
            var text = Label(N(name), parent, TopLeft, Next(), new Vector2(PageSize.X, RowHeight), key, 17, TextDim, TextAnchor.MiddleLeft);
            text.Wrap = true;
            return text;
        }

        /// <summary>A line of sample text, as tall as given.</summary>
        public Text Sample(string name, string key, float height)
        {
            var at = Next();
            // Next has already counted a normal row, so only the excess is added: a height of 110
            // adds 70, and the next row starts 116 further down, keeping the gap of 6.
            y += height - RowHeight;
            var box = Box(N(name + "Box"), parent, TopLeft, at + new Vector2(LabelWidth + 20, 0), new Vector2(720, height), Vector2.Zero);
            Image(box, new Color(0f, 0f, 0f, 0.55f));
            return Label(Fill(N(name), box.Transform, 16, 0, 16, 0), key, 26, LevelHudInk, TextAnchor.MiddleCenter);
        }

        public Toggle Check(string name, string key)
        {
            var at = Row(name, key);
            // 28 high, and moved down by 6 to sit in the middle of the 40 high row.
            var obj = Box(N(name), parent, TopLeft, at + new Vector2(0, 6), new Vector2(56, RowHeight - 12), Vector2.Zero);
            var background = Image(obj, Color.White, raycast: true);
            var toggle = obj.AddComponent<Toggle>();
            toggle.Colors = ColorsFor(ButtonKind.Plain);
            toggle.TargetGraphic = background;
            var check = Box(N(name + "Check"), obj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, RowHeight - 24));
            // The accent mark is the toggle's Graphic, separate from the white box behind it,
            // which is the TargetGraphic.
            toggle.Graphic = Image(check, Accent);
            obj.AddComponent<MenuClickSound>();
            grid.AddRow(toggle);
            return toggle;
        }

        /// <summary>
        /// One toggle for each key, returned in the order of the keys; callers pair them with their
        /// values by index. The width must suit the number of keys, as nothing wraps or shrinks to
        /// fit the row.
        /// </summary>
        public Toggle[] Choice(string name, string key, string[] keys, float w = 136)
        {
            var at = Row(name, key);
            // The box only carries the ToggleGroup that links the toggles. They are children of
            // the page, not of the box, and get the group as an argument.
            var group = Box(N(name + "Group"), parent, TopLeft, at, new Vector2(700, RowHeight), Vector2.Zero).AddComponent<ToggleGroup>();
            const float gap = 4;
            var toggles = keys.Select((k, i) => SegmentToggle(N(name + i), parent, TopLeft, at + new Vector2(i * (w + gap), 0), new Vector2(w, RowHeight), k, group)).ToArray();
            grid.AddRow(toggles);
            return toggles;
        }

        /// <summary>
        /// A button with its caption inside, so it takes the row through Next and starts at the
        /// left edge, where other rows have their label.
        /// </summary>
        public Button Action(string name, string key)
        {
            var button = Button(N(name), parent, TopLeft, Next(), new Vector2(LabelWidth, RowHeight), key, ButtonKind.Plain, Vector2.Zero);
            grid.AddRow(button);
            return button;
        }
    }

    private static readonly Color LevelHudInk = new(0.93f, 0.95f, 1f);

    /// <summary>
    /// Builds a slider from plain boxes: a clickable area, a thin track, a fill and a handle. It
    /// sets the range but no value; the code that binds the slider supplies that.
    /// </summary>
    private static Slider SliderWidget(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, Vector2? pivot = null,
        Func<string, string>? N = null)
    {
        N ??= n => n;
        var obj = Box(name, parent, anchor, position, size, pivot);
        // Almost invisible, but it takes pointer input, so the whole box can be clicked and
        // dragged and not just the track, which is 6 high.
        Image(obj, new Color(1f, 1f, 1f, 0.001f), raycast: true);
        // 10 shorter at each end than the box. The 18 wide handle reaches 9 past the track at
        // either limit, so it stays inside the clickable area.
        var track = Box(N(name + "Track"), obj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 20, 6));
        Image(track, Line);
        var fillArea = Fill(N(name + "FillArea"), track.Transform);
        var fill = Fill(N(name + "Fill"), fillArea.Transform);
        Image(fill, Accent);
        var handleArea = Fill(N(name + "HandleArea"), track.Transform);
        var handle = Box(N(name + "Handle"), handleArea.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 28));
        Image(handle, TextColor);
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        slider.Colors = ColorsFor(ButtonKind.Plain);
        slider.MinValue = min;
        slider.MaxValue = max;
        return slider;
    }
}
