/*
 * Checks the Newton solver and its use in AudioClipInfo, which finds the rate at which successive
 * voices of one effect get quieter. The rate r is chosen so that all voices together reach a
 * volume of 1.
 */
using Roundkin.Game.Audio;

namespace Roundkin.Game.Tests.Audio;

public class NewtonMethodTests
{
    [Theory]
    [InlineData(10, 0.5f, 0.500493f)]
    [InlineData(3, 0.5f, 0.618034f)]
    public void AttenuationMakesAllVoicesAddUpToOne(int voices, float firstVolume, float expected)
    {
        var info = new AudioClipInfo("x", "x", voices, firstVolume);

        // With three voices from 0.5, 0.5 × (1 + r + r²) = 1 gives r² + r = 1, so r is 0.618034.
        Assert.Equal(expected, info.attenuate, 5);
        Assert.Equal(1f, info.stockList.Values.Sum(v => v.volume), 4);
    }

    [Fact]
    public void NoStepsReturnsTheStartUnchanged()
    {
        int calls = 0;
        float x = NewtonMethod.run(p => { calls++; return p; }, _ => 1f, 0.9f, 0);

        Assert.Equal(0.9f, x);
        // Zero steps must not even evaluate the function.
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// The single step is 1 - (1 - 2) / 2 = 1.5.
    /// </summary>
    [Fact]
    public void StopsOnceCloseEnoughAndReturnsTheLastStepUntested()
    {
        // x² − 2 from 1: the test before each step stops it early with room to spare.
        Assert.Equal(MathF.Sqrt(2f), NewtonMethod.run(x => x * x - 2f, x => 2f * x, 1f, 100), 4);
        // One permitted step from 1 lands on 1.5 and is returned as it is.
        Assert.Equal(1.5f, NewtonMethod.run(x => x * x - 2f, x => 2f * x, 1f, 1));
    }

    [Fact]
    public void VoiceVolumesFallByTheRate()
    {
        var info = new AudioClipInfo("papa1", "papa1", 10, 0.5f);
        // Voice i has volume 0.5 × 0.500493^i, so each is roughly half the one before.
        var expected = new[] { 0.5f, 0.2502f, 0.1252f, 0.0627f, 0.0314f, 0.0157f, 0.0079f, 0.0039f, 0.0020f, 0.0010f };

        Assert.Equal(Enumerable.Range(0, 10), info.stockList.Keys);
        for (int i = 0; i < 10; i++) Assert.Equal(expected[i], info.stockList[i].volume, 4);
        Assert.All(info.stockList.Values, v => Assert.Equal(0f, v.curTime));
        Assert.Empty(info.playingList);
    }
}
