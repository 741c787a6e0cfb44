/*
 * Checks how saves and profiles with one implausible number are read back. The theories on stored
 * values serialize a filled record, swap one value in its JSON tree, encipher the result and put
 * it where the manager looks. They then load through the manager and compare both the value read
 * and the number of warnings. The merge theory instead passes plain JSON to Restore and also
 * checks the file written afterwards. The sandbox has to exist before a file is enciphered,
 * because the key comes from its preference store.
 */
using System.Text;
using System.Text.Json.Nodes;
using Frostline.Engine;
using Frostline.Game.Persistence;

namespace Frostline.Game.Tests.Persistence;

/// <summary>
/// Numbers in a save or a profile that the game could never have written (a damaged file, a
/// hand-edited one, a profile merged from elsewhere) read as the record's fresh value, with a
/// warning naming the field; numbers in range are kept as they are and pass without a word.
/// </summary>
public sealed class OutOfRangeValueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each theory row, so each row starts with its
    /// own folder, singletons and empty log.
    /// </summary>
    private readonly PersistenceSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// Holds one entry per list, so paths with index 0 resolve. The values must stay in range, or
    /// they would add warnings to the one being counted.
    /// </summary>
    private static State SaveWithEverything()
    {
        var state = new State();
        state.player.level = "Gorge";
        state.player.health = 7f;
        state.weapons.currentWeaponIndex = 2;
        state.weapons.bulletItems.Add(new BulletItemState { type = "PistolAmmo", name = "Ammo (3)", amount = 8 });
        state.weapons.ammoInWeapon.Add(new AmmoInWeapon { typeWeapon = "Pistol", amount = 7 });
        state.weapons.ammoAmount.Add(new AmmoAmount { typeAmmo = "Pistol", amount = 24 });
        return state;
    }

    /// <summary>
    /// The waiting time is 6 rather than the fresh 24, so a 24 read later can only come from the
    /// repair.
    /// </summary>
    private static Profile ProfileWithEverything()
    {
        var profile = new Profile { goldenAidKitCount = 2, waitingTimeForGift = 6 };
        profile.goldenBullets.Add(new GoldenBullets { type = "PistolBullet", count = 4 });
        return profile;
    }

    // "a.b.0.c": fields by name, list entries by index.
    private static JsonNode At(JsonNode root, string path, out string last)
    {
        // The last part is handed back instead of followed, so a caller can read or assign it.
        // "weapons.bulletItems.0.amount" returns the first bullet entry, with last set to
        // "amount".
        var parts = path.Split('.');
        var node = root;
        foreach (var part in parts[..^1]) node = int.TryParse(part, out var i) ? node[i]! : node[part]!;
        last = parts[^1];
        return node;
    }

    // The record's file as this installation would hold it, with one value changed.
    private static byte[] WithValue(string json, string path, string value)
    {
        var root = JsonNode.Parse(json)!;
        // Parsing the value as a JSON node keeps the number as written, so even 1e39, too large
        // for a float, reaches the file.
        At(root, path, out var field)[field] = JsonNode.Parse(value);
        return PersistenceSandbox.Encipher(Encoding.UTF8.GetBytes(root.ToJsonString()));
    }

    private static string Read(object record, string path)
    {
        // Going through JSON text lets floats and integers be compared with the theory's strings
        // in the same way.
        var root = JsonNode.Parse(RecordJson.Serialize(record))!;
        return At(root, path, out var field)[field]!.ToJsonString();
    }

    private IEnumerable<string> WarningsAbout(string path)
    {
        var field = path.Split('.')[^1];
        // Matches on the last path part alone, so "amount" also catches warnings about the other
        // lists. An expected count of one therefore also requires the neighbouring entries to stay
        // quiet.
        return sandbox.Log.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("RecordRepair: ", StringComparison.Ordinal) && l.Text.Contains(field))
            .Select(l => l.Text);
    }

    /// <summary>
    /// Health of 20.5 falls back to 10 while 10.4 is kept. 3.4e38 still fits a float and 1e39 does
    /// not, yet both end as 10. An index of -1 is a legal value, so only -7 is repaired to it.
    /// </summary>
    public static TheoryData<string, string, string> SaveValues => new()
    {
        // field, value in the file, value read
        { "player.health", "1e30", "10" },
        { "player.health", "3.4e38", "10" },
        { "player.health", "1e39", "10" },
        { "player.health", "20.5", "10" },
        { "player.health", "10.4", "10.4" },
        { "player.health", "-3", "-3" }, // no health: the player record's own repair gives full health
        { "weapons.currentWeaponIndex", "-7", "-1" },
        { "weapons.currentWeaponIndex", "-1", "-1" },
        { "weapons.bulletItems.0.amount", "-8", "0" },
        { "weapons.ammoInWeapon.0.amount", "-3", "0" },
        { "weapons.ammoAmount.0.amount", "-2147483648", "0" },
        { "weapons.ammoAmount.0.amount", "0", "0" },
    };

    [Theory]
    [MemberData(nameof(SaveValues))]
    public void A_save_value_out_of_range_reads_as_fresh_with_a_warning(string path, string stored, string read)
    {
        File.WriteAllBytes(sandbox.FileOf(StateManager.SAVE_KEY), WithValue(RecordJson.Serialize(SaveWithEverything()), path, stored));

        StateManager.Default.Load(StateManager.SAVE_KEY);

        Assert.Equal("Gorge", StateManager.Default.State.player.level); // the rest of the save is there
        Assert.Equal(read, Read(StateManager.Default.State, path));
        // Compared as text, so a row for a kept value must spell it just as the serializer does,
        // or the test would expect a warning.
        var repaired = read != stored;
        Assert.Equal(repaired ? 1 : 0, WarningsAbout(path).Count());
        // The stored -3 passes the first repair unchanged, so the health handed to the game is
        // checked separately and must be positive.
        if (path == "player.health") Assert.InRange(StateManager.Default.GetPlayerState().health, 0.1f, 2f * Frostline.Game.Player.PlayerManager.MaxHealth);
    }

    /// <summary>
    /// The waiting time falls back to 24, not to zero, and a stored 0 counts as out of range too.
    /// </summary>
    public static TheoryData<string, string, string> ProfileValues => new()
    {
        { "goldenBullets.0.count", "-5", "0" },
        { "goldenBullets.0.count", "4", "4" },
        { "goldenAidKitCount", "-4", "0" },
        { "waitingTimeForGift", "-3", "24" },
        { "waitingTimeForGift", "0", "24" },
        { "waitingTimeForGift", "9999", "24" },
        { "waitingTimeForGift", "12", "12" },
    };

    [Theory]
    [MemberData(nameof(ProfileValues))]
    public void A_profile_value_out_of_range_reads_as_fresh_with_a_warning(string path, string stored, string read)
    {
        File.WriteAllBytes(sandbox.FileOf(ProfileManager.PROFILE_KEY), WithValue(RecordJson.Serialize(ProfileWithEverything()), path, stored));

        ProfileManager.Default.Load();

        Assert.Equal(read, Read(ProfileManager.Default.Profile, path));
        Assert.Equal(read != stored ? 1 : 0, WarningsAbout(path).Count());
    }

    [Fact]
    public void Golden_kits_found_after_a_damaged_negative_count_are_all_there()
    {
        File.WriteAllBytes(sandbox.FileOf(ProfileManager.PROFILE_KEY), WithValue(RecordJson.Serialize(ProfileWithEverything()), "goldenAidKitCount", "-4"));
        ProfileManager.Default.Load();

        // If -4 had survived the load, adding 3 would give -1. Repaired to 0 first, it gives 3.
        ProfileManager.Default.AddGoldenAidKit(3);

        Assert.Equal(3, ProfileManager.Default.GetGoldenAidKitCount());
    }

    /// <summary>
    /// A negative remote count is read as 0, so the local 4 stays. Two billion plus two billion
    /// does not fit an int and stops at int.MaxValue instead of wrapping to a negative number.
    /// </summary>
    public static TheoryData<string, int, int> MergedCounts => new()
    {
        // remote golden pistol bullets (as the remote file says), local before, local after
        { "-5", 4, 4 },
        { "-2147483648", 4, 4 },
        { "2000000000", 2_000_000_000, int.MaxValue },
        { "10", 4, 14 },
    };

    [Theory]
    [MemberData(nameof(MergedCounts))]
    public void A_merged_profile_never_takes_counts_below_zero_or_past_the_largest(string remoteCount, int local, int after)
    {
        var mine = new Profile();
        mine.goldenBullets.Add(new GoldenBullets { type = "PistolBullet", count = local });
        FileManager.Default.Write(ProfileManager.PROFILE_KEY, mine);
        ProfileManager.Default.Load();
        var remote = JsonNode.Parse(RecordJson.Serialize(ProfileWithEverything()))!;
        remote["goldenBullets"]![0]!["count"] = JsonNode.Parse(remoteCount);

        // Restore takes the plain UTF-8 JSON of the remote profile, so nothing is enciphered here.
        ProfileManager.Default.Restore(Encoding.UTF8.GetBytes(remote.ToJsonString()));

        Assert.Equal(after, ProfileManager.Default.GetGoldenBulletCount("PistolBullet"));
        Assert.True(FileManager.Default.TryRead<Profile>(ProfileManager.PROFILE_KEY, out var stored));
        Assert.Equal(after, stored.goldenBullets.Single(b => b.type == "PistolBullet").count);
        // Only the negative counts are repaired with a warning; capping the sum at the largest int
        // is silent.
        Assert.Equal(remoteCount.StartsWith('-') ? 1 : 0, WarningsAbout("count").Count());
    }
}
