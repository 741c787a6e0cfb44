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
/// The PC settings: the screen with its tabs, and each page on its own (<c>Build(parent)</c>) so
/// another settings panel can host them; the brightness screen and the quit question.
/// </summary>
public static class PcSettingsUi
{
    public const string ScreenName = "PcSettingsMenu", BrightnessName = "BrightnessScreen", QuitName = "QuitConfirmation";
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 PageSize = new(1100, 470);
    private const float RowHeight = 44, LabelWidth = 330;

    /// <summary>The whole screen, switched off; the router opens it.</summary>
    public static PcSettingsMenu BuildScreen(Transform root, StackRouter router, out BrightnessScreen brightness)
    {
        T.Register();
        var screen = Fill(ScreenName, root);
        screen.SetActive(false);
        Image(Fill(ScreenName + "Dim", screen.Transform), new Color(0.01f, 0.015f, 0.025f, 0.9f), raycast: true);
        var panel = Panel(ScreenName + "Panel", screen.Transform, new Vector2(1160, 660));
        var p = panel.Transform;
        Label("PcSettingsTitle", p, TopLeft, new Vector2(30, 18), new Vector2(600, 50), T.Title, 38, TextColor, bold: true);
        brightness = BuildBrightness(root);
        var menu = Build(p, brightness, screen);
        menu.router = router;
        menu.backButton = Button("PcBackButton", p, new Vector2(1, 1), new Vector2(-30, -20), new Vector2(200, 48), MenuTexts.Back, ButtonKind.Primary, new Vector2(1, 1));
        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.tabs[0];
        focus.cancelButton = menu.backButton;
        return menu;
    }

    /// <summary>
    /// The tabs and the four pages under <paramref name="parent"/> (a 1100 x 540 area from its top
    /// left), for any panel that hosts them; the brightness button opens <paramref name="brightness"/>.
    /// </summary>
    public static PcSettingsMenu Build(Transform parent, BrightnessScreen? brightness = null, SceneObject? owner = null)
    {
        T.Register();
        var menu = (owner ?? parent.SceneObject).AddComponent<PcSettingsMenu>();
        var keys = new[] { T.Controls, "pc.page.look", T.Display, T.Sound };
        menu.tabs = keys.Select((k, i) => Button("PcTab" + i, parent, TopLeft, new Vector2(30 + i * 224, 78), new Vector2(218, 46), k, ButtonKind.Tab, Vector2.Zero)).ToArray();
        var host = Box("PcPages", parent, TopLeft, new Vector2(30, 140), PageSize, Vector2.Zero).Transform;
        menu.pages = new[] { BuildControls(host), BuildLook(host), BuildDisplay(host, brightness), BuildSound(host) };
        return menu;
    }

    private static SceneObject Page(string name, Transform parent)
    {
        var page = Box(name, parent, TopLeft, Vector2.Zero, PageSize, Vector2.Zero);
        page.AddComponent<PcSettingsPage>();
        return page;
    }

    // ---- controls ----

    /// <summary>The rebinding page: every action with its key and its pad button, a reset and the message line.</summary>
    public static SceneObject BuildControls(Transform parent)
    {
        T.Register();
        var page = Box("PcControlsPage", parent, TopLeft, Vector2.Zero, PageSize, Vector2.Zero);
        var controls = page.AddComponent<PcControlsPage>();
        var t = page.Transform;
        var actions = GameControls.Actions;
        var perColumn = (actions.Count + 1) / 2;
        const float rowH = 33, colW = 545;
        for (var c = 0; c < 2; c++)
        {
            Label("PcKeysHeader" + c, t, TopLeft, new Vector2(c * colW + 190, 0), new Vector2(190, 24), T.Keyboard, 15, TextDim);
            Label("PcPadHeader" + c, t, TopLeft, new Vector2(c * colW + 385, 0), new Vector2(150, 24), T.Gamepad, 15, TextDim);
        }
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var x = i / perColumn * colW;
            var y = 26 + i % perColumn * rowH;
            Label("PcAction" + action.Name, t, TopLeft, new Vector2(x, y), new Vector2(185, rowH - 3), GameControls.ActionKey(action.Name), 18, TextColor, TextAnchor.MiddleLeft);
            var kb = Button("PcKey" + action.Name, t, TopLeft, new Vector2(x + 190, y), new Vector2(190, rowH - 3), null, ButtonKind.Small, Vector2.Zero, "");
            var row = new PcControlRow { action = action, keyboardButton = kb, keyboardText = kb.GetComponentInChildren<Text>(includeInactive: true) };
            if (!action.IsAxisSide)
            {
                var pad = Button("PcPad" + action.Name, t, TopLeft, new Vector2(x + 385, y), new Vector2(150, rowH - 3), null, ButtonKind.Small, Vector2.Zero, "");
                row.padButton = pad;
                row.padText = pad.GetComponentInChildren<Text>(includeInactive: true);
            }
            controls.rows.Add(row);
        }
        var bottom = 32 + perColumn * rowH;
        controls.message = Label("PcControlsMessage", t, TopLeft, new Vector2(0, bottom), new Vector2(550, 34), null, 18, Accent, TextAnchor.MiddleLeft);
        controls.resetButton = Button("PcResetControls", t, TopLeft, new Vector2(560, bottom), new Vector2(250, 34), T.Reset, ButtonKind.Small, Vector2.Zero);
        return page;
    }

    // ---- mouse and pad ----

    public static SceneObject BuildLook(Transform parent)
    {
        T.Register();
        var page = Page("PcLookPage", parent);
        var o = page.GetComponent<PcSettingsPage>()!;
        var rows = new Rows(page.Transform);
        // A tenth to ten times on a scale of ratios: the middle is the default, each side as fine.
        var low = MathF.Log10(DesktopSettings.MinMouseSensitivity);
        var high = MathF.Log10(DesktopSettings.MaxMouseSensitivity);
        o.AddSlider(rows.Slider("PcMouseSensitivity", T.MouseSensitivity, low, high), s => MathF.Log10(s.mouseSensitivity), (s, v) => s.mouseSensitivity = MathF.Pow(10f, v));
        o.AddSlider(rows.Slider("PcPadSensitivity", T.PadSensitivity, low, high), s => MathF.Log10(s.padSensitivity), (s, v) => s.padSensitivity = MathF.Pow(10f, v));
        o.AddSlider(rows.Slider("PcLookSensitivity", "pc.lookSensitivity", 0.5f, 5f), () => SettingsManager.Default.Sensitivity, v => SettingsManager.Default.Sensitivity = v);
        o.AddToggle(rows.Check("PcInvertMouse", T.InvertMouse), s => s.invertMouseY, (s, v) => s.invertMouseY = v);
        o.AddToggle(rows.Check("PcInvertPad", T.InvertPad), s => s.invertPadY, (s, v) => s.invertPadY = v);
        o.AddSlider(rows.Slider("PcLeftDeadZone", T.LeftDeadZone, 0f, DesktopSettings.MaxDeadZone), s => s.leftStickDeadZone, (s, v) => s.leftStickDeadZone = v);
        o.AddSlider(rows.Slider("PcRightDeadZone", T.RightDeadZone, 0f, DesktopSettings.MaxDeadZone), s => s.rightStickDeadZone, (s, v) => s.rightStickDeadZone = v);
        o.AddToggle(rows.Check("PcToggleRun", T.ToggleRun), s => s.toggleRun, (s, v) => s.toggleRun = v);
        o.AddToggle(rows.Check("PcToggleCrouch", T.ToggleCrouch), s => s.toggleCrouch, (s, v) => s.toggleCrouch = v);
        return page;
    }

    // ---- display ----

    public static SceneObject BuildDisplay(Transform parent, BrightnessScreen? brightness)
    {
        T.Register();
        var page = Page("PcDisplayPage", parent);
        var o = page.GetComponent<PcSettingsPage>()!;
        var rows = new Rows(page.Transform);
        var modes = Enum.GetValues<DisplayMode>();
        o.AddChoice(rows.Choice("PcWindowMode", T.WindowMode, modes.Select(m => "pc.mode." + m).ToArray()), modes,
            () => PcSettingsPage.Store.Settings.displayMode, m => PcSettingsPage.Store.Change(s => s.displayMode = m));
        // Full screen at the monitor's own size, or one of the common ones.
        var sizes = new[] { (0, 0), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };
        o.AddChoice(rows.Choice("PcResolution", "pc.resolution", sizes.Select(r => r.Item1 == 0 ? "pc.resolution.native" : $"pc.resolution.{r.Item1}x{r.Item2}").ToArray()), sizes,
            () => (PcSettingsPage.Store.Settings.resolutionWidth, PcSettingsPage.Store.Settings.resolutionHeight),
            r => PcSettingsPage.Store.Change(s => (s.resolutionWidth, s.resolutionHeight) = r));
        o.AddToggle(rows.Check("PcVSync", T.VSync), s => s.vSync, (s, v) => s.vSync = v);
        var caps = DesktopSettings.FrameRateCaps;
        o.AddChoice(rows.Choice("PcFrameCap", T.FrameCap, caps.Select(c => c == 0 ? T.FrameCapOff : "pc.fps." + c).ToArray()), caps.Select(c => (int?)c).ToArray(),
            () => PcSettingsPage.Store.Settings.frameRateCap, c => PcSettingsPage.Store.Change(s => s.frameRateCap = c));
        var fov = rows.Slider("PcFieldOfView", T.FieldOfView, DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView);
        fov.WholeNumbers = true;
        o.AddSlider(fov, s => s.fieldOfView, (s, v) => s.fieldOfView = v);
        o.AddSlider(rows.Slider("PcHeadBob", T.HeadBob, 0f, 1f), s => s.headBob, (s, v) => s.headBob = v);
        o.AddSlider(rows.Slider("PcScreenShake", T.ScreenShake, 0f, 1f), s => s.screenShake, (s, v) => s.screenShake = v);
        o.AddToggle(rows.Check("PcReduceFlashes", T.ReduceFlashes), s => s.reduceFlashes, (s, v) => s.reduceFlashes = v);
        var calibrate = rows.Action("PcBrightnessButton", T.Brightness);
        if (brightness != null) o.AddButton(calibrate, () => brightness.SceneObject.SetActive(true));
        return page;
    }

    // ---- sound and language ----

    public static SceneObject BuildSound(Transform parent)
    {
        T.Register();
        var page = Page("PcSoundPage", parent);
        var o = page.GetComponent<PcSettingsPage>()!;
        var rows = new Rows(page.Transform);
        o.AddSlider(rows.Slider("PcMasterVolume", T.Master, 0f, 1f), s => s.masterVolume, (s, v) => s.masterVolume = v);
        // Music and effects are the game's own settings, kept in decibels there.
        o.AddSlider(rows.Slider("PcMusicVolume", T.Music, 0f, 1f), () => Linear(SettingsManager.Default.MusicLevel), v => SettingsManager.Default.MusicLevel = DesktopSettings.ToDecibels(v));
        o.AddSlider(rows.Slider("PcEffectsVolume", T.Effects, 0f, 1f), () => Linear(SettingsManager.Default.SoundsLevel), v => SettingsManager.Default.SoundsLevel = DesktopSettings.ToDecibels(v));
        o.AddSlider(rows.Slider("PcVoiceVolume", T.Voice, 0f, 1f), s => s.voiceVolume, (s, v) => s.voiceVolume = v);
        o.AddToggle(rows.Check("PcMuteInBackground", T.MuteInBackground), s => s.muteInBackground, (s, v) => s.muteInBackground = v);
        var languages = new[] { Localization.English, Localization.Russian };
        o.AddChoice(rows.Choice("PcLanguage", T.Language, new[] { "pc.lang.en", "pc.lang.ru" }, 250), languages,
            () => PcSettingsPage.Store.Settings.language, l => PcSettingsPage.Store.Change(s => s.language = l));
        return page;
    }

    private static float Linear(float decibels) => MathF.Pow(10f, decibels / 20f);

    // ---- brightness and quit ----

    public static BrightnessScreen BuildBrightness(Transform root)
    {
        T.Register();
        var screen = Fill(BrightnessName, root);
        screen.SetActive(false);
        Image(Fill(BrightnessName + "Black", screen.Transform), new Color(0f, 0f, 0f, 1f), raycast: true);
        var t = screen.Transform;
        var centre = new Vector2(0.5f, 0.5f);
        Label("BrightnessTitle", t, centre, new Vector2(0, -250), new Vector2(900, 50), T.BrightnessTitle, 38, TextColor, TextAnchor.MiddleCenter, bold: true);
        // Near black: at the right brightness it is only just there.
        Label("BrightnessSign", t, centre, new Vector2(0, -90), new Vector2(900, 110), T.BrightnessSign, 72, new Color(0.035f, 0.035f, 0.04f), TextAnchor.MiddleCenter, bold: true);
        Label("BrightnessHelp", t, centre, new Vector2(0, 40), new Vector2(900, 40), T.BrightnessHelp, 22, TextDim, TextAnchor.MiddleCenter);
        var component = screen.AddComponent<BrightnessScreen>();
        component.slider = SliderWidget("BrightnessSlider", t, centre, new Vector2(0, 110), new Vector2(520, 40), DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness);
        component.doneButton = Button("BrightnessDone", t, centre, new Vector2(0, 190), new Vector2(240, 52), T.Done, ButtonKind.Primary);
        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = component.slider;
        focus.cancelButton = component.doneButton;
        return component;
    }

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
        quit.yesButton = Button("QuitYes", p, TopLeft, new Vector2(60, 130), new Vector2(200, 52), MenuTexts.Yes, ButtonKind.Primary, Vector2.Zero);
        quit.noButton = Button("QuitNo", p, TopLeft, new Vector2(300, 130), new Vector2(200, 52), MenuTexts.No, ButtonKind.Plain, Vector2.Zero);
        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = quit.noButton;
        focus.cancelButton = quit.noButton;
        return quit;
    }

    // ---- widgets ----

    private sealed class Rows(Transform parent)
    {
        private float y;

        private Vector2 Next()
        {
            var at = new Vector2(0, y);
            y += RowHeight + 6;
            return at;
        }

        private Vector2 Row(string name, string key)
        {
            var at = Next();
            Label(name + "Label", parent, TopLeft, at, new Vector2(LabelWidth, RowHeight), key, 20, TextColor, TextAnchor.MiddleLeft);
            return at + new Vector2(LabelWidth + 20, 0);
        }

        public Slider Slider(string name, string key, float min, float max) =>
            SliderWidget(name, parent, TopLeft, Row(name, key), new Vector2(420, RowHeight), min, max, Vector2.Zero);

        public Toggle Check(string name, string key)
        {
            var at = Row(name, key);
            var obj = Box(name, parent, TopLeft, at + new Vector2(0, 6), new Vector2(56, RowHeight - 12), Vector2.Zero);
            var background = Image(obj, Color.White, raycast: true);
            var toggle = obj.AddComponent<Toggle>();
            toggle.Colors = ColorsFor(ButtonKind.Plain);
            toggle.TargetGraphic = background;
            var check = Box(name + "Check", obj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, RowHeight - 24));
            toggle.Graphic = Image(check, Accent);
            obj.AddComponent<MenuClickSound>();
            return toggle;
        }

        public Toggle[] Choice(string name, string key, string[] keys, float w = 136)
        {
            var at = Row(name, key);
            var group = Box(name + "Group", parent, TopLeft, at, new Vector2(700, RowHeight), Vector2.Zero).AddComponent<ToggleGroup>();
            const float gap = 4;
            return keys.Select((k, i) => SegmentToggle(name + i, parent, TopLeft, at + new Vector2(i * (w + gap), 0), new Vector2(w, RowHeight), k, group)).ToArray();
        }

        public Button Action(string name, string key) =>
            Button(name, parent, TopLeft, Next(), new Vector2(LabelWidth, RowHeight), key, ButtonKind.Plain, Vector2.Zero);
    }

    private static Slider SliderWidget(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, Vector2? pivot = null)
    {
        var obj = Box(name, parent, anchor, position, size, pivot);
        Image(obj, new Color(1f, 1f, 1f, 0.001f), raycast: true);
        var track = Box(name + "Track", obj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 20, 6));
        Image(track, Line);
        var fillArea = Fill(name + "FillArea", track.Transform);
        var fill = Fill(name + "Fill", fillArea.Transform);
        Image(fill, Accent);
        var handleArea = Fill(name + "HandleArea", track.Transform);
        var handle = Box(name + "Handle", handleArea.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 28));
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
