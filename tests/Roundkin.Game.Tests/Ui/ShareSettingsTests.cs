/*
 * Checks how the page address in the share message is taken from a settings file. The theory
 * writes each JSON text to a temporary folder, launches the game on it and reads the address back
 * from the composed message and any report from the log. The last test loads the settings file
 * that lies beside the built game and calls the loader directly.
 */
using Roundkin.Engine.Persistence;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Tests.Robustness;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Ui;

/// <summary>The share message's page address comes from the publisher's settings.json.</summary>
public sealed class ShareSettingsTests
{
    /// <summary>
    /// Addresses with http or https are taken, with a final slash added if it is missing. Rejected
    /// rows lack a scheme, use another one, or hold a query, a space or a line break; others are
    /// empty, not a string, absent or cut-off JSON. The query row ends in a slash, which shows that
    /// the ending alone is not enough: the language folder would land inside the query.
    /// </summary>
    [Theory]
    [InlineData("""{"share": {"appUrl": "https://pub.example.net/pebbo/"}}""", "https://pub.example.net/pebbo/", false)]
    [InlineData("""{"share": {"appUrl": "http://pub.example.net/"}}""", "http://pub.example.net/", false)]
    // A folder written without its last slash still gets the language folder after a slash.
    [InlineData("""{"share": {"appUrl": "https://pub.example.net/pebbo"}}""", "https://pub.example.net/pebbo/", false)]
    [InlineData("""{"share": {"appUrl": "pub.example.net/pebbo/"}}""", ShareSettings.DefaultAppUrl, true)]
    [InlineData("""{"share": {"appUrl": "ftp://pub.example.net/"}}""", ShareSettings.DefaultAppUrl, true)]
    [InlineData("""{"share": {"appUrl": "javascript:alert(1)//"}}""", ShareSettings.DefaultAppUrl, true)]
    [InlineData("""{"share": {"appUrl": "https://pub.example.net/?ref=share/"}}""", ShareSettings.DefaultAppUrl, true)]
    [InlineData("""{"share": {"appUrl": "https://pub.example.net/a b/"}}""", ShareSettings.DefaultAppUrl, true)]
    [InlineData("""{"share": {"appUrl": "https://pub.example.net/\nline/"}}""", ShareSettings.DefaultAppUrl, true)]
    [InlineData("""{"share": {"appUrl": ""}}""", ShareSettings.DefaultAppUrl, true)]
    [InlineData("""{"share": {"appUrl": 42}}""", ShareSettings.DefaultAppUrl, true)]
    [InlineData("""{"ads": {}}""", ShareSettings.DefaultAppUrl, true)]
    [InlineData("""{"share": """, ShareSettings.DefaultAppUrl, true)]
    [InlineData(null, ShareSettings.DefaultAppUrl, true)]
    public void The_page_comes_from_the_settings_file_and_a_bad_one_is_reported_and_replaced_by_the_default(string? json, string page, bool reported)
    {
        var dir = Directory.CreateTempSubdirectory("roundkin-share-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.json");
            // A null row writes nothing, so the path points to a file that does not exist.
            if (json != null) File.WriteAllText(path, json);
            var game = new Launch(new InMemoryPreferenceStore(), TestClock.At(), options: new GameLaunchOptions { SettingsPath = path });
            // English fixes the language folder at "en/", which the check below expects.
            game.Runtime.Localization.SetCurrentLanguage(LocalizeUtil.LANG_EN);
            game.RunSeconds(0.2);

            var message = game.Runtime.Scene.FindFirst<ShareMgr>()!.ComposeMessage();

            // The line break and space in front pin the whole address, so nothing can stand before
            // it on its line.
            Assert.EndsWith("\n " + page + "en/\n", message);
            // A report is recognised by naming both the default page and the settings file; a
            // rejected row must yield exactly one such line.
            var lines = game.Log.Lines.Where(l => l.Text.Contains(ShareSettings.DefaultAppUrl, StringComparison.Ordinal) && l.Text.Contains("settings.json", StringComparison.Ordinal)).ToList();
            Assert.Equal(reported, lines.Count == 1);
            game.AssertNoExceptions();
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_settings_file_beside_the_game_names_todays_page()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "settings.json");
        var reports = new List<string>();

        Assert.Equal(ShareSettings.DefaultAppUrl, ShareSettings.Load(path, reports.Add).AppUrl);
        // A fallback to the default would be reported, so an empty list shows that the address
        // came from the file itself.
        Assert.Empty(reports);
    }
}
