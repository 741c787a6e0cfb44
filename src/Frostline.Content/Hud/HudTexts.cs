/*
 * Holds the display's translation keys and their texts, and loads them into a Localization
 * together with the caption table from HudCaptions. The parameterless Register serves the game's
 * default translations and may be called repeatedly, since it loads nothing once the texts are
 * present. The other overload takes any Localization and by default loads without that check.
 */
using Frostline.Engine;

namespace Frostline.Content.Hud;

/// <summary>The texts of the heads-up display, the death screen and the come-back dialog, in English and Russian.</summary>
public static class HudTexts
{
    /// <summary>
    /// Also the marker Register looks for to tell whether the texts are loaded, so this key has to
    /// stay in the table.
    /// </summary>
    public const string DeathTitle = "hud.death.title";
    public const string DeathSubtitle = "hud.death.subtitle";
    public const string RebirthTitle = "hud.rebirth.title";

    /// <summary>The dialog's text: "{0}" is the number of lives left.</summary>
    public const string RebirthTerm = "hud.rebirth.text";

    public const string RebirthYes = "hud.rebirth.yes";
    public const string RebirthNo = "hud.rebirth.no";
    public const string MapHint = "hud.hint.map";
    public const string PauseLabel = "hud.pause";

    /// <summary>Adds the tables to the game's translations, unless they are there already.</summary>
    public static void Register() => Register(Localization.Default, force: false);

    /// <summary>
    /// With force left at true the tables are loaded even if the keys exist already; with false an
    /// earlier load is kept.
    /// </summary>
    public static void Register(Localization localization, bool force = true)
    {
        // Tells LocalizedText how to put a translated string into this kind of label. It stands
        // before the early return, so it happens even when the tables are already loaded.
        LocalizedText.RegisterTarget<Frostline.Engine.UI.Text>((label, text) => label.Value = text);
        // One key answers for both tables: if the death title is known, the captions are skipped
        // too.
        if (!force && localization.Has(DeathTitle)) return;
        localization.Load(Table, "hud texts");
        localization.Load(HudCaptions.Table, "hud captions");
    }

    /// <summary>
    /// The hud.action and hud.weapon keys have no constants in this class, so renaming one here
    /// gives no compile error where it is used. Keep the {0} for the number of lives in both
    /// languages.
    /// </summary>
    public const string Table = """
        [en]
        hud.death.title = YOU DIED
        hud.death.subtitle = The cold keeps what it takes.
        hud.rebirth.title = Come back?
        hud.rebirth.text = Lives left: {0}. Come back where you fell, or go back to your last save.
        hud.rebirth.yes = Come back
        hud.rebirth.no = Last save
        hud.hint.map = You found a map. Open it from the pause menu.
        hud.pause = Pause
        hud.action.use = Use
        hud.action.open = Open
        hud.action.close = Close
        hud.action.take = Take
        hud.action.read = Read
        hud.action.save = Save
        hud.action.leave = Go
        hud.action.carry = Carry
        hud.action.search = Search
        hud.action.wear = Put on
        hud.action.reload = Reload
        hud.action.aidkit = Aid kit
        hud.weapon.Axe = Axe
        hud.weapon.Pistol = Pistol
        hud.weapon.Shotgun = Shotgun
        hud.weapon.AK74 = AK-74
        hud.weapon.Flamethrower = Flamethrower
        hud.weapon.Grenadegun = Grenade launcher

        [ru]
        hud.death.title = ВЫ ПОГИБЛИ
        hud.death.subtitle = Холод не отдаёт своего.
        hud.rebirth.title = Вернуться?
        hud.rebirth.text = Осталось жизней: {0}. Вернитесь туда, где погибли, или к последнему сохранению.
        hud.rebirth.yes = Вернуться
        hud.rebirth.no = Сохранение
        hud.hint.map = Вы нашли карту. Откройте её в меню паузы.
        hud.pause = Пауза
        hud.action.use = Использовать
        hud.action.open = Открыть
        hud.action.close = Закрыть
        hud.action.take = Взять
        hud.action.read = Читать
        hud.action.save = Сохранить
        hud.action.leave = Идти
        hud.action.carry = Нести
        hud.action.search = Обыскать
        hud.action.wear = Надеть
        hud.action.reload = Перезарядить
        hud.action.aidkit = Аптечка
        hud.weapon.Axe = Топор
        hud.weapon.Pistol = Пистолет
        hud.weapon.Shotgun = Дробовик
        hud.weapon.AK74 = АК-74
        hud.weapon.Flamethrower = Огнемёт
        hud.weapon.Grenadegun = Гранатомёт
        """;
}
