using Frostline.Engine;
using Frostline.Game.Types;

namespace Frostline.Game.Goals;

/// <summary>One goal of the story, on a child of the goal manager; its hints are its own children.</summary>
public sealed class Goal : Component
{
    public GoalName goalType;
    public bool completed;
    public bool optional;
    public bool showGoal = true;
    public bool showDoneGoal = true;

    private Hint[]? hints;

    public GoalName Type => goalType;
    public bool Completed => completed;
    public bool Optional => optional;
    public bool ShowGoal => showGoal;
    public bool ShowDoneGoal => showDoneGoal;

    /// <summary>The hint steps in hierarchy order.</summary>
    public IReadOnlyList<Hint> Hints => hints ??= GetComponentsInChildren<Hint>(includeInactive: true).ToArray();

    protected override void Start() => _ = Hints;

    public void Done() => completed = true;

    /// <summary>Marks that hint done; false when this goal has no hint of that name.</summary>
    public bool DoneHint(HintName name)
    {
        var hint = FindHint(name);
        if (hint == null) return false;
        hint.Done();
        return true;
    }

    public bool IsDoneHint(HintName name) => FindHint(name) is { Completed: true };

    public Hint? FindHint(HintName name)
    {
        foreach (var hint in Hints)
            if (hint.Type == name) return hint;
        return null;
    }

    /// <summary>The first hint in order that is not done, or none.</summary>
    public Hint? GetNextHint()
    {
        foreach (var hint in Hints)
            if (!hint.Completed) return hint;
        return null;
    }

    public string GetGoalText() => TextOf(SceneObject);

    public void Clear()
    {
        completed = false;
        foreach (var hint in Hints) hint.Clear();
    }

    internal static string TextOf(SceneObject obj) =>
        obj.GetComponent<LocalizedText>() is { } text ? Localization.Default.Translate(text.Key) : "";
}

/// <summary>One step of a goal, on a child of the goal's object.</summary>
public sealed class Hint : Component
{
    public HintName hintType;
    public bool completed;
    public bool isTraining;

    public HintName Type => hintType;
    public bool Completed => completed;
    public bool IsTraining => isTraining;

    public void Done() => completed = true;

    public void Clear() => completed = false;

    public string GetHintText() => Goal.TextOf(SceneObject);
}
