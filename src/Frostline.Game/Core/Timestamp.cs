using Frostline.Engine;
using System.Globalization;

namespace Frostline.Game.Core;

/// <summary>
/// Moments stored in the records: universal time as "MM/dd/yyyy HH:mm:ss", the same text on
/// every device whatever its language or calendar.
/// </summary>
public static class Timestamp
{
    public const string Format = "MM/dd/yyyy HH:mm:ss";

    /// <summary>
    /// The clock and local time zone behind every operation here; tests put a fixed one in place.
    /// </summary>
    public static TimeProvider Clock
    {
        get => clock.Value;
        set => clock.Value = value;
    }

    private static readonly ContextLocal<TimeProvider> clock = new(() => TimeProvider.System, inherit: true);

    public static string Now() => Clock.GetUtcNow().UtcDateTime.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>The local time the text denotes, or the current local time when it cannot be read.</summary>
    public static DateTime ToLocalTime(string? text) => ToLocalTime(text, LocalNow());

    /// <summary>The local time the text denotes, or <paramref name="fallback"/> when it cannot be read.</summary>
    public static DateTime ToLocalTime(string? text, DateTime fallback)
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        // A text without a zone is universal time; one with a zone is converted from it.
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc))
            return fallback;
        return ToLocal(utc);
    }

    private static DateTime LocalNow() => ToLocal(Clock.GetUtcNow().UtcDateTime);

    // Kind is Local for the machine's own zone; the conversion clamps at the ends of the calendar.
    private static DateTime ToLocal(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(utc, Clock.LocalTimeZone);
}
