using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Audio;

/// <summary>
/// A sound emitter on a scene object: one clip that plays, loops and stops at a volume, and
/// one-shots mixed over it. The voice comes from the runtime's audio backend on first use.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private float _level = 1f;

    private IAudioVoice Voice => _voice ??= Runtime.Audio.CreateVoice();

    public AudioClip? Clip
    {
        get => Voice.Clip;
        set => Voice.Clip = value;
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Voice.Volume = _volume * _level;
        }
    }

    /// <summary>
    /// A factor over <see cref="Volume"/>, 0 to 1, for quietening a source from outside while its
    /// owner goes on setting its volume (the music fading while the window is away).
    /// </summary>
    public float Level
    {
        get => _level;
        set
        {
            _level = Math.Clamp(value, 0f, 1f);
            if (_voice != null || _level < 1f) Voice.Volume = _volume * _level;
        }
    }

    /// <summary>The volume the voice plays at: <see cref="Volume"/> times <see cref="Level"/>.</summary>
    public float HeardVolume => _volume * _level;

    public bool Loop
    {
        get => Voice.Loop;
        set => Voice.Loop = value;
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Playback position of the clip in seconds.</summary>
    public float Time => _voice?.Position ?? 0f;

    public void Play() => Voice.Play();

    public void Stop() => _voice?.Stop();

    /// <summary>Plays a clip once at <paramref name="volumeScale"/> times this source's volume, over what plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        Runtime.Audio.PlayOneShot(clip, Math.Clamp(volumeScale, 0f, 1f) * Volume);

    /// <summary>Backends that keep no playback clock of their own follow the game's frames.</summary>
    protected internal override void Update() => _voice?.Advance(Runtime.Clock.DeltaTime);

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
