namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// Mixes a song into interleaved stereo samples. A looping song is exactly its written length
/// and folds every tail that runs past the end (note releases, echoes) back onto its start, so
/// that played on repeat it sounds as if it had been rendered endlessly: no seam, no click.
/// A one-shot song lasts until its last note and echo have died away.
/// </summary>
public static class SongRenderer
{
    public const int DefaultSampleRate = 44100;
    public const int Channels = 2;

    /// <summary>Keeps level targets from pushing the loudest sample into hard clipping.</summary>
    private const float Ceiling = 0.98f;

    /// <summary>Echo repeats are followed until they fall below this.</summary>
    private const double EchoFloor = 0.001;

    /// <summary>Length of the rendered clip in sample frames; cheap, no rendering.</summary>
    public static int FrameCount(SongDefinition song, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(song);
        int written = (int)Math.Round(song.LengthSeconds * sampleRate);
        if (song.Loop) return Math.Max(1, written);
        int end = written;
        foreach (var track in song.Tracks)
        {
            foreach (var e in track.Events)
            {
                var (start, gate) = Timing(song, track, e, sampleRate);
                end = Math.Max(end, start + VoiceRenderer.Length(e.Instrument, gate, sampleRate));
            }
        }

        return Math.Max(1, end + EchoTail(song, sampleRate));
    }

    /// <summary>Renders the song; the same definition always gives the same samples.</summary>
    public static float[] Render(SongDefinition song, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(song);
        var (left, right) = Mix(song, sampleRate);
        int frames = left.Length;
        if (song.Echo is { } echo) ApplyEcho(left, right, echo, song, sampleRate);
        Scale(left, right, song);

        var output = new float[frames * Channels];
        for (int i = 0; i < frames; i++)
        {
            output[2 * i] = left[i];
            output[2 * i + 1] = right[i];
        }

        return output;
    }

    /// <summary>
    /// Renders the song straight as 16-bit PCM, exactly <see cref="Pcm16.From(float[])"/> of
    /// <see cref="Render"/>, in under half its memory: besides the dry mix, the echo keeps only
    /// its delay lines, and the finished mix is made twice (once for its level, once as PCM)
    /// rather than kept as floats.
    /// </summary>
    public static byte[] RenderPcm16(SongDefinition song, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(song);
        var (left, right) = Mix(song, sampleRate);
        int frames = left.Length;
        var echo = song.Echo is { Mix: > 0 } e ? new EchoLine(left, right, e, song, sampleRate) : null;
        float mix = (float)(song.Echo?.Mix ?? 0);

        double peak = 0, sum = 0;
        echo?.Start();
        for (int i = 0; i < frames; i++)
        {
            var (l, r) = Mixed(i);
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
            sum += l * (double)l + r * (double)r;
        }

        double gain = Gain(peak, sum, frames, song);
        float g = (float)gain;
        var bytes = new byte[frames * Channels * 2];
        echo?.Start();
        for (int i = 0; i < frames; i++)
        {
            var (l, r) = Mixed(i);
            if (gain != 1.0)
            {
                l *= g;
                r *= g;
            }

            Pcm16.Write(bytes, 2 * i, Pcm16.From(l));
            Pcm16.Write(bytes, 2 * i + 1, Pcm16.From(r));
        }

        return bytes;

        (float, float) Mixed(int i)
        {
            if (echo is null) return (left[i], right[i]);
            var (wetL, wetR) = echo.Next(i);
            return (left[i] + mix * wetL, right[i] + mix * wetR);
        }
    }

    /// <summary>The dry mix: every note of every track, panned, its tails folded onto the start of a loop.</summary>
    private static (float[] Left, float[] Right) Mix(SongDefinition song, int sampleRate)
    {
        int frames = FrameCount(song, sampleRate);
        var left = new float[frames];
        var right = new float[frames];
        var scratch = Array.Empty<float>();

        for (int t = 0; t < song.Tracks.Count; t++)
        {
            var track = song.Tracks[t];
            for (int n = 0; n < track.Events.Count; n++)
            {
                var e = track.Events[n];
                var (start, gate) = Timing(song, track, e, sampleRate);
                int length = VoiceRenderer.Length(e.Instrument, gate, sampleRate);
                if (length <= 0) continue;
                if (scratch.Length < length) scratch = new float[Math.Max(length, scratch.Length * 2)];
                var voice = scratch.AsSpan(0, length);
                double frequency = 440 * Math.Pow(2, (e.Pitch - 69) / 12);
                VoiceRenderer.Render(e.Instrument, frequency, gate, Seed(t, n), sampleRate, voice);

                var (gainL, gainR) = Pan(track, e);
                for (int i = 0; i < length; i++)
                {
                    int at = start + i;
                    if (at >= frames)
                    {
                        if (!song.Loop) break;
                        at %= frames;
                    }

                    left[at] += voice[i] * gainL;
                    right[at] += voice[i] * gainR;
                }
            }
        }

        return (left, right);
    }

    /// <summary>Renders the song into a clip named <paramref name="name"/> whose samples are made on first use.</summary>
    public static AudioClip CreateClip(string name, SongDefinition song, int sampleRate = DefaultSampleRate) =>
        AudioClip.Deferred(name, FrameCount(song, sampleRate), Channels, sampleRate, () => Render(song, sampleRate),
            () => RenderPcm16(song, sampleRate), () => StreamedSong.Make(song, sampleRate));

    /// <summary>A note's gain on each side: its loudness, panned with its track.</summary>
    internal static (float Left, float Right) Pan(Track track, NoteEvent e)
    {
        double gain = e.Instrument.Volume * track.Volume * e.Velocity;
        double angle = (Math.Clamp(track.Pan + e.Instrument.Pan, -1, 1) + 1) * Math.PI / 4;
        return ((float)(gain * Math.Cos(angle) * Math.Sqrt(2)), (float)(gain * Math.Sin(angle) * Math.Sqrt(2)));
    }

    internal static (int Start, int Gate) Timing(SongDefinition song, Track track, NoteEvent e, int sampleRate)
    {
        int start = (int)Math.Round(e.StartBeat * song.SecondsPerBeat * sampleRate);
        int gate = Math.Max(1, (int)Math.Round(e.LengthBeats * track.Gate * song.SecondsPerBeat * sampleRate));
        return (start, gate);
    }

    // A fixed mix (not HashCode, which changes per process) so every run renders the same noise.
    internal static uint Seed(int track, int note) => (uint)(0x5eed ^ (track * 73856093) ^ (note * 19349663)) | 1u;

    internal static int EchoDelay(Echo echo, SongDefinition song, int sampleRate) =>
        Math.Max(1, (int)Math.Round(echo.Beats * song.SecondsPerBeat * sampleRate));

    internal static int EchoTail(SongDefinition song, int sampleRate)
    {
        if (song.Echo is not { } echo || echo.Mix <= 0) return 0;
        int repeats = echo.Feedback <= 0 ? 1 : (int)Math.Ceiling(Math.Log(EchoFloor) / Math.Log(echo.Feedback)) + 1;
        return EchoDelay(echo, song, sampleRate) * repeats;
    }

    /// <summary>
    /// Ping-pong echo: the mono sum goes to the left repeat line, which feeds the right one and back.
    /// For a loop the delay lines read around the end, and a first pass primes them with the
    /// loop's own tail so the start already carries the echoes of the end.
    /// </summary>
    private static void ApplyEcho(float[] left, float[] right, Echo echo, SongDefinition song, int sampleRate)
    {
        if (echo.Mix <= 0) return;
        int frames = left.Length;
        int delay = EchoDelay(echo, song, sampleRate);
        var wetL = new float[frames];
        var wetR = new float[frames];
        float feedback = (float)echo.Feedback;
        int passes = song.Loop ? 2 + (int)Math.Ceiling((double)EchoTail(song, sampleRate) / frames) : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < frames; i++)
            {
                int from = i - delay;
                if (from < 0)
                {
                    if (!song.Loop) continue;
                    from = ((from % frames) + frames) % frames;
                }

                float dry = 0.5f * (left[from] + right[from]);
                wetL[i] = dry + feedback * wetR[from];
                wetR[i] = feedback * wetL[from];
            }
        }

        float mix = (float)echo.Mix;
        for (int i = 0; i < frames; i++)
        {
            left[i] += mix * wetL[i];
            right[i] += mix * wetR[i];
        }
    }

    private static void Scale(float[] left, float[] right, SongDefinition song)
    {
        double peak = 0, sum = 0;
        for (int i = 0; i < left.Length; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
            sum += left[i] * (double)left[i] + right[i] * (double)right[i];
        }

        double gain = Gain(peak, sum, left.Length, song);
        if (gain == 1.0) return;
        float g = (float)gain;
        for (int i = 0; i < left.Length; i++)
        {
            left[i] *= g;
            right[i] *= g;
        }
    }

    /// <summary>The gain that brings the mix to the song's level and volume, short of the ceiling.</summary>
    internal static double Gain(double peak, double sum, int frames, SongDefinition song)
    {
        double rms = Math.Sqrt(sum / (2.0 * frames));
        double gain = song.Level switch
        {
            { Measure: LevelMeasure.Rms } level when rms > 0 => level.Linear / rms,
            { Measure: LevelMeasure.Peak } level when peak > 0 => level.Linear / peak,
            _ => 1.0,
        };
        gain *= song.Volume;
        if (peak * gain > Ceiling) gain = Ceiling / peak;
        return gain;
    }

    /// <summary>
    /// The ping-pong echo of <see cref="ApplyEcho"/>, one frame at a time, holding only its two
    /// delay lines: <see cref="Start"/> primes them as the passes before the last do, then
    /// <see cref="Next"/> gives the last pass's wet samples in order. A loop shorter than its
    /// delay folds the delay onto itself, which the lines cannot follow: it is worked out whole.
    /// </summary>
    private sealed class EchoLine
    {
        private readonly float[] _left;
        private readonly float[] _right;
        private readonly int _delay;
        private readonly float _feedback;
        private readonly bool _loop;
        private readonly int _passes;
        private readonly float[]? _wholeL;
        private readonly float[]? _wholeR;
        private readonly float[] _lineL;
        private readonly float[] _lineR;
        private int _slot;

        public EchoLine(float[] left, float[] right, Echo echo, SongDefinition song, int sampleRate)
        {
            (_left, _right) = (left, right);
            int frames = left.Length;
            _delay = EchoDelay(echo, song, sampleRate);
            _feedback = (float)echo.Feedback;
            _loop = song.Loop;
            _passes = song.Loop ? 2 + (int)Math.Ceiling((double)EchoTail(song, sampleRate) / frames) : 1;
            if (_loop && _delay >= frames)
            {
                (_wholeL, _wholeR) = (new float[frames], new float[frames]);
                Whole(_wholeL, _wholeR);
                (_lineL, _lineR) = ([], []);
                return;
            }

            (_lineL, _lineR) = (new float[_delay], new float[_delay]);
        }

        public void Start()
        {
            if (_wholeL is not null) return;
            Array.Clear(_lineL);
            Array.Clear(_lineR);
            _slot = 0;
            for (int pass = 0; pass < _passes - 1; pass++)
                for (int i = 0; i < _left.Length; i++) Next(i);
        }

        /// <summary>The wet left and right samples of frame <paramref name="i"/>; frames are taken in order.</summary>
        public (float Left, float Right) Next(int i)
        {
            if (_wholeL is not null) return (_wholeL[i], _wholeR![i]);
            float wetL = 0f, wetR = 0f;
            int from = i - _delay;
            if (from >= 0 || _loop)
            {
                if (from < 0) from = ((from % _left.Length) + _left.Length) % _left.Length;
                float dry = 0.5f * (_left[from] + _right[from]);
                // The line holds what was written one delay ago: the wet samples at `from`.
                wetL = dry + _feedback * _lineR[_slot];
                wetR = _feedback * _lineL[_slot];
            }

            _lineL[_slot] = wetL;
            _lineR[_slot] = wetR;
            if (++_slot == _delay) _slot = 0;
            return (wetL, wetR);
        }

        private void Whole(float[] wetL, float[] wetR)
        {
            int frames = _left.Length;
            for (int pass = 0; pass < _passes; pass++)
            {
                for (int i = 0; i < frames; i++)
                {
                    int from = ((i - _delay) % frames + frames) % frames;
                    float dry = 0.5f * (_left[from] + _right[from]);
                    wetL[i] = dry + _feedback * wetR[from];
                    wetR[i] = _feedback * wetL[from];
                }
            }
        }
    }
}
