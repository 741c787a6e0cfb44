/*
 * Checks two small display components: the countdown to the next change of day and night, and an
 * image that shows one of several frames. The countdown is tested first as a plain calculation
 * through DayNightTimer.Next, then as a component under a fixed clock.
 */
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Menus;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Menus;

public sealed class SmallDisplayTests
{
    /// <summary>
    /// A boundary belongs to the phase it begins: at 8:00 it is already day with twelve hours left.
    /// Late hours count across midnight, so 23:30 to 8:00 gives 08:30:00.
    /// </summary>
    [Theory]
    [InlineData(23, 30, false, "08:30:00")]
    [InlineData(7, 0, false, "01:00:00")]
    [InlineData(8, 0, true, "12:00:00")]
    [InlineData(19, 59, true, "00:01:00")]
    [InlineData(20, 0, false, "12:00:00")]
    [InlineData(0, 0, false, "08:00:00")]
    public void The_day_night_countdown_aims_at_the_next_change(int hour, int minute, bool day, string left)
    {
        var (isDay, span) = DayNightTimer.Next(new DateTime(2024, 3, 5, hour, minute, 0), 8, 20);
        Assert.Equal(day, isDay);
        Assert.Equal(left, span.ToString(@"hh\:mm\:ss"));
    }

    [Fact]
    public void The_day_night_label_and_timer_follow_the_clock_at_half_past_eleven()
    {
        using var tw = new TestWorld();
        // The clock stands still, so stepping the world cannot change the expected time.
        using var clock = new FixedClock(new DateTime(2024, 3, 5, 23, 30, 0, DateTimeKind.Utc));
        var obj = new SceneObject("DayNight");
        var timer = obj.AddComponent<Text>();
        var labelObj = new SceneObject("DayNightLabel");
        labelObj.AddComponent<Text>();
        var label = labelObj.AddComponent<LocalizedText>();
        var component = obj.AddComponent<DayNightTimer>();
        component.timer = timer;
        component.label = label;
        component.messageKeyDay = "day.in";
        component.messageKeyNight = "night.in";
        tw.Step(2);
        // The label announces the coming phase: at night it uses the day key.
        Assert.Equal("day.in", label.Key);
        Assert.Equal("08:30:00", timer.Value);
    }

    [Fact]
    public void The_frame_switcher_shows_the_chosen_picture_and_nothing_for_an_index_outside()
    {
        using var tw = new TestWorld();
        var obj = new SceneObject("Frames");
        var image = obj.AddComponent<Image>();
        var frames = obj.AddComponent<ImageFrameController>();
        var a = new Sprite("a", null!);
        var b = new Sprite("b", null!);
        frames.frames = new Sprite?[] { a, b };
        frames.image = image;
        frames.SetFrameIndex(1);
        Assert.Same(b, image.Sprite);
        frames.SetFrameIndex(5);
        Assert.Null(image.Sprite);
        // The index is kept as given even when no picture belongs to it.
        Assert.Equal(5, frames.frameIndex);
    }
}
