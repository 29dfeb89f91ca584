/*
 * Runs a task body with its own cancellation source and returns a handle that can stop it. Run
 * counts the task on the scheduler before calling the body, and each way out lowers that count
 * once: the catch block, or Finish, called directly or as a continuation.
 */
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Engine.Tasks;

/// <summary>
/// Starts tasks that run across frames. The body runs at once up to its first wait;
/// exceptions are written to the log instead of being lost, and cancellation ends it quietly.
/// </summary>
public sealed class FrameTasks
{
    private readonly FrameScheduler _scheduler;
    private readonly LogBook _log;

    public FrameTasks(FrameScheduler scheduler, LogBook log) => (_scheduler, _log) = (scheduler, log);

    public TaskHandle Run(Func<CancellationToken, Task> body, CancellationToken lifetime = default)
    {
        // Linking lets either the lifetime token or the handle's Stop cancel the body.
        var cts = lifetime.CanBeCanceled
            ? CancellationTokenSource.CreateLinkedTokenSource(lifetime)
            : new CancellationTokenSource();
        var handle = new TaskHandle(cts);
        var scheduler = _scheduler;
        scheduler.TaskStarted();
        Task task;
        try
        {
            // A body that is not an async method can throw here instead of returning a faulted
            // task.
            task = body(cts.Token);
        }
        catch (Exception ex)
        {
            handle.IsRunning = false;
            scheduler.TaskEnded();
            if (ex is not OperationCanceledException) _log.Write(LogLevel.Error, $"Task failed: {ex}");
            return handle;
        }
        if (task.IsCompleted)
        {
            Finish(task, handle, cts, scheduler);
            return handle;
        }
        task.ContinueWith(
            t => Finish(t, handle, cts, scheduler),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return handle;
    }

    private void Finish(Task task, TaskHandle handle, CancellationTokenSource cts, FrameScheduler scheduler)
    {
        handle.IsRunning = false;
        scheduler.TaskEnded();
        if (task.IsFaulted && task.Exception is { } agg)
        {
            // A lone exception is unwrapped so that the cancellation check sees its real type and
            // the log shows it directly.
            var inner = agg.InnerExceptions.Count == 1 ? agg.InnerExceptions[0] : agg;
            if (inner is not OperationCanceledException)
                _log.Write(LogLevel.Error, $"Task failed: {inner}");
        }
        // IsRunning is already false, so a later Stop returns before touching the disposed source.
        cts.Dispose();
    }
}
