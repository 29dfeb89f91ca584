/*
 * Checks how AdSettings reads its JSON, from the shipped file and from short texts written in the
 * tests. Problems come back through a callback rather than an exception, so each test gathers the
 * reports in a list and can check them beside the resulting settings. Bad or missing input must
 * give the default settings and one report.
 */
using Roundkin.Engine.Ads;

namespace Roundkin.Engine.Tests.Ads;

public class AdSettingsTests
{
    private static (AdSettings Settings, List<string> Reports) Parse(string json)
    {
        var reports = new List<string>();
        return (AdSettings.Parse(json, reports.Add), reports);
    }

    [Fact]
    public void The_shipped_settings_file_holds_placeholders_of_the_networks_form()
    {
        // Climbs five folders, from the build output (bin, configuration, framework) past the test
        // project and the tests folder to the repository root, so the source tree's own file is
        // read. Moving the project or changing its output depth breaks this path.
        var path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Roundkin.Game", AdSettings.FileName);
        var reports = new List<string>();

        var s = AdSettings.Load(path, reports.Add);

        Assert.Empty(reports);
        Assert.True(AdSettings.IsAppId(s.AppIdAndroid));
        Assert.True(AdSettings.IsAppId(s.AppIdIos));
        Assert.True(AdSettings.IsUnitId(s.UnitIdAndroid));
        Assert.True(AdSettings.IsUnitId(s.UnitIdIos));
        Assert.Equal(10.0, s.ClipSeconds);
        Assert.False(s.ForceLoadFailure);
        Assert.False(s.ForceShowFailure);
    }

    [Fact]
    public void Switches_and_identifiers_are_read_from_the_ads_object()
    {
        var (s, reports) = Parse("""
            { "ads": { "unitID_android": "ca-app-pub-1234567890123456/9876543210", "clipSeconds": 4,
                       "forceLoadFailure": true, "forceShowFailure": true } }
            """);

        // The app identifiers and the other unit identifier are left out here, and leaving them
        // out must not count as a problem.
        Assert.Empty(reports);
        Assert.Equal("ca-app-pub-1234567890123456/9876543210", s.UnitIdAndroid);
        Assert.Equal(4.0, s.ClipSeconds);
        Assert.True(s.ForceLoadFailure);
        Assert.True(s.ForceShowFailure);
    }

    /// <summary>
    /// Each text holds one fault: a unit identifier too short, a unit identifier's form given as an
    /// app identifier, two values of the wrong type, no ads object, and JSON cut off midway.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": { "unitID_android": "ca-app-pub-123/1" } }""")]
    [InlineData("""{ "ads": { "appID_android": "ca-app-pub-1234567890123456/9876543210" } }""")]
    [InlineData("""{ "ads": { "clipSeconds": "long" } }""")]
    [InlineData("""{ "ads": { "forceLoadFailure": "yes" } }""")]
    [InlineData("""{ "other": 1 }""")]
    [InlineData("""{ "ads": """)]
    public void A_bad_value_keeps_its_default_with_a_report(string json)
    {
        var (s, reports) = Parse(json);

        Assert.Single(reports);
        Assert.Equal(new AdSettings(), s);
    }

    [Theory]
    [InlineData(0.2, 1.0)]
    [InlineData(500, 120.0)]
    public void The_clip_length_is_kept_within_reason(double given, double expected)
    {
        // The invariant culture writes 0.2 with a point on any machine; a decimal comma would
        // break the JSON. With two dollar signs, single braces stay literal.
        var (s, _) = Parse($$"""{ "ads": { "clipSeconds": {{given.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""");

        Assert.Equal(expected, s.ClipSeconds);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_with_a_report()
    {
        var reports = new List<string>();

        // The folder name is a fresh GUID that is never created, so the load meets a missing
        // folder as well as a missing file.
        var s = AdSettings.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), AdSettings.FileName), reports.Add);

        Assert.Single(reports);
        Assert.Equal(new AdSettings(), s);
    }
}
