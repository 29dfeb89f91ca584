namespace Roundkin.Engine.Mathematics;

/// <summary>The shared uniform random generator of the running game.</summary>
public static class Rng
{
    private static Random Source => Runtime.Current.Random;

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        // NextDouble never returns 1.0; scaling by a hair over 1 and clamping lets the top end come up.
        var t = Math.Min(1.0, Source.NextDouble() * (1.0 + 1e-7));
        return (float)(minInclusive + (maxInclusive - minInclusive) * t);
    }

    public static float Value => Range(0f, 1f);
}
