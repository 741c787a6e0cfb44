using Frostline.Engine;
using Frostline.Game.Types;

namespace Frostline.Game.Player;

/// <summary>One created player object, owned by the player manager: its kind, its object, where it appeared, whether it died.</summary>
public sealed class PlayerInfo
{
    public PlayerInfo(PlayerType type, SceneObject sceneObject, PlayerRespawn? respawn)
    {
        Type = type;
        SceneObject = sceneObject;
        Respawn = respawn;
    }

    public PlayerType Type { get; }
    public SceneObject SceneObject { get; }

    /// <summary>The point it was created at; none after a come-back or a scripted swap.</summary>
    public PlayerRespawn? Respawn { get; }

    public bool IsDead { get; internal set; }

    public override string ToString() => $"{Type} '{SceneObject.Name}'{(IsDead ? " (dead)" : "")}";
}
