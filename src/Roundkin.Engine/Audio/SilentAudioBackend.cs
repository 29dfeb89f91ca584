/*
 * Tracks playback by arithmetic alone, using a clip's length and never its samples. CreateVoice
 * adds each voice to a list that Dispose takes it out of, so Voices shows those not yet disposed.
 * A playing voice moves on only through Advance, which its owner must call with the elapsed
 * seconds, as AudioSource does in Update.
 */
namespace Roundkin.Engine.Audio;

/// <summary>
/// A backend with no device: voices keep their playback clock and one-shots are recorded,
/// so headless runs and tests see what would be heard.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<SilentVoice> _voices = new();

    public float MasterVolume { get; set; } = 1f;

    public List<(AudioClip Clip, float Volume)> OneShots { get; } = new();

    public IReadOnlyList<IAudioVoice> Voices => _voices;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        OneShots.Add((clip, volume));
        // The 1001st entry drops the oldest 500 and leaves 501, so a long run does not grow the
        // list without end.
        if (OneShots.Count > 1000) OneShots.RemoveRange(0, 500);
    }

    /// <summary>Nothing is heard, so nothing is rendered.</summary>
    public void Preload(AudioClip clip)
    {
    }

    public IAudioVoice CreateVoice()
    {
        var v = new SilentVoice(this);
        _voices.Add(v);
        return v;
    }

    private sealed class SilentVoice(SilentAudioBackend owner) : IAudioVoice
    {
        public AudioClip? Clip { get; set; }
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }
        public float Position { get; private set; }

        public void Play()
        {
            Position = 0f;
            // Without a clip the voice stays stopped; on a playing voice, Play starts again from
            // zero.
            IsPlaying = Clip != null;
        }

        public void Stop()
        {
            IsPlaying = false;
            Position = 0f;
        }

        public void Advance(float seconds)
        {
            if (!IsPlaying || Clip == null) return;
            Position += seconds;
            if (Position < Clip.Length) return;
            // The remainder keeps the overshoot: a 2 s loop at 1.9 s advanced by 0.25 s lands at
            // 0.15 s. An empty clip stops even when looping, as a remainder by zero would be NaN.
            if (Loop && Clip.Length > 0) Position %= Clip.Length;
            else Stop();
        }

        public void Dispose()
        {
            Stop();
            owner._voices.Remove(this);
        }
    }
}
