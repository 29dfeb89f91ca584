namespace Roundkin.Engine.Audio;

/// <summary>
/// A decoded sound: interleaved float samples in [-1, 1]. Clips are immutable once made,
/// so the audio backend may share their buffers across threads. A clip may be made before
/// its samples exist (synthesised music): its length is known at once, the samples are
/// rendered on first use or ahead of it on a worker thread.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;
    private readonly Func<float[]>? _render;
    private readonly Func<byte[]>? _renderPcm16;
    private readonly Func<Synthesis.StreamedSong>? _stream;
    private Task? _prepare;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, Validate(samples, channels), channels, sampleRate, Lazy(samples))
    {
    }

    private AudioClip(string name, int frameCount, int channels, int sampleRate, Lazy<float[]> samples, Func<float[]>? render = null,
        Func<byte[]>? renderPcm16 = null, Func<Synthesis.StreamedSong>? stream = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        _samples = samples;
        _render = render;
        _renderPcm16 = renderPcm16;
        _stream = stream;
    }

    /// <summary>
    /// A clip whose samples come from <paramref name="render"/>, called once, on the first read of
    /// <see cref="Samples"/> or by <see cref="Prepare"/>. It must return exactly
    /// <paramref name="frameCount"/> × <paramref name="channels"/> samples. With
    /// <paramref name="renderPcm16"/>, <see cref="ReadPcm16"/> makes the same sound straight as
    /// 16-bit PCM (exactly <see cref="Pcm16.From(float[])"/> of the samples), in less memory; with
    /// <paramref name="stream"/>, <see cref="MakeStream"/> makes the same PCM ready to be read a piece at a time.
    /// </summary>
    public static AudioClip Deferred(string name, int frameCount, int channels, int sampleRate, Func<float[]> render,
        Func<byte[]>? renderPcm16 = null, Func<Synthesis.StreamedSong>? stream = null)
    {
        ArgumentNullException.ThrowIfNull(render);
        int expected = frameCount * channels;
        float[] Checked()
        {
            var samples = render();
            if (samples.Length != expected)
                throw new InvalidOperationException($"Clip '{name}' rendered {samples.Length} samples, expected {expected}.");
            return samples;
        }

        byte[] CheckedPcm16()
        {
            var bytes = renderPcm16!();
            if (bytes.Length != expected * 2)
                throw new InvalidOperationException($"Clip '{name}' rendered {bytes.Length / 2} samples, expected {expected}.");
            return bytes;
        }

        return new AudioClip(name, frameCount, channels, sampleRate, new Lazy<float[]>(Checked, LazyThreadSafetyMode.ExecutionAndPublication),
            Checked, renderPcm16 is null ? null : CheckedPcm16, stream is null ? null : CheckedStream);

        Synthesis.StreamedSong CheckedStream()
        {
            var made = stream!();
            if (made.FrameCount != frameCount)
                throw new InvalidOperationException($"Clip '{name}' streams {made.FrameCount} frames, expected {frameCount}.");
            return made;
        }
    }

    public string Name { get; }

    /// <summary>The samples; renders them now (blocking) if a deferred clip has not been rendered yet.</summary>
    public float[] Samples => _samples.Value;

    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount { get; }

    /// <summary>
    /// The samples without keeping them in the clip: a deferred clip not yet rendered renders a
    /// copy that is the caller's alone. For a player that turns them into a buffer of its own,
    /// so a long song is not held twice.
    /// </summary>
    public float[] ReadSamples() => _render is null || _samples.IsValueCreated ? _samples.Value : _render();

    /// <summary>
    /// The samples as 16-bit little-endian PCM, without keeping anything in the clip: straight
    /// from the clip's PCM renderer when it has one and its float samples were not made.
    /// </summary>
    public byte[] ReadPcm16() => _renderPcm16 is not null && !_samples.IsValueCreated ? _renderPcm16() : Pcm16.From(ReadSamples());

    /// <summary>Whether the clip can be played a piece at a time as it is made (<see cref="MakeStream"/>).</summary>
    public bool CanStream => _stream is not null;

    /// <summary>What playing the clip a piece at a time needs: costly (a pass through the clip), for a worker thread.</summary>
    public Synthesis.StreamedSong MakeStream() =>
        _stream is { } stream ? stream() : throw new InvalidOperationException($"Clip '{Name}' cannot be streamed.");

    /// <summary>True once the samples exist; reading them will not block.</summary>
    public bool IsReady => _samples.IsValueCreated;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Starts rendering on a worker thread, once; later reads of <see cref="Samples"/> wait for it.</summary>
    public Task Prepare()
    {
        if (_prepare != null) return _prepare;
        var task = IsReady ? Task.CompletedTask : Task.Run(() => _ = _samples.Value);
        return Interlocked.CompareExchange(ref _prepare, task, null) ?? task;
    }

    private static int Validate(float[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return channels is < 1 or > 2 ? 0 : samples.Length / channels;
    }

    private static Lazy<float[]> Lazy(float[] samples) => new(samples);
}
