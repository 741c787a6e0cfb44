using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Goals;

/// <summary>One goal of the story, on a child of the goal manager.</summary>
public sealed class Goal : Component
{
    public GoalName goalType;
    public bool completed;

    public GoalName Type => goalType;
    public bool Completed => completed;

    public void Done() => completed = true;

    public void Clear() => completed = false;
}

/// <summary>
/// The goals of the whole game, in play order, on the persistent managers' object. So far it
/// answers which goals are done and marks a goal done when its event comes; the panels, hints and
/// saved progress come with the goals themselves.
/// </summary>
public sealed class GoalManager : Component
{
    private static readonly WorldLocal<GoalManager?> current = new(() => null);
    private readonly Subscriptions subscriptions = new();
    private Goal[]? goals;

    /// <summary>The enabled goal manager of the current world, if any.</summary>
    public static GoalManager? Current => current.Value is { IsActiveAndEnabled: true } m ? m : null;

    public IReadOnlyList<Goal> Goals => goals ??= GetComponentsInChildren<Goal>(includeInactive: true).ToArray();

    protected override void OnEnable()
    {
        current.Set(World, this);
        subscriptions.Add(EventBus.Default.Subscribe<GoalDoneEvent>(e =>
        {
            foreach (var goal in Goals)
                if (goal.Type == e.goal) goal.Done();
        }));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        if (ReferenceEquals(current.In(World), this)) current.Set(World, null);
    }

    /// <summary>True when every goal of that name is completed, and when no goal has that name.</summary>
    public bool IsGoalDone(GoalName name)
    {
        foreach (var goal in Goals)
            if (goal.Type == name && !goal.Completed) return false;
        return true;
    }
}
