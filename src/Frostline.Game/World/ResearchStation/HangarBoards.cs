using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

public enum HangarBoardsState
{
    NeedToBreakBoards = 0,
    Completed = 1,
}

/// <summary>The hangar's boarded side door: the last board shot away opens the way in for good.</summary>
public sealed class HangarBoards : Controller<HangarBoardsState>
{
    // Set on the object in the scene.
    public MessageLookTrigger? lookTrigger;
    public HangarBoard[] boards = Array.Empty<HangarBoard>();

    public int destroyedBoards;

    protected override void OnEnable()
    {
        destroyedBoards = 0;
        foreach (var board in boards)
            if (board != null) subscriptions.Add(board.OnDestroyed(OnBoardDestroyed));
        base.OnEnable();
    }

    public override void SetState(HangarBoardsState value)
    {
        State = value;
        logger.Log(value);
        var open = value == HangarBoardsState.Completed;
        lookTrigger?.SceneObject.SetActive(!open);
        if (!open) return;
        foreach (var board in boards)
            if (board != null && !board.SceneObject.IsDestroyed) World.Destroy(board.SceneObject);
    }

    protected override void UpdateState()
    {
    }

    private void OnBoardDestroyed()
    {
        lookTrigger?.SceneObject.SetActive(false);
        destroyedBoards++;
        if (destroyedBoards != boards.Length || State != HangarBoardsState.NeedToBreakBoards) return;
        // The planks are gone already: only the record moves on.
        State = HangarBoardsState.Completed;
        logger.Log(State);
        EventBus.Default.Dispatch(new HintDoneEvent(GoalName.RestorePower, HintName.PenetrateIntoHangar));
    }
}
