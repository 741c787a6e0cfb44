using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>A new player object stands in the level.</summary>
public sealed class PlayerCreateEvent : Event
{
}

/// <summary>The player's health after a change (a hit, an aid kit); saved with the game at once.</summary>
public sealed class PlayerHealthChanged : Event
{
    public readonly float currentHealth;

    public PlayerHealthChanged(float currentHealth) => this.currentHealth = currentHealth;
}

/// <summary>
/// The player died. <c>deathPoint</c> is where a come-back puts the new player; with
/// <c>onlyLoadSave</c> there is no come-back offer and the newest save is loaded.
/// </summary>
public sealed class PlayerDeathEvent : Event
{
    public readonly Transform deathPoint;
    public readonly bool onlyLoadSave;

    public PlayerDeathEvent(Transform deathPoint, bool onlyLoadSave)
    {
        this.deathPoint = deathPoint;
        this.onlyLoadSave = onlyLoadSave;
    }
}

/// <summary>The player took a hit: the blood overlay flashes.</summary>
public sealed class ShowBloodScreen : Event
{
}

/// <summary>A scripted explosion caught the player: no come-back, the newest save is loaded.</summary>
public sealed class PlayerExploded : Event
{
}
