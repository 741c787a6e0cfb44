using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.Rendering.Baking;
using Raylib_cs;
using ETexture = Frostline.Engine.Rendering.Texture;

namespace Frostline.Desktop;

/// <summary>
/// The baked part of the lighting shader: static geometry reads its lightmap, moving things the
/// light probes around them; both then add only the lights that were not baked (the flashlight,
/// lamps switched on later). Kept apart from the rest of the shader on purpose.
/// </summary>
internal sealed unsafe class LightmapShading : IDisposable
{
    // Appended to the vertex shader's declarations and its main.
    public const string VertexDeclarations = """
        in vec2 vertexTexCoord2;
        uniform vec4 lightmapST;
        out vec2 fragLightmapUv;
        """;

    public const string VertexMain = "fragLightmapUv = vertexTexCoord2 * lightmapST.xy + lightmapST.zw;";

    public const string FragmentDeclarations = """
        in vec2 fragLightmapUv;
        uniform sampler2D lightmap;
        uniform int bakedMode;
        uniform int livePointCount;
        uniform vec3 probeSh[9];

        // Light from the bake: the lightmap (stored at half scale) or the probes' harmonics.
        vec3 bakedLight(vec3 n)
        {
            if (bakedMode == 1) return texture(lightmap, fragLightmapUv).rgb * 2.0;
            vec3 d = vec3(n.x, n.y, -n.z); // the probes were baked in engine space
            vec3 c = probeSh[0] * 0.282095
                + probeSh[1] * (0.488603 * d.y) + probeSh[2] * (0.488603 * d.z) + probeSh[3] * (0.488603 * d.x)
                + probeSh[4] * (1.092548 * d.x * d.y) + probeSh[5] * (1.092548 * d.y * d.z)
                + probeSh[6] * (0.315392 * (3.0 * d.z * d.z - 1.0)) + probeSh[7] * (1.092548 * d.x * d.z)
                + probeSh[8] * (0.546274 * (d.x * d.x - d.y * d.y));
            return max(c, vec3(0.0));
        }
        """;

    private readonly Raylib_cs.Shader shader;
    private readonly int locMode, locLive, locST, locSh;
    private readonly Dictionary<ETexture, (Texture2D gpu, int version)> maps = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, (Vector3 at, int version, Vector3[] sh)> probeCache = new(ReferenceEqualityComparer.Instance);
    private readonly Vector3[] sh = new Vector3[9];
    private readonly float[] coefficients = new float[SphericalHarmonics.CoefficientCount];
    private LightmapSettings? settings;
    private int lastMode = -1;
    private int seenVersion = -1;
    private readonly Texture2D blank;

    public LightmapShading(Raylib_cs.Shader shader)
    {
        this.shader = shader;
        locMode = Raylib.GetShaderLocation(shader, "bakedMode");
        locLive = Raylib.GetShaderLocation(shader, "livePointCount");
        locST = Raylib.GetShaderLocation(shader, "lightmapST");
        locSh = Raylib.GetShaderLocation(shader, "probeSh");
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        blank = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        Raylib.SetTextureFilter(blank, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(blank, TextureWrap.Clamp);
        // The lightmap rides in a material slot nothing else uses, so DrawMesh binds it.
        shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Raylib.GetShaderLocation(shader, "lightmap");
    }

    public void BeginFrame(World world)
    {
        settings = world.TryGetSystem<LightmapSettings>(out var s) ? s : null;
        lastMode = -1;
        if (settings != null && settings.Version != seenVersion)
        {
            seenVersion = settings.Version;
            DropUnused();
        }
    }

    /// <summary>
    /// The nearest <paramref name="count"/> lights are at the front of the list: puts the ones not
    /// baked first among them and returns how many those are.
    /// </summary>
    public int PutLiveLightsFirst(List<(Light l, float score)> lights, int count)
    {
        if (settings == null || settings.BakedLights.Count == 0) return count;
        var live = 0;
        for (var i = 0; i < count; i++)
        {
            if (settings.IsBaked(lights[i].l)) continue;
            if (i != live) (lights[i], lights[live]) = (lights[live], lights[i]);
            live++;
        }
        // Those moved forward keep their order by distance; the baked ones after them do not matter.
        lights.Sort(0, live, Comparer<(Light l, float score)>.Create((a, b) => a.score.CompareTo(b.score)));
        return live;
    }

    public void SetLiveLights(int live) => Raylib.SetShaderValue(shader, locLive, live, ShaderUniformDataType.Int);

    /// <summary>Chooses how this renderer is lit and binds what that needs into the material.</summary>
    public void Bind(MeshRenderer r, ref Raylib_cs.Material material)
    {
        var mode = 0;
        if (settings != null && r.Material is { Unlit: false })
        {
            if (r.LightmapIndex >= 0 && r.LightmapIndex < settings.Lightmaps.Count && settings.Lightmaps[r.LightmapIndex].Color is { } map && r.Mesh?.Uvs2 != null)
            {
                mode = 1;
                material.Maps[(int)MaterialMapIndex.Brdf].Texture = Gpu(map);
                Raylib.SetShaderValue(shader, locST, r.LightmapScaleOffset, ShaderUniformDataType.Vec4);
            }
            else if (settings.HasProbes && Probe(r))
            {
                mode = 2;
                Raylib.SetShaderValueV(shader, locSh, sh, ShaderUniformDataType.Vec3, 9);
            }
        }
        // Something is always bound in the lightmap's slot, so every draw has the same binding state.
        if (mode != 1) material.Maps[(int)MaterialMapIndex.Brdf].Texture = blank;
        if (mode != lastMode) Raylib.SetShaderValue(shader, locMode, mode, ShaderUniformDataType.Int);
        lastMode = mode;
    }

    // The probes at the renderer's middle, looked up again only when it has moved a little; the
    // hands and the enemies ask every frame, so nothing here allocates once a renderer is known.
    private bool Probe(MeshRenderer r)
    {
        var at = r.WorldBounds.Center;
        if (probeCache.TryGetValue(r, out var cached) && cached.version == settings!.Version && Vector3.DistanceSquared(cached.at, at) < 0.0625f)
        {
            Array.Copy(cached.sh, sh, 9);
            return true;
        }
        if (!settings!.TrySampleProbes(at, coefficients)) return false;
        for (var k = 0; k < 9; k++) sh[k] = new Vector3(coefficients[k], coefficients[9 + k], coefficients[18 + k]);
        if (probeCache.Count > 4096) probeCache.Clear();
        var store = cached.sh ?? new Vector3[9];
        Array.Copy(sh, store, 9);
        probeCache[r] = (at, settings.Version, store);
        return true;
    }

    private Texture2D Gpu(ETexture texture)
    {
        if (maps.TryGetValue(texture, out var e) && e.version == texture.Version) return e.gpu;
        if (maps.ContainsKey(texture)) Raylib.UnloadTexture(e.gpu);
        var pixels = texture.Pixels;
        var data = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(data, pixels.Length));
        var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // No mipmaps: the charts of an atlas would bleed into each other far away.
        Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        // A new level's maps replace the last one's.
        if (maps.Count > 16) DropUnused();
        maps[texture] = (gpu, texture.Version);
        return gpu;
    }

    private void DropUnused()
    {
        var live = new HashSet<ETexture>(settings?.Lightmaps.Select(l => l.Color).OfType<ETexture>() ?? Enumerable.Empty<ETexture>(), ReferenceEqualityComparer.Instance);
        foreach (var (t, e) in maps.ToArray())
            if (!live.Contains(t))
            {
                Raylib.UnloadTexture(e.gpu);
                maps.Remove(t);
            }
    }

    public void Dispose()
    {
        foreach (var e in maps.Values) Raylib.UnloadTexture(e.gpu);
        maps.Clear();
        Raylib.UnloadTexture(blank);
    }
}
