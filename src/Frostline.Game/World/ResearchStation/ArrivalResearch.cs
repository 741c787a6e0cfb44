using System.Collections;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

/// <summary>Back from the gorge, the station is seen again from the road before the player walks in.</summary>
public sealed class ArrivalResearch : Engine.Component
{
    // Set on the object in the scene.
    public Cutscene? enterResearch;

    protected override void OnEnable() => StartRoutine(Wait());

    private IEnumerator Wait()
    {
        while (PlayerManager.Current is not { } players || !players.IsExistsPlayer()) yield return null;
        var respawn = PlayerManager.Current!.Player!.Respawn;
        if (respawn is { respawnType: PlayerRespawnType.ChangeLevel, levelFrom: LevelType.Gorge }) enterResearch?.PlayOnAwake();
    }
}
