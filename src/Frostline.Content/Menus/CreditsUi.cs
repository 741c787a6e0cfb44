using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>The credits screen, stacked on the settings screen, which gets a button to it.</summary>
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

    public static CreditsMenu Build(Transform root, StackRouter router, SceneObject settingsScreen)
    {
        CreditsTexts.Register();
        var screen = Fill(ScreenName, root);
        screen.SetActive(false);
        Image(Fill(ScreenName + "Dim", screen.Transform), new Color(0.01f, 0.015f, 0.025f, 0.92f), raycast: true);
        var size = new Vector2(900, 560);
        var panel = Panel("CreditsPanel", screen.Transform, size);
        var p = panel.Transform;
        var topLeft = Vector2.Zero;
        Label("CreditsTitle", p, topLeft, new Vector2(40, 28), new Vector2(820, 54), CreditsTexts.Title, 42, TextColor, bold: true);
        Label("CreditsMadeByHeading", p, topLeft, new Vector2(40, 100), new Vector2(820, 34), CreditsTexts.MadeBy, 24, TextDim);
        Label("CreditsMakers", p, topLeft, new Vector2(40, 136), new Vector2(820, 44), CreditsTexts.Makers, 32, TextColor, bold: true);
        Label("CreditsLibrariesHeading", p, topLeft, new Vector2(40, 200), new Vector2(820, 34), CreditsTexts.BuiltWith, 24, TextDim);
        for (var i = 0; i < Libraries.Length; i++)
        {
            var (name, licence) = Libraries[i];
            Label("CreditsLibrary" + (i + 1), p, topLeft, new Vector2(40, 240 + i * 44), new Vector2(500, 40), null, 28, TextColor).Value = name;
            Label("CreditsLicence" + (i + 1), p, topLeft, new Vector2(560, 240 + i * 44), new Vector2(300, 40), null, 26, Accent, TextAnchor.UpperRight).Value = licence;
        }
        var menu = screen.AddComponent<CreditsMenu>();
        menu.router = router;
        menu.backButton = Button("CreditsBackButton", p, new Vector2(1, 1), new Vector2(-40, -28), new Vector2(220, 56), MenuTexts.Back, ButtonKind.Primary, new Vector2(1, 1));
        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.backButton;
        focus.cancelButton = menu.backButton;

        // On the settings panel, at its bottom left, clear of the pages and the way back.
        var settingsPanel = settingsScreen.Transform.Children.Select(c => c.SceneObject).First(o => o.GetComponent<Image>() != null && o.Name.EndsWith("Panel", StringComparison.Ordinal));
        var open = Button(OpenButtonName, settingsPanel.Transform, new Vector2(0, 1), new Vector2(30, -20), new Vector2(200, 48), CreditsTexts.Title, ButtonKind.Plain, new Vector2(0, 1));
        var opener = open.SceneObject.AddComponent<ScreenButton>();
        opener.router = router;
        opener.button = open;
        opener.screen = screen;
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
        if (Localization.Default.Has(Title)) return;
        Localization.Default.Load(Table, "credits texts");
    }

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
