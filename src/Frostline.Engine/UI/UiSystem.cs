using System.Numerics;
using Frostline.Engine.Input;

namespace Frostline.Engine.UI;

/// <summary>One widget as the renderer should draw it this frame.</summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    UiRect ScreenRect,
    float Scale,
    Color Color,
    Color Multiplier,
    bool Grayscale,
    bool BlocksRaycasts,
    bool GroupInteractable)
{
    /// <summary>A colour of the widget's own (a text run's) with the state tint and the group alpha applied.</summary>
    public Color Apply(Color c) => c * Multiplier;
}

/// <summary>
/// The UI of a world: the screen size, the canvases and their widgets in draw order, the pointer
/// flow (enter, exit, down, up, click, drag) to the topmost raycast target, and keyboard/gamepad
/// focus (next, previous, by direction, submit, cancel). The input rig hands it the pointer at
/// the start of each frame, before it resolves named buttons.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<UiDrawItem> frameItems = new();
    private readonly List<SceneObject> hoverChain = new();
    private readonly List<SceneObject> newChain = new();
    private readonly PointerEventData pointer = new();
    private readonly List<Selectable> candidates = new();
    private readonly List<Canvas> canvasBuffer = new();
    private int canvasCounter;
    private Vector2 screenSize = UiLayout.DefaultScreenSize;
    private Vector2? lastPointer;

    private bool pressing;
    private Component? pressHandler;
    private Component? clickHandler;
    private SceneObject? dragObject;

    private MoveDirection repeatDirection;
    private float repeatTimer;

    public override int Order => -900;

    /// <summary>Window size in pixels; the host sets it every frame.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 1 || value.Y < 1) return;
            screenSize = value;
        }
    }

    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Pixels the pointer must move with the button held before a drag starts.</summary>
    public float DragThreshold { get; set; } = 5f;

    public Vector2 PointerPosition => pointer.Position;

    /// <summary>Whether the pointer is over a widget that catches it (so clicks there are the UI's).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public Graphic? HitGraphic { get; private set; }

    /// <summary>The object that took the current press, while the button is held.</summary>
    public SceneObject? PressedObject => pressing ? pressHandler?.SceneObject : null;

    public bool IsDragging => pressing && pointer.Dragging;

    /// <summary>The widget with keyboard and gamepad focus.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>Raised when focus moves (with the new widget, or none).</summary>
    public UiEvent<Selectable?> OnSelectionChanged { get; } = new();

    /// <summary>Escape or the gamepad's back button: menus go back.</summary>
    public UiEvent OnCancel { get; } = new();

    public bool NavigationEnabled { get; set; } = true;

    /// <summary>When set, focus moves only among widgets under it (a dialog over a screen that stays visible).</summary>
    public Transform? NavigationScope { get; set; }

    public float NavigationRepeatDelay { get; set; } = 0.4f;
    public float NavigationRepeatInterval { get; set; } = 0.12f;

    protected internal override void OnAttached()
    {
        // The rig drives the pointer flow; make sure there is one.
        World.GetSystem<InputRig>();
    }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = canvasCounter++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddSelectable(Selectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s)
    {
        selectables.Remove(s);
        if (Selected == s) Select(null);
    }

    /// <summary>The enabled root canvases, lowest sort order first.</summary>
    public List<Canvas> GetCanvases()
    {
        var list = new List<Canvas>();
        FillCanvases(list);
        return list;
    }

    private static readonly Comparison<Canvas> canvasOrder = (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registration.CompareTo(b.registration);

    private void FillCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) into.Add(c);
        into.Sort(canvasOrder);
    }

    // ---- drawing order ----

    /// <summary>Every enabled graphic on an active object under a canvas, back to front.</summary>
    public List<UiDrawItem> CollectDrawList()
    {
        var list = new List<UiDrawItem>();
        CollectDrawList(list);
        return list;
    }

    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        FillCanvases(canvasBuffer);
        foreach (var canvas in canvasBuffer)
        {
            var scale = canvas.GetScaleFactor(screenSize);
            var full = new UiRect(0, 0, screenSize.X / scale, screenSize.Y / scale);
            Walk(canvas.SceneObject, canvas, full, isRoot: true, scale, 1f, true, true, false, into);
        }
    }

    private static void Walk(SceneObject obj, Canvas canvas, UiRect parentRect, bool isRoot, float scale,
        float alpha, bool interactable, bool blocks, bool grey, List<UiDrawItem> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var rect = isRoot ? parentRect : obj.GetComponent<RectTransform>()?.ComputeIn(parentRect) ?? parentRect;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true, IsDestroyed: false } g:
                    if (g.IgnoreParentGroups)
                    {
                        alpha = 1f;
                        interactable = blocks = true;
                    }
                    alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
                case GrayscaleEffect { Enabled: true, IsDestroyed: false }:
                    grey = true;
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } graphic) continue;
            var tint = graphic.tint;
            var multiplier = new Color(tint.R, tint.G, tint.B, tint.A * alpha);
            into.Add(new UiDrawItem(graphic, canvas, rect.Scaled(scale), scale, graphic.Color * multiplier, multiplier, grey, blocks, interactable));
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i].SceneObject, canvas, rect, false, scale, alpha, interactable, blocks, grey, into);
    }

    // ---- raycasts ----

    /// <summary>The topmost raycast target at a screen point, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        CollectDrawList(frameItems);
        return RaycastItems(screenPoint);
    }

    /// <summary>Every raycast target at a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        CollectDrawList(frameItems);
        var hits = new List<Graphic>();
        for (var i = frameItems.Count - 1; i >= 0; i--)
            if (IsHit(frameItems[i], screenPoint)) hits.Add(frameItems[i].Graphic);
        return hits;
    }

    private Graphic? RaycastItems(Vector2 p)
    {
        for (var i = frameItems.Count - 1; i >= 0; i--)
            if (IsHit(frameItems[i], p)) return frameItems[i].Graphic;
        return null;
    }

    private static bool IsHit(in UiDrawItem item, Vector2 p) =>
        item.Graphic.RaycastTarget && item.BlocksRaycasts && item.ScreenRect.Contains(p);

    // ---- pointer flow ----

    /// <summary>Whether the pointer is over this object or one of its descendants (the hover chain).</summary>
    public bool IsHovering(SceneObject obj) => hoverChain.Contains(obj);

    internal void ProcessPointer(InputRig rig)
    {
        // A finger reaches the widgets even where the mouse was caught (the first touch of a mouse player).
        if (rig.CursorLocked && rig.TouchCount == 0)
        {
            ReleasePointer();
            return;
        }
        var pos = rig.MousePosition;
        pointer.Delta = lastPointer is { } last ? pos - last : Vector2.Zero;
        pointer.Position = pos;
        lastPointer = pos;

        CollectDrawList(frameItems);
        var hit = RaycastItems(pos);
        HitGraphic = hit;
        IsPointerOverUi = hit != null;
        pointer.PointerEnter = hit?.SceneObject;

        UpdateHover(hit?.SceneObject);

        // The focus follows a moving pointer, so the widget under the mouse and the one the keys
        // would press are one and the same; a pointer at rest leaves the keys' choice alone.
        if (!pressing && pointer.Delta != Vector2.Zero && hit != null && FindHandler<Selectable>(hit.SceneObject) is { } hovered
            && hovered != Selected && IsAvailable(hovered))
            Select(hovered);

        if (rig.GetMouseButtonDown(MouseButton.Left))
        {
            // Let go and pressed again between two frames: the first press still ends in its click.
            if (pressing) EndPress(hit);
            BeginPress(hit);
        }
        else if (pressing && rig.GetMouseButton(MouseButton.Left)) ContinuePress();
        if (pressing && !rig.GetMouseButton(MouseButton.Left)) EndPress(hit);
    }

    /// <summary>The pointer leaves the UI: hover ends and a press in progress ends without a click.</summary>
    private void ReleasePointer()
    {
        if (pressing) EndPress(null);
        UpdateHover(null);
        HitGraphic = null;
        IsPointerOverUi = false;
        lastPointer = null;
    }

    private void UpdateHover(SceneObject? hitObject)
    {
        newChain.Clear();
        if (hitObject != null) ChainUp(hitObject, newChain);
        if (newChain.SequenceEqual(hoverChain)) return;
        foreach (var obj in hoverChain.ToArray())
        {
            if (newChain.Contains(obj)) continue;
            foreach (var h in HandlersOn<IPointerExitHandler>(obj)) Deliver(h, x => x.OnPointerExit(pointer), needInteractable: false);
        }
        foreach (var obj in newChain)
        {
            if (hoverChain.Contains(obj)) continue;
            foreach (var h in HandlersOn<IPointerEnterHandler>(obj)) Deliver(h, x => x.OnPointerEnter(pointer), needInteractable: true);
        }
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    private static void ChainUp(SceneObject from, List<SceneObject> into)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            into.Add(t.SceneObject);
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) break;
        }
    }

    private void BeginPress(Graphic? hit)
    {
        var start = hit?.SceneObject;
        pointer.PressPosition = pointer.Position;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;
        pointer.Button = MouseButton.Left;
        pointer.CanvasScale = hit != null && UiLayout.RootCanvasOf(hit.SceneObject) is { } cv ? cv.GetScaleFactor(screenSize) : 1f;

        pressing = true;
        var down = FindHandler<IPointerDownHandler>(start);
        clickHandler = FindHandler<IPointerClickHandler>(start) as Component;
        pressHandler = down as Component ?? clickHandler;
        dragObject = (FindHandler<IDragHandler>(start) as Component)?.SceneObject;
        pointer.PointerPress = pressHandler?.SceneObject;

        // Focus follows the pointer: pressing a widget focuses it, pressing elsewhere clears focus.
        var selectable = FindHandler<Selectable>(start);
        Select(IsAvailable(selectable) ? selectable : null);

        if (dragObject != null)
            foreach (var h in HandlersOn<IInitializeDragHandler>(dragObject)) Deliver(h, x => x.OnInitializeDrag(pointer), needInteractable: true);
        if (down != null) Deliver(down, x => x.OnPointerDown(pointer), needInteractable: true);
    }

    private void ContinuePress()
    {
        if (dragObject == null || dragObject.IsDestroyed) return;
        if (!pointer.Dragging)
        {
            var moved = pointer.UseDragThreshold
                ? Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold
                : pointer.Position != pointer.PressPosition;
            if (!moved) return;
            if (FirstOn<IDragHandler>(dragObject) is not { } dragger || !IsLiveAndInteractable(dragger)) return;
            pointer.Dragging = true;
            foreach (var h in HandlersOn<IBeginDragHandler>(dragObject)) Deliver(h, x => x.OnBeginDrag(pointer), needInteractable: true);
        }
        if (pointer.Delta != Vector2.Zero)
            foreach (var h in HandlersOn<IDragHandler>(dragObject)) Deliver(h, x => x.OnDrag(pointer), needInteractable: true);
    }

    private void EndPress(Graphic? hit)
    {
        var press = pressHandler;
        var click = clickHandler;
        var drag = dragObject;
        var wasDragging = pointer.Dragging;
        pressing = false;
        pressHandler = clickHandler = null;
        dragObject = null;

        // The release goes to what was pressed wherever the pointer is now, so nothing stays held.
        if (press is { IsDestroyed: false })
            foreach (var h in HandlersOn<IPointerUpHandler>(press.SceneObject)) Deliver(h, x => x.OnPointerUp(pointer), needInteractable: false);

        // A click needs the release over the same widget that took the press, and no drag of something else.
        if (click != null && FindHandler<IPointerClickHandler>(hit?.SceneObject) is Component now && now == click
            && (!wasDragging || drag == click.SceneObject))
            Deliver((IPointerClickHandler)click, x => x.OnPointerClick(pointer), needInteractable: true);

        if (wasDragging && drag is { IsDestroyed: false })
            foreach (var h in HandlersOn<IEndDragHandler>(drag)) Deliver(h, x => x.OnEndDrag(pointer), needInteractable: false);

        pointer.Dragging = false;
        pointer.PointerPress = null;
    }

    /// <summary>The first enabled handler from the object up to its canvas.</summary>
    private static T? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (FirstOn<T>(t.SceneObject) is { } h) return h;
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) break;
        }
        return null;
    }

    private static T? FirstOn<T>(SceneObject obj) where T : class
    {
        foreach (var c in obj.Components)
            if (c is T h && c.IsActiveAndEnabled) return h;
        return null;
    }

    private static List<T> HandlersOn<T>(SceneObject obj) where T : class
    {
        var list = new List<T>();
        if (obj.IsDestroyed) return list;
        foreach (var c in obj.Components)
            if (c is T h && c.IsActiveAndEnabled) list.Add(h);
        return list;
    }

    private static bool IsLiveAndInteractable(object handler) =>
        handler is Component { IsActiveAndEnabled: true } && (handler is not IInteractableWidget w || w.IsInteractable());

    private void Deliver<T>(T handler, Action<T> call, bool needInteractable) where T : class
    {
        if (handler is not Component c || !c.IsActiveAndEnabled) return;
        if (needInteractable && handler is IInteractableWidget w && !w.IsInteractable()) return;
        World.Guard(c, () => call(handler));
    }

    // ---- focus ----

    /// <summary>Widgets focus can move to, in hierarchy (drawing) order.</summary>
    public IReadOnlyList<Selectable> GetNavigationCandidates()
    {
        candidates.Clear();
        FillCanvases(canvasBuffer);
        foreach (var canvas in canvasBuffer)
        {
            if (!canvas.AllowNavigation) continue;
            foreach (var s in canvas.SceneObject.GetComponentsInChildren<Selectable>())
            {
                if (s.NavigationMode == NavigationMode.None || !s.IsInteractable()) continue;
                if (NavigationScope != null && !s.Transform.IsChildOf(NavigationScope)) continue;
                candidates.Add(s);
            }
        }
        return candidates;
    }

    private bool IsAvailable(Selectable? s) =>
        s != null && !s.IsDestroyed && s.IsInteractable() && s.NavigationMode != NavigationMode.None
        && (NavigationScope == null || s.Transform.IsChildOf(NavigationScope))
        && UiLayout.RootCanvasOf(s.SceneObject) is { AllowNavigation: true };

    public void Select(Selectable? s)
    {
        if (s != null && s.IsDestroyed) s = null;
        if (Selected == s) return;
        var old = Selected;
        Selected = s;
        old?.ApplyTint();
        s?.ApplyTint();
        World.Guard(null, () => OnSelectionChanged.Invoke(s));
    }

    /// <summary>Focus to the next widget in order (wrapping); with nothing focused, the first.</summary>
    public bool SelectNext() => Step(+1);

    public bool SelectPrevious() => Step(-1);

    private bool Step(int delta)
    {
        var list = GetNavigationCandidates();
        if (list.Count == 0) return false;
        var index = Selected == null ? -1 : IndexOf(list, Selected);
        int next;
        if (index < 0) next = delta > 0 ? 0 : list.Count - 1;
        else next = ((index + delta) % list.Count + list.Count) % list.Count;
        Select(list[next]);
        return true;
    }

    private static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == s) return i;
        return -1;
    }

    /// <summary>
    /// A direction: the focused widget may use it (a slider moves), else focus moves that way.
    /// With nothing usable focused, the first widget takes focus.
    /// </summary>
    public bool Navigate(MoveDirection direction)
    {
        if (!IsAvailable(Selected)) return Step(+1);
        var current = Selected!;
        if (current is IMoveHandler mover)
        {
            var used = false;
            World.Guard(current, () => used = mover.OnMove(direction));
            if (used) return true;
        }
        var next = current.FindSelectable(direction);
        if (next == null || !IsAvailable(next)) return false;
        Select(next);
        return true;
    }

    /// <summary>Enter on the focused widget: a button clicks, a toggle flips.</summary>
    public bool Submit()
    {
        if (!IsAvailable(Selected) || Selected is not ISubmitHandler handler) return false;
        World.Guard(Selected, handler.OnSubmit);
        return true;
    }

    public void Cancel() => World.Guard(null, OnCancel.Invoke);

    internal void ProcessNavigation(InputRig rig)
    {
        if (!NavigationEnabled) return;
        if (rig.GetButtonDown(InputBindings.UiNext))
        {
            if (rig.GetKey(Key.LeftShift) || rig.GetKey(Key.RightShift)) SelectPrevious();
            else SelectNext();
        }

        var pressed = MoveDirection.None;
        if (rig.GetButtonDown(InputBindings.UiUp)) pressed = MoveDirection.Up;
        else if (rig.GetButtonDown(InputBindings.UiDown)) pressed = MoveDirection.Down;
        else if (rig.GetButtonDown(InputBindings.UiLeft)) pressed = MoveDirection.Left;
        else if (rig.GetButtonDown(InputBindings.UiRight)) pressed = MoveDirection.Right;
        if (pressed != MoveDirection.None)
        {
            repeatDirection = pressed;
            repeatTimer = NavigationRepeatDelay;
            Navigate(pressed);
        }
        else if (repeatDirection != MoveDirection.None)
        {
            if (!rig.GetButton(NameOf(repeatDirection)))
            {
                repeatDirection = MoveDirection.None;
            }
            else
            {
                repeatTimer -= World.Time.UnscaledDeltaTime;
                if (repeatTimer <= 0)
                {
                    repeatTimer += MathF.Max(0.01f, NavigationRepeatInterval);
                    Navigate(repeatDirection);
                }
            }
        }

        if (rig.GetButtonDown(InputBindings.UiSubmit)) Submit();
        if (rig.GetButtonDown(InputBindings.UiCancel)) Cancel();
    }

    private static string NameOf(MoveDirection d) => d switch
    {
        MoveDirection.Up => InputBindings.UiUp,
        MoveDirection.Down => InputBindings.UiDown,
        MoveDirection.Left => InputBindings.UiLeft,
        _ => InputBindings.UiRight,
    };

    protected internal override void AfterLateUpdate()
    {
        foreach (var s in selectables.ToArray()) s.ApplyTint();
    }
}
