/*
 * Builds vertex and index data for simple solids and height-field planes, and returns each as a
 * finished Mesh. A shape method checks its sizes, fills a new private Builder and ends with Build,
 * which passes the lists to Mesh.Set; no state is shared between calls. Box and Plane wind their
 * triangles by hand through Triangle. The round shapes describe an outline that Revolve sweeps
 * around Y, and Cylinder and Cone close their flat ends with Disc. Both helpers go through
 * TriangleOutward, which takes the winding from the vertex normals, so those normals must be right
 * before any triangle is added.
 */
using System.Numerics;

namespace Frostline.Engine.Rendering;

/// <summary>
/// Procedural meshes, centred on the origin: box, plane (optionally a height field), sphere,
/// cylinder, capsule and cone (the round ones stand along +Y). Triangles face outward.
/// </summary>
public static class MeshBuilder
{
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "Box sides must be positive");
        var b = new Builder();
        var h = size * 0.5f;
        // Per face: outward normal, then the directions a viewer in front of it sees as right and up.
        (Vector3 n, Vector3 right, Vector3 up)[] faces =
        {
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
        };
        foreach (var (n, right, up) in faces)
        {
            // Multiplying a unit axis by the half size keeps that one component: for size (2, 4,
            // 6) the +Z face has c = (0, 0, 3), u = (-1, 0, 0), v = (0, 2, 0). Each face adds four
            // corners of its own, 24 in all, because corners shared between faces would need one
            // normal for three directions.
            var c = n * h;
            var u = right * h;
            var v = up * h;
            var i0 = b.Vertex(c - u - v, n, new Vector2(0, 1));
            var i1 = b.Vertex(c + u - v, n, new Vector2(1, 1));
            var i2 = b.Vertex(c + u + v, n, new Vector2(1, 0));
            var i3 = b.Vertex(c - u + v, n, new Vector2(0, 0));
            // Right then up turns clockwise seen from outside in these axes, so wind the other way.
            b.Triangle(i0, i2, i1);
            b.Triangle(i0, i3, i2);
        }
        return b.Build(name);
    }

    /// <summary>
    /// A flat grid in the XZ plane facing +Y, <paramref name="cellsX"/> by <paramref name="cellsZ"/> cells.
    /// With a height function (x, z) → y it becomes terrain; normals follow the slope.
    /// </summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, Func<float, float, float>? height = null,
        float uvScale = 1f, string name = "Plane")
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Plane sides must be positive");
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "A plane needs at least one cell each way");
        var b = new Builder();
        var stepX = width / cellsX;
        var stepZ = depth / cellsZ;
        // Half the smaller cell is the sampling distance for slopes. Border vertices sample beyond
        // the plane, so the height function must accept that: with width 10 and 5 by 5 square
        // cells, x = -5 also asks for x = -6.
        var eps = MathF.Min(stepX, stepZ) * 0.5f;
        for (var iz = 0; iz <= cellsZ; iz++)
        {
            for (var ix = 0; ix <= cellsX; ix++)
            {
                var x = -width / 2 + ix * stepX;
                var z = -depth / 2 + iz * stepZ;
                var y = height?.Invoke(x, z) ?? 0f;
                var n = Vector3.UnitY;
                if (height != null)
                {
                    // Central differences give the slope along each axis, and a surface y = f(x,
                    // z) has the normal (-df/dx, 1, -df/dz). A rise of 1 per unit of x gives about
                    // (-0.71, 0.71, 0).
                    var dx = (height(x + eps, z) - height(x - eps, z)) / (2 * eps);
                    var dz = (height(x, z + eps) - height(x, z - eps)) / (2 * eps);
                    n = Vector3.Normalize(new Vector3(-dx, 1, -dz));
                }
                b.Vertex(new Vector3(x, y, z), n, new Vector2((float)ix / cellsX * uvScale, (float)iz / cellsZ * uvScale));
            }
        }
        // Vertices lie row by row along X. With cellsX = 2 a row holds 3, so cell (1, 1) has the
        // corners 4, 5, 7 and 8. Going +Z first, then +X, makes the cross product point to +Y.
        var row = cellsX + 1;
        for (var iz = 0; iz < cellsZ; iz++)
        {
            for (var ix = 0; ix < cellsX; ix++)
            {
                var i00 = iz * row + ix;
                var i10 = i00 + 1;
                var i01 = i00 + row;
                var i11 = i01 + 1;
                b.Triangle(i00, i01, i10);
                b.Triangle(i10, i01, i11);
            }
        }
        return b.Build(name);
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must be positive");
        // One ring would give just the two poles, both of radius zero, and so no surface.
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), rings, "A sphere needs at least 2 rings");
        var profile = new List<ProfilePoint>();
        for (var k = 0; k <= rings; k++)
        {
            // Runs from the +Y pole (0) to the -Y pole (pi). On a sphere the sine and cosine are
            // also the normal's radial and Y parts.
            var theta = MathF.PI * k / rings;
            var (s, c) = MathF.SinCos(theta);
            profile.Add(new ProfilePoint(radius * s, radius * c, s, c));
        }
        var b = new Builder();
        b.Revolve(profile, segments);
        return b.Build(name);
    }

    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        if (radius <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "Radius and height must be positive");
        var b = new Builder();
        var h = height / 2;
        b.Revolve(new[] { new ProfilePoint(radius, h, 1, 0), new ProfilePoint(radius, -h, 1, 0) }, segments);
        // The discs bring their own rim vertices, which keeps the edge between side and cap hard.
        b.Disc(radius, h, up: true, segments);
        b.Disc(radius, -h, up: false, segments);
        return b.Build(name);
    }

    /// <summary>A capsule <paramref name="height"/> tall overall (at least the diameter), standing along +Y.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8, string name = "Capsule")
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must be positive");
        if (capRings < 1) throw new ArgumentOutOfRangeException(nameof(capRings), capRings, "A capsule cap needs at least one ring");
        // Half the length of the straight wall: radius 0.5 and height 2 give 0.5. A height below
        // the diameter is clamped to 0, which yields a sphere of the given radius.
        var half = MathF.Max(0, height / 2 - radius);
        var profile = new List<ProfilePoint>();
        for (var k = 0; k <= capRings; k++)
        {
            var theta = MathF.PI / 2 * k / capRings;
            var (s, c) = MathF.SinCos(theta);
            profile.Add(new ProfilePoint(radius * s, half + radius * c, s, c));
        }
        // The lower cap repeats the equator at -half, and the strip between the two equators is
        // the wall. When half is 0 they coincide and TriangleOutward drops that strip.
        for (var k = 0; k <= capRings; k++)
        {
            var theta = MathF.PI / 2 + MathF.PI / 2 * k / capRings;
            var (s, c) = MathF.SinCos(theta);
            profile.Add(new ProfilePoint(radius * s, -half + radius * c, s, c));
        }
        var b = new Builder();
        b.Revolve(profile, segments);
        return b.Build(name);
    }

    /// <summary>A cone with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24, string name = "Cone")
    {
        if (radius <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "Radius and height must be positive");
        var b = new Builder();
        var h = height / 2;
        // The side runs along (radius, -height), so (height, radius) is perpendicular to it and
        // points outward. Radius 3 and height 4 give (0.8, 0.6).
        var slant = Vector2.Normalize(new Vector2(height, radius));
        b.Revolve(new[] { new ProfilePoint(0, h, slant.X, slant.Y), new ProfilePoint(radius, -h, slant.X, slant.Y) }, segments);
        b.Disc(radius, -h, up: false, segments);
        return b.Build(name);
    }

    /// <summary>
    /// One outline point in the half-plane beside the Y axis, with its normal split into a part
    /// away from the axis and a part along it.
    /// </summary>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);

    private sealed class Builder
    {
        private readonly List<Vector3> pos = new();
        private readonly List<Vector3> nor = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> idx = new();

        /// <summary>
        /// Appending to the three lists together keeps them equal in length, as Mesh.Set demands.
        /// The returned index is what the triangle methods take.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 t)
        {
            pos.Add(p);
            nor.Add(n);
            uv.Add(t);
            return pos.Count - 1;
        }

        /// <summary>
        /// Stores the order as given: the caller must make Cross(b - a, c - a) point outward.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }

        /// <summary>Adds a triangle turned to face along its vertices' normals; slivers at poles are dropped.</summary>
        private void TriangleOutward(int a, int b, int c)
        {
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            // The limit is absolute: a cross product shorter than 1e-7, twice the triangle's area,
            // counts as a sliver.
            if (face.LengthSquared() < 1e-14f) return;
            // Swapping two corners reverses the cross product, so callers may pass either winding.
            if (Vector3.Dot(face, nor[a] + nor[b] + nor[c]) < 0) (b, c) = (c, b);
            Triangle(a, b, c);
        }

        /// <summary>Sweeps a profile (radius, height, normal) around the Y axis.</summary>
        public void Revolve(IReadOnlyList<ProfilePoint> profile, int segments)
        {
            if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "At least 3 segments");
            // Offsets the indices past vertices already in the builder.
            var start = pos.Count;
            var cols = segments + 1; // the seam is doubled so the texture wraps once
            for (var k = 0; k < profile.Count; k++)
            {
                var p = profile[k];
                for (var j = 0; j <= segments; j++)
                {
                    var (s, c) = MathF.SinCos(2 * MathF.PI * j / segments);
                    var n = new Vector3(p.NormalRadial * c, p.NormalY, p.NormalRadial * s);
                    // V advances by outline point, not by distance, so a long capsule wall gets
                    // the same share as one cap ring. The division needs at least two points.
                    Vertex(new Vector3(p.Radius * c, p.Y, p.Radius * s), Vector3.Normalize(n),
                        new Vector2((float)j / segments, (float)k / (profile.Count - 1)));
                }
            }
            for (var k = 0; k < profile.Count - 1; k++)
            {
                for (var j = 0; j < segments; j++)
                {
                    // a and b are neighbours in row k, c and d lie below them in the next. With 24
                    // segments, start 0, k = 1 and j = 2 they are 27, 28, 52 and 53.
                    var a = start + k * cols + j;
                    var b = a + 1;
                    var c = a + cols;
                    var d = c + 1;
                    TriangleOutward(a, c, b);
                    TriangleOutward(b, c, d);
                }
            }
        }

        /// <summary>
        /// Pass the same segment count as to Revolve, so that the rim meets the side without gaps.
        /// </summary>
        public void Disc(float radius, float y, bool up, int segments)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            var centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var first = pos.Count;
            for (var j = 0; j <= segments; j++)
            {
                var (s, c) = MathF.SinCos(2 * MathF.PI * j / segments);
                Vertex(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
            }
            // A fan around the centre; the rim's repeated last vertex closes it without wrapping
            // the index.
            for (var j = 0; j < segments; j++) TriangleOutward(centre, first + j, first + j + 1);
        }

        /// <summary>
        /// Supplies the normals, so Mesh.Set keeps them instead of deriving smooth ones, which
        /// preserves hard edges and terrain slopes.
        /// </summary>
        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.Set(pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray());
            return mesh;
        }
    }
}
