/*
 * Plays one goal show at a time as a chain of routines. A GoalShowEvent starts ShowChange for a
 * completed goal or ShowCurrent for an open one, and ShowChange can pass on to ShowCurrent without
 * sliding up in between. Both build their rows, place and activate the panel, wait for an active
 * player, animate, and end in Deactivate, which destroys the rows and lets the next event in. The
 * state field is the gate between events, while currentGoal and currentOptionalGoals outlive a
 * show, so goals remembered there are not announced again before Reset.
 */
using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Player;

namespace Frostline.Game.Goals;

public enum GoalMoveState
{
    /// <summary>The panel is hidden and takes the next goal to show.</summary>
    Waiting = 0,
    /// <summary>An animation runs; goals asked for meanwhile are dropped.</summary>
    Showing = 1,
}

/// <summary>
/// The goal panel of the HUD: it slides down from the top with a goal that became current (and
/// the optional goals newly open beside it), or with a completed goal that it ticks off before
/// fading over to the next one, then slides up again.
/// </summary>
public sealed class GoalMovePanel : Component
{
    public const float HoldTime = 3f;
    /// <summary>
    /// Added to HoldTime for each newly listed optional goal: two of them keep the panel down for 3
    /// + 1 + 1 = 5 seconds.
    /// </summary>
    public const float OptionalHoldTime = 1f;
    public const float MoveTime = 0.3f;
    public const float FadeTime = 0.5f;
    /// <summary>
    /// ShowChange waits this long twice, before the tick and after it, so the box is seen both
    /// empty and ticked.
    /// </summary>
    public const float TickDelay = 1f;

    private static readonly Logger logger = Logger.Create();

    public RectTransform? panel;
    public SceneObject? goalToggleTemplate;
    public SoundInfo? moveDownPanelSound;
    public SoundInfo? moveUpPanelSound;
    public SoundInfo? completeGoalSound;
    public SoundInfo? nextGoalSound;

    public GoalMoveState state = GoalMoveState.Waiting;
    /// <summary>
    /// Where the panel rests when fully shown. Hidden positions are this minus the summed row
    /// heights, as Y grows downwards here.
    /// </summary>
    public Vector2 endPosition;
    public Goal? currentGoal;
    /// <summary>
    /// Optional goals that have had their row once; ShowCurrent skips them, and only Reset forgets
    /// them.
    /// </summary>
    public List<Goal> currentOptionalGoals = new();

    private readonly Subscriptions subscriptions = new();
    private readonly List<GoalToggle> rows = new();
    private bool started;

    /// <summary>The rows on the panel now, top first.</summary>
    public IReadOnlyList<GoalToggle> Rows => rows;

    protected override void Start()
    {
        if (panel == null) return;
        endPosition = panel.AnchoredPosition;
        started = true;
        Deactivate();
    }

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<GoalShowEvent>(OnGoalShow));
        subscriptions.Add(EventBus.Default.Subscribe<MainMenuLoaded>(_ => Reset()));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // Routines stop with the object; a panel switched off mid-show must take the next goal.
        StopAllRoutines();
        if (started) Deactivate();
    }

    private void OnGoalShow(GoalShowEvent e)
    {
        if (state == GoalMoveState.Showing || panel == null) return;
        if (!started)
        {
            // Asked before the first frame (the player made in the same frame as the HUD).
            endPosition = panel.AnchoredPosition;
            started = true;
        }
        StartRoutine(e.goal.Completed ? ShowChange(e.goal) : ShowCurrent(e.goal, fade: false));
    }

    public void Reset()
    {
        // Routines stop first: one left running would go on after the rows are gone, moving the
        // panel or bringing in the next goal.
        StopAllRoutines();
        Deactivate();
        currentGoal = null;
        currentOptionalGoals.Clear();
    }

    private IEnumerator ShowCurrent(Goal goal, bool fade)
    {
        // Leaves before a row is built or the panel activated, so the state stays as it was.
        // ShowChange makes the same comparison before it calls, because leaving here would skip
        // the closing Deactivate.
        if (ReferenceEquals(goal, currentGoal)) yield break;
        var p = panel!;
        currentGoal = goal;
        var hold = HoldTime;
        // The panel starts higher by the height of its rows: this one, then each optional one in
        // the loop. Rows of 40 and 30 put it 70 above endPosition.
        var hidden = endPosition - new Vector2(0, AddRow(goal).Height);
        var manager = GoalManager.Current;
        if (manager != null)
        {
            foreach (var optional in manager.GetOptionalGoals())
            {
                if (currentOptionalGoals.Contains(optional)) continue;
                currentOptionalGoals.Add(optional);
                hidden -= new Vector2(0, AddRow(optional).Height);
                hold += OptionalHoldTime;
            }
        }
        // After ShowChange the panel already stands at endPosition, so only the opacity has to
        // change. This comes after the rows are built, since SetVisible reaches only rows in the
        // list.
        p.AnchoredPosition = fade ? endPosition : hidden;
        SetVisible(fade ? 0f : 1f);
        Activate();
        logger.Log("show", goal.Name, fade ? "fading in" : "sliding down");
        yield return WaitForPlayer();
        if (fade)
        {
            Play(nextGoalSound);
            yield return Fade(0f, 1f);
        }
        else
        {
            Play(moveDownPanelSound);
            yield return Move(hidden, endPosition);
        }
        yield return new WaitForSeconds(hold);
        Play(moveUpPanelSound);
        yield return Move(endPosition, hidden);
        Deactivate();
    }

    private IEnumerator ShowChange(Goal completed)
    {
        var p = panel!;
        var row = AddRow(completed);
        var hidden = endPosition - new Vector2(0, row.Height);
        p.AnchoredPosition = hidden;
        SetVisible(1f);
        Activate();
        logger.Log("done", completed.Name);
        yield return WaitForPlayer();
        Play(moveDownPanelSound);
        yield return Move(hidden, endPosition);
        yield return new WaitForSeconds(TickDelay);
        Play(completeGoalSound);
        row.IsOn = true;
        yield return new WaitForSeconds(TickDelay);
        // Asked after the tick, so it is the goal current by then. If that is still currentGoal,
        // as when an optional goal was completed, or there is none, the panel just slides up.
        var next = GoalManager.Current?.GetCurrentGoal();
        if (next != null && !ReferenceEquals(next, currentGoal))
        {
            // The next goal's own request was dropped while this ran: it fades in where this stands.
            yield return Fade(1f, 0f);
            // Emptying the list makes the next AddRow start again at the top, where the ticked row
            // stood.
            DestroyRows();
            yield return ShowCurrent(next, fade: true);
            yield break;
        }
        Play(moveUpPanelSound);
        yield return Move(endPosition, hidden);
        Deactivate();
    }

    private GoalToggle AddRow(Goal goal)
    {
        var template = goalToggleTemplate ?? throw new InvalidOperationException("The goal panel has no row template");
        var obj = World.Instantiate(template, panel!.Transform);
        obj.SetActive(true);
        var row = obj.GetComponent<GoalToggle>() ?? throw new InvalidOperationException("The goal row template has no GoalToggle");
        var rect = row.rectTransform ??= obj.GetComponent<RectTransform>();
        // Summed before the new row joins the list: below rows of 40 and 30 it lands at 70.
        var top = rows.Sum(r => r.Height);
        if (rect != null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, top);
        row.Text = goal.GetGoalText();
        row.IsOn = false;
        rows.Add(row);
        return row;
    }

    /// <summary>
    /// Polls once a frame with no time limit. The panel is already Showing by then, so requests
    /// arriving during the wait are dropped too.
    /// </summary>
    private IEnumerator WaitForPlayer()
    {
        while (PlayerManager.Current is not { } players || !players.IsActivePlayer()) yield return null;
    }

    private IEnumerator Move(Vector2 from, Vector2 to)
    {
        var p = panel!;
        var elapsed = 0f;
        while (elapsed < MoveTime)
        {
            p.AnchoredPosition = Vector2.Lerp(from, to, Math.Clamp(elapsed / MoveTime, 0f, 1f));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        // The loop ends on the first frame at or past MoveTime without placing the panel for it,
        // so the exact end is set here.
        p.AnchoredPosition = to;
    }

    private IEnumerator Fade(float from, float to)
    {
        var elapsed = 0f;
        while (elapsed < FadeTime)
        {
            // Linear in time: going from 1 to 0, 0.125 of the 0.5 seconds gives 1 - 0.25 = 0.75.
            SetVisible(from + (to - from) * elapsed / FadeTime);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        SetVisible(to);
    }

    private void SetVisible(float alpha)
    {
        foreach (var row in rows) row.SetVisible(alpha);
    }

    private void Play(SoundInfo? sound)
    {
        if (sound != null) AudioManager.Current?.Play(sound, SceneObject);
    }

    private void Activate()
    {
        panel!.SceneObject.SetActive(true);
        state = GoalMoveState.Showing;
    }

    /// <summary>
    /// A show has to end here, since nothing else sets the state back to Waiting and later goals
    /// would be dropped.
    /// </summary>
    private void Deactivate()
    {
        panel?.SceneObject.SetActive(false);
        DestroyRows();
        state = GoalMoveState.Waiting;
    }

    private void DestroyRows()
    {
        // A row's object may already be destroyed by other means, so that is checked first; the
        // list is emptied either way.
        foreach (var row in rows)
            if (!row.SceneObject.IsDestroyed) World.Destroy(row.SceneObject);
        rows.Clear();
    }
}
