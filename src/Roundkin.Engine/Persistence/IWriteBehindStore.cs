namespace Roundkin.Engine.Persistence;

/// <summary>
/// A store whose changes reach the disk a moment after the call that made them, on a thread of
/// its own. The frame loop waits on it before a frame is shown, so a value the player sees as
/// saved has been written and survives the process being killed.
/// </summary>
public interface IWriteBehindStore
{
    /// <summary>
    /// Waits until every change made before the call is on the disk (true), or the attempt to
    /// write them failed (false; they stay in memory and are tried again), or the time is up.
    /// With <paramref name="throughFailures"/>, failed attempts do not end the wait.
    /// </summary>
    bool WaitUntilWritten(TimeSpan? timeout = null, bool throughFailures = false);
}
