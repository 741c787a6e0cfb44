using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;

namespace Frostline.FirstPerson;

/// <summary>
/// The walking player's interaction manager. Every frame it casts a ray from the camera along
/// the view: the first <see cref="Interactable"/> met within <see cref="Reach"/> before anything
/// solid is the current one, and a collider carrying an <see cref="IInteractableTrigger"/> that is
/// hit within that trigger's own distance is the current trigger. Each change is told once through
/// <see cref="InteractableChanged"/> or <see cref="TriggerChanged"/>. "Use" calls the current
/// interactable's <see cref="Interactable.TryInteract"/>.
/// <para>
/// The crosshair to draw (<see cref="Crosshair"/>) is the current interactable's, else the
/// remembered one (<see cref="DefaultCrosshair"/>, normally the wielded weapon's), and nothing
/// while <see cref="CrosshairTimeout"/> lies ahead.
/// </para>
/// </summary>
public sealed class InteractionProbe : Component
{
    private FirstPersonController? controller;
    private PlayerDamageHandler? damage;

    /// <summary>Metres within which interactables can be used.</summary>
    public float Reach { get; set; } = 2.5f;

    /// <summary>Longest look for interactable triggers (their own distance decides within it).</summary>
    public float TriggerSearchDistance { get; set; } = 10f;

    public int LayerMask { get; set; } = FirstPersonLayers.InteractionProbe;

    /// <summary>Where the look comes from; the controller's camera when not set.</summary>
    public Transform? ViewFrom { get; set; }

    public Interactable? Current { get; private set; }

    public IInteractableTrigger? CurrentTrigger { get; private set; }

    /// <summary>The remembered crosshair, shown when nothing usable is looked at.</summary>
    public Texture? DefaultCrosshair { get; set; }

    /// <summary>Game time (seconds since start) until which no crosshair shows.</summary>
    public double CrosshairTimeout { get; set; } = double.NegativeInfinity;

    public Texture? Crosshair
    {
        get
        {
            if (SceneObject.World is { } w && w.Time.TimeSinceStart < CrosshairTimeout) return null;
            return Current?.InteractCrosshair ?? DefaultCrosshair;
        }
    }

    public event Action<Interactable?>? InteractableChanged;

    public event Action<IInteractableTrigger?>? TriggerChanged;

    /// <summary>A use of the current interactable, with whether it happened.</summary>
    public event Action<Interactable, bool>? Interacted;

    protected override void Awake()
    {
        controller = GetComponent<FirstPersonController>();
        damage = GetComponent<PlayerDamageHandler>();
    }

    protected override void OnDisable()
    {
        SetCurrent(null);
        SetTrigger(null);
    }

    protected override void Update()
    {
        Probe();
        if (Current == null || !World.TryGetSystem<InputRig>(out var rig) || !rig.GetButtonDown("Use")) return;
        if (damage is { IsDead: true }) return;
        if (controller != null ? !controller.AcceptsInput : GameplayPause.IsPausedInCurrentWorld) return;
        Interact();
    }

    /// <summary>Uses the current interactable now, as a press of "Use" would. False when there is none or it refused.</summary>
    public bool Interact()
    {
        var target = Current;
        if (target == null) return false;
        var done = target.TryInteract(SceneObject);
        Interacted?.Invoke(target, done);
        return done;
    }

    /// <summary>Lets go of the current interactable (told as a change); the next look may find it again.</summary>
    public void ClearCurrent() => SetCurrent(null);

    /// <summary>Looks again now (the frame loop does it every frame).</summary>
    public void Probe()
    {
        var view = ViewFrom ?? controller?.CameraTransform ?? Transform;
        Interactable? found = null;
        IInteractableTrigger? trigger = null;
        var distance = MathF.Max(Reach, TriggerSearchDistance);
        var hits = Physics.RaycastAll(view.Position, view.Forward, distance, LayerMask, QueryTriggers.Collide);
        Array.Sort(hits, (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var hit in hits)
        {
            var c = hit.Collider;
            if (c.Transform.IsChildOf(Transform)) continue;
            if (trigger == null)
            {
                var t = FindTrigger(c);
                if (t != null && hit.Distance <= t.InteractDistance) trigger = t;
            }
            if (found == null && hit.Distance <= Reach)
            {
                var i = c.GetComponentInParent<Interactable>();
                if (i != null && i.IsInteractable && i.IsActiveAndEnabled) found = i;
            }
            // Something solid ends the look; volumes are looked through.
            if (!c.IsTrigger) break;
        }
        SetCurrent(found);
        SetTrigger(trigger);
    }

    private static IInteractableTrigger? FindTrigger(Collider c)
    {
        foreach (var comp in c.SceneObject.Components)
            if (comp is IInteractableTrigger t && comp.IsActiveAndEnabled)
                return t;
        return null;
    }

    private void SetCurrent(Interactable? value)
    {
        if (ReferenceEquals(Current, value)) return;
        Current = value;
        InteractableChanged?.Invoke(value);
    }

    private void SetTrigger(IInteractableTrigger? value)
    {
        if (ReferenceEquals(CurrentTrigger, value)) return;
        CurrentTrigger = value;
        TriggerChanged?.Invoke(value);
    }
}
