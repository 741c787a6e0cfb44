using System.Collections;

namespace Frostline.Engine.Tests.Core;

public class RoutineTests
{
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
        runner.Run(Game());
        runner.Run(Real());

        world.Time.TimeScale = 0;
        world.Run(120, 1f / 60f); // two real seconds
        Assert.Equal(new[] { "real" }, log);

        world.Time.TimeScale = 1;
        world.Run(61, 1f / 60f);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void Each_wait_kind_resumes_when_it_should()
    {
        var (world, runner) = Make();
        var log = new List<string>();
        var gate = false;
        IEnumerator Inner() { log.Add("inner@" + world.Time.FrameCount); yield return null; log.Add("inner-end@" + world.Time.FrameCount); }
        IEnumerator Body()
        {
            log.Add("start@" + world.Time.FrameCount);
            yield return null;
            log.Add("frame@" + world.Time.FrameCount);
            yield return new WaitUntil(() => gate);
            log.Add("until@" + world.Time.FrameCount);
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
        IEnumerator Outer() { yield return runner.Run(Slow()); log.Add("outer"); }
        runner.Run(Outer());
        world.Run(40, 1f / 60f);
        Assert.Equal(new[] { "slow", "outer" }, log);
    }

    [Fact]
    public void Routines_stop_when_stopped_or_when_their_object_is_deactivated_or_destroyed()
    {
        var (world, runner) = Make();
        var ticks = new int[3];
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
        Assert.Equal(4, ticks[2]); // destroyed at the end of the next frame
        Assert.Equal(0, world.Routines.Count);
    }
}
