using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Platform;
using Roundkin.Game.SceneContent;

namespace Roundkin.Game.Tests.Robustness;

/// <summary>One start of the real main scene in the headless host, on a store and a wall clock that outlive it.</summary>
internal sealed class Launch
{
    private readonly List<LogLine> _errors = new();

    public Launch(IPreferenceStore store, FakeTimeProvider clock, double frameSeconds = 1.0 / 60, IClipboard? clipboard = null, int seed = 1,
        GameLaunchOptions? options = null)
    {
        // The book keeps only recent lines; every error of a long run is kept here.
        Log = new LogBook(sink: line =>
        {
            if (line.Level == LogLevel.Error) lock (_errors) _errors.Add(line);
        });
        Clock = clock;
        FrameSeconds = frameSeconds;
        Runtime = new Runtime(new RuntimeOptions
        {
            Prefs = store,
            WallClock = clock,
            Log = Log,
            Random = new Random(seed),
            Clipboard = clipboard,
            SystemCulture = CultureInfo.CurrentCulture,
        });
        Runtime.Activate();
        MainScene.Build(Runtime, options ?? new GameLaunchOptions());
        Runtime.StartScene();
        Host = new HeadlessHost(Runtime, frameSeconds);
    }

    public LogBook Log { get; }
    public FakeTimeProvider Clock { get; }
    public double FrameSeconds { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    /// <summary>One frame; the wall clock moves with game time, as it does for a player.</summary>
    public void Frame()
    {
        Host.Step();
        Clock.Advance(TimeSpan.FromTicks((long)Math.Round(FrameSeconds * TimeSpan.TicksPerSecond)));
    }

    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Round(seconds / FrameSeconds);
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>The game going away: everything in the scene is destroyed, as at process exit.</summary>
    public void Close()
    {
        Runtime.Scene.Unload();
    }

    public IReadOnlyList<LogLine> Errors
    {
        get { lock (_errors) return _errors.ToArray(); }
    }

    /// <summary>Error lines that carry a caught exception (a failing step, task, handler or subscription).</summary>
    public IReadOnlyList<LogLine> Exceptions =>
        Errors.Where(l => l.Text.Contains("Exception", StringComparison.Ordinal) || l.Text.Contains("\n   at ", StringComparison.Ordinal)).ToList();

    public void AssertNoExceptions()
    {
        var found = Exceptions;
        // One example of each distinct failure: the first line and the top frame of its stack.
        var distinct = found.Select(l => string.Join(" ", l.Text.Split('\n').Take(2).Select(x => x.Trim()))).Distinct().ToList();
        Assert.True(found.Count == 0, $"{found.Count} exceptions logged, {distinct.Count} distinct:\n" + string.Join("\n", distinct));
    }
}
