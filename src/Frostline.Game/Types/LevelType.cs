namespace Frostline.Game.Types;

/// <summary>The levels of the game. Stored by name in saved games, so the names are part of the save format.</summary>
public enum LevelType
{
    Prologue = 0,
    ResearchStation = 1,
    Gorge = 2,
    DrillingStation = 3,
    RadioTower = 4,
    Dungeon1 = 5,
    Dungeon2 = 6,
    IceCave = 7,
    Test = 8,
}
