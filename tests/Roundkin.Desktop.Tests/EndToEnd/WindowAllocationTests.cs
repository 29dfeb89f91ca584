using System.Globalization;
using Roundkin.Desktop.Hosting;
using Roundkin.Desktop.Tests.Scheduling;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>
/// A walking frame in the window allocates nothing, drawing included: the headless checks run the
/// game's frames but not the renderer's, whose recording and sprite and text lookups run every frame.
/// </summary>
[RunsLong(20)]
public sealed class WindowAllocationTests
{
    [Fact]
    public void A_walking_frame_in_the_window_allocates_nothing_on_the_frame_thread()
    {
        using var run = new ScriptedRun();
        run.Seed(Seeds.TipsRead);
        // Open garden on the first page, clear of the panel and the buttons: a walk to a new point every 2 s.
        (int X, int Y)[] points = [(150, 600), (300, 300), (390, 640), (160, 420), (330, 560)];
        var script = Path.Combine(run.Artefacts, "walk.txt");
        File.WriteAllLines(script, Enumerable.Range(0, 12).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $"{1 + 2 * i} tap {points[i % points.Length].X} {points[i % points.Length].Y}")));

        // A frame's garbage shows in every run; a one-off a busy machine pushes into the measured
        // stretch (a late start-up step) does not, so a run over the mark is made once more and the
        // lesser figure counts.
        var measured = Measure(run, script);
        if (measured.PerFrame >= 1)
        {
            var again = Measure(run, script);
            if (again.PerFrame < measured.PerFrame) measured = again;
        }
        Assert.True(measured.Frames > 0, "no frames were measured");
        // The figures' own report is a fraction of a byte a frame; a frame's garbage is tens of bytes at least.
        Assert.True(measured.PerFrame < 1, $"{measured.PerFrame} bytes a walking frame on the frame thread, over {measured.Frames} frames");
    }

    // The benchmark's probe: it lets the start settle, then counts what the frame thread allocates over its measured frames.
    private static (double Frames, double PerFrame) Measure(ScriptedRun run, string script)
    {
        var (code, output, error) = RealGame.Run(window: true,
            new Dictionary<string, string?> { [BenchProbe.Variable] = "steady", [StartedGame.SeedVariable] = "1" },
            "--window", "540x960", "--script", script, "--data-dir", run.DataDirectory);

        Assert.True(code == 0, $"exit {code}\n{error}");
        var figures = output.Split('\n').Single(l => l.StartsWith("bench: ", StringComparison.Ordinal))["bench: ".Length..].Split(' ')
            .Select(pair => pair.Split('=')).ToDictionary(p => p[0], p => p[1]);
        return (double.Parse(figures["frames"], CultureInfo.InvariantCulture), double.Parse(figures["mainThreadBytesPerFrame"], CultureInfo.InvariantCulture));
    }
}
