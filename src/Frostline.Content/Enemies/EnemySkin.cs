using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Enemies;

/// <summary>
/// Gives each creature a skin material of its own when it wakes, shared by all its parts: the
/// fire retextures the material, and one burning creature must not char every other of its kind.
/// </summary>
public sealed class EnemySkin : Component
{
    [Required] public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();

    /// <summary>This creature's own skin, once it is awake.</summary>
    public Material? Material { get; private set; }

    protected override void Awake()
    {
        var shared = renderers.FirstOrDefault(r => r != null)?.Material;
        if (shared == null) return;
        Material = shared.Clone();
        foreach (var r in renderers)
            if (r != null && r.Material == shared) r.Material = Material;
    }
}
