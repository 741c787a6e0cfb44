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
    public Vector2 anchorMin = Vector2.Zero;
    public Vector2 anchorMax = Vector2.One;
    public Vector2 offsetMin = Vector2.Zero;
    public Vector2 offsetMax = Vector2.Zero;

    /// <summary>The point of this rect (in 0..1 of its size) that <see cref="AnchoredPosition"/> places.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size beyond the size the anchors give (the whole size for equal anchors).</summary>
    public Vector2 SizeDelta
    {
        get => offsetMax - offsetMin;
        set
        {
            var position = AnchoredPosition;
            offsetMin = position - value * pivot;
            offsetMax = position + value * (Vector2.One - pivot);
        }
    }

    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => offsetMin + SizeDelta * pivot;
        set
        {
            var size = SizeDelta;
            offsetMin = value - size * pivot;
            offsetMax = value + size * (Vector2.One - pivot);
        }
    }

    /// <summary>Anchors both at one point of the parent; the rect has the given size with its pivot at that point plus the position.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        offsetMin = position - size * pivot;
        offsetMax = position + size * (Vector2.One - pivot);
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given canvas units on each side.</summary>
    public RectTransform Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = new Vector2(left, top);
        offsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>This rect inside a parent rect (both in canvas units).</summary>
    public UiRect ComputeIn(UiRect parent)
    {
        var min = parent.Min + anchorMin * parent.Size + offsetMin;
        var max = parent.Min + anchorMax * parent.Size + offsetMax;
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
