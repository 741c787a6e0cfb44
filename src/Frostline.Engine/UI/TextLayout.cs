/*
 * Turns styled text runs into positioned lines, for drawing and for measuring. Build scales each
 * run's font size, has Tokenize cut the text into measured words, spaces and newlines, and feeds
 * these in order to a LineBreaker, which fills lines up to a maximum width. Finish has to come
 * after the last token, because it hands over the line still being filled. Build then works out
 * line heights, applies the alignment and merges neighbouring tokens of equal style into
 * PlacedRuns. Sizes come from the ITextMeasurer passed in, so another measurer can break the same
 * text differently.
 */
using System.Text;

namespace Frostline.Engine.UI;

/// <summary>Measures text for layout; the desktop renderer supplies one backed by its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the text in the style, in the same units as <see cref="TextStyle.Size"/>.</summary>
    float MeasureWidth(string text, TextStyle style);

    /// <summary>Distance from one line's top to the next.</summary>
    float LineHeight(TextStyle style);
}

/// <summary>Headless stand-in: a fixed width per character class, so layouts are stable in tests.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <summary>
    /// Adds up a factor per character, with no kerning, then multiplies by the size. "Hi" at size
    /// 10 is (0.55 + 0.3) * 10 = 8.5, or 9.18 in bold.
    /// </summary>
    public float MeasureWidth(string text, TextStyle style)
    {
        float units = 0;
        foreach (var ch in text) units += CharWidth(ch);
        return units * style.Size * (style.Bold ? 1.08f : 1f);
    }

    public float LineHeight(TextStyle style) => style.Size * 1.2f;

    private static float CharWidth(char ch) => ch switch
    {
        ' ' => 0.3f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' => 0.3f,
        'm' or 'w' or 'M' or 'W' => 0.8f,
        _ => 0.55f,
    };
}

/// <summary>
/// The order of the values matters: Build takes the row as value / 3 and the column as value % 3,
/// so MiddleRight (5) gives row 1, column 2.
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A run placed for drawing: top-left corner and width in the layout's units.</summary>
public readonly record struct PlacedRun(string Text, TextStyle Style, float X, float Y, float Width, float Height);

public sealed class TextLine
{
    internal TextLine(List<PlacedRun> runs, float x, float y, float width, float height)
    {
        Runs = runs;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// Empty for a blank line, which still has a Height.
    /// </summary>
    public IReadOnlyList<PlacedRun> Runs { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    /// <summary>
    /// Height of the tallest token on the line, before line spacing is applied.
    /// </summary>
    public float Height { get; }

    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>Runs broken into lines (at spaces, or inside a word too long for a line) and placed by the alignment.</summary>
public sealed class TextLayout
{
    private TextLayout(List<TextLine> lines, float width, float height)
    {
        Lines = lines;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// Holds at least one line, even for empty text.
    /// </summary>
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Width of the widest line and the height of all lines.</summary>
    public float Width { get; }
    /// <summary>
    /// Includes the line spacing, after the last line too: two lines of 12 at spacing 1.5 give 36.
    /// </summary>
    public float Height { get; }

    private enum TokenKind { Word, Space, Newline }

    /// <summary>
    /// Style already has the scaled size, and Width is measured with it.
    /// </summary>
    private readonly record struct Token(string Text, TextStyle Style, TokenKind Kind, float Width);

    /// <summary>
    /// Lays runs out in an area. Sizes of the runs are multiplied by <paramref name="scale"/> first
    /// (canvas units to pixels); the area is in the units of the result.
    /// </summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, ITextMeasurer measurer, UiRect area, TextAnchor alignment,
        bool wrap, float scale = 1f, float lineSpacing = 1f)
    {
        // With wrapping off or an area without width, only newlines end a line.
        var maxWidth = wrap && area.Width > 0 ? area.Width : float.PositiveInfinity;
        var b = new LineBreaker(measurer, maxWidth);
        // Gives a height to the single line of an empty text, which has no token to take one from.
        TextStyle lastStyle = runs.Count > 0 ? Scaled(runs[0].Style, scale) : default;
        foreach (var token in Tokenize(runs, measurer, scale))
        {
            lastStyle = token.Style;
            b.Add(token);
        }
        var lines = b.Finish();

        // Place the lines.
        var placed = new List<TextLine>();
        var heights = lines.Select(l => l.Count == 0 ? measurer.LineHeight(lastStyle) : l.Max(t => measurer.LineHeight(t.Style))).ToList();
        // Zero, negative or non-finite spacing counts as 1; otherwise lines would fall on top of
        // each other or run upwards.
        var spacing = float.IsFinite(lineSpacing) && lineSpacing > 0 ? lineSpacing : 1f;
        var total = heights.Sum() * spacing;
        var vertical = (int)alignment / 3;
        var horizontal = (int)alignment % 3;
        // The offset turns negative when the text is taller than the area: 140 centred in 100
        // starts 20 above the top.
        var y = area.Y + vertical switch
        {
            1 => (area.Height - total) * 0.5f,
            2 => area.Height - total,
            _ => 0f,
        };
        var widest = 0f;
        for (var li = 0; li < lines.Count; li++)
        {
            var tokens = lines[li];
            var width = tokens.Sum(t => t.Width);
            widest = MathF.Max(widest, width);
            var lineX = area.X + horizontal switch
            {
                1 => (area.Width - width) * 0.5f,
                2 => area.Width - width,
                _ => 0f,
            };
            var h = heights[li];
            var runsOut = new List<PlacedRun>();
            var cx = lineX;
            foreach (var t in tokens)
            {
                // Empty tokens only give a blank line its height; there is nothing to draw.
                if (t.Text.Length == 0) continue;
                var th = measurer.LineHeight(t.Style);
                var ty = y + (h - th);
                if (runsOut.Count > 0 && runsOut[^1].Style == t.Style)
                {
                    var last = runsOut[^1];
                    runsOut[^1] = last with { Text = last.Text + t.Text, Width = last.Width + t.Width };
                }
                else
                {
                    runsOut.Add(new PlacedRun(t.Text, t.Style, cx, ty, t.Width, th));
                }
                cx += t.Width;
            }
            placed.Add(new TextLine(runsOut, lineX, y, width, h));
            y += h * spacing;
        }
        return new TextLayout(placed, widest, total);
    }

    /// <summary>Greedy line filling: words go on the line while they fit.</summary>
    private sealed class LineBreaker
    {
        private readonly ITextMeasurer measurer;
        private readonly float maxWidth;
        private readonly List<List<Token>> lines = new();
        private List<Token> current = new();
        private float x;
        /// <summary>
        /// True when the current line began because the previous one was full, false at the start
        /// of the text or after a newline.
        /// </summary>
        private bool wrappedLine;

        public LineBreaker(ITextMeasurer measurer, float maxWidth)
        {
            this.measurer = measurer;
            this.maxWidth = maxWidth;
        }

        public void Add(Token token)
        {
            switch (token.Kind)
            {
                case TokenKind.Newline:
                    // An empty line keeps its height through an empty token of its style.
                    if (current.Count == 0) current.Add(token with { Text = "", Width = 0 });
                    EndLine(byWrap: false);
                    break;
                case TokenKind.Space:
                    // Spaces at a wrap point are dropped, while those at the start of the text or
                    // after a newline stay as indentation.
                    if (current.Count == 0 && wrappedLine) break;
                    Put(token);
                    break;
                default:
                    // Wraps only if the line already has a word; otherwise indentation alone would
                    // be left behind as a blank line.
                    if (x + token.Width > maxWidth && current.Any(t => t.Kind == TokenKind.Word)) EndLine(byWrap: true);
                    if (token.Width > maxWidth) BreakWord(token);
                    else Put(token);
                    break;
            }
        }

        /// <summary>
        /// A final newline adds no extra line: "a\n" gives one line and "a\n\n" gives two.
        /// </summary>
        public List<List<Token>> Finish()
        {
            if (current.Count > 0 || lines.Count == 0) lines.Add(current);
            return lines;
        }

        private void Put(Token token)
        {
            current.Add(token);
            x += token.Width;
        }

        private void EndLine(bool byWrap)
        {
            // Left in place, these spaces would count in the line's width and shift centred or
            // right-aligned text.
            if (byWrap)
                while (current.Count > 0 && current[^1].Kind == TokenKind.Space) current.RemoveAt(current.Count - 1);
            lines.Add(current);
            current = new List<Token>();
            x = 0;
            wrappedLine = byWrap;
        }

        /// <summary>
        /// Add has ended any line with a word on it, so at most indentation precedes the first
        /// piece. With 5.5 per character and a maximum of 12, "aaaaa" becomes "aa", "aa", "a".
        /// </summary>
        private void BreakWord(Token token)
        {
            var text = token.Text;
            var sb = new StringBuilder();
            var i = 0;
            while (i < text.Length)
            {
                sb.Clear();
                var width = 0f;
                // At least one character per line, so a narrow box still shows everything.
                while (i < text.Length)
                {
                    // Measures the whole piece each time, since a font's width for a string need
                    // not be the sum of its characters.
                    var w = measurer.MeasureWidth(sb.ToString() + text[i], token.Style);
                    if (sb.Length > 0 && x + w > maxWidth) break;
                    sb.Append(text[i]);
                    width = w;
                    i++;
                }
                Put(token with { Text = sb.ToString(), Width = width });
                // The last piece leaves its line open, so the following words can join it.
                if (i < text.Length) EndLine(byWrap: true);
            }
        }
    }

    private static TextStyle Scaled(TextStyle s, float scale) => s with { Size = s.Size * scale };

    /// <summary>
    /// Splits each run on its own, so a word that changes style midway gives two tokens. A tab
    /// becomes one space.
    /// </summary>
    private static IEnumerable<Token> Tokenize(IReadOnlyList<TextRun> runs, ITextMeasurer measurer, float scale)
    {
        foreach (var run in runs)
        {
            var style = Scaled(run.Style, scale);
            var text = run.Text.Replace("\r\n", "\n");
            var start = 0;
            // Goes one step past the last character so that a word ending the run is emitted too.
            for (var i = 0; i <= text.Length; i++)
            {
                var end = i == text.Length;
                var ch = end ? '\0' : text[i];
                var isBreak = end || ch == '\n' || ch == ' ' || ch == '\t';
                if (!isBreak) continue;
                if (i > start)
                {
                    var word = text[start..i];
                    yield return new Token(word, style, TokenKind.Word, measurer.MeasureWidth(word, style));
                }
                if (!end)
                {
                    if (ch == '\n') yield return new Token("", style, TokenKind.Newline, 0);
                    else yield return new Token(" ", style, TokenKind.Space, measurer.MeasureWidth(" ", style));
                }
                start = i + 1;
            }
        }
    }
}
