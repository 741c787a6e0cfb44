using Frostline.Engine;
using Frostline.Game.Types;


namespace Frostline.Game.Persistence;

/// <summary>Values that matter only while the application runs; never stored.</summary>
public sealed class SessionManager
{
    private static readonly ContextLocal<SessionManager?> defaultManager = new(() => null);

    public static SessionManager Default => defaultManager.Value ??= new SessionManager();

    /// <summary>Forgets the session (tests).</summary>
    public static void ResetDefault() => defaultManager.Value = null;

    /// <summary>Whether the start screens have been passed once in this run.</summary>
    public bool IsStarted { get; set; }

    /// <summary>The difficulty of the game being started or played.</summary>
    public DifficultyType Difficulty { get; set; } = DifficultyType.Ghost;

    /// <summary>The interface pointer ("map", "shop") that asked for a menu page, if any.</summary>
    public string? RequestedUIHint { get; set; }
}
