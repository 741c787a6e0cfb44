using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Raylib_cs;
using EColor = Frostline.Engine.Color;
using EImage = Frostline.Engine.UI.Image;
using ETexture = Frostline.Engine.Rendering.Texture;
using RColor = Raylib_cs.Color;

namespace Frostline.Desktop;

/// <summary>Measures text with the window's font, so layouts match what is drawn.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly Font font;

    public RaylibTextMeasurer(Font font) => this.font = font;

    public float MeasureWidth(string text, TextStyle style)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var w = Raylib.MeasureTextEx(font, text, style.Size, Spacing(style)).X;
        return style.Bold ? w + 1 : w;
    }

    public float LineHeight(TextStyle style) => style.Size * 1.2f;

    /// <summary>Extra pixels between glyphs: none for a real font, raylib's usual one for the built-in.</summary>
    public float Spacing(TextStyle style) => font.BaseSize >= 16 ? 0 : style.Size / 10f;
}

/// <summary>
/// Draws the UI widgets of a world over the 3D picture, back to front as the UI system lists
/// them: images and raw images as (textured) rectangles, labels run by run in their styles.
/// </summary>
internal sealed class UiRenderer
{
    private readonly List<UiDrawItem> items = new();
    private readonly Font font;
    private readonly RaylibTextMeasurer measurer;
    private readonly Func<ETexture, Texture2D> textures;
    private readonly Func<RenderTexture, RenderTexture2D> renderTextures;
    private readonly HashSet<RenderTexture> shown = new(ReferenceEqualityComparer.Instance);

    public UiRenderer(Font font, RaylibTextMeasurer measurer, Func<ETexture, Texture2D> textures, Func<RenderTexture, RenderTexture2D> renderTextures)
    {
        this.font = font;
        this.measurer = measurer;
        this.textures = textures;
        this.renderTextures = renderTextures;
    }

    /// <summary>The render textures (map views) that the widgets collected last show: only their cameras need drawing.</summary>
    public IReadOnlySet<RenderTexture> ShownRenderTextures => shown;

    /// <summary>Takes the frame's widgets, before the scene is drawn, so the scene knows which texture cameras to draw.</summary>
    public void Collect(UiSystem? ui)
    {
        shown.Clear();
        if (ui == null)
        {
            items.Clear();
            return;
        }
        ui.CollectDrawList(items);
        foreach (var item in items)
            if (item.Graphic is RawImage { Texture: RenderTexture rt } && item.Color.A > 0) shown.Add(rt);
    }

    public void Draw(UiSystem ui)
    {
        Collect(ui);
        DrawCollected();
    }

    /// <summary>Draws the widgets taken by <see cref="Collect"/>.</summary>
    public void DrawCollected()
    {
        foreach (var item in items)
        {
            switch (item.Graphic)
            {
                case Text text:
                    DrawText(text, item);
                    break;
                case EImage image:
                    DrawImage(image, item);
                    break;
                case RawImage { Texture: RenderTexture rt } raw:
                    DrawRendered(rt, item.ScreenRect, raw.UvRect, item.Color, item.Grayscale);
                    break;
                case RawImage raw:
                    if (raw.Outline > 0 && raw.Texture is ETexture edged) DrawEdge(edged, item.ScreenRect, raw.UvRect, raw, item);
                    DrawTextured(raw.Texture as ETexture, item.ScreenRect, raw.UvRect, item.Color, item.Grayscale);
                    break;
            }
        }
    }

    private void DrawImage(EImage image, UiDrawItem item)
    {
        var rect = image.Type == ImageType.Filled && image.FillMethod != FillMethod.Radial360 ? image.GetFilledRect(item.ScreenRect) : item.ScreenRect;
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(item.ScreenRect, image.FillAmount, Tint(item.Color, item.Grayscale));
            return;
        }
        var texture = image.Sprite?.Texture as ETexture;
        var uv = new UiRect(0, 0, 1, 1);
        if (texture != null && image.Sprite!.Region is { } region)
            uv = new UiRect(region.X / texture.Width, region.Y / texture.Height, region.Width / texture.Width, region.Height / texture.Height);
        if (image.Type == ImageType.Filled && rect != item.ScreenRect)
        {
            // Show the matching part of the picture, not a squeezed whole one.
            var full = item.ScreenRect;
            var fx = full.Width > 0 ? (rect.X - full.X) / full.Width : 0;
            var fy = full.Height > 0 ? (rect.Y - full.Y) / full.Height : 0;
            var fw = full.Width > 0 ? rect.Width / full.Width : 1;
            var fh = full.Height > 0 ? rect.Height / full.Height : 1;
            uv = new UiRect(uv.X + fx * uv.Width, uv.Y + fy * uv.Height, fw * uv.Width, fh * uv.Height);
        }
        if (image.Outline > 0 && texture != null) DrawEdge(texture, rect, uv, image, item);
        DrawTextured(texture, rect, uv, item.Color, item.Grayscale);
    }

    private static readonly Vector2[] edgeDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>The picture's shape in the edge colour, drawn a little off round it before the picture.</summary>
    private void DrawEdge(ETexture texture, UiRect rect, UiRect uv, Graphic graphic, UiDrawItem item)
    {
        var edge = EdgeColor(graphic, item);
        var w = MathF.Max(1f, graphic.Outline * item.Scale);
        foreach (var d in edgeDirections)
            DrawTextured(texture, new UiRect(rect.X + d.X * w, rect.Y + d.Y * w, rect.Width, rect.Height), uv, edge, false);
    }

    // Black tint keeps the shape's alpha and darkens its colours to the edge colour.
    private static EColor EdgeColor(Graphic graphic, UiDrawItem item) =>
        new(graphic.OutlineColor.R, graphic.OutlineColor.G, graphic.OutlineColor.B, graphic.OutlineColor.A * item.Color.A);

    private void DrawTextured(ETexture? texture, UiRect rect, UiRect uv, EColor color, bool grey)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tint = Tint(color, grey);
        if (texture == null)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), tint);
            return;
        }
        var gpu = textures(grey ? GreyOf(texture) : texture);
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Raylib.DrawTexturePro(gpu, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0, tint);
    }

    /// <summary>A camera's picture: the GPU keeps it bottom row first, so it is read upside down.</summary>
    private void DrawRendered(RenderTexture texture, UiRect rect, UiRect uv, EColor color, bool grey)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var gpu = renderTextures(texture).Texture;
        var source = new Rectangle(uv.X * texture.Width, (1 - uv.Y - uv.Height) * texture.Height, uv.Width * texture.Width, -uv.Height * texture.Height);
        Raylib.DrawTexturePro(gpu, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0, Tint(color, grey));
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<ETexture, ETexture> greyCopies = new();

    /// <summary>A grey copy of a picture (a locked level's thumbnail): tinting alone would keep its colours.</summary>
    private ETexture GreyOf(ETexture texture)
    {
        if (greyCopies.TryGetValue(texture, out var copy) && copy.Name == GreyName(texture)) return copy;
        copy = ETexture.Generate(GreyName(texture), texture.Width, texture.Height, (x, y) =>
        {
            var c = texture.GetPixel(x, y);
            var l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            return new EColor(l, l, l, c.A);
        });
        copy.Filter = texture.Filter;
        greyCopies.AddOrUpdate(texture, copy);
        return copy;
    }

    // The source's version is in the name, so a picture drawn again gets a fresh grey copy.
    private static string GreyName(ETexture texture) => texture.Name + "#grey" + texture.Version;

    private static void DrawRadial(UiRect rect, float amount, RColor tint)
    {
        if (amount <= 0) return;
        var centre = rect.Center;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        // Clockwise from the top, as a dial fills.
        Raylib.DrawCircleSector(centre, radius, -90, -90 + 360 * amount, 48, tint);
    }

    private void DrawText(Text text, UiDrawItem item)
    {
        var layout = text.GetLayout(measurer, item.ScreenRect, item.Scale);
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                var color = Tint(item.Apply(run.Style.Color), item.Grayscale);
                var spacing = measurer.Spacing(run.Style);
                var at = new Vector2(MathF.Round(run.X), MathF.Round(run.Y + (run.Height - run.Style.Size) * 0.5f));
                // A soft shadow keeps light text readable over snow; an outline where asked for.
                var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
                Raylib.DrawTextEx(font, run.Text, at + new Vector2(1, 2), run.Style.Size, spacing, shadow);
                if (text.Outline > 0)
                {
                    var edge = SceneRenderer.ToRaylib(text.OutlineColor with { A = text.OutlineColor.A * color.A / 255f });
                    var w = MathF.Max(1f, MathF.Round(text.Outline * item.Scale));
                    foreach (var d in edgeDirections) Raylib.DrawTextEx(font, run.Text, at + d * w, run.Style.Size, spacing, edge);
                }
                Raylib.DrawTextEx(font, run.Text, at, run.Style.Size, spacing, color);
                if (run.Style.Bold) Raylib.DrawTextEx(font, run.Text, at + new Vector2(1, 0), run.Style.Size, spacing, color);
            }
        }
    }

    private static RColor Tint(EColor c, bool grey)
    {
        if (grey)
        {
            var l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            c = new EColor(l, l, l, c.A);
        }
        return SceneRenderer.ToRaylib(c);
    }
}
