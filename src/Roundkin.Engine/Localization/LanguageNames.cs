namespace Roundkin.Engine.Localization;

/// <summary>
/// The six languages the game ships, by the names used in the string table's header,
/// in the remembered-choice file and in <see cref="LocalizationService.Languages"/>.
/// </summary>
public static class LanguageNames
{
    public const string Japanese = "Japanese";
    public const string English = "English";
    public const string Korean = "Korean";
    public const string Spanish = "Spanish";
    public const string ChineseSimplified = "Chinese (Simplified)";
    public const string ChineseTraditional = "Chinese (Traditional)";

    /// <summary>The language used when nothing better is known, and the fallback for missing texts.</summary>
    public const string Default = English;

    /// <summary>All six, in the order of the string table's columns.</summary>
    public static IReadOnlyList<string> All { get; } =
        Array.AsReadOnly([Japanese, English, Korean, Spanish, ChineseSimplified, ChineseTraditional]);

    /// <summary>
    /// Finds which of the six languages <paramref name="name"/> means, or null.
    /// Case and surrounding spaces never matter. Without <paramref name="ignoreRegion"/>
    /// only one of the six names matches. With it, a region or variant part is dropped,
    /// whether in parentheses ("English (United States)") or after '-' or '_'
    /// ("en-US", "es_MX.UTF-8"), and ISO codes and native names are understood.
    /// Chinese is the exception: Simplified and Traditional are different scripts, not
    /// regions, so a bare "Chinese" or "zh" matches neither. The script must be stated
    /// ("Simplified", "Hant", "zh-Hans") or implied by a region that uses only one
    /// (CN, SG, MY: Simplified; TW, HK, MO: Traditional), the same rule the
    /// system-language mapping uses.
    /// </summary>
    public static string? Resolve(string? name, bool ignoreRegion = true)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var trimmed = name.Trim();
        foreach (var language in All)
        {
            if (string.Equals(language, trimmed, StringComparison.OrdinalIgnoreCase)) return language;
        }
        if (!ignoreRegion) return null;

        var (baseName, qualifiers) = LanguageTag.Split(trimmed);
        var family = LanguageTag.LanguageFromBase(baseName);
        if (family is null) return null;
        if (family != LanguageTag.Chinese) return family;
        return LanguageTag.ChineseScriptOf(qualifiers) switch
        {
            ChineseScript.Simplified => ChineseSimplified,
            ChineseScript.Traditional => ChineseTraditional,
            _ => null,
        };
    }
}
