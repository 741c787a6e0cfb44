using System.Collections;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Goals;

/// <summary>
/// The goals of the whole game, in play order, on the persistent managers' object. World objects
/// only send <see cref="GoalDoneEvent"/> and <see cref="HintDoneEvent"/>; this decides the current
/// goal and hint, writes progress into the saved game's goal list and asks the panel to show it.
/// </summary>
public sealed class GoalManager : Component
{
    private static readonly Logger logger = Logger.Create();
    private static readonly WorldLocal<GoalManager?> current = new(() => null);
    private readonly Subscriptions subscriptions = new();
    private List<GoalState> state = new();
    private Goal[]? goals;
    private Goal? currentGoal;
    private Hint? currentHint;
    private Routine? training;
    private Hint? trainingHint;

    /// <summary>The enabled goal manager of the current world, if any.</summary>
    public static GoalManager? Current => current.Value is { IsActiveAndEnabled: true } m ? m : null;

    /// <summary>Every goal of the game in play order: the goal objects below the manager, in hierarchy order.</summary>
    public IReadOnlyList<Goal> Goals => goals ??= GetComponentsInChildren<Goal>(includeInactive: true).ToArray();

    /// <summary>The saved game's goal list, held by reference; setting it restores the goals from it.</summary>
    public List<GoalState> State
    {
        get => state;
        set
        {
            state = value ?? throw new ArgumentNullException(nameof(value));
            Restore();
        }
    }

    protected override void OnEnable()
    {
        current.Set(World, this);
        subscriptions.Add(EventBus.Default.Subscribe<PlayerCreateEvent>(_ => SetNextGoal()));
        subscriptions.Add(EventBus.Default.Subscribe<GoalDoneEvent>(e => DoneGoal(e.goal)));
        subscriptions.Add(EventBus.Default.Subscribe<HintDoneEvent>(e => DoneHint(e.goal, e.hint)));
    }

    protected override void Start() => _ = Goals;

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        if (ReferenceEquals(current.In(World), this)) current.Set(World, null);
    }

    public Goal? GetCurrentGoal() => currentGoal;

    public Hint? GetCurrentHint() => currentHint;

    /// <summary>True when every goal of that name is completed, and when no goal has that name.</summary>
    public bool IsGoalDone(GoalName name)
    {
        foreach (var goal in Goals)
            if (goal.Type == name && !goal.Completed) return false;
        return true;
    }

    /// <summary>The optional goals still open whose every earlier goal is completed or optional.</summary>
    public List<Goal> GetOptionalGoals()
    {
        var list = new List<Goal>();
        var blocked = false;
        foreach (var goal in Goals)
        {
            if (goal.Optional)
            {
                if (!blocked && !goal.Completed) list.Add(goal);
            }
            else if (!goal.Completed)
            {
                // Everything after the first open required goal waits for it.
                blocked = true;
            }
        }
        return list;
    }

    private void DoneGoal(GoalName name)
    {
        var goal = FirstOpen(name);
        if (goal == null) return;
        logger.Log("goal done", name, goal.Name);
        goal.Done();
        if (goal.ShowDoneGoal) EventBus.Default.Dispatch(new GoalShowEvent(goal));
        CompleteEarlier(goal);
        SetGoalState(goal, true);
        SetNextGoal();
    }

    private void DoneHint(GoalName name, HintName hintName)
    {
        var goal = FirstOpen(name);
        if (goal == null || goal.IsDoneHint(hintName)) return;
        if (!goal.DoneHint(hintName))
        {
            // Nothing to record: the goal has no such step.
            logger.Warn("goal", goal.Name, "has no hint", hintName);
            return;
        }
        logger.Log("hint done", name, hintName);
        SetHintState(goal, hintName);
        SetNextHint();
    }

    private Goal? FirstOpen(GoalName name)
    {
        foreach (var goal in Goals)
            if (goal.Type == name && !goal.Completed) return goal;
        return null;
    }

    // Reaching a goal settles every required goal before it; optional ones stay open.
    private void CompleteEarlier(Goal reached)
    {
        foreach (var goal in Goals)
        {
            if (ReferenceEquals(goal, reached)) break;
            if (!goal.Optional) goal.Done();
        }
    }

    /// <summary>Makes the first open required goal current (and announces it); also on every new player.</summary>
    public void SetNextGoal()
    {
        StopTraining();
        StopAllRoutines();
        MessageManager.Current?.HideMessage();
        currentGoal = null;
        foreach (var goal in Goals)
        {
            if (goal.Completed || goal.Optional) continue;
            currentGoal = goal;
            break;
        }
        SetNextHint();
        if (currentGoal is { ShowGoal: true } next) EventBus.Default.Dispatch(new GoalShowEvent(next));
    }

    private void SetNextHint()
    {
        currentHint = currentGoal?.GetNextHint();
        if (currentHint is { IsTraining: true } hint && !ReferenceEquals(hint, trainingHint))
        {
            StopTraining();
            trainingHint = hint;
            training = StartRoutine(Training(hint));
        }
    }

    private void StopTraining()
    {
        StopRoutine(training);
        training = null;
        trainingHint = null;
    }

    // Asked again every frame, so a message that pushed it aside gives the line back once it is gone.
    private IEnumerator Training(Hint hint)
    {
        while (true)
        {
            if (hint.Completed)
            {
                MessageManager.Current?.HideMessage();
                if (ReferenceEquals(trainingHint, hint)) (training, trainingHint) = (null, null);
                yield break;
            }
            // Only onto a free line or over itself: another message, even a low one (a pickup's notice), keeps its time.
            var text = hint.GetHintText();
            if (MessageManager.Current is { } messages && (messages.CurrentMessage is not { } shown || shown.Key == text))
                messages.ShowMessage(new Message(text));
            yield return null;
        }
    }

    private GoalState SetGoalState(Goal goal, bool completed)
    {
        var type = goal.Type.ToString();
        var entry = state.Find(s => s.type == type && s.name == goal.Name);
        if (entry == null)
        {
            entry = new GoalState { name = goal.Name, type = type, completed = completed };
            state.Add(entry);
            return entry;
        }
        entry.completed = completed;
        if (completed) entry.hints.Clear();
        return entry;
    }

    private void SetHintState(Goal goal, HintName hint)
    {
        var entry = SetGoalState(goal, false);
        entry.hints.Add(new HintState { type = hint.ToString() });
    }

    private void Restore()
    {
        StopTraining();
        foreach (var goal in Goals) goal.Clear();
        foreach (var entry in state)
        {
            var goal = Goals.FirstOrDefault(g => g.Type.ToString() == entry.type && g.Name == entry.name);
            if (goal == null) continue;
            if (entry.completed)
            {
                goal.Done();
                CompleteEarlier(goal);
                continue;
            }
            foreach (var hint in entry.hints)
                if (EnumNames.TryParse<HintName>(hint?.type, out var name)) goal.DoneHint(name);
        }
        logger.Log("restored", state.Count, "entries");
    }
}
