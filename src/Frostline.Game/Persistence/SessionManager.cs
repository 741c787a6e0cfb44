using Frostline.Engine;
using Frostline.Game.Core;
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

    private readonly List<Notice> notices = new();
    private readonly HashSet<NoticeType> toldOnce = new();

    /// <summary>Messages waiting for the player, oldest first; the menu shows them until dismissed.</summary>
    public IReadOnlyList<Notice> Notices => notices;

    /// <summary>Adds a message for the player, unless the same one is waiting already, and announces it.</summary>
    public void Notify(Notice notice)
    {
        if (notices.Contains(notice)) return;
        notices.Add(notice);
        EventBus.Default.Dispatch(new NoticeAdded(notice));
    }

    /// <summary>Like <see cref="Notify"/>, but a message of this type is given at most once in the run.</summary>
    public void NotifyOnce(Notice notice)
    {
        if (toldOnce.Add(notice.Type)) Notify(notice);
    }

    /// <summary>The player has read the message.</summary>
    public void Dismiss(Notice notice) => notices.Remove(notice);
}
