using System.Diagnostics;
using System.Globalization;
using Roundkin.Desktop.Window;

namespace Roundkin.Desktop.Hosting;

/// <summary>
/// Measurement mode for the window benchmark, switched on by ROUNDKIN_BENCH: "first" reports when
/// the first frame is on screen (swapped, and the GL done with it) and ends the run; "steady"
/// holds 60 frames a second, lets start-up settle, then measures CPU, allocation and memory over
/// a fixed span. Either way one "bench:" line of figures is written to standard output. The
/// benchmark's empty window compiles this same file, so both sides are measured alike.
/// </summary>
internal sealed class BenchProbe
{
    public const string Variable = "ROUNDKIN_BENCH";
    // Start-up work (first sprites, first timers, the first song) is over well within this.
    public static readonly TimeSpan WarmUpSpan = TimeSpan.FromSeconds(4);
    public static readonly TimeSpan MeasuredSpan = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan FramePeriod = TimeSpan.FromSeconds(1.0 / 60.0);

    private readonly Stopwatch _sinceFirstFrame = new();
    private readonly Stopwatch _clock = new();
    private long _frames;
    private long _measuredFrames;
    private double _firstFrameMs;
    private TimeSpan _cpuAtStart;
    private long _allocatedAtStart;
    private long _threadAllocatedAtStart;
    private int _collectionsAtStart;

    private BenchProbe(bool firstOnly) => FirstOnly = firstOnly;

    /// <summary>True: the run ends at the first frame on screen. False: a steady 60 frames a second, measured once settled.</summary>
    public bool FirstOnly { get; }

    public static BenchProbe? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) switch
        {
            "first" => new BenchProbe(true),
            "steady" => new BenchProbe(false),
            _ => null,
        };

    /// <summary>Called once a frame has been swapped onto the window; true when the measurement is complete and the run should end.</summary>
    public bool FramePresented()
    {
        _frames++;
        if (_frames == 1)
        {
            // On a software GL the swap may hand work to the rasteriser's threads: the frame is on screen once they are done.
            GpuSync.Finish();
            using var self = Process.GetCurrentProcess();
            _firstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
            _sinceFirstFrame.Start();
            if (!FirstOnly) return false;
            Report(0);
            return true;
        }
        if (!_clock.IsRunning)
        {
            if (_sinceFirstFrame.Elapsed < WarmUpSpan) return false;
            _cpuAtStart = CpuTime();
            _allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
            _threadAllocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _collectionsAtStart = GC.CollectionCount(0);
            _measuredFrames = 0;
            _clock.Start();
            return false;
        }
        _measuredFrames++;
        if (_clock.Elapsed < MeasuredSpan) return false;
        Report(_measuredFrames);
        return true;
    }

    private void Report(long measured)
    {
        // Read before the report makes its own objects (the process handle, the figures' text).
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - _allocatedAtStart;
        var threadAllocated = GC.GetAllocatedBytesForCurrentThread() - _threadAllocatedAtStart;
        var wall = _clock.Elapsed.TotalSeconds;
        var cpu = measured > 0 ? (CpuTime() - _cpuAtStart).TotalSeconds : 0;
        var perFrame = Math.Max(1, measured);
        using var self = Process.GetCurrentProcess();
        var figures = string.Join(' ', new[]
        {
            ("mode", FirstOnly ? "first" : "steady"),
            ("firstFrameMs", Number(_firstFrameMs)),
            ("frames", measured.ToString(CultureInfo.InvariantCulture)),
            ("wallSeconds", Number(wall)),
            ("cores", Number(wall > 0 ? cpu / wall : 0)),
            ("bytesPerFrame", Number(measured > 0 ? allocated / (double)perFrame : 0)),
            ("mainThreadBytesPerFrame", Number(measured > 0 ? threadAllocated / (double)perFrame : 0)),
            ("gen0Collections", (measured > 0 ? GC.CollectionCount(0) - _collectionsAtStart : 0).ToString(CultureInfo.InvariantCulture)),
            ("peakWorkingSetMiB", Number(self.PeakWorkingSet64 / 1048576.0)),
            ("workingSetMiB", Number(self.WorkingSet64 / 1048576.0)),
            ("gcHeapMiB", Number(GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0)),
            ("gcCommittedMiB", Number(GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0)),
            // What the managed heap really holds, after the figures above are read.
            ("gcLiveMiB", Number(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0)),
        }.Select(f => $"{f.Item1}={f.Item2}"));
        Console.Out.WriteLine($"bench: {figures}");
        Console.Out.Flush();
    }

    private static TimeSpan CpuTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    private static string Number(double value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
