using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

/// <summary>The generators' arithmetic: which pickups of a level exist, and how many rounds each box holds.</summary>
public static class LootDistribution
{
    /// <summary>The easy difficulties find 40 % more rounds.</summary>
    public static int Rounds(int count, DifficultyType difficulty) =>
        difficulty <= DifficultyType.Easy ? (int)Math.Round(count * 1.4, MidpointRounding.ToEven) : count;

    /// <summary>Up to count distinct items, each draw uniform among those not yet drawn.</summary>
    public static List<T> ChooseDistinct<T>(IReadOnlyList<T> pool, int count, Random random)
    {
        var left = pool.ToList();
        var chosen = new List<T>();
        for (var i = 0; i < count && left.Count > 0; i++)
        {
            var at = random.Next(left.Count);
            chosen.Add(left[at]);
            left.RemoveAt(at);
        }
        return chosen;
    }

    /// <summary>What every one of the chosen boxes starts with: half the rounds spread evenly, at least one.</summary>
    public static int Share(int rounds, int boxes) =>
        Math.Max(1, (int)Math.Round((double)rounds / boxes * 0.5, MidpointRounding.ToEven));

    /// <summary>
    /// Spreads rounds over up to boxCount boxes of the pool: half evenly (every chosen box starts
    /// with the same share, at least one), the rest one by one at random. With many boxes and few
    /// rounds the boxes hold more than asked, one each.
    /// </summary>
    /// <returns>The chosen boxes with their rounds, in the order drawn.</returns>
    public static List<(T box, int amount)> Distribute<T>(IReadOnlyList<T> pool, int boxCount, int rounds, Random random)
    {
        var a = Math.Min(pool.Count, boxCount);
        if (a <= 0) return new List<(T, int)>();
        var b = Share(rounds, a);
        var chosen = ChooseDistinct(pool, a, random);
        var amounts = Enumerable.Repeat(b, a).ToArray();
        for (var r = rounds - a * b; r > 0; r--) amounts[random.Next(a)]++;
        return chosen.Select((box, i) => (box, amounts[i])).ToList();
    }
}
