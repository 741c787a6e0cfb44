using System.Numerics;

namespace Frostline.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>The tint a selectable puts on its graphic in each state.</summary>
public struct ColorBlock
{
    public Color NormalColor { get; set; }
    public Color HighlightedColor { get; set; }
    public Color PressedColor { get; set; }
    public Color SelectedColor { get; set; }
    public Color DisabledColor { get; set; }
    public float ColorMultiplier { get; set; }

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };

    public readonly Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        var k = ColorMultiplier;
        return new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), Math.Clamp(c.A * k, 0, 1));
    }
}

public enum NavigationMode
{
    /// <summary>Keyboard and gamepad focus skips this widget.</summary>
    None,
    /// <summary>Directions go to the nearest widget that way on screen.</summary>
    Automatic,
    /// <summary>Directions go to the widgets named in the select-on fields (none: stay).</summary>
    Explicit,
}

/// <summary>
/// A widget the player can use: it can be switched off (<see cref="Interactable"/>), tints its
/// target graphic by state, and takes part in keyboard and gamepad focus.
/// </summary>
public abstract class Selectable : Component, IInteractableWidget
{
    public bool Interactable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    private Graphic? targetGraphic;

    public NavigationMode NavigationMode { get; set; } = NavigationMode.Automatic;
    public Selectable? SelectOnUp { get; set; }
    public Selectable? SelectOnDown { get; set; }
    public Selectable? SelectOnLeft { get; set; }
    public Selectable? SelectOnRight { get; set; }

    /// <summary>The graphic tinted by state; none set means the graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    /// <summary>True when it is on, its object active, and no canvas group above locks it.</summary>
    public bool IsInteractable() =>
        Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(SceneObject).interactable;

    private UiSystem? Ui => SceneObject.World is { } w && w.TryGetSystem<UiSystem>(out var ui) ? ui : null;

    public bool IsSelected => Ui?.Selected == this;

    public bool IsPointerInside => Ui?.IsHovering(SceneObject) ?? false;

    public bool IsPressed => Ui is { } ui && ui.PressedObject == SceneObject && ui.IsHovering(SceneObject);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed) return SelectionState.Pressed;
            // Under a resting pointer but not chosen by the keys: plain, so two never look chosen.
            if (IsPointerInside && (Ui?.Selected is not { } chosen || chosen == this)) return SelectionState.Highlighted;
            if (IsSelected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public Color CurrentColor => Colors.For(CurrentState);

    /// <summary>Gives this widget the keyboard and gamepad focus.</summary>
    public void Select() => World.GetSystem<UiSystem>().Select(this);

    /// <summary>The widget focus goes to from here in a direction, or none.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        if (NavigationMode == NavigationMode.Explicit)
        {
            var target = direction switch
            {
                MoveDirection.Up => SelectOnUp,
                MoveDirection.Down => SelectOnDown,
                MoveDirection.Left => SelectOnLeft,
                MoveDirection.Right => SelectOnRight,
                _ => null,
            };
            return target != null && !target.IsDestroyed && target.IsInteractable() ? target : null;
        }
        var ui = Ui;
        if (ui == null || direction == MoveDirection.None) return null;
        var d = direction switch
        {
            MoveDirection.Up => new Vector2(0, -1),
            MoveDirection.Down => new Vector2(0, 1),
            MoveDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var from = UiLayout.ScreenRectOf(SceneObject).Center;
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var c in ui.GetNavigationCandidates())
        {
            if (c == this) continue;
            var v = UiLayout.ScreenRectOf(c.SceneObject).Center - from;
            var along = Vector2.Dot(d, v);
            if (along <= 0) continue;
            // Favours what is near and straight ahead over what is far or off to the side.
            var score = along / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    internal void ApplyTint()
    {
        if (TargetGraphic is { } g) g.tint = CurrentColor;
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<UiSystem>().AddSelectable(this);
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        if (SceneObject.World is { } w && w.TryGetSystem<UiSystem>(out var ui)) ui.RemoveSelectable(this);
        // A switched-off widget leaves its graphic plain rather than stuck in the last state.
        if (TargetGraphic is { } g) g.tint = Colors.For(SelectionState.Normal);
    }
}
