/*
 * Checks that desktop settings survive being written to disk and read again, and that damaged
 * files fall back to defaults. Each test works in its own PersistenceSandbox, filling the file
 * through Change or by hand. Most then call Reopened, so that the values compared come from the
 * file and not from memory. Warnings counts the matching lines in the sandbox's log, which shows
 * whether a bad file was reported once, or a good one not at all.
 */
using Frostline.Engine;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Settings;

public sealed class DesktopSettingsFileTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    private string FilePath => Path.Combine(sandbox.Folder, DesktopSettingsStore.FileName);

    /// <summary>
    /// Stands in for a restart: after ResetDefault, the next read of Default has to load the file
    /// again. Write the file before calling this.
    /// </summary>
    private DesktopSettingsStore Reopened()
    {
        DesktopSettingsStore.ResetDefault();
        return DesktopSettingsStore.Default;
    }

    /// <summary>
    /// Counts only warnings whose text contains "Desktop settings" in exactly this case, so other
    /// log lines don't disturb the totals.
    /// </summary>
    private int Warnings => sandbox.Log.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("Desktop settings", StringComparison.Ordinal));

    [Fact]
    public void Every_option_survives_a_restart()
    {
        var store = DesktopSettingsStore.Default;
        Assert.False(store.Existed);
        store.Change(s =>
        {
            s.mouseSensitivity = 7.5f;
            s.padSensitivity = 0.3f;
            s.invertMouseY = true;
            s.leftStickDeadZone = 0.35f;
            s.rightStickDeadZone = 0.05f;
            s.toggleCrouch = true;
            s.displayMode = DisplayMode.Borderless;
            s.windowWidth = 1600;
            s.windowHeight = 900;
            s.resolutionWidth = 1920;
            s.resolutionHeight = 1080;
            s.vSync = false;
            s.frameRateCap = 144;
            s.fieldOfView = 104;
            s.headBob = 0.25f;
            s.screenShake = 0;
            s.reduceFlashes = true;
            s.brightness = 1.2f;
            s.brightnessCalibrated = true;
            s.masterVolume = 0.4f;
            s.voiceVolume = 0;
            s.muteInBackground = false;
            s.language = "ru";
            s.subtitles = false;
            s.captions = false;
            s.captionTextScale = 1.75f;
            s.bindings["Use"] = new List<string> { "Key:T", "Pad:West" };
        });

        var s = Reopened().Settings;
        // invertPadY and toggleRun were not set above and must come back false, which shows they
        // aren't mixed up with invertMouseY and toggleCrouch.
        Assert.Equal((7.5f, 0.3f, true, false), (s.mouseSensitivity, s.padSensitivity, s.invertMouseY, s.invertPadY));
        Assert.Equal((0.35f, 0.05f, false, true), (s.leftStickDeadZone, s.rightStickDeadZone, s.toggleRun, s.toggleCrouch));
        Assert.Equal((DisplayMode.Borderless, 1600, 900, 1920, 1080, false), (s.displayMode, s.windowWidth, s.windowHeight, s.resolutionWidth, s.resolutionHeight, s.vSync));
        Assert.Equal((144, 104f, 0.25f, 0f, true), (s.frameRateCap, s.fieldOfView, s.headBob, s.screenShake, s.reduceFlashes));
        Assert.Equal((1.2f, true, 0.4f, 0f, false, "ru"), (s.brightness, s.brightnessCalibrated, s.masterVolume, s.voiceVolume, s.muteInBackground, s.language));
        Assert.Equal((false, false, 1.75f), (s.subtitles, s.captions, s.captionTextScale));
        Assert.Equal(new[] { "Key:T", "Pad:West" }, s.bindings["Use"]);
        // What the store writes must pass its own checks on reading, so a clean round trip logs
        // nothing.
        Assert.Equal(0, Warnings);
        // No temporary file is left beside it.
        Assert.Equal(new[] { DesktopSettingsStore.FileName }, Directory.GetFiles(sandbox.Folder, "*desktop*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_first_start_has_the_defaults_and_no_frame_rate_choice()
    {
        var s = DesktopSettingsStore.Default.Settings;
        Assert.Null(s.frameRateCap);
        Assert.False(s.brightnessCalibrated);
        Assert.Equal(65f, s.fieldOfView);
        Assert.True(s.muteInBackground);
        Assert.Empty(s.bindings);
        // Reading the settings must not create the file.
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// The cases cover wrong types, numbers out of range and unknown choices. The display mode "2"
    /// is refused although Enum.Parse would accept such text, and a cap of 75 is refused although
    /// 144 is kept elsewhere. A field of view of 300 falls back to the default and isn't pulled to
    /// the nearest limit.
    /// </summary>
    [Theory]
    [InlineData("\"fieldOfView\": 300", "fieldOfView")]
    [InlineData("\"fieldOfView\": \"wide\"", "fieldOfView")]
    [InlineData("\"mouseSensitivity\": -2", "mouseSensitivity")]
    [InlineData("\"frameRateCap\": 75", "frameRateCap")]
    [InlineData("\"displayMode\": \"Huge\"", "displayMode")]
    [InlineData("\"displayMode\": \"2\"", "displayMode")]
    [InlineData("\"vSync\": \"yes\"", "vSync")]
    [InlineData("\"language\": \"de\"", "language")]
    [InlineData("\"windowWidth\": 12.5", "windowWidth")]
    [InlineData("\"bindings\": [1, 2]", "bindings")]
    [InlineData("\"captionTextScale\": 9", "captionTextScale")]
    [InlineData("\"subtitles\": \"no\"", "subtitles")]
    public void A_broken_entry_reads_as_its_default_and_the_rest_stays(string entry, string name)
    {
        // The bad entry sits between good ones, so a correct headBob shows that reading goes on
        // past it.
        File.WriteAllText(FilePath, "{ \"masterVolume\": 0.25, \"invertPadY\": true, " + entry + ", \"headBob\": 0.5 }");

        var store = Reopened();
        var s = store.Settings;
        var d = new DesktopSettings();

        Assert.Equal(new[] { name }, store.BrokenEntries);
        Assert.Equal(1, Warnings);
        Assert.Equal((0.25f, true, 0.5f), (s.masterVolume, s.invertPadY, s.headBob));
        Assert.Equal((d.fieldOfView, d.mouseSensitivity, d.frameRateCap, d.displayMode, d.vSync, d.language, d.windowWidth),
            (s.fieldOfView, s.mouseSensitivity, s.frameRateCap, s.displayMode, s.vSync, s.language, s.windowWidth));
        Assert.Equal((d.subtitles, d.captions, d.captionTextScale), (s.subtitles, s.captions, s.captionTextScale));
        Assert.Empty(s.bindings);
    }

    [Fact]
    public void Controls_that_do_not_exist_are_dropped_and_the_others_kept()
    {
        // Use mixes an unknown key, a good one and a number, and keeps only Key:T. Reload holds a
        // string instead of a list, so the whole action is dropped.
        File.WriteAllText(FilePath, """
            { "bindings": { "Use": ["Key:Banana", "Key:T", 5], "Jump": ["Pad:North"], "Reload": "R" } }
            """);

        var store = Reopened();

        Assert.Equal(new[] { "Key:T" }, store.Settings.bindings["Use"]);
        Assert.Equal(new[] { "Pad:North" }, store.Settings.bindings["Jump"]);
        Assert.False(store.Settings.bindings.ContainsKey("Reload"));
        // One name is listed for each action, not for each bad control: Use has two bad items but
        // appears once. A single warning covers both actions.
        Assert.Equal(new[] { "bindings.Use", "bindings.Reload" }, store.BrokenEntries);
        Assert.Equal(1, Warnings);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_file_that_is_no_record_reads_as_defaults_with_one_warning_and_is_written_again_on_a_change(string text)
    {
        // The three texts are broken syntax, valid JSON of the wrong shape, and an empty file.
        File.WriteAllText(FilePath, text);
        var store = Reopened();
        Assert.Equal(65f, store.Settings.fieldOfView);
        Assert.Equal(1, Warnings);

        // A failed load must not block saving: the change replaces the bad text, and the reopened
        // store reads 90.
        store.Change(s => s.fieldOfView = 90);
        Assert.Equal(90f, Reopened().Settings.fieldOfView);
    }

    [Fact]
    public void Values_set_out_of_range_are_kept_within_it()
    {
        // The field of view of 20 is raised to 60 and the dead zone of 2 lowered to MaxDeadZone.
        // NaN has no nearest limit and becomes 1, and a cap of 50 becomes null, meaning no choice.
        DesktopSettingsStore.Default.Change(s =>
        {
            s.fieldOfView = 20;
            s.mouseSensitivity = float.NaN;
            s.frameRateCap = 50;
            s.leftStickDeadZone = 2;
        });
        var s = Reopened().Settings;
        // Getting 60 and not the default 65 shows that the limit is applied before writing, since
        // a number out of range in the file reads as its default.
        Assert.Equal((60f, 1f, (int?)null, DesktopSettings.MaxDeadZone), (s.fieldOfView, s.mouseSensitivity, s.frameRateCap, s.leftStickDeadZone));
    }
}
