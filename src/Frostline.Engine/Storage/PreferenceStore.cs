using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Frostline.Engine.Storage;

/// <summary>
/// Small key/value store of text entries, kept as one JSON object in prefs.json in the data
/// folder, with a backup beside it (prefs.json.bak) written after it on every save. A damaged
/// file is read from its backup; a damaged copy is moved aside, never overwritten, before a new
/// one is made. With both copies damaged the store starts empty (logged as an error).
/// </summary>
/// <remarks>The entries may be all that unlocks the saves (the cipher key): losing them loses every save.</remarks>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Added to the file's name for its backup.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Added to a damaged copy's name (with the time it was found) when it is moved aside.</summary>
    public const string DamagedSuffix = ".damaged";

    private static readonly ContextLocal<PreferenceStore?> defaultStore = new(() => null);
    private readonly Dictionary<string, string> entries = new(StringComparer.Ordinal);
    private readonly List<string> damaged = new();
    private readonly string filePath;

    /// <summary>The store in the current data folder, loaded on first use.</summary>
    public static PreferenceStore Default => defaultStore.Value ??= new PreferenceStore(System.IO.Path.Combine(DataFolder.Location, FileName));

    /// <summary>Forgets the default store so the next use reloads it (after the data folder moves).</summary>
    public static void ResetDefault() => defaultStore.Value = null;

    public PreferenceStore(string filePath)
    {
        this.filePath = filePath;
        Load();
    }

    public string FilePath => filePath;

    public string BackupPath => filePath + BackupSuffix;

    /// <summary>The file was damaged or missing and its entries came from the backup.</summary>
    public bool RestoredFromBackup { get; private set; }

    /// <summary>A copy existed but neither it nor the other could be read: the entries are lost.</summary>
    public bool LostEntries { get; private set; }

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

    private enum Copy { Missing, Damaged, Unreadable, Read }

    private void Load()
    {
        entries.Clear();
        var main = Read(filePath, out var mainEntries);
        var backup = Read(BackupPath, out var backupEntries);
        if (main == Copy.Read)
        {
            Use(mainEntries);
        }
        else if (backup == Copy.Read)
        {
            Use(backupEntries);
            RestoredFromBackup = true;
            EngineLog.Warning($"PreferenceStore: {System.IO.Path.GetFileName(filePath)} is {main.ToString().ToLowerInvariant()}, its entries come from {System.IO.Path.GetFileName(BackupPath)}");
        }
        else if (main == Copy.Damaged || backup == Copy.Damaged)
        {
            LostEntries = true;
            EngineLog.Error($"PreferenceStore: neither {filePath} nor its backup can be read, starting empty");
        }

        // Mend at once: a lone good copy is one damage away from losing everything.
        var whole = main == Copy.Read && backup == Copy.Read && SameEntries(mainEntries, backupEntries);
        var fresh = main == Copy.Missing && backup == Copy.Missing;
        if (whole || fresh || main == Copy.Unreadable || backup == Copy.Unreadable) return;
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"PreferenceStore: can't mend {filePath}: {e.Message}");
        }
    }

    private Copy Read(string path, out Dictionary<string, string> read)
    {
        read = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return Copy.Missing;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8));
            if (node is not JsonObject obj) throw new JsonException("not a JSON object");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue v && v.TryGetValue<string>(out var text)) read[key] = text;
                else throw new JsonException($"entry '{key}' is not text");
            }
            return Copy.Read;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or DecoderFallbackException)
        {
            EngineLog.Error($"PreferenceStore: can't read {path}: {e.Message}");
            damaged.Add(path);
            read.Clear();
            return Copy.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: the file stays as it is.
            EngineLog.Error($"PreferenceStore: can't read {path}: {e.Message}");
            read.Clear();
            return Copy.Unreadable;
        }
    }

    private void Use(Dictionary<string, string> read)
    {
        foreach (var (key, value) in read) entries[key] = value;
    }

    private static bool SameEntries(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out var v) && v == e.Value);

    /// <summary>
    /// Moves damaged copies aside, then writes the file and its backup, each through a temporary
    /// file and an atomic replace: a failed write keeps the old file, and its error reaches the caller.
    /// </summary>
    public void Save()
    {
        var obj = new JsonObject();
        foreach (var (key, value) in entries) obj[key] = value;
        var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString());
        var dir = System.IO.Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        MoveDamagedAside();
        AtomicFile.WriteAllBytes(filePath, bytes);
        try
        {
            AtomicFile.WriteAllBytes(BackupPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file itself is written; the backup follows with the next save.
            EngineLog.Warning($"PreferenceStore: can't write {BackupPath}: {e.Message}");
        }
    }

    private void MoveDamagedAside()
    {
        foreach (var path in damaged.ToArray())
        {
            if (File.Exists(path)) File.Move(path, AsideName(path));
            damaged.Remove(path);
        }
    }

    private static string AsideName(string path)
    {
        var stem = path + DamagedSuffix + "-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = stem;
        for (var n = 2; File.Exists(name); n++) name = stem + "-" + n;
        return name;
    }
}
