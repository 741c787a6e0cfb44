using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>Music is to pause (the pause track plays, every other sound holds) or to resume.</summary>
public sealed class PauseMusicEvent : Event
{
    public readonly bool isPaused;

    public PauseMusicEvent(bool isPaused) => this.isPaused = isPaused;
}
