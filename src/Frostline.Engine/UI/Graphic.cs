namespace Frostline.Engine.UI;

/// <summary>
/// A picture for widgets: a name the renderer resolves, or a texture object it already knows
/// (opaque to the engine), with an optional part of that texture in pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, object? texture = null, UiRect? region = null)
    {
        this.Name = name ?? throw new ArgumentNullException(nameof(name));
        this.Texture = texture;
        this.Region = region;
    }

    public string Name { get; set; }
    public object? Texture { get; set; }
    public UiRect? Region { get; set; }

    public override string ToString() => Name;
}

/// <summary>
/// Something drawn on a canvas. Its rect comes from the object's <see cref="RectTransform"/>
/// (or the parent's when it has none). Raycast targets catch the pointer, also where transparent.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// Width in canvas units of a dark edge drawn round the glyphs or the picture's shape, so it
    /// reads over white snow and in the dark alike; 0 draws none.
    /// </summary>
    public float Outline { get; set; }

    /// <summary>The edge's colour; its alpha is multiplied by the graphic's own as drawn.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    internal Color tint = Color.White;

    /// <summary>The state colour a selectable puts on the graphic it targets; multiplies <see cref="Color"/>.</summary>
    public Color Tint => tint;

    public RectTransform? RectTransform => GetComponent<RectTransform>();
    public Canvas? Canvas => UiLayout.RootCanvasOf(SceneObject);

    /// <summary>Rect in canvas units.</summary>
    public UiRect Rect => UiLayout.CanvasRectOf(SceneObject, out _);

    /// <summary>Rect in screen pixels.</summary>
    public UiRect ScreenRect => UiLayout.ScreenRectOf(SceneObject);

    /// <summary>Colour as drawn: own colour times the state tint, alpha times the canvas groups above.</summary>
    public Color GetDrawColor()
    {
        var (alpha, _, _) = CanvasGroup.Resolve(SceneObject);
        var c = Color * tint;
        c.A *= alpha;
        return c;
    }
}

/// <summary>Marks a subtree to be drawn in grey (a locked level's thumbnail, an unusable control).</summary>
public sealed class GrayscaleEffect : Component
{
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a plain coloured rectangle; can be drawn partly filled (bars, cool-downs).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 starts at the top, clockwise.</summary>
    public int FillOrigin { get; set; }

    private float fillAmount = 1f;

    /// <summary>How much is drawn, 0..1; anything outside reads as the nearest end, not a number as 0.</summary>
    public float FillAmount
    {
        get => float.IsFinite(fillAmount) ? Math.Clamp(fillAmount, 0f, 1f) : 0f;
        set => fillAmount = value;
    }

    public bool PreserveAspect { get; set; }

    /// <summary>The part of the rect a horizontal or vertical fill covers (the whole rect otherwise).</summary>
    public UiRect GetFilledRect(UiRect rect)
    {
        if (Type != ImageType.Filled) return rect;
        var f = FillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal when FillOrigin == 1 => new UiRect(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height),
            FillMethod.Horizontal => new UiRect(rect.X, rect.Y, rect.Width * f, rect.Height),
            FillMethod.Vertical when FillOrigin == 1 => new UiRect(rect.X, rect.Y, rect.Width, rect.Height * f),
            FillMethod.Vertical => new UiRect(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f),
            _ => rect,
        };
    }
}

/// <summary>A whole texture (a render of the map camera, a crosshair) with a part of it to show in 0..1 texture space.</summary>
public sealed class RawImage : Graphic
{
    public object? Texture { get; set; }
    public string? TextureName { get; set; }
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);
}
