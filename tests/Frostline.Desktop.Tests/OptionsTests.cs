/*
 * Pins how Options.Parse turns command-line arguments into settings and which combinations it
 * refuses, and how BenchReport names and sums up a measured run. Accepted cases compare parsed
 * properties with expected values; refused ones expect the ArgumentException from Parse itself.
 * The bench name cases pass parsed options on to BenchReport.Name, so they depend on both.
 */
namespace Frostline.Desktop.Tests;

public sealed class OptionsTests
{
    /// <summary>
    /// The option may stand before or after others, and its absence gives null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--smoke", "--data-dir", "/x" }, "/x")]
    [InlineData(new[] { "--data-dir", "saves", "--smoke" }, "saves")]
    [InlineData(new[] { "--smoke" }, null)]
    public void The_data_folder_comes_from_the_data_dir_option(string[] args, string? folder) =>
        Assert.Equal(folder, Options.Parse(args).DataDir);

    /// <summary>
    /// In the second row the next option must not be swallowed as the value: --smoke is not a
    /// folder name here.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--smoke")]
    public void A_data_dir_option_without_its_folder_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Options.Parse(args));

    /// <summary>
    /// The path comes back as written, absolute or relative, whatever options surround it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--smoke", "--audio-out", "/tmp/mix.wav" }, "/tmp/mix.wav")]
    [InlineData(new[] { "--level", "Gorge", "--audio-out", "gorge.wav" }, "gorge.wav")]
    [InlineData(new[] { "--audio-out", "cave.wav", "--scene", "IceCave" }, "cave.wav")]
    [InlineData(new[] { "--level", "Gorge" }, null)]
    public void The_mix_goes_to_the_file_the_audio_out_option_names(string[] args, string? file) =>
        Assert.Equal(file, Options.Parse(args).AudioOut);

    [Theory]
    [InlineData("--audio-out")]
    [InlineData("--audio-out", "--smoke")]
    public void An_audio_out_option_without_its_file_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Options.Parse(args));

    /// <summary>
    /// No --enemies reads as 0, and since an explicit 0 is refused, 0 can only mean that none were
    /// asked for.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "ResearchStation", "--enemies", "30" }, 30)]
    [InlineData(new[] { "--bench", "--enemies", "1" }, 1)]
    [InlineData(new[] { "--scene", "Test" }, 0)]
    public void Enemies_go_into_a_shown_or_measured_scene(string[] args, int enemies) =>
        Assert.Equal(enemies, Options.Parse(args).Enemies);

    /// <summary>
    /// Each row breaks one rule: no scene or bench to hold the enemies, a count of 0, a count that
    /// is not a number, and 201, which is above the range.
    /// </summary>
    [Theory]
    [InlineData("--enemies", "30")]
    [InlineData("--scene", "Test", "--enemies", "0")]
    [InlineData("--scene", "Test", "--enemies", "many")]
    [InlineData("--scene", "Test", "--enemies", "201")]
    public void Enemies_without_a_scene_or_out_of_range_are_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Options.Parse(args));

    /// <summary>
    /// --bench is enough without --scene, because a bare bench measures the test scene.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "ResearchStation", "--map" }, true)]
    [InlineData(new[] { "--bench", "--map" }, true)]
    [InlineData(new[] { "--scene", "Test" }, false)]
    public void The_map_preview_goes_over_a_shown_or_measured_scene(string[] args, bool map) =>
        Assert.Equal(map, Options.Parse(args).Map);

    [Fact]
    public void The_map_preview_without_a_scene_is_refused() =>
        Assert.Throws<ArgumentException>(() => Options.Parse(new[] { "--map" }));

    /// <summary>
    /// Test, which holds a chosen level, stays null: a walkthrough picks no level of its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--walkthrough" }, null)]
    [InlineData(new[] { "--walkthrough", "--shots", "/tmp/walk" }, "/tmp/walk")]
    public void The_walkthrough_plays_from_the_start_and_may_leave_a_picture_per_goal(string[] args, string? shots)
    {
        var o = Options.Parse(args);
        Assert.True(o.Walkthrough);
        Assert.Equal(shots, o.ShotsDir);
        Assert.Null(o.Test);
    }

    /// <summary>
    /// The first four rows pair --walkthrough with another mode; the last gives --shots with no
    /// walkthrough to take them from.
    /// </summary>
    [Theory]
    [InlineData("--walkthrough", "--smoke")]
    [InlineData("--walkthrough", "--level", "ResearchStation")]
    [InlineData("--walkthrough", "--scene", "ResearchStation")]
    [InlineData("--walkthrough", "--bench")]
    [InlineData("--shots", "/tmp/walk")]
    public void The_walkthrough_with_another_way_to_run_or_pictures_without_a_run_are_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Options.Parse(args));
}

public sealed class BenchOptionsTests
{
    /// <summary>
    /// A missing --time stays null in the options and is not turned into Day, so callers can tell
    /// an unstated time from a chosen one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench", "--level", "Gorge", "--time", "Night" }, "Gorge", TimeOfDay.Night)]
    [InlineData(new[] { "--level", "IceCave", "--time", "Day", "--bench" }, "IceCave", TimeOfDay.Day)]
    [InlineData(new[] { "--bench", "--level", "Prologue" }, "Prologue", null)]
    public void A_level_is_measured_by_day_or_by_night(string[] args, string level, TimeOfDay? time)
    {
        var o = Options.Parse(args);
        Assert.True(o.Bench);
        Assert.Equal(level, o.Test!.Level.ToString());
        Assert.Equal(time, o.Time);
        // A measured level is played, not shown: no scene viewer behind it.
        Assert.Null(o.Scene);
    }

    /// <summary>
    /// --time needs --level, and a scene does not do instead; Dusk is not an accepted value; a
    /// level and a scene exclude each other even under --bench.
    /// </summary>
    [Theory]
    [InlineData("--time", "Night")]
    [InlineData("--scene", "Gorge", "--time", "Day")]
    [InlineData("--level", "Gorge", "--time", "Dusk")]
    [InlineData("--bench", "--level", "Gorge", "--scene", "Gorge")]
    public void A_time_of_day_without_a_level_or_a_level_with_a_scene_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Options.Parse(args));

    /// <summary>
    /// Names are lower case, joined by underscores. Scene runs add an enemy count or weapon but
    /// leave out quality and light, while level runs end in both: Medium with isDay false gives
    /// drillingstation_night_medium. The RadioTower row has no --time, so its "day" comes from the
    /// isDay argument.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench" }, "Medium", true, "test_scene")]
    [InlineData(new[] { "--bench", "--scene", "GorgeNight,Gorge" }, "High", false, "gorgenight_gorge")]
    [InlineData(new[] { "--bench", "--scene", "Test", "--enemies", "20" }, "Low", true, "test_scene_20_enemies")]
    [InlineData(new[] { "--bench", "--weapon", "3" }, "Medium", true, "test_scene_weapon3")]
    [InlineData(new[] { "--bench", "--level", "DrillingStation", "--time", "Night" }, "Medium", false, "drillingstation_night_medium")]
    [InlineData(new[] { "--bench", "--level", "RadioTower" }, "Ultra", true, "radiotower_day_ultra")]
    public void The_bench_line_names_what_was_measured(string[] args, string quality, bool isDay, string name) =>
        Assert.Equal(name, BenchReport.Name(Options.Parse(args), quality, isDay));

    [Fact]
    public void The_one_percent_low_is_the_mean_of_the_slowest_hundredth()
    {
        // 198 smooth frames of 10 ms and two hitches of 40 and 60 ms: the median stays at 100 fps,
        // the slowest two frames (1 % of 200) average 50 ms, 20 fps.
        var frames = Enumerable.Repeat(10.0, 198).Append(40).Append(60).Reverse().ToList();
        // The frames arrive with the 60 and 40 ms hitches first, so Figures cannot rely on
        // ascending input.
        var (median, low) = BenchReport.Figures(frames);
        Assert.Equal(100, median, 6);
        Assert.Equal(20, low, 6);
    }

    /// <summary>
    /// A hundredth of three frames is less than one, yet one frame is still taken: 40 ms gives 1000
    /// / 40 = 25 fps. It stands in the middle, so it must be found by value and not by position.
    /// </summary>
    [Fact]
    public void Fewer_than_a_hundred_frames_take_the_slowest_one_as_the_low() =>
        Assert.Equal(25, BenchReport.Figures(new[] { 10.0, 40, 12 }).onePercentLowFps, 6);
}
