namespace Roundkin.Engine.Audio;

/// <summary>
/// The sound device as the engine sees it. The desktop host implements it over MonoGame;
/// headless runs use a silent backend that still tracks what would play.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Master volume of all audio, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Plays a clip once, mixed over whatever already plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Gets a clip ready to play soon, off the main thread where it can, so its first play does not wait.</summary>
    void Preload(AudioClip clip);

    /// <summary>A voice that plays one clip at a time, possibly looping, with a volume changed every frame.</summary>
    IAudioVoice CreateVoice();
}
