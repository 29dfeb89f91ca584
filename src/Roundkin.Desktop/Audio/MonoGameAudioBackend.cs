using Microsoft.Xna.Framework.Audio;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Audio;

/// <summary>
/// Plays clips through MonoGame's sound effects. Each clip becomes one sound buffer, made on first
/// use; long clips are rendered and converted on a worker thread first, so the game never waits.
/// With no sound device every call after the first failed one is skipped: the game runs silent.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly LogBook _log;
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly PcmQueue _pcm = new();
    private float _masterVolume = 1f;

    public MonoGameAudioBackend(LogBook log)
    {
        _log = log;
        // Open the device now, so a missing one is reported once at start and not mid-game.
        Try(() => new SoundEffect(new byte[256], 44100, AudioChannels.Stereo).Dispose());
    }

    /// <summary>True once the device was found missing; nothing is sent to it any more.</summary>
    public bool IsSilent { get; private set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            Try(() => SoundEffect.MasterVolume = _masterVolume);
        }
    }

    /// <summary>
    /// Turns all sound down to nothing over a few hundredths of a second. Closing the device while
    /// the music plays would stop the output mid-wave, which a speaker plays as a click; at the end
    /// of the game this runs first. Nothing happens when there is no sound to fade.
    /// </summary>
    public void FadeOutForExit()
    {
        if (IsSilent || _masterVolume <= 0f) return;
        var from = _masterVolume;
        for (var step = ExitFadeSteps - 1; step >= 0; step--)
        {
            var volume = from * step / ExitFadeSteps;
            Try(() => SoundEffect.MasterVolume = volume);
            // The mixer takes each change at its next update (about every 20 ms), easing into it.
            Thread.Sleep(ExitFadeStep);
        }
    }

    private const int ExitFadeSteps = 6;
    private static readonly TimeSpan ExitFadeStep = TimeSpan.FromMilliseconds(15);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsSilent || volume <= 0f) return;
        // Effects are a fraction of a second and render at once, so a first play need not be dropped.
        if (EffectFor(clip, wait: true) is { } effect) Try(() => effect.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f));
    }

    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsSilent && !_effects.ContainsKey(clip)) _pcm.Request(clip, soon: false);
    }

    /// <summary>Like <see cref="Preload"/>, for a clip a voice is about to play: it is made before the others waiting.</summary>
    internal void PreloadFirst(AudioClip clip)
    {
        if (!IsSilent && !_effects.ContainsKey(clip)) _pcm.Request(clip, soon: true);
    }

    public IAudioVoice CreateVoice() => new MonoGameVoice(this);

    /// <summary>The clip's sound buffer; null while it is still being made (unless waited for) or when silent.</summary>
    internal SoundEffect? EffectFor(AudioClip clip, bool wait)
    {
        if (IsSilent) return null;
        if (_effects.TryGetValue(clip, out var effect)) return effect;
        var pcm = _pcm.Request(clip, soon: true);
        if (!pcm.IsCompleted && !wait) return null;
        byte[] bytes;
        try
        {
            bytes = pcm.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is InvalidOperationException or OutOfMemoryException)
        {
            _log.Write(LogLevel.Error, $"Audio: clip '{clip.Name}' cannot be played: {e.Message}");
            _pcm.Forget(clip);
            return null;
        }

        // A song's dry mix (tens of megabytes) is garbage once its PCM is made, and so is what the
        // start made and dropped: given back before the device takes its own copy of the PCM, so
        // the two do not add up to the game's highest memory.
        var song = clip.FrameCount >= PcmQueue.ShortClipFrames;
        if (song) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        SoundEffect? made = null;
        Try(() => made = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono));
        if (made == null) return null;
        made.Name = clip.Name;
        _effects[clip] = made;
        _pcm.Forget(clip);
        // And the PCM is garbage now that the device holds the sound; the collector would otherwise
        // keep that much memory committed for good. Once per song, and the live heap is a few megabytes.
        if (song) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return made;
    }

    /// <summary>Runs a call to the device; the first missing-device failure turns all sound off for good.</summary>
    internal void Try(Action call)
    {
        if (IsSilent) return;
        try
        {
            call();
        }
        catch (NoAudioHardwareException)
        {
            IsSilent = true;
            _log.Write(LogLevel.Info, "Audio: no sound device found; the game runs without sound.");
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is simply not heard.
        }
    }
}
