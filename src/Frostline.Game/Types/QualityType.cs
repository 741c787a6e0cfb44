namespace Frostline.Game.Types;

/// <summary>Graphics quality levels; stored by name in the settings.</summary>
public enum QualityType
{
    Low = 0,
    Medium = 1,
    High = 2,
    Ultra = 3,
}
