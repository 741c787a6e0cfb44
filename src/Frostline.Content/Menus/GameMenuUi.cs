/*
 * Builds a level's in-game menu screens from code and wires them together. Build registers the
 * texts, makes the canvas with its controller and stack router, then calls one private builder per
 * screen. Those builders lay out a hidden screen, fill in its menu component and set where focus
 * starts and what cancelling presses. Build then passes the finished screens and the shared router
 * to the components that refer to them, so these links exist only once it has returned. PauseTexts
 * holds the text keys for the pause menu, inventory and exit dialog, along with the English and
 * Russian table behind them.
 */
using System.Numerics;
using Frostline.Content.Goals;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Goals;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>What <see cref="GameMenuUi.Build"/> made.</summary>
public sealed record GameMenuParts(Canvas Canvas, GameMenuController Controller, PauseMenu Pause, HintMenu Hint, GoalPanel Goals, SceneObject MapPage,
    SceneObject SettingsPage, LoadGameMenu LoadGame, ExitConfirmation Exit);

/// <summary>
/// A level's in-game screens on a canvas of their own over the HUD: the pause menu with its goals,
/// map and settings tabs, the buttons to the inventory, to loading a game, to the main menu (after
/// asking) and back to the game; the load-game screen stacked on it; the hint viewer. All take the
/// mouse, the keyboard and a gamepad; Escape or the gamepad's back button goes back one step.
/// </summary>
public static class GameMenuUi
{
    /// <summary>
    /// A base name: Build passes it through N, so the object carries whatever N returns for it. The
    /// same goes for the other name constants here.
    /// </summary>
    public const string CanvasName = "GameMenuCanvas";
    public const int SortOrder = 15;

    /// <summary>The map tab's page, where the map's own content is hosted.</summary>
    public const string MapPageName = "PauseMapPage";

    /// <summary>The settings tab's page, where the shared settings content is hosted.</summary>
    public const string SettingsPageName = "PauseSettingsPage";
    public const string ExitName = "PauseExitConfirmation";
    public const string InventoryName = "InventoryMenu";
    public const string FollowUsName = "FollowUsMenu";
    public const string ExitYesName = "PauseExitYes";
    public const string ExitNoName = "PauseExitNo";

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: (0, 0) is the top left corner
    /// and (1, 1) the bottom right. Offsets from a bottom or right anchor are therefore negative,
    /// as in (-40, -28).
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>
    /// N turns a base name into the name the scene object gets. The order of the builder calls
    /// matters twice over: a screen must exist before it can be assigned to another, and siblings
    /// made later draw over earlier ones.
    /// </summary>
    public static GameMenuParts Build(Func<string, string> N)
    {
        GoalTexts.Register();
        // Without force, texts that are already loaded stay as they are, so building the menu
        // again for another level does not load the table a second time.
        PauseTexts.Register(Localization.Default, force: false);
        MenuTexts.Register();
        var canvas = Canvas(N(CanvasName), SortOrder);
        var root = canvas.Transform;
        // Controller and router refer to each other, the controller serving as the router's
        // configuration. Both sit on the canvas object, which Build leaves active, while the
        // screens below it start inactive.
        var controller = canvas.SceneObject.AddComponent<GameMenuController>();
        var router = canvas.SceneObject.AddComponent<StackRouter>();
        router.config = controller;
        controller.router = router;

        // The pause menu is built first so that the load, inventory and exit screens, made later
        // under the same root, draw over it.
        var (pause, goals, mapPage, settingsPage, settingsPanel) = BuildPause(N, root);
        var hint = BuildHint(N, root);
        var load = BuildLoadGame(N, root);
        var inventory = BuildInventory(N, root);
        inventory.stackRouter = router;
        // Pause menu and controller get the same inventory object, so both refer to one screen.
        // The load-game screen and the exit dialog are shared between them in the same way further
        // down.
        pause.inventoryMenu = inventory.SceneObject;
        controller.inventoryMenu = inventory.SceneObject;
        var follow = BuildFollowUs(N, root);
        follow.router = router;
        controller.followUsMenu = follow.SceneObject;
        controller.rateUsMenuAndroid = RequestsUi.BuildRateUs(root, router, N).SceneObject;
        // Last, so it draws over the pause menu.
        var exit = BuildExit(N, root);
        // Last of all: it opens over the pause menu from the display page.
        settingsPanel.OpensBrightness(PcSettingsUi.BuildBrightness(root, N));
        // One router serves the pause, load, inventory, follow and rate screens, so they share a
        // single stack. The hint menu is given no router here.
        pause.stackRouter = router;
        load.router = router;
        pause.loadGameMenu = load.SceneObject;
        pause.exitConfirmation = exit;
        controller.pauseMenu = pause.SceneObject;
        controller.hintMenu = hint.SceneObject;
        controller.loadGameMenu = load.SceneObject;
        controller.exitConfirmation = exit;
        return new GameMenuParts(canvas, controller, pause, hint, goals, mapPage, settingsPage, load, exit);
    }

    /// <summary>
    /// Makes a hidden full-size screen with a dimmed backdrop. The name has already been through N,
    /// so "Dim" is added to the result and not mapped again.
    /// </summary>
    private static SceneObject Screen(string name, Transform root)
    {
        var screen = Fill(name, root);
        // Switched off before the builders add panel and components, so a half-built screen is not
        // on display. A builder must not count on its screen being active.
        screen.SetActive(false);
        // The dim is the first child, so the panel added next draws over it. With raycast on, it
        // takes the pointer hits that miss the panel, keeping them from what lies below.
        Image(Fill(name + "Dim", screen.Transform), new Color(0f, 0.01f, 0.02f, 0.55f), MenuTextures.Vignette, raycast: true);
        return screen;
    }

    // Opaque: the HUD's lines below must not read through the menu.
    private static SceneObject Solid(SceneObject panel)
    {
        // The panel must already carry an Image, or the next line fails on null. Only the alpha
        // changes; the panel keeps its colour.
        var image = panel.GetComponent<Image>()!;
        image.Color = image.Color.WithAlpha(1f);
        return panel;
    }

    /// <summary>
    /// Returns the parts by position. The map page and the settings page are both SceneObjects, so
    /// swapping them here or in Build would still compile.
    /// </summary>
    private static (PauseMenu, GoalPanel, SceneObject, SceneObject, PcSettingsUi.PanelParts) BuildPause(Func<string, string> N, Transform root)
    {
        var screen = Screen(N("PauseMenu"), root);
        // As large as the main menu's settings screen: the settings tab hosts the same panel at the same place.
        var size = PcSettingsUi.HostSize;
        var panel = Solid(Panel(N("PausePanel"), screen.Transform, size));
        var p = panel.Transform;
        Label(N("PauseTitle"), p, TopLeft, new Vector2(40, 22), new Vector2(360, 52), GoalTexts.PauseTitle, 38, TextColor, bold: true);

        // The menu and its tab routing live on the screen object. The router gets its config now,
        // but the routes are filled in only after the tab buttons and pages exist.
        var menu = screen.AddComponent<PauseMenu>();
        var tabs = screen.AddComponent<TabRouterConfig>();
        var tabRouter = screen.AddComponent<TabRouter>();
        tabRouter.config = tabs;
        menu.tabRouter = tabRouter;

        // The three tabs are 220 wide with 8 between them: 420 + 220 + 8 = 648, and 648 + 220 + 8
        // = 876.
        menu.targetsTab = Button(N("PauseGoalsTab"), p, TopLeft, new Vector2(420, 24), new Vector2(220, 48), GoalTexts.GoalsTab, ButtonKind.Tab, Vector2.Zero);
        menu.mapTab = Button(N("PauseMapTab"), p, TopLeft, new Vector2(648, 24), new Vector2(220, 48), GoalTexts.MapTab, ButtonKind.Tab, Vector2.Zero);
        menu.settingsTab = Button(N("PauseSettingsTab"), p, TopLeft, new Vector2(876, 24), new Vector2(220, 48), PauseTexts.SettingsTab, ButtonKind.Tab, Vector2.Zero);

        // The goals and map pages take the rectangle of the settings panel, so the content area
        // stays in place when the tab changes. The settings page instead spans the whole host size
        // from the corner, because it is the host that BuildPanel lays its content out in.
        var pageAt = PcSettingsUi.PanelAt;
        var pageSize = PcSettingsUi.PanelSize;
        var goalsPage = Box(N("PauseGoalsPage"), p, TopLeft, pageAt, pageSize, Vector2.Zero);
        // The label gets no text key: it is handed to the GoalPanel on the same object, 4 units
        // inside the page on each side.
        var goalsText = Label(Fill(N("PauseGoalsText"), goalsPage.Transform, 4, 4, 4, 4), null, 28, TextColor);
        goalsText.Wrap = true;
        var goals = goalsText.SceneObject.AddComponent<GoalPanel>();
        goals.textMeshPro = goalsText;

        var mapPage = Box(N(MapPageName), p, TopLeft, pageAt, pageSize, Vector2.Zero);
        Items.MapPage.Build(mapPage.Transform, N);

        // The settings content shared with the main menu's settings screen, at the same place in the same size.
        var settingsPage = Box(N(SettingsPageName), p, TopLeft, Vector2.Zero, size, Vector2.Zero);
        var settingsPanel = PcSettingsUi.BuildPanel(settingsPage.Transform, N);
        // The settings content has tabs of its own. This ties them to the outer Settings tab;
        // their neighbour below is set later, once the Continue button exists.
        settingsPanel.Tabs.hostTab = menu.settingsTab;

        // Each route pairs a tab button with the page it shows. No page is hidden here; that is
        // left to the tab router, starting from the goals tab. A new tab needs its button, its
        // page and an entry in this array.
        tabs.routes = new[] { new TabRoute(menu.targetsTab, goalsPage), new TabRoute(menu.mapTab, mapPage), new TabRoute(menu.settingsTab, settingsPage) };
        tabs.initialTab = menu.targetsTab;

        Image(Box(N("PauseFooterLine"), p, TopLeft, new Vector2(40, 604), new Vector2(1120, 1), Vector2.Zero), Line);
        // Continue sits in the middle, the way down from the tabs and the pages.
        var bottom = new Vector2(0, 1);
        // The footer buttons span the same width as the line above them, 40 to 1160. On the left,
        // 40 + 220 = 260 and a gap of 16 leads to 276; on the right, 700 + 240 + 16 = 956 and 956
        // + 204 = 1160. Anchor and pivot are both the bottom left corner, so -18 lifts each
        // button's lower edge 18 above the panel's.
        menu.inventoryTab = Button(N("PauseInventory"), p, bottom, new Vector2(40, -18), new Vector2(220, 56), PauseTexts.Inventory, ButtonKind.Plain, bottom);
        menu.loadButton = Button(N("PauseLoad"), p, bottom, new Vector2(276, -18), new Vector2(220, 56), PauseTexts.Load, ButtonKind.Plain, bottom);
        menu.continueButton = Button(N("PauseContinue"), p, bottom, new Vector2(700, -18), new Vector2(240, 56), GoalTexts.Continue, ButtonKind.Primary, bottom);
        menu.mainMenuButton = Button(N("PauseMainMenu"), p, bottom, new Vector2(956, -18), new Vector2(204, 56), PauseTexts.MainMenu, ButtonKind.Plain, bottom);
        // Has to wait until here, since the button is made only with the footer.
        settingsPanel.Tabs.below = menu.continueButton;

        // Continue is both the first selected and the cancel button, so confirming straight away
        // and going back both return to the game.
        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.continueButton;
        focus.cancelButton = menu.continueButton;
        return (menu, goals, mapPage, settingsPage, settingsPanel);
    }

    /// <summary>
    /// Lays out the hint viewer. The hint text and the hints-left label get no key of their own;
    /// HintMenu holds both labels, and for the second one also the term to use.
    /// </summary>
    private static HintMenu BuildHint(Func<string, string> N, Transform root)
    {
        var screen = Screen(N("HintMenu"), root);
        var size = new Vector2(780, 400);
        var panel = Solid(Panel(N("HintPanel"), screen.Transform, size));
        var p = panel.Transform;
        Label(N("HintTitle"), p, TopLeft, new Vector2(40, 28), new Vector2(700, 50), GoalTexts.HintTitle, 40, TextColor, bold: true);

        var menu = screen.AddComponent<HintMenu>();
        var text = Label(N("HintText"), p, TopLeft, new Vector2(40, 100), new Vector2(700, 150), null, 28, TextColor, pivot: Vector2.Zero);
        text.Wrap = true;
        menu.hintText = text;
        // Anchor and pivot share x = 0.5, which centres the button: 340 wide in a 780 panel, it
        // runs from 220 to 560. Its height range, 140 to 204, lies inside the hint text's area of
        // 100 to 250, so the two share the same space.
        menu.revealHintButton = Button(N("HintReveal"), p, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(340, 64), GoalTexts.RevealHint,
            ButtonKind.Primary, new Vector2(0.5f, 0));
        menu.hintLeftText = Label(N("HintLeft"), p, new Vector2(0, 1), new Vector2(40, -40), new Vector2(380, 44), null, 24, TextDim,
            TextAnchor.MiddleLeft, pivot: new Vector2(0, 1));
        menu.hintLeftTerm = GoalTexts.HintLeftTerm;
        // With the pivot in the same corner as the anchor, the offset counts from the button's own
        // bottom right corner: x runs from 440 to 740 and y from 312 to 372 in the 780 by 400
        // panel.
        menu.resumeButton = Button(N("HintResume"), p, new Vector2(1, 1), new Vector2(-40, -28), new Vector2(300, 60), GoalTexts.Resume,
            ButtonKind.Plain, new Vector2(1, 1));

        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.revealHintButton;
        focus.cancelButton = menu.resumeButton;
        return menu;
    }

    /// <summary>
    /// Lays out the load-game screen with two save slots. Its router is not set here: Build assigns
    /// it after this returns.
    /// </summary>
    private static LoadGameMenu BuildLoadGame(Func<string, string> N, Transform root)
    {
        var screen = Screen(N("PauseLoadGameMenu"), root);
        var size = new Vector2(920, 590);
        var panel = Solid(Panel(N("PauseLoadGamePanel"), screen.Transform, size));
        var p = panel.Transform;
        Label(N("PauseLoadGameTitle"), p, TopLeft, new Vector2(40, 30), new Vector2(840, 54), MenuTexts.LoadTitle, 42, TextColor, bold: true);

        var menu = screen.AddComponent<LoadGameMenu>();
        menu.thumbnails = LevelThumbnails.AllSprites();
        // ToArray runs the query now, so the names are a fixed array in the order of AllLevels.
        menu.levelNames = LevelThumbnails.AllLevels.Select(l => MenuTexts.LevelName(l.ToString())).ToArray();
        // Slots are 166 tall: the first ends at 106 + 166 = 272, the second starts 14 lower at 286
        // and ends at 452. The back button begins at 494, so a third slot needs a taller panel.
        menu.views = new[] { Slot(N, "PauseSlot1", p, 106), Slot(N, "PauseSlot2", p, 286) };
        var empty = Label(N("PauseLoadGameEmptyNote"), p, TopLeft, new Vector2(40, 120), new Vector2(840, 40), MenuTexts.NoSaves, 22, TextDim);
        // The note lies where the first slot is, from y = 120 to 160, so it starts hidden and the
        // menu is handed the object to switch.
        empty.SceneObject.SetActive(false);
        menu.emptyNote = empty.SceneObject;
        // The top edge is derived from the panel's height: 590 - 40 - 56 = 494, which leaves 40
        // below the button.
        menu.backButton = Button(N("PauseLoadGameBack"), p, TopLeft, new Vector2(40, size.Y - 40 - 56), new Vector2(220, 56), MenuTexts.Back, ButtonKind.Plain, Vector2.Zero);

        var focus = screen.AddComponent<FocusScope>();
        // Relies on views having at least one entry.
        focus.firstSelected = menu.views[0].button;
        focus.cancelButton = menu.backButton;
        return menu;
    }

    /// <summary>
    /// Lays out the inventory with an items tab and a weapons tab. Item rows are left to the menu,
    /// which gets a template and a parent for them, while the weapon rows are all made here. Build
    /// sets the stack router afterwards.
    /// </summary>
    private static InventoryMenu BuildInventory(Func<string, string> N, Transform root)
    {
        var screen = Screen(N(InventoryName), root);
        var size = new Vector2(900, 560);
        var panel = Solid(Panel(N("InventoryPanel"), screen.Transform, size));
        var p = panel.Transform;
        Label(N("InventoryTitle"), p, TopLeft, new Vector2(40, 28), new Vector2(820, 54), PauseTexts.Inventory, 42, TextColor, bold: true);

        var menu = screen.AddComponent<InventoryMenu>();
        var tabs = screen.AddComponent<TabRouterConfig>();
        var tabRouter = screen.AddComponent<TabRouter>();
        tabRouter.config = tabs;
        menu.tabRouter = tabRouter;
        menu.itemsTab = Button(N("InventoryItemsTab"), p, TopLeft, new Vector2(40, 100), new Vector2(200, 50), PauseTexts.ItemsTab, ButtonKind.Tab, Vector2.Zero);
        menu.weaponTab = Button(N("InventoryWeaponsTab"), p, TopLeft, new Vector2(245, 100), new Vector2(200, 50), PauseTexts.WeaponsTab, ButtonKind.Tab, Vector2.Zero);

        var itemsPage = Box(N("InventoryItemsPage"), p, TopLeft, new Vector2(40, 172), new Vector2(820, 270), Vector2.Zero);
        var content = Box(N("InventoryContent"), itemsPage.Transform, TopLeft, Vector2.Zero, new Vector2(820, 270), Vector2.Zero);
        menu.inventoryContent = content.Transform;
        var empty = Label(N("InventoryEmpty"), itemsPage.Transform, TopLeft, new Vector2(4, 8), new Vector2(812, 40), PauseTexts.NoItems, 26, TextDim);
        menu.inventoryEmpty = empty.SceneObject;
        // The template row is 52 tall, so a step of 56 leaves 4 between rows.
        menu.rowHeight = 56f;
        // The template hangs on the screen and not on the content box, so it is not one of the
        // listed rows.
        menu.inventoryItemViewTemplate = ItemRowTemplate(N, screen.Transform);

        var weaponsPage = Box(N("InventoryWeaponsPage"), p, TopLeft, new Vector2(40, 172), new Vector2(820, 270), Vector2.Zero);
        var weapons = Box(N("InventoryWeaponContent"), weaponsPage.Transform, TopLeft, Vector2.Zero, new Vector2(820, 270), Vector2.Zero);
        menu.weaponContent = weapons.Transform;
        var all = Weapons.WeaponAssets.WeaponsInfo;
        // One row for every known weapon, in two columns filled left to right. The division is an
        // integer one: i = 3 gives (1 * 415, 1 * 90) = (415, 90). Rows are 405 by 80, so 10 stays
        // free between them and the right column ends at 820, the page's width. Six weapons fill
        // three lines and end at 180 + 80 = 260 of 270; a seventh would start at 270, below the
        // page.
        for (var i = 0; i < all.Length; i++)
            WeaponRow(N, weapons.Transform, all[i].itemType, new Vector2(i % 2 * 415, i / 2 * 90));
        var noWeapons = Label(N("InventoryWeaponEmpty"), weaponsPage.Transform, TopLeft, new Vector2(4, 8), new Vector2(812, 40), PauseTexts.NoWeapons, 26, TextDim);
        menu.weaponEmpty = noWeapons.SceneObject;

        tabs.routes = new[] { new TabRoute(menu.itemsTab, itemsPage), new TabRoute(menu.weaponTab, weaponsPage) };
        tabs.initialTab = menu.itemsTab;

        Image(Box(N("InventoryFooterLine"), p, TopLeft, new Vector2(40, 462), new Vector2(820, 1), Vector2.Zero), Line);
        var bottom = new Vector2(0, 1);
        menu.backButton = Button(N("InventoryBack"), p, bottom, new Vector2(40, -28), new Vector2(220, 60), MenuTexts.Back, ButtonKind.Plain, bottom);
        menu.resumeButton = Button(N("InventoryResume"), p, new Vector2(1, 1), new Vector2(-40, -28), new Vector2(240, 60), GoalTexts.Continue, ButtonKind.Primary, new Vector2(1, 1));

        // Cancel presses Back and not Continue, so going back leaves just this screen, one step at
        // a time.
        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.itemsTab;
        focus.cancelButton = menu.backButton;
        return menu;
    }

    /// <summary>
    /// Lays out the screen with four link buttons, which share one note for links that fail to
    /// open.
    /// </summary>
    private static FollowUsMenu BuildFollowUs(Func<string, string> N, Transform root)
    {
        // Build does not register these texts itself, so it is done here before the labels use
        // their keys.
        LinkButtons.Register();
        var screen = Screen(N(FollowUsName), root);
        var size = new Vector2(760, 400);
        var panel = Solid(Panel(N("FollowUsPanel"), screen.Transform, size));
        var p = panel.Transform;
        Label(N("FollowUsTitle"), p, TopLeft, new Vector2(40, 28), new Vector2(680, 50), LinkButtons.FollowTitle, 38, TextColor, bold: true);
        Label(N("FollowUsText"), p, TopLeft, new Vector2(40, 90), new Vector2(680, 80), LinkButtons.FollowText, 24, TextDim).Wrap = true;
        // One label for the four links, hidden until needed. Each link gets its LocalizedText
        // together with the key to show.
        var note = Label(N("FollowUsNote"), p, TopLeft, new Vector2(40, 250), new Vector2(680, 30), LinkButtons.CannotOpen, 18, TextColor);
        note.SceneObject.SetActive(false);
        var menu = screen.AddComponent<FollowUsMenu>();
        // Makes one link button. It captures the panel and the note, so both must exist before the
        // first call. Only x varies in the layout: buttons are 160 wide and start 170 apart.
        LinkButton Link(string name, string key, string url, float x)
        {
            var button = Button(N(name), p, TopLeft, new Vector2(x, 180), new Vector2(160, 56), key, ButtonKind.Plain, Vector2.Zero);
            var link = button.SceneObject.AddComponent<LinkButton>();
            link.button = button;
            link.url = url;
            link.failureNote = note.GetComponent<LocalizedText>();
            link.failureKey = LinkButtons.CannotOpen;
            return link;
        }
        menu.vkButton = Link("FollowUsVk", MenuTexts.LinkVk, GameLinks.Vk, 40);
        menu.facebookButton = Link("FollowUsFacebook", MenuTexts.LinkFacebook, GameLinks.Facebook, 210);
        menu.instagramButton = Link("FollowUsInstagram", MenuTexts.LinkInstagram, GameLinks.Instagram, 380);
        menu.youtubeButton = Link("FollowUsYoutube", MenuTexts.LinkYoutube, GameLinks.Youtube, 550);
        menu.resume = Button(N("FollowUsResume"), p, new Vector2(1, 1), new Vector2(-40, -28), new Vector2(240, 60), GoalTexts.Continue, ButtonKind.Primary, new Vector2(1, 1));
        var focus = screen.AddComponent<FocusScope>();
        // The menu's fields hold LinkButton components, while the focus scope wants the Button
        // beneath.
        focus.firstSelected = menu.vkButton.button;
        focus.cancelButton = menu.resume;
        return menu;
    }

    /// <summary>
    /// Builds the hidden pattern row for the items list. Its children have plain names that do not
    /// go through N, unlike those of the weapon rows.
    /// </summary>
    private static SceneObject ItemRowTemplate(Func<string, string> N, Transform parent)
    {
        var row = Box(N("InventoryItemTemplate"), parent, TopLeft, Vector2.Zero, new Vector2(820, 52), Vector2.Zero);
        row.SetActive(false);
        Image(row, new Color(1f, 1f, 1f, 0.04f));
        var view = row.AddComponent<InventoryItemView>();
        // A 44 square picture with 4 above and below fills the 52 height. It ends at 52; the name
        // takes 68 to 688 and the count 700 to 808, within the 820 width.
        view.itemImage = Image(Box("ItemImage", row.Transform, TopLeft, new Vector2(8, 4), new Vector2(44, 44), Vector2.Zero), Color.White);
        view.itemNameText = Label("ItemName", row.Transform, TopLeft, new Vector2(68, 0), new Vector2(620, 52), null, 26, TextColor, TextAnchor.MiddleLeft);
        view.itemCountText = Label("ItemCount", row.Transform, TopLeft, new Vector2(700, 0), new Vector2(108, 52), null, 28, Accent, TextAnchor.MiddleRight, bold: true);
        return row;
    }

    /// <summary>
    /// Adds one weapon row at the given place. Nothing is returned: InventoryMenu gets only the
    /// parent box, so the row's view has to carry its own weapon type. The type's name is part of
    /// the object names, which tells the rows apart.
    /// </summary>
    private static void WeaponRow(Func<string, string> N, Transform parent, Frostline.FirstPerson.ItemType type, Vector2 at)
    {
        var row = Box(N("InventoryWeapon" + type.Name), parent, TopLeft, at, new Vector2(405, 80), Vector2.Zero);
        Image(row, new Color(1f, 1f, 1f, 0.04f));
        var view = row.AddComponent<WeaponItemView>();
        view.type = type;
        view.itemNameText = Label(N("InventoryWeaponName" + type.Name), row.Transform, TopLeft, new Vector2(16, 0), new Vector2(260, 80), null, 26, TextColor, TextAnchor.MiddleLeft);
        // The label has no key, so the weapon's name is written straight into it, once, while
        // building. The ammo label next to it starts without a text.
        view.itemNameText.Value = Frostline.Game.Player.WeaponPanel.NameOf(type);
        view.ammoQuantityText = Label(N("InventoryWeaponAmmo" + type.Name), row.Transform, TopLeft, new Vector2(280, 0), new Vector2(110, 80), null, 28, Accent, TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>
    /// Builds one save slot: the whole 840 by 166 area is a button without a caption, and picture
    /// and labels are its children. Suffixes are joined to the name before N sees it.
    /// </summary>
    private static StateInfoView Slot(Func<string, string> N, string name, Transform panel, float y)
    {
        var button = Button(N(name), panel, TopLeft, new Vector2(40, y), new Vector2(840, 166), null, ButtonKind.Menu, Vector2.Zero);
        var t = button.Transform;
        var view = button.SceneObject.AddComponent<StateInfoView>();
        view.button = button;
        // The frame is centred in the slot's height: 14 + 138 + 14 = 166. The picture is inset by
        // 1 on each side, so the frame's colour shows as a thin border around it.
        var frame = Box(N(name + "PictureFrame"), t, TopLeft, new Vector2(14, 14), new Vector2(244, 138), Vector2.Zero);
        Image(frame, Line);
        view.sceneImage = Image(Fill(N(name + "Picture"), frame.Transform, 1, 1, 1, 1), Color.White);
        view.sceneName = Label(N(name + "LevelName"), t, TopLeft, new Vector2(284, 26), new Vector2(530, 40), null, 30, TextColor, bold: true);
        view.timestampText = Label(N(name + "Time"), t, TopLeft, new Vector2(284, 72), new Vector2(530, 30), null, 22, TextDim);
        view.autosaveText = Label(N(name + "AutosaveMark"), t, TopLeft, new Vector2(284, 112), new Vector2(530, 28), MenuTexts.Autosave, 18, Accent);
        return view;
    }

    /// <summary>
    /// Builds the dialog that asks before leaving for the main menu. It does not go through Screen:
    /// it has a darker dim without the vignette, and it is switched off only at the end.
    /// </summary>
    private static ExitConfirmation BuildExit(Func<string, string> N, Transform root)
    {
        var dialog = Fill(N(ExitName), root);
        Image(Fill(N("PauseExitDim"), dialog.Transform), new Color(0f, 0f, 0.01f, 0.66f), raycast: true);
        var size = new Vector2(640, 270);
        var panel = Solid(Panel(N("PauseExitPanel"), dialog.Transform, size));
        var p = panel.Transform;
        Label(N("PauseExitTitle"), p, TopLeft, new Vector2(36, 30), new Vector2(568, 46), PauseTexts.ExitTitle, 34, TextColor, bold: true);
        Label(N("PauseExitText"), p, TopLeft, new Vector2(36, 86), new Vector2(568, 70), PauseTexts.ExitText, 22, TextDim).Wrap = true;
        var exit = dialog.AddComponent<ExitConfirmation>();
        // Both buttons are placed from the panel's size, 36 from its edges: the top is 270 - 36 -
        // 56 = 178. No covers x from 36 to 300; Yes starts at 640 - 36 - 264 = 340 and ends at
        // 604.
        exit.noButton = Button(N(ExitNoName), p, TopLeft, new Vector2(36, size.Y - 36 - 56), new Vector2(264, 56), PauseTexts.ExitNo, ButtonKind.Plain, Vector2.Zero);
        exit.yesButton = Button(N(ExitYesName), p, TopLeft, new Vector2(size.X - 36 - 264, size.Y - 36 - 56), new Vector2(264, 56), PauseTexts.ExitYes, ButtonKind.Primary, Vector2.Zero);
        var focus = dialog.AddComponent<FocusScope>();
        // Staying is the safe answer: Enter on its own loses nothing.
        focus.firstSelected = exit.noButton;
        focus.cancelButton = exit.noButton;
        // The dialog was active while being built, so this call is what keeps it from showing at
        // the start.
        dialog.SetActive(false);
        return exit;
    }
}

/// <summary>The pause menu's own texts beyond the goals' ones, in English and Russian.</summary>
public static class PauseTexts
{
    /// <summary>
    /// These constants are keys, not texts. Each must match its entry in both language sections of
    /// Table exactly, so renaming one means changing three places.
    /// </summary>
    public const string SettingsTab = "PauseMenu/Settings";
    public const string Inventory = "PauseMenu/Inventory";
    public const string ItemsTab = "InventoryMenu/Items";
    public const string WeaponsTab = "InventoryMenu/Weapons";
    public const string NoItems = "InventoryMenu/NoItems";
    public const string NoWeapons = "InventoryMenu/NoWeapons";
    public const string Load = "PauseMenu/Load";
    public const string MainMenu = "PauseMenu/MainMenu";
    public const string ExitTitle = "ExitConfirmation/Title";
    public const string ExitText = "ExitConfirmation/Text";
    public const string ExitYes = "ExitConfirmation/Yes";
    public const string ExitNo = "ExitConfirmation/No";

    /// <summary>
    /// Loads the table into the given localization. By default it loads even if the texts are there
    /// already; Build passes force: false to avoid that.
    /// </summary>
    public static void Register(Localization localization, bool force = true)
    {
        // The exit title stands for the whole table: if that one key is present, none of the
        // others are checked or loaded.
        if (!force && localization.Has(ExitTitle)) return;
        localization.Load(Table, "pause menu texts");
    }

    /// <summary>
    /// One section per language, with a key and its text on each line. The compiler strips the
    /// indentation of the closing quotes from the lines, so a line with text that is indented less
    /// does not compile.
    /// </summary>
    public const string Table = """
        [en]
        PauseMenu/Settings = Settings
        PauseMenu/Inventory = Inventory
        InventoryMenu/Items = Items
        InventoryMenu/Weapons = Weapons
        InventoryMenu/NoItems = You carry nothing yet.
        InventoryMenu/NoWeapons = You have no weapon yet.
        PauseMenu/Load = Load game
        PauseMenu/MainMenu = Main menu
        ExitConfirmation/Title = Leave for the main menu?
        ExitConfirmation/Text = What you did since the last save will be lost.
        ExitConfirmation/Yes = Leave
        ExitConfirmation/No = Stay

        [ru]
        PauseMenu/Settings = Настройки
        PauseMenu/Inventory = Инвентарь
        InventoryMenu/Items = Предметы
        InventoryMenu/Weapons = Оружие
        InventoryMenu/NoItems = У вас пока ничего нет.
        InventoryMenu/NoWeapons = У вас пока нет оружия.
        PauseMenu/Load = Загрузить
        PauseMenu/MainMenu = Главное меню
        ExitConfirmation/Title = Выйти в главное меню?
        ExitConfirmation/Text = Всё, что сделано после последнего сохранения, будет потеряно.
        ExitConfirmation/Yes = Выйти
        ExitConfirmation/No = Остаться
        """;
}
