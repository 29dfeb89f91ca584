/*
 * Synthesizes a note sample by sample: an oscillator plus an optional decaying overtone, then a
 * low-pass and a high-pass filter, then the envelope. Length tells how many samples to allow for,
 * Render fills one buffer in a single go, and a Voice made by Start can be drained over several
 * calls. Start works out what stays constant for the note, while Voice.Render advances the running
 * state and stores it for the next call. Length and Start both take their stage lengths from
 * StageLengths, so buffer size and envelope agree.
 */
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
    /// <summary>
    /// Shortest decay in seconds: a decay of 0 still falls over about 44 samples at 44100 Hz
    /// instead of dropping at once.
    /// </summary>
    private const double MinDecay = 0.001;

    /// <summary>Number of samples the note sounds for, release included, when held for <paramref name="gateSamples"/>.</summary>
    public static int Length(Instrument instrument, int gateSamples, int sampleRate)
    {
        var (attack, decay, release) = StageLengths(instrument.Envelope, sampleRate);
        int held = gateSamples + release;
        // Without sustain the level is zero once the decay ends, however long the gate: attack
        // 100, decay 4000 and gate 20000 need just 4100 samples.
        return instrument.Envelope.Sustain <= 0 ? Math.Min(held, attack + decay) : held;
    }

    /// <summary>
    /// The length of the output decides how much is rendered: a buffer shorter than the note cuts
    /// it off, a longer one ends in silence.
    /// </summary>
    public static void Render(Instrument instrument, double frequency, int gateSamples, uint seed, int sampleRate, Span<float> output)
    {
        var voice = Voice.Start(instrument, frequency, gateSamples, seed, sampleRate);
        voice.Render(output);
    }

    /// <summary>
    /// One note rendered a piece at a time: <see cref="Render(Span{float})"/> goes on where the last
    /// call stopped, giving the very samples the whole note rendered at once has.
    /// </summary>
    public struct Voice
    {
        /// <summary>
        /// Stretches the range Floor..1 to 0..1: (curve - Floor) * FloorScale is 1 at curve 1 and
        /// exactly 0 at curve 0.001.
        /// </summary>
        private const double FloorScale = 1 / (1 - Floor);

        /// <summary>
        /// The struct is mutable and holds its own position, so a copy goes on separately and
        /// leaves the first one where it was.
        /// </summary>
        private Instrument _instrument;
        private int _sampleRate, _gateSamples, _attackN, _decayN, _releaseN;
        private double _sustain, _decayMul, _releaseMul, _duty, _baseIncrement, _overtoneMul, _lowPassA, _highPassA;
        private Waveform _wave;
        private float[]? _table, _noiseTable;
        private bool _modulated;
        private Overtone? _overtone;
        // Where the note is: its sample, envelope stage, oscillators and filters.
        private int _i, _stage, _stageSample, _noiseAt;
        /// <summary>
        /// _curve is the raw exponential between 1 and Floor, _level the gain made from it, and
        /// _releaseFrom the gain when the gate closed. Both phases are fractions of a cycle, kept
        /// from 0 up to 1.
        /// </summary>
        private double _curve, _level, _releaseFrom, _increment, _phase, _overtonePhase, _overtoneLevel, _lowState, _highState;

        /// <summary>The next sample <see cref="Render(Span{float})"/> gives.</summary>
        public readonly int Position => _i;

        public static Voice Start(Instrument instrument, double frequency, int gateSamples, uint seed, int sampleRate)
        {
            var env = instrument.Envelope;
            var (attackN, decayN, releaseN) = StageLengths(env, sampleRate);
            var v = new Voice
            {
                _instrument = instrument,
                _sampleRate = sampleRate,
                _gateSamples = gateSamples,
                _attackN = attackN,
                _decayN = decayN,
                _releaseN = releaseN,
                _sustain = env.Sustain,
                _decayMul = Math.Pow(Floor, 1.0 / Math.Max(1, decayN)),
                _releaseMul = Math.Pow(Floor, 1.0 / releaseN),
                _stage = 0, // 0 attack, 1 decay, 2 sustain, 3 release, 4 finished
                _curve = 1,
                _wave = instrument.Wave,
                _duty = instrument.Duty,
            };
            // One table serves the whole note, so its harmonics are counted for the highest pitch
            // the note may reach: 440 Hz with a 12-semitone drop is counted as 880 Hz.
            double highest = frequency * Math.Pow(2, HighestPitchOffset(instrument) / 12);
            int harmonics = BandLimited.Harmonics(highest, sampleRate);
            // A pulse is the difference of two saws a duty apart, which also leaves it without DC.
            v._table = v._wave switch
            {
                Waveform.Saw or Waveform.Square => BandLimited.Table(Waveform.Saw, harmonics),
                Waveform.Triangle => BandLimited.Table(Waveform.Triangle, harmonics),
                _ => null,
            };
            v._noiseTable = v._wave == Waveform.Noise ? BandLimited.Noise(sampleRate) : null;
            // The seed picks where in the shared noise the note begins, so equal seeds give equal
            // noise. Without a noise table the modulus is 1 and the index 0.
            v._noiseAt = (int)(seed % (uint)(v._noiseTable?.Length ?? 1));
            v._baseIncrement = frequency / sampleRate;
            v._increment = v._baseIncrement;
            v._modulated = instrument.Vibrato is not null || instrument.Slide is not null || instrument.Drop is not null;

            // An overtone that would pass the ceiling is left out rather than folded back.
            v._overtone = instrument.Overtone is { } o && o.Ratio * highest <= BandLimited.Ceiling ? o : null;
            v._overtoneLevel = v._overtone?.Level ?? 0;
            // Multiplying by this once a sample brings the overtone down to Floor of its starting
            // level after Decay seconds; the minimum of 1 keeps a zero decay from dividing by
            // zero.
            v._overtoneMul = v._overtone is null ? 0 : Math.Pow(Floor, 1.0 / Math.Max(1, v._overtone.Decay * sampleRate));

            // The defaults switch a filter off: with 1 the low-pass state equals its input, with 0
            // the high-pass state stays at zero and nothing is subtracted.
            v._lowPassA = instrument.LowPass is { } lp ? OnePole(lp, sampleRate) : 1;
            v._highPassA = instrument.HighPass is { } hp ? OnePole(hp, sampleRate) : 0;
            return v;
        }

        /// <summary>The next <paramref name="output"/>.Length samples of the note.</summary>
        public void Render(Span<float> output)
        {
            // Worked on in locals, as the whole note was, and put back at the end.
            var instrument = _instrument;
            int sampleRate = _sampleRate, gateSamples = _gateSamples, attackN = _attackN, decayN = _decayN, releaseN = _releaseN;
            double sustain = _sustain, decayMul = _decayMul, releaseMul = _releaseMul, duty = _duty, baseIncrement = _baseIncrement;
            double overtoneMul = _overtoneMul, lowPassA = _lowPassA, highPassA = _highPassA;
            var wave = _wave;
            var table = _table;
            var noiseTable = _noiseTable;
            bool modulated = _modulated;
            var overtone = _overtone;
            int stage = _stage, stageSample = _stageSample, noiseAt = _noiseAt;
            double curve = _curve, level = _level, releaseFrom = _releaseFrom, increment = _increment, phase = _phase;
            double overtonePhase = _overtonePhase, overtoneLevel = _overtoneLevel, lowState = _lowState, highState = _highState;
            int first = _i;

            for (int k = 0; k < output.Length; k++)
            {
                // Counted from the start of the note, not of this buffer, so pitch updates and the
                // gate fall on the same samples however the note is split.
                int i = first + k;
                if (modulated && i % ControlInterval == 0)
                    increment = baseIncrement * Math.Pow(2, PitchOffset(instrument, (double)i / sampleRate) / 12);

                // Envelope.
                if (i == gateSamples && stage < 3)
                {
                    stage = 3;
                    stageSample = 0;
                    // The release falls from the level reached so far, so a gate that closes
                    // during attack or decay makes no jump. With a gate of 0 that level is 0 and
                    // the note is silent.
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
                            // A sustain of 1 or more has nothing to decay to, and StageLengths
                            // gives it a decay of 0 samples, so that stage is skipped.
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
                            // After decayN multiplications the curve is at Floor only up to
                            // rounding; setting the level removes that remainder.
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
                            // Wraps the delayed phase back into the cycle: phase 0.1 with duty
                            // 0.25 gives -0.15, read at 0.85. One added cycle is enough only while
                            // duty is at most 1.
                            double behind = phase - duty;
                            if (behind < 0) behind += 1;
                            value = BandLimited.Read(table!, behind) - BandLimited.Read(table!, phase);
                            break;
                        }
                    default:
                        // Noise steps one entry per output sample and starts over at the end of
                        // the table, so the note's frequency does not change it.
                        value = noiseTable![noiseAt];
                        if (++noiseAt == noiseTable.Length) noiseAt = 0;
                        break;
                }

                if (overtone is not null)
                {
                    value += overtoneLevel * SineTable.Sample(overtonePhase);
                    overtoneLevel *= overtoneMul;
                    // Built on the current increment, so the overtone follows vibrato, slide and
                    // drop along with the main oscillator.
                    overtonePhase += increment * overtone.Ratio;
                    overtonePhase -= Math.Floor(overtonePhase);
                }

                phase += increment;
                if (phase >= 1) phase -= Math.Floor(phase);

                // Filters.
                lowState += lowPassA * (value - lowState);
                value = lowState;
                // The high-pass is a second low-pass whose output is subtracted, leaving what
                // changes faster than the state can follow.
                highState += highPassA * (value - highState);
                value -= highState;

                // The envelope comes after the filters, so their leftover state cannot sound once
                // the level is zero.
                output[k] = (float)(value * level);
            }

            (_stage, _stageSample, _noiseAt) = (stage, stageSample, noiseAt);
            (_curve, _level, _releaseFrom, _increment, _phase) = (curve, level, releaseFrom, increment, phase);
            (_overtonePhase, _overtoneLevel, _lowState, _highState) = (overtonePhase, overtoneLevel, lowState, highState);
            _i = first + output.Length;
        }
    }

    /// <summary>The most the pitch rises above the written note, in semitones, while the note sounds.</summary>
    private static double HighestPitchOffset(Instrument instrument) =>
        Math.Max(0, instrument.Drop?.Semitones ?? 0) + Math.Max(0, instrument.Slide?.Semitones ?? 0) + (instrument.Vibrato?.Depth ?? 0);

    /// <summary>
    /// Semitones to add to the written pitch t seconds into the note; the contributions simply add
    /// up, and HighestPitchOffset must stay an upper bound of this sum.
    /// </summary>
    private static double PitchOffset(Instrument instrument, double t)
    {
        double offset = 0;
        if (instrument.Drop is { } drop)
        {
            double x = Math.Min(1, t / drop.Time);
            // Falls quickly, then eases into the written pitch: a 12-semitone drop is at 3 halfway
            // through its time.
            offset += drop.Semitones * (1 - x) * (1 - x);
        }

        if (instrument.Slide is { } slide)
        {
            double x = Math.Min(1, t / slide.Time);
            // Mirrors the drop, moving away from the written pitch and staying there: a
            // 12-semitone slide is at 9 halfway.
            offset += slide.Semitones * (1 - (1 - x) * (1 - x));
        }

        if (instrument.Vibrato is { } vibrato && t > vibrato.Delay)
        {
            // The wobble grows to full depth over 0.15 s, and its sine starts from zero at the
            // delay, so the pitch does not jump.
            double fadeIn = Math.Min(1, (t - vibrato.Delay) / 0.15);
            offset += vibrato.Depth * fadeIn * Math.Sin(2 * Math.PI * vibrato.Rate * (t - vibrato.Delay));
        }

        return offset;
    }

    /// <summary>
    /// Turns seconds into whole samples, with attack and release at least 1 because Render and
    /// Start divide by them. A release of 0 becomes 441 samples at 44100 Hz.
    /// </summary>
    private static (int Attack, int Decay, int Release) StageLengths(Envelope env, int sampleRate)
    {
        int attack = Math.Max(1, (int)Math.Round(Math.Max(env.Attack, Envelope.MinAttack) * sampleRate));
        int decay = env.Sustain >= 1 ? 0 : Math.Max(1, (int)Math.Round(Math.Max(env.Decay, MinDecay) * sampleRate));
        int release = Math.Max(1, (int)Math.Round(Math.Max(env.Release, MinRelease) * sampleRate));
        return (attack, decay, release);
    }

    /// <summary>
    /// Smoothing factor of a one-pole low-pass: 1000 Hz at 44100 Hz gives about 0.13. The cutoff is
    /// capped at 0.45 of the sample rate, which keeps the factor below 0.95.
    /// </summary>
    private static double OnePole(double cutoff, int sampleRate) =>
        1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, sampleRate * 0.45) / sampleRate);
}
