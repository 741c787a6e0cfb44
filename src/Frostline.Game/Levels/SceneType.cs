namespace Frostline.Game.Levels;

/// <summary>The scenes of the game that are not levels.</summary>
public enum SceneType
{
    Menu = 0,
    Loading = 1,
    Endings = 2,
}
