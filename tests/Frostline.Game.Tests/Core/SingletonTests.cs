/*
 * Checks how a Singleton finds, creates, keeps and replaces its one instance. TestManager counts
 * its own lifecycle calls, which lets a test tell a manager that ran from a duplicate that did
 * not. Each test gets a new TestWorld through the field initialiser, and reading
 * TestManager.Instance works on that world, creating a manager when none is found. Steps run the
 * frames in which starts and destruction take effect.
 */
using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

public sealed class TestManager : Singleton<TestManager>
{
    public int awakes, enables, starts;

    protected override void OnAwake() => awakes++;
    protected override void OnEnable() => enables++;
    protected override void Start() => starts++;
}

public class SingletonTests : IDisposable
{
    private readonly TestWorld test = new();
    private World World => test.world;

    public void Dispose() => test.Dispose();

    [Fact]
    public void With_none_anywhere_Instance_makes_one_on_an_object_named_after_the_type()
    {
        var manager = TestManager.Instance;

        Assert.Equal("TestManager", manager.SceneObject.Name);
        Assert.Same(manager, TestManager.Instance);
        Assert.True(manager.IsInstance);
        Assert.Equal(1, manager.awakes);
        // The new manager goes into the survivor scene, not the loaded one, so a scene change does
        // not take it away.
        Assert.Same(World.Scenes.SurvivorScene, manager.SceneObject.Scene);
    }

    [Fact]
    public void Instance_finds_one_that_is_not_awake_yet_instead_of_making_another()
    {
        var sleeping = new SceneObject("Managers");
        // The object is switched off before the component is added, so OnAwake does not run until
        // SetActive(true) below.
        sleeping.SetActive(false);
        var manager = sleeping.AddComponent<TestManager>();

        Assert.Same(manager, TestManager.Instance);
        Assert.Equal(0, manager.awakes);

        sleeping.SetActive(true);
        Assert.Equal(1, manager.awakes);
        Assert.Same(manager, TestManager.Instance);
        // Inactive objects are included so that a hidden second manager would be counted too.
        Assert.Single(World.FindObjectsOfType<TestManager>(includeInactive: true));
    }

    [Fact]
    public void Loading_the_first_scene_again_destroys_its_second_manager_with_its_object()
    {
        World.Scenes.Register("Menu", scene =>
        {
            var obj = new SceneObject("GameManager");
            obj.AddComponent<TestManager>();
            _ = new SceneObject("Child", obj.Transform);
            _ = new SceneObject("MenuCamera");
        });
        World.Scenes.LoadScene("Menu");
        test.Step();
        var first = TestManager.Instance;

        World.Scenes.LoadScene("Menu");
        // The duplicate has to be picked up before the step, because afterwards it is destroyed
        // and the search finds only the first.
        var second = World.FindObjectsOfType<TestManager>(includeInactive: true).Single(m => m != first);
        test.Step();

        Assert.Same(first, TestManager.Instance);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Equal((1, 1, 1), (first.awakes, first.enables, first.starts));
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.True(second.SceneObject.Transform.Children.All(c => c.SceneObject.IsDestroyed));
        // The duplicate never ran as a manager.
        Assert.Equal((0, 0, 0), (second.awakes, second.enables, second.starts));
        Assert.Single(World.FindObjectsOfType<TestManager>(includeInactive: true));
        // Only the duplicate's own object and its child go; the rest of the reloaded scene stays.
        Assert.NotNull(World.Find("MenuCamera"));
    }

    [Fact]
    public void The_registered_one_survives_a_change_to_a_scene_without_one()
    {
        World.Scenes.Register("Level", scene => new SceneObject("Ground"));
        var manager = TestManager.Instance;

        World.Scenes.LoadScene("Level");
        test.Step();

        Assert.False(manager.SceneObject.IsDestroyed);
        Assert.Same(manager, TestManager.Instance);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced()
    {
        var first = TestManager.Instance;
        Engine.World.Destroy(first.SceneObject);
        test.Step();

        var second = TestManager.Instance;

        Assert.NotSame(first, second);
        Assert.False(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_instance_of_an_earlier_world_is_not_handed_out()
    {
        var old = TestManager.Instance;
        // The old manager is not destroyed here, so only the world it belongs to shows that it
        // must not be returned.
        using var next = new TestWorld();

        var current = TestManager.Instance;

        Assert.NotSame(old, current);
        Assert.Same(next.world, current.SceneObject.World);
    }
}
