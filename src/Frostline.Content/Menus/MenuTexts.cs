/*
 * Holds the translation keys of the menu scene and the loading screen together with the table that
 * gives each its English and Russian text. Code never passes a finished sentence: it takes a
 * constant, or builds a key with one of the small methods from a number or an enum name, and the
 * localization looks it up. Register has to run before those keys can be resolved from this table,
 * and MenuUi.Build calls it first for that reason. A key exists in three places that must agree
 * letter for letter: the constant or method here, the [en] section and the [ru] section.
 */
using Frostline.Engine;
using Frostline.Game.Persistence;

namespace Frostline.Content.Menus;

/// <summary>The texts of the menu scene and the loading screen, in English and Russian.</summary>
public static class MenuTexts
{
    // Keys used from code; every one of them is in both tables below.
    public const string HeadphonesTitle = "splash.headphones";
    public const string HeadphonesNote = "splash.headphones.note";
    /// <summary>
    /// Besides being the title's key, this is the one Register looks up to decide whether the whole
    /// table is loaded already. Keep it in the table, or the check would not find it and the table
    /// would be loaded again on each unforced call.
    /// </summary>
    public const string GameTitle = "menu.title";
    public const string Tagline = "menu.tagline";
    /// <summary>
    /// The four short link texts go on buttons only 56 units wide in MenuUi, which is why the table
    /// holds two letters for each. LinkLogo has 132 units and can carry a whole word.
    /// </summary>
    public const string LinkVk = "menu.link.vk";
    public const string LinkFacebook = "menu.link.facebook";
    public const string LinkInstagram = "menu.link.instagram";
    public const string LinkYoutube = "menu.link.youtube";
    public const string LinkLogo = "menu.link.logo";
    public const string Continue = "menu.continue";
    public const string NewGame = "menu.newGame";
    public const string Achievements = "menu.achievements";
    public const string Settings = "menu.settings";
    public const string RateUs = "menu.rateUs";
    public const string Gift = "menu.gift";
    public const string Back = "menu.back";
    public const string Yes = "menu.yes";
    public const string No = "menu.no";
    /// <summary>
    /// One line of text that spells out keys by name, in a label 640 units wide. It is plain text
    /// without {key:...} placeholders, so a change of the menu's controls has to be repeated here
    /// by hand, in both languages.
    /// </summary>
    public const string NavigationHelp = "menu.navigationHelp";
    public const string NewGameTitle = "newGame.title";
    public const string Difficulty = "newGame.difficulty";
    public const string Quality = "newGame.quality";
    public const string StartGame = "newGame.start";
    public const string ConfirmTitle = "newGame.confirm.title";
    public const string ConfirmText = "newGame.confirm.text";
    public const string LoadTitle = "loadGame.title";
    public const string Autosave = "loadGame.autosave";
    public const string NoSaves = "loadGame.empty";
    public const string Loading = "loading.title";
    /// <summary>
    /// Stands apart from the numbered hints: LoadingHint can't produce this key and
    /// LoadingHintCount doesn't count it. Both tables also hold a variant under the same key with
    /// ".pad" added, worded for a gamepad's sticks, so edit the two together.
    /// </summary>
    public const string FirstHint = "loading.hint.first";
    /// <summary>
    /// Shares the "notice." prefix with the keys that Notice builds. A NoticeType value called Ok
    /// would therefore come out as this same key and show the button's text as its message.
    /// </summary>
    public const string NoticeOk = "notice.ok";

    /// <summary>The few words of a notice; "{0}" is its detail (the folder that can't be written).</summary>
    public static string Notice(NoticeType type) => "notice." + char.ToLowerInvariant(type.ToString()[0]) + type.ToString()[1..];

    /// <summary>
    /// The number of loading.hint.N entries in each language, counted by hand. Adding a hint takes
    /// three edits: a line in [en], a line in [ru] and this number. If the number runs ahead of the
    /// tables, the highest index leads to a key that has no text.
    /// </summary>
    public const int LoadingHintCount = 10;

    /// <summary>
    /// Takes an index from 0 to LoadingHintCount - 1, while the keys count from 1: 0 gives
    /// "loading.hint.1" and 9 gives "loading.hint.10". The range isn't checked, so 10 would give
    /// "loading.hint.11", which neither table has.
    /// </summary>
    public static string LoadingHint(int i) => "loading.hint." + (i + 1);

    /// <summary>
    /// The enum value's name goes into the key unchanged, capital included: "Ghost" gives
    /// "difficulty.Ghost". Notice differs, as it lowers the first letter. Renaming a DifficultyType
    /// value therefore means renaming its two keys in both languages.
    /// </summary>
    public static string DifficultyName(string difficulty) => "difficulty." + difficulty;

    /// <summary>
    /// Extends the key of the name, so "Hard" gives "difficulty.Hard.description". A difficulty
    /// needs both entries, since the new-game screen puts one on the tab and the other on the page
    /// below it.
    /// </summary>
    public static string DifficultyDescription(string difficulty) => "difficulty." + difficulty + ".description";

    /// <summary>
    /// MenuUi passes in the names from QualityType, one for each toggle it builds, so a new quality
    /// level needs its "quality." line in both languages.
    /// </summary>
    public static string QualityName(string quality) => "quality." + quality;

    /// <summary>
    /// Takes the level's enum name as it is: "Dungeon1" gives "level.Dungeon1", shown as "Tunnels".
    /// The load-game screen asks for a key for each entry of LevelThumbnails.AllLevels, so a level
    /// added there needs a line in both tables.
    /// </summary>
    public static string LevelName(string level) => "level." + level;

    /// <summary>Adds the tables to the game's translations, unless they are there already.</summary>
    public static void Register() => Register(Localization.Default, force: false);

    /// <summary>
    /// Called with a localization alone, this loads the table even if it is there already, because
    /// force defaults to true. The overload without parameters passes false, so building the menus
    /// again doesn't load the texts a second time. The label target is registered on both paths,
    /// before the early return, so labels can take their text even when the load is skipped.
    /// </summary>
    public static void Register(Localization localization, bool force = true)
    {
        // Labels take their translated text through the localization component.
        LocalizedText.RegisterTarget<Frostline.Engine.UI.Text>((label, text) => label.Value = text);
        // A single key stands for the whole table: the check can't notice that only some of the
        // entries are present.
        if (!force && localization.Has(GameTitle)) return;
        // The second argument names the source of the entries; the table itself comes from the
        // constant below.
        localization.Load(Table, "menu texts");
    }

    /// <summary>
    /// A raw string: the indentation of the closing quotes is cut from each line, so the sections
    /// and keys start at the left edge. It isn't interpolated, so {0}, {walk} and {key:Use} stay in
    /// the text for later code to fill in. A translation must keep the placeholders of its
    /// counterpart exactly, though it may move them, as the Russian notice.cannotSave does with
    /// {0}. Each key appears once under [en] and once under [ru].
    /// </summary>
    public const string Table = """
        [en]
        splash.headphones = Play with headphones
        splash.headphones.note = Out on the ice every sound matters: footsteps, breathing, the wind. And what moves in it.
        menu.tagline = Polar station Frost-7. Nobody answers the radio.
        menu.title = FROSTLINE
        menu.link.vk = VK
        menu.link.facebook = FB
        menu.link.instagram = IG
        menu.link.youtube = YT
        menu.link.logo = Frostline
        menu.continue = Continue
        menu.newGame = New game
        menu.achievements = Achievements
        menu.settings = Settings
        menu.rateUs = Rate the game
        menu.gift = Gift
        menu.back = Back
        menu.yes = Yes
        menu.no = No
        menu.navigationHelp = Arrows or Tab: choose    Enter: confirm    Esc: back
        newGame.title = New game
        newGame.difficulty = Difficulty
        newGame.quality = Graphics
        newGame.start = Start
        newGame.confirm.title = Start a new game?
        newGame.confirm.text = Your saved games will be lost.
        loadGame.title = Load game
        loadGame.autosave = Autosave
        loadGame.empty = No save can be read.
        difficulty.Ghost = Ghost
        difficulty.Easy = Easy
        difficulty.Normal = Normal
        difficulty.Hard = Hard
        difficulty.Extreme = Extreme
        difficulty.Ghost.description = Nothing hunts you. Walk the station, read what the crew left behind and follow the story at your own pace.
        difficulty.Easy.description = For a first night on the ice: more lives, more hints, more ammunition.
        difficulty.Normal.description = The cold as it was meant to be. Every round and every bandage counts.
        difficulty.Hard.description = Few lives and scarce supplies. What lives out there is faster and hits harder.
        difficulty.Extreme.description = One mistake is enough. For those who have already lived through the night.
        quality.Low = Low
        quality.Medium = Medium
        quality.High = High
        quality.Ultra = Ultra
        level.Prologue = Prologue
        level.ResearchStation = Research station
        level.Gorge = The gorge
        level.DrillingStation = Drilling station
        level.RadioTower = Radio tower
        level.Dungeon1 = Tunnels
        level.Dungeon2 = Deep tunnels
        level.IceCave = Ice cave
        level.Test = Test site
        notice.saveNotOpened = The save could not be opened.
        notice.levelNotLoaded = The level could not be loaded.
        notice.cannotSave = Progress can't be saved: {0} can't be written.
        notice.savesUnreadable = Your saved games could not be opened.
        notice.ok = OK
        loading.title = Loading
        loading.hint.first = {walk} to walk, the mouse to look around, {key:Use} to use, {key:Pause} to pause. Listen.
        loading.hint.first.pad = The left stick to walk, the right stick to look around, {key:Use} to use, {key:Pause} to pause. Listen.
        loading.hint.1 = Running is loud. When something is near, walk.
        loading.hint.2 = Save terminals keep your progress. Use one before you go into the dark.
        loading.hint.3 = The flashlight shows you the way, and shows them where you are.
        loading.hint.4 = The notes the crew left tell what happened here. Read them all.
        loading.hint.5 = Aid kits are rare. Heal only when you have to.
        loading.hint.6 = Stuck? A hint shows the next step ({key:Hint}).
        loading.hint.7 = The axe never runs out of ammunition.
        loading.hint.8 = The map in the pause menu shows where you have been.
        loading.hint.9 = They hear more than they see. Stand still and they may pass.
        loading.hint.10 = Doors keep the cold out, not everything else.

        [ru]
        splash.headphones = Играйте в наушниках
        splash.headphones.note = На льду важен каждый звук: шаги, дыхание, ветер. И то, что движется в нём.
        menu.tagline = Полярная станция «Мороз-7». Рация молчит.
        menu.title = FROSTLINE
        menu.link.vk = VK
        menu.link.facebook = FB
        menu.link.instagram = IG
        menu.link.youtube = YT
        menu.link.logo = Frostline
        menu.continue = Продолжить
        menu.newGame = Новая игра
        menu.achievements = Достижения
        menu.settings = Настройки
        menu.rateUs = Оценить игру
        menu.gift = Подарок
        menu.back = Назад
        menu.yes = Да
        menu.no = Нет
        menu.navigationHelp = Стрелки или Tab: выбор    Enter: подтвердить    Esc: назад
        newGame.title = Новая игра
        newGame.difficulty = Сложность
        newGame.quality = Графика
        newGame.start = Начать
        newGame.confirm.title = Начать новую игру?
        newGame.confirm.text = Сохранённые игры будут потеряны.
        loadGame.title = Загрузить игру
        loadGame.autosave = Автосохранение
        loadGame.empty = Ни одно сохранение не читается.
        difficulty.Ghost = Призрак
        difficulty.Easy = Лёгкая
        difficulty.Normal = Обычная
        difficulty.Hard = Тяжёлая
        difficulty.Extreme = Экстрим
        difficulty.Ghost.description = На вас никто не охотится. Обойдите станцию, прочтите, что оставил экипаж, и следите за историей в своём темпе.
        difficulty.Easy.description = Для первой ночи на льду: больше жизней, подсказок и патронов.
        difficulty.Normal.description = Холод, каким он задуман. На счету каждый патрон и каждый бинт.
        difficulty.Hard.description = Мало жизней и скудные припасы. То, что живёт снаружи, быстрее и бьёт сильнее.
        difficulty.Extreme.description = Одной ошибки достаточно. Для тех, кто уже пережил эту ночь.
        quality.Low = Низкая
        quality.Medium = Средняя
        quality.High = Высокая
        quality.Ultra = Ультра
        level.Prologue = Пролог
        level.ResearchStation = Научная станция
        level.Gorge = Ущелье
        level.DrillingStation = Буровая станция
        level.RadioTower = Радиовышка
        level.Dungeon1 = Тоннели
        level.Dungeon2 = Глубокие тоннели
        level.IceCave = Ледяная пещера
        level.Test = Полигон
        notice.saveNotOpened = Не удалось открыть сохранение.
        notice.levelNotLoaded = Не удалось загрузить уровень.
        notice.cannotSave = Прогресс не сохраняется: нельзя записать в {0}.
        notice.savesUnreadable = Не удалось открыть сохранённые игры.
        notice.ok = ОК
        loading.title = Загрузка
        loading.hint.first = {walk} — идти, мышь — осматриваться, {key:Use} — действие, {key:Pause} — пауза. Прислушивайтесь.
        loading.hint.first.pad = Левый стик — идти, правый стик — осматриваться, {key:Use} — действие, {key:Pause} — пауза. Прислушивайтесь.
        loading.hint.1 = Бег громкий. Когда кто-то рядом, идите шагом.
        loading.hint.2 = Терминалы сохранения хранят прогресс. Сохранитесь, прежде чем уйти в темноту.
        loading.hint.3 = Фонарь показывает вам дорогу, а им — где вы.
        loading.hint.4 = Записки экипажа расскажут, что здесь случилось. Прочтите все.
        loading.hint.5 = Аптечки редки. Лечитесь, только когда это нужно.
        loading.hint.6 = Застряли? Подсказка покажет следующий шаг ({key:Hint}).
        loading.hint.7 = У топора не кончаются патроны.
        loading.hint.8 = Карта в меню паузы показывает, где вы уже были.
        loading.hint.9 = Они слышат лучше, чем видят. Замрите, и они могут пройти мимо.
        loading.hint.10 = Двери не пускают холод. Не всё остальное.
        """;
}
