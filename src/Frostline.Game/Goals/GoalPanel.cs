using Frostline.Engine;
using Frostline.Engine.UI;

namespace Frostline.Game.Goals;

/// <summary>The goals tab of the pause menu: the current goal, then the optional goals open beside it, a line each.</summary>
public sealed class GoalPanel : Component
{
    public Text? textMeshPro;

    protected override void OnEnable()
    {
        var label = textMeshPro ??= GetComponent<Text>();
        if (label == null) return;
        var manager = GoalManager.Current;
        var text = manager?.GetCurrentGoal()?.GetGoalText() ?? "";
        if (manager != null)
        {
            foreach (var goal in manager.GetOptionalGoals())
                text += (text.Length > 0 ? "\n" : "") + goal.GetGoalText();
        }
        label.Value = text;
    }
}
