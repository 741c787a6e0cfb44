/*
 * Renders a world's cameras through raylib, keeping GPU copies of meshes, textures and render
 * textures that are uploaded on first use and again when their version changes. Draw picks the
 * frame's features and shader variant, renders the texture cameras, then the shadow maps, then the
 * screen cameras with optional bloom. DrawCamera sets the uniforms, culls, and draws opaque
 * groups, particles and transparent renderers in that order. One raylib material and one set of
 * light arrays are shared by the lit draws, so the binding steps must run before the draw that
 * relies on them. Evict and Dispose release the copies.
 */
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
    /// <summary>
    /// Serves as the gap between sweeps and as the age limit. A mesh last drawn in frame 599 goes
    /// in the sweep at frame 1200, one last drawn in frame 600 waits until 1800, so an unused copy
    /// lives 601 to 1200 frames.
    /// </summary>
    private const int EvictAfterFrames = 600;

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents keep separate copies. The
    /// version tells whether the copy is out of date, and lastUsed feeds Evict.
    /// </summary>
    private readonly Dictionary<EMesh, (RMesh gpu, int version, int lastUsed)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, (Texture2D gpu, int version, int lastUsed)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, (RenderTexture2D gpu, int lastUsed)> renderTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Frostline.Engine.Rendering.Material, Group> groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> drawOrder = new();
    /// <summary>
    /// Counts DrawCamera calls, not frames. A group whose Pass differs from it still holds the list
    /// of an earlier camera.
    /// </summary>
    private int pass;
    private readonly List<(MeshRenderer r, float dist)> transparent = new();
    private readonly List<(Light l, float score)> pointCandidates = new();
    /// <summary>
    /// The subset of lights packed for the renderer being drawn. The framePoint arrays below hold
    /// the camera's whole choice, from which UsePointLightsOf fills these.
    /// </summary>
    private readonly Vector3[] pointPos = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[Shaders.MaxPointLights];
    private readonly float[] pointRange = new float[Shaders.MaxPointLights];
    /// <summary>
    /// Engine-space positions for the distance test against bounds; framePointPos holds the same
    /// lights mirrored for the shader.
    /// </summary>
    private readonly Vector3[] framePointWorld = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] framePointPos = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] framePointColor = new Vector3[Shaders.MaxPointLights];
    private readonly float[] framePointRange = new float[Shaders.MaxPointLights];
    private int framePoints;
    /// <summary>
    /// How many of the leading framePoint entries are lights missing from the bake.
    /// </summary>
    private int frameLive;
    /// <summary>
    /// One bit per framePoint entry, for the set last sent to the shader. -1 means nothing sent
    /// yet; it can't match a real set as long as there are fewer than 32 slots.
    /// </summary>
    private int drawnLightMask = -1;
    // The lighting shader in use: the variant of this frame's features, or the plain one.
    private Shader shader;
    private Raylib_cs.Material material;
    private Locations loc;
    /// <summary>
    /// A null value records a variant the GL refused, so it is not compiled again on each frame
    /// that asks for it.
    /// </summary>
    private readonly Dictionary<(bool normal, bool spot, bool sun), (Shader shader, Locations loc, LightmapShading lightmaps)?> variants = new();
    private readonly Shader basicShader;
    private readonly Locations basicLoc;
    private readonly LightmapShading basicLightmaps;

    // The baked light of the shader in use (each variant keeps its own uniforms).
    private LightmapShading lightmaps;
    private readonly Texture2D flake;
    private int frame;

    // The full look's pieces; each is left out on a GL that refuses it, never the picture.
    private readonly bool fullShader;
    private readonly Shader depthShader;
    private Raylib_cs.Material depthMaterial;
    private readonly bool depthOk;
    private readonly Shader flatShader;
    private readonly bool flatOk;
    private readonly GradeLocations flatLoc;
    private readonly float maxAnisotropy;
    /// <summary>
    /// Cleared by Map when a shadow map can't be made. From the next frame on, Within then sets
    /// both shadow sizes to 0.
    /// </summary>
    private bool shadowsPossible = true;
    private ShadowMap? spotMap, sunMap;
    private readonly BloomPass bloom = new();
    private RenderFeatures features = RenderFeatures.Plain;
    /// <summary>
    /// The level the cached textures currently have; textures uploaded later take it over in Gpu.
    /// </summary>
    private int appliedAnisotropy = 1;
    /// <summary>
    /// The lights whose maps were drawn this frame. SetFrameUniforms compares its own choice with
    /// them, since another camera may stand nearer to a different spot light.
    /// </summary>
    private Light? shadowSpot, shadowSun;
    private readonly List<MeshRenderer> casters = new();

    public SceneRenderer()
    {
        // The fallback is compiled first, and its failure is the one that stops the renderer.
        // Failures further down switch features off instead.
        basicShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.BasicFragment);
        if (!Valid(basicShader)) throw new InvalidOperationException("The lighting shader did not compile (OpenGL 3.3 is needed)");
        basicLoc = new Locations(basicShader);
        basicLightmaps = new LightmapShading(basicShader);
        fullShader = Variant(false, false, false) != null;
        if (!fullShader) Console.Error.WriteLine("warning: the lighting shader did not compile on this GL; drawing without shadows, normal maps and grade");
        (shader, loc, lightmaps) = fullShader ? Variant(false, false, false)!.Value : (basicShader, basicLoc, basicLightmaps);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        depthShader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // Depends on fullShader too: without it the frame runs on the plain features, which have
        // no shadows to draw.
        depthOk = fullShader && Valid(depthShader);
        depthMaterial = Raylib.LoadMaterialDefault();
        if (depthOk) depthMaterial.Shader = depthShader;
        // A null vertex source makes raylib use its default vertex shader, the one its 2D and
        // batch drawing expects.
        flatShader = Raylib.LoadShaderFromMemory(null, Shaders.Flat);
        flatOk = fullShader && Valid(flatShader);
        flatLoc = new GradeLocations(flatShader);
        maxAnisotropy = GlCapabilities.MaxAnisotropy();

        // A soft round dot, so particles read as flakes and sparks instead of squares.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.1f, RColor.White, new RColor(255, 255, 255, 0));
        flake = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(flake, Raylib_cs.TextureFilter.Bilinear);
    }

    /// <summary>
    /// raylib hands back its own default shader when a program fails to build, so a usable id alone
    /// doesn't prove success. The comparison catches that case.
    /// </summary>
    private static bool Valid(Shader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The lighting shader with these steps compiled in, made on first use; null when this GL refuses it.</summary>
    private (Shader shader, Locations loc, LightmapShading lightmaps)? Variant(bool normal, bool spot, bool sun)
    {
        if (variants.TryGetValue((normal, spot, sun), out var made)) return made;
        var s = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.Lit(normal, spot, sun));
        if (!Valid(s))
        {
            // The default shader is left alone because raylib itself still draws with it.
            if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(s);
            variants[(normal, spot, sun)] = null;
            return null;
        }
        // The shadow maps ride on material slots raylib binds itself (3 and 4, see Shaders).
        s.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(s, "spotShadowMap");
        s.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(s, "sunShadowMap");
        made = (s, new Locations(s), new LightmapShading(s));
        variants[(normal, spot, sun)] = made;
        return made;
    }

    /// <summary>Switches to the variant of this frame's features; one that does not compile leaves the plain look, once said.</summary>
    private void UseVariant()
    {
        // Called only when fullShader is true, so the variant without extra steps is known to
        // exist and the fallback below can't be null.
        var v = Variant(features.NormalMaps, features.SpotShadows, features.SunShadows);
        if (v == null)
        {
            Console.Error.WriteLine("warning: the lighting shader for this quality did not compile on this GL; drawing the plain look");
            // Stores the plain variant under the refused key. The next frame's lookup then
            // succeeds, and the warning isn't printed again.
            variants[(features.NormalMaps, features.SpotShadows, features.SunShadows)] = Variant(false, false, false);
            // Grade, vignette and bloom are carried over because they are not part of the
            // variant's key.
            features = RenderFeatures.Plain with { Grade = features.Grade, Vignette = features.Vignette, Bloom = features.Bloom };
            v = Variant(false, false, false);
        }
        (shader, loc, lightmaps) = v!.Value;
        // DrawMesh takes its program from the material, while the uniforms are set through the
        // shader field. The two have to change together.
        material.Shader = shader;
    }

    /// <summary>What this frame draws: the stored quality's look, within what the GL can do.</summary>
    public RenderFeatures Features => features;

    /// <summary>Draw calls issued in the last frame (for the statistics overlay).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>
    /// Summed over the texture cameras as well as the screen ones, so a renderer seen by two
    /// cameras counts twice.
    /// </summary>
    public int VisibleRenderers { get; private set; }

    /// <summary>Draw calls into shadow maps in the last frame.</summary>
    public int ShadowDrawCalls { get; private set; }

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
        // Advances even when there is nothing to draw; the ages in the caches are measured against
        // it.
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
        var occlusion = world.TryGetSystem<OcclusionCulling>(out var o) ? o : null;
        // OrderBy is stable, so cameras of equal depth keep the registry's order.
        var cameras = registry.Cameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        // Read from the settings on each frame, so a changed quality shows in the next one without
        // a restart.
        features = fullShader
            ? RenderFeatures.For(Frostline.Game.Persistence.SettingsManager.Default.Quality).Within(maxAnisotropy, depthOk && shadowsPossible)
            : RenderFeatures.Plain;
        // Touches the cached textures just when the level changes, not on each frame.
        if (features.Anisotropy != appliedAnisotropy) ApplyFiltering(features.Anisotropy);
        if (fullShader) UseVariant();
        // Has to follow UseVariant, which may have swapped in another variant's lightmaps object.
        lightmaps.BeginFrame(world);

        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is not { } target || shownTextures == null || !shownTextures.Contains(target)) continue;
            // Fetched before BeginTextureMode: making the picture opens and closes a texture mode
            // of its own, and closing it would send the camera's drawing to the screen.
            var gpu = Gpu(target);
            // The texture camera's calls are moved to their own count: starting from 0, a map
            // costing 12 calls leaves TextureDrawCalls at 12 and DrawCalls back at 0.
            var before = DrawCalls;
            Raylib.BeginTextureMode(gpu);
            DrawCamera(camera, registry, settings, occlusion, target.Width, target.Height, clear: true, mainView: false);
            Raylib.EndTextureMode();
            TextureDrawCalls += DrawCalls - before;
            DrawCalls = before;
        }

        // Shadow maps are drawn once, from the lights round the first camera on the screen.
        ShadowDrawCalls = 0;
        var main = cameras.FirstOrDefault(c => c.TargetTexture == null);
        // Comes before bloom and the screen cameras because DrawCasters ends a texture mode, which
        // points drawing back at the screen.
        if (main != null) DrawShadowMaps(main, registry);
        // The order of the tests matters: Begin runs only when bloom is wanted and a screen camera
        // exists, and Finish below runs only if Begin agreed.
        var bloomOn = features.Bloom && main != null && bloom.Begin(width, height);

        var first = true;
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture != null) continue;
            // Only the first screen camera clears. Those of higher depth draw over its picture.
            DrawCamera(camera, registry, settings, occlusion, width, height, clear: first, mainView: true);
            first = false;
        }
        // Still true when no camera draws to the screen, which would otherwise keep old contents.
        if (first) Raylib.ClearBackground(RColor.Black);
        // Bloom grows with the darkness of the scene: 0 gives a strength of 0.2, 0.5 gives 0.6 and
        // 1 gives the full 1.0.
        if (bloomOn) bloom.Finish(width, height, 0.2f + 0.8f * ColorGrade.Darkness(settings));
        if (frame % EvictAfterFrames == 0) Evict(registry);
    }

    /// <summary>The GPU picture of a render texture, made on first use at the texture's size.</summary>
    public RenderTexture2D Gpu(RenderTexture texture)
    {
        // There is no version here, unlike meshes and textures: size and filter are read once,
        // when the picture is made.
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

    private void DrawCamera(Camera camera, RenderRegistry registry, RenderSettings settings, OcclusionCulling? occlusion, int width, int height, bool clear, bool mainView)
    {
        var grade = ColorGrade.For(settings);
        // Pictures drawn into a texture keep their corners bright.
        var vignette = mainView ? features.Vignette : 0f;
        if (clear)
        {
            // A clear doesn't run through a shader, so the colour is graded on the CPU to match
            // what the shaders do to the geometry.
            if (camera.ClearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToRaylib(Graded(camera.BackgroundColor, grade)));
            else DrawSky(camera, settings, width, height, grade, vignette);
        }

        var t = camera.Transform;
        var pos = t.Position;
        // Raylib's orthographic "field of view" is the height of the view in metres.
        var view = camera.Orthographic
            ? new Camera3D(ToGl(pos), ToGl(pos + t.Forward), ToGl(t.Up), camera.OrthographicSize * 2, CameraProjection.Orthographic)
            : new Camera3D(ToGl(pos), ToGl(pos + t.Forward), ToGl(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        // BeginMode3D builds its projection from these planes, so they must be set before it.
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(view);
        SetFrameUniforms(camera, registry, settings, mainView);
        SetGrade(shader, loc.Grade, grade, vignette, width, height);
        // Set here even though DrawSky does the same: a camera with a solid background, or one
        // that doesn't clear, skips the sky but still draws particles with this shader.
        if (flatOk) SetGrade(flatShader, flatLoc, grade, vignette, width, height);

        var frustum = new Frustum(camera);
        // Null turns portal culling off for this camera: no such system, the camera opted out, or
        // the scene has no areas.
        var rooms = occlusion != null && camera.UseOcclusionCulling && occlusion.Areas.Count > 0 ? occlusion.ViewFrom(camera) : null;
        var mask = camera.CullingMask;
        pass++;
        drawOrder.Clear();
        transparent.Clear();
        foreach (var r in registry.Renderers)
        {
            if (r.Mesh == null || r.Material == null || r.Mesh.VertexCount == 0) continue;
            // The mask has one bit per layer: layer 3 is drawn when bit 1 << 3 = 8 is set.
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var b = r.WorldBounds;
            // Tests the sphere round the bounding box; its radius is the half diagonal, so extents
            // (3, 4, 0) give 5.
            if (!frustum.Sees(b.Center, b.Extents.Length())) continue;
            if (rooms != null && !rooms.Sees(b))
            {
                OccludedRenderers++;
                continue;
            }
            VisibleRenderers++;
            if (r.Material.Transparent)
            {
                // The square is enough for sorting and saves a root. Transparent renderers skip
                // the groups, since they need one order across materials.
                transparent.Add((r, Vector3.DistanceSquared(b.Center, pos)));
                continue;
            }
            if (!groups.TryGetValue(r.Material, out var group)) groups[r.Material] = group = new Group(r.Material);
            // First renderer of this material for this camera: the old list is emptied and reused.
            // Without the reset, renderers of the previous camera would be drawn again.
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
            // A material is placed by its nearest renderer. Items with keys 12 and 40 put the
            // group at 12, ahead of a ground whose centre is at 0 but whose radius is 100.
            group.Key = MathF.Min(group.Key, key);
        }

        drawOrder.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        // Grouping means one BindMaterial for the whole list, however many renderers share the
        // material.
        foreach (var group in drawOrder)
        {
            BindMaterial(group.Material);
            group.Items.Sort(static (a, b) => a.key.CompareTo(b.key));
            foreach (var (r, _) in group.Items) DrawRenderer(r);
            // BindMaterial switched culling off for this material; left off, the next single-sided
            // one would draw its back faces.
            if (group.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }

        if (flatOk) Raylib.BeginShaderMode(flatShader);
        // Follows the opaque geometry, so the depth test hides particles behind walls.
        DrawParticles(camera, registry, settings);
        if (flatOk) Raylib.EndShaderMode();

        if (transparent.Count > 0)
        {
            // Farthest first, because alpha blending mixes with what is already there. Depth
            // writes are off so these surfaces can't hide one another, while the depth test still
            // hides them behind opaque ones.
            transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            foreach (var (r, _) in transparent)
            {
                // Bound per renderer, since neighbours in distance order may have different
                // materials.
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
        UsePointLightsOf(r);
        // Engine row-vector matrix, mirrored into GL space, transposed into raylib's layout.
        var model = Matrix4x4.Transpose(r.Transform.LocalToWorld * MirrorZ);
        lightmaps.Bind(r, ref material);
        Raylib.DrawMesh(gpu, material, model);
        DrawCalls++;
    }

    /// <summary>
    /// Only the frame's point lights that reach the renderer's bounds go to the shader for it: in
    /// software every light in the loop costs every pixel, and most objects are reached by one or two.
    /// </summary>
    private void UsePointLightsOf(MeshRenderer r)
    {
        var b = r.WorldBounds;
        var radius = b.Extents.Length();
        var mask = 0;
        for (var i = 0; i < framePoints; i++)
        {
            // With a range of 8 and a bounding radius of 2, the light counts when its centre is
            // nearer than 10. Both sides are squared to avoid the root.
            var reach = framePointRange[i] + radius;
            if (Vector3.DistanceSquared(framePointWorld[i], b.Center) < reach * reach) mask |= 1 << i;
        }
        // The uniforms stay in the shader between draws, so neighbours reached by the same lights
        // send nothing.
        if (mask == drawnLightMask) return;
        drawnLightMask = mask;
        // In frame order, so the lights the bake lacks stay in front.
        var k = 0;
        // Packing closes the gaps: mask 101 in binary puts lights 0 and 2 into slots 0 and 1. With
        // frameLive = 1 only light 0 counts as live, and it still leads the packed list.
        var live = 0;
        for (var i = 0; i < framePoints; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            pointPos[k] = framePointPos[i];
            pointColor[k] = framePointColor[i];
            pointRange[k] = framePointRange[i];
            if (i < frameLive) live++;
            k++;
        }
        Raylib.SetShaderValue(shader, loc.PointCount, k, ShaderUniformDataType.Int);
        lightmaps.SetLiveLights(live);
        // The count of 0 is already sent; there are no array entries to follow it.
        if (k == 0) return;
        Raylib.SetShaderValueV(shader, loc.PointPos, pointPos, ShaderUniformDataType.Vec3, k);
        Raylib.SetShaderValueV(shader, loc.PointColor, pointColor, ShaderUniformDataType.Vec3, k);
        Raylib.SetShaderValueV(shader, loc.PointRange, pointRange, ShaderUniformDataType.Float, k);
    }

    private void BindMaterial(Frostline.Engine.Rendering.Material m)
    {
        // The same maps serve each draw, so whatever the previous material left in a slot must be
        // overwritten here.
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRaylib(m.Color);
        // Without a texture raylib's white 1×1 default is used, which leaves the material's colour
        // as it is.
        map->Texture = m.MainTexture != null ? Gpu(m.MainTexture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Not limited to 1: colour (1, 0.5, 0) at strength 2 is sent as (2, 1, 0).
        var emission = new Vector3(m.EmissionColor.R, m.EmissionColor.G, m.EmissionColor.B) * m.EmissionStrength;
        Raylib.SetShaderValue(shader, loc.Emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, loc.TexScale, m.TextureScale, ShaderUniformDataType.Vec2);
        var normal = features.NormalMaps && !m.Unlit && m.NormalMap != null;
        // An empty texture has id 0, which DrawMesh doesn't bind. Without it the last material's
        // normal map would stay in the slot.
        material.Maps[(int)MaterialMapIndex.Normal].Texture = normal ? Gpu(m.NormalMap!) : default;
        Raylib.SetShaderValue(shader, loc.NormalOn, normal ? 1 : 0, ShaderUniformDataType.Int);
        if (normal) Raylib.SetShaderValue(shader, loc.NormalStrength, m.NormalStrength, ShaderUniformDataType.Float);
        // The caller turns culling back on after its draws; this method has no matching end.
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
    }

    private void SetFrameUniforms(Camera camera, RenderRegistry registry, RenderSettings settings, bool mainView)
    {
        var camPos = camera.Transform.Position;
        Raylib.SetShaderValue(shader, loc.ViewPos, ToGl(camPos), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.Ambient, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.FogOn, settings.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, loc.FogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.FogStart, settings.FogStartDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.FogEnd, settings.FogEndDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.HazeDensity, settings.HazeDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.HazeBase, settings.HazeBaseHeight, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.HazeFalloff, settings.HazeFalloff, ShaderUniformDataType.Float);
        // Worked out once per camera: 2 m above the base with a falloff of 2 gives e^-1, about
        // 0.37. The floor of 0.01 prevents a division by zero, and the cap of 50 holds the
        // exponential down when the eye is far below the base.
        var hazeAtEye = MathF.Min(MathF.Exp(-(camPos.Y - settings.HazeBaseHeight) / MathF.Max(settings.HazeFalloff, 0.01f)), 50f);
        Raylib.SetShaderValue(shader, loc.HazeAtEye, hazeAtEye, ShaderUniformDataType.Float);

        var (sun, spot) = MainLights(registry, camPos);
        pointCandidates.Clear();
        foreach (var l in registry.Lights)
        {
            if (l.Intensity <= 0 || l.Type != LightType.Point) continue;
            // Distance to the edge of the light's range, not to its centre: 30 m away with range
            // 10 scores 20, and a negative score means the viewer stands inside it.
            var score = Vector3.Distance(l.Transform.Position, camPos) - l.Range;
            if (score < camera.FarClipPlane) pointCandidates.Add((l, score));
        }
        // The map fits only the light it was drawn from. Texture cameras go without shadows, since
        // the maps were laid out for the main camera.
        var sunShadow = mainView && sun != null && sun == shadowSun && sunMap != null;
        var spotShadow = mainView && spot != null && spot == shadowSpot && spotMap != null;
        Raylib.SetShaderValue(shader, loc.SunShadowOn, sunShadow ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, loc.SpotShadowOn, spotShadow ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, loc.ShadowSoft, features.SoftShadows ? 1 : 0, ShaderUniformDataType.Int);
        // The slots are emptied when a shadow is off, so a map from an earlier camera doesn't stay
        // bound.
        material.Maps[(int)MaterialMapIndex.Roughness].Texture = spotShadow ? spotMap!.Texture : default;
        material.Maps[(int)MaterialMapIndex.Occlusion].Texture = sunShadow ? sunMap!.Texture : default;
        if (spotShadow)
        {
            Raylib.SetShaderValueMatrix(shader, loc.SpotMatrix, spotMap!.ViewProjection);
            // One map texel in texture coordinates: 1 / 1024 for a map of 1024.
            Raylib.SetShaderValue(shader, loc.SpotTexel, 1f / spotMap.Size, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.SpotNear, spotMap.Near, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.SpotFar, spotMap.Far, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.SpotTan, spotMap.TanHalfAngle, ShaderUniformDataType.Float);
        }
        if (sunShadow)
        {
            Raylib.SetShaderValueMatrix(shader, loc.SunMatrix, sunMap!.ViewProjection);
            Raylib.SetShaderValue(shader, loc.SunTexel, 1f / sunMap.Size, ShaderUniformDataType.Float);
            // One map texel in metres: a reach of 80 over 2048 texels is about 0.04, and 60 over
            // 1024 about 0.06.
            Raylib.SetShaderValue(shader, loc.SunWorldTexel, features.SunShadowReach / sunMap.Size, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, loc.SunDepth, sunMap.Far - sunMap.Near, ShaderUniformDataType.Float);
        }

        // Without a sun the direction still has length 1, pointing down, and the black colour
        // below removes its light.
        Raylib.SetShaderValue(shader, loc.DirDirection, sun != null ? Vector3.Normalize(ToGl(sun.Transform.Forward)) : -Vector3.UnitY, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.DirColor, sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero, ShaderUniformDataType.Vec3);

        // The nearest lights win the few slots the shader has.
        pointCandidates.Sort((a, b) => a.score.CompareTo(b.score));
        // The list is sorted by score here, so the cut at MaxPointLights drops the lights whose
        // range lies farthest from the viewer.
        var n = Math.Min(pointCandidates.Count, Shaders.MaxPointLights);
        // Lights not in the bake come first: baked surfaces add only those (see LightmapShading).
        frameLive = lightmaps.PutLiveLightsFirst(pointCandidates, n);
        for (var i = 0; i < n; i++)
        {
            var l = pointCandidates[i].l;
            framePointWorld[i] = l.Transform.Position;
            framePointPos[i] = ToGl(l.Transform.Position);
            framePointColor[i] = Rgb(l.Color) * l.Intensity;
            // The floor keeps a light with range 0 from sending a zero to the shader.
            framePointRange[i] = MathF.Max(l.Range, 0.01f);
        }
        framePoints = n;
        // Forces the next renderer to send its lights: what the shader holds belongs to the
        // previous camera, even if the mask happens to be equal.
        drawnLightMask = -1;

        Raylib.SetShaderValue(shader, loc.SpotOn, spot != null ? 1 : 0, ShaderUniformDataType.Int);
        if (spot != null)
        {
            // SpotAngle is the full cone. 60 degrees gives a half of 30, so the outer cosine is
            // 0.866 and the inner one, at 22.5 degrees, 0.924. The clamp keeps the half angle
            // below 90.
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
    private void DrawSky(Camera camera, RenderSettings settings, int width, int height, ColorGrade grade, float vignette)
    {
        var horizon = settings.SkyHorizonColor;
        var f = camera.Transform.Forward;
        // Rounding can leave Y slightly beyond 1, where Asin gives NaN; the clamp prevents that.
        var pitchUp = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        var halfFov = camera.FieldOfView * 0.5f * MathUtil.Deg2Rad;
        // Screen row of the horizon: where a level direction lands for this pitch.
        var ndc = -MathF.Tan(pitchUp) / MathF.Tan(halfFov);
        // Looking level gives ndc 0 and the middle row. Looking up 15 degrees with a 60 degree
        // view gives ndc -0.464, so at 720 rows the horizon drops to row 527. When it lies off the
        // screen it is held at the edge.
        var horizonY = Math.Clamp((int)((1 - ndc) * 0.5f * height), 0, height);
        var topElevation = pitchUp + halfFov;
        // The colour at the top edge depends on how high that edge looks: level with a 60 degree
        // view it is 30 degrees up, half way to the top colour. From 60 degrees on it is the top
        // colour itself.
        var topColor = EColor.Lerp(horizon, settings.SkyTopColor, Math.Clamp(topElevation / (60f * MathUtil.Deg2Rad), 0f, 1f));
        // Without the flat shader the sky is drawn ungraded, straight from the settings' colours.
        if (!flatOk)
        {
            Raylib.ClearBackground(ToRaylib(horizon));
            if (horizonY > 0) Raylib.DrawRectangleGradientV(0, 0, width, horizonY, ToRaylib(topColor), ToRaylib(horizon));
            return;
        }
        // Drawn through the grading shader, so the sky takes the same grade and vignette as the ground.
        Raylib.ClearBackground(ToRaylib(Graded(horizon, grade)));
        // The sky comes before DrawCamera sets the grade, so without this call it would use the
        // values of the previous camera.
        SetGrade(flatShader, flatLoc, grade, vignette, width, height);
        Raylib.BeginShaderMode(flatShader);
        // Below the horizon the graded clear colour stands: the ground covers it, and a software GL pays for every pixel filled.
        if (horizonY > 0) Raylib.DrawRectangleGradientV(0, 0, width, horizonY, ToRaylib(topColor), ToRaylib(horizon));
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// The CPU side of the grade, for clear colours. Alpha passes through unchanged.
    /// </summary>
    private EColor Graded(EColor c, ColorGrade grade)
    {
        if (!features.Grade) return c;
        var g = grade.Apply(new Vector3(c.R, c.G, c.B));
        return new EColor(g.X, g.Y, g.Z, c.A);
    }

    private void SetGrade(Shader s, GradeLocations at, ColorGrade grade, float vignette, int width, int height)
    {
        Raylib.SetShaderValue(s, at.On, features.Grade ? 1 : 0, ShaderUniformDataType.Int);
        // With the grade off just the switch is sent. The vignette travels with the grade, so it
        // isn't updated either.
        if (!features.Grade) return;
        Raylib.SetShaderValue(s, at.Tint, grade.Tint, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, at.Saturation, grade.Saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, at.Lift, grade.Lift, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, at.Shoulder, grade.Shoulder, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, at.Vignette, vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, at.ScreenSize, new Vector2(width, height), ShaderUniformDataType.Vec2);
    }

    /// <summary>The strongest directional light, and the spot light nearest the viewer (the flashlight).</summary>
    private static (Light? sun, Light? spot) MainLights(RenderRegistry registry, Vector3 camPos)
    {
        Light? sun = null, spot = null;
        var spotDist = float.MaxValue;
        // Ties go to the light listed first, as both comparisons are strict. Shadow maps and frame
        // uniforms both choose through this method, so the same viewpoint leads to the same
        // lights.
        foreach (var l in registry.Lights)
        {
            // A light at zero intensity counts as off, so a switched-off flashlight can't take the
            // spot from a lit one.
            if (l.Intensity <= 0) continue;
            if (l.Type == LightType.Directional)
            {
                if (sun == null || l.Intensity > sun.Intensity) sun = l;
            }
            else if (l.Type == LightType.Spot)
            {
                var d = Vector3.Distance(l.Transform.Position, camPos);
                if (d < spotDist) (spot, spotDist) = (l, d);
            }
        }
        return (sun, spot);
    }

    private void DrawShadowMaps(Camera camera, RenderRegistry registry)
    {
        var (sun, spot) = MainLights(registry, camera.Transform.Position);
        // Cleared again below when no map can be had; SetFrameUniforms then leaves the shadow off
        // instead of reading an outdated map.
        shadowSpot = features.SpotShadows && spot != null ? spot : null;
        shadowSun = features.SunShadows && sun != null ? sun : null;
        if (shadowSpot != null && Map(ref spotMap, features.SpotShadowSize) is { } sm) DrawSpotShadow(sm, shadowSpot, camera, registry);
        else shadowSpot = null;
        if (shadowSun != null && Map(ref sunMap, features.SunShadowSize) is { } dm) DrawSunShadow(dm, shadowSun, camera, registry);
        else shadowSun = null;
    }

    /// <summary>The map of this size, made or remade as needed; none (for good) when the GL cannot draw one.</summary>
    private ShadowMap? Map(ref ShadowMap? map, int size)
    {
        // The size changes with the quality: going from High to Ultra remakes the sun's map from
        // 1024 to 2048, and the old one is disposed first.
        if (map != null && map.Size == size) return map;
        map?.Dispose();
        map = ShadowMap.Create(size);
        if (map == null)
        {
            shadowsPossible = false;
            Console.Error.WriteLine("warning: this GL cannot draw into a depth texture; no shadows");
        }
        return map;
    }

    private void DrawSpotShadow(ShadowMap map, Light spot, Camera camera, RenderRegistry registry)
    {
        var t = spot.Transform;
        var pos = t.Position;
        var dir = t.Forward;
        var half = Math.Clamp(spot.SpotAngle, 1f, 170f) * 0.5f * MathUtil.Deg2Rad;
        // At least 0.5, so the far plane stays beyond the near plane at 0.1.
        var range = MathF.Max(spot.Range, 0.5f);
        casters.Clear();
        foreach (var r in registry.Renderers)
            if (Casts(r, camera) && ShadowCasters.InSpot(r.WorldBounds, pos, dir, half, range)) casters.Add(r);
        // Four degrees wider than the cone, so its rim falls inside the map: a 60 degree light is
        // drawn with 64. The clamp at 170 keeps the sum at 174 or less, under the 180 a
        // perspective can't reach.
        var fovy = half * 2 * MathUtil.Rad2Deg + 4f;
        // Taken from the widened angle, because the shader's value has to match the projection the
        // map was drawn with.
        map.TanHalfAngle = MathF.Tan(fovy * 0.5f * MathUtil.Deg2Rad);
        var view = new Camera3D(ToGl(pos), ToGl(pos + dir), ToGl(t.Up), fovy, CameraProjection.Perspective);
        DrawCasters(map, view, 0.1f, range);
    }

    private void DrawSunShadow(ShadowMap map, Light sun, Camera camera, RenderRegistry registry)
    {
        var reach = features.SunShadowReach;
        var texel = reach / map.Size;
        // GL space from here on. The square follows the viewer a texel at a time, so shadow edges hold still.
        var f = Vector3.Normalize(ToGl(sun.Transform.Forward));
        var back = -f;
        // With the sun within about 18 degrees of vertical, the cross product with Y would shrink
        // towards zero length and the axes would become unsteady, so Z takes its place.
        var upRef = MathF.Abs(back.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(upRef, back));
        var up = Vector3.Cross(back, right);
        // The square is moved 35% of its reach ahead, where the camera looks. With a reach of 80
        // that is 28 m, which leaves 12 m of cover behind a level view.
        var eye = ToGl(camera.Transform.Position + camera.Transform.Forward * reach * 0.35f);
        var x = MathF.Round(Vector3.Dot(eye, right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(eye, up) / texel) * texel;
        // Not rounded: shifting along the light's direction doesn't move the picture across the
        // map's texels.
        var z = Vector3.Dot(eye, back);
        var centre = right * x + up * y + back * z;
        // Metres covered on both sides of the centre, towards the sun and away from it, which
        // makes the far plane 240.
        const float depth = 120f;
        casters.Clear();
        foreach (var r in registry.Renderers)
        {
            if (!Casts(r, camera)) continue;
            var b = r.WorldBounds;
            var radius = b.Extents.Length();
            var c = ToGl(b.Center) - centre;
            // Kept when the bounding sphere touches the square: with a reach of 80 and a radius of
            // 2, the centre may lie up to 42 from the middle on both axes.
            if (MathF.Abs(Vector3.Dot(c, right)) > reach * 0.5f + radius || MathF.Abs(Vector3.Dot(c, up)) > reach * 0.5f + radius) continue;
            if (MathF.Abs(Vector3.Dot(c, back)) > depth + radius) continue;
            casters.Add(r);
        }
        // In an orthographic camera the field of view is the height in metres, so the map spans
        // exactly one reach.
        var view = new Camera3D(centre + back * depth, centre, up, reach, CameraProjection.Orthographic);
        DrawCasters(map, view, 1f, depth * 2);
    }

    /// <summary>
    /// There is no test against the camera's view here: an object off the screen can still throw
    /// its shadow into the picture.
    /// </summary>
    private bool Casts(MeshRenderer r, Camera camera) =>
        r.CastShadows && r.Mesh is { VertexCount: > 0 } && r.Material is { Transparent: false, Unlit: false }
        && (camera.CullingMask & (1 << r.SceneObject.Layer)) != 0;

    private void DrawCasters(ShadowMap map, Camera3D view, float near, float far)
    {
        Raylib.BeginTextureMode(map.Target);
        Rlgl.ClearScreenBuffers();
        // Set before BeginMode3D, which reads them, and kept on the map because the shader needs
        // the same two distances.
        Rlgl.SetClipPlanes(near, far);
        map.Near = near;
        map.Far = far;
        Raylib.BeginMode3D(view);
        // Read between BeginMode3D and EndMode3D, as the view's matrices are in force just there.
        // SetFrameUniforms later sends this product to find a point's place in the map.
        map.ViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        foreach (var r in casters)
        {
            // Also refreshes the mesh's age, so a caster outside the view isn't taken for unused.
            var gpu = Gpu(r.Mesh!);
            if (r.Material!.DoubleSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(gpu, depthMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld * MirrorZ));
            if (r.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            ShadowDrawCalls++;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private void DrawParticles(Camera camera, RenderRegistry registry, RenderSettings settings)
    {
        if (registry.Emitters.Count == 0) return;
        var t = camera.Transform;
        var right = ToGl(t.Right);
        var up = ToGl(t.Up);
        var camPos = t.Position;
        var fogColor = settings.FogColor;
        // Particles are still tested against depth but don't write it, so the clear corners of one
        // flake can't cut holes into those behind it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(flake.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var e in registry.Emitters)
        {
            foreach (ref readonly var p in e.Particles)
            {
                var life = p.Age / p.Lifetime;
                // Fades in over the first eighth of the life and out over the last quarter: at
                // 0.05 the factor is 0.4, at 0.5 it is 1, at 0.9 it is 0.4 again.
                var alpha = p.Color.A * Math.Clamp((1 - life) * 4f, 0f, 1f) * Math.Clamp(life * 8f, 0f, 1f);
                // Fog is mixed in on the CPU, with one factor for the whole quad, taken at the
                // particle's centre.
                var c = EColor.Lerp(p.Color, fogColor, settings.FogFactor(Vector3.Distance(p.Position, camPos)));
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(alpha));
                var centre = ToGl(p.Position);
                // Size is half the side of the quad: 0.1 makes a flake 0.2 m wide.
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
        // rlgl only collects the vertices until the batch is flushed. Flushing before the two
        // states are restored makes the quads draw with them off.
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
        // The lookup fills entry even when the version is out of date, so this is the old copy,
        // released before the new one takes its place.
        if (meshes.ContainsKey(mesh)) Raylib.UnloadMesh(entry.gpu);
        var gpu = Upload(mesh);
        meshes[mesh] = (gpu, mesh.Version, frame);
        return gpu;
    }

    private static RMesh Upload(EMesh mesh)
    {
        // 16-bit indices: bigger meshes are sent as plain triangle lists.
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        // Without indices each corner becomes a vertex of its own: a mesh of 100,000 triangles
        // sends 300,000 vertices, repeating those that were shared.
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
            // In a plain list the corners 3, 4, 5 are read as 3, 5, 4. Positions are copied
            // unmirrored, since the model matrix does the mirroring at draw time.
            pos[i] = mesh.Vertices[v];
            nor[i] = mesh.Normals[v];
            uv[i] = mesh.Uvs[v];
            if (colors != null) col[i] = ToRaylib(colors[v]);
            if (uvs2 != null) uv2[i] = uvs2[v];
        }
        if (indexed)
        {
            var idx = gpu.IndicesAs<ushort>();
            // The same swap for indexed meshes: 0, 1, 2 becomes 0, 2, 1. Without it the mirrored
            // triangles would face away and be culled.
            for (var t = 0; t < src.Count; t += 3)
            {
                idx[t] = (ushort)src[t];
                idx[t + 1] = (ushort)src[t + 2];
                idx[t + 2] = (ushort)src[t + 1];
            }
        }
        // False uploads static buffers. A changed mesh gets a new upload through its version and
        // isn't updated in place.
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
        // Taken from raylib's allocator because UnloadImage below frees it there. The pixels must
        // be RGBA at four bytes each, so a 32×32 texture has 4096 bytes.
        var data = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(data, pixels.Length));
        var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Filter == Frostline.Engine.Rendering.TextureFilter.Bilinear)
        {
            // Mip levels blended across distance: walls stay calm far off and sharp up close.
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Trilinear);
            if (appliedAnisotropy > 1) Anisotropy(gpu, appliedAnisotropy);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Point);
        }
        // Repeats so that a TextureScale above 1 tiles the picture instead of stretching its edge.
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        textures[texture] = (gpu, texture.Version, frame);
        return gpu;
    }

    private void ApplyFiltering(int anisotropy)
    {
        // Remembered first, so textures uploaded from now on get the same level. Point-filtered
        // ones are passed over, as they have no mip levels.
        appliedAnisotropy = anisotropy;
        foreach (var (t, e) in textures)
            if (t.Filter == Frostline.Engine.Rendering.TextureFilter.Bilinear) Anisotropy(e.gpu, anisotropy);
    }

    // Surfaces seen at a slant (the floor ahead, a corridor's walls) keep their detail.
    private static void Anisotropy(Texture2D gpu, int level) =>
        Rlgl.TextureParameters(gpu.Id, 0x3000, Math.Max(1, level));

    /// <summary>
    /// Frees GPU copies that no enabled renderer uses any more and nothing drew for a while
    /// (meshes and textures of unloaded scenes). Ones merely out of view stay.
    /// </summary>
    private void Evict(RenderRegistry registry)
    {
        // Measured in passes, so with three cameras a group ages three times as fast as a mesh.
        // Losing one costs little: DrawCamera makes it anew. The loops here run over copies
        // because they remove entries.
        foreach (var (m, g) in groups.ToArray())
            if (pass - g.Pass > EvictAfterFrames) groups.Remove(m);
        // Gathered from the registry, whether in view or not, so turning the camera away doesn't
        // cost an upload on turning back.
        var liveMeshes = new HashSet<EMesh>(ReferenceEqualityComparer.Instance);
        var liveTextures = new HashSet<ETexture>(ReferenceEqualityComparer.Instance);
        foreach (var r in registry.Renderers)
        {
            if (r.Mesh != null) liveMeshes.Add(r.Mesh);
            if (r.Material?.MainTexture is { } t) liveTextures.Add(t);
            if (r.Material?.NormalMap is { } n) liveTextures.Add(n);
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
        // A target that a camera still points to is kept even while the UI doesn't show it.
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
        // These calls reach the GL, so Dispose has to run while the window and its context are
        // still open.
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.gpu);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.gpu);
        foreach (var e in renderTextures.Values) Raylib.UnloadRenderTexture(e.gpu);
        meshes.Clear();
        textures.Clear();
        renderTextures.Clear();
        Raylib.UnloadTexture(flake);
        spotMap?.Dispose();
        sunMap?.Dispose();
        bloom.Dispose();
        // UseVariant may have stored the plain variant under a second key; Distinct keeps it from
        // being unloaded twice.
        foreach (var v in variants.Values.Distinct())
            if (v is { } made)
            {
                made.lightmaps.Dispose();
                Raylib.UnloadShader(made.shader);
            }
        variants.Clear();
        basicLightmaps.Dispose();
        Raylib.UnloadShader(basicShader);
        // A failed compile may have left raylib's default shader here, which is not this class's
        // to unload.
        if (depthShader.Id != 0 && depthShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(depthShader);
        if (flatShader.Id != 0 && flatShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(flatShader);
    }

    /// <summary>
    /// Applying it twice gives the vector back, so it also turns GL space into engine space. It
    /// serves directions as well as positions.
    /// </summary>
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
    /// <summary>
    /// Rounds to the nearest step and limits the result: 0.5 gives 128, 1.2 gives 255 and a
    /// negative value gives 0.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    public static RColor ToRaylib(EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>The visible renderers of one material this frame.</summary>
    private sealed class Group
    {
        public Group(Frostline.Engine.Rendering.Material material) => Material = material;
        public Frostline.Engine.Rendering.Material Material { get; }
        public List<(MeshRenderer r, float key)> Items { get; } = new();
        /// <summary>
        /// The smallest item key so far in the current pass; it sets the group's place in
        /// drawOrder.
        /// </summary>
        public float Key;
        /// <summary>
        /// DrawCamera raises pass to 1 before its first comparison, so a new group never matches
        /// and is set up on first use.
        /// </summary>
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
            // The side planes pass through the eye with normals pointing outwards. At 90 degrees
            // and aspect 1 the right one is (0.707, 0, -0.707). Having length 1, they make the dot
            // products in Sees come out in metres.
            right = Vector3.Normalize(new Vector3(1, 0, -tanX));
            left = Vector3.Normalize(new Vector3(-1, 0, -tanX));
            top = Vector3.Normalize(new Vector3(0, 1, -tanY));
            bottom = Vector3.Normalize(new Vector3(0, -1, -tanY));
        }

        public bool Sees(Vector3 centre, float radius)
        {
            var p = Vector3.Transform(centre, toCamera);
            // In camera space Z grows ahead of the viewer. A sphere that straddles the near or far
            // plane is kept.
            if (p.Z + radius < near || p.Z - radius > far) return false;
            if (orthographic) return MathF.Abs(p.X) < halfWidth + radius && MathF.Abs(p.Y) < halfHeight + radius;
            // At 90 degrees the point (7, 0, 5) lies 1.41 outside the right plane, so it is seen
            // with a radius of 2 but not with 1. Near a corner a sphere just outside can still
            // pass, which costs a draw but loses nothing.
            return Vector3.Dot(p, right) < radius && Vector3.Dot(p, left) < radius
                && Vector3.Dot(p, top) < radius && Vector3.Dot(p, bottom) < radius;
        }
    }

    /// <summary>
    /// Uniform locations belong to one linked program, so each shader variant carries its own set,
    /// and UseVariant swaps it along with the shader.
    /// </summary>
    private sealed class Locations
    {
        public readonly int ViewPos, Ambient, Emission, Unlit, TexScale, DirDirection, DirColor, PointCount, PointPos, PointColor,
            PointRange, SpotOn, SpotPos, SpotDir, SpotColor, SpotRange, SpotCosOuter, SpotCosInner, FogOn, FogColor, FogStart, FogEnd,
            HazeDensity, HazeBase, HazeFalloff, NormalOn, NormalStrength, SpotShadowOn, SpotMatrix, SpotTexel,
            SunShadowOn, SunMatrix, SunTexel, SunWorldTexel, ShadowSoft, SpotNear, SpotFar, SpotTan, SunDepth, HazeAtEye;
        public readonly GradeLocations Grade;

        public Locations(Shader s)
        {
            // The names must match the shader source exactly. One the program lacks, or that its
            // compiler dropped as unused, gives -1, and setting it has no effect.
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
            HazeDensity = L("hazeDensity");
            HazeBase = L("hazeBase");
            HazeFalloff = L("hazeFalloff");
            NormalOn = L("normalOn");
            NormalStrength = L("normalStrength");
            SpotShadowOn = L("spotShadowOn");
            SpotMatrix = L("spotMatrix");
            SpotTexel = L("spotTexel");
            SunShadowOn = L("sunShadowOn");
            SunMatrix = L("sunMatrix");
            SunTexel = L("sunTexel");
            SunWorldTexel = L("sunWorldTexel");
            ShadowSoft = L("shadowSoft");
            SpotNear = L("spotNear");
            SpotFar = L("spotFar");
            SpotTan = L("spotTan");
            SunDepth = L("sunDepth");
            HazeAtEye = L("hazeAtEye");
            Grade = new GradeLocations(s);
        }
    }

    /// <summary>Where a shader keeps the grade's uniforms (-1 each where it has none: raylib then sets nothing).</summary>
    private sealed class GradeLocations
    {
        public readonly int On, Tint, Saturation, Lift, Shoulder, Vignette, ScreenSize;

        public GradeLocations(Shader s)
        {
            // A shader with id 0 never loaded, so it isn't asked. This lets the constructor build
            // flatLoc before flatOk has been consulted.
            int L(string name) => s.Id == 0 ? -1 : Raylib.GetShaderLocation(s, name);
            On = L("gradeOn");
            Tint = L("gradeTint");
            Saturation = L("gradeSaturation");
            Lift = L("gradeLift");
            Shoulder = L("gradeShoulder");
            Vignette = L("vignette");
            ScreenSize = L("screenSize");
        }
    }
}
