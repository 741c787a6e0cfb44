using Frostline.Engine;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

public enum LivingSpacesState
{
    NeedJacket = 0,
    Completed = 1,
}

/// <summary>
/// The living quarters: without the jacket from the closet the door out to the yard can't be used
/// and the volume before it says why; once it is on, the door works and the goal is reached.
/// </summary>
public sealed class LivingSpaces : Controller<LivingSpacesState>
{
    // Set on the object in the scene.
    public Collider? switchCollider;
    public SceneObject? jacketInCloset;
    public MessageEnterTrigger? enterTrigger;

    protected override void OnEnable()
    {
        base.OnEnable();
        subscriptions.Add(EventBus.Default.Subscribe<JacketApplied>(OnJacketApplied));
    }

    public override void SetState(LivingSpacesState value)
    {
        State = value;
        logger.Log(value);
        var cold = value == LivingSpacesState.NeedJacket;
        jacketInCloset?.SetActive(cold);
        if (switchCollider != null) switchCollider.Enabled = !cold;
        enterTrigger?.SceneObject.SetActive(cold);
    }

    protected override void UpdateState()
    {
        if (State != LivingSpacesState.NeedJacket) return;
        SetState(LivingSpacesState.Completed);
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.FindWayToKeepWarm));
    }

    private void OnJacketApplied(JacketApplied e)
    {
        var player = PlayerManager.Current;
        if (player != null && player.IsExistsPlayer()) AudioManager.Current?.Play(e.jacket?.appliedSound, player.Player!.SceneObject);
        UpdateState();
    }
}
