/*
 * Checks how FadeEffect covers and uncovers the screen, when it holds back input, and what it
 * leaves behind when interrupted. FadeFixture builds the world, steps it in fixed frames and
 * records each FadeStateChanged event. A test starts a fade either as a routine on the host,
 * through Run, or by dispatching FadeFullShow, which the fade answers on itself. Durations are
 * therefore checked as frame counts. The event bus is shared, so every fixture must be disposed to
 * end its subscription.
 */
using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;

namespace Frostline.Game.Tests.Levels;

/// <summary>A fade effect in a headless world at 20 ms frames, over a menu canvas with one button at the centre.</summary>
internal sealed class FadeFixture : IDisposable
{
    /// <summary>
    /// The frame counts in the tests rest on this: 0.4 s is 20 frames and 0.5 s is 25.
    /// </summary>
    public const float Frame = 0.02f;

    public readonly World world = new() { RethrowErrors = true };
    public readonly ScriptedInput input = new();
    public readonly FadeEffect fade;
    public readonly Button button;
    public readonly SceneObject host;
    public readonly List<FadeState> states = new();
    public int clicks;
    private readonly Subscription subscription;

    public FadeFixture(float fadeInTime = 0.4f, float fadeOutTime = 0.6f)
    {
        world.GetSystem<InputRig>().Device = input;
        // Puts the centre at (640, 360), where the button stands and Click aims.
        world.GetSystem<UiSystem>().ScreenSize = new Vector2(1280, 720);
        var canvas = new SceneObject("Menu").AddComponent<Canvas>();
        var obj = new SceneObject("Button", canvas.Transform);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        obj.AddComponent<Image>();
        button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        host = new SceneObject("Host");
        var fadeObject = new SceneObject("Fade");
        fade = fadeObject.AddComponent<FadeEffect>();
        fade.fadeInTime = fadeInTime;
        fade.fadeOutTime = fadeOutTime;
        subscription = EventBus.Default.Subscribe<FadeStateChanged>(e => states.Add(e.state));
        host.AddComponent<RoutineHost>();
    }

    /// <summary>
    /// Runs on the host, not on the fade, so a test can stop or destroy whoever asked while the
    /// fade itself lives on.
    /// </summary>
    public Routine Run(IEnumerator routine) => host.GetComponent<RoutineHost>()!.StartRoutine(routine);

    public void Step(int frames = 1) => world.Run(frames, Frame);

    /// <summary>Frames until the routine ends (at most ten seconds' worth).</summary>
    public int FramesUntilDone(Routine routine)
    {
        var frames = 0;
        // At the limit this returns 500 instead of failing, so a caller that ignores the count
        // relies on its later asserts to notice a fade that never ended.
        while (!routine.IsDone && frames < 500)
        {
            Step();
            frames++;
        }
        return frames;
    }

    public void Click()
    {
        input.Click(640, 360);
        Step(2);
    }

    public void Dispose()
    {
        // A handler left on the bus would go on collecting the events of later fixtures.
        subscription.Unsubscribe();
    }
}

/// <summary>
/// Has no behaviour of its own; it gives the host a component on which routines can be started and
/// stopped.
/// </summary>
internal sealed class RoutineHost : Component
{
}

public class FadeEffectTests
{
    [Theory]
    [InlineData(0f, 0.4f, 20)]   // the default duration
    [InlineData(-1f, 0.4f, 20)]  // not a duration: the default too
    [InlineData(0.5f, 0.4f, 25)] // half a second whatever the default
    [InlineData(0.5f, 2f, 25)]
    public void A_fade_in_takes_the_time_asked_for_or_the_default(float time, float fadeInTime, int frames)
    {
        using var f = new FadeFixture(fadeInTime);
        var routine = f.Run(f.fade.FadeIn(time));
        // True before any frame is stepped: the fade begins within the call that starts its
        // routine.
        Assert.True(f.fade.IsFadeProcessing());
        // One frame either way is allowed for where the first and last frames fall, so 0.4 s
        // passes with 19 to 21.
        Assert.InRange(f.FramesUntilDone(routine), frames - 1, frames + 1);
        Assert.False(f.fade.IsFadeProcessing());
        Assert.Equal(1f, f.fade.Opacity);
    }

    [Fact]
    public void Opacity_rises_evenly_to_the_strength_and_falls_back_to_nothing()
    {
        using var f = new FadeFixture(fadeInTime: 1f, fadeOutTime: 1f);
        f.fade.blackStrong = 0.8f;
        var fadeIn = f.Run(f.fade.FadeIn());
        f.Step(24);
        // 24 frames are 0.48 s of a 1 s fade, so the opacity should be near 0.48 × 0.8 = 0.384. On
        // the way down it is near 0.52 × 0.8 = 0.416, inside the same range.
        Assert.InRange(f.fade.Opacity, 0.36f, 0.44f);
        f.FramesUntilDone(fadeIn);
        // Compared exactly: the fade must land on its strength, not stop a fraction short of it.
        Assert.Equal(0.8f, f.fade.Opacity);

        var fadeOut = f.Run(f.fade.FadeOut());
        f.Step(24);
        Assert.InRange(f.fade.Opacity, 0.36f, 0.44f);
        f.FramesUntilDone(fadeOut);
        Assert.Equal(0f, f.fade.Opacity);
        Assert.Equal(new[] { FadeState.FadeProcessing, FadeState.FadeCompleted, FadeState.FadeProcessing, FadeState.FadeCompleted }, f.states);
    }

    [Fact]
    public void Fades_run_on_real_time_while_the_game_is_paused()
    {
        using var f = new FadeFixture(fadeInTime: 0.4f);
        // Game time stands still from here; a fade that counted it would never end, and the frame
        // count would run to its limit.
        f.world.Time.TimeScale = 0f;
        var routine = f.Run(f.fade.FadeIn());
        Assert.InRange(f.FramesUntilDone(routine), 19, 21);
        Assert.Equal(1f, f.fade.Opacity);

        // A full fade too, started by the event.
        f.Run(f.fade.FadeOut(0.1f));
        // 0.2 s is enough for the 0.1 s fade to finish; while it still ran, the event below would
        // be ignored.
        f.Step(10);
        EventBus.Default.Dispatch(new FadeFullShow());
        // 60 frames are 1.2 s, more than the 0.4 s in and the default 0.6 s out.
        f.Step(60);
        Assert.False(f.fade.IsFadeProcessing());
        Assert.Equal(0f, f.fade.Opacity);
    }

    [Fact]
    public void A_full_fade_runs_its_action_while_black_and_reports_two_state_changes()
    {
        using var f = new FadeFixture(fadeInTime: 0.4f, fadeOutTime: 0.6f);
        var seen = new List<float>();
        EventBus.Default.Dispatch(new FadeFullShow(() => seen.Add(f.fade.Opacity)));
        Assert.Equal(new[] { FadeState.FadeProcessing }, f.states);
        // 19 frames are 0.38 s, just short of black, so the action must not have run; two more
        // pass the 0.4 s mark.
        f.Step(19);
        Assert.Empty(seen);
        f.Step(2);
        Assert.Equal(new[] { 1f }, seen);
        f.Step(30);
        // 51 frames have passed, one more than the 50 that both halves add up to, and the fade
        // still runs: the turn at black takes a little time of its own.
        Assert.True(f.fade.IsFadeProcessing());
        // The turn from covering to uncovering is not reported, so a listener sees one fade and
        // not two.
        Assert.Equal(new[] { FadeState.FadeProcessing }, f.states);
        f.Step(2);
        Assert.False(f.fade.IsFadeProcessing());
        Assert.Equal(0f, f.fade.Opacity);
        Assert.Equal(new[] { FadeState.FadeProcessing, FadeState.FadeCompleted }, f.states);
        Assert.Single(seen);
    }

    [Fact]
    public void A_full_fade_whose_action_fails_still_uncovers_lets_input_through_and_the_next_fade_runs()
    {
        using var f = new FadeFixture(fadeInTime: 0.4f, fadeOutTime: 0.4f);
        using var log = new Core.LogCapture(masterSwitch: true);
        EventBus.Default.Dispatch(new FadeFullShow(() => throw new InvalidOperationException("the respawn went wrong")));
        // The world rethrows errors, so these steps would throw if the action's exception escaped
        // the fade; it has to end up in the log instead.
        f.Step(50);

        Assert.Equal(0f, f.fade.Opacity);
        Assert.False(f.fade.IsFadeProcessing());
        Assert.False(f.fade.IsCatching);
        Assert.Equal(new[] { FadeState.FadeProcessing, FadeState.FadeCompleted }, f.states);
        Assert.Single(log.lines, l => l.level == LogLevel.Error && l.message.Contains("the respawn went wrong"));
        f.Click();
        Assert.Equal(1, f.clicks);

        var fadeIn = f.Run(f.fade.FadeIn());
        Assert.InRange(f.FramesUntilDone(fadeIn), 19, 21);
        Assert.Equal(1f, f.fade.Opacity);
    }

    [Fact]
    public void A_full_fade_without_an_action_still_covers_and_uncovers()
    {
        using var f = new FadeFixture(fadeInTime: 0.4f, fadeOutTime: 0.4f);
        EventBus.Default.Dispatch(new FadeFullShow());
        var highest = 0f;
        for (var i = 0; i < 50; i++)
        {
            f.Step();
            // Sampled at every frame, because black lasts only briefly and the final opacity can't
            // show that it was reached.
            highest = MathF.Max(highest, f.fade.Opacity);
        }
        Assert.Equal(1f, highest);
        Assert.Equal(0f, f.fade.Opacity);
        Assert.Equal(new[] { FadeState.FadeProcessing, FadeState.FadeCompleted }, f.states);
    }

    [Fact]
    public void A_fade_asked_for_while_another_runs_returns_at_once_and_changes_nothing()
    {
        using var f = new FadeFixture(fadeInTime: 0.4f, fadeOutTime: 0.4f);
        EventBus.Default.Dispatch(new FadeFullShow());
        f.Step(5);
        var opacity = f.fade.Opacity;

        var fadeIn = f.Run(f.fade.FadeIn());
        var fadeOut = f.Run(f.fade.FadeOut(2f));
        // Done without a single step: the refused fade ends at once, so a routine waiting on it is
        // not held up.
        Assert.True(fadeIn.IsDone);
        Assert.True(fadeOut.IsDone);
        Assert.Equal(opacity, f.fade.Opacity);
        var calls = 0;
        EventBus.Default.Dispatch(new FadeFullShow(() => calls++));
        f.Step(50);
        // The refused event is dropped along with its action, not queued; the single pair of
        // states shows that no second fade began.
        Assert.Equal(0, calls);
        Assert.Equal(new[] { FadeState.FadeProcessing, FadeState.FadeCompleted }, f.states);
    }

    // ---- a fade whose routine stops before the end

    [Theory]
    [InlineData("fade in", "its routine stopped")]
    [InlineData("fade in", "its object destroyed")]
    [InlineData("fade out", "its routine stopped")]
    [InlineData("fade out", "its object deactivated")]
    [InlineData("full fade", "its routine stopped")]
    [InlineData("full fade", "its object deactivated")]
    public void A_fade_whose_routine_stops_half_way_ends_where_it_was_going_and_the_next_fade_runs(string kind, string how)
    {
        using var f = new FadeFixture(fadeInTime: 0.4f, fadeOutTime: 0.4f);
        // A scene change waits on the fade a level down, as the level manager's routines do.
        IEnumerator SceneChange(IEnumerator fade)
        {
            // The fade is nested in the routine that gets stopped, so stopping the outer one has
            // to settle the inner one as well.
            yield return fade;
            yield return new WaitForSeconds(10f);
        }
        Routine? routine = null;
        switch (kind)
        {
            case "fade in": routine = f.Run(SceneChange(f.fade.FadeIn())); break;
            case "fade out":
                f.FramesUntilDone(f.Run(f.fade.FadeIn()));
                // The fade in was just preparation; its two states are cleared so that the final
                // list holds those of the fade out alone.
                f.states.Clear();
                routine = f.Run(SceneChange(f.fade.FadeOut()));
                break;
            default: EventBus.Default.Dispatch(new FadeFullShow()); break;
        }
        // 10 frames are half of a 0.4 s fade. 25 frames are 0.5 s: 0.4 s to black and about 0.1 s
        // back, which leaves the opacity near three quarters.
        f.Step(kind == "full fade" ? 25 : 10); // a full fade on its way back
        Assert.True(f.fade.IsFadeProcessing());
        Assert.InRange(f.fade.Opacity, 0.2f, 0.8f);

        // The full fade runs on the fade itself; the others on whoever asked.
        var owner = kind == "full fade" ? f.fade.SceneObject : f.host;
        switch (how)
        {
            case "its routine stopped":
                if (routine != null) f.host.GetComponent<RoutineHost>()!.StopRoutine(routine);
                else f.fade.StopAllRoutines();
                break;
            case "its object destroyed": World.Destroy(owner); break;
            case "its object deactivated": owner.SetActive(false); break;
        }
        f.Step(2);

        // A stopped fade jumps to its own goal: black for a fade in, clear for a fade out or a
        // full fade already on its way back.
        var covered = kind == "fade in";
        Assert.False(f.fade.IsFadeProcessing());
        Assert.Equal(covered ? 1f : 0f, f.fade.Opacity);
        Assert.Equal(covered, f.fade.IsCatching);
        Assert.Equal(new[] { FadeState.FadeProcessing, FadeState.FadeCompleted }, f.states);

        // The next fade is not skipped: it takes its time and gets where it goes (run on the fade, as
        // the death screen runs its own; the host may be gone).
        if (how == "its object deactivated") owner.SetActive(true);
        // Goes the opposite way, so the opacity has the whole range to cross and a skipped fade
        // would show as too few frames.
        var next = f.fade.StartRoutine(covered ? f.fade.FadeOut() : f.fade.FadeIn());
        Assert.InRange(f.FramesUntilDone(next), 19, 21);
        Assert.Equal(covered ? 0f : 1f, f.fade.Opacity);
        Assert.Equal(!covered, f.fade.IsCatching);
        if (kind == "full fade")
        {
            // And the full fade answers its event again.
            f.FramesUntilDone(f.Run(f.fade.FadeOut(0.1f)));
            EventBus.Default.Dispatch(new FadeFullShow());
            Assert.True(f.fade.IsFadeProcessing());
            // 45 frames leave a margin over the 40 that both halves take.
            f.Step(45);
            Assert.False(f.fade.IsFadeProcessing());
        }
    }

    [Fact]
    public void The_black_screen_is_a_full_screen_image_drawn_over_every_other_canvas()
    {
        using var f = new FadeFixture();
        var other = new SceneObject("Hud").AddComponent<Canvas>();
        other.SortOrder = 5000;
        // The other canvas needs something to draw, or it would offer no rival for the top place.
        new SceneObject("HudImage", other.Transform).AddComponent<Image>();
        var routine = f.Run(f.fade.FadeIn());
        f.FramesUntilDone(routine);

        var drawn = f.world.GetSystem<UiSystem>().CollectDrawList();
        // The list is in drawing order, so its last entry lies on top.
        var top = drawn[^1];
        Assert.Same(f.fade.blackScreen, top.Graphic);
        Assert.Equal(new Engine.UI.UiRect(0, 0, 1280, 720), top.ScreenRect);
        Assert.Equal(Color.Black, top.Color);
    }

    [Fact]
    public void Clicks_and_keys_do_not_reach_the_widgets_while_the_screen_is_covered()
    {
        using var f = new FadeFixture(fadeInTime: 0.4f, fadeOutTime: 0.4f);
        // Selected first, so that Enter and Space have a widget to reach; the click that follows
        // shows that the button works while uncovered.
        f.button.Select();
        f.Click();
        Assert.Equal(1, f.clicks);

        var fadeIn = f.Run(f.fade.FadeIn());
        f.Step(5);
        f.input.Tap(Key.Enter);
        f.Step(2);
        f.FramesUntilDone(fadeIn);
        f.Step(10); // covered, between the two fades
        f.input.Tap(Key.Space);
        f.Step(2);
        // Still selected, so the keys were held back by the cover and not lost for want of a
        // selection.
        Assert.True(f.button.IsSelected);
        f.Click();
        Assert.Equal(1, f.clicks);

        // Uncovering lets input through again.
        var fadeOut = f.Run(f.fade.FadeOut());
        // Clicked right after the fade out starts, while the screen is still nearly black: input
        // returns when uncovering begins, not when it ends.
        f.Click();
        Assert.Equal(2, f.clicks);
        f.FramesUntilDone(fadeOut);
        f.input.Tap(Key.Enter);
        f.Step(2);
        Assert.Equal(3, f.clicks);
    }

    [Fact]
    public void A_full_fade_holds_input_until_it_starts_to_uncover()
    {
        using var f = new FadeFixture(fadeInTime: 0.4f, fadeOutTime: 0.4f);
        EventBus.Default.Dispatch(new FadeFullShow());
        f.Step(3);
        f.Click();
        Assert.Equal(0, f.clicks);
        // With the 3 frames before and the 2 in Click this makes 25, or 0.5 s, which is past black
        // at 0.4 s but well before the fade ends.
        f.Step(20);
        f.Click();
        Assert.Equal(1, f.clicks);
    }
}
