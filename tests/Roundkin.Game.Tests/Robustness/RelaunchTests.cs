using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Robustness;

/// <summary>Several starts of the game on one store, with the wall clock, the regional format or the time zone changed between them.</summary>
public class RelaunchTests
{
    private readonly InMemoryPreferenceStore _store = new();

    // 2 January: day and month read the wrong way round would be a month off.
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 1, 2, 10, 0, 0, TimeSpan.Zero));

    private float Energy => _store.GetFloat("LAST_ENERGY", -1f);
    private float Size => _store.GetFloat("LAST_SIZE_RATE", -1f);

    /// <summary>Starts the game, lets it run a few seconds and closes it.</summary>
    private Launch Play(double seconds = 3)
    {
        var game = new Launch(_store, _clock);
        game.RunSeconds(seconds);
        game.AssertNoExceptions();
        game.Close();
        return game;
    }

    [Fact]
    public void The_clock_set_back_a_day_then_forward_a_month()
    {
        Play();
        Assert.Equal(50f, Energy, 3);

        // Back a day: the last visit lies in the future, so the pet gets the day back, up to full.
        _clock.AdjustTime(_clock.GetUtcNow().AddDays(-1));
        var back = Play();
        Assert.Equal(74f, Energy, 1);
        Assert.Equal(100f, Size, 3);
        Assert.False(back.Runtime.Scene.FindFirst<UIManager>()?.viewDead is { IsShown: true });

        // Forward a month: a month without food; the pet has died and the game says so.
        _clock.AdjustTime(_clock.GetUtcNow().AddDays(30));
        var forward = new Launch(_store, _clock);
        forward.RunSeconds(3);
        Assert.Equal(0f, Energy);
        Assert.Equal(100 + 29 * 0.1, Size, 0.01);
        Assert.True(forward.Runtime.Scene.FindFirst<UIManager>()?.viewDead is { IsShown: true }, "the death view is open");
        forward.AssertNoExceptions();
    }

    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "ja-JP")]
    [InlineData("ja-JP", "de-DE")]
    [InlineData("de-DE", "ja-JP")]
    public void A_regional_format_changed_between_launches_still_reads_every_clock(string first, string second)
    {
        using (new CultureScope(first)) Play();

        _clock.Advance(TimeSpan.FromHours(3));
        using (new CultureScope(second))
        {
            var later = Play();
            Assert.DoesNotContain(later.Errors, l => l.Text.StartsWith("Saved time", StringComparison.Ordinal));
        }

        Assert.Equal(47f, Energy, 2);
        Assert.Equal(100f, Size, 1);
    }

    [Theory]
    // Saved moments are local wall-clock times, so the pet lives by the clock on the wall:
    // flying east the day runs ahead, flying west it gives some hours back.
    [InlineData(9, 1, 40f)]
    [InlineData(-5, 1, 54f)]
    [InlineData(0, 1, 49f)]
    public void A_time_zone_change_counts_the_local_clock(int hoursEast, int hoursLater, float energy)
    {
        Play();

        _clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Away", TimeSpan.FromHours(hoursEast), "Away", "Away"));
        _clock.Advance(TimeSpan.FromHours(hoursLater));
        Play();

        Assert.Equal(energy, Energy, 2);
    }
}
