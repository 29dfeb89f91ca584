using Roundkin.Engine.Timing;

namespace Roundkin.Engine.Tasks;

/// <summary>
/// Resumes tasks that wait across frames. Continuations always run on the loop's thread:
/// waits for a frame or for seconds in the frame's task phase, end-of-frame waits after
/// the scene has been drawn. A cancelled wait resumes at its next check and throws there.
/// </summary>
public sealed class FrameScheduler
{
    private List<Waiter> _nextFrame = new();
    private List<Waiter> _nextFrameSpare = new();
    private readonly List<Waiter> _timed = new();
    private List<Waiter> _endOfFrame = new();
    private List<Waiter> _endOfFrameSpare = new();
    private readonly Func<double> _now;

    public FrameScheduler(Func<double> now) => _now = now;

    private int _runningTasks;

    public int PendingCount => _nextFrame.Count + _timed.Count + _endOfFrame.Count;

    /// <summary>Tasks started through <see cref="FrameTasks"/> on this loop that have not finished.</summary>
    public int RunningTaskCount => Volatile.Read(ref _runningTasks);

    internal void TaskStarted() => Interlocked.Increment(ref _runningTasks);

    internal void TaskEnded() => Interlocked.Decrement(ref _runningTasks);

    internal void AddNextFrame(Action continuation, CancellationToken token) =>
        _nextFrame.Add(new Waiter(continuation, 0, token));

    internal void AddTimed(double dueTime, Action continuation, CancellationToken token) =>
        _timed.Add(new Waiter(continuation, dueTime, token));

    internal void AddEndOfFrame(Action continuation, CancellationToken token) =>
        _endOfFrame.Add(new Waiter(continuation, 0, token));

    internal double Now => _now();

    /// <summary>The frame's task phase: frame waits, then due timed waits.</summary>
    public void RunFrame()
    {
        (_nextFrame, _nextFrameSpare) = (_nextFrameSpare, _nextFrame);
        foreach (var w in _nextFrameSpare) w.Continuation();
        _nextFrameSpare.Clear();

        var now = _now();
        for (var i = 0; i < _timed.Count;)
        {
            var w = _timed[i];
            if (w.DueTime <= now + EndTolerance.Seconds || w.Token.IsCancellationRequested)
            {
                _timed.RemoveAt(i);
                w.Continuation();
                i = 0; // a continuation may have added or removed waits
                continue;
            }
            i++;
        }
    }

    public void RunEndOfFrame()
    {
        (_endOfFrame, _endOfFrameSpare) = (_endOfFrameSpare, _endOfFrame);
        foreach (var w in _endOfFrameSpare) w.Continuation();
        _endOfFrameSpare.Clear();
    }

    private readonly record struct Waiter(Action Continuation, double DueTime, CancellationToken Token);
}
