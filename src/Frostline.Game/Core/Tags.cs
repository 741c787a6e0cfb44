namespace Frostline.Game.Core;

/// <summary>Scene tags the code looks for.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "enemy";
}
