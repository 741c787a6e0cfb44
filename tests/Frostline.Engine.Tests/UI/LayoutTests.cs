/*
 * Checks how RectTransform turns anchors, offsets and pivots into rectangles, and how canvas
 * scaling and screen resizes change them. Anchors are fractions of the parent's rect and offsets
 * are distances from them, with y growing downwards. The tests set Ui.ScreenSize and read Rect or
 * ScreenRect straight away, without stepping a frame, so the rectangles must be current on read.
 * Rect is in canvas units and ScreenRect in pixels; the two differ once the canvas has a scale
 * factor other than 1.
 */
using System.Numerics;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The name picks a branch of the switch in the test below, so a new name needs a branch there
    /// too. Repeating a name with another screen size shows which edges the rect follows.
    /// </summary>
    public static TheoryData<string, float, float, UiRect> Cases => new()
    {
        // name, screen width, screen height, expected screen rect
        { "fill-inset", 1280, 720, new UiRect(10, 20, 1280 - 40, 720 - 60) },
        { "fill-inset", 1920, 1080, new UiRect(10, 20, 1920 - 40, 1080 - 60) },
        { "bottom-right", 1280, 720, new UiRect(1280 - 16 - 100, 720 - 16 - 50, 100, 50) },
        { "bottom-right", 800, 600, new UiRect(800 - 16 - 100, 600 - 16 - 50, 100, 50) },
        { "centre", 1280, 720, new UiRect(640 - 50 + 30, 360 - 25, 100, 50) },
        { "centre", 1000, 1000, new UiRect(500 - 50 + 30, 500 - 25, 100, 50) },
        { "top-strip", 1280, 720, new UiRect(0, 0, 1280, 64) },
        { "top-strip", 640, 480, new UiRect(0, 0, 640, 64) },
        { "half-child", 1280, 720, new UiRect(10 + 620, 20, 620, 660) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rects_follow_anchors_and_offsets_when_the_screen_changes(string name, float w, float h, UiRect expected)
    {
        var f = new UiFixture();
        f.Ui.ScreenSize = new Vector2(w, h);
        var obj = new SceneObject(name, f.Canvas.Transform);
        var rt = obj.AddComponent<RectTransform>();
        switch (name)
        {
            case "fill-inset":
                // Insets shrink the parent: 1280 - 10 - 30 = 1240 wide and 720 - 20 - 40 = 660
                // high.
                rt.Fill(left: 10, top: 20, right: 30, bottom: 40);
                break;
            case "bottom-right":
                // Without a pivot argument the rect's own bottom-right corner goes to the anchor,
                // so x is 1280 - 16 - 100 = 1164 and y is 720 - 16 - 50 = 654.
                rt.Place(Vector2.One, new Vector2(-16, -16), new Vector2(100, 50));
                break;
            case "centre":
                rt.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(100, 50));
                break;
            case "top-strip":
                // Both anchors lie on the top edge, so the width stretches with the screen while
                // the height comes from the offsets alone: 64 - 0.
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = new Vector2(1, 0);
                rt.OffsetMin = Vector2.Zero;
                rt.OffsetMax = new Vector2(0, 64);
                break;
            case "half-child":
                rt.Fill(10, 20, 30, 40);
                var child = new SceneObject("Right half", obj.Transform).AddComponent<RectTransform>();
                // Only the left anchor is changed. The parent is 1240 wide from x = 10, so the
                // child starts at 10 + 620 = 630 and takes the remaining 620.
                child.AnchorMin = new Vector2(0.5f, 0);
                rt = child;
                break;
        }
        Assert.Equal(expected, rt.ScreenRect);
    }

    /// <summary>
    /// The scale lies between the width ratio and the height ratio. At 2560x720 these are 2 and 1,
    /// so match 0 gives 2 and match 1 gives 1; in the rows with 0.5 both ratios are equal.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(2560, 720, 0f, 2f)] // match width
    [InlineData(2560, 720, 1f, 1f)] // match height
    [InlineData(640, 360, 0.5f, 0.5f)]
    public void Canvas_scales_with_the_screen_from_its_reference_resolution(float w, float h, float match, float scale)
    {
        var f = new UiFixture();
        f.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        f.Canvas.ReferenceResolution = new Vector2(1280, 720);
        f.Canvas.MatchWidthOrHeight = match;
        f.Ui.ScreenSize = new Vector2(w, h);
        var rt = new SceneObject("Box", f.Canvas.Transform).AddComponent<RectTransform>()
            .Place(Vector2.Zero, new Vector2(100, 50), new Vector2(200, 100), Vector2.Zero);

        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        // Canvas units do not change with the screen. At scale 2 the same box is drawn from x =
        // 200 and is 400 wide.
        Assert.Equal(new UiRect(100, 50, 200, 100), rt.Rect);
        var screen = rt.ScreenRect;
        Assert.Equal(100 * scale, screen.X, 3);
        Assert.Equal(200 * scale, screen.Width, 3);
    }

    [Fact]
    public void Clicks_follow_a_widget_to_its_new_place_after_a_resize()
    {
        var f = new UiFixture();
        var obj = new SceneObject("Pause", f.Canvas.Transform);
        // Anchor and pivot are both the top-right corner, so the button spans x 1190 to 1270 and y
        // 10 to 90, and the click at 1230 hits its middle.
        obj.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(80, 80), new Vector2(1, 0));
        obj.AddComponent<Image>();
        var clicks = 0;
        obj.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        f.Frame();
        f.Click(1280 - 50, 50);
        Assert.Equal(1, clicks);

        // The button now spans x 1830 to 1910, so the old point must miss and 1870 must hit.
        f.Ui.ScreenSize = new Vector2(1920, 1080);
        f.Click(1280 - 50, 50);
        Assert.Equal(1, clicks);
        f.Click(1920 - 50, 50);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Anchored_position_and_size_delta_move_and_resize_about_the_pivot()
    {
        var f = new UiFixture();
        var rt = new SceneObject("Panel", f.Canvas.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        // Centred on 1280x720: 640 - 100 = 540 and 360 - 50 = 310.
        Assert.Equal(new UiRect(540, 310, 200, 100), rt.Rect);

        rt.AnchoredPosition = new Vector2(0, -300); // slide up out of view
        Assert.Equal(new UiRect(540, 10, 200, 100), rt.Rect);
        rt.SizeDelta = new Vector2(100, 100); // shrinks around its centre
        // The centre stays at x = 640, so half the lost width comes off either side: 640 - 50 =
        // 590.
        Assert.Equal(new UiRect(590, 10, 100, 100), rt.Rect);
        Assert.Equal(new Vector2(0, -300), rt.AnchoredPosition);

        // Offsets that cross over give an empty rect rather than a negative one.
        rt.Fill(700, 0, 700, 0);
        // The insets leave 1280 - 700 - 700 = -120, which is held at 0.
        Assert.Equal(0, rt.Width);
    }
}
