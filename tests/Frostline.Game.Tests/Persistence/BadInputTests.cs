/*
 * Feeds damaged save, profile and settings files to the persistence managers and checks that the
 * reads fail quietly and leave the disk alone. One test goes through named kinds of damage built
 * by Broken; the other runs 3000 seeded mutations of valid content through ReadEverything. Both
 * write the same bytes under several keys, take a snapshot of the folder, read, and compare the
 * snapshot afterwards. Most damaged text is enciphered with the current installation's key, so
 * that it gets past decryption and reaches the JSON decoder.
 */
using System.Text;
using System.Text.Json.Nodes;
using Frostline.Game.Persistence;
using SettingsRecord = Frostline.Game.Persistence.Settings;

namespace Frostline.Game.Tests.Persistence;

/// <summary>Every damaged file reads as absent, is logged, never throws and is left as it was.</summary>
public sealed class BadInputTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Puts an entry in each list it touches, and a hint inside the goal, so that truncation and
    /// mutation have nested records to hit.
    /// </summary>
    private static State ValidState()
    {
        var state = new State();
        state.player.level = "Gorge";
        state.player.difficulty = "Hard";
        state.controllers.Add(new ControllerState { name = "Door", state = "Opened" });
        state.goals.Add(new GoalState { name = "g", type = "FindRadio", hints = { new HintState { type = "h" } } });
        state.inventory.Add(new InventoryItemState { type = "Key", name = "Key (1)" });
        state.weapons.ammoAmount.Add(new AmmoAmount { typeAmmo = "Pistol", amount = 12 });
        return state;
    }

    /// <summary>
    /// Writes through the real manager so the bytes carry the current key. It leaves a good save on
    /// disk and may publish events, so callers overwrite the file and clear the events before
    /// checking anything.
    /// </summary>
    private static byte[] ValidFile()
    {
        FileManager.Default.Write("save", ValidState());
        return File.ReadAllBytes(Path.Combine(Frostline.Engine.Storage.DataFolder.Path, "save.frz"));
    }

    /// <summary>
    /// Holds names rather than bytes, because the bytes depend on a key that exists only once a
    /// test runs. A name added here needs an arm in Broken, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new()
    {
        "zero length", "one block short", "half", "one byte short", "one byte more", "not a multiple of 16",
        "random 16", "random 4096", "another installation", "cipher of empty text", "cipher of prose",
        "cipher of invalid utf-8", "cipher of an open brace", "cipher of null", "cipher of an array",
        "cipher of a string", "cipher of a number", "cipher of a wrong field type", "cipher of a list for a record",
        "cipher of deep nesting", "cipher of two documents", "cipher of truncated json", "huge",
    };

    /// <summary>
    /// Cuts by whole blocks keep the length a multiple of 16, so a check of the length alone cannot
    /// reject them. For "half", 160 bytes give 160 / 32 * 16 = 80, and 80 bytes give 32, rounded
    /// down to a full block. The other cuts break the block length on purpose, and "huge" goes 16
    /// bytes past the size limit.
    /// </summary>
    private byte[] Broken(string name)
    {
        var valid = ValidFile();
        var random = new Random(name.GetHashCode(StringComparison.Ordinal));
        byte[] Random(int n) { var b = new byte[n]; random.NextBytes(b); return b; }
        byte[] Cipher(string text) => PersistenceSandbox.Encipher(Text(text));
        return name switch
        {
            "zero length" => Array.Empty<byte>(),
            "one block short" => valid[..^16],
            "half" => valid[..(valid.Length / 32 * 16)],
            "one byte short" => valid[..^1],
            "one byte more" => valid.Append((byte)0).ToArray(),
            "not a multiple of 16" => valid[..^5],
            "random 16" => Random(16),
            "random 4096" => Random(4096),
            "another installation" => OtherInstallationFile(),
            "cipher of empty text" => Cipher(""),
            "cipher of prose" => Cipher("Снег идёт"),
            "cipher of invalid utf-8" => PersistenceSandbox.Encipher(new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)'}' }),
            "cipher of an open brace" => Cipher("{"),
            "cipher of null" => Cipher("null"),
            "cipher of an array" => Cipher("[1,2]"),
            "cipher of a string" => Cipher("\"save\""),
            "cipher of a number" => Cipher("42"),
            "cipher of a wrong field type" => Cipher("{\"goldenAidKitCount\":\"many\",\"launchCount\":\"x\",\"player\":5}"),
            "cipher of a list for a record" => Cipher("{\"weapons\":[],\"goldenBullets\":{},\"uiHints\":7}"),
            "cipher of deep nesting" => Cipher(new string('[', 100_000) + new string(']', 100_000)),
            "cipher of two documents" => Cipher("{}{}"),
            "cipher of truncated json" => Cipher(RecordJson.Serialize(ValidState())[..40]),
            "huge" => new byte[FileManager.MaxFileBytes + 16],
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Gives a second store its own preference file, and so its own key, to produce a well-formed
    /// file that this installation cannot decipher. Its folder is deleted once the bytes are in
    /// memory.
    /// </summary>
    private byte[] OtherInstallationFile()
    {
        var path = Path.Combine(sandbox.Folder, "other");
        var store = new SecureFileManager(path, new Encryptor(new Frostline.Engine.Storage.PreferenceStore(Path.Combine(path, "prefs.json"))));
        store.Write("save", ValidState());
        var bytes = File.ReadAllBytes(store.GetPath("save"));
        Directory.Delete(path, recursive: true);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_reads_as_absent_for_every_record_and_stays_on_disk(string name)
    {
        // Must come before the files are written, since building the damage writes a good "save"
        // of its own.
        var bytes = Broken(name);
        foreach (var key in new[] { "profile", "save", "autosave", "settings" }) File.WriteAllBytes(sandbox.FileOf(key), bytes);
        sandbox.Log.Clear();
        sandbox.Events.Clear();
        var before = sandbox.Snapshot();

        Assert.False(FileManager.Default.TryRead<Profile>("profile", out _));
        Assert.False(FileManager.Default.TryRead<State>("save", out _));
        Assert.False(FileManager.Default.TryRead<SettingsRecord>("settings", out _));
        // One error for each of the three reads above; "autosave" has not been read yet. The count
        // is taken before the managers load, because their reads may log more.
        Assert.Equal(3, sandbox.Errors.Count(e => e.StartsWith("SecureFileManager: Can't decode content", StringComparison.Ordinal)));

        // The owners start from fresh records and write nothing.
        ProfileManager.Default.Load();
        Assert.Equal(24, ProfileManager.Default.GetWaitingTimeForGift());
        Assert.Empty(ProfileManager.Default.GetPerks());
        StateManager.Default.Load("save");
        Assert.Null(StateManager.Default.State.player.level);
        // The two answers differ on purpose: a save that cannot be decoded still counts as
        // available here, but yields no info to list.
        Assert.True(StateManager.AnyStateAvailable());
        Assert.Empty(StateManager.GetAvailableStateInfos());
        SettingsManager.Default.Load();
        Assert.Equal(0, SettingsManager.Default.LaunchCount);

        Assert.Equal(before, sandbox.Snapshot());
        Assert.Empty(sandbox.Events);
    }

    [Fact]
    public void Thousands_of_random_mutations_of_valid_files_never_throw_and_never_change_the_disk()
    {
        // A fixed seed makes the same choices in each run, so the iteration number in a failure
        // message can be found again.
        var random = new Random(20240611);
        var cipherFile = ValidFile();
        var json = RecordJson.Serialize(ValidState());
        var profileJson = RecordJson.Serialize(new Profile
        {
            goldenBullets = { new GoldenBullets { type = "PistolBullet", count = 4 } },
            goldenWeapons = { new GoldenWeapons { type = "AK74" } },
            perks = { "Radar" },
            endTimeForGift = "06/11/2024 10:00:00",
            collectibles = { "Bear" },
        });
        var settingsJson = RecordJson.Serialize(new SettingsRecord());
        // Counts iterations in which at least one of the three typed reads succeeded. The bounds
        // at the end reject a run where nothing decodes, which would mean the mutations are too
        // crude, and one where everything does.
        var decoded = 0;

        for (var i = 0; i < 3000; i++)
        {
            // The remainders by 3 and by 4 pair up in all 12 ways. Iteration 5 takes the settings
            // text (5 % 3 = 2) and edits its characters (5 % 4 = 1). Over 3000 rounds, 750 damage
            // the cipher file, where the source is not used, 750 edit text and 1500 change the
            // shape.
            var source = (i % 3) switch { 0 => json, 1 => profileJson, _ => settingsJson };
            var bytes = (i % 4) switch
            {
                0 => MutateBytes(cipherFile, random),
                1 => PersistenceSandbox.Encipher(Text(MutateText(source, random))),
                _ => PersistenceSandbox.Encipher(Text(MutateShape(source, random))),
            };
            // With the same bytes under each key, a reader also meets valid JSON written for a
            // different record type.
            foreach (var key in new[] { "profile", "save", "autosave", "settings" }) File.WriteAllBytes(sandbox.FileOf(key), bytes);
            var before = sandbox.Snapshot();
            sandbox.Events.Clear();

            try
            {
                if (ReadEverything()) decoded++;
            }
            catch (Exception e)
            {
                Assert.Fail($"mutation {i} threw {e}\ncontent: {Convert.ToBase64String(bytes)}");
            }

            // The snapshot was taken after the damaged files were written, so a load or getter
            // that saved something would show up here.
            Assert.Equal(before, sandbox.Snapshot());
            Assert.Empty(sandbox.Events);
            sandbox.Log.Clear();
        }

        // Some mutations still decode (a changed letter inside a name); most must not.
        Assert.InRange(decoded, 1, 2999);
    }

    // Every read path a damaged file can reach, with the getters the game calls right after loading.
    private static bool ReadEverything()
    {
        // The single bar does not short-circuit, so all three reads run even when the first
        // succeeds.
        var any = FileManager.Default.TryRead<State>("save", out _)
            | FileManager.Default.TryRead<Profile>("profile", out _)
            | FileManager.Default.TryRead<SettingsRecord>("settings", out _);

        var profiles = ProfileManager.Default;
        // Loading comes before the getters, which then work on whatever the damaged file left in
        // memory.
        profiles.Load();
        _ = profiles.GetPerks();
        _ = profiles.GetGoldenWeapons();
        _ = profiles.GetWeaponSkins();
        _ = profiles.GetOpenedEndings();
        _ = profiles.GetGoldenBulletCount("PistolBullet");
        _ = profiles.GetGoldenAidKitCount();
        _ = profiles.GetEndTimeForGift();
        _ = profiles.HasCollectible("Bear");

        var states = StateManager.Default;
        states.Load("save");
        _ = states.Difficulty;
        _ = states.GetPlayerState();
        _ = states.GetControllerState("Door");
        _ = states.GetCutsceneState("Intro");
        _ = states.GetScreamerState("Boo");
        // Sums the list instead of just fetching it, because a null list or entry let through by
        // the decoder would throw only when used. The goals and the inventory below are walked for
        // the same reason.
        _ = states.GetWeaponState().ammoAmount.Sum(a => a.amount);
        foreach (var goal in states.GetGoalState()) _ = goal.hints.Count;
        _ = states.GetInventoryState().Count(i => i.used);
        _ = StateManager.GetAvailableStateInfos();
        _ = StateManager.AnyStateAvailable();

        var settings = SettingsManager.Default;
        settings.Load();
        _ = settings.Quality;
        _ = settings.UseGooglePlayGames;
        _ = settings.IsUIHintShown("map");
        _ = settings.IsUniqEventExists("first_open_app");
        return any;
    }

    /// <summary>
    /// Picks one of six kinds of damage with equal chance and works on a copy, so the caller's
    /// valid file can be used again in the next round.
    /// </summary>
    private static byte[] MutateBytes(byte[] original, Random random)
    {
        var b = original.ToList();
        switch (random.Next(6))
        {
            case 0:
                // Picks a bit across the whole file: bit 21 is in byte 21 / 8 = 2 at position 21 %
                // 8 = 5, so the mask is 32.
                var bit = random.Next(b.Count * 8);
                b[bit / 8] ^= (byte)(1 << (bit % 8));
                break;
            case 1:
                // The new byte can equal the old one, so this may leave the file valid.
                b[random.Next(b.Count)] = (byte)random.Next(256);
                break;
            case 2:
                // Keeps between zero and Count - 1 bytes, so the result is shorter in each case
                // and may be empty.
                b = b.Take(random.Next(b.Count)).ToList();
                break;
            case 3:
                var extra = new byte[1 + random.Next(40)];
                random.NextBytes(extra);
                // The upper bound of Count + 1 lets the 1 to 40 extra bytes land after the last
                // byte too.
                b.InsertRange(random.Next(b.Count + 1), extra);
                break;
            case 4:
                var start = random.Next(b.Count);
                // The cap keeps the range inside the list: starting 3 bytes from the end with 10
                // to remove takes just 3.
                b.RemoveRange(start, Math.Min(b.Count - start, 1 + random.Next(40)));
                break;
            default:
                // Swap two cipher blocks: valid padding, scrambled text.
                var blocks = b.Count / 16;
                if (blocks >= 2)
                {
                    // Both picks can be the same block, which changes nothing. The padding depends
                    // on the last block and the one before it, so it survives when neither of them
                    // moves.
                    int x = random.Next(blocks), y = random.Next(blocks);
                    for (var k = 0; k < 16; k++) (b[x * 16 + k], b[y * 16 + k]) = (b[y * 16 + k], b[x * 16 + k]);
                }
                break;
        }
        return b.ToArray();
    }

    /// <summary>
    /// Covers each JSON kind plus values at the edges: 2147483648 is one more than an int holds,
    /// and 1e400 is beyond the range of a double.
    /// </summary>
    private static readonly string[] OddValues =
        { "null", "0", "-1", "2147483648", "1e400", "\"\"", "\"x\"", "[]", "[null]", "{}", "true", "{\"type\":null}" };

    // Valid JSON of the wrong shape: one value somewhere in the tree replaced by a value of another kind.
    private static string MutateShape(string original, Random random)
    {
        var root = JsonNode.Parse(original)!;
        // Each slot is a place to overwrite: a container with a property name or an index.
        // Containers are listed as well as plain values, so a whole subtree can be replaced, but
        // the root has no parent and stays.
        var slots = new List<(JsonNode parent, object at)>();
        void Walk(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (name, child) in o.ToList()) { slots.Add((o, name)); Walk(child); }
                    break;
                case JsonArray a:
                    for (var k = 0; k < a.Count; k++) { slots.Add((a, k)); Walk(a[k]); }
                    // An empty array has no element to replace, so index -1 marks it as a place to
                    // append to.
                    if (a.Count == 0) slots.Add((a, -1));
                    break;
            }
        }
        Walk(root);
        var (parent, at) = slots[random.Next(slots.Count)];
        // Null is what a foreign writer most often puts where a value belongs.
        var odd = random.Next(2) == 0 ? "null" : OddValues[random.Next(OddValues.Length)];
        // Parsing "null" gives a null reference, which is written out as JSON null when stored.
        // The text is parsed anew on each call because a node can have only one parent.
        var value = JsonNode.Parse(odd);
        if (parent is JsonObject obj) obj[(string)at] = value;
        else if (parent is JsonArray arr && (int)at < 0) arr.Add(value);
        else ((JsonArray)parent)[(int)at] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// JSON punctuation, digits and the letters of true, false and null keep the edits close to
    /// real syntax, so the parser often gets some way in before it fails.
    /// </summary>
    private const string Alphabet = "{}[]\":,0123456789-.eE truefalsnl\\u";

    private static string MutateText(string original, Random random)
    {
        var s = new StringBuilder(original);
        var edits = 1 + random.Next(3);
        // Each edit works on the result of the last. A removal can empty a short text, and the
        // length check then stops the loop before it indexes into nothing.
        for (var e = 0; e < edits && s.Length > 0; e++)
        {
            var at = random.Next(s.Length);
            switch (random.Next(4))
            {
                case 0: s[at] = Alphabet[random.Next(Alphabet.Length)]; break;
                case 1: s.Insert(at, Alphabet[random.Next(Alphabet.Length)]); break;
                case 2: s.Remove(at, Math.Min(s.Length - at, 1 + random.Next(8))); break;
                default: s.Insert(at, "null,"); break;
            }
        }
        return s.ToString();
    }
}
