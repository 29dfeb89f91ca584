using System.Globalization;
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
internal sealed class MonoGameVoice : IAudioVoice
{
    /// <summary>Chunks of a song kept queued on the device: about 0.9 s, more than a hidden window's frames are apart.</summary>
    internal const int QueuedChunks = 10;

    private readonly MonoGameAudioBackend _backend;
    private AudioClip? _clip;
    private SoundEffectInstance? _instance;
    // A song's: the stream it is queued on, its reader and the chunk it is made in.
    private OpenAlStream? _stream;
    private StreamedSong.Reader? _reader;
    private byte[]? _chunk;
    private readonly Func<byte[], int> _fill;
    private readonly Action _pump;
    private float _volume = 1f;
    private bool _loop;
    private bool _waitingToStart;
    // Game time since the clip was asked to play while it waits for its sound to be made.
    private float _waitedSeconds;

    public MonoGameVoice(MonoGameAudioBackend backend)
    {
        _backend = backend;
        // Made once: the frames call them with nothing new.
        _fill = Fill;
        _pump = () => _stream?.Pump(_fill, _chunk!);
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            DropInstance();
            _clip = value;
            if (value != null) _backend.PreloadFirst(value);
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_instance is { } i) _backend.Try(() => i.Volume = _volume);
            RefreshGain();
        }
    }

    /// <summary>A song's level on the device: its own times the master volume (MonoGame's instances take the latter themselves).</summary>
    internal void RefreshGain()
    {
        if (_stream is { } s) s.Gain = _volume * SoundEffect.MasterVolume;
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_instance is { } i && i.State == SoundState.Stopped) _backend.Try(() => i.IsLooped = _loop);
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Whether the device plays this voice's sound now (a voice still waiting for its clip plays nothing).</summary>
    internal bool IsSounding
    {
        get
        {
            var sounding = _stream?.IsPlaying ?? false;
            if (_instance is { } i) _backend.Try(() => sounding = i.State == SoundState.Playing);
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
            _backend.KeepPlaying(playing);
            _backend.Try(playing.Stop);
        }
        if (_stream is { } stream)
        {
            _backend.KeepPlaying(stream);
            stream.Stop();
        }
        _waitingToStart = IsPlaying;
        _waitedSeconds = 0f;
        TryStart();
    }

    public void Stop()
    {
        IsPlaying = false;
        _waitingToStart = false;
        Position = 0f;
        if (_instance is { } i) _backend.Stop(i);
        if (_stream is { } s) _backend.Stop(s);
    }

    public void Advance(float seconds)
    {
        if (!IsPlaying || _clip == null) return;
        if (_waitingToStart && !_backend.IsSilent)
        {
            _waitedSeconds += seconds;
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
        _backend.Forget(this);
    }

    private void TryStart()
    {
        if (_clip == null) return;
        if (_instance == null && _stream == null)
        {
            if (_clip.CanStream && OpenAlStream.IsAvailable)
            {
                var song = _backend.StreamFor(_clip);
                if (song == null) return;
                var clip = _clip;
                _backend.Try(() => _stream = OpenAlStream.TryCreate(QueuedChunks, clip.Channels, clip.SampleRate));
                if (_stream == null) return;
                _reader = song.Read();
                _chunk ??= new byte[StreamedSong.Reader.ChunkBytes];
            }
            else
            {
                var effect = _backend.EffectFor(_clip, wait: false);
                if (effect == null) return;
                _backend.Try(() => _instance = effect.CreateInstance());
                if (_instance == null) return;
            }
        }

        if (_stream is { } stream)
        {
            // From the start: what was queued of an earlier play goes.
            _reader!.Rewind();
            RefreshGain();
            _backend.Try(() => stream.Play(_fill, _chunk!));
            // When the song is first heard, for whoever lines its sound up with the game's time.
            _backend.Tell($"Audio: song '{_clip.Name}' starts playing {_waitedSeconds.ToString("0.000", CultureInfo.InvariantCulture)} s of game time after it was asked to.");
        }
        else
        {
            var instance = _instance!;
            _backend.Try(() =>
            {
                // Looping is fixed when a sound instance starts.
                instance.IsLooped = _loop;
                instance.Volume = _volume;
                instance.Play();
            });
        }
        _waitingToStart = false;
    }

    /// <summary>Keeps a playing song's queue on the device full; called every frame, allocating nothing.</summary>
    internal void Pump()
    {
        if (_stream is null || _backend.IsSilent) return;
        _backend.Try(_pump);
    }

    // The song's next chunk; a song that does not loop by itself, played on repeat, starts again.
    private int Fill(byte[] chunk)
    {
        var bytes = _reader!.ReadChunk(chunk);
        if (bytes > 0 || !_loop) return bytes;
        _reader.Rewind();
        return _reader.ReadChunk(chunk);
    }

    private void DropInstance()
    {
        if (_instance is { } i)
        {
            _backend.KeepPlaying(i);
            _backend.Try(i.Dispose);
        }
        if (_stream is { } s)
        {
            _backend.KeepPlaying(s);
            s.Dispose();
        }
        _instance = null;
        _stream = null;
        _reader = null;
    }
}
