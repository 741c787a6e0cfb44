/*
 * Builds small worlds of scene objects and runs ContentCheck over world.AllObjects(), covering
 * required references, saved names that clash, and templates reachable from live objects. The
 * reference tests start from FullyWired, which yields a component with nothing to report, and then
 * break one member, so a single expected problem also shows that the rest stayed quiet. A World
 * has to exist before its SceneObjects, because they are created without naming one and join the
 * current world.
 */
namespace Frostline.Engine.Tests.Core;

public class ContentCheckTests
{
    /// <summary>
    /// A plain object, not a component, so its members are checked only when the scan descends into
    /// the component that holds it.
    /// </summary>
    private sealed class Entry
    {
        [Required] public SceneObject? target;
        public Entry? next;
        /// <summary>
        /// AllowEmpty accepts a list of length zero, but the elements it does hold are still
        /// checked: an added Entry without a target is reported as more[0].target.
        /// </summary>
        [Required(AllowEmpty = true)] public List<Entry> more = new();
    }

    private class Wired : Component
    {
        [Required] public SceneObject? target;
        [Required] public Component? Partner { get; set; }
        [Required] public string key = "Menu/Title";
        /// <summary>
        /// Starts with one entry whose target is null, so a new Wired is not valid until FullyWired
        /// fills that target.
        /// </summary>
        [Required] public Entry[] entries = { new() };
        [Required(AllowEmpty = true)] public List<SceneObject> extras = new();
        /// <summary>
        /// This and the next two members carry no Required mark, so null or empty here must give no
        /// problem.
        /// </summary>
        public SceneObject? optional;
        public List<SceneObject> held = new();
        public Entry? plain;
    }

    /// <summary>
    /// Adds nothing, yet the messages begin with "Derived.": marked members inherited from Wired
    /// are checked, and they are reported under the component's runtime type.
    /// </summary>
    private sealed class Derived : Wired
    {
    }

    [SavedByName("doors")]
    private class Door : Component
    {
    }

    /// <summary>
    /// Has no SavedByName of its own, so it falls under the "doors" record of its base class and
    /// can clash with a plain Door.
    /// </summary>
    private sealed class BigDoor : Door
    {
    }

    [SavedByName("pickups")]
    private sealed class Pickup : Component
    {
    }

    /// <summary>
    /// Points the required references back at the object and component themselves, so the world
    /// gains no extra objects that could add problems.
    /// </summary>
    private static Wired FullyWired(SceneObject obj)
    {
        var wired = obj.AddComponent<Derived>();
        wired.target = obj;
        wired.Partner = wired;
        wired.entries[0].target = obj;
        return wired;
    }

    [Theory]
    [InlineData("field", "Derived.target is not set")]
    [InlineData("property", "Derived.Partner is not set")]
    [InlineData("blank text", "Derived.key is empty")]
    [InlineData("empty array", "Derived.entries is empty")]
    [InlineData("array entry", "Derived.entries[0] is not set")]
    [InlineData("entry's member", "Derived.entries[0].target is not set")]
    [InlineData("destroyed", "Derived.target points to a destroyed object")]
    [InlineData("list entry", "Derived.extras[0] is not set")]
    [InlineData("nested entry", "Derived.entries[0].more[0].target is not set")]
    public void Each_kind_of_empty_reference_is_named_with_its_object(string fault, string message)
    {
        var world = new World();
        var root = new SceneObject("Root");
        var obj = new SceneObject("Holder", root.Transform);
        var wired = FullyWired(obj);
        switch (fault)
        {
            case "field": wired.target = null; break;
            case "property": wired.Partner = null; break;
            case "blank text": wired.key = " "; break;
            case "empty array": wired.entries = Array.Empty<Entry>(); break;
            // A one-element array holding null: it passes the length check, so the problem is
            // entries[0] and not entries.
            case "array entry": wired.entries = new Entry[1]; break;
            case "entry's member": wired.entries[0].target = null; break;
            case "destroyed":
                wired.target = new SceneObject("Gone");
                World.Destroy(wired.target);
                // Destroy takes effect only at the end of a frame, so without this step the target
                // would still be a live object.
                world.Step(0.016f);
                break;
            case "list entry": wired.extras.Add(null!); break;
            case "nested entry": wired.entries[0].more.Add(new Entry()); break;
        }

        var problem = Assert.Single(ContentCheck.MissingReferences(world.AllObjects()));

        Assert.Equal(new ContentProblem("Untitled", "Root/Holder", message), problem);
    }

    [Fact]
    public void Fully_wired_components_and_unmarked_members_pass_and_cycles_end()
    {
        var world = new World();
        var obj = new SceneObject("Holder");
        var wired = FullyWired(obj);
        // The entry now reaches itself through a field and through a list, so a walk that did not
        // recognise visited objects would not end.
        wired.entries[0].next = wired.entries[0];
        wired.entries[0].more.Add(wired.entries[0]);

        Assert.Empty(ContentCheck.MissingReferences(world.AllObjects()));
    }

    [Fact]
    public void Saved_names_clash_only_within_one_record_and_subclasses_share_their_base_record()
    {
        var world = new World();
        var a = new SceneObject("Hall");
        new SceneObject("Door", a.Transform).AddComponent<Door>();
        var b = new SceneObject("Cellar");
        new SceneObject("Door", b.Transform).AddComponent<BigDoor>();
        // Has the same object name as the two doors but belongs to the "pickups" record, so it
        // must not be reported.
        new SceneObject("Door").AddComponent<Pickup>();
        new SceneObject("Crate").AddComponent<Pickup>();

        var problems = ContentCheck.DuplicateSavedNames(world.AllObjects());

        Assert.Equal(new[] { "Cellar/Door", "Hall/Door" }, problems.Select(p => p.Path).Order());
        Assert.All(problems, p => Assert.Contains("keys the saved \"doors\"", p.Message));
        // Each side of a clash gets its own problem, and its message gives the path and scene of
        // the other side.
        Assert.Contains("'Cellar/Door' in Untitled", problems.Single(p => p.Path == "Hall/Door").Message);
    }

    [Fact]
    public void Templates_are_found_through_fields_lists_plain_objects_parts_and_other_templates()
    {
        var world = new World();
        var direct = SceneObject.CreateTemplate("Direct");
        var listed = SceneObject.CreateTemplate("Listed");
        var viaPart = SceneObject.CreateTemplate("ViaPart");
        // Part is a child of ViaPart. The component refers to something on Part, but the expected
        // result is ViaPart, the root of that template tree.
        var part = SceneObject.CreateTemplate("Part", viaPart);
        var inPlain = SceneObject.CreateTemplate("InPlain");
        var second = SceneObject.CreateTemplate("Second");
        // Second is referenced only from inside Direct, so finding it requires scanning the
        // templates already found.
        direct.AddComponent<Derived>().optional = second;
        var obj = new SceneObject("Holder");
        var wired = obj.AddComponent<Derived>();
        wired.optional = direct;
        wired.held.Add(listed);
        // A live object in the same list as a template, which must stay out of the result.
        wired.held.Add(obj);
        wired.Partner = part.AddComponent<Derived>();
        wired.plain = new Entry { target = inPlain };

        var found = ContentCheck.ReferencedTemplates(world.AllObjects());

        Assert.Equal(new[] { "Direct", "InPlain", "Listed", "Second", "ViaPart" }, found.Select(t => t.Name).Order());
    }
}
