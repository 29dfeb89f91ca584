using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Game;

/// <summary>
/// A save written in one region and read in another: a clock written now reads the same
/// everywhere, and a clock an older version wrote in the region's own text (another calendar,
/// another date order, a region that cannot read its own text back) reads as the moment it was.
/// </summary>
public class RegionTimeTextTests
{
    // "" is the C locale, which .NET runs as the invariant culture.
    private static readonly string[] Regions = ["fa-IR", "th-TH", "ar-SA", "dz-BT", "ja-JP", "de-DE", "en-GB", "en-US", ""];

    // 23 December leaves no doubt between day and month; 2 January in the evening does, and is past noon.
    private static readonly DateTime[] Moments = [new(2026, 12, 23, 10, 0, 0), new(2027, 1, 2, 22, 5, 7)];

    public static TheoryData<string, string, int> WrittenAndRead()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var written in Regions)
            foreach (var read in Regions)
                for (var m = 0; m < Moments.Length; m++)
                    data.Add(written, read, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(WrittenAndRead))]
    public void A_clock_written_now_reads_the_same_in_every_region(string written, string read, int moment)
    {
        var savedAt = Moments[moment];
        var prefs = new InMemoryPreferenceStore();
        using (new CultureScope(written))
        {
            var writer = new TestGame(prefs, new FakeTimeProvider(new DateTimeOffset(savedAt, TimeSpan.Zero)));
            TimeUtil.Of(writer.Runtime).UpdateLastAccessTime();
        }
        var text = prefs.GetString("KEY_LAST_ACCESS_TIME");

        using var scope = new CultureScope(read);
        var game = new TestGame(prefs, new FakeTimeProvider(new DateTimeOffset(savedAt.AddHours(3), TimeSpan.Zero)));

        Assert.Equal(180, TimeUtil.Of(game.Runtime).GetElapsedTimeFromLastAccess(), 9);
        Assert.Equal(text, prefs.GetString("KEY_LAST_ACCESS_TIME"));
        Assert.Empty(game.Log.Lines);
    }

    [Theory]
    [MemberData(nameof(WrittenAndRead))]
    public void An_old_region_text_reads_as_its_moment_in_every_region(string written, string read, int moment)
    {
        var savedAt = Moments[moment];
        var prefs = new InMemoryPreferenceStore();
        // What an older version wrote: the region's short date, a space and its long time.
        prefs.SetString("KEY_START_TIME", savedAt.ToString("G", CultureInfo.GetCultureInfo(written)));
        prefs.SetString("KEY_LAST_ACCESS_TIME", savedAt.ToString("G", CultureInfo.GetCultureInfo(written)));

        using var scope = new CultureScope(read);
        var game = new TestGame(prefs, new FakeTimeProvider(new DateTimeOffset(savedAt.AddHours(3), TimeSpan.Zero)));

        Assert.Equal(180, TimeUtil.Of(game.Runtime).GetElapsedTime(), 9);
        // The clock is written again in the one form, so a later day reads the same moment.
        Assert.Equal(TimeText.Format(savedAt), prefs.GetString("KEY_START_TIME"));
        game.Clock.Advance(TimeSpan.FromDays(40));
        Assert.Equal(TimeSpan.FromDays(40).TotalMinutes + 180, TimeUtil.Of(game.Runtime).GetElapsedTime(), 9);
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("older regional form", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    // The clock really set back or forward: the ISO text is taken as it stands, however far.
    [Theory]
    [InlineData(-400.0)]
    [InlineData(-1.5)]
    [InlineData(3650.0)]
    public void A_real_clock_change_keeps_its_span(double days)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetString("KEY_LAST_ACCESS_TIME", "2026-12-23T10:00:00");
        using var scope = new CultureScope("th-TH");
        var game = new TestGame(prefs, new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero).AddDays(days)));

        Assert.Equal(days, TimeUtil.Of(game.Runtime).GetElapsedTimeFromLastAccess() / 1440, 9);
    }

    // Day and month read both ways: the reading nearest to now is the one taken.
    [Theory]
    [InlineData("en-US", "02/01/2027 09:00:00", 2027, 1, 2, 12, 2027, 1, 2)]
    [InlineData("en-US", "02/01/2027 09:00:00", 2027, 2, 1, 12, 2027, 2, 1)]
    [InlineData("de-DE", "03/04/2027 09:00:00", 2027, 4, 3, 12, 2027, 4, 3)]
    public void An_ambiguous_date_takes_the_reading_nearest_to_now(
        string readIn, string text, int ny, int nm, int nd, int nh, int ey, int em, int ed)
    {
        using var scope = new CultureScope(readIn);
        var now = new DateTime(ny, nm, nd, nh, 0, 0);

        Assert.True(TimeText.TryParse(text, now, TimeZoneInfo.Utc, out var moment));

        Assert.Equal(new DateTime(ey, em, ed, 9, 0, 0), moment);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("99/99/9999 99:99:99")]
    [InlineData("2026-13-45T10:00:00")]
    public void A_text_no_region_reads_counts_as_not_saved(string text)
    {
        var game = new TestGame(clock: new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero)));
        game.Prefs.SetString("KEY_START_TIME", text);

        Assert.InRange(TimeUtil.Of(game.Runtime).GetElapsedTime(), 0, 1.0 / 60);
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("KEY_START_TIME", StringComparison.Ordinal));
        Assert.Equal(text, game.Prefs.GetString("KEY_START_TIME"));
    }
}
