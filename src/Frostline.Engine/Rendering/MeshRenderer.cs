namespace Frostline.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Kept for the scenes that set it; the renderer draws no shadows yet.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Level geometry that never moves: baked into the lightmaps (others are lit by the probes).</summary>
    public bool IsStaticGeometry { get; set; }

    /// <summary>Which of the scene's lightmaps lights this renderer (by its mesh's second uvs), or -1 for none.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Where the mesh's second uvs land in that lightmap: scale (x, y), then offset (z, w).</summary>
    public System.Numerics.Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>Merged with others at load; such a renderer keeps the lightmap placement it was merged with.</summary>
    public bool IsPartOfStaticBatch { get; set; }

    public MeshBounds WorldBounds => Mesh == null ? new MeshBounds(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Remove(this);
}
