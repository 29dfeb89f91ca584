/*
 * Drives the audio backend that the factory returns, whether or not the machine has a sound
 * device. The first checks hold in both cases; the timed ones run only on a silent backend, where
 * the test moves the voice along with `Advance`.
 */
using Roundkin.Desktop.Audio;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Tests.Audio;

public class MonoGameAudioBackendTests
{
    private static AudioClip Tone(float seconds)
    {
        // One second gives 8000 frames, so 16000 interleaved samples, the same value left and
        // right.
        int frames = (int)(seconds * 8000);
        var samples = new float[frames * 2];
        for (int i = 0; i < frames; i++) samples[2 * i] = samples[2 * i + 1] = 0.3f * MathF.Sin(i * 0.2f);
        return new AudioClip("tone", samples, 2, 8000);
    }

    [Fact]
    public void AMissingDeviceIsReportedOnceAndEverythingElseStillWorks()
    {
        var log = new LogBook();
        var backend = (MonoGameAudioBackend)AudioBackendFactory.Create(log);
        var clip = Tone(1f);

        backend.MasterVolume = 0f;
        backend.MasterVolume = 1f;
        backend.PlayOneShot(clip, 0.5f);
        backend.Preload(clip);
        using var voice = backend.CreateVoice();
        voice.Clip = clip;
        voice.Loop = true;
        voice.Volume = 0.4f;
        voice.Play();

        Assert.True(voice.IsPlaying);
        Assert.Equal(0.4f, voice.Volume);
        Assert.Equal(1f, backend.MasterVolume);
        var deviceLines = log.Lines.Count(l => l.Text.Contains("no sound device", StringComparison.Ordinal));
        Assert.Equal(backend.IsSilent ? 1 : 0, deviceLines);
        if (!backend.IsSilent) return; // a real device keeps its own pace; the silent path is what can be checked here

        voice.Advance(0.75f);
        voice.Advance(0.5f);
        Assert.True(voice.IsPlaying);
        // 0.75 s and 0.5 s make 1.25 s, which wraps round the 1 s loop to 0.25 s.
        Assert.Equal(0.25f, voice.Position, 3);

        voice.Loop = false;
        voice.Play();
        voice.Advance(1.1f);
        Assert.False(voice.IsPlaying);
        // Counts lines of any kind, so playing on without a device must log nothing more.
        Assert.Single(log.Lines);
    }
}
