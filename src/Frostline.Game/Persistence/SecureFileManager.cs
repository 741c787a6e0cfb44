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
        if (new FileInfo(path).Length > MaxFileBytes)
        {
            logger.Error("Can't decode content", new InvalidDataException($"{key}{EXTENSION} is larger than {MaxFileBytes} bytes"));
            return false;
        }
        return TryDecodeEnciphered(File.ReadAllBytes(path), out record);
    }

    public override void Write<T>(string key, T record)
    {
        var json = RecordJson.Serialize(record);
        logger.Log("write", key, json);
        Store(key, encryptor().Encrypt(json));
        EventBus.Default.Dispatch(new FileSaved(key, json));
    }

    public override void Delete(string key)
    {
        var path = GetPath(key);
        if (File.Exists(path))
        {
            logger.Log("delete", key);
            File.Delete(path);
        }
        EventBus.Default.Dispatch(new FileDeleted(key));
    }

    public override void Restore<T>(string key, byte[] data)
    {
        if (!TryDecode<T>(data, out var record)) return;
        var json = RecordJson.Serialize(record);
        Store(key, encryptor().Encrypt(json));
        logger.Log("restore", key, json);
        EventBus.Default.Dispatch(new FileRestored(key));
    }

    public override bool TryDecode<T>(byte[] data, [MaybeNullWhen(false)] out T record)
    {
        try
        {
            record = RecordJson.Deserialize<T>(data);
            return true;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            logger.Error("Can't decode content", e);
            record = null;
            return false;
        }
    }

    private bool TryDecodeEnciphered<T>(byte[] data, [MaybeNullWhen(false)] out T record) where T : class
    {
        try
        {
            record = RecordJson.Deserialize<T>(encryptor().Decrypt(data));
            return true;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            logger.Error("Can't decode content", e);
            record = null;
            return false;
        }
    }

    // Through a temporary file and an atomic replace: a crash or a full disk mid-write leaves the
    // previous file whole, and the failure still reaches the caller.
    private void Store(string key, byte[] bytes)
    {
        Directory.CreateDirectory(basePath);
        AtomicFile.WriteAllBytes(GetPath(key), bytes);
    }

    /// <summary>Everything that bad content can raise; running out of memory or a stack is not one of them.</summary>
    internal static bool IsDecodeFailure(Exception e) =>
        e is not (OutOfMemoryException or StackOverflowException or ThreadAbortException or AccessViolationException);
}
