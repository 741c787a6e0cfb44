namespace Frostline.Engine.Rendering;

/// <summary>Film grain: fine noise over the finished picture.</summary>
public sealed class GrainSettings : ICloneForInstance
{
    public bool Enabled { get; set; } = true;

    /// <summary>Strength of the noise, 0 (none) to 1.</summary>
    public float Intensity { get; set; } = 0.3f;

    /// <summary>Size of one grain in pixels, 0.3 to 3.</summary>
    public float Size { get; set; } = 1f;

    /// <summary>Tinted noise per channel rather than grey.</summary>
    public bool Colored { get; set; }

    public const float MinSize = 0.3f;
    public const float MaxSize = 3f;

    /// <summary>The size a host should draw: clamped to the range that still reads as grain.</summary>
    public float EffectiveSize => float.IsFinite(Size) ? Math.Clamp(Size, MinSize, MaxSize) : 1f;

    public float EffectiveIntensity => float.IsFinite(Intensity) ? Math.Clamp(Intensity, 0f, 1f) : 0f;

    public object CloneForInstance(IReadOnlyDictionary<object, object> map) =>
        new GrainSettings { Enabled = Enabled, Intensity = Intensity, Size = Size, Colored = Colored };
}

/// <summary>
/// Effects applied over what the cameras drew. The host uses the enabled volume with the highest
/// <see cref="Priority"/>, and only for cameras that carry an enabled <see cref="PostProcessLayer"/>.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public float Priority { get; set; }

    public GrainSettings Grain { get; set; } = new();

    /// <summary>The volume a host applies in this world, or null.</summary>
    public static PostProcessVolume? Active(World world)
    {
        if (!world.TryGetSystem<RenderRegistry>(out var registry)) return null;
        PostProcessVolume? best = null;
        foreach (var v in registry.Volumes)
            if (v.IsActiveAndEnabled && (best == null || v.Priority > best.Priority)) best = v;
        return best;
    }

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Remove(this);
}

/// <summary>Marks a camera whose picture gets the post-processing of the active volume.</summary>
public sealed class PostProcessLayer : Component
{
    /// <summary>Whether this camera's picture is post-processed now.</summary>
    public static bool Applies(Camera camera) =>
        camera.GetComponent<PostProcessLayer>() is { IsActiveAndEnabled: true };
}
