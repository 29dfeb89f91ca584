namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>Renders one note of one instrument into a mono buffer.</summary>
internal static class VoiceRenderer
{
    /// <summary>Decay and release curves run from 1 down to this (−60 dB) and are then offset to land on exactly zero.</summary>
    private const double Floor = 0.001;

    /// <summary>Pitch modulation is recomputed every this many samples; smooth enough for vibrato and drum drops.</summary>
    private const int ControlInterval = 16;

    /// <summary>Shortest release: a note that stops faster than this clicks.</summary>
    private const double MinRelease = 0.01;
    private const double MinDecay = 0.001;

    /// <summary>Number of samples the note sounds for, release included, when held for <paramref name="gateSamples"/>.</summary>
    public static int Length(Instrument instrument, int gateSamples, int sampleRate)
    {
        var (attack, decay, release) = StageLengths(instrument.Envelope, sampleRate);
        int held = gateSamples + release;
        return instrument.Envelope.Sustain <= 0 ? Math.Min(held, attack + decay) : held;
    }

    public static void Render(Instrument instrument, double frequency, int gateSamples, uint seed, int sampleRate, Span<float> output)
    {
        var env = instrument.Envelope;
        var (attackN, decayN, releaseN) = StageLengths(env, sampleRate);
        double sustain = env.Sustain;
        double decayMul = Math.Pow(Floor, 1.0 / Math.Max(1, decayN));
        double releaseMul = Math.Pow(Floor, 1.0 / releaseN);
        const double FloorScale = 1 / (1 - Floor);

        int stage = 0; // 0 attack, 1 decay, 2 sustain, 3 release, 4 finished
        int stageSample = 0;
        double curve = 1, level = 0, releaseFrom = 0;

        var wave = instrument.Wave;
        double duty = instrument.Duty;
        double highest = frequency * Math.Pow(2, HighestPitchOffset(instrument) / 12);
        int harmonics = BandLimited.Harmonics(highest, sampleRate);
        // A pulse is the difference of two saws a duty apart, which also leaves it without DC.
        var table = wave switch
        {
            Waveform.Saw or Waveform.Square => BandLimited.Table(Waveform.Saw, harmonics),
            Waveform.Triangle => BandLimited.Table(Waveform.Triangle, harmonics),
            _ => null,
        };
        var noiseTable = wave == Waveform.Noise ? BandLimited.Noise(sampleRate) : null;
        int noiseAt = (int)(seed % (uint)(noiseTable?.Length ?? 1));
        double baseIncrement = frequency / sampleRate;
        double increment = baseIncrement;
        bool modulated = instrument.Vibrato is not null || instrument.Slide is not null || instrument.Drop is not null;
        double phase = 0;

        // An overtone that would pass the ceiling is left out rather than folded back.
        var overtone = instrument.Overtone is { } o && o.Ratio * highest <= BandLimited.Ceiling ? o : null;
        double overtonePhase = 0, overtoneLevel = overtone?.Level ?? 0;
        double overtoneMul = overtone is null ? 0 : Math.Pow(Floor, 1.0 / Math.Max(1, overtone.Decay * sampleRate));

        double lowPassA = instrument.LowPass is { } lp ? OnePole(lp, sampleRate) : 1;
        double highPassA = instrument.HighPass is { } hp ? OnePole(hp, sampleRate) : 0;
        double lowState = 0, highState = 0;

        for (int i = 0; i < output.Length; i++)
        {
            if (modulated && i % ControlInterval == 0)
                increment = baseIncrement * Math.Pow(2, PitchOffset(instrument, (double)i / sampleRate) / 12);

            // Envelope.
            if (i == gateSamples && stage < 3)
            {
                stage = 3;
                stageSample = 0;
                releaseFrom = level;
                curve = 1;
            }

            switch (stage)
            {
                case 0:
                    // A raised-cosine rise: it leaves silence and meets the peak without a corner.
                    level = 0.5 - 0.5 * Math.Cos(Math.PI * (stageSample + 1.0) / attackN);
                    if (++stageSample >= attackN)
                    {
                        stage = sustain < 1 ? 1 : 2;
                        stageSample = 0;
                        curve = 1;
                    }
                    break;
                case 1:
                    curve *= decayMul;
                    level = sustain + (1 - sustain) * (curve - Floor) * FloorScale;
                    if (++stageSample >= decayN)
                    {
                        stage = 2;
                        level = sustain;
                    }
                    break;
                case 2:
                    level = sustain;
                    break;
                case 3:
                    curve *= releaseMul;
                    level = releaseFrom * (curve - Floor) * FloorScale;
                    if (++stageSample >= releaseN)
                    {
                        stage = 4;
                        level = 0;
                    }
                    break;
                default:
                    level = 0;
                    break;
            }

            // Oscillator.
            double value;
            switch (wave)
            {
                case Waveform.Sine:
                    value = SineTable.Sample(phase);
                    break;
                case Waveform.Triangle:
                case Waveform.Saw:
                    value = BandLimited.Read(table!, phase);
                    break;
                case Waveform.Square:
                    {
                        double behind = phase - duty;
                        if (behind < 0) behind += 1;
                        value = BandLimited.Read(table!, behind) - BandLimited.Read(table!, phase);
                        break;
                    }
                default:
                    value = noiseTable![noiseAt];
                    if (++noiseAt == noiseTable.Length) noiseAt = 0;
                    break;
            }

            if (overtone is not null)
            {
                value += overtoneLevel * SineTable.Sample(overtonePhase);
                overtoneLevel *= overtoneMul;
                overtonePhase += increment * overtone.Ratio;
                overtonePhase -= Math.Floor(overtonePhase);
            }

            phase += increment;
            if (phase >= 1) phase -= Math.Floor(phase);

            // Filters.
            lowState += lowPassA * (value - lowState);
            value = lowState;
            highState += highPassA * (value - highState);
            value -= highState;

            output[i] = (float)(value * level);
        }
    }

    /// <summary>The most the pitch rises above the written note, in semitones, while the note sounds.</summary>
    private static double HighestPitchOffset(Instrument instrument) =>
        Math.Max(0, instrument.Drop?.Semitones ?? 0) + Math.Max(0, instrument.Slide?.Semitones ?? 0) + (instrument.Vibrato?.Depth ?? 0);

    private static double PitchOffset(Instrument instrument, double t)
    {
        double offset = 0;
        if (instrument.Drop is { } drop)
        {
            double x = Math.Min(1, t / drop.Time);
            offset += drop.Semitones * (1 - x) * (1 - x);
        }

        if (instrument.Slide is { } slide)
        {
            double x = Math.Min(1, t / slide.Time);
            offset += slide.Semitones * (1 - (1 - x) * (1 - x));
        }

        if (instrument.Vibrato is { } vibrato && t > vibrato.Delay)
        {
            double fadeIn = Math.Min(1, (t - vibrato.Delay) / 0.15);
            offset += vibrato.Depth * fadeIn * Math.Sin(2 * Math.PI * vibrato.Rate * (t - vibrato.Delay));
        }

        return offset;
    }

    private static (int Attack, int Decay, int Release) StageLengths(Envelope env, int sampleRate)
    {
        int attack = Math.Max(1, (int)Math.Round(Math.Max(env.Attack, Envelope.MinAttack) * sampleRate));
        int decay = env.Sustain >= 1 ? 0 : Math.Max(1, (int)Math.Round(Math.Max(env.Decay, MinDecay) * sampleRate));
        int release = Math.Max(1, (int)Math.Round(Math.Max(env.Release, MinRelease) * sampleRate));
        return (attack, decay, release);
    }

    private static double OnePole(double cutoff, int sampleRate) =>
        1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, sampleRate * 0.45) / sampleRate);
}
