using System.Collections;
using Frostline.Engine;
using Frostline.Game.Goals;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Enemies;

/// <summary>The research station's spawners start with the level once the lab has been entered.</summary>
public sealed class EnemySpawnResearch : Component
{
    protected override void Start() => StartRoutine(Wait());

    private IEnumerator Wait()
    {
        while (PlayerManager.Current?.IsExistsPlayer() != true) yield return null;
        if (GoalManager.Current?.IsGoalDone(GoalName.GetIntoLab) ?? true) EnemyManager.Current?.StartRespawnEnemies();
    }
}
