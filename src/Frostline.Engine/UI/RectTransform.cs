using System.Numerics;

namespace Frostline.Engine.UI;

/// <summary>
/// A widget's rectangle relative to its parent's: anchors are points of the parent rect in 0..1
/// ((0,0) top-left, (1,1) bottom-right); offsets are canvas units from those anchor points to this
/// rect's top-left and bottom-right corners. Equal anchors give a fixed size placed at a point;
/// spread anchors stretch with the parent. A new rect fills its parent. The transform's position,
/// rotation and scale do not move widgets.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 OffsetMin { get; set; } = Vector2.Zero;
    public Vector2 OffsetMax { get; set; } = Vector2.Zero;

    /// <summary>The point of this rect (in 0..1 of its size) that <see cref="AnchoredPosition"/> places.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the size the anchors give (the whole size for equal anchors).</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var position = AnchoredPosition;
            OffsetMin = position - value * Pivot;
            OffsetMax = position + value * (Vector2.One - Pivot);
        }
    }

    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + SizeDelta * Pivot;
        set
        {
            var size = SizeDelta;
            OffsetMin = value - size * Pivot;
            OffsetMax = value + size * (Vector2.One - Pivot);
        }
    }

    /// <summary>Anchors both at one point of the parent; the rect has the given size with its pivot at that point plus the position.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivotPoint ?? anchor;
        OffsetMin = position - size * Pivot;
        OffsetMax = position + size * (Vector2.One - Pivot);
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given canvas units on each side.</summary>
    public RectTransform Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>This rect inside a parent rect (both in canvas units).</summary>
    public UiRect ComputeIn(UiRect parent)
    {
        var min = parent.Min + AnchorMin * parent.Size + OffsetMin;
        var max = parent.Min + AnchorMax * parent.Size + OffsetMax;
        return new UiRect(min.X, min.Y, MathF.Max(0, max.X - min.X), MathF.Max(0, max.Y - min.Y));
    }

    /// <summary>The rect in canvas units for the current screen.</summary>
    public UiRect Rect => UiLayout.CanvasRectOf(SceneObject, out _);

    /// <summary>The rect in screen pixels.</summary>
    public UiRect ScreenRect => UiLayout.ScreenRectOf(SceneObject);

    public float Width => Rect.Width;
    public float Height => Rect.Height;
}

/// <summary>Layout of objects under canvases.</summary>
public static class UiLayout
{
    /// <summary>The screen used for objects outside a world (templates) or before a host says.</summary>
    public static readonly Vector2 DefaultScreenSize = new(1280, 720);

    public static Vector2 ScreenSizeFor(SceneObject obj) =>
        obj.World != null && obj.World.TryGetSystem<UiSystem>(out var ui) ? ui.ScreenSize : DefaultScreenSize;

    /// <summary>The topmost canvas above (or on) the object.</summary>
    public static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>The object's rect in canvas units, and the canvas's scale (screen pixels per unit).</summary>
    public static UiRect CanvasRectOf(SceneObject obj, out float scale)
    {
        var screen = ScreenSizeFor(obj);
        var canvas = RootCanvasOf(obj);
        scale = canvas?.GetScaleFactor(screen) ?? 1f;
        var full = new UiRect(0, 0, screen.X / scale, screen.Y / scale);
        return RectIn(obj, canvas?.SceneObject, full);
    }

    public static UiRect ScreenRectOf(SceneObject obj)
    {
        var r = CanvasRectOf(obj, out var scale);
        return r.Scaled(scale);
    }

    private static UiRect RectIn(SceneObject obj, SceneObject? root, UiRect full)
    {
        if (obj == root) return full;
        var parent = obj.Transform.Parent?.SceneObject;
        var parentRect = parent == null ? full : RectIn(parent, root, full);
        var rt = obj.GetComponent<RectTransform>();
        return rt == null ? parentRect : rt.ComputeIn(parentRect);
    }
}
