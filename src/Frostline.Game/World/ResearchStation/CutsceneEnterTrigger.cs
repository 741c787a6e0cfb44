using Frostline.Engine;
using Frostline.Game.Goals;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

/// <summary>
/// A volume that plays its cutscene when the player walks in (a seen cutscene ignores it). With a
/// goal required, it waits for that goal: walked through earlier, it plays on a later visit.
/// </summary>
public sealed class CutsceneEnterTrigger : Component
{
    public Cutscene? cutscene;
    public GoalName? requiredGoal;

    protected override void OnTriggerEnter(Collider other)
    {
        if (cutscene == null || !TriggerContacts.IsPlayer(other)) return;
        if (requiredGoal is { } goal && !(GoalManager.Current?.IsGoalDone(goal) ?? true)) return;
        cutscene.Play();
    }
}
