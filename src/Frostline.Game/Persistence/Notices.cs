using Frostline.Game.Core;

namespace Frostline.Game.Persistence;

/// <summary>What the game tells the player in a few words when something went wrong with a game or its files.</summary>
public enum NoticeType
{
    /// <summary>A saved game could not be opened.</summary>
    SaveNotOpened,

    /// <summary>A level could not be loaded.</summary>
    LevelNotLoaded,

    /// <summary>Progress can't be saved; the detail names the folder.</summary>
    CannotSave,

    /// <summary>Saved games on disk could not be opened (their key was lost).</summary>
    SavesUnreadable,
}

/// <summary>One message for the player; <see cref="Detail"/> fills the text's "{0}".</summary>
public sealed record Notice(NoticeType Type, string? Detail = null);

/// <summary>A notice was added to the session's list.</summary>
public sealed class NoticeAdded : Event
{
    public readonly Notice notice;

    public NoticeAdded(Notice notice) => this.notice = notice;
}
