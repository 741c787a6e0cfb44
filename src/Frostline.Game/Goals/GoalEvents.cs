using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Goals;

/// <summary>A goal was reached.</summary>
public sealed class GoalDoneEvent : Event
{
    public readonly GoalName goal;

    public GoalDoneEvent(GoalName goal) => this.goal = goal;
}
