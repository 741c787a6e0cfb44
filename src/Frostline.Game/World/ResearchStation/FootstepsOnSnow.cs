using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

/// <summary>After the cutscene along the squad's tracks: the tracks are gone under the snow, the squad's goal is reached.</summary>
public sealed class FootstepsOnSnow : AfterCutscene
{
    // Set on the object in the scene.
    public SceneObject? footsteps;

    protected override void OnCutsceneStopped()
    {
        base.OnCutsceneStopped();
        footsteps?.SetActive(false);
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.FindOutYourSquad));
    }
}
