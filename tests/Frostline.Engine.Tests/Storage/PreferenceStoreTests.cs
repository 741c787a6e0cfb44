/*
 * Checks that preferences survive reloads, failed writes and damaged files. Each test works in its
 * own TempDir and proves what reached the disk by opening a second PreferenceStore on the same
 * path. No save call appears: setting or deleting a key writes at once, to the file and then to a
 * backup beside it. The damage tests overwrite one or both of these by hand and then look at what
 * the next store loads, reports and sets aside.
 */
using Frostline.Engine.Storage;

namespace Frostline.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    // This test's own engine context: what it sets is seen by no other test.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Fact]
    public void Entries_survive_a_reload_and_nonlatin_text_round_trips()
    {
        using var dir = new TempDir();
        var store = new PreferenceStore(dir.File("prefs.json"));
        store.SetString("a", "1");
        store.SetString("name", "Полярная станция \"β\"");
        store.DeleteKey("a");

        var again = new PreferenceStore(dir.File("prefs.json"));
        Assert.False(again.HasKey("a"));
        Assert.Equal("Полярная станция \"β\"", again.GetString("name"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
    }

    /// <summary>
    /// None of these is a JSON object with string values: an array is refused although it parses,
    /// and so is an object holding the number 5. There is no backup here, so the store can only
    /// start empty.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[\"an\", \"array\"]")]
    [InlineData("{\"n\": 5}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_gives_an_empty_store_logs_an_error_and_is_replaced_on_write(string content)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        File.WriteAllText(dir.File("prefs.json"), content);

        var store = new PreferenceStore(dir.File("prefs.json"));
        Assert.Empty(store.Keys);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("prefs.json"));

        store.SetString("k", "v");
        Assert.Equal("v", new PreferenceStore(dir.File("prefs.json")).GetString("k"));
    }

    [Fact]
    public void A_write_that_fails_before_the_replace_keeps_the_old_file_whole()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetString("k", "old");

        // The hook runs when the new content is ready but has not yet taken the old file's place,
        // which is where a full disk is imitated.
        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");
        try
        {
            // The failure must reach the caller; a swallowed one would let it believe the new
            // value was stored.
            Assert.Throws<IOException>(() => store.SetString("k", "new"));
        }
        finally
        {
            // Cleared in a finally block, so that a failed assertion does not leave the throwing
            // hook behind for later writes.
            AtomicFile.BeforeReplace = null;
        }

        Assert.Equal("old", new PreferenceStore(path).GetString("k"));
        // No temporary file left behind: only the file and its backup.
        Assert.Equal(new[] { "prefs.json", "prefs.json" + PreferenceStore.BackupSuffix }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Every_write_leaves_a_backup_beside_the_file_both_through_an_atomic_replace()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var replaced = new List<string>();
        AtomicFile.BeforeReplace = replaced.Add;
        try
        {
            new PreferenceStore(path).SetString("k", "v");
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }

        // The hook is given the path about to be replaced. The order matters: the file goes first
        // and the backup second, so a failure at the first leaves the old backup untouched.
        Assert.Equal(new[] { path, path + PreferenceStore.BackupSuffix }, replaced);
        Assert.Equal(File.ReadAllText(path), File.ReadAllText(path + PreferenceStore.BackupSuffix));
        // With the main file gone, the value can only come from the backup.
        File.Delete(path);
        Assert.Equal("v", new PreferenceStore(path).GetString("k"));
    }

    public static TheoryData<string> DamagedContents => new() { "", "{ \"k\": \"trunc", "[1]", "{\"k\": 5}", "\u0000\u0001garbage" };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_read_from_its_backup_and_kept_aside_before_a_new_one_is_made(string content)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        var path = dir.File("prefs.json");
        new PreferenceStore(path).SetString("k", "v");
        File.WriteAllText(path, content);

        var store = new PreferenceStore(path);

        Assert.Equal("v", store.GetString("k"));
        // The two flags tell different things: entries came from the backup, yet nothing was lost,
        // because the backup held the same value.
        Assert.True(store.RestoredFromBackup);
        Assert.False(store.LostEntries);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("prefs.json"));
        // The damaged bytes are kept as they were, and the file is whole again.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // Removing the backup forces the next store to read the main file, which proves that
        // merely opening the damaged one wrote it anew.
        File.Delete(path + PreferenceStore.BackupSuffix);
        Assert.Equal("v", new PreferenceStore(path).GetString("k"));
    }

    [Fact]
    public void With_both_copies_damaged_the_store_starts_empty_says_so_and_overwrites_neither()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        new PreferenceStore(path).SetString("k", "v");
        File.WriteAllText(path, "{ damaged");
        File.WriteAllText(path + PreferenceStore.BackupSuffix, "[ damaged too");

        var store = new PreferenceStore(path);
        Assert.Empty(store.Keys);
        Assert.True(store.LostEntries);
        // This write makes both the file and its backup valid again, so the damage below is a
        // second, separate event.
        store.SetString("k", "new");
        // A second damage later keeps the first one's copies too.
        File.WriteAllText(path, "{ again");
        File.WriteAllText(path + PreferenceStore.BackupSuffix, "{ again");
        new PreferenceStore(path).SetString("k", "newer");

        // Two rounds of damage to two files give four kept copies. The second round's are
        // identical in content, so copies must get names that do not collide. Contents are sorted
        // because the names are not under test.
        var kept = Directory.GetFiles(dir.Path, "*.damaged*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "[ damaged too", "{ again", "{ again", "{ damaged" }, kept);
        Assert.Equal("newer", new PreferenceStore(path).GetString("k"));
    }

    [Fact]
    public void A_file_written_before_backups_existed_gets_its_backup_when_read()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{\"k\":\"v\"}");

        // Opening is enough to create the backup; no key is set before the file is spoiled below.
        var store = new PreferenceStore(path);
        Assert.False(store.RestoredFromBackup);
        Assert.False(store.LostEntries);
        File.WriteAllText(path, "garbage");
        Assert.Equal("v", new PreferenceStore(path).GetString("k"));
    }
}
