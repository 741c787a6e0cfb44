/*
 * Checks which quality a machine is recommended and when that recommendation is stored. The rule
 * is tried first as a plain function of graphics interface and memory, then through the SystemInfo
 * report that Init relies on. The launch tests prepare the machine report and launch count before
 * calling Init, then look at the setting, the stored file, the recorded events and the log. The
 * report is process-wide, so the rig resets it after each test.
 */
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Settings;

public sealed class RecommendedQualityTests : IDisposable
{
    private readonly QualityRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The pairs sit on both sides of the limits. OpenGLES3 gets High from 3072, Medium from 2048
    /// and Low below, with 0 and -1 counting as little memory. Metal goes straight from Low to High
    /// at 2048. The remaining interfaces get one fixed answer here, even with ample memory.
    /// </summary>
    [Theory]
    [InlineData(GraphicsDeviceType.OpenGLES3, 3072, QualityType.High)]
    [InlineData(GraphicsDeviceType.OpenGLES3, 12000, QualityType.High)]
    [InlineData(GraphicsDeviceType.OpenGLES3, 3071, QualityType.Medium)]
    [InlineData(GraphicsDeviceType.OpenGLES3, 2048, QualityType.Medium)]
    [InlineData(GraphicsDeviceType.OpenGLES3, 2047, QualityType.Low)]
    [InlineData(GraphicsDeviceType.OpenGLES3, 1536, QualityType.Low)]
    [InlineData(GraphicsDeviceType.OpenGLES3, 0, QualityType.Low)]
    [InlineData(GraphicsDeviceType.OpenGLES3, -1, QualityType.Low)]
    [InlineData(GraphicsDeviceType.Metal, 2048, QualityType.High)]
    [InlineData(GraphicsDeviceType.Metal, 6144, QualityType.High)]
    [InlineData(GraphicsDeviceType.Metal, 2047, QualityType.Low)]
    [InlineData(GraphicsDeviceType.OpenGLES2, 8192, QualityType.Low)]
    [InlineData(GraphicsDeviceType.OpenGLCore, 32768, QualityType.Medium)]
    [InlineData(GraphicsDeviceType.OpenGLCore, 512, QualityType.Medium)]
    [InlineData(GraphicsDeviceType.Vulkan, 8192, QualityType.Medium)]
    [InlineData(GraphicsDeviceType.Direct3D11, 8192, QualityType.Medium)]
    [InlineData(GraphicsDeviceType.Null, 8192, QualityType.Medium)]
    public void The_recommendation_follows_the_graphics_interface_and_memory(GraphicsDeviceType device, int megabytes, QualityType expected)
    {
        Assert.Equal(expected, QualityExtension.GetRecommendedQuality(device, megabytes));
        // The overload without arguments must reach the same answer from the reported machine, so
        // the report is set to the same pair first.
        SystemInfo.SetGraphics(device, "device", "version");
        SystemInfo.SetSystemMemory(megabytes);
        Assert.Equal(expected, QualityExtension.GetRecommendedQuality());
    }

    [Fact]
    public void Every_quality_is_listed_once_lowest_first()
    {
        // The comparison includes order, on which tests that index AllValues or compare neighbours
        // depend.
        Assert.Equal(new[] { QualityType.Low, QualityType.Medium, QualityType.High, QualityType.Ultra }, QualityExtension.AllValues);
    }

    /// <summary>
    /// The manager is made outside a scene, so the caller runs Init itself. The caller also
    /// disposes the capture, and reads its lines afterwards.
    /// </summary>
    private static QualityManager ManagerWithLog(out LogCapture log)
    {
        log = new LogCapture(masterSwitch: true);
        return new QualityManager { logger = Logger.Named(nameof(QualityManager), true) };
    }

    [Theory]
    [InlineData(GraphicsDeviceType.OpenGLES3, 3072, QualityType.High)]
    [InlineData(GraphicsDeviceType.OpenGLES3, 2048, QualityType.Medium)]
    [InlineData(GraphicsDeviceType.Metal, 2048, QualityType.High)]
    [InlineData(GraphicsDeviceType.OpenGLCore, 16000, QualityType.Medium)]
    public void The_first_launch_stores_the_recommended_quality_and_says_so(GraphicsDeviceType device, int megabytes, QualityType expected)
    {
        SystemInfo.SetGraphics(device, "device", "version");
        SystemInfo.SetSystemMemory(megabytes);
        SettingsManager.Default.Load();
        // The recommendation depends on the launch count: with 0 or 2 the stored choice is kept,
        // as the next test shows.
        SettingsManager.Default.LaunchCount++;
        var manager = ManagerWithLog(out var log);
        using (log) manager.Init();

        Assert.Equal(expected, SettingsManager.Default.Quality);
        // Reads the settings back through the file manager, since a quality changed only in memory
        // would be lost at the next start.
        Assert.True(FileManager.Default.TryRead<Frostline.Game.Persistence.Settings>("settings", out var stored));
        Assert.Equal(expected.ToString(), stored.quality);
        // Single also fails on a second event, so the change must be announced exactly once.
        Assert.Equal(expected, Assert.Single(rig.sandbox.EventsOf<QualityChanged>()).quality);
        Assert.Contains(log.lines, l => l.message == $"QualityManager: Recommended quality: {expected}");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Other_launches_keep_the_stored_choice_whatever_the_machine_would_get(int launchCount)
    {
        SettingsManager.Default.Quality = QualityType.Low;
        SettingsManager.Default.LaunchCount = launchCount;
        // The set-up above changes the quality itself, so its events are dropped before Init is
        // watched.
        rig.sandbox.Events.Clear();
        // Metal with ample memory is recommended High, so a Low that survives Init cannot come
        // from the recommendation.
        SystemInfo.SetGraphics(GraphicsDeviceType.Metal, "device", "version");
        SystemInfo.SetSystemMemory(8192);

        var manager = ManagerWithLog(out var log);
        using (log) manager.Init();

        Assert.Equal(QualityType.Low, SettingsManager.Default.Quality);
        Assert.Empty(rig.sandbox.Events);
        Assert.DoesNotContain(log.lines, l => l.message.Contains("Recommended quality"));
    }
}
