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
    public bool interactable = true;

    public bool IsPressed { get; protected set; }

    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.Resolve(SceneObject).interactable;

    protected InputRig Rig => World.GetSystem<InputRig>();
}

/// <summary>Holds a named button down while the pointer presses it.</summary>
public sealed class TouchButton : TouchControl, IPointerDownHandler, IPointerUpHandler
{
    public string buttonName = "";

    private string? heldName;

    public void OnPointerDown(PointerEventData e)
    {
        if (string.IsNullOrEmpty(buttonName)) return;
        Release();
        IsPressed = true;
        heldName = buttonName;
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
        if (!string.IsNullOrEmpty(buttonName)) Rig.RegisterButton(buttonName);
    }

    protected internal override void Update()
    {
        // Made unusable while held: let go at once rather than at the release.
        if (IsPressed && (!IsInteractable() || heldName != buttonName)) Release();
    }

    protected internal override void OnDisable() => Release();
}

/// <summary>
/// A stick: the pointer's offset from the control's centre, up to the movement range, sets two
/// named axes in -1..1 (up positive). The knob, if any, follows the pointer.
/// </summary>
public sealed class TouchJoystick : TouchControl, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializeDragHandler
{
    public string horizontalAxisName = InputBindings.Horizontal;
    public string verticalAxisName = InputBindings.Vertical;
    public bool useHorizontal = true;
    public bool useVertical = true;

    /// <summary>Canvas units from the centre to full deflection; 0 means half the smaller side of the control.</summary>
    public float movementRange;

    /// <summary>Moved with the pointer; anchor it at the control's centre.</summary>
    public RectTransform? knob;

    public Vector2 Value { get; private set; }

    public void OnInitializeDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        IsPressed = true;
        Follow(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsPressed) Follow(e.position);
    }

    public void OnPointerUp(PointerEventData e) => Reset();

    private void Follow(Vector2 screenPoint)
    {
        var rect = UiLayout.CanvasRectOf(SceneObject, out var scale);
        var range = movementRange > 0 ? movementRange : MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (range <= 0) return;
        var offset = screenPoint / scale - rect.Center;
        if (!useHorizontal) offset.X = 0;
        if (!useVertical) offset.Y = 0;
        if (offset.Length() > range) offset = Vector2.Normalize(offset) * range;
        Value = new Vector2(offset.X / range, -offset.Y / range);
        if (knob != null) knob.AnchoredPosition = offset;
        var rig = Rig;
        if (useHorizontal) rig.SetVirtualAxis(this, horizontalAxisName, Value.X);
        if (useVertical) rig.SetVirtualAxis(this, verticalAxisName, Value.Y);
    }

    private void Reset()
    {
        IsPressed = false;
        Value = Vector2.Zero;
        if (knob != null && !knob.IsDestroyed) knob.AnchoredPosition = Vector2.Zero;
        if (SceneObject.World is { } w && w.TryGetSystem<InputRig>(out var rig))
        {
            rig.ClearVirtualAxis(this, horizontalAxisName);
            rig.ClearVirtualAxis(this, verticalAxisName);
        }
    }

    protected internal override void OnEnable()
    {
        Rig.RegisterAxis(horizontalAxisName);
        Rig.RegisterAxis(verticalAxisName);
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
    public string horizontalAxisName = InputBindings.LookX;
    public string verticalAxisName = InputBindings.LookY;
    public float sensitivity = 0.1f;

    public void OnInitializeDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e) => IsPressed = true;

    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnDrag(PointerEventData e)
    {
        var rig = Rig;
        rig.AddAxisPulse(horizontalAxisName, e.delta.X * sensitivity);
        rig.AddAxisPulse(verticalAxisName, -e.delta.Y * sensitivity);
    }

    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>
/// Shows a control's state on an image: the neutral or pressed sprite and colour. The HUD
/// changes these fields (greyed aid kit, the use button's picture, shared opacity).
/// </summary>
public sealed class TouchSpriteAnimator : Component
{
    /// <summary>None: the control on this object or above it.</summary>
    public TouchControl? control;

    /// <summary>None: the image on this object.</summary>
    public Image? image;

    public Sprite? neutralSprite;
    public Sprite? pressedSprite;
    public Color neutralColor = Color.White;
    public Color pressedColor = Color.White;

    public TouchControl? Control => control ?? GetComponentInParent<TouchControl>();

    public bool IsForJoystick => Control is TouchJoystick;

    public void Apply()
    {
        var img = image ?? GetComponent<Image>();
        if (img == null) return;
        var pressed = Control is { IsPressed: true };
        var sprite = pressed ? pressedSprite ?? neutralSprite : neutralSprite;
        if (sprite != null) img.sprite = sprite;
        img.color = pressed ? pressedColor : neutralColor;
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate() => Apply();
}
