using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.FirstPerson;

/// <summary>What the feet are on, for the sound of a step.</summary>
public enum SurfaceType
{
    Snow = 0,
    Metal = 1,
}

/// <summary>One step: where, on what, and how it was taken.</summary>
public readonly record struct Footstep(SurfaceType Surface, Vector3 Position, bool Running, bool Landing);

/// <summary>Plays the sound of a step; the game supplies it with its own sounds and mixer.</summary>
public interface IFootstepSounds
{
    void PlayFootstep(Footstep step);
}

/// <summary>
/// Counts the ground the player covers and takes a step every <see cref="StepDistance"/> metres
/// (<see cref="RunStepDistance"/> when running), and one on landing. The surface comes from the
/// tag of the object stepped on (or of its parents), else from its material's name.
/// Sounds go to <see cref="Sounds"/>, or to an <see cref="IFootstepSounds"/> on this object.
/// </summary>
public sealed class FootstepEmitter : Component
{
    public const string SnowTag = "Snow";
    public const string MetalTag = "Metal";

    private FirstPersonController? controller;
    private Vector3 lastPosition;
    private float travelled;

    public float StepDistance { get; set; } = 1.7f;
    public float RunStepDistance { get; set; } = 2.4f;

    /// <summary>How far below the feet the ground is looked for.</summary>
    public float ProbeDistance { get; set; } = 0.6f;

    /// <summary>A landing slower than this (m/s) makes no step: stepping off a kerb isn't a landing.</summary>
    public float MinLandingSpeed { get; set; } = 2.5f;

    /// <summary>Parts of material names, in order: the first found in the name decides.</summary>
    public List<(string NamePart, SurfaceType Surface)> MaterialRules { get; set; } = new()
    {
        ("snow", SurfaceType.Snow), ("ice", SurfaceType.Snow),
        ("metal", SurfaceType.Metal), ("steel", SurfaceType.Metal), ("iron", SurfaceType.Metal),
        ("grate", SurfaceType.Metal), ("floor", SurfaceType.Metal),
    };

    public SurfaceType DefaultSurface { get; set; } = SurfaceType.Snow;

    [Required]
    public IFootstepSounds? Sounds { get; set; }

    /// <summary>Every step taken, with or without a sound (the noise enemies hear builds on it).</summary>
    public event Action<Footstep>? Stepped;

    public int StepCount { get; private set; }

    protected override void Awake()
    {
        controller = GetComponent<FirstPersonController>();
        Sounds ??= GetComponent<IFootstepSounds>();
    }

    protected override void OnEnable()
    {
        lastPosition = Transform.Position;
        travelled = 0;
        if (controller != null) controller.Landed += OnLanded;
    }

    protected override void OnDisable()
    {
        if (controller != null) controller.Landed -= OnLanded;
    }

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        var delta = position - lastPosition;
        lastPosition = position;
        if (controller is { IsGrounded: false }) return;
        travelled += new Vector2(delta.X, delta.Z).Length();
        var running = controller?.IsRunning ?? false;
        var stride = running ? RunStepDistance : StepDistance;
        if (stride <= 0 || travelled < stride) return;
        travelled %= stride;
        Step(running, landing: false);
    }

    private void OnLanded(FirstPersonController c, float speed)
    {
        if (speed < MinLandingSpeed) return;
        travelled = 0;
        Step(c.IsRunning, landing: true);
    }

    private void Step(bool running, bool landing)
    {
        var step = new Footstep(SurfaceBelow(), Transform.Position, running, landing);
        StepCount++;
        Stepped?.Invoke(step);
        Sounds?.PlayFootstep(step);
    }

    /// <summary>The surface under the feet now; the default when nothing is there.</summary>
    public SurfaceType SurfaceBelow()
    {
        var origin = Transform.Position + Vector3.UnitY * 0.3f;
        Collider? ground = null;
        var nearest = float.PositiveInfinity;
        foreach (var hit in Physics.RaycastAll(origin, -Vector3.UnitY, 0.3f + ProbeDistance, Physics.DefaultRaycastLayers, QueryTriggers.Ignore))
        {
            if (hit.Collider.Transform.IsChildOf(Transform) || hit.Distance >= nearest) continue;
            nearest = hit.Distance;
            ground = hit.Collider;
        }
        return ground == null ? DefaultSurface : SurfaceOf(ground.SceneObject);
    }

    public SurfaceType SurfaceOf(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.CompareTag(MetalTag)) return SurfaceType.Metal;
            if (t.SceneObject.CompareTag(SnowTag)) return SurfaceType.Snow;
        }
        var material = obj.GetComponent<MeshRenderer>()?.Material?.Name;
        if (!string.IsNullOrEmpty(material))
            foreach (var (part, surface) in MaterialRules)
                if (material.Contains(part, StringComparison.OrdinalIgnoreCase)) return surface;
        return DefaultSurface;
    }
}
