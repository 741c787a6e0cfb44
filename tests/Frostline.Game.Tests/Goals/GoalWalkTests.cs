using Frostline.Content.Goals;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Goals;

/// <summary>
/// The goals of a whole game reached one after another in a real level, watching the goal
/// panel as the player sees it: slide down, tick, fade over to the next goal, hold, slide up.
/// </summary>
public class GoalWalkTests
{
    private const string Down = "goal_panel_down", Up = "goal_panel_up", Tick = "goal_complete", Next = "goal_next";

    private static string[] Texts(PanelFrame f) => f.Rows.Select(r => r.text).ToArray();

    [Fact]
    public void Every_goal_from_the_first_to_the_last_slides_in_is_ticked_off_and_hands_over_to_the_next()
    {
        using var rig = new GoalsRig();
        rig.NewGame();
        var required = GameGoals.List.Where(g => !g.Optional).ToArray();
        var optional = GameGoals.List.Where(g => g.Optional).Select(g => GoalsRig.GoalText(g.Goal)).ToArray();

        // The first goal is announced when the player appears: one row, down and up again.
        var film = rig.FilmPanel();
        Assert.Equal(new[] { GoalsRig.GoalText(GoalName.EscapeFromRoom) }, Texts(film.First(f => f.Rows.Length > 0)));
        Assert.Equal(new[] { Down, Up }, rig.sounds);

        for (var i = 0; i < required.Length; i++)
        {
            var goal = required[i];
            var next = i + 1 < required.Length ? required[i + 1] : null;
            Assert.Equal(goal.Goal, rig.Goals.GetCurrentGoal()?.Type);
            rig.sounds.Clear();

            EventBus.Default.Dispatch(new GoalDoneEvent(goal.Goal));
            Assert.True(rig.Goals.IsGoalDone(goal.Goal), goal.Goal + " not done");
            Assert.Equal(next?.Goal, rig.Goals.GetCurrentGoal()?.Type);
            film = rig.FilmPanel();
            var shown = film.Where(f => f.Rows.Length > 0).ToList();
            var nextRows = next == null ? Array.Empty<string>()
                : new[] { GoalsRig.GoalText(next.Goal) }.Concat(next.Goal == GoalName.CallEvacuation ? optional : Array.Empty<string>()).ToArray();

            if (!goal.ShowDoneGoal)
            {
                // Completed without a word: the next goal slides in as if new.
                Assert.Equal(new[] { Down, Up }, rig.sounds);
                Assert.All(shown, f => Assert.Equal(nextRows, Texts(f)));
                continue;
            }
            var done = GoalsRig.GoalText(goal.Goal);
            Assert.Equal(new[] { done }, Texts(shown[0]));
            Assert.False(shown[0].Rows[0].ticked);
            var ticked = shown.First(f => f.Rows.Length == 1 && f.Rows[0].ticked);
            Assert.Equal(done, ticked.Rows[0].text);
            if (next == null)
            {
                Assert.Equal(new[] { Down, Tick, Up }, rig.sounds);
                continue;
            }
            Assert.Equal(new[] { Down, Tick, Next, Up }, rig.sounds);
            // The done goal fades out where it stands, and the next one fades in in its place, then holds.
            var fadedIn = shown.First(f => Texts(f).SequenceEqual(nextRows) && f.Rows.All(r => r.alpha >= 0.999f));
            var leaving = shown.First(f => f.Time > fadedIn.Time && f.Y < fadedIn.Y);
            Assert.Equal(ticked.Y, fadedIn.Y);
            Assert.All(fadedIn.Rows, r => Assert.False(r.ticked));
            var hold = 3.0 + (nextRows.Length - 1);
            Assert.InRange(leaving.Time - fadedIn.Time, hold - 0.03, hold + 0.05);
        }

        // Nothing left to do but the optional goals the player passed by.
        Assert.Null(rig.Goals.GetCurrentGoal());
        Assert.Equal(new[] { GoalName.BlowUpRig, GoalName.BlowUpLab }, rig.Goals.GetOptionalGoals().Select(g => g.Type));
        var saved = StateManager.Default.GetGoalState();
        Assert.Equal(required.Select(g => g.ObjectName), saved.Select(s => s.name));
        Assert.All(saved, s => Assert.True(s.completed, s.name));
    }
}
