// In the parent namespace on purpose: every call site under Frostline.Game finds these before the
// LINQ methods of the same name (Shuffle, ToHashSet) that the global usings bring in, so a call
// binds here without ambiguity and without a using.
namespace Frostline.Game;

public static class EnumerableExtension
{
    // One generator for the process, seeded once; frame thread only, so no lock.
    private static readonly Random random = new();

    /// <summary>
    /// The elements in random order: each gets one draw, equal draws keep their input order.
    /// The order is fixed when called; enumerating the result twice gives the same order.
    /// </summary>
    public static List<T> Shuffle<T>(this IEnumerable<T> sequence)
    {
        var keyed = sequence.Select(item => (key: random.Next(), item)).ToList();
        return keyed.OrderBy(pair => pair.key).Select(pair => pair.item).ToList();
    }

    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var item in sequence) action(item);
    }

    public static HashSet<T> ToHashSet<T>(this IEnumerable<T> sequence) => new(sequence);

    /// <summary>The elements' text forms joined with the separator (an absent element is empty text).</summary>
    public static string ToString<T>(this IEnumerable<T> sequence, string separator) =>
        string.Join(separator, sequence.Select(item => item?.ToString() ?? string.Empty));
}
