/*
 * Builds the achievements screen from code: a header with two tabs and a Back button, and one page
 * for each tab. Build registers the texts, creates the screen switched off, puts the menu and the
 * tab router on it, then fills the two pages and ties each to its tab button. EndingRow makes the
 * rows of the endings page, while CollectiblesScreen fills the other page. AchievementTexts holds
 * the keys that the labels are given and the table that turns them into words.
 */
using System.Numerics;
using Frostline.Content.Items;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Types;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>
/// The menu scene's achievements screen: an endings tab (each ending's name once seen, a lock
/// before) and the keepsakes' screen, whose models turn in front of the menu camera.
/// </summary>
public static class AchievementsUi
{
    public const string ScreenName = "AchievementsMenu";

    // In front of the menu camera, low enough to sit above the row of slots.
    private static readonly Vector3 StageAt = new(-3.75f, 3.95f, 0.2f);

    /// <summary>
    /// The router passed in belongs to the caller and is only handed on to the menu; the tab router
    /// created here is a second one, for the two pages inside this screen.
    /// </summary>
    public static AchievementsMenu Build(Transform root, StackRouter router)
    {
        AchievementTexts.Register();
        // The rows below take their titles from the end menu's table; without force, a table that
        // is already loaded stays as it is.
        EndingTexts.Register(Localization.Default, force: false);
        var screen = Fill(ScreenName, root);
        // Switched off before any component is added, so the references, routes and focus are all
        // filled in by the time the screen is first shown.
        screen.SetActive(false);
        var menu = screen.AddComponent<AchievementsMenu>();
        menu.router = router;
        var tabs = screen.AddComponent<TabRouterConfig>();
        var tabRouter = screen.AddComponent<TabRouter>();
        tabRouter.config = tabs;
        menu.tabRouter = tabRouter;

        // The header reaches from 24 to 24 + 130 = 154, and the keepsakes' page below starts at
        // 170, which leaves 16 units between them. A taller header needs a larger inset there.
        var header = Box("AchievementsHeader", screen.Transform, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(900, 130), new Vector2(0.5f, 0));
        Image(header, PanelColor, raycast: true);
        var h = header.Transform;
        var topLeft = Vector2.Zero;
        Label("AchievementsTitle", h, topLeft, new Vector2(30, 14), new Vector2(500, 50), AchievementTexts.Title, 38, TextColor, bold: true);
        menu.endingsTab = Button("AchievementsEndingsTab", h, topLeft, new Vector2(30, 70), new Vector2(200, 48), AchievementTexts.EndingsTab, ButtonKind.Tab, Vector2.Zero);
        menu.collectableTab = Button("AchievementsCollectiblesTab", h, topLeft, new Vector2(235, 70), new Vector2(200, 48), AchievementTexts.CollectiblesTab, ButtonKind.Tab, Vector2.Zero);
        menu.backButton = Button("AchievementsBackButton", h, new Vector2(1, 0), new Vector2(-30, 70), new Vector2(200, 48), MenuTexts.Back, ButtonKind.Plain, new Vector2(1, 0));

        var endingsPage = Panel("AchievementsEndingsPage", screen.Transform, new Vector2(900, 380), new Vector2(0, 60));
        // Nearly opaque: the snowy backdrop would wash the names out.
        endingsPage.GetComponent<Image>()!.Color = PanelColor.WithAlpha(0.96f);
        var endings = new[]
        {
            (EndingType.Good, EndingTexts.TitleGood), (EndingType.Medium, EndingTexts.TitleMedium),
            (EndingType.Bad, EndingTexts.TitleBad), (EndingType.Additional, EndingTexts.TitleAdditional),
        };
        // Rows are 74 high and 86 apart, so their tops are at 30, 116, 202 and 288 and the last
        // ends at 362, inside the page's 380. A fifth row would start at 374 and run out of the
        // page.
        for (var i = 0; i < endings.Length; i++) EndingRow(endingsPage.Transform, endings[i].Item1, endings[i].Item2, 30 + i * 86);

        // The keepsakes' screen fills the space under the header, its slots along the bottom.
        var collectiblesPage = Fill("AchievementsCollectiblesPage", screen.Transform, 0, 170, 0, 0);
        CollectiblesScreen.Build(collectiblesPage.Transform, StageAt);

        tabs.routes = new[] { new TabRoute(menu.endingsTab, endingsPage), new TabRoute(menu.collectableTab, collectiblesPage) };
        tabs.initialTab = menu.endingsTab;

        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.endingsTab;
        focus.cancelButton = menu.backButton;
        return menu;
    }

    /// <summary>
    /// The name and the lock lie on the same rectangle, so they would print over each other if both
    /// were on; EndingInfo gets both objects and the ending they stand for.
    /// </summary>
    private static void EndingRow(Transform page, EndingType ending, string titleKey, float y)
    {
        var row = Box("AchievementsEnding" + ending, page, Vector2.Zero, new Vector2(30, y), new Vector2(840, 74), Vector2.Zero);
        Image(row, new Color(1f, 1f, 1f, 0.04f));
        var info = row.AddComponent<EndingInfo>();
        info.ending = ending;
        info.endingIcon = Label("AchievementsEnding" + ending + "Seen", row.Transform, Vector2.Zero, new Vector2(20, 0), new Vector2(800, 74), titleKey, 30,
            Accent, TextAnchor.MiddleLeft, bold: true).SceneObject;
        info.endingLock = Label("AchievementsEnding" + ending + "Lock", row.Transform, Vector2.Zero, new Vector2(20, 0), new Vector2(800, 74), AchievementTexts.Locked, 28,
            TextDim, TextAnchor.MiddleLeft).SceneObject;
    }
}

/// <summary>The achievements screen's texts, in English and Russian.</summary>
public static class AchievementTexts
{
    public const string Title = "Achievements/Title";
    public const string EndingsTab = "Achievements/Endings";
    public const string CollectiblesTab = "Achievements/Collectibles";
    public const string Locked = "Achievements/Locked";

    public static void Register()
    {
        // The title key stands for the whole table: once it is present nothing is loaded, so
        // building the screen again does not load the texts twice.
        if (Localization.Default.Has(Title)) return;
        Localization.Default.Load(Table, "achievements texts");
    }

    /// <summary>
    /// The text left of each equals sign must match a constant above, and a new key needs a line
    /// under both languages.
    /// </summary>
    public const string Table = """
        [en]
        Achievements/Title = Achievements
        Achievements/Endings = Endings
        Achievements/Collectibles = Keepsakes
        Achievements/Locked = ??? — an ending not seen yet

        [ru]
        Achievements/Title = Достижения
        Achievements/Endings = Концовки
        Achievements/Collectibles = Находки
        Achievements/Locked = ??? — эта концовка ещё не открыта
        """;
}
