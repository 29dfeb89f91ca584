namespace Roundkin.Engine.Tasks;

/// <summary>Waits for tasks that run across frames, on one game's scheduler; all resume on the loop's thread.</summary>
public sealed class Wait
{
    private readonly FrameScheduler _scheduler;

    public Wait(FrameScheduler scheduler) => _scheduler = scheduler;

    public FrameAwaitable NextFrame(CancellationToken token = default) =>
        new(_scheduler, FrameAwaitable.WaitKind.NextFrame, 0, token);

    /// <summary>Resumes in the first frame whose game time is at least the given seconds later.</summary>
    public FrameAwaitable Seconds(double seconds, CancellationToken token = default) =>
        new(_scheduler, FrameAwaitable.WaitKind.Seconds, seconds, token);

    public FrameAwaitable EndOfFrame(CancellationToken token = default) =>
        new(_scheduler, FrameAwaitable.WaitKind.EndOfFrame, 0, token);
}
