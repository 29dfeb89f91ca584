using System.Collections.Concurrent;

namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// Oscillator shapes with nothing above <see cref="Ceiling"/>: one cycle per table, summed from
/// its harmonics up to the highest that stays below the ceiling for the note's pitch, so no
/// harmonic ever passes half the sample rate and folds back down as a note that was never
/// written. The harmonics near the top are faded (Lanczos sigma), which keeps the edges from
/// ringing and the sound round. Noise is white noise with the same ceiling.
/// </summary>
internal static class BandLimited
{
    /// <summary>Highest frequency any oscillator makes, in Hz; everything above is left silent.</summary>
    public const double Ceiling = 10_500;

    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private const int NoiseLength = 1 << 16;
    private const int NoiseTaps = 511;

    private static readonly double[] ExactSine = BuildSine();
    private static readonly ConcurrentDictionary<(Waveform Wave, int Harmonics), float[]> Tables = new();
    private static readonly ConcurrentDictionary<int, float[]> NoiseTables = new();

    /// <summary>How many harmonics a note reaching <paramref name="highestFrequency"/> may have.</summary>
    public static int Harmonics(double highestFrequency, int sampleRate)
    {
        double ceiling = Math.Min(Ceiling, 0.45 * sampleRate);
        int count = (int)Math.Floor(ceiling / Math.Max(highestFrequency, 1));
        return Quantise(Math.Clamp(count, 0, 2048));
    }

    /// <summary>
    /// One cycle of <paramref name="wave"/> (saw or triangle) with <paramref name="harmonics"/>
    /// harmonics, plus a guard sample. The saw falls through zero at phase 0, rising from −1 to 1
    /// like the ramp 2·phase − 1; the triangle starts at zero rising, like the sine.
    /// </summary>
    public static float[] Table(Waveform wave, int harmonics) =>
        Tables.GetOrAdd((wave, Math.Max(1, harmonics)), static key => Build(key.Wave, key.Harmonics));

    /// <summary>Reads a table at <paramref name="phase"/> (cycles, 0 to 1).</summary>
    public static float Read(float[] table, double phase)
    {
        double position = phase * TableSize;
        int index = (int)position;
        if (index >= TableSize) index -= TableSize;
        float fraction = (float)(position - index);
        float a = table[index];
        return a + (table[index + 1] - a) * fraction;
    }

    /// <summary>A loop of white noise, uniform in level up to the ceiling and silent above it.</summary>
    public static float[] Noise(int sampleRate) => NoiseTables.GetOrAdd(sampleRate, BuildNoise);

    private static int Quantise(int count)
    {
        // Fewer distinct tables: all counts up to 16, then steps of about 6 %, always rounding down.
        if (count <= 16) return count;
        int step = 16;
        while (step * 1.06 <= count) step = Math.Max(step + 1, (int)(step * 1.06));
        return step;
    }

    private static float[] Build(Waveform wave, int harmonics)
    {
        var sum = new double[TableSize];
        for (int h = 1; h <= harmonics; h++)
        {
            double amplitude = wave switch
            {
                Waveform.Saw => -2 / (Math.PI * h),
                Waveform.Triangle when h % 2 == 1 => (h / 2 % 2 == 0 ? 8 : -8) / (Math.PI * Math.PI * h * h),
                _ => 0,
            };
            if (amplitude == 0) continue;
            amplitude *= Sigma(h, harmonics);
            for (int i = 0; i < TableSize; i++) sum[i] += amplitude * ExactSine[(h * i) & (TableSize - 1)];
        }

        var table = new float[TableSize + 1];
        for (int i = 0; i < TableSize; i++) table[i] = (float)sum[i];
        table[TableSize] = table[0];
        return table;
    }

    private static double Sigma(int h, int harmonics)
    {
        double x = Math.PI * h / (harmonics + 1);
        return Math.Sin(x) / x;
    }

    private static double[] BuildSine()
    {
        var sine = new double[TableSize];
        for (int i = 0; i < TableSize; i++) sine[i] = Math.Sin(2 * Math.PI * i / TableSize);
        return sine;
    }

    /// <summary>White noise through a long windowed-sinc low-pass, wrapped around so the loop has no seam.</summary>
    private static float[] BuildNoise(int sampleRate)
    {
        var white = new double[NoiseLength];
        uint state = 0x9e3779b9;
        for (int i = 0; i < NoiseLength; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            white[i] = state * (2.0 / uint.MaxValue) - 1;
        }

        // The pass band ends a little under the ceiling so that the filter has died out by it.
        double cutoff = Math.Min(Ceiling, 0.45 * sampleRate) - 700;
        var kernel = new double[NoiseTaps];
        int half = NoiseTaps / 2;
        double fc = cutoff / sampleRate;
        for (int k = 0; k < NoiseTaps; k++)
        {
            int n = k - half;
            double sinc = n == 0 ? 2 * fc : Math.Sin(2 * Math.PI * fc * n) / (Math.PI * n);
            double blackman = 0.42 - 0.5 * Math.Cos(2 * Math.PI * k / (NoiseTaps - 1)) + 0.08 * Math.Cos(4 * Math.PI * k / (NoiseTaps - 1));
            kernel[k] = sinc * blackman;
        }

        var noise = new float[NoiseLength];
        for (int i = 0; i < NoiseLength; i++)
        {
            double acc = 0;
            for (int k = 0; k < NoiseTaps; k++) acc += kernel[k] * white[(i + k - half + NoiseLength) & (NoiseLength - 1)];
            noise[i] = (float)acc;
        }

        return noise;
    }
}
