using Frostline.Engine;
using Frostline.Game.Types;

namespace Frostline.Game.Audio;

/// <summary>The tracks of one level, played in order.</summary>
public sealed class MusicLevel
{
    public LevelType level;
    [Required]
    public List<MusicInfo> playlist = new();

    public MusicLevel()
    {
    }

    public MusicLevel(LevelType level, params MusicInfo[] playlist)
    {
        this.level = level;
        this.playlist = playlist.ToList();
    }
}

/// <summary>Every level's playlist; sits among the music manager's children.</summary>
public sealed class MusicLevels : Component
{
    [Required]
    public MusicLevel[] musicLevels = Array.Empty<MusicLevel>();

    /// <summary>The playlist of the one entry for the level. A level without exactly one is an authoring error.</summary>
    public List<MusicInfo> GetLevelPlaylist(LevelType level)
    {
        MusicLevel? found = null;
        foreach (var entry in musicLevels)
        {
            if (entry == null || entry.level != level) continue;
            if (found != null) throw new InvalidOperationException($"Level {level} has more than one music playlist");
            found = entry;
        }
        if (found == null) throw new InvalidOperationException($"Level {level} has no music playlist");
        return found.playlist;
    }
}
