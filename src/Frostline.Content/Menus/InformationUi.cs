/*
 * Builds the game's information windows on one canvas and hands them to an InformationWindows
 * component, which holds the references needed to show, fill and close them. Build registers the
 * texts first, then makes the short notices with Strip and the closable windows with Dialog. Both
 * helpers return their window switched off, so nothing is visible after Build until a window is
 * activated. Labels hold text keys, except the body of the received gift window, which is left
 * empty for a gift's name.
 */
using System.Numerics;
using Frostline.Content.WorldObjects;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Menus;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>
/// The information windows on a canvas of their own that lives as long as the game: over every
/// menu, the HUD and the cutscenes, under the fade. The short ones are a strip near the bottom;
/// what's new and the gift windows are dialogs with a button that closes them.
/// </summary>
public static class InformationUi
{
    public const string CanvasName = "InformationCanvas";
    /// <summary>
    /// Higher orders draw on top: the loading screen's canvas uses 1000 and therefore covers these
    /// windows.
    /// </summary>
    public const int SortOrder = 28;

    public const string ConnectionErrorName = "InfoConnectionError";
    public const string WhatsNewName = "InfoWhatsNew";
    public const string WhatsNewCloseName = "InfoWhatsNewClose";
    public const string GiftDescriptionName = "InfoGiftDescription";
    public const string GiftReceivedName = "InfoGiftReceived";
    public const string GiftNameName = "InfoGiftName";
    public const string FollowUsThanksName = "InfoFollowUsThanks";

    public const string ConnectionError = "info.connectionError";
    public const string WhatsNewTitle = "info.whatsNew.title";
    public const string WhatsNewText = "info.whatsNew.text";
    public const string GiftDescriptionTitle = "info.giftDescription.title";
    public const string GiftDescriptionText = "info.giftDescription.text";
    public const string GiftReceivedTitle = "info.giftReceived.title";
    public const string GiftReceivedTerm = "info.giftReceived.name";
    public const string FollowUsThanks = "info.followUsThanks";
    public const string Ok = "info.ok";

    private static readonly Vector2 TopLeft = Vector2.Zero;

    public static InformationWindows Build(Transform parent)
    {
        Register(Localization.Default, force: false);
        // The save notice below takes its name and text key from SaveDialogUi, so that table has
        // to be loaded here as well.
        SaveDialogUi.Register(Localization.Default, force: false);
        var canvas = Canvas(CanvasName, SortOrder);
        canvas.Transform.SetParent(parent, worldPositionStays: false);
        var root = canvas.Transform;
        // Sits on the canvas object, not on a window, so it stays active while every window is
        // switched off.
        var windows = canvas.SceneObject.AddComponent<InformationWindows>();

        windows.saveSuccess = Strip(SaveDialogUi.SuccessName, root, SaveDialogUi.Saved, Accent);
        windows.connectionError = Strip(ConnectionErrorName, root, ConnectionError, Danger);
        windows.followUsThanks = Strip(FollowUsThanksName, root, FollowUsThanks, Accent);

        (windows.whatsNew, windows.whatsNewClose, _) = Dialog(WhatsNewName, root, WhatsNewTitle, WhatsNewText);
        (windows.giftDescription, windows.giftDescriptionClose, _) = Dialog(GiftDescriptionName, root, GiftDescriptionTitle, GiftDescriptionText);
        (windows.giftReceived, windows.giftReceivedClose, windows.giftNameText) = Dialog(GiftReceivedName, root, GiftReceivedTitle, null);
        // Dialog got a null text key for this window, so its body has no LocalizedText and can
        // take the gift's name. The object is renamed from InfoGiftReceivedText to InfoGiftName,
        // and code that finds it by name must use the latter. The term set next is the pattern
        // with {0} for that name.
        windows.giftNameText!.SceneObject.Name = GiftNameName;
        windows.giftNameTerm = GiftReceivedTerm;
        return windows;
    }

    /// <summary>
    /// Anchor and pivot are the middle of the top edge, so a strip covers y 120 to 184 below the
    /// top of the canvas. Every strip uses this same place, so two shown at once would overlap.
    /// </summary>
    private static SceneObject Strip(string name, Transform root, string key, Color color)
    {
        var strip = Box(name, root, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(520, 64), new Vector2(0.5f, 0));
        Image(strip, PanelColor);
        Label(name + "Text", strip.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 56), key, 30, color, TextAnchor.MiddleCenter, bold: true);
        strip.SetActive(false);
        return strip;
    }

    /// <summary>
    /// Returns the window, its close button and its body text, in the order Build unpacks them. A
    /// null text leaves the body empty and untranslated.
    /// </summary>
    private static (SceneObject, Button, Text) Dialog(string name, Transform root, string title, string? text)
    {
        var window = Fill(name, root);
        Image(Fill(name + "Dim", window.Transform), new Color(0f, 0f, 0.01f, 0.6f), raycast: true);
        var size = new Vector2(680, 330);
        var panel = Panel(name + "Panel", window.Transform, size);
        // Nearly opaque: the screen below must not read through the text.
        var image = panel.GetComponent<Image>()!;
        // Changes this image only; strips and other panels keep the 0.84 alpha of PanelColor.
        image.Color = image.Color.WithAlpha(0.97f);
        var p = panel.Transform;
        Label(name + "Title", p, TopLeft, new Vector2(36, 30), new Vector2(size.X - 72, 50), title, 36, TextColor, bold: true);
        var body = Label(name + "Text", p, TopLeft, new Vector2(36, 96), new Vector2(size.X - 72, 120), text, 24, TextDim);
        body.Wrap = true;
        // Placed from the top left by subtracting margin and size: x is 680 - 36 - 220 = 424 and y
        // is 330 - 36 - 56 = 238. The body ends at 96 + 120 = 216, which leaves 22 units between
        // them.
        var close = Button(name + "Close", p, TopLeft, new Vector2(size.X - 36 - 220, size.Y - 36 - 56), new Vector2(220, 56), Ok, ButtonKind.Primary, Vector2.Zero);
        var focus = window.AddComponent<FocusScope>();
        focus.firstSelected = close;
        focus.cancelButton = close;
        window.SetActive(false);
        return (window, close, body);
    }

    public static void Register(Localization localization, bool force = true)
    {
        // Without force, finding the Ok key counts as the whole table being loaded, and texts
        // already there are left alone. With force, the default, the table is loaded every time.
        if (!force && localization.Has(Ok)) return;
        localization.Load(Table, "information texts");
    }

    /// <summary>
    /// A new key needs a line under both languages, and each translation of info.giftReceived.name
    /// must keep its {0}.
    /// </summary>
    public const string Table = """
        [en]
        info.connectionError = No connection. Try again later.
        info.whatsNew.title = What's new
        info.whatsNew.text = From the pause menu you can now load a game and go back to the main menu; the story has its four endings.
        info.giftDescription.title = The gift safe
        info.giftDescription.text = Every few hours the safe in the main menu opens with a gift: golden rounds, an aid kit or more.
        info.giftReceived.title = A gift for you
        info.giftReceived.name = You received: {0}
        info.followUsThanks = Thank you for following us!
        info.ok = OK

        [ru]
        info.connectionError = Нет соединения. Попробуйте позже.
        info.whatsNew.title = Что нового
        info.whatsNew.text = Из меню паузы теперь можно загрузить игру и выйти в главное меню; у истории — четыре концовки.
        info.giftDescription.title = Сейф с подарками
        info.giftDescription.text = Раз в несколько часов сейф в главном меню открывается с подарком: золотые патроны, аптечка или что-то ещё.
        info.giftReceived.title = Подарок для вас
        info.giftReceived.name = Вы получили: {0}
        info.followUsThanks = Спасибо, что подписались!
        info.ok = ОК
        """;
}
