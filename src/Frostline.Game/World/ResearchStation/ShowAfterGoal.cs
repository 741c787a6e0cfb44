using System.Collections;
using Frostline.Engine;
using Frostline.Game.Goals;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

/// <summary>Shows its object only once a goal of the story is done (the way back's exit, say); hidden before.</summary>
public sealed class ShowAfterGoal : Component
{
    public GoalName goal;
    public SceneObject? target;

    protected override void OnEnable() => StartRoutine(Wait());

    private IEnumerator Wait()
    {
        while (PlayerManager.Current is not { } players || !players.IsExistsPlayer()) yield return null;
        target?.SetActive(GoalManager.Current?.IsGoalDone(goal) ?? false);
    }
}
