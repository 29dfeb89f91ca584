using Roundkin.Engine.Audio.Synthesis;

namespace Roundkin.Engine.Tests.Audio;

/// <summary>The oscillators make their harmonics and nothing else: no aliases, no clicks.</summary>
public class OscillatorTests
{
    private const int Rate = SongRenderer.DefaultSampleRate;

    // E7 (2637 Hz): harmonics above half the sample rate would fold back onto audible,
    // unrelated frequencies (the 17th lands near 600 Hz).
    private const double Pitch = 100;

    private static float[] Render(string instrument, string notes = "E7:1/2", string tempo = "60")
    {
        var instruments = SynthFormat.ParseInstruments($$"""{ "voice": {{instrument}} }""", "test");
        var song = SynthFormat.ParseSong($$"""
            { "tempo": {{tempo}}, "beats": 2, "tracks": [ { "instrument": "voice", "gate": 1, "notes": "{{notes}}" } ] }
            """, instruments, "test");
        var stereo = SongRenderer.Render(song);
        var left = new float[stereo.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = stereo[2 * i];
        return left;
    }

    /// <summary>Hann-windowed amplitude of one frequency over a stretch of the signal, in dB.</summary>
    private static double Level(float[] samples, int from, int length, double frequency)
    {
        double re = 0, im = 0, window = 0;
        for (int i = 0; i < length; i++)
        {
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (length - 1));
            double angle = 2 * Math.PI * frequency * i / Rate;
            re += w * samples[from + i] * Math.Cos(angle);
            im += w * samples[from + i] * Math.Sin(angle);
            window += w;
        }

        return 20 * Math.Log10(2 * Math.Sqrt(re * re + im * im) / window + 1e-12);
    }

    private static double Fold(double frequency)
    {
        double f = frequency % Rate;
        return f > Rate / 2.0 ? Rate - f : f;
    }

    [Theory]
    [InlineData("saw")]
    [InlineData("square")]
    [InlineData("triangle")]
    public void A_high_note_has_its_harmonics_and_no_folded_ones(string wave)
    {
        var samples = Render($$"""{ "wave": "{{wave}}", "duty": 0.3, "attack": 0.01, "sustain": 1, "release": 0.05 }""");
        double f0 = 440 * Math.Pow(2, (Pitch - 69) / 12);
        double fundamental = Level(samples, Rate / 2, Rate, f0);

        Assert.True(fundamental > -12, $"{wave}: fundamental at {fundamental:0.0} dB");
        for (int n = 2; n <= 40; n++)
        {
            double f = n * f0;
            if (f < BandLimited.Ceiling) continue;
            double alias = Fold(f);
            // Only where the fold lands away from a real harmonic is it measurable as a fault.
            double nearest = Math.Round(alias / f0) * f0;
            if (Math.Abs(alias - nearest) < 30) continue;
            double level = Level(samples, Rate / 2, Rate, alias);
            Assert.True(level < fundamental - 80, $"{wave}: harmonic {n} folds to {alias:0} Hz at {level - fundamental:0.0} dB");
        }
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("noise")]
    public void A_note_rises_from_silence_and_falls_back_to_it_without_a_step(string wave)
    {
        // The file asks for no attack and no release at all; the voice still eases in and out.
        var samples = Render($$"""{ "wave": "{{wave}}", "attack": 0, "sustain": 1, "release": 0 }""", "A4:1/8", "120");
        float peak = samples.Max(Math.Abs);
        float firstMillisecond = samples.Take(Rate / 1000).Max(Math.Abs);
        int end = Array.FindLastIndex(samples, s => s != 0);
        float lastMillisecond = samples.Skip(end - Rate / 1000).Take(Rate / 1000).Max(Math.Abs);

        Assert.True(firstMillisecond < 0.3f * peak, $"{wave}: {firstMillisecond / peak:0.00} of the peak within the first ms");
        Assert.True(lastMillisecond < 0.1f * peak, $"{wave}: {lastMillisecond / peak:0.00} of the peak within the last ms");
    }
}
