using Frostline.Engine;
using System.Diagnostics.CodeAnalysis;
using Frostline.Engine.Storage;
using Frostline.Game.Core;

namespace Frostline.Game.Persistence;

/// <summary>
/// Stores records, one file per key, and announces every change on the event bus.
/// Damaged content reads as absent; errors of the file system itself reach the caller.
/// </summary>
public abstract class FileManager
{
    private static readonly ContextLocal<FileManager?> defaultManager = new(() => null);

    /// <summary>The store in use: the enciphered one over the data folder, made at first use.</summary>
    public static FileManager Default
    {
        // The folder is made by the first write; one that can't be made fails that write, not every use.
        get => defaultManager.Value ??= new SecureFileManager(DataFolder.Location);
        set => defaultManager.Value = value;
    }

    /// <summary>Forgets the store and its cipher, so the next use follows a moved data folder.</summary>
    public static void ResetDefault()
    {
        defaultManager.Value = null;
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

    /// <summary>The folder of the files; named to the player when it can't be written.</summary>
    public abstract string Folder { get; }

    public abstract bool Exists(string key);

    public abstract bool TryRead<T>(string key, [MaybeNullWhen(false)] out T record) where T : class;

    public abstract void Write<T>(string key, T record) where T : class;

    public abstract void Delete(string key);

    /// <summary>Stores a record received as plain UTF-8 JSON, if it decodes; otherwise changes nothing.</summary>
    public abstract void Restore<T>(string key, byte[] data) where T : class;

    public abstract bool TryDecode<T>(byte[] data, [MaybeNullWhen(false)] out T record) where T : class;

    // ---- for the owners of records: a file system that fails never stops the game ----

    private static readonly Logger logger = Logger.Create();
    private bool writeFailed;

    /// <summary>Failures of the file system itself: a folder that can't be written, a full disk, a path that is a file.</summary>
    public static bool IsStorageFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>
    /// Writes through the store in use. When the file system fails, the failure is logged, the
    /// player is told once that progress can't be saved and where, and false is returned: play
    /// goes on from what is in memory.
    /// </summary>
    public static bool WriteOrReport<T>(string key, T record) where T : class
    {
        var store = Default;
        try
        {
            store.Write(key, record);
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            store.ReportWriteFailure(key, e);
            return false;
        }
    }

    /// <summary>Deletes through the store in use; a failure is reported as <see cref="WriteOrReport{T}"/> does.</summary>
    public static bool DeleteOrReport(string key)
    {
        var store = Default;
        try
        {
            store.Delete(key);
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            store.ReportWriteFailure(key, e);
            return false;
        }
    }

    /// <summary>Reads through the store in use; a file the file system won't give reads as absent (logged, the player told once).</summary>
    public static bool TryReadOrReport<T>(string key, [MaybeNullWhen(false)] out T record) where T : class
    {
        try
        {
            return Default.TryRead(key, out record);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            logger.Error("Can't read", key, e.Message);
            SessionManager.Default.NotifyOnce(new Notice(NoticeType.SavesUnreadable));
            record = null;
            return false;
        }
    }

    /// <summary>Logs a failed write (an error the first time, then warnings) and tells the player once where progress can't be saved.</summary>
    internal void ReportWriteFailure(string key, Exception e)
    {
        if (writeFailed) logger.Warn("Can't write", key, e.Message);
        else logger.Error("Can't write", key, "to", Folder, e.Message);
        writeFailed = true;
        SessionManager.Default.NotifyOnce(new Notice(NoticeType.CannotSave, Folder));
    }

    // ---- shared by the file-backed stores ----

    /// <summary>Everything that bad content can raise; running out of memory or a stack is not one of them.</summary>
    internal static bool IsDecodeFailure(Exception e) =>
        e is not (OutOfMemoryException or StackOverflowException or ThreadAbortException or AccessViolationException);

    /// <summary>Runs a decoder; bad content is logged as "Can't decode content" and reads as absent.</summary>
    protected static bool TryDecodeLogged<T>(Logger logger, Func<T> decode, [MaybeNullWhen(false)] out T record) where T : class
    {
        try
        {
            record = decode();
            return true;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            logger.Error("Can't decode content", e);
            record = null;
            return false;
        }
    }

    /// <summary>The bytes of an existing file, or null (logged) when it is too large to be a save file.</summary>
    protected static byte[]? ReadWithinLimit(Logger logger, string path)
    {
        if (new FileInfo(path).Length > MaxFileBytes)
        {
            logger.Error("Can't decode content", new InvalidDataException($"{Path.GetFileName(path)} is larger than {MaxFileBytes} bytes"));
            return null;
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>Removes the file if present and announces the deletion either way.</summary>
    protected static void DeleteFile(Logger logger, string key, string path)
    {
        if (File.Exists(path))
        {
            logger.Log("delete", key);
            File.Delete(path);
        }
        EventBus.Default.Dispatch(new FileDeleted(key));
    }

    // Through a temporary file and an atomic replace: a crash or a full disk mid-write leaves the
    // previous file whole, and the failure still reaches the caller.
    protected static void StoreFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteAllBytes(path, bytes);
    }
}
