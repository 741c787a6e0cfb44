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

    /// <summary>An ellipsoid with these half-axes, turned by Euler degrees.</summary>
    public WeaponParts Ellipsoid(Material m, Vector3 radii, Vector3 at, Vector3 euler = default, Color? tint = null) =>
        Part(m, Tint(MeshBuilder.Sphere(1f, 10, 6), tint),
            Matrix4x4.CreateScale(radii) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(at));

    /// <summary>A rounded rod from one point to another (a finger's bone, a hose).</summary>
    public WeaponParts Rod(Material m, Vector3 from, Vector3 to, float radius, int segments = 8, Color? tint = null)
    {
        var length = Vector3.Distance(from, to);
        if (length < 1e-5f) return this;
        return Part(m, Tint(MeshBuilder.Capsule(radius, length + 2 * radius, segments, 2), tint), Along(from, to, Vector3.One));
    }

    /// <summary>
    /// A tube narrowing (or widening) from <paramref name="from"/> to <paramref name="to"/>; <paramref name="squash"/>
    /// flattens its cross-section across the given side direction (a forearm is wider than deep).
    /// </summary>
    public WeaponParts Taper(Material m, Vector3 from, Vector3 to, float r0, float r1, float squash = 1f, Vector3? side = null,
        int segments = 12, bool capped = true, Color? tint = null, float vFrom = 0f, float vTo = 1f)
    {
        var length = Vector3.Distance(from, to);
        if (length < 1e-5f) return this;
        var mesh = Frustum(r0, r1, segments, capped, vFrom, vTo);
        return Part(m, Tint(mesh, tint), Along(from, to, new Vector3(1f, length, squash), side));
    }

    /// <summary>Any mesh placed by a matrix in the model's space.</summary>
    public WeaponParts Part(Material m, Mesh mesh, Matrix4x4 at)
    {
        Group(m).Add((mesh, at));
        return this;
    }

    // Stands a +Y unit along from → to; the mesh's Z goes toward side (when given) and is scaled by scale.Z.
    private static Matrix4x4 Along(Vector3 from, Vector3 to, Vector3 scale, Vector3? side = null)
    {
        var y = Vector3.Normalize(to - from);
        var hint = side ?? (MathF.Abs(y.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        var x = Vector3.Cross(y, hint);
        if (x.LengthSquared() < 1e-8f) x = Vector3.Cross(y, Vector3.UnitX);
        x = Vector3.Normalize(x);
        var z = Vector3.Cross(x, y);
        var turn = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Matrix4x4.CreateScale(scale) * turn * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }

    private static Mesh Tint(Mesh mesh, Color? tint)
    {
        if (tint is { } c) mesh.SetColor(c);
        return mesh;
    }

    /// <summary>A unit-long tube along +Y from radius r0 at the bottom to r1 at the top.</summary>
    private static Mesh Frustum(float r0, float r1, int segments, bool capped, float vFrom, float vTo)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // The side leans in as it narrows, so its normal tilts along the axis.
        var slope = r0 - r1;
        for (var ring = 0; ring < 2; ring++)
        {
            var y = ring == 0 ? -0.5f : 0.5f;
            var r = ring == 0 ? r0 : r1;
            for (var j = 0; j <= segments; j++)
            {
                var (s, c) = MathF.SinCos(2 * MathF.PI * j / segments);
                pos.Add(new Vector3(r * c, y, r * s));
                nor.Add(Vector3.Normalize(new Vector3(c, slope, s)));
                uv.Add(new Vector2((float)j / segments, ring == 0 ? vFrom : vTo));
            }
        }
        var cols = segments + 1;
        for (var j = 0; j < segments; j++)
        {
            int a = j, b = j + 1, c2 = j + cols, d = j + cols + 1;
            idx.AddRange(new[] { a, c2, b, b, c2, d });
        }
        if (capped)
        {
            foreach (var (y, r, up) in new[] { (-0.5f, r0, false), (0.5f, r1, true) })
            {
                var n = up ? Vector3.UnitY : -Vector3.UnitY;
                var centre = pos.Count;
                pos.Add(new Vector3(0, y, 0));
                nor.Add(n);
                uv.Add(new Vector2(0.5f, 0.5f));
                var first = pos.Count;
                for (var j = 0; j <= segments; j++)
                {
                    var (s, c) = MathF.SinCos(2 * MathF.PI * j / segments);
                    pos.Add(new Vector3(r * c, y, r * s));
                    nor.Add(n);
                    uv.Add(new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
                }
                for (var j = 0; j < segments; j++)
                {
                    if (up) idx.AddRange(new[] { centre, first + j + 1, first + j });
                    else idx.AddRange(new[] { centre, first + j, first + j + 1 });
                }
            }
        }
        var mesh = new Mesh("Taper");
        mesh.Set(pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray());
        return mesh;
    }

    private List<(Mesh mesh, Matrix4x4 at)> Group(Material m)
    {
        var group = groups.FirstOrDefault(g => g.material == m).parts;
        if (group == null)
        {
            group = new List<(Mesh, Matrix4x4)>();
            groups.Add((m, group));
        }
        return group;
    }

    private WeaponParts Add(Material m, Mesh mesh, Vector3 at, Vector3 euler)
    {
        Group(m).Add((mesh, Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(at)));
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
