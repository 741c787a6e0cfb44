using Frostline.Engine;
using Frostline.Game.Types;

namespace Frostline.Game.Player;

/// <summary>
/// A place where the player may appear. Its object's name is what a saved game stores, so names
/// are unique among a scene's respawn points. The three values are set while the scene is built
/// and stay fixed once the object is awake.
/// </summary>
[SavedByName("respawn")]
public sealed class PlayerRespawn : Component
{
    private PlayerType kind;
    private PlayerRespawnType purpose;
    private LevelType from;
    private bool fixedInPlace;

    /// <summary>The kind of player created at this point.</summary>
    public PlayerType playerType => kind;

    /// <summary>What the point is for.</summary>
    public PlayerRespawnType respawnType => purpose;

    /// <summary>For <see cref="PlayerRespawnType.ChangeLevel"/> points: the level the player arrives from.</summary>
    public LevelType levelFrom => from;

    /// <summary>Sets the point up; only while its scene is being built.</summary>
    /// <exception cref="InvalidOperationException">The point is already awake.</exception>
    public PlayerRespawn Configure(PlayerType playerType, PlayerRespawnType respawnType, LevelType levelFrom = LevelType.Prologue)
    {
        if (fixedInPlace)
            throw new InvalidOperationException($"Respawn point '{Name}' is already in play; its settings belong to the scene");
        kind = playerType;
        purpose = respawnType;
        from = levelFrom;
        return this;
    }

    protected override void Awake() => fixedInPlace = true;

    public override string ToString() => respawnType == PlayerRespawnType.ChangeLevel
        ? $"{Name} ({playerType}, {respawnType} from {levelFrom})"
        : $"{Name} ({playerType}, {respawnType})";
}
