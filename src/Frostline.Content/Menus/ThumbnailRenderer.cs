/*
 * Renders a world on the CPU: Render builds a Frame, which gathers the camera, lights and settings
 * once, then fills a colour and a depth buffer that all its drawing steps share. The order
 * matters: the sky overwrites every colour, opaque meshes then write colour and depth, and
 * transparent ones blend over the result while only reading depth. Each mesh goes from world to
 * view space, is clipped at the near plane, rasterised and shaded per sample, and Resolve finally
 * averages the samples into the texture. ChooseView is a separate step whose result the caller can
 * pass to Render. A Frame serves one picture.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Player;

namespace Frostline.Content.Menus;

/// <summary>Where a thumbnail is taken from: a position, a rotation (looking along +Z) and a vertical field of view.</summary>
public readonly record struct ThumbnailView(Vector3 Position, Quaternion Rotation, float FieldOfView);

/// <summary>
/// Draws the geometry of a world into a small texture without a graphics device, so menus get
/// pictures of the levels in the window and in headless runs alike. The light model is the
/// window's: sun, point lights, ambient, emission, linear fog and the sky gradient. It draws at
/// twice the size and filters down, which is enough to keep thin edges from crawling.
/// </summary>
public static class ThumbnailRenderer
{
    /// <summary>
    /// Samples per pixel along each axis, so cost and memory grow with its square: a 160 by 90
    /// picture is drawn as 320 by 180, four samples to a pixel.
    /// </summary>
    private const int Supersample = 2;
    /// <summary>
    /// Nearest view depth that is drawn. It must stay above zero, because projection and
    /// rasterising divide by depth.
    /// </summary>
    private const float Near = 0.15f;
    /// <summary>
    /// Shading loops over the kept lights for each lit sample, so this bounds the cost in levels
    /// with many lamps.
    /// </summary>
    private const int MaxPointLights = 12;

    /// <summary>Name of an object a level may place to choose its own thumbnail view.</summary>
    public const string ViewObjectName = "ThumbnailCamera";

    public static Texture Render(World world, ThumbnailView view, int width, int height, string name)
    {
        // Checked before the buffers are allocated from these sizes; zero is refused as well as
        // negative values.
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A thumbnail needs a size");
        var frame = new Frame(world, view, width * Supersample, height * Supersample);
        frame.DrawSky();
        frame.DrawRenderers(transparentPass: false);
        frame.DrawRenderers(transparentPass: true);
        return frame.Resolve(name, width, height);
    }

    /// <summary>Height of the eye above a respawn point.</summary>
    public const float EyeHeight = 1.65f;

    /// <summary>
    /// The level's own choice (an object named <see cref="ViewObjectName"/>); else what the player
    /// first sees there, from the start of the game or the level's test point; else a view from
    /// above and to the side that frames the buildings rather than the whole terrain.
    /// </summary>
    public static ThumbnailView ChooseView(World world, float aspect)
    {
        // Best respawn point so far. It is used only once the whole world has been searched, since
        // a view object found later still wins.
        PlayerRespawn? best = null;
        foreach (var obj in world.AllObjects())
        {
            if (obj.Name == ViewObjectName)
            {
                // The Camera component is optional; a bare object gives position and rotation,
                // with a field of view of 55 degrees.
                var fov = obj.GetComponent<Camera>()?.FieldOfView ?? 55f;
                return new ThumbnailView(obj.Transform.Position, obj.Transform.Rotation, fov);
            }
            // The strict comparison keeps the first point found when two have the same rank.
            if (obj.GetComponent<PlayerRespawn>() is { } point && (best == null || Rank(point) < Rank(best))) best = point;
        }
        if (best != null)
        {
            // Only the heading is taken from the respawn point. Pitch is fixed at 4 degrees and
            // roll at 0, so a tilted point can't tilt the picture.
            var yaw = MathUtil.ToEuler(best.Transform.Rotation).Y;
            return new ThumbnailView(best.Transform.Position + new Vector3(0, EyeHeight, 0), MathUtil.Euler(4, yaw, 0), 60f);
        }
        return FrameGeometry(world, aspect);
    }

    /// <summary>
    /// Lower is better. Other respawn types rank last but are still preferred to the geometric
    /// view.
    /// </summary>
    private static int Rank(PlayerRespawn p) => p.respawnType switch
    {
        PlayerRespawnType.StartGame => 0,
        PlayerRespawnType.Test => 1,
        PlayerRespawnType.Terminal => 2,
        _ => 3,
    };

    /// <summary>
    /// Last resort when the level has neither a view object nor a respawn point. It looks from a
    /// fixed angle and works out only the target and the distance.
    /// </summary>
    private static ThumbnailView FrameGeometry(World world, float aspect)
    {
        var renderers = world.TryGetSystem<RenderRegistry>(out var registry) ? registry.Renderers : Array.Empty<MeshRenderer>();
        Vector3? min = null, max = null;
        // Terrain and sky shells would make every level a speck in a field: frame what stands on it.
        for (var pass = 0; pass < 2 && min == null; pass++)
        {
            foreach (var r in renderers)
            {
                if (r.Mesh == null || r.Mesh.VertexCount == 0) continue;
                var b = r.WorldBounds;
                // The first pass skips meshes more than 60 wide or deep; height doesn't count, so
                // a tall tower stays in. The second pass runs only if the first found nothing, and
                // then takes everything.
                if (pass == 0 && MathF.Max(b.Size.X, b.Size.Z) > 60f) continue;
                min = min is { } m0 ? Vector3.Min(m0, b.Min) : b.Min;
                max = max is { } m1 ? Vector3.Max(m1, b.Max) : b.Max;
            }
        }
        const float fov = 50f;
        // Nothing to frame: look toward the origin from 10 up and 20 back. A pitch of 25 degrees
        // drops about 9.3 over that distance, so the view passes just above it.
        if (min is not { } lo || max is not { } hi)
            return new ThumbnailView(new Vector3(0, 10, -20), MathUtil.Euler(25, 0, 0), fov);
        var centre = (lo + hi) * 0.5f;
        // Aims at 35% of the height instead of the middle: for bounds from 0 to 20 the target is
        // at 7.
        centre.Y = lo.Y + (hi.Y - lo.Y) * 0.35f;
        // Half the diagonal of the bounds. The floor of 4 keeps the camera from ending up on top
        // of a very small object.
        var radius = MathF.Max(4f, (hi - lo).Length() * 0.5f);
        var rotation = MathUtil.Euler(22, 35, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var halfV = fov * 0.5f * MathUtil.Deg2Rad;
        // The narrower of the two half angles decides the distance, so upright pictures fit as
        // well as wide ones.
        var halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        // Radius / sin(half angle) would fit the whole bounding sphere; 0.62 moves closer to fill
        // the picture. With radius 10 and a half angle of 25 degrees that is 23.7 * 0.62, about
        // 14.7.
        var distance = radius / MathF.Sin(MathF.Min(halfV, halfH)) * 0.62f;
        return new ThumbnailView(centre - forward * distance, rotation, fov);
    }

    /// <summary>
    /// Carries both spaces: the view position is for clipping and projection, the world position
    /// for lights and fog. The colour already includes the material's.
    /// </summary>
    private struct Vertex
    {
        public Vector3 world;
        public Vector3 view;
        public Vector3 normal;
        public Vector2 uv;
        public Vector4 color;
    }

    private sealed class Frame
    {
        /// <summary>
        /// Size in samples, not in pixels of the finished texture.
        /// </summary>
        private readonly int w, h;
        /// <summary>
        /// Row by row from the top, indexed y * w + x, like the depth buffer.
        /// </summary>
        private readonly Vector3[] color;
        /// <summary>
        /// Distance along the view axis, not along the ray; infinity means that nothing opaque has
        /// been drawn there.
        /// </summary>
        private readonly float[] depth;
        private readonly Vector3 eye;
        private readonly Matrix4x4 worldToView;
        private readonly float tanHalf, aspect;
        private readonly RenderSettings settings;
        private readonly RenderRegistry? registry;
        private readonly Vector3 sunDirection, sunColor;
        private readonly List<(Vector3 position, Vector3 color, float range)> points = new();
        private readonly Quaternion rotation;
        /// <summary>
        /// Scratch space reused from mesh to mesh. Entries past the current mesh's vertex count are
        /// left over from earlier ones and must not be read.
        /// </summary>
        private Vertex[] vertices = Array.Empty<Vertex>();

        public Frame(World world, ThumbnailView view, int width, int height)
        {
            w = width;
            h = height;
            color = new Vector3[w * h];
            depth = new float[w * h];
            Array.Fill(depth, float.PositiveInfinity);
            eye = view.Position;
            rotation = view.Rotation;
            // Vectors are rows here, so the product rotates first and then moves; its inverse
            // takes world points into view space.
            var pose = Matrix4x4.CreateFromQuaternion(view.Rotation) * Matrix4x4.CreateTranslation(view.Position);
            worldToView = Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
            // Half the vertical angle. The clamp keeps the tangent positive and finite: at 180
            // degrees it would blow up.
            tanHalf = MathF.Tan(Math.Clamp(view.FieldOfView, 5f, 150f) * 0.5f * MathUtil.Deg2Rad);
            aspect = (float)w / h;
            settings = world.GetSystem<RenderSettings>();
            // A world without a registry still gives a picture, but of the sky alone.
            registry = world.TryGetSystem<RenderRegistry>(out var found) ? found : null;

            Light? sun = null;
            var candidates = new List<(Light light, float score)>();
            foreach (var l in registry?.Lights ?? (IReadOnlyList<Light>)Array.Empty<Light>())
            {
                if (l.Intensity <= 0) continue;
                if (l.Type == LightType.Directional)
                {
                    // Only the strongest directional light is kept; on a tie the first one stays.
                    if (sun == null || l.Intensity > sun.Intensity) sun = l;
                }
                else if (l.Type == LightType.Point)
                {
                    // Distance from the eye to the edge of the light's reach, negative when the
                    // eye is inside it. A light 30 away with range 25 scores 5 and goes before one
                    // 12 away with range 4, which scores 8.
                    candidates.Add((l, Vector3.Distance(l.Transform.Position, eye) - l.Range));
                }
            }
            // Without a sun the direction is only a valid filler: the black colour cancels its
            // share of the light.
            sunDirection = sun != null ? Vector3.Normalize(sun.Transform.Forward) : -Vector3.UnitY;
            sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
            foreach (var (l, _) in candidates.OrderBy(c => c.score).Take(MaxPointLights))
                points.Add((l.Transform.Position, Rgb(l.Color) * l.Intensity, MathF.Max(l.Range, 0.01f)));
        }

        /// <summary>
        /// Gives each row one colour, taken from the ray through its centre column. Depth is left
        /// alone, so any mesh can cover the sky.
        /// </summary>
        public void DrawSky()
        {
            var horizon = Rgb(settings.SkyHorizonColor);
            var top = Rgb(settings.SkyTopColor);
            for (var y = 0; y < h; y++)
            {
                // Elevation of the ray through the middle of the row.
                var ndcY = 1f - (y + 0.5f) / h * 2f;
                var dir = Vector3.Transform(new Vector3(0, ndcY * tanHalf, 1f), rotation);
                var elevation = MathF.Asin(Math.Clamp(Vector3.Normalize(dir).Y, -1f, 1f));
                // The horizon colour holds at and below eye level, and the top colour is reached
                // at 60 degrees; 30 degrees gives an even mix.
                var t = Math.Clamp(elevation / (60f * MathUtil.Deg2Rad), 0f, 1f);
                var c = Vector3.Lerp(horizon, top, t);
                Array.Fill(color, c, y * w, w);
            }
        }

        /// <summary>
        /// Each renderer belongs to exactly one pass, chosen by its material. Inactive renderers
        /// and those without vertices or a material are left out.
        /// </summary>
        public void DrawRenderers(bool transparentPass)
        {
            if (registry == null) return;
            IEnumerable<MeshRenderer> list = registry.Renderers.Where(r =>
                r.Mesh is { VertexCount: > 0 } && r.Material != null && r.Material.Transparent == transparentPass && r.IsActiveAndEnabled);
            // See-through surfaces go far to near so nearer ones blend over farther ones.
            if (transparentPass) list = list.OrderByDescending(r => Vector3.DistanceSquared(r.WorldBounds.Center, eye));
            foreach (var r in list)
            {
                var b = r.WorldBounds;
                // Tests a sphere around the bounds, which is cheaper than transforming all the
                // vertices of a mesh that is out of view.
                if (!Sees(b.Center, b.Extents.Length())) continue;
                DrawMesh(r.Mesh!, r.Material!, r.Transform.LocalToWorld, transparentPass);
            }
        }

        /// <summary>
        /// A loose test, since meshes let through are still clipped later. The radius counts on
        /// both sides and the edge gets 5% extra: with a half height of 5 at the centre's depth and
        /// radius 1, centres up to 7.25 off the axis pass.
        /// </summary>
        private bool Sees(Vector3 centre, float radius)
        {
            var v = Vector3.Transform(centre, worldToView);
            if (v.Z + radius < Near) return false;
            // A centre behind the near plane may belong to a sphere that reaches in front of it,
            // so its depth is raised to keep the limits positive.
            var z = MathF.Max(v.Z, Near);
            return MathF.Abs(v.X) - radius <= z * tanHalf * aspect * 1.05f + radius
                && MathF.Abs(v.Y) - radius <= z * tanHalf * 1.05f + radius;
        }

        private void DrawMesh(Mesh mesh, Material material, Matrix4x4 model, bool blend)
        {
            var n = mesh.VertexCount;
            // Grows to at least double, so a run of slightly larger meshes doesn't allocate each
            // time.
            if (vertices.Length < n) vertices = new Vertex[Math.Max(n, vertices.Length * 2)];
            // The inverse transpose keeps normals at right angles to surfaces under uneven
            // scaling. A matrix that can't be inverted, such as one with a zero scale, leaves them
            // unrotated.
            var normalMatrix = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            // Mirroring reverses the winding of triangles. Swapping the second and third corners
            // below restores it; otherwise mirrored meshes would show their back faces.
            var flips = model.GetDeterminant() < 0;
            var pos = mesh.Vertices;
            var nor = mesh.Normals;
            var uvs = mesh.Uvs;
            var cols = mesh.Colors;
            var baseColor = material.Color.ToVector4();
            var scale = material.TextureScale;
            for (var i = 0; i < n; i++)
            {
                ref var v = ref vertices[i];
                v.world = Vector3.Transform(pos[i], model);
                v.view = Vector3.Transform(v.world, worldToView);
                var wn = Vector3.TransformNormal(nor[i], normalMatrix);
                // A zero normal can't be normalised and would spread NaN into the lighting, so it
                // becomes straight up.
                v.normal = wn.LengthSquared() > 1e-20f ? Vector3.Normalize(wn) : Vector3.UnitY;
                v.uv = uvs[i] * scale;
                v.color = cols != null ? baseColor * cols[i].ToVector4() : baseColor;
            }
            var shader = new Surface(this, material);
            var idx = mesh.Indices;
            // Cutting a triangle with one plane leaves at most four corners. Allocated outside the
            // loop because stack memory is released only when the method returns.
            Span<Vertex> clipped = stackalloc Vertex[4];
            // Stops before an incomplete last triangle.
            for (var t = 0; t + 2 < idx.Count; t += 3)
            {
                var a = vertices[idx[t]];
                var b = vertices[idx[t + (flips ? 2 : 1)]];
                var c = vertices[idx[t + (flips ? 1 : 2)]];
                if (a.view.Z < Near && b.view.Z < Near && c.view.Z < Near) continue;
                var face = Vector3.Cross(b.view - a.view, c.view - a.view);
                // The eye is the origin of view space, so a face is in front when its normal
                // points back toward it. Corners (0,0,5), (0,1,5), (1,0,5), clockwise on screen,
                // give the normal (0,0,-1) and a dot product of -5.
                var front = Vector3.Dot(face, a.view) < 0;
                if (!front && !material.DoubleSided) continue;
                var count = ClipNear(a, b, c, clipped);
                // Splits the clipped shape into a fan: four corners give triangles 0-1-2 and
                // 0-2-3, and a count of 0 draws nothing.
                for (var k = 1; k + 1 < count; k++)
                    Raster(clipped[0], clipped[k], clipped[k + 1], shader, front, blend);
            }
        }

        /// <summary>The part of the triangle in front of the near plane: 0, 3 or 4 corners.</summary>
        private static int ClipNear(in Vertex a, in Vertex b, in Vertex c, Span<Vertex> into)
        {
            var count = 0;
            Span<Vertex> input = stackalloc Vertex[3];
            input[0] = a;
            input[1] = b;
            input[2] = c;
            for (var i = 0; i < 3; i++)
            {
                var p = input[i];
                var q = input[(i + 1) % 3];
                var pIn = p.view.Z >= Near;
                var qIn = q.view.Z >= Near;
                // Walks the edges in order, adding a corner before the crossing that follows it,
                // so the result keeps the winding of the input.
                if (pIn) into[count++] = p;
                if (pIn != qIn)
                {
                    // The ends lie on different sides, so the divisor can't be zero. Depths 0.05
                    // and 0.25 give t = 0.1 / 0.2 = 0.5.
                    var t = (Near - p.view.Z) / (q.view.Z - p.view.Z);
                    into[count++] = Lerp(p, q, t);
                }
            }
            return count;
        }

        /// <summary>
        /// Straight interpolation is right here because clipping happens before the perspective
        /// division. Normals may come out shorter than 1; Shade normalises them.
        /// </summary>
        private static Vertex Lerp(in Vertex p, in Vertex q, float t) => new()
        {
            world = Vector3.Lerp(p.world, q.world, t),
            view = Vector3.Lerp(p.view, q.view, t),
            normal = Vector3.Lerp(p.normal, q.normal, t),
            uv = Vector2.Lerp(p.uv, q.uv, t),
            color = Vector4.Lerp(p.color, q.color, t),
        };

        /// <summary>
        /// View space to sample coordinates, with y turned over because rows count downward. Needs
        /// a depth of at least Near, which ClipNear ensures; a point on the view axis lands at (w /
        /// 2, h / 2).
        /// </summary>
        private Vector2 Project(Vector3 v)
        {
            var x = v.X / (v.Z * tanHalf * aspect);
            var y = v.Y / (v.Z * tanHalf);
            return new Vector2((x * 0.5f + 0.5f) * w, (0.5f - y * 0.5f) * h);
        }

        private void Raster(in Vertex a, in Vertex b, in Vertex c, in Surface surface, bool front, bool blend)
        {
            var pa = Project(a.view);
            var pb = Project(b.view);
            var pc = Project(c.view);
            var area = Edge(pa, pb, pc);
            // Triangles seen edge-on cover no samples and would make the division by the area
            // meaningless.
            if (MathF.Abs(area) < 1e-6f) return;
            // The covered rectangle is cut to the buffer, which keeps the indices valid; a
            // triangle wholly off screen leaves an empty range.
            var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
            var maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
            var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
            var maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
            if (minX > maxX || minY > maxY) return;
            float iza = 1f / a.view.Z, izb = 1f / b.view.Z, izc = 1f / c.view.Z;
            var invArea = 1f / area;
            for (var y = minY; y <= maxY; y++)
            {
                for (var x = minX; x <= maxX; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Dividing by the signed area cancels its sign, so inside samples have three
                    // non-negative weights whichever way the triangle winds.
                    var wa = Edge(pb, pc, p) * invArea;
                    var wb = Edge(pc, pa, p) * invArea;
                    var wc = 1f - wa - wb;
                    if (wa < 0 || wb < 0 || wc < 0) continue;
                    // Depth isn't linear across the screen, but its reciprocal is. Halfway between
                    // depths 2 and 6, the reciprocal is 1/3 and the depth 3, not 4.
                    var iz = wa * iza + wb * izb + wc * izc;
                    var z = 1f / iz;
                    var i = y * w + x;
                    // At equal depth the opaque surface drawn first stays.
                    if (z >= depth[i]) continue;
                    // Perspective-correct weights.
                    var ka = wa * iza * z;
                    var kb = wb * izb * z;
                    var kc = wc * izc * z;
                    var world = a.world * ka + b.world * kb + c.world * kc;
                    var normal = a.normal * ka + b.normal * kb + c.normal * kc;
                    // The back of a double-sided surface is lit as if it faced the viewer.
                    if (!front) normal = -normal;
                    var uv = a.uv * ka + b.uv * kb + c.uv * kc;
                    var vc = a.color * ka + b.color * kb + c.color * kc;
                    var shaded = surface.Shade(world, normal, uv, vc, out var alpha);
                    if (blend)
                    {
                        // Depth isn't written, so a see-through surface never hides one drawn
                        // after it.
                        color[i] = Vector3.Lerp(color[i], shaded, Math.Clamp(alpha, 0f, 1f));
                    }
                    else
                    {
                        color[i] = shaded;
                        depth[i] = z;
                    }
                }
            }
        }

        /// <summary>
        /// Twice the signed area of the triangle a, b, p: zero when p is on the line, with a sign
        /// that tells the side.
        /// </summary>
        private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

        /// <summary>
        /// The material's values, read once per mesh, together with the frame whose lights and fog
        /// Shade uses.
        /// </summary>
        private readonly struct Surface
        {
            private readonly Frame frame;
            private readonly Texture? texture;
            private readonly bool unlit;
            private readonly Vector3 emission;

            public Surface(Frame frame, Material m)
            {
                this.frame = frame;
                texture = m.MainTexture;
                unlit = m.Unlit;
                emission = Rgb(m.EmissionColor) * m.EmissionStrength;
            }

            /// <summary>
            /// Colour is multiplied by the summed light, then emission is added and fog is mixed in
            /// last. Unlit materials skip only the light.
            /// </summary>
            public Vector3 Shade(Vector3 world, Vector3 normal, Vector2 uv, Vector4 vertexColor, out float alpha)
            {
                var baseColor = vertexColor;
                if (texture != null) baseColor *= Sample(texture, uv);
                alpha = baseColor.W;
                var c = new Vector3(baseColor.X, baseColor.Y, baseColor.Z);
                if (!unlit)
                {
                    // Interpolating between corners shortens normals, so the length is restored
                    // for each sample.
                    var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
                    var light = Rgb(frame.settings.AmbientColor);
                    light += MathF.Max(Vector3.Dot(n, -frame.sunDirection), 0f) * frame.sunColor;
                    foreach (var (position, lightColor, range) in frame.points)
                    {
                        var toLight = position - world;
                        var d = toLight.Length();
                        if (d >= range) continue;
                        // The lower limit on the distance avoids dividing by zero when the sample
                        // lies at the light itself.
                        light += MathF.Max(Vector3.Dot(n, toLight / MathF.Max(d, 1e-4f)), 0f) * lightColor * Falloff(d, range);
                    }
                    c *= light;
                }
                // Added after the light, so glowing parts stay visible in the dark, but before the
                // fog, which still fades them.
                c += emission;
                var fog = frame.settings.FogFactor(Vector3.Distance(frame.eye, world));
                if (fog > 0) c = Vector3.Lerp(c, Rgb(frame.settings.FogColor), fog);
                return c;
            }

            private static Vector4 Sample(Texture t, Vector2 uv)
            {
                // Repeats the texture, also for negative coordinates: -0.25 becomes 0.75. The
                // nearest texel is read without blending.
                var u = uv.X - MathF.Floor(uv.X);
                var v = uv.Y - MathF.Floor(uv.Y);
                // Rounding can turn a tiny negative coordinate into exactly 1, which would index
                // one past the last column.
                var x = Math.Min(t.Width - 1, (int)(u * t.Width));
                var y = Math.Min(t.Height - 1, (int)(v * t.Height));
                return t.GetPixel(x, y).ToVector4();
            }

            // The window's falloff, so thumbnails are lit as the level is.
            private static float Falloff(float d, float range)
            {
                var x = d / range;
                // Brings the light smoothly to zero at its range, where a plain inverse square
                // would leave a visible edge. At half range e is 0.9375, and the result is 0.879 /
                // 7.25, about 0.12.
                var e = Math.Clamp(1f - x * x * x * x, 0f, 1f);
                return e * e / (1f + 25f * x * x);
            }
        }

        /// <summary>
        /// Averages each block of samples into a pixel: pixel (3, 1) takes columns 6 and 7 of rows
        /// 2 and 3. Width and height must be those the frame was sized from, or the index misses
        /// the right samples.
        /// </summary>
        public Texture Resolve(string name, int width, int height)
        {
            var k = Supersample;
            var inv = 1f / (k * k);
            return Texture.Generate(name, width, height, (x, y) =>
            {
                var sum = Vector3.Zero;
                for (var dy = 0; dy < k; dy++)
                    for (var dx = 0; dx < k; dx++)
                        sum += color[(y * k + dy) * w + x * k + dx];
                var c = sum * inv;
                // A soft darkening toward the corners, as the camera sees it in the dark.
                var nx = (x + 0.5f) / width * 2f - 1f;
                var ny = (y + 0.5f) / height * 2f - 1f;
                // The squared distance is 2 at the corners, so halving it gives 1 there:
                // brightness is 0.72 near the corners, about 0.86 at the middle of a side and 1 in
                // the centre.
                var vignette = 1f - 0.28f * MathF.Min(1f, (nx * nx + ny * ny) * 0.5f);
                c *= vignette;
                return new Color(c.X, c.Y, c.Z);
            });
        }

        private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
