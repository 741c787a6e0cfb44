using System.IO.Compression;

namespace Frostline.Engine.Rendering.Baking;

/// <summary>
/// The text and texture resources baked-lighting sets are read from: ones added in memory, then
/// files under <see cref="Root"/> (the lightmap cache). A resource path is names joined by "/",
/// given without its extension; a path that would leave the root is not a resource.
/// </summary>
public sealed class LightingResources : WorldSystem
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

    public const string TextureExtension = ".lightmap";

    /// <summary>Folder the files live in, or none.</summary>
    public string? Root { get; set; }

    public void AddText(string path, string text) => texts[path] = text;
    public void AddTexture(string path, Texture texture) => textures[path] = texture;

    public string? LoadText(string path)
    {
        if (!IsSafe(path)) return null;
        if (texts.TryGetValue(path, out var t)) return t;
        foreach (var ext in new[] { ".txt", ".json" })
            if (File(path, ext) is { } file && System.IO.File.Exists(file)) return System.IO.File.ReadAllText(file);
        return null;
    }

    /// <summary>The texture at a path; null when there is none. A damaged file throws <see cref="FormatException"/>.</summary>
    public Texture? LoadTexture(string path)
    {
        if (!IsSafe(path)) return null;
        if (textures.TryGetValue(path, out var t)) return t;
        if (File(path, TextureExtension) is not { } file || !System.IO.File.Exists(file)) return null;
        return LightmapFile.Read(file, path[(path.LastIndexOf('/') + 1)..]);
    }

    private string? File(string path, string ext)
    {
        if (Root == null) return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ext));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Plain names joined by "/": no parent steps, no rooted or drive paths, no backslashes.</summary>
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\\') || path.Contains(':') || path.StartsWith('/')) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}

/// <summary>Our lightmap file: "FLLM", version, width, height, then the RGBA bytes deflated.</summary>
public static class LightmapFile
{
    private const uint Magic = 0x4D4C4C46; // "FLLM"
    private const int FormatVersion = 1;

    public static void Write(string file, Texture texture)
    {
        using var stream = System.IO.File.Create(file);
        using var w = new BinaryWriter(stream);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(texture.Width);
        w.Write(texture.Height);
        w.Flush();
        using var z = new ZLibStream(stream, CompressionLevel.Fastest, leaveOpen: true);
        z.Write(texture.Pixels);
    }

    public static Texture Read(string file, string name)
    {
        try
        {
            using var stream = System.IO.File.OpenRead(file);
            using var r = new BinaryReader(stream);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion) throw new FormatException($"{file} is not a lightmap");
            var width = r.ReadInt32();
            var height = r.ReadInt32();
            if (width <= 0 || height <= 0 || width > 8192 || height > 8192) throw new FormatException($"{file} has an impossible size {width}x{height}");
            var bytes = new byte[width * height * 4];
            using var z = new ZLibStream(stream, CompressionMode.Decompress);
            z.ReadExactly(bytes);
            return Texture.FromPixels(name, width, height, bytes);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            throw new FormatException($"{file} is damaged: {e.Message}", e);
        }
    }
}

/// <summary>Reads baked-lighting sets from resources and installs them in a world.</summary>
public static class LightingSetReader
{
    /// <summary>The resource path of a set: the folder joined with the file name without its extension.</summary>
    public static string SetPath(string folder, string fileName)
    {
        var dot = fileName.LastIndexOf('.');
        return folder.TrimEnd('/') + "/" + (dot > 0 ? fileName[..dot] : fileName);
    }

    /// <summary>
    /// The set at folder/file with its lightmaps loaded (folder + "/" + name each), or null with the
    /// reason when it is missing or damaged; nothing is installed either way.
    /// </summary>
    public static LightingScenarioData? Read(LightingResources resources, string folder, string fileName, out string? problem)
    {
        problem = null;
        var path = SetPath(folder, fileName);
        try
        {
            var text = resources.LoadText(path);
            if (text == null)
            {
                problem = $"no baked-lighting set at {path}";
                return null;
            }
            var data = LightingScenarioData.FromJson(text);
            var maps = new Texture?[data.lightmapNames.Length];
            for (var i = 0; i < maps.Length; i++)
            {
                maps[i] = resources.LoadTexture(folder.TrimEnd('/') + "/" + data.lightmapNames[i])
                    ?? throw new FormatException($"lightmap {data.lightmapNames[i]} of {path} is missing");
            }
            data.lightmaps = maps;
            return data;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: {e.Message}";
            return null;
        }
    }

    /// <summary>Finds the renderer each record names ("Root/Child/Renderer" from a scene root); records already holding one keep it.</summary>
    public static void ResolveRenderers(World world, IEnumerable<RendererInfo> infos)
    {
        foreach (var info in infos)
        {
            if (info.renderer != null || string.IsNullOrEmpty(info.rendererName)) continue;
            var slash = info.rendererName.IndexOf('/');
            var rootName = slash < 0 ? info.rendererName : info.rendererName[..slash];
            foreach (var scene in world.Scenes.LoadedScenes)
            {
                var root = scene.RootObjects.FirstOrDefault(o => o.Name == rootName);
                var t = root == null ? null : slash < 0 ? root.Transform : root.Transform.Find(info.rendererName[(slash + 1)..]);
                if (t?.SceneObject.GetComponent<MeshRenderer>() is { } r)
                {
                    info.renderer = r;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// One lightmap entry per name, in name order, and the probes; false when the world refused the
    /// probes (the lightmaps are installed all the same).
    /// </summary>
    public static bool Install(LightmapSettings settings, LightingScenarioData data)
    {
        settings.Mode = data.lightmapsMode;
        settings.SetLightmaps(data.lightmaps.Select((t, i) => new LightmapData(t, i < data.lightmapsShadow.Length ? data.lightmapsShadow[i] : null)));
        if (data.lightProbes.Count == 0) return true;
        return settings.TrySetBakedProbes(data.lightProbes);
    }
}
