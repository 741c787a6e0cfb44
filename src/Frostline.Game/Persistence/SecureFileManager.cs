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

    public string GetPath(string key) => Path.Combine(basePath, CheckKey(key) + EXTENSION);

    public override bool Exists(string key) => File.Exists(GetPath(key));

    public override bool TryRead<T>(string key, [MaybeNullWhen(false)] out T record)
    {
        record = null;
        var path = GetPath(key);
        if (!File.Exists(path)) return false;
        var bytes = ReadWithinLimit(logger, path);
        return bytes != null && TryDecodeLogged(logger, () => RecordJson.Deserialize<T>(encryptor().Decrypt(bytes)), out record);
    }

    public override void Write<T>(string key, T record)
    {
        var json = RecordJson.Serialize(record);
        logger.Log("write", key, json);
        StoreFile(GetPath(key), encryptor().Encrypt(json));
        EventBus.Default.Dispatch(new FileSaved(key, json));
    }

    public override void Delete(string key) => DeleteFile(logger, key, GetPath(key));

    public override void Restore<T>(string key, byte[] data)
    {
        if (!TryDecode<T>(data, out var record)) return;
        var json = RecordJson.Serialize(record);
        StoreFile(GetPath(key), encryptor().Encrypt(json));
        logger.Log("restore", key, json);
        EventBus.Default.Dispatch(new FileRestored(key));
    }

    public override bool TryDecode<T>(byte[] data, [MaybeNullWhen(false)] out T record) =>
        TryDecodeLogged(logger, () => RecordJson.Deserialize<T>(data), out record);
}
