/*
 * Checks that Timestamp writes universal time as month-first text and reads such text back as
 * local time, and that DateTimeApi keeps universal time as sortable text. FixedClock sets the
 * current universal time and the zone, and CultureScope sets the culture; both are held with
 * using, so they last until the test ends. Expected values are worked out from the zone offset, as
 * in 14:05:09 plus 5:30 giving 19:35:09.
 */
using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

public class TimestampTests
{
    // This test's own engine context: what it sets is seen by no other test.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    // Cultures with other calendars, digits or separators than the invariant one.
    public static TheoryData<string> Cultures => new() { "", "en-US", "de-DE", "ar-SA", "fa-IR", "th-TH", "ja-JP" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Now_is_universal_time_in_the_fixed_format_whatever_the_culture(string culture)
    {
        using var scope = new CultureScope(culture);
        using var clock = new FixedClock(new DateTime(2023, 1, 31, 14, 5, 9), FixedClock.PlusFiveThirty);

        // In the clock's zone it is 19:35:09, so this text shows that no local time is written.
        Assert.Equal("01/31/2023 14:05:09", Timestamp.Now());

        clock.utcNow = new DateTimeOffset(2024, 12, 5, 3, 4, 5, TimeSpan.Zero);
        Assert.Equal("12/05/2024 03:04:05", Timestamp.Now());
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_timestamp_reads_back_as_the_local_time_it_denotes(string culture)
    {
        using var scope = new CultureScope(culture);
        // The clock stands in 2020 while the text is from 2023, so a result taken from the current
        // time would fail.
        using var clock = new FixedClock(new DateTime(2020, 6, 1), FixedClock.PlusFiveThirty);

        var local = Timestamp.ToLocalTime("01/31/2023 14:05:09");

        Assert.Equal(new DateTime(2023, 1, 31, 19, 35, 9), local);
    }

    [Fact]
    public void Now_read_back_is_the_current_local_time_to_the_second()
    {
        using var clock = new FixedClock(new DateTime(2023, 1, 31, 23, 59, 59).AddMilliseconds(700), FixedClock.MinusEight);

        // The 700 ms are cut off, not rounded: 23:59:59 minus eight hours is 15:59:59, where
        // rounding up would give 16:00:00.
        Assert.Equal(new DateTime(2023, 1, 31, 15, 59, 59), Timestamp.ToLocalTime(Timestamp.Now()));
    }

    [Fact]
    public void On_the_machines_own_zone_the_result_is_local_time()
    {
        var text = Timestamp.Now();
        var local = Timestamp.ToLocalTime(text);

        Assert.Equal(DateTimeKind.Local, local.Kind);
        // This test uses the real clock, so the range allows for the lost fraction of a second and
        // for the time the test takes.
        Assert.InRange((DateTime.Now - local).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_text_with_a_zone_is_converted_from_that_zone()
    {
        using var clock = new FixedClock(new DateTime(2020, 6, 1), FixedClock.PlusFiveThirty);

        // 14:05:09 at +02:00 is 12:05:09 universal time, and 5:30 later is 17:35:09.
        Assert.Equal(new DateTime(2023, 1, 31, 17, 35, 9), Timestamp.ToLocalTime("2023-01-31T14:05:09+02:00"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not a time")]
    [InlineData("31/01/2023 14:05:09")] // day and month swapped
    [InlineData("01/31/2023 25:05:09")]
    public void An_unreadable_text_gives_the_default(string? text)
    {
        using var scope = new CultureScope("fa-IR");
        using var clock = new FixedClock(new DateTime(2023, 1, 31, 14, 5, 9), FixedClock.PlusFiveThirty);
        var fallback = new DateTime(1999, 12, 31, 8, 0, 0);

        Assert.Equal(fallback, Timestamp.ToLocalTime(text, fallback));
        // Without a fallback the default is the current local time, 14:05:09 plus 5:30. A given
        // fallback comes back as it is, with no conversion.
        Assert.Equal(new DateTime(2023, 1, 31, 19, 35, 9), Timestamp.ToLocalTime(text));
    }

    [Theory]
    [InlineData("01/01/0001 00:00:00")]
    [InlineData("12/31/9999 23:59:59")]
    public void The_ends_of_the_calendar_do_not_fail(string text)
    {
        // Year 1 minus eight hours and the end of 9999 plus 5:30 both fall outside what DateTime
        // can hold, so each text meets one zone that overflows.
        foreach (var zone in new[] { FixedClock.MinusEight, FixedClock.PlusFiveThirty })
        {
            using var clock = new FixedClock(new DateTime(2023, 1, 31), zone);
            var local = Timestamp.ToLocalTime(text, new DateTime(2000, 1, 1));
            // The text is valid, so an overflow must not be answered with the fallback; the exact
            // result is left open.
            Assert.NotEqual(new DateTime(2000, 1, 1), local);
        }
    }

    [Fact]
    public void DateTimeApi_keeps_universal_time_as_sortable_text()
    {
        using var scope = new CultureScope("ar-SA");
        var utc = new DateTime(2023, 1, 31, 14, 5, 9, DateTimeKind.Utc);

        var api = DateTimeApi.FromUtc(utc);

        Assert.Equal("2023-01-31T14:05:09", api.datetime);
        Assert.True(api.TryGetUtc(out var back));
        Assert.Equal(utc, back);
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        Assert.False(new DateTimeApi("yesterday").TryGetUtc(out _));
        Assert.False(new DateTimeApi().TryGetUtc(out _));
    }
}
