/*
 * Keeps each record as one plain-text file under a single folder, using the base class's shared
 * steps for decoding, storing and deleting. Writing and restoring store the file first and
 * dispatch their event afterwards, so a failed store throws before listeners hear of it.
 */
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

    public override string Folder => basePath;

    /// <summary>
    /// CheckKey throws on a null, empty or disallowed key before a path is built; "profile" becomes
    /// profile.json under basePath.
    /// </summary>
    public string GetPath(string key) => Path.Combine(basePath, CheckKey(key) + EXTENSION);

    public override bool Exists(string key) => File.Exists(GetPath(key));

    // A damaged file reads as absent here too: a hand-edited file must not stop the game.
    public override bool TryRead<T>(string key, [MaybeNullWhen(false)] out T record)
    {
        // Set first because a missing or oversized file returns false without reaching
        // TryDecodeLogged, which otherwise assigns it.
        record = null;
        var path = GetPath(key);
        if (!File.Exists(path)) return false;
        var bytes = ReadWithinLimit(logger, path);
        return bytes != null && TryDecodeLogged(logger, () =>
        {
            var text = RecordJson.DecodeText(bytes);
            logger.Log("read", key, text);
            return RecordJson.Deserialize<T>(text);
        }, out record);
    }

    public override void Write<T>(string key, T record)
    {
        var text = RecordJson.Serialize(record, indented: true);
        logger.Log("write", key, text);
        StoreFile(GetPath(key), RecordJson.Utf8.GetBytes(text));
        EventBus.Default.Dispatch(new FileSaved(key, text));
    }

    public override void Delete(string key) => DeleteFile(logger, key, GetPath(key));

    public override void Restore<T>(string key, byte[] data)
    {
        // Decoding is only a check: the record is dropped and the received bytes are stored as
        // they came, not re-indented as Write would.
        if (!TryDecode<T>(data, out _)) return;
        StoreFile(GetPath(key), data);
        logger.Log("restore", key);
        EventBus.Default.Dispatch(new FileRestored(key));
    }

    public override bool TryDecode<T>(byte[] data, [MaybeNullWhen(false)] out T record) =>
        TryDecodeLogged(logger, () => RecordJson.Deserialize<T>(data), out record);
}
