/*
 * Wires a runtime to a log, a store and a clock that a test can inspect, then drives it frame by
 * frame through the headless host.
 */
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests;

/// <summary>A headless game: in-memory store, fake wall clock, fixed 1/60 s frames.</summary>
internal sealed class TestGame
{
    public const double Dt = TestClock.Dt;

    public TestGame(IPreferenceStore? prefs = null, FakeTimeProvider? clock = null, Random? random = null)
    {
        Clock = clock ?? new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        Prefs = prefs ?? new InMemoryPreferenceStore();
        // Log has its value from its initializer before this body runs, so it can be handed over
        // here; a null Random is passed on as it is.
        Runtime = new Runtime(new RuntimeOptions { Prefs = Prefs, WallClock = Clock, Log = Log, Random = random });
        Runtime.Activate();
        Host = new HeadlessHost(Runtime, Dt);
    }

    /// <summary>Runs the frames the way the game does: the headless host's frame step.</summary>
    public HeadlessHost Host { get; }

    public LogBook Log { get; } = new();
    public FakeTimeProvider Clock { get; }
    public IPreferenceStore Prefs { get; }
    public Runtime Runtime { get; }

    public void Frame() => Host.Step();

    public void RunSeconds(double seconds)
    {
        // Rounding keeps a quotient that falls just under a whole number from losing a frame: 0.5
        // s gives 30 frames.
        var frames = (int)Math.Round(seconds / Dt);
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>
    /// Compares whole lines, case included, so a line that only contains the text is not counted.
    /// </summary>
    public int Count(string line) => Log.Lines.Count(l => l.Text == line);
}
