namespace Frostline.Game.Types;

/// <summary>Stored by name in the saved player state.</summary>
public enum DifficultyType
{
    Ghost = 0,
    Easy = 1,
    Normal = 2,
    Hard = 3,
    Extreme = 4,
}
