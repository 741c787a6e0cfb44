namespace Frostline.Engine.UI;

/// <summary>A push button: a click or Enter on it raises <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnSubmit() => Press();

    private void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>
/// An on/off box. In a <see cref="ToggleGroup"/> turning one on turns the others off; a group
/// that doesn't allow switching off keeps its last toggle on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark: shown while on.</summary>
    public Graphic? Graphic { get; set; }

    private bool isOn;
    private ToggleGroup? group;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn) group.NotifyToggleOn(this, notify: true);
            }
        }
    }

    public void OnPointerClick(PointerEventData e) => Flip();

    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (value == isOn) return;
        if (!value && group != null && group.IsActiveAndEnabled && IsActiveAndEnabled && !group.AllowSwitchOff && !group.AnyOtherOn(this))
            return;
        isOn = value;
        if (isOn && group != null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    internal void ShowGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.Enabled = isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }
}

/// <summary>Toggles of which at most one is on (difficulty tabs, quality choices).</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff { get; set; }

    private readonly List<Toggle> toggles = new();

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    internal bool AnyOtherOn(Toggle except) => toggles.Any(t => t != except && t.IsOn);

    /// <summary>Turns every toggle off, even when the group doesn't normally allow it.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        var old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (notify) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        var old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (t == on || !t.IsOn) continue;
                if (notify) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }

    protected internal override void Start()
    {
        // A group that must have one on starts with one on: the first that is, or the first toggle.
        var on = toggles.Where(t => t.IsOn).ToList();
        if (on.Count > 1) NotifyToggleOn(on[0], notify: true);
        else if (on.Count == 0 && !AllowSwitchOff && toggles.Count > 0) toggles[0].IsOn = true;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along it, or with the
/// arrows while focused. The value is always clamped (and rounded with whole numbers).
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IInitializeDragHandler, IMoveHandler
{
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the start to the value (its anchors are set by the slider).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (its anchors are set by the slider).</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = float.IsFinite(value) ? value : 0f;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = float.IsFinite(value) ? value : 1f;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as 0..1 between the minimum and the maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range;
            return hi - lo <= 0 ? 0f : (value - lo) / (hi - lo);
        }
        set
        {
            var (lo, hi) = Range;
            Value = lo + (hi - lo) * Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        }
    }

    private (float lo, float hi) Range
    {
        get
        {
            var lo = MathF.Min(minValue, maxValue);
            var hi = MathF.Max(minValue, maxValue);
            if (wholeNumbers)
            {
                lo = MathF.Ceiling(lo);
                hi = MathF.Max(lo, MathF.Floor(hi));
            }
            return (lo, hi);
        }
    }

    private float Constrain(float v)
    {
        var (lo, hi) = Range;
        if (!float.IsFinite(v)) v = float.IsPositiveInfinity(v) ? hi : lo;
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return Math.Clamp(v, lo, hi);
    }

    private void Set(float v, bool notify)
    {
        v = Constrain(v);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>Puts the fill and the handle where the value is.</summary>
    public void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        var axis = Horizontal ? 0 : 1;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            SetAxis(ref min, axis, Reversed ? 1 - n : 0);
            SetAxis(ref max, axis, Reversed ? 1 : n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            var at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref System.Numerics.Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    public void OnInitializeDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e);

    public void OnDrag(PointerEventData e) => SetFromPointer(e);

    private void SetFromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var areaObject = HandleRect?.Transform.Parent?.SceneObject ?? FillRect?.Transform.Parent?.SceneObject ?? SceneObject;
        var area = UiLayout.ScreenRectOf(areaObject);
        var length = Horizontal ? area.Width : area.Height;
        if (length <= 0) return;
        var t = Horizontal ? (e.Position.X - area.X) / length : (e.Position.Y - area.Y) / length;
        // Screen y grows downwards: a bottom-to-top slider is full at the top.
        if (Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop) t = 1 - t;
        NormalizedValue = t;
    }

    public bool OnMove(MoveDirection move)
    {
        if (!IsInteractable()) return false;
        var alongAxis = Horizontal ? move is MoveDirection.Left or MoveDirection.Right : move is MoveDirection.Up or MoveDirection.Down;
        if (!alongAxis) return false;
        var (lo, hi) = Range;
        var step = wholeNumbers ? 1f : (hi - lo) * 0.1f;
        var increase = move is MoveDirection.Right or MoveDirection.Up;
        if (Reversed && Horizontal) increase = !increase;
        if (Direction == SliderDirection.TopToBottom) increase = !increase;
        Value = value + (increase ? step : -step);
        return true;
    }

    protected internal override void Awake() => UpdateVisuals();
}

/// <summary>
/// An area that reports drags: begin, every movement with its delta (screen pixels), end. Needs a
/// raycast graphic on its object to catch the pointer (a clear image will do).
/// </summary>
public sealed class DragArea : Component, IInteractableWidget, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>Off: drags start with the first pixel of movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public UiEvent<PointerEventData> DragStarted { get; } = new();
    public UiEvent<PointerEventData> Dragged { get; } = new();
    public UiEvent<PointerEventData> DragEnded { get; } = new();

    public bool IsDragging { get; private set; }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(SceneObject).interactable;

    public void OnInitializeDrag(PointerEventData e) => e.UseDragThreshold = UseDragThreshold;

    public void OnBeginDrag(PointerEventData e)
    {
        IsDragging = true;
        DragStarted.Invoke(e);
    }

    public void OnDrag(PointerEventData e) => Dragged.Invoke(e);

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        DragEnded.Invoke(e);
    }

    protected internal override void OnDisable() => IsDragging = false;
}
