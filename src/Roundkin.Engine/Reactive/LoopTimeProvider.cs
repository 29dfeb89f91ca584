/*
 * Keeps a tick clock that stands still until AdvanceTo moves it, and runs timer callbacks inside
 * that call. Change puts a timer in the shared list; AdvanceTo repeatedly takes the earliest due
 * one, sets the clock to its due time and fires it. Nothing is locked, so timers must be used on
 * the thread that advances time.
 */
namespace Roundkin.Engine.Reactive;

/// <summary>
/// A TimeProvider that only moves when the frame loop advances it, so timers fire on the
/// main thread between frames and tests control time exactly.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<LoopTimer> _timers = new();
    private long _ticks;

    public TimeSpan Elapsed => TimeSpan.FromTicks(_ticks);

    public int ActiveTimerCount => _timers.Count;

    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(_ticks);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new LoopTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves time to <paramref name="seconds"/> since start, firing due timers in order.</summary>
    public void AdvanceTo(double seconds)
    {
        var target = (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        // Time never runs backwards here, but a target equal to the current time goes on, so
        // timers due now still fire.
        if (target < _ticks) return;
        // Searches afresh after each callback, which may have added, moved or removed timers. From
        // 0 to 3.5 s, a timer with due time and period of 1 s fires at 1, 2 and 3.
        while (true)
        {
            LoopTimer? next = null;
            foreach (var t in _timers)
                if (t.DueTicks <= target && (next == null || t.DueTicks < next.DueTicks)) next = t;
            if (next == null) break;
            _ticks = Math.Max(_ticks, next.DueTicks);
            next.Fire();
        }
        _ticks = target;
    }

    private void Schedule(LoopTimer timer)
    {
        if (!_timers.Contains(timer)) _timers.Add(timer);
    }

    private void Unschedule(LoopTimer timer) => _timers.Remove(timer);

    private sealed class LoopTimer : ITimer
    {
        private readonly LoopTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private long _periodTicks;
        private bool _disposed;

        public LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        public long DueTicks { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed) return false;
            _periodTicks = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                _owner.Unschedule(this);
                return true;
            }
            // A negative due time counts as zero; the timer still waits for AdvanceTo rather than
            // firing here.
            DueTicks = _owner._ticks + Math.Max(0, dueTime.Ticks);
            _owner.Schedule(this);
            return true;
        }

        public void Fire()
        {
            // Rescheduling comes before the callback, so a Change or Dispose made inside it has
            // the last word. The period is added to the old due time, which avoids drift.
            if (_periodTicks > 0) DueTicks += _periodTicks;
            else _owner.Unschedule(this);
            _callback(_state);
        }

        public void Dispose()
        {
            _disposed = true;
            _owner.Unschedule(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
