using System.Numerics;
using Frostline.Engine.Input;

namespace Frostline.Engine.UI;

/// <summary>
/// What a widget is told about the pointer. Positions and deltas are in screen pixels. One object
/// serves every event of the pointer, so a handler copies what it wants to keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public MouseButton Button { get; set; } = MouseButton.Left;
    public bool Dragging { get; set; }

    /// <summary>A handler may clear this in OnPointerDown to get drag events from the first pixel of movement (sliders, sticks).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object under the pointer (the raycast hit), and the object that took the press.</summary>
    public SceneObject? PointerEnter { get; set; }
    public SceneObject? PointerPress { get; set; }

    /// <summary>Scale of the canvas the pressed widget is on: screen pixels per canvas unit.</summary>
    public float CanvasScale { get; set; } = 1f;
}

public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>Widgets that can refuse events: a non-interactable one takes the pointer but does nothing.</summary>
public interface IInteractableWidget
{
    bool IsInteractable();
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Told at the press, before any drag, so it can switch the drag threshold off.</summary>
public interface IInitializeDragHandler { void OnInitializeDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Enter or Space on the focused widget.</summary>
public interface ISubmitHandler { void OnSubmit(); }

/// <summary>A direction pressed on the focused widget; true when the widget used it (a slider moving), so focus stays.</summary>
public interface IMoveHandler { bool OnMove(MoveDirection direction); }
