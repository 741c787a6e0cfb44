/*
 * Turns label text with simple markup into a list of styled runs that can be laid out in order.
 * Parse scans the text once, collecting plain characters in a buffer; at each tag it accepts, it
 * turns the buffer into a run and then changes the open-tag state. TryReadTag recognises a tag and
 * Applies checks that a closing one has something to close; failing either leaves the characters
 * in the text, so bad markup never throws. Strip goes through Parse too, so both agree on what
 * counts as a tag. No state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Frostline.Engine.UI;

/// <summary>How a piece of text looks. <see cref="Size"/> is in the units of whoever lays it out.</summary>
public readonly record struct TextStyle(float Size, bool Bold, bool Italic, Color Color, string? Font = null);

/// <summary>A stretch of text in one style.</summary>
public readonly record struct TextRun(string Text, TextStyle Style);

/// <summary>
/// The small markup our labels understand: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour
/// name, &lt;size=N&gt; or &lt;size=N%&gt;, each closed by its &lt;/tag&gt;. Anything else, and a closing tag
/// with nothing open, is shown as written. Unclosed tags last to the end of the text.
/// </summary>
public static class RichText
{
    /// <summary>Sizes from markup are kept within this range so a typo can't make a screen-sized glyph.</summary>
    public const float MinSize = 1f, MaxSize = 400f;

    /// <summary>
    /// Keys ignore case because the tag reader lowercases the tag's name but not its value, so
    /// "Red" arrives here as written.
    /// </summary>
    private static readonly Dictionary<string, Color> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0, 0, 0),
        ["white"] = new Color(1, 1, 1),
        ["red"] = new Color(1, 0, 0),
        ["green"] = new Color(0, 1, 0),
        ["blue"] = new Color(0, 0, 1),
        ["yellow"] = new Color(1, 1, 0),
        ["orange"] = new Color(1, 0.5f, 0),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f),
        ["cyan"] = new Color(0, 1, 1),
        ["magenta"] = new Color(1, 0, 1),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
        ["brown"] = new Color(0.65f, 0.16f, 0.16f),
        ["lightblue"] = new Color(0.68f, 0.85f, 0.9f),
    };

    /// <summary>
    /// Null or empty text gives an empty list, not null. Joined in order, the runs hold the whole
    /// text except the accepted tags.
    /// </summary>
    public static List<TextRun> Parse(string? text, TextStyle baseStyle)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;

        // Bold and italic only need a count of open tags, while colours and sizes are stacks, so
        // closing an inner one brings back the one around it. Each kind is tracked apart from the
        // others, so tags of different kinds may overlap without nesting properly.
        var bold = 0;
        var italic = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();
        var buffer = new StringBuilder();

        // Reads the counters and stacks as they stand when called. Markup can add bold or italic
        // to the base style but not take it away.
        TextStyle Current() => baseStyle with
        {
            Bold = baseStyle.Bold || bold > 0,
            Italic = baseStyle.Italic || italic > 0,
            Color = colors.Count > 0 ? colors[^1] : baseStyle.Color,
            Size = sizes.Count > 0 ? sizes[^1] : baseStyle.Size,
        };

        void Flush()
        {
            if (buffer.Length == 0) return;
            var style = Current();
            var piece = buffer.ToString();
            buffer.Clear();
            // Joins neighbours that ended up in the same style: "a", an empty bold pair, then "b"
            // gives one run "ab" rather than two.
            if (runs.Count > 0 && runs[^1].Style == style) runs[^1] = new TextRun(runs[^1].Text + piece, style);
            else runs.Add(new TextRun(piece, style));
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                var nextOpen = text.IndexOf('<', i + 1);
                // Another '<' before the '>' means this one is plain text; in "1 < 2" followed by
                // a bold tag, the first '<' is shown and the tag still works.
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryReadTag(tag, baseStyle.Size, out var action) && Applies(action, bold, italic, colors.Count, sizes.Count))
                    {
                        // What came before the tag keeps the style in force before it.
                        Flush();
                        Apply(action, ref bold, ref italic, colors, sizes);
                        i = close + 1;
                        continue;
                    }
                }
            }
            // For a rejected tag only its '<' is added here; the scan goes on with the very next
            // character, so the rest follows as ordinary text.
            buffer.Append(c);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without markup, as it would be shown.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, new TextStyle(1, false, false, Color.White))) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Bold is the zero value, so a default TagAction looks like a bold tag; use the action only
    /// when TryReadTag returned true.
    /// </summary>
    private enum TagKind { Bold, EndBold, Italic, EndItalic, Color, EndColor, Size, EndSize }

    private readonly record struct TagAction(TagKind Kind, Color Color = default, float Size = 0);

    /// <summary>
    /// Guards Apply, whose closing cases would otherwise take a count below zero or remove from an
    /// empty list.
    /// </summary>
    private static bool Applies(TagAction a, int bold, int italic, int colors, int sizes) => a.Kind switch
    {
        TagKind.EndBold => bold > 0,
        TagKind.EndItalic => italic > 0,
        TagKind.EndColor => colors > 0,
        TagKind.EndSize => sizes > 0,
        _ => true,
    };

    private static void Apply(TagAction a, ref int bold, ref int italic, List<Color> colors, List<float> sizes)
    {
        switch (a.Kind)
        {
            case TagKind.Bold: bold++; break;
            case TagKind.EndBold: bold--; break;
            case TagKind.Italic: italic++; break;
            case TagKind.EndItalic: italic--; break;
            case TagKind.Color: colors.Add(a.Color); break;
            case TagKind.EndColor: colors.RemoveAt(colors.Count - 1); break;
            case TagKind.Size: sizes.Add(a.Size); break;
            case TagKind.EndSize: sizes.RemoveAt(sizes.Count - 1); break;
        }
    }

    private static bool TryReadTag(string tag, float baseSize, out TagAction action)
    {
        action = default;
        var t = tag.Trim();
        switch (t.ToLowerInvariant())
        {
            case "b": action = new TagAction(TagKind.Bold); return true;
            case "/b": action = new TagAction(TagKind.EndBold); return true;
            case "i": action = new TagAction(TagKind.Italic); return true;
            case "/i": action = new TagAction(TagKind.EndItalic); return true;
            case "/color": action = new TagAction(TagKind.EndColor); return true;
            case "/size": action = new TagAction(TagKind.EndSize); return true;
        }
        var eq = t.IndexOf('=');
        // Rejects both a missing '=' and one with no name before it.
        if (eq <= 0) return false;
        var name = t[..eq].Trim().ToLowerInvariant();
        // Quotes round the value are optional and need not match.
        var value = t[(eq + 1)..].Trim().Trim('"', '\'');
        switch (name)
        {
            case "color" when TryParseColor(value, out var color):
                action = new TagAction(TagKind.Color, color);
                return true;
            case "size" when TryParseSize(value, baseSize, out var size):
                action = new TagAction(TagKind.Size, Size: size);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        color = default;
        if (namedColors.TryGetValue(value, out color)) return true;
        if (value.Length < 2 || value[0] != '#') return false;
        var hex = value.AsSpan(1);
        // Checking every digit first keeps the conversions below from throwing on bad input.
        foreach (var ch in hex)
            if (!char.IsAsciiHexDigit(ch)) return false;
        switch (hex.Length)
        {
            case 3 or 4:
            {
                // Alpha starts at 255, so the forms without alpha digits come out opaque.
                Span<byte> b = stackalloc byte[4] { 255, 255, 255, 255 };
                for (var k = 0; k < hex.Length; k++)
                {
                    var d = Convert.ToByte(hex[k].ToString(), 16);
                    // Times 17 doubles the hex digit: 8 becomes 136 (0x88) and F becomes 255, so
                    // "#F80" equals "#FF8800".
                    b[k] = (byte)(d * 17);
                }
                color = Color.FromBytes(b[0], b[1], b[2], b[3]);
                return true;
            }
            case 6 or 8:
            {
                Span<byte> b = stackalloc byte[4] { 255, 255, 255, 255 };
                for (var k = 0; k < hex.Length / 2; k++)
                    b[k] = byte.Parse(hex.Slice(k * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                color = Color.FromBytes(b[0], b[1], b[2], b[3]);
                return true;
            }
            default:
                return false;
        }
    }

    private static bool TryParseSize(string value, float baseSize, out float size)
    {
        size = 0;
        var percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value;
        if (number.EndsWith("px", StringComparison.OrdinalIgnoreCase)) number = number[..^2];
        // The finite check turns away "NaN" and "Infinity", which the parser itself accepts.
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0)
            return false;
        // A percentage is of the base style's size, not of an enclosing size tag: with a base of
        // 20, "150%" gives 30 at any depth. A plain 1000 is cut to 400.
        size = Math.Clamp(percent ? baseSize * n / 100f : n, MinSize, MaxSize);
        return true;
    }
}
