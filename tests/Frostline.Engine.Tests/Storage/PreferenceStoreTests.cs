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

        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");
        try
        {
            Assert.Throws<IOException>(() => store.SetString("k", "new"));
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }

        Assert.Equal("old", new PreferenceStore(path).GetString("k"));
        Assert.Single(Directory.GetFiles(dir.Path)); // no temporary file left behind
    }
}
