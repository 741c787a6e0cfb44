using System.Numerics;

namespace Frostline.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> on, the markup of <see cref="UI.RichText"/> styles parts
/// of it. Labels don't catch the pointer unless asked to (a label on a button lets the click
/// through to the button anyway).
/// </summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 24f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public bool Italic { get; set; }

    /// <summary>A font name the renderer may know; none is its default font.</summary>
    public string? Font { get; set; }

    /// <summary>The material the glyphs are drawn with (its shader decides how); none is the host's own.</summary>
    public Rendering.Material? FontMaterial { get; set; }
    public float LineSpacing { get; set; } = 1f;

    private (string? text, bool rich, TextStyle style) parsedKey;
    private List<TextRun> parsed = new();
    private (List<TextRun> runs, UiRect area, float scale, ITextMeasurer measurer, TextAnchor align, bool wrap, float spacing)? layoutKey;
    private TextLayout? layout;

    public Text() => RaycastTarget = false;

    public TextStyle BaseStyle => new(FontSize, Bold, Italic, Color, Font);

    /// <summary>The text cut into runs of one style each (markup applied when rich text is on).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var key = (text: Value, richText: RichText, BaseStyle);
            if (!ReferenceEquals(parsedKey.text, key.text) || parsedKey.rich != key.richText || parsedKey.style != key.Item3)
            {
                parsedKey = key;
                parsed = RichText
                    ? UI.RichText.Parse(Value, key.Item3)
                    : string.IsNullOrEmpty(Value) ? new List<TextRun>() : new List<TextRun> { new(Value, key.Item3) };
            }
            return parsed;
        }
    }

    /// <summary>The text as shown, without markup.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    /// <summary>
    /// Lines and runs placed in an area. The renderer passes the label's screen rect and its
    /// canvas scale, so sizes and positions come out in pixels.
    /// </summary>
    public TextLayout GetLayout(ITextMeasurer measurer, UiRect area, float scale = 1f)
    {
        var runs = (List<TextRun>)Runs;
        var key = (runs, area, scale, measurer, Alignment, Wrap, LineSpacing);
        if (layout != null && layoutKey is { } k && ReferenceEquals(k.runs, runs) && k.area == area && k.scale == scale
            && ReferenceEquals(k.measurer, measurer) && k.align == Alignment && k.wrap == Wrap && k.spacing == LineSpacing)
            return layout;
        layoutKey = key;
        layout = TextLayout.Build(runs, measurer, area, Alignment, Wrap, scale, LineSpacing);
        return layout;
    }

    /// <summary>Size the text needs in canvas units, wrapped at the given width (unbounded by default).</summary>
    public Vector2 GetPreferredSize(ITextMeasurer? measurer = null, float maxWidth = float.PositiveInfinity)
    {
        var m = measurer ?? (SceneObject.World is { } w && w.TryGetSystem<UiSystem>(out var ui) ? ui.TextMeasurer : ApproximateTextMeasurer.Instance);
        var l = TextLayout.Build(Runs, m, new UiRect(0, 0, float.IsFinite(maxWidth) ? maxWidth : 0, 0), TextAnchor.UpperLeft,
            Wrap && float.IsFinite(maxWidth), 1f, LineSpacing);
        return new Vector2(l.Width, l.Height);
    }
}
