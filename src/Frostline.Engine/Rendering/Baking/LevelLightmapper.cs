using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;

namespace Frostline.Engine.Rendering.Baking;

/// <summary>Where baked lightmaps are kept; none (the default) bakes nothing.</summary>
public static class LightmapCache
{
    private static readonly ContextLocal<string?> folder = new(() => null, inherit: true);

    /// <summary>The cache folder of the running context (and those begun below it), or null.</summary>
    public static string? Folder
    {
        get => folder.Value;
        set => folder.Value = value;
    }

    /// <summary>Bumped when the baker changes what it writes, so old caches are baked again.</summary>
    public const int FormatVersion = 4;

    public const string SetFile = "mapconfig.txt";
    public const string LayoutFile = "layout.json";
    public const string ChartsFile = "charts.bin";
}

/// <summary>Lightmap coordinates and probe places of one bake, shared by its skies.</summary>
public sealed class LightmapLayout
{
    public float texelsPerMetre;
    public string[] renderers = Array.Empty<string>();
    public float[] probeOrigin = new float[3];
    public float probeSpacing;
    public int[] probeCounts = new int[3];
    public bool[] probeValid = Array.Empty<bool>();
    public string[] skies = Array.Empty<string>();
}

/// <summary>
/// Gives a scene its baked light on its first frame: finds the lightmaps of its static geometry and
/// lamps in the cache (keyed by a hash of both and of the skies), or bakes them in the background
/// and keeps them there; meanwhile, and whenever the cache cannot be read, the real-time lights
/// light the scene. Only one sky is shown: the one <see cref="CurrentSky"/> names.
/// </summary>
public sealed class LevelLightmapper : Component
{
    public List<BakeSky> skies = new();

    /// <summary>The sky to show; the first of <see cref="skies"/> when unset or unknown.</summary>
    public Func<string?>? CurrentSky { get; set; }

    /// <summary>Bake on the frame thread (benchmarks); otherwise in the background.</summary>
    public bool Synchronous { get; set; }

    public BakeQuality quality = BakeQuality.Default;

    private List<MeshRenderer> statics = new();
    private List<Light> lamps = new();
    private Task<BakeResult>? baking;
    private Task<CachedSet>? prefetch;
    private string? writeProblem;
    private string? key;
    private string? folder;
    private bool installed;
    private int installedVersion;

    /// <summary>What happened, for the log and the tests: "cached", "baking", "baked", "damaged", "off".</summary>
    public string State { get; private set; } = "waiting";

    /// <summary>A warning to log, set when the cache was damaged; the host's log picks it up.</summary>
    public event Action<string>? Warning;

    /// <summary>Seconds the last bake took.</summary>
    public double BakeSeconds { get; private set; }

    public string? CacheDirectory => folder;

    /// <summary>Where the first frame's time went (for the load benchmark).</summary>
    public string Timings { get; private set; } = "";

    // The files of the level's last bake are read while the rest of the level is built; the first
    // frame then only checks that they still match the level.
    protected internal override void Awake()
    {
        if (LightmapCache.Folder is not { } root || SceneObject.Scene?.Name is not { } sceneName || !Directory.Exists(root)) return;
        var newest = Directory.GetDirectories(root, sceneName + "-*")
            .Where(d => !d.Contains(".part-", StringComparison.Ordinal))
            .Select(d => new DirectoryInfo(d)).OrderByDescending(d => d.LastWriteTimeUtc).FirstOrDefault();
        if (newest == null) return;
        var sky = ChosenSky();
        var dir = newest.FullName;
        prefetch = Task.Run(() => ReadSet(dir, sky));
    }

    protected internal override void Start()
    {
        if (LightmapCache.Folder is not { } root)
        {
            State = "off";
            return;
        }
        var scene = SceneObject.Scene;
        // A mesh shared by two renderers cannot carry two places in the lightmap: those stay with the probes.
        statics = World.GetSystem<RenderRegistry>().Renderers
            .Where(r => r.IsStaticGeometry && r.Material is not { TakesLightmap: false } && r.Mesh is { VertexCount: > 0 } && r.SceneObject.Scene == scene)
            .GroupBy(r => r.Mesh!, ReferenceEqualityComparer.Instance).Where(g => g.Count() == 1).Select(g => g.First())
            .OrderBy(PathOf, StringComparer.Ordinal).ToList();
        lamps = World.GetSystem<RenderRegistry>().Lights
            .Where(l => l.Type == LightType.Point && l.Intensity > 0 && l.SceneObject.Scene == scene)
            .OrderBy(l => PathOf(l), StringComparer.Ordinal).ToList();
        if (skies.Count == 0) skies.Add(CurrentWorldSky());
        var clock = System.Diagnostics.Stopwatch.StartNew();
        key = Hash();
        Timings = $"hash {clock.Elapsed.TotalMilliseconds:0} ms";
        var sceneName = scene?.Name ?? "Scene";
        folder = Path.Combine(root, sceneName + "-" + key);
        if (Directory.Exists(folder))
        {
            string? problem;
            var ready = prefetch is { IsCompleted: true } p && Path.GetFullPath(folder) == Path.GetFullPath(PrefetchedDir(p) ?? "") ? p : null;
            if (ready != null ? ready.IsCompletedSuccessfully ? TryUse(ready.Result, out problem) : Failed(ready, out problem) : TryLoad(folder, out problem))
            {
                State = "cached";
                return;
            }
            State = "damaged";
            Timings += ", damaged: " + problem;
            Warning?.Invoke($"Baked lighting of {sceneName} could not be read ({problem}); it is baked again, real-time lights meanwhile");
        }
        var input = Snapshot();
        if (Synchronous)
        {
            try
            {
                Finish(RunBake(input));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                State = "failed";
                Warning?.Invoke("Baking the lightmaps failed: " + e.Message);
            }
            return;
        }
        if (State != "damaged") State = "baking";
        baking = Task.Run(() => RunBake(input));
    }

    protected internal override void Update()
    {
        if (baking is not { IsCompleted: true } task) return;
        baking = null;
        if (task.IsFaulted)
        {
            State = "failed";
            Warning?.Invoke("Baking the lightmaps failed: " + task.Exception?.GetBaseException().Message);
            return;
        }
        Finish(task.Result);
    }

    private (BakeSurface[] surfaces, BakeLamp[] lamps, BakeSky[] skies) Snapshot()
    {
        var surfaces = statics.Select(r =>
        {
            var m = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            var pos = m.Vertices.Select(v => Vector3.Transform(v, world)).ToArray();
            var nor = m.Normals.Select(n => Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix))).ToArray();
            return new BakeSurface(PathOf(r), pos, nor, m.Indices.ToArray());
        }).ToArray();
        var bakeLamps = lamps.Select(l => new BakeLamp(l.Transform.Position, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity, l.Range)).ToArray();
        return (surfaces, bakeLamps, skies.ToArray());
    }

    private BakeResult RunBake((BakeSurface[] surfaces, BakeLamp[] lamps, BakeSky[] skies) input)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // In the background half the cores are left to the game, so play goes on smoothly meanwhile.
        var result = LightBaker.Bake(input.surfaces, input.lamps, input.skies, quality, Synchronous ? null : Math.Max(1, Environment.ProcessorCount / 2));
        BakeSeconds = sw.Elapsed.TotalSeconds;
        try
        {
            Write(result, input.surfaces.Select(s => s.Name).ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The light is baked all the same; only the next load will have to bake it again.
            writeProblem = e.Message;
        }
        return result;
    }

    private void Finish(BakeResult result)
    {
        if (IsDestroyed) return;
        Apply(result.Unwraps, result.Placements.Select(p => (p.Page, p.ScaleOffset)).ToArray(), result.Probes,
            result.Skies[ChosenSky()].pages, result.Skies[ChosenSky()].probes);
        State = State == "damaged" ? "rebaked" : "baked";
        if (writeProblem != null) Warning?.Invoke($"The baked lighting could not be kept in {folder} ({writeProblem}); it is baked again on the next load");
    }

    private string ChosenSky()
    {
        var want = CurrentSky?.Invoke();
        return skies.Any(s => s.Name == want) ? want! : skies.Count > 0 ? skies[0].Name : SceneSky;
    }

    private const string SceneSky = "Scene";

    private static string? PrefetchedDir(Task<CachedSet> t) => t.IsCompletedSuccessfully ? t.Result.Dir : t.Exception is { } e && e.InnerException is PrefetchFailed f ? f.Dir : null;

    private static bool Failed(Task<CachedSet> t, out string? problem)
    {
        problem = t.Exception?.GetBaseException().Message;
        return false;
    }

    protected internal override void OnDestroy()
    {
        // The level goes, and its light with it: what comes next starts from its real-time lights.
        if (installed && World.TryGetSystem<LightmapSettings>(out var settings) && settings.Version == installedVersion) settings.Clear();
    }

    // ---- the cache ----

    private void Write(BakeResult result, string[] names)
    {
        var parent = Path.GetDirectoryName(folder!)!;
        Directory.CreateDirectory(parent);
        var temp = folder + ".part-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        if (Directory.Exists(temp)) Directory.Delete(temp, true);
        Directory.CreateDirectory(temp);
        var layout = new LightmapLayout
        {
            texelsPerMetre = result.TexelsPerMetre,
            renderers = names,
            probeOrigin = new[] { result.Probes.Origin.X, result.Probes.Origin.Y, result.Probes.Origin.Z },
            probeSpacing = result.Probes.Spacing,
            probeCounts = new[] { result.Probes.CountX, result.Probes.CountY, result.Probes.CountZ },
            probeValid = result.Probes.Valid ?? Array.Empty<bool>(),
            skies = result.Skies.Keys.ToArray(),
        };
        File.WriteAllText(Path.Combine(temp, LightmapCache.LayoutFile), JsonSerializer.Serialize(layout, LightingJson.Default.LightmapLayout));
        WriteCharts(Path.Combine(temp, LightmapCache.ChartsFile), result.Unwraps);
        foreach (var (sky, (pages, probes)) in result.Skies)
        {
            var dir = Path.Combine(temp, sky);
            Directory.CreateDirectory(dir);
            var data = new LightingScenarioData { lightmapNames = pages.Select((_, i) => "lightmap-" + i).ToArray(), lightProbes = probes.ToList() };
            for (var i = 0; i < pages.Length; i++) LightmapFile.Write(Path.Combine(dir, data.lightmapNames[i] + LightingResources.TextureExtension), pages[i]);
            for (var i = 0; i < names.Length; i++)
            {
                var p = result.Placements[i];
                data.rendererInfos.Add(new RendererInfo { rendererName = names[i], lightmapIndex = p.Page, lightmapOffsetScale = new[] { p.ScaleOffset.X, p.ScaleOffset.Y, p.ScaleOffset.Z, p.ScaleOffset.W } });
            }
            File.WriteAllText(Path.Combine(dir, LightmapCache.SetFile), data.ToJson());
        }
        if (Directory.Exists(folder)) Directory.Delete(folder!, true);
        Directory.Move(temp, folder!);
        // Bakes of this scene's older geometry are of no more use.
        var prefix = Path.GetFileName(folder!)[..^(key!.Length)];
        foreach (var old in Directory.GetDirectories(parent, prefix + "*"))
            if (old != folder && !old.Contains(".part-", StringComparison.Ordinal))
                try { Directory.Delete(old, true); } catch (IOException) { }
    }

    /// <summary>What a cache folder holds for one sky, read from the disk and not yet checked against the scene.</summary>
    private sealed record CachedSet(string Dir, LightmapLayout Layout, LightingScenarioData Data, (int[] source, int[] indices, Vector2[] uvs)[] Charts);

    // Only files: safe on another thread while the level is still being built.
    private sealed class PrefetchFailed : Exception
    {
        public PrefetchFailed(string dir, Exception inner) : base(inner.Message, inner) => Dir = dir;
        public string Dir { get; }
    }

    private static CachedSet ReadSet(string dir, string sky)
    {
        try
        {
            return ReadSetUnchecked(dir, sky);
        }
        catch (Exception e) when (IsDamage(e))
        {
            throw new PrefetchFailed(dir, e);
        }
    }

    private static CachedSet ReadSetUnchecked(string dir, string sky)
    {
        var layout = JsonSerializer.Deserialize(File.ReadAllText(Path.Combine(dir, LightmapCache.LayoutFile)), LightingJson.Default.LightmapLayout)
            ?? throw new FormatException("empty layout");
        var data = LightingSetReader.Read(new LightingResources { Root = dir }, sky, LightmapCache.SetFile, out var problem)
            ?? throw new FormatException(problem);
        return new CachedSet(dir, layout, data, ReadCharts(Path.Combine(dir, LightmapCache.ChartsFile)));
    }

    private bool TryLoad(string dir, out string? problem)
    {
        try
        {
            return TryUse(ReadSetUnchecked(dir, ChosenSky()), out problem);
        }
        catch (Exception e) when (IsDamage(e))
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool IsDamage(Exception e) =>
        e is FormatException or IOException or JsonException or UnauthorizedAccessException or IndexOutOfRangeException or NullReferenceException or ArgumentException;

    private bool TryUse(CachedSet set, out string? problem)
    {
        problem = null;
        try
        {
            var (layout, data) = (set.Layout, set.Data);
            if (!layout.renderers.SequenceEqual(statics.Select(PathOf))) throw new FormatException("the layout names other renderers");
            if (data.rendererInfos.Count != statics.Count || set.Charts.Length != statics.Count) throw new FormatException("the set places other renderers");
            var grid = new ProbeGrid(new Vector3(layout.probeOrigin[0], layout.probeOrigin[1], layout.probeOrigin[2]), layout.probeSpacing,
                layout.probeCounts[0], layout.probeCounts[1], layout.probeCounts[2], layout.probeValid.Length > 0 ? layout.probeValid : null);
            if (data.lightProbes.Count != grid.Count) throw new FormatException("the probes do not fill their grid");
            var placements = data.rendererInfos.Select(r => (r.lightmapIndex, r.OffsetScale)).ToArray();
            if (placements.Any(p => p.lightmapIndex < 0 || p.lightmapIndex >= data.lightmaps.Length)) throw new FormatException("a renderer names a lightmap the set lacks");
            var unwraps = new LightmapUnwrap[statics.Count];
            for (var i = 0; i < unwraps.Length; i++)
            {
                var mesh = statics[i].Mesh!;
                var (source, idx, uvs) = set.Charts[i];
                if (idx.Length != mesh.Indices.Count) throw new FormatException($"the charts of {PathOf(statics[i])} do not fit its mesh");
                foreach (var v in source)
                    if ((uint)v >= (uint)mesh.VertexCount) throw new FormatException($"the charts of {PathOf(statics[i])} name vertices it lacks");
                foreach (var v in idx)
                    if ((uint)v >= (uint)source.Length) throw new FormatException($"the charts of {PathOf(statics[i])} are broken");
                unwraps[i] = new LightmapUnwrap { SourceVertex = source, Indices = idx, Uvs = uvs, Size = 0, Charts = Array.Empty<(int, int, int, int)>(), TriangleChart = Array.Empty<int>() };
            }
            Apply(unwraps, placements, grid, data.lightmaps.Select(t => t!).ToArray(), data.lightProbes.ToArray());
            return true;
        }
        catch (Exception e) when (IsDamage(e))
        {
            problem = e.Message;
            return false;
        }
    }

    // The lightmap coordinates of each renderer, as the bake made them: reading them back is much
    // quicker than laying the charts out again.
    private static void WriteCharts(string file, LightmapUnwrap[] unwraps)
    {
        using var stream = File.Create(file);
        using var w = new BinaryWriter(stream);
        w.Write(unwraps.Length);
        foreach (var u in unwraps)
        {
            w.Write(u.SourceVertex.Length);
            w.Write(u.Indices.Length);
            w.Write(MemoryMarshal.AsBytes(u.SourceVertex.AsSpan()));
            w.Write(MemoryMarshal.AsBytes(u.Indices.AsSpan()));
            w.Write(MemoryMarshal.AsBytes(u.Uvs.AsSpan()));
        }
    }

    private static (int[], int[], Vector2[])[] ReadCharts(string file)
    {
        using var stream = File.OpenRead(file);
        using var r = new BinaryReader(stream);
        var count = r.ReadInt32();
        if (count < 0 || count > 100_000) throw new FormatException("the charts file is damaged");
        var result = new (int[], int[], Vector2[])[count];
        for (var i = 0; i < count; i++)
        {
            var vertices = r.ReadInt32();
            var indices = r.ReadInt32();
            if (vertices < 0 || indices < 0 || (long)vertices * 12 + (long)indices * 4 > stream.Length - stream.Position) throw new FormatException("the charts file is cut short");
            var source = new int[vertices];
            var idx = new int[indices];
            var uvs = new Vector2[vertices];
            ReadExactly(stream, MemoryMarshal.AsBytes(source.AsSpan()));
            ReadExactly(stream, MemoryMarshal.AsBytes(idx.AsSpan()));
            ReadExactly(stream, MemoryMarshal.AsBytes(uvs.AsSpan()));
            result[i] = (source, idx, uvs);
        }
        return result;
    }

    private static void ReadExactly(Stream s, Span<byte> into)
    {
        try { s.ReadExactly(into); }
        catch (EndOfStreamException e) { throw new FormatException("the charts file is cut short", e); }
    }

    private static Vector3[] WorldPositions(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        return r.Mesh!.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
    }

    private void Apply(LightmapUnwrap[] unwraps, (int page, Vector4 scaleOffset)[] placements, ProbeGrid grid, Texture[] pages, SphericalHarmonics[] probes)
    {
        for (var i = 0; i < statics.Count; i++)
        {
            var r = statics[i];
            SplitMesh(r.Mesh!, unwraps[i]);
            r.LightmapIndex = placements[i].page;
            r.LightmapScaleOffset = placements[i].scaleOffset;
        }
        var settings = World.GetSystem<LightmapSettings>();
        settings.SetLightmaps(pages.Select(p => new LightmapData(p)));
        settings.ProbePositions = grid;
        settings.TrySetBakedProbes(probes);
        settings.SetBakedLights(lamps);
        installed = true;
        installedVersion = settings.Version;
        // The meshes just split and the files just read leave tens of megabytes behind; the level
        // is still behind its loading screen, so give them back now rather than in play.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Timings += $", memory given back in {clock.Elapsed.TotalMilliseconds:0} ms";
    }

    // The chart seams need their own vertices; everything else is carried over.
    private static void SplitMesh(Mesh mesh, LightmapUnwrap u)
    {
        if (mesh.Uvs2 != null && mesh.VertexCount == u.Uvs.Length) return;
        var src = u.SourceVertex;
        var pos = src.Select(i => mesh.Vertices[i]).ToArray();
        var nor = src.Select(i => mesh.Normals[i]).ToArray();
        var uv = src.Select(i => mesh.Uvs[i]).ToArray();
        var col = mesh.Colors is { } c ? src.Select(i => c[i]).ToArray() : null;
        mesh.Set(pos, nor, uv, u.Indices, col);
        mesh.SetUvs2(u.Uvs);
    }

    // ---- the key ----

    private string Hash()
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(float f) => h.AppendData(BitConverter.GetBytes((int)MathF.Round(f * 1000f)));
        void AddV(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        void AddS(string s) => h.AppendData(System.Text.Encoding.UTF8.GetBytes(s + "\0"));
        AddS("v" + LightmapCache.FormatVersion + quality);
        foreach (var r in statics)
        {
            AddS(PathOf(r));
            // To the millimetre: two builds of the same level must agree even if their arithmetic differs in the last bit.
            var world = WorldPositions(r);
            var mm = new int[world.Length * 3];
            for (var i = 0; i < world.Length; i++)
            {
                mm[3 * i] = (int)MathF.Round(world[i].X * 1000f);
                mm[3 * i + 1] = (int)MathF.Round(world[i].Y * 1000f);
                mm[3 * i + 2] = (int)MathF.Round(world[i].Z * 1000f);
            }
            h.AppendData(MemoryMarshal.AsBytes(mm.AsSpan()));
            h.AppendData(MemoryMarshal.AsBytes(r.Mesh!.Indices.ToArray().AsSpan()));
        }
        foreach (var l in lamps)
        {
            AddV(l.Transform.Position);
            AddV(new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity);
            Add(l.Range);
        }
        foreach (var s in skies)
        {
            AddS(s.Name);
            AddV(s.Ambient);
            AddV(s.SunDirection);
            AddV(s.SunColor);
        }
        return Convert.ToHexString(h.GetHashAndReset())[..16].ToLowerInvariant();
    }

    private BakeSky CurrentWorldSky()
    {
        var rs = World.GetSystem<RenderSettings>();
        var sun = World.GetSystem<RenderRegistry>().Lights.Where(l => l.Type == LightType.Directional).MaxBy(l => l.Intensity);
        return new BakeSky(SceneSky, new Vector3(rs.AmbientColor.R, rs.AmbientColor.G, rs.AmbientColor.B),
            sun?.Transform.Forward ?? -Vector3.UnitY, sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero);
    }

    private static string PathOf(Component c)
    {
        var parts = new List<string>();
        for (var t = c.Transform; t != null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
