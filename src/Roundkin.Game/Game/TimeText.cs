using System.Globalization;

namespace Roundkin.Game.Game;

/// <summary>
/// How a saved moment is written: local wall-clock time in the current culture's general
/// date-and-time form (short date, space, long time), whole seconds.
/// </summary>
public static class TimeText
{
    /// <summary>The wall clock's local time, with its fraction of a second.</summary>
    public static DateTime Now(TimeProvider wallTime) => wallTime.GetLocalNow().DateTime;

    public static string Format(DateTime moment) => moment.ToString("G", CultureInfo.CurrentCulture);

    public static DateTime WholeSeconds(DateTime moment) => moment.AddTicks(-(moment.Ticks % TimeSpan.TicksPerSecond));

    /// <summary>
    /// Reads a saved moment. The regional format may have changed since it was written, so
    /// after the current culture the invariant culture and the round-trip form are tried.
    /// A reading is taken first only when writing it back in the same culture gives the same
    /// text: read leniently, "02.01.2026" written in Germany would be 1 February in the United
    /// States, and the pet would lose or gain a month.
    /// A zoned moment is seen in <paramref name="zone"/>, the game's own time zone.
    /// </summary>
    public static bool TryParse(string text, TimeZoneInfo zone, out DateTime moment)
    {
        var trimmed = text.Trim();
        if (TryExactReading(trimmed, CultureInfo.CurrentCulture, out moment)) return true;
        if (TryExactReading(trimmed, CultureInfo.InvariantCulture, out moment)) return true;
        foreach (var culture in GregorianCultures.Value)
            if (TryExactReading(trimmed, culture, out moment)) return true;

        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out moment)) return true;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out moment)) return true;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out moment))
        {
            // A zoned moment is seen in the game's own time zone, not the machine's.
            if (moment.Kind != DateTimeKind.Unspecified)
                moment = TimeZoneInfo.ConvertTimeFromUtc(moment.ToUniversalTime(), zone);
            return true;
        }
        moment = default;
        return false;
    }

    // Cultures whose own calendar is not the Gregorian one write other years and months.
    private static readonly Lazy<CultureInfo[]> GregorianCultures = new(() =>
        CultureInfo.GetCultures(CultureTypes.SpecificCultures).Where(c => c.Calendar is GregorianCalendar).ToArray());

    private static bool TryExactReading(string text, CultureInfo culture, out DateTime moment)
    {
        if (!DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out moment)) return false;
        try
        {
            return moment.ToString("G", culture) == text;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }
}
