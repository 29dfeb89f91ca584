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

    public override double NextDouble() => 0.5;
}
