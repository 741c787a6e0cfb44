using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>
/// The one switch of the gameplay pause. Panels that only freeze play (notes, item windows,
/// confirmations) write <see cref="IsPaused"/>; the pause button goes through <see cref="Pause"/>
/// and the pause menu's continue through <see cref="Resume"/>, which also open and close the menu.
/// </summary>
public static class PlayerPauseHandler
{
    /// <summary>The framework's gameplay pause: while set, game time, physics and game-time waits stand still.</summary>
    public static bool IsPaused
    {
        get => LocalPlayer.IsGameplayPaused;
        set
        {
            LocalPlayer.IsGameplayPaused = value;
            EventBus.Default.Dispatch(new PauseEvent(value));
        }
    }

    public static void Pause()
    {
        IsPaused = true;
        EventBus.Default.Dispatch(new PauseMenuEvent(true));
    }

    public static void Resume()
    {
        IsPaused = false;
        EventBus.Default.Dispatch(new PauseMenuEvent(false));
    }
}
