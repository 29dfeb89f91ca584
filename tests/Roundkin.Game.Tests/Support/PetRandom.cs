namespace Roundkin.Game.Tests.Support;

/// <summary>
/// A random source for the pet: integer draws come from a queue (else the low end), chance
/// draws and unit draws are fixed by the test.
/// </summary>
internal sealed class PetRandom : Random
{
    private readonly Queue<int> _ints = new();

    /// <summary>What every chance draw returns; below 50 a 50 % chance comes true.</summary>
    public long Chance { get; set; } = 99;

    public double Unit { get; set; } = 0.5;

    public void Enqueue(params int[] values)
    {
        foreach (var v in values) _ints.Enqueue(v);
    }

    public override int Next(int minValue, int maxValue) =>
        _ints.Count > 0 ? Math.Clamp(_ints.Dequeue(), minValue, Math.Max(minValue, maxValue - 1)) : minValue;

    public override long NextInt64(long minValue, long maxValue) => Math.Clamp(Chance, minValue, maxValue - 1);

    public override double NextDouble() => Unit;
}
