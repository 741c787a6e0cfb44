/*
 * Checks rich text parsing and text layout by comparing exact strings and coordinates. The parsing
 * tests turn the runs from RichText.Parse back into one readable string with Describe, so a whole
 * parse is a single comparison. The layout tests pass parsed runs to TextLayout.Build with a
 * measurer whose widths are plain multiplication, so expected positions can be worked out by hand.
 * Tests that need a live label build it on a UiFixture canvas instead.
 */
using System.Text;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.UI;

public class RichTextTests
{
    private static readonly TextStyle Base = new(20, false, false, Color.White);

    /// <summary>Runs written as [flags]text with b, i, size and colour only where they differ from the base.</summary>
    private static string Describe(IEnumerable<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            // Flags are added in the order b, i, size, colour whatever the nesting of the tags,
            // and the expected strings must follow it.
            var flags = new List<string>();
            if (r.Style.Bold) flags.Add("b");
            if (r.Style.Italic) flags.Add("i");
            if (r.Style.Size != Base.Size) flags.Add("s" + r.Style.Size.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (r.Style.Color != Base.Color)
            {
                var c = r.Style.Color;
                // Rounding keeps a channel that lands just under its byte value from printing one
                // too low: 127.99999 still gives 80. Alpha is printed even when opaque, hence the
                // FF ending in the expected strings.
                flags.Add($"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}");
            }
            if (sb.Length > 0) sb.Append('|');
            if (flags.Count > 0) sb.Append('[').Append(string.Join(",", flags)).Append(']');
            sb.Append(r.Text);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The base size is 20, so 50% gives 10, while 100000 comes out capped at 400. Unknown,
    /// malformed or unmatched closing tags stay in the text as written, and an unclosed tag runs to
    /// the end. Closing an inner colour restores the outer one, so c in the nested case is red
    /// again.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>bold</b>c", "a|[b]bold|c")]
    [InlineData("<b>x<i>y</i></b>z", "[b]x|[b,i]y|z")]
    [InlineData("<B>caps</B>", "[b]caps")]
    [InlineData("<color=#FF0000>red</color>", "[#FF0000FF]red")]
    [InlineData("<color=#00FF0080>half</color>", "[#00FF0080]half")]
    [InlineData("<color=#F00>short</color>", "[#FF0000FF]short")]
    [InlineData("<color=red>named</color>", "[#FF0000FF]named")]
    [InlineData("<color=\"yellow\">q</color>", "[#FFFF00FF]q")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "[#FF0000FF]a|[#0000FFFF]b|[#FF0000FF]c")]
    [InlineData("<size=30>big</size>", "[s30]big")]
    [InlineData("<size=50%>small</size>", "[s10]small")]
    [InlineData("<size=100000>huge</size>", "[s400]huge")]
    [InlineData("<b>unclosed", "[b]unclosed")]
    [InlineData("stray</b>end", "stray</b>end")]
    [InlineData("<u>not ours</u>", "<u>not ours</u>")]
    [InlineData("<color=#GG0000>bad</color>", "<color=#GG0000>bad</color>")]
    [InlineData("<size=-3>neg</size>", "<size=-3>neg</size>")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<<b>x</b>", "<|[b]x")]
    [InlineData("<b></b>", "")]
    [InlineData("", "")]
    public void Parses_the_markup_subset_and_shows_the_rest_as_written(string input, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(input, Base)));
    }

    [Fact]
    public void A_label_without_rich_text_shows_tags_and_strips_nothing()
    {
        var f = new UiFixture();
        var label = new SceneObject("Label", f.Canvas.Transform).AddComponent<Text>();
        label.Value = "<b>12</b>%";
        Assert.Equal("12%", label.PlainText);
        // Value is not assigned again here, so PlainText has to follow the RichText switch by
        // itself.
        label.RichText = false;
        Assert.Equal("<b>12</b>%", label.PlainText);
    }
}

public class TextLayoutTests
{
    /// <summary>Every character is 10 units wide and lines are 10 high: easy arithmetic.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Width grows with the style's size, so 10 units per character holds at size 10 only; a
        /// size 20 run takes 20 per character.
        /// </summary>
        public float MeasureWidth(string text, TextStyle style) => text.Length * style.Size;
        public float LineHeight(TextStyle style) => style.Size;
    }

    private static readonly FixedMeasurer M = new();

    private static TextLayout Layout(string text, float width, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true, float height = 100) =>
        TextLayout.Build(RichText.Parse(text, new TextStyle(10, false, false, Color.White)), M, new UiRect(0, 0, width, height), align, wrap);

    /// <summary>
    /// At 10 units a character, "aaa bbb" takes 70 and fits in 75, but adding " ccc" would need
    /// 110. A blank line between two newlines is kept as an empty line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 200, new[] { "aaa bbb ccc" })]
    [InlineData("aaa   bbb", 40, new[] { "aaa", "bbb" })] // spaces at a wrap vanish
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })] // a word longer than the line breaks inside
    [InlineData("one\ntwo", 200, new[] { "one", "two" })]
    [InlineData("one\n\nthree", 200, new[] { "one", "", "three" })]
    [InlineData("x", 5, new[] { "x" })] // narrower than one character still shows it
    public void Lines_break_at_spaces_newlines_and_inside_overlong_words(string text, float width, string[] lines)
    {
        Assert.Equal(lines, Layout(text, width).Lines.Select(l => l.PlainText));
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        Assert.Single(Layout("aaa bbb ccc", 30, wrap: false).Lines);
    }

    /// <summary>
    /// The block is 30 wide and 20 high in a 100 by 100 area, so centring leaves 70 / 2 = 35 and 80
    /// / 2 = 40, and the lower right corner leaves 70 and 80.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 35, 40)]
    [InlineData(TextAnchor.LowerRight, 70, 80)]
    public void Alignment_places_the_block_in_its_area(TextAnchor align, float x, float y)
    {
        var l = Layout("abc\ndef", 100, align);
        Assert.Equal(x, l.Lines[0].X);
        Assert.Equal(y, l.Lines[0].Y);
        Assert.Equal(y + 10, l.Lines[1].Y);
    }

    [Fact]
    public void Mixed_sizes_share_a_line_bottom_aligned_and_runs_of_one_style_merge()
    {
        var runs = RichText.Parse("ab <size=20>CD</size> ef", new TextStyle(10, false, false, Color.White));
        var l = TextLayout.Build(runs, M, new UiRect(5, 5, 500, 100), TextAnchor.UpperLeft, wrap: true);
        var line = Assert.Single(l.Lines);
        Assert.Equal(20, line.Height);
        Assert.Equal(new[] { "ab ", "CD", " ef" }, line.Runs.Select(r => r.Text));
        // The area starts at 5. "ab " takes 3 * 10, putting CD at 35, and CD takes 2 * 20, putting
        // " ef" at 75.
        Assert.Equal(new[] { 5f, 35f, 75f }, line.Runs.Select(r => r.X));
        // The line is as high as its tallest run, 20, so the size 10 runs start 10 lower than CD
        // to share its bottom edge.
        Assert.Equal(new[] { 15f, 5f, 15f }, line.Runs.Select(r => r.Y));
    }

    [Fact]
    public void A_label_lays_out_in_pixels_at_its_canvas_scale()
    {
        var f = new UiFixture();
        f.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        f.Ui.ScreenSize = new System.Numerics.Vector2(2560, 1440);
        var label = new SceneObject("Label", f.Canvas.Transform).AddComponent<Text>();
        label.FontSize = 10;
        label.Value = "abc def";
        var item = f.Ui.CollectDrawList().Single(i => i.Graphic == label);
        var layout = label.GetLayout(M, item.ScreenRect, item.Scale);
        // The canvas scale here is 2, so font size 10 becomes 20 pixels and seven characters
        // measure 140.
        Assert.Equal(20, layout.Lines[0].Runs[0].Style.Size);
        Assert.Equal(140, layout.Width);
        // An unchanged label returns the same layout instance for the same arguments; a new value
        // must make it build another.
        Assert.Same(layout, label.GetLayout(M, item.ScreenRect, item.Scale));
        label.Value = "changed";
        Assert.NotSame(layout, label.GetLayout(M, item.ScreenRect, item.Scale));
    }
}
