using System.Collections.Concurrent;

namespace Roundkin.Engine.Threading;

/// <summary>Work finished on other threads, handed to the frame loop and run at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int MainThreadId { get; set; } = Environment.CurrentManagedThreadId;

    public void Post(Action action) => _queue.Enqueue(action);

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount => _queue.Count;

    public void Drain(Action<Exception> onError)
    {
        // Only what was queued before this drain runs now; anything posted meanwhile waits a frame.
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
    }
}
