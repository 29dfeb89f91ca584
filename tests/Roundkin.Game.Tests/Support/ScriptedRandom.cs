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

    public override double NextDouble() => 0.5;
}
