/*
 * Builds the menu scene's object tree in code and wires it together. Build works in two passes:
 * private builders first create each screen under one canvas, then references between screens are
 * filled in, since screens point at one another and can't be linked until they exist. The router
 * and its config sit on an object of their own, and the config collects the screens that the
 * router can show. Builders share a pattern: background, panel, widgets stored in the menu
 * component's fields, then a FocusScope with the widget that starts focused and the one for
 * cancel. Positions are hand-computed offsets, so changing one size usually means checking its
 * neighbours.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>
/// The screens of the menu scene: the splash, the main menu, the new-game screen with its
/// confirmation, the load-game screen, and the router between them. The menu scene's definition
/// calls <see cref="Build"/> while it builds, so everything lands in that scene.
/// </summary>
public static class MenuUi
{
    public const string CanvasName = "MenuCanvas";
    public const string RouterName = "MenuRouter";

    /// <summary>What was built, for the scene and for tests.</summary>
    public sealed record Screens(
        Canvas Canvas,
        StackRouter Router,
        MenuRouterConfig Config,
        HeadphonesMenu Splash,
        MainMenu MainMenu,
        NewGameMenu NewGame,
        NewGameConfirmation Confirmation,
        LoadGameMenu LoadGame,
        NoticeDialog Notice);

    /// <summary>
    /// Anchors are fractions of the parent with y growing downward: (0, 0) is its upper left corner
    /// and (1, 1) its lower right. Offsets from TopLeft are therefore positive, while those from
    /// the right or bottom edge are negative.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Creates a fresh set of objects on each call and keeps none of them in static fields; the
    /// caller gets them through the returned record. Main menu, new-game and load-game screens have
    /// to exist before the later builders and the wiring below, which take their scene objects.
    /// </summary>
    public static Screens Build()
    {
        // Comes first because the builders below hand text keys to their labels, and both the
        // table and the label target must be registered for those to turn into text.
        MenuTexts.Register();
        var canvas = MenuStyle.Canvas(CanvasName, 0);
        var root = canvas.Transform;

        var routerObject = new SceneObject(RouterName);
        var config = routerObject.AddComponent<MenuRouterConfig>();
        var router = routerObject.AddComponent<StackRouter>();
        // The config is still empty here. That works because the router holds the same object that
        // the rest of this method fills; its screens must all be set by the time the router runs
        // its first frame.
        router.config = config;

        // Screens start switched off; the router shows the splash on its first frame.
        var splash = BuildSplash(root);
        var main = BuildMainMenu(root);
        var newGame = BuildNewGame(root);
        var load = BuildLoadGame(root);
        // The dialogs come last so they draw over the screens.
        var confirmation = BuildConfirmation(root);
        var notice = BuildNotice(root);
        // Writes straight into a field of the main menu through the out argument, so the main menu
        // must have been built before this line.
        var settings = PcSettingsUi.BuildScreen(root, router, out main.brightnessScreen);
        // The same object goes to two places: the main menu gets the screen its button leads to,
        // the config gets the screen for the router. The assignments below follow this pattern,
        // and setting only one side would leave the other without the screen.
        main.settingsMenu = config.settingsMenu = settings.SceneObject;
        main.quitConfirmation = PcSettingsUi.BuildQuit(root);
        main.achievementsMenu = config.achievementsMenu = AchievementsUi.Build(root, router).SceneObject;
        config.creditsMenu = settings.creditsMenu = CreditsUi.Build(root, router).SceneObject;
        // Takes the main menu's object as well as the router, another reason for building that
        // screen earlier. Privacy and credits are handed to the settings screen rather than to the
        // main menu.
        config.PrivacyMenu = settings.PrivacyMenu = RequestsUi.BuildPrivacy(root, router, main.SceneObject).SceneObject;
        main.rateUsMenu = config.rateUsMenu = RequestsUi.BuildRateUs(root, router).SceneObject;
        main.giftMenu = config.giftMenu = GiftSafeUi.Build(root, router).SceneObject;
        notice.screens = new[] { main.SceneObject, newGame.SceneObject, load.SceneObject };

        // Second pass: all the screens exist now, so each gets the router and the screens it leads
        // to.
        splash.router = router;
        splash.MainMenu = main.SceneObject;
        main.router = router;
        main.newGameMenu = newGame.SceneObject;
        main.loadGameMenu = load.SceneObject;
        main.newGameConfirmation = confirmation;
        newGame.router = router;
        load.router = router;
        confirmation.router = router;
        confirmation.newGameMenu = newGame.SceneObject;

        // Completes the config with the four screens built in this class; the others were entered
        // above as they were built.
        config.headphonesMenu = splash.SceneObject;
        config.mainMenu = main.SceneObject;
        config.newGameMenu = newGame.SceneObject;
        config.loadGameMenu = load.SceneObject;

        // Sits on an object of its own outside the screens, so switching a screen off doesn't
        // switch this component off with it.
        new SceneObject("MenuThumbnails").AddComponent<ThumbnailWarmup>();
        return new Screens(canvas, router, config, splash, main, newGame, confirmation, load, notice);
    }

    /// <summary>
    /// Makes the full-size root of a screen or dialog and switches it off before the caller adds
    /// anything to it, so a half-built screen isn't shown. BuildNotice doesn't use it for its host,
    /// which has to stay on.
    /// </summary>
    private static SceneObject Screen(string name, Transform root)
    {
        var screen = Fill(name, root);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Three centred items stacked by their vertical offset: the icon at -90, the title at 10, the
    /// note at 86. The background has full alpha, so nothing behind the splash shows through.
    /// </summary>
    private static HeadphonesMenu BuildSplash(Transform root)
    {
        var screen = Screen("HeadphonesMenu", root);
        Image(Fill("HeadphonesBackground", screen.Transform), new Color(0.005f, 0.008f, 0.014f, 1f), raycast: true);
        var icon = Box("HeadphonesIcon", screen.Transform, Centre, new Vector2(0, -90), new Vector2(112, 112));
        Image(icon, new Color(0.85f, 0.92f, 1f, 0.95f), MenuTextures.Headphones);
        Label("HeadphonesTitle", screen.Transform, Centre, new Vector2(0, 10), new Vector2(900, 56),
            MenuTexts.HeadphonesTitle, 40, TextColor, TextAnchor.MiddleCenter, bold: true);
        Label("HeadphonesNote", screen.Transform, Centre, new Vector2(0, 86), new Vector2(760, 70),
            MenuTexts.HeadphonesNote, 22, TextDim, TextAnchor.UpperCenter);
        // No first or cancel button is set, because the splash has no buttons to focus.
        screen.AddComponent<FocusScope>();
        return screen.AddComponent<HeadphonesMenu>();
    }

    private static MainMenu BuildMainMenu(Transform root)
    {
        var screen = Screen("MainMenu", root);
        var t = screen.Transform;
        var shade = Image(Fill("MainMenuShade", t), Color.White, MenuTextures.LeftShade);
        // The shade covers the whole screen, so it must not catch the pointer. The other screens
        // do the opposite: their dim layers take raycasts to keep clicks from what lies behind.
        shade.RaycastTarget = false;

        Label("GameTitle", t, TopLeft, new Vector2(84, 92), new Vector2(700, 104), MenuTexts.GameTitle, 92, TextColor, TextAnchor.MiddleLeft, bold: true);
        Image(Box("TitleLine", t, TopLeft, new Vector2(88, 198), new Vector2(360, 2), Vector2.Zero), Accent);
        Label("Tagline", t, TopLeft, new Vector2(88, 210), new Vector2(640, 32), MenuTexts.Tagline, 20, TextDim);
        RequestsUi.BuildDayNightTimer(t, new Vector2(88, 244));

        var menu = screen.AddComponent<MainMenu>();
        // The top of the next button, advanced by Item: 54 of height and 10 of gap make the step
        // of 64. The six calls land at 282, 346, 410, 474, 538 and 602, so the order of the calls
        // is the order on screen.
        var y = 282f;
        Button Item(string name, string key)
        {
            var b = Button(name, t, TopLeft, new Vector2(84, y), new Vector2(380, 54), key, ButtonKind.Menu, Vector2.Zero);
            y += 64;
            return b;
        }
        menu.continueButton = Item("ContinueButton", MenuTexts.Continue);
        menu.newGameButton = Item("NewGameButton", MenuTexts.NewGame);
        menu.achievementsButton = Item("AchievementsButton", MenuTexts.Achievements);
        menu.settingsButton = Item("SettingsButton", MenuTexts.Settings);
        menu.rateUsButton = Item("RateUsButton", MenuTexts.RateUs);
        // The one item whose key comes from PcSettingsTexts instead of MenuTexts.
        menu.quitButton = Item("QuitButton", PcSettingsTexts.Quit);

        // The gift and the maker's pages sit in the lower right corner.
        var corner = new Vector2(1, 1);
        // The right edge of the next button, measured back from the screen's right side; Corner
        // fills the row from right to left. The logo takes -40 to -172, then x drops by 132 + 8 to
        // -180, where the YouTube button starts. The first call is therefore the rightmost button.
        var x = -40f;
        Button Corner(string name, string key, float width)
        {
            var b = Button(name, t, corner, new Vector2(x, -36), new Vector2(width, 42), key, ButtonKind.Small, new Vector2(1, 1));
            x -= width + 8;
            return b;
        }
        menu.logoButton = Corner("LogoButton", MenuTexts.LinkLogo, 132);
        menu.youtubeButton = Corner("YoutubeButton", MenuTexts.LinkYoutube, 56);
        menu.instagramButton = Corner("InstagramButton", MenuTexts.LinkInstagram, 56);
        menu.facebookButton = Corner("FacebookButton", MenuTexts.LinkFacebook, 56);
        menu.vkButton = Corner("VkButton", MenuTexts.LinkVk, 56);
        // Widens the gap before the gift button from 8 to 24, which sets it apart from the links.
        x -= 16;
        menu.giftButton = Corner("GiftButton", MenuTexts.Gift, 132);
        // Follows the Corner calls so that the menu passed in already holds its link buttons.
        LinkButtons.Attach(menu, t);
        // Built without a text key, as a version isn't a translated text; the Version component
        // goes on the label's own object. Its name is written in full to keep it apart from
        // System.Version.
        Label("VersionLabel", t, new Vector2(1, 0), new Vector2(-20, 12), new Vector2(300, 24), null, 14, TextDim, TextAnchor.UpperRight, pivot: new Vector2(1, 0)).SceneObject.AddComponent<Frostline.Game.Menus.Version>();

        Label("NavigationHelp", t, new Vector2(0, 1), new Vector2(88, -40), new Vector2(640, 30), MenuTexts.NavigationHelp,
            16, TextDim, TextAnchor.MiddleLeft, pivot: new Vector2(0, 1));

        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.continueButton;
        focus.cancelButton = menu.quitButton;
        return menu;
    }

    /// <summary>
    /// The panel is 920 wide with margins of 40, which leaves the 840 that rows here are laid out
    /// in. Tabs and toggles are created from the enums' values, so their order on screen is the
    /// order of those values.
    /// </summary>
    private static NewGameMenu BuildNewGame(Transform root)
    {
        var screen = Screen("NewGameMenu", root);
        Image(Fill("NewGameDim", screen.Transform), Color.White, MenuTextures.Vignette, raycast: true);
        var size = new Vector2(920, 572);
        var panel = Panel("NewGamePanel", screen.Transform, size);
        var p = panel.Transform;
        Label("NewGameTitle", p, TopLeft, new Vector2(40, 30), new Vector2(840, 54), MenuTexts.NewGameTitle, 42, TextColor, bold: true);
        Label("DifficultyLabel", p, TopLeft, new Vector2(40, 106), new Vector2(840, 26), MenuTexts.Difficulty, 20, TextDim);

        var menu = screen.AddComponent<NewGameMenu>();
        var tabs = screen.AddComponent<TabRouterConfig>();
        var tabRouter = screen.AddComponent<TabRouter>();
        tabRouter.config = tabs;
        menu.tabRouter = tabRouter;

        var difficulties = Enum.GetValues<DifficultyType>();
        var routes = new List<TabRoute>();
        // Five tabs fill the row exactly: 5 × 164 + 4 × 5 = 840. A sixth would start at 40 + 5 ×
        // 169 = 885 and run past the panel's edge at 920, so adding a difficulty means a smaller
        // tabWidth.
        const float tabWidth = 164, gap = 5;
        for (var i = 0; i < difficulties.Length; i++)
        {
            var name = difficulties[i].ToString();
            var tab = Button(name + "Tab", p, TopLeft, new Vector2(40 + i * (tabWidth + gap), 138), new Vector2(tabWidth, 50),
                MenuTexts.DifficultyName(name), ButtonKind.Tab, Vector2.Zero);
            // The pages share one rectangle and would cover each other if shown together. The
            // TabRoute below ties each page to its tab, for the tab router to switch between.
            var page = Box(name + "Description", p, TopLeft, new Vector2(40, 204), new Vector2(840, 84), Vector2.Zero);
            // The label gets no key of its own; the key is handed to the DifficultyDescription
            // component along with the label.
            var text = Label(page, null, 22, TextColor);
            var description = page.AddComponent<DifficultyDescription>();
            description.description = text;
            description.descriptionTerm = MenuTexts.DifficultyDescription(name);
            routes.Add(new TabRoute(tab, page));
            // Stores the tab in its named field on the menu. There is no default case: a new
            // difficulty would still get a tab and a route, but no field, until a case is added
            // here.
            switch (difficulties[i])
            {
                case DifficultyType.Ghost: menu.ghostTab = tab; break;
                case DifficultyType.Easy: menu.easyTab = tab; break;
                case DifficultyType.Normal: menu.normalTab = tab; break;
                case DifficultyType.Hard: menu.hardTab = tab; break;
                case DifficultyType.Extreme: menu.extremeTab = tab; break;
            }
        }
        tabs.routes = routes.ToArray();
        // A new game starts on Easy until the player picks another tab.
        tabs.initialTab = menu.easyTab;

        Label("QualityLabel", p, TopLeft, new Vector2(40, 302), new Vector2(840, 26), MenuTexts.Quality, 20, TextDim);
        var group = panel.AddComponent<ToggleGroup>();
        var qualities = Enum.GetValues<QualityType>();
        // Divides the 840 by the number of levels after taking off the gaps. With four levels:
        // (840 - 15) / 4 = 206.25, so the toggles start at 40, 251.25, 462.5 and 673.75 and the
        // last ends at 880. The gap is a float, so the division keeps its fraction.
        var toggleWidth = (840 - gap * (qualities.Length - 1)) / qualities.Length;
        // Both arrays come from the same sequence, so qualityToggles[i] belongs to qualities[i];
        // keep them in the same order.
        menu.qualities = qualities;
        // ToArray creates the toggles here, and once. A bare Select would create them only when
        // read, and again on each reading. All of them join one ToggleGroup.
        menu.qualityToggles = qualities.Select((q, i) => SegmentToggle(q + "Toggle", p, TopLeft,
            new Vector2(40 + i * (toggleWidth + gap), 334), new Vector2(toggleWidth, 50), MenuTexts.QualityName(q.ToString()), group)).ToArray();

        Image(Box("FooterLine", p, TopLeft, new Vector2(40, 430), new Vector2(840, 1), Vector2.Zero), Line);
        menu.mainMenuButton = Button("NewGameBackButton", p, TopLeft, new Vector2(40, size.Y - 40 - 56), new Vector2(220, 56), MenuTexts.Back, ButtonKind.Plain, Vector2.Zero);
        menu.startGameButton = Button("StartButton", p, TopLeft, new Vector2(size.X - 40 - 300, size.Y - 40 - 56), new Vector2(300, 56), MenuTexts.StartGame, ButtonKind.Primary, Vector2.Zero);

        // Along the bottom row the nearest widget on screen would be a quality toggle: steer it by hand.
        Link(menu.mainMenuButton, up: menu.qualityToggles[0], right: menu.startGameButton);
        // The start button lies at the right, from 580 to 880, so up leads to the last toggle, as
        // the back button's leads to the first.
        Link(menu.startGameButton, up: menu.qualityToggles[^1], left: menu.mainMenuButton);

        // The focus starts on the tab that is also initialTab above. Change the two together, or
        // the highlighted tab and the page shown would differ.
        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.easyTab;
        focus.cancelButton = menu.mainMenuButton;
        return menu;
    }

    /// <summary>
    /// Switches the widget to explicit navigation and overwrites all four directions. One left out
    /// becomes null, so name every neighbour in a single call: a second call for the same widget
    /// would erase the first.
    /// </summary>
    private static void Link(Selectable s, Selectable? up = null, Selectable? down = null, Selectable? left = null, Selectable? right = null)
    {
        s.NavigationMode = NavigationMode.Explicit;
        s.SelectOnUp = up;
        s.SelectOnDown = down;
        s.SelectOnLeft = left;
        s.SelectOnRight = right;
    }

    /// <summary>
    /// The two answers mirror each other: with margins of 36 and a width of 264, No spans 36 to 300
    /// and Yes 320 to 584 in a panel of 620. The dim layer is translucent but takes raycasts, so
    /// the screen behind stays visible without being clickable.
    /// </summary>
    private static NewGameConfirmation BuildConfirmation(Transform root)
    {
        var dialog = Screen("NewGameConfirmation", root);
        Image(Fill("ConfirmationDim", dialog.Transform), new Color(0f, 0f, 0.01f, 0.66f), raycast: true);
        var size = new Vector2(620, 262);
        var panel = Panel("ConfirmationPanel", dialog.Transform, size);
        var p = panel.Transform;
        Label("ConfirmationTitle", p, TopLeft, new Vector2(36, 30), new Vector2(548, 46), MenuTexts.ConfirmTitle, 34, TextColor, bold: true);
        Label("ConfirmationText", p, TopLeft, new Vector2(36, 86), new Vector2(548, 60), MenuTexts.ConfirmText, 22, TextDim);
        var confirmation = dialog.AddComponent<NewGameConfirmation>();
        confirmation.noButton = Button("NoButton", p, TopLeft, new Vector2(36, size.Y - 36 - 56), new Vector2(264, 56), MenuTexts.No, ButtonKind.Plain, Vector2.Zero);
        confirmation.yesButton = Button("YesButton", p, TopLeft, new Vector2(size.X - 36 - 264, size.Y - 36 - 56), new Vector2(264, 56), MenuTexts.Yes, ButtonKind.Primary, Vector2.Zero);
        var focus = dialog.AddComponent<FocusScope>();
        // The safe answer has the focus: Enter on its own never wipes the saves.
        focus.firstSelected = confirmation.noButton;
        focus.cancelButton = confirmation.noButton;
        return confirmation;
    }

    private static NoticeDialog BuildNotice(Transform root)
    {
        // The host stays on to watch for notices; only its panel comes and goes.
        var host = Fill("NoticeDialog", root);
        var notice = host.AddComponent<NoticeDialog>();
        var dialog = Fill("NoticePanel", host.Transform);
        // Only this child is switched off. Switching off the host instead would stop the
        // NoticeDialog component on it from watching.
        dialog.SetActive(false);
        Image(Fill("NoticeDim", dialog.Transform), new Color(0f, 0f, 0.01f, 0.66f), raycast: true);
        var size = new Vector2(680, 236);
        var panel = Panel("NoticeBox", dialog.Transform, size);
        var p = panel.Transform;
        // One key for each NoticeType, in the order of the enum's values, so a type's place in
        // that order is its index here. Each value needs a "notice." line in both tables.
        notice.texts = Enum.GetValues<NoticeType>().Select(MenuTexts.Notice).ToArray();
        var text = Label("NoticeText", p, TopLeft, new Vector2(36, 34), new Vector2(size.X - 72, 96), notice.texts[0], 26, TextColor);
        // A folder's path is shown as it is.
        text.RichText = false;
        // Keeps the label's localization component rather than the label, so the message can be
        // changed by key. This is why the label above is created with a key, texts[0], and not
        // with null.
        notice.message = text.GetComponent<LocalizedText>();
        notice.okButton = Button("NoticeOkButton", p, TopLeft, new Vector2(size.X - 36 - 220, size.Y - 36 - 56), new Vector2(220, 56), MenuTexts.NoticeOk, ButtonKind.Primary, Vector2.Zero);
        notice.panel = dialog;
        var focus = dialog.AddComponent<FocusScope>();
        // A notice has only one answer, so confirm and cancel both lead to the OK button.
        focus.firstSelected = notice.okButton;
        focus.cancelButton = notice.okButton;
        return notice;
    }

    /// <summary>
    /// Lays out exactly two save slots and a note for when there are none. The level names are
    /// keys, in the order of LevelThumbnails.AllLevels.
    /// </summary>
    private static LoadGameMenu BuildLoadGame(Transform root)
    {
        var screen = Screen("LoadGameMenu", root);
        Image(Fill("LoadGameDim", screen.Transform), Color.White, MenuTextures.Vignette, raycast: true);
        var size = new Vector2(920, 590);
        var panel = Panel("LoadGamePanel", screen.Transform, size);
        var p = panel.Transform;
        Label("LoadGameTitle", p, TopLeft, new Vector2(40, 30), new Vector2(840, 54), MenuTexts.LoadTitle, 42, TextColor, bold: true);

        var menu = screen.AddComponent<LoadGameMenu>();
        menu.thumbnails = LevelThumbnails.AllSprites();
        menu.levelNames = LevelThumbnails.AllLevels.Select(l => MenuTexts.LevelName(l.ToString())).ToArray();
        // A slot is 166 high and the step is 180, so 14 remain between them and the second ends at
        // 452, above the back button at 494. A third at 466 would reach 632, past the panel's
        // height of 590.
        menu.views = new[] { Slot("Slot1", p, 106), Slot("Slot2", p, 286) };
        // Lies within the first slot's area, so it starts hidden; the note and the slots aren't
        // meant to be visible together.
        var empty = Label("LoadGameEmptyNote", p, TopLeft, new Vector2(40, 120), new Vector2(840, 40), MenuTexts.NoSaves, 22, TextDim);
        empty.SceneObject.SetActive(false);
        menu.emptyNote = empty.SceneObject;
        menu.backButton = Button("LoadGameBackButton", p, TopLeft, new Vector2(40, size.Y - 40 - 56), new Vector2(220, 56), MenuTexts.Back, ButtonKind.Plain, Vector2.Zero);

        var focus = screen.AddComponent<FocusScope>();
        // Reads the button from the first view, so the slots must be built before this line.
        focus.firstSelected = menu.views[0].button;
        focus.cancelButton = menu.backButton;
        return menu;
    }

    /// <summary>
    /// The whole row is one button, and the picture and texts are its children, placed relative to
    /// the row and not to the panel. The frame's 138 plus 14 above and below make up the height of
    /// 166.
    /// </summary>
    private static StateInfoView Slot(string name, Transform panel, float y)
    {
        var button = Button(name, panel, TopLeft, new Vector2(40, y), new Vector2(840, 166), null, ButtonKind.Menu, Vector2.Zero);
        var t = button.Transform;
        var view = button.SceneObject.AddComponent<StateInfoView>();
        view.button = button;
        var frame = Box(name + "PictureFrame", t, TopLeft, new Vector2(14, 14), new Vector2(244, 138), Vector2.Zero);
        Image(frame, Line);
        // The margin of 1 on each side leaves the frame's line colour showing around the picture
        // as a thin border.
        view.sceneImage = Image(Fill(name + "Picture", frame.Transform, 1, 1, 1, 1), Color.White);
        // Name and time have no key because they depend on the save; they are reached through the
        // view's fields. The autosave mark below has a fixed text and so gets its key here.
        view.sceneName = Label(name + "LevelName", t, TopLeft, new Vector2(284, 26), new Vector2(530, 40), null, 30, TextColor, bold: true);
        view.timestampText = Label(name + "Time", t, TopLeft, new Vector2(284, 72), new Vector2(530, 30), null, 22, TextDim);
        view.autosaveText = Label(name + "AutosaveMark", t, TopLeft, new Vector2(284, 112), new Vector2(530, 28), MenuTexts.Autosave, 18, Accent);
        return view;
    }
}
