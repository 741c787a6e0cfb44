using System.Collections;

namespace Frostline.Engine.Tests.Core;

public class SceneTests
{
    private static World MakeWorld(List<string> journal)
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.Register("Menu", _ =>
        {
            var o = new SceneObject("menu-root");
            var p = o.AddComponent<Probe>();
            p.journal = journal;
            p.label = "menu";
        });
        world.Scenes.Register("Level", _ =>
        {
            var a = new SceneObject("a");
            var pa = a.AddComponent<Probe>();
            var b = new SceneObject("b");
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
        world.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);

        world.Scenes.LoadScene("Menu");
        var survivor = new SceneObject("manager");
        world.DontDestroyOnLoad(survivor);
        world.Scenes.LoadScene("Level");
        world.Scenes.LoadScene("Lighting", LoadSceneMode.Additive);

        Assert.Equal(new[] { "Menu", "Level", "Lighting" }, loaded);
        Assert.Equal("Level", world.Scenes.ActiveScene.Name);
        Assert.Null(world.Find("menu-root"));
        Assert.Same(survivor, world.Find("manager"));
        Assert.Contains("menu.OnDestroy", journal);
        Assert.Equal(new[] { "menu.Awake", "menu.OnEnable", "menu.OnDisable", "menu.OnDestroy", "level.Awake", "level.OnEnable" }, journal);
        Assert.NotNull(world.Find("sun"));
        Assert.Equal(world.Scenes.SurvivorScene, survivor.Scene);
    }

    [Fact]
    public void Async_load_and_unload_finish_on_a_later_frame()
    {
        var world = MakeWorld(new List<string>());
        var runner = new SceneObject("runner").AddComponent<Runner>();
        world.DontDestroyOnLoad(runner.SceneObject);
        var log = new List<string>();
        IEnumerator Flow()
        {
            var op = world.Scenes.LoadSceneAsync("Level");
            log.Add("asked, done=" + op.IsDone);
            yield return op;
            log.Add("level@" + world.Time.FrameCount);
            yield return world.Scenes.LoadSceneAsync("Lighting", LoadSceneMode.Additive);
            yield return world.Scenes.UnloadSceneAsync("Lighting");
            log.Add("unloaded, sun=" + (world.Find("sun") != null));
        }
        runner.Run(Flow());
        Assert.Null(world.Find("a"));
        world.Run(10);
        Assert.Equal("asked, done=False", log[0]);
        Assert.Equal("level@1", log[1]);
        Assert.Equal("unloaded, sun=False", log[2]);
        Assert.NotNull(world.Find("a"));
    }

    [Fact]
    public void An_unregistered_scene_fails_with_its_name()
    {
        var world = MakeWorld(new List<string>());
        var e = Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("GorgeNight"));
        Assert.Contains("GorgeNight", e.Message);
        Assert.Contains("GorgeNight", Assert.Throws<ArgumentException>(() => world.Scenes.LoadSceneAsync("GorgeNight")).Message);
    }
}
