using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Persistence;

/// <summary>
/// Owns the settings record. Every setter writes the file at once and, for the values other
/// components apply live, then publishes a change event.
/// </summary>
public sealed class SettingsManager
{
    public const string SETTINGS_KEY = "settings";

    // One-time user events recorded through SetUniqEvent.
    public const string FirstOpenApp = "first_open_app";
    public const string FirstOpenMenu = "first_open_menu";
    public const string FirstOpenPrivacy = "first_open_privacy";
    public const string FirstStartGame = "first_start_game";

    private static readonly ContextLocal<SettingsManager?> defaultManager = new(() => null);

    public Settings settings = new();

    public static SettingsManager Default => defaultManager.Value ??= new SettingsManager();

    /// <summary>Forgets the manager (tests, or a moved data folder).</summary>
    public static void ResetDefault() => defaultManager.Value = null;

    /// <summary>Whether the game runs on Android, where the cloud service is on until decided; tests may change it.</summary>
    public static Func<bool> IsAndroid
    {
        get => isAndroid.Value;
        set => isAndroid.Value = value;
    }

    private static readonly ContextLocal<Func<bool>> isAndroid = new(() => OperatingSystem.IsAndroid, inherit: true);

    /// <summary>Reads the stored settings, or the defaults; writes nothing.</summary>
    public void Load() =>
        settings = FileManager.TryReadOrReport<Settings>(SETTINGS_KEY, out var stored) ? stored : new Settings();

    public int LaunchCount
    {
        get => settings.launchCount;
        set { settings.launchCount = value; Save(); }
    }

    public bool IsFirstLaunch => settings.launchCount == 1;

    public float MusicLevel
    {
        get => settings.musicLevel;
        set { settings.musicLevel = value; Save(); EventBus.Default.Dispatch(new MusicVolumeChanged()); }
    }

    public float SoundsLevel
    {
        get => settings.soundsLevel;
        set { settings.soundsLevel = value; Save(); EventBus.Default.Dispatch(new SoundVolumeChanged()); }
    }

    public float Sensitivity
    {
        get => settings.sensitivity;
        set { settings.sensitivity = value; Save(); EventBus.Default.Dispatch(new SensitivityChanged()); }
    }

    public float UITransparency
    {
        get => settings.uiTransparency;
        set { settings.uiTransparency = value; Save(); EventBus.Default.Dispatch(new UITransparencyChanged()); }
    }

    /// <summary>A missing or unknown stored name (names are case-sensitive) reads as <see cref="QualityType.Medium"/>.</summary>
    public QualityType Quality
    {
        get => EnumNames.Parse(settings.quality, QualityType.Medium);
        set { settings.quality = EnumNames.Name(value); Save(); EventBus.Default.Dispatch(new QualityChanged(value)); }
    }

    /// <summary>−1 not asked, 1 accepted, 0 declined.</summary>
    public int GdprStatus
    {
        get => settings.gdprStatus;
        set { settings.gdprStatus = value; Save(); EventBus.Default.Dispatch(new PrivacyPolicyAccepted(value == 1)); }
    }

    public bool RateUsActive
    {
        get => settings.rateUsActive;
        set { settings.rateUsActive = value; Save(); }
    }

    public bool UseRateUsInApp
    {
        get => settings.useRateUsInApp;
        set { settings.useRateUsInApp = value; Save(); }
    }

    public bool FollowUsActive
    {
        get => settings.followUsActive;
        set { settings.followUsActive = value; Save(); }
    }

    public string? FireButtonPlace
    {
        get => settings.fireButtonPlace;
        set { settings.fireButtonPlace = value; Save(); }
    }

    public string? Version
    {
        get => settings.version;
        set { settings.version = value; Save(); }
    }

    /// <summary>Undecided means on exactly on Android.</summary>
    public bool UseGooglePlayGames
    {
        get => string.IsNullOrEmpty(settings.useGooglePlayGames) ? IsAndroid() : settings.useGooglePlayGames == "true";
        set { settings.useGooglePlayGames = value ? "true" : "false"; Save(); }
    }

    /// <summary>Records the first cloud attempt's result, unless the player already decided.</summary>
    public void InitGooglePlayGames(bool initialValue)
    {
        if (!string.IsNullOrEmpty(settings.useGooglePlayGames)) return;
        settings.useGooglePlayGames = initialValue ? "true" : "false";
        Save();
    }

    public bool IsUIHintShown(string key) => settings.uiHints.Contains(key);

    public void SetUIHintShown(string key)
    {
        if (settings.uiHints.Contains(key)) return;
        settings.uiHints.Add(key);
        Save();
    }

    public bool IsUniqEventExists(string key) => settings.uniqEvents.Contains(key);

    public void SetUniqEvent(string key)
    {
        if (settings.uniqEvents.Contains(key)) return;
        settings.uniqEvents.Add(key);
        Save();
        EventBus.Default.Dispatch(new UserEvent(key));
    }

    // A settings file that can't be written keeps the values for this run (reported once).
    private void Save()
    {
        settings.timestamp = Timestamp.Now();
        FileManager.WriteOrReport(SETTINGS_KEY, settings);
    }
}
