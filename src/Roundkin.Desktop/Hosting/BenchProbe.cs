using System.Diagnostics;
using System.Globalization;

namespace Roundkin.Desktop.Hosting;

/// <summary>
/// Measurement mode for the window benchmark, switched on by ROUNDKIN_BENCH: "uncapped" draws
/// as fast as it can for a fixed number of frames, "idle" holds 60 frames a second for a few
/// seconds. Either way one "bench:" line of figures is written to standard output and the run ends.
/// The benchmark's empty window compiles this same file, so both sides are measured alike.
/// </summary>
internal sealed class BenchProbe
{
    public const string Variable = "ROUNDKIN_BENCH";
    public const int WarmUpFrames = 300;
    // Flat out, 300 frames pass in half a second, before the scene has run through its first
    // moves (timers, first animations) and made what it keeps; so warming up also takes this long.
    public static readonly TimeSpan WarmUpSpan = TimeSpan.FromSeconds(3);
    public const int MeasuredFrames = 3000;
    public static readonly TimeSpan IdleSpan = TimeSpan.FromSeconds(5);

    private readonly Stopwatch _clock = new();
    private readonly Stopwatch _sinceFirstFrame = new();
    private long _frames;
    private long _measuredFrames;
    private double _firstFrameMs;
    private TimeSpan _cpuAtStart;
    private long _allocatedAtStart;
    private long _threadAllocatedAtStart;
    private int _collectionsAtStart;

    private BenchProbe(bool uncapped) => Uncapped = uncapped;

    /// <summary>True: no vertical sync, no frame cap. False: a steady 60 frames a second.</summary>
    public bool Uncapped { get; }

    public static BenchProbe? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) switch
        {
            "uncapped" => new BenchProbe(true),
            "idle" => new BenchProbe(false),
            _ => null,
        };

    /// <summary>Called once a frame has been drawn; true when the measurement is complete and the run should end.</summary>
    public bool FrameDrawn()
    {
        _frames++;
        if (_frames == 1)
        {
            using var self = Process.GetCurrentProcess();
            _firstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
            _sinceFirstFrame.Start();
            return false;
        }
        if (!_clock.IsRunning)
        {
            if (_frames < WarmUpFrames || _sinceFirstFrame.Elapsed < WarmUpSpan) return false;
            _cpuAtStart = CpuTime();
            _allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
            _threadAllocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _collectionsAtStart = GC.CollectionCount(0);
            _measuredFrames = 0;
            _clock.Start();
            return false;
        }
        _measuredFrames++;
        if (Uncapped ? _measuredFrames < MeasuredFrames : _clock.Elapsed < IdleSpan) return false;
        Report(_measuredFrames);
        return true;
    }

    private void Report(long measured)
    {
        var wall = _clock.Elapsed.TotalSeconds;
        var cpu = (CpuTime() - _cpuAtStart).TotalSeconds;
        using var self = Process.GetCurrentProcess();
        var figures = string.Join(' ', new[]
        {
            ("mode", Uncapped ? "uncapped" : "idle"),
            ("firstFrameMs", Number(_firstFrameMs)),
            ("frames", measured.ToString(CultureInfo.InvariantCulture)),
            ("wallSeconds", Number(wall)),
            ("cpuMsPerFrame", Number(cpu * 1000 / measured)),
            ("wallMsPerFrame", Number(wall * 1000 / measured)),
            ("cpuPercentOfOneCore", Number(100 * cpu / wall)),
            ("bytesPerFrame", Number((GC.GetTotalAllocatedBytes(precise: true) - _allocatedAtStart) / (double)measured)),
            ("mainThreadBytesPerFrame", Number((GC.GetAllocatedBytesForCurrentThread() - _threadAllocatedAtStart) / (double)measured)),
            ("gen0Collections", (GC.CollectionCount(0) - _collectionsAtStart).ToString(CultureInfo.InvariantCulture)),
            ("peakWorkingSetMB", Number(self.PeakWorkingSet64 / 1048576.0)),
        }.Select(f => $"{f.Item1}={f.Item2}"));
        Console.Out.WriteLine($"bench: {figures}");
        Console.Out.Flush();
    }

    private static TimeSpan CpuTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
