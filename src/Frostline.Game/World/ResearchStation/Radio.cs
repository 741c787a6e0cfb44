/*
 * Repairs the radio step by step: up to three transistors, the cover, then Completed. UpdateState
 * moves one transistor state on at a time; reaching NeedCoverClose starts the cover moving, and
 * the cover's own CLOSED report, through OnCover, finishes the repair. Completion then plays the
 * cutscene and dispatches the radio's event and its goal.
 */
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

public enum RadioState
{
    /// <summary>
    /// The transistor states and NeedCoverClose must keep consecutive numbers in this order:
    /// UpdateState adds one to step through them, and SetState subtracts the first to count the
    /// fitted transistors.
    /// </summary>
    TransistorsRequired3 = 0,
    TransistorsRequired2 = 1,
    TransistorsRequired1 = 2,
    NeedCoverClose = 3,
    MiniGameRequired = 4,
    Completed = 5,
}

/// <summary>
/// The laboratory's broken radio: its empty transistor sockets fill one by one (the easier the
/// game, the more are fitted already), the cover shuts over them, the radio speaks, and the key of
/// the snowmobile shows on the desk.
/// </summary>
public sealed class Radio : InteractableController<RadioState>
{
    // Set on the object in the scene.
    public SceneObject[] transistors = Array.Empty<SceneObject>();
    public Switch? cover;
    public SceneObject? snowmobileKey;
    public MessageLookTrigger? lookTrigger;
    public SceneObject? radioMessageBroken;
    public Cutscene? cutsceneRadio;

    /// <summary>The first state of a new game at a difficulty: the easier, the fewer transistors wanted.</summary>
    public static RadioState FirstState(DifficultyType difficulty) => difficulty switch
    {
        DifficultyType.Ghost or DifficultyType.Easy => RadioState.TransistorsRequired1,
        DifficultyType.Normal => RadioState.TransistorsRequired2,
        _ => RadioState.TransistorsRequired3,
    };

    protected override void OnEnable()
    {
        if (cover != null) subscriptions.Add(cover.OnStateChange(OnCover));
        if (cutsceneRadio != null) subscriptions.Add(new CutsceneStoppedSubscription(cutsceneRadio, () => EventBus.Default.Dispatch(new FollowUsMenuEvent(true))));
        base.OnEnable();
        // Difficulty matters only to a radio with nothing fitted; one further on keeps its state.
        // On Normal the state jumps from 0 to 1, so one transistor is already in.
        if (State == RadioState.TransistorsRequired3)
        {
            var first = FirstState(SessionManager.Default.Difficulty);
            if (first != RadioState.TransistorsRequired3) SetState(first);
        }
    }

    /// <summary>
    /// Before the switch everything is set as for a radio still wanting parts: usable, with its
    /// look message and broken message on. The later states turn off what no longer applies.
    /// </summary>
    public override void SetState(RadioState value)
    {
        State = value;
        logger.Log(value);
        interactable?.SetActiveInteract(true);
        lookTrigger?.SceneObject.SetActive(true);
        radioMessageBroken?.SetActive(true);
        switch (value)
        {
            case RadioState.TransistorsRequired3:
            case RadioState.TransistorsRequired2:
            case RadioState.TransistorsRequired1:
                // The distance from the first state is the number fitted: TransistorsRequired1 is
                // 2 - 0 = 2, so sockets 0 and 1 are filled and the third is empty.
                ShowTransistors(value - RadioState.TransistorsRequired3);
                snowmobileKey?.SetActive(false);
                break;
            case RadioState.NeedCoverClose:
                ShowTransistors(transistors.Length);
                interactable?.SetActiveInteract(false);
                lookTrigger?.SceneObject.SetActive(false);
                // Moved, not placed: the switch has to report CLOSED, or OnCover would not be
                // called and the radio would stay in this state.
                QuietSwitch.Move(this, cover, open: false);
                snowmobileKey?.SetActive(true);
                break;
            case RadioState.Completed:
                interactable?.SetActiveInteract(false);
                lookTrigger?.SceneObject.SetActive(false);
                radioMessageBroken?.SetActive(false);
                ShowTransistors(transistors.Length);
                // Placed quietly, since a completed radio needs no further report from its cover.
                QuietSwitch.Place(this, cover, open: false);
                snowmobileKey?.SetActive(true);
                break;
        }
    }

    private void ShowTransistors(int fitted)
    {
        // Sets each socket both ways, so a lower count also empties sockets; 0 hides them all, and
        // the array's length shows them all.
        for (var i = 0; i < transistors.Length; i++) transistors[i]?.SetActive(i < fitted);
    }

    protected override void UpdateState()
    {
        switch (State)
        {
            case RadioState.TransistorsRequired3:
            case RadioState.TransistorsRequired2:
            case RadioState.TransistorsRequired1:
                SetState(State + 1);
                break;
            case RadioState.NeedCoverClose:
                // The state changes before the cutscene and events, so whoever handles them finds
                // the radio already Completed.
                SetState(RadioState.Completed);
                cutsceneRadio?.Play();
                EventBus.Default.Dispatch(new RadioCompleted());
                EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.RepairAndTuneInRadio));
                break;
        }
    }

    private void OnCover(SwitchState s)
    {
        // A cover closed while transistors are still wanted does nothing, and one closed after
        // completion can't dispatch the goal twice.
        if (s == SwitchState.CLOSED && State == RadioState.NeedCoverClose) UpdateState();
    }
}
