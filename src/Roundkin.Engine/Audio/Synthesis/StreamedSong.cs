namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// A song made a piece at a time as it plays, rather than whole: the same 16-bit PCM as
/// <see cref="SongRenderer.RenderPcm16"/>, sample for sample, a loop repeating it for ever, held
/// in a few pieces instead of the whole song. Making one runs the song through once for its level
/// (and, with an echo, as often as the whole render does to let the echo of the loop's end reach
/// its start); that is the costly part, done once per song, off the frame thread. Each player then
/// reads it through a <see cref="Reader"/> of its own.
/// </summary>
public sealed class StreamedSong
{
    /// <summary>Frames made at a time.</summary>
    public const int ChunkFrames = 4096;

    private readonly Note[] _notes;
    private readonly bool _loop;
    private readonly int _delay;
    private readonly float _feedback;
    private readonly float _mix;
    private readonly bool _echo;
    // The echo as the last of the whole render's passes starts it, once primed.
    private readonly float[] _primedLineL = [];
    private readonly float[] _primedLineR = [];
    private readonly float[] _primedDry = [];
    private readonly int _primedSlot;
    // How many notes sound at once at most.
    private readonly int _mostVoices;
    // A loop shorter than its echo's delay folds the delay onto itself: such a loop is short, and kept whole.
    private readonly byte[]? _whole;
    private readonly int _sampleRate;

    private StreamedSong(SongDefinition song, int sampleRate)
    {
        _sampleRate = sampleRate;
        FrameCount = SongRenderer.FrameCount(song, sampleRate);
        Loop = _loop = song.Loop;
        _notes = Notes(song, sampleRate);
        var echo = song.Echo is { Mix: > 0 } e ? e : null;
        if (echo is not null)
        {
            _delay = SongRenderer.EchoDelay(echo, song, sampleRate);
            if (_loop && _delay >= FrameCount)
            {
                _whole = SongRenderer.RenderPcm16(song, sampleRate);
                return;
            }
            _echo = true;
            _feedback = (float)echo.Feedback;
            _mix = (float)echo.Mix;
        }

        // The whole render runs a loop's echo round the loop a few times before the round it keeps,
        // so that its start carries the echoes of its end. A round that ends as it began (the echo
        // of its own start died away by its end, to the last bit, as in a song of any length) sounds
        // as the kept one does: the rounds after it would only repeat it.
        var mixer = new Mixer(this);
        mixer.Restart();
        int passes = _echo && _loop ? 2 + (int)Math.Ceiling((double)SongRenderer.EchoTail(song, sampleRate) / FrameCount) : 1;
        var mixed = new float[2 * ChunkFrames];
        double peak, sum;
        for (int pass = 0; ; pass++)
        {
            var start = mixer.EchoState();
            (peak, sum) = (0, 0);
            for (int at = 0; at < FrameCount; at += ChunkFrames)
            {
                int count = Math.Min(ChunkFrames, FrameCount - at);
                mixer.Mix(at, count, mixed);
                for (int i = 0; i < count; i++)
                {
                    float l = mixed[2 * i], r = mixed[2 * i + 1];
                    peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
                    sum += l * (double)l + r * (double)r;
                }
            }
            if (pass < passes - 1 && !mixer.EchoIs(start)) continue;
            (_primedLineL, _primedLineR, _primedDry, _primedSlot) = start;
            break;
        }
        Gain = SongRenderer.Gain(peak, sum, FrameCount, song);
        _mostVoices = mixer.MostVoices;
    }

    /// <summary>Makes what a song needs to be played a piece at a time: costly (a pass through the song), once per song.</summary>
    public static StreamedSong Make(SongDefinition song, int sampleRate = SongRenderer.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(song);
        return new StreamedSong(song, sampleRate);
    }

    /// <summary>Frames in the song (in one round of a loop).</summary>
    public int FrameCount { get; }

    public bool Loop { get; }

    /// <summary>The gain that brings the mix to the song's level.</summary>
    internal double Gain { get; }

    /// <summary>A new reader from the song's start; its buffers are made now, so reading allocates nothing.</summary>
    public Reader Read() => new(this);

    /// <summary>
    /// Reads the song in order from its start, a chunk at a time, round and round for a loop.
    /// Not for more than one thread at once.
    /// </summary>
    public sealed class Reader
    {
        private readonly StreamedSong _song;
        private readonly Mixer? _mixer;
        private readonly float[] _mixed = new float[2 * ChunkFrames];
        private int _at;

        internal Reader(StreamedSong song)
        {
            _song = song;
            if (song._whole is null)
            {
                _mixer = new Mixer(song);
                _mixer.MakeRoom(song._mostVoices);
                _mixer.Restart();
            }
        }

        /// <summary>Bytes of the largest chunk <see cref="ReadChunk"/> writes.</summary>
        public const int ChunkBytes = ChunkFrames * SongRenderer.Channels * 2;

        /// <summary>Back to the song's start.</summary>
        public void Rewind()
        {
            _at = 0;
            _mixer?.Restart();
        }

        /// <summary>
        /// Writes the next chunk as 16-bit PCM at the start of <paramref name="pcm"/> (at least
        /// <see cref="ChunkBytes"/> long); the bytes written, 0 once a song that does not loop is over.
        /// </summary>
        public int ReadChunk(byte[] pcm)
        {
            ArgumentNullException.ThrowIfNull(pcm);
            if (pcm.Length < ChunkBytes) throw new ArgumentException($"A chunk takes {ChunkBytes} bytes.", nameof(pcm));
            if (_at >= _song.FrameCount)
            {
                if (!_song._loop) return 0;
                Rewind();
            }

            int count = Math.Min(ChunkFrames, _song.FrameCount - _at);
            int bytes = count * SongRenderer.Channels * 2;
            if (_song._whole is { } whole)
            {
                Array.Copy(whole, _at * SongRenderer.Channels * 2, pcm, 0, bytes);
            }
            else
            {
                _mixer!.Mix(_at, count, _mixed);
                double gain = _song.Gain;
                float g = (float)gain;
                for (int i = 0; i < 2 * count; i++)
                {
                    float v = _mixed[i];
                    if (gain != 1.0) v *= g;
                    Pcm16.Write(pcm, i, Pcm16.From(v));
                }
            }
            _at += count;
            return bytes;
        }
    }

    /// <summary>One note as the mix needs it: where it sounds, how loud on each side, and how to render it.</summary>
    private readonly record struct Note(Instrument Instrument, double Frequency, int Gate, uint Seed, int Start, int Length, float GainL, float GainR);

    private static Note[] Notes(SongDefinition song, int sampleRate)
    {
        var notes = new List<Note>();
        for (int t = 0; t < song.Tracks.Count; t++)
        {
            var track = song.Tracks[t];
            for (int n = 0; n < track.Events.Count; n++)
            {
                var e = track.Events[n];
                var (start, gate) = SongRenderer.Timing(song, track, e, sampleRate);
                int length = VoiceRenderer.Length(e.Instrument, gate, sampleRate);
                if (length <= 0) continue;
                var (gainL, gainR) = SongRenderer.Pan(track, e);
                notes.Add(new Note(e.Instrument, 440 * Math.Pow(2, (e.Pitch - 69) / 12), gate, SongRenderer.Seed(t, n), start, length, gainL, gainR));
            }
        }
        return [.. notes];
    }

    /// <summary>
    /// Mixes chunks in order: the dry mix of the notes sounding in them (each note rendered a
    /// piece at a time as it sounds, from where it left off), then the echo, which keeps its two
    /// delay lines and the dry mix of one delay back.
    /// </summary>
    private sealed class Mixer
    {
        private readonly StreamedSong _song;
        private readonly float[] _left = new float[ChunkFrames];
        private readonly float[] _right = new float[ChunkFrames];
        private readonly float[] _voice = new float[ChunkFrames];
        private readonly float[] _skipped = new float[ChunkFrames];
        private readonly float[] _lineL;
        private readonly float[] _lineR;
        private readonly float[] _dry;
        private int _slot;
        // The notes sounding, each with its voice, in the order they started.
        private (int Note, VoiceRenderer.Voice Voice)[] _voices = new (int, VoiceRenderer.Voice)[16];
        private int _voiceCount;

        public Mixer(StreamedSong song)
        {
            _song = song;
            (_lineL, _lineR, _dry) = song._echo ? (new float[song._delay], new float[song._delay], new float[song._delay]) : ([], [], []);
        }

        /// <summary>The most notes that sounded at once.</summary>
        public int MostVoices { get; private set; }

        /// <summary>Room for that many notes at once, made now.</summary>
        public void MakeRoom(int voices)
        {
            if (voices > _voices.Length) Array.Resize(ref _voices, voices);
        }

        /// <summary>The echo as it is now.</summary>
        public (float[], float[], float[], int) EchoState() => ((float[])_lineL.Clone(), (float[])_lineR.Clone(), (float[])_dry.Clone(), _slot);

        /// <summary>Whether the echo is as it was then: the same lines, read from where each is now.</summary>
        public bool EchoIs((float[] LineL, float[] LineR, float[] Dry, int Slot) then)
        {
            return Same(_lineL, then.LineL) && Same(_lineR, then.LineR) && Same(_dry, then.Dry);

            bool Same(float[] now, float[] was)
            {
                for (int j = 0, a = _slot, b = then.Slot; j < now.Length; j++)
                {
                    if (BitConverter.SingleToInt32Bits(now[a]) != BitConverter.SingleToInt32Bits(was[b])) return false;
                    if (++a == now.Length) a = 0;
                    if (++b == was.Length) b = 0;
                }
                return true;
            }
        }

        /// <summary>Back to where the last pass starts: the primed echo, or none, and no note sounding.</summary>
        public void Restart()
        {
            _voiceCount = 0;
            if (!_song._echo) return;
            if (_song._primedLineL.Length > 0)
            {
                _song._primedLineL.CopyTo(_lineL, 0);
                _song._primedLineR.CopyTo(_lineR, 0);
                _song._primedDry.CopyTo(_dry, 0);
                _slot = _song._primedSlot;
                return;
            }
            // Unprimed, the lines start empty; a loop's first echo reads the dry mix of its last delay.
            Array.Clear(_lineL);
            Array.Clear(_lineR);
            Array.Clear(_dry);
            _slot = 0;
            if (!_song._loop) return;
            int from = _song.FrameCount - _song._delay;
            for (int at = 0; at < _song._delay; at += ChunkFrames)
            {
                int count = Math.Min(ChunkFrames, _song._delay - at);
                Dry(from + at, count);
                for (int i = 0; i < count; i++) _dry[at + i] = 0.5f * (_left[i] + _right[i]);
            }
            _voiceCount = 0;
        }

        /// <summary>Mixes frames [at, at + count) into <paramref name="mixed"/> (interleaved).</summary>
        public void Mix(int at, int count, float[] mixed)
        {
            Dry(at, count);
            float mix = _song._mix;
            for (int i = 0; i < count; i++)
            {
                float l = _left[i], r = _right[i];
                if (_song._echo)
                {
                    float wetL = 0f, wetR = 0f;
                    if (at + i >= _song._delay || _song._loop)
                    {
                        // The lines and the dry mix hold what was written one delay ago.
                        wetL = _dry[_slot] + _song._feedback * _lineR[_slot];
                        wetR = _song._feedback * _lineL[_slot];
                    }
                    _lineL[_slot] = wetL;
                    _lineR[_slot] = wetR;
                    _dry[_slot] = 0.5f * (l + r);
                    if (++_slot == _song._delay) _slot = 0;
                    l += mix * wetL;
                    r += mix * wetR;
                }
                mixed[2 * i] = l;
                mixed[2 * i + 1] = r;
            }
        }

        /// <summary>The dry mix of frames [at, at + count) into the chunk buffers: the notes added in the whole render's order.</summary>
        private void Dry(int at, int count)
        {
            Array.Clear(_left, 0, count);
            Array.Clear(_right, 0, count);
            var notes = _song._notes;
            int frames = _song.FrameCount;
            for (int n = 0; n < notes.Length; n++)
            {
                var note = notes[n];
                // A loop's notes fold onto its start as often as they run past its end.
                int firstRound = note.Start / frames;
                int lastRound = _song._loop ? (note.Start + note.Length - 1) / frames : firstRound;
                for (int round = firstRound; round <= lastRound; round++)
                {
                    long offset = (long)round * frames;
                    long from = Math.Max(note.Start, offset + at), to = Math.Min((long)note.Start + note.Length, offset + at + count);
                    if (from >= to) continue;
                    var samples = _voice.AsSpan(0, (int)(to - from));
                    Render(n, note, (int)(from - note.Start), samples);
                    int into = (int)(from - offset - at);
                    float gainL = note.GainL, gainR = note.GainR;
                    for (int i = 0; i < samples.Length; i++, into++)
                    {
                        float v = samples[i];
                        _left[into] += v * gainL;
                        _right[into] += v * gainR;
                    }
                }
            }
            // The notes that have ended, and those left behind (a loop's note whose tail is done comes round again at its start).
            int kept = 0;
            for (int i = 0; i < _voiceCount; i++)
            {
                var (n, voice) = _voices[i];
                if (voice.Position >= notes[n].Length || !Continues(notes[n], voice.Position, at + count)) continue;
                _voices[kept++] = _voices[i];
            }
            _voiceCount = kept;
        }

        // Whether the note's next sample falls at this frame of the song.
        private bool Continues(in Note note, int position, int frame)
        {
            long at = (long)note.Start + position;
            return _song._loop ? at % _song.FrameCount == frame % _song.FrameCount : at == frame;
        }

        /// <summary>The note's samples from <paramref name="position"/>: its voice goes on, or starts (and runs on to there).</summary>
        private void Render(int index, in Note note, int position, Span<float> samples)
        {
            int v = 0;
            while (v < _voiceCount && _voices[v].Note != index) v++;
            if (v == _voiceCount || _voices[v].Voice.Position > position)
            {
                if (v == _voiceCount)
                {
                    if (_voiceCount == _voices.Length) Array.Resize(ref _voices, 2 * _voices.Length);
                    _voiceCount++;
                    MostVoices = Math.Max(MostVoices, _voiceCount);
                }
                _voices[v] = (index, VoiceRenderer.Voice.Start(note.Instrument, note.Frequency, note.Gate, note.Seed, _song._sampleRate));
            }
            ref var voice = ref _voices[v].Voice;
            while (voice.Position < position) voice.Render(_skipped.AsSpan(0, Math.Min(ChunkFrames, position - voice.Position)));
            voice.Render(samples);
        }
    }
}
