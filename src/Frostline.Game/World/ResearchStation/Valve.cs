/*
 * Opens the fuel line in two steps: the fitted wheel takes NeedValve to NeedRotate, and the arm's
 * own OPENED report takes that to Completed. SetState starts the arm turning and OnArm waits for
 * its end, so ValveCompleted goes out only after the turn.
 */
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

public enum ValveState
{
    NeedValve = 0,
    NeedRotate = 1,
    Completed = 2,
}

/// <summary>The fuel line's valve seat: the valve wheel fitted turns open and lets fuel to the generator.</summary>
public sealed class Valve : InteractableController<ValveState>
{
    // Set on the object in the scene.
    public Switch? valveArm;
    public MessageLookTrigger? lookTrigger;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (valveArm != null) subscriptions.Add(valveArm.OnStateChange(OnArm));
    }

    /// <summary>
    /// Before the switch all is set as for a fitted wheel: arm shown, nothing to use or read.
    /// NeedValve alone reverses the three.
    /// </summary>
    public override void SetState(ValveState value)
    {
        State = value;
        logger.Log(value);
        interactable?.SetActiveInteract(false);
        valveArm?.SceneObject.SetActive(true);
        lookTrigger?.SceneObject.SetActive(false);
        switch (value)
        {
            case ValveState.NeedValve:
                interactable?.SetActiveInteract(true);
                valveArm?.SceneObject.SetActive(false);
                lookTrigger?.SceneObject.SetActive(true);
                break;
            case ValveState.NeedRotate:
                // The arm must report OPENED to go further, so it is moved and not placed.
                QuietSwitch.Move(this, valveArm, open: true);
                break;
            case ValveState.Completed:
                // Placed without a report, which also fits an arm that has just finished its turn.
                QuietSwitch.Place(this, valveArm, open: true);
                break;
        }
    }

    protected override void UpdateState()
    {
        switch (State)
        {
            case ValveState.NeedValve:
                SetState(ValveState.NeedRotate);
                break;
            case ValveState.NeedRotate:
                // Recorded before the events, so their handlers find the valve already Completed.
                SetState(ValveState.Completed);
                EventBus.Default.Dispatch(new ValveCompleted());
                EventBus.Default.Dispatch(new HintDoneEvent(GoalName.RestorePower, HintName.OpenFuelLine));
                break;
        }
    }

    private void OnArm(SwitchState s)
    {
        // Other reports from the arm, or an OPENED outside NeedRotate, are ignored, so the fuel is
        // announced once.
        if (s == SwitchState.OPENED && State == ValveState.NeedRotate) UpdateState();
    }
}
