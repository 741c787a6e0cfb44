using System.Diagnostics.CodeAnalysis;
using Frostline.Engine.Storage;

namespace Frostline.Game.Persistence;

/// <summary>
/// Stores records, one file per key, and announces every change on the event bus.
/// Damaged content reads as absent; errors of the file system itself reach the caller.
/// </summary>
public abstract class FileManager
{
    private static FileManager? defaultManager;

    /// <summary>The store in use: the enciphered one over the data folder, made at first use.</summary>
    public static FileManager Default
    {
        get => defaultManager ??= new SecureFileManager(DataFolder.Path);
        set => defaultManager = value;
    }

    /// <summary>Forgets the store and its cipher, so the next use follows a moved data folder.</summary>
    public static void ResetDefault()
    {
        defaultManager = null;
        Encryptor.ResetDefault();
    }

    /// <summary>Files larger than this are not save files; they read as damaged instead of filling memory.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Keys name files in the data folder; only letters, digits, '_' and '-' are allowed, so
    /// no key can reach outside it.
    /// </summary>
    public static string CheckKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        foreach (var c in key)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
                throw new ArgumentException("Invalid file key: " + key, nameof(key));
        return key;
    }

    public abstract bool Exists(string key);

    public abstract bool TryRead<T>(string key, [MaybeNullWhen(false)] out T record) where T : class;

    public abstract void Write<T>(string key, T record) where T : class;

    public abstract void Delete(string key);

    /// <summary>Stores a record received as plain UTF-8 JSON, if it decodes; otherwise changes nothing.</summary>
    public abstract void Restore<T>(string key, byte[] data) where T : class;

    public abstract bool TryDecode<T>(byte[] data, [MaybeNullWhen(false)] out T record) where T : class;
}
