namespace Roundkin.Engine.Localization;

/// <summary>Splits language names and tags into a base and its qualifiers, and reads both.</summary>
internal static class LanguageTag
{
    /// <summary>Stands for both Chinese languages until a script picks one.</summary>
    internal const string Chinese = "Chinese";

    private static readonly Dictionary<string, string> Bases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["japanese"] = LanguageNames.Japanese,
        ["ja"] = LanguageNames.Japanese,
        ["jpn"] = LanguageNames.Japanese,
        ["日本語"] = LanguageNames.Japanese,
        ["english"] = LanguageNames.English,
        ["en"] = LanguageNames.English,
        ["eng"] = LanguageNames.English,
        ["korean"] = LanguageNames.Korean,
        ["ko"] = LanguageNames.Korean,
        ["kor"] = LanguageNames.Korean,
        ["한국어"] = LanguageNames.Korean,
        ["spanish"] = LanguageNames.Spanish,
        ["es"] = LanguageNames.Spanish,
        ["spa"] = LanguageNames.Spanish,
        ["español"] = LanguageNames.Spanish,
        ["espanol"] = LanguageNames.Spanish,
        ["chinese"] = Chinese,
        ["zh"] = Chinese,
        ["zho"] = Chinese,
        ["chi"] = Chinese,
        ["中文"] = Chinese,
    };

    // Script subtags and words, including the old Windows "zh-CHS"/"zh-CHT" names.
    private static readonly HashSet<string> SimplifiedWords = new(StringComparer.OrdinalIgnoreCase) { "hans", "chs", "simplified", "简体", "简体中文" };
    private static readonly HashSet<string> TraditionalWords = new(StringComparer.OrdinalIgnoreCase) { "hant", "cht", "traditional", "繁體", "繁體中文" };

    // Regions whose everyday script is clear; display names as .NET/ICU spell them.
    private static readonly HashSet<string> SimplifiedRegions = new(StringComparer.OrdinalIgnoreCase)
    {
        "cn", "sg", "my", "china", "singapore", "malaysia",
    };
    private static readonly HashSet<string> TraditionalRegions = new(StringComparer.OrdinalIgnoreCase)
    {
        "tw", "hk", "mo", "taiwan", "hong kong", "hong kong sar", "hong kong sar china", "macao", "macau", "macao sar", "macao sar china",
    };

    /// <summary>
    /// "English (United States)" gives ("English", ["United States"]);
    /// "zh_TW.UTF-8" gives ("zh", ["TW"]); "zh-Hans-CN" gives ("zh", ["Hans", "CN"]).
    /// </summary>
    internal static (string Base, IReadOnlyList<string> Qualifiers) Split(string name)
    {
        var text = name.Trim();
        var open = text.IndexOf('(');
        if (open >= 0)
        {
            var close = text.IndexOf(')', open + 1);
            var inside = close < 0 ? text[(open + 1)..] : text[(open + 1)..close];
            var (innerBase, innerQualifiers) = SplitCode(text[..open]);
            var qualifiers = new List<string>(innerQualifiers);
            qualifiers.AddRange(inside.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
            return (innerBase, qualifiers);
        }
        return SplitCode(text);
    }

    private static (string, IReadOnlyList<string>) SplitCode(string text)
    {
        // POSIX locale names carry an encoding and modifier: "es_MX.UTF-8@euro".
        var cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        var parts = text.Split(['-', '_'], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return ("", []);
        return (parts[0], parts[1..]);
    }

    /// <summary>One of the six names, <see cref="Chinese"/>, or null.</summary>
    internal static string? LanguageFromBase(string baseName) =>
        Bases.TryGetValue(baseName.Trim(), out var language) ? language : null;

    /// <summary>A stated script wins over a region; two stated scripts cancel out.</summary>
    internal static ChineseScript ChineseScriptOf(IReadOnlyList<string> qualifiers)
    {
        bool simplified = false, traditional = false;
        foreach (var qualifier in qualifiers)
        {
            foreach (var word in qualifier.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                simplified |= SimplifiedWords.Contains(word);
                traditional |= TraditionalWords.Contains(word);
            }
        }
        if (simplified != traditional) return simplified ? ChineseScript.Simplified : ChineseScript.Traditional;
        if (simplified) return ChineseScript.None;

        foreach (var qualifier in qualifiers)
        {
            if (SimplifiedRegions.Contains(qualifier)) return ChineseScript.Simplified;
            if (TraditionalRegions.Contains(qualifier)) return ChineseScript.Traditional;
        }
        return ChineseScript.None;
    }
}
