/*
 * Connects the main menu's link buttons to their web addresses and creates the one hidden note
 * they share for a failed opening. Attach registers the texts, then gives each button a LinkButton
 * component holding its address and that note. Call it once per menu, since each call adds another
 * note and another set of components.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Menus;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>The main menu's buttons to the maker's pages, with the note shown when no browser opens.</summary>
public static class LinkButtons
{
    public const string NoteName = "LinkFailureNote";
    public const string CannotOpen = "Links/CannotOpen";
    public const string FollowTitle = "FollowUs/Title";
    public const string FollowText = "FollowUs/Text";

    public static void Attach(MainMenu menu, Transform screen)
    {
        Register();
        var note = Label(NoteName, screen, new Vector2(1, 1), new Vector2(-40, -90), new Vector2(640, 30), CannotOpen, 18, TextColor,
            TextAnchor.MiddleRight, pivot: new Vector2(1, 1));
        note.SceneObject.SetActive(false);
        // Label adds a LocalizedText whenever it gets a key, as it does here, so this lookup finds
        // one.
        var localized = note.GetComponent<LocalizedText>()!;
        foreach (var (button, url) in new[]
        {
            (menu.vkButton, GameLinks.Vk), (menu.facebookButton, GameLinks.Facebook), (menu.instagramButton, GameLinks.Instagram),
            (menu.youtubeButton, GameLinks.Youtube), (menu.logoButton, GameLinks.MakerSite),
        })
        {
            // A menu may lack some of these buttons; the rest are still connected.
            if (button == null) continue;
            var link = button.SceneObject.AddComponent<LinkButton>();
            link.button = button;
            link.url = url;
            link.failureNote = localized;
            link.failureKey = CannotOpen;
        }
    }

    public static void Register()
    {
        // CannotOpen stands for the whole table, so the FollowUs texts are loaded or skipped along
        // with it.
        if (Localization.Default.Has(CannotOpen)) return;
        Localization.Default.Load(Table, "link texts");
    }

    public const string Table = """
        [en]
        Links/CannotOpen = The page could not be opened: no web browser was found.
        FollowUs/Title = Follow us
        FollowUs/Text = Follow the game's pages for news. Each page you visit gives you 10 golden pistol rounds.

        [ru]
        Links/CannotOpen = Не удалось открыть страницу: браузер не найден.
        FollowUs/Title = Подпишитесь на нас
        FollowUs/Text = Следите за новостями игры. За каждую открытую страницу — 10 золотых патронов для пистолета.
        """;
}
