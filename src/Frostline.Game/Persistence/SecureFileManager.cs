using System.Diagnostics.CodeAnalysis;
using Frostline.Engine.Storage;
using Frostline.Game.Core;

namespace Frostline.Game.Persistence;

/// <summary>The default store: each file holds only the AES ciphertext of the record's compact JSON.</summary>
public sealed class SecureFileManager : FileManager
{
    public const string EXTENSION = ".frz";

    private static readonly Logger logger = Logger.Create();

    public readonly string basePath;
    private readonly Func<Encryptor> encryptor;

    public SecureFileManager(string basePath) : this(basePath, () => Encryptor.Default)
    {
    }

    /// <summary>A store with its own cipher (another installation, in tests and tools).</summary>
    public SecureFileManager(string basePath, Encryptor encryptor) : this(basePath, () => encryptor)
    {
    }

    private SecureFileManager(string basePath, Func<Encryptor> encryptor)
    {
        this.basePath = basePath;
        this.encryptor = encryptor;
    }

    public override string Folder => basePath;

    public string GetPath(string key) => Path.Combine(basePath, CheckKey(key) + EXTENSION);

    public override bool Exists(string key) => File.Exists(GetPath(key));

    public override bool TryRead<T>(string key, [MaybeNullWhen(false)] out T record)
    {
        record = null;
        var path = GetPath(key);
        if (!File.Exists(path)) return false;
        var bytes = ReadWithinLimit(logger, path);
        var cipher = encryptor();
        if (bytes != null && TryDecodeLogged(logger, () => RecordJson.Deserialize<T>(cipher.Decrypt(bytes)), out record)) return true;
        // A file from before this installation's key was made again: its key is lost with the old entries.
        if (cipher.IsNew && File.GetLastWriteTimeUtc(path) < cipher.MadeAt)
            SessionManager.Default.NotifyOnce(new Notice(NoticeType.SavesUnreadable));
        return false;
    }

    public override void Write<T>(string key, T record)
    {
        var json = RecordJson.Serialize(record);
        logger.Log("write", key, json);
        StoreFile(GetPath(key), StoredCipher().Encrypt(json));
        EventBus.Default.Dispatch(new FileSaved(key, json));
    }

    public override void Delete(string key) => DeleteFile(logger, key, GetPath(key));

    public override void Restore<T>(string key, byte[] data)
    {
        if (!TryDecode<T>(data, out var record)) return;
        var json = RecordJson.Serialize(record);
        StoreFile(GetPath(key), StoredCipher().Encrypt(json));
        logger.Log("restore", key, json);
        EventBus.Default.Dispatch(new FileRestored(key));
    }

    // A file enciphered with a key that is not kept could never be read again; better not written.
    private Encryptor StoredCipher() =>
        encryptor() is { IsStored: true } cipher
            ? cipher
            : throw new IOException("The cipher entries could not be stored, so nothing can be saved");

    public override bool TryDecode<T>(byte[] data, [MaybeNullWhen(false)] out T record) =>
        TryDecodeLogged(logger, () => RecordJson.Deserialize<T>(data), out record);
}
