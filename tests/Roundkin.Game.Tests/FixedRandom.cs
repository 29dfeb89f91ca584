namespace Roundkin.Game.Tests;

/// <summary>A random source whose next draws are given by the test; it records the ranges asked for.</summary>
internal sealed class FixedRandom : Random
{
    public long NextLong { get; set; }
    public double NextUnit { get; set; }
    public List<(long Min, long Max)> LongRanges { get; } = new();

    public override long NextInt64(long minValue, long maxValue)
    {
        LongRanges.Add((minValue, maxValue));
        return NextLong;
    }

    public override double NextDouble() => NextUnit;
}
