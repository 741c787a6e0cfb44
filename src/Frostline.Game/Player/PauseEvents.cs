using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>Gameplay was paused or resumed; interface pieces that hide during a pause follow it.</summary>
public sealed class PauseEvent : Event
{
    public readonly bool isPaused;

    public PauseEvent(bool isPaused) => this.isPaused = isPaused;
}

/// <summary>The pause menu is to open (true) or close (false).</summary>
public sealed class PauseMenuEvent : Event
{
    public readonly bool isPaused;

    public PauseMenuEvent(bool isPaused) => this.isPaused = isPaused;
}
