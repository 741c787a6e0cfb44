/*
 * Checks how the encryption key and vector are created, kept in the preference store, repaired and
 * recovered, and what the player is told when they are lost. The first tests build Encryptor
 * objects directly on a store. The later ones save a game, damage the preference file or its
 * backup on disk, and call PersistenceSandbox.MoveTo on the same folder to act as the next start.
 * The order matters: the damage has to be written before that call, which makes the entries be
 * read again.
 */
using Frostline.Engine.Storage;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;

namespace Frostline.Game.Tests.Persistence;

public sealed class EncryptorTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void The_entry_names_are_27_characters_of_the_base64_alphabet_and_differ()
    {
        foreach (var name in new[] { Encryptor.KEY, Encryptor.IV })
        {
            Assert.Equal(27, name.Length);
            Assert.All(name, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c == '+' || c == '/', $"'{c}' in {name}"));
        }
        Assert.NotEqual(Encryptor.KEY, Encryptor.IV);
    }

    [Fact]
    public void Each_installation_makes_its_own_random_key_and_vector_once()
    {
        var first = new Encryptor(PreferenceStore.Default);
        var key = PreferenceStore.Default.GetString(Encryptor.KEY);
        var iv = PreferenceStore.Default.GetString(Encryptor.IV);
        var again = new Encryptor(PreferenceStore.Default);

        Assert.Equal(key, PreferenceStore.Default.GetString(Encryptor.KEY));
        // Equal ciphertexts show that the second object took over both the key and the vector; a
        // different value for either would change the output.
        Assert.Equal(first.Encrypt("{\"a\":1}"), again.Encrypt("{\"a\":1}"));
        Assert.Equal("{\"a\":1}", again.Decrypt(first.Encrypt("{\"a\":1}")));

        var other = new PreferenceStore(Path.Combine(sandbox.Folder, "other-prefs.json"));
        _ = new Encryptor(other);
        Assert.NotEqual(key, other.GetString(Encryptor.KEY));
        Assert.NotEqual(iv, other.GetString(Encryptor.IV));
    }

    [Theory]
    [InlineData("not base64!", null)]
    [InlineData("AAAA", null)] // three bytes, not a 256-bit key
    [InlineData(null, "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=")] // a vector of 32 bytes
    [InlineData(null, "missing")]
    public void Damaged_or_incomplete_entries_are_replaced_by_a_new_pair_instead_of_failing(string? key, string? iv)
    {
        var prefs = PreferenceStore.Default;
        // Creates a good pair first, so that the damage hits existing entries and not an empty
        // store.
        _ = new Encryptor(prefs);
        var goodKey = prefs.GetString(Encryptor.KEY);
        if (key != null) prefs.SetString(Encryptor.KEY, key);
        if (iv == "missing") prefs.DeleteKey(Encryptor.IV);
        else if (iv != null) prefs.SetString(Encryptor.IV, iv);

        var encryptor = new Encryptor(prefs);

        // Base64 turns each 3 bytes into 4 characters, rounded up: a 32-byte key takes 44 and a
        // 16-byte vector takes 24.
        Assert.Equal(44, prefs.GetString(Encryptor.KEY).Length);
        Assert.Equal(24, prefs.GetString(Encryptor.IV).Length);
        // Holds for a damaged vector too: the pair is replaced as a whole, even when the key
        // itself was still good.
        Assert.NotEqual(goodKey, prefs.GetString(Encryptor.KEY));
        Assert.Equal("text", encryptor.Decrypt(encryptor.Encrypt("text")));
        Assert.DoesNotContain(sandbox.Log, l => l.Text.Contains(prefs.GetString(Encryptor.KEY)) || l.Text.Contains(goodKey));
    }

    // ---- the entries are what every save hangs on

    private static void SaveGorge()
    {
        // The player state handed out is the live record, so the level set on it goes into the
        // save that follows.
        StateManager.Default.GetPlayerState().level = "Gorge";
        StateManager.Default.Save(StateManager.SAVE_KEY);
    }

    private string Prefs => Path.Combine(sandbox.Folder, PreferenceStore.FileName);

    [Theory]
    [InlineData("{ \"half an entr")]
    [InlineData("")]
    public void Saves_stay_readable_when_the_preference_file_is_damaged(string damage)
    {
        SaveGorge();
        File.WriteAllText(Prefs, damage);

        PersistenceSandbox.MoveTo(sandbox.Folder); // the next start
        // The save can be deciphered only with the old key, so listing it proves the entries came
        // back from the backup.
        Assert.Equal(LevelType.Gorge, StateManager.GetAvailableStateInfos().Single().level);
        Assert.Empty(SessionManager.Default.Notices);
        Assert.Equal(damage, File.ReadAllText(Assert.Single(Directory.GetFiles(sandbox.Folder, "prefs.json.damaged*"))));

        // The file is whole again: the saves read with the backup gone too.
        File.Delete(Prefs + PreferenceStore.BackupSuffix);
        // Starting again with the backup deleted leaves the rewritten preference file as the only
        // source of the key.
        PersistenceSandbox.MoveTo(sandbox.Folder);
        Assert.Single(StateManager.GetAvailableStateInfos());
    }

    [Fact]
    public void With_both_copies_of_the_entries_damaged_the_player_is_told_once_that_the_saves_could_not_be_opened()
    {
        SaveGorge();
        var entries = File.ReadAllText(Prefs);
        File.WriteAllText(Prefs, "{ damaged");
        // The two texts differ so that the kept copies can be told apart below.
        File.WriteAllText(Prefs + PreferenceStore.BackupSuffix, "{ damaged too");

        PersistenceSandbox.MoveTo(sandbox.Folder);
        Assert.Empty(StateManager.GetAvailableStateInfos());
        SettingsManager.Default.Load();
        Assert.Empty(StateManager.GetAvailableStateInfos());

        // Two listings and a settings load ran since the start, yet a single notice is expected.
        Assert.Equal(new[] { new Notice(NoticeType.SavesUnreadable) }, SessionManager.Default.Notices);
        // The damaged copies are kept aside for whoever can mend them, whatever is written next.
        SettingsManager.Default.LaunchCount = 1;
        // Sorted because the order in which a directory lists its files is not fixed.
        var kept = Directory.GetFiles(sandbox.Folder, "*.damaged*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{ damaged", "{ damaged too" }, kept);
        Assert.NotEqual(entries, File.ReadAllText(Prefs));
    }

    [Fact]
    public void A_new_installation_with_no_saves_is_told_nothing()
    {
        // Makes much the same calls as the test above but with no save on disk, so missing entries
        // alone must not raise the notice.
        Assert.Empty(StateManager.GetAvailableStateInfos());
        SettingsManager.Default.Load();
        SettingsManager.Default.LaunchCount = 1;
        Assert.Empty(SessionManager.Default.Notices);
    }
}
