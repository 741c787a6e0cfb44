using System.Numerics;

namespace Frostline.Engine.Rendering;

/// <summary>Axis-aligned box around a mesh or a renderer.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public static MeshBounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new MeshBounds(min, max);
    }

    /// <summary>The box around this one after a transform (the eight corners, re-boxed).</summary>
    public MeshBounds Transformed(Matrix4x4 m)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        return FromPoints(corners);
    }
}

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, optional vertex colours and
/// triangle indices. A triangle (a, b, c) faces where Cross(b - a, c - a) points; the desktop
/// renderer converts that to the graphics API's own winding.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[]? colors;
    private Vector2[]? uvs2;
    private int[] indices = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change, so a renderer that uploaded the mesh knows to do it again.</summary>
    public int Version { get; private set; }

    public MeshBounds Bounds { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<Vector2> Uvs => uvs;
    public IReadOnlyList<Color>? Colors => colors;

    /// <summary>Second texture coordinates (lightmap placement), or none.</summary>
    public IReadOnlyList<Vector2>? Uvs2 => uvs2;

    /// <summary>Gives the mesh lightmap coordinates (one per vertex), or takes them away with null.</summary>
    public void SetUvs2(Vector2[]? coordinates)
    {
        if (coordinates != null && coordinates.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}': {coordinates.Length} second uvs for {vertices.Length} vertices");
        uvs2 = coordinates != null ? (Vector2[])coordinates.Clone() : null;
        Version++;
    }
    public IReadOnlyList<int> Indices => indices;

    /// <summary>Replaces the whole mesh at once; arrays are copied, lengths and indices checked.</summary>
    public void Set(Vector3[] positions, Vector3[]? vertexNormals, Vector2[]? texCoords, int[] triangles, Color[]? vertexColors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(triangles);
        var n = positions.Length;
        if (vertexNormals != null && vertexNormals.Length != n) throw new ArgumentException($"Mesh '{Name}': {vertexNormals.Length} normals for {n} vertices");
        if (texCoords != null && texCoords.Length != n) throw new ArgumentException($"Mesh '{Name}': {texCoords.Length} uvs for {n} vertices");
        if (vertexColors != null && vertexColors.Length != n) throw new ArgumentException($"Mesh '{Name}': {vertexColors.Length} colours for {n} vertices");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': index count {triangles.Length} is not a multiple of 3");
        foreach (var i in triangles)
            if ((uint)i >= (uint)n) throw new ArgumentException($"Mesh '{Name}': index {i} is outside 0..{n - 1}");

        vertices = (Vector3[])positions.Clone();
        indices = (int[])triangles.Clone();
        uvs = texCoords != null ? (Vector2[])texCoords.Clone() : new Vector2[n];
        colors = vertexColors != null ? (Color[])vertexColors.Clone() : null;
        uvs2 = null;
        if (vertexNormals != null) normals = (Vector3[])vertexNormals.Clone();
        else RecalculateNormals();
        Bounds = MeshBounds.FromPoints(vertices);
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area weighted), for meshes built without them.</summary>
    public void RecalculateNormals()
    {
        var acc = new Vector3[vertices.Length];
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            acc[a] += face;
            acc[b] += face;
            acc[c] += face;
        }
        for (var i = 0; i < acc.Length; i++)
            acc[i] = acc[i].LengthSquared() > 1e-20f ? Vector3.Normalize(acc[i]) : Vector3.UnitY;
        normals = acc;
        Version++;
    }

    /// <summary>Gives every vertex one colour (snow tint, painted walls) without touching the rest.</summary>
    public void SetColor(Color color)
    {
        colors = new Color[vertices.Length];
        Array.Fill(colors, color);
        Version++;
    }

    /// <summary>One mesh out of several, each placed by a matrix (static level geometry drawn in one call).</summary>
    public static Mesh Combine(string name, IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        var idx = new List<int>();
        var anyColors = false;
        foreach (var (mesh, m) in parts)
        {
            var start = pos.Count;
            // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            var flips = m.GetDeterminant() < 0;
            for (var i = 0; i < mesh.vertices.Length; i++)
            {
                pos.Add(Vector3.Transform(mesh.vertices[i], m));
                var n = Vector3.TransformNormal(mesh.normals[i], normalMatrix);
                nor.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                uv.Add(mesh.uvs[i]);
                col.Add(mesh.colors?[i] ?? Color.White);
            }
            anyColors |= mesh.colors != null;
            for (var t = 0; t < mesh.indices.Length; t += 3)
            {
                idx.Add(start + mesh.indices[t]);
                idx.Add(start + mesh.indices[t + (flips ? 2 : 1)]);
                idx.Add(start + mesh.indices[t + (flips ? 1 : 2)]);
            }
        }
        var combined = new Mesh(name);
        combined.Set(pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray(), anyColors ? col.ToArray() : null);
        return combined;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
