using Frostline.Game.Persistence;
using Frostline.Game.Settings;

namespace Frostline.Desktop;

/// <summary>The settings a developer touches from the command line and the keyboard.</summary>
internal static class DeveloperSettings
{
    /// <summary>
    /// Looking at scenes (--scene) is not a game: the stored settings are read and nothing else,
    /// so the launch count and the first launch's quality stay the game's start-up to set.
    /// </summary>
    public static void LoadForViewer() => SettingsManager.Default.Load();

    /// <summary>Chooses a quality as the settings screen would (stored at once).</summary>
    public static void ChooseQuality(QualityType quality) => SettingsManager.Default.Quality = quality;

    /// <summary>The next quality level after the stored one, wrapping from Ultra to Low.</summary>
    public static void NextQuality()
    {
        var all = QualityExtension.AllValues;
        var i = Math.Max(0, all.ToList().IndexOf(SettingsManager.Default.Quality));
        SettingsManager.Default.Quality = all[(i + 1) % all.Count];
    }
}
