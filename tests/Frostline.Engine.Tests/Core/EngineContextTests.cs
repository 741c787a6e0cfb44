/*
 * Checks how state is kept apart between engine contexts and between worlds. A ContextLocal holds
 * one value per context and, with inherit set, starts from the value of the context it was begun
 * below, while a WorldLocal follows the current world. The tests begin contexts in separate tasks,
 * write to these values and then read them back, so a leak shows up as a wrong or extra entry.
 */
using Frostline.Engine.Storage;

namespace Frostline.Engine.Tests.Core;

public class EngineContextTests
{
    private static readonly ContextLocal<List<string>> Journal = new(() => new List<string>());
    private static readonly ContextLocal<string> Setting = new(() => "default", inherit: true);
    private static readonly WorldLocal<List<string>> PerWorld = new(() => new List<string>());

    [Fact]
    public async Task Two_flows_running_at_once_each_see_their_own_world_state_and_settings()
    {
        using var bothReady = new Barrier(2);
        string Run(string name)
        {
            // Has to come before the writes below, so that they land in this flow's own context.
            EngineContext.Begin(name);
            var world = new World();
            Journal.Value.Add(name);
            PerWorld.Value.Add(name);
            Setting.Value = name;
            DataFolder.Override(Path.Combine(Path.GetTempPath(), "frostline-ctx-" + name));
            // Both have written before either reads.
            bothReady.SignalAndWait(TimeSpan.FromSeconds(10));
            // Packs all the readings into one string; a list shared by both flows would read "a,b"
            // instead of "a".
            return $"{World.Current == world}|{string.Join(",", Journal.Value)}|{string.Join(",", PerWorld.Value)}|{Setting.Value}|{Path.GetFileName(DataFolder.Path)}";
        }

        var a = Task.Run(() => Run("a"));
        var b = Task.Run(() => Run("b"));

        Assert.Equal("True|a|a|a|frostline-ctx-a", await a);
        Assert.Equal("True|b|b|b|frostline-ctx-b", await b);
    }

    [Fact]
    public async Task A_context_sees_the_settings_of_the_one_it_began_below_but_none_of_its_state()
    {
        var outer = EngineContext.Begin("outer");
        Setting.Value = "outer setting";
        Journal.Value.Add("outer state");

        // The task starts with the outer context flowing into it, but the Begin inside does not
        // flow back, so outer is still current after the await.
        var inner = await Task.Run(() =>
        {
            EngineContext.Begin("inner");
            // Read before the overwrite: the setting comes from outer, while the journal does not
            // inherit and starts with no entries.
            var seen = (Setting.Value, Journal.Value.Count);
            Setting.Value = "inner setting";
            return seen;
        });

        Assert.Equal(("outer setting", 0), inner);
        Assert.Same(outer, EngineContext.Current);
        Assert.Equal("outer setting", Setting.Value);
        // Drops the value set in this context, so the next read gives what the factory makes.
        Setting.Reset();
        Assert.Equal("default", Setting.Value);
    }

    [Fact]
    public void State_made_before_the_first_world_is_that_worlds_and_a_second_world_starts_clean()
    {
        EngineContext.Begin("worlds");
        // No world exists in this context yet; the first one created takes this list over.
        PerWorld.Value.Add("before any world");

        var first = new World();
        Assert.Equal(new[] { "before any world" }, PerWorld.Value);

        var second = new World();
        Assert.Same(second, World.Current);
        Assert.Empty(PerWorld.Value);
        PerWorld.Value.Add("second");

        first.MakeCurrent();
        Assert.Equal(new[] { "before any world" }, PerWorld.Value);
        // In reads the value of a given world without making it current.
        Assert.Equal(new[] { "second" }, PerWorld.In(second));
    }

    [Fact]
    public async Task In_a_test_host_state_changed_in_the_shared_root_fails_loudly_and_a_world_there_gets_its_own_context()
    {
        // Test hosts guard the root and isolate worlds (set up once for the whole assembly).
        Assert.True(EngineContext.GuardRoot);
        Assert.True(EngineContext.IsolateWorlds);

        // Started without this flow's context: the code runs in the root, as a test that began none would.
        Task<(string Message, bool isRoot, bool current)> run;
        // The flow has to be restored on the thread that suppressed it, so the task is only
        // started in here and is awaited after the block.
        using (ExecutionContext.SuppressFlow())
        {
            run = Task.Run(() =>
            {
                var rootBefore = EngineContext.Current.IsRoot;
                // List.Add would not throw this exception, so it is getting Value in the root that
                // is refused.
                var error = Assert.Throws<InvalidOperationException>(() => Journal.Value.Add("leak"));
                var world = new World();
                // Evaluated after the world is created, which moves this flow out of the root and
                // makes the new world current there.
                return (error.Message, isRoot: rootBefore && EngineContext.Current.IsRoot, current: World.Current == world);
            });
        }
        var outcome = await run;

        Assert.Contains("root context", outcome.Message);
        Assert.False(outcome.isRoot);
        Assert.True(outcome.current);
    }
}
