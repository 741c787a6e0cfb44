/*
 * Checks how a world loads, unloads and replaces scenes, both at once and over later frames, and
 * what remains when a scene's build callback throws. Tests get a world from MakeWorld, whose
 * callbacks run when a scene is loaded rather than when it is registered. Probes write their
 * lifecycle calls into a shared journal, so a test can compare exact order. Async tests start a
 * routine on a Runner that is kept across scene changes, then step frames and inspect the
 * operation. RegisterBroken adds a scene that fails halfway through.
 */
using System.Collections;

namespace Frostline.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Registers three scenes but loads none. The probes write to the caller's journal, and
    /// RethrowErrors makes an error inside a frame surface in the test unless a test turns it off.
    /// </summary>
    private static World MakeWorld(List<string> journal)
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.Register("Menu", _ =>
        {
            var o = new SceneObject("menu-root");
            var p = o.AddComponent<Probe>();
            // Journal and label are set after AddComponent, yet the tests expect "menu.Awake" in
            // this list. That holds because waking waits until the callback has returned.
            p.journal = journal;
            p.label = "menu";
        });
        world.Scenes.Register("Level", _ =>
        {
            var a = new SceneObject("a");
            var pa = a.AddComponent<Probe>();
            var b = new SceneObject("b");
            // This probe is given neither journal nor label, so its calls stay out of the shared
            // list and the expected "level" entries come from pa alone.
            var pb = b.AddComponent<Probe>();
            // Wired after creation: Awake must still see the reference.
            pa.journal = journal;
            pa.label = "level";
            pa.other = pb;
        });
        world.Scenes.Register("Lighting", _ => new SceneObject("sun"));
        return world;
    }

    [Fact]
    public void Loading_alone_replaces_scenes_and_sets_the_active_scene()
    {
        var journal = new List<string>();
        var world = MakeWorld(journal);
        var loaded = new List<string>();
        // Subscribed before the first load, so the list covers all three.
        world.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);

        world.Scenes.LoadScene("Menu");
        var survivor = new SceneObject("manager");
        // Moves the object out of Menu before the next load, which replaces Menu and destroys what
        // is still in it.
        world.DontDestroyOnLoad(survivor);
        world.Scenes.LoadScene("Level");
        // Additive keeps Level loaded and active, which is why ActiveScene is still Level below.
        world.Scenes.LoadScene("Lighting", LoadSceneMode.Additive);

        Assert.Equal(new[] { "Menu", "Level", "Lighting" }, loaded);
        Assert.Equal("Level", world.Scenes.ActiveScene.Name);
        Assert.Null(world.Find("menu-root"));
        Assert.Same(survivor, world.Find("manager"));
        Assert.Contains("menu.OnDestroy", journal);
        // The exact order matters: the old scene is disabled and destroyed before the new one
        // wakes. There is no Start entry because no frame has been stepped.
        Assert.Equal(new[] { "menu.Awake", "menu.OnEnable", "menu.OnDisable", "menu.OnDestroy", "level.Awake", "level.OnEnable" }, journal);
        Assert.NotNull(world.Find("sun"));
        Assert.Equal(world.Scenes.SurvivorScene, survivor.Scene);
    }

    [Fact]
    public void Async_load_and_unload_finish_on_a_later_frame()
    {
        var world = MakeWorld(new List<string>());
        var runner = new SceneObject("runner").AddComponent<Runner>();
        // Loading Level replaces the current scene. Without this the runner would go with it, and
        // the routine would stop before its later steps.
        world.DontDestroyOnLoad(runner.SceneObject);
        var log = new List<string>();
        IEnumerator Flow()
        {
            var op = world.Scenes.LoadSceneAsync("Level");
            // Asking for the load only queues it, so the operation reads as not done on the same
            // line of flow.
            log.Add("asked, done=" + op.IsDone);
            yield return op;
            log.Add("level@" + world.Time.FrameCount);
            yield return world.Scenes.LoadSceneAsync("Lighting", LoadSceneMode.Additive);
            // Each yielded operation holds the routine until it ends, so "sun" is looked up after
            // both the additive load and the unload.
            yield return world.Scenes.UnloadSceneAsync("Lighting");
            log.Add("unloaded, sun=" + (world.Find("sun") != null));
        }
        runner.Run(Flow());
        // No frame has run yet, so nothing of Level may exist.
        Assert.Null(world.Find("a"));
        // Ten frames leave room for three operations in a row. If the routine got stuck, the
        // indexed reads of the log below would fail.
        world.Run(10);
        Assert.Equal("asked, done=False", log[0]);
        Assert.Equal("level@1", log[1]);
        Assert.Equal("unloaded, sun=False", log[2]);
        Assert.NotNull(world.Find("a"));
    }

    // A scene that places objects, one of them kept across scene changes, then fails.
    private static void RegisterBroken(World world, List<string> journal)
    {
        world.Scenes.Register("Broken", _ =>
        {
            var half = new SceneObject("half");
            half.AddComponent<Probe>().journal = journal;
            // A child is included so that cleanup is checked below the root objects too.
            new SceneObject("half-child", half.Transform).AddComponent<Probe>().journal = journal;
            var kept = new SceneObject("half-kept");
            kept.AddComponent<Probe>().journal = journal;
            // This object has left the scene being built by the time the callback throws, so
            // cleanup has to reach beyond that scene's own objects.
            world.DontDestroyOnLoad(kept);
            throw new InvalidOperationException("the generator broke");
        });
    }

    [Theory]
    [InlineData(LoadSceneMode.Single)]
    [InlineData(LoadSceneMode.Additive)]
    public void An_async_load_whose_scene_fails_to_build_ends_with_the_error_and_leaves_nothing_of_it(LoadSceneMode mode)
    {
        var journal = new List<string>();
        var world = MakeWorld(journal);
        // With rethrowing off, the failure is recorded in world.Errors and the frames continue, so
        // the end state can be inspected.
        world.RethrowErrors = false;
        RegisterBroken(world, journal);
        // Gives Single mode something to unload. It loads before the handlers are attached, so its
        // own "loaded" message is not in the list.
        world.Scenes.LoadScene("Lighting");
        var announced = new List<string>();
        world.Scenes.SceneLoaded += (s, _) => announced.Add("loaded " + s.Name);
        world.Scenes.SceneUnloaded += s => announced.Add("unloaded " + s.Name);
        var runner = new SceneObject("runner").AddComponent<Runner>();
        // In Single mode Lighting is unloaded, and the waiting routine must outlive it to show how
        // it ends.
        world.DontDestroyOnLoad(runner.SceneObject);
        var log = new List<string>();
        SceneOperation? op = null;
        IEnumerator Flow()
        {
            // Kept in an outer variable because the test reads the operation after the routine has
            // ended.
            op = world.Scenes.LoadSceneAsync("Broken", mode);
            yield return op;
            // Reached only if the routine resumes after the failed operation, so an empty log
            // proves that it did not.
            log.Add("went on");
        }
        var flow = runner.Run(Flow());
        world.Run(3);

        // The operation ends, with the error and no scene; the routine that waited ends there.
        Assert.True(op!.IsDone);
        Assert.Equal("the generator broke", op.Error?.Message);
        Assert.Null(op.Scene);
        Assert.True(flow.IsDone);
        Assert.Empty(log);
        // Recorded once, and nothing of the half-built scene stands or ever woke.
        Assert.Same(op.Error, Assert.Single(world.Errors));
        Assert.Null(world.Scenes.GetSceneByName("Broken"));
        Assert.DoesNotContain(world.Scenes.LoadedScenes, s => s.Name == "Broken");
        Assert.All(new[] { "half", "half-child", "half-kept" }, name => Assert.Null(world.Find(name)));
        // All three probes share this journal, so an empty list means none of them woke, and none
        // was sent OnDestroy either.
        Assert.Empty(journal);
        // Single unloads Lighting before the build fails and does not bring it back. Additive
        // leaves it alone, so nothing is announced. Neither mode announces Broken.
        var lightingLeft = mode == LoadSceneMode.Single ? new[] { "unloaded Lighting" } : Array.Empty<string>();
        Assert.Equal(lightingLeft, announced);
        Assert.Equal(mode == LoadSceneMode.Additive, world.Find("sun") != null);
        Assert.NotEqual("Broken", world.Scenes.ActiveScene.Name);

        // The next load builds and wakes as ever.
        var next = world.Scenes.LoadSceneAsync("Level");
        world.Run(2);
        Assert.Null(next.Error);
        Assert.Equal("Level", next.Scene?.Name);
        // Update entries are dropped because their number depends on the frames run, leaving the
        // one-time calls. Start appears here because frames were stepped.
        Assert.Equal(new[] { "level.Awake", "level.OnEnable", "level.Start" }, journal.Where(j => j.StartsWith("level.") && !j.Contains("Update")));
        Assert.Single(world.Errors);
    }

    [Fact]
    public void A_scene_that_fails_to_build_at_once_throws_to_the_caller_and_leaves_nothing_of_it()
    {
        var journal = new List<string>();
        var world = MakeWorld(journal);
        RegisterBroken(world, journal);

        // A direct load passes the builder's exception straight to the caller, so it is not also
        // recorded in world.Errors.
        var e = Assert.Throws<InvalidOperationException>(() => world.Scenes.LoadScene("Broken", LoadSceneMode.Additive));
        Assert.Equal("the generator broke", e.Message);
        Assert.Null(world.Scenes.GetSceneByName("Broken"));
        Assert.Null(world.Find("half"));
        Assert.Null(world.Find("half-kept"));
        Assert.Empty(world.Errors);

        // Objects made afterwards are not taken for part of a scene being built.
        var later = new SceneObject("later").AddComponent<Probe>();
        // Outside a build, Awake and OnEnable run during AddComponent. Had the failed build left
        // its deferred state behind, this list would be empty.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, later.journal);
        Assert.Empty(journal);
    }

    [Fact]
    public void With_errors_made_loud_a_failed_build_stops_the_frame_and_the_loads_asked_after_it_still_run()
    {
        var journal = new List<string>();
        var world = MakeWorld(journal);
        RegisterBroken(world, journal);
        // Both loads are queued before the first step, with the failing one first, so the second
        // shows whether the queue survives the exception.
        var broken = world.Scenes.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        var lighting = world.Scenes.LoadSceneAsync("Lighting", LoadSceneMode.Additive);

        Assert.Throws<InvalidOperationException>(() => world.Step(0.016f));
        // The operation is completed with its error before the exception leaves Step, so anything
        // waiting on it is not left hanging.
        Assert.True(broken.IsDone);
        Assert.NotNull(broken.Error);
        Assert.False(lighting.IsDone);
        // The second load stayed queued when the first frame was cut short, and this step finishes
        // it.
        world.Step(0.016f);
        Assert.True(lighting.IsDone);
        Assert.NotNull(world.Find("sun"));
    }

    [Fact]
    public void An_unregistered_scene_fails_with_its_name()
    {
        var world = MakeWorld(new List<string>());
        var e = Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("GorgeNight"));
        Assert.Contains("GorgeNight", e.Message);
        // The async form checks the name when called and throws there, rather than returning an
        // operation that fails later.
        Assert.Contains("GorgeNight", Assert.Throws<ArgumentException>(() => world.Scenes.LoadSceneAsync("GorgeNight")).Message);
    }
}
