namespace Frostline.Game.Persistence;

/// <summary>
/// Reads enumeration values from their stored names. Only exact, case-sensitive names count:
/// numbers, combinations and wrong case are not names, so they never sneak in as values.
/// </summary>
public static class EnumNames
{
    public static bool TryParse<T>(string? name, out T value) where T : struct, Enum
    {
        if (name != null && Cache<T>.ByName.TryGetValue(name, out value)) return true;
        value = default;
        return false;
    }

    /// <summary>The value with that name, or the given fallback (value 0 unless stated).</summary>
    public static T Parse<T>(string? name, T fallback = default) where T : struct, Enum =>
        TryParse<T>(name, out var value) ? value : fallback;

    /// <summary>The stored form of a value: its name, or its number when it has none.</summary>
    public static string Name<T>(T value) where T : struct, Enum => value.ToString();

    private static class Cache<T> where T : struct, Enum
    {
        public static readonly Dictionary<string, T> ByName =
            Enum.GetNames<T>().ToDictionary(n => n, Enum.Parse<T>, StringComparer.Ordinal);
    }
}
