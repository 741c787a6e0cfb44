using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Frostline.Engine.Storage;

/// <summary>
/// Small key/value store of text entries, kept as one JSON object in prefs.json in the data
/// folder. A damaged file yields an empty store (logged as an error) and is replaced by the next write.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly ContextLocal<PreferenceStore?> defaultStore = new(() => null);
    private readonly Dictionary<string, string> entries = new(StringComparer.Ordinal);
    private readonly string filePath;

    /// <summary>The store in the current data folder, loaded on first use.</summary>
    public static PreferenceStore Default => defaultStore.Value ??= new PreferenceStore(System.IO.Path.Combine(DataFolder.Path, FileName));

    /// <summary>Forgets the default store so the next use reloads it (after the data folder moves).</summary>
    public static void ResetDefault() => defaultStore.Value = null;

    public PreferenceStore(string filePath)
    {
        this.filePath = filePath;
        Load();
    }

    public string FilePath => filePath;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var value) ? value : defaultValue;

    public IReadOnlyCollection<string> Keys => entries.Keys;

    /// <summary>Sets an entry and writes the file at once, so nothing is lost on a crash.</summary>
    public void SetString(string key, string value)
    {
        entries[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        entries.Clear();
        Save();
    }

    private void Load()
    {
        entries.Clear();
        if (!File.Exists(filePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(filePath, Encoding.UTF8));
            if (node is not JsonObject obj) throw new JsonException("not a JSON object");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue v && v.TryGetValue<string>(out var text)) entries[key] = text;
                else throw new JsonException($"entry '{key}' is not text");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            entries.Clear();
            EngineLog.Error($"PreferenceStore: can't read {filePath}, starting empty: {e.Message}");
        }
    }

    /// <summary>Writes through a temporary file and an atomic replace, so a failed write keeps the old file.</summary>
    public void Save()
    {
        var obj = new JsonObject();
        foreach (var (key, value) in entries) obj[key] = value;
        var dir = System.IO.Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(filePath, Encoding.UTF8.GetBytes(obj.ToJsonString()));
    }
}
