using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Frostline.Engine.Rendering.Baking;

/// <summary>How lightmaps are meant: colour only, or colour with a second (shadow/direction) map.</summary>
public enum LightmapsMode { NonDirectional, CombinedDirectional }

/// <summary>One entry of a scene's lightmap set: the colour map and, optionally, its shadow map.</summary>
public sealed record LightmapData(Texture? Color, Texture? Shadow = null);

/// <summary>Where one renderer's lightmap coordinates land.</summary>
public sealed class RendererInfo
{
    /// <summary>The renderer itself, once found in the scene; the file names it by <see cref="rendererName"/>.</summary>
    [JsonIgnore]
    public MeshRenderer? renderer;

    /// <summary>The renderer's object as a path of names from its scene root ("Hut/Hut_MeshWood").</summary>
    public string? rendererName;

    public int lightmapIndex = -1;

    /// <summary>Scale (x, y), then offset (z, w).</summary>
    public float[] lightmapOffsetScale = { 1, 1, 0, 0 };

    [JsonIgnore]
    public Vector4 OffsetScale => lightmapOffsetScale is { Length: 4 } v ? new Vector4(v[0], v[1], v[2], v[3]) : new Vector4(1, 1, 0, 0);
}

/// <summary>
/// A baked-lighting set as it is written to a text resource: the names of its lightmaps, the
/// mode, the light probes (and, in our sets, where each renderer sits in the lightmaps).
/// </summary>
public sealed class LightingScenarioData
{
    [JsonIgnore]
    public Texture?[] lightmaps = Array.Empty<Texture?>();

    public string[] lightmapNames = Array.Empty<string>();

    [JsonIgnore]
    public Texture?[] lightmapsShadow = Array.Empty<Texture?>();

    public LightmapsMode lightmapsMode = LightmapsMode.NonDirectional;

    public List<SphericalHarmonics> lightProbes = new();

    public List<RendererInfo> rendererInfos = new();

    public string ToJson() => JsonSerializer.Serialize(this, LightingJson.Default.LightingScenarioData);

    /// <summary>Reads a set; a document that is not one (broken, cut short, wrong shape) throws <see cref="FormatException"/>.</summary>
    public static LightingScenarioData FromJson(string text)
    {
        LightingScenarioData? data;
        try
        {
            data = JsonSerializer.Deserialize(text, LightingJson.Default.LightingScenarioData);
        }
        catch (JsonException e)
        {
            throw new FormatException("Not a baked-lighting set: " + e.Message, e);
        }
        if (data == null) throw new FormatException("Not a baked-lighting set: the document is empty");
        data.lightmapNames ??= Array.Empty<string>();
        data.lightProbes ??= new List<SphericalHarmonics>();
        data.rendererInfos ??= new List<RendererInfo>();
        foreach (var name in data.lightmapNames)
            if (string.IsNullOrWhiteSpace(name)) throw new FormatException("Not a baked-lighting set: a lightmap has no name");
        foreach (var probe in data.lightProbes)
            if (probe?.coefficients is not { Length: SphericalHarmonics.CoefficientCount })
                throw new FormatException($"Not a baked-lighting set: a light probe needs {SphericalHarmonics.CoefficientCount} coefficients");
        return data;
    }
}

/// <summary>
/// The baked light a world draws with: the lightmaps (indexed by the renderers'
/// <see cref="MeshRenderer.LightmapIndex"/>), the light probes that light moving objects, and
/// the lights already in the lightmaps (a renderer with a lightmap does not add them again).
/// </summary>
public sealed class LightmapSettings : WorldSystem
{
    private readonly HashSet<Light> baked = new(ReferenceEqualityComparer.Instance);
    private SphericalHarmonics[] probes = Array.Empty<SphericalHarmonics>();

    public IReadOnlyList<LightmapData> Lightmaps { get; private set; } = Array.Empty<LightmapData>();
    public LightmapsMode Mode { get; set; }

    /// <summary>Where the scene's probes stand; the baked probes are one per position.</summary>
    public ProbeGrid? ProbePositions { get; set; }

    public IReadOnlyList<SphericalHarmonics> BakedProbes => probes;

    /// <summary>Bumped on every change, so the host re-reads the set.</summary>
    public int Version { get; private set; }

    public void SetLightmaps(IEnumerable<LightmapData> maps)
    {
        Lightmaps = maps.ToArray();
        Version++;
    }

    /// <summary>
    /// Installs probe values, one per probe position. Refused (false, nothing changes) when the
    /// scene has no probe positions or the count does not match them.
    /// </summary>
    public bool TrySetBakedProbes(IReadOnlyList<SphericalHarmonics> values)
    {
        if (ProbePositions is not { } grid || values.Count != grid.Count) return false;
        probes = values.ToArray();
        Version++;
        return true;
    }

    public IReadOnlyCollection<Light> BakedLights => baked;

    public void SetBakedLights(IEnumerable<Light> lights)
    {
        baked.Clear();
        baked.UnionWith(lights);
        Version++;
    }

    public bool IsBaked(Light light) => baked.Contains(light);

    /// <summary>Drops everything baked: the world goes back to its real-time lights.</summary>
    public void Clear()
    {
        Lightmaps = Array.Empty<LightmapData>();
        probes = Array.Empty<SphericalHarmonics>();
        baked.Clear();
        ProbePositions = null;
        Version++;
    }

    /// <summary>Whether any probes light moving objects.</summary>
    public bool HasProbes => probes.Length > 0 && ProbePositions != null;

    /// <summary>The probe light at a point, blended from the eight probes around it (inside walls left out).</summary>
    public bool TrySampleProbes(Vector3 position, out SphericalHarmonics sh)
    {
        sh = new SphericalHarmonics();
        return TrySampleProbes(position, sh.coefficients);
    }

    /// <summary>The same into a buffer of 27 coefficients, allocating nothing (the renderer asks every frame).</summary>
    public bool TrySampleProbes(Vector3 position, Span<float> into)
    {
        if (!HasProbes || into.Length < SphericalHarmonics.CoefficientCount) return false;
        var grid = ProbePositions!;
        var g = (position - grid.Origin) / grid.Spacing;
        var x0 = Math.Clamp((int)MathF.Floor(g.X), 0, Math.Max(grid.CountX - 2, 0));
        var y0 = Math.Clamp((int)MathF.Floor(g.Y), 0, Math.Max(grid.CountY - 2, 0));
        var z0 = Math.Clamp((int)MathF.Floor(g.Z), 0, Math.Max(grid.CountZ - 2, 0));
        var f = Vector3.Clamp(g - new Vector3(x0, y0, z0), Vector3.Zero, Vector3.One);
        into[..SphericalHarmonics.CoefficientCount].Clear();
        var total = 0f;
        for (var c = 0; c < 8; c++)
        {
            int x = Math.Min(x0 + (c & 1), grid.CountX - 1), y = Math.Min(y0 + ((c >> 1) & 1), grid.CountY - 1), z = Math.Min(z0 + ((c >> 2) & 1), grid.CountZ - 1);
            var i = grid.Index(x, y, z);
            if (grid.Valid != null && !grid.Valid[i]) continue;
            var w = ((c & 1) == 1 ? f.X : 1 - f.X) * (((c >> 1) & 1) == 1 ? f.Y : 1 - f.Y) * (((c >> 2) & 1) == 1 ? f.Z : 1 - f.Z) + 1e-4f;
            var src = probes[i].coefficients;
            for (var k = 0; k < SphericalHarmonics.CoefficientCount; k++) into[k] += src[k] * w;
            total += w;
        }
        if (total <= 0) return false;
        for (var k = 0; k < SphericalHarmonics.CoefficientCount; k++) into[k] /= total;
        return true;
    }
}

/// <summary>Probe positions on a regular grid: x fastest, then z, then y.</summary>
public sealed class ProbeGrid
{
    public ProbeGrid(Vector3 origin, float spacing, int countX, int countY, int countZ, bool[]? valid = null)
    {
        Origin = origin;
        Spacing = spacing;
        CountX = countX;
        CountY = countY;
        CountZ = countZ;
        Valid = valid;
    }

    public Vector3 Origin { get; }
    public float Spacing { get; }
    public int CountX { get; }
    public int CountY { get; }
    public int CountZ { get; }

    /// <summary>Probes that stand in the open (not inside a wall); null when all do.</summary>
    public bool[]? Valid { get; set; }

    public int Count => CountX * CountY * CountZ;
    public int Index(int x, int y, int z) => (y * CountZ + z) * CountX + x;
    public Vector3 Position(int x, int y, int z) => Origin + new Vector3(x, y, z) * Spacing;
}

/// <summary>The sets' JSON, generated at build time: a first load reads a set without warming up reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(LightingScenarioData))]
[JsonSerializable(typeof(LightmapLayout))]
internal sealed partial class LightingJson : JsonSerializerContext
{
}
