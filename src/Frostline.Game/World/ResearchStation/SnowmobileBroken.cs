/*
 * Leads the broken snowmobile through ski, key and gas to a way out of the level. SetState shows
 * the scene for a state and, through Want, tells the interactable which item comes next;
 * UpdateState steps on and reports the hints. NeedLeaveLevel opens the exit and listens to it
 * through a LeaveLevelSubscription, and OnLeave records Completed when the player goes.
 */
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

public enum SnowmobileBrokenState
{
    NeedSki = 0,
    NeedKey = 1,
    NeedGas = 2,
    NeedLeaveLevel = 3,
    Completed = 4,
}

/// <summary>
/// The broken snowmobile in the hangar: a ski, its key and a can of fuel make it go; then the way
/// out by it is open, and driving off opens the gate for good.
/// </summary>
public sealed class SnowmobileBroken : InteractableController<SnowmobileBrokenState>
{
    // Set on the object in the scene.
    public InventoryItemInfo? snowmobileSki;
    public InventoryItemInfo? snowmobileKey;
    public InventoryItemInfo? snowmobileGas;
    public string messageSki = "";
    public string messageKey = "";
    public string messageGas = "";
    public MessageLookTrigger? lookTrigger;
    public SceneObject? readySnowmobileSki;
    public SceneObject? gateClosed;
    public SceneObject? gateOpened;
    public SceneObject? hangarEnterTrigger;
    public SceneObject? snowmobileBroken;
    public SceneObject? snowmobileFixed;
    public LeaveLevel? leaveLevel;

    /// <summary>
    /// The hold on the exit while NeedLeaveLevel waits for the player, otherwise null. Kept apart
    /// from subscriptions so that it can be let go alone.
    /// </summary>
    private Subscription? leaving;

    /// <summary>
    /// The lines before the switch describe a sledge with its ski on but not yet running: gate
    /// closed, exit hidden, interaction on. Each case changes only its differences, so NeedKey and
    /// NeedGas have just their item to name.
    /// </summary>
    public override void SetState(SnowmobileBrokenState value)
    {
        State = value;
        logger.Log(value);
        readySnowmobileSki?.SetActive(true);
        interactable?.SetActiveInteract(true);
        lookTrigger?.SceneObject.SetActive(true);
        gateClosed?.SetActive(true);
        gateOpened?.SetActive(false);
        snowmobileBroken?.SetActive(true);
        snowmobileFixed?.SetActive(false);
        leaveLevel?.SceneObject.SetActive(false);
        switch (value)
        {
            case SnowmobileBrokenState.NeedSki:
                // The one state in which the fitted ski is hidden.
                readySnowmobileSki?.SetActive(false);
                Want(messageSki, snowmobileSki);
                break;
            case SnowmobileBrokenState.NeedKey:
                Want(messageKey, snowmobileKey);
                break;
            case SnowmobileBrokenState.NeedGas:
                Want(messageGas, snowmobileGas);
                break;
            case SnowmobileBrokenState.NeedLeaveLevel:
                if (leaveLevel != null)
                {
                    leaveLevel.SceneObject.SetActive(true);
                    // Lets go of an earlier hold first; applying this state twice would otherwise
                    // leave OnLeave on the exit twice.
                    leaving?.Unsubscribe();
                    leaving = new LeaveLevelSubscription(leaveLevel, OnLeave);
                    // Handed to the shared list as well, so it is released with the others if the
                    // player never leaves.
                    subscriptions.Add(leaving);
                }
                lookTrigger?.SceneObject.SetActive(false);
                interactable?.SetActiveInteract(false);
                break;
            // OnLeave doesn't come through here, so this shows the aftermath when Completed is
            // applied as a state: the gate open, the fixed snowmobile in place of the broken one,
            // and the exit still hidden by the lines above.
            case SnowmobileBrokenState.Completed:
                lookTrigger?.SceneObject.SetActive(false);
                interactable?.SetActiveInteract(false);
                gateClosed?.SetActive(false);
                gateOpened?.SetActive(true);
                hangarEnterTrigger?.SetActive(false);
                snowmobileBroken?.SetActive(false);
                snowmobileFixed?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Keeps the message and the wanted item in step, so the text the player reads names what the
    /// interactable asks for.
    /// </summary>
    private void Want(string message, InventoryItemInfo? item)
    {
        lookTrigger?.SetMessageKey(message);
        if (interactable != null) interactable.currentItem = item;
    }

    /// <summary>
    /// NeedKey moves on without a hint of its own. NeedLeaveLevel has no case because only the
    /// exit, through OnLeave, ends it.
    /// </summary>
    protected override void UpdateState()
    {
        switch (State)
        {
            case SnowmobileBrokenState.NeedSki:
                SetState(SnowmobileBrokenState.NeedKey);
                EventBus.Default.Dispatch(new HintDoneEvent(GoalName.HeadToDrillingStation, HintName.FindSnowmobileSki));
                break;
            case SnowmobileBrokenState.NeedKey:
                SetState(SnowmobileBrokenState.NeedGas);
                break;
            case SnowmobileBrokenState.NeedGas:
                SetState(SnowmobileBrokenState.NeedLeaveLevel);
                EventBus.Default.Dispatch(new HintDoneEvent(GoalName.HeadToDrillingStation, HintName.FindGasCanister));
                break;
        }
    }

    private void OnLeave()
    {
        leaving?.Unsubscribe();
        leaving = null;
        // The goal is reported only from NeedLeaveLevel, and State moves on before the dispatch,
        // so it goes out once.
        if (State != SnowmobileBrokenState.NeedLeaveLevel) return;
        // The level goes away now: only the record moves on.
        State = SnowmobileBrokenState.Completed;
        logger.Log(State);
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.HeadToDrillingStation));
    }
}

/// <summary>A level script's hold on an exit's last word before the level changes.</summary>
public sealed class LeaveLevelSubscription : Subscription
{
    public readonly LeaveLevel exit;
    public readonly Action callback;

    public LeaveLevelSubscription(LeaveLevel exit, Action callback)
    {
        this.exit = exit;
        this.callback = callback;
        // Listening starts with construction; whoever creates the object must keep it to be able
        // to unsubscribe.
        exit.onBeforeChangeLevel += callback;
    }

    /// <summary>
    /// Removing the last callback leaves null, so Nothing takes its place and the exit's delegate
    /// is not left null. Removing a callback that is no longer there changes nothing, so a second
    /// call does no harm.
    /// </summary>
    public void Unsubscribe() => exit.onBeforeChangeLevel = (exit.onBeforeChangeLevel - callback) ?? LeaveLevel.Nothing;
}
