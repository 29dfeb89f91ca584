/*
 * Builds the game's main scene in a runtime without a window, so that benchmarks can step it by
 * hand. The constructor activates the runtime, builds the scene and starts it, in that order; each
 * call to Frame then advances it by one fixed step.
 */
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Persistence;
using Roundkin.Game.SceneContent;

namespace Roundkin.Bench;

/// <summary>The real scene in a headless runtime: in-memory store, fixed wall clock, 1/60 s frames.</summary>
public sealed class HeadlessGame
{
    public const double FrameSeconds = 1.0 / 60;

    public HeadlessGame()
    {
        // The constant seed and clock start give each new instance the same inputs, so repeated
        // runs stay comparable.
        Runtime = new Runtime(new RuntimeOptions
        {
            Prefs = new InMemoryPreferenceStore(),
            WallClock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero)),
            Log = new LogBook(),
            Random = new Random(1),
        });
        Runtime.Activate();
        MainScene.Build(Runtime, new GameLaunchOptions());
        Runtime.StartScene();
    }

    public Runtime Runtime { get; }

    public void Frame()
    {
        Runtime.Input.BeginFrame();
        Runtime.Update(FrameSeconds);
        Runtime.EndFrame();
    }
}
