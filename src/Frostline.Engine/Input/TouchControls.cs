using System.Numerics;
using Frostline.Engine.UI;

namespace Frostline.Engine.Input;

/// <summary>
/// An on-screen control on a widget (it needs a raycast graphic on its object). The pointer
/// presses it, and it presses the rig's named buttons and axes, the same names the keys drive.
/// </summary>
public abstract class TouchControl : Component, IInteractableWidget
{
    /// <summary>Off: the control can't be pressed (an aid-kit button at full health).</summary>
    public bool Interactable { get; set; } = true;

    public bool IsPressed { get; protected set; }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(SceneObject).interactable;

    protected InputRig Rig => World.GetSystem<InputRig>();
}

/// <summary>Holds a named button down while the pointer presses it.</summary>
public sealed class TouchButton : TouchControl, IPointerDownHandler, IPointerUpHandler
{
    public string ButtonName { get; set; } = "";

    private string? heldName;

    public void OnPointerDown(PointerEventData e)
    {
        if (string.IsNullOrEmpty(ButtonName)) return;
        Release();
        IsPressed = true;
        heldName = ButtonName;
        Rig.SetVirtualButton(this, heldName, true);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    private void Release()
    {
        IsPressed = false;
        if (heldName == null) return;
        if (SceneObject.World is { } w && w.TryGetSystem<InputRig>(out var rig)) rig.SetVirtualButton(this, heldName, false);
        heldName = null;
    }

    protected internal override void OnEnable()
    {
        // Reading the name before anyone pressed it is normal, not a typo.
        if (!string.IsNullOrEmpty(ButtonName)) Rig.RegisterButton(ButtonName);
    }

    protected internal override void Update()
    {
        // Made unusable while held: let go at once rather than at the release.
        if (IsPressed && (!IsInteractable() || heldName != ButtonName)) Release();
    }

    protected internal override void OnDisable() => Release();
}

/// <summary>
/// A stick: the pointer's offset from the control's centre, up to the movement range, sets two
/// named axes in -1..1 (up positive). The knob, if any, follows the pointer.
/// </summary>
public sealed class TouchJoystick : TouchControl, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializeDragHandler
{
    public string HorizontalAxisName { get; set; } = InputBindings.Horizontal;
    public string VerticalAxisName { get; set; } = InputBindings.Vertical;
    public bool UseHorizontal { get; set; } = true;
    public bool UseVertical { get; set; } = true;

    /// <summary>Canvas units from the centre to full deflection; 0 means half the smaller side of the control.</summary>
    public float MovementRange { get; set; }

    /// <summary>Moved with the pointer; anchor it at the control's centre.</summary>
    public RectTransform? Knob { get; set; }

    public Vector2 Value { get; private set; }

    public void OnInitializeDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        IsPressed = true;
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsPressed) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e) => Reset();

    private void Follow(Vector2 screenPoint)
    {
        var rect = UiLayout.CanvasRectOf(SceneObject, out var scale);
        var range = MovementRange > 0 ? MovementRange : MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (range <= 0) return;
        var offset = screenPoint / scale - rect.Center;
        if (!UseHorizontal) offset.X = 0;
        if (!UseVertical) offset.Y = 0;
        if (offset.Length() > range) offset = Vector2.Normalize(offset) * range;
        Value = new Vector2(offset.X / range, -offset.Y / range);
        if (Knob != null) Knob.AnchoredPosition = offset;
        var rig = Rig;
        if (UseHorizontal) rig.SetVirtualAxis(this, HorizontalAxisName, Value.X);
        if (UseVertical) rig.SetVirtualAxis(this, VerticalAxisName, Value.Y);
    }

    private void Reset()
    {
        IsPressed = false;
        Value = Vector2.Zero;
        if (Knob != null && !Knob.IsDestroyed) Knob.AnchoredPosition = Vector2.Zero;
        if (SceneObject.World is { } w && w.TryGetSystem<InputRig>(out var rig))
        {
            rig.ClearVirtualAxis(this, HorizontalAxisName);
            rig.ClearVirtualAxis(this, VerticalAxisName);
        }
    }

    protected internal override void OnEnable()
    {
        Rig.RegisterAxis(HorizontalAxisName);
        Rig.RegisterAxis(VerticalAxisName);
    }

    protected internal override void Update()
    {
        if (IsPressed && !IsInteractable()) Reset();
    }

    protected internal override void OnDisable() => Reset();
}

/// <summary>An area that turns drags into look movement: one frame's pointer movement (pixels) times the sensitivity.</summary>
public sealed class TouchLookArea : TouchControl, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializeDragHandler
{
    public string HorizontalAxisName { get; set; } = InputBindings.LookX;
    public string VerticalAxisName { get; set; } = InputBindings.LookY;
    public float Sensitivity { get; set; } = 0.1f;

    public void OnInitializeDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData e) => IsPressed = true;

    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnDrag(PointerEventData e)
    {
        var rig = Rig;
        rig.AddAxisPulse(HorizontalAxisName, e.Delta.X * Sensitivity);
        rig.AddAxisPulse(VerticalAxisName, -e.Delta.Y * Sensitivity);
    }

    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>
/// Shows a control's state on an image: the neutral or pressed sprite and colour. The HUD
/// changes these fields (greyed aid kit, the use button's picture, shared opacity).
/// </summary>
public sealed class TouchSpriteAnimator : Component
{
    private TouchControl? control;

    /// <summary>None: the image on this object.</summary>
    public Image? Image { get; set; }

    public Sprite? NeutralSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Color NeutralColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = Color.White;

    /// <summary>None set: the control on this object or above it.</summary>
    public TouchControl? Control
    {
        get => control ?? GetComponentInParent<TouchControl>();
        set => control = value;
    }

    public bool IsForJoystick => Control is TouchJoystick;

    public void Apply()
    {
        var img = Image ?? GetComponent<Image>();
        if (img == null) return;
        var pressed = Control is { IsPressed: true };
        var sprite = pressed ? PressedSprite ?? NeutralSprite : NeutralSprite;
        if (sprite != null) img.Sprite = sprite;
        img.Color = pressed ? PressedColor : NeutralColor;
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate() => Apply();
}

/// <summary>
/// Shows its subtree only while the game is played by touch (the rig's <see cref="InputRig.LastUsed"/>):
/// a keyboard, mouse or gamepad player sees none of it and can't press it. It fades the subtree
/// out with a canvas group of its own rather than switching objects off, so the components below
/// go on keeping their read-outs current and others may still show and hide them.
/// </summary>
public sealed class TouchOnly : Component
{
    private CanvasGroup? group;

    /// <summary>The other way round: shown except while playing by touch (the key prompts that stand in for the controls).</summary>
    public bool Reverse { get; set; }

    public bool IsShown { get; private set; } = true;

    protected internal override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    protected internal override void OnEnable()
    {
        var rig = World.GetSystem<InputRig>();
        rig.AddTouchOnly(this);
        Apply(rig.LastUsed == InputKind.Touch);
    }

    protected internal override void OnDisable()
    {
        if (SceneObject.World is { } w && w.TryGetSystem<InputRig>(out var rig)) rig.RemoveTouchOnly(this);
    }

    internal void Apply(bool touch)
    {
        var shown = touch != Reverse;
        IsShown = shown;
        if (group == null || group.IsDestroyed) return;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}
