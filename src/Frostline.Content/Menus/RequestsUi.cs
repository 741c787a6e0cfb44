/*
 * Builds menu object trees and wires each one to the component that runs it. Every builder places
 * its widgets by fixed offsets, stores them in the component's fields and returns that component,
 * so what happens on a click is decided there and not here. The two screens share Screen for the
 * dimmed, full-size base and Solid for an opaque panel, and both come back switched off, so a
 * caller has to show them. The countdown is a plain box inside an existing screen and is left
 * switched on.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using static Frostline.Content.Menus.MenuStyle;
using T = Frostline.Content.Menus.PcSettingsTexts;

namespace Frostline.Content.Menus;

/// <summary>
/// The privacy-options screen, the rating request (built for the main menu, a level's screens and
/// the end menu alike) and the main menu's day/night countdown.
/// </summary>
public static class RequestsUi
{
    public const string PrivacyName = "PrivacyMenu", RateUsName = "RateUsMenu", DayNightName = "DayNightTimer";

    /// <summary>
    /// Anchors run from (0,0) at the top left to (1,1) at the bottom right, and y offsets grow
    /// downward. That is why the widgets anchored to the bottom below use negative y offsets.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;

    private static SceneObject Screen(string name, Transform root, float dim)
    {
        // The screen is switched off before anything is put in it, so a half-built screen is not
        // shown. The dim layer is its first child, and the panel added later by the caller comes
        // after it.
        var screen = Fill(name, root);
        screen.SetActive(false);
        Image(Fill(name + "Dim", screen.Transform), new Color(0.01f, 0.015f, 0.025f, dim), raycast: true);
        return screen;
    }

    // Nearly opaque: what lies below must not read through the text.
    private static SceneObject Solid(SceneObject panel)
    {
        // The panel must carry its own Image, or the next line fails on null. Only the alpha
        // changes; the panel keeps its colour.
        var image = panel.GetComponent<Image>()!;
        image.Color = image.Color.WithAlpha(1f);
        return panel;
    }

    public static PrivacyMenu BuildPrivacy(Transform root, StackRouter router, SceneObject mainMenu)
    {
        T.Register();
        LinkButtons.Register();
        var screen = Screen(PrivacyName, root, 0.9f);
        var size = new Vector2(820, 380);
        var p = Solid(Panel("PrivacyPanel", screen.Transform, size)).Transform;
        Label("PrivacyTitle", p, TopLeft, new Vector2(40, 28), new Vector2(740, 52), T.PrivacyTitle, 38, TextColor, bold: true);
        Label("PrivacyText", p, TopLeft, new Vector2(40, 100), new Vector2(740, 150), T.PrivacyText, 24, TextColor).Wrap = true;
        // Stays hidden until needed: the link component below receives both this note and the text
        // key for it, to use when the address can't be opened.
        var note = Label("PrivacyLinkNote", p, TopLeft, new Vector2(40, 262), new Vector2(740, 30), LinkButtons.CannotOpen, 18, Accent);
        note.SceneObject.SetActive(false);
        var menu = screen.AddComponent<PrivacyMenu>();
        menu.router = router;
        menu.mainMenu = mainMenu;
        var bottom = new Vector2(0, 1);
        // The same vector serves as anchor and pivot, so the button's own bottom left corner sits
        // 40 in and 32 up from the panel's.
        menu.moreInfoButton = Button("PrivacyMoreInfo", p, bottom, new Vector2(40, -32), new Vector2(300, 56), T.PrivacyMore, ButtonKind.Plain, bottom);
        var link = menu.moreInfoButton.SceneObject.AddComponent<LinkButton>();
        link.button = menu.moreInfoButton;
        link.url = GameLinks.PrivacyPolicy;
        link.failureNote = note.GetComponent<LocalizedText>();
        link.failureKey = LinkButtons.CannotOpen;
        // Anchored by its right edge: Accept covers 40 to 240 from the panel's right side, and
        // this one starts at 256, which leaves a gap of 16. Changing Accept's width means moving
        // this offset too.
        menu.declineButton = Button("PrivacyDecline", p, new Vector2(1, 1), new Vector2(-256, -32), new Vector2(200, 56), T.PrivacyDecline, ButtonKind.Plain, new Vector2(1, 1));
        menu.acceptButton = Button("PrivacyAccept", p, new Vector2(1, 1), new Vector2(-40, -32), new Vector2(200, 56), T.PrivacyAccept, ButtonKind.Primary, new Vector2(1, 1));
        var focus = screen.AddComponent<FocusScope>();
        // The answer that shares nothing is the one Enter and Escape give.
        focus.firstSelected = menu.declineButton;
        // Focus and cancel must name the same button; pointing either at Accept would let a stray
        // key press give consent.
        focus.cancelButton = menu.declineButton;
        return menu;
    }

    /// <summary>The rating request under <paramref name="root"/>, switched off; names go through <paramref name="N"/>.</summary>
    public static RateUsMenu BuildRateUs(Transform root, StackRouter router, Func<string, string>? N = null)
    {
        T.Register();
        LinkButtons.Register();
        // Without a naming function the names are used unchanged. With one, each object name here
        // passes through it, so several copies of the request can be told apart; the dim layer
        // gets the converted screen name plus "Dim".
        N ??= n => n;
        var screen = Screen(N(RateUsName), root, 0.8f);
        var size = new Vector2(760, 440);
        var p = Solid(Panel(N("RateUsPanel"), screen.Transform, size)).Transform;
        Label(N("RateUsTitle"), p, TopLeft, new Vector2(40, 28), new Vector2(680, 52), T.RateTitle, 38, TextColor, bold: true);
        var menu = screen.AddComponent<RateUsMenu>();
        menu.router = router;

        // The rating, review and thanks boxes share one rectangle, 680 by 210 at (40, 96). Only
        // this one starts switched on; two active at once would draw over each other.
        var rate = Box(N("RateUsRate"), p, TopLeft, new Vector2(40, 96), new Vector2(680, 210), Vector2.Zero);
        Label(N("RateUsText"), rate.Transform, TopLeft, Vector2.Zero, new Vector2(680, 36), T.RateText, 24, TextDim);
        const float star = 96, gap = 14;
        // Centres the row of stars: (680 - 480 - 56) / 2 = 72, so the stars start at 72, 182, 292,
        // 402 and 512, and the last ends at 608, again 72 from the edge.
        var left = (680 - 5 * star - 4 * gap) / 2;
        menu.starButtons = Enumerable.Range(0, 5).Select(i =>
        {
            // The array runs from left to right, so index 0 is one star and index 4 is five; the
            // object names count from 1.
            var b = Button(N("RateUsStar" + (i + 1)), rate.Transform, TopLeft, new Vector2(left + i * (star + gap), 60), new Vector2(star, star), null, ButtonKind.Small, Vector2.Zero, "");
            // The button's own background is the star: its colour is the rating's.
            b.SceneObject.GetComponent<MenuWidgetVisual>()!.background!.Sprite = new Sprite(MenuTextures.Star.Name, MenuTextures.Star);
            return b;
        }).ToArray();
        menu.rate = rate;

        var review = Box(N("RateUsReview"), p, TopLeft, new Vector2(40, 96), new Vector2(680, 210), Vector2.Zero);
        Label(N("RateUsReviewText"), review.Transform, TopLeft, new Vector2(0, 10), new Vector2(680, 190), T.RateReview, 26, TextColor).Wrap = true;
        review.SetActive(false);
        menu.review = review;

        var thanks = Box(N("RateUsThanks"), p, TopLeft, new Vector2(40, 96), new Vector2(680, 210), Vector2.Zero);
        Label(N("RateUsThanksText"), thanks.Transform, TopLeft, new Vector2(0, 60), new Vector2(680, 60), T.RateThanks, 32, Accent, TextAnchor.MiddleCenter, bold: true);
        thanks.SetActive(false);
        menu.thanks = thanks;

        // Sits at y 306, just where the shared boxes end (96 + 210), so it can appear under any of
        // them without covering text.
        var note = Label(N("RateUsLinkNote"), p, TopLeft, new Vector2(40, 306), new Vector2(680, 28), LinkButtons.CannotOpen, 18, Accent);
        note.SceneObject.SetActive(false);
        menu.failureNote = note.GetComponent<LocalizedText>();
        menu.failureKey = LinkButtons.CannotOpen;

        var bottom = new Vector2(0, 1);
        menu.neverButton = Button(N("RateUsNever"), p, bottom, new Vector2(40, -32), new Vector2(180, 56), T.RateNever, ButtonKind.Plain, bottom);
        menu.laterButton = Button(N("RateUsLater"), p, bottom, new Vector2(236, -32), new Vector2(180, 56), T.RateLater, ButtonKind.Plain, bottom);
        menu.rateButton = Button(N("RateUsRateButton"), p, new Vector2(1, 1), new Vector2(-40, -32), new Vector2(240, 56), T.RateButton, ButtonKind.Primary, new Vector2(1, 1));
        var focus = screen.AddComponent<FocusScope>();
        // Focus starts on the fifth star, while cancelling counts as "later" and not as "never",
        // so closing the request doesn't refuse it for good.
        focus.firstSelected = menu.starButtons[^1];
        focus.cancelButton = menu.laterButton;
        return menu;
    }

    /// <summary>The countdown to the next day or night, under the main menu's tagline.</summary>
    public static DayNightTimer BuildDayNightTimer(Transform screen, Vector2 at)
    {
        T.Register();
        var box = Box(DayNightName, screen, TopLeft, at, new Vector2(520, 30), Vector2.Zero);
        var timer = box.AddComponent<DayNightTimer>();
        // The time first, at a fixed width, then what it counts down to: no gap in either language.
        timer.timer = Label("DayNightTimerTime", box.Transform, TopLeft, Vector2.Zero, new Vector2(104, 30), null, 22, Accent, TextAnchor.MiddleLeft, bold: true);
        // Starts at 98, slightly inside the 104-wide time field. The night text is only the
        // starting value; the timer holds both keys and this label's LocalizedText, so it can swap
        // them.
        var label = Label("DayNightTimerLabel", box.Transform, TopLeft, new Vector2(98, 0), new Vector2(400, 30), T.NightTimer, 20, TextDim, TextAnchor.MiddleLeft);
        timer.label = label.GetComponent<LocalizedText>();
        timer.messageKeyDay = T.DayTimer;
        timer.messageKeyNight = T.NightTimer;
        return timer;
    }
}
