using Frostline.Engine;
using Frostline.Game.Types;

namespace Frostline.Game.Settings;

/// <summary>The quality levels in order, and the quality a machine is offered on its first launch.</summary>
public static class QualityExtension
{
    public const int Size1Gb = 1024;
    public const int Size2Gb = 2048;
    public const int Size3Gb = 3072;

    /// <summary>Every quality level, lowest first.</summary>
    public static IReadOnlyList<QualityType> AllValues { get; } = Enum.GetValues<QualityType>();

    // From a memory threshold (MB) upwards, sorted by threshold.
    private static readonly (int fromMegabytes, QualityType quality)[] openGLES3 =
    {
        (0, QualityType.Low),
        (Size2Gb, QualityType.Medium),
        (Size3Gb, QualityType.High),
    };

    private static readonly (int fromMegabytes, QualityType quality)[] metal =
    {
        (0, QualityType.Low),
        (Size2Gb, QualityType.High),
        (Size3Gb, QualityType.High),
    };

    /// <summary>The recommendation for this machine, from what the host reported.</summary>
    public static QualityType GetRecommendedQuality() =>
        GetRecommendedQuality(SystemInfo.GraphicsDeviceType, SystemInfo.SystemMemorySize);

    /// <summary>
    /// OpenGL ES 2 gets Low; OpenGL ES 3 and Metal the entry of their table with the largest
    /// threshold not above the memory; any other interface Medium.
    /// </summary>
    public static QualityType GetRecommendedQuality(GraphicsDeviceType device, int memoryMegabytes) => device switch
    {
        GraphicsDeviceType.OpenGLES2 => QualityType.Low,
        GraphicsDeviceType.OpenGLES3 => ByMemory(openGLES3, memoryMegabytes),
        GraphicsDeviceType.Metal => ByMemory(metal, memoryMegabytes),
        _ => QualityType.Medium,
    };

    private static QualityType ByMemory((int fromMegabytes, QualityType quality)[] table, int memoryMegabytes)
    {
        // Unknown (0 or less) memory falls to the first entry, the cautious one.
        var chosen = table[0].quality;
        foreach (var (from, quality) in table)
            if (from <= memoryMegabytes) chosen = quality;
        return chosen;
    }
}
