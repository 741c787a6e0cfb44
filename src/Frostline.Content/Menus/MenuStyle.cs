using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Content.Audio;
using Frostline.Engine.UI;
using Frostline.Game.Audio;
using Frostline.Game.Menus;

namespace Frostline.Content.Menus;

/// <summary>
/// The look of the menus: dark see-through panels, off-white text, one icy accent, and the
/// widgets built in that look. Sizes are canvas units of a 1280x720 layout that scales with the
/// window.
/// </summary>
public static class MenuStyle
{
    public static readonly Vector2 Reference = new(1280, 720);

    public static readonly Color TextColor = new(0.91f, 0.93f, 0.96f);
    public static readonly Color TextDim = new(0.62f, 0.68f, 0.76f);
    public static readonly Color TextDisabled = new(0.48f, 0.51f, 0.55f, 0.55f);
    public static readonly Color Accent = new(0.55f, 0.82f, 0.97f);
    public static readonly Color Danger = new(0.86f, 0.36f, 0.32f);
    public static readonly Color PanelColor = new(0.02f, 0.035f, 0.055f, 0.84f);
    public static readonly Color Line = new(0.55f, 0.82f, 0.97f, 0.35f);

    public enum ButtonKind
    {
        /// <summary>A wide button of a menu column, its label on the left.</summary>
        Menu,
        /// <summary>The screen's main action, in the accent colour.</summary>
        Primary,
        /// <summary>A plain button with a centred label (Back, No).</summary>
        Plain,
        /// <summary>A tab: the tab router switches its colour between chosen and not.</summary>
        Tab,
        /// <summary>A small square-ish button with a short label (the link buttons).</summary>
        Small,
    }

    public static Canvas Canvas(string name, int sortOrder)
    {
        var obj = new SceneObject(name);
        // The click sounds from the canvas: a button's own object may be switched off by its click.
        obj.AddComponent<ButtonSound>().sound = GameSounds.UIClick;
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>An object under the parent with a rect placed at an anchor point (position and size in canvas units).</summary>
    public static SceneObject Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        return obj;
    }

    /// <summary>An object stretched over its parent, inset on each side.</summary>
    public static SceneObject Fill(string name, Transform parent, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Fill(left, top, right, bottom);
        return obj;
    }

    public static Image Image(SceneObject obj, Color color, Texture? texture = null, bool raycast = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        if (texture != null) image.Sprite = new Sprite(texture.Name, texture);
        return image;
    }

    /// <summary>A dark see-through panel with a thin accent line along its top.</summary>
    public static SceneObject Panel(string name, Transform parent, Vector2 size, Vector2 offset = default)
    {
        var panel = Box(name, parent, new Vector2(0.5f, 0.5f), offset, size);
        Image(panel, PanelColor, raycast: true);
        var line = Box(name + "TopLine", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(size.X, 2), Vector2.Zero);
        Image(line, Line);
        return panel;
    }

    /// <summary>A label that shows a translated text and follows the language.</summary>
    public static Text Label(SceneObject obj, string? key, float size, Color color, TextAnchor alignment = TextAnchor.UpperLeft, bool bold = false)
    {
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        if (key != null) obj.AddComponent<LocalizedText>().Key = key;
        return text;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string? key, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.UpperLeft, bool bold = false, Vector2? pivot = null) =>
        Label(Box(name, parent, anchor, position, size, pivot), key, fontSize, color, alignment, bold);

    /// <summary>A button of the given kind with a translated label.</summary>
    public static Button Button(SceneObject obj, string? key, ButtonKind kind, string? fixedText = null)
    {
        var button = obj.AddComponent<Button>();
        button.Colors = ColorsFor(kind);
        var visual = Dress(obj, button, key, kind, fixedText);
        visual.kind = kind;
        obj.AddComponent<MenuClickSound>();
        return button;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string? key,
        ButtonKind kind, Vector2? pivot = null, string? fixedText = null) =>
        Button(Box(name, parent, anchor, position, size, pivot), key, kind, fixedText);

    /// <summary>One choice of a row of toggles (a quality level): chosen shows an accent bar under its label.</summary>
    public static Toggle SegmentToggle(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string key, ToggleGroup group)
    {
        var obj = Box(name, parent, anchor, position, size, Vector2.Zero);
        var toggle = obj.AddComponent<Toggle>();
        toggle.Colors = ColorsFor(ButtonKind.Tab);
        var visual = Dress(obj, toggle, key, ButtonKind.Tab, null);
        visual.kind = ButtonKind.Tab;
        var check = Box(name + "Check", obj.Transform, new Vector2(0, 1), new Vector2(12, -8), new Vector2(size.X - 24, 3), new Vector2(0, 1));
        toggle.Graphic = Image(check, Accent);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>Background, focus bar and label of a selectable, with the component that colours them by state.</summary>
    private static MenuWidgetVisual Dress(SceneObject obj, Selectable selectable, string? key, ButtonKind kind, string? fixedText)
    {
        // The background is a child, so the engine's own tint leaves it to the visual below.
        var background = Image(Fill(obj.Name + "Background", obj.Transform), Color.White, raycast: true);
        var bar = Box(obj.Name + "FocusBar", obj.Transform, new Vector2(0, 0), Vector2.Zero, new Vector2(4, 0), Vector2.Zero);
        bar.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0, 1);
        var focus = Image(bar, Accent);
        var (alignment, inset, size) = kind switch
        {
            ButtonKind.Menu => (TextAnchor.MiddleLeft, 26f, 28f),
            ButtonKind.Small => (TextAnchor.MiddleCenter, 0f, 18f),
            ButtonKind.Tab => (TextAnchor.MiddleCenter, 0f, 22f),
            _ => (TextAnchor.MiddleCenter, 0f, 24f),
        };
        var label = Label(Fill(obj.Name + "Label", obj.Transform, inset, 0, inset * 0.5f, 0), key, size, TextColor, alignment, bold: kind == ButtonKind.Primary);
        if (fixedText != null) label.Value = fixedText;
        label.Wrap = false;
        obj.AddComponent<GrayscaleEffect>().Enabled = false;
        var visual = obj.AddComponent<MenuWidgetVisual>();
        visual.selectable = selectable;
        visual.background = background;
        visual.focusBar = focus;
        visual.label = label;
        return visual;
    }

    public static ColorBlock ColorsFor(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => new ColorBlock
        {
            NormalColor = new Color(0.1f, 0.2f, 0.27f, 0.92f),
            HighlightedColor = new Color(0.26f, 0.47f, 0.62f, 0.98f),
            PressedColor = new Color(0.36f, 0.6f, 0.76f, 1f),
            SelectedColor = new Color(0.26f, 0.47f, 0.62f, 0.98f),
            DisabledColor = new Color(0.08f, 0.1f, 0.12f, 0.5f),
            ColorMultiplier = 1f,
        },
        // The tab router turns a tab's normal colour into its selected (chosen) or disabled (not chosen) colour.
        ButtonKind.Tab => new ColorBlock
        {
            NormalColor = new Color(0.05f, 0.075f, 0.1f, 0.75f),
            HighlightedColor = new Color(0.2f, 0.33f, 0.45f, 0.97f),
            PressedColor = new Color(0.26f, 0.42f, 0.56f, 1f),
            SelectedColor = new Color(0.12f, 0.24f, 0.33f, 0.95f),
            DisabledColor = new Color(0.05f, 0.075f, 0.1f, 0.75f),
            ColorMultiplier = 1f,
        },
        _ => new ColorBlock
        {
            NormalColor = new Color(0.05f, 0.075f, 0.1f, 0.72f),
            HighlightedColor = new Color(0.2f, 0.33f, 0.45f, 0.97f),
            PressedColor = new Color(0.26f, 0.42f, 0.56f, 1f),
            SelectedColor = new Color(0.2f, 0.33f, 0.45f, 0.97f),
            DisabledColor = new Color(0.035f, 0.04f, 0.05f, 0.45f),
            ColorMultiplier = 1f,
        },
    };
}

/// <summary>
/// Sounds a button's click through the click sound of its canvas. A click that changes screen
/// switches the button's own object off at once, which would silence a sound played there.
/// </summary>
public sealed class MenuClickSound : Component
{
    private Button? button;
    private Action? play;

    protected override void OnEnable()
    {
        button = GetComponent<Button>();
        var sound = UiLayout.RootCanvasOf(SceneObject)?.GetComponent<ButtonSound>();
        if (button == null || sound == null) return;
        play = sound.PlaySound;
        button.OnClick.AddListener(play);
    }

    protected override void OnDisable()
    {
        if (button != null && play != null) button.OnClick.RemoveListener(play);
        button = null;
        play = null;
    }
}

/// <summary>
/// Colours a menu widget by its state every frame: the background from the widget's colours,
/// the accent bar while it has the focus or the pointer, the label grey while it can't be used
/// and in the accent colour while it is the chosen tab or toggle.
/// </summary>
public sealed class MenuWidgetVisual : Component
{
    [Required]
    public Selectable? selectable;
    public Image? background;
    public Image? focusBar;
    public Text? label;
    public MenuStyle.ButtonKind kind;

    /// <summary>The label's colour while the widget is usable and not chosen.</summary>
    public Color labelColor = MenuStyle.TextColor;

    protected override void LateUpdate() => Apply();

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (selectable == null) return;
        var usable = selectable.IsInteractable();
        var state = selectable.CurrentState;
        var c = selectable.Colors;
        var active = usable && (state is SelectionState.Highlighted or SelectionState.Pressed or SelectionState.Selected);
        if (background != null)
        {
            background.Color = state switch
            {
                SelectionState.Disabled => c.DisabledColor,
                SelectionState.Pressed => c.PressedColor,
                SelectionState.Highlighted or SelectionState.Selected => c.HighlightedColor,
                _ => c.NormalColor,
            };
        }
        if (focusBar != null) focusBar.Enabled = active;
        if (label != null)
        {
            var chosen = selectable switch
            {
                Toggle t => t.IsOn,
                Button when kind == MenuStyle.ButtonKind.Tab => c.NormalColor == c.SelectedColor,
                _ => false,
            };
            label.Color = !usable ? MenuStyle.TextDisabled : chosen ? MenuStyle.Accent : active ? Color.White : labelColor;
        }
        // A widget that can't be used is drawn without colour.
        if (GetComponent<GrayscaleEffect>() is { } grey) grey.Enabled = !usable;
    }
}
