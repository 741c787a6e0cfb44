/*
 * Checks the platform values the engine reports: graphics interface, memory size, screen size and
 * frame rate cap. The two parsers are given text directly, so those cases do not depend on the
 * machine, while the other tests set values through SystemInfo, Screen and Application and read
 * them back. Such values live in the engine context, which each test instance ensures for itself
 * and Dispose puts back to defaults.
 */
namespace Frostline.Engine.Tests.Core;

public sealed class PlatformInfoTests : IDisposable
{
    // This test's own engine context: what it sets is seen by no other test.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// The test framework creates one instance per test case and disposes it afterwards, so this
    /// runs after each case.
    /// </summary>
    public void Dispose()
    {
        SystemInfo.Reset();
        Screen.Reset();
        Application.TargetFrameRate = Application.Uncapped;
    }

    /// <summary>
    /// ES text is recognised in any letter case and then split by version: 3.x gives OpenGLES3,
    /// while 2.0 and the differently written "ES-CM 1.1" give OpenGLES2. Other version text counts
    /// as desktop OpenGL, and blank or null text as no device.
    /// </summary>
    [Theory]
    [InlineData("OpenGL ES 3.2 Mesa 23.2.1", GraphicsDeviceType.OpenGLES3)]
    [InlineData("OpenGL ES 3.0 V@415.0", GraphicsDeviceType.OpenGLES3)]
    [InlineData("opengl es 3.1", GraphicsDeviceType.OpenGLES3)]
    [InlineData("OpenGL ES 2.0 build 1.13", GraphicsDeviceType.OpenGLES2)]
    [InlineData("OpenGL ES-CM 1.1", GraphicsDeviceType.OpenGLES2)]
    [InlineData("4.5 (Core Profile) Mesa 23.2.1", GraphicsDeviceType.OpenGLCore)]
    [InlineData("3.3.0 NVIDIA 535.104", GraphicsDeviceType.OpenGLCore)]
    [InlineData("  ", GraphicsDeviceType.Null)]
    [InlineData(null, GraphicsDeviceType.Null)]
    public void The_graphics_interface_is_read_from_the_OpenGL_version_text(string? version, GraphicsDeviceType expected) =>
        Assert.Equal(expected, SystemInfo.FromOpenGLVersion(version));

    /// <summary>
    /// Kilobytes are divided by 1024 and rounded down: 16314396 / 1024 gives 15932, and 1023 kB
    /// gives 0. MB is taken as it stands; a negative number or another unit such as GiB gives 0,
    /// and the MemTotal line may stand anywhere in the text.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16314396 kB\nMemFree:         1234 kB\n", 15932)]
    [InlineData("MemFree:         1234 kB\nMemTotal:        3145728 kB\n", 3072)]
    [InlineData("MemTotal: 2048 MB", 2048)]
    [InlineData("MemTotal:        1023 kB", 0)]
    [InlineData("MemTotal: lots", 0)]
    [InlineData("MemTotal: -5 kB", 0)]
    [InlineData("MemTotal: 12 GiB", 0)]
    [InlineData("MemTotal:", 0)]
    [InlineData("MemFree: 100 kB", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Total_memory_is_read_from_meminfo_and_unreadable_text_gives_zero(string? text, int megabytes) =>
        Assert.Equal(megabytes, SystemInfo.ParseMemInfo(text));

    [Fact]
    public void The_host_and_tests_set_the_reported_values_and_reset_brings_back_the_headless_ones()
    {
        // The real memory size differs between machines, so it is remembered here for comparison
        // after the reset.
        var machine = SystemInfo.SystemMemorySize;
        Assert.Equal(GraphicsDeviceType.Null, SystemInfo.GraphicsDeviceType);

        SystemInfo.SetGraphics(GraphicsDeviceType.OpenGLES3, "Adreno 640", "OpenGL ES 3.2");
        // A negative size is stored as 0.
        SystemInfo.SetSystemMemory(-10);
        Assert.Equal((GraphicsDeviceType.OpenGLES3, "Adreno 640", 0), (SystemInfo.GraphicsDeviceType, SystemInfo.GraphicsDeviceName, SystemInfo.SystemMemorySize));

        SystemInfo.Reset();
        Assert.Equal((GraphicsDeviceType.Null, "", machine), (SystemInfo.GraphicsDeviceType, SystemInfo.GraphicsDeviceName, SystemInfo.SystemMemorySize));
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_real_screen_size()
    {
        Screen.SetSize(1920, 1080);
        Screen.SetSize(0, 0);
        // One bad dimension rejects the whole call: the width of 800 is not taken over either.
        Screen.SetSize(800, -1);
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
    }

    [Theory]
    [InlineData(30, 30)]
    [InlineData(0, Application.Uncapped)]
    [InlineData(-7, Application.Uncapped)]
    public void A_frame_rate_cap_of_zero_or_less_means_no_cap(int set, int expected)
    {
        // Zero and negative values are normalised on setting, so reading back -7 gives Uncapped.
        Application.TargetFrameRate = set;
        Assert.Equal(expected, Application.TargetFrameRate);
    }
}
