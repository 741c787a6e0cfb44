using Frostline.Engine;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;

namespace Frostline.Desktop;

/// <summary>
/// The part of the game's start-up that the sandbox scene needs until the game manager runs it:
/// read the settings, count the launch, let the first launch pick a quality for this machine.
/// A quality named on the command line is then chosen as the settings screen would.
/// </summary>
internal static class SandboxStartup
{
    public static void Run(QualityType? quality)
    {
        SettingsManager.Default.Load();
        SettingsManager.Default.LaunchCount++;
        QualityManager.Current.Init();
        if (quality is { } q) SettingsManager.Default.Quality = q;
    }

    /// <summary>The next quality level after the stored one, wrapping from Ultra to Low.</summary>
    public static void NextQuality()
    {
        var all = QualityExtension.AllValues;
        var i = Math.Max(0, all.ToList().IndexOf(SettingsManager.Default.Quality));
        SettingsManager.Default.Quality = all[(i + 1) % all.Count];
    }
}
