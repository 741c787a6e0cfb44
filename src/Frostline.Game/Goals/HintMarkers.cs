using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Goals;

/// <summary>Turns something that happens to its object into a goal reached (<see cref="finishGoal"/>) or a hint step done.</summary>
public abstract class HintMarker : Component
{
    public GoalName goal;
    public HintName hint;
    public bool finishGoal;

    // What a notification is left with once its last listener goes: it is called without a check.
    protected static readonly Action Nothing = static () => { };

    protected void Fire()
    {
        if (finishGoal) EventBus.Default.Dispatch(new GoalDoneEvent(goal));
        else EventBus.Default.Dispatch(new HintDoneEvent(goal, hint));
    }
}

/// <summary>A step done when the quest item on this object is picked up.</summary>
public sealed class HintInventoryItem : HintMarker
{
    private InventoryItem? item;

    protected override void OnEnable()
    {
        item = GetComponent<InventoryItem>();
        if (item != null) item.onPickedUp += Fire;
    }

    protected override void OnDisable()
    {
        if (item != null) item.onPickedUp = (item.onPickedUp - Fire) ?? Nothing;
        item = null;
    }
}

/// <summary>A step done when the weapon on this object is picked up.</summary>
public sealed class HintWeaponItem : HintMarker
{
    private WeaponItem? item;

    protected override void OnEnable()
    {
        item = GetComponent<WeaponItem>();
        if (item != null) item.onPickedUp += Fire;
    }

    protected override void OnDisable()
    {
        if (item != null) item.onPickedUp = (item.onPickedUp - Fire) ?? Nothing;
        item = null;
    }
}

/// <summary>A step done when the player leaves the level through the exit on this object.</summary>
public sealed class HintLeaveLevel : HintMarker
{
    private LeaveLevel? exit;

    protected override void OnEnable()
    {
        exit = GetComponent<LeaveLevel>();
        if (exit != null) exit.onBeforeChangeLevel += Fire;
    }

    protected override void OnDisable()
    {
        if (exit != null) exit.onBeforeChangeLevel = (exit.onBeforeChangeLevel - Fire) ?? Nothing;
        exit = null;
    }
}
