using System.Globalization;

namespace Roundkin.Engine.Localization;

/// <summary>
/// Reads the device's interface language. Callers pass <see cref="CultureInfo.CurrentUICulture"/>;
/// on Linux .NET derives it from LC_ALL / LC_MESSAGES / LANG.
/// </summary>
public static class SystemLanguage
{
    // Culture parents never go this deep; the bound only guards against odd custom cultures.
    private const int MaxParentDepth = 8;

    /// <summary>
    /// Which of the six languages <paramref name="culture"/> is, or null when it is none of
    /// them (including the invariant culture and a bare "zh", which names no script).
    /// </summary>
    public static string? ToLanguageName(CultureInfo? culture)
    {
        if (culture is null || culture.Name.Length == 0) return null;
        var (baseName, _) = LanguageTag.Split(culture.Name);
        var family = LanguageTag.LanguageFromBase(baseName)
            ?? LanguageTag.LanguageFromBase(culture.TwoLetterISOLanguageName);
        if (family != LanguageTag.Chinese) return family;
        return GetChineseScript(culture) switch
        {
            ChineseScript.Simplified => LanguageNames.ChineseSimplified,
            ChineseScript.Traditional => LanguageNames.ChineseTraditional,
            _ => null,
        };
    }

    /// <summary>
    /// Simplified for zh-Hans, zh-CN, zh-SG (and zh-MY); Traditional for zh-Hant, zh-TW,
    /// zh-HK, zh-MO; None for a bare "zh" and for anything that is not Chinese.
    /// </summary>
    public static ChineseScript GetChineseScript(CultureInfo? culture)
    {
        if (culture is null) return ChineseScript.None;
        var (baseName, _) = LanguageTag.Split(culture.Name);
        if (LanguageTag.LanguageFromBase(baseName) != LanguageTag.Chinese) return ChineseScript.None;

        // The name usually says it; otherwise a parent such as "zh-Hant" may.
        var current = culture;
        for (var depth = 0; depth < MaxParentDepth && current.Name.Length > 0; depth++)
        {
            var script = LanguageTag.ChineseScriptOf(LanguageTag.Split(current.Name).Qualifiers);
            if (script != ChineseScript.None) return script;
            current = current.Parent;
        }
        return ChineseScript.None;
    }

    public static bool IsSimplifiedChinese(CultureInfo? culture) => GetChineseScript(culture) == ChineseScript.Simplified;

    public static bool IsTraditionalChinese(CultureInfo? culture) => GetChineseScript(culture) == ChineseScript.Traditional;
}
