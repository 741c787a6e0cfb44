namespace Frostline.Game.Types;

/// <summary>The kinds of player object: walking, or one of the two snowmobile rigs.</summary>
public enum PlayerType
{
    Human = 0,
    Snowmobile = 1,
    BigSnowmobile = 2,
}

/// <summary>What a respawn point is for.</summary>
public enum PlayerRespawnType
{
    Test = 0,
    StartGame = 1,
    ChangeLevel = 2,
    Terminal = 3,
}
