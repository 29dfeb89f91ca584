using Microsoft.Xna.Framework.Audio;
using Roundkin.Engine.Audio;

namespace Roundkin.Desktop.Audio;

/// <summary>
/// One playing clip over a MonoGame sound instance. Its clock follows the game's frames; a play
/// asked for before the clip's buffer is ready starts as soon as it is.
/// </summary>
internal sealed class MonoGameVoice(MonoGameAudioBackend backend) : IAudioVoice
{
    private AudioClip? _clip;
    private SoundEffectInstance? _instance;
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
            if (_instance is { } i && i.State == SoundState.Stopped) backend.Try(() => i.IsLooped = _loop);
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
            var effect = backend.EffectFor(_clip, wait: false);
            if (effect == null) return;
            backend.Try(() => _instance = effect.CreateInstance());
            if (_instance == null) return;
        }

        var instance = _instance;
        backend.Try(() =>
        {
            // Looping is fixed when a sound instance starts.
            instance.IsLooped = _loop;
            instance.Volume = _volume;
            instance.Play();
        });
        _waitingToStart = false;
    }

    private void DropInstance()
    {
        if (_instance is { } i)
        {
            backend.KeepPlaying(i);
            backend.Try(i.Dispose);
        }
        _instance = null;
    }
}
