using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Settings;

/// <summary>The saved game's difficulty was set (when a new game starts).</summary>
public sealed class DifficultyChangedEvent : Event
{
    public readonly DifficultyType difficulty;

    public DifficultyChangedEvent(DifficultyType difficulty) => this.difficulty = difficulty;
}
