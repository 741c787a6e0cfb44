namespace Frostline.Game.Types;

/// <summary>The four endings; stored by name in the profile.</summary>
public enum EndingType
{
    Good = 0,
    Medium = 1,
    Bad = 2,
    Additional = 3,
}
