using System.Numerics;

namespace Frostline.Engine.Audio;

/// <summary>
/// How a space sounds: how long its tail rings, how dull the tail gets, how much of it is heard,
/// how soon the first reflections come, and how much of the open air outside reaches in.
/// </summary>
public sealed record ReverbPreset(string Name, float DecaySeconds, float Damping, float Wet, float PreDelaySeconds, float Outdoors)
{
    /// <summary>Snow swallows most of it: a short, quiet slap off the nearest walls.</summary>
    public static readonly ReverbPreset OpenYard = new("OpenYard", 0.45f, 0.7f, 0.2f, 0.03f, 1f);

    /// <summary>A small room of panels and shelves: close, dry, quickly gone.</summary>
    public static readonly ReverbPreset Hut = new("Hut", 0.5f, 0.55f, 0.5f, 0.004f, 0.3f);

    /// <summary>A big sheet-metal hall: a long, bright ring.</summary>
    public static readonly ReverbPreset Hangar = new("Hangar", 2.2f, 0.25f, 0.6f, 0.025f, 0.5f);

    /// <summary>Hard narrow walls: a middling ring that flutters.</summary>
    public static readonly ReverbPreset Corridor = new("Corridor", 1.1f, 0.4f, 0.55f, 0.008f, 0.2f);

    /// <summary>Rock and ice: the longest, darkest tail.</summary>
    public static readonly ReverbPreset Cave = new("Cave", 3.4f, 0.3f, 0.85f, 0.02f, 0.05f);

    public static IReadOnlyList<ReverbPreset> All { get; } = new[] { OpenYard, Hut, Hangar, Corridor, Cave };
}

/// <summary>
/// A space with its own reverb: a box (in its object's space). The listener hears the preset of
/// the smallest enabled zone it stands in; outside every zone the world's sound is dry.
/// </summary>
public sealed class ReverbZone : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public ReverbPreset Preset { get; set; } = ReverbPreset.OpenYard;

    private float? exposure;

    /// <summary>
    /// How much of the level's own bed (the wind over a yard, the dripping of a cave) reaches in:
    /// the preset's share of the open air unless set (a rock tunnel in a cave level is as open
    /// to the dripping as the caves round it).
    /// </summary>
    public float Exposure
    {
        get => exposure ?? Preset.Outdoors;
        set => exposure = float.IsNaN(value) ? null : Math.Clamp(value, 0f, 1f);
    }

    internal float Volume => MathF.Abs(Size.X * Size.Y * Size.Z);

    /// <summary>True when the world point lies inside the box.</summary>
    public bool Contains(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Center;
        var half = Size * 0.5f;
        return MathF.Abs(local.X) <= MathF.Abs(half.X) && MathF.Abs(local.Y) <= MathF.Abs(half.Y) && MathF.Abs(local.Z) <= MathF.Abs(half.Z);
    }

    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().AddZone(this);

    protected internal override void OnDisable()
    {
        if (SceneObject.World?.TryGetSystem<AudioSystem>(out var s) == true) s.RemoveZone(this);
    }
}
