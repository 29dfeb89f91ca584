/*
 * Drives TimeUtil with a fake clock to check how it saves moments and measures the time since
 * them. Each clock is a text under its own key, cut to whole seconds, and a span is the current
 * time minus the saved one. A missing or unreadable text counts as the present second. A second
 * TestGame on the same preference store stands for a later launch, so what passes between the two
 * is what was saved.
 */
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Game;

public class TimeUtilTests
{
    private static readonly DateTimeOffset TenOClock = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// InitDate acts on the saved mode: on Init it records the start, sets isInitial and switches
    /// the mode to LIVE. On a later launch the mode is already LIVE, so the start text stays and
    /// isInitial is false.
    /// </summary>
    [Fact]
    public void First_launch_records_the_start_and_a_later_launch_leaves_it()
    {
        var prefs = new InMemoryPreferenceStore();
        var first = new TestGame(prefs, new FakeTimeProvider(TenOClock));
        Assert.False(TimeUtil.Of(first.Runtime).isInitial);

        TimeUtil.Of(first.Runtime).InitDate();

        Assert.True(TimeUtil.Of(first.Runtime).isInitial);
        Assert.Equal((int)TimeUtil.Mode.LIVE, prefs.GetInt("KEY_GAME_MODE"));
        var startText = prefs.GetString("KEY_START_TIME");
        Assert.Equal(TimeText.Format(TenOClock.DateTime), startText);

        // The same store with a clock one day ahead, hence the 1440 minutes below.
        var later = new TestGame(prefs, new FakeTimeProvider(TenOClock.AddDays(1)));
        TimeUtil.Of(later.Runtime).InitDate();

        Assert.False(TimeUtil.Of(later.Runtime).isInitial);
        Assert.Equal(startText, prefs.GetString("KEY_START_TIME"));
        Assert.Equal(1, TimeUtil.Of(later.Runtime).GetGameMode());
        Assert.Equal(1440, TimeUtil.Of(later.Runtime).GetElapsedTime(), 6);
    }

    [Fact]
    public void After_a_restart_the_mode_is_Init_and_the_next_launch_starts_the_clock_again()
    {
        var prefs = new InMemoryPreferenceStore();
        var game = new TestGame(prefs, new FakeTimeProvider(TenOClock));
        TimeUtil.Of(game.Runtime).InitDate();
        game.Clock.Advance(TimeSpan.FromHours(5));

        // The restart: clear the store, record the first start, then mark the mode Init.
        prefs.DeleteAll();
        TimeUtil.Of(game.Runtime).InitDate();
        // This has to follow InitDate, which sets the mode to LIVE and would overwrite an earlier
        // Init.
        TimeUtil.Of(game.Runtime).SetGameMode(0);

        Assert.True(TimeUtil.Of(game.Runtime).isInitial);
        Assert.Equal(0, TimeUtil.Of(game.Runtime).GetGameMode());
        Assert.Equal(0, TimeUtil.Of(game.Runtime).GetElapsedTime(), 6);

        // The restart was at 15:00 and this launch is at 17:00. Because the saved mode is Init,
        // the start is written anew and the elapsed time is 0, not 120 minutes.
        var next = new TestGame(prefs, new FakeTimeProvider(TenOClock.AddHours(7)));
        TimeUtil.Of(next.Runtime).InitDate();
        Assert.True(TimeUtil.Of(next.Runtime).isInitial);
        Assert.Equal(1, TimeUtil.Of(next.Runtime).GetGameMode());
        Assert.Equal(0, TimeUtil.Of(next.Runtime).GetElapsedTime(), 6);
    }

    [Fact]
    public void A_missing_clock_reads_as_now()
    {
        var game = new TestGame(clock: new FakeTimeProvider(TenOClock.AddMilliseconds(700)));

        var minutes = TimeUtil.Of(game.Runtime).GetElapsedTime();

        Assert.InRange(minutes, 0, 1.0 / 60);
        // The missing start is taken as now without its fraction, 10:00:00, while the clock stands
        // at 10:00:00.7. The difference is 0.7 s, or 0.7 / 60 minutes.
        Assert.Equal(0.7 / 60, minutes, 9);
        // An absent clock is normal and logs nothing, unlike a text that cannot be read.
        Assert.Empty(game.Log.Lines);
    }

    [Fact]
    public void Saved_text_keeps_whole_seconds_only()
    {
        using var culture = new CultureScope("en-US");
        var game = new TestGame(clock: new FakeTimeProvider(TenOClock.AddMilliseconds(900)));
        TimeUtil.Of(game.Runtime).UpdateLastAccessTime();
        Assert.Equal("2026-12-23T10:00:00", game.Prefs.GetString("KEY_LAST_ACCESS_TIME"));

        game.Clock.Advance(TimeSpan.FromMilliseconds(200));

        // Saved at 10:00:00.9 as 10:00:00 and read at 10:00:01.1, so the span is 1.1 s although
        // only 0.2 s passed. The factor 60 turns minutes into seconds.
        Assert.Equal(1.1, TimeUtil.Of(game.Runtime).GetElapsedTimeFromLastAccess() * 60, 9);
    }

    // Whatever the region's calendar and date order, the text is the same ISO 8601 form.
    [Theory]
    [InlineData("ja-JP")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    [InlineData("dz-BT")]
    public void Time_text_is_the_same_in_every_region(string culture)
    {
        using var scope = new CultureScope(culture);
        // An evening hour, 22:00:00.450, shows that the text uses the 24-hour form and drops the
        // fraction.
        var game = new TestGame(clock: new FakeTimeProvider(TenOClock.AddHours(12).AddMilliseconds(450)));

        TimeUtil.Of(game.Runtime).SaveFoodTime();

        Assert.Equal("2026-12-23T22:00:00", game.Prefs.GetString("FOOD_TIME"));
    }

    [Fact]
    public void Every_clock_reads_its_own_key_in_its_own_unit()
    {
        var game = new TestGame(clock: new FakeTimeProvider(TenOClock));
        TimeUtil.Of(game.Runtime).InitDate();
        TimeUtil.Of(game.Runtime).UpdateLastAccessTime();
        TimeUtil.Of(game.Runtime).InitEbiTime();
        TimeUtil.Of(game.Runtime).SaveFoodTime();
        TimeUtil.Of(game.Runtime).UpdateSpawnObjTime(0);
        TimeUtil.Of(game.Runtime).UpdateSpawnObjTime(3);
        // 36 hours is 2160 minutes or 1.5 days, so a clock read in the wrong unit gives a clearly
        // different number.
        game.Clock.Advance(TimeSpan.FromHours(36));

        Assert.Equal(2160, TimeUtil.Of(game.Runtime).GetElapsedTime(), 9);
        Assert.Equal(2160, TimeUtil.Of(game.Runtime).GetElapsedTimeFromLastAccess(), 9);
        Assert.Equal(2160, TimeUtil.Of(game.Runtime).GetFoodElapsedTime(), 9);
        Assert.Equal(36, TimeUtil.Of(game.Runtime).GetElapsedEbiHour(), 9);
        // Hours and days come from the same saved shrimp clock; only the unit differs.
        Assert.Equal(1.5, TimeUtil.Of(game.Runtime).GetEbiElapsedDay(), 9);
        Assert.Equal(36, TimeUtil.Of(game.Runtime).GetSpawnObjElapsedTime(0), 9);
        Assert.Equal(36, TimeUtil.Of(game.Runtime).GetSpawnObjElapsedTime(3), 9);
        Assert.True(game.Prefs.HasKey("KEY_SPAWN_OBJ0"));
        Assert.True(game.Prefs.HasKey("KEY_SPAWN_OBJ3"));
        // 2160 minutes is 1.5 days, at 0.1 per day.
        Assert.Equal(0.15, TimeUtil.GetGrowthRate(TimeUtil.Of(game.Runtime).GetElapsedTime()), 9);

        TimeUtil.Of(game.Runtime).ResetFoodTime();
        Assert.False(game.Prefs.HasKey("FOOD_TIME"));
    }

    [Fact]
    public void InitEbiTime_writes_only_when_the_last_shrimp_clock_is_absent()
    {
        var game = new TestGame(clock: new FakeTimeProvider(TenOClock));
        TimeUtil.Of(game.Runtime).InitEbiTime();
        game.Clock.Advance(TimeSpan.FromHours(3));

        // The key exists by now, so this call must leave it alone; writing it again would make the
        // hours below 0 instead of 3.
        TimeUtil.Of(game.Runtime).InitEbiTime();

        Assert.Equal(3, TimeUtil.Of(game.Runtime).GetElapsedEbiHour(), 9);
        Assert.Equal(0.125, TimeUtil.Of(game.Runtime).GetEbiElapsedDay(), 9);
    }

    // The device clock set back two hours since each clock was written: every span comes out
    // negative, in its own unit, and is handed on as it is.
    [Theory]
    [InlineData("start", -120.0)]
    [InlineData("access", -120.0)]
    [InlineData("food", -120.0)]
    [InlineData("ebiHours", -2.0)]
    [InlineData("ebiDays", -2.0 / 24)]
    [InlineData("shoot", -2.0)]
    public void A_clock_in_the_future_gives_a_negative_span(string clock, double expected)
    {
        var prefs = new InMemoryPreferenceStore();
        var game1 = new TestGame(prefs, new FakeTimeProvider(TenOClock));
        TimeUtil.Of(game1.Runtime).InitDate();
        TimeUtil.Of(game1.Runtime).UpdateLastAccessTime();
        TimeUtil.Of(game1.Runtime).SaveFoodTime();
        TimeUtil.Of(game1.Runtime).InitEbiTime();
        TimeUtil.Of(game1.Runtime).UpdateSpawnObjTime(2);
        // The clocks were written at 10:00 and are read at 08:00, which gives -120 minutes, -2
        // hours or -2/24 of a day.
        var game = new TestGame(prefs, new FakeTimeProvider(TenOClock.AddHours(-2)));

        var span = clock switch
        {
            "start" => TimeUtil.Of(game.Runtime).GetElapsedTime(),
            "access" => TimeUtil.Of(game.Runtime).GetElapsedTimeFromLastAccess(),
            "food" => TimeUtil.Of(game.Runtime).GetFoodElapsedTime(),
            "ebiHours" => TimeUtil.Of(game.Runtime).GetElapsedEbiHour(),
            "ebiDays" => TimeUtil.Of(game.Runtime).GetEbiElapsedDay(),
            _ => TimeUtil.Of(game.Runtime).GetSpawnObjElapsedTime(2),
        };

        Assert.Equal(expected, span, 9);
        // A negative span is not treated as an error, so callers have to cope with values below
        // zero.
        Assert.Empty(game.Log.Lines);
    }

    /// <summary>
    /// The rate is minutes / 1440 * 0.1, so 720 minutes give 0.05. It is not clamped: a negative
    /// span gives a negative rate.
    /// </summary>
    [Theory]
    [InlineData(1440, 0.1)]
    [InlineData(720, 0.05)]
    [InlineData(2160, 0.15)]
    [InlineData(-1440, -0.1)]
    public void Growth_is_a_tenth_point_per_day(double minutes, double expected) =>
        Assert.Equal(expected, TimeUtil.GetGrowthRate(minutes), 12);

    /// <summary>
    /// The loss is minutes / 60, so 3000 minutes cost 50 points.
    /// </summary>
    [Theory]
    [InlineData(60, 1.0)]
    [InlineData(3000, 50.0)]
    [InlineData(0, 0.0)]
    public void Satiety_falls_one_point_per_hour(double minutes, double expected) =>
        Assert.Equal(expected, TimeUtil.DecreaseSatiety(minutes), 12);

    /// <summary>
    /// All three texts mean 12:00 UTC and the clock stands at 15:00, hence 180 minutes. A text
    /// without an offset is taken in the game's zone, while Z and +02:00 are converted, so
    /// 14:00+02:00 becomes 12:00.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T12:00:00.0000000", 180)]
    [InlineData("2026-12-23T12:00:00.0000000Z", 180)]
    [InlineData("2026-12-23T14:00:00.0000000+02:00", 180)]
    public void A_round_trip_text_is_read_in_the_game_time_zone(string text, double minutes)
    {
        using var culture = new CultureScope("de-DE");
        var game = new TestGame(clock: new FakeTimeProvider(TenOClock.AddHours(5)));
        game.Prefs.SetString("KEY_START_TIME", text);

        Assert.Equal(minutes, TimeUtil.Of(game.Runtime).GetElapsedTime(), 9);
    }

    [Fact]
    public void Unreadable_text_is_logged_and_counts_as_missing_while_other_values_stay()
    {
        var game = new TestGame(clock: new FakeTimeProvider(TenOClock));
        game.Prefs.SetString("KEY_START_TIME", "not a time");
        game.Prefs.SetFloat("LAST_ENERGY", 42f);

        // The bad text is replaced by the present second for this reading only, so the span stays
        // under one second.
        Assert.InRange(TimeUtil.Of(game.Runtime).GetElapsedTime(), 0, 1.0 / 60);

        var line = Assert.Single(game.Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("KEY_START_TIME", line.Text);
        Assert.Contains("not a time", line.Text);
        Assert.Equal(42f, game.Prefs.GetFloat("LAST_ENERGY"));
        // Reading does not overwrite the bad text, so it stays in the store.
        Assert.Equal("not a time", game.Prefs.GetString("KEY_START_TIME"));
    }
}
