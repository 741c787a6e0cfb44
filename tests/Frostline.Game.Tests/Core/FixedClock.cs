using System.Globalization;
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

/// <summary>A stopped clock in a chosen time zone, installed as the timestamps' clock for one test.</summary>
internal sealed class FixedClock : TimeProvider, IDisposable
{
    private readonly TimeProvider previous;
    private readonly TimeZoneInfo zone;
    public DateTimeOffset utcNow;

    public FixedClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        this.utcNow = new DateTimeOffset(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc));
        this.zone = zone ?? TimeZoneInfo.Utc;
        previous = Timestamp.Clock;
        Timestamp.Clock = this;
    }

    public override DateTimeOffset GetUtcNow() => utcNow;
    public override TimeZoneInfo LocalTimeZone => zone;

    public void Dispose() => Timestamp.Clock = previous;

    /// <summary>A zone 5 h 30 min east of universal time, the same on every machine.</summary>
    public static TimeZoneInfo PlusFiveThirty { get; } =
        TimeZoneInfo.CreateCustomTimeZone("Test+05:30", TimeSpan.FromMinutes(330), "Test+05:30", "Test+05:30");

    public static TimeZoneInfo MinusEight { get; } =
        TimeZoneInfo.CreateCustomTimeZone("Test-08:00", TimeSpan.FromHours(-8), "Test-08:00", "Test-08:00");
}

/// <summary>Switches the thread's culture for one test.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo culture;
    private readonly CultureInfo uiCulture;

    public CultureScope(string name)
    {
        culture = CultureInfo.CurrentCulture;
        uiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
    }
}
