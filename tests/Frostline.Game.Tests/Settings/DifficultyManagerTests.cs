/*
 * Checks how DifficultyManager turns the session's difficulty into lives, hints and supply counts
 * for a level, with the built-in tables and with hand-made ones. The difficulty is not passed in:
 * a test writes it to SessionManager.Default and then asks the manager, so that shared session is
 * reset before and after each test. The last two tests cover which manager is Current while a
 * scene object comes and goes, and how a new or loaded game gets its lives.
 */
using Frostline.Engine;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Settings;

public sealed class DifficultyManagerTests : IDisposable
{
    // This test's own engine context: what it sets is seen by no other test.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    public DifficultyManagerTests() => SessionManager.ResetDefault();

    public void Dispose() => SessionManager.ResetDefault();

    /// <summary>
    /// Runs from most to least forgiving, so neighbours can be compared directly. Ghost is not in
    /// the list, so the scarcity rule is not checked for it.
    /// </summary>
    private static readonly DifficultyType[] Order =
        { DifficultyType.Easy, DifficultyType.Normal, DifficultyType.Hard, DifficultyType.Extreme };

    /// <summary>
    /// The aid kits come first, then a boxes and rounds pair for each weapon, which puts boxes at
    /// odd indexes and their rounds one further on. The pair check and the 1 to 11 copy check both
    /// depend on this order.
    /// </summary>
    private static int[] Counts(DifficultySettings s) => new[]
    {
        s.CountAidKit, s.CountBoxesPistolAmmo, s.CountPistolAmmo, s.CountBoxesShotgunAmmo, s.CountShotgunAmmo,
        s.CountBoxesMachingunAmmo, s.CountMachingunAmmo, s.CountBoxesFiregunAmmo, s.CountFiregunAmmo,
        s.CountBoxesGrenadegunAmmo, s.CountGrenadegunAmmo,
    };

    /// <summary>
    /// Leaves the session at the given difficulty, so a later query on the manager without a new
    /// assignment still uses it.
    /// </summary>
    private static DifficultySettings SettingsAt(DifficultyManager manager, DifficultyType difficulty, LevelType level)
    {
        SessionManager.Default.Difficulty = difficulty;
        return manager.GetDifficultySettings(level);
    }

    [Fact]
    public void The_shipped_tables_cover_every_level_at_every_difficulty_and_grow_scarcer_with_difficulty()
    {
        var manager = new DifficultyManager();
        foreach (var level in Enum.GetValues<LevelType>())
        {
            // One row of eleven counts per difficulty: counts[0] is Easy and counts[^1] is
            // Extreme.
            var counts = Order.Select(d => Counts(SettingsAt(manager, d, level))).ToArray();
            // A harder difficulty may give the same count in a field but not a higher one. That
            // some supplies really do shrink is left to the comparison of the sums below.
            for (var i = 1; i < counts.Length; i++)
                for (var k = 0; k < counts[i].Length; k++)
                    Assert.True(counts[i][k] <= counts[i - 1][k], $"{level} {Order[i]} field {k}: {counts[i][k]} > {counts[i - 1][k]}");
            // k takes the box columns 1, 3, 5, 7 and 9. There may not be more boxes than rounds,
            // and both are zero or neither is: 2 boxes for 10 rounds pass, 3 boxes for 2 rounds or
            // 0 boxes for 10 rounds fail.
            foreach (var c in counts)
                for (var k = 1; k < c.Length; k += 2)
                    Assert.True(c[k] <= c[k + 1] && (c[k] == 0) == (c[k + 1] == 0), $"{level}: {c[k]} boxes for {c[k + 1]} rounds");
            Assert.True(counts[0].Sum() > counts[^1].Sum(), $"{level}: Easy is not more forgiving than Extreme");
        }

        var lives = Order.Select(d => { SessionManager.Default.Difficulty = d; return (manager.GetRebirthCount(), manager.GetHintCount()); }).ToArray();
        // Sorting is stable, so the sorted list equals the original just when lives do not rise,
        // and hints do not rise between difficulties with equal lives. The next check asks for a
        // real drop in both from Easy to Extreme.
        Assert.Equal(lives.OrderByDescending(l => l.Item1).ThenByDescending(l => l.Item2), lives);
        Assert.True(lives[0].Item1 > lives[^1].Item1 && lives[0].Item2 > lives[^1].Item2);
    }

    /// <summary>
    /// The value 42 stands for a difficulty without tables of its own and must give Easy's numbers.
    /// </summary>
    [Theory]
    [InlineData(DifficultyType.Ghost, 10)]
    [InlineData(DifficultyType.Easy, 20)]
    [InlineData(DifficultyType.Normal, 30)]
    [InlineData(DifficultyType.Hard, 40)]
    [InlineData(DifficultyType.Extreme, 50)]
    [InlineData((DifficultyType)42, 20)]
    public void Each_difficulty_selects_its_own_tables_and_anything_else_the_easy_ones(DifficultyType difficulty, int expected)
    {
        // Each difficulty carries its own number, so a mixed-up table shows at once: Normal
        // expects 30 hints, 30 medical kits and 30 / 10 = 3 lives.
        DifficultyLevel[] Ammo(int n) => new[] { new DifficultyLevel { level = LevelType.Gorge, countMedicalKit = n } };
        var manager = new DifficultyManager
        {
            difficultyLevels = new DifficultyLevels
            {
                ghostInfo = new DifficultyInfo { rebirthCount = 1, hintCount = 10 },
                easyInfo = new DifficultyInfo { rebirthCount = 2, hintCount = 20 },
                normalInfo = new DifficultyInfo { rebirthCount = 3, hintCount = 30 },
                hardInfo = new DifficultyInfo { rebirthCount = 4, hintCount = 40 },
                extremeInfo = new DifficultyInfo { rebirthCount = 5, hintCount = 50 },
                ghostAmmoInfo = Ammo(10), easyAmmoInfo = Ammo(20), normalAmmoInfo = Ammo(30), hardAmmoInfo = Ammo(40), extremeAmmoInfo = Ammo(50),
            },
        };
        SessionManager.Default.Difficulty = difficulty;

        Assert.Equal(expected / 10, manager.GetRebirthCount());
        Assert.Equal(expected, manager.GetHintCount());
        Assert.Equal(expected, manager.GetDifficultySettings(LevelType.Gorge).CountAidKit);
    }

    [Fact]
    public void The_settings_copy_every_field_of_the_level_record_in_order()
    {
        // The values 1 to 11 differ and follow the order of Counts, so two swapped fields or a
        // forgotten one break the sequence.
        var record = new DifficultyLevel
        {
            level = LevelType.IceCave, countMedicalKit = 1, countBoxesPistolAmmo = 2, countPistolAmmo = 3, countBoxesShotgunAmmo = 4,
            countShotgunAmmo = 5, countBoxesMachingunAmmo = 6, countMachingunAmmo = 7, countBoxesFiregunAmmo = 8, countFiregunAmmo = 9,
            countBoxesGrenadegunAmmo = 10, countGrenadegunAmmo = 11,
        };
        var manager = new DifficultyManager();
        // The wanted record stands second, behind one for Gorge, so the lookup has to go by level
        // and cannot just take the first entry.
        manager.difficultyLevels.easyAmmoInfo = new[] { new DifficultyLevel { level = LevelType.Gorge }, record };

        var settings = SettingsAt(manager, DifficultyType.Easy, LevelType.IceCave);
        // The settings were made before this change and must keep 1 aid kit, which shows that they
        // hold a copy and not the record.
        record.countMedicalKit = 99;

        Assert.Equal(Enumerable.Range(1, 11), Counts(settings));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_level_missing_from_the_table_or_listed_twice_is_reported(int copies)
    {
        var manager = new DifficultyManager();
        // Zero copies leave the table empty and two make the level ambiguous. Both must end in an
        // exception that names the level, not in a silent default or the first match.
        manager.difficultyLevels.hardAmmoInfo = Enumerable.Range(0, copies).Select(_ => new DifficultyLevel { level = LevelType.Gorge }).ToArray();
        SessionManager.Default.Difficulty = DifficultyType.Hard;

        var error = Assert.Throws<InvalidOperationException>(() => manager.GetDifficultySettings(LevelType.Gorge));
        Assert.Contains("Gorge", error.Message);
    }

    [Fact]
    public void The_manager_in_the_scene_is_the_current_one_until_it_is_destroyed()
    {
        // Taken before the scene has a manager, so the end of the test can tell that Current falls
        // back to this same instance.
        var builtIn = DifficultyManager.Current;
        using var test = new TestWorld();
        var holder = new SceneObject("GameManager");
        var manager = holder.AddComponent<DifficultyManager>();
        // Seven lives mark this component's own table, so the answer further down shows which
        // instance Current asked.
        manager.difficultyLevels.normalInfo.rebirthCount = 7;
        test.Step();

        Assert.Same(manager, DifficultyManager.Current);
        SessionManager.Default.Difficulty = DifficultyType.Normal;
        Assert.Equal(7, DifficultyManager.Current.GetRebirthCount());

        // Current is read again after a further step, once the destruction has been carried
        // through.
        World.Destroy(holder);
        test.Step();
        Assert.Same(builtIn, DifficultyManager.Current);
    }

    [Fact]
    public void A_new_game_takes_its_lives_and_hints_from_the_session_difficulty_and_a_loaded_game_keeps_its_own()
    {
        using var sandbox = new Tests.Persistence.PersistenceSandbox();
        var tables = DifficultyTables.CreateDefault();

        SessionManager.Default.Difficulty = DifficultyType.Hard;
        StateManager.Default.Clear();
        // The difficulty goes into the cleared state before the player state is asked for, because
        // that player must start with Hard's lives and hints.
        StateManager.Default.Difficulty = SessionManager.Default.Difficulty;
        var player = StateManager.Default.GetPlayerState();
        Assert.Equal((tables.hardInfo.rebirthCount, tables.hardInfo.hintCount), (player.rebirthCount, player.hintCount));
        StateManager.Default.Save("autosave");

        SessionManager.Default.Difficulty = DifficultyType.Easy; // the new-game screen was left on another tab
        StateManager.Default.Load("autosave");
        // The session says Easy by now, so Hard can only have come from the save, and the lives
        // must match it.
        Assert.Equal(DifficultyType.Hard, StateManager.Default.Difficulty);
        Assert.Equal(tables.hardInfo.rebirthCount, StateManager.Default.GetPlayerState().rebirthCount);
    }
}
