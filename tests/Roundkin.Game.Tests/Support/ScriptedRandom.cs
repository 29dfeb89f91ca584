namespace Roundkin.Game.Tests.Support;

/// <summary>A random source whose integer draws are given by the test; other draws sit mid-range.</summary>
internal sealed class ScriptedRandom : Random
{
    private readonly Queue<int> _ints = new();

    public void Enqueue(params int[] values)
    {
        foreach (var v in values) _ints.Enqueue(v);
    }

    public override int Next(int minValue, int maxValue) =>
        _ints.Count > 0 ? Math.Clamp(_ints.Dequeue(), minValue, Math.Max(minValue, maxValue - 1)) : minValue;

    private readonly Queue<long> _longs = new();

    /// <summary>Draws for chance decisions (0 to 99 per percent); none queued draws 0, a success.</summary>
    public void EnqueueChance(params long[] values)
    {
        foreach (var v in values) _longs.Enqueue(v);
    }

    public override long NextInt64(long minValue, long maxValue) =>
        _longs.Count > 0 ? Math.Clamp(_longs.Dequeue(), minValue, Math.Max(minValue, maxValue - 1)) : minValue;

    private readonly Queue<double> _doubles = new();

    /// <summary>Draws for the fractional ranges (0 up to 1); none queued draws 0.5, mid-range.</summary>
    public void EnqueueFraction(params double[] values)
    {
        foreach (var v in values) _doubles.Enqueue(v);
    }

    public override double NextDouble() => _doubles.Count > 0 ? _doubles.Dequeue() : 0.5;
}
