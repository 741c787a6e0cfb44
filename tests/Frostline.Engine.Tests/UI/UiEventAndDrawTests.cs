/*
 * Covers UiEvent listener handling and the draw list that UiSystem collects for rendering. The
 * event tests invoke events directly, or through a simulated click when the error path of the
 * world matters. The draw list tests build small object trees on UiFixture canvases and compare
 * the collected graphics in order, then check the geometry of filled images on a template without
 * any canvas.
 */
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_during_a_call_wait_for_the_next()
    {
        var ev = new UiEvent<int>();
        var log = new List<string>();
        void Second(int v) => log.Add("second" + v);
        void First(int v)
        {
            log.Add("first" + v);
            // Both edits land while Invoke(1) is running, yet Second is still called and the new
            // lambda is not, which is why the log holds just first1 and second1.
            ev.RemoveListener(Second);
            ev.AddListener(x => log.Add("late" + x));
        }
        ev.AddListener(First);
        ev.AddListener(Second);
        ev.Invoke(1);
        Assert.Equal(new[] { "first1", "second1" }, log);
    }

    [Fact]
    public void Removing_takes_one_registration_of_an_equal_listener()
    {
        var ev = new UiEvent();
        var n = 0;
        void Count() => n++;
        ev.AddListener(Count);
        ev.AddListener(Count);
        // Both registrations come from the same local function and closure, so the delegates are
        // equal, and one removal leaves one of the two.
        ev.RemoveListener(Count);
        ev.RemoveListener(() => { }); // never added: nothing happens
        ev.Invoke();
        Assert.Equal(1, n);
    }

    /// <summary>A panel that counts its own button's clicks through a method listener.</summary>
    private sealed class Counter : Component
    {
        public int clicks;
        public void OnClicked() => clicks++;
    }

    /// <summary>
    /// A listener whose target lies inside the template is redirected to the matching component of
    /// the copy, while a closure over a local has no counterpart there and stays shared. So the
    /// copy's click raises copyCounter and outside but leaves counter at 0.
    /// </summary>
    [Fact]
    public void An_instantiated_widget_has_its_own_listeners_pointing_into_the_copy()
    {
        var world = new World { RethrowErrors = true };
        var template = SceneObject.CreateTemplate("Row");
        var counter = template.AddComponent<Counter>();
        var button = template.AddComponent<Button>();
        button.OnClick.AddListener(counter.OnClicked);
        var outside = 0;
        button.OnClick.AddListener(() => outside++);

        var copyObj = world.Instantiate(template);
        var copyButton = copyObj.GetComponent<Button>()!;
        var copyCounter = copyObj.GetComponent<Counter>()!;
        Assert.NotSame(button.OnClick, copyButton.OnClick);

        copyButton.OnClick.Invoke();
        Assert.Equal(1, copyCounter.clicks);
        Assert.Equal(0, counter.clicks);
        Assert.Equal(1, outside);

        // Clearing the copy must not touch the template's list: its own click still reaches both
        // listeners, taking outside from 1 to 2.
        copyButton.OnClick.RemoveAllListeners();
        button.OnClick.Invoke();
        Assert.Equal(1, counter.clicks);
        Assert.Equal(2, outside);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_frame_goes_on()
    {
        var f = new UiFixture();
        // The fixture rethrows errors by default, which would end the test at the click; with this
        // off the exception lands in World.Errors.
        f.World.RethrowErrors = false;
        var (button, _) = f.NewButton("Broken", 0, 0, 100, 100);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        f.Frame();
        f.Click(50, 50);
        Assert.Contains(f.World.Errors, e => e.Message == "boom");
        f.Frame(); // the world still steps
    }
}

public class DrawListTests
{
    [Fact]
    public void Draw_list_is_back_to_front_and_skips_what_is_hidden()
    {
        var f = new UiFixture(sortOrder: 1);
        // Back is created after the fixture's canvas but sorts at 0 against 1, so order of
        // creation cannot explain bg coming first.
        var back = f.NewCanvas("Back", sortOrder: 0);
        var bg = f.Box("Bg", 0, 0, 10, 10, back.SceneObject).AddComponent<Image>();
        var a = f.Box("A", 0, 0, 10, 10).AddComponent<Image>();
        var hiddenParent = f.Box("Hidden", 0, 0, 10, 10);
        hiddenParent.AddComponent<Image>();
        f.Box("Child", 0, 0, 10, 10, hiddenParent).AddComponent<Image>();
        hiddenParent.SetActive(false);
        var off = f.Box("Off", 0, 0, 10, 10).AddComponent<Image>();
        off.Enabled = false;
        var b = f.Box("B", 0, 0, 10, 10, a.SceneObject).AddComponent<Text>();
        var locked = f.Box("Locked", 0, 0, 10, 10);
        // Locked has no graphic of its own, so the effect shows only through the icon below it,
        // which must inherit the grayscale flag.
        locked.AddComponent<GrayscaleEffect>();
        var lockedIcon = f.Box("Icon", 0, 0, 10, 10, locked).AddComponent<RawImage>();

        var items = f.Ui.CollectDrawList();
        Assert.Equal(new Graphic[] { bg, a, b, lockedIcon }, items.Select(i => i.Graphic));
        Assert.Equal(new[] { false, false, false, true }, items.Select(i => i.Grayscale));

        back.SceneObject.SetActive(false);
        Assert.DoesNotContain(f.Ui.CollectDrawList(), i => i.Graphic == bg);
    }

    /// <summary>
    /// A quarter of 200 is 50, measured from the left for origin 0 and from x = 150 for origin 1.
    /// Vertically, origin 0 is the bottom: y grows downwards, so 25 of 100 starts at 75. An amount
    /// above 1 fills the whole rect and no more.
    /// </summary>
    [Fact]
    public void Filled_image_covers_the_fraction_from_its_origin()
    {
        var img = SceneObject.CreateTemplate("Bar").AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        var r = new UiRect(0, 0, 200, 100);
        Assert.Equal(new UiRect(0, 0, 50, 100), img.GetFilledRect(r));
        img.FillOrigin = 1;
        Assert.Equal(new UiRect(150, 0, 50, 100), img.GetFilledRect(r));
        img.FillMethod = FillMethod.Vertical;
        img.FillOrigin = 0;
        Assert.Equal(new UiRect(0, 75, 200, 25), img.GetFilledRect(r));
        img.FillAmount = 7;
        Assert.Equal(r, img.GetFilledRect(r));
    }
}
