/*
 * Checks generated meshes against geometry worked out by hand: volume, winding, normals, counts
 * and bounds. Make turns a shape name from the test data into a mesh, and the theories share its
 * fixed dimensions, so a change there must be matched in the expected values. SignedVolume and
 * SignedFaceNormalSum derive their results from the triangles alone, independently of the stored
 * normals. The remaining tests cover planes, combined meshes and the refusal of inconsistent data
 * by Mesh.Set.
 */
using System.Numerics;
using Frostline.Engine.Rendering;

namespace Frostline.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private const float R = 0.8f;

    /// <summary>Closed shapes with the volume they must enclose.</summary>
    public static TheoryData<string, float> ClosedShapes => new()
    {
        { "box", 2f * 3f * 4f },
        { "sphere", 4f / 3f * MathF.PI * R * R * R },
        { "cylinder", MathF.PI * R * R * 2f },
        { "cone", MathF.PI * R * R * 2f / 3f },
        { "capsule", MathF.PI * R * R * (3f - 2 * R) + 4f / 3f * MathF.PI * R * R * R },
    };

    /// <summary>
    /// The 48 segments are a multiple of four, so a rim can reach its full radius on both X and Z.
    /// With 50, one axis would fall short by about 0.0016, more than the bounds test allows.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 3, 4)),
        "sphere" => MeshBuilder.Sphere(R, 48, 32),
        "cylinder" => MeshBuilder.Cylinder(R, 2f, 48),
        "cone" => MeshBuilder.Cone(R, 2f, 48),
        "capsule" => MeshBuilder.Capsule(R, 3f, 48, 16),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>Signed volume by the divergence theorem: positive only when every face winds outward.</summary>
    private static float SignedVolume(Mesh m)
    {
        double v = 0;
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var b = m.Vertices[m.Indices[t + 1]];
            var c = m.Vertices[m.Indices[t + 2]];
            // Each triangle forms a tetrahedron with the origin, of volume a · (b × c) / 6. Parts
            // outside the shape cancel out over a closed surface, so the origin need not lie
            // inside it.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_enclose_their_volume_with_faces_and_normals_pointing_outward(string shape, float volume)
    {
        var m = Make(shape);

        // Flat facets cut inside the true curve: a 48-sided cylinder holds about 0.3 % less than a
        // round one. The 2 % margin allows for that, while a flipped patch of any size worth
        // noticing would exceed it.
        Assert.Equal(volume, SignedVolume(m), volume * 0.02f);
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(face.Length() > 0, $"{shape}: triangle {t / 3} has no area");
            var centroid = (m.Vertices[a] + m.Vertices[b] + m.Vertices[c]) / 3;
            // Every shape is convex around its centre, so outward means away from the origin.
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape}: triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"{shape}: triangle {t / 3} winds against its normals");
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 1e-4f);
    }

    /// <summary>
    /// Round shapes have 49 columns for 48 segments because the seam column is repeated. The
    /// sphere's 32 rings take two triangles per segment, except the two at the poles, which take
    /// one: 48 * 30 * 6 + 2 * 48 * 3 = 8928 indices.
    /// </summary>
    [Theory]
    [InlineData("box", 24, 36)]
    [InlineData("sphere", 49 * 33, 48 * 30 * 6 + 2 * 48 * 3)]
    [InlineData("cylinder", 2 * 49 + 2 * 50, 48 * 6 + 2 * 48 * 3)]
    [InlineData("cone", 2 * 49 + 50, 48 * 3 + 48 * 3)]
    public void Builders_make_the_expected_vertex_and_index_counts(string shape, int vertices, int indices)
    {
        var m = Make(shape);
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(indices, m.Indices.Count);
    }

    /// <summary>
    /// Extents are half sizes, so the 2 x 3 x 4 box gives 1, 1.5 and 2.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 1.5f, 2f)]
    [InlineData("sphere", R, R, R)]
    [InlineData("cylinder", R, 1f, R)]
    [InlineData("capsule", R, 1.5f, R)]
    public void Bounds_are_centred_and_as_large_as_the_shape(string shape, float x, float y, float z)
    {
        var b = Make(shape).Bounds;
        Assert.Equal(Vector3.Zero, b.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(x, y, z), b.Extents, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_plane_faces_up_and_a_height_field_tilts_its_normals_and_bounds()
    {
        // 5 by 3 cells need 6 by 4 corner points, and each cell takes two triangles, or six
        // indices.
        var flat = MeshBuilder.Plane(10, 6, 5, 3);
        Assert.Equal(6 * 4, flat.VertexCount);
        Assert.Equal(5 * 3 * 6, flat.Indices.Count);
        Assert.True(SignedFaceNormalSum(flat).Y > 0);
        Assert.All(flat.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new MeshBounds(new Vector3(-5, 0, -3), new Vector3(5, 0, 3)), flat.Bounds);

        // A ramp rising half a metre per metre along +X.
        var ramp = MeshBuilder.Plane(10, 6, 10, 6, (x, _) => 0.5f * x);
        // The slope of y = 0.5x has its normal along (-0.5, 1, 0). With x running from -5 to 5,
        // the heights run from -2.5 to 2.5.
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        Assert.All(ramp.Normals, n => Assert.Equal(expected, n, new Vector3Comparer(1e-4f)));
        Assert.Equal(-2.5f, ramp.Bounds.Min.Y, 1e-4f);
        Assert.Equal(2.5f, ramp.Bounds.Max.Y, 1e-4f);
        for (var t = 0; t < ramp.Indices.Count; t += 3)
        {
            var a = ramp.Vertices[ramp.Indices[t]];
            var face = Vector3.Cross(ramp.Vertices[ramp.Indices[t + 1]] - a, ramp.Vertices[ramp.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(face, expected) > 0);
        }
    }

    private static Vector3 SignedFaceNormalSum(Mesh m)
    {
        var sum = Vector3.Zero;
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            // Each cross product is as long as twice its triangle's area, so large faces weigh
            // more in the sum.
            sum += Vector3.Cross(m.Vertices[m.Indices[t + 1]] - a, m.Vertices[m.Indices[t + 2]] - a);
        }
        return sum;
    }

    [Fact]
    public void Combining_under_a_mirroring_transform_keeps_faces_outward_and_moves_bounds()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // The scale applies before the move, so x becomes 10 - 2x and the copy spans 9 to 11. A
        // negative scale on one axis also reverses the winding.
        var mirrored = Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateTranslation(10, 0, 0);
        var combined = Mesh.Combine("pair", new[] { (box, Matrix4x4.Identity), (box, mirrored) });

        Assert.Equal(48, combined.VertexCount);
        // The copy is twice as wide and adds 2. Had its triangles not been turned back, it would
        // count as -2 and the total would be -1.
        Assert.Equal(1f + 2f, SignedVolume(combined), 1e-3f);
        Assert.Equal(new MeshBounds(new Vector3(-0.5f), new Vector3(11, 0.5f, 0.5f)), combined.Bounds);
        // The mirrored copy's +X face now looks toward -X: its normal must say so.
        var n = combined.Normals[24 + 8];
        Assert.Equal(-Vector3.UnitX, n, new Vector3Comparer(1e-5f));
    }

    /// <summary>
    /// Three vertices allow indices 0 to 2, so 3 is the first one past the end. The last row gives
    /// one normal for three vertices.
    /// </summary>
    public static TheoryData<Vector3[], Vector3[]?, int[], string> BadMeshes => new()
    {
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, null, new[] { 0, 1, 3 }, "index 3" },
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, null, new[] { 0, 1, -1 }, "index -1" },
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, null, new[] { 0, 1 }, "multiple of 3" },
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.UnitZ }, new[] { 0, 1, 2 }, "normals" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Inconsistent_mesh_data_is_refused_and_leaves_the_mesh_as_it_was(Vector3[] v, Vector3[]? n, int[] idx, string message)
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var version = mesh.Version;
        // Assert.Throws wants exactly ArgumentException, so a derived type would fail here. The
        // unchanged count and version below require Set to check its input before it stores
        // anything.
        var e = Assert.Throws<ArgumentException>(() => mesh.Set(v, n, null, idx));
        Assert.Contains(message, e.Message);
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Recalculated_normals_of_a_triangle_point_where_it_faces()
    {
        var m = new Mesh("tri");
        // The edges from the first corner are Z and X, and Z × X is +Y. Passing null for the
        // normals leaves the mesh to work them out from the faces.
        m.Set(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, null, null, new[] { 0, 1, 2 });
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}

/// <summary>
/// Compares vectors by distance, with the tolerance itself still counting as equal. The constant
/// hash code keeps the rule that equal values share one.
/// </summary>
internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    private readonly float tolerance;
    public Vector3Comparer(float tolerance) => this.tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
