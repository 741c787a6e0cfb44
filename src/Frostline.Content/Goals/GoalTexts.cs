/*
 * Ties the goal and hint enums to their displayed words through string keys, and hands the words
 * to the localization store. GoalKey and HintKey build a key from an enum member's name, while the
 * constants hold keys for menus and messages that have no enum. All of these must match rows in
 * Table, the one block of text that holds both languages. Register loads that block, and
 * GameGoals.AddGoalManager calls it before it gives the built keys to the LocalizedText
 * components. Nothing checks a key against the table at compile time, so a renamed enum member or
 * constant needs its rows renamed too.
 */
using Frostline.Engine;
using Frostline.Game.Types;

namespace Frostline.Content.Goals;

/// <summary>The texts of the goals, their hints, the hint viewer and the pause menu, in English and Russian.</summary>
public static class GoalTexts
{
    /// <summary>
    /// The enum member's own name becomes the second half of the key: GoalName.RestorePower gives
    /// "Goals/RestorePower", which is the row in Table. Renaming a member therefore changes the key
    /// silently, and both language rows must follow. A value with no named member would turn into
    /// its number, such as "Goals/99", for which the table has no row.
    /// </summary>
    public static string GoalKey(GoalName goal) => "Goals/" + goal;

    /// <summary>
    /// Built the same way as GoalKey, but the prefix keeps the two enums apart:
    /// GetToEvacuationPoint is both a goal and a hint, and it has a "Goals/" row and a "Hints/" row
    /// with texts of their own. The spelling must match the member letter for letter, so
    /// HintName.FindFusesRorFunicular finds its text only under "Hints/FindFusesRorFunicular".
    /// </summary>
    public static string HintKey(HintName hint) => "Hints/" + hint;

    /// <summary>The hints-left line of the hint viewer: "{0}" is the number left.</summary>
    public const string HintLeftTerm = "HintMenu/HintsLeft";

    /// <summary>
    /// The constants from here down repeat keys that Table spells out by hand, so changing a value
    /// means changing its row under [en] and under [ru]. Being const, the values are also copied
    /// into any assembly that uses them, which must be rebuilt to see a change.
    /// </summary>
    public const string HintTitle = "HintMenu/Title";
    public const string RevealHint = "HintMenu/Reveal";
    /// <summary>
    /// The hint viewer's own way back, worded "Back to the game". It is separate from Continue, the
    /// pause menu's key, so either label can be reworded without touching the other.
    /// </summary>
    public const string Resume = "HintMenu/Resume";
    /// <summary>
    /// The "PauseMenu/" prefix sets these keys apart from the hint viewer's, so both menus can have
    /// a row called Title: this one reads "Pause", while HintTitle reads "Hint".
    /// </summary>
    public const string PauseTitle = "PauseMenu/Title";
    public const string GoalsTab = "PauseMenu/Goals";
    public const string MapTab = "PauseMenu/Map";
    public const string Continue = "PauseMenu/Continue";
    /// <summary>
    /// Keys for lines of narration, not for goals or labels. They have the form
    /// GoalKit.MessageVolume takes as its key argument: the volume's message stores the key, not
    /// the words, so the wording can change in Table without touching a level.
    /// </summary>
    public const string SilentYard = "GameMessages/SilentYard";
    /// <summary>
    /// Its text nudges the player towards warm clothing, the same step as the goal
    /// FindWayToKeepWarm and its hint FindJacket, so keep the three in agreement when rewording any
    /// of them.
    /// </summary>
    public const string TooColdOutside = "GameMessages/TooColdOutside";
    public const string CaveMouth = "GameMessages/CaveMouth";
    public const string FrozenLake = "GameMessages/FrozenLake";

    /// <summary>Adds the tables to the game's translations, unless they are there already.</summary>
    public static void Register() => Register(Localization.Default, force: false);

    /// <summary>
    /// Loads the table into the store the caller passes, which lets a separate Localization be
    /// filled without touching the shared default one. Here force is true unless stated, so a
    /// direct call loads again even when the texts are present; the overload without arguments
    /// passes false, which makes repeated calls cheap.
    /// </summary>
    public static void Register(Localization localization, bool force = true)
    {
        // One key stands for the whole table: if HintLeftTerm is known, all the rows are taken as
        // loaded. This works because the rows go in together by a single Load. Moving some of them
        // to another table, or defining this key elsewhere first, would make the check skip rows
        // that are still missing. AddGoalManager relies on it, since it registers each time it
        // builds a manager.
        if (!force && localization.Has(HintLeftTerm)) return;
        localization.Load(Table, "goal texts");
    }

    /// <summary>
    /// Rows are "key = text" under a language header, and a new goal, hint or constant needs one
    /// under both [en] and [ru], which now hold the same keys. The closing quotes set the
    /// indentation that C# strips from each line, so headers and keys start at the first column; a
    /// text line indented less than those quotes does not compile. The string is not interpolated,
    /// so "{0}" in HintMenu/HintsLeft stays as written until the number is put in, and each
    /// translation must keep it.
    /// </summary>
    public const string Table = """
        [en]
        Goals/EscapeFromRoom = Get out of the locked room
        Goals/FindWayToSurface = Find a way up to the surface
        Goals/FindWayToKeepWarm = Find a way to keep warm
        Goals/FindOutYourSquad = Find out what happened to your squad
        Goals/RestorePower = Restore the station's power
        Goals/GetIntoLab = Get into the laboratory
        Goals/InspectLab = Search the laboratory
        Goals/RepairAndTuneInRadio = Repair the radio and tune it in
        Goals/HeadToDrillingStation = Head for the drilling station
        Goals/GetToDrillingStation = Get to the drilling station
        Goals/FindWayToOvercomeBlockage = Find a way across the broken bridge
        Goals/InspectMainBuilding = Search the main building
        Goals/GoDownToDungeon = Go down under the rig
        Goals/FindYourFather = Find your father
        Goals/UseDynamiteToGetOutOfCaves = Blast your way out of the caves
        Goals/RepairAndUseFunicularToSave = Repair the funicular and ride it out
        Goals/FindWayToEscape = Find a way to escape
        Goals/BlowUpRig = Blow up the drilling rig (optional)
        Goals/BlowUpLab = Blow up the laboratory (optional)
        Goals/CallEvacuation = Call for evacuation
        Goals/GetToEvacuationPoint = Get to the evacuation point
        Goals/GetOutOfCave = Get out of the ice cave
        Hints/PickUpShotgunAndAmmo = Pick up the shotgun and the shells on the floor
        Hints/BreakGrate = Shoot the grate off the vent
        Hints/UseBoxToGetOut = Push the box under the vent and climb out
        Hints/ExploreCave = Follow the cave until it leads upwards
        Hints/FindJacket = A warm jacket must hang somewhere in the living quarters
        Hints/FindEntranceToLab = The footprints lead to the laboratory: find a way in
        Hints/PickUpAx = Pick up the axe
        Hints/PenetrateIntoHangar = Break the boards on the hangar's side door with the axe
        Hints/TakeValve = The fuel line has no valve: look for one in the hangar
        Hints/OpenFuelLine = Fit the valve on the fuel line by the tanks and open it
        Hints/StartGenerator = Press the generator's start button
        Hints/FindKeyCardFromLab = The laboratory door wants a key card: someone in the station had one
        Hints/UseKeyCard = Use the key card on the panel by the laboratory door
        Hints/FindRadio = Find the radio in the laboratory
        Hints/FindTransistorsForRadio = The radio is missing transistors: search the station for spares
        Hints/RepairRadio = Fit the transistors and close the radio's cover
        Hints/TuneInRadio = Tune the radio in and listen
        Hints/FindSnowmobileSki = The snowmobile in the hangar lacks a ski: find one
        Hints/TakeKeyToSnowmobile = Take the snowmobile's key
        Hints/FindGasCanister = Fill the snowmobile with fuel from a canister
        Hints/GetToDrillingStationOnSnowmobile = Drive the snowmobile out of the hangar towards the gorge
        Hints/DriveForwardAlongGorge = Drive on along the gorge
        Hints/PickUpBoards = Pick up the boards lying near the bridge
        Hints/PlaceBoardsOnBlockage = Lay the boards across the gap in the bridge
        Hints/PenetrateIntoMainBuilding = Find a way into the main building
        Hints/TakeWeaponCardKey = Take the armory's key card
        Hints/TakeFlashlightInArmory = Take the flashlight in the armory
        Hints/GoDownDungeonAtRig = Take the lift under the rig down into the dungeon
        Hints/MoveDeepIntoCaves = Go deeper into the caves
        Hints/TakeDynamite = Take the dynamite
        Hints/BlowUpBlockage = Blow up the rock blocking the way back
        Hints/GetToSurface = Climb back up to the surface
        Hints/FindFusesRorFunicular = The funicular's engine needs fuses: find them
        Hints/RepairFunicularEngine = Fit the fuses and close the engine's cover
        Hints/UseFunicular = Press the ride button of the funicular
        Hints/InspectBigSnowmobile = Look over the big snowmobile
        Hints/SearchBody = Search the body
        Hints/RideSnowmobileToRadioTower = Ride the snowmobile to the radio tower
        Hints/FindWayToGetIntoRadioTower = Break the boards and get into the radio tower
        Hints/FindFrequencyOfEvacuation = Open the gate and send the call on the evacuation frequency
        Hints/GetToEvacuationPoint = Get to the evacuation point
        Hints/BlowUpBlockageWithDynamite = Blow up the rock at the cave's exit with dynamite
        HintMenu/HintsLeft = Hints left: {0}
        HintMenu/Title = Hint
        HintMenu/Reveal = Show the hint
        HintMenu/Resume = Back to the game
        PauseMenu/Title = Pause
        PauseMenu/Goals = Goals
        PauseMenu/Map = Map
        PauseMenu/Continue = Continue
        GameMessages/SilentYard = No light in any window, no voice on the wind.
        GameMessages/TooColdOutside = Too cold to go out like this. There must be something warm to wear in here.
        GameMessages/CaveMouth = Somewhere past the ice, the way out. Something else is in here too.
        GameMessages/FrozenLake = Boot prints in the frost, a man's, going deeper.

        [ru]
        Goals/EscapeFromRoom = Выбраться из запертой комнаты
        Goals/FindWayToSurface = Найти путь на поверхность
        Goals/FindWayToKeepWarm = Найти способ согреться
        Goals/FindOutYourSquad = Узнать, что случилось с отрядом
        Goals/RestorePower = Восстановить питание станции
        Goals/GetIntoLab = Попасть в лабораторию
        Goals/InspectLab = Осмотреть лабораторию
        Goals/RepairAndTuneInRadio = Починить и настроить рацию
        Goals/HeadToDrillingStation = Отправиться на буровую станцию
        Goals/GetToDrillingStation = Добраться до буровой станции
        Goals/FindWayToOvercomeBlockage = Найти способ перебраться через сломанный мост
        Goals/InspectMainBuilding = Осмотреть главное здание
        Goals/GoDownToDungeon = Спуститься под буровую
        Goals/FindYourFather = Найти отца
        Goals/UseDynamiteToGetOutOfCaves = Взорвать проход и выбраться из пещер
        Goals/RepairAndUseFunicularToSave = Починить фуникулёр и спастись на нём
        Goals/FindWayToEscape = Найти способ спастись
        Goals/BlowUpRig = Взорвать буровую (по желанию)
        Goals/BlowUpLab = Взорвать лабораторию (по желанию)
        Goals/CallEvacuation = Вызвать эвакуацию
        Goals/GetToEvacuationPoint = Добраться до точки эвакуации
        Goals/GetOutOfCave = Выбраться из ледяной пещеры
        Hints/PickUpShotgunAndAmmo = Подберите дробовик и патроны на полу
        Hints/BreakGrate = Выстрелом сбейте решётку вентиляции
        Hints/UseBoxToGetOut = Подвиньте ящик под вентиляцию и выберитесь
        Hints/ExploreCave = Идите по пещере, пока она не поведёт наверх
        Hints/FindJacket = Тёплая куртка должна висеть где-то в жилом блоке
        Hints/FindEntranceToLab = Следы ведут к лаборатории: найдите, как войти
        Hints/PickUpAx = Подберите топор
        Hints/PenetrateIntoHangar = Разбейте топором доски на боковой двери ангара
        Hints/TakeValve = На топливной линии нет вентиля: поищите его в ангаре
        Hints/OpenFuelLine = Поставьте вентиль на линию у баков и откройте её
        Hints/StartGenerator = Нажмите кнопку пуска генератора
        Hints/FindKeyCardFromLab = Дверь лаборатории открывается ключ-картой: у кого-то на станции она была
        Hints/UseKeyCard = Приложите ключ-карту к панели у двери лаборатории
        Hints/FindRadio = Найдите рацию в лаборатории
        Hints/FindTransistorsForRadio = В рации не хватает транзисторов: поищите запасные на станции
        Hints/RepairRadio = Вставьте транзисторы и закройте крышку рации
        Hints/TuneInRadio = Настройте рацию и послушайте
        Hints/FindSnowmobileSki = У снегохода в ангаре нет лыжи: найдите её
        Hints/TakeKeyToSnowmobile = Возьмите ключ от снегохода
        Hints/FindGasCanister = Заправьте снегоход из канистры
        Hints/GetToDrillingStationOnSnowmobile = Выезжайте на снегоходе из ангара к ущелью
        Hints/DriveForwardAlongGorge = Езжайте дальше по ущелью
        Hints/PickUpBoards = Подберите доски у моста
        Hints/PlaceBoardsOnBlockage = Положите доски через пролом в мосту
        Hints/PenetrateIntoMainBuilding = Найдите вход в главное здание
        Hints/TakeWeaponCardKey = Возьмите ключ-карту оружейной
        Hints/TakeFlashlightInArmory = Возьмите фонарь в оружейной
        Hints/GoDownDungeonAtRig = Спуститесь на подъёмнике под буровой
        Hints/MoveDeepIntoCaves = Идите глубже в пещеры
        Hints/TakeDynamite = Возьмите динамит
        Hints/BlowUpBlockage = Взорвите завал, преградивший обратный путь
        Hints/GetToSurface = Поднимитесь обратно на поверхность
        Hints/FindFusesRorFunicular = Двигателю фуникулёра нужны предохранители: найдите их
        Hints/RepairFunicularEngine = Вставьте предохранители и закройте крышку двигателя
        Hints/UseFunicular = Нажмите кнопку пуска фуникулёра
        Hints/InspectBigSnowmobile = Осмотрите большой снегоход
        Hints/SearchBody = Обыщите тело
        Hints/RideSnowmobileToRadioTower = Доедьте на снегоходе до радиовышки
        Hints/FindWayToGetIntoRadioTower = Разбейте доски и войдите в радиовышку
        Hints/FindFrequencyOfEvacuation = Откройте ворота и передайте вызов на частоте эвакуации
        Hints/GetToEvacuationPoint = Доберитесь до точки эвакуации
        Hints/BlowUpBlockageWithDynamite = Взорвите динамитом завал у выхода из пещеры
        HintMenu/HintsLeft = Осталось подсказок: {0}
        HintMenu/Title = Подсказка
        HintMenu/Reveal = Показать подсказку
        HintMenu/Resume = Вернуться в игру
        PauseMenu/Title = Пауза
        PauseMenu/Goals = Цели
        PauseMenu/Map = Карта
        PauseMenu/Continue = Продолжить
        GameMessages/SilentYard = Ни огня в окнах, ни голоса на ветру.
        GameMessages/TooColdOutside = В таком виде на мороз не выйти. Здесь должно найтись что-нибудь тёплое.
        GameMessages/CaveMouth = Где-то за льдом выход. И здесь есть кто-то ещё.
        GameMessages/FrozenLake = На инее следы сапог, мужские, уходят вглубь.
        """;
}
