/*
 * Tests the level manager's loads of levels, menu and endings: which scenes come and go, in what
 * order, behind which fades and for how long. A load is started as a coroutine on a FlowRig and
 * stepped until LoadState is Completed; the rig's journal then gives the order and times of what
 * happened. LoadLevel leaves the loading screen up, and HideLoadingScreen is the separate second
 * step that waits and removes it. The clock picks day or night lighting, and the current level is
 * read from the player record.
 */
using System.Collections;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Tests.Levels;

public class LevelManagerTests
{
    /// <summary>
    /// Waits for the fade as well as the load state, so the fade's last entry is in the journal
    /// when a test reads it. The loading screen is still up afterwards.
    /// </summary>
    private static void Load(FlowRig rig, LevelType level)
    {
        rig.Start(rig.levels.LoadLevel(level));
        rig.RunUntil(() => rig.levels.LoadState == LoadLevelState.Completed && !rig.fade.IsFadeProcessing(), 5f, "level loaded");
    }

    /// <summary>
    /// The prologue gives the same scenes at 12 and at 23, as it has no lighting to choose. Levels
    /// with lighting load it between the loading screen and the main scene.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Prologue, 12, new[] { "Loading", "Prologue" })]
    [InlineData(LevelType.Prologue, 23, new[] { "Loading", "Prologue" })]
    [InlineData(LevelType.Gorge, 23, new[] { "Loading", "GorgeNight", "Gorge" })]
    [InlineData(LevelType.Gorge, 9, new[] { "Loading", "GorgeDay", "Gorge" })]
    [InlineData(LevelType.IceCave, 3, new[] { "Loading", "IceCaveNight", "IceCave" })]
    [InlineData(LevelType.Dungeon2, 15, new[] { "Loading", "Dungeon2" })]
    public void A_level_loads_its_lighting_and_main_scene_over_the_loading_screen(LevelType level, int hour, string[] scenes)
    {
        using var rig = new FlowRig(hour);
        rig.BootToMenu();
        rig.journal.Clear();
        Load(rig, level);

        Assert.Equal(scenes.Select(s => "load " + s), rig.Journal("load "));
        // The first check covers the order of loading, this one what is left: the menu and its
        // lighting have to be gone.
        Assert.Equal(scenes, rig.LoadedScenes);
        Assert.Equal(level.GetSceneName(), rig.world.Scenes.ActiveScene.Name);
        Assert.Equal(level, rig.levels.CurrentLevel);
        Assert.Equal(level.ToString(), rig.levels.State.level);
        // The loading screen is shown behind a fade in and out, and stays up.
        Assert.Equal(new[] { "fade FadeProcessing", "fade FadeCompleted", "fade FadeProcessing", "fade FadeCompleted" }, rig.Journal("fade"));
        // TimeOf gives the first entry, so this says the loading scene arrived after the first
        // fade had covered the menu.
        Assert.True(rig.TimeOf("load Loading") > rig.TimeOf("fade FadeCompleted"));
    }

    [Fact]
    public void LevelLoading_comes_first_with_the_level_before_anything_changes()
    {
        using var rig = new FlowRig();
        rig.levels.CurrentLevel = LevelType.Gorge;
        rig.BootToMenu();
        (LevelType level, LevelType current, LoadLevelState load, bool fading, string[] scenes)? seen = null;
        // The snapshot is taken inside the handler, since by the end of the load all these values
        // have changed. If the event doesn't come, seen stays null and the test fails on reading
        // it.
        using var _ = new SubscriptionScope(EventBus.Default.Subscribe<LevelLoading>(e =>
            seen = (e.level, rig.levels.CurrentLevel, rig.levels.LoadState, rig.fade.IsFadeProcessing(), rig.LoadedScenes)));

        Load(rig, LevelType.RadioTower);

        Assert.Equal((LevelType.RadioTower, LevelType.Gorge, LoadLevelState.Completed, false), (seen!.Value.level, seen.Value.current, seen.Value.load, seen.Value.fading));
        Assert.Equal(new[] { "Menu", "MenuDay" }, seen.Value.scenes);
    }

    [Fact]
    public void The_load_state_is_processing_from_the_start_of_a_load_to_its_end()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        rig.Start(rig.levels.LoadLevel(LevelType.Gorge));
        var frames = 0;
        while (!rig.LoadedScenes.Contains("Gorge"))
        {
            Assert.Equal(LoadLevelState.Processing, rig.levels.LoadState);
            rig.Step();
            // Turns a load that gets stuck into a failed test instead of an endless loop.
            Assert.True(++frames < 200);
        }
        Assert.True(frames > 50); // two fades of half a second lie between
        // Checked in the same step in which the main scene appeared, so the state may not lag
        // behind it.
        Assert.Equal(LoadLevelState.Completed, rig.levels.LoadState);
    }

    [Fact]
    public void A_load_started_during_a_fade_does_not_fade_but_still_loads()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        // Two-second fades make sure the full fade is still running when the load starts. The step
        // after the dispatch lets it begin before the journal is cleared, so its start isn't
        // counted below.
        rig.fade.fadeInTime = rig.fade.fadeOutTime = 2f;
        EventBus.Default.Dispatch(new FadeFullShow());
        rig.Step();
        rig.journal.Clear();

        Load(rig, LevelType.Gorge);

        Assert.Equal(new[] { "Loading", "GorgeDay", "Gorge" }, rig.LoadedScenes);
        Assert.Equal(new[] { "fade FadeCompleted" }, rig.Journal("fade")); // the full fade's own end only
    }

    /// <summary>
    /// Runs both halves of a level change and notes when the second one starts and ends, so tests
    /// can measure the wait between them.
    /// </summary>
    private static IEnumerator LoadAndHide(FlowRig rig, LevelType level)
    {
        yield return rig.levels.LoadLevel(level);
        rig.Note("hide");
        yield return rig.levels.HideLoadingScreen();
        rig.Note("hidden");
    }

    [Fact]
    public void The_first_loading_screen_stays_four_seconds_and_later_ones_one()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        Assert.True(rig.levels.IsFirstLoading);
        var waits = new List<double>();
        // Three loads in one rig, so the first has the long wait and the two that follow show that
        // the short one stays.
        foreach (var level in new[] { LevelType.Prologue, LevelType.ResearchStation, LevelType.Gorge })
        {
            rig.journal.Clear();
            rig.Start(LoadAndHide(rig, level));
            rig.RunUntil(() => rig.Journal("hidden").Any(), 10f);
            var hide = rig.TimeOf("hide");
            // The wait ends where the screen starts to be covered again, not at "hidden", which
            // also includes that fade. The >= accepts a fade that begins at the very time of the
            // note.
            var coverAgain = rig.journal.First(j => j.what == "fade FadeProcessing" && j.time >= hide).time;
            waits.Add(coverAgain - hide);
            // The loading scene is gone, the level stays, the screen stays covered.
            Assert.DoesNotContain("Loading", rig.LoadedScenes);
            Assert.Contains(level.GetSceneName(), rig.LoadedScenes);
            Assert.Equal(1f, rig.fade.Opacity);
            Assert.False(rig.levels.IsFirstLoading);
            // HideLoadingScreen leaves the screen black. It is uncovered and the fade given a
            // second to finish, because a load started during a fade would skip its own fades and
            // spoil the next measurement.
            rig.Start(rig.fade.FadeOut());
            rig.StepSeconds(1f);
        }
        // Rounding to a tenth absorbs the delay of a step: 4.02 counts as 4.0.
        Assert.Equal(new[] { 4.0, 1.0, 1.0 }, waits.Select(w => Math.Round(w, 1)));
    }

    [Fact]
    public void The_loading_time_counts_game_time()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        rig.levels.firstLoadingTime = 2f;
        rig.Start(LoadAndHide(rig, LevelType.Prologue));
        rig.RunUntil(() => rig.Journal("hide").Any(), 5f);
        // Stops game time right after the wait has begun. The 300 frames then bring it no closer
        // to its end, and it finishes once the scale is back at 1.
        rig.world.Time.TimeScale = 0f;
        rig.world.Run(300, FlowRig.Frame);
        Assert.Empty(rig.Journal("hidden"));
        rig.world.Time.TimeScale = 1f;
        rig.RunUntil(() => rig.Journal("hidden").Any(), 4f);
    }

    [Theory]
    [InlineData("level")]
    [InlineData("menu")]
    [InlineData("endings")]
    public void Every_load_unpauses_the_game(string load)
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        PlayerPauseHandler.IsPaused = true;
        Assert.Equal(0f, rig.world.Time.TimeScale);

        rig.Start(load switch
        {
            "level" => LoadAndHide(rig, LevelType.Gorge),
            "menu" => rig.levels.LoadMenu(),
            _ => rig.levels.LoadEndings(),
        });
        // Checked before any further step, as the unpausing belongs to the start of the load. With
        // the time scale at zero the loading screen's wait would not run out.
        Assert.False(PlayerPauseHandler.IsPaused);
        // The level case also waits for its note, so that the hiding of the loading screen is
        // included.
        rig.RunUntil(() => !rig.game.IsBusy && (load != "level" || rig.Journal("hidden").Any()), 10f);
        Assert.Equal(1f, rig.world.Time.TimeScale);
    }

    [Fact]
    public void Loading_the_menu_again_reloads_it_and_its_lighting_once_each_time()
    {
        using var rig = new FlowRig(hour: 22);
        rig.BootToMenu();
        // The second round starts from a menu that was itself reloaded, which would reveal scenes
        // or lighting piling up.
        for (var i = 0; i < 2; i++)
        {
            rig.journal.Clear();
            rig.Start(rig.levels.LoadMenu());
            Assert.Equal(LoadLevelState.Processing, rig.levels.LoadState);
            rig.RunUntil(() => rig.levels.LoadState == LoadLevelState.Completed, 5f);
            Assert.Equal(new[] { "load Menu", "load MenuNight" }, rig.Journal("load "));
            Assert.Equal(new[] { "unload Menu", "unload MenuNight" }, rig.Journal("unload "));
            Assert.Equal(new[] { "Menu", "MenuNight" }, rig.LoadedScenes);
            Assert.Equal("Menu", rig.world.Scenes.ActiveScene.Name);
            Assert.Single(rig.Journal("MainMenuLoaded"));
            // Covered until the menu stood 0.3 s, then uncovered, and only then done.
            var uncover = rig.journal.Last(j => j.what == "fade FadeProcessing").time;
            Assert.InRange(uncover - rig.TimeOf("MainMenuLoaded"), 0.29, 0.35);
            Assert.Equal(0f, rig.fade.Opacity);
        }
    }

    [Fact]
    public void The_endings_replace_every_scene_behind_the_fade()
    {
        using var rig = new FlowRig();
        rig.BootToMenu();
        rig.journal.Clear();
        rig.Start(rig.levels.LoadEndings());
        Assert.Equal(LoadLevelState.Processing, rig.levels.LoadState);
        rig.RunUntil(() => rig.levels.LoadState == LoadLevelState.Completed, 5f);
        Assert.Equal(new[] { "Endings" }, rig.LoadedScenes);
        // Reads as cover, load, uncover. The filter leaves out the unload entries, whose order is
        // not fixed here.
        Assert.Equal(new[] { "fade FadeProcessing", "fade FadeCompleted", "load Endings", "fade FadeProcessing", "fade FadeCompleted" },
            rig.journal.Select(j => j.what).Where(w => w.StartsWith("fade") || w.StartsWith("load ")));
    }

    /// <summary>
    /// The day includes its start and excludes its end: 8:00 is day, 19:59 still is, 20:00 is not.
    /// </summary>
    [Theory]
    [InlineData(7, 59, false)]
    [InlineData(8, 0, true)]
    [InlineData(19, 59, true)]
    [InlineData(20, 0, false)]
    [InlineData(0, 0, false)]
    public void Menu_and_level_lighting_follow_the_clock(int hour, int minute, bool day)
    {
        using var rig = new FlowRig();
        rig.SetTime(hour, minute);
        rig.BootToMenu();
        Assert.Equal(new[] { "Menu", day ? "MenuDay" : "MenuNight" }, rig.LoadedScenes);
        Assert.Equal(day, rig.game.IsDay);

        Load(rig, LevelType.ResearchStation);
        Assert.Equal(new[] { "Loading", day ? "ResearchDay" : "ResearchNight", "ResearchStation" }, rig.LoadedScenes);
    }

    /// <summary>
    /// The window doesn't wrap past midnight. With 20 to 8, hour 22 is after the start but not
    /// before the end, so it is night; 10 to 10 is empty, so even hour 10 is night.
    /// </summary>
    [Theory]
    [InlineData(20, 8, 12)]
    [InlineData(20, 8, 22)]
    [InlineData(10, 10, 10)]
    public void A_day_window_that_does_not_open_is_always_night(int startDay, int endDay, int hour)
    {
        using var rig = new FlowRig(hour);
        rig.game.startDay = startDay;
        rig.game.endDay = endDay;
        rig.game.SetDayOrNight();
        Assert.False(rig.game.IsDay);
    }

    [Fact]
    public void The_clock_is_read_at_each_load()
    {
        using var rig = new FlowRig();
        rig.SetTime(19, 0);
        rig.BootToMenu();
        // The menu was loaded by day. Moving the clock past 20:00 shows that the level load
        // doesn't reuse that result.
        rig.SetTime(21, 0);
        Load(rig, LevelType.Gorge);
        Assert.Contains("GorgeNight", rig.LoadedScenes);
        Assert.False(rig.game.IsDay);
    }

    /// <summary>
    /// GorgeNight is reported missing although the rig's clock stands at day, so a level needs both
    /// of its lighting scenes whatever the hour.
    /// </summary>
    [Theory]
    [InlineData((LevelType)42, "Level 42 has no scene", new string[0])]
    [InlineData(LevelType.Gorge, "The scene \"Gorge\" of level Gorge is not registered", new[] { "Gorge" })]
    [InlineData(LevelType.Gorge, "The scene \"GorgeNight\" of level Gorge is not registered", new[] { "GorgeNight" })]
    [InlineData(LevelType.Prologue, "The scene \"Loading\" of the loading screen is not registered", new[] { "Loading" })]
    public void A_level_without_its_scenes_fails_naming_it_and_changes_nothing(LevelType level, string message, string[] missing)
    {
        using var rig = new FlowRig(missing: missing);
        rig.BootToMenu();
        rig.levels.CurrentLevel = LevelType.Prologue;
        rig.journal.Clear();

        // The exception comes from the call itself, before a coroutine is started. If LoadLevel
        // became a plain iterator, the check would be put off until the first step and this would
        // fail.
        var e = Assert.Throws<ArgumentException>(() => rig.levels.LoadLevel(level));
        Assert.StartsWith(message, e.Message);
        rig.Step(5);
        Assert.Equal(LoadLevelState.Completed, rig.levels.LoadState);
        Assert.Equal(LevelType.Prologue, rig.levels.CurrentLevel);
        Assert.Empty(rig.journal);
        Assert.Equal(new[] { "Menu", "MenuDay" }, rig.LoadedScenes);
    }

    /// <summary>
    /// The name has to match exactly. "2" and "gorge" are the tricky rows: a plain enum parse
    /// accepts a number, and one that ignores case accepts the other.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Atlantis")]
    [InlineData("2")]
    [InlineData("gorge")]
    public void The_current_level_of_a_record_without_a_level_name_is_an_error(string? stored)
    {
        using var rig = new FlowRig();
        rig.levels.State = new PlayerState { level = stored };
        Assert.Throws<InvalidOperationException>(() => rig.levels.CurrentLevel);
        // Without an argument the level comes from the record, so the load fails in the same way.
        Assert.Throws<InvalidOperationException>(() => rig.levels.LoadLevel());
    }
}

/// <summary>Releases a subscription when the test ends.</summary>
internal sealed class SubscriptionScope : IDisposable
{
    private readonly Subscription subscription;
    public SubscriptionScope(Subscription subscription) => this.subscription = subscription;
    /// <summary>
    /// A using declaration also calls this when an assertion throws, so the handler doesn't stay on
    /// the shared EventBus.Default.
    /// </summary>
    public void Dispose() => subscription.Unsubscribe();
}
