using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Raylib_cs;
using EColor = Frostline.Engine.Color;
using EMesh = Frostline.Engine.Rendering.Mesh;
using ETexture = Frostline.Engine.Rendering.Texture;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;

namespace Frostline.Desktop;

/// <summary>
/// Draws the scene graph of a world with one lighting shader. Only reads the world. Engine space
/// is left-handed (+Z forward), OpenGL's right-handed: Z is mirrored on the way to the GPU, which
/// also flips triangle winding, so indices are reversed when a mesh is uploaded.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<EMesh, (RMesh gpu, int version, int lastUsed)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, (Texture2D gpu, int version, int lastUsed)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, (RenderTexture2D gpu, int lastUsed)> renderTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Frostline.Engine.Rendering.Material, Group> groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> drawOrder = new();
    private int pass;
    private readonly List<(MeshRenderer r, float dist)> transparent = new();
    private readonly List<(Light l, float score)> pointCandidates = new();
    private readonly Vector3[] pointPos = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[Shaders.MaxPointLights];
    private readonly float[] pointRange = new float[Shaders.MaxPointLights];
    private readonly Shader shader;
    private Raylib_cs.Material material;
    private readonly Locations loc;
    private readonly Texture2D flake;
    private readonly LightmapShading lightmaps;
    private int frame;

    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lighting shader did not compile (OpenGL 3.3 is needed)");
        loc = new Locations(shader);
        lightmaps = new LightmapShading(shader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // A soft round dot, so particles read as flakes and sparks instead of squares.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.1f, RColor.White, new RColor(255, 255, 255, 0));
        flake = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(flake, Raylib_cs.TextureFilter.Bilinear);
    }

    /// <summary>Draw calls issued in the last frame (for the statistics overlay).</summary>
    public int DrawCalls { get; private set; }
    public int VisibleRenderers { get; private set; }

    /// <summary>Draw calls the texture cameras (the map) issued in the last frame, apart from <see cref="DrawCalls"/>.</summary>
    public int TextureDrawCalls { get; private set; }

    /// <summary>Renderers left out in the last frame because they lay behind shut portals.</summary>
    public int OccludedRenderers { get; private set; }

    /// <summary>
    /// Draws every enabled camera of the world: first those drawing into a texture that the UI
    /// shows this frame (<paramref name="shownTextures"/>; none shown, none drawn), then those
    /// drawing to the screen, lowest depth first.
    /// </summary>
    public void Draw(World world, int width, int height, IReadOnlySet<RenderTexture>? shownTextures = null)
    {
        frame++;
        DrawCalls = 0;
        TextureDrawCalls = 0;
        VisibleRenderers = 0;
        OccludedRenderers = 0;
        if (!world.TryGetSystem<RenderRegistry>(out var registry) || registry.Cameras.Count == 0)
        {
            Raylib.ClearBackground(RColor.Black);
            return;
        }
        var settings = world.GetSystem<RenderSettings>();
        lightmaps.BeginFrame(world);
        var occlusion = world.TryGetSystem<OcclusionCulling>(out var o) ? o : null;
        var cameras = registry.Cameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();

        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is not { } target || shownTextures == null || !shownTextures.Contains(target)) continue;
            var gpu = Gpu(target);
            var before = DrawCalls;
            Raylib.BeginTextureMode(gpu);
            DrawCamera(camera, registry, settings, occlusion, target.Width, target.Height, clear: true);
            Raylib.EndTextureMode();
            TextureDrawCalls += DrawCalls - before;
            DrawCalls = before;
        }

        var first = true;
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture != null) continue;
            DrawCamera(camera, registry, settings, occlusion, width, height, clear: first);
            first = false;
        }
        if (first) Raylib.ClearBackground(RColor.Black);
        if (frame % EvictAfterFrames == 0) Evict(registry);
    }

    /// <summary>The GPU picture of a render texture, made on first use at the texture's size.</summary>
    public RenderTexture2D Gpu(RenderTexture texture)
    {
        if (renderTextures.TryGetValue(texture, out var entry))
        {
            renderTextures[texture] = entry with { lastUsed = frame };
            return entry.gpu;
        }
        var gpu = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(gpu.Texture, texture.Filter == Frostline.Engine.Rendering.TextureFilter.Bilinear ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        renderTextures[texture] = (gpu, frame);
        // Nothing drawn into it yet: clear it, so a first look shows black rather than old memory.
        Raylib.BeginTextureMode(gpu);
        Raylib.ClearBackground(RColor.Black);
        Raylib.EndTextureMode();
        return gpu;
    }

    private void DrawCamera(Camera camera, RenderRegistry registry, RenderSettings settings, OcclusionCulling? occlusion, int width, int height, bool clear)
    {
        if (clear)
        {
            if (camera.ClearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
            else DrawSky(camera, settings, width, height);
        }

        var t = camera.Transform;
        var pos = t.Position;
        // Raylib's orthographic "field of view" is the height of the view in metres.
        var view = camera.Orthographic
            ? new Camera3D(ToGl(pos), ToGl(pos + t.Forward), ToGl(t.Up), camera.OrthographicSize * 2, CameraProjection.Orthographic)
            : new Camera3D(ToGl(pos), ToGl(pos + t.Forward), ToGl(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(view);
        SetFrameUniforms(camera, registry, settings);

        var frustum = new Frustum(camera);
        var rooms = occlusion != null && camera.UseOcclusionCulling && occlusion.Areas.Count > 0 ? occlusion.ViewFrom(camera) : null;
        var mask = camera.CullingMask;
        pass++;
        drawOrder.Clear();
        transparent.Clear();
        foreach (var r in registry.Renderers)
        {
            if (r.Mesh == null || r.Material == null || r.Mesh.VertexCount == 0) continue;
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var b = r.WorldBounds;
            if (!frustum.Sees(b.Center, b.Extents.Length())) continue;
            if (rooms != null && !rooms.Sees(b))
            {
                OccludedRenderers++;
                continue;
            }
            VisibleRenderers++;
            if (r.Material.Transparent)
            {
                transparent.Add((r, Vector3.DistanceSquared(b.Center, pos)));
                continue;
            }
            if (!groups.TryGetValue(r.Material, out var group)) groups[r.Material] = group = new Group(r.Material);
            if (group.Pass != pass)
            {
                group.Pass = pass;
                group.Items.Clear();
                group.Key = float.MaxValue;
                drawOrder.Add(group);
            }
            // Near and small first, so the depth test spares the pixels behind them (the ground goes last).
            var key = Vector3.Distance(b.Center, pos) + b.Extents.Length();
            group.Items.Add((r, key));
            group.Key = MathF.Min(group.Key, key);
        }

        drawOrder.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var group in drawOrder)
        {
            BindMaterial(group.Material);
            group.Items.Sort(static (a, b) => a.key.CompareTo(b.key));
            foreach (var (r, _) in group.Items) DrawRenderer(r);
            if (group.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }

        DrawParticles(camera, registry, settings);

        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            foreach (var (r, _) in transparent)
            {
                BindMaterial(r.Material!);
                DrawRenderer(r);
                if (r.Material!.DoubleSided) Rlgl.EnableBackfaceCulling();
            }
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var gpu = Gpu(r.Mesh!);
        // Engine row-vector matrix, mirrored into GL space, transposed into raylib's layout.
        var model = Matrix4x4.Transpose(r.Transform.LocalToWorld * MirrorZ);
        lightmaps.Bind(r, ref material);
        Raylib.DrawMesh(gpu, material, model);
        DrawCalls++;
    }

    private void BindMaterial(Frostline.Engine.Rendering.Material m)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRaylib(m.Color);
        map->Texture = m.MainTexture != null ? Gpu(m.MainTexture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var emission = new Vector3(m.EmissionColor.R, m.EmissionColor.G, m.EmissionColor.B) * m.EmissionStrength;
        Raylib.SetShaderValue(shader, loc.Emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, loc.TexScale, m.TextureScale, ShaderUniformDataType.Vec2);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
    }

    private void SetFrameUniforms(Camera camera, RenderRegistry registry, RenderSettings settings)
    {
        var camPos = camera.Transform.Position;
        Raylib.SetShaderValue(shader, loc.ViewPos, ToGl(camPos), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.Ambient, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.FogOn, settings.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, loc.FogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.FogStart, settings.FogStartDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.FogEnd, settings.FogEndDistance, ShaderUniformDataType.Float);

        Light? sun = null, spot = null;
        var spotDist = float.MaxValue;
        pointCandidates.Clear();
        foreach (var l in registry.Lights)
        {
            if (l.Intensity <= 0) continue;
            switch (l.Type)
            {
                case LightType.Directional:
                    if (sun == null || l.Intensity > sun.Intensity) sun = l;
                    break;
                case LightType.Spot:
                    var d = Vector3.Distance(l.Transform.Position, camPos);
                    if (d < spotDist) (spot, spotDist) = (l, d);
                    break;
                default:
                    var score = Vector3.Distance(l.Transform.Position, camPos) - l.Range;
                    if (score < camera.FarClipPlane) pointCandidates.Add((l, score));
                    break;
            }
        }

        Raylib.SetShaderValue(shader, loc.DirDirection, sun != null ? Vector3.Normalize(ToGl(sun.Transform.Forward)) : -Vector3.UnitY, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.DirColor, sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero, ShaderUniformDataType.Vec3);

        // The nearest lights win the few slots the shader has.
        pointCandidates.Sort((a, b) => a.score.CompareTo(b.score));
        var n = Math.Min(pointCandidates.Count, Shaders.MaxPointLights);
        lightmaps.SetLiveLights(lightmaps.PutLiveLightsFirst(pointCandidates, n));
        for (var i = 0; i < n; i++)
        {
            var l = pointCandidates[i].l;
            pointPos[i] = ToGl(l.Transform.Position);
            pointColor[i] = Rgb(l.Color) * l.Intensity;
            pointRange[i] = MathF.Max(l.Range, 0.01f);
        }
        Raylib.SetShaderValue(shader, loc.PointCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(shader, loc.PointPos, pointPos, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(shader, loc.PointColor, pointColor, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(shader, loc.PointRange, pointRange, ShaderUniformDataType.Float, n);
        }

        Raylib.SetShaderValue(shader, loc.SpotOn, spot != null ? 1 : 0, ShaderUniformDataType.Int);
        if (spot != null)
        {
            var half = Math.Clamp(spot.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
            Raylib.SetShaderValue(shader, loc.SpotPos, ToGl(spot.Transform.Position), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.SpotDir, Vector3.Normalize(ToGl(spot.Transform.Forward)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.SpotColor, Rgb(spot.Color) * spot.Intensity, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, loc.SpotRange, MathF.Max(spot.Range, 0.01f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.SpotCosOuter, MathF.Cos(half), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.SpotCosInner, MathF.Cos(half * 0.75f), ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sky gradient behind everything: horizon colour at the horizon line, the top colour overhead.</summary>
    private static void DrawSky(Camera camera, RenderSettings settings, int width, int height)
    {
        var horizon = settings.SkyHorizonColor;
        Raylib.ClearBackground(ToRaylib(horizon));
        var f = camera.Transform.Forward;
        var pitchUp = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        var halfFov = camera.FieldOfView * 0.5f * MathUtil.Deg2Rad;
        // Screen row of the horizon: where a level direction lands for this pitch.
        var ndc = -MathF.Tan(pitchUp) / MathF.Tan(halfFov);
        var horizonY = (int)((1 - ndc) * 0.5f * height);
        if (horizonY <= 0) return;
        var topElevation = pitchUp + halfFov;
        var topColor = EColor.Lerp(horizon, settings.SkyTopColor, Math.Clamp(topElevation / (60f * MathUtil.Deg2Rad), 0f, 1f));
        Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(horizonY, height), ToRaylib(topColor), ToRaylib(horizon));
    }

    private void DrawParticles(Camera camera, RenderRegistry registry, RenderSettings settings)
    {
        if (registry.Emitters.Count == 0) return;
        var t = camera.Transform;
        var right = ToGl(t.Right);
        var up = ToGl(t.Up);
        var camPos = t.Position;
        var fogColor = settings.FogColor;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(flake.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var e in registry.Emitters)
        {
            foreach (ref readonly var p in e.Particles)
            {
                var life = p.Age / p.Lifetime;
                var alpha = p.Color.A * Math.Clamp((1 - life) * 4f, 0f, 1f) * Math.Clamp(life * 8f, 0f, 1f);
                var c = EColor.Lerp(p.Color, fogColor, settings.FogFactor(Vector3.Distance(p.Position, camPos)));
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(alpha));
                var centre = ToGl(p.Position);
                var r = right * p.Size;
                var u = up * p.Size;
                Rlgl.TexCoord2f(0, 1);
                Vertex(centre - r - u);
                Rlgl.TexCoord2f(1, 1);
                Vertex(centre + r - u);
                Rlgl.TexCoord2f(1, 0);
                Vertex(centre + r + u);
                Rlgl.TexCoord2f(0, 0);
                Vertex(centre - r + u);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private RMesh Gpu(EMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry) && entry.version == mesh.Version)
        {
            meshes[mesh] = entry with { lastUsed = frame };
            return entry.gpu;
        }
        if (meshes.ContainsKey(mesh)) Raylib.UnloadMesh(entry.gpu);
        var gpu = Upload(mesh);
        meshes[mesh] = (gpu, mesh.Version, frame);
        return gpu;
    }

    private static RMesh Upload(EMesh mesh)
    {
        // 16-bit indices: bigger meshes are sent as plain triangle lists.
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        var count = indexed ? mesh.VertexCount : mesh.TriangleCount * 3;
        var gpu = new RMesh(count, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        var colors = mesh.Colors;
        if (colors != null) gpu.AllocColors();
        var uvs2 = mesh.Uvs2;
        if (uvs2 != null) gpu.AllocTexCoords2();
        var uv2 = uvs2 != null ? gpu.TexCoords2As<Vector2>() : default;
        if (indexed) gpu.AllocIndices();
        var pos = gpu.VerticesAs<Vector3>();
        var nor = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var col = colors != null ? gpu.ColorsAs<RColor>() : default;
        var src = mesh.Indices;
        for (var i = 0; i < count; i++)
        {
            // Non-indexed: vertex i is corner i % 3 of triangle i / 3, corners swapped for winding.
            var v = indexed ? i : src[i - i % 3 + (i % 3 == 0 ? 0 : 3 - i % 3)];
            pos[i] = mesh.Vertices[v];
            nor[i] = mesh.Normals[v];
            uv[i] = mesh.Uvs[v];
            if (colors != null) col[i] = ToRaylib(colors[v]);
            if (uvs2 != null) uv2[i] = uvs2[v];
        }
        if (indexed)
        {
            var idx = gpu.IndicesAs<ushort>();
            for (var t = 0; t < src.Count; t += 3)
            {
                idx[t] = (ushort)src[t];
                idx[t + 1] = (ushort)src[t + 2];
                idx[t + 2] = (ushort)src[t + 1];
            }
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public Texture2D Gpu(ETexture texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.version == texture.Version)
        {
            textures[texture] = entry with { lastUsed = frame };
            return entry.gpu;
        }
        if (textures.ContainsKey(texture)) Raylib.UnloadTexture(entry.gpu);
        var pixels = texture.Pixels;
        var data = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(data, pixels.Length));
        var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Filter == Frostline.Engine.Rendering.TextureFilter.Bilinear)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Point);
        }
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        textures[texture] = (gpu, texture.Version, frame);
        return gpu;
    }

    /// <summary>
    /// Frees GPU copies that no enabled renderer uses any more and nothing drew for a while
    /// (meshes and textures of unloaded scenes). Ones merely out of view stay.
    /// </summary>
    private void Evict(RenderRegistry registry)
    {
        foreach (var (m, g) in groups.ToArray())
            if (pass - g.Pass > EvictAfterFrames) groups.Remove(m);
        var liveMeshes = new HashSet<EMesh>(ReferenceEqualityComparer.Instance);
        var liveTextures = new HashSet<ETexture>(ReferenceEqualityComparer.Instance);
        foreach (var r in registry.Renderers)
        {
            if (r.Mesh != null) liveMeshes.Add(r.Mesh);
            if (r.Material?.MainTexture is { } t) liveTextures.Add(t);
        }
        foreach (var (m, e) in meshes.ToArray())
            if (frame - e.lastUsed > EvictAfterFrames && !liveMeshes.Contains(m))
            {
                Raylib.UnloadMesh(e.gpu);
                meshes.Remove(m);
            }
        // UI images are drawn through the same cache, so a texture is kept while anything drew it lately.
        foreach (var (t, e) in textures.ToArray())
            if (frame - e.lastUsed > EvictAfterFrames && !liveTextures.Contains(t))
            {
                Raylib.UnloadTexture(e.gpu);
                textures.Remove(t);
            }
        var liveTargets = new HashSet<RenderTexture>(ReferenceEqualityComparer.Instance);
        foreach (var c in registry.Cameras)
            if (c.TargetTexture is { } rt) liveTargets.Add(rt);
        foreach (var (t, e) in renderTextures.ToArray())
            if (frame - e.lastUsed > EvictAfterFrames && !liveTargets.Contains(t))
            {
                Raylib.UnloadRenderTexture(e.gpu);
                renderTextures.Remove(t);
            }
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.gpu);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.gpu);
        foreach (var e in renderTextures.Values) Raylib.UnloadRenderTexture(e.gpu);
        meshes.Clear();
        textures.Clear();
        renderTextures.Clear();
        Raylib.UnloadTexture(flake);
        lightmaps.Dispose();
        Raylib.UnloadShader(shader);
    }

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    public static RColor ToRaylib(EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>The visible renderers of one material this frame.</summary>
    private sealed class Group
    {
        public Group(Frostline.Engine.Rendering.Material material) => Material = material;
        public Frostline.Engine.Rendering.Material Material { get; }
        public List<(MeshRenderer r, float key)> Items { get; } = new();
        public float Key;
        public int Pass = -1;
    }

    /// <summary>View frustum in engine space, for culling by bounding sphere.</summary>
    private readonly struct Frustum
    {
        private readonly Matrix4x4 toCamera;
        private readonly float near, far;
        private readonly Vector3 right, left, top, bottom;

        private readonly bool orthographic;
        private readonly float halfWidth, halfHeight;

        public Frustum(Camera c)
        {
            toCamera = c.WorldToCamera;
            near = c.NearClipPlane;
            far = c.FarClipPlane;
            orthographic = c.Orthographic;
            halfHeight = c.OrthographicSize;
            halfWidth = c.OrthographicSize * c.Aspect;
            var tanY = MathF.Tan(c.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            var tanX = tanY * c.Aspect;
            right = Vector3.Normalize(new Vector3(1, 0, -tanX));
            left = Vector3.Normalize(new Vector3(-1, 0, -tanX));
            top = Vector3.Normalize(new Vector3(0, 1, -tanY));
            bottom = Vector3.Normalize(new Vector3(0, -1, -tanY));
        }

        public bool Sees(Vector3 centre, float radius)
        {
            var p = Vector3.Transform(centre, toCamera);
            if (p.Z + radius < near || p.Z - radius > far) return false;
            if (orthographic) return MathF.Abs(p.X) < halfWidth + radius && MathF.Abs(p.Y) < halfHeight + radius;
            return Vector3.Dot(p, right) < radius && Vector3.Dot(p, left) < radius
                && Vector3.Dot(p, top) < radius && Vector3.Dot(p, bottom) < radius;
        }
    }

    private sealed class Locations
    {
        public readonly int ViewPos, Ambient, Emission, Unlit, TexScale, DirDirection, DirColor, PointCount, PointPos, PointColor,
            PointRange, SpotOn, SpotPos, SpotDir, SpotColor, SpotRange, SpotCosOuter, SpotCosInner, FogOn, FogColor, FogStart, FogEnd;

        public Locations(Shader s)
        {
            int L(string name) => Raylib.GetShaderLocation(s, name);
            ViewPos = L("viewPos");
            Ambient = L("ambient");
            Emission = L("emission");
            Unlit = L("unlit");
            TexScale = L("texScale");
            DirDirection = L("dirDirection");
            DirColor = L("dirColor");
            PointCount = L("pointCount");
            PointPos = L("pointPos");
            PointColor = L("pointColor");
            PointRange = L("pointRange");
            SpotOn = L("spotOn");
            SpotPos = L("spotPos");
            SpotDir = L("spotDir");
            SpotColor = L("spotColor");
            SpotRange = L("spotRange");
            SpotCosOuter = L("spotCosOuter");
            SpotCosInner = L("spotCosInner");
            FogOn = L("fogOn");
            FogColor = L("fogColor");
            FogStart = L("fogStart");
            FogEnd = L("fogEnd");
        }
    }
}
