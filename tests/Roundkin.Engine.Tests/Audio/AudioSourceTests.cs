/*
 * Drives an AudioSource through a test game loop and checks its playback position, its volume and
 * the life of its voice. Each test starts a loop, adds the source to an object, and then reads
 * either the source or the silent backend, which records voices and one-shots.
 */
using Roundkin.Engine.Audio;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 2000 interleaved floats are 1000 stereo frames, which at 1000 Hz last one second. Looping
    /// for 1.5 s therefore lands at 0.5.
    /// </summary>
    private static AudioClip OneSecond() => new("beep", new float[2 * 1000], 2, 1000);

    [Theory]
    [InlineData(true, 1.5, true, 0.5)]
    [InlineData(false, 0.5, true, 0.5)]
    [InlineData(false, 1.5, false, 0.0)]
    public void PlaybackFollowsTheGameFrames(bool loop, double seconds, bool playing, double position)
    {
        var loopRun = new Loop();
        loopRun.Start();
        var source = loopRun.Create("Speaker").AddComponent<AudioSource>();
        loopRun.Frame();
        source.Clip = OneSecond();
        source.Loop = loop;

        source.Play();
        loopRun.Seconds(seconds);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(position, source.Time, 1);
    }

    [Fact]
    public void OneShotsPlayAtTheirShareOfTheSourceVolume()
    {
        var loopRun = new Loop();
        loopRun.Start();
        var source = loopRun.Create("Speaker").AddComponent<AudioSource>();
        var audio = (SilentAudioBackend)loopRun.Runtime.Audio;

        source.Volume = 0.5f;
        source.PlayOneShot(OneSecond(), 0.5f);
        source.Volume = 3f;

        // 0.5 of a source at 0.5 gives 0.25, and raising the source afterwards does not change it.
        Assert.Equal(0.25f, Assert.Single(audio.OneShots).Volume);
        Assert.Equal(1f, source.Volume);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ADestroyedSourceGivesItsVoiceBack()
    {
        var loopRun = new Loop();
        loopRun.Start();
        var obj = loopRun.Create("Speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = OneSecond();
        var audio = (SilentAudioBackend)loopRun.Runtime.Audio;
        // Setting the clip is enough to take a voice; Play was not called.
        Assert.Single(audio.Voices);

        obj.Destroy();
        loopRun.Frame();

        Assert.Empty(audio.Voices);
    }
}
