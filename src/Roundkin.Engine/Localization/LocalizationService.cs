using System.Globalization;
using System.Text;

namespace Roundkin.Engine.Localization;

/// <summary>
/// Gives the interface texts in the player's language and remembers that choice in a small
/// file of its own, so it survives even when the game's save store is reset.
/// Nothing here throws to the game: bad files, unknown names and missing keys are logged
/// and the service carries on, at worst in English with keys shown as texts.
/// </summary>
public sealed class LocalizationService
{
    // A language name is a few dozen characters; anything much longer is not one.
    private const int MaxStoredChoiceLength = 200;

    private readonly StringTable _table;
    private readonly string? _choicePath;
    private readonly CultureInfo _systemCulture;
    private readonly Action<string> _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _disabled = new(StringComparer.Ordinal);
    private string? _storedChoice;

    /// <summary>Where the table lives under the asset root.</summary>
    public const string TableFile = "Localization/strings.tsv";

    /// <summary>The file in the data directory that remembers the player's language.</summary>
    public const string ChoiceFile = "language.txt";

    /// <summary>
    /// The game's table from <paramref name="assetRoot"/>; a root without one (tests, tools)
    /// gives a service with no texts and says nothing about it.
    /// </summary>
    public static LocalizationService FromAssets(string assetRoot, string? choicePath, CultureInfo? systemCulture, Action<string>? log)
    {
        var path = Path.Combine(assetRoot, TableFile);
        var table = File.Exists(path) ? StringTable.Load(path, log) : StringTable.Empty;
        return new LocalizationService(table, choicePath, systemCulture, log);
    }

    /// <summary>Loads the table from <paramref name="tablePath"/>; see the other constructor.</summary>
    public LocalizationService(string tablePath, string? choicePath, CultureInfo? systemCulture, Action<string>? log)
        : this(StringTable.Load(tablePath, log), choicePath, systemCulture, log)
    {
    }

    /// <param name="table">The texts.</param>
    /// <param name="choicePath">File that remembers the chosen language (e.g. language.txt in the
    /// data directory); null to remember nothing.</param>
    /// <param name="systemCulture">The device's interface language, normally
    /// <see cref="CultureInfo.CurrentUICulture"/>; decides the language on first launch.</param>
    /// <param name="log">Receives every problem found.</param>
    public LocalizationService(StringTable table, string? choicePath, CultureInfo? systemCulture, Action<string>? log)
    {
        _table = table ?? StringTable.Empty;
        _choicePath = string.IsNullOrWhiteSpace(choicePath) ? null : choicePath;
        _systemCulture = systemCulture ?? CultureInfo.InvariantCulture;
        _log = log ?? (static _ => { });

        _storedChoice = ReadStoredChoice();
        CurrentLanguage = _storedChoice
            ?? SystemLanguage.ToLanguageName(_systemCulture)
            ?? LanguageNames.Default;
        CurrentCulture = CultureFor(CurrentLanguage);
        // The first launch's pick is kept, so a later change of the system language does not move the game.
        if (_storedChoice is null) StoreChoice(CurrentLanguage);
    }

    /// <summary>Raised after <see cref="CurrentLanguage"/> has changed, so handlers already read the new texts.</summary>
    public event EventHandler<LanguageChangedEventArgs>? LanguageChanged;

    /// <summary>The languages the table has a column for and that are not switched off, in table order.</summary>
    public IReadOnlyList<string> Languages => _table.Languages.Where(l => !_disabled.Contains(l)).ToArray();

    /// <summary>The device's interface language this service was started with.</summary>
    public CultureInfo SystemCulture => _systemCulture;

    /// <summary>Switches a language off (or on again) for <see cref="HasLanguage"/> and <see cref="Languages"/>.</summary>
    public void SetLanguageEnabled(string name, bool enabled)
    {
        var language = LanguageNames.Resolve(name);
        if (language is null)
        {
            _log($"Unknown language '{name}' cannot be switched {(enabled ? "on" : "off")}.");
            return;
        }
        if (enabled) _disabled.Remove(language);
        else _disabled.Add(language);
    }

    /// <summary>Always one of <see cref="Languages"/>.</summary>
    public string CurrentLanguage { get; private set; }

    /// <summary>Number and date formatting for the current language (the system's own when it is the same language).</summary>
    public CultureInfo CurrentCulture { get; private set; }

    /// <summary>
    /// Whether <paramref name="name"/> means one of <see cref="Languages"/>: a language the table
    /// has texts for and that is not switched off. Names are read as <see cref="LanguageNames.Resolve"/>
    /// reads them, so "en-US" or "English (United States)" find English when the region is ignored.
    /// </summary>
    public bool HasLanguage(string name, bool ignoreRegion = true) =>
        LanguageNames.Resolve(name, ignoreRegion) is { } language && !_disabled.Contains(language) && _table.Languages.Contains(language);

    /// <summary>
    /// Switches to <paramref name="name"/> (any form <see cref="HasLanguage"/> accepts) and
    /// remembers it. An unknown name is logged and the current language kept.
    /// </summary>
    public void SetCurrentLanguage(string name)
    {
        var language = LanguageNames.Resolve(name);
        if (language is null)
        {
            _log($"Unknown language '{name}'; staying with {CurrentLanguage}.");
            return;
        }
        // Stored even when unchanged: picking the first-launch language is still a choice.
        StoreChoice(language);
        if (language == CurrentLanguage) return;

        var previous = CurrentLanguage;
        CurrentLanguage = language;
        CurrentCulture = CultureFor(language);
        RaiseLanguageChanged(new LanguageChangedEventArgs(previous, language));
    }

    public bool HasKey(string key) => _table.ContainsKey(key);

    /// <summary>
    /// The text for <paramref name="key"/> in the current language; when that is missing or
    /// empty, the English text; when that is missing too, the key itself. Each gap is logged once.
    /// </summary>
    public string Get(string key)
    {
        if (key is null)
        {
            ReportOnce("null-key", "A text was asked for with no key.");
            return "";
        }
        return Lookup(key, CurrentLanguage);
    }

    /// <summary>
    /// <see cref="Get"/> with <c>{0}</c>-style placeholders filled in. A text whose placeholders
    /// do not fit the arguments is logged; then the English text is tried, then the raw text shown.
    /// </summary>
    public string Format(string key, params object?[] args)
    {
        var template = Get(key);
        args ??= [];
        if (TryFormat(template, args, out var formatted)) return formatted;
        ReportOnce($"format\n{CurrentLanguage}\n{key}", $"Text '{key}' in {CurrentLanguage} does not fit {args.Length} argument(s): \"{template}\".");

        if (CurrentLanguage != LanguageNames.Default && _table.GetText(key, LanguageNames.Default) is { Length: > 0 } english
            && TryFormat(english, args, out formatted))
        {
            return formatted;
        }
        return template;
    }

    private string Lookup(string key, string language)
    {
        var text = _table.GetText(key, language);
        if (!string.IsNullOrEmpty(text)) return text;

        if (text is null)
        {
            ReportOnce("missing\n" + key, $"Missing text key '{key}'; showing the key instead.");
            return key;
        }
        ReportOnce($"empty\n{language}\n{key}", $"Text '{key}' has no {language} translation; using {LanguageNames.Default}.");
        var english = _table.GetText(key, LanguageNames.Default);
        return string.IsNullOrEmpty(english) ? key : english;
    }

    private bool TryFormat(string template, object?[] args, out string result)
    {
        try
        {
            result = string.Format(CurrentCulture, template, args);
            return true;
        }
        catch (FormatException)
        {
            result = template;
            return false;
        }
    }

    private void ReportOnce(string id, string message)
    {
        lock (_reported)
        {
            if (!_reported.Add(id)) return;
        }
        _log(message);
    }

    private void RaiseLanguageChanged(LanguageChangedEventArgs args)
    {
        var handlers = LanguageChanged;
        if (handlers is null) return;
        // One failing listener must not keep the others from hearing of the change.
        foreach (var handler in handlers.GetInvocationList().Cast<EventHandler<LanguageChangedEventArgs>>())
        {
            try
            {
                handler(this, args);
            }
            catch (Exception e)
            {
                _log($"A LanguageChanged handler failed: {e}");
            }
        }
    }

    private CultureInfo CultureFor(string language)
    {
        if (SystemLanguage.ToLanguageName(_systemCulture) == language) return _systemCulture;
        var name = language switch
        {
            LanguageNames.Japanese => "ja-JP",
            LanguageNames.Korean => "ko-KR",
            LanguageNames.Spanish => "es-ES",
            LanguageNames.ChineseSimplified => "zh-CN",
            LanguageNames.ChineseTraditional => "zh-TW",
            _ => "en-US",
        };
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    private string? ReadStoredChoice()
    {
        if (_choicePath is null || !File.Exists(_choicePath)) return null;
        string content;
        try
        {
            content = File.ReadAllText(_choicePath, new UTF8Encoding(false, throwOnInvalidBytes: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException or ArgumentException or NotSupportedException)
        {
            _log($"Remembered language in '{_choicePath}' could not be read ({e.Message}); it is ignored.");
            return null;
        }

        var name = content.Trim().TrimStart('\uFEFF').Trim();
        if (name.Length == 0 || name.Length > MaxStoredChoiceLength || name.Contains('\0') || name.Contains('\n'))
        {
            _log($"Remembered language in '{_choicePath}' is damaged; it is ignored.");
            return null;
        }
        var language = LanguageNames.Resolve(name);
        if (language is null) _log($"Remembered language '{name}' in '{_choicePath}' is not one of the game's languages; it is ignored.");
        return language;
    }

    /// <summary>
    /// Writes a new temporary file and renames it over the old one, so a crash never leaves half
    /// a name and a link at either name is never written through.
    /// </summary>
    private void StoreChoice(string language)
    {
        if (_choicePath is null || language == _storedChoice) return;
        try
        {
            Persistence.SafeFile.Write(_choicePath, stream => stream.Write(Encoding.UTF8.GetBytes(language + "\n")));
            _storedChoice = language;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log($"Could not remember the language in '{_choicePath}' ({e.Message}); it applies until the game closes.");
        }
    }
}
