using System.Globalization;

namespace Roundkin.Game.Game;

/// <summary>
/// How a saved moment is written: the local wall-clock time in ISO 8601 form with the
/// Gregorian calendar, whole seconds ("2026-12-23T10:00:00"), the same in every region.
/// Saves from older versions hold the region's own date-and-time text; those are still read.
/// </summary>
public static class TimeText
{
    /// <summary>The one form every moment is written in.</summary>
    public const string Pattern = "yyyy-MM-dd'T'HH:mm:ss";

    // Also accepted when read: a fraction of a second, with or without a zone.
    private static readonly string[] IsoReadPatterns =
        [Pattern, "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd HH:mm:ss"];

    // Regions whose text an older version may have written, chosen so that every calendar and
    // every order of day, month and year the game's players use is among them. The current
    // region and the invariant one are always tried as well.
    private static readonly string[] LegacyRegions =
    [
        "en-US", "en-GB", "de-DE", "fr-FR", "es-ES", "it-IT", "nl-NL", "pt-BR", "ru-RU", "pl-PL", "sv-SE", "fi-FI",
        "tr-TR", "cs-CZ", "hu-HU", "ja-JP", "ko-KR", "zh-CN", "zh-TW", "hi-IN", "en-IN", "fa-IR", "th-TH", "ar-SA",
        "ar-EG", "he-IL", "dz-BT", "bn-BD", "vi-VN", "id-ID", "uk-UA", "el-GR", "da-DK", "nb-NO", "en-CA", "fr-CA",
    ];

    // Each region as it writes, and those whose calendar is not the Gregorian one also with it.
    private static readonly Lazy<CultureInfo[]> LegacyCultures = new(() =>
        LegacyRegions.Select(TryCulture).OfType<CultureInfo>().SelectMany(WithGregorian).ToArray());

    /// <summary>The wall clock's local time, with its fraction of a second.</summary>
    public static DateTime Now(TimeProvider wallTime) => wallTime.GetLocalNow().DateTime;

    public static string Format(DateTime moment) => moment.ToString(Pattern, CultureInfo.InvariantCulture);

    public static DateTime WholeSeconds(DateTime moment) => moment.AddTicks(-(moment.Ticks % TimeSpan.TicksPerSecond));

    /// <summary>
    /// Reads a saved moment. The ISO form is read first and as it stands, however far from
    /// <paramref name="now"/> (the player may really have set the clock). An older save's
    /// region text may be read more than one way: the region may have changed since, its
    /// calendar may not be the Gregorian one, day and month may swap, and some regions cannot
    /// read their own text back. Every region's reading is collected and the one nearest to
    /// <paramref name="now"/> is taken: the text was written by this game on this machine, so
    /// the reading that puts it centuries or months away is the wrong one. A zoned moment is
    /// seen in <paramref name="zone"/>, the game's own time zone.
    /// </summary>
    public static bool TryParse(string text, DateTime now, TimeZoneInfo zone, out DateTime moment) =>
        TryParse(text, now, zone, out moment, out _);

    /// <param name="isLegacy">True when the text was not in the ISO form (so it is worth writing again).</param>
    public static bool TryParse(string text, DateTime now, TimeZoneInfo zone, out DateTime moment, out bool isLegacy)
    {
        isLegacy = false;
        moment = default;
        if (text is null) return false;
        var trimmed = text.Trim();
        if (TryIso(trimmed, zone, out moment)) return true;

        isLegacy = true;
        var found = false;
        var best = default(DateTime);
        void Consider(DateTime reading)
        {
            if (found && Distance(reading, now) >= Distance(best, now)) return;
            best = reading;
            found = true;
        }

        foreach (var culture in CandidateCultures())
            if (TryOwnPattern(trimmed, culture, out var exact)) Consider(exact);
        // Lenient readings last: they accept texts whose spacing or marks changed between versions.
        foreach (var culture in new[] { CultureInfo.CurrentCulture, CultureInfo.InvariantCulture })
            if (DateTime.TryParse(trimmed, culture, DateTimeStyles.AllowWhiteSpaces, out var lenient)) Consider(lenient);

        moment = best;
        return found;
    }

    private static bool TryIso(string text, TimeZoneInfo zone, out DateTime moment)
    {
        if (!DateTime.TryParseExact(text, IsoReadPatterns, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out moment))
            return false;
        // A zoned moment is seen in the game's own time zone, not the machine's.
        if (moment.Kind != DateTimeKind.Unspecified)
            moment = TimeZoneInfo.ConvertTimeFromUtc(moment.ToUniversalTime(), zone);
        return true;
    }

    private static IEnumerable<CultureInfo> CandidateCultures()
    {
        foreach (var culture in WithGregorian(CultureInfo.CurrentCulture)) yield return culture;
        yield return CultureInfo.InvariantCulture;
        foreach (var culture in LegacyCultures.Value) yield return culture;
    }

    /// <summary>The region's general form (short date, space, long time), read exactly as it writes it.</summary>
    private static bool TryOwnPattern(string text, CultureInfo culture, out DateTime moment)
    {
        var format = culture.DateTimeFormat;
        string[] patterns = [format.ShortDatePattern + " " + format.LongTimePattern, "G"];
        return DateTime.TryParseExact(text, patterns, culture, DateTimeStyles.AllowWhiteSpaces, out moment);
    }

    private static IEnumerable<CultureInfo> WithGregorian(CultureInfo culture)
    {
        yield return culture;
        if (culture.Calendar is GregorianCalendar) yield break;
        var copy = (CultureInfo)culture.Clone();
        try
        {
            copy.DateTimeFormat.Calendar = new GregorianCalendar();
        }
        catch (ArgumentOutOfRangeException)
        {
            // The region offers no Gregorian calendar; its own is all it ever wrote.
            yield break;
        }
        yield return copy;
    }

    private static TimeSpan Distance(DateTime a, DateTime b) => a > b ? a - b : b - a;

    private static CultureInfo? TryCulture(string name)
    {
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
