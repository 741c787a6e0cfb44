namespace Frostline.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>What shadows a light casts.</summary>
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light at its object: directional lights shine along the object's forward (+Z), point lights
/// in every direction up to <see cref="Range"/>, spot lights in a cone along forward.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Metres a point or spot light reaches; it fades to nothing there.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Shadows the light asks for; a host that draws none ignores it.</summary>
    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>How much of a point or spot light reaches this distance (1 at the light, 0 at the range).</summary>
    public float Attenuation(float distance)
    {
        if (Type == LightType.Directional) return 1f;
        if (Range <= 0 || distance >= Range) return 0f;
        // Smooth falloff that really reaches zero at the range, so lights can be culled by it.
        var x = distance / Range;
        var edge = Math.Clamp(1f - x * x * x * x, 0f, 1f);
        return edge * edge / (1f + 25f * x * x);
    }

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Remove(this);
}
