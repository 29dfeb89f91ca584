namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>Interpolated sine lookup; far cheaper than <see cref="Math.Sin"/> per sample and accurate to about 1e-6.</summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    /// <summary>Sine of a phase given in cycles, <paramref name="phase"/> in [0, 1).</summary>
    public static float Sample(double phase)
    {
        double position = phase * Size;
        int index = (int)position;
        float fraction = (float)(position - index);
        float a = Table[index];
        return a + (Table[index + 1] - a) * fraction;
    }

    private static float[] Build()
    {
        // One guard entry so interpolation never wraps.
        var table = new float[Size + 1];
        for (int i = 0; i <= Size; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return table;
    }
}
