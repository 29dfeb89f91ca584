/*
 * Work posted to the main thread's queue is held until a frame is stepped, and then runs on the
 * thread that steps the loop. The tests post from a worker thread or from inside a running item,
 * step frames by hand, and check what ran, where and in what order.
 */
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Handover;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_finished_elsewhere_runs_on_the_loop_thread_at_the_next_frame()
    {
        var loop = new Loop();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var worker = new Thread(() => loop.Runtime.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining ensures that the post has been made, so the -1 below means the work is waiting
        // and not that the worker was slow.
        worker.Join();
        Assert.Equal(-1, ranOn);
        Assert.False(RunsOnMain(loop, worker));

        loop.Frame();

        Assert.Equal(mainThread, ranOn);
        Assert.True(loop.Runtime.MainThread.IsMainThread);
    }

    [Fact]
    public void A_failing_item_is_logged_and_work_posted_while_draining_waits_a_frame()
    {
        var loop = new Loop();
        var queue = loop.Runtime.MainThread;
        var order = new List<string>();
        // The failing item is queued first, so "first" in the list proves that the drain went on
        // after the exception.
        queue.Post(() => throw new InvalidOperationException("reward lost"));
        queue.Post(() =>
        {
            order.Add("first");
            queue.Post(() => order.Add("posted while draining"));
        });

        loop.Frame();
        Assert.Equal(["first"], order);
        Assert.Contains(loop.Errors, e => e.Contains("reward lost"));
        loop.Frame();

        Assert.Equal(["first", "posted while draining"], order);
        Assert.Equal(0, queue.PendingCount);
    }

    private static bool RunsOnMain(Loop loop, Thread other) =>
        other.ManagedThreadId == loop.Runtime.MainThread.MainThreadId;
}
