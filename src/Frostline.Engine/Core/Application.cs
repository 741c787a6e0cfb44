namespace Frostline.Engine;

/// <summary>Process-wide wishes the game hands to the host's frame loop.</summary>
public static class Application
{
    /// <summary>No cap: the host runs as fast as it can (or as the display's sync allows).</summary>
    public const int Uncapped = -1;

    private static readonly ContextLocal<int> targetFrameRate = new(() => Uncapped, inherit: true);

    /// <summary>
    /// Frames per second the host should not exceed; <see cref="Uncapped"/> (or any value of
    /// zero or less) lifts the cap.
    /// </summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate.Value;
        set => targetFrameRate.Value = value > 0 ? value : Uncapped;
    }
}
