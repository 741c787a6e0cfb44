namespace Frostline.Desktop;

/// <summary>A clock stopped at one hour of today, for looking at a level by day or by night at any time.</summary>
internal sealed class FixedHourClock : TimeProvider
{
    private readonly DateTimeOffset at;

    public FixedHourClock(int hour)
    {
        var today = DateTimeOffset.Now.Date;
        at = new DateTimeOffset(today.AddHours(Math.Clamp(hour, 0, 23)) , TimeZoneInfo.Local.GetUtcOffset(today));
    }

    public override DateTimeOffset GetUtcNow() => at.ToUniversalTime();
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;
}
