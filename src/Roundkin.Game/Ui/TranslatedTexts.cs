using Roundkin.Engine.Localization;
using Roundkin.Game.Game;

namespace Roundkin.Game.Ui;

/// <summary>
/// The tips and the share message in the interface language. Japanese and English are the
/// game's own texts (<see cref="Const"/> and <see cref="ShareMgr"/>); Korean, Spanish and both
/// Chinese read their translations from the string table, and fall back to English where the
/// table has none.
/// </summary>
public static class TranslatedTexts
{
    public const string TipTitleKey = "tips.title.";
    public const string TipContentKey = "tips.content.";
    public const string ShareTextKey = "share.text";

    /// <summary>Title of tip <paramref name="id"/> (0 to 4).</summary>
    public static string TipTitle(int id, bool japanese, LocalizationService? localization) =>
        Pick(Const.TipsTitle[id], Const.TipsTitle_En[id], TipTitleKey + id, japanese, localization);

    /// <summary>Text of tip <paramref name="id"/> (0 to 4).</summary>
    public static string TipContent(int id, bool japanese, LocalizationService? localization) =>
        Pick(Const.TipsContent[id], Const.TipsContent_En[id], TipContentKey + id, japanese, localization);

    /// <summary>The hashtag and tagline that open the share message.</summary>
    public static string ShareText(string japanese, string english, bool isJapanese, LocalizationService? localization) =>
        Pick(japanese, english, ShareTextKey, isJapanese, localization);

    private static string Pick(string japanese, string english, string key, bool isJapanese, LocalizationService? localization)
    {
        if (isJapanese) return japanese;
        if (localization is null || localization.CurrentLanguage is LanguageNames.English or LanguageNames.Japanese
            || !localization.HasKey(key))
        {
            return english;
        }
        // The service falls back to the table's English text, and to the key when that is missing too.
        var text = localization.Get(key);
        return text.Length == 0 || text == key ? english : text;
    }
}
