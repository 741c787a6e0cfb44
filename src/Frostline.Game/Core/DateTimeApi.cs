using System.Globalization;

namespace Frostline.Game.Core;

/// <summary>A moment in universal time as sortable text ("s" format), as the gift safe keeps it.</summary>
public sealed class DateTimeApi
{
    public string? datetime;

    public DateTimeApi()
    {
    }

    public DateTimeApi(string? datetime) => this.datetime = datetime;

    /// <summary>An unspecified kind is taken as universal already; a local time is converted.</summary>
    public static DateTimeApi FromUtc(DateTime utc)
    {
        if (utc.Kind == DateTimeKind.Local) utc = utc.ToUniversalTime();
        return new DateTimeApi(utc.ToString("s", CultureInfo.InvariantCulture));
    }

    /// <summary>Reads the moment back as universal time; false when the text is absent or unreadable.</summary>
    public bool TryGetUtc(out DateTime utc) =>
        DateTime.TryParseExact(datetime, "s", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);
}
