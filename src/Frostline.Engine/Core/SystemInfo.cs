using System.Globalization;

namespace Frostline.Engine;

/// <summary>The graphics interface the picture is drawn with.</summary>
public enum GraphicsDeviceType
{
    /// <summary>Nothing draws (headless runs).</summary>
    Null = 0,
    OpenGLES2,
    OpenGLES3,
    OpenGLCore,
    Metal,
    Vulkan,
    Direct3D11,
}

/// <summary>
/// What the machine reports about itself: graphics interface and device, and memory. The host
/// fills it at start-up; tests set the values they need.
/// </summary>
public static class SystemInfo
{
    private static readonly ContextLocal<(GraphicsDeviceType type, string name, string version)> graphics =
        new(() => (GraphicsDeviceType.Null, "", ""), inherit: true);
    private static readonly Lazy<int> machineMemory = new(ReadSystemMemoryMegabytes);
    private static readonly ContextLocal<int?> memory = new(() => null, inherit: true);

    public static GraphicsDeviceType GraphicsDeviceType => graphics.Value.type;
    public static string GraphicsDeviceName => graphics.Value.name;
    public static string GraphicsDeviceVersion => graphics.Value.version;

    /// <summary>Memory of the machine in megabytes (0 when unknown).</summary>
    public static int SystemMemorySize => memory.Value ?? machineMemory.Value;

    public static void SetGraphics(GraphicsDeviceType type, string name, string version) =>
        graphics.Value = (type, name ?? "", version ?? "");

    public static void SetSystemMemory(int megabytes) => memory.Value = Math.Max(0, megabytes);

    /// <summary>Back to what a headless run reports: no graphics, the machine's real memory.</summary>
    public static void Reset()
    {
        SetGraphics(GraphicsDeviceType.Null, "", "");
        memory.Value = null;
    }

    /// <summary>
    /// The interface named by an OpenGL version string: "OpenGL ES 3.2 Mesa ..." is ES 3, "OpenGL
    /// ES 2.0" or "OpenGL ES-CM 1.1" ES 2 and below, any other non-empty text desktop OpenGL.
    /// </summary>
    public static GraphicsDeviceType FromOpenGLVersion(string? version)
    {
        if (string.IsNullOrWhiteSpace(version)) return GraphicsDeviceType.Null;
        var v = version.Trim();
        const string es = "OpenGL ES";
        if (!v.StartsWith(es, StringComparison.OrdinalIgnoreCase)) return GraphicsDeviceType.OpenGLCore;
        // "OpenGL ES 3.1", "OpenGL ES-CM 1.1": the major version is the first digit after the prefix.
        var digit = v.Skip(es.Length).FirstOrDefault(char.IsAsciiDigit);
        return digit >= '3' ? GraphicsDeviceType.OpenGLES3 : GraphicsDeviceType.OpenGLES2;
    }

    /// <summary>
    /// Total memory in megabytes from the text of /proc/meminfo ("MemTotal: 16314396 kB");
    /// 0 when the line is missing or unreadable.
    /// </summary>
    public static int ParseMemInfo(string? text)
    {
        if (text == null) return 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount)) return 0;
            var unit = parts.Length > 1 ? parts[1] : "kB";
            var bytes = unit switch
            {
                "kB" or "KB" or "kb" => amount * 1024L,
                "MB" or "mB" => amount * 1024L * 1024L,
                "B" => amount,
                _ => -1L,
            };
            if (bytes < 0) return 0;
            return (int)Math.Min(bytes / (1024L * 1024L), int.MaxValue);
        }
        return 0;
    }

    /// <summary>The kernel's total on Linux; elsewhere what the runtime knows of the machine's memory.</summary>
    private static int ReadSystemMemoryMegabytes()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/meminfo"))
            {
                var mb = ParseMemInfo(File.ReadAllText("/proc/meminfo"));
                if (mb > 0) return mb;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        var total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return total > 0 ? (int)Math.Min(total / (1024L * 1024L), int.MaxValue) : 0;
    }
}
