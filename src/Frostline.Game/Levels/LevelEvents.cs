using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Levels;

/// <summary>A level load has begun; published before anything else changes.</summary>
public sealed class LevelLoading : Event
{
    public readonly LevelType level;

    public LevelLoading(LevelType level) => this.level = level;
}
