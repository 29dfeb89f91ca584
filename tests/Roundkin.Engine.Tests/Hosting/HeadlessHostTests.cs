/*
 * The headless host turns seconds into whole frames of a fixed length and steps the runtime
 * through them, reporting how many frames it ran.
 */
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    private readonly Loop _loop = new();

    [Theory]
    [InlineData(2.0, 1.0 / 60, 120)]
    [InlineData(1.0, 0.3, 4)]
    [InlineData(0.01, 1.0 / 60, 1)]
    [InlineData(0.0, 1.0 / 60, 0)]
    public void Seconds_become_whole_frames_covering_them(double seconds, double dt, int frames)
    {
        // Part of a frame counts as a whole one: 1.0 / 0.3 is 3.33 and gives 4, while zero seconds
        // gives no frames.
        Assert.Equal(frames, HeadlessHost.FramesFor(seconds, dt));
    }

    [Fact]
    public void Frames_advance_game_time_by_the_fixed_step_and_stop_when_the_game_quits()
    {
        var host = new HeadlessHost(_loop.Runtime, 0.25);

        Assert.Equal(8, host.RunSeconds(2));
        Assert.Equal(2.0, _loop.Runtime.Clock.TimeAsDouble, 9);
        Assert.Equal(8, host.FramesRun);

        _loop.Runtime.Quit();
        // Once quit has been requested no further frame is run, so the result is 0 and not 10.
        Assert.Equal(0, host.RunFrames(10));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void A_frame_must_last_some_time(double dt)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(_loop.Runtime, dt));
    }
}
