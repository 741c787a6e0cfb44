using System.Numerics;

namespace Frostline.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>The tint a selectable puts on its graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };

    public readonly Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Selected => selectedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
        var k = colorMultiplier;
        return new Color(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), Math.Clamp(c.a * k, 0, 1));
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
/// A widget the player can use: it can be switched off (<see cref="interactable"/>), tints its
/// target graphic by state, and takes part in keyboard and gamepad focus.
/// </summary>
public abstract class Selectable : Component, IInteractableWidget
{
    public bool interactable = true;
    public ColorBlock colors = ColorBlock.Default;

    /// <summary>The graphic tinted by state; none means the graphic on this object.</summary>
    public Graphic? targetGraphic;

    public NavigationMode navigationMode = NavigationMode.Automatic;
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    public Graphic? TargetGraphic => targetGraphic ?? GetComponent<Graphic>();

    /// <summary>True when it is on, its object active, and no canvas group above locks it.</summary>
    public bool IsInteractable() =>
        interactable && IsActiveAndEnabled && CanvasGroup.Resolve(SceneObject).interactable;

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
            if (IsPointerInside) return SelectionState.Highlighted;
            if (IsSelected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public Color CurrentColor => colors.For(CurrentState);

    /// <summary>Gives this widget the keyboard and gamepad focus.</summary>
    public void Select() => World.GetSystem<UiSystem>().Select(this);

    /// <summary>The widget focus goes to from here in a direction, or none.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        if (navigationMode == NavigationMode.Explicit)
        {
            var target = direction switch
            {
                MoveDirection.Up => selectOnUp,
                MoveDirection.Down => selectOnDown,
                MoveDirection.Left => selectOnLeft,
                MoveDirection.Right => selectOnRight,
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
        if (TargetGraphic is { } g) g.tint = colors.For(SelectionState.Normal);
    }
}
