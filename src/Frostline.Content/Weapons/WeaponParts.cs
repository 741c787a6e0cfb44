using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Weapons;

/// <summary>
/// Puts a model together from primitives: each part is a box, a cylinder or a sphere placed in
/// the model's space, and the parts of one material are merged into one mesh, drawn by one
/// renderer. The merged meshes are made once per model name and shared by every copy.
/// </summary>
internal sealed class WeaponParts
{
    private static readonly Dictionary<(string model, string material), Mesh> merged = new();

    private readonly string model;
    private readonly List<(Material material, List<(Mesh mesh, Matrix4x4 at)> parts)> groups = new();

    public WeaponParts(string model) => this.model = model;

    /// <summary>A box of this size centred at <paramref name="at"/>, turned by Euler degrees.</summary>
    public WeaponParts Box(Material m, Vector3 size, Vector3 at, Vector3 euler = default) =>
        Add(m, MeshBuilder.Box(size), at, euler);

    /// <summary>A cylinder lying along the model's forward axis.</summary>
    public WeaponParts Tube(Material m, float radius, float length, Vector3 at, Vector3 euler = default, int segments = 14) =>
        Add(m, MeshBuilder.Cylinder(radius, length, segments), at, euler + new Vector3(90, 0, 0));

    /// <summary>A cylinder standing along the model's up axis.</summary>
    public WeaponParts Post(Material m, float radius, float length, Vector3 at, Vector3 euler = default, int segments = 12) =>
        Add(m, MeshBuilder.Cylinder(radius, length, segments), at, euler);

    public WeaponParts Ball(Material m, float radius, Vector3 at) => Add(m, MeshBuilder.Sphere(radius, 12, 8), at, default);

    /// <summary>A cone whose tip points along the model's forward axis.</summary>
    public WeaponParts Nose(Material m, float radius, float length, Vector3 at) =>
        Add(m, MeshBuilder.Cone(radius, length, 14), at, new Vector3(90, 0, 0));

    private WeaponParts Add(Material m, Mesh mesh, Vector3 at, Vector3 euler)
    {
        var group = groups.FirstOrDefault(g => g.material == m).parts;
        if (group == null)
        {
            group = new List<(Mesh, Matrix4x4)>();
            groups.Add((m, group));
        }
        group.Add((mesh, Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(at)));
        return this;
    }

    /// <summary>One child object per material under <paramref name="parent"/>, each drawing its merged parts.</summary>
    public void Build(SceneObject parent)
    {
        foreach (var (material, parts) in groups)
        {
            Mesh mesh;
            lock (merged)
            {
                if (!merged.TryGetValue((model, material.Name), out mesh!))
                {
                    mesh = Mesh.Combine(model + "_" + material.Name, parts);
                    merged[(model, material.Name)] = mesh;
                }
            }
            var obj = parent.IsTemplate ? SceneObject.CreateTemplate(material.Name, parent) : new SceneObject(material.Name, parent.Transform);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            renderer.CastShadows = false;
        }
    }
}
