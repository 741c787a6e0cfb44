using System.Diagnostics.CodeAnalysis;
using Frostline.Engine.Storage;
using Frostline.Game.Core;

namespace Frostline.Game.Persistence;

/// <summary>A store of readable, indented JSON files, for looking into records while developing.</summary>
public sealed class JsonFileManager : FileManager
{
    public const string EXTENSION = ".json";

    private static readonly Logger logger = Logger.Create();

    public readonly string basePath;

    public JsonFileManager(string basePath) => this.basePath = basePath;

    public string GetPath(string key) => Path.Combine(basePath, CheckKey(key) + EXTENSION);

    public override bool Exists(string key) => File.Exists(GetPath(key));

    // A damaged file reads as absent here too: a hand-edited file must not stop the game.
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
        var bytes = File.ReadAllBytes(path);
        try
        {
            var text = RecordJson.DecodeText(bytes);
            logger.Log("read", key, text);
            record = RecordJson.Deserialize<T>(text);
            return true;
        }
        catch (Exception e) when (SecureFileManager.IsDecodeFailure(e))
        {
            logger.Error("Can't decode content", e);
            record = null;
            return false;
        }
    }

    public override void Write<T>(string key, T record)
    {
        var text = RecordJson.Serialize(record, indented: true);
        logger.Log("write", key, text);
        Store(key, RecordJson.Utf8.GetBytes(text));
        EventBus.Default.Dispatch(new FileSaved(key, text));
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
        if (!TryDecode<T>(data, out _)) return;
        Store(key, data);
        logger.Log("restore", key);
        EventBus.Default.Dispatch(new FileRestored(key));
    }

    public override bool TryDecode<T>(byte[] data, [MaybeNullWhen(false)] out T record)
    {
        try
        {
            record = RecordJson.Deserialize<T>(data);
            return true;
        }
        catch (Exception e) when (SecureFileManager.IsDecodeFailure(e))
        {
            logger.Error("Can't decode content", e);
            record = null;
            return false;
        }
    }

    private void Store(string key, byte[] bytes)
    {
        Directory.CreateDirectory(basePath);
        AtomicFile.WriteAllBytes(GetPath(key), bytes);
    }
}
