using System.Numerics;

namespace Frostline.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> screen pixels whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>Canvas units follow the window so a layout made for the reference resolution fills any window.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen-space UI tree. Widgets below it are laid out in canvas units and drawn in
/// hierarchy order (later siblings on top); canvases with a higher sort order are drawn above
/// lower ones. A canvas below another canvas is a plain container.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales with the width, 1 with the height, between blends the two (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>
    /// Whether keyboard and gamepad focus may land on this canvas's widgets. The HUD turns it off:
    /// the keys that walk and jump must not also move focus to, and press, its buttons.
    /// </summary>
    public bool AllowNavigation { get; set; } = true;

    internal int registration;

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float GetScaleFactor(Vector2 screenSize)
    {
        float k;
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            k = ConstantScaleFactor;
        }
        else
        {
            var rx = ReferenceResolution.X > 0 ? screenSize.X / ReferenceResolution.X : 1f;
            var ry = ReferenceResolution.Y > 0 ? screenSize.Y / ReferenceResolution.Y : 1f;
            var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            k = rx > 0 && ry > 0 ? MathF.Exp(MathF.Log(rx) * (1 - m) + MathF.Log(ry) * m) : 1f;
        }
        return float.IsFinite(k) && k > 1e-4f ? k : 1f;
    }

    public float ScaleFactor => GetScaleFactor(UiLayout.ScreenSizeFor(SceneObject));

    /// <summary>The canvas's size in canvas units (the window divided by the scale).</summary>
    public Vector2 Size
    {
        get
        {
            var screen = UiLayout.ScreenSizeFor(SceneObject);
            return screen / GetScaleFactor(screen);
        }
    }

    protected internal override void OnEnable() => World.GetSystem<UiSystem>().AddCanvas(this);
    protected internal override void OnDisable() => World.GetSystem<UiSystem>().RemoveCanvas(this);
}

/// <summary>Fades and locks a whole panel: alpha multiplies every widget below; the flags switch off clicks and hits.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one don't apply to its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of every enabled group from the object up to its canvas.</summary>
    public static (float alpha, bool interactable, bool blocksRaycasts) Resolve(SceneObject obj)
    {
        float a = 1;
        bool inter = true, blocks = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.SceneObject.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled || c.IsDestroyed) continue;
                a *= Math.Clamp(g.Alpha, 0f, 1f);
                inter &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop || t.SceneObject.GetComponent<Canvas>() is { } cv && cv.IsRootCanvas) break;
        }
        return (a, inter, blocks);
    }
}
