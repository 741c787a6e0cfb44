using System.Numerics;
using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

/// <summary>Gathers boxes and meshes, each placed by a matrix, into one mesh.</summary>
internal sealed class MeshBatch
{
    private readonly List<Vector3> pos = new();
    private readonly List<Vector3> nor = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> idx = new();

    private static readonly (Vector3 n, Vector3 right, Vector3 up)[] Faces =
    {
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
    };

    public int VertexCount => pos.Count;

    /// <summary>
    /// A box of the given size centred on the matrix's origin. Texture coordinates run in metres
    /// across each face, so the texture keeps its size on long and short walls alike.
    /// </summary>
    public void AddBox(Matrix4x4 m, Vector3 size) => AppendBox(pos, nor, uv, idx, m, size);

    public void AddMesh(Mesh mesh, Matrix4x4 m)
    {
        var start = pos.Count;
        var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        var flips = m.GetDeterminant() < 0;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Uvs;
        for (var i = 0; i < v.Count; i++)
        {
            pos.Add(Vector3.Transform(v[i], m));
            var nn = Vector3.TransformNormal(n[i], normalMatrix);
            nor.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY);
            uv.Add(t[i]);
        }
        var ix = mesh.Indices;
        for (var k = 0; k < ix.Count; k += 3)
        {
            idx.Add(start + ix[k]);
            idx.Add(start + ix[k + (flips ? 2 : 1)]);
            idx.Add(start + ix[k + (flips ? 1 : 2)]);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set(pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray());
        return mesh;
    }

    internal static void AppendBox(List<Vector3> pos, List<Vector3> nor, List<Vector2> uv, List<int> idx, Matrix4x4 m, Vector3 size)
    {
        var h = size * 0.5f;
        foreach (var (n, right, up) in Faces)
        {
            var c = n * h;
            var u = right * h;
            var v = up * h;
            var w = 2 * Vector3.Dot(Vector3.Abs(right), h);
            var ht = 2 * Vector3.Dot(Vector3.Abs(up), h);
            var wn = Vector3.Normalize(Vector3.TransformNormal(n, m));
            var i0 = pos.Count;
            pos.Add(Vector3.Transform(c - u - v, m));
            pos.Add(Vector3.Transform(c + u - v, m));
            pos.Add(Vector3.Transform(c + u + v, m));
            pos.Add(Vector3.Transform(c - u + v, m));
            for (var k = 0; k < 4; k++) nor.Add(wn);
            uv.Add(new Vector2(0, ht));
            uv.Add(new Vector2(w, ht));
            uv.Add(new Vector2(w, 0));
            uv.Add(new Vector2(0, 0));
            idx.Add(i0);
            idx.Add(i0 + 2);
            idx.Add(i0 + 1);
            idx.Add(i0);
            idx.Add(i0 + 3);
            idx.Add(i0 + 2);
        }
    }
}

/// <summary>Meshes for level props, made once and shared (boxes by size, rock variants, round parts).</summary>
public static class Shapes
{
    private static readonly Dictionary<Vector3, Mesh> boxes = new();
    private static readonly Dictionary<Vector3, Mesh> leaves = new();
    private static readonly Mesh?[] rocks = new Mesh?[RockVariants];
    private static Mesh? cylinder, sphere, cone, capsule, disc;
    private static readonly object gate = new();

    public const int RockVariants = 6;

    /// <summary>A box of this size, centred, with texture coordinates in metres.</summary>
    public static Mesh Box(Vector3 size)
    {
        var key = new Vector3(MathF.Round(size.X, 3), MathF.Round(size.Y, 3), MathF.Round(size.Z, 3));
        lock (gate)
        {
            if (boxes.TryGetValue(key, out var m)) return m;
            var b = new MeshBatch();
            b.AddBox(Matrix4x4.Identity, key);
            m = b.Build($"Box{key.X:0.###}x{key.Y:0.###}x{key.Z:0.###}");
            boxes[key] = m;
            return m;
        }
    }

    /// <summary>A door leaf whose pivot is its hinge edge at the floor; closed, it extends along +Z.</summary>
    public static Mesh DoorLeaf(Vector3 size)
    {
        lock (gate)
        {
            if (leaves.TryGetValue(size, out var m)) return m;
            var b = new MeshBatch();
            b.AddBox(Matrix4x4.CreateTranslation(0, size.Y / 2, size.Z / 2), size);
            // A handle on both faces, near the free edge.
            b.AddBox(Matrix4x4.CreateTranslation(0, 1.0f, size.Z - 0.12f), new Vector3(size.X + 0.1f, 0.04f, 0.12f));
            m = b.Build("DoorLeaf");
            leaves[size] = m;
            return m;
        }
    }

    /// <summary>Unit cylinder (radius 0.5, height 1) along +Y; scale it.</summary>
    public static Mesh Cylinder => cylinder ??= MeshBuilder.Cylinder(0.5f, 1f, 16, "UnitCylinder");

    /// <summary>A coarse unit cylinder (eight sides) for small flat things scattered by the hundred: prints, lids.</summary>
    public static Mesh Disc => disc ??= MeshBuilder.Cylinder(0.5f, 1f, 8, "UnitDisc");

    /// <summary>Unit sphere (radius 0.5).</summary>
    public static Mesh Sphere => sphere ??= MeshBuilder.Sphere(0.5f, 16, 10, "UnitSphere");

    /// <summary>Unit cone (radius 0.5, height 1, tip up).</summary>
    public static Mesh Cone => cone ??= MeshBuilder.Cone(0.5f, 1f, 10, "UnitCone");

    /// <summary>Unit capsule (radius 0.5, height 2) along +Y.</summary>
    public static Mesh Capsule => capsule ??= MeshBuilder.Capsule(0.5f, 2f, 16, 4, "UnitCapsule");

    public const int DriftVariants = 8;
    private static readonly Dictionary<(int, bool), Mesh> drifts = new();

    /// <summary>
    /// A drift of snow. As a wall drift: one metre along X (centred), one high at z = 0 (the wall)
    /// running out to nothing at z = 1, tapering at both ends. As a cap: a low dome one metre
    /// across on X and Z, one high in the middle, sinking a little below zero at its rim.
    /// </summary>
    public static Mesh Drift(int variant, bool cap = false)
    {
        var i = ((variant % DriftVariants) + DriftVariants) % DriftVariants;
        lock (gate)
        {
            if (drifts.TryGetValue((i, cap), out var m)) return m;
            var noise = new Noise(4401 + i * 31 + (cap ? 7 : 0));
            const int nx = 12, nz = 7;
            var pos = new Vector3[(nx + 1) * (nz + 1)];
            var uv = new Vector2[pos.Length];
            for (var iz = 0; iz <= nz; iz++)
                for (var ix = 0; ix <= nx; ix++)
                {
                    var u = (float)ix / nx - 0.5f;
                    var w = (float)iz / nz;
                    var wobble = 1f + 0.18f * noise.Sample(u * 3.1f + 2, w * 2.3f + 5);
                    float y, z;
                    if (cap)
                    {
                        z = w - 0.5f;
                        var r = MathF.Min(1f, MathF.Sqrt(u * u + z * z) * 2f);
                        y = MathF.Pow(1 - r * r, 0.6f) * wobble - 0.08f;
                    }
                    else
                    {
                        z = w;
                        var ends = MathF.Pow(MathF.Max(0, 1 - 4 * u * u), 0.45f);
                        y = ends * MathF.Pow(1 - w, 1.4f) * wobble - 0.05f * w;
                    }
                    pos[iz * (nx + 1) + ix] = new Vector3(u, y, z);
                    uv[iz * (nx + 1) + ix] = new Vector2(u * 2, w * 2);
                }
            var idx = new List<int>();
            for (var iz = 0; iz < nz; iz++)
                for (var ix = 0; ix < nx; ix++)
                {
                    var i00 = iz * (nx + 1) + ix;
                    var i10 = i00 + 1;
                    var i01 = i00 + nx + 1;
                    var i11 = i01 + 1;
                    idx.AddRange(new[] { i00, i01, i10, i10, i01, i11 });
                }
            m = new Mesh((cap ? "SnowCap" : "Drift") + i);
            m.Set(pos, null, uv, idx.ToArray());
            drifts[(i, cap)] = m;
            return m;
        }
    }

    /// <summary>A lumpy boulder about one metre across; variants differ in shape.</summary>
    public static Mesh Rock(int variant)
    {
        var i = ((variant % RockVariants) + RockVariants) % RockVariants;
        lock (gate)
        {
            if (rocks[i] is { } m) return m;
            var noise = new Noise(9001 + i * 17);
            var src = MeshBuilder.Sphere(0.5f, 12, 8, "RockBase");
            var v = src.Vertices.ToArray();
            for (var k = 0; k < v.Length; k++)
            {
                var p = v[k];
                var d = Vector3.Normalize(p);
                var bump = noise.Fractal(d.X * 1.7f + d.Z * 0.6f + 5, d.Y * 1.9f - d.Z * 1.1f + 5, 3);
                // Flattened underneath so boulders sit on the ground.
                var r = 0.5f * (1f + 0.35f * bump);
                var q = d * r;
                if (q.Y < -0.2f) q.Y = -0.2f - (q.Y + 0.2f) * 0.25f;
                v[k] = q;
            }
            // Seam vertices are doubled: snap them together so the lumps close.
            for (var k = 0; k < v.Length; k++)
                for (var j = 0; j < k; j++)
                    if (Vector3.DistanceSquared(src.Vertices[k], src.Vertices[j]) < 1e-8f) { v[k] = v[j]; break; }
            var uvs = new Vector2[v.Length];
            for (var k = 0; k < v.Length; k++) uvs[k] = new Vector2(v[k].X + v[k].Z, v[k].Y) * 1.5f;
            m = new Mesh("Rock" + i);
            m.Set(v, null, uvs, src.Indices.ToArray());
            rocks[i] = m;
            return m;
        }
    }
}
