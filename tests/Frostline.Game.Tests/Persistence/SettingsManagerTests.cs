/*
 * Checks how the settings manager loads, saves and announces game settings, and how the session
 * manager holds values that stay in memory. Tests go through the static default managers, so a
 * sandbox collects events and holds the files, and a fixed clock makes the stored timestamp
 * predictable. A typical test loads, either with no file or after placing a prepared record,
 * changes a setting, then compares the recorded events with the record read back from disk. Load
 * has to come before the change, and the platform check that one test replaces is put back on
 * disposal.
 */
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Core;
using SettingsRecord = Frostline.Game.Persistence.Settings;

namespace Frostline.Game.Tests.Persistence;

public sealed class SettingsManagerTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();
    private readonly FixedClock clock = new(new DateTime(2024, 6, 11, 9, 30, 5));
    /// <summary>
    /// Taken while the fields are initialised, before a test can replace the static delegate, so
    /// Dispose can put the same one back for later tests.
    /// </summary>
    private readonly Func<bool> wasAndroid = SettingsManager.IsAndroid;

    /// <summary>
    /// Events of the types named here reach the sandbox's list. FileSaved is not among them
    /// although the tests read it, so the sandbox must supply that one by itself.
    /// </summary>
    public SettingsManagerTests()
    {
        sandbox.Record<UserEvent>();
        sandbox.Record<SoundVolumeChanged>();
        sandbox.Record<MusicVolumeChanged>();
        sandbox.Record<SensitivityChanged>();
        sandbox.Record<UITransparencyChanged>();
        sandbox.Record<QualityChanged>();
        sandbox.Record<PrivacyPolicyAccepted>();
    }

    public void Dispose()
    {
        SettingsManager.IsAndroid = wasAndroid;
        clock.Dispose();
        sandbox.Dispose();
    }

    private static SettingsManager Manager => SettingsManager.Default;

    /// <summary>
    /// Counts saves of the settings file by their events, which tells one write from two where the
    /// final file content would look the same.
    /// </summary>
    private int Writes => sandbox.EventsOf<FileSaved>().Count(e => e.key == "settings");

    /// <summary>
    /// Reads the file afresh instead of asking the manager, so a value that was changed in memory
    /// but not saved makes the test fail.
    /// </summary>
    private static SettingsRecord Stored()
    {
        Assert.True(FileManager.Default.TryRead<SettingsRecord>("settings", out var settings));
        return settings;
    }

    /// <summary>
    /// Puts a prepared record on disk and has the manager read it. Writing the file raises a
    /// FileSaved event of its own, so the events are cleared last and Writes starts from zero.
    /// </summary>
    private void LoadStored(SettingsRecord settings)
    {
        FileManager.Default.Write("settings", settings);
        Manager.Load();
        sandbox.Events.Clear();
    }

    [Fact]
    public void The_first_start_counts_one_launch_and_leaves_the_defaults_on_disk_in_their_order()
    {
        // Loading without a file must be silent: it neither announces anything nor creates the
        // file. The first write comes from the change below.
        Manager.Load();
        Assert.Empty(sandbox.Events);
        Assert.False(File.Exists(sandbox.FileOf("settings")));

        // Russian formatting uses a decimal comma and dotted dates. The expected text has -0.8 and
        // 06/11/2024, so a save that followed the current culture would fail here.
        using (new CultureScope("ru-RU"))
            Manager.LaunchCount++;

        Assert.Equal(1, Manager.LaunchCount);
        Assert.True(Manager.IsFirstLaunch);
        Assert.Equal(
            "{\"timestamp\":\"06/11/2024 09:30:05\",\"launchCount\":1,\"musicLevel\":-0.8,\"soundsLevel\":0,\"sensitivity\":2.5," +
            "\"uiTransparency\":0.5,\"quality\":\"Low\",\"gdprStatus\":-1,\"rateUsActive\":true,\"useRateUsInApp\":true," +
            "\"followUsActive\":true,\"uiHints\":[],\"uniqEvents\":[],\"fireButtonPlace\":\"right\",\"useGooglePlayGames\":null,\"version\":null}",
            sandbox.EventsOf<FileSaved>().Single().content);

        // Dropping the default manager imitates a restart. The new one reads launchCount 1 from
        // disk, the increment makes it 2, and that is no longer a first launch.
        SettingsManager.ResetDefault();
        Manager.Load();
        Manager.LaunchCount++;
        Assert.False(Manager.IsFirstLaunch);
    }

    [Fact]
    public void A_one_time_event_is_recorded_and_announced_once()
    {
        Manager.Load();
        Manager.SetUniqEvent(SettingsManager.FirstOpenMenu);
        // The repeated call must find the name already stored and stop before both the write and
        // the event; a second entry in the list would also fail the last check.
        Manager.SetUniqEvent(SettingsManager.FirstOpenMenu);

        Assert.Equal("first_open_menu", Assert.Single(sandbox.EventsOf<UserEvent>()).name);
        Assert.Equal(1, Writes);
        Assert.True(Manager.IsUniqEventExists("first_open_menu"));
        Assert.Equal(new[] { "first_open_menu" }, Stored().uniqEvents);
    }

    [Fact]
    public void An_interface_pointer_is_recorded_once()
    {
        Manager.Load();
        Manager.SetUIHintShown("map");
        Manager.SetUIHintShown("map");

        Assert.True(Manager.IsUIHintShown("map"));
        Assert.False(Manager.IsUIHintShown("shop"));
        Assert.Equal(1, Writes);
    }

    /// <summary>
    /// Names match by exact case, so "ultra" falls back to Medium. The "3" row guards against plain
    /// enum parsing, which accepts numbers as well as names.
    /// </summary>
    [Theory]
    [InlineData("Ultra", QualityType.Ultra)]
    [InlineData("Low", QualityType.Low)]
    [InlineData("ultra", QualityType.Medium)]
    [InlineData("", QualityType.Medium)]
    [InlineData(null, QualityType.Medium)]
    [InlineData("3", QualityType.Medium)]
    public void The_quality_reads_from_its_exact_name_and_otherwise_is_medium(string? stored, QualityType expected)
    {
        LoadStored(new SettingsRecord { quality = stored });
        Assert.Equal(expected, Manager.Quality);
    }

    public static TheoryData<string, Type> Setters => new()
    {
        { "music", typeof(MusicVolumeChanged) },
        { "sounds", typeof(SoundVolumeChanged) },
        { "sensitivity", typeof(SensitivityChanged) },
        { "transparency", typeof(UITransparencyChanged) },
        { "quality", typeof(QualityChanged) },
        { "gdpr", typeof(PrivacyPolicyAccepted) },
    };

    /// <summary>
    /// Guards the order of save and announcement. A listener that reads the file when it hears of a
    /// change must find the new value there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Setters))]
    public void A_setter_writes_the_value_before_it_announces_the_change(string setter, Type announced)
    {
        Manager.Load();
        SettingsRecord? onDisk = null;
        // Whichever event fires, its handler reads the file at that very moment. If the event came
        // first there would be no file yet, because Load writes none, and Stored would fail inside
        // the handler.
        using var probe = new Subscriptions(
            EventBus.Default.Subscribe<MusicVolumeChanged>(_ => onDisk = Stored()),
            EventBus.Default.Subscribe<SoundVolumeChanged>(_ => onDisk = Stored()),
            EventBus.Default.Subscribe<SensitivityChanged>(_ => onDisk = Stored()),
            EventBus.Default.Subscribe<UITransparencyChanged>(_ => onDisk = Stored()),
            EventBus.Default.Subscribe<QualityChanged>(_ => onDisk = Stored()),
            EventBus.Default.Subscribe<PrivacyPolicyAccepted>(_ => onDisk = Stored())).AsDisposable();

        switch (setter)
        {
            case "music": Manager.MusicLevel = -20f; break;
            case "sounds": Manager.SoundsLevel = -3.5f; break;
            case "sensitivity": Manager.Sensitivity = 4f; break;
            case "transparency": Manager.UITransparency = 0.25f; break;
            case "quality": Manager.Quality = QualityType.High; break;
            default: Manager.GdprStatus = 1; break;
        }

        // FileSaved is left out because the save raises it too. What remains must be exactly one
        // event, of the type paired with this setter.
        Assert.Equal(announced, Assert.Single(sandbox.Events, e => e is not FileSaved).GetType());
        Assert.Equal(1, Writes);
        Assert.NotNull(onDisk);
        // Exact float comparison works because -20, -3.5, 4 and 0.25 have exact binary forms, so
        // the trip through text does not change them.
        var expected = setter switch
        {
            "music" => onDisk!.musicLevel == -20f,
            "sounds" => onDisk!.soundsLevel == -3.5f,
            "sensitivity" => onDisk!.sensitivity == 4f,
            "transparency" => onDisk!.uiTransparency == 0.25f,
            "quality" => onDisk!.quality == "High",
            _ => onDisk!.gdprStatus == 1,
        };
        Assert.True(expected, $"{setter} was not on disk when announced");
    }

    /// <summary>
    /// The -1 row sets the value a new record already has and still expects one event, so the
    /// setter must not skip unchanged values. Zero and -1 are both announced as not accepted but
    /// stay distinct on disk.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void The_privacy_answer_is_announced_as_accepted_only_for_one(int status, bool accepted)
    {
        Manager.Load();
        Manager.GdprStatus = status;

        Assert.Equal(accepted, Assert.Single(sandbox.EventsOf<PrivacyPolicyAccepted>()).value);
        Assert.Equal(status, Stored().gdprStatus);
    }

    /// <summary>
    /// Null and empty text both mean undecided. With "false" stored and a result of true, the
    /// stored answer wins and nothing is written.
    /// </summary>
    [Theory]
    [InlineData(null, true, "true")]
    [InlineData("", false, "false")]
    [InlineData("false", true, "false")]
    [InlineData("true", false, "true")]
    public void The_first_cloud_result_is_recorded_only_while_undecided(string? stored, bool result, string expected)
    {
        LoadStored(new SettingsRecord { useGooglePlayGames = stored });

        Manager.InitGooglePlayGames(result);

        Assert.Equal(expected, Stored().useGooglePlayGames);
        Assert.Equal(string.IsNullOrEmpty(stored) ? 1 : 0, Writes);
    }

    /// <summary>
    /// The platform decides only while nothing is stored. Once there is text, "true" turns the
    /// service on, while "yes" reads as off even on Android.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData("", true, true)]
    [InlineData("true", false, true)]
    [InlineData("false", true, false)]
    [InlineData("yes", true, false)]
    public void The_cloud_service_is_on_by_default_only_on_android(string? stored, bool android, bool expected)
    {
        SettingsManager.IsAndroid = () => android;
        LoadStored(new SettingsRecord { useGooglePlayGames = stored });

        Assert.Equal(expected, Manager.UseGooglePlayGames);
    }

    [Fact]
    public void Switching_the_cloud_service_stores_the_text_form()
    {
        Manager.Load();
        Manager.UseGooglePlayGames = false;
        Assert.Equal("false", Stored().useGooglePlayGames);
        Manager.UseGooglePlayGames = true;
        Assert.Equal("true", Stored().useGooglePlayGames);
    }

    [Fact]
    public void Session_values_start_afresh_and_are_never_stored()
    {
        var session = SessionManager.Default;
        // Compared as one tuple, so the starting values are checked together before the
        // assignments below change them.
        Assert.Equal((false, DifficultyType.Ghost, (string?)null), (session.IsStarted, session.Difficulty, session.RequestedUIHint));

        session.IsStarted = true;
        session.Difficulty = DifficultyType.Hard;
        session.RequestedUIHint = "map";

        // The folder must still be empty after the three assignments. Resetting then yields a new
        // session with Ghost again, which shows that Hard was not carried over.
        Assert.Empty(Directory.GetFiles(sandbox.Folder));
        SessionManager.ResetDefault();
        Assert.Equal(DifficultyType.Ghost, SessionManager.Default.Difficulty);
    }
}

internal static class SubscriptionsTestExtensions
{
    /// <summary>
    /// Lets a group of subscriptions be held in a using declaration, so its handlers leave the
    /// shared event bus even when an assertion throws.
    /// </summary>
    public static IDisposable AsDisposable(this Subscriptions subscriptions) => new Releaser(subscriptions);

    private sealed class Releaser(Subscriptions subscriptions) : IDisposable
    {
        public void Dispose() => subscriptions.UnsubscribeAll();
    }
}
