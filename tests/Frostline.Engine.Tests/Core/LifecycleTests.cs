/*
 * Pins down when component callbacks run, mostly by comparing the journal that a Probe keeps with
 * the exact list expected. Changes such as AddComponent, SetActive and Enabled are made between
 * calls to Step, which plays one frame; destruction waits for the end of that frame. Further tests
 * cover copying templates, finding objects, and transforms under a parent. SceneObjects join the
 * current world, so each test creates its World first.
 */
namespace Frostline.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_order_over_a_components_life()
    {
        // RethrowErrors lets an exception from a callback reach the test instead of only being
        // recorded in world.Errors.
        var world = new World { RethrowErrors = true };
        var obj = new SceneObject("box");
        var p = obj.AddComponent<Probe>();
        // No frame has run yet: Awake and OnEnable happen during AddComponent.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.journal);

        world.Step(0.016f);
        world.Step(0.016f);
        // Start comes once, ahead of the first Update, and is absent from the second frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate" }, p.journal);

        p.journal.Clear();
        obj.SetActive(false);
        world.Step(0.016f);
        obj.SetActive(true);
        world.Step(0.016f);
        // The frame played while inactive adds nothing, and switching back on repeats neither
        // Awake nor Start.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate" }, p.journal);

        p.journal.Clear();
        World.Destroy(obj);
        Assert.Empty(p.journal); // destruction waits for the end of the frame
        Assert.False(obj.IsDestroyed);
        world.Step(0.016f);
        // An object marked for destruction still gets its last full frame before OnDisable and
        // OnDestroy.
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, p.journal);
        Assert.True(obj.IsDestroyed);
        Assert.DoesNotContain(obj, world.AllObjects());
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_is_activated()
    {
        var world = new World { RethrowErrors = true };
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // The child is not switched off itself; the inactive parent alone keeps its components
        // from waking.
        var child = new SceneObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        world.Step(0.016f);
        Assert.Empty(p.journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.journal);
        world.Step(0.016f);
        Assert.Equal("p.Start", p.journal[2]);
    }

    [Fact]
    public void Disabling_the_component_stops_its_frame_calls_and_start_waits_for_enable()
    {
        var world = new World { RethrowErrors = true };
        var p = new SceneObject("o").AddComponent<Probe>();
        // Awake and OnEnable have already run, but Start has not, so it stays pending until the
        // first frame after the component is enabled again.
        p.Enabled = false;
        world.Run(2);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable" }, p.journal);

        p.Enabled = true;
        world.Step(0.016f);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, p.journal);
    }

    [Fact]
    public void An_error_in_one_update_is_recorded_and_the_others_still_run()
    {
        // RethrowErrors is left unset here, so the exception is recorded and the frame goes on.
        var world = new World();
        using var log = new LogCapture();
        new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<Probe>();
        world.Run(2);
        // One throw in each of the two frames.
        Assert.Equal(2, world.Errors.Count);
        Assert.Equal(2, good.journal.Count(j => j == "p.Update"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'bad'"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_references_inside_it()
    {
        var world = new World { RethrowErrors = true };
        var template = SceneObject.CreateTemplate("enemy");
        template.Tag = "enemy";
        template.Layer = 9;
        var head = SceneObject.CreateTemplate("head", template);
        head.Transform.LocalPosition = new System.Numerics.Vector3(0, 2, 0);
        var body = template.AddComponent<Probe>();
        var eyes = head.AddComponent<Probe>();
        // A reference from the root to its child, inside the tree being copied; eyes.other below
        // points out of the tree instead.
        body.other = eyes;
        body.label = "body";
        var outside = new SceneObject("outside").AddComponent<Probe>();
        eyes.other = outside;
        Assert.Empty(body.journal); // templates never run

        var copy = world.Instantiate(template);
        var copyBody = copy.GetComponent<Probe>()!;
        // Find returns a Transform, so the way to the component leads back through its
        // SceneObject.
        var copyEyes = copy.Transform.Find("head")!.SceneObject.GetComponent<Probe>()!;

        Assert.NotSame(body, copyBody);
        Assert.Same(copyEyes, copyBody.other);       // inside the tree: remapped
        Assert.Same(outside, copyEyes.other);        // outside: kept
        Assert.NotSame(body.journal, copyBody.journal); // lists are copied, not shared
        Assert.Equal(("enemy", 9, "body"), (copy.Tag, copy.Layer, copyBody.label));
        // The copied head keeps its local height of 2 under a root at height 0, compared to 5
        // decimal places.
        Assert.Equal(2f, copyEyes.Transform.Position.Y, 5);
        // The prefix is "body" and not the default "p", so field values are copied before Awake
        // runs on the copy.
        Assert.Equal(new[] { "body.Awake", "body.OnEnable" }, copyBody.journal);
        Assert.Empty(body.journal);
    }

    [Fact]
    public void Find_by_type_name_and_tag_skips_inactive_unless_asked()
    {
        var world = new World { RethrowErrors = true };
        var a = new SceneObject("door") { Tag = "Player" };
        // Shares its name with the first door and holds the only Probe, so each search below must
        // either skip it or find nothing.
        var hidden = new SceneObject("door");
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        Assert.Same(a, world.Find("door"));
        Assert.Same(a, world.FindWithTag("Player"));
        Assert.Null(world.FindObjectOfType<Probe>());
        Assert.NotNull(world.FindObjectOfType<Probe>(includeInactive: true));
    }

    [Fact]
    public void Transform_world_values_follow_the_parent()
    {
        // The world is not used again, but the objects below need a current world to join.
        _ = new World();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 1); // one step forward of the parent

        var p = child.Transform.Position;
        // The parent stands at x = 10 and the child's local step of 1 along Z turns into X, giving
        // 10 + 1 = 11 and Z = 0.
        Assert.Equal(11f, p.X, 4); // yaw 90 turns forward (+Z) to the right (+X)
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(1f, child.Transform.Forward.X, 4);

        child.Transform.SetParent(null);
        // Detaching keeps the world position, so the local position has to change from (0, 0, 1)
        // to the world values.
        Assert.Equal(11f, child.Transform.Position.X, 4);
        // A transform that was its own parent would form a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }
}
