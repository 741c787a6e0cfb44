namespace Frostline.Engine.Rendering;

/// <summary>
/// The enabled renderers, lights, cameras and emitters of a world, kept by the components
/// themselves as they are enabled and disabled, so a renderer never walks the whole hierarchy.
/// </summary>
public sealed class RenderRegistry : WorldSystem
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<PostProcessVolume> volumes = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;
    public IReadOnlyList<PostProcessVolume> Volumes => volumes;

    internal void Add(MeshRenderer r) => AddOnce(renderers, r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(Light l) => AddOnce(lights, l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Camera c) => AddOnce(cameras, c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(ParticleEmitter e) => AddOnce(emitters, e);
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);
    internal void Add(PostProcessVolume v) => AddOnce(volumes, v);
    internal void Remove(PostProcessVolume v) => volumes.Remove(v);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
