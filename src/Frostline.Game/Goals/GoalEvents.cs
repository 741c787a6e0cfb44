using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Goals;

/// <summary>A goal was reached.</summary>
public sealed class GoalDoneEvent : Event
{
    public readonly GoalName goal;

    public GoalDoneEvent(GoalName goal) => this.goal = goal;
}

/// <summary>One hint step of a goal was reached.</summary>
public sealed class HintDoneEvent : Event
{
    public readonly GoalName goal;
    public readonly HintName hint;

    public HintDoneEvent(GoalName goal, HintName hint)
    {
        this.goal = goal;
        this.hint = hint;
    }
}

/// <summary>The goal panel should show this goal: a completed one ticked off, otherwise announced.</summary>
public sealed class GoalShowEvent : Event
{
    public readonly Goal goal;

    public GoalShowEvent(Goal goal) => this.goal = goal;
}
