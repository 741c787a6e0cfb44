/*
 * Tests the small helpers on components, objects, transforms and colours, and the HideObjects
 * component that flips a list of objects when an event arrives. The fixtures that need a world
 * hold a TestWorld, made anew for each test and disposed after it; objects created with new
 * SceneObject are given no world and rely on that one being there. Time passes only through
 * test.Step, whose argument counts frames of a sixtieth of a second. The colour tests need no
 * world.
 */
using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

/// <summary>
/// An empty component, so that the extension methods have something to be called on.
/// </summary>
public sealed class Host : Component
{
}

public class HideObjectsTests : IDisposable
{
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void The_test_button_flips_every_listed_object_while_enabled()
    {
        var lamp = new SceneObject("Lamp");
        var door = new SceneObject("Door");
        // One object starts active and the other inactive, which tells flipping apart from setting
        // all to the same state.
        door.SetActive(false);
        var hide = new SceneObject("Hider").AddComponent<HideObjects>();
        // The null in the middle checks that an empty entry is passed over and the door behind it
        // is still reached.
        hide.objects.AddRange(new[] { lamp, null, door });
        var button = new SceneObject("TestButton").AddComponent<HideButtonTest>();

        button.ChangeActiveObjects();
        Assert.Equal((false, true), (lamp.ActiveSelf, door.ActiveSelf));

        button.ChangeActiveObjects();
        Assert.Equal((true, false), (lamp.ActiveSelf, door.ActiveSelf));

        // Disabling has to drop the subscription: the next press changes nothing and the handler
        // count falls to zero.
        hide.Enabled = false;
        button.ChangeActiveObjects();
        Assert.Equal((true, false), (lamp.ActiveSelf, door.ActiveSelf));
        Assert.Equal(0, EventBus.Default.HandlerCount<ActiveObjectsChanged>());
    }

    [Fact]
    public void Copies_of_one_template_keep_their_own_subscriptions()
    {
        var template = SceneObject.CreateTemplate("Lamp");
        var bulb = SceneObject.CreateTemplate("Bulb", template);
        // The list points at the template's own child. Each copy has to end up with its own Bulb
        // in the list instead, or every copy would switch the template's.
        template.AddComponent<HideObjects>().objects.Add(bulb);

        var first = test.world.Instantiate(template);
        var second = test.world.Instantiate(template);
        var firstBulb = first.Transform.Find("Bulb")!.SceneObject;
        var secondBulb = second.Transform.Find("Bulb")!.SceneObject;
        Assert.Same(firstBulb, first.GetComponent<HideObjects>()!.objects.Single());

        first.GetComponent<HideObjects>()!.Enabled = false;
        // Only the second copy still listens. Its bulb goes dark, the first stays lit because its
        // component is disabled, and the template's stays lit because a template does not
        // subscribe.
        EventBus.Default.Dispatch(new ActiveObjectsChanged());

        Assert.True(firstBulb.ActiveSelf);
        Assert.False(secondBulb.ActiveSelf);
        Assert.True(bulb.ActiveSelf);
    }
}

public class ComponentExtensionTests : IDisposable
{
    private readonly TestWorld test = new();
    private readonly Host host;

    /// <summary>
    /// Field initializers run before the constructor body, so the test world already exists when
    /// the host is created.
    /// </summary>
    public ComponentExtensionTests() => host = new SceneObject("Host").AddComponent<Host>();

    public void Dispose() => test.Dispose();

    [Fact]
    public void An_async_action_starts_a_new_routine_each_time_it_runs()
    {
        var log = new List<string>();
        var made = 0;
        IEnumerator Routine()
        {
            // The number is taken when the routine starts running, so each log line tells which
            // run wrote it.
            var n = ++made;
            log.Add("start" + n);
            yield return null;
            log.Add("end" + n);
        }

        var action = host.MakeAsyncAction(Routine);
        // Making the action must not start anything; the routine begins when the action is called.
        Assert.Empty(log);

        action();
        action();
        // Each call runs its routine up to the first yield at once, before any frame has passed.
        Assert.Equal(new[] { "start1", "start2" }, log);

        // Both routines wait for one frame and then finish in the order they were started.
        test.Step();
        Assert.Equal(new[] { "start1", "start2", "end1", "end2" }, log);
    }

    [Fact]
    public void Invoke_calls_the_action_once_after_the_game_time_has_passed()
    {
        var calls = 0;
        host.Invoke(() => calls++, 0.5f);

        test.Step(20); // a third of a second
        Assert.Equal(0, calls);
        // 20 + 15 = 35 frames are about 0.58 seconds, just past the half second asked for.
        test.Step(15);
        Assert.Equal(1, calls);
        test.Step(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Invoke_waits_while_the_game_is_paused()
    {
        var calls = 0;
        // With a scale of 0, the 60 frames below add no game time, though they are ten times what
        // a delay of 0.1 needs.
        test.world.Time.TimeScale = 0;
        host.Invoke(() => calls++, 0.1f);

        test.Step(60);
        Assert.Equal(0, calls);

        test.world.Time.TimeScale = 1;
        // Ten frames are about 0.17 seconds of game time, enough for the whole delay even if none
        // of it had passed during the pause.
        test.Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Invoke_is_dropped_with_its_component()
    {
        var calls = 0;
        host.Invoke(() => calls++, 0.1f);
        // Switching the object off before the time is up cancels the waiting call; 30 frames would
        // otherwise be plenty for it.
        host.SceneObject.SetActive(false);

        test.Step(30);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Components_give_their_objects_in_order()
    {
        var others = new[] { new SceneObject("b").AddComponent<Host>(), new SceneObject("a").AddComponent<Host>() };
        // The host appears twice on purpose: the result keeps duplicates as well as the order.
        var all = new[] { host, others[0], others[1], host };

        Assert.Equal(new[] { "Host", "b", "a", "Host" }, all.toSceneObjects().Select(o => o.Name));
    }
}

public class SceneObjectAndTransformExtensionTests : IDisposable
{
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void SetActive_sets_every_object()
    {
        var objects = new[] { new SceneObject("a"), new SceneObject("b") };
        // The two objects start in different states, so the call has to set both and not flip
        // them.
        objects[1].SetActive(false);

        objects.SetActive(false);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        objects.SetActive(true);
        Assert.All(objects, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void AddChild_parents_the_child_where_it_stands()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The parent is moved and turned, so keeping the child's local values instead of its world
        // position would move it visibly.
        parent.Transform.SetEulerAngles(0, 90, 0);
        var child = new SceneObject("Child");
        child.Transform.Position = new Vector3(1, 2, 3);

        parent.AddChild(child);

        Assert.Same(parent.Transform, child.Transform.Parent);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
    }

    [Fact]
    public void DestroyChildren_destroys_the_direct_children_and_their_subtrees_only()
    {
        var parent = new SceneObject("Parent");
        var a = new SceneObject("a", parent.Transform);
        var b = new SceneObject("b", parent.Transform);
        var grandchild = new SceneObject("c", a.Transform);

        parent.DestroyChildren();
        // Runs one frame before the objects are asked whether they are destroyed.
        test.Step();

        Assert.True(a.IsDestroyed && b.IsDestroyed && grandchild.IsDestroyed);
        Assert.False(parent.IsDestroyed);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void SetY_changes_only_the_world_height_under_a_turned_scaled_parent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5, 1, -2);
        // With the parent tilted and scaled, a world height change touches all three local
        // coordinates, so writing just the local Y would fail.
        parent.Transform.SetEulerAngles(30, 45, 10);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 1, 1);
        var before = child.Transform.Position;

        child.Transform.SetY(7);

        Near(new Vector3(before.X, 7, before.Z), child.Transform.Position);
    }

    [Fact]
    public void SetEulerAngles_sets_the_world_rotation()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.SetEulerAngles(0, 90, 0);
        var child = new SceneObject("Child", parent.Transform);

        child.Transform.SetEulerAngles(0, 30, 0);

        Near(new Vector3(0, 30, 0), child.Transform.EulerAngles);
        // The world turn of 30 under a parent at 90 is a local turn of -60, which is reported as
        // 300.
        Near(new Vector3(0, 300, 0), child.Transform.LocalEulerAngles);
    }
}

public class ColorExtensionTests
{
    /// <summary>
    /// Rounding instead of truncating matters: a channel stored as a fraction of 255 can come back
    /// as 127.99 and has to count as 128.
    /// </summary>
    private static (int r, int g, int b, int a) Bytes(Color c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255), (int)MathF.Round(c.A * 255));

    /// <summary>
    /// Short forms double each digit: in #F80, F becomes FF = 255 and 8 becomes 88 = 136. A fourth
    /// or eighth digit group is alpha, which is 255 when left out. Letter case is ignored in digits
    /// and names.
    /// </summary>
    [Theory]
    [InlineData("#9F9F9F", 0x9F, 0x9F, 0x9F, 255)]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("#aBcDeF", 0xAB, 0xCD, 0xEF, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Gray", 128, 128, 128, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("darkblue", 0, 0, 139, 255)]
    [InlineData("lightblue", 173, 216, 230, 255)]
    [InlineData("silver", 192, 192, 192, 255)]
    [InlineData("teal", 0, 128, 128, 255)]
    [InlineData("magenta", 255, 0, 255, 255)]
    [InlineData("aqua", 0, 255, 255, 255)]
    public void Html_colours_are_read(string text, int r, int g, int b, int a)
    {
        Assert.Equal((r, g, b, a), Bytes(ColorExtension.ParseColor(text)));
    }

    [Fact]
    public void Every_listed_colour_name_is_known()
    {
        var names = "red cyan blue darkblue lightblue purple yellow lime fuchsia white silver grey gray black orange brown maroon green olive navy teal aqua magenta";
        // Only the absence of an exception is checked here; the exact values of some of these
        // names are checked above.
        foreach (var name in names.Split(' ')) ColorExtension.ParseColor(name);
    }

    /// <summary>
    /// Rejected are inputs without the #, with a digit count other than 3, 4, 6 or 8, with a sign
    /// or a leading space, and with full-width letters that look like hex digits.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF0000")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GG0000")]
    [InlineData("#-10000")]
    [InlineData(" #FF0000")]
    [InlineData("#ＦＦ0000")]
    [InlineData("reddish")]
    public void Anything_else_is_an_argument_error_naming_the_input(string? text)
    {
        // Throws wants exactly ArgumentException, so a derived type such as ArgumentNullException
        // would fail even for null.
        var error = Assert.Throws<ArgumentException>(() => ColorExtension.ParseColor(text));
        Assert.Equal("Incorrect hex value: " + text, error.Message);
    }

    [Fact]
    public void Alpha_and_dark_gray()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 1f).SetAlphaChannel(0.25f);
        // Compared without rounding: the other three channels have to pass through unchanged.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), c);
        Assert.Equal((0x9F, 0x9F, 0x9F, 255), Bytes(ColorExtension.darkGray));
    }
}
