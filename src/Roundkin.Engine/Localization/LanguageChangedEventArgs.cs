/*
 * Carries both language names to LanguageChanged handlers, after CurrentLanguage and
 * CurrentCulture have switched.
 */
namespace Roundkin.Engine.Localization;

public sealed class LanguageChangedEventArgs(string previousLanguage, string currentLanguage) : EventArgs
{
    public string PreviousLanguage { get; } = previousLanguage;
    public string CurrentLanguage { get; } = currentLanguage;
}
