/*
 * Holds the station's messages as one table of keys and texts in English and Russian, with
 * constants for the keys so that other code can name a message without spelling its key. The
 * parameterless registration passes the shared localization on to the other overload, which loads
 * the table whole or not at all. Nothing here looks a text up; that is left to the localization
 * the table was loaded into.
 */
using Frostline.Engine;

namespace Frostline.Content.Levels;

/// <summary>What the research station's things say when looked at or used, in English and Russian.</summary>
public static class ResearchStationTexts
{
    /// <summary>
    /// An alias of the goal texts' constant; the table below has no row for being too cold, so
    /// loading it does not supply this one.
    /// </summary>
    public const string TooCold = Goals.GoalTexts.TooColdOutside;
    public const string Boarded = "GameMessages/HangarBoarded";
    public const string NoValve = "GameMessages/ValveMissing";
    public const string NoFuel = "GameMessages/GeneratorNoFuel";
    public const string GeneratorLook = "GameMessages/GeneratorLook";
    public const string PanelNoPower = "GameMessages/PanelNoPower";
    public const string PanelKeyCard = "GameMessages/PanelKeyCard";
    public const string PanelBroken = "GameMessages/PanelBroken";
    public const string RadioBroken = "GameMessages/RadioBroken";
    public const string SnowmobileSki = "GameMessages/SnowmobileSki";
    public const string SnowmobileKey = "GameMessages/SnowmobileKey";
    public const string SnowmobileGas = "GameMessages/SnowmobileGas";
    public const string DynamiteLit = "GameMessages/LabDynamiteLit";
    /// <summary>
    /// The key is declared beside the door's other names, so both places share one value.
    /// </summary>
    public const string LabSideDoor = ResearchStationInteractives.LabSideDoorMessage;

    /// <summary>
    /// Repeated calls are harmless: once the table is in the default localization, the check in the
    /// other overload returns early.
    /// </summary>
    public static void Register() => Register(Localization.Default, force: false);

    /// <summary>
    /// With force left at its default the table is loaded even if its keys are already present.
    /// </summary>
    public static void Register(Localization localization, bool force = true)
    {
        // One key stands for the whole table, so it must keep a row there; without it, unforced
        // calls would load again each time.
        if (!force && localization.Has(Boarded)) return;
        localization.Load(Table, "research station texts");
    }

    /// <summary>
    /// Each constant's value must match the left side of a row exactly, and a new message needs a
    /// row under both [en] and [ru]. The closing quotes' indentation is stripped from every row, so
    /// the loaded lines start at the first column.
    /// </summary>
    public const string Table = """
        [en]
        GameMessages/HangarBoarded = The door is boarded up from inside. The boards could be broken.
        GameMessages/ValveMissing = The fuel line's valve wheel is gone.
        GameMessages/GeneratorNoFuel = The generator coughs and dies. No fuel reaches it.
        GameMessages/GeneratorLook = The station's generator. Its fuel comes from the tanks outside.
        GameMessages/PanelNoPower = The card reader is dead. No power.
        GameMessages/PanelKeyCard = The reader's lamp is on. It wants a key card.
        GameMessages/PanelBroken = The reader is smashed.
        GameMessages/RadioBroken = The radio's transistors are missing.
        GameMessages/SnowmobileSki = A ski is broken off. There must be a spare somewhere.
        GameMessages/SnowmobileKey = No key in the ignition.
        GameMessages/SnowmobileGas = The tank is dry.
        GameMessages/LabDynamiteLit = The charge is lit. Get out of the station!
        GameMessages/LabSideDoorBarred = Barred from inside.

        [ru]
        GameMessages/HangarBoarded = Дверь заколочена изнутри. Доски можно сломать.
        GameMessages/ValveMissing = Маховика на вентиле топливной линии нет.
        GameMessages/GeneratorNoFuel = Генератор чихает и глохнет. Топливо не поступает.
        GameMessages/GeneratorLook = Генератор станции. Топливо к нему идёт из баков снаружи.
        GameMessages/PanelNoPower = Кардридер мёртв. Нет питания.
        GameMessages/PanelKeyCard = Лампа кардридера горит. Нужна ключ-карта.
        GameMessages/PanelBroken = Кардридер разбит.
        GameMessages/RadioBroken = В рации не хватает транзисторов.
        GameMessages/SnowmobileSki = Лыжа отломана. Где-то должна быть запасная.
        GameMessages/SnowmobileKey = В замке зажигания нет ключа.
        GameMessages/SnowmobileGas = Бак пуст.
        GameMessages/LabDynamiteLit = Заряд подожжён. Бегите со станции!
        GameMessages/LabSideDoorBarred = Заперто изнутри.
        """;
}
