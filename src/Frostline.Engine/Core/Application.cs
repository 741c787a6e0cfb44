namespace Frostline.Engine;

/// <summary>Process-wide wishes the game hands to the host's frame loop.</summary>
public static class Application
{
    /// <summary>No cap: the host runs as fast as it can (or as the display's sync allows).</summary>
    public const int Uncapped = -1;

    private static readonly ContextLocal<int> targetFrameRate = new(() => Uncapped, inherit: true);
    private static readonly ContextLocal<int?> playerFrameRate = new(() => null, inherit: true);
    private static readonly ContextLocal<bool> focused = new(() => true, inherit: true);
    private static readonly ContextLocal<bool> quitRequested = new(() => false);

    /// <summary>
    /// Frames per second the host should not exceed; <see cref="Uncapped"/> (or any value of
    /// zero or less) lifts the cap.
    /// </summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate.Value;
        set => targetFrameRate.Value = value > 0 ? value : Uncapped;
    }

    /// <summary>
    /// The cap the player chose (<see cref="Uncapped"/> for none), or null while they have not
    /// chosen: then the game's own <see cref="TargetFrameRate"/> stands.
    /// </summary>
    public static int? PlayerFrameRate
    {
        get => playerFrameRate.Value;
        set => playerFrameRate.Value = value is { } v ? (v > 0 ? v : Uncapped) : null;
    }

    /// <summary>What the host caps at: the player's choice wins over the game's.</summary>
    public static int EffectiveFrameRate => PlayerFrameRate ?? TargetFrameRate;

    /// <summary>Whether the window has the keyboard; the host reports it every frame.</summary>
    public static bool IsFocused
    {
        get => focused.Value;
        set => focused.Value = value;
    }

    /// <summary>Asks the host to close the program after this frame.</summary>
    public static void Quit() => quitRequested.Value = true;

    public static bool IsQuitRequested => quitRequested.Value;
}
