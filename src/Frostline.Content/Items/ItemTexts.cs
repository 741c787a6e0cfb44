/*
 * Builds the localization keys for the quest items' names and find messages, and loads the English
 * and Russian table those keys point into. Callers pass an item name to Title or Found and get
 * back a key, not the text, so the table has to be loaded before a key can be shown as words. The
 * parameterless Register does that for the default localization and can be repeated; the other
 * overload loads into a given one.
 */
using Frostline.Engine;

namespace Frostline.Content.Items;

/// <summary>The quest items' names and the words the item panel shows when one is found, in English and Russian.</summary>
public static class ItemTexts
{
    /// <summary>
    /// Also the marker that Register looks up to tell whether the table is already loaded, so it
    /// has to stay a key that the table defines.
    /// </summary>
    public const string PanelBack = "item.panel.back";

    /// <summary>
    /// The item's name goes into the key unchanged and unchecked: "Valve" gives "item.Valve.title".
    /// A name without a row in the table still yields a key, just one that this table has no words
    /// for.
    /// </summary>
    public static string Title(string item) => $"item.{item}.title";

    /// <summary>
    /// Built like Title: "Fuse" gives "item.Fuse.found", whose text carries bold tags round its
    /// opening words.
    /// </summary>
    public static string Found(string item) => $"item.{item}.found";

    /// <summary>
    /// With force off, a second call stops at the marker check instead of parsing the table again.
    /// </summary>
    public static void Register() => Register(Localization.Default, force: false);

    /// <summary>
    /// Force defaults to true here, so Register(someLocalization) loads the table even when its
    /// keys are already there; only the parameterless overload skips.
    /// </summary>
    public static void Register(Localization localization, bool force = true)
    {
        // Tells LocalizedText how to write a string into a UI label. It stands ahead of the early
        // return, so the label type gets registered even when the words are already loaded.
        LocalizedText.RegisterTarget<Frostline.Engine.UI.Text>((label, text) => label.Value = text);
        // One key answers for the whole table: if PanelBack is present, no other row is checked or
        // added.
        if (!force && localization.Has(PanelBack)) return;
        localization.Load(Table, "item texts");
    }

    /// <summary>
    /// A section per language, then "key = text" rows. The closing quotes set the indentation that
    /// is stripped, so keys start at the first column. A new item needs its title and found rows in
    /// both sections, spelled exactly as the name given to Title and Found.
    /// </summary>
    public const string Table = """
        [en]
        item.panel.back = Put it away
        item.Jacket.title = Down jacket
        item.Jacket.found = <b>A down jacket.</b> Warm, heavy, someone's name inked inside the collar. Out there it is the difference between an hour and a minute.
        item.Valve.title = Valve wheel
        item.Valve.found = <b>A valve wheel.</b> Red paint, a square socket. The fuel line to the generator is missing one just like it.
        item.KeyCardLab.title = Laboratory key card
        item.KeyCardLab.found = <b>A laboratory key card.</b> Blue stripe, "LAB-2". The panel by the laboratory door should take it once there is power.
        item.Transistor.title = Transistor
        item.Transistor.found = <b>A power transistor.</b> Still in its paper sleeve. The radio's board has empty sockets for these.
        item.SnowmobileSki.title = Snowmobile ski
        item.SnowmobileSki.found = <b>A snowmobile ski.</b> Bent at the tip but whole. The snowmobile in the hangar has lost one.
        item.SnowmobileKey.title = Snowmobile key
        item.SnowmobileKey.found = <b>A snowmobile key.</b> On a ring with a plastic tag: "HANGAR".
        item.GasCanister.title = Fuel canister
        item.GasCanister.found = <b>A canister of fuel.</b> Nearly full. Enough to get a snowmobile moving.
        item.Boards.title = Boards
        item.Boards.found = <b>A bundle of boards.</b> Long enough to lay across a gap.
        item.KeyCardArmory.title = Armory key card
        item.KeyCardArmory.found = <b>The armory key card.</b> Red stripe. Someone left it in a hurry.
        item.Flashlight.title = Flashlight
        item.Flashlight.found = <b>A flashlight.</b> Heavy, rubber-cased, the battery still good. The way down will be dark.
        item.Fuse.title = Fuse
        item.Fuse.found = <b>A fuse.</b> Glass and copper, rated for the funicular's engine.
        item.GateKey.title = Gate key
        item.GateKey.found = <b>A heavy key.</b> Stamped with the tower's number. It must open the gate.
        item.Dynamite.title = Dynamite
        item.Dynamite.found = <b>Dynamite.</b> Three sticks taped together, a fuse and a timer. Handle with care.

        [ru]
        item.panel.back = Убрать
        item.Jacket.title = Пуховик
        item.Jacket.found = <b>Пуховик.</b> Тёплый, тяжёлый, на воротнике чьё-то имя. Снаружи это разница между часом и минутой.
        item.Valve.title = Вентиль
        item.Valve.found = <b>Маховик вентиля.</b> Красная краска, квадратное гнездо. На топливной линии генератора не хватает точно такого же.
        item.KeyCardLab.title = Ключ-карта лаборатории
        item.KeyCardLab.found = <b>Ключ-карта лаборатории.</b> Синяя полоса, «ЛАБ-2». Щиток у двери лаборатории примет её, когда будет ток.
        item.Transistor.title = Транзистор
        item.Transistor.found = <b>Силовой транзистор.</b> Ещё в бумажной обёртке. На плате рации есть пустые гнёзда для таких.
        item.SnowmobileSki.title = Лыжа снегохода
        item.SnowmobileSki.found = <b>Лыжа снегохода.</b> Погнута на конце, но целая. У снегохода в ангаре одной не хватает.
        item.SnowmobileKey.title = Ключ от снегохода
        item.SnowmobileKey.found = <b>Ключ от снегохода.</b> На кольце пластиковая бирка: «АНГАР».
        item.GasCanister.title = Канистра с топливом
        item.GasCanister.found = <b>Канистра с топливом.</b> Почти полная. Хватит, чтобы сдвинуть снегоход с места.
        item.Boards.title = Доски
        item.Boards.found = <b>Связка досок.</b> Достаточно длинные, чтобы перекрыть пролом.
        item.KeyCardArmory.title = Ключ-карта оружейной
        item.KeyCardArmory.found = <b>Ключ-карта оружейной.</b> Красная полоса. Кто-то оставил её впопыхах.
        item.Flashlight.title = Фонарь
        item.Flashlight.found = <b>Фонарь.</b> Тяжёлый, в резиновом корпусе, батарея ещё держит. Внизу будет темно.
        item.Fuse.title = Предохранитель
        item.Fuse.found = <b>Предохранитель.</b> Стекло и медь, под двигатель фуникулёра.
        item.GateKey.title = Ключ от ворот
        item.GateKey.found = <b>Тяжёлый ключ.</b> На нём выбит номер вышки. Должно быть, от ворот.
        item.Dynamite.title = Динамит
        item.Dynamite.found = <b>Динамит.</b> Три шашки, перемотанные лентой, запал и таймер. Осторожно.
        """;
}
