using Frostline.Game.Core;

namespace Frostline.Game.Persistence;

/// <summary>
/// Cleans what a read file may hold but the game never writes: null lists and null entries, and
/// numbers out of their range (a damaged file, a hand-edited one, a profile from elsewhere). A
/// number out of range reads as the fresh value, with a warning that names it.
/// </summary>
internal static class RecordRepair
{
    // Enabled whenever it is first used: the engine's master switch alone decides what is written.
    private static readonly Logger logger = Logger.Create(enabled: true);

    public static List<T> Entries<T>(List<T>? list) where T : class
    {
        if (list == null) return new List<T>();
        list.RemoveAll(e => e is null);
        return list;
    }

    /// <summary>A number of things held: never below zero.</summary>
    public static int Count(int value, string what) => InRange(value, 0, int.MaxValue, 0, what);

    /// <summary>The value when it lies in [min, max], else <paramref name="repaired"/>.</summary>
    public static int InRange(int value, int min, int max, int repaired, string what)
    {
        if (value >= min && value <= max) return value;
        Warn(what, value, repaired);
        return repaired;
    }

    /// <summary>
    /// The player's saved health: a number no hit, kit or perk can explain (not a number at all,
    /// or more than twice the full health; the adrenaline perk carries it only a little past full)
    /// reads as full health. None at all (0 or less) is left for the player record's own repair.
    /// </summary>
    public static float Health(float value, string what)
    {
        if (float.IsFinite(value) && value <= PlayerState.MaxStoredHealth) return value;
        Warn(what, value, StateManager.RepairedHealth);
        return StateManager.RepairedHealth;
    }

    private static void Warn(string what, object value, object repaired) =>
        logger.Warn(what, System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture), "is out of range and reads as",
            System.Convert.ToString(repaired, System.Globalization.CultureInfo.InvariantCulture));
}
