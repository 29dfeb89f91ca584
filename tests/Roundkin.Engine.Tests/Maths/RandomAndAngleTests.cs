/*
 * Pins the edge cases of the runtime's random ranges and of Angles.DeltaAngle. The random tests
 * hand the runtime a Fixed generator, so each draw is known and the result can be worked out by
 * hand.
 */
using Roundkin.Engine.Mathematics;

namespace Roundkin.Engine.Tests.Maths;

public class RandomAndAngleTests
{
    /// <summary>
    /// Next keeps its number within minValue to maxValue - 1, as Random does. For an empty range
    /// such as 5 to 5, Clamp would get a minimum above its maximum and throw, so the expected 5
    /// must come without such a draw.
    /// </summary>
    private sealed class Fixed(double unit, int integer) : Random
    {
        public override double NextDouble() => unit;
        public override int Next(int minValue, int maxValue) => Math.Clamp(integer, minValue, maxValue - 1);
    }

    // The float draw reaches both of its ends; the integer draw never reaches its upper bound.
    [Theory]
    [InlineData(0.0, 2f)]
    [InlineData(0.5, 3f)]
    [InlineData(1.0 - 1e-16, 4f)]
    public void The_float_draw_includes_both_ends(double unit, float expected)
    {
        var rng = new Runtime(new RuntimeOptions { Random = new Fixed(unit, 0) }).Rng;

        Assert.Equal(expected, rng.Range(2f, 4f), 5);
    }

    [Theory]
    [InlineData(0, 10, 99, 9)]
    [InlineData(5, 5, 3, 5)]
    [InlineData(5, 2, 3, 5)]
    public void The_integer_draw_excludes_its_upper_bound(int min, int max, int drawn, int expected)
    {
        var rng = new Runtime(new RuntimeOptions { Random = new Fixed(0, drawn) }).Rng;

        Assert.Equal(expected, rng.Range(min, max));
    }

    /// <summary>
    /// Results lie above -180 and up to 180: a half turn gives +180 in either direction, and whole
    /// turns such as 720 drop out.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(-30f, -36f, -6f)]
    [InlineData(720f, 30f, 30f)]
    public void The_shorter_way_round(float from, float to, float delta) =>
        Assert.Equal(delta, Angles.DeltaAngle(from, to), 4);
}
