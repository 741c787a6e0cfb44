using System.Globalization;

namespace Frostline.Desktop;

/// <summary>What a window bench prints: the name of what was measured and its frame-time figures.</summary>
internal static class BenchReport
{
    /// <summary>
    /// test_scene for the Test scene as it stands, the scenes' names otherwise; a level is named
    /// with its time of day and the quality, so each run of a table of them prints its own line.
    /// </summary>
    public static string Name(Options options, string quality, bool isDay)
    {
        if (options.Test is { } t)
            return string.Create(CultureInfo.InvariantCulture, $"{t.Level.ToString().ToLowerInvariant()}_{(isDay ? "day" : "night")}_{quality.ToLowerInvariant()}");
        var scenes = options.Scene ?? "Test";
        var name = scenes == "Test" ? "test_scene" : scenes.ToLowerInvariant().Replace(',', '_');
        if (options.Weapon is { } weapon) name += $"_weapon{weapon}";
        return options.Enemies > 0 ? $"{name}_{options.Enemies}_enemies" : name;
    }

    /// <summary>Median and 1 % low (the mean of the slowest hundredth of the frames) as frames per second.</summary>
    public static (double medianFps, double onePercentLowFps) Figures(IReadOnlyList<double> frameMs)
    {
        if (frameMs.Count == 0) throw new ArgumentException("No frames were measured", nameof(frameMs));
        var sorted = frameMs.Order().ToArray();
        var mid = sorted.Length / 2;
        var median = sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        var worst = Math.Max(1, sorted.Length / 100);
        var slow = sorted.AsSpan(sorted.Length - worst).ToArray().Average();
        return (1000.0 / median, 1000.0 / slow);
    }
}
