/*
 * Tests routines, which are iterators that a component starts and the world resumes frame by
 * frame. A started routine runs to its first yield at once, and what it yields decides when it
 * goes on. The first class covers the kinds of wait and the clean-up of nested iterators when a
 * routine ends early; the second covers how a routine's life depends on its component, object and
 * scene. Most tests let iterators write to a shared log or counter, play a fixed number of frames,
 * and compare exact results.
 */
using System.Collections;

namespace Frostline.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// The world comes first because the runner's object joins the current one. Tests that expect
    /// recorded errors switch RethrowErrors off again afterwards.
    /// </summary>
    private static (World world, Runner runner) Make()
    {
        var world = new World { RethrowErrors = true };
        return (world, new SceneObject("runner").AddComponent<Runner>());
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var (world, runner) = Make();
        var log = new List<string>();
        IEnumerator Game() { yield return new WaitForSeconds(1f); log.Add("game"); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); log.Add("real"); }
        // Both routines reach their wait here, before the time scale changes, so they start
        // waiting together.
        runner.Run(Game());
        runner.Run(Real());

        world.Time.TimeScale = 0;
        world.Run(120, 1f / 60f); // two real seconds
        Assert.Equal(new[] { "real" }, log);

        world.Time.TimeScale = 1;
        // One frame more than the 60 that make up a second, so that rounding in the summed frame
        // times cannot leave the wait just short.
        world.Run(61, 1f / 60f);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void Each_wait_kind_resumes_when_it_should()
    {
        var (world, runner) = Make();
        var log = new List<string>();
        var gate = false;
        // Logs frame numbers so the test can tell a nested iterator that starts in the same frame
        // from one that starts a frame later.
        IEnumerator Inner() { log.Add("inner@" + world.Time.FrameCount); yield return null; log.Add("inner-end@" + world.Time.FrameCount); }
        IEnumerator Body()
        {
            log.Add("start@" + world.Time.FrameCount);
            yield return null;
            log.Add("frame@" + world.Time.FrameCount);
            // The condition reads the captured local, so setting gate between steps is what opens
            // it.
            yield return new WaitUntil(() => gate);
            log.Add("until@" + world.Time.FrameCount);
            // A yielded iterator runs as part of this routine: it starts in the frame of the yield
            // (3), and the body goes on in the frame it ends (4).
            yield return Inner();
            log.Add("nested@" + world.Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof@" + world.Time.FrameCount);
        }
        runner.Run(Body());                  // runs to its first wait at once, in frame 0
        world.Step(0.016f);                  // frame 1
        world.Step(0.016f);                  // 2: gate still shut
        gate = true;
        world.Step(0.016f);                  // 3: until, inner
        world.Step(0.016f);                  // 4: inner-end, nested, eof in the same frame
        Assert.Equal(new[] { "start@0", "frame@1", "until@3", "inner@3", "inner-end@4", "nested@4", "eof@4" }, log);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_after_it_ends()
    {
        var (world, runner) = Make();
        var log = new List<string>();
        IEnumerator Slow() { yield return new WaitForSeconds(0.5f); log.Add("slow"); }
        // Yields a Routine that was started on its own, not a bare iterator, so the outer one
        // waits for a separate routine to finish.
        IEnumerator Outer() { yield return runner.Run(Slow()); log.Add("outer"); }
        runner.Run(Outer());
        // The 0.5 s wait takes about 30 frames, so 40 leave room for the outer routine to resume.
        world.Run(40, 1f / 60f);
        Assert.Equal(new[] { "slow", "outer" }, log);
    }

    [Fact]
    public void Routines_stop_when_stopped_or_when_their_object_is_deactivated_or_destroyed()
    {
        var (world, runner) = Make();
        var ticks = new int[3];
        // Counts once on starting and once per frame after that, so two frames bring each counter
        // to 3.
        IEnumerator Tick(int i) { while (true) { ticks[i]++; yield return null; } }
        var a = runner.Run(Tick(0));
        var other = new SceneObject("other").AddComponent<Runner>();
        other.Run(Tick(1));
        var third = new SceneObject("third").AddComponent<Runner>();
        third.Run(Tick(2));

        world.Run(2);
        runner.StopRoutine(a);
        other.SceneObject.SetActive(false);
        World.Destroy(third.SceneObject);
        world.Run(5);

        Assert.True(a.IsDone);
        Assert.Equal(3, ticks[0]);
        Assert.Equal(3, ticks[1]);
        // The third routine still runs in the frame at whose end its object is destroyed, giving 3
        // + 1 = 4.
        Assert.Equal(4, ticks[2]); // destroyed at the end of the next frame
        // Ended routines must also leave the world's list, not just be marked as done.
        Assert.Equal(0, world.Routines.Count);
    }

    // ---- a stopped routine lets every iterator of its chain clean up

    [Theory]
    [InlineData("StopRoutine")]
    [InlineData("StopAllRoutines")]
    [InlineData("object deactivated")]
    [InlineData("object destroyed")]
    [InlineData("stopped from inside its body")]
    [InlineData("its body threw")]
    [InlineData("its scene load failed")]
    public void However_a_routine_ends_early_the_finally_blocks_of_its_nested_iterators_run_once_innermost_first(string how)
    {
        var (world, runner) = Make();
        // Two of the cases raise an error on purpose, which should be recorded and not thrown out
        // of Run.
        world.RethrowErrors = false;
        world.Scenes.Register("Broken", _ => throw new InvalidOperationException("the scene broke"));
        var log = new List<string>();
        // Declared ahead so that Wait can stop its own routine; it is assigned long before the
        // fourth frame, when Wait reads it.
        Routine? routine = null;
        IEnumerator Wait()
        {
            try
            {
                var frames = 0;
                while (true)
                {
                    yield return null;
                    // Counts resumptions: frames 1 to 3 only loop, and the cases that end from
                    // inside act in frame 4. The cases ended by a direct call after frame 3 never
                    // get this far.
                    if (++frames < 4) continue;
                    // The call returns into the running body, which carries on to its next yield;
                    // the finally blocks still have to run in this same frame.
                    if (how == "stopped from inside its body") runner.StopRoutine(routine);
                    if (how == "its body threw") throw new InvalidOperationException("the body broke");
                    // The broken scene fails while the routine waits for it, one frame later, so
                    // the failure reaches the routine from outside its own code.
                    if (how == "its scene load failed") yield return world.Scenes.LoadSceneAsync("Broken", LoadSceneMode.Additive);
                }
            }
            finally
            {
                log.Add("inner finally@" + world.Time.FrameCount);
            }
        }
        IEnumerator Middle()
        {
            // The "went on" lines here and in Outer must never be logged: an early end runs the
            // finally blocks without resuming the code after the yield.
            try { yield return Wait(); log.Add("middle went on"); }
            finally { log.Add("middle finally"); }
        }
        IEnumerator Outer()
        {
            try { yield return Middle(); log.Add("outer went on"); }
            finally { log.Add("outer finally"); }
        }
        routine = runner.Run(Outer());
        world.Run(3);
        // Shows the routine is still inside all three try blocks when the ending is applied.
        Assert.Empty(log);
        // The last three cases have no branch because Wait brings them about itself during the
        // frames below.
        switch (how)
        {
            case "StopRoutine": runner.StopRoutine(routine); break;
            case "StopAllRoutines": runner.StopAllRoutines(); break;
            case "object deactivated": runner.SceneObject.SetActive(false); break;
            case "object destroyed": World.Destroy(runner.SceneObject); break;
        }
        // Long enough for the slowest case, the failed load in frame 5, and for a second run of
        // any finally block to show.
        world.Run(3);

        Assert.True(routine.IsDone);
        // Asked from outside, the chain ends at once (a destruction at the end of the next frame);
        // from inside, in the frame it acts (a load fails a frame later).
        var frame = how switch
        {
            "object destroyed" or "stopped from inside its body" or "its body threw" => 4,
            "its scene load failed" => 5,
            _ => 3,
        };
        // Comparing the whole log proves the order, that each block ran once, and that no iterator
        // went on.
        Assert.Equal(new[] { "inner finally@" + frame, "middle finally", "outer finally" }, log);
        // Stopping, deactivating and destroying are normal ends and record nothing; the throw and
        // the failed load record one error each.
        Assert.Equal(how is "its body threw" or "its scene load failed" ? 1 : 0, world.Errors.Count);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_finally_block_that_fails_while_its_routine_is_stopped_is_recorded_and_the_rest_of_the_chain_still_ends()
    {
        var (world, runner) = Make();
        world.RethrowErrors = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            // Stopping runs this finally block, whose exception must not keep Outer from cleaning
            // up.
            try { while (true) yield return null; }
            finally { throw new InvalidOperationException("the clean-up broke"); }
        }
        IEnumerator Outer()
        {
            try { yield return Inner(); }
            finally { log.Add("outer finally"); }
        }
        var routine = runner.Run(Outer());
        world.Run(2);
        runner.StopRoutine(routine);

        Assert.Equal(new[] { "outer finally" }, log);
        // The failure is recorded in the world; had it come out of StopRoutine, the test would
        // have ended there.
        Assert.Equal("the clean-up broke", Assert.Single(world.Errors).Message);
        world.Run(2);
        // Further frames must not run the outer finally block a second time.
        Assert.Single(log);
    }
}

/// <summary>
/// What becomes of a component's routines. The component's own switch leaves them running (its
/// code stops them in OnDisable where it must); deactivating or destroying the object stops them,
/// and so does destroying the component; a routine started while it is being destroyed, or after,
/// never runs. Objects kept across scene changes keep their routines.
/// </summary>
public class RoutineOwnershipTests
{
    /// <summary>
    /// Can start a routine from its own teardown callbacks and keeps the returned handles, so a
    /// test can look at them after the component is gone.
    /// </summary>
    private sealed class Starter : Component
    {
        /// <summary>
        /// Factories, so the iterator is made only when the callback runs; while they are null the
        /// callbacks do nothing.
        /// </summary>
        public Func<IEnumerator>? onDisable, onDestroy;
        public Routine? fromDisable, fromDestroy;

        public Routine Run(IEnumerator body) => StartRoutine(body);

        protected internal override void OnDisable()
        {
            if (onDisable != null) fromDisable = StartRoutine(onDisable());
        }

        protected internal override void OnDestroy()
        {
            if (onDestroy != null) fromDestroy = StartRoutine(onDestroy());
        }
    }

    /// <summary>
    /// Ticks once when started and once per frame after that, which makes each resumption
    /// countable.
    /// </summary>
    private static IEnumerator Count(int[] ticks, int i)
    {
        while (true)
        {
            ticks[i]++;
            yield return null;
        }
    }

    public enum Ending { ComponentSwitchedOff, ObjectDeactivated, ParentDeactivated, ObjectDestroyed, ComponentDestroyed }

    [Theory]
    [InlineData(Ending.ComponentSwitchedOff, true)]
    [InlineData(Ending.ObjectDeactivated, false)]
    [InlineData(Ending.ParentDeactivated, false)]
    [InlineData(Ending.ObjectDestroyed, false)]
    [InlineData(Ending.ComponentDestroyed, false)]
    public void A_routine_runs_on_exactly_while_its_component_lives_on_an_active_object(Ending ending, bool runsOn)
    {
        var world = new World { RethrowErrors = true };
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var starter = child.AddComponent<Starter>();
        var ticks = new int[1];
        // The first tick happens here, so the counter stands at 3 after the two frames below.
        var routine = starter.Run(Count(ticks, 0));
        world.Run(2);

        switch (ending)
        {
            case Ending.ComponentSwitchedOff: starter.Enabled = false; break;
            case Ending.ObjectDeactivated: child.SetActive(false); break;
            case Ending.ParentDeactivated: parent.SetActive(false); break;
            case Ending.ObjectDestroyed: World.Destroy(child); break;
            case Ending.ComponentDestroyed: World.Destroy(starter); break;
        }
        world.Run(1); // destruction takes effect at the end of this frame
        // Taken after the settling frame, since a destroyed object still ticks in it; only later
        // ticks count as running on.
        var atEnd = ticks[0];
        world.Run(5);

        // A surviving routine goes from 4 to 9 over the five frames; an ended one stays at its
        // baseline.
        Assert.Equal(runsOn, ticks[0] > atEnd);
        Assert.Equal(!runsOn, routine.IsDone);
        Assert.Equal(runsOn ? 1 : 0, world.Routines.Count);
    }

    /// <summary>
    /// The points in a component's destruction at which a routine is started; each is tried with
    /// the whole object and with the component alone.
    /// </summary>
    public enum Moment { InOnDisableOfDestruction, InOnDestroy, AfterDestruction }

    [Theory]
    [InlineData(Moment.InOnDisableOfDestruction, false)]
    [InlineData(Moment.InOnDisableOfDestruction, true)]
    [InlineData(Moment.InOnDestroy, false)]
    [InlineData(Moment.InOnDestroy, true)]
    [InlineData(Moment.AfterDestruction, false)]
    [InlineData(Moment.AfterDestruction, true)]
    public void A_routine_started_while_or_after_its_component_is_destroyed_never_runs(Moment moment, bool wholeObject)
    {
        var world = new World { RethrowErrors = true };
        var obj = new SceneObject("doomed");
        var starter = obj.AddComponent<Starter>();
        var ticks = new int[1];
        // OnDisable also runs when an object is merely deactivated, but here destruction is the
        // only thing that triggers it.
        if (moment == Moment.InOnDisableOfDestruction) starter.onDisable = () => Count(ticks, 0);
        if (moment == Moment.InOnDestroy) starter.onDestroy = () => Count(ticks, 0);
        world.Run(1);

        if (wholeObject) World.Destroy(obj);
        else World.Destroy(starter);
        // Teardown happens at the end of this frame, so both callbacks have run by the next line.
        world.Run(1);
        // Starting on a destroyed component does not throw: it still returns a Routine, which must
        // already be done.
        var late = moment == Moment.AfterDestruction ? starter.Run(Count(ticks, 0)) : null;
        world.Run(5);

        // At most one of the three is set, according to the moment; the check for null shows that
        // the start was really attempted.
        var started = late ?? starter.fromDisable ?? starter.fromDestroy;
        Assert.NotNull(started);
        Assert.True(started.IsDone);
        // One tick is accepted, as starting may run the body to its first yield; a second would
        // mean it was resumed.
        Assert.True(ticks[0] <= 1, $"the routine ran {ticks[0]} times");
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Routines_of_an_object_kept_across_scene_changes_survive_a_level_load_and_the_scene_objects_routines_end()
    {
        var world = new World { RethrowErrors = true };
        var ticks = new int[2];
        Starter? inScene = null;
        // Hands the component out through a captured local, because the scene builder creates it
        // only when the scene loads.
        world.Scenes.Register("Menu", _ => inScene = new SceneObject("menu-object").AddComponent<Starter>());
        world.Scenes.Register("Level", _ => new SceneObject("level-object"));
        world.Scenes.LoadScene("Menu");
        var manager = new SceneObject("game-manager");
        // Created while Menu is loaded, so without this call the manager would not be set apart
        // from the objects that leave with that scene.
        world.DontDestroyOnLoad(manager);
        var kept = manager.AddComponent<Starter>().Run(Count(ticks, 0));
        // Usable straight after LoadScene, which has run the builder by the time it returns.
        var dropped = inScene!.Run(Count(ticks, 1));
        world.Run(2);

        world.Scenes.LoadScene("Level");
        // Read after the load, so the comparison below covers only the five frames played in the
        // new scene.
        var before = (ticks[0], ticks[1]);
        world.Run(5);

        // One tick for each of the five frames: the kept routine missed none after the change of
        // scene.
        Assert.Equal(before.Item1 + 5, ticks[0]);
        Assert.Equal(before.Item2, ticks[1]);
        Assert.False(kept.IsDone);
        Assert.True(dropped.IsDone);
    }
}
