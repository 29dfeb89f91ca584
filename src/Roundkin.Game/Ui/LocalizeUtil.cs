using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Localization;
using Roundkin.Game.Game;

namespace Roundkin.Game.Ui;

/// <summary>
/// The game's thin layer over the localisation service: the language menu's six setters and
/// the language tests the tips and the share message use.
/// </summary>
public sealed class LocalizeUtil : SceneSingleton<LocalizeUtil>
{
    public const string LANG_JP = LanguageNames.Japanese;
    public const string LANG_EN = LanguageNames.English;
    public const string LANG_KO = LanguageNames.Korean;
    public const string LANG_SP = LanguageNames.Spanish;
    public const string LANG_ZH_CH = LanguageNames.ChineseSimplified;
    public const string LANG_ZH_TW = LanguageNames.ChineseTraditional;

    private LocalizationService Service => Runtime.Localization;

    protected override void Awake()
    {
        // A second copy is left alone: neither destroyed nor kept across scene loads.
        if (Instance(Scene) == this) SceneObject.MarkSurvivesSceneLoads();
    }

    public void setJapanese() => Service.SetCurrentLanguage(LANG_JP);
    public void setEnglish() => Service.SetCurrentLanguage(LANG_EN);
    public void setKorea() => Service.SetCurrentLanguage(LANG_KO);
    public void setSpanish() => Service.SetCurrentLanguage(LANG_SP);
    public void setChineseCH() => Service.SetCurrentLanguage(LANG_ZH_CH);
    public void setChineseTW() => Service.SetCurrentLanguage(LANG_ZH_TW);

    public bool isJapanese() => IsCurrent(LANG_JP);
    public bool isEnglish() => IsCurrent(LANG_EN);
    public bool isKorea() => IsCurrent(LANG_KO);
    public bool isSpanish() => IsCurrent(LANG_SP);

    // The Chinese tests ask the device, not the current language.
    public bool isChineseCH() => SystemLanguage.IsSimplifiedChinese(getSystemLang());
    public bool isChineseTW() => SystemLanguage.IsTraditionalChinese(getSystemLang());
    public bool isChinese() => isChineseCH() || isChineseTW();

    /// <summary>The device's interface language.</summary>
    public CultureInfo getSystemLang() => Service.SystemCulture;

    public string getLang() => Service.CurrentLanguage;

    private bool IsCurrent(string language) =>
        Service.HasLanguage(language, ignoreRegion: true) && string.Equals(Service.CurrentLanguage, language, StringComparison.Ordinal);
}
