namespace Roundkin.Engine.Audio;

public interface IAudioVoice : IDisposable
{
    AudioClip? Clip { get; set; }
    float Volume { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }

    /// <summary>Playback position in seconds.</summary>
    float Position { get; }

    void Play();
    void Stop();

    /// <summary>Lets time pass for backends that keep their own playback clock.</summary>
    void Advance(float seconds);
}
