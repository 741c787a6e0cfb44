namespace Frostline.Game.Levels;

/// <summary>Whether a scene change of the level manager is under way.</summary>
public enum LoadLevelState
{
    Processing = 0,
    Completed = 1,
}
