using System.Diagnostics;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Holds the loop to a steady frame rate by sleeping between frames, for when the swap does not
/// wait for the display (a software rasteriser has no vertical sync). Frames are due on a fixed
/// schedule, so sleeping in whole milliseconds does not drift; a frame that ran late starts the
/// schedule again rather than hurrying the next ones.
/// </summary>
internal sealed class FramePacer(TimeSpan period)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _due;

    public TimeSpan Period { get; } = period;

    /// <summary>Sleeps until the next frame is due.</summary>
    public void Wait()
    {
        _due += Period;
        var now = _clock.Elapsed;
        if (_due < now - Period) _due = now;
        var rest = _due - now;
        if (rest >= TimeSpan.FromMilliseconds(1)) Thread.Sleep(rest);
    }
}
