/*
 * Records which sprite a scene object shows on every frame and checks the order and length of its
 * animation. Drawn steps the runtime by hand and folds equal neighbouring frames into runs of a
 * name and a frame count, which the tests compare with the expected sequence and timing. A null
 * name stands for a destroyed object or an empty renderer.
 */
using Roundkin.Engine.Rendering;

namespace Roundkin.Game.Tests.Screen;

/// <summary>The scene's frame-by-frame animations, sampled as drawn: after each frame's update, before its end.</summary>
public sealed class SceneAnimationTests
{
    private static List<(string? Frame, int Frames)> Drawn(string name, double seconds, double dt)
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead());
        // Looked up before the scene starts and then held, so that an object which goes away
        // during the sample can still be asked whether it is destroyed.
        var obj = world.Find(name);
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        world.Runtime.StartScene();
        var runs = new List<(string? Frame, int Frames)>();
        // Rounded before the cast, since a quotient just under a whole number would otherwise lose
        // a frame.
        for (var i = 0; i < (int)Math.Round(seconds / dt); i++)
        {
            world.Runtime.Input.BeginFrame();
            world.Runtime.Update(dt);
            var shown = obj.IsDestroyed ? null : renderer.Sprite?.Name;
            if (runs.Count > 0 && runs[^1].Frame == shown) runs[^1] = (shown, runs[^1].Frames + 1);
            else runs.Add((shown, 1));
            world.Runtime.EndFrame();
        }
        return runs;
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void The_swaying_flower_shows_each_of_its_frames_for_its_time_and_sways_back_through_the_middle(double dt)
    {
        var runs = Drawn("SwayingFlower", 6, dt);

        var frames = runs.Select(r => r.Frame).ToList();
        for (var i = 0; i + 1 < frames.Count; i++)
            Assert.False(frames[i] == "flower_sway_2" && frames[i + 1] == "flower_sway_0", "jumps from the far frame straight back to the first");
        Assert.Equal(["flower_sway_0", "flower_sway_1", "flower_sway_2", "flower_sway_1", "flower_sway_0", "flower_sway_1"], frames.Take(6));
        // Every whole run (not the last, cut off by the end of the sample) lasts 0.4 s: the frames
        // up to the first that reaches it (24 at 60 a second, not one more).
        var expected = (int)Math.Ceiling(0.4 / dt - 1e-6);
        // At 144 a second 0.4 s is 57.6 frames, so 58 are expected. The 1e-6 keeps a quotient a
        // hair above 24 from becoming 25.
        Assert.All(runs.Take(runs.Count - 1), r => Assert.Equal(expected, r.Frames));
    }

    [Fact]
    public void The_welcome_sparkle_shows_all_four_frames_for_their_time_before_it_goes()
    {
        var dt = 1.0 / 60;
        var runs = Drawn("WelcomeSparkle", 1.5, dt);

        var shown = runs.Where(r => r.Frame != null).ToList();
        Assert.Equal(["sparkle_0", "sparkle_1", "sparkle_2", "sparkle_3"], shown.Select(r => r.Frame));
        // One frame of tolerance leaves about 0.073 s, so five frames (0.083 s) pass and four
        // (0.067 s) fail.
        foreach (var (frame, n) in shown) Assert.True(n * dt >= 0.09 - dt, $"{frame} shows only {n} frames");
        Assert.Null(runs[^1].Frame);
    }
}
