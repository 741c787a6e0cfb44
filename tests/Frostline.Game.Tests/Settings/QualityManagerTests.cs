/*
 * Checks how a quality and a level are turned into one set of view, fog, lighting and frame-rate
 * settings. The earlier tests walk the tables a new QualityManager carries, while the later ones
 * swap in the small tables of Distinct, whose numbers show which table an answer came from. The
 * chosen quality reaches the manager through the process-wide SettingsManager.Default, not as an
 * argument, so it has to be written there before the manager is asked. The last test looks at
 * which manager QualityManager.Current hands out as one is switched off.
 */
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Settings;

public sealed class QualityManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a quality stored by one case does not
    /// reach the next through this rig.
    /// </summary>
    private readonly QualityRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The manager looks the quality up in the stored setting, so the write must come before the
    /// query. The setting stays changed after the call.
    /// </summary>
    private static QualitySettings At(QualityManager manager, QualityType quality, LevelType level)
    {
        SettingsManager.Default.Quality = quality;
        return manager.GetQualitySettings(level);
    }

    [Fact]
    public void The_shipped_tables_hold_one_record_per_level_and_quality_and_grow_richer_with_quality()
    {
        var tables = new QualityManager().qualityLevels;
        // Counting to exactly one catches a missing record and a doubled one alike, since both
        // make the manager throw when that level is asked for.
        foreach (var quality in QualityExtension.AllValues)
            foreach (var level in Enum.GetValues<LevelType>())
                Assert.True(tables.SelectLevels(quality).Count(l => l.level == level) == 1, $"{quality} {level}");

        var manager = new QualityManager();
        foreach (var level in Enum.GetValues<LevelType>())
        {
            // ToArray runs At once per quality, in order. Left lazy, the query would write the
            // stored quality again on each enumeration. The array follows AllValues, so s[0] is
            // the lowest quality and s[^1] the highest.
            var s = QualityExtension.AllValues.Select(q => At(manager, q, level)).ToArray();
            foreach (var (q, one) in QualityExtension.AllValues.Zip(s))
            {
                // The far plane lies beyond the end of the fog, so nothing pops in at the edge of the view.
                Assert.True(0 <= one.StartFog && one.StartFog < one.EndFog && one.EndFog < one.LookDistance,
                    $"{level} {q}: fog {one.StartFog}..{one.EndFog}, view {one.LookDistance}");
                Assert.True(one.Fps > 0, $"{level} {q}: fps {one.Fps}");
            }
            // Starts at 1 because each quality is compared with the one just below it.
            for (var i = 1; i < s.Length; i++)
            {
                // View and fog must grow strictly, so two neighbouring qualities with the same
                // look distance fail here, while the frame rate below may stay equal.
                Assert.True(s[i].LookDistance > s[i - 1].LookDistance && s[i].EndFog > s[i - 1].EndFog, $"{level}: view does not grow at {QualityExtension.AllValues[i]}");
                Assert.True(s[i].Fps >= s[i - 1].Fps, $"{level}: frame rate drops at {QualityExtension.AllValues[i]}");
                // Reads as "if the lower quality has snow, so has the higher one": off then on
                // passes, on then off fails.
                Assert.True(!s[i - 1].Snow || s[i].Snow, $"{level}: snow lost at {QualityExtension.AllValues[i]}");
                Assert.True(!s[i - 1].Flashlight || s[i].Flashlight, $"{level}: flashlight lost at {QualityExtension.AllValues[i]}");
            }
            Assert.False(s[0].Postprocessing || s[0].Snow);
            Assert.True(s[^1].Postprocessing);
            Assert.Equal(CameraClearFlags.SolidColor, s[0].CameraFlags);
        }
    }

    [Theory]
    [InlineData(LevelType.Test)]
    [InlineData(LevelType.Gorge)]
    [InlineData(LevelType.ResearchStation)]
    public void Open_levels_on_Low_and_Ultra_differ_in_every_number_the_window_shows(LevelType level)
    {
        var manager = new QualityManager();
        var low = At(manager, QualityType.Low, level);
        var ultra = At(manager, QualityType.Ultra, level);

        // Growing is not enough here: a low look distance of 100 would need at least 200 on Ultra,
        // so that the change is plain to see.
        Assert.True(ultra.EndFog >= 2 * low.EndFog && ultra.LookDistance >= 2 * low.LookDistance);
        Assert.Equal((false, false, false, CameraClearFlags.SolidColor), (low.Postprocessing, low.Snow, low.Flashlight, low.CameraFlags));
        Assert.Equal((true, true, true, CameraClearFlags.Skybox), (ultra.Postprocessing, ultra.Snow, ultra.Flashlight, ultra.CameraFlags));
        Assert.True(ultra.Fps > low.Fps);
    }

    [Theory]
    [InlineData(LevelType.Prologue)]
    [InlineData(LevelType.Dungeon1)]
    [InlineData(LevelType.Dungeon2)]
    [InlineData(LevelType.IceCave)]
    public void Indoors_the_flashlight_stays_on_every_quality_and_nothing_snows_or_shows_sky(LevelType level)
    {
        var manager = new QualityManager();
        foreach (var quality in QualityExtension.AllValues)
        {
            var s = At(manager, quality, level);
            // Flashlight is compared for the lowest quality too, where open levels have it off:
            // indoors it may not be traded for speed.
            Assert.Equal((true, false, CameraClearFlags.SolidColor), (s.Flashlight, s.Snow, s.CameraFlags));
        }
    }

    [Fact]
    public void A_story_level_without_a_daylight_scene_is_played_indoors_with_a_dark_clear_colour()
    {
        var manager = new QualityManager();
        // The Test sandbox is open ground that carries its own lighting.
        var indoors = Enum.GetValues<LevelType>().Where(l => l != LevelType.Test && l.GetSceneDay() == null).ToList();
        // Keeps the loop from passing on nothing: were the list empty, no level would be checked
        // and the test would still succeed.
        Assert.Contains(LevelType.Prologue, indoors);
        foreach (var level in indoors)
        {
            foreach (var quality in QualityExtension.AllValues)
            {
                var s = At(manager, quality, level);
                Assert.True(s.Flashlight && !s.Snow && s.CameraFlags == CameraClearFlags.SolidColor, $"{level} on {quality} is lit and snowed on as if outdoors");
                // Beyond the far plane the clear colour shows: in the dark it must be dark too.
                var c = s.CameraBackground;
                // The three channels are summed, so the limit is 0.1 per channel on average. The
                // night colour used in Record, 0.1 + 0.1 + 0.2 = 0.4, would already be too bright.
                Assert.True(c.R + c.G + c.B < 0.3f, $"{level} on {quality} clears to {c}");
            }
        }
    }

    /// <summary>
    /// Derives the fog from the look distance, so one number identifies a record: 100 gives fog
    /// from 10 to 50. The day and night colours differ to show which of them was picked.
    /// </summary>
    private static QualityLevel Record(LevelType level, float look) => new()
    {
        level = level,
        lookDistance = look,
        startFog = look / 10,
        endFog = look / 2,
        dayCameraBackground = new Color(0.9f, 0.9f, 0.9f),
        nightCameraBackground = new Color(0.1f, 0.1f, 0.2f),
    };

    /// <summary>
    /// Builds tables in which the look distance for Gorge is ten times the fps of the same quality,
    /// so a mix-up between info and level record shows at once. Test is listed on Low only and
    /// IceCave nowhere, which the missing-level cases rely on. Each call makes new arrays, so a
    /// test may change them freely.
    /// </summary>
    private static QualityManager Distinct() => new()
    {
        qualityLevels = new QualityLevels
        {
            lowQualityInfo = new QualityInfo { fps = 10 },
            mediumQualityInfo = new QualityInfo { fps = 20 },
            highQualityInfo = new QualityInfo { fps = 30, postprocessing = true },
            ultraQualityInfo = new QualityInfo { fps = 40, postprocessing = true },
            lowQualityLevels = new[] { Record(LevelType.Gorge, 100), Record(LevelType.Test, 1) },
            mediumQualityLevels = new[] { Record(LevelType.Gorge, 200) },
            highQualityLevels = new[] { Record(LevelType.Gorge, 300) },
            ultraQualityLevels = new[] { Record(LevelType.Gorge, 400) },
        },
    };

    [Theory]
    [InlineData(QualityType.Low, 10)]
    [InlineData(QualityType.Medium, 20)]
    [InlineData(QualityType.High, 30)]
    [InlineData(QualityType.Ultra, 40)]
    public void Each_quality_takes_its_own_info_and_level_record(QualityType quality, int fps)
    {
        var s = At(Distinct(), quality, LevelType.Gorge);
        Assert.Equal(fps, s.Fps);
        Assert.Equal(fps * 10, s.LookDistance);
        // For Medium, fps 20 goes with look distance 200, hence fog from 200 / 10 = 20 to 200 / 2
        // = 100, which is fps times 1 and times 5.
        Assert.Equal((fps * 1f, fps * 5f), (s.StartFog, s.EndFog));
        // Only High and Ultra have postprocessing in Distinct, and their fps values are 30 and 40.
        Assert.Equal(fps >= 30, s.Postprocessing);
    }

    [Fact]
    public void An_unreadable_stored_quality_reads_Medium_and_a_value_without_a_table_gets_Low()
    {
        var manager = Distinct();
        // Written to the raw text behind the Quality property, as a damaged or hand-edited store
        // would hold it. The lower-case name must not be taken for Ultra, whose fps is 40.
        SettingsManager.Default.settings.quality = "ultra";
        Assert.Equal(20, manager.GetQualitySettings(LevelType.Gorge).Fps);
        SettingsManager.Default.settings.quality = "42";
        Assert.Equal(20, manager.GetQualitySettings(LevelType.Gorge).Fps);
        // Goes past the stored setting straight to the table lookup, where the fallback is Low
        // (10), not the Medium (20) that unreadable text gives.
        Assert.Equal(10, manager.qualityLevels.SelectInfo((QualityType)42).fps);
    }

    [Fact]
    public void The_background_is_the_day_colour_by_day_and_the_night_colour_by_night()
    {
        var manager = Distinct();
        SettingsManager.Default.Quality = QualityType.Low;
        // The lambda captures this variable, so changing it later changes what the manager is
        // told. The second query would fail if the manager kept its first answer.
        var isDay = false;
        manager.IsDay = () => isDay;
        Assert.Equal(new Color(0.1f, 0.1f, 0.2f), manager.GetQualitySettings(LevelType.Gorge).CameraBackground);
        isDay = true;
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f), manager.GetQualitySettings(LevelType.Gorge).CameraBackground);
    }

    [Theory]
    [InlineData(QualityType.Medium, LevelType.Test, 0)]
    [InlineData(QualityType.Low, LevelType.IceCave, 0)]
    public void A_level_missing_from_the_selected_table_is_an_authoring_error_naming_it(QualityType quality, LevelType level, int count)
    {
        // Test has a record on Low but not on Medium, so the first case also shows that a record
        // is not borrowed from another quality.
        var error = Assert.Throws<InvalidOperationException>(() => At(Distinct(), quality, level));
        Assert.Contains(level.ToString(), error.Message);
        Assert.Contains($"{count} records", error.Message);
    }

    [Fact]
    public void A_level_listed_twice_is_an_authoring_error()
    {
        var manager = Distinct();
        // The two records differ in look distance, so quietly taking the first or the last would
        // give a level view that depends on list order.
        manager.qualityLevels.highQualityLevels = new[] { Record(LevelType.Gorge, 1), Record(LevelType.Gorge, 2) };
        var error = Assert.Throws<InvalidOperationException>(() => At(manager, QualityType.High, LevelType.Gorge));
        Assert.Contains("2 records for level Gorge", error.Message);
    }

    [Fact]
    public void The_manager_in_the_running_world_answers_and_a_switched_off_one_hands_back_to_the_shipped_tables()
    {
        var manager = rig.AddManager();
        manager.qualityLevels = Distinct().qualityLevels;
        // GetQualitySettings is called below without a level, so this delegate has to supply it.
        manager.CurrentLevel = () => LevelType.Gorge;
        rig.Choose(QualityType.Ultra);
        Assert.Equal(40, QualityManager.Current.GetQualitySettings().Fps);

        // Switching the object off is enough to stop it being Current; it need not be destroyed.
        manager.SceneObject.SetActive(false);
        Assert.NotSame(manager, QualityManager.Current);
        // The stored quality is still Ultra, so the ultra info is the one to compare. Taking the
        // number from CreateDefault keeps the test valid when the tables are retuned.
        Assert.Equal(QualityTables.CreateDefault().ultraQualityInfo.fps, QualityManager.Current.GetQualitySettings(LevelType.Gorge).Fps);
    }
}
