/*
 * Renders small songs written as JSON and checks the samples: the same output each time, an exact
 * length, the asked level, a loop seam without a click and a one-shot that ends when its last note
 * has faded. The later tests hold the other ways to the audio, clips rendered on demand, direct
 * 16-bit PCM and chunked streaming, to that full render. Song parses against the shared
 * instruments, SongShapes feeds the comparison tests, and ReadAll gathers a bounded stretch of a
 * stream.
 */
using Roundkin.Engine.Audio;
using Roundkin.Engine.Audio.Synthesis;
using Roundkin.Tests.Shared;

namespace Roundkin.Engine.Tests.Audio;

public class SongRendererTests
{
    private const string Instruments = """
        {
          "pad":   { "wave": "triangle", "attack": 0.05, "decay": 0.3, "sustain": 0.6, "release": 0.8 },
          "pluck": { "wave": "square", "duty": 0.3, "attack": 0.002, "decay": 0.2, "sustain": 0, "release": 0.05, "lowpass": 3000 },
          "hat":   { "wave": "noise", "attack": 0.001, "decay": 0.04, "sustain": 0, "release": 0.02, "highpass": 6000 }
        }
        """;

    // The last pad chord rings past the end, so its release must wrap onto the start.
    private const string LoopSong = """
        {
          "tempo": 120, "bars": 2, "loop": true, "level": { "rms": -18 },
          "echo": { "beats": 0.75, "feedback": 0.35, "mix": 0.3 },
          "tracks": [
            { "instrument": "pad", "notes": "C4+E4+G4:1/2 A3+C4+E4:1/2 | F3+A3+C4:1/2 G3+B3+D4:1/2" },
            { "instrument": "pluck", "notes": "E5:1/8 G5 C6 r D6 B5 G5 r | A5 F5 D5 r G5:1/4 r" },
            { "kit": { "h": "hat" }, "pattern": "h.h.h.h.h.h.h.h.|h.h.h.h.h.h.h.H." }
          ]
        }
        """;

    /// <summary>
    /// Parses the instruments anew on each call, so tests share no parsed state.
    /// </summary>
    private static SongDefinition Song(string json) =>
        SynthFormat.ParseSong(json, SynthFormat.ParseInstruments(Instruments, "test instruments"), "test song");

    [Fact]
    public void SameDefinitionRendersTheSameSamples()
    {
        var song = Song(LoopSong);
        Assert.Equal(SongRenderer.Render(song), SongRenderer.Render(song));
    }

    [Fact]
    public void LoopIsExactlyItsWrittenLengthAndMeetsItsLevel()
    {
        var song = Song(LoopSong);
        var samples = SongRenderer.Render(song);

        Assert.Equal(4.0 * 44100 * 2, samples.Length); // 2 bars of 4 beats at 120 bpm, stereo
        // RMS relative to full scale, in decibels: -18 dB is about 0.126. The comparison is to one
        // decimal place.
        Assert.Equal(-18, 20 * Math.Log10(Rms(samples)), 1);
        Assert.True(samples.Max(Math.Abs) <= 0.98f);
    }

    [Fact]
    public void LoopSeamIsNoJumpierThanTheMusicItself()
    {
        var samples = SongRenderer.Render(Song(LoopSong));
        int frames = samples.Length / 2;
        var steps = new List<float>();
        // Samples are interleaved, so neighbouring samples of the left channel lie two apart.
        for (int i = 1; i < frames; i++) steps.Add(Math.Abs(samples[2 * i] - samples[2 * (i - 1)]));
        steps.Sort();
        // The 99th percentile is the limit rather than the largest step, so a few sharp attacks in
        // the music cannot excuse a click at the seam.
        float typicalLoud = steps[(int)(steps.Count * 0.99)];

        // When the loop repeats, the last frame is followed directly by the first, so that pair is
        // the step a listener would hear.
        float seamLeft = Math.Abs(samples[0] - samples[2 * (frames - 1)]);
        float seamRight = Math.Abs(samples[1] - samples[2 * (frames - 1) + 1]);

        Assert.True(seamLeft <= typicalLoud, $"seam step {seamLeft} vs 99th percentile {typicalLoud}");
        Assert.True(seamRight <= typicalLoud, $"seam step {seamRight} vs 99th percentile {typicalLoud}");
        // The wrapped release really is there: the start is not silent.
        Assert.True(Math.Abs(samples[0]) + Math.Abs(samples[2]) > 1e-4);
    }

    [Fact]
    public void OneShotRunsUntilItsLastNoteHasDied()
    {
        var song = Song("""{ "tempo": 120, "beats": 1, "tracks": [ { "instrument": "pad", "notes": "A4:1/4" } ] }""");
        var samples = SongRenderer.Render(song);
        int frames = samples.Length / 2;

        // One beat (0.5 s) held at the default gate of 0.9, then a 0.8 s release.
        Assert.Equal((int)Math.Round(0.45 * 44100) + (int)Math.Round(0.8 * 44100), frames);
        // The length worked out from the definition must agree with the frames really rendered,
        // here 19845 held plus 35280 of release.
        Assert.Equal(frames, SongRenderer.FrameCount(song));
        // The last value is the right channel of the final frame; the release has to reach exact
        // silence, or the end would click.
        Assert.Equal(0f, samples[^1]);
        Assert.True(Rms(samples) > 0.01);
    }

    [Fact]
    public async Task ClipIsRenderedOnlyWhenItsSamplesAreNeeded()
    {
        var clip = SongRenderer.CreateClip("seam", Song(LoopSong));

        Assert.False(clip.IsReady);
        // Eight beats at 120 bpm are 4 s, and the clip knows this before anything is rendered.
        Assert.Equal(4f, clip.Length, 3);
        Assert.Equal("seam", clip.Name);

        // Prepare has to be awaited before IsReady is checked, as it is what makes the samples
        // available.
        await clip.Prepare();
        Assert.True(clip.IsReady);
        Assert.Equal(clip.FrameCount * 2, clip.Samples.Length);
    }

    [Fact]
    public void ReadingWithoutKeepingRendersAFreshCopyUntilTheClipKeepsItsOwn()
    {
        var clip = SongRenderer.CreateClip("seam", Song(LoopSong));

        var copy = clip.ReadSamples();
        Assert.False(clip.IsReady);
        // A clip that is not ready hands out a different array on each read and keeps none of
        // them.
        Assert.NotSame(copy, clip.ReadSamples());

        // Asking for Samples makes the clip keep its render. From here on ReadSamples returns that
        // same array instead of a copy, so a caller that writes to it would change the clip.
        var kept = clip.Samples;
        Assert.Equal(kept, copy);
        Assert.Same(kept, clip.ReadSamples());
    }

    // A one-shot with an echo: the repeats run on past the last note.
    private const string OneShotWithEcho = """
        { "tempo": 120, "beats": 2, "echo": { "beats": 0.5, "feedback": 0.5, "mix": 0.4 }, "level": { "peak": -3 },
          "tracks": [ { "instrument": "pluck", "notes": "C5:1/8 E5 G5 r" } ] }
        """;

    // A loop shorter than its echo's delay.
    private const string LoopShorterThanItsEcho = """
        { "tempo": 120, "beats": 1, "loop": true, "echo": { "beats": 1.5, "feedback": 0.4, "mix": 0.5 },
          "tracks": [ { "instrument": "pad", "notes": "A3:1/4" } ] }
        """;

    // A loop with no echo, left at its own level.
    private const string LoopWithoutEcho = """
        { "tempo": 90, "beats": 4, "loop": true, "tracks": [ { "instrument": "pad", "notes": "C4+G4:1/2 F3:1/2" } ] }
        """;

    // A loop a quarter as long as its note, which folds onto it round after round.
    private const string LoopShorterThanItsNote = """
        { "tempo": 240, "beats": 1, "loop": true, "tracks": [ { "instrument": "pad", "notes": "A3:1/4" } ] }
        """;

    /// <summary>Every kind of song the whole render and the piecewise ones must agree on.</summary>
    public static TheoryData<string> SongShapes => [LoopSong, OneShotWithEcho, LoopShorterThanItsEcho, LoopWithoutEcho, LoopShorterThanItsNote];

    [Theory]
    [MemberData(nameof(SongShapes))]
    public void The_pcm_made_straight_is_exactly_the_rendered_samples_made_pcm(string json)
    {
        var song = Song(json);
        // The reference takes the long way round, through floats and then conversion; the direct
        // way must match it byte for byte.
        var expected = Pcm16.From(SongRenderer.Render(song));

        Assert.Equal(expected, SongRenderer.RenderPcm16(song));
        var clip = SongRenderer.CreateClip("song", song);
        Assert.Equal(expected, clip.ReadPcm16());
        // Reading PCM from the clip must not make it keep its float samples.
        Assert.False(clip.IsReady);
    }

    [Theory]
    [MemberData(nameof(SongShapes))]
    public void A_song_read_a_chunk_at_a_time_is_the_whole_render_sample_for_sample_round_after_round(string json)
    {
        var song = Song(json);
        var whole = SongRenderer.RenderPcm16(song);
        var streamed = SongRenderer.CreateClip("song", song).MakeStream();
        // A frame is four bytes: two channels of 16 bits.
        Assert.Equal(whole.Length / 4, streamed.FrameCount);

        // Read past two and a half rounds (a loop starts again where it began; a one-shot ends), then from a rewind.
        var reader = streamed.Read();
        // The second pass runs after Rewind and must give the same bytes from the start again.
        for (int pass = 0; pass < 2; pass++)
        {
            // Stopping at two and a half rounds crosses the seam twice and ends in the middle of a
            // round.
            var read = ReadAll(reader, (int)(2.5 * whole.Length));
            // A loop's reference is the whole render repeated, three copies cut back to 2.5; a
            // one-shot gets a single copy.
            var expected = new List<byte>();
            while (expected.Count < read.Count && (song.Loop || expected.Count == 0)) expected.AddRange(whole);
            if (expected.Count > read.Count) expected.RemoveRange(read.Count, expected.Count - read.Count);
            Assert.Equal(expected, read);
            // The reference was sized from what was read, so a stream that stopped early would
            // still match it. This check pins the length itself.
            Assert.Equal(song.Loop ? (int)(2.5 * whole.Length) : whole.Length, read.Count);
            reader.Rewind();
        }
    }

    [Fact]
    public void Reading_a_streamed_song_allocates_nothing()
    {
        var streamed = StreamedSong.Make(Song(LoopSong));
        // Each measured run takes a fresh reader, made beforehand so that its own allocations are
        // not counted. The queue holds one for each of the three runs, so raising the run count
        // means adding readers.
        var readers = new Queue<StreamedSong.Reader>([streamed.Read(), streamed.Read(), streamed.Read()]);
        var chunk = new byte[StreamedSong.Reader.ChunkBytes];
        var allocated = Allocations.LeastOf(3, () =>
        {
            var reader = readers.Dequeue();
            // Three full rounds, so the loop's restart is measured too. The song has to loop: a
            // one-shot returns 0 at its end, and this would then never finish.
            for (int read = 0; read < 3 * streamed.FrameCount * 4;) read += reader.ReadChunk(chunk);
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Reads until the given number of bytes is reached or the stream ends, whichever comes first.
    /// </summary>
    private static List<byte> ReadAll(StreamedSong.Reader reader, int most)
    {
        var read = new List<byte>();
        var chunk = new byte[StreamedSong.Reader.ChunkBytes];
        while (read.Count < most)
        {
            int n = reader.ReadChunk(chunk);
            if (n == 0) break;
            // Chunks may be shorter than the buffer but must hold whole frames, or left and right
            // would be split between reads.
            Assert.True(n % 4 == 0 && n <= chunk.Length);
            // The last chunk is cut so that the result never exceeds the limit.
            read.AddRange(chunk.AsSpan(0, Math.Min(n, most - read.Count)).ToArray());
        }
        return read;
    }

    private static double Rms(float[] samples) => Math.Sqrt(samples.Sum(s => (double)s * s) / samples.Length);
}
