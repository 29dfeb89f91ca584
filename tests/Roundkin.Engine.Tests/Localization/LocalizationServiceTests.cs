/*
 * The language service picks its language from a stored choice, or else from the system culture,
 * and looks up texts in a parsed table. Tests build it through the Service helper, which stands
 * for one launch of the game: two services share nothing but the choice file whose path they are
 * given. What the service logs goes to a LogSpy, so that fallbacks can be checked as well as
 * results.
 */
using System.Globalization;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Localization;

public class LocalizationServiceTests
{
    /// <summary>
    /// Columns are separated by tabs and the header gives the language names. The last row has a
    /// text only under English, which is what the fallback test relies on.
    /// </summary>
    private const string Table =
        "key\tJapanese\tEnglish\tKorean\tSpanish\tChinese (Simplified)\tChinese (Traditional)\n" +
        "menu.close\tとじる\tClose\t닫기\tCerrar\t关闭\t關閉\n" +
        "only.english\t\tJust English\t\t\t\t\n";

    /// <summary>
    /// Without a log argument the messages go to a spy that no test reads.
    /// </summary>
    private static LocalizationService Service(string system, string? choicePath = null, LogSpy? log = null) =>
        new(StringTable.Parse(Table), choicePath, CultureInfo.GetCultureInfo(system), (log ?? new LogSpy()).Add);

    [Theory]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("en-GB", "English")]
    [InlineData("ko-KR", "Korean")]
    [InlineData("es-MX", "Spanish")]
    [InlineData("zh-CN", "Chinese (Simplified)")]
    [InlineData("zh-Hant-TW", "Chinese (Traditional)")]
    [InlineData("fr-FR", "English")]
    [InlineData("de-DE", "English")]
    [InlineData("zh", "English")]
    public void The_first_launch_takes_the_system_language_when_it_is_one_of_the_six(string system, string expected)
    {
        Assert.Equal(expected, Service(system).CurrentLanguage);
    }

    [Fact]
    public void The_chosen_language_is_remembered_by_the_next_launch_whatever_the_system_says()
    {
        using var dir = new TempDir();
        var path = dir.File(LocalizationService.ChoiceFile);

        Service("en-US", path).SetCurrentLanguage("Korean");

        Assert.Equal("Korean", Service("ja-JP", path).CurrentLanguage);
        Assert.Equal("Korean", Service("fr-FR", path).CurrentLanguage);
    }

    [Fact]
    public void The_first_launch_pick_is_kept_when_the_system_language_changes_later()
    {
        using var dir = new TempDir();
        var path = dir.File(LocalizationService.ChoiceFile);

        // No language is set by hand here. Creating the service is enough to store its pick, and
        // so the second launch stays Spanish on a Japanese system.
        Assert.Equal("Spanish", Service("es-ES", path).CurrentLanguage);

        Assert.Equal("Spanish", Service("ja-JP", path).CurrentLanguage);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Klingon\n")]
    [InlineData("\0\0\0")]
    public void A_damaged_choice_file_is_logged_and_the_system_language_used(string content)
    {
        using var dir = new TempDir();
        var path = dir.File(LocalizationService.ChoiceFile);
        File.WriteAllText(path, content);
        var log = new LogSpy();

        // The file exists but does not hold the name of a language in the table, so the culture
        // decides as on a first launch, and the problem must be logged.
        Assert.Equal("Japanese", Service("ja-JP", path, log).CurrentLanguage);
        Assert.NotEmpty(log.Messages);
    }

    [Theory]
    [InlineData("English", true)]
    [InlineData("english", true)]
    [InlineData("en-US", true)]
    [InlineData("English (United States)", true)]
    [InlineData("es_MX.UTF-8", true)]
    [InlineData("Chinese (Traditional)", true)]
    [InlineData("zh-Hans-CN", true)]
    [InlineData("Chinese", false)]
    [InlineData("French", false)]
    [InlineData("", false)]
    public void Has_language_ignores_a_region_part(string name, bool expected)
    {
        Assert.Equal(expected, Service("en-US").HasLanguage(name, ignoreRegion: true));
    }

    [Fact]
    public void Without_ignoring_the_region_only_the_plain_names_match()
    {
        var service = Service("en-US");

        Assert.True(service.HasLanguage("English", ignoreRegion: false));
        Assert.False(service.HasLanguage("en-US", ignoreRegion: false));
    }

    [Fact]
    public void A_switched_off_language_is_not_present()
    {
        var service = Service("en-US");

        service.SetLanguageEnabled("Korean", false);

        Assert.False(service.HasLanguage("Korean"));
        Assert.DoesNotContain("Korean", service.Languages);
    }

    [Fact]
    public void Changing_the_language_raises_the_event_once_with_the_new_texts_ready()
    {
        var service = Service("en-US");
        var seen = new List<string>();
        // The text is read inside the handler, so the new language must be in place before the
        // event is raised.
        service.LanguageChanged += (_, e) => seen.Add($"{e.PreviousLanguage}>{e.CurrentLanguage}:{service.Get("menu.close")}");

        service.SetCurrentLanguage("Chinese (Simplified)");
        // zh-CN is another name for the language that is already set, so this call raises nothing.
        service.SetCurrentLanguage("zh-CN");

        Assert.Equal(["English>Chinese (Simplified):关闭"], seen);
    }

    [Fact]
    public void Unknown_names_and_missing_texts_are_logged_and_fall_back()
    {
        var log = new LogSpy();
        var service = Service("ja-JP", log: log);

        service.SetCurrentLanguage("Klingon");

        Assert.Equal("Japanese", service.CurrentLanguage);
        Assert.Equal("Just English", service.Get("only.english"));
        Assert.Equal("no.such.key", service.Get("no.such.key"));
        // One message for each of the three failures: the unknown language, which leaves Japanese
        // in place; the text missing in Japanese, which is taken from English; and the unknown
        // key, which is returned as it is.
        Assert.Equal(3, log.Messages.Count);
    }
}
