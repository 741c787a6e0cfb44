/*
 * Builds the gift safe's screen for the main menu and supplies the gifts and translated texts it
 * uses. Build loads the texts, lays a dimmed full-size layer with a panel over the menu, then ties
 * a SafeWithGifts and a GiftSafeMenu component to the widgets it has just made. Gifts and labels
 * carry text keys instead of words, so the keys in GiftTexts and the lines of its table have to
 * match. The caller gets the menu component of a screen that is still switched off.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Types;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>The gift safe's screen on the main menu and the gifts it holds.</summary>
public static class GiftSafeUi
{
    public const string ScreenName = "GiftSafeMenu";
    public const string TimerName = "GiftSafeTimer";

    /// <summary>
    /// Each read makes a new array with new Gift objects, so two reads share no instance; Build
    /// reads it once and hands that set to the safe. The amounts 30 and 12 are also written out in
    /// the gifts' texts, in both languages, so they have to change together.
    /// </summary>
    public static Gift[] Gifts =>
    [
        new(GiftTexts.GoldenPistol, GiftKind.GoldenWeapon, weapon: WeaponType.Pistol),
        new(GiftTexts.GoldenShotgun, GiftKind.GoldenWeapon, weapon: WeaponType.Shotgun),
        new(GiftTexts.Vest, GiftKind.Perk, perk: PerkType.BulletproofVest),
        new(GiftTexts.Radar, GiftKind.Perk, perk: PerkType.Radar),
        new(GiftTexts.GoldSkin, GiftKind.WeaponSkin, skin: WeaponSkinType.Gold),
        new(GiftTexts.PistolRounds, GiftKind.GoldenAmmo, ammo: AmmoType.Pistol, amount: 30),
        new(GiftTexts.ShotgunShells, GiftKind.GoldenAmmo, ammo: AmmoType.Shotgun, amount: 12),
        new(GiftTexts.AidKits, GiftKind.GoldenAidKits),
    ];

    public static GiftSafeMenu Build(Transform root, StackRouter router)
    {
        GiftTexts.Register();
        var screen = Fill(ScreenName, root);
        // Switched off before any component is added and not switched on again here, so whoever
        // shows the screen must activate it.
        screen.SetActive(false);
        Image(Fill(ScreenName + "Dim", screen.Transform), new Color(0.01f, 0.015f, 0.025f, 0.9f), raycast: true);
        var size = new Vector2(700, 400);
        var panel = Panel("GiftSafePanel", screen.Transform, size);
        var p = panel.Transform;
        var topLeft = Vector2.Zero;
        Label("GiftSafeTitle", p, topLeft, new Vector2(40, 28), new Vector2(620, 50), GiftTexts.Title, 40, TextColor, bold: true);
        Label("GiftSafeText", p, topLeft, new Vector2(40, 90), new Vector2(620, 70), GiftTexts.Text, 22, TextDim).Wrap = true;
        // With a null key Label adds no LocalizedText, so no translation fills this text; the
        // label goes to the safe as its timer.
        var timer = Label(TimerName, p, topLeft, new Vector2(40, 170), new Vector2(620, 90), null, 64, Accent, TextAnchor.MiddleCenter, bold: true);
        var safe = screen.AddComponent<SafeWithGifts>();
        safe.timer = timer;
        safe.noInternet = GiftTexts.NoInternet;
        safe.receivingGift = GiftTexts.Receiving;
        safe.gifts = Gifts;
        var menu = screen.AddComponent<GiftSafeMenu>();
        menu.router = router;
        // Anchor and pivot are both the bottom right corner, so the offset is the margin: on the
        // 700x400 panel the button covers x 440 to 660 and y 316 to 372.
        menu.backButton = Button("GiftSafeBackButton", p, new Vector2(1, 1), new Vector2(-40, -28), new Vector2(220, 56), MenuTexts.Back, ButtonKind.Primary, new Vector2(1, 1));
        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.backButton;
        focus.cancelButton = menu.backButton;
        return menu;
    }
}

/// <summary>The gift safe's texts, in English and Russian.</summary>
public static class GiftTexts
{
    public const string Title = "Gift/Title";
    public const string Text = "Gift/Text";
    public const string NoInternet = "Gift/NoInternet";
    public const string Receiving = "Gift/Receiving";
    public const string GoldenPistol = "Gift/GoldenPistol";
    public const string GoldenShotgun = "Gift/GoldenShotgun";
    public const string Vest = "Gift/Vest";
    public const string Radar = "Gift/Radar";
    public const string GoldSkin = "Gift/GoldSkin";
    public const string PistolRounds = "Gift/PistolRounds";
    public const string ShotgunShells = "Gift/ShotgunShells";
    public const string AidKits = "Gift/AidKits";

    public static void Register()
    {
        // One key stands for the whole table: once Title is known, nothing is loaded, so building
        // the screen again does not load the texts twice.
        if (Localization.Default.Has(Title)) return;
        Localization.Default.Load(Table, "gift texts");
    }

    public const string Table = """
        [en]
        Gift/Title = Gift safe
        Gift/Text = The safe opens by itself when the countdown ends, even while the game is closed. Your gift waits here.
        Gift/NoInternet = No connection
        Gift/Receiving = Opening…
        Gift/GoldenPistol = Golden pistol
        Gift/GoldenShotgun = Golden shotgun
        Gift/Vest = Bulletproof vest
        Gift/Radar = Radar
        Gift/GoldSkin = Gold weapon skin
        Gift/PistolRounds = 30 golden pistol rounds
        Gift/ShotgunShells = 12 golden shotgun shells
        Gift/AidKits = 10 golden aid kits

        [ru]
        Gift/Title = Сейф с подарками
        Gift/Text = Сейф открывается сам, когда закончится отсчёт, даже если игра закрыта. Подарок ждёт вас здесь.
        Gift/NoInternet = Нет подключения
        Gift/Receiving = Открываем…
        Gift/GoldenPistol = Золотой пистолет
        Gift/GoldenShotgun = Золотой дробовик
        Gift/Vest = Бронежилет
        Gift/Radar = Радар
        Gift/GoldSkin = Золотая раскраска оружия
        Gift/PistolRounds = 30 золотых патронов для пистолета
        Gift/ShotgunShells = 12 золотых патронов для дробовика
        Gift/AidKits = 10 золотых аптечек
        """;
}
