using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Support;

/// <summary>
/// What the game's test worlds share: a runtime over a store and a fake wall clock, and frames
/// run the way the game runs them, through the headless host's frame step.
/// </summary>
internal abstract class HeadlessWorld<TSelf>
    where TSelf : HeadlessWorld<TSelf>
{
    public const double Dt = TestClock.Dt;
    public static DateTimeOffset Morning => TestClock.Morning;

    protected HeadlessWorld(IPreferenceStore prefs, FakeTimeProvider clock, RuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Prefs = prefs;
        Clock = clock;
        Runtime = new Runtime(new RuntimeOptions
        {
            Prefs = prefs,
            WallClock = clock,
            Random = options.Random,
            Audio = options.Audio,
            Log = options.Log,
        });
        Runtime.Activate();
        Host = new HeadlessHost(Runtime, Dt);
    }

    public IPreferenceStore Prefs { get; }
    public FakeTimeProvider Clock { get; }
    public Runtime Runtime { get; }

    /// <summary>Runs the frames the way the game does: the headless host's frame step.</summary>
    public HeadlessHost Host { get; }

    public double Time => Runtime.Clock.TimeAsDouble;

    /// <summary>Starts the scene and runs its first frame: every Start, then the first frame's tasks.</summary>
    public TSelf Launch()
    {
        Runtime.StartScene();
        Step();
        return (TSelf)this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>Runs frames until game time has reached <paramref name="seconds"/> since start.</summary>
    public void RunUntil(double seconds)
    {
        while (Time < seconds - 1e-9) Step();
    }

    public void RunSeconds(double seconds) => RunUntil(Time + seconds);

    /// <summary>Saves under <paramref name="key"/> the local wall-clock time of <paramref name="ago"/> before now, as the game writes it.</summary>
    public void SaveClock(string key, TimeSpan ago) =>
        Prefs.SetString(key, TimeText.Format(Clock.GetLocalNow().DateTime - ago));
}
