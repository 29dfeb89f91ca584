using Microsoft.Xna.Framework.Audio;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Audio.Synthesis;

namespace Roundkin.Desktop.Audio;

/// <summary>
/// One playing clip over a MonoGame sound instance. Its clock follows the game's frames; a play
/// asked for before the clip's buffer is ready starts as soon as it is. A song is not one buffer:
/// it is made a piece at a time as it plays and queued on the device a second or so ahead
/// (<see cref="Pump"/>, every frame), round and round for a loop.
/// </summary>
internal sealed class MonoGameVoice(MonoGameAudioBackend backend) : IAudioVoice
{
    /// <summary>Chunks of a song kept queued on the device: about 0.9 s, more than a hidden window's frames are apart.</summary>
    internal const int QueuedChunks = 10;

    private AudioClip? _clip;
    private SoundEffectInstance? _instance;
    // A song's: the instance it is queued on, its reader and the chunk it is made in.
    private DynamicSoundEffectInstance? _stream;
    private StreamedSong.Reader? _reader;
    private byte[]? _chunk;
    private float _volume = 1f;
    private bool _loop;
    private bool _waitingToStart;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            DropInstance();
            _clip = value;
            if (value != null) backend.PreloadFirst(value);
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_instance is { } i) backend.Try(() => i.Volume = _volume);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_instance is { } i && _stream is null && i.State == SoundState.Stopped) backend.Try(() => i.IsLooped = _loop);
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Whether the device plays this voice's sound now (a voice still waiting for its clip plays nothing).</summary>
    internal bool IsSounding
    {
        get
        {
            var sounding = false;
            if (_instance is { } i) backend.Try(() => sounding = i.State == SoundState.Playing);
            return sounding;
        }
    }

    public float Position { get; private set; }

    public void Play()
    {
        Position = 0f;
        IsPlaying = _clip != null;
        if (_instance is { } playing)
        {
            backend.KeepPlaying(playing);
            backend.Try(playing.Stop);
        }
        _waitingToStart = IsPlaying;
        TryStart();
    }

    public void Stop()
    {
        IsPlaying = false;
        _waitingToStart = false;
        Position = 0f;
        if (_instance is { } i) backend.Stop(i);
    }

    public void Advance(float seconds)
    {
        if (!IsPlaying || _clip == null) return;
        if (_waitingToStart && !backend.IsSilent)
        {
            TryStart();
            return;
        }

        Position += seconds;
        if (Position < _clip.Length) return;
        if (_loop && _clip.Length > 0) Position %= _clip.Length;
        else Stop();
    }

    public void Dispose()
    {
        Stop();
        DropInstance();
        backend.Forget(this);
    }

    private void TryStart()
    {
        if (_clip == null) return;
        if (_instance == null)
        {
            if (_clip.CanStream)
            {
                var song = backend.StreamFor(_clip);
                if (song == null) return;
                var clip = _clip;
                backend.Try(() => _stream = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono));
                if (_stream == null) return;
                _reader = song.Read();
                _chunk ??= new byte[StreamedSong.Reader.ChunkBytes];
                _instance = _stream;
            }
            else
            {
                var effect = backend.EffectFor(_clip, wait: false);
                if (effect == null) return;
                backend.Try(() => _instance = effect.CreateInstance());
                if (_instance == null) return;
            }
        }

        var instance = _instance;
        if (_stream is { } stream)
        {
            // From the start: what was queued of an earlier play goes.
            backend.Try(stream.Stop);
            _reader!.Rewind();
            _starting = true;
            Pump();
            _starting = false;
        }
        backend.Try(() =>
        {
            // Looping is fixed when a sound instance starts (a song's reader loops by itself).
            if (_stream is null) instance.IsLooped = _loop;
            instance.Volume = _volume;
            instance.Play();
        });
        _waitingToStart = false;
    }

    /// <summary>Keeps a playing song's queue on the device full; called every frame, allocating nothing.</summary>
    internal void Pump()
    {
        if (_stream is null || backend.IsSilent) return;
        _queue ??= QueueNow;
        backend.Try(_queue);
    }

    private Action? _queue;
    // True while a play queues its first chunks, before the instance plays.
    private bool _starting;

    // Called through the backend's guard (a missing device turns all sound off).
    private void QueueNow()
    {
        if (_stream is not { } stream || (stream.State == SoundState.Stopped && !_starting)) return;
        for (var pending = stream.PendingBufferCount; pending < QueuedChunks; pending++)
        {
            var bytes = _reader!.ReadChunk(_chunk!);
            if (bytes == 0 && _loop)
            {
                // A song that does not loop by itself, played on repeat.
                _reader.Rewind();
                bytes = _reader.ReadChunk(_chunk!);
            }
            if (bytes == 0) return;
            stream.SubmitBuffer(_chunk!, 0, bytes);
        }
    }

    private void DropInstance()
    {
        if (_instance is { } i)
        {
            backend.KeepPlaying(i);
            backend.Try(i.Dispose);
        }
        _instance = null;
        _stream = null;
        _reader = null;
    }
}
