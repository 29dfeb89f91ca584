using System.Globalization;
using Roundkin.Engine;

namespace Roundkin.Game.Game;

/// <summary>
/// How a saved moment is written: local wall-clock time in the current culture's general
/// date-and-time form (short date, space, long time), whole seconds.
/// </summary>
public static class TimeText
{
    /// <summary>The wall clock's local time, with its fraction of a second.</summary>
    public static DateTime Now() => Runtime.Current.WallTime.GetLocalNow().DateTime;

    public static string Format(DateTime moment) => moment.ToString("G", CultureInfo.CurrentCulture);

    public static DateTime WholeSeconds(DateTime moment) => moment.AddTicks(-(moment.Ticks % TimeSpan.TicksPerSecond));

    /// <summary>
    /// Reads a saved moment. The regional format may have changed since it was written, so
    /// after the current culture the invariant culture and the round-trip form are tried.
    /// </summary>
    public static bool TryParse(string text, out DateTime moment)
    {
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out moment)) return true;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out moment)) return true;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out moment))
        {
            // A zoned moment is seen in the game's own time zone, not the machine's.
            if (moment.Kind != DateTimeKind.Unspecified)
                moment = TimeZoneInfo.ConvertTimeFromUtc(moment.ToUniversalTime(), Runtime.Current.WallTime.LocalTimeZone);
            return true;
        }
        moment = default;
        return false;
    }
}
