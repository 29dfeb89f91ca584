namespace Roundkin.Engine.Mathematics;

/// <summary>Uniform draws from one game's shared random generator.</summary>
public sealed class Rng
{
    private readonly Random _source;

    public Rng(Random source) => _source = source;

    /// <summary>An integer in [min, max).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        // NextDouble never returns 1.0; scaling by a hair over 1 and clamping lets the top end come up.
        var t = Math.Min(1.0, _source.NextDouble() * (1.0 + 1e-7));
        return (float)(minInclusive + (maxInclusive - minInclusive) * t);
    }

    public float Value => Range(0f, 1f);
}
