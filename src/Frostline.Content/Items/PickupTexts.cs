/*
 * Supplies the localization keys for the pickup messages, notes, maps and level names, with the
 * English and Russian table behind them. The constants and key-building methods only return keys;
 * the words become available once Register has loaded the table. MapPage and PickupAssets call the
 * parameterless Register before they use the keys, and repeated calls are cheap because it stops
 * when the table is already present. Keys for notes and levels are built from object names and
 * enum member names, so those names and the table's rows have to change together.
 */
using Frostline.Engine;
using Frostline.Game.Types;

namespace Frostline.Content.Items;

/// <summary>
/// The pickups' words in English and Russian: the lines shown when something is taken, the note
/// reader and its eight pages, the map page and the names of the levels.
/// </summary>
public static class PickupTexts
{
    /// <summary>
    /// Given to the aid kit manager by PickupAssets.AddManagers, provided the game has such a
    /// manager.
    /// </summary>
    public const string AidKitTaken = "pickup.aidkit";
    /// <summary>
    /// Its text has a {0} placeholder for the number found, while the total of 6 is written out in
    /// each language and must match the number of entries in PickupAssets.Collectibles.
    /// </summary>
    public const string CollectibleTaken = "pickup.collectible";
    /// <summary>
    /// The text ends in a colon and the map titles start in lower case, so that a title can follow
    /// it: "Map found:" and then "the station plan".
    /// </summary>
    public const string MapTaken = "pickup.map";
    /// <summary>
    /// Also the marker Register checks to see whether the table is loaded; removing its row would
    /// make each parameterless call load the table again.
    /// </summary>
    public const string NoteResume = "note.resume";
    /// <summary>
    /// Shown by MapPage in the placeholder that takes the place of the map picture.
    /// </summary>
    public const string MapEmpty = "map.empty";
    public const string MapZoom = "map.zoom";
    public const string MapDrag = "map.drag";

    /// <summary>
    /// Expects a name from PickupAssets.Notes, with its two-digit number: "Note01" gives
    /// "note.Note01.title", while "Note1" would give a key the table lacks.
    /// </summary>
    public static string NoteTitle(string note) => $"note.{note}.title";

    /// <summary>
    /// Takes the same note name as NoteTitle; each note needs both rows in both languages.
    /// </summary>
    public static string NoteBody(string note) => $"note.{note}.body";

    /// <summary>
    /// The enum member's name becomes part of the key, so renaming a LevelType member breaks the
    /// link to its row. Test has no title row, in step with PickupAssets.Maps, which leaves that
    /// level out.
    /// </summary>
    public static string MapTitle(LevelType level) => $"map.{level}.title";

    /// <summary>
    /// Unlike the map titles, these rows include Test, because PickupAssets.LevelNames asks for a
    /// name for each LevelType value.
    /// </summary>
    public static string LevelName(LevelType level) => $"level.{level}.name";

    /// <summary>
    /// Works on the shared default localization and skips the load if the words are there, so each
    /// user of the keys can call it without caring who came first.
    /// </summary>
    public static void Register() => Register(Localization.Default, force: false);

    /// <summary>
    /// Called directly with a localization, it reloads the table even if the keys exist, because
    /// force defaults to true; pass false to keep what is loaded.
    /// </summary>
    public static void Register(Localization localization, bool force = true)
    {
        // Lets LocalizedText set the text of UI labels. It comes before the early return, so it
        // happens on each call, whether or not the table is loaded.
        LocalizedText.RegisterTarget<Frostline.Engine.UI.Text>((label, text) => label.Value = text);
        // Checks a single key on behalf of the whole table; a localization that holds NoteResume
        // but lacks other rows is not completed.
        if (!force && localization.Has(NoteResume)) return;
        localization.Load(Table, "pickup texts");
    }

    /// <summary>
    /// The string is not interpolated, so {0} stays in the text as a placeholder to be filled
    /// later, and single quotation marks need no escaping. The GameMessages rows have no constant
    /// in this class, so their keys must be kept as spelled; their texts end in a plus sign, ready
    /// for an amount. The note rows run from Note01 to Note08, and PickupAssets.Notes takes its
    /// length from NoteManager.NOTE_COUNT, so a further note needs both that count and new rows in
    /// each language.
    /// </summary>
    public const string Table = """
        [en]
        GameMessages/PistolBullets = Pistol rounds +
        GameMessages/ShotgunShells = Shotgun shells +
        GameMessages/MachinegunBullets = Rifle rounds +
        GameMessages/FiregunBullets = Flamethrower fuel +
        GameMessages/GrenadegunBullets = Grenades +
        pickup.aidkit = Aid kit taken.
        pickup.collectible = Keepsake found: {0} of 6.
        pickup.map = Map found:
        note.resume = Put the note down
        map.empty = You have no map of this place yet.
        map.zoom = Zoom
        map.drag = Drag to look around
        map.Prologue.title = the bunker plan
        map.ResearchStation.title = the station plan
        map.Gorge.title = the gorge survey
        map.DrillingStation.title = the rig plan
        map.RadioTower.title = the tower plan
        map.Dungeon1.title = the tunnel sketch
        map.Dungeon2.title = the lower tunnels sketch
        map.IceCave.title = the cave sketch
        level.Prologue.name = The bunker
        level.ResearchStation.name = Research station
        level.Gorge.name = The gorge
        level.DrillingStation.name = Drilling station
        level.RadioTower.name = Radio tower
        level.Dungeon1.name = The tunnels
        level.Dungeon2.name = The lower tunnels
        level.IceCave.name = The ice cave
        level.Test.name = Test ground
        note.Note01.title = Duty log, 14 March
        note.Note01.body = Wind from the north-east, thirty metres a second. The relief flight is off again. Orlov says the drill hit a cavity at six hundred metres and the core came up warm. Warm. He wants to keep going. I told him the generator won't stand another week at full load.
        note.Note02.title = Note on the mess-room door
        note.Note02.body = Whoever keeps taking the spare jackets from the cloakroom: stop. There are nine of us and seven jackets left. If you go out to the drums without one you will not come back. - S.
        note.Note03.title = Generator shed, pinned to the switchboard
        note.Note03.body = Before starting: open the fuel line at the valve by the tanks (the wheel lives in the workshop drawer, someone keeps taking it). Then press RUN and hold until the lamp stops blinking. Do not start it dry. Not again.
        note.Note04.title = Laboratory journal, page torn out
        note.Note04.body = Sample 6-C keeps moving under the glass at minus forty. It should not move at all. Orlov has taken it to his room "to watch it at night". His hands shake. He says it is the cold.
        note.Note05.title = Radio room
        note.Note05.body = Transmitter dead since Tuesday. Three power transistors blown, spares somewhere in the stores. Once the board is whole, close the cover or it shorts in the damp. Call sign is on the card above the set. Nobody answers anyway.
        note.Note06.title = Drilling crew roster
        note.Note06.body = Shift B did not come up. The cage is at the bottom and the bell does not answer. Orlov went down alone with the lamp. The armory card is with the foreman. We locked the hatch. I am sorry. I am so sorry.
        note.Note07.title = Scrawled on a crate in the tunnels
        note.Note07.body = they do not see. they hear. walk slow. do not run. do not shoot unless you have to. the big one was a man once. he still knows my name.
        note.Note08.title = Last page
        note.Note08.body = If you are reading this, the station is yours. Blow the laboratory and the rig, both, or it will all come up again next spring. The dynamite is with the body on the tower. Do not look at his face. Go home.

        [ru]
        GameMessages/PistolBullets = Патроны к пистолету +
        GameMessages/ShotgunShells = Патроны к дробовику +
        GameMessages/MachinegunBullets = Патроны к автомату +
        GameMessages/FiregunBullets = Топливо для огнемёта +
        GameMessages/GrenadegunBullets = Гранаты +
        pickup.aidkit = Аптечка взята.
        pickup.collectible = Найдена памятная вещь: {0} из 6.
        pickup.map = Найдена карта:
        note.resume = Отложить записку
        map.empty = Карты этого места у вас пока нет.
        map.zoom = Масштаб
        map.drag = Тяните, чтобы осмотреться
        map.Prologue.title = план бункера
        map.ResearchStation.title = план станции
        map.Gorge.title = схема ущелья
        map.DrillingStation.title = план буровой
        map.RadioTower.title = план вышки
        map.Dungeon1.title = набросок туннелей
        map.Dungeon2.title = набросок нижних туннелей
        map.IceCave.title = набросок пещеры
        level.Prologue.name = Бункер
        level.ResearchStation.name = Научная станция
        level.Gorge.name = Ущелье
        level.DrillingStation.name = Буровая станция
        level.RadioTower.name = Радиовышка
        level.Dungeon1.name = Туннели
        level.Dungeon2.name = Нижние туннели
        level.IceCave.name = Ледяная пещера
        level.Test.name = Полигон
        note.Note01.title = Вахтенный журнал, 14 марта
        note.Note01.body = Ветер северо-восточный, тридцать метров в секунду. Борт со сменой опять отменили. Орлов говорит, что бур на шестистах метрах вошёл в полость и керн поднялся тёплым. Тёплым. Он хочет бурить дальше. Я сказал ему, что генератор ещё неделю на полной нагрузке не выдержит.
        note.Note02.title = Записка на двери столовой
        note.Note02.body = Кто таскает запасные куртки из гардеробной: прекратите. Нас девять, курток осталось семь. Выйдете к бочкам без куртки и не вернётесь. - С.
        note.Note03.title = Генераторная, приколото к щиту
        note.Note03.body = Перед запуском: откройте топливную линию вентилем у баков (маховик лежит в ящике мастерской, его вечно уносят). Потом нажмите ПУСК и держите, пока лампа не перестанет мигать. Не запускать всухую. Больше никогда.
        note.Note04.title = Лабораторный журнал, вырванная страница
        note.Note04.body = Образец 6-В шевелится под стеклом при минус сорока. Он вообще не должен шевелиться. Орлов унёс его к себе, «понаблюдать ночью». У него трясутся руки. Говорит, это от холода.
        note.Note05.title = Радиорубка
        note.Note05.body = Передатчик молчит со вторника. Сгорели три силовых транзистора, запасные где-то на складе. Когда плата будет цела, закройте крышку, иначе от сырости коротнёт. Позывной на карточке над рацией. Всё равно никто не отвечает.
        note.Note06.title = Список буровой смены
        note.Note06.body = Смена Б не поднялась. Клеть внизу, колокол не отвечает. Орлов спустился один, с фонарём. Карточка от оружейной у бригадира. Мы заперли люк. Простите. Простите меня.
        note.Note07.title = Нацарапано на ящике в туннелях
        note.Note07.body = они не видят. они слышат. иди медленно. не беги. не стреляй без нужды. большой когда-то был человеком. он всё ещё помнит моё имя.
        note.Note08.title = Последняя страница
        note.Note08.body = Если вы это читаете, станция ваша. Взорвите лабораторию и буровую, обе, иначе весной всё поднимется снова. Динамит у тела на вышке. Не смотрите ему в лицо. Идите домой.
        """;
}
