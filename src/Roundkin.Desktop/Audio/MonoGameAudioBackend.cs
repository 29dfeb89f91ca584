using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Audio.Synthesis;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Audio;

/// <summary>
/// Plays clips through MonoGame's sound effects. Each effect becomes one sound buffer, made on first
/// use; a song is made a piece at a time as it plays (its voice queues it on the device), after
/// one pass through it on a worker thread for its level, so the game never waits. Other long clips
/// are rendered and converted on a worker thread first.
/// With no sound device every call after the first failed one is skipped: the game runs silent.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly LogBook _log;
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly PcmQueue _pcm = new();
    // What each song needs to be played a piece at a time, made on a worker.
    private readonly Dictionary<AudioClip, Task<StreamedSong>> _streams = new(ReferenceEqualityComparer.Instance);
    private float _masterVolume = 1f;

    public MonoGameAudioBackend(LogBook log)
    {
        _log = log;
        // Open the device now, so a missing one is reported once at start and not mid-game.
        Try(() => new SoundEffect(new byte[256], 44100, AudioChannels.Stereo).Dispose());
    }

    /// <summary>True once the device was found missing; nothing is sent to it any more.</summary>
    public bool IsSilent { get; private set; }

    /// <summary>
    /// The volume the game asks for. The device does not jump to it: it is faded there over a few
    /// hundredths of a second, as <see cref="Update"/> runs, since sound cut off mid-wave (or started
    /// at full level mid-wave) is played by a speaker as a click.
    /// </summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            FadeTo(_masterVolume, SwitchFade);
        }
    }

    /// <summary>How long switching the sound off or on takes.</summary>
    internal static readonly TimeSpan SwitchFade = TimeSpan.FromMilliseconds(60);

    private static readonly TimeSpan ExitFade = TimeSpan.FromMilliseconds(90);
    // The mixer takes each change at its next update (about every 20 ms), easing into it.
    private static readonly TimeSpan ExitFadeStep = TimeSpan.FromMilliseconds(15);

    // The mixer takes a volume change at its next update or two: a sound stopped at once would stop
    // before its fade is heard.
    private static readonly TimeSpan MixerLag = TimeSpan.FromMilliseconds(60);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    // The volume the device plays at now, since when it has been at none, and the fade it is on, if any.
    private float _deviceVolume = 1f;
    private TimeSpan? _silentSince;
    private (float From, float To, TimeSpan Start, TimeSpan Length)? _fade;
    // Sounds stopped while the fade to silence runs: they play on, fading with it, and stop once it is silent.
    private readonly List<object> _stopWhenQuiet = new();
    // The voices made, and when the last effect played ends.
    private readonly List<MonoGameVoice> _voices = new();
    private TimeSpan _effectsUntil;

    /// <summary>Moves the device's volume along its fade; called every frame.</summary>
    public void Update()
    {
        if (_fade is { } f)
        {
            var progress = f.Length > TimeSpan.Zero ? (float)((_clock.Elapsed - f.Start) / f.Length) : 1f;
            var done = progress >= 1f;
            // The mixer takes a change at each of its updates, about 20 ms apart, so a fade is heard
            // as a few steps; eased (a cube) so that they are alike in loudness, not in level, and
            // the one into silence is from far down.
            var p = Math.Clamp(progress, 0f, 1f);
            var eased = f.To < f.From ? 1f - (1f - p) * (1f - p) * (1f - p) : p * p * p;
            SetDeviceVolume(done ? f.To : f.From + (f.To - f.From) * eased);
            if (done) _fade = null;
        }
        if (_stopWhenQuiet.Count > 0 && HeardSilent) StopTheQuiet();
        foreach (var voice in _voices) voice.Pump();
    }

    /// <summary>Whether the device has been at no volume long enough for the mixer to have played it so.</summary>
    private bool HeardSilent => _silentSince is { } t && _clock.Elapsed - t >= MixerLag;

    /// <summary>
    /// Turns all sound down to nothing over about 90 ms, waiting for it. Closing the device while
    /// the music plays would stop the output mid-wave, which a speaker plays as a click; at the end
    /// of the game this runs first. Nothing happens when there is no sound to fade.
    /// </summary>
    public void FadeOutForExit()
    {
        // With nothing sounding there is nothing to cut, and the game ends without waiting.
        if (IsSilent || _deviceVolume <= 0f || !Sounding) return;
        _log.Write(LogLevel.Debug, "Audio: the sound fades out before the device closes.");
        FadeTo(0f, ExitFade);
        while (_fade is not null && !IsSilent)
        {
            Thread.Sleep(ExitFadeStep);
            Update();
        }
    }

    private void FadeTo(float volume, TimeSpan length)
    {
        // Turning up again before the fade down ended: what was to stop stops now, at the quietest it got.
        if (volume > 0f) StopTheQuiet();
        _fade = volume == _deviceVolume && _fade is null ? null : (_deviceVolume, volume, _clock.Elapsed, length);
    }

    private void SetDeviceVolume(float volume)
    {
        if (volume == _deviceVolume) return;
        _deviceVolume = volume;
        _silentSince = volume <= 0f ? _clock.Elapsed : null;
        Try(() => SoundEffect.MasterVolume = volume);
        // The songs' streams are the game's own, not MonoGame's instances: they take it from here.
        foreach (var voice in _voices) voice.RefreshGain();
    }

    /// <summary>Stops a sound; while the sound fades to silence, once the silence is heard.</summary>
    internal void Stop(SoundEffectInstance instance) => StopOrWait(instance);

    /// <summary>Stops a song's stream; while the sound fades to silence, once the silence is heard.</summary>
    internal void Stop(OpenAlStream stream) => StopOrWait(stream);

    private void StopOrWait(object sound)
    {
        var fadingOut = _fade is { To: <= 0f } || (_deviceVolume <= 0f && !HeardSilent);
        if (fadingOut && !IsSilent)
        {
            if (!_stopWhenQuiet.Contains(sound)) _stopWhenQuiet.Add(sound);
            return;
        }
        StopNow(sound);
    }

    private void StopNow(object sound)
    {
        if (sound is SoundEffectInstance instance) Try(instance.Stop);
        else if (sound is OpenAlStream stream) Try(stream.Stop);
    }

    /// <summary>A sound played again, or let go: a stop still waiting for the silence is not for it any more.</summary>
    internal void KeepPlaying(object sound) => _stopWhenQuiet.Remove(sound);

    private void StopTheQuiet()
    {
        foreach (var sound in _stopWhenQuiet) StopNow(sound);
        _stopWhenQuiet.Clear();
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsSilent || volume <= 0f) return;
        // Effects are a fraction of a second and render at once, so a first play need not be dropped.
        if (EffectFor(clip, wait: true) is not { } effect) return;
        Try(() => effect.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f));
        var until = _clock.Elapsed + TimeSpan.FromSeconds(clip.Length);
        if (until > _effectsUntil) _effectsUntil = until;
    }

    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Prepare(clip, soon: false);
    }

    /// <summary>Like <see cref="Preload"/>, for a clip a voice is about to play: it is made before the others waiting.</summary>
    internal void PreloadFirst(AudioClip clip) => Prepare(clip, soon: true);

    private void Prepare(AudioClip clip, bool soon)
    {
        if (IsSilent) return;
        if (clip.CanStream) MakeStream(clip);
        else if (!_effects.ContainsKey(clip)) _pcm.Request(clip, soon);
    }

    /// <summary>A debug line in the game's log.</summary>
    internal void Tell(string message) => _log.Write(LogLevel.Debug, message);

    private Task<StreamedSong> MakeStream(AudioClip clip)
    {
        if (_streams.TryGetValue(clip, out var making)) return making;
        making = Task.Run(() =>
        {
            var took = Stopwatch.StartNew();
            var made = clip.MakeStream();
            _log.Write(LogLevel.Debug, $"Audio: song '{clip.Name}' ready to play in {took.ElapsedMilliseconds} ms.");
            // What the start made and dropped is garbage by now: given back, so that the collector
            // does not keep that much memory committed for good. Once per song.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            return made;
        });
        _streams[clip] = making;
        return making;
    }

    /// <summary>What a song needs to be played a piece at a time; null while it is still being made, or when it cannot be.</summary>
    internal StreamedSong? StreamFor(AudioClip clip)
    {
        if (IsSilent) return null;
        var making = MakeStream(clip);
        if (!making.IsCompleted) return null;
        if (making.IsCompletedSuccessfully) return making.Result;
        if (making.Exception?.InnerException is { } e && _toldFailed.Add(clip))
        {
            // Told once: the song stays silent.
            _log.Write(LogLevel.Error, $"Audio: clip '{clip.Name}' cannot be played: {e.Message}");
        }
        return null;
    }

    private readonly HashSet<AudioClip> _toldFailed = new(ReferenceEqualityComparer.Instance);

    public IAudioVoice CreateVoice()
    {
        var voice = new MonoGameVoice(this);
        _voices.Add(voice);
        return voice;
    }

    internal void Forget(MonoGameVoice voice) => _voices.Remove(voice);

    /// <summary>Whether anything is heard now: a voice playing, a stopped one fading, or an effect not yet over.</summary>
    private bool Sounding => _clock.Elapsed < _effectsUntil || _stopWhenQuiet.Count > 0 || _voices.Exists(v => v.IsSounding);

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
