/*
 * Builds the credits screen from code and returns its menu component with the buttons wired. Build
 * registers the texts, lays out the headings and one row for each entry of Libraries, then adds
 * the Back button and a row of link buttons made by a local function. The link buttons share one
 * hidden note, which they are given for the case that a page cannot be opened. CreditsTexts holds
 * the keys for the headings and their table in two languages.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>The credits screen, stacked on the settings screen: the makers, the libraries and the maker's pages.</summary>
public static class CreditsUi
{
    public const string ScreenName = "CreditsMenu";
    public const string OpenButtonName = "SettingsCreditsButton";

    /// <summary>The libraries the game ships with, and their licences (the test projects' xunit included: it is how the game is checked).</summary>
    public static readonly (string Name, string Licence)[] Libraries =
    {
        ("raylib", "zlib"),
        ("Raylib-cs", "zlib"),
        (".NET", "MIT"),
        ("xunit", "Apache-2.0"),
    };

    public static CreditsMenu Build(Transform root, StackRouter router)
    {
        CreditsTexts.Register();
        LinkButtons.Register();
        var screen = Fill(ScreenName, root);
        // Components are added while the screen is off, so the menu has its router and buttons
        // before it is first switched on.
        screen.SetActive(false);
        // A nearly opaque sheet over the whole screen, which also takes the pointer, since this
        // screen lies on top of another one.
        Image(Fill(ScreenName + "Dim", screen.Transform), new Color(0.01f, 0.015f, 0.025f, 0.92f), raycast: true);
        var size = new Vector2(900, 560);
        var panel = Panel("CreditsPanel", screen.Transform, size);
        var p = panel.Transform;
        var topLeft = Vector2.Zero;
        Label("CreditsTitle", p, topLeft, new Vector2(40, 28), new Vector2(820, 54), CreditsTexts.Title, 42, TextColor, bold: true);
        Label("CreditsMadeByHeading", p, topLeft, new Vector2(40, 100), new Vector2(820, 34), CreditsTexts.MadeBy, 24, TextDim);
        Label("CreditsMakers", p, topLeft, new Vector2(40, 136), new Vector2(820, 44), CreditsTexts.Makers, 32, TextColor, bold: true);
        Label("CreditsLibrariesHeading", p, topLeft, new Vector2(40, 200), new Vector2(820, 34), CreditsTexts.BuiltWith, 24, TextDim);
        // Rows are 44 apart: four entries start at 240, 284, 328 and 372, and the last ends at
        // 412. The hidden link note begins at 560 - 92 - 30 = 438, so a fifth row, ending at 456,
        // would run into it.
        for (var i = 0; i < Libraries.Length; i++)
        {
            var (name, licence) = Libraries[i];
            // Library and licence names are the same in every language, so the label gets no key
            // and its text is set directly.
            Label("CreditsLibrary" + (i + 1), p, topLeft, new Vector2(40, 240 + i * 44), new Vector2(500, 40), null, 28, TextColor).Value = name;
            Label("CreditsLicence" + (i + 1), p, topLeft, new Vector2(560, 240 + i * 44), new Vector2(300, 40), null, 26, Accent, TextAnchor.UpperRight).Value = licence;
        }
        var menu = screen.AddComponent<CreditsMenu>();
        menu.router = router;
        menu.backButton = Button("CreditsBackButton", p, new Vector2(1, 1), new Vector2(-40, -28), new Vector2(220, 56), MenuTexts.Back, ButtonKind.Primary, new Vector2(1, 1));
        // Created before the link buttons, because each of them is handed this same note. Its
        // lower edge is at 468, 8 units above the buttons' top at 476.
        var note = Label("CreditsLinkNote", p, new Vector2(0, 1), new Vector2(40, -92), new Vector2(820, 30), LinkButtons.CannotOpen, 18, TextColor,
            pivot: new Vector2(0, 1));
        note.SceneObject.SetActive(false);
        var x = 40f;
        // Makes one button and moves x on for the next, so the order of the calls below is the
        // order on screen: left edges at 40, 112, 184 and 256, each button 64 wide with a gap of
        // 8.
        LinkButton Link(string name, string key, string url)
        {
            var button = Button(name, p, new Vector2(0, 1), new Vector2(x, -28), new Vector2(64, 56), key, ButtonKind.Small, new Vector2(0, 1));
            x += 72;
            var link = button.SceneObject.AddComponent<LinkButton>();
            link.button = button;
            link.url = url;
            link.failureNote = note.GetComponent<LocalizedText>();
            link.failureKey = LinkButtons.CannotOpen;
            return link;
        }
        menu.vkButton = Link("CreditsVk", MenuTexts.LinkVk, GameLinks.Vk);
        menu.instagramButton = Link("CreditsInstagram", MenuTexts.LinkInstagram, GameLinks.Instagram);
        menu.facebookButton = Link("CreditsFacebook", MenuTexts.LinkFacebook, GameLinks.Facebook);
        menu.youtubeButton = Link("CreditsYoutube", MenuTexts.LinkYoutube, GameLinks.Youtube);
        var focus = screen.AddComponent<FocusScope>();
        // Back is both the first selection and the cancel button, so confirming at once and
        // cancelling both leave the screen.
        focus.firstSelected = menu.backButton;
        focus.cancelButton = menu.backButton;
        return menu;
    }
}

/// <summary>The credits' texts, in English and Russian.</summary>
public static class CreditsTexts
{
    public const string Title = "Credits/Title";
    public const string MadeBy = "Credits/MadeBy";
    public const string Makers = "Credits/Makers";
    public const string BuiltWith = "Credits/BuiltWith";

    public static void Register()
    {
        // Only the title key is checked, so a table loaded earlier, with its title, is kept and a
        // second call does nothing.
        if (Localization.Default.Has(Title)) return;
        Localization.Default.Load(Table, "credits texts");
    }

    /// <summary>
    /// Each constant above needs its line in both language sections, spelt the same; library names
    /// are not here but in Libraries.
    /// </summary>
    public const string Table = """
        [en]
        Credits/Title = Credits
        Credits/MadeBy = Made by
        Credits/Makers = the Frostline team
        Credits/BuiltWith = Built with these open-source libraries (licence)

        [ru]
        Credits/Title = Авторы
        Credits/MadeBy = Создатели
        Credits/Makers = команда Frostline
        Credits/BuiltWith = Сделано на открытых библиотеках (лицензия)
        """;
}
