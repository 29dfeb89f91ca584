namespace Roundkin.Engine.Tasks;

/// <summary>Waits for tasks that run across frames; all resume on the loop's thread.</summary>
public static class Wait
{
    private static FrameScheduler Scheduler => Runtime.Current.Scheduler;

    public static FrameAwaitable NextFrame(CancellationToken token = default) =>
        new(Scheduler, FrameAwaitable.WaitKind.NextFrame, 0, token);

    /// <summary>Resumes in the first frame whose game time is at least the given seconds later.</summary>
    public static FrameAwaitable Seconds(double seconds, CancellationToken token = default) =>
        new(Scheduler, FrameAwaitable.WaitKind.Seconds, seconds, token);

    public static FrameAwaitable EndOfFrame(CancellationToken token = default) =>
        new(Scheduler, FrameAwaitable.WaitKind.EndOfFrame, 0, token);
}
