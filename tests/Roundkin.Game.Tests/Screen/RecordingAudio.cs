using Roundkin.Engine.Audio;

namespace Roundkin.Game.Tests.Screen;

/// <summary>A silent sound device that remembers every one-shot played, by clip name.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    private readonly SilentAudioBackend _silent = new();

    public List<string> Played { get; } = new();

    public float MasterVolume
    {
        get => _silent.MasterVolume;
        set => _silent.MasterVolume = value;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        Played.Add(clip.Name);
        _silent.PlayOneShot(clip, volume);
    }

    public void Preload(AudioClip clip) => _silent.Preload(clip);

    /// <summary>Every voice made, to read the volume each is really given.</summary>
    public List<IAudioVoice> Voices { get; } = new();

    public IAudioVoice CreateVoice()
    {
        var voice = _silent.CreateVoice();
        Voices.Add(voice);
        return voice;
    }

    public int Count(string name) => Played.Count(n => n == name);
}
