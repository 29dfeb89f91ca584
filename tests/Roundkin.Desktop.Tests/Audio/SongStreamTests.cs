using Microsoft.Xna.Framework.Audio;
using Roundkin.Desktop.Audio;
using Roundkin.Tests.Shared;

namespace Roundkin.Desktop.Tests.Audio;

/// <summary>A song's stream on the sound device, where the machine has one (else there is nothing to check).</summary>
[Collection(QuietMachine.Name)]
public sealed class SongStreamTests
{
    [Fact]
    public void A_stream_is_fed_again_as_the_device_plays_it_allocating_nothing_and_stops_when_told()
    {
        try
        {
            new SoundEffect(new byte[256], 44100, AudioChannels.Stereo).Dispose();
        }
        catch (NoAudioHardwareException)
        {
            return;
        }
        Assert.True(OpenAlStream.IsAvailable, "OpenAL and MonoGame's sources are not reachable: songs would play as one buffer");

        using var stream = OpenAlStream.TryCreate(4, 2, 44100)!;
        var chunk = new byte[4096 * 4];
        int fills = 0;
        Func<byte[], int> fill = c =>
        {
            fills++;
            return c.Length;
        };
        stream.Play(fill, chunk);
        Assert.Equal(4, fills);
        Assert.True(stream.IsPlaying);

        // A second and a half of frames: the device plays some 16 chunks, each given back and filled again.
        var allocated = Allocations.LeastOf(3, () =>
        {
            for (int frame = 0; frame < 30; frame++)
            {
                Thread.Sleep(16);
                stream.Pump(fill, chunk);
            }
        });
        Assert.Equal(0, allocated);
        Assert.True(fills > 8, $"only {fills} chunks were asked for");

        stream.Stop();
        Assert.False(stream.IsPlaying);
        var stopped = fills;
        stream.Pump(fill, chunk);
        Assert.Equal(stopped, fills);
    }
}
