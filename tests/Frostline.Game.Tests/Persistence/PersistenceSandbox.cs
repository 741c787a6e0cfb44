using Frostline.Engine;
using Frostline.Engine.Storage;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Tests.Persistence;

/// <summary>
/// A fresh data folder with its own preference store and cipher, every persistence singleton
/// forgotten, log lines and bus events recorded. Everything is put back on dispose.
/// </summary>
public sealed class PersistenceSandbox : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "frostline-persist-" + Guid.NewGuid().ToString("N"));
    public List<(LogLevel Level, string Text)> Log { get; } = new();
    public List<Event> Events { get; } = new();

    private readonly Subscriptions subscriptions = new();
    private readonly bool logWasEnabled;

    public PersistenceSandbox()
    {
        EngineContext.EnsureOwn("test");
        // The logger's first use switches the engine log off; get that over with before recording.
        _ = Logger.Default;
        logWasEnabled = EngineLog.Enabled;
        EngineLog.Enabled = true;
        // Only this sandbox hears the log: damaged-file tests log thousands of errors on purpose.
        EngineLog.ReplaceSinks(OnLog);
        Directory.CreateDirectory(Folder);
        MoveTo(Folder);
        Record<FileSaved>();
        Record<FileDeleted>();
        Record<FileRestored>();
    }

    /// <summary>Points the game at another data folder, as a second installation would be.</summary>
    public static void MoveTo(string? folder)
    {
        DataFolder.Override(folder);
        PreferenceStore.ResetDefault();
        FileManager.ResetDefault();
        ProfileManager.ResetDefault();
        StateManager.ResetDefault();
        SettingsManager.ResetDefault();
        SessionManager.ResetDefault();
    }

    public void Record<T>() where T : Event => subscriptions.Add(EventBus.Default.Subscribe<T>(e => Events.Add(e)));

    public IEnumerable<T> EventsOf<T>() where T : Event => Events.OfType<T>();

    public string FileOf(string key) => Path.Combine(Folder, key + SecureFileManager.EXTENSION);

    /// <summary>Enciphers raw bytes with this installation's key, as a foreign writer would.</summary>
    public static byte[] Encipher(byte[] plain)
    {
        _ = Encryptor.Default; // makes the entries if this installation has none yet
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Convert.FromBase64String(PreferenceStore.Default.GetString(Encryptor.KEY));
        var iv = Convert.FromBase64String(PreferenceStore.Default.GetString(Encryptor.IV));
        return aes.EncryptCbc(plain, iv, System.Security.Cryptography.PaddingMode.PKCS7);
    }

    public IEnumerable<string> Errors => Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Every file of the folder with a hash of its bytes, to prove that nothing changed.</summary>
    public Dictionary<string, string> Snapshot() =>
        Directory.GetFiles(Folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    private void OnLog(LogLevel level, string text)
    {
        lock (Log) Log.Add((level, text));
    }

    private static void StandardError(LogLevel level, string text) =>
        Console.Error.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" } + text);

    public void Dispose()
    {
        subscriptions.UnsubscribeAll();
        AtomicFile.BeforeReplace = null;
        EngineLog.ReplaceSinks(StandardError);
        EngineLog.Enabled = logWasEnabled;
        MoveTo(TestDataFolder.Folder);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
