/*
 * Hands the continuation of an await to FrameScheduler, which resumes it from the frame loop. An
 * await reads IsCompleted, then OnCompleted queues the continuation by wait kind, and GetResult
 * runs on resumption, throwing if the token was cancelled meanwhile. Nothing is queued until the
 * await itself.
 */
using System.Runtime.CompilerServices;

namespace Roundkin.Engine.Tasks;

/// <summary>An await of one frame, some seconds of game time, or the end of the frame.</summary>
public readonly struct FrameAwaitable
{
    private readonly FrameScheduler _scheduler;
    private readonly WaitKind _kind;
    private readonly double _seconds;
    private readonly CancellationToken _token;

    internal FrameAwaitable(FrameScheduler scheduler, WaitKind kind, double seconds, CancellationToken token)
    {
        _scheduler = scheduler;
        _kind = kind;
        _seconds = seconds;
        _token = token;
    }

    public Awaiter GetAwaiter() => new(this);

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        EndOfFrame,
    }

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly FrameAwaitable _wait;

        internal Awaiter(FrameAwaitable wait) => _wait = wait;

        /// <summary>
        /// Only an already cancelled token skips the queue; even a wait of zero seconds goes
        /// through the scheduler.
        /// </summary>
        public bool IsCompleted => _wait._token.IsCancellationRequested;

        public void OnCompleted(Action continuation)
        {
            var s = _wait._scheduler;
            switch (_wait._kind)
            {
                case WaitKind.NextFrame:
                    s.AddNextFrame(continuation, _wait._token);
                    break;
                case WaitKind.Seconds:
                    // Due time counts from the await, not from creating the awaitable: 0.5 seconds
                    // awaited at 2.0 is due at 2.5.
                    s.AddTimed(s.Now + _wait._seconds, continuation, _wait._token);
                    break;
                default:
                    s.AddEndOfFrame(continuation, _wait._token);
                    break;
            }
        }

        public void GetResult() => _wait._token.ThrowIfCancellationRequested();
    }
}
