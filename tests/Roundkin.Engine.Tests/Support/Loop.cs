/*
 * Wraps a runtime so that tests decide when time passes: construction activates it, Start begins
 * the scene, and frames run only when asked for. Game time moves by the dt given to each frame,
 * while the fake wall clock is not advanced here.
 */
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Tests.Support;

/// <summary>An active runtime on an in-memory store and a fake wall clock, stepped by hand.</summary>
internal sealed class Loop
{
    public const double Dt = 1.0 / 60;

    public Loop()
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            Log = Log,
            Prefs = new InMemoryPreferenceStore(),
            WallClock = WallClock,
        });
        Runtime.Activate();
    }

    public LogBook Log { get; } = new();
    public FakeTimeProvider WallClock { get; } = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
    public Runtime Runtime { get; }
    public Scene Scene => Runtime.Scene;

    public SceneObject Create(string name, SceneObject? parent = null) => Scene.Create(name, parent);

    public void Start() => Runtime.StartScene();

    public void Frame(double dt = Dt)
    {
        // Input opens the frame before Update, and EndFrame closes it. Destruction requested
        // during Update has taken effect once this returns.
        Runtime.Input.BeginFrame();
        Runtime.Update(dt);
        Runtime.EndFrame();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Rounds to whole frames, so 0.25 s is 15 frames.
    /// </summary>
    public void Seconds(double s) => Frames((int)Math.Round(s / Dt));

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
}
