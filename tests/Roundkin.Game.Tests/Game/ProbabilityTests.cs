/*
 * Fixes the random source to check two kinds of chance: a percent test and a weighted choice from
 * a dictionary. The percent test scales its draw range by the decimals of the percent and succeeds
 * when the draw is below the scaled percent. The weighted choice scales a unit draw onto the sum
 * of the weights and walks the entries in order. FixedRandom supplies the draws and records the
 * ranges asked for.
 */
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Game;

public class ProbabilityTests
{
    /// <summary>
    /// Each decimal multiplies the range of 100 by ten. 12.5 has one, so the range is 1000 and the
    /// threshold 125: draw 124 succeeds and 125 fails. Zero and negative percents keep the range of
    /// 100, and even draw 0 is not below them.
    /// </summary>
    [Theory]
    [InlineData(50f, 100, 49, true)]
    [InlineData(50f, 100, 50, false)]
    [InlineData(12.5f, 1000, 124, true)]
    [InlineData(12.5f, 1000, 125, false)]
    [InlineData(0.5f, 1000, 4, true)]
    [InlineData(0.5f, 1000, 5, false)]
    [InlineData(0.25f, 10000, 24, true)]
    [InlineData(100f, 100, 99, true)]
    [InlineData(0f, 100, 0, false)]
    [InlineData(-3f, 100, 0, false)]
    public void The_draw_range_and_threshold_follow_the_decimals(float percent, long range, long draw, bool expected)
    {
        var random = new FixedRandom { NextLong = draw };
        var game1 = new TestGame(random: random);

        Assert.Equal(expected, Probability.DetectFromPercent(game1.Runtime, percent));
        Assert.Equal((0L, range), Assert.Single(random.LongRanges));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void A_comma_region_keeps_the_decimals(string culture)
    {
        // These cultures write 12.5 as "12,5"; a search for a point in such text would miss the
        // decimal and give a range of 100.
        using var scope = new CultureScope(culture);
        var random = new FixedRandom { NextLong = 124 };
        var game2 = new TestGame(random: random);

        Assert.True(Probability.DetectFromPercent(game2.Runtime, 12.5f));
        Assert.Equal((0L, 1000L), Assert.Single(random.LongRanges));
    }

    [Fact]
    public void The_integer_form_is_the_float_form()
    {
        var random = new FixedRandom { NextLong = 29 };
        var game3 = new TestGame(random: random);

        Assert.True(Probability.DetectFromPercent(game3.Runtime, 30));
        random.NextLong = 30;
        Assert.False(Probability.DetectFromPercent(game3.Runtime, 30));
        Assert.All(random.LongRanges, r => Assert.Equal((0L, 100L), r));
    }

    [Fact]
    public void Many_decimals_do_not_overflow_the_draw()
    {
        var random = new FixedRandom { NextLong = 0 };
        var game4 = new TestGame(random: random);

        // Draw 0 succeeds for a percent above zero as long as the scaled threshold stays above
        // zero too.
        Assert.True(Probability.DetectFromPercent(game4.Runtime, 0.01234567f));
        Assert.InRange(random.LongRanges[0].Max, 1, long.MaxValue);
    }

    // Weights A 1, B 3 sum to 4; the unit draw is scaled onto 0..4.
    [Theory]
    [InlineData(0.5 / 4, "A")]
    [InlineData(1.0 / 4, "B")]
    [InlineData(3.9 / 4, "B")]
    [InlineData(1.0, "A")]
    public void Weighted_choice_ends(double unitDraw, string expected)
    {
        // A takes scaled draws from 0 up to but not including 1, and B those from 1 up to 4. A
        // draw of exactly 1.0 scales to 4, which no entry covers, so the first key is returned.
        var game5 = new TestGame(random: new FixedRandom { NextUnit = unitDraw });
        var floats = new Dictionary<string, float> { ["A"] = 1f, ["B"] = 3f };
        var ints = new Dictionary<string, int> { ["A"] = 1, ["B"] = 3 };

        Assert.Equal(expected, Probability.DetermineFromDict(game5.Runtime, floats));
        Assert.Equal(expected, Probability.DetermineFromDict(game5.Runtime, ints));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.7)]
    [InlineData(1.0)]
    public void All_zero_weights_give_the_first_key(double unitDraw)
    {
        var game6 = new TestGame(random: new FixedRandom { NextUnit = unitDraw });

        // The weights sum to zero, so each draw scales to 0 and no entry covers it; the first key,
        // 7, is the fallback.
        Assert.Equal(7, Probability.DetermineFromDict(game6.Runtime, new Dictionary<int, int> { [7] = 0, [8] = 0, [9] = 0 }));
    }

    [Fact]
    public void An_empty_table_is_logged_instead_of_failing()
    {
        var game = new TestGame();

        Assert.Null(Probability.DetermineFromDict(game.Runtime, new Dictionary<string, float>()));
        Assert.Contains(game.Log.Lines, l => l.Text.Contains("empty"));
    }
}
