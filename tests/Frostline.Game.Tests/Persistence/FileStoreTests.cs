/*
 * Checks the file stores as a caller sees them: what lands on disk, what reads back, which events
 * are published and what happens when a step fails. Most tests use the enciphering
 * FileManager.Default inside a sandbox that records events, errors and snapshots of the folder;
 * the last one covers the plain JSON store. A typical test writes a sample record, clears the
 * events or takes a snapshot, performs one operation and compares. Restarts are played by moving
 * the sandbox to its own folder again.
 */
using System.Security.Cryptography;
using System.Text;
using Frostline.Engine.Storage;
using Frostline.Game.Persistence;

namespace Frostline.Game.Tests.Persistence;

public sealed class FileStoreTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// Records are compared through their compact JSON, which covers nested content without needing
    /// equality on the record types.
    /// </summary>
    private static string Json(object record) => RecordJson.Serialize(record);

    [Fact]
    public void Write_then_read_returns_the_record_and_the_file_holds_only_the_ciphertext_of_the_compact_json()
    {
        var record = SampleRecord.Filled();
        FileManager.Default.Write("profile", record);

        Assert.True(FileManager.Default.TryRead<SampleRecord>("profile", out var read));
        Assert.Equal(Json(record), Json(read));

        var bytes = File.ReadAllBytes(sandbox.FileOf("profile"));
        // PKCS7 padding fills the text up to a multiple of 16 bytes and adds a full block when it
        // already fits, so even a short record gives at least one block.
        Assert.True(bytes.Length > 0 && bytes.Length % 16 == 0);
        Assert.NotEqual(Encoding.UTF8.GetBytes(Json(record)), bytes);

        // Another implementation needs nothing but the two preference entries to read the file.
        var prefs = PreferenceStore.Default;
        Assert.Equal(44, prefs.GetString(Encryptor.KEY).Length);
        Assert.Equal(24, prefs.GetString(Encryptor.IV).Length);
        // Deciphers with the platform's AES directly and not through Encryptor, so a change to the
        // mode, the padding or the stored entries fails here even if reading and writing still
        // agree with each other.
        using var aes = Aes.Create();
        aes.Key = Convert.FromBase64String(prefs.GetString(Encryptor.KEY));
        var plain = aes.DecryptCbc(bytes, Convert.FromBase64String(prefs.GetString(Encryptor.IV)), PaddingMode.PKCS7);
        Assert.False(plain.AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte-order mark");
        Assert.Equal(Json(record), Encoding.UTF8.GetString(plain));

        var saved = Assert.Single(sandbox.EventsOf<FileSaved>());
        // The event carries the readable JSON, not the ciphertext that went to disk.
        Assert.Equal(("profile", Json(record)), (saved.key, saved.content));
    }

    [Fact]
    public void Repeated_writes_of_one_record_give_identical_files_and_the_key_survives_a_restart()
    {
        var record = SampleRecord.Filled();
        FileManager.Default.Write("save", record);
        var first = File.ReadAllBytes(sandbox.FileOf("save"));
        FileManager.Default.Write("save", record);
        // Identical bytes are possible because the key and vector are stored and reused; a fresh
        // vector for each write would break this.
        Assert.Equal(first, File.ReadAllBytes(sandbox.FileOf("save")));

        // A new process of the same installation reads the entries back instead of making new ones.
        PersistenceSandbox.MoveTo(sandbox.Folder);
        FileManager.Default.Write("save", record);
        Assert.Equal(first, File.ReadAllBytes(sandbox.FileOf("save")));
        Assert.True(FileManager.Default.TryRead<SampleRecord>("save", out _));
    }

    [Fact]
    public void A_file_of_another_installation_reads_as_absent_with_an_error()
    {
        FileManager.Default.Write("save", SampleRecord.Filled());
        var before = sandbox.Snapshot();

        // Wiping the entries makes the next start create a new pair, which turns the existing save
        // into one from a foreign installation.
        PreferenceStore.Default.DeleteAll();
        PersistenceSandbox.MoveTo(sandbox.Folder);

        Assert.False(FileManager.Default.TryRead<SampleRecord>("save", out var read));
        Assert.Null(read);
        Assert.Contains("SecureFileManager: Can't decode content", Assert.Single(sandbox.Errors));
        // Compares just the save, since the preference file changes when the new pair is stored.
        Assert.Equal(before["save.frz"], sandbox.Snapshot()["save.frz"]);
    }

    [Fact]
    public void Reading_a_key_never_written_is_false_without_an_error()
    {
        // A missing file is a normal state, unlike a damaged one, so it must not log an error.
        Assert.False(FileManager.Default.Exists("save"));
        Assert.False(FileManager.Default.TryRead<SampleRecord>("save", out _));
        Assert.Empty(sandbox.Errors);
    }

    [Fact]
    public void Restore_stores_plain_json_enciphered_and_publishes_only_FileRestored()
    {
        var record = SampleRecord.Filled();
        // Indented on purpose: what is restored need not have the compact layout that Write
        // produces.
        var data = Encoding.UTF8.GetBytes(RecordJson.Serialize(record, indented: true));

        FileManager.Default.Restore<SampleRecord>("autosave", data);

        Assert.True(FileManager.Default.TryRead<SampleRecord>("autosave", out var read));
        Assert.Equal(Json(record), Json(read));
        Assert.NotEqual(data, File.ReadAllBytes(sandbox.FileOf("autosave")));
        Assert.Equal("autosave", Assert.Single(sandbox.EventsOf<FileRestored>()).key);
        // Restoring must not look like saving, or listeners for saved files would react to data
        // that was just brought in.
        Assert.Empty(sandbox.EventsOf<FileSaved>());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"count\":\"three\"}")]
    public void Restore_of_bytes_that_do_not_decode_changes_nothing_and_publishes_nothing(string text)
    {
        // A good file is in place first, so the snapshot can show that a rejected restore leaves
        // it intact.
        FileManager.Default.Write("save", SampleRecord.Filled());
        sandbox.Events.Clear();
        var before = sandbox.Snapshot();

        FileManager.Default.Restore<SampleRecord>("save", Encoding.UTF8.GetBytes(text));

        Assert.Equal(before, sandbox.Snapshot());
        Assert.Empty(sandbox.Events);
        Assert.Contains(sandbox.Errors, e => e.Contains("Can't decode content"));
    }

    [Fact]
    public void Delete_publishes_FileDeleted_also_when_there_is_no_file()
    {
        FileManager.Default.Write("save", SampleRecord.Filled());
        FileManager.Default.Delete("save");
        Assert.False(File.Exists(sandbox.FileOf("save")));
        // The file is already gone here, and the second event is still expected.
        FileManager.Default.Delete("save");

        Assert.Equal(new[] { "save", "save" }, sandbox.EventsOf<FileDeleted>().Select(e => e.key));
    }

    public static TheoryData<string> FailingOperations => new() { "write", "restore" };

    [Theory]
    [MemberData(nameof(FailingOperations))]
    public void A_write_killed_before_the_replace_keeps_the_old_file_and_reaches_the_caller(string operation)
    {
        var old = SampleRecord.Filled();
        FileManager.Default.Write("save", old);
        sandbox.Events.Clear();
        var before = sandbox.Snapshot();
        var changed = SampleRecord.Filled();
        // A different count makes the new content distinguishable, so a replacement that went
        // through would be noticed.
        changed.count = 99;

        // Fails at the last moment, when the new content is ready but the old file has not yet
        // been replaced. The hook is static, so it is cleared again before the checks below.
        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");
        var error = Assert.Throws<IOException>(() =>
        {
            if (operation == "write") FileManager.Default.Write("save", changed);
            else FileManager.Default.Restore<SampleRecord>("save", Encoding.UTF8.GetBytes(Json(changed)));
        });
        AtomicFile.BeforeReplace = null;

        Assert.Equal("disk full", error.Message);
        Assert.Equal(before, sandbox.Snapshot()); // no half file, no temporary left behind
        // Reading back proves that the old file is still whole and can be deciphered, not merely
        // present.
        Assert.True(FileManager.Default.TryRead<SampleRecord>("save", out var read));
        Assert.Equal(Json(old), Json(read));
        Assert.Empty(sandbox.Events);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("save.frz")]
    [InlineData("C:save")]
    public void Keys_cannot_name_a_file_outside_the_data_folder(string key)
    {
        Assert.ThrowsAny<ArgumentException>(() => FileManager.Default.Write(key, SampleRecord.Filled()));
        Assert.ThrowsAny<ArgumentException>(() => FileManager.Default.TryRead<SampleRecord>(key, out _));
        Assert.ThrowsAny<ArgumentException>(() => FileManager.Default.Delete(key));
    }

    [Fact]
    public void The_plain_store_writes_readable_json_and_restores_the_bytes_as_given()
    {
        var store = new JsonFileManager(sandbox.Folder);
        var record = SampleRecord.Filled();
        store.Write("settings", record);

        var path = Path.Combine(sandbox.Folder, "settings.json");
        var text = File.ReadAllText(path);
        Assert.Equal(RecordJson.Serialize(record, indented: true), text);
        Assert.Contains("\n  \"name\"", text);
        // The content of the event follows the store's own layout, so here it is the indented
        // text, where the enciphering store publishes the compact form.
        Assert.Equal(text, Assert.Single(sandbox.EventsOf<FileSaved>()).content);
        Assert.True(store.TryRead<SampleRecord>("settings", out var read));
        Assert.Equal(Json(record), Json(read));

        // Compact this time, so a store that decoded the data and wrote it again with indentation
        // would fail the byte comparison below.
        var data = Encoding.UTF8.GetBytes(Json(record));
        store.Restore<SampleRecord>("settings", data);
        Assert.Equal(data, File.ReadAllBytes(path));
        Assert.Equal("settings", Assert.Single(sandbox.EventsOf<FileRestored>()).key);

        // Damage is treated as in the enciphering store: the read returns false and logs an error
        // under this store's own name.
        File.WriteAllText(path, "{ broken");
        Assert.False(store.TryRead<SampleRecord>("settings", out _));
        Assert.Contains(sandbox.Errors, e => e.StartsWith("JsonFileManager: Can't decode content"));
    }
}
