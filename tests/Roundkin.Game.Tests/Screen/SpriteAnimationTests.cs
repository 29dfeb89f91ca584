/*
 * Checks when SpriteAnimation changes sprites, loops, finishes and destroys its object, using
 * three frames with waits of 0.5, 0.2 and 0.3 s. Setup builds a small game and starts the scene,
 * but a test must call StartAnimation itself and then Run to let time pass. Run logs each sprite
 * change and the onFinished handler logs each ending, both by the game clock, so the two lists can
 * be compared directly.
 */
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Screen;

public sealed class SpriteAnimationTests
{
    private static readonly Sprite[] Frames =
    [
        new("f0", "f0.svg", 10, 10, new(0.5f, 0.5f)),
        new("f1", "f1.svg", 10, 10, new(0.5f, 0.5f)),
        new("f2", "f2.svg", 10, 10, new(0.5f, 0.5f)),
    ];

    private sealed class Setup
    {
        public TestGame Game { get; } = new();
        public SpriteAnimation Anim { get; }
        public SpriteRenderer Renderer { get; }
        public SceneObject Obj { get; }
        public List<(double Time, string? Frame)> Shown { get; } = new();
        public List<double> Finished { get; } = new();

        public Setup(bool loop, bool destroy, Sprite[] frames)
        {
            Obj = Game.Runtime.Scene.Create("Anim");
            Renderer = Obj.AddComponent<SpriteRenderer>();
            Anim = Obj.AddComponent<SpriteAnimation>();
            Anim.clip = frames;
            Anim.intervals = [0.5f, 0.2f, 0.3f];
            Anim.isLoop = loop;
            Anim.destroyOnFinished = destroy;
            Anim.animTargetImage = Renderer;
            Anim.onFinished += () => Finished.Add(Game.Runtime.Clock.TimeAsDouble);
            Game.Runtime.StartScene();
        }

        public void Run(double seconds)
        {
            // Starts from the sprite already showing, so only changes are logged and a second Run
            // does not repeat the current one.
            var last = Renderer.Sprite;
            var frames = (int)Math.Round(seconds / TestGame.Dt);
            for (var i = 0; i < frames; i++)
            {
                Game.Frame();
                // Compares instances, not names, so a change between two sprites of equal name
                // would count as well.
                if (!ReferenceEquals(Renderer.Sprite, last))
                {
                    last = Renderer.Sprite;
                    Shown.Add((Game.Runtime.Clock.TimeAsDouble, last?.Name));
                }
            }
        }
    }

    // Every wait ends on the first frame at or after its time, so each may run up to a frame long and the lateness adds up.
    private static void Near(double expected, double actual) => Assert.InRange(actual, expected - 1e-6, expected + 6 * TestGame.Dt);

    [Fact]
    public void Each_frame_follows_its_own_wait_and_the_end_calls_the_handlers_in_the_same_step()
    {
        var s = new Setup(loop: false, destroy: false, Frames);
        s.Anim.StartAnimation();
        s.Run(2.0);
        Assert.Equal(["f0", "f1", "f2"], s.Shown.Select(x => x.Frame));
        // Each wait comes before its frame: f0 appears at 0.5, f1 at 0.5 + 0.2 = 0.7 and f2 at 0.7
        // + 0.3 = 1.0.
        Near(0.5, s.Shown[0].Time);
        Near(0.7, s.Shown[1].Time);
        Near(1.0, s.Shown[2].Time);
        // Exact equality, without Near's tolerance, because the handler must run in the very step
        // that shows the last frame.
        Assert.Equal(s.Shown[2].Time, Assert.Single(s.Finished));
        Assert.Equal("f2", s.Renderer.Sprite!.Name);
    }

    [Fact]
    public void A_loop_replaces_the_last_frame_at_once_and_waits_the_first_interval_only_once()
    {
        var s = new Setup(loop: true, destroy: false, Frames);
        s.Anim.StartAnimation();
        s.Run(1.6);
        // At 1.0 f2 gives way to f0 within the same step, so the log never sees it. From there f1
        // follows after 0.2 at 1.2 and f0 after 0.3 at 1.5; the 0.5 wait is not repeated. The run
        // ends at 1.6, before the next change at 1.7.
        Assert.Equal(["f0", "f1", "f0", "f1", "f0"], s.Shown.Select(x => x.Frame));
        Near(1.0, s.Shown[2].Time);
        Near(1.2, s.Shown[3].Time);
        Near(1.5, s.Shown[4].Time);
        Assert.Empty(s.Finished);
    }

    [Fact]
    public void A_one_shot_can_destroy_its_object_at_the_end_of_the_step()
    {
        var s = new Setup(loop: false, destroy: true, Frames);
        s.Anim.StartAnimation();
        // Stops just short of the 1.0 s total, to show the object outlives its earlier frames. The
        // next run goes to 1.08 s, leaving some room for late waits.
        s.Run(0.98);
        Assert.False(s.Obj.IsDestroyed);
        s.Run(0.1);
        Assert.True(s.Obj.IsDestroyed);
    }

    [Fact]
    public void No_frames_finishes_at_once()
    {
        var s = new Setup(loop: false, destroy: false, []);
        var task = s.Anim.StartAnimation();
        // No time has been run, so both the end of the task and the handler call must happen
        // inside StartAnimation, even though three intervals are set.
        Assert.False(task.IsRunning);
        Assert.Single(s.Finished);
    }
}
